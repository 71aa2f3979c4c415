using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Turns game moments into the events named by the three <see cref="AnalyticsEventKey"/> assets (UMeng, tracking,
/// Adjust) and keeps the daily count of rewarded-video requests ("RewardAdShowTimes", reset when the game scene
/// loads on a new day of the month). Placed in the game scene; the key assets are loaded from content/analytics/
/// unless set before it wakes. Main thread.
/// </summary>
public sealed class AnalyticsCenter : Component
{
    /// <summary>The places that count rewarded-video requests.</summary>
    public enum AdScene
    {
        ExtraCoin = 0,
        Box = 1,
        Tip = 2,
        GetCoin = 3,
        Lottery = 4,
    }

    public const string UMengKeysAsset = "analytics/UMengKeys";
    public const string TrackingKeysAsset = "analytics/TrackingIOKeys";
    public const string AdjustKeysAsset = "analytics/AdjustKeys";

    /// <summary>Preference key: the day of the month (1–31) on which the daily count was last reset.</summary>
    public const string TodayKey = "Today";

    /// <summary>Preference key: rewarded-video requests counted today.</summary>
    public const string RewardAdShowTimesKey = "RewardAdShowTimes";

    /// <summary>Highest 0-based level index at which the extra-coin wheel's request still sends its own event.</summary>
    public const int ExtraCoinEventLastLevelIndex = 7;

    sealed class Keys
    {
        public AnalyticsEventKey? Umeng, Tracking, Adjust;
        public Func<int>? LevelIndex;
    }

    static readonly EngineLocal<Keys> keys = new();

    public AnalyticsEventKey? umengKeyObject;
    public AnalyticsEventKey? trackingioKeyObject;
    public AnalyticsEventKey? adjustKeyObject;

    public static AnalyticsEventKey? umengKeys => keys.Value?.Umeng;
    public static AnalyticsEventKey? trackingioKeys => keys.Value?.Tracking;
    public static AnalyticsEventKey? adjustKeys => keys.Value?.Adjust;

    /// <summary>
    /// Where the current 0-based level index comes from (the level flow sets it); 0 until set.
    /// </summary>
    public static Func<int>? LevelIndexSource
    {
        get => keys.Value?.LevelIndex;
        set
        {
            if (keys.Value is { } k) k.LevelIndex = value;
        }
    }

    static readonly Action<string> AdShowSuccListener = OnAdShowSucc;

    protected override void Awake()
    {
        umengKeyObject ??= Load(UMengKeysAsset);
        trackingioKeyObject ??= Load(TrackingKeysAsset);
        adjustKeyObject ??= Load(AdjustKeysAsset);
        var k = keys.Value!;
        k.Umeng = umengKeyObject;
        k.Tracking = trackingioKeyObject;
        k.Adjust = adjustKeyObject;

        ResetDailyCountIfNewDay(GameEngine.Current.Clock.Now);
        AnalyticsManager.onAdShowSucc += AdShowSuccListener;
    }

    protected override void OnDestroy() => AnalyticsManager.ClearAdShowSuccListeners();

    /// <summary>Starts the daily count again when <paramref name="now"/> falls on another day of the month than the last reset.</summary>
    public static void ResetDailyCountIfNewDay(DateTime now)
    {
        int today = now.Day;
        if (!PlayerPrefs.HasKey(TodayKey))
        {
            // An absent day counts as today; it is stored now, or a first run's count would never roll over.
            PlayerPrefs.SetInt(TodayKey, today);
            return;
        }
        if (PlayerPrefs.GetInt(TodayKey, today) == today) return;
        PlayerPrefs.SetInt(TodayKey, today);
        PlayerPrefs.SetInt(RewardAdShowTimesKey, 0);
    }

    /// <summary>A page requests a rewarded video at <paramref name="adScene"/>: counts it and sends the day's and the place's events.</summary>
    public static void OnRewardVideoShowed(AdScene adScene)
    {
        int count = PlayerPrefs.GetInt(RewardAdShowTimesKey, 0) + 1;
        PlayerPrefs.SetInt(RewardAdShowTimesKey, count);
        if (count == 3) SendToAll(static k => k.ShowReward3Times);
        else if (count == 5) SendToAll(static k => k.ShowReward5Times);

        switch (adScene)
        {
            case AdScene.ExtraCoin:
                int level = LevelIndexSource?.Invoke() ?? 0;
                if (level <= ExtraCoinEventLastLevelIndex) SendToAll(static k => k.ShowRewardExtraCoinLevel5);
                break;
            case AdScene.Box: SendToAll(static k => k.ShowRewardBox); break;
            case AdScene.Tip: SendToAll(static k => k.ShowRewardTip); break;
            case AdScene.GetCoin: SendToAll(static k => k.ShowRewardGarageGetCoin); break;
        }
    }

    /// <summary>A level passed: <paramref name="level"/> is the 1-based level number, <paramref name="levelUseTime"/> its play time in seconds.</summary>
    public static void OnLevelFinish(int level, float levelUseTime)
    {
        OnLevelFinish(AnalyticsDefine.GetLevelEventId(level), levelUseTime);
        Func<AnalyticsEventKey, string>? milestone = level switch
        {
            1 => static k => k.LevelFinish1,
            2 => static k => k.LevelFinish2,
            3 => static k => k.LevelFinish3,
            4 => static k => k.LevelFinish4,
            5 => static k => k.LevelFinish5,
            6 => static k => k.LevelFinish6,
            7 => static k => k.LevelFinish7,
            12 => static k => k.LevelFinish12,
            30 => static k => k.LevelFinish30,
            50 => static k => k.LevelFinish50,
            100 => static k => k.LevelFinish100,
            _ => null,
        };
        if (milestone != null) SendToAll(milestone);
    }

    /// <summary>A level known by its event id passed (a level from a code: no milestone of the sequence).</summary>
    public static void OnLevelFinish(string levelId, float levelUseTime)
    {
        AnalyticsManager.OnLevelFinish(levelId, "", levelUseTime);
        SendToAll(static k => k.LevelFinish);
    }

    /// <summary>A page opened; only the garage sends an event.</summary>
    public static void OnEnterPage(UIPageId pageId)
    {
        if (pageId == UIPageId.Garage) SendToAll(static k => k.EnterGarage);
    }

    /// <summary>A page closed; only the garage sends an event.</summary>
    public static void OnClosePage(UIPageId pageId)
    {
        if (pageId == UIPageId.Garage) SendToAll(static k => k.CloseGarage);
    }

    /// <summary>An ad was shown: its attribution token goes to Adjust, then UMeng (the tracking service gets nothing).</summary>
    public static void OnAdShowSucc(string type)
    {
        Func<AnalyticsEventKey, string>? field = type switch
        {
            "Banner" => static k => k.Showbanner,
            "Interstitial" => static k => k.ShowIns,
            "RewardedVideo" => static k => k.ShowReward,
            "Splash" => static k => k.ShowSplash,
            _ => null,
        };
        if (field == null) return;
        if (adjustKeys != null) AnalyticsManager.AdjustSetEvent(field(adjustKeys));
        if (umengKeys != null) AnalyticsManager.UMengSetEvent(field(umengKeys));
    }


    // Tracking, then UMeng, then Adjust; a service without its key asset, or an empty name, gets nothing.
    static void SendToAll(Func<AnalyticsEventKey, string> field)
    {
        if (trackingioKeys != null) AnalyticsManager.TrackingSetEvent(field(trackingioKeys));
        if (umengKeys != null) AnalyticsManager.UMengSetEvent(field(umengKeys));
        if (adjustKeys != null) AnalyticsManager.AdjustSetEvent(field(adjustKeys));
    }

    static AnalyticsEventKey? Load(string name)
    {
        try
        {
            return Assets.Load<AnalyticsEventKey>(name);
        }
        catch (AssetException e)
        {
            Log.Error("Analytics event names not loaded: " + e.Message);
            return null;
        }
    }
}
