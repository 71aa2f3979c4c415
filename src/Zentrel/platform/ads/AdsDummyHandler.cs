using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The desktop ads handler: coin-toss readiness, log lines and on-screen mock ads (the "AdsDummyCanvas" template), so
/// the reward flows run without a host. Main thread.
/// </summary>
public sealed class AdsDummyHandler : Component, IAdsHandler
{
    /// <summary>The handler on its scene object "AdsDummyHandler", made on first use and kept across scene changes.</summary>
    public static AdsDummyHandler? Instance => HandlerObject<AdsDummyHandler>.Instance;

    AdVideoCallback? adVideoCallback;
    GameObject? nativeAdMaskCanvas;

    /// <summary>The mock-ad controller made by <see cref="Init"/>, or null before (or when the template is missing).</summary>
    public AdsDummyController? adsDummyController { get; private set; }

    public string RewardVideoId { get; set; } = string.Empty;

    /// <summary>True while a rewarded video's callback waits for its reward.</summary>
    public bool HasPendingCallback => adVideoCallback != null;

    public void Init(AppConfigs? appConfigs)
    {
        // A second platform start reuses the mock ads instead of stacking another canvas.
        if (adsDummyController != null && !adsDummyController.IsDestroyed) return;
        MockAdTemplates.EnsureRegistered();
        adsDummyController = GameEngine.Current.Templates.Instantiate(MockAdTemplates.AdsDummyCanvas)?.GetComponent<AdsDummyController>();
    }

    public bool IsRewardVideoReady() => Toss("IsRewardVideoReady");

    public bool IsInterstitialReady() => Toss("IsInterstitialReady");

    public bool IsNativeAdReady() => Toss("IsNativeAdReady");

    public bool IsFullScreenVideoReady()
    {
        Toss("IsFullScreenVideoReady");
        return true;
    }

    public bool CanDisplayRewardVideo() => true;

    public void ShowRewardVideo(string id, AdVideoCallback? callback)
    {
        Log.Info("ShowRewardVideo " + id);
        adVideoCallback = callback;
        RewardVideoId = id;
        adsDummyController?.ShowRewardedVideo();
    }

    /// <summary>The mock video's reward button: the reward is earned.</summary>
    public void OnRewardVideoWatched() => RewardVideoLedger.Earned(this, ref adVideoCallback);

    public void ShowInterstitial(string sceneId)
    {
        Log.Info("ShowInterstitial " + sceneId);
        adsDummyController?.ShowInterstitial();
    }

    public void ShowFullScreenVideo(string sceneId) => adsDummyController?.ShowInterstitial();

    public void ShowBanner(string sceneId, BannerPos bannerPos)
    {
        Log.Info("ShowBanner " + sceneId + " " + bannerPos);
        adsDummyController?.ShowBanner(bannerPos);
    }

    public void HideBanner()
    {
        Log.Info("HideBanner");
        adsDummyController?.HideBanner();
    }

    public void ShowNativeAd(string id, int x, int y, int width, int height)
    {
        Log.Info("ShowNativeAd " + id);
        adsDummyController?.ShowNativeAd(x, y, width, height);
    }

    public void HideNativeAd()
    {
        Log.Info("HideNativeAd");
        adsDummyController?.HideNativeAd();
    }

    /// <summary>Shows the full-screen mask behind an image ad (made from "NativeAdMaskCanvas" on first use).</summary>
    public void OnImageAdOpen()
    {
        if (nativeAdMaskCanvas == null || nativeAdMaskCanvas.IsDestroyed)
        {
            MockAdTemplates.EnsureRegistered();
            nativeAdMaskCanvas = GameEngine.Current.Templates.Instantiate(MockAdTemplates.NativeAdMaskCanvas);
            nativeAdMaskCanvas?.DontDestroyOnLoad();
        }
        nativeAdMaskCanvas?.SetActive(true);
    }

    /// <summary>Hides the image-ad mask.</summary>
    public void OnImageAdClose() => nativeAdMaskCanvas?.SetActive(false);

    // A fair coin on every call: mock ads are ready half the time, so both branches of the pages get exercised.
    static bool Toss(string operation)
    {
        bool ready = GameEngine.Current.Random.Range(0, 2) == 1;
        Log.Info(operation + " " + (ready ? "True" : "False"));
        return ready;
    }
}
