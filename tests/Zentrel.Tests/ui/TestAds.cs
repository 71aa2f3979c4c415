using Zentrel;

namespace Zentrel.Tests.UI;

/// <summary>
/// An ad network that answers as told: readiness is a flag, every request is recorded, and the test decides whether
/// the pending video is watched to the end (<see cref="Complete"/>) or left (<see cref="Abandon"/>).
/// </summary>
public sealed class TestAds : IAdsHandler
{
    AdVideoCallback? pending;

    /// <summary>What the readiness queries answer.</summary>
    public bool Ready = true;

    /// <summary>What <see cref="CanDisplayRewardVideo"/> answers.</summary>
    public bool CanDisplay = true;

    /// <summary>Scene ids of every rewarded video asked for, in order.</summary>
    public readonly List<string> Requests = new();

    public bool HasPending => pending != null;

    /// <summary>Binds a new test network to the running engine's ads facade.</summary>
    public static TestAds Bind(bool ready = true)
    {
        var ads = new TestAds { Ready = ready, CanDisplay = ready };
        AdsManager.BindHandler(ads);
        return ads;
    }

    /// <summary>The pending video was watched to the end: its callback runs once, as the real host's message does.</summary>
    public void Complete()
    {
        var p = pending;
        pending = null;
        RewardVideoId = "";
        p?.Invoke();
    }

    /// <summary>The player left the pending video: no reward message ever comes.</summary>
    public void Abandon() => pending = null;

    public string RewardVideoId { get; set; } = "";
    public void Init(AppConfigs? appConfigs) { }
    public void ShowBanner(string sceneId, BannerPos bannerPos) { }
    public void HideBanner() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial(string sceneId) { }
    public bool IsFullScreenVideoReady() => false;
    public void ShowFullScreenVideo(string sceneId) { }
    public bool CanDisplayRewardVideo() => CanDisplay;
    public bool IsRewardVideoReady() => Ready;

    public void ShowRewardVideo(string id, AdVideoCallback? callback)
    {
        Requests.Add(id);
        RewardVideoId = id;
        pending = callback;
    }

    public bool IsNativeAdReady() => false;
    public void ShowNativeAd(string id, int x, int y, int width, int height) { }
    public void HideNativeAd() { }
}
