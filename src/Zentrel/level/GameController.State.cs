using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

public sealed partial class GameController
{
    // The level state of the run. It lives in the running engine's context and starts afresh when a controller is
    // created.
    sealed class FlowState
    {
        public int CurLevelIndex;
        public Level? CurrentLevel;
        public bool IsTipLineShowed, IsPrepareDisplayed, IsCarTouched, IsCompleted, IsRewardVideoPlayed;
        public int LevelStars;
        public int StartLevelCount;
        public readonly Dictionary<ILevelParkingSpace, ILevelVehicle> ParkToCarLink = new();
        public readonly Dictionary<ILevelVehicle, ILevelParkingSpace> CarToParkLink = new();
        public DateTime startLevelTime;
        public Level? CodeLevel;
        public int CodeLevelIndex;
        public string CodeLevelId = "";
        public bool CodeLevelFinished;
        public Action<LevelLength, bool>? TestFinish;
    }

    sealed class FlowSlot
    {
        public FlowState State = new();
    }

    static FlowState S => GameContext.Current.Get<FlowSlot>().State;

    /// <summary>Index of the level being played (0-based; players see index + 1).</summary>
    public static int CurLevelIndex { get => S.CurLevelIndex; set => S.CurLevelIndex = value; }

    /// <summary>The level being played; null before the first start.</summary>
    public static Level? CurrentLevel { get => S.CurrentLevel; set => S.CurrentLevel = value; }

    /// <summary>The reference lines were revealed in this level.</summary>
    public static bool IsTipLineShowed { get => S.IsTipLineShowed; set => S.IsTipLineShowed = value; }

    /// <summary>The prepare page was offered in this level.</summary>
    public static bool IsPrepareDisplayed { get => S.IsPrepareDisplayed; set => S.IsPrepareDisplayed = value; }

    /// <summary>A car was touched in this level.</summary>
    public static bool IsCarTouched { get => S.IsCarTouched; set => S.IsCarTouched = value; }

    /// <summary>The level has finished; start points stop reacting.</summary>
    public static bool IsCompleted { get => S.IsCompleted; set => S.IsCompleted = value; }

    /// <summary>A page started a rewarded video; cleared by the end-of-level page choice.</summary>
    public static bool IsRewardVideoPlayed { get => S.IsRewardVideoPlayed; set => S.IsRewardVideoPlayed = value; }

    /// <summary>Stars (1–3) of the last finished level.</summary>
    public static int LevelStars { get => S.LevelStars; set => S.LevelStars = value; }

    /// <summary>Level starts since launch.</summary>
    public static int StartLevelCount { get => S.StartLevelCount; set => S.StartLevelCount = value; }

    /// <summary>Which car belongs to which space; filled by the spawner.</summary>
    public static Dictionary<ILevelParkingSpace, ILevelVehicle> ParkToCarLink => S.ParkToCarLink;

    /// <summary>Which space belongs to which car; filled by the spawner.</summary>
    public static Dictionary<ILevelVehicle, ILevelParkingSpace> CarToParkLink => S.CarToParkLink;

    /// <summary>The level being played came from a level code, not from the level sequence.</summary>
    public static bool IsCodeLevel => S.CodeLevel != null && S.CurrentLevel == S.CodeLevel;

    /// <summary>
    /// Makes <paramref name="level"/> (from a level code) stand in for the record's current level: starting that
    /// index plays it, until the next level or another index is started. Its pass is not recorded as the level's.
    /// </summary>
    public static void PlayCodeLevel(Level level)
    {
        S.CodeLevel = level;
        S.CodeLevelIndex = RecordManager.RecordData.CurLevelIndex;
        S.CodeLevelId = AnalyticsDefine.GetCodeLevelEventId(ReplayStore.Stamp(level));
        S.CodeLevelFinished = false;
    }

    /// <summary>
    /// The current level's name in analytics: its number from 1 for a level of the sequence; for a level from a code,
    /// "code-" and its layout's checksum, so a shared level never counts as the level it stands in for and the same
    /// code gets the same name on every machine.
    /// </summary>
    public static string AnalyticsLevelId => IsCodeLevel ? S.CodeLevelId : AnalyticsDefine.GetLevelEventId(S.CurLevelIndex + 1);

    /// <summary>
    /// Plays <paramref name="level"/> (from the editor) as a code level on the bare board; its finish calls
    /// <paramref name="finished"/> with the result and whether it was a skip, instead of scoring and the end pages.
    /// </summary>
    public static void PlayTestLevel(Level level, Action<LevelLength, bool> finished)
    {
        PlayCodeLevel(level);
        S.TestFinish = finished;
        Instance?.StartLevel(S.CodeLevelIndex);
    }

    /// <summary>Ends a try-out without a finish (the author went back to the editor).</summary>
    public static void StopTestLevel()
    {
        S.TestFinish = null;
        S.CodeLevel = null;
    }

    /// <summary>A level from the editor is being tried out.</summary>
    public static bool IsTestLevel => S.TestFinish != null && IsCodeLevel;

    /// <summary>When the current level's board was shown (engine clock).</summary>
    public static DateTime StartLevelTime => S.startLevelTime;
}
