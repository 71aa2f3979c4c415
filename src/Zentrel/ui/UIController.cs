using System.Reflection;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The page manager: makes one instance of every page when the interface canvas comes up (all hidden), keeps them
/// by <see cref="UIPageId"/> and shows or hides them on request. No history, no stack: a page shows over another
/// because it was made later (<see cref="CreationOrder"/> is the drawing order) and every flow closes what it leaves.
/// Beside the pages it serves the interface atlas, the car-icon atlas, level screenshots, the canvas scale and the
/// shared tuning record <see cref="UIDefine"/>. A scene singleton on the interface canvas; main thread only.
/// </summary>
/// <remarks>
/// A page joins by carrying <see cref="UIPageAttribute"/> with its id: the manager finds every such class in the
/// game at start-up and registers an object template "UIPage_" + id for it, so adding a page touches only its own
/// file. The statics belong to the running engine (each test engine starts empty).
/// </remarks>
public sealed class UIController : Singleton<UIController>
{
    /// <summary>Prefix of the page templates' names ("UIPage_Main").</summary>
    public const string TemplatePrefix = "UIPage_";

    /// <summary>Name of the interface canvas's scene object.</summary>
    public const string CanvasName = "UICanvas";

    /// <summary>The order pages are made in, which is the order they are drawn in: each covers those before it.</summary>
    public static readonly UIPageId[] CreationOrder =
    {
        UIPageId.Emoji, UIPageId.Main, UIPageId.Editor, UIPageId.Garage, UIPageId.Level, UIPageId.Replay, UIPageId.Settle, UIPageId.SupriseBox,
        UIPageId.ExtraCoin, UIPageId.Lottery, UIPageId.Rate, UIPageId.NewItem, UIPageId.Info, UIPageId.GetCoin,
        UIPageId.OfflineEarning, UIPageId.Tips, UIPageId.FlyCoin, UIPageId.Pause, UIPageId.Splash, UIPageId.Protocol,
    };

    sealed class UIState
    {
        public readonly Dictionary<UIPageId, UIBasePage> Pages = new();
        public readonly HashSet<UIPageId> Warned = new();
        public UIDefine UIDefine = new();
        public SpriteAtlas? SpriteAtlas;
        public SpriteAtlas? CarIconAtlas;
        public Canvas? Canvas;
        public Action<UIPageId, bool>? Requested;
    }

    static readonly EngineLocal<UIState> state = new();
    static Dictionary<UIPageId, Type>? pageTypes;
    static readonly object pageTypesLock = new();

    // Authored fields: the page templates in declaration order, the two atlases and the tuning record.
    public string emojiPage = TemplatePrefix + nameof(UIPageId.Emoji);
    public string protocolPage = TemplatePrefix + nameof(UIPageId.Protocol);
    public string splashPage = TemplatePrefix + nameof(UIPageId.Splash);
    public string mainPage = TemplatePrefix + nameof(UIPageId.Main);
    public string carPage = TemplatePrefix + nameof(UIPageId.Garage);
    public string levelPage = TemplatePrefix + nameof(UIPageId.Level);
    public string settlePage = TemplatePrefix + nameof(UIPageId.Settle);
    public string supriseBoxPage = TemplatePrefix + nameof(UIPageId.SupriseBox);
    public string extraCoinPage = TemplatePrefix + nameof(UIPageId.ExtraCoin);
    public string LotteryPage = TemplatePrefix + nameof(UIPageId.Lottery);
    public string ratePage = TemplatePrefix + nameof(UIPageId.Rate);
    public string newItemPage = TemplatePrefix + nameof(UIPageId.NewItem);
    public string infoPage = TemplatePrefix + nameof(UIPageId.Info);
    public string getCoinPage = TemplatePrefix + nameof(UIPageId.GetCoin);
    public string tipsPage = TemplatePrefix + nameof(UIPageId.Tips);
    public string offlineEarningPage = TemplatePrefix + nameof(UIPageId.OfflineEarning);
    public string flyCoinPage = TemplatePrefix + nameof(UIPageId.FlyCoin);
    public string pausePage = TemplatePrefix + nameof(UIPageId.Pause);
    public SpriteAtlas? spriteAtlas;
    public SpriteAtlas? carIconAtlas;
    public UIDefine? uiDefine;

