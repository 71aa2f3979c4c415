using System.Globalization;
using Zentrel.Engine;

namespace Zentrel.Compliance;

public sealed partial class RealNameAuthManager
{
    /// <summary>Not counted: the limit is a calendar rule, not a budget (always -1).</summary>
    public static int maxPlayTime => -1;

    /// <summary>Not counted: the limit is a calendar rule, not a budget (always -1).</summary>
    public static int playTimeRemain => -1;

    /// <summary>The holiday calendar (content/compliance/Calendar.json), loaded on first use.</summary>
    public static ComplianceCalendar Calendar => S.Calendar ??= ComplianceCalendar.Load(GameEngine.Current.Assets);

    /// <summary>Friday, Saturday and Sunday.</summary>
    public static bool IsWeekend(DateTime dt) => dt.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;

    public static bool IsHoliday(DateTime dt) => Calendar.IsHoliday(DateText(dt));

    public static bool IsWorkingWeekend(DateTime dt) => Calendar.IsWorkingWeekend(DateText(dt));

    /// <summary>Today (local time) is a holiday, or a weekend day that is not a working day.</summary>
    public static bool IsHolidayOrWeekend()
    {
        var today = Time.Now;
        return IsHoliday(today) || IsWeekend(today) && !IsWorkingWeekend(today);
    }

    /// <summary>
    /// A player who is not a registered adult may not play now: only 20:00 to 20:59 local time on a holiday or
    /// weekend day is open. A player who never registered counts as a minor here.
    /// </summary>
    public static bool IsPlayTimeExhausted()
    {
        if (RealNameAuthIsAdult) return false;
        if (!IsHolidayOrWeekend()) return true;
        return Time.Now.Hour != 20;
    }

    /// <summary>True when play is blocked now; the time-limit pane then covers the game (when the host's switch is on).</summary>
    public static bool CheckTimeLimit()
    {
        Log.Info("RealNameAuthManager CheckTimeLimit");
        if (!IsPlayTimeExhausted()) return false;
        OpenPane(RealNameAuthPaneId.TimeLimit);
        return true;
    }

    protected override void Update()
    {
        // Game time: paused under the panes, so a blocked player is not checked again until they press continue.
        checkTimeInterval -= Time.DeltaTime;
        if (checkTimeInterval <= 0f && IsRealNameAuthed)
        {
            CheckTimeLimit();
            checkTimeInterval = CheckInterval;
        }
    }

    static string DateText(DateTime dt) => dt.ToString(ComplianceCalendar.DateFormat, CultureInfo.InvariantCulture);
}
