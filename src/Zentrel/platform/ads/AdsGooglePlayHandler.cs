using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The device ads handler: forwards to the host activity and receives its "OnRewardVideoWatched" message on the
/// scene object "AdsGooglePlayHandler". Main thread.
/// </summary>
public sealed class AdsGooglePlayHandler : Component, IAdsHandler
{
    /// <summary>The handler on its scene object "AdsGooglePlayHandler", made on first use and kept across scene changes.</summary>
    public static AdsGooglePlayHandler? Instance => HandlerObject<AdsGooglePlayHandler>.Instance;

    AdVideoCallback? adVideoCallback;

    /// <summary>Handle to the host class, made by <see cref="Init"/>.</summary>
    public HostClass? mainActivity { get; private set; }

    public string RewardVideoId { get; set; } = string.Empty;

    /// <summary>True while a rewarded video's callback waits for its reward.</summary>
    public bool HasPendingCallback => adVideoCallback != null;

    public void Init(AppConfigs? appConfigs)
    {
        Log.Info("AdsGooglePlayHandler Init");
        mainActivity = new HostClass(HostNames.MainActivity);
    }

    public bool IsRewardVideoReady()
    {
        bool ready = mainActivity?.CallStatic<bool>("IsRewardVideoReady") ?? false;
        Log.Info("AdsGooglePlayHandler IsRewardVideoReady " + (ready ? "True" : "False"));
        return ready;
    }

    public bool CanDisplayRewardVideo() => true;

    public void ShowRewardVideo(string id, AdVideoCallback? callback)
    {
        Log.Info("AdsGooglePlayHandler ShowRewardVideo " + id);
        adVideoCallback = callback;
        RewardVideoId = id;
        mainActivity?.CallStatic("ShowRewardVideo", id);
    }

    /// <summary>The host's message: the last rewarded video was watched to its reward.</summary>
    public void OnRewardVideoWatched() => RewardVideoLedger.Earned(this, ref adVideoCallback);

    public bool IsFullScreenVideoReady() => true;

    public void ShowFullScreenVideo(string sceneId)
    {
        Log.Info("AdsGooglePlayHandler ShowFullScreenVideo " + sceneId);
        mainActivity?.CallStatic("ShowFullScreenVideo", sceneId);
    }

    public bool IsInterstitialReady()
    {
        Log.Info("AdsGooglePlayHandler IsInterstitialReady");
        return mainActivity?.CallStatic<bool>("IsInterstitialReady") ?? false;
    }

    public void ShowInterstitial(string sceneId)
    {
        Log.Info("AdsGooglePlayHandler ShowInterstitial " + sceneId);
        mainActivity?.CallStatic("ShowInterstitial", sceneId);
    }

    public void ShowBanner(string sceneId, BannerPos bannerPos)
    {
        Log.Info("AdsGooglePlayHandler ShowBanner" + sceneId + " " + bannerPos);
        mainActivity?.CallStatic("ShowBanner", sceneId, bannerPos.ToString());
    }

    public void HideBanner()
    {
        Log.Info("AdsGooglePlayHandler HideBanner");
        mainActivity?.CallStatic("HideBanner");
    }

    public bool IsNativeAdReady()
    {
        Log.Info("AdsGooglePlayHandler IsNativeAdReady");
        return mainActivity?.CallStatic<bool>("IsNativeAdReady") ?? false;
    }

    public void ShowNativeAd(string id, int x, int y, int width, int height)
    {
        Log.Info("AdsGooglePlayHandler ShowNativeAd");
        mainActivity?.CallStatic("ShowNativeAd", id, x, y, width, height);
    }

    public void HideNativeAd()
    {
        Log.Info("AdsGooglePlayHandler HideNativeAd");
        mainActivity?.CallStatic("HideNativeAd");
    }
}
