using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>Anchors, pivot, anchored position and size (size delta) of an interface rectangle, in canvas units (y up).</summary>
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
    public Button? closeInterstitial;
    public Button? closeRewardedVideo;
    public Button? closeNativeAd;
    public Button? getVideoReward;

    /// <summary>Layout rectangle of the banner (found on creation).</summary>
    public RectTransform? bannerRectTransform;

    /// <summary>Layout rectangle of the native ad (found on creation).</summary>
    public RectTransform? nativeRectTransform;

    /// <summary>The mock ads' own canvas (found on creation).</summary>
    public Canvas? canvas;

    float? scaleOverride;

    /// <summary>Canvas units to screen pixels (the canvas's scale factor unless set); the native ad's screen rectangle is divided by it.</summary>
    public float CanvasScaleFactor
    {
        get => scaleOverride ?? canvas?.ScaleFactor ?? 1f;
        set => scaleOverride = value;
    }

    public bool BannerVisible => bannerObject?.ActiveSelf ?? false;
    public bool InterstitialVisible => interstitialObject?.ActiveSelf ?? false;
    public bool RewardedVideoVisible => rewardedVideoObject?.ActiveSelf ?? false;
    public bool NativeVisible => nativeContainer?.ActiveSelf ?? false;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        canvas = GetComponent<Canvas>();
        bannerObject?.SetActive(false);
        interstitialObject?.SetActive(false);
        rewardedVideoObject?.SetActive(false);
        nativeContainer?.SetActive(false);
        bannerRectTransform = bannerObject?.GetComponent<RectTransform>();
        nativeRectTransform = nativeObject?.GetComponent<RectTransform>();
        closeInterstitial?.OnClick.AddListener(CloseInterstitial);
        closeRewardedVideo?.OnClick.AddListener(CloseRewardedVideo);
        closeNativeAd?.OnClick.AddListener(HideNativeAd);
        getVideoReward?.OnClick.AddListener(GetVideoReward);
    }

    /// <summary>Places the banner at <paramref name="pos"/>, then shows it.</summary>
    public void ShowBanner(BannerPos pos)
    {
        if (bannerRectTransform != null && BannerLayoutFor(pos, Read(bannerRectTransform)) is { } layout) Apply(bannerRectTransform, layout);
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
        if (nativeRectTransform != null) Apply(nativeRectTransform, NativeLayoutFor(x, y, width, height, CanvasScaleFactor, Read(nativeRectTransform)));
        nativeContainer?.SetActive(true);
    }

    /// <summary>The native ad's close button (and <see cref="AdsManager.HideNativeAd"/>).</summary>
    public void HideNativeAd() => nativeContainer?.SetActive(false);

    static void ShowFullScreen(GameObject? ad)
    {
        GameEngine.Current.Audio.MasterVolume = 0f;
        ad?.SetActive(true);
        PopIn(ad?.Transform.Find("Panel"));
    }

    /// <summary>The pages' own entrance: a short overshooting grow, on real time (pages may have frozen the game).</summary>
    internal static void PopIn(Transform? panel)
    {
        if (panel == null) return;
        panel.LocalScale = new Vector3(0.86f, 0.86f, 1f);
        panel.TweenScale(1f, 0.22f).SetEase(Ease.OutBack).SetUnscaledTime();
    }

    static void CloseFullScreen(GameObject? ad)
    {
        ad?.SetActive(false);
        GameEngine.Current.Audio.MasterVolume = 1f;
    }

    static RectLayout Read(RectTransform r) => new(r.Pivot, r.AnchorMin, r.AnchorMax, r.AnchoredPosition, r.SizeDelta);

    static void Apply(RectTransform r, RectLayout l)
    {
        r.Pivot = l.Pivot;
        r.AnchorMin = l.AnchorMin;
        r.AnchorMax = l.AnchorMax;
        r.AnchoredPosition = l.AnchoredPosition;
        r.SizeDelta = l.Size;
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
