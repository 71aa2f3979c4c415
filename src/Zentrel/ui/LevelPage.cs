using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The level list, opened from the garage and drawn over it: every passed level with its picture, stars and best
/// length, the next level, and a few locked ones after it, two to a row in a recycling list. Choosing a passed
/// level or the next one leaves the garage and starts that level.
/// </summary>
[UIPage(UIPageId.Level)]
public sealed class LevelPage : UIBasePage
{
    public Button? btnClose;
    public LevelScrollerController? levelController;
    public LevelCodeField? codeField;

    /// <summary>The page of the running game.</summary>
    public static LevelPage? Instance => UIController.GetPage(UIPageId.Level) as LevelPage;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var panel = PageKit.Panel(Transform, "Panel", new Vector2(1030, 1720), new Vector2(0, -30));
        PopTarget = panel.RectTransform;
        PageKit.Title(panel.Transform, "LevelListTitle", 700, new Vector2(0, 845));
        btnClose = PageKit.IconButton(panel.Transform, "Close", "close", 120, new Vector2(455, 820), "red");

        // The list's well, with the level-code field below it.
        var well = PageKit.Panel(panel.Transform, "Well", new Vector2(990, 1360), new Vector2(0, 45), "panel_plain", new Color(0.9f, 0.93f, 0.98f));
        well.RaycastTarget = false;
        codeField = LevelCodeField.Build(panel.Transform, new Vector2(0, -740));
        var view = UIFactory.CreateElement("Scroller", panel.Transform, new Vector2(990, 1340), new Vector2(0, 45));
        var list = view.GameObject.AddComponent<RecyclingScrollList>();
        list.Spacing = 0;
        levelController = view.GameObject.AddComponent<LevelScrollerController>();
        levelController.levelScroller = list;
    }

    protected override void Awake()
    {
        base.Awake();
        btnClose?.OnClick.AddListener(OnCloseBtnClick);
    }

    public override void OnOpen()
    {
        LevelShots.Clear();
        codeField?.Clear();
        levelController?.LoadData();
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.gamePage_Analytics_id, AnalyticsDefine.gamePage_Analytics_key,
            AnalyticsDefine.gamePage_Analytics_value(UIPageId.Level, false));
    }

    /// <summary>Back to the garage below.</summary>
    public void OnCloseBtnClick()
    {
        PageKit.Click();
        UIController.Close(UIPageId.Level);
    }
}

/// <summary>
/// Answers the level list's recycling scroll list: how many rows, how tall, and each row's cells filled from the
/// record. Also picks up screenshots as they finish loading and refills the rows in sight.
/// </summary>
public sealed class LevelScrollerController : Component, IScrollListDataSource
{
    public RecyclingScrollList? levelScroller;
    public int numberOfCellsPerRow = 2;
    public float cellHeight = LevelRow.Height;
    public int numberOfCells;

    Action<LevelItem>? selectedHandler;
    Action<LevelItem> OnCellSelected => selectedHandler ??= CellViewSelected;
    bool firstActivation = true;

    protected override void OnEnable()
    {
        if (!firstActivation) return;
        firstActivation = false;
        cellHeight = LevelRow.Height;
        if (levelScroller != null) levelScroller.DataSource = this;
    }

    /// <summary>Rows for the record as it stands, and the jump to the row the player wants to see first.</summary>
    public void LoadData()
    {
        int passed = RecordManager.RecordData.LevelRecords.Count;
        int levels = GameController.LevelDatabase.LevelsCount();
        numberOfCells = RowCount(passed, levels, numberOfCellsPerRow, GameController.GameDefine);
        if (levelScroller == null) return;
        if (levelScroller.DataSource != this) levelScroller.DataSource = this;
        levelScroller.ReloadData();
        levelScroller.JumpToRow(numberOfCells <= 6 ? 0 : numberOfCells - 1, 0f);
    }

    /// <summary>
    /// Rows of the list: the passed levels, the next one and two or three locked ones (at least 6 rows), never past
    /// the last level's row; every level's row under the debug switches.
    /// </summary>
    public static int RowCount(int passed, int levels, int perRow, GameDefine define)
    {
        perRow = Math.Max(1, perRow);
        int allRows = (levels + perRow - 1) / perRow;
        if (define.Debug && define.UnlockAllLevel) return allRows;
        int rows = (passed + 3 + perRow - 1) / perRow;
        return rows < 6 ? 6 : Math.Min(rows, allRows);
    }

    protected override void Update()
    {
        if (!LevelShots.Collect() || levelScroller == null) return;
        for (int r = 0; r < numberOfCells; r++)
        {
            var view = levelScroller.GetViewOfRow(r);
            if (view != null) view.GetComponent<LevelRow>()!.SetData(r * numberOfCellsPerRow, OnCellSelected);
        }
    }

    public int GetRowCount(RecyclingScrollList list) => numberOfCells;

    public float GetRowHeight(RecyclingScrollList list, int row) => cellHeight;

    public RectTransform CreateRowView(RecyclingScrollList list) =>
        LevelRow.Create(list.Content.Transform, numberOfCellsPerRow).GetComponent<RectTransform>()!;

    public void FillRowView(RecyclingScrollList list, RectTransform view, int row)
    {
        int first = row * numberOfCellsPerRow;
        view.GameObject.Name = RowName(first, first + numberOfCellsPerRow - 1);
        view.GetComponent<LevelRow>()!.SetData(first, OnCellSelected);
    }

    // Row names are made once per row: recycled views are renamed as they scroll, without allocating.
    readonly Dictionary<int, string> rowNames = new();

    string RowName(int first, int last)
    {
        if (rowNames.TryGetValue(first, out var name)) return name;
        name = "Cell " + first.ToString(CultureInfo.InvariantCulture) + " to " + last.ToString(CultureInfo.InvariantCulture);
        rowNames[first] = name;
        return name;
    }

    /// <summary>A level was chosen: leave the list and the garage and play it.</summary>
    public void CellViewSelected(LevelItem item)
    {
        UIController.Close(UIPageId.Level);
        UIController.Close(UIPageId.Garage);
        RecordManager.RecordData.CurLevelIndex = item.Index;
        GameController.Instance?.StartLevel(item.Index);
    }
}
