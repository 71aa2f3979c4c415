using System.Collections;
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// Watching a level again over its board: the player's best pass, or the level's solution (its reference routes
/// driven as the hint draws them). Play and pause, a timeline to scrub back and forth, and a tab for each of the
/// two. Watching changes nothing of the record; closing it goes back to the player's own level (and to the level
/// list, when the replay was watched from there).
/// </summary>
[UIPage(UIPageId.Replay)]
public sealed class ReplayPage : UIBasePage
{
    public Button? btnClose, btnPlay, btnBest, btnSolution;
    public Slider? timeline;
    public Text? time;
    public LocalizedText? level, notice;
    Image? playIcon;

    ReplayBoard? board;
    Replay? best;
    int levelIndex = -1;
    float seconds;
    bool playing, solutionPending;
    // Where the player came from: the level list, and the garage below it.
    bool fromList, fromGarage;
    int shownTenths = -1;

    /// <summary>Whether the solution is shown (else the best pass).</summary>
    public bool ShowsSolution { get; private set; }

    /// <summary>Whether the replay is running.</summary>
    public bool Playing => playing;

    /// <summary>Seconds into the replay shown now.</summary>
    public float Seconds => seconds;

    /// <summary>The replay shown (null before the first frame of a solution).</summary>
    public ReplaySim? Sim => board?.Sim;

    /// <summary>The level shown (0-based).</summary>
    public int LevelIndex => levelIndex;

    /// <summary>The page of the running game.</summary>
    public static ReplayPage? Instance => UIController.GetPage(UIPageId.Replay) as ReplayPage;

    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        var t = Transform;
        // Touches stop here: the board below is only watched.
        var blocker = UIFactory.CreateImage("Blocker", t, null, new Color(0, 0, 0, 0), Vector2.One);
        blocker.RectTransform.Stretch();

        level = PageKit.TitlePill(t, "ReplayTitle", 520, 0.62f, 56);

        btnClose = PageKit.IconButton(t, "Close", "close", 120, colour: "red").Place(PageKit.TopRight, new Vector2(-100, -100));

        var tabs = PageKit.Group(t, "Tabs", new Vector2(760, 120));
        tabs.Place(PageKit.Top, new Vector2(0, -230));
        btnBest = PageKit.Button(tabs.Transform, "Best", "orange", new Vector2(360, 110), new Vector2(-190, 0), "star", "ReplayBest", 46);
        btnSolution = PageKit.Button(tabs.Transform, "Solution", "grey", new Vector2(360, 110), new Vector2(190, 0), "hint", "ReplaySolution", 46);

        // The player bar: play/pause, the timeline, the time.
        var bar = PageKit.Panel(t, "Bar", new Vector2(1020, 230));
        bar.Place(PageKit.Bottom, new Vector2(0, 170));
        btnPlay = PageKit.Button(bar.Transform, "Play", "green", new Vector2(170, 170), new Vector2(-390, 4));
        playIcon = PageKit.Icon(btnPlay.Transform, "Icon", "pause", 100, new Vector2(0, 6));

        var track = UIFactory.CreateImage("Timeline", bar.Transform, PageKit.Sprite("bar"), Color.White, new Vector2(560, 56), new Vector2(40, 22));
        track.Type = ImageType.Sliced;
        timeline = track.GameObject.AddComponent<Slider>();
        timeline.PressScale = 1f;
        var fill = UIFactory.CreateImage("Fill", track.Transform, PageKit.Sprite("pill"), UIArt.Palette.Orange, new Vector2(544, 40));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var knob = PageKit.Icon(track.Transform, "Knob", "circle", 84);
        knob.Color = Color.White;
        // At either end half the knob lies past the track: a press on it still belongs to the timeline.
        knob.RaycastTarget = true;
        var knobDot = PageKit.Icon(knob.Transform, "Dot", "circle", 40);
        knobDot.Color = UIArt.Palette.Orange;
        timeline.Fill = fill;
        timeline.Handle = knob.RectTransform;
        timeline.TargetGraphic = track;

