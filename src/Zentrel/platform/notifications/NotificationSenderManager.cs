using Zentrel.Engine;

namespace Zentrel;

/// <summary>Picks the texts and times of the two daily reminders, at 12:00 and 19:00 local time. Main thread.</summary>
public static class NotificationSenderManager
{
    public const int NoonHour = 12;
    public const int EveningHour = 19;

    /// <summary>Reminder titles, paired by index with <see cref="descs"/>.</summary>
    public static readonly IReadOnlyList<string> titles = new[]
    {
        "🏎元气满满！🏎",
        "火速上车！🏎🏎🏎",
        "午后悠闲时光🚕🚕",
        "车水马龙🚓🚓",
        "开车上路~🚜🚜",
        " 一个人停车🚙🚙🚙",
    };

    /// <summary>Reminder texts, paired by index with <see cref="titles"/>.</summary>
    public static readonly IReadOnlyList<string> descs = new[]
    {
        "美好的新的一天从停车开始~~~",
        "没时间解释了快上车！",
        "这么惬意的下午为什么不来挪个车呢？~",
        "他们说我们迟早会相遇的~",
        "这辆车好帅！快来试驾一下吧",
        "哥停的不是车是寂寞！",
    };

    /// <summary>Schedules the noon and evening reminders, each with a pair drawn on its own.</summary>
    public static void Init()
    {
        if (titles.Count == 0)
        {
            Log.Warning(" NotificationConfigs is null !! ");
            return;
        }
        int noon = RandomUtil.RandomInt(0, titles.Count - 1);
        SendNotificationAtHour(titles[noon], descs[noon], NoonHour);
        int evening = RandomUtil.RandomInt(0, titles.Count - 1);
        SendNotificationAtHour(titles[evening], descs[evening], EveningHour);
    }

    /// <summary>Schedules one reminder at the next <paramref name="hour"/>:00 (tomorrow when that moment is not later than now).</summary>
    public static void SendNotificationAtHour(string title, string text, int hour)
    {
        int dayDelay = DayDelay(Time.Now, hour);
        Log.Info($" SendNotificationAtHour : title:{title}, text:{text}, dayDelay:{dayDelay}, hour:{hour}, ");
        AndroidNotificationSender.SendNotification(title, text, dayDelay, hour, 0, 0, null, null);
    }

    /// <summary>1 when today's <paramref name="hour"/>:00:00 is not later than <paramref name="now"/>, else 0.</summary>
    public static int DayDelay(DateTime now, int hour) => now.Date.AddHours(hour) <= now ? 1 : 0;
}
