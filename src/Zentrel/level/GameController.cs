using System.Collections;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The level flow: holds the level database and the tuning, starts a level (clear, spawn, show the main page),
/// decides when it is passed, scores it, records the result and chooses the page that follows. It calls the board,
/// the driving, the platform and analytics directly; only the pages and the platform's answers go through
/// <see cref="LevelFlowSeams"/>, which a test can replace. Main thread only.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    /// <summary>Seconds between spawning a level and showing its main page.</summary>
    public const float StartDelay = 0.1f;

    /// <summary>Seconds from the finish to the screenshot, and from the screenshot to the next page.</summary>
    public const float ScreenShotDelay = 0.8f, EndPageDelay = 0.7f;

    /// <summary>From this level number (index + 1) on, a finish may invite the player to rate the game.</summary>
    public const int RateFromLevel = 15;

    /// <summary>Keys the lottery needs.</summary>
    public const int LotteryKeys = 3;

    /// <summary>Drawn and reference lengths of a skip: far past every star threshold, with nothing drawn.</summary>
    public const float JumpLength = 999999f;

    LevelDatabase? levelDatabase;
    GameDefine? gameDefine;
    int? startLevelOverride;
    Level? codeLevelAtStart;

    /// <summary>The interface canvas, made active on creation (none until the interface exists).</summary>
    public GameObject? uiCanvas;

    /// <summary>
    /// The game opens the editor over its first level ("--editor"): that start is only the editor's backdrop and
    /// sends no level events; the player's own start is counted when they leave the editor.
    /// </summary>
    public bool bootsIntoEditor;

    /// <summary>Gives the controller its content before it is added to its object (otherwise it loads it by name).</summary>
    /// <paramref name="codeLevel"/>: a level from a level code, played first in place of the current level.
    public void Configure(LevelDatabase database, GameDefine define, int? startLevel = null, Level? codeLevel = null)
    {
        codeLevelAtStart = codeLevel;
        levelDatabase = database;
        gameDefine = define;
        startLevelOverride = startLevel;
    }

    /// <summary>The level database of the running game.</summary>
    public static LevelDatabase LevelDatabase =>
        Instance?.levelDatabase ?? throw new InvalidOperationException("The level database is not loaded");

    /// <summary>The tuning values of the running game.</summary>
    public static GameDefine GameDefine =>
        Instance?.gameDefine ?? throw new InvalidOperationException("The game definition is not loaded");

    /// <summary>Last index the level sequence reaches: min(MaxLevel, level count) − 1; −1 without levels.</summary>
    public static int LastPlayableLevel => Math.Min(GameDefine.MaxLevel, LevelDatabase.LevelsCount()) - 1;

    static RecordData Record => RecordManager.RecordData;

    static void SaveRecord() => RecordManager.Instance?.Save();

    protected override void Awake()
    {
        // A controller is made once per run; the level state starts afresh with it.
        GameContext.Current.Get<FlowSlot>().State = new FlowState();
        var assets = GameEngine.Current.Assets;
        levelDatabase ??= LevelDatabase.Load(assets);
        gameDefine ??= assets.Load<GameDefine>(ContentNames.GameDefine);
        RecordLinks.DefaultCatalogue = new DatabaseRecordCatalogue(levelDatabase);

        GameEngine.Current.TargetFrameRate = 60;
        uiCanvas?.SetActive(true);
        // Only a light rig already in the scene: asking for the instance would make an empty one in its place.
        if (LightController.HasInstance) LightController.Instance?.SwitchMainLight();
        LevelPoolHandler.InitPools();
    }

    protected override void Start()
    {
        // Resume after the levels already finished, whatever was played last.
        Record.CurLevelIndex = Record.LevelRecords.Count;
        if (startLevelOverride.HasValue) Record.CurLevelIndex = startLevelOverride.Value;
        if (codeLevelAtStart != null) PlayCodeLevel(codeLevelAtStart);

        AppManager.Init();
        AnalyticsManager.Login("");

        bool splash = OpenPage(UIPageId.Splash);
        OpenPage(UIPageId.FlyCoin);
        OpenPage(UIPageId.Emoji);
        // The splash page starts the current level when it ends; without one the level starts now.
        if (!splash) StartLevel(Record.CurLevelIndex);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        // The level editor takes the back key as its own Back: an author leaves the editor, not the game.
        if (UIController.IsOpened(UIPageId.Editor) && EditorPage.Instance is { } editor) editor.Back();
        else AppManager.ExitGame();
    }

    protected override void OnDisable() => StopAllCoroutines();

    /// <summary>Begins level <paramref name="levelIndex"/> (0-based); an index past the last playable level starts that level.</summary>
    public void StartLevel(int levelIndex)
    {
        var record = Record;
        if (record.IsNewUser && !bootsIntoEditor)
        {
            AnalyticsManager.OnLevelStart("0", "");
            AnalyticsManager.OnUnlockLevel("0", "");
            record.IsNewUser = false;
        }

        IsTipLineShowed = false;
        IsPrepareDisplayed = false;
        IsCarTouched = false;
        IsCompleted = false;
        CurLevelIndex = levelIndex;

        int last = LastPlayableLevel;
        // A code level stands in for the current level (a retry plays it again) until the player moves on.
        if (S.CodeLevel != null && levelIndex != S.CodeLevelIndex) S.CodeLevel = null;
        var level = S.CodeLevel ?? (levelIndex <= last ? LevelDatabase.GetLevel(levelIndex) : null);
        if (level == null)
        {
            Log.Warning("level " + levelIndex + " is null");
            if (last < 0)
            {
                Log.Error("No playable level in the level database");
                return;
            }
            // A player who finished every level resumes past the end, and the next level keeps that index: play
            // the last level again (and the first for a negative index) rather than asking for the next for ever.
            StartLevel(levelIndex < 0 ? 0 : last);
            return;
        }

        CurrentLevel = level;
        record.CurLevelIndex = levelIndex;

        // An editor try-out is the author's, not a player's: it sends nothing, as its finish does not.
        if (!IsTestLevel && !bootsIntoEditor)
        {
            AnalyticsManager.OnLevelStart(AnalyticsLevelId, "");
            LevelAnalytics("start");
        }
        bootsIntoEditor = false;

        // The last start's routine is reused once it has ended; a start within the delay of the one before runs
        // beside it, as its own routine.
        if (startSteps != null && startRoutine is { Ended: true }) startSteps.Reset();
        else startSteps = new StartSteps();
        StartCoroutine(ref startRoutine, startSteps);
        SaveRecord();
    }

    // The level start's routine, kept and run again at every start: the board at once, the main page after the start
    // delay. Written out by hand because a compiler-made routine cannot be started over.
    sealed class StartSteps : IEnumerator
    {
        static readonly WaitForSeconds Delay = new(StartDelay);
        int step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    SpawnBoard();
                    Current = Delay;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    AfterStartDelay();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            step = 0;
            Current = null;
        }
    }

    StartSteps? startSteps;
    Routine? startRoutine;

    static void AfterStartDelay()
    {
        StartLevelCount++;
        if ((StartLevelCount & 7) == 0) AudioController.NextTrack();

        // A level tried out in the editor is played on the bare board: the editor shows its own buttons.
        if (S.TestFinish == null || !IsCodeLevel) OpenPage(UIPageId.Main);
        S.startLevelTime = Time.Now;
    }

    /// <summary>
    /// Shows <paramref name="level"/> on the board as it stands before play (the editor's view), without the level
    /// flow: no page, no analytics, nothing recorded.
    /// </summary>
    public void ShowBoard(Level level)
    {
        StopAllCoroutines();
        IsCompleted = false;
        CurrentLevel = level;
        SpawnBoard();
    }

    // The current level's board afresh: pools back, counters zeroed, background, map, obstacles, reward item, vehicles.
    static void SpawnBoard()
    {
        ReplayRecorder.Current.Clear();
        SkidmarksManager.ReclaimAllToPool();
        // The reverse links are overwritten by the spawner for every car it places.
        ParkToCarLink.Clear();
        LevelObjectsSpawner.ClearExtraCoins();
        LevelPoolHandler.ReclaimAllToPool();

        BoardBoot.ResetCounters();
        // Bubbles of the last level would follow a reused car or float where an old one stood.
        EmojiPage.Instance?.Clear();

        LevelObjectsSpawner.SpawnBackGround();
        LevelObjectsSpawner.SpawnMap();
        if (CurrentLevel != null) CameraController.Instance?.FrameMap(CurrentLevel.Map.Size);
        LevelObjectsSpawner.SpawnObstacles();
        if (RewardItemManager.HasInstance) RewardItemManager.Instance?.Init();
        LevelObjectsSpawner.SpawnCars();
    }

    /// <summary>
    /// Lays out level <paramref name="levelIndex"/>'s board to be watched (a replay): the same board as a start, but
    /// nothing of the record changes (no current level, no save, no analytics) and no page opens. True when the level
    /// exists.
    /// </summary>
    public bool ShowBoard(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex > LastPlayableLevel) return false;
        var level = LevelDatabase.GetLevel(levelIndex);
        if (level == null) return false;
        StopAllCoroutines();
        IsTipLineShowed = false;
        IsCarTouched = false;
        IsCompleted = false;
        CurLevelIndex = levelIndex;
        CurrentLevel = level;
        SpawnBoard();
        return true;
    }

    /// <summary>Advances the record's current level by one (not past the last playable level) and starts it.</summary>
    public static void NextLevel()
    {
        var controller = Instance;
        if (controller == null) return;
        int last = LastPlayableLevel;
        int index = Record.CurLevelIndex;
        // After a code level the player's own road goes on where it was.
        if (S.CodeLevel != null) S.CodeLevel = null;
        else if (index < last) index++;
        Record.CurLevelIndex = index;
        controller.StartLevel(index);
    }

    /// <summary>Called by a car reaching its space: finishes the level once every linked car has passed.</summary>
    public void CheckAllPass()
    {
        // A level finishes once, even if a car reports again while the end is under way.
        if (IsCompleted) return;
        foreach (var car in ParkToCarLink.Values)
            if (car.State != MovableState.Pass) return;
        StartCoroutine(FinishLevel(GetLevelLength(), jump: false));
    }

    /// <summary>Finishes the level as a skip, without driving.</summary>
    public void JumpLevel()
    {
        if (IsCompleted) return;
        StartCoroutine(FinishLevel(new LevelLength(JumpLength, 0f, JumpLength), jump: true));
    }

    /// <summary>Drawn and reference lengths summed over the level's spawned player cars; nothing before a level starts.</summary>
    public static LevelLength GetLevelLength() =>
        CurrentLevel == null ? default : GetLevelLength(LevelObjectsSpawner.MovableControllers);

    /// <summary>Drawn and reference lengths summed over the player cars of <paramref name="vehicles"/> (vans and shovels do not count).</summary>
    public static LevelLength GetLevelLength<TVehicle>(IReadOnlyList<TVehicle> vehicles) where TVehicle : ILevelVehicle
    {
        float drawn = 0f, reference = 0f;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (v.Kind?.ElementType != ElementType.PlayerCar) continue;
            drawn += v.BrushLength;
            reference += v.DefaultLength;
        }
        return new LevelLength(reference, drawn, drawn - reference);
    }

    /// <summary>Stars 1–3 for a result, with the level's coin and key counters and the game's thresholds.</summary>
    public static int GetLevelStarCount(LevelLength levelLength) =>
        GetLevelStarCount(levelLength, GameDefine,
            (CoinController.TotalCount, CoinController.GettedCount), (KeyController.TotalCount, KeyController.GettedCount));

    /// <summary>
    /// Stars 1–3, first match wins: extra length ≥ OneStarAddLength gives 1; ≥ TwoStarsAddLength gives 2; a coin
    /// missed gives 2; all keys collected (or none placed) gives 3, otherwise 2.
    /// </summary>
    public static int GetLevelStarCount(LevelLength levelLength, GameDefine define, (int Total, int Getted) coins, (int Total, int Getted) keys)
    {
        if (levelLength.ExtraLength >= define.OneStarAddLength) return 1;
        if (levelLength.ExtraLength >= define.TwoStarsAddLength) return 2;
        if (coins.Getted < coins.Total) return 2;
        return keys.Getted >= keys.Total ? 3 : 2;
    }

    /// <summary>Scoring, the level record, the screenshot and the page that follows (a timed routine of the controller).</summary>
    public static IEnumerator FinishLevel(LevelLength levelLength, bool jump)
    {
        var record = Record;
        IsCompleted = true;
        StartPointController.UpdateStates();
        ClosePage(UIPageId.Main);
        // A level tried out in the editor goes back to it: no score, no reward, no record.
        if (S.TestFinish is { } backToEditor && IsCodeLevel)
        {
            S.TestFinish = null;
            backToEditor(levelLength, jump);
            yield break;
        }
        if (record.CurLevelCarIsTrying) record.CurLevelCarIsTrying = false;

        int index = CurLevelIndex;
        // A level from a code is not one of the road's: it leaves the record's levels and screenshots alone, and
        // analytics knows it by its own name, without the road's milestones.
        bool codeLevel = IsCodeLevel;
        if (index == 1 && !codeLevel) AnalyticsManager.Register("");

        int playTime = PlayTimeSeconds(S.startLevelTime, Time.Now);
        Log.Info($"level {AnalyticsLevelId} play time {playTime} s");
        if (codeLevel) AnalyticsCenter.OnLevelFinish(AnalyticsLevelId, playTime);
        else AnalyticsCenter.OnLevelFinish(index + 1, playTime);

        LevelStars = GetLevelStarCount(levelLength);

        AnalyticsManager.CustomEventWithParams("FinishLevel", new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["LevelIndex"] = AnalyticsLevelId,
            ["StarCount"] = LevelStars.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        bool hadEntry = record.LevelRecords.TryGetValue(index, out var entry);
        LevelAnalytics(jump ? "jump" : "finish");
        if (codeLevel) S.CodeLevelFinished = true;

        if (!codeLevel)
        {
            if (entry != null)
            {
                entry.CompleteTimes++;
            }
            else
            {
                entry = new RecordData.LevelData { CompleteTimes = 1 };
                record.LevelRecords[index] = entry;
                AnalyticsManager.OnUnlockLevel((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "");
            }
            KeepBestResult(entry, levelLength.BrushLength, LevelStars, jump);
            if (!jump) ReplayRecorder.Current.KeepPass(index, CurrentLevel, levelLength.BrushLength, LevelStars);
        }

        yield return new WaitForSeconds(ScreenShotDelay);
        if (!codeLevel) CameraController.ScreenShot(index);
        yield return new WaitForSeconds(EndPageDelay);

        var page = ChooseEndPage(record);
        bool opened = OpenPage(page);
        if (page == UIPageId.SupriseBox)
        {
            if (UIController.GetPage(UIPageId.SupriseBox) is SupriseBoxPage chest) chest.Init();
            else LevelFlowSeams.Current.InitSupriseBox?.Invoke();
        }
        SaveRecord();
        // Every end page leads to the settle page, whose button starts the next level; with no pages yet, go on now.
        if (!opened) NextLevel();
    }

    /// <summary>
    /// Updates a level's best result: a shorter drawn path (or the first one) replaces length and stars. A skip scores
    /// the level without lowering what the player holds: it gives stars only to a level that has none and never
    /// touches the length, so a later real finish still records its own path.
    /// </summary>
    public static void KeepBestResult(RecordData.LevelData entry, float brushLength, int stars, bool jump)
    {
        if (jump)
        {
            if (entry.Stars == 0) entry.Stars = stars;
            return;
        }
        if (entry.Length == 0f || brushLength < entry.Length)
        {
            entry.Length = brushLength;
            entry.Stars = stars;
        }
    }

    /// <summary>Whole seconds played between the level's board appearing and the finish.</summary>
    public static int PlayTimeSeconds(DateTime start, DateTime end)
    {
        if (start == default || end < start) return 0;
        double seconds = Math.Floor((end - start).TotalSeconds);
        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    /// <summary>The page after a passed level, first match wins: chest, rating invitation, lottery, settle, extra-coin wheel.</summary>
    public static UIPageId ChooseEndPage(RecordData record)
    {
        var seams = LevelFlowSeams.Current;
        bool canShowVideo = seams.CanShowRewardVideo?.Invoke() ?? AdsManager.CanDisplayRewardVideo();
        if (ChestController.Getted && canShowVideo) return UIPageId.SupriseBox;
        if (CurLevelIndex + 1 >= RateFromLevel && !record.IsRateShowed &&
            (seams.GetSwitchState?.Invoke("showMarket") ?? AppManager.GetSwitchState("showMarket")))
        {
            record.IsRateShowed = true;
            return UIPageId.Rate;
        }
        if (record.GetLotteryCarId() >= 0 && record.KeyCount >= LotteryKeys) return UIPageId.Lottery;
        if (!canShowVideo) return UIPageId.Settle;
        IsRewardVideoPlayed = false;
        return UIPageId.ExtraCoin;
    }

    /// <summary>
    /// The "level_Analytics" event, key "level", of the current level: its <see cref="AnalyticsLevelId"/>, the action
    /// ("start", "finish", "jump", "crash") and whether it was passed before (for a code level: in this run).
    /// Nothing during an editor try-out.
    /// </summary>
    public static void LevelAnalytics(string action)
    {
        if (IsTestLevel) return;
        bool replay = IsCodeLevel ? S.CodeLevelFinished : Record.LevelRecords.ContainsKey(CurLevelIndex);
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.level_Analytics_id, AnalyticsDefine.level_Analytics_key,
            AnalyticsDefine.level_Analytics_value(AnalyticsLevelId, action, replay));
    }

    static bool OpenPage(UIPageId page) => UIController.Open(page) != null;

    static void ClosePage(UIPageId page) => UIController.Close(page);
}

/// <summary>Path lengths of a result, world units: the reference routes, the drawn paths, and drawn minus reference.</summary>
public readonly record struct LevelLength(float DefaultLength, float BrushLength, float ExtraLength);
