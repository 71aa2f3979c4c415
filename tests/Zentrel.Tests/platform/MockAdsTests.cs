/*
 * Drives the desktop mock ads through AdsManager and checks what the mock controller shows, what
 * it logs and what it does to the sound. Each harness-based test starts with Desktop(), which
 * builds the harness and then runs AppManager.Init; only after that can Mock find the controller.
 * The tests then call the controller's button methods directly instead of tapping. The banner and
 * native layout rules are also checked as plain functions, without an engine.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class MockAdsTests
{
    static PlatformHarness Desktop(int seed = 1)
    {
        var h = new PlatformHarness(PlatformTarget.Desktop, seed: seed);
        AppManager.Init();
        return h;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the controller of the current harness; it can be
    /// read only after AppManager.Init.
    /// </summary>
    static AdsDummyController Mock => AdsDummyHandler.Instance!.adsDummyController!;

    [Fact]
    public void RewardedVideo_CloseGrantsNothing_TheRewardButtonGrantsOnce_AndSoundComesBack()
    {
        using var h = Desktop();
        int runs = 0;
        AdsManager.ShowRewardVideo("gold", () => runs++);
        Assert.Contains("ShowRewardVideo gold", h.Logs.Messages);
        Assert.True(Mock.RewardedVideoVisible);
        // Showing the video mutes the master volume, and closing it must bring the volume back to
        // 1.
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);

        Mock.CloseRewardedVideo();
        h.Host.Frames(2);
        Assert.False(Mock.RewardedVideoVisible);
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
        Assert.Equal(0, runs);

        AdsManager.ShowRewardVideo("gold", () => runs++);
        Mock.GetVideoReward();
        // The second press finds the reward already handed out, so the callback does not run
        // again.
        Mock.GetVideoReward();
        Assert.Equal(1, runs);
        // The stored count ends at 2 although the callback ran once, so this counter must not be
        // read as the number of rewards granted.
        Assert.Equal(2, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));
        Assert.Contains("OnRewardVideoWatched", h.Logs.Messages);
    }

    [Fact]
    public void Readiness_IsAFairCoin_ButFullScreenVideoIsAlwaysReady()
    {
        using var h = Desktop(seed: 7);
        // The fixed seed makes the 40 draws repeatable. With a fair coin, 40 equal answers would
        // have a chance of 2 in 2^40, so both values are expected.
        var answers = Enumerable.Range(0, 40).Select(_ => AdsManager.IsRewardVideoReady()).ToList();
        Assert.Contains(true, answers);
        Assert.Contains(false, answers);
        Assert.All(Enumerable.Range(0, 40), _ => Assert.True(AdsManager.IsFullScreenVideoReady()));
        // The log line can say False while the method answers true: the logged value is not the
        // returned one, and this keeps that difference in place.
        Assert.Contains("IsFullScreenVideoReady False", h.Logs.Messages);
        Assert.Contains("IsRewardVideoReady True", h.Logs.Messages);
    }

    [Fact]
    public void Interstitial_MutesWhileShown()
    {
        using var h = Desktop();
        AdsManager.ShowInterstitial("end");
        Assert.True(Mock.InterstitialVisible);
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        Mock.CloseInterstitial();
        Assert.False(Mock.InterstitialVisible);
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
        Assert.Contains("ShowInterstitial end", h.Logs.Messages);
    }

    [Fact]
    public void HideAds_StopsBannersAndInterstitials_ButNotRewardedVideos()
    {
        using var h = Desktop();
        AdsManager.HideAds = true;
        AdsManager.ShowBanner("main", BannerPos.Top);
        AdsManager.ShowInterstitial("end");
        AdsManager.ShowRewardVideo("gold", () => { });
        Assert.False(Mock.BannerVisible);
        Assert.False(Mock.InterstitialVisible);
        Assert.True(Mock.RewardedVideoVisible);
    }

    /// <summary>
    /// One number sets the whole edge: y is 1 for the top and 0 for the bottom, used for the pivot
    /// and for both anchors. The anchors run from x 0 to x 1, so the banner spans the full width,
    /// and the zero offset holds it against the edge.
    /// </summary>
    [Theory]
    [InlineData(BannerPos.Top, 1f)]
    [InlineData(BannerPos.Bottom, 0f)]
    public void Banner_SitsOnItsEdge(BannerPos pos, float y)
    {
        using var h = Desktop();
        AdsManager.ShowBanner("main", pos);
        var b = Mock.bannerRectTransform!;
        Assert.Equal(new Vector2(0.5f, y), b.Pivot);
        Assert.Equal(new Vector2(0f, y), b.AnchorMin);
        Assert.Equal(new Vector2(1f, y), b.AnchorMax);
        Assert.Equal(Vector2.Zero, b.AnchoredPosition);
        Assert.True(Mock.BannerVisible);
        Assert.Contains($"ShowBanner main {pos}", h.Logs.Messages);
    }

    [Fact]
    public void Banner_AnotherPositionValue_LeavesTheLayout()
    {
        var before = new RectLayout(new Vector2(0.3f), Vector2.One, Vector2.One, new Vector2(5, 5), new Vector2(10, 10));
        // The value 7 is neither Top nor Bottom, so the function answers null instead of a changed
        // layout.
        Assert.Null(AdsDummyController.BannerLayoutFor((BannerPos)7, before));
    }

    /// <summary>
    /// Second row: 301 / 2 = 150.5 is cut to 150, and 201 / 2 = 100.5 becomes -100, because y is
    /// negated for a layout that counts upward. Rounding down instead would give -101. The size is
    /// cut the same way: 501 / 2 gives 250 and 101 / 2 gives 50.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 500, 100, 2f, 150f, -100f, 250f, 50f)]
    [InlineData(301, 201, 501, 101, 2f, 150f, -100f, 250f, 50f)]
    [InlineData(100, 50, 90, 45, 1f, 100f, -50f, 90f, 45f)]
    public void NativeAd_ScreenRectangle_IsDividedByTheScaleAndCutTowardZero(int x, int y, int w, int hgt, float scale, float px, float py, float sw, float sh)
    {
        var layout = AdsDummyController.NativeLayoutFor(x, y, w, hgt, scale, default);
        Assert.Equal(new Vector2(px, py), layout.AnchoredPosition);
        Assert.Equal(new Vector2(sw, sh), layout.Size);
    }

    [Fact]
    public void NativeAd_ShowsAndHides()
    {
        using var h = Desktop();
        // Set before the ad is shown, because the position is worked out from it: 300 / 2 = 150
        // and -(200 / 2) = -100.
        Mock.CanvasScaleFactor = 2f;
        AdsManager.ShowNativeAd("setting", 300, 200, 500, 100);
        Assert.True(Mock.NativeVisible);
        Assert.Equal(new Vector2(150, -100), Mock.nativeRectTransform!.AnchoredPosition);
        AdsManager.HideNativeAd();
        Assert.False(Mock.NativeVisible);
        Assert.Contains("ShowNativeAd setting", h.Logs.Messages);
        Assert.Contains("HideNativeAd", h.Logs.Messages);
    }

    [Fact]
    public void MockAds_StartHidden_AndSurviveASceneChange()
    {
        using var h = Desktop();
        Assert.False(Mock.BannerVisible || Mock.InterstitialVisible || Mock.RewardedVideoVisible || Mock.NativeVisible);
        // Belonging to the persistent scene is what is checked here; the test itself does not
        // change scenes.
        Assert.Same(h.Engine.Scenes.PersistentScene, Mock.GameObject.Scene);
        Assert.Equal("AdsDummyCanvas", Mock.Name);
        Assert.NotNull(Mock.getVideoReward);
        Assert.Empty(h.Logs.Of(LogType.Exception));
        Assert.Empty(h.Logs.Of(LogType.Error));
    }
}
