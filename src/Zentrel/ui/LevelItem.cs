using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// One level in the level list: a passed level shows its picture, number, stars and best length; the next level a
/// bright cell with a play mark; a locked level a padlock. Filled again whenever the list recycles it.
/// </summary>
public sealed class LevelItem : Component
{
    /// <summary>Cell size, canvas units.</summary>
    public static readonly Vector2 Size = new(462, 330);

    public RectTransform? container;
    public Image? bg;
    public Button? button;
    public Image? screenShot;
    public Text? levelCount;
    public Image[] stars = Array.Empty<Image>();
    public Text? length;

    /// <summary>The level's 0-based index.</summary>
    public int Index;

    /// <summary>Called with this cell when it is chosen.</summary>
    public Action<LevelItem>? selected;

    Image? placeholder, lockIcon, playIcon, loading;
    Button? watch;
    GameObject? starPanel;

    /// <summary>The screenshot cache (level index → sprite), emptied each time the list opens.</summary>
    public static Dictionary<int, Sprite> SpriteCache => LevelShots.SpriteCache;

    /// <summary>What the cell shows now (tests read it the way a player reads the cell).</summary>
    public LevelCellKind Kind { get; private set; }

    /// <summary>True when the cell shows its level's own picture (not the placeholder).</summary>
    public bool ShowsScreenShot => screenShot != null && screenShot.GameObject.ActiveSelf;

    /// <summary>Builds a cell under <paramref name="parent"/>.</summary>
    public static LevelItem Create(Transform parent, string name)
    {
        var root = UIFactory.CreateElement(name, parent, Size);
        var item = root.GameObject.AddComponent<LevelItem>();
        item.container = root;
        var bg = UIFactory.CreateImage("Bg", root.Transform, PageKit.Sprite("cell"), Color.White, Size);
        bg.Type = ImageType.Sliced;
        item.bg = bg;
        item.button = bg.GameObject.AddComponent<Button>();
        item.button.PressScale = 0.95f;
        item.button.OnClick.AddListener(item.OnSelected);

        var frame = PageKit.Panel(bg.Transform, "Frame", new Vector2(166, 286), new Vector2(-128, 0), "panel_plain", new Color(1, 1, 1, 0.95f));
        frame.RaycastTarget = false;
        item.placeholder = UIFactory.CreateImage("Placeholder", frame.Transform, LevelShots.Placeholder, Color.White, new Vector2(150, 266));
        item.placeholder.RaycastTarget = false;
        item.screenShot = UIFactory.CreateImage("ScreenShot", frame.Transform, null, Color.White, new Vector2(150, 266));
        item.screenShot.RaycastTarget = false;
        item.playIcon = PageKit.Icon(frame.Transform, "Play", "play", 96);
        item.loading = PageKit.Icon(frame.Transform, "Loading", "loading", 64, new Vector2(0, -96));
        item.loading.Color = new Color(1, 1, 1, 0.8f);

        item.levelCount = PageKit.Value(bg.Transform, "Number", "1", 96, PageKit.Ink, new Vector2(250, 110), new Vector2(90, 80));
        var panel = PageKit.Group(bg.Transform, "Stars", new Vector2(250, 80), new Vector2(90, -14));
        item.starPanel = panel.GameObject;
        item.stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            item.stars[i] = PageKit.Icon(panel.Transform, "Star" + i, "star_empty", i == 1 ? 78 : 66, new Vector2(-78 + i * 78, i == 1 ? 8 : 0));
        }
        item.length = PageKit.Value(bg.Transform, "Length", "", 46, PageKit.Ink, new Vector2(250, 64), new Vector2(90, -100));
        item.lockIcon = PageKit.Icon(bg.Transform, "Lock", "lock", 130, new Vector2(0, 6));
        // A passed level with a replay of its best pass can be watched again.
        item.watch = PageKit.IconButton(bg.Transform, "Watch", "replay", 92, new Vector2(-64, -110), "purple");
        item.watch.OnClick.AddListener(item.OnWatch);
        item.watch.GameObject.SetActive(false);
        return item;
    }

    /// <summary>Fills the cell for level <paramref name="index"/> (0-based) with the record as it stands.</summary>
    public void SetData(int index, Action<LevelItem>? onSelected)
    {
        Index = index;
        selected = onSelected;
        var define = GameController.GameDefine;
        int levels = GameController.LevelDatabase.LevelsCount();
        var record = RecordManager.RecordData;
        int passed = record.LevelRecords.Count;
        bool showAll = define.Debug && define.UnlockAllLevel;
        int reached = showAll ? levels : passed;
        container?.GameObject.SetActive(index < levels);
        if (index >= levels) { Kind = LevelCellKind.Hidden; return; }

        var ui = UIController.UIDefine;
        var number = NumberText(index);
        if (index == passed) Fill(LevelCellKind.Next, ui.levelItemBgCurrent, number);
        else if (index < reached) Fill(LevelCellKind.Passed, ui.levelItemBgUnlocked, number);
        else Fill(LevelCellKind.Locked, ui.levelItemBgLocked, null);

        watch?.GameObject.SetActive(Kind == LevelCellKind.Passed && ReplayStore.Has(index));
        if (Kind == LevelCellKind.Passed)
        {
            ShowPicture(index);
            if (record.LevelRecords.TryGetValue(index, out var entry))
            {
                starPanel?.SetActive(true);
                var on = UIController.GetUISprite(ui.starHighlight) ?? PageKit.Sprite("star");
                var off = UIController.GetUISprite(ui.starNormal) ?? PageKit.Sprite("star_empty");
                for (int i = 0; i < stars.Length; i++) stars[i].Sprite = i < entry.Stars ? on : off;
                if (length != null)
                {
                    length.Value = LengthText(index, entry.Length);
                    length.Color = entry.Stars >= 3 ? Cached(ui.levelLengthColorHighlight) : Cached(ui.levelLengthColorNormal);
                }
            }
            else
            {
                starPanel?.SetActive(false);
                if (length != null) length.Value = "";
            }
        }
        else if (Kind == LevelCellKind.Next && length != null)
        {
            length.Value = "--";
            length.Color = Color.Black;
        }
    }

    void Fill(LevelCellKind kind, string bgSprite, string? number)
    {
        Kind = kind;
        if (bg != null) bg.Sprite = UIController.GetUISprite(bgSprite) ?? bg.Sprite;
        if (button != null) button.Interactable = kind != LevelCellKind.Locked;
        levelCount?.GameObject.SetActive(number != null);
        if (levelCount != null && number != null) levelCount.Value = number;
        starPanel?.SetActive(false);
        if (length != null) length.Value = "";
        screenShot?.GameObject.SetActive(false);
        loading?.GameObject.SetActive(false);
        placeholder?.GameObject.SetActive(kind != LevelCellKind.Locked);
        placeholder?.Transform.Parent?.GameObject.SetActive(kind != LevelCellKind.Locked);
        if (placeholder != null) placeholder.Color = kind == LevelCellKind.Next ? new Color(1, 1, 1, 0.55f) : Color.White;
        playIcon?.GameObject.SetActive(kind == LevelCellKind.Next);
        lockIcon?.GameObject.SetActive(kind == LevelCellKind.Locked);
    }

    void ShowPicture(int index)
    {
        var sprite = LevelShots.Get(index);
        bool has = sprite != null;
        if (screenShot != null)
        {
            screenShot.Sprite = sprite;
            screenShot.GameObject.SetActive(has);
        }
        placeholder?.GameObject.SetActive(!has);
        loading?.GameObject.SetActive(!has && LevelShots.IsLoading(index));
    }

    /// <summary>The watch button, shown when the level has a replay of its best pass.</summary>
    public Button? WatchButton => watch;

    /// <summary>Whether the cell offers its level's replay.</summary>
    public bool OffersReplay => watch != null && watch.GameObject.ActiveSelf;

    /// <summary>The cell's watch button: the level's best pass again.</summary>
    public void OnWatch()
    {
        PageKit.Click();
        ReplayPage.Watch(Index);
    }

    /// <summary>The cell's button: plays the click and hands the cell to the list.</summary>
    public void OnSelected()
    {
        PageKit.Click();
        selected?.Invoke(this);
    }

    // Texts and colours are kept once made, so refilling recycled cells while the list scrolls allocates nothing.
    static readonly string[] Numbers = Enumerable.Range(1, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    sealed class TextCache
    {
        public readonly Dictionary<int, (float Length, string Text)> Lengths = new();
        public readonly Dictionary<string, Color> Colours = new();
    }

    static TextCache Texts => GameContext.Current.Get<TextCache>();

    static string NumberText(int index) =>
        index < Numbers.Length ? Numbers[index] : (index + 1).ToString(CultureInfo.InvariantCulture);

    static string LengthText(int index, float value)
    {
        var lengths = Texts.Lengths;
        if (lengths.TryGetValue(index, out var cached) && cached.Length == value) return cached.Text;
        var text = value.ToString("0.0", CultureInfo.InvariantCulture);
        lengths[index] = (value, text);
        return text;
    }

    static Color Cached(string hex)
    {
        var colours = Texts.Colours;
        if (colours.TryGetValue(hex ?? "", out var c)) return c;
        c = PageKit.Ink;
        if (!string.IsNullOrEmpty(hex))
        {
            try { c = Color.FromHex(hex); }
            catch (FormatException) { }
        }
        colours[hex ?? ""] = c;
        return c;
    }
}

