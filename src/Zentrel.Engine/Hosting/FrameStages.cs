using System.Diagnostics;

namespace Zentrel.Engine;

/// <summary>The stages of one frame, in the order <see cref="GameEngine.Step"/> runs them.</summary>
public enum FrameStage
{
    /// <summary>Host messages and the actions queued for the frame's start.</summary>
    Messages,
    /// <summary>Pointer and key events applied and handed to the interface.</summary>
    Input,
    /// <summary>Pending component list changes, Start, then Update.</summary>
    Update,
    /// <summary>Routines resumed (not the end-of-frame ones).</summary>
    Routines,
    Tweens,
    LateUpdate,
    /// <summary>The music kept streaming.</summary>
    Audio,
    /// <summary>Fixed updates and physics steps, with their contact and trigger hooks.</summary>
    Physics,
    /// <summary>Drawing the frame in the window, the GUI pass excepted, buffer swap included; nothing headless.</summary>
    Render,
    /// <summary>The components' GUI pass (window only).</summary>
    Gui,
    /// <summary>End-of-frame routines and the removal of what was destroyed.</summary>
    EndOfFrame,
}

/// <summary>
/// Where a frame's time goes, stage by stage: the last frame's times and a running average. Two timestamps a stage,
/// nothing allocated, so it stays on in release builds. Main thread only.
/// </summary>
public sealed class FrameStageTimes
{
    /// <summary>How many stages a frame has.</summary>
    public const int Count = (int)FrameStage.EndOfFrame + 1;

    // Weight of the newest frame in the running averages (about the last 30 frames count).
    const double AverageWeight = 1.0 / 30.0;

    static readonly double MillisecondsPerTick = 1000.0 / Stopwatch.Frequency;

    readonly long[] current = new long[Count];
    readonly long[] last = new long[Count];
    readonly double[] average = new double[Count];
    long mark;

    /// <summary>Frames timed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Milliseconds <paramref name="stage"/> took in the last whole frame.</summary>
    public double LastMilliseconds(FrameStage stage) => last[(int)stage] * MillisecondsPerTick;

    /// <summary>Running average of <paramref name="stage"/>, milliseconds (about the last 30 frames).</summary>
    public double AverageMilliseconds(FrameStage stage) => average[(int)stage];

    /// <summary>Milliseconds the last whole frame spent in the engine's stages.</summary>
    public double LastTotalMilliseconds
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < Count; i++) sum += last[i];
            return sum * MillisecondsPerTick;
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(current);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="stage"/>.</summary>
    internal void Lap(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        current[(int)stage] += now - mark;
        mark = now;
    }

    /// <summary>Moves <paramref name="ticks"/> already charged to <paramref name="from"/> over to <paramref name="to"/> (a stage run inside another).</summary>
    internal void Move(FrameStage from, FrameStage to, long ticks)
    {
        current[(int)from] -= ticks;
        current[(int)to] += ticks;
    }

    internal void EndFrame()
    {
        double weight = Frames == 0 ? 1.0 : AverageWeight;
        for (int i = 0; i < Count; i++)
        {
            last[i] = current[i];
            average[i] += (current[i] * MillisecondsPerTick - average[i]) * weight;
        }
        Frames++;
    }
}
