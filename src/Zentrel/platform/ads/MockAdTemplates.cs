/*
 * Builds the mock ads in code, as two canvases that the running engine's template registry knows
 * by name. EnsureRegistered hands the registry one build method per canvas. BuildCanvas calls one
 * helper per ad kind and stores the objects and buttons they return in an AdsDummyController on
 * the root, while BuildMask adds a single stretched image. The helpers attach no click handlers
 * and hide nothing, so showing, hiding and reacting to taps is left to whoever holds those
 * references.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Art = Zentrel.PageArt;
using Ui = Zentrel.UIArt.Palette;

namespace Zentrel;

/// <summary>
/// The object templates of the desktop mock ads, drawn with the game's interface art: "AdsDummyCanvas" (a banner,
/// an interstitial, a rewarded video with a close button and a reward button, a native ad) and
/// "NativeAdMaskCanvas" (the dim mask behind an image ad). Canvas units, reference 1080 × 1920, y up.
/// </summary>
public static class MockAdTemplates
{
    public const string AdsDummyCanvas = "AdsDummyCanvas";
    public const string NativeAdMaskCanvas = "NativeAdMaskCanvas";

    /// <summary>Above every page, below the emulated host's own screen.</summary>
    public const int SortOrder = 900;

    static readonly Color Backdrop = Ui.Ink.WithAlpha(0.86f);

    /// <summary>Registers both templates with the running engine unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        // Each name is checked on its own before registering, so repeated calls add nothing and a
        // template already registered under one name is kept while the other is still added.
        var templates = GameEngine.Current.Templates;
        if (!templates.Contains(AdsDummyCanvas)) templates.Register(AdsDummyCanvas, BuildCanvas);
        if (!templates.Contains(NativeAdMaskCanvas)) templates.Register(NativeAdMaskCanvas, BuildMask);
    }

    static void BuildCanvas(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // The controller's fields are filled only after AddComponent has returned, so code that
        // runs while it is being added can't rely on them.
        var c = root.AddComponent<AdsDummyController>();
        c.bannerObject = Banner(root.Transform);
        (c.interstitialObject, c.closeInterstitial) = Interstitial(root.Transform);
        (c.rewardedVideoObject, c.closeRewardedVideo, c.getVideoReward) = RewardedVideo(root.Transform);
        (c.nativeContainer, c.nativeObject, c.closeNativeAd) = Native(root.Transform);
    }

    static void BuildMask(GameObject root)
    {
        root.AddComponent<RectTransform>();
        // One below the ad canvas, 899 against 900, so the mask dims the page but stays behind the
        // ad.
        root.AddComponent<Canvas>().SortOrder = SortOrder - 1;
        UIFactory.CreateImage("Mask", root.Transform, null, Ui.Ink.WithAlpha(0.6f)).RectTransform.Stretch();
    }

    static GameObject Banner(Transform parent)
    {
        var banner = UIFactory.CreateImage("Banner", parent, Art.Get("panel_plain"), Ui.Cream, new Vector2(0, 170));
        var r = banner.RectTransform;
        // Anchored to the full width of the bottom edge, so the x size is an offset from the
        // parent's width: -24 leaves 12 units free on each side, or 1056 of the reference 1080.
        // This replaces the zero width given at creation.
        r.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        r.SizeDelta = new Vector2(-24, 170);
        AdBadge(banner.Transform, new Vector2(-440, 0));
        UIFactory.CreateImage("Icon", banner.Transform, Art.Get("garage"), Ui.Blue, new Vector2(110, 110), new Vector2(-300, 0));
        var text = UIFactory.CreateText("Text", banner.Transform, "Zentrel Garage · 新车上线！", 46, Ui.Ink, new Vector2(560, 70), new Vector2(60, 18));
        text.Alignment = TextAlignment.MiddleLeft;
        var sub = UIFactory.CreateText("Sub", banner.Transform, "Try the new cars today", 32, Ui.Ink.WithAlpha(0.7f), new Vector2(560, 50), new Vector2(60, -36));
        sub.Alignment = TextAlignment.MiddleLeft;
        UIFactory.CreateImage("Play", banner.Transform, Art.Get("play"), Ui.Orange, new Vector2(90, 90), new Vector2(440, 0));
        return banner.GameObject;
    }

    static (GameObject, Button) Interstitial(Transform parent)
    {
        var screen = FullScreen("Interstitial", parent);
        var panel = Panel(screen.Transform, new Vector2(860, 1180));
        AdBadge(panel.Transform, new Vector2(-330, 520));
        UIFactory.CreateImage("Art", panel.Transform, Art.Get("garage"), Ui.Blue, new Vector2(420, 420), new Vector2(0, 170));
        UIFactory.CreateText("Title", panel.Transform, "停车大师 · Park like a pro", 62, Ui.Ink, new Vector2(760, 90), new Vector2(0, -120));
        UIFactory.CreateText("Sub", panel.Transform, "Draw the path, every car parks at once", 36, Ui.Ink.WithAlpha(0.7f), new Vector2(760, 60), new Vector2(0, -200));
        UIFactory.CreateButton("Install", panel.Transform, Art.Get("button_orange"), Color.White, "安装 Install", 54, Color.White, new Vector2(520, 150), new Vector2(0, -400));
        // The panel reaches 430 by 590 from its centre and the 96-unit button 48 from its own, so
        // at (380, 540) it ends at 428 by 588, just inside the corner. Install is not returned, so
        // the controller gets no reference to it.
        return (screen, CloseButton(panel.Transform, new Vector2(380, 540)));
    }

    static (GameObject, Button, Button) RewardedVideo(Transform parent)
    {
        var screen = FullScreen("RewardedVideo", parent);
        var panel = Panel(screen.Transform, new Vector2(900, 1180));
        AdBadge(panel.Transform, new Vector2(-350, 520));
        var player = UIFactory.CreateImage("Player", panel.Transform, Art.Get("panel_plain"), Ui.Sky, new Vector2(780, 440), new Vector2(0, 220));
        UIFactory.CreateImage("Video", player.Transform, Art.Get("video"), Color.White, new Vector2(220, 220));
        UIFactory.CreateText("Title", panel.Transform, "激励视频 · Rewarded video", 58, Ui.Ink, new Vector2(800, 90), new Vector2(0, -70));
        UIFactory.CreateText("Sub", panel.Transform, "Watch to the end to get your reward", 36, Ui.Ink.WithAlpha(0.7f), new Vector2(800, 60), new Vector2(0, -150));
        var reward = UIFactory.CreateButton("GetReward", panel.Transform, Art.Get("button_green"), Color.White, "领取奖励 Get reward", 48, Color.White, new Vector2(660, 150), new Vector2(0, -310));
        // Moves the label clear of the coin: on the 660-wide button the coin spans 25 to 105 units
        // from the left edge, and the text starts at 110.
        reward.GetComponentInChildren<Text>(includeInactive: true)!.RectTransform.Stretch(110, 8, 24, 8);
        UIFactory.CreateImage("Coin", reward.Transform, Art.Get("coin"), Color.White, new Vector2(80, 80), new Vector2(-265, 4)).RaycastTarget = false;
        var close = UIFactory.CreateButton("Close", panel.Transform, Art.Get("button"), Color.White, "关闭 Close (no reward)", 36, Ui.Ink, new Vector2(460, 110), new Vector2(0, -470));
        // Close comes before reward, matching the assignment in BuildCanvas. Both are Buttons, so
        // swapping them would still compile and would exchange closing with earning.
        return (screen, close, reward);
    }

    static (GameObject, GameObject, Button) Native(Transform parent)
    {
        // The container only places the ad; it takes no touches, so the page around the ad stays usable.
        var container = UIFactory.CreateStretched("NativeContainer", parent);
        var ad = UIFactory.CreateImage("Native", container.Transform, Art.Get("panel"), Color.White, new Vector2(500, 100));
        // Anchors and pivot all sit at the top left, so a position is the offset of the ad's own
        // top-left corner from the container's; with y up, moving down takes a negative y.
        ad.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        // The rectangle is the caller's: the icon keeps to the left edge and the text fills the rest.
        var icon = UIFactory.CreateImage("Icon", ad.Transform, Art.Get("coin"), Color.White, new Vector2(64, 64));
        icon.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        icon.RectTransform.AnchoredPosition = new Vector2(24, 0);
        var text = UIFactory.CreateText("Text", ad.Transform, "原生广告 · Native ad", 30, Ui.Ink);
        // The left inset is the icon's 24 margin plus its 64 width plus a 16 gap. The right inset
        // of 60 clears the close button, which reaches 36 units into the ad.
        text.RectTransform.Stretch(104, 10, 60, 10);
        text.Alignment = TextAlignment.MiddleLeft;
        // The ad's size can change, so the text shrinks when its box gets too small for it.
        text.Overflow = TextOverflow.Shrink;
        var close = CloseButton(ad.Transform, Vector2.Zero, 48);
        var cr = close.GetComponent<RectTransform>()!;
        // Pins the button's centre to the ad's top-right corner, so it follows when the ad is
        // resized. The offset below then leaves 12 of its 48 units outside the ad on both edges.
        cr.SetAnchors(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f));
        cr.AnchoredPosition = new Vector2(-12, -12);
        return (container.GameObject, ad.GameObject, close);
    }

    static GameObject FullScreen(string name, Transform parent)
    {
        // The backdrop takes every touch, so nothing behind a full-screen ad reacts.
        var backdrop = UIFactory.CreateImage(name, parent, null, Backdrop);
        backdrop.RectTransform.Stretch();
        return backdrop.GameObject;
    }

    /// <summary>
    /// Content is placed from the panel's centre, so changing the size means checking the offsets
    /// used by the callers.
    /// </summary>
    static Image Panel(Transform parent, Vector2 size) => UIFactory.CreateImage("Panel", parent, Art.Get("panel"), Ui.Cream, size);

    static void AdBadge(Transform parent, Vector2 position)
    {
        var pill = UIFactory.CreateImage("AdBadge", parent, Art.Get("pill"), Ui.Purple, new Vector2(110, 56), position);
        pill.RaycastTarget = false;
        UIFactory.CreateText("Label", pill.Transform, "AD 广告", 26, Color.White, new Vector2(110, 56));
    }

    /// <summary>A round close button in the style of the pages.</summary>
    public static Button CloseButton(Transform parent, Vector2 position, float size = 96)
    {
        var circle = UIFactory.CreateImage("Close", parent, Art.Get("circle"), Ui.Grey, new Vector2(size, size), position);
        // The cross scales with the circle, 67.2 units for the default 96 and 33.6 for the native
        // ad's 48. It takes no touches, so taps on it reach the circle that carries the Button.
        UIFactory.CreateImage("Cross", circle.Transform, Art.Get("close"), Color.White, new Vector2(size * 0.7f, size * 0.7f)).RaycastTarget = false;
        return circle.GameObject.AddComponent<Button>();
    }
}