/// <summary>What a level cell shows.</summary>
public enum LevelCellKind
{
    Hidden,
    Passed,
    Next,
    Locked,
}

/// <summary>One row of the level list: its level cells, left to right.</summary>
public sealed class LevelRow : Component
{
    /// <summary>Row height, canvas units (the cell and the gap below it).</summary>
    public const float Height = 350f;

    public LevelItem[] levelRowCellViews = Array.Empty<LevelItem>();

    /// <summary>Builds a row of <paramref name="cells"/> cells under <paramref name="parent"/>.</summary>
    public static LevelRow Create(Transform parent, int cells)
    {
        var width = cells * LevelItem.Size.X + (cells - 1) * 24;
        var root = UIFactory.CreateElement("Row", parent, new Vector2(width, Height));
        var row = root.GameObject.AddComponent<LevelRow>();
        row.levelRowCellViews = new LevelItem[cells];
        for (int i = 0; i < cells; i++)
        {
            var cell = LevelItem.Create(root.Transform, "Level" + i);
            cell.container!.AnchoredPosition = new Vector2(-width / 2 + LevelItem.Size.X / 2 + i * (LevelItem.Size.X + 24), 0);
            row.levelRowCellViews[i] = cell;
        }
        return row;
    }

    /// <summary>Cell i shows level <paramref name="startIndex"/> + i.</summary>
    public void SetData(int startIndex, Action<LevelItem>? selected)
    {
        for (int i = 0; i < levelRowCellViews.Length; i++) levelRowCellViews[i].SetData(startIndex + i, selected);
    }
}
