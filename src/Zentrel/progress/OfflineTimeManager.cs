using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>Unit of <see cref="OfflineTimeManager.GetOfflineTimeToInt"/>.</summary>
public enum TimeType
{
    Hour = 0,
    Minute = 1,
    Second = 2,
}

/// <summary>
/// Stamps the moment the game goes to the background or quits into the record's <c>offLineTime</c>, and measures the
/// time away since. The stamp is .NET's packed form of a local <see cref="DateTime"/> (<see cref="DateTime.ToBinary"/>),
/// which is what older saves hold. Main thread only.
/// </summary>
public sealed class OfflineTimeManager : Singleton<OfflineTimeManager>
{
    /// <summary>Minutes away that earn the most; longer absences pay the same.</summary>
    public const int MaxMinutes = 180;

    /// <summary>Minutes away at or below which nothing is paid (and the earnings page closes at once).</summary>
    public const int MinPaidMinutes = 4;

    /// <summary>What the earnings page offers for <see cref="MaxMinutes"/> or more.</summary>
    public const int MaxReward = 140;

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back to the foreground changes nothing: the page reads the stamp at the next launch.
        if (paused) Stamp();
    }

    protected override void OnApplicationQuit() => Stamp();

    /// <summary>Writes the current local time into the record and saves it.</summary>
    public void Stamp()
    {
        var manager = RecordManager.Instance;
        if (manager == null) return; // quitting: the record manager may already be gone
        manager.Record.offLineTime = Time.Now.ToBinary();
        manager.Save();
    }

    /// <summary>
    /// Whole hours, minutes or seconds (truncated toward zero) since the record's stamp; 0 without a stamp, with a
    /// damaged stamp, or when the clock reads earlier than the stamp (turned back, or a stamp from the future).
    /// </summary>
    public static int GetOfflineTimeToInt(TimeType type)
    {
        var manager = RecordManager.Instance;
        if (manager == null) return 0;
        return ToInt(Elapsed(manager.Record.offLineTime, Time.Now), type);
    }

    /// <summary>
    /// The time between a packed stamp and <paramref name="now"/>. Zero for no stamp (0); zero and a warning for a
    /// value that is not a packed date-time or lies after <paramref name="now"/>, so a clock set back never earns a
    /// negative or enormous amount.
    /// </summary>
    public static TimeSpan Elapsed(long stamp, DateTime now)
    {
        if (stamp == 0) return TimeSpan.Zero;
        DateTime then;
        try
        {
            then = DateTime.FromBinary(stamp);
        }
        catch (ArgumentException)
        {
            Log.Warning($"Offline time: the stored stamp {stamp} is not a date; no time away is counted");
            return TimeSpan.Zero;
        }
        if (then.Kind == DateTimeKind.Utc) then = then.ToLocalTime();
        var span = now - then;
        if (span < TimeSpan.Zero)
        {
            Log.Warning($"Offline time: the stamp {then:yyyy-MM-dd HH:mm:ss} lies after the clock's {now:yyyy-MM-dd HH:mm:ss} " +
                        "(clock turned back?); no time away is counted");
            return TimeSpan.Zero;
        }
        return span;
    }

    /// <summary>The span's whole units, truncated toward zero and held within the range of an int.</summary>
    public static int ToInt(TimeSpan span, TimeType type)
    {
        double total = type switch
        {
            TimeType.Hour => span.TotalHours,
            TimeType.Second => span.TotalSeconds,
            _ => span.TotalMinutes,
        };
        if (total >= int.MaxValue) return int.MaxValue;
        if (total <= int.MinValue) return int.MinValue;
        return (int)total;
    }

    /// <summary>
    /// Coins offered for <paramref name="minutes"/> away before any doubling: nothing up to 4 minutes, then 40 plus
    /// the share of three hours in hundreds, in single precision as the page has always computed it (5 → 42,
    /// 90 → 90, 180 and more → 140).
    /// </summary>
    public static int RewardForMinutes(int minutes)
    {
        if (minutes <= MinPaidMinutes) return 0;
        if (minutes > MaxMinutes) minutes = MaxMinutes;
        return (int)(minutes / (float)MaxMinutes * 100f) + 40;
    }
}
