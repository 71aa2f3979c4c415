using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The device analytics handler: level start, finish and failure, custom events (with parameters as a host-side map)
/// and the rewarded-video button events reach the host activity; everything else stops here. Main thread.
/// </summary>
public sealed class AnalyticsGooglePlayHandler : Component, IAnalyticsHandler
{
    /// <summary>The handler on its scene object "AnalyticsGooglePlayHandler", made on first use and kept across scene changes.</summary>
    public static AnalyticsGooglePlayHandler? Instance => HandlerObject<AnalyticsGooglePlayHandler>.Instance;

    /// <summary>Level ids whose pass also sends the custom event "level_" followed by the id.</summary>
    public static readonly string[] LevelMilestones = { "10", "50", "100", "150", "200" };

    /// <summary>Handle to the host class, made by <see cref="Init"/>.</summary>
    public HostClass? mainActivity { get; private set; }

    public void Init(AppConfigs? appConfigs)
    {
        Log.Info("AnalyticsGooglePlayHandler Init");
        mainActivity = new HostClass(HostNames.MainActivity);
    }

    public void OnLevelStart(string levelId, string scene) => mainActivity?.CallStatic("OnLevelStart", levelId, scene);

    public void OnLevelFailed(string levelId, string scene) => mainActivity?.CallStatic("OnLevelFailed", levelId, scene);

    public void OnLevelFinish(string levelId, string scene, float levelUseTime)
    {
        mainActivity?.CallStatic("OnLevelFinish", levelId, scene);
        SendLevelMilestone(levelId);
    }

    public void CustomEvent(string eventId) => mainActivity?.CallStatic("CustomEvent", eventId);

    public void CustomEventWithParams(string eventId, IDictionary<string, string>? param) =>
        mainActivity?.CallStatic("CustomEventWithParams", eventId, Utility.ToAndroidMap(param));

    public void UMengSetEvent(string eventId, string key, string value)
    {
        if (key != AnalyticsDefine.rewardAdPage_Analytics_key || value == null) return;
        if (value.Contains("showPage", StringComparison.Ordinal))
            mainActivity?.CallStatic("OnRVButtonShow", value.Replace("showPage_", "", StringComparison.Ordinal));
        else if (value.Contains("clickBtn", StringComparison.Ordinal))
            mainActivity?.CallStatic("OnRVButtonClick", value.Replace("clickBtn_", "", StringComparison.Ordinal));
    }

    public void Register(string accountId) { }
    public void Login(string accountId) { }
    public void OnUserLv(int lv) { }
    public void OnUnlockLevel(string levelId, string scene) { }
    public void OnLevelGiveUp(string levelId, string scene) { }
    public void OnAdShow(string adPlatform, string adId, bool playSuccess) { }
    public void OnAdClick(string adPlatform, string adId) { }
    public void TrackingSetEvent(string eventId) { }
    public void UMengSetEvent(string eventId) { }
    public void AdjustSetEvent(string eventId) { }

    /// <summary>The "level_" custom event of a milestone level, shared with the desktop handler.</summary>
    internal static void SendLevelMilestone(string levelId)
    {
        if (Array.IndexOf(LevelMilestones, levelId) >= 0) AnalyticsManager.CustomEvent("level_" + levelId);
    }
}
