/*
 * Contract through which AnalyticsManager passes game events to the handler its Init bound,
 * without knowing whether that is the device or the desktop one. Init must come first: the device
 * handler creates its host class there and drops events that arrive earlier.
 */
namespace Zentrel;

/// <summary>The analytics services behind <see cref="AnalyticsManager"/>; fire-and-forget, main thread.</summary>
public interface IAnalyticsHandler
{
    void Init(AppConfigs? appConfigs);
    void Register(string accountId);
    void Login(string accountId);
    void OnUserLv(int lv);
    void OnUnlockLevel(string levelId, string scene);
    void OnLevelStart(string levelId, string scene);
    void OnLevelGiveUp(string levelId, string scene);
    void OnLevelFailed(string levelId, string scene);

    /// <summary>A level passed after <paramref name="levelUseTime"/> seconds of play.</summary>
    void OnLevelFinish(string levelId, string scene, float levelUseTime);
    void OnAdShow(string adPlatform, string adId, bool playSuccess);
    void OnAdClick(string adPlatform, string adId);
    void CustomEvent(string eventId);
    void CustomEventWithParams(string eventId, IDictionary<string, string>? param);
    void TrackingSetEvent(string eventId);
    void UMengSetEvent(string eventId);
    /// <summary>
    /// The device handler forwards only the rewarded-ad page key, so a value "showPage_x" reaches
    /// the host as OnRVButtonShow with "x".
    /// </summary>
    void UMengSetEvent(string eventId, string key, string value);
    void AdjustSetEvent(string eventId);
}
