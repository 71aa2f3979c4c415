/*
 * Covers the local reminders from the choice of text to the message on screen.
 * NotificationSenderManager picks a title and text and sends them for noon and evening;
 * AndroidNotificationSender numbers them, keeps a list and sends it again when the game regains
 * focus; the service in LocalNotifications.Service receives them. Most tests read the harness's
 * recording service, while the later ones put in a DesktopNotificationService with a fake notifier
 * or a bus that does not exist. Times come from the host's clock, so a test sets the clock or runs
 * frames instead of waiting.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class NotificationTests
{
    /// <summary>
    /// The expected texts, character for character, including the leading space of the last title.
    /// Other tests use the list to check that a title is sent with its own text.
    /// </summary>
    static readonly (string Title, string Text)[] Pairs =
    {
        ("🏎元气满满！🏎", "美好的新的一天从停车开始~~~"),
        ("火速上车！🏎🏎🏎", "没时间解释了快上车！"),
        ("午后悠闲时光🚕🚕", "这么惬意的下午为什么不来挪个车呢？~"),
        ("车水马龙🚓🚓", "他们说我们迟早会相遇的~"),
        ("开车上路~🚜🚜", "这辆车好帅！快来试驾一下吧"),
        (" 一个人停车🚙🚙🚙", "哥停的不是车是寂寞！"),
    };

    [Fact]
    public void TheSixPairs_AreExactlyAsGiven()
    {
        // The two arrays are tied only by position, so both must keep this order: changing one
        // alone would pair a title with the wrong text.
        Assert.Equal(Pairs.Select(p => p.Title), NotificationSenderManager.titles);
        Assert.Equal(Pairs.Select(p => p.Text), NotificationSenderManager.descs);
    }

    // Initialising at this time of day schedules the noon and the evening reminder at these moments.
    [Theory]
    [InlineData(8, 0, 0, "2026-04-10 12:00", "2026-04-10 19:00")]
    [InlineData(15, 0, 0, "2026-04-11 12:00", "2026-04-10 19:00")]
    [InlineData(12, 0, 0, "2026-04-11 12:00", "2026-04-10 19:00")]
    [InlineData(11, 59, 59, "2026-04-10 12:00", "2026-04-10 19:00")]
    [InlineData(19, 30, 0, "2026-04-11 12:00", "2026-04-11 19:00")]
    public void Init_SchedulesNoonAndEvening_AtTheirNextOccurrence(int hour, int minute, int second, string noon, string evening)
    {
        // A reminder stays on the same day only when its hour is still ahead: at 11:59:59 noon is
        // today, at exactly 12:00:00 it is tomorrow. At 19:30 both move to the 11th.
        using var h = new PlatformHarness(PlatformTarget.Desktop, now: new DateTime(2026, 4, 10, hour, minute, second));
        NotificationSenderManager.Init();

        var s = h.Notifications.Scheduled;
        // The order is that of sending, not of time: started at 15:00, the noon reminder of the
        // 11th still comes before the evening one of the 10th.
        Assert.Equal(new[] { noon, evening }, s.Select(n => n.FireTime.ToString("yyyy-MM-dd HH:mm")));
        Assert.Equal(new[] { 1, 2 }, s.Select(n => n.Number));
        Assert.All(s, n => Assert.Contains((n.Title, n.Text), Pairs));
        Assert.Contains(h.Logs.Messages, m => m.StartsWith(" SendNotificationAtHour : title:", StringComparison.Ordinal) && m.EndsWith("hour:12, ", StringComparison.Ordinal));
    }

    [Fact]
    public void OverManyRuns_EachPairComesUp_AndTitleAndTextStayTogether()
    {
        var seen = new HashSet<string>();
        // Forty fixed seeds with two reminders each give 80 picks, the same on each run, which
        // must cover all six pairs.
        for (int seed = 0; seed < 40; seed++)
        {
            using var h = new PlatformHarness(PlatformTarget.Desktop, seed: seed);
            NotificationSenderManager.Init();
            foreach (var n in h.Notifications.Scheduled)
            {
                Assert.Contains((n.Title, n.Text), Pairs);
                seen.Add(n.Title);
            }
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void FocusGain_CancelsEverything_AndReSendsTheListNumberedFromOne()
    {
        var start = new DateTime(2026, 4, 10, 8, 0, 0);
        using var h = new PlatformHarness(PlatformTarget.Desktop, now: start);
        AppManager.Init();
        // A second Init adds another noon and evening reminder instead of replacing the first two,
        // so the numbers go on to 4.
        AppManager.Init();
        Assert.Equal(new[] { 1, 2, 3, 4 }, h.Notifications.Scheduled.Select(n => n.Number));
        Assert.NotNull(GameObject.Find(AndroidNotificationSender.BehaviourObjectName));
        int cancels = h.Notifications.CancelAllCount;

        // Two days later at 13:00 the game regains focus.
        h.Host.Clock.Now = start.AddDays(2).AddHours(5);
        h.Engine.SetFocus(false);
        // Losing focus must leave the schedule alone; only gaining it cancels and sends again.
        Assert.Equal(cancels, h.Notifications.CancelAllCount);
        h.Engine.SetFocus(true);

        Assert.Equal(cancels + 1, h.Notifications.CancelAllCount);
        Assert.Equal(new[] { 1, 2, 3, 4 }, h.Notifications.Scheduled.Select(n => n.Number));
        // The records made at 08:00 had no day delay: they are re-sent at today's clock times, noon already past.
        Assert.Equal(new DateTime(2026, 4, 12, 12, 0, 0), h.Notifications.Scheduled[0].FireTime);
        // Evening is still ahead at 13:00. The noon entry above is already past and is listed only
        // because the recording service keeps whatever it is given.
        Assert.Equal(new DateTime(2026, 4, 12, 19, 0, 0), h.Notifications.Scheduled[1].FireTime);
        // Numbering restarted at 1 for the four reminders sent again, so the next free number is
        // 5.
        Assert.Equal(5, AndroidNotificationSender._notificationId);
        // The channel may be registered more than once, but it must be an equal channel each time.
        Assert.Single(h.Notifications.Channels.Distinct());
    }

    [Fact]
    public void AReminderWithADayDelay_IsReSentADayAfterTheLaterDay()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop, now: new DateTime(2026, 4, 10, 20, 0, 0));
        // At 20:00 noon has passed, so the reminder is recorded with a delay of one day and falls
        // on the 11th.
        NotificationSenderManager.SendNotificationAtHour("t", "x", 12);
        Assert.Equal(new DateTime(2026, 4, 11, 12, 0, 0), h.Notifications.Scheduled[0].FireTime);
        h.Host.Clock.Now = new DateTime(2026, 4, 15, 9, 0, 0);
        // The recorded day delay is applied again from the new date: the 15th plus one day gives
        // the 16th, even though noon of the 15th is still ahead at 09:00.
        AndroidNotificationSender.ReSendNotification();
        Assert.Equal(new DateTime(2026, 4, 16, 12, 0, 0), Assert.Single(h.Notifications.Scheduled).FireTime);
    }

    [Fact]
    public void Channel_HasTheGivenSettings()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        AndroidNotificationSender.Init();
        var c = Assert.Single(h.Notifications.Channels);
        Assert.Equal(("channel_id", "Default Channel", "Generic notifications", NotificationImportance.High), (c.Id, c.Name, c.Description, c.Importance));
        Assert.Equal(4, (int)c.Importance);
        Assert.False(c.CanBypassDnd);
        Assert.True(c.CanShowBadge && c.EnableLights);
        Assert.False(c.EnableVibration);
        Assert.Null(c.VibrationPattern);
        Assert.Equal(NotificationVisibility.Public, c.LockScreenVisibility);
    }

    [Fact]
    public void DesktopService_ShowsEachReminderWhenItsTimeComes_AndDropsPassedOnes()
    {
        var start = new DateTime(2026, 4, 10, 11, 59, 58);
        using var h = new PlatformHarness(PlatformTarget.Desktop, now: start);
        var notifier = new FakeNotifier();
        var service = new DesktopNotificationService(notifier);
        LocalNotifications.Service = service;
        // At 11:59:58 the time 11:00 is already over. The service drops such a reminder and logs
        // it; it does not move it to the next day.
        AndroidNotificationSender.SendNotification("late", "x", 0, 11, 0, 0, null, null);
        AndroidNotificationSender.SendNotification("noon", "lunch", 0, 12, 0, 0, null, null);
        AndroidNotificationSender.SendNotification("evening", "y", 0, 19, 0, 0, null, null);
        Assert.Equal(new[] { "noon", "evening" }, service.Pending.Select(n => n.Title));
        Assert.Contains(h.Logs.Messages, m => m.Contains("'late'", StringComparison.Ordinal) && m.EndsWith("dropped", StringComparison.Ordinal));

        // Sixty frames are one second, which leaves the clock just before noon. The 70 after them
        // bring it to about 12:00:00.17, past noon.
        h.Host.Frames(60);
        Assert.Empty(notifier.Shown);
        h.Host.Frames(70);
        Assert.Equal(new[] { "noon: lunch" }, notifier.Shown);

        // The reset clears the waiting reminders and also closes the one already on screen; its id
        // is 1, the first that FakeNotifier hands out.
        AndroidNotificationSender.ResetNotificationChannel();
        Assert.Empty(service.Pending);
        Assert.True(SpinWait.SpinUntil(() => notifier.Closed.Contains(1u), 30_000)); // closed over the bus, on its own time
    }

    [Fact]
    public void WithoutADesktopBus_TheReminderServiceSaysSo_AndRemindersAreOnlyLogged()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop, now: new DateTime(2026, 4, 10, 11, 59, 59));
        // The random name makes sure that no socket exists at this path, so the connection has to
        // fail.
        var missing = Path.Combine(Path.GetTempPath(), "zentrel-no-bus-" + Guid.NewGuid().ToString("N"));
        using var notifier = new DBusNotifier("unix:path=" + missing);
        var service = new DesktopNotificationService(notifier);
        LocalNotifications.Service = service;

        AndroidNotificationSender.SendNotification("noon", "lunch", 0, 12, 0, 0, null, null);
        var probe = notifier.ProbeAsync();
        // The engine belongs to this thread, so the test waits for the probe here instead of awaiting it elsewhere.
#pragma warning disable xUnit1031
        Assert.True(probe.Wait(30_000));
        // A missing bus makes the probe answer false; it does not throw.
        Assert.False(probe.Result);
#pragma warning restore xUnit1031
        Assert.Contains(h.Logs.Of(LogType.Warning), m => m.StartsWith("Reminders: no desktop notification service", StringComparison.Ordinal));

        // Ninety frames are 1.5 seconds, enough to pass noon from 11:59:59. The reminder is
        // written to the log instead and then leaves the waiting list.
        h.Host.Frames(90);
        Assert.Contains("Reminder #1: noon — lunch", h.Logs.Messages);
        Assert.Null(service.Pending.FirstOrDefault());
    }

    [Fact]
    public void Headless_TheDefaultService_KeepsTheScheduleWithoutTheBus()
    {
        // Built without PlatformHarness, which would replace LocalNotifications.Service and hide
        // the default that is under test.
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var service = Assert.IsType<DesktopNotificationService>(LocalNotifications.Service);
        NotificationSenderManager.Init();
        Assert.Equal(2, service.Pending.Count);
        Assert.DoesNotContain(logs.Messages, m => m.StartsWith("Reminders:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for the desktop bus: it answers at once and hands out ids from 1 upward, so a test
    /// knows the id of each message shown.
    /// </summary>
    sealed class FakeNotifier : IDesktopNotifier
    {
        uint next = 1;
        public List<string> Shown { get; } = new();
        /// <summary>
        /// A concurrent collection, because a close may arrive from another thread while the test
        /// is polling.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentBag<uint> Closed { get; } = new();

        public Task<uint?> ShowAsync(string title, string body)
        {
            Shown.Add(title + ": " + body);
            return Task.FromResult<uint?>(next++);
        }

        public Task CloseAsync(uint id)
        {
            Closed.Add(id);
            return Task.CompletedTask;
        }

        public Task<bool> ProbeAsync() => Task.FromResult(true);
    }
}
