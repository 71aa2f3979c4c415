namespace Zentrel;

/// <summary>
/// The device vibrator. This desktop has none: the requests are taken and counted (tests read the counts) and
/// nothing else happens — no log line, since drawing a path asks for one every few frames. Per running engine.
/// Main thread.
/// </summary>
public static class Vibrator
{
    sealed class Counts
    {
        public int Requests;
        public long LastMilliseconds;
        public long TotalMilliseconds;
    }

    static readonly EngineLocal<Counts> counts = new();

    /// <summary>Vibrations asked for since the engine started.</summary>
    public static int Requests => counts.Value?.Requests ?? 0;

    /// <summary>Length of the last vibration asked for, in milliseconds.</summary>
    public static long LastMilliseconds => counts.Value?.LastMilliseconds ?? 0;

    /// <summary>Milliseconds of vibration asked for since the engine started.</summary>
    public static long TotalMilliseconds => counts.Value?.TotalMilliseconds ?? 0;

    /// <summary>Vibrates for <paramref name="milliseconds"/> (here: counts the request).</summary>
    public static void Vibrate(long milliseconds)
    {
        var c = counts.Value;
        if (c == null) return;
        c.Requests++;
        c.LastMilliseconds = milliseconds;
        c.TotalMilliseconds += Math.Max(0, milliseconds);
    }
}
