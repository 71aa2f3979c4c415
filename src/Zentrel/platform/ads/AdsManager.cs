namespace Zentrel;

/// <summary>
/// The pages' entry to ads: rewarded videos by ad scene id with a completion callback, and the banner, interstitial,
/// full-screen video and native-ad operations. Without a handler the queries answer false and the shows do nothing.
/// State belongs to the running engine. Main thread.
/// </summary>
public static class AdsManager
{
    sealed class State
    {
        public IAdsHandler? Handler;
        public bool HideAds;
    }

    static readonly EngineLocal<State> state = new();

    /// <summary>The bound handler, or null before <see cref="Init"/>.</summary>
    public static IAdsHandler? adsHandler => state.Value?.Handler;

    /// <summary>When true, banners, interstitials, full-screen videos and native ads are not shown (rewarded videos are). Set by the debug console.</summary>
    public static bool HideAds
    {
        get => state.Value?.HideAds ?? false;
        set
        {
            if (state.Value is { } s) s.HideAds = value;
        }
    }

    /// <summary>Binds the ads handler of <see cref="AppManager.Target"/> and initialises it (called by <see cref="AppManager.Init"/>).</summary>
    public static void Init(AppConfigs? appConfigs)
    {
        var s = state.Value ?? throw new InvalidOperationException("No engine is running on this thread");
        s.Handler = AppManager.Target == PlatformTarget.Device ? AdsGooglePlayHandler.Instance : AdsDummyHandler.Instance;
        s.Handler?.Init(appConfigs);
    }

    /// <summary>Binds <paramref name="handler"/> directly (tests stand in for the ad network).</summary>
    internal static void BindHandler(IAdsHandler? handler)
    {
        var s = state.Value ?? throw new InvalidOperationException("No engine is running on this thread");
        s.Handler = handler;
    }

    public static bool IsRewardVideoReady() => adsHandler?.IsRewardVideoReady() ?? false;

    public static bool CanDisplayRewardVideo() => adsHandler?.CanDisplayRewardVideo() ?? false;

    /// <summary>Asks for a rewarded video; nothing happens for an empty scene id or without a handler.</summary>
    public static void ShowRewardVideo(string? sceneId, AdVideoCallback? adVideoCallback)
    {
        if (string.IsNullOrEmpty(sceneId)) return;
        adsHandler?.ShowRewardVideo(sceneId, adVideoCallback);
    }

    public static bool IsFullScreenVideoReady() => adsHandler?.IsFullScreenVideoReady() ?? false;

    public static bool IsInterstitialReady() => adsHandler?.IsInterstitialReady() ?? false;

    public static void ShowBanner(string? sceneId, BannerPos bannerPos)
    {
        if (Blocked(sceneId)) return;
        adsHandler!.ShowBanner(sceneId!, bannerPos);
    }

    public static void ShowInterstitial(string? sceneId)
    {
        if (Blocked(sceneId)) return;
        adsHandler!.ShowInterstitial(sceneId!);
    }

    public static void ShowFullScreenVideo(string? sceneId)
    {
        if (Blocked(sceneId)) return;
        adsHandler!.ShowFullScreenVideo(sceneId!);
    }

    public static void ShowNativeAd(string? sceneId, int x, int y, int width, int height)
    {
        if (Blocked(sceneId)) return;
        adsHandler!.ShowNativeAd(sceneId!, x, y, width, height);
    }

    public static void HideBanner() => adsHandler?.HideBanner();

    public static void HideNativeAd() => adsHandler?.HideNativeAd();

    static bool Blocked(string? sceneId) => HideAds || string.IsNullOrEmpty(sceneId) || adsHandler == null;
}