    static UIState S => state.Value ?? throw new InvalidOperationException("No engine runs on this thread");

    /// <summary>The registered pages (read-only to others).</summary>
    public static IReadOnlyDictionary<UIPageId, UIBasePage> pages => S.Pages;

    /// <summary>The shared tuning record, published when the manager is made (defaults before).</summary>
    public static UIDefine UIDefine => state.Value?.UIDefine ?? new UIDefine();

    /// <summary>The interface atlas.</summary>
    public static SpriteAtlas? SpriteAtlas => state.Value?.SpriteAtlas;

    /// <summary>The car-icon atlas.</summary>
    public static SpriteAtlas? CarIconAtlas => state.Value?.CarIconAtlas;

    /// <summary>The interface canvas.</summary>
    public static Canvas? Canvas => state.Value?.Canvas;

    /// <summary>
    /// Makes the interface canvas with its page manager in the scene being built: every page is made now, hidden.
    /// Bad interface content (a sprite or term a page or the tuning record names that does not exist) throws
    /// <see cref="AssetException"/> naming the file and the name.
    /// </summary>
    public static UIController CreateCanvas(GameEngine engine, LevelDatabase database)
    {
        // Both atlases are drawn by code; the car icons render on a worker while the interface art is painted here.
        var skins = new List<(string, Texture2D)>();
        for (int i = 0; i < database.ParkingSpaceCount; i++)
        {
            var textures = database.GetParkingSpaceFromIndex(i).Textures;
            if (textures.Length > 0 && ArtLibrary.GetTexture(textures[0]) is { } texture) skins.Add((textures[0], texture));
        }
        var icons = Task.Run(() => CarIcons.For(skins));
        var define = LoadDefine(engine);
        var canvas = UIFactory.CreateCanvas(CanvasName);
        var controller = new UIController { spriteAtlas = PageArt.Atlas, carIconAtlas = icons.GetAwaiter().GetResult(), uiDefine = define };
        canvas.GameObject.AddComponent(controller);
        CheckTerms(S);
        return controller;
    }

    /// <summary>Reads and checks content/UIDefine.json against the interface atlas.</summary>
    public static UIDefine LoadDefine(GameEngine engine)
    {
        var define = engine.Assets.Exists(UIDefine.AssetName) ? engine.Assets.Load<UIDefine>(UIDefine.AssetName) : new UIDefine();
        var file = "content/" + UIDefine.AssetName + ".json";
        foreach (var (field, sprite) in define.SpriteFields())
            if (sprite.Length > 0 && PageArt.Get(sprite) == null)
                throw new AssetException(file, field, $"no sprite '{sprite}' in the interface atlas");
        return define;
    }

    protected override void Awake()
    {
        var s = S;
        s.Canvas = GetComponent<Canvas>();
        s.Pages.Clear();
        var engine = GameEngine.Current;
        RegisterTemplates(engine.Templates);
        foreach (var id in CreationOrder)
        {
            var template = TemplateName(id);
            if (!engine.Templates.Contains(template)) continue;
            var go = engine.Templates.Instantiate(template, Transform)!;
            var page = go.GetComponent<UIBasePage>()!;
            page.Id = id;
            s.Pages[id] = page;
        }
        s.SpriteAtlas = spriteAtlas;
        s.CarIconAtlas = carIconAtlas;
        foreach (var page in s.Pages.Values) page.GameObject.SetActive(false);
        s.UIDefine = uiDefine ?? new UIDefine();
    }

