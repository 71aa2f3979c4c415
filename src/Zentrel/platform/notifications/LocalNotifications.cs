using Zentrel.Engine;

namespace Zentrel;

/// <summary>Importance of a notification channel (the platform's levels).</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>How much of a notification the lock screen shows.</summary>
public enum NotificationVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>A notification channel and its settings.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    long[]? VibrationPattern,
    NotificationVisibility LockScreenVisibility);

/// <summary>A notification to show at <paramref name="FireTime"/> (local time) with its badge number.</summary>
public sealed record ScheduledNotification(string Title, string Text, string? SmallIcon, string? LargeIcon, DateTime FireTime, int Number);

/// <summary>The platform's local notification service. Main thread.</summary>
public interface ILocalNotificationService
{
    /// <summary>Cancels every notification of the app, scheduled and shown.</summary>
    void CancelAll();

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on the channel <paramref name="channelId"/>.</summary>
    void Schedule(ScheduledNotification notification, string channelId);
}

/// <summary>
/// The running engine's local notification service unless one was set (tests): in a window, reminders go to the
/// desktop over D-Bus; headless runs (tests, tools, CI) keep the schedule and only log, and never touch the bus.
/// </summary>
public static class LocalNotifications
{
    sealed class Slot
    {
        public ILocalNotificationService? Service;
    }

    static readonly EngineLocal<Slot> slot = new();

    public static ILocalNotificationService Service
    {
        get
        {
            var s = slot.Value ?? throw new InvalidOperationException("No engine is running on this thread");
            if (s.Service != null) return s.Service;
            var engine = GameEngine.Current;
            if (engine.Renderer == null) return s.Service = new DesktopNotificationService(HeadlessNotifier.Shared);
            var notifier = new DBusNotifier();
            engine.Quitting += notifier.Dispose;
            return s.Service = new DesktopNotificationService(notifier);
        }
        set
        {
            var s = slot.Value ?? throw new InvalidOperationException("No engine is running on this thread");
            s.Service = value;
        }
    }
}
