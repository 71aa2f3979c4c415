using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The object templates of the desktop mock ads: "AdsDummyCanvas" and "NativeAdMaskCanvas".</summary>
public static class MockAdTemplates
{
    public const string AdsDummyCanvas = "AdsDummyCanvas";
    public const string NativeAdMaskCanvas = "NativeAdMaskCanvas";

    /// <summary>Registers both templates with the running engine unless they are there already.</summary>
    public static void EnsureRegistered()
    {
        var templates = GameEngine.Current.Templates;
        if (!templates.Contains(AdsDummyCanvas)) templates.Register(AdsDummyCanvas, BuildCanvas);
        if (!templates.Contains(NativeAdMaskCanvas)) templates.Register(NativeAdMaskCanvas, BuildMask);
    }

    static void BuildCanvas(GameObject root)
    {
        var controller = root.AddComponent<AdsDummyController>();
        controller.bannerObject = new GameObject("Banner", root.Transform);
        controller.interstitialObject = new GameObject("Interstitial", root.Transform);
        controller.rewardedVideoObject = new GameObject("RewardedVideo", root.Transform);
        controller.nativeContainer = new GameObject("NativeContainer", root.Transform);
        controller.nativeObject = new GameObject("Native", controller.nativeContainer.Transform);
        controller.bannerRectTransform = new RectLayout(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 160f));
        controller.nativeRectTransform = new RectLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(500f, 100f));
    }

    static void BuildMask(GameObject root) { }
}
