/*
 * Checks the static facades AppManager, AdsManager and AnalyticsManager before and after
 * AppManager.Init. Until Init runs they have no handlers, so calls must do nothing and answer
 * defaults; Init then binds a platform, an ads and an analytics handler chosen by the harness
 * target and schedules reminders. The remaining tests cover lifetime: bound handlers belong to one
 * engine, survive scene changes and are reused by a second Init.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class FacadeTests
{
    [Fact]
    public void Facades_WithoutInit_DoNothingAndAnswerDefaults()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        bool called = false;

        Assert.Null(AppManager.platformHandler);
        Assert.Null(AppManager.GetChannelName());
        Assert.Null(AppManager.GetString("levelTest0811"));
        Assert.Equal(0, AppManager.GetInt("MuteMusic"));
        Assert.Equal(0f, AppManager.GetFloat("x"));
        Assert.False(AppManager.GetBool("real_name_certification_switch"));
        Assert.False(AppManager.GetSwitchState("showMarket"));
        Assert.Null(AppManager.GetProductName());
        AppManager.GotoMarket();
        AppManager.ShowPrivacyPolicyDetail();
        AppManager.ExitGame();

        Assert.False(AdsManager.IsRewardVideoReady());
        Assert.False(AdsManager.CanDisplayRewardVideo());
        Assert.False(AdsManager.IsInterstitialReady());
        Assert.False(AdsManager.IsFullScreenVideoReady());
        AdsManager.ShowRewardVideo("gold", () => called = true);
        AdsManager.ShowBanner("main", BannerPos.Top);
        AdsManager.HideBanner();

        AnalyticsManager.CustomEvent("x");
        AnalyticsManager.CustomEventWithParams("x", AnalyticsDefine.OpenAction);
        AnalyticsManager.UMengSetEvent("a", "b", "c");
        AnalyticsCenter.OnLevelFinish(12, 3f);
        // A few frames pass so that a reward or quit put off to a later frame would show up in the
        // checks below.
        h.Host.Frames(3);

        Assert.False(called);
        Assert.Empty(h.Browser.Opened);
        Assert.False(h.Engine.QuitRequested);
        // No handler object may exist, which shows that the calls above did not create one on
        // demand.
        Assert.Null(GameObject.Find("PCHandler"));
        Assert.Null(GameObject.Find("AdsDummyHandler"));
    }

    [Fact]
    public void FacadeState_BelongsToItsEngine()
    {
        // The first engine is initialised and disposed before the second is built. A handler left
        // behind in a static would make the null checks below fail.
        using (new PlatformHarness(PlatformTarget.Device)) AppManager.Init();
        using var fresh = new PlatformHarness(PlatformTarget.Desktop);
        Assert.Null(AppManager.platformHandler);
        Assert.Null(AdsManager.adsHandler);
        Assert.Null(AnalyticsManager.analyticsHandler);
        Assert.Equal(PlatformTarget.Desktop, AppManager.Target);
    }

    /// <summary>
    /// Each row pairs a target with the three handler classes it must bind, so a new target needs
    /// its own row.
    /// </summary>
    [Theory]
    [InlineData(PlatformTarget.Desktop, typeof(PCHandler), typeof(AdsDummyHandler), typeof(AnalyticsDummyHandler))]
    [InlineData(PlatformTarget.Device, typeof(GooglePlayHandler), typeof(AdsGooglePlayHandler), typeof(AnalyticsGooglePlayHandler))]
    public void Init_BindsTheChosenHandlerSet_OnObjectsNamedAfterTheirClasses(PlatformTarget target, Type platform, Type ads, Type analytics)
    {
        using var h = new PlatformHarness(target);
        AppManager.Init();

        Assert.IsType(platform, AppManager.platformHandler);
        Assert.IsType(ads, AdsManager.adsHandler);
        Assert.IsType(analytics, AnalyticsManager.analyticsHandler);
        foreach (var t in new[] { platform, ads, analytics })
        {
            var go = GameObject.Find(t.Name);
            Assert.NotNull(go);
            // Lying in the persistent scene is what keeps a handler alive when another scene is
            // loaded.
            Assert.Same(h.Engine.Scenes.PersistentScene, go!.Scene);
        }
        Assert.NotNull(AppManager.appConfigs);
        // One Init schedules two reminders.
        Assert.Equal(2, h.Notifications.Scheduled.Count);
    }

    [Fact]
    public void HandlerInstance_IsOneComponent_ThatSurvivesASceneChange()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        // The scenes are empty because only the change from A to B matters.
        h.Engine.Scenes.Register("A", _ => { });
        h.Engine.Scenes.Register("B", _ => { });
        h.Engine.Scenes.Load("A");
        var first = GooglePlayHandler.Instance;
        h.Engine.Scenes.Load("B");
        // A frame runs after the load so that a destruction delayed to the end of the frame has
        // happened before the checks.
        h.Host.Frames(1);

        Assert.Same(first, GooglePlayHandler.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Equal("GooglePlayHandler", first.Name);
    }

    [Fact]
    public void InitTwice_ReusesHandlers_AndSchedulesAFurtherPair()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        AppManager.Init();
        var ads = AdsManager.adsHandler;
        // Kept from before the second Init, so the checks can tell a reused ad canvas from an
        // equal-looking new one.
        var canvas = ((AdsDummyHandler)ads!).adsDummyController;
        AppManager.Init();

        Assert.Same(ads, AdsManager.adsHandler);
        Assert.Same(canvas, ((AdsDummyHandler)AdsManager.adsHandler!).adsDummyController);
        // Handlers are reused but reminders are not: two from each Init make four.
        Assert.Equal(4, AndroidNotificationSender._notificationInfos.Count);
    }
}
