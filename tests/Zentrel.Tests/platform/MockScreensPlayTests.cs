/*
 * Plays the mock ad screens through the real input path: a test shows an ad with AdsManager, lets
 * frames or seconds pass on the headless host, and taps at a button's screen position. The device
 * tests cover the emulated host's video, which counts down and closes by itself, while the desktop
 * tests cover the mock controller's buttons. The last test measures that a running video and
 * waiting reminders do not allocate on each frame.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.Platform;

/// <summary>The mock ad screens played as a player would: taps on their buttons, headless.</summary>
[Collection(ProcessWide.Services)]
public class MockScreensPlayTests
{
    /// <summary>
    /// Takes the tap point from the button's own layout, so the tests follow a button that is
    /// moved. The component must have a RectTransform.
    /// </summary>
    static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenPosition;

    [Fact]
    public void EmulatedHostVideo_TappingCloseBeforeTheEnd_GrantsNothing_AndTheScreenGoesAway()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        AppManager.Init();
        int runs = 0;
        AdsManager.ShowRewardVideo("gold", () => runs++);
        h.Host.Frames(2);
        var view = h.Emulated!.Screen!.GetComponent<MockRewardVideoView>()!;
        Assert.True(view.Root!.ActiveSelf);
        Assert.Equal("5", view.CountdownText!.Value);
        // The raycast proves that nothing lies over the button, so the tap below really reaches
        // it.
        Assert.Same(view.CloseButton!.GameObject, UISystem.Current.Raycast(Centre(view.CloseButton)));

        h.Host.Seconds(1.5f);
        // The countdown rounds up: about 1.5 of 5 seconds are gone, and the 3.5 left are shown as
        // 4.
        Assert.Equal("4", view.CountdownText.Value);
        h.Host.Tap(Centre(view.CloseButton));
        // Six more seconds run past the point where the video would have ended, so a reward that
        // still came late would be caught.
        h.Host.Seconds(6f);

        Assert.Equal(0, runs);
        Assert.False(view.Root.ActiveSelf);
        Assert.Empty(h.Logs.Of(LogType.Exception));
    }

    [Fact]
    public void EmulatedHostVideo_WatchedToTheEnd_ShowsTheRewardNotice_ThenClosesItself()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        AppManager.Init();
        int runs = 0;
        AdsManager.ShowRewardVideo("gold", () => runs++);
        // Just past the 5 second countdown: the reward is granted and the notice is up, but the
        // screen has not closed yet. Two more seconds close it.
        h.Host.Seconds(5.1f);
        var view = h.Emulated!.Screen!.GetComponent<MockRewardVideoView>()!;
        Assert.True(view.RewardText!.GameObject.ActiveSelf);
        Assert.Equal(1f, view.Bar!.FillAmount);
        Assert.Equal(1, runs);
        h.Host.Seconds(2f);
        Assert.False(view.Root!.ActiveSelf);
    }

    [Fact]
    public void DesktopMockVideo_TheCloseButtonGrantsNothing_TheRewardButtonGrants()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        AppManager.Init();
        var mock = AdsDummyHandler.Instance!.adsDummyController!;
        int runs = 0;

        AdsManager.ShowRewardVideo("gold", () => runs++);
        h.Host.Frames(1);
        h.Host.Tap(Centre(mock.closeRewardedVideo!));
        Assert.Equal(0, runs);
        Assert.False(mock.RewardedVideoVisible);

        AdsManager.ShowRewardVideo("gold", () => runs++);
        h.Host.Frames(1);
        h.Host.Tap(Centre(mock.getVideoReward!));
        // Both callbacks raise the same counter, so 1 also proves that the callback of the closed
        // video did not run late.
        Assert.Equal(1, runs);
        Assert.False(mock.RewardedVideoVisible);
        Assert.Equal(1f, h.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void DesktopMockInterstitialAndNativeAd_CloseWithTheirButtons()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        AppManager.Init();
        var mock = AdsDummyHandler.Instance!.adsDummyController!;

        AdsManager.ShowInterstitial("end");
        h.Host.Frames(1);
        h.Host.Tap(Centre(mock.closeInterstitial!));
        Assert.False(mock.InterstitialVisible);

        AdsManager.ShowNativeAd("setting", 100, 100, 500, 120);
        h.Host.Frames(1);
        h.Host.Tap(Centre(mock.closeNativeAd!));
        Assert.False(mock.NativeVisible);
    }

    [Fact]
    public void APlayingVideo_AndWaitingReminders_AllocateNothingPerFrame()
    {
        using var h = new PlatformHarness(PlatformTarget.Device, now: new DateTime(2026, 4, 10, 8, 0, 0));
        var service = new DesktopNotificationService(HeadlessNotifier.Shared);
        LocalNotifications.Service = service;
        AppManager.Init();
        AdsManager.ShowRewardVideo("gold", () => { });
        // These frames let the screen appear and do its one-time work before anything is measured.
        h.Host.Frames(5);
        // At 08:00 both the noon and the evening reminder are still ahead, so the service has two
        // entries to check during the measured frames.
        Assert.Equal(2, service.Pending.Count);

        // Inside one shown second of the countdown no text changes, so nothing is made. The runtime may still
        // allocate once while it re-compiles hot code: one clean second in three is the proof.
        long best = long.MaxValue;
        // Each round is 60 frames, of which 45 are measured. After the 5 warm-up frames the first
        // round measures frames 5 to 50, and the change of the shown second, near frame 60, falls
        // into the 15 that are not.
        for (int second = 0; second < 3 && best != 0; second++)
        {
            // The counter covers only this thread, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Frames(45);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            h.Host.Frames(15);
        }
        Assert.Equal(0, best);
    }
}