    /// <summary>The template name of a page field ("UIPage_Main" for Main), as authored on the manager.</summary>
    string TemplateName(UIPageId id) => id switch
    {
        UIPageId.Emoji => emojiPage,
        UIPageId.Protocol => protocolPage,
        UIPageId.Splash => splashPage,
        UIPageId.Main => mainPage,
        UIPageId.Garage => carPage,
        UIPageId.Level => levelPage,
        UIPageId.Settle => settlePage,
        UIPageId.SupriseBox => supriseBoxPage,
        UIPageId.ExtraCoin => extraCoinPage,
        UIPageId.Lottery => LotteryPage,
        UIPageId.Rate => ratePage,
        UIPageId.NewItem => newItemPage,
        UIPageId.Info => infoPage,
        UIPageId.GetCoin => getCoinPage,
        UIPageId.Tips => tipsPage,
        UIPageId.OfflineEarning => offlineEarningPage,
        UIPageId.FlyCoin => flyCoinPage,
        UIPageId.Pause => pausePage,
        _ => TemplatePrefix + id,
    };

    /// <summary>The page classes of the game, by id (every class carrying <see cref="UIPageAttribute"/>).</summary>
    public static IReadOnlyDictionary<UIPageId, Type> PageTypes
    {
        get
        {
            lock (pageTypesLock)
            {
                if (pageTypes != null) return pageTypes;
                var found = new Dictionary<UIPageId, Type>();
                foreach (var type in typeof(UIController).Assembly.GetTypes())
                {
                    var attribute = type.GetCustomAttribute<UIPageAttribute>();
                    if (attribute == null) continue;
                    if (!typeof(UIBasePage).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
                        throw new InvalidOperationException($"Page class {type.Name} must be a concrete UIBasePage with a parameterless constructor");
                    if (found.TryGetValue(attribute.Id, out var other))
                        throw new InvalidOperationException($"Pages {other.Name} and {type.Name} both claim the page id {attribute.Id}");
                    found[attribute.Id] = type;
                }
                return pageTypes = found;
            }
        }
    }

    /// <summary>Registers the template "UIPage_" + id of every page class (a template already there is kept).</summary>
    public static void RegisterTemplates(TemplateStore store)
    {
        foreach (var (id, type) in PageTypes)
        {
            var name = TemplatePrefix + id;
            if (store.Contains(name)) continue;
            var t = type;
            store.Register(name, go =>
            {
                go.AddComponent<RectTransform>().Stretch();
                var page = (UIBasePage)go.AddComponent((Component)Activator.CreateInstance(t)!);
                page.Build();
            });
        }
    }

    /// <summary>Every localised text on the pages must name a term of the English table: refused at start-up otherwise.</summary>
    static void CheckTerms(UIState s)
    {
        var loc = GameEngine.Current.Localization;
        foreach (var (id, page) in s.Pages)
        {
            foreach (var text in page.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            {
                if (text.Term.Length == 0 || loc.GetIn(Localization.FallbackLanguage, text.Term) != null) continue;
                throw new AssetException($"content/{Localization.Folder}/{Localization.FallbackLanguage}.json", text.Term,
                    $"the term is missing (used on the {id} page by '{text.GameObject.Name}')");
            }
        }
    }

    /// <summary>Puts a page under an id by hand (tests' stand-ins); it is closed at once.</summary>
    public static void Register(UIPageId id, UIBasePage page)
    {
        page.Id = id;
        S.Pages[id] = page;
        page.GameObject.SetActive(false);
    }

    /// <summary>Takes the page off an id (it stays built and hidden): tools and tests that run the flow without it.</summary>
    public static void Unregister(UIPageId id)
    {
        if (S.Pages.Remove(id, out var page)) page.GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives every id without a page an empty, invisible stand-in, so that opening it succeeds and shows nothing (the
    /// solve mode and play tests run levels to the end without the end pages moving on). With
    /// <paramref name="replaceAll"/> every page is replaced (a flow test that only records which pages open).
    /// </summary>
    public static void FillWithStandIns(bool replaceAll = false)
    {
        var s = S;
        if (replaceAll)
            foreach (var id in CreationOrder)
                if (s.Pages.TryGetValue(id, out var registered) && registered is not StandInPage) Unregister(id);
        if (s.Canvas == null) return;
        foreach (var id in CreationOrder)
        {
            if (s.Pages.ContainsKey(id)) continue;
            var go = new GameObject("StandIn_" + id, s.Canvas.Transform);
            go.AddComponent<RectTransform>().Stretch();
            var page = go.AddComponent<StandInPage>();
            page.Pop = PagePop.None;
            page.Group.BlocksRaycasts = false;
            Register(id, page);
        }
    }

    sealed class StandInPage : UIBasePage { }

    /// <summary>Calls <paramref name="listener"/> on every request to open (true) or close (false) a page, registered or not.</summary>
    public static void AddRequestListener(GameEngine engine, Action<UIPageId, bool> listener) => state.Of(engine).Requested += listener;

    /// <summary>Shows the page and calls its <see cref="UIBasePage.OnOpen"/>; none (and a warning) when the id has no page.</summary>
    public static UIBasePage? Open(UIPageId id)
    {
        var s = S;
        s.Requested?.Invoke(id, true);
        if (!s.Pages.TryGetValue(id, out var page))
        {
            if (s.Warned.Add(id)) Log.Warning($"UIController: no page {id} in this build; it cannot be opened");
            return null;
        }
        page.Show();
        page.OnOpen();
        return page;
    }

    /// <summary>Opens a page and gives it as its own type (none when missing or of another type).</summary>
    public static T? Open<T>(UIPageId id) where T : UIBasePage => Open(id) as T;

    /// <summary>Closes the page and calls its <see cref="UIBasePage.OnClose"/>; nothing for an id without a page.</summary>
    public static void Close(UIPageId id)
    {
        var s = S;
        s.Requested?.Invoke(id, false);
        if (!s.Pages.TryGetValue(id, out var page)) return;
        page.Hide();
        page.OnClose();
    }

    /// <summary>True when the id has a page and it is open.</summary>
    public static bool IsOpened(UIPageId id) =>
        state.Value is { } s && s.Pages.TryGetValue(id, out var page) && page.State == PageState.Open && page.GameObject.ActiveSelf;

    /// <summary>The page registered under an id, open or not; null when none.</summary>
    public static UIBasePage? GetPage(UIPageId id) => state.Value is { } s && s.Pages.TryGetValue(id, out var p) ? p : null;

    /// <summary>A sprite of the interface atlas; none for a null or empty name or a name the atlas lacks.</summary>
    public static Sprite? GetUISprite(string? name) =>
        string.IsNullOrEmpty(name) ? null : (SpriteAtlas ?? PageArt.Atlas).GetSprite(name);

    /// <summary>A car icon by the car's icon name (its model's name); none for a null or empty name or a missing icon.</summary>
    public static Sprite? GetCarIcon(string? name) =>
        string.IsNullOrEmpty(name) ? null : (CarIconAtlas ?? CarIcons.Atlas).GetSprite(name);

    /// <summary>The path of a level's screenshot: the data folder, "/ScreenShot", the level index, ".png".</summary>
    public static string ScreenShotPath(int level) => CameraController.ScreenShotPath(level);

    /// <summary>
    /// The screenshot of a passed level as a sprite of the picture's full size, pivot in the centre; none when there
    /// is no file or it does not decode. Read and decoded afresh on every call.
    /// </summary>
    public static Sprite? GetLevelScreenShot(int level)
    {
        var path = ScreenShotPath(level);
        if (!File.Exists(path)) return null;
        try
        {
            var texture = UITexture.Decode(File.ReadAllBytes(path), "ScreenShot" + level);
            return Sprite.FromTexture(texture, "ScreenShot" + level);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning($"UIController: screenshot '{path}' cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Screen pixels per canvas unit of the interface canvas (1 without one).</summary>
    public static float GetUIScaleFactor() => Canvas?.ScaleFactor ?? 1f;
}
