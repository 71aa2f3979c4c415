using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The local notification service on this desktop: keeps the scheduled reminders and, while the game runs, shows each
/// one through the desktop's notification service when its fire time (engine clock) comes. A reminder whose fire time
/// has already passed when it is scheduled is dropped, not shown at once: every focus gain re-schedules the whole
/// list, and showing the passed ones would repeat them each time. Main thread.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService
{
    readonly IDesktopNotifier notifier;
    readonly List<ScheduledNotification> pending = new();
    readonly List<Task<uint?>> shown = new();
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    NotificationClock? clock;
    bool probed;

    public DesktopNotificationService(IDesktopNotifier notifier) => this.notifier = notifier;

    /// <summary>Reminders waiting for their fire time, earliest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => pending;

    public void CancelAll()
    {
        pending.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            var task = shown[i];
            // Close each shown one once its id is known; ones that never showed have nothing to close.
            task.ContinueWith(t =>
            {
                if (t.Status == TaskStatus.RanToCompletion && t.Result is uint id) _ = notifier.CloseAsync(id);
            }, TaskScheduler.Default);
        }
        shown.Clear();
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels[channel.Id] = channel;
        if (probed) return;
        probed = true;
        _ = notifier.ProbeAsync();
    }

    public void Schedule(ScheduledNotification notification, string channelId)
    {
        if (!channels.ContainsKey(channelId))
        {
            Log.Warning($"Reminder '{notification.Title}' not scheduled: no channel '{channelId}'");
            return;
        }
        var now = Time.Now;
        if (notification.FireTime <= now)
        {
            Log.Info($"Reminder #{notification.Number} '{notification.Title}' for {notification.FireTime:yyyy-MM-dd HH:mm} is already past; dropped");
            return;
        }
        int i = pending.Count;
        while (i > 0 && pending[i - 1].FireTime > notification.FireTime) i--;
        pending.Insert(i, notification);
        EnsureClock();
    }

    /// <summary>Shows every reminder whose fire time is at or before <paramref name="now"/>.</summary>
    public void ShowDue(DateTime now)
    {
        while (pending.Count > 0 && pending[0].FireTime <= now)
        {
            var n = pending[0];
            pending.RemoveAt(0);
            Log.Info($"Reminder #{n.Number}: {n.Title} — {n.Text}");
            shown.Add(notifier.ShowAsync(n.Title, n.Text));
        }
    }

    void EnsureClock()
    {
        if (clock != null && !clock.IsDestroyed) return;
        var go = new GameObject("DesktopNotifications");
        go.DontDestroyOnLoad();
        clock = go.AddComponent<NotificationClock>();
        clock.Service = this;
    }

    /// <summary>Checks the schedule once a frame.</summary>
    sealed class NotificationClock : Component
    {
        public DesktopNotificationService? Service;

        protected override void Update()
        {
            var s = Service;
            if (s == null || s.pending.Count == 0) return;
            var now = Time.Now;
            if (s.pending[0].FireTime <= now) s.ShowDue(now);
        }
    }
}
