using System.Globalization;

namespace Zentrel;

/// <summary>Event ids, parameter sets and value formats shared by every analytics sender. Numbers are plain decimals.</summary>
public static class AnalyticsDefine
{
    public const string UnlockCarEventId = "UnlockCar";
    public const string FinishLevelEventId = "FinishLevel";
    public const string SupriseBoxPageEventId = "SupriseBox";
    public const string ChestBoxPageEventId = "ChestBox";
    public const string ExtraCoinPageEventId = "ExtraCoin";
    public const string LotteryPageEventId = "Lottery";
    public const string GarageEventId = "Garage";

    public const string level_Analytics_id = "level_Analytics";
    public const string level_Analytics_key = "level";
    public const string rewardAdPage_Analytics_id = "rewardAdPage_Analytics";
    public const string rewardAdPage_Analytics_key = "rewardAdPage";
    public const string gamePage_Analytics_id = "gamePage_Analytics";
    public const string gamePage_Analytics_key = "gamePage_Analytics";
    public const string trialCar_Analytics_id = "UnlockCar";
    public const string trialCar_Analytics_key = "UnlockCar";
    public const string unlockPark_Analytics_id = "UnlockParkSpace";
    public const string unlockPark_Analytics_key = "UnlockParkSpace";

    /// <summary>"Action" → "Open"; shared and read-only.</summary>
    public static readonly IDictionary<string, string> OpenAction = Action("Open");

    /// <summary>"Action" → "Ad"; shared, read-only.</summary>
    public static readonly IDictionary<string, string> AdAction = Action("Ad");

    /// <summary>"Action" → "Close"; shared, read-only.</summary>
    public static readonly IDictionary<string, string> CloseAction = Action("Close");

    // Read-only wrappers: a sender that tries to change a shared map fails at once instead of corrupting the others.
    static IDictionary<string, string> Action(string value) =>
        new System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(new Dictionary<string, string> { ["Action"] = value });

    static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    static readonly TextCache<int> LevelIds = new();
    static readonly TextCache<uint> CodeLevelIds = new();
    static readonly TextCache<(string Level, string Status, bool RePlay)> LevelValues = new();
    static readonly TextCache<(bool Show, string AdScene)> RewardAdValues = new();
    static readonly TextCache<(UIPageId PageId, bool IsPopping)> PageValues = new();

    /// <summary>The level number as text ("12").</summary>
    public static string GetLevelEventId(int level) => LevelIds.Get(level, static l => N(l));

    public static Dictionary<string, string> GetFinishLevelEventParams(int levelIndex, int starCount) =>
        new() { ["LevelIndex"] = N(levelIndex), ["StarCount"] = N(starCount) };

    public static Dictionary<string, string> GetUnlockCarEventParams(int carIndex, int levelCount) =>
        new() { ["CarIndex"] = N(carIndex), ["LevelCount"] = N(levelCount) };

    /// <summary>A level from a level code: "code-" and its layout checksum in eight hex digits ("code-0c1f9a2e").</summary>
    public static string GetCodeLevelEventId(uint layoutStamp) =>
        CodeLevelIds.Get(layoutStamp, static s => "code-" + s.ToString("x8", CultureInfo.InvariantCulture));

    /// <summary>"level_3_start_1": level number, status, then 0 for a replay and 1 for a first play.</summary>
    public static string level_Analytics_value(int level, string status, bool rePlay) =>
        level_Analytics_value(GetLevelEventId(level), status, rePlay);

    /// <summary>"level_code-0c1f9a2e_finish_1": the level's event id (a number or a code level's), status, replay flag.</summary>
    public static string level_Analytics_value(string levelId, string status, bool rePlay) =>
        LevelValues.Get((levelId, status, rePlay), static k => "level_" + k.Level + "_" + k.Status + "_" + (k.RePlay ? "0" : "1"));

    /// <summary>"showPage_gold" when offered, "clickBtn_gold" when requested.</summary>
    public static string rewardAdPage_Analytics_value(bool show, string adScene) =>
        RewardAdValues.Get((show, adScene), static k => (k.Show ? "showPage" : "clickBtn") + "_" + k.AdScene);

    /// <summary>"Garage_user": the page id's name, then "game" when the game opened it and "user" when the player did.</summary>
    public static string gamePage_Analytics_value(UIPageId pageId, bool isPopping) =>
        PageValues.Get((pageId, isPopping), static k => k.PageId.ToString() + "_" + (k.IsPopping ? "game" : "user"));

    public static string trialCar_Analytics_value(int id, string name) => "levelEnd_" + N(id) + "_" + name;

    public static string unlockPark_Analytics_value(int levelIndex, int parkSpaceId) =>
        "level_" + N(levelIndex) + "_park_" + N(parkSpaceId);
}
