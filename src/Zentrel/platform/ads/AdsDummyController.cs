using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Anchors, pivot, anchored position and size of an interface rectangle, in canvas units (y up).</summary>
public readonly record struct RectLayout(Vector2 Pivot, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 AnchoredPosition, Vector2 Size);

/// <summary>
/// The desktop mock ads on the "AdsDummyCanvas": a banner at the top or bottom, an interstitial, a rewarded video
/// (closed without reward, or closed with the reward) and a native ad in a screen rectangle. While a full-screen mock
/// shows, the game's sound is muted. Main thread.
/// </summary>
public sealed class AdsDummyController : Component
{
    public GameObject? bannerObject;
    public GameObject? interstitialObject;
    public GameObject? rewardedVideoObject;
    public GameObject? nativeContainer;
    public GameObject? nativeObject;

    /// <summary>Layout of the banner rectangle (remembered on creation, changed by <see cref="ShowBanner"/>).</summary>
    public RectLayout bannerRectTransform;

    /// <summary>Layout of the native-ad rectangle (changed by <see cref="ShowNativeAd"/>).</summary>
    public RectLayout nativeRectTransform;

    /// <summary>Canvas units to screen pixels; the native ad's screen rectangle is divided by it.</summary>
    public float CanvasScaleFactor { get; set; } = 1f;

    /// <summary>Called after a layout changed, so the visuals can follow.</summary>
    public event Action? LayoutChanged;

    public bool BannerVisible => bannerObject?.ActiveSelf ?? false;
    public bool InterstitialVisible => interstitialObject?.ActiveSelf ?? false;
    public bool RewardedVideoVisible => rewardedVideoObject?.ActiveSelf ?? false;
    public bool NativeVisible => nativeContainer?.ActiveSelf ?? false;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        bannerObject?.SetActive(false);
        interstitialObject?.SetActive(false);
        rewardedVideoObject?.SetActive(false);
        nativeContainer?.SetActive(false);
    }

    /// <summary>Places the banner at <paramref name="pos"/>, then shows it.</summary>
    public void ShowBanner(BannerPos pos)
    {
        if (BannerLayoutFor(pos, bannerRectTransform) is { } layout)
        {
            bannerRectTransform = layout;
            LayoutChanged?.Invoke();
        }
        bannerObject?.SetActive(true);
    }

    public void HideBanner() => bannerObject?.SetActive(false);

    public void ShowInterstitial() => ShowFullScreen(interstitialObject);

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial() => CloseFullScreen(interstitialObject);

    public void ShowRewardedVideo() => ShowFullScreen(rewardedVideoObject);

    /// <summary>The rewarded video's close button: closed early, no reward.</summary>
    public void CloseRewardedVideo() => CloseFullScreen(rewardedVideoObject);

    /// <summary>The rewarded video's reward button: closes it, then the desktop ads handler pays out.</summary>
    public void GetVideoReward()
    {
        CloseRewardedVideo();
        AdsDummyHandler.Instance?.OnRewardVideoWatched();
    }

    /// <summary>Shows the native ad in the screen rectangle (pixels) at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void ShowNativeAd(int x, int y, int width, int height)
    {
        nativeRectTransform = NativeLayoutFor(x, y, width, height, CanvasScaleFactor, nativeRectTransform);
        LayoutChanged?.Invoke();
        nativeContainer?.SetActive(true);
    }

    /// <summary>The native ad's close button (and <see cref="AdsManager.HideNativeAd"/>).</summary>
    public void HideNativeAd() => nativeContainer?.SetActive(false);

    static void ShowFullScreen(GameObject? ad)
    {
        GameEngine.Current.Audio.MasterVolume = 0f;
        ad?.SetActive(true);
    }

    static void CloseFullScreen(GameObject? ad)
    {
        ad?.SetActive(false);
        GameEngine.Current.Audio.MasterVolume = 1f;
    }

    /// <summary>The banner's layout at <paramref name="pos"/>: pivot and anchors on the top or bottom edge, at the anchors; null for another value.</summary>
    public static RectLayout? BannerLayoutFor(BannerPos pos, RectLayout current)
    {
        float y;
        switch (pos)
        {
            case BannerPos.Top: y = 1f; break;
            case BannerPos.Bottom: y = 0f; break;
            default: return null;
        }
        return current with
        {
            Pivot = new Vector2(0.5f, y),
            AnchorMin = new Vector2(0f, y),
            AnchorMax = new Vector2(1f, y),
            AnchoredPosition = Vector2.Zero,
        };
    }

    /// <summary>The native ad's layout for a screen rectangle: divided by the scale factor and cut toward zero; y goes down from the anchor.</summary>
    public static RectLayout NativeLayoutFor(int x, int y, int width, int height, float scale, RectLayout current) =>
        current with
        {
            AnchoredPosition = new Vector2(MathF.Truncate(x / scale), MathF.Truncate(-y / scale)),
            Size = new Vector2(MathF.Truncate(width / scale), MathF.Truncate(height / scale)),
        };
}
