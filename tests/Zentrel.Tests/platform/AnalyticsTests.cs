/*
 * Checks analytics at three levels: the strings AnalyticsDefine builds, what the device and
 * desktop handlers do with a call, and which events AnalyticsCenter sends for game events. Handler
 * tests create a PlatformHarness, call AppManager.Init and read the host events or the log. Centre
 * tests use Recorded, which binds a RecordingAnalytics and then adds the centre, and compare the
 * recorded calls in order. The services and the daily count are reached through static members, so
 * a test must dispose its harness before another starts.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static services
/// bound here depend on.
/// </summary>
[Collection(ProcessWide.Services)]
public class AnalyticsTests
{
    /// <summary>A harness whose analytics go to a recorder, with the analytics centre placed in the scene.</summary>
    static (PlatformHarness, RecordingAnalytics) Recorded(DateTime? now = null, Action<string>? prepare = null)
    {
        // The recorder is bound before the centre is created, so whatever the centre sends from
        // its creation on is recorded. The caller owns the harness and has to dispose it.
        var h = new PlatformHarness(PlatformTarget.Desktop, now, prepare);
        var rec = new RecordingAnalytics();
        AnalyticsManager.Bind(rec);
        new GameObject("AnalyticsCenter").AddComponent<AnalyticsCenter>();
        return (h, rec);
    }

    /// <summary>
    /// Each row holds the built string first and the expected one second. The flag of
    /// level_Analytics_value becomes the last digit, false giving 1 and true giving 0. The
    /// parameter maps are joined into text, so the order of their entries is checked too.
    /// </summary>
    public static TheoryData<string, string> Values => new()
    {
        { AnalyticsDefine.GetLevelEventId(12), "12" },
        { AnalyticsDefine.level_Analytics_value(3, "start", false), "level_3_start_1" },
        { AnalyticsDefine.level_Analytics_value(5, "crash", true), "level_5_crash_0" },
        { AnalyticsDefine.rewardAdPage_Analytics_value(true, "gold"), "showPage_gold" },
        { AnalyticsDefine.rewardAdPage_Analytics_value(false, "gift"), "clickBtn_gift" },
        { AnalyticsDefine.gamePage_Analytics_value(UIPageId.Garage, false), "Garage_user" },
        { AnalyticsDefine.gamePage_Analytics_value(UIPageId.Info, true), "Info_game" },
        { AnalyticsDefine.trialCar_Analytics_value(27, "Buggy"), "levelEnd_27_Buggy" },
        { AnalyticsDefine.unlockPark_Analytics_value(14, 3), "level_14_park_3" },
        { string.Join(",", AnalyticsDefine.GetFinishLevelEventParams(4, 3)), "[LevelIndex, 4],[StarCount, 3]" },
        { string.Join(",", AnalyticsDefine.GetUnlockCarEventParams(9, 21)), "[CarIndex, 9],[LevelCount, 21]" },
        { string.Join(",", AnalyticsDefine.AdAction), "[Action, Ad]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueBuilders(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void SharedActionMaps_CannotBeChangedBySenders()
    {
        // The map is one shared instance, so a sender able to write to it would alter later
        // events; it has to refuse the write.
        Assert.Throws<NotSupportedException>(() => AnalyticsDefine.CloseAction["Action"] = "Open");
    }

    /// <summary>
    /// A call is made only for the key rewardAdPage with a showPage_ or clickBtn_ value. The marker
    /// is removed wherever it occurs, not just in front, so showPage_a_showPage_b leaves a_b as the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("rewardAdPage", "showPage_gold", "OnRVButtonShow", "gold")]
    [InlineData("rewardAdPage", "clickBtn_gift", "OnRVButtonClick", "gift")]
    [InlineData("rewardAdPage", "showPage_a_showPage_b", "OnRVButtonShow", "a_b")]
    [InlineData("rewardAdPage", "offered_gold", null, null)]
    [InlineData("level", "showPage_gold", null, null)]
    public void DeviceHandler_TurnsRewardAdPageEvents_IntoButtonCalls(string key, string value, string? call, string? scene)
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        // Init comes before the event because this test needs the device's own handler in place,
        // not a recorder.
        AppManager.Init();
        AnalyticsManager.UMengSetEvent("rewardAdPage_Analytics", key, value);
        var events = h.HostEvents();
        if (call == null) Assert.Empty(events);
        else
        {
            Assert.Equal(call, (string)Assert.Single(events)["call"]!);
            Assert.Equal(scene, (string)events[0]["scene"]!);
        }
    }

    /// <summary>
    /// Level 1 is no milestone here, though the centre's own pass events further down do include
    /// it: the two lists are separate.
    /// </summary>
    [Theory]
    [InlineData("10", true)]
    [InlineData("50", true)]
    [InlineData("100", true)]
    [InlineData("150", true)]
    [InlineData("200", true)]
    [InlineData("151", false)]
    [InlineData("1", false)]
    public void LevelFinish_MilestoneLevels_SendTheirCustomEvent_OnBothHandlers(string levelId, bool milestone)
    {
        foreach (var target in new[] { PlatformTarget.Device, PlatformTarget.Desktop })
        {
            using var h = new PlatformHarness(target);
            AppManager.Init();
            AnalyticsManager.OnLevelFinish(levelId, "", 30f);
            if (target == PlatformTarget.Device)
            {
                // A finish call carries levelId and a custom event carries eventId, so the first
                // one present is taken to give one line per call.
                var calls = h.HostEvents().Select(e => (string)e["call"]! + " " + (string?)(e["levelId"] ?? e["eventId"])).ToList();
                // The whole list is compared, so the finish call must come first and nothing else
                // may be sent.
                Assert.Equal(milestone ? new[] { "OnLevelFinish " + levelId, "CustomEvent level_" + levelId } : new[] { "OnLevelFinish " + levelId }, calls);
            }
            else
            {
                Assert.Contains("OnLevelFinish " + levelId, h.Logs.Messages);
                Assert.Equal(milestone, h.Logs.Has("CustomEvent level_" + levelId));
            }
        }
    }

    [Fact]
    public void DesktopHandler_LogsItsEvents_AndMasksTheTrackingKey()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        AppManager.Init();
        AnalyticsManager.OnLevelStart("4", "");
        AnalyticsManager.UMengSetEvent("level_Analytics", "level", "level_4_start_1");
        AnalyticsManager.Register("");

        // The key is read from the loaded settings, so the test holds for whatever key they
        // contain. It must appear in no log message at all, only in its masked form.
        var key = AppManager.appConfigs!.TracingAppKey!;
        Assert.DoesNotContain(h.Logs.Messages, m => m.Contains(key, StringComparison.Ordinal));
        Assert.Contains("TracingAppKey: " + Secrets.Mask(key), h.Logs.Messages);
        Assert.Contains("TracingChannelId: " + AppManager.appConfigs.TracingChannelId, h.Logs.Messages);
        Assert.Contains("OnLevelStart 4 ", h.Logs.Messages);
        Assert.Contains("UMengSetEvent eventId: level_Analytics    Key: level    Value: level_4_start_1", h.Logs.Messages);
        Assert.Contains("Register ", h.Logs.Messages);
    }

    [Fact]
    public void RewardRequests_ThirdAndFifthOfTheDaySend_AndANewDayStartsAgain()
    {
        // An hour before midnight, so that adding 59 minutes stays on the 9th and adding an hour
        // and a half reaches 00:30 on the 10th.
        var day = new DateTime(2026, 5, 9, 23, 0, 0);
        var (h, rec) = Recorded(day);
        using (h)
        {
            for (int i = 1; i <= 6; i++) AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Lottery);
            // Six requests give two groups of three calls: the third and fifth send, the others
            // send nothing. Lottery is used because it has no place event of its own to mix in.
            Assert.Equal(new[] { "Tracking event_1", "UMeng showReward3", "Adjust ujzde8", "Tracking event_2", "UMeng showReward5", "Adjust gxd6nc" }, rec.Calls);
            Assert.Equal(6, PlayerPrefs.GetInt(AnalyticsCenter.RewardAdShowTimesKey));

            // Still the same day of the month at creation: no reset.
            AnalyticsCenter.ResetDailyCountIfNewDay(day.AddMinutes(59));
            Assert.Equal(6, PlayerPrefs.GetInt(AnalyticsCenter.RewardAdShowTimesKey));

            // Past midnight the scene loads again: the count starts at 0, and the third request sends again.
            h.Host.Clock.Now = day.AddHours(1.5);
            h.Engine.Scenes.Register("Again", _ => new GameObject("AnalyticsCenter").AddComponent<AnalyticsCenter>());
            h.Engine.Scenes.Load("Again");
            Assert.Equal(0, PlayerPrefs.GetInt(AnalyticsCenter.RewardAdShowTimesKey));
            Assert.Equal(10, PlayerPrefs.GetInt(AnalyticsCenter.TodayKey));
            // The earlier calls are dropped so that the next comparison sees only those of the new
            // day.
            rec.Calls.Clear();
            for (int i = 1; i <= 3; i++) AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Lottery);
            Assert.Equal(new[] { "Tracking event_1", "UMeng showReward3", "Adjust ujzde8" }, rec.Calls);
        }
    }

    [Fact]
    public void DailyCount_ComparesOnlyTheDayOfTheMonth()
    {
        // A month later on the same day of the month is taken as the same day.
        var (h, _) = Recorded(new DateTime(2026, 5, 9, 10, 0, 0), d => { });
        using (h)
        {
            // Creating the centre on 9 May has already stored 9 as the day, so the later date
            // finds an equal number and the 4 must survive.
            PlayerPrefs.SetInt(AnalyticsCenter.RewardAdShowTimesKey, 4);
            AnalyticsCenter.ResetDailyCountIfNewDay(new DateTime(2026, 6, 9, 10, 0, 0));
            Assert.Equal(4, PlayerPrefs.GetInt(AnalyticsCenter.RewardAdShowTimesKey));
        }
    }

    /// <summary>
    /// The extra coin place depends on the level: index 7 sends its event and index 8 sends none.
    /// Lottery has no event in this table.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsCenter.AdScene.ExtraCoin, 7, "free_coins5_video_click")]
    [InlineData(AnalyticsCenter.AdScene.ExtraCoin, 8, null)]
    [InlineData(AnalyticsCenter.AdScene.Box, 30, "free_box_video_click")]
    [InlineData(AnalyticsCenter.AdScene.Tip, 0, "show_tips_click")]
    [InlineData(AnalyticsCenter.AdScene.GetCoin, 0, "show_click_gold1")]
    [InlineData(AnalyticsCenter.AdScene.Lottery, 0, null)]
    public void RewardRequest_SendsThePlacesEvent(AnalyticsCenter.AdScene scene, int levelIndex, string? umengEvent)
    {
        var (h, rec) = Recorded();
        using (h)
        {
            // The centre asks this delegate for the level index, so the test sets the level
            // without starting one.
            AnalyticsCenter.LevelIndexSource = () => levelIndex;
            AnalyticsCenter.OnRewardVideoShowed(scene);
            // One request stays below the daily count's first sending point at three, so a UMeng
            // call found here comes from the place itself.
            var umeng = rec.Calls.Where(c => c.StartsWith("UMeng ", StringComparison.Ordinal)).ToList();
            Assert.Equal(umengEvent == null ? Array.Empty<string>() : new[] { "UMeng " + umengEvent }, umeng);
        }
    }

    [Theory]
    [InlineData(12, "pass12")]
    [InlineData(8, null)]
    [InlineData(1, "pass1")]
    [InlineData(100, "pass100")]
    public void LevelFinish_SendsLevelEnd_AndTheMilestoneField(int level, string? milestone)
    {
        var (h, rec) = Recorded();
        using (h)
        {
            AnalyticsCenter.OnLevelFinish(level, 42f);
            var expected = new List<string> { $"OnLevelFinish {level}  42", "UMeng level_end" };
            if (milestone != null) expected.Add("UMeng " + milestone);
            // Tracking and Adjust calls are filtered out; the rest must match in order, with
            // level_end before the milestone. Level 8 has no milestone, so its list ends at
            // level_end.
            Assert.Equal(expected, rec.Calls.Where(c => !c.StartsWith("Tracking", StringComparison.Ordinal) && !c.StartsWith("Adjust", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void EmptyNames_AreSkippedByTheFacade()
    {
        var (h, rec) = Recorded();
        using (h)
        {
            // The tracking asset has no name for the garage; UMeng and Adjust do.
            AnalyticsCenter.OnEnterPage(UIPageId.Garage);
            // Info has no name with any of the services, so it adds nothing and the expected list
            // is the garage's two calls alone.
            AnalyticsCenter.OnEnterPage(UIPageId.Info);
            Assert.Equal(new[] { "UMeng enter_garage", "Adjust " + AnalyticsCenter.adjustKeys!.EnterGarage }, rec.Calls);
        }
    }

    /// <summary>
    /// The ad type is matched by exact case: Banner sends, banner does not.
    /// </summary>
    [Theory]
    [InlineData("Banner", "banner_show")]
    [InlineData("Interstitial", "inter_show")]
    [InlineData("RewardedVideo", "reward_show")]
    [InlineData("Splash", "splash_show")]
    [InlineData("banner", null)]
    public void AdShown_GoesToAdjustThenUMeng(string type, string? umeng)
    {
        var (h, rec) = Recorded();
        using (h)
        {
            AnalyticsManager.OnAdShowSucc(type);
            if (umeng == null) Assert.Empty(rec.Calls);
            else
            {
                // The count is checked first, so the two indexed checks cannot run past the list
                // and a third call would fail. Only the Adjust prefix is compared, not its token.
                Assert.Equal(2, rec.Calls.Count);
                Assert.StartsWith("Adjust ", rec.Calls[0]);
                Assert.Equal("UMeng " + umeng, rec.Calls[1]);
            }
        }
    }

    [Fact]
    public void AnalyticsCenter_Destroyed_StopsListening()
    {
        var (h, rec) = Recorded();
        using (h)
        {
            // DestroyImmediate removes the centre before the next line runs. The same Banner call
            // gives two entries while a centre exists, so an empty list shows that its
            // subscription ended with it.
            GameObject.DestroyImmediate(GameObject.Find("AnalyticsCenter"));
            AnalyticsManager.OnAdShowSucc("Banner");
            Assert.Empty(rec.Calls);
        }
    }
}
