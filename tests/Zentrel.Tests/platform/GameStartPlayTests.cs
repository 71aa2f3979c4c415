/*
 * Starts the whole game through GameBoot with either platform option, then checks the handlers,
 * the first level and a clean log. The nested Game class puts the recorders in place, builds the
 * game and runs it past the splash, so each test begins inside the first level. One test then asks
 * for a rewarded video and finishes it the way that platform requires; the other reads the files
 * the device host left in the data folder.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.Platform;

/// <summary>The real game start, headless, with each handler set, then a rewarded video as a page would ask for it.</summary>
[Collection(ProcessWide.Services)]
public class GameStartPlayTests
{
    sealed class Game : IDisposable
    {
        public Game(string platform)
        {
            // The log capture and both recorders are set before Build, so that errors, web pages
            // and reminders from the start itself are caught too.
            Host = new HeadlessHost();
            Logs = new LogCapture();
            SystemBrowser.Launcher = new RecordingLauncher();
            LocalNotifications.Service = new RecordingNotifications();
            GameBoot.Build(Host.Engine, CommandLine.Parse(new[] { "--platform", platform }));
            // The splash's 2 s, then the first level.
            Host.Seconds(2.5f);
        }

        public HeadlessHost Host { get; }
        public LogCapture Logs { get; }

        public void Dispose()
        {
            Logs.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData("desktop", typeof(PCHandler), typeof(AdsDummyHandler))]
    [InlineData("device", typeof(GooglePlayHandler), typeof(AdsGooglePlayHandler))]
    public void BothHandlerSets_RunTheSameStart_AndTheRewardedVideoFlow(string platform, Type platformHandler, Type adsHandler)
    {
        using var game = new Game(platform);
        Assert.IsType(platformHandler, AppManager.platformHandler);
        Assert.IsType(adsHandler, AdsManager.adsHandler);
        Assert.Equal(0, GameController.CurLevelIndex);
        Assert.Equal(2, AndroidNotificationSender._notificationInfos.Count);
        Assert.NotNull(GameObject.Find(nameof(AnalyticsCenter)));
        Assert.NotNull(AudioController.Instance);
        Assert.Equal("gold", AdsController.AdsDefine.RewardGarageAdCoin);
        // Checked before the video is asked for, so a failure here points at the start and not at
        // the ad.
        Assert.Empty(game.Logs.Of(LogType.Exception));
        Assert.Empty(game.Logs.Of(LogType.Error));

        int rewards = 0;
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardGarageAdCoin, () => rewards++);
        // The desktop page waits for a tap on its reward button, while the device video finishes
        // by itself within the 5.5 seconds run below.
        if (platform == "desktop")
        {
            var button = AdsDummyHandler.Instance!.adsDummyController!.getVideoReward!;
            // One frame passes before the button's screen position is read, so the newly shown
            // page has been through an update.
            game.Host.Frames(1);
            game.Host.Tap(button.GetComponent<RectTransform>()!.ScreenPosition);
        }
        else
        {
            game.Host.Seconds(5.5f);
        }
        // The callback must run exactly once, and the stored count of watched videos must agree
        // with it.
        Assert.Equal(1, rewards);
        Assert.Equal(1, PlayerPrefs.GetInt(RewardVideoLedger.WatchedCountKey));
    }

    [Fact]
    public void TheDeviceStart_ReportsToTheEmulatedHost()
    {
        using var game = new Game("device");
        var lines = File.ReadAllLines(Path.Combine(game.Host.DataFolder, "HostEvents.jsonl"));
        // The first level is reported as 1 although GameController counts it as index 0. Matching
        // raw text also pins the field order and the absence of spaces.
        Assert.Contains(lines, l => l.Contains("\"call\":\"OnLevelStart\",\"levelId\":\"1\"", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.Host.DataFolder, "RemoteConfig.json")));
    }
}
