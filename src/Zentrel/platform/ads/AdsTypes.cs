namespace Zentrel;

/// <summary>Run once, on the main thread, when a rewarded video's reward has been earned.</summary>
public delegate void AdVideoCallback();

/// <summary>Where a banner sits.</summary>
public enum BannerPos
{
    Bottom = 0,
    Top = 1,
}

/// <summary>The ad operations behind <see cref="AdsManager"/>: the device handler forwards to the host, the desktop one shows mock ads. Main thread.</summary>
public interface IAdsHandler
{
    /// <summary>Scene id of the rewarded video in progress, or empty.</summary>
    string RewardVideoId { get; set; }

    void Init(AppConfigs? appConfigs);
    void ShowBanner(string sceneId, BannerPos bannerPos);
    void HideBanner();
    bool IsInterstitialReady();
    void ShowInterstitial(string sceneId);
    bool IsFullScreenVideoReady();
    void ShowFullScreenVideo(string sceneId);
    bool CanDisplayRewardVideo();
    bool IsRewardVideoReady();
    void ShowRewardVideo(string id, AdVideoCallback? callback);
    bool IsNativeAdReady();
    void ShowNativeAd(string id, int x, int y, int width, int height);
    void HideNativeAd();
}
