using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The senders' entry to analytics. Without a handler every event is dropped; the four service calls also drop an
/// empty event id. State belongs to the running engine. Main thread.
/// </summary>
public static class AnalyticsManager
{
    sealed class State
    {
        public IAnalyticsHandler? Handler;
        public Action<string>? AdShowSucc;
        public bool Muted;
    }

    static readonly EngineLocal<State> state = new();

    /// <summary>The bound handler, or null before <see cref="Init"/>.</summary>
    public static IAnalyticsHandler? analyticsHandler => state.Value?.Handler;

    /// <summary>Raised by <see cref="OnAdShowSucc"/> with the ad type ("Banner", "Interstitial", "RewardedVideo", "Splash").</summary>
    public static event Action<string>? onAdShowSucc
    {
        add
        {
            if (state.Value is { } s) s.AdShowSucc += value;
        }
        remove
        {
            if (state.Value is { } s) s.AdShowSucc -= value;
        }
    }

    /// <summary>Removes every listener of <see cref="onAdShowSucc"/>.</summary>
    public static void ClearAdShowSuccListeners()
    {
        if (state.Value is { } s) s.AdShowSucc = null;
    }

    /// <summary>Binds the analytics handler of <see cref="AppManager.Target"/> and initialises it (called by <see cref="AppManager.Init"/>).</summary>
    public static void Init(AppConfigs? appConfigs)
    {
        var s = state.Value ?? throw new InvalidOperationException("No engine is running on this thread");
        if (s.Muted) return;
        s.Handler = AppManager.Target == PlatformTarget.Device ? AnalyticsGooglePlayHandler.Instance : AnalyticsDummyHandler.Instance;
        s.Handler?.Init(appConfigs);
    }

    /// <summary>
    /// <paramref name="engine"/> sends nothing from now on: it plays levels only to check them (the level tool's
    /// solve, the editor's proof), and those plays are no player's.
    /// </summary>
    public static void Mute(GameEngine engine)
    {
        var s = state.Of(engine);
        s.Muted = true;
        s.Handler = null;
    }

    /// <summary>Binds <paramref name="handler"/> directly (tests record what the senders send).</summary>
    internal static void Bind(IAnalyticsHandler? handler)
    {
        var s = state.Value ?? throw new InvalidOperationException("No engine is running on this thread");
        s.Handler = handler;
    }

    public static void Register(string accountId) => analyticsHandler?.Register(accountId);
    public static void Login(string accountId) => analyticsHandler?.Login(accountId);
    public static void OnUserLv(int lv) => analyticsHandler?.OnUserLv(lv);
    public static void OnUnlockLevel(string levelId, string scene) => analyticsHandler?.OnUnlockLevel(levelId, scene);
    public static void OnLevelStart(string levelId, string scene) => analyticsHandler?.OnLevelStart(levelId, scene);
    public static void OnLevelGiveUp(string levelId, string scene) => analyticsHandler?.OnLevelGiveUp(levelId, scene);
    public static void OnLevelFailed(string levelId, string scene) => analyticsHandler?.OnLevelFailed(levelId, scene);
    public static void OnLevelFinish(string levelId, string scene, float levelUseTime) => analyticsHandler?.OnLevelFinish(levelId, scene, levelUseTime);
    public static void OnAdShow(string adPlatform, string adId, bool playSuccess) => analyticsHandler?.OnAdShow(adPlatform, adId, playSuccess);
    public static void OnAdClick(string adPlatform, string adId) => analyticsHandler?.OnAdClick(adPlatform, adId);
    public static void CustomEvent(string eventId) => analyticsHandler?.CustomEvent(eventId);
    public static void CustomEventWithParams(string eventId, IDictionary<string, string>? param) => analyticsHandler?.CustomEventWithParams(eventId, param);

    public static void TrackingSetEvent(string? eventId)
    {
        if (!string.IsNullOrEmpty(eventId)) analyticsHandler?.TrackingSetEvent(eventId);
    }

    public static void UMengSetEvent(string? eventId)
    {
        if (!string.IsNullOrEmpty(eventId)) analyticsHandler?.UMengSetEvent(eventId);
    }

    public static void UMengSetEvent(string? eventId, string key, string value)
    {
        if (!string.IsNullOrEmpty(eventId)) analyticsHandler?.UMengSetEvent(eventId, key, value);
    }

    public static void AdjustSetEvent(string? eventId)
    {
        if (!string.IsNullOrEmpty(eventId)) analyticsHandler?.AdjustSetEvent(eventId);
    }

    /// <summary>Reports that an ad of <paramref name="adType"/> was shown; <see cref="AnalyticsCenter"/> turns it into events.</summary>
    public static void OnAdShowSucc(string adType) => state.Value?.AdShowSucc?.Invoke(adType);
}
