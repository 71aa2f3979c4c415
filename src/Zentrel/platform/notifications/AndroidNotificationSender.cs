using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Keeps every reminder asked for since start-up, owns the notification channel and hands reminders to the platform's
/// local notification service (<see cref="LocalNotifications.Service"/>). Static operations; the class is also the
/// base of <see cref="NotificationSender"/>, the component that re-sends on focus. State belongs to the running
/// engine. Main thread.
/// </summary>
public class AndroidNotificationSender : Component
{
    /// <summary>Name of the scene object carrying the focus watcher.</summary>
    public const string BehaviourObjectName = "NotificationBehaviour";

    /// <summary>The channel every reminder goes to.</summary>
    public static readonly NotificationChannel Channel = new(
        Id: "channel_id",
        Name: "Default Channel",
        Description: "Generic notifications",
        Importance: NotificationImportance.High,
        CanBypassDnd: false,
        CanShowBadge: true,
        EnableLights: true,
        EnableVibration: false,
        VibrationPattern: null,
        LockScreenVisibility: NotificationVisibility.Public);

    sealed class State
    {
        public bool IsInitialized;
        public List<NotificationInfo> Infos = new();
        public int NextId = 1;
    }

    static readonly EngineLocal<State> state = new();

    static State S => state.Value ?? throw new InvalidOperationException("No engine is running on this thread");

    public static bool _isInitialized => state.Value?.IsInitialized ?? false;

    /// <summary>Every reminder requested since start-up, in request order.</summary>
    public static IReadOnlyList<NotificationInfo> _notificationInfos => S.Infos;

    /// <summary>The number the next scheduled reminder gets.</summary>
    public static int _notificationId => state.Value?.NextId ?? 1;

    /// <summary>Records and schedules one reminder.</summary>
    public static void SendNotification(string title, string text, int day, int hour, int minute, int second, string? smallIconId, string? largeIconId)
    {
        Init();
        var info = new NotificationInfo
        {
            title = title, text = text, day = day, hour = hour, minute = minute, second = second,
            smallIcon = smallIconId, largeIcon = largeIconId,
        };
        S.Infos.Add(info);
        SendNotification(info);
    }

    /// <summary>Schedules a recorded reminder (not recorded again), numbered with the next number.</summary>
    public static void SendNotification(NotificationInfo notificationInfo)
    {
        var s = S;
        var notification = new ScheduledNotification(
            notificationInfo.title, notificationInfo.text, notificationInfo.smallIcon, notificationInfo.largeIcon,
            NotificationSender.GetNotificationTime(notificationInfo), s.NextId);
        s.NextId++;
        LocalNotifications.Service.Schedule(notification, Channel.Id);
    }

    /// <summary>Once per run: the empty list, a fresh channel and the focus watcher "NotificationBehaviour".</summary>
    public static void Init()
    {
        var s = S;
        if (s.IsInitialized) return;
        s.Infos = new List<NotificationInfo>();
        ResetNotificationChannel();
        var go = new GameObject(BehaviourObjectName);
        go.DontDestroyOnLoad();
        go.AddComponent<NotificationSender>();
        s.IsInitialized = true;
    }

    /// <summary>Numbers start at 1 again, everything the app scheduled or showed is cancelled, the channel is registered.</summary>
    public static void ResetNotificationChannel()
    {
        S.NextId = 1;
        var service = LocalNotifications.Service;
        service.CancelAll();
        service.RegisterChannel(Channel);
    }

    /// <summary>Cancels everything and schedules every recorded reminder again, in order, with fire times from today's date.</summary>
    public static void ReSendNotification()
    {
        var s = state.Value;
        if (s == null || !s.IsInitialized || s.Infos.Count == 0) return;
        ResetNotificationChannel();
        for (int i = 0; i < s.Infos.Count; i++) SendNotification(s.Infos[i]);
    }
}

/// <summary>Re-sends every reminder when the game regains focus, so the service always holds a fresh set. Main thread.</summary>
public sealed class NotificationSender : AndroidNotificationSender
{
    /// <summary>Today's date (engine clock) at the record's clock time, plus its day offset.</summary>
    public static DateTime GetNotificationTime(NotificationInfo notificationInfo) =>
        Time.Now.Date
            .AddHours(notificationInfo.hour)
            .AddMinutes(notificationInfo.minute)
            .AddSeconds(notificationInfo.second)
            .AddDays(notificationInfo.day);

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ReSendNotification();
    }
}
