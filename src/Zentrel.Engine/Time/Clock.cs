namespace Zentrel.Engine;

/// <summary>Where the frame loop reads real time and the local wall clock. Tests pass a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Real seconds since the clock was made.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double RealSeconds => watch.Elapsed.TotalSeconds;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told to: the headless harness advances it by a fixed step each frame.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? start = null) => Now = start ?? new DateTime(2026, 1, 1, 10, 0, 0, DateTimeKind.Local);

    public double RealSeconds { get; private set; }
    public DateTime Now { get; set; }

    public void Advance(double seconds)
    {
        RealSeconds += seconds;
        Now = Now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