        time = PageKit.Value(bar.Transform, "Time", "0.0 / 0.0", 48, PageKit.Ink, new Vector2(560, 70), new Vector2(40, -52));
        notice = PageKit.Label(bar.Transform, "Notice", "ReplayUnavailable", 46, PageKit.Ink, new Vector2(740, 120), new Vector2(100, 0));
        notice.GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
        btnClose?.OnClick.AddListener(OnCloseClick);
        btnPlay?.OnClick.AddListener(OnPlayClick);
        btnBest?.OnClick.AddListener(OnBestClick);
        btnSolution?.OnClick.AddListener(OnSolutionClick);
        timeline?.OnValueChanged.AddListener(OnScrub);
    }

    /// <summary>
    /// Leaves the level list and the garage and shows level <paramref name="index"/>'s best pass (or its solution when
    /// it has none, or when <paramref name="solution"/>).
    /// </summary>
    public static ReplayPage? Watch(int index, bool solution = false)
    {
        var controller = GameController.Instance;
        if (controller == null) return null;
        bool list = UIController.IsOpened(UIPageId.Level), garage = UIController.IsOpened(UIPageId.Garage);
        // The garage, when it is open, keeps its own leaving (it saves the car chosen there and opens the main page).
        foreach (var id in new[] { UIPageId.Level, UIPageId.Garage, UIPageId.Main })
            if (UIController.IsOpened(id)) UIController.Close(id);
        var page = UIController.Open<ReplayPage>(UIPageId.Replay);
        if (page != null)
        {
            page.fromList = list;
            page.fromGarage = garage;
        }
        page?.Show(index, solution);
        return page;
    }

    /// <summary>Lays out the level's board and starts the replay from its beginning.</summary>
    public void Show(int index, bool solution)
    {
        var controller = GameController.Instance;
        if (controller == null || !controller.ShowBoard(index)) return;
        levelIndex = index;
        level?.Set("LevelTitle", index + 1);
        best = ReplayStore.Load(index, GameController.CurrentLevel);
        if (btnBest != null) btnBest.Interactable = best != null;
        Select(solution || best == null);
    }

    void Select(bool solution)
    {
        ShowsSolution = solution;
        SetTab(btnBest, !solution);
        SetTab(btnSolution, solution);
        board?.Restore();
        board = null;
        if (solution)
        {
            // Drawn on the next frame, once the new board's colliders stand where the camera sees them.
            solutionPending = true;
            ReplayBoard.Release();
            ShowReplay(null);
        }
        else ShowReplay(best);
    }

    void ShowReplay(Replay? replay)
    {
        board = replay != null ? ReplayBoard.Attach(replay, hint: ShowsSolution) : null;
        seconds = 0f;
        playing = board != null;
        notice?.GameObject.SetActive(board == null && !solutionPending);
        time?.GameObject.SetActive(board != null);
        timeline?.GameObject.SetActive(board != null || solutionPending);
        ShowTime();
    }

    static void SetTab(Button? tab, bool on)
    {
        if (tab == null) return;
        var image = tab.GetComponent<Image>();
        if (image != null) image.Sprite = PageKit.Sprite(on ? "button_orange" : "button_grey");
    }

    protected override void Update()
    {
        if (State != PageState.Open) return;
        if (solutionPending)
        {
            solutionPending = false;
            ShowReplay(ReplayBoard.BuildSolution(levelIndex, GameController.CurrentLevel));
            return;
        }
        if (board == null) return;
        if (playing && timeline is not { IsDragging: true })
        {
            seconds += Time.UnscaledDeltaTime;
            if (seconds >= board.Sim.Duration)
            {
                seconds = board.Sim.Duration;
                playing = false;
            }
            board.ShowAt(seconds);
        }
        ShowTime();
    }

    void ShowTime()
    {
        if (playIcon != null) playIcon.Sprite = PageKit.Sprite(playing ? "pause" : "play");
        if (board == null) return;
        float duration = board.Sim.Duration;
        if (timeline != null && !timeline.IsDragging) timeline.Value = duration > 0f ? seconds / duration : 0f;
        // The text changes ten times a second at most.
        int tenths = (int)MathF.Round(seconds * 10f);
        if (tenths == shownTenths || time == null) return;
        shownTenths = tenths;
        time.Value = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " / " +
            duration.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Play or pause; at the end, play starts again from the beginning.</summary>
    public void OnPlayClick()
    {
        PageKit.Click();
        if (board == null) return;
        if (!playing && seconds >= board.Sim.Duration) seconds = 0f;
        playing = !playing;
        board.ShowAt(seconds);
        ShowTime();
    }

    /// <summary>The timeline moved to <paramref name="value"/> (0–1): the board shows that moment.</summary>
    public void OnScrub(float value)
    {
        if (board == null) return;
        seconds = value * board.Sim.Duration;
        board.ShowAt(seconds);
        ShowTime();
    }

    public void OnBestClick()
    {
        PageKit.Click();
        if (best != null && ShowsSolution) Select(false);
    }

    public void OnSolutionClick()
    {
        PageKit.Click();
        if (!ShowsSolution) Select(true);
    }

    /// <summary>Back to the player's own level.</summary>
    public void OnCloseClick()
    {
        PageKit.Click();
        UIController.Close(UIPageId.Replay);
    }

    public override void OnClose()
    {
        board?.Restore();
        board = null;
        best = null;
        playing = false;
        solutionPending = false;
        if (levelIndex < 0) return;
        levelIndex = -1;
        var controller = GameController.Instance;
        if (controller == null) return;
        controller.StartLevel(RecordManager.RecordData.CurLevelIndex);
        if (fromList) controller.StartCoroutine(BackToList(fromGarage));
        fromList = fromGarage = false;
    }

    // A replay watched from the level list closes to the list again, over the player's own level: once the level's
    // main page is up, the way the player took (the garage from the main page, the list from the garage).
    static IEnumerator BackToList(bool garage)
    {
        for (int i = 0; i < 120 && !UIController.IsOpened(UIPageId.Main); i++) yield return null;
        if (!UIController.IsOpened(UIPageId.Main)) yield break;
        if (garage)
        {
            UIController.Close(UIPageId.Main);
            UIController.Open(UIPageId.Garage);
        }
        UIController.Open(UIPageId.Level);
    }
}
