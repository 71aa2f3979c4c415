using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The desktop analytics handler: logs the events it gets. Main thread.</summary>
public sealed class AnalyticsDummyHandler : Component, IAnalyticsHandler
{
    /// <summary>The handler on its scene object "AnalyticsDummyHandler", made on first use and kept across scene changes.</summary>
    public static AnalyticsDummyHandler? Instance => HandlerObject<AnalyticsDummyHandler>.Instance;

    public void Init(AppConfigs? appConfigs)
    {
        // The app key is a secret: the log shows it masked.
        Log.Info("TracingAppKey: " + Secrets.Mask(appConfigs?.TracingAppKey));
        Log.Info("TracingChannelId: " + appConfigs?.TracingChannelId);
        Log.Info("Init");
    }

    public void Register(string accountId) => Log.Info("Register " + accountId);
    public void Login(string accountId) => Log.Info("Login " + accountId);
    public void OnUserLv(int lv) => Log.Info("OnUserLv " + lv.ToString(CultureInfo.InvariantCulture));
    public void OnUnlockLevel(string levelId, string scene) => Log.Info("OnUnlockLevel " + levelId);
    public void OnLevelGiveUp(string levelId, string scene) => Log.Info("OnLevelGiveUp " + levelId);
    public void OnLevelFailed(string levelId, string scene) => Log.Info("OnLevelFailed " + levelId);
    public void CustomEvent(string eventId) => Log.Info("CustomEvent " + eventId);
    public void OnLevelStart(string levelId, string scene) =>
        Log.Info(StartLines.Get((levelId, scene), static s => "OnLevelStart " + s.LevelId + " " + s.Scene));

    public void OnLevelFinish(string levelId, string scene, float levelUseTime)
    {
        Log.Info("OnLevelFinish " + levelId);
        AnalyticsGooglePlayHandler.SendLevelMilestone(levelId);
    }

    // Sent at every level start, crash and end: each line is made once.
    static readonly TextCache<(string EventId, string Key, string Value)> EventLines = new();
    static readonly TextCache<(string LevelId, string Scene)> StartLines = new();

    public void UMengSetEvent(string eventId, string key, string value) =>
        Log.Info(EventLines.Get((eventId, key, value), static e => "UMengSetEvent eventId: " + e.EventId + "    Key: " + e.Key + "    Value: " + e.Value));

    public void OnAdShow(string adPlatform, string adId, bool playSuccess) { }
    public void OnAdClick(string adPlatform, string adId) { }
    public void CustomEventWithParams(string eventId, IDictionary<string, string>? param) { }
    public void TrackingSetEvent(string eventId) { }
    public void UMengSetEvent(string eventId) { }
    public void AdjustSetEvent(string eventId) { }
}
