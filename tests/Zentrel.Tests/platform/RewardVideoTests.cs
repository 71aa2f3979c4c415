/*
 * Checks rewarded videos on the way from an AdsManager request through the device handler to the
 * emulated host's mock screen, and back to the callback and the watch count kept in PlayerPrefs. A
 * test builds a harness with Device, asks for a video by scene id and then advances the host by
 * frames or seconds, which is what makes the countdown run and delivers the reward message. Where
 * the screen does not matter, the handler's OnRewardVideoWatched is called directly. The state
 * machine test needs no harness and ticks a MockRewardVideo by hand.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class RewardVideoTests
{
    /// <summary>
    /// The harness exists before AppManager.Init runs, and the caller owns it and must dispose it.
    /// </summary>
    static PlatformHarness Device()
    {
        var h = new PlatformHarness(PlatformTarget.Device);
        AppManager.Init();
        return h;
    }

    /// <summary>
    /// Only valid after an accepted request: a request with an empty scene id leaves Screen null.
    /// </summary>
    static MockRewardVideoScreen Screen(PlatformHarness h) => h.Emulated!.Screen!;

    [Fact]
    public void ThroughTheEmulatedHost_EarlyCloseGrantsNothing_AndARunToTheEndRunsTheCallbackOnce()
    {
        using var h = Device();
        int runs = 0;
        Assert.True(AdsManager.IsRewardVideoReady());

        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardGarageAdCoin, () => runs++);
        Assert.Contains("AdsGooglePlayHandler ShowRewardVideo gold", h.Logs.Messages);
        Assert.Equal("gold", AdsManager.adsHandler!.RewardVideoId);
        Assert.Equal(MockVideoState.Playing, Screen(h).Video.State);
        Assert.False(AdsManager.IsRewardVideoReady());
        // Two seconds are short of the five-second countdown, so this is an early close; the ten
        // seconds after it would reveal a reward that still came late.
        h.Host.Seconds(2f);
        Screen(h).Close();
        h.Host.Seconds(10f);
        Assert.Equal(0, runs);
        Assert.Equal(0, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));

        AdsManager.ShowRewardVideo("gold", () => runs++);
        // The second request starts again from the full five seconds, not from the three the
        // closed video had left.
        Assert.Equal(5, Screen(h).Video.CountdownSeconds);
        Assert.True(h.Host.FramesUntil(() => Screen(h).Video.State == MockVideoState.Rewarded, 6 * 60));
        Assert.Equal(0, runs); // the message arrives between frames, at the start of the next one
        h.Host.Frames(1);
        Assert.Equal(1, runs);
        Assert.Equal("", AdsManager.adsHandler!.RewardVideoId);
        // The reward screen goes away without a Close call, and its end must not run the callback
        // or count the video a second time.
        h.Host.Seconds(5f);
        Assert.False(Screen(h).Video.IsShowing);
        Assert.Equal(1, runs);
        Assert.Equal(1, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));
    }

    [Fact]
    public void TheVideo_RunsOnRealTime_WhileThePageFrozeTheGame()
    {
        using var h = Device();
        bool watched = false;
        // A zero time scale stops game time. The 5.2 seconds cover the five-second countdown and
        // leave a little for the message to be delivered on a following frame.
        Time.TimeScale = 0f;
        AdsManager.ShowRewardVideo("chest", () => watched = true);
        h.Host.Seconds(5.2f);
        Assert.True(watched);
    }

    [Fact]
    public void ANewerRequest_ReplacesThePendingCallback()
    {
        using var h = Device();
        var runs = new List<string>();
        AdsManager.ShowRewardVideo("gold", () => runs.Add("first"));
        AdsManager.ShowRewardVideo("box", () => runs.Add("second"));
        // Long enough for one full countdown; a callback kept from the first request would show up
        // in the list as well.
        h.Host.Seconds(6f);
        Assert.Equal(new[] { "second" }, runs);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptySceneId_RunsNoCallback_AndSendsNothingToTheHost(string? sceneId)
    {
        using var h = Device();
        bool called = false;
        // Drops the lines logged during set-up, so the last check sees only what this request
        // wrote.
        h.Logs.Clear();
        AdsManager.ShowRewardVideo(sceneId, () => called = true);
        h.Host.Seconds(6f);

        Assert.False(called);
        Assert.Null(h.Emulated!.Screen);
        Assert.DoesNotContain(h.Logs.Messages, m => m.Contains("ShowRewardVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void RewardCount_SendsItsMilestones_AndARewardWithoutARequestStillCounts()
    {
        using var h = Device();
        var handler = AdsGooglePlayHandler.Instance!;
        // One call past the last expected milestone, which shows that the 301st reward is counted
        // but sends no event. No video was requested, so there is no callback to run.
        for (int i = 0; i < 301; i++) handler.OnRewardVideoWatched();

        var milestones = h.HostEvents()
            .Where(l => (string?)l["call"] == "CustomEvent").Select(l => (string)l["eventId"]!);
        // The comparison is exact and in order: a milestone that is missing, repeated or extra
        // fails it.
        Assert.Equal(new[] { 5, 10, 30, 50, 100, 200, 300 }.Select(n => "total_RV_show_" + n), milestones);
        Assert.Equal(301, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));
    }

    [Fact]
    public void AFailingCallback_IsLogged_AndTheRewardStillCounts()
    {
        using var h = Device();
        AdsManager.ShowRewardVideo("gold", () => throw new InvalidOperationException("page gone"));
        // The callback throws inside this call. The exception has to be caught and logged there,
        // or it would end the test before the count is checked.
        AdsGooglePlayHandler.Instance!.OnRewardVideoWatched();
        Assert.Contains(h.Logs.Of(LogType.Exception), m => m.Contains("page gone", StringComparison.Ordinal));
        Assert.Equal(1, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));
        Assert.False(AdsGooglePlayHandler.Instance.HasPendingCallback);
    }

    [Fact]
    public void DeviceHandler_CanDisplayAndFullScreenReadiness_AskNoHost_WhileVideoReadinessAlwaysDoes()
    {
        using var h = Device();
        // Taken after set-up as a baseline; the equal count at the end shows that none of the
        // three questions adds a host event line.
        var events = h.HostEventLines().Length;
        Assert.True(AdsManager.CanDisplayRewardVideo());
        Assert.True(AdsManager.IsFullScreenVideoReady());
        Assert.DoesNotContain(h.Logs.Messages, m => m.Contains("IsRewardVideoReady", StringComparison.Ordinal));
        AdsManager.IsRewardVideoReady();
        Assert.Contains("AdsGooglePlayHandler IsRewardVideoReady True", h.Logs.Messages);
        Assert.Equal(events, h.HostEventLines().Length);
    }

    [Fact]
    public void MockVideo_StateMachine()
    {
        var v = new MockRewardVideo();
        v.Start("gold", 1f);
        // Half of the one second is left here and the countdown shows 1, so it rounds up. The next
        // half second reaches the end, and that tick alone returns true; later ticks return false
        // while the reward screen stays up.
        Assert.False(v.Tick(0.5f));
        Assert.Equal(1, v.CountdownSeconds);
        Assert.True(v.Tick(0.5f));
        Assert.False(v.Tick(0.1f));
        Assert.Equal(MockVideoState.Rewarded, v.State);
        Assert.False(v.Tick(MockRewardVideo.RewardedScreenSeconds));
        Assert.Equal(MockVideoState.Idle, v.State);

        v.Start("gold", 1f);
        v.Close();
        // Two seconds exceed the video's length, yet a closed video earns nothing and stays idle.
        Assert.False(v.Tick(2f));
        Assert.Equal(MockVideoState.Idle, v.State);
    }
}
