namespace Zentrel.Engine;

/// <summary>
/// Frame timing of the running engine (main thread). Scaled time stops at <see cref="TimeScale"/> 0; unscaled time and
/// <see cref="RealtimeSinceStartup"/> do not. The physics step uses scaled time.
/// </summary>
public static class Time
{
    static TimeState S => GameEngine.Current.TimeState;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Multiplier of scaled time, ≥ 0; 0 freezes scaled time, scaled routines, tweens and the physics step.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStartup => (float)S.ScaledTime;

    /// <summary>Unscaled seconds since start-up, advanced once a frame.</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Real seconds since start-up, read from the clock at each call.</summary>
    public static float RealtimeSinceStartup => (float)(GameEngine.Current.Clock.RealSeconds - S.StartRealSeconds);

    /// <summary>Frames run since start-up (0 during the first frame).</summary>
    public static int FrameCount => S.FrameCount;

    /// <summary>The physics step in seconds (1/60).</summary>
    public static float FixedDeltaTime => S.FixedDeltaTime;

    /// <summary>The local wall clock.</summary>
    public static DateTime Now => GameEngine.Current.Clock.Now;
}

/// <summary>The time values of one engine; <see cref="Time"/> reads them.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public double ScaledTime;
    public double UnscaledTime;
    public double StartRealSeconds;
    public int FrameCount;
    public float FixedDeltaTime = 1f / 60f;

    /// <summary>Longest frame step taken in one go, so a stall does not tunnel cars through walls.</summary>
    public float MaximumDeltaTime = 0.1f;

    internal void BeginFrame(float realStep)
    {
        UnscaledDeltaTime = MathF.Min(realStep, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        ScaledTime += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
    }
}
