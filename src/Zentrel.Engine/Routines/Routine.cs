using System.Collections;

namespace Zentrel.Engine;

/// <summary>Wait this many seconds of scaled time (never ends while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine. Its owner stops it by <see cref="Component.StopCoroutine"/> or by becoming inactive.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal bool ConditionNegated;
    internal Routine? WaitFor;
    internal int ReadyFrame;
    // In the scheduler's list (a stopped routine stays there until the scheduler's next pass drops it).
    internal bool Scheduled;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>Runs <paramref name="body"/> on this routine afresh; false (nothing changed) unless it has ended and left the scheduler.</summary>
    internal bool TryRestart(IEnumerator body)
    {
        if (!Ended) return false;
        stack.Clear();
        stack.Push(body);
        Wait = WaitKind.NextFrame;
        WaitUntilTime = 0;
        WaitCondition = null;
        ConditionNegated = false;
        WaitFor = null;
        ReadyFrame = 0;
        IsRunning = true;
        return true;
    }

    public Component Owner { get; }

    /// <summary>Running: neither finished nor stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Finished or stopped, and let go by the scheduler: <see cref="Component.StartCoroutine(ref Routine?, IEnumerator)"/> can run it again.</summary>
    public bool Ended => !IsRunning && !Scheduled;

    internal void Stop() => IsRunning = false;

    /// <summary>Advances until the next yield; false once finished.</summary>
    internal bool Step(GameEngine engine)
    {
        while (IsRunning)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                IsRunning = false;
                break;
            }
            if (!IsRunning) break; // stopped from inside its own step
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { IsRunning = false; break; }
                continue;
            }
            if (Schedule(engine, top.Current)) return true;
        }
        Owner.Routines?.Remove(this);
        return false;
    }

    /// <summary>Records what the routine waits for; false when it can go on at once (a nested enumerator).</summary>
    bool Schedule(GameEngine engine, object? yielded)
    {
        var t = engine.TimeState;
        // "Next frame" is the next step: from inside a frame that is the following one, between frames the coming one.
        int next = engine.InFrame ? t.FrameCount + 1 : t.FrameCount;
        WaitCondition = null;
        WaitFor = null;
        switch (yielded)
        {
            case null:
                Wait = WaitKind.NextFrame;
                ReadyFrame = next;
                return true;
            case WaitForSeconds w:
                Wait = WaitKind.Scaled;
                WaitUntilTime = t.ScaledTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                Wait = WaitKind.Unscaled;
                WaitUntilTime = t.UnscaledTime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                Wait = WaitKind.Condition;
                WaitCondition = u.Condition;
                ConditionNegated = false;
                ReadyFrame = next;
                return true;
            case WaitWhile ww:
                Wait = WaitKind.Condition;
                WaitCondition = ww.Condition;
                ConditionNegated = true;
                ReadyFrame = next;
                return true;
            case Routine other:
                Wait = WaitKind.Routine;
                WaitFor = other;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                // Anything else counts as "next frame", as a bare value does.
                Wait = WaitKind.NextFrame;
                ReadyFrame = next;
                return true;
        }
    }

    internal bool IsReady(TimeState t) => Wait switch
    {
        WaitKind.NextFrame => t.FrameCount >= ReadyFrame,
        WaitKind.Scaled => t.ScaledTime + 1e-9 >= WaitUntilTime,
        WaitKind.Unscaled => t.UnscaledTime + 1e-9 >= WaitUntilTime,
        WaitKind.Condition => t.FrameCount >= ReadyFrame && WaitCondition!() != ConditionNegated,
        WaitKind.Routine => !WaitFor!.IsRunning,
        _ => false,
    };
}

internal enum WaitKind
{
    NextFrame,
    Scaled,
    Unscaled,
    EndOfFrame,
    Condition,
    Routine,
}

/// <summary>Resumes routines: once a frame after the per-frame hooks, and after rendering for end-of-frame waits.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();

    /// <summary>Routines alive now.</summary>
    public int Count => running.Count;

    internal void Start(Routine r)
    {
        if (!r.Step(GameEngine.Current)) return;
        running.Add(r);
        r.Scheduled = true;
    }

    internal void Resume(GameEngine engine, bool endOfFrame)
    {
        // Routines started while this pass runs wait for the next pass.
        scratch.Clear();
        scratch.AddRange(running);
        var t = engine.TimeState;
        for (int i = 0; i < scratch.Count; i++)
        {
            var r = scratch[i];
            if (!r.IsRunning) continue;
            bool eligible = endOfFrame ? r.Wait == WaitKind.EndOfFrame : r.Wait != WaitKind.EndOfFrame && r.IsReady(t);
            if (!eligible) continue;
            r.Step(engine);
        }
        running.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Scheduled = false;
            return true;
        });
        scratch.Clear();
    }
}
