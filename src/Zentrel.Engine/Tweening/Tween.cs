namespace Zentrel.Engine;

/// <summary>How a tween with several loops goes round.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards (back and forth).</summary>
    Yoyo,
}

/// <summary>How a tween is being moved to a point of its timeline.</summary>
internal enum StepMode
{
    /// <summary>Played on from the previous point; sequences fire the callbacks passed.</summary>
    Normal,

    /// <summary>A fresh loop from the start: sequences rewind their parts, then fire the callbacks from 0 inclusive.</summary>
    Wrap,

    /// <summary>Put at a point without firing anything (rewind, restart).</summary>
    Jump,
}

/// <summary>
/// One animation driven by the engine's <see cref="TweenManager"/>: a delay, then loops of <see cref="Duration"/>
/// seconds each, eased, on scaled or unscaled time. Main thread only.
/// </summary>
/// <remarks>
/// Life: a tween plays from the frame after it is made (unless paused); it captures its start values when its delay
/// has run out. When its last loop ends it completes; a tween with <see cref="AutoKill"/> (the default) is then killed
/// and its object goes back to a pool for reuse, so a reference to a fire-and-forget tween is only good until it
/// completes or is killed. Keep references only to tweens made with <c>SetAutoKill(false)</c>: those stay, complete,
/// until restarted or killed, and are never pooled. A tween linked to a scene object (<see cref="Link"/>; transform
/// tweens link themselves) stops quietly, without callbacks, once that object is destroyed.
/// Settings are chained with the extension methods of <see cref="TweenSettings"/>.
/// </remarks>
public abstract partial class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal int PoolSlot = -1;
    internal bool InPool;

    internal object? id;
    internal object? target;
    internal GameObject? link;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool unscaled;
    internal bool autoKill = true;
    internal bool relative;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>
    /// Seconds by which a sum of frame steps may miss a loop's end and still reach it: 60 steps of 1/60 s add up to
    /// a hair under or over 1 s in single precision, and a one-second tween should end on the 60th frame either way.
    /// </summary>
    const float TimeEpsilon = 1e-5f;

    float delayElapsed;
    float position;
    int completedLoops;
    bool started;
    bool playing = true;
    bool complete;
    bool killed;
    bool loopFresh;
    /// <summary>Timeline point last set by the owning sequence (NaN: never).</summary>
    internal float ParentTime = float.NaN;

    /// <summary>What the tween is known by for the id operations (a string or any object); null: none.</summary>
    public object? Id => id;

    /// <summary>The object animated (a transform for transform tweens), also matched by the id operations.</summary>
    public object? Target => target;

    /// <summary>The scene object whose destruction stops the tween quietly.</summary>
    public GameObject? Link => link;

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay => delay;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;

    /// <summary>Loops to play; −1: for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;
    public Ease Ease => ease;

    /// <summary>True when the tween runs on unscaled time (it keeps going at time scale 0).</summary>
    public bool IsUnscaled => unscaled;

    /// <summary>True when the tween is killed (and pooled) as soon as it completes.</summary>
    public bool AutoKill => autoKill;

    /// <summary>True when the end value is an offset from the start value.</summary>
    public bool IsRelative => relative;

    /// <summary>Not killed: it may play, or sits complete or paused waiting to be restarted.</summary>
    public bool IsActive => !killed && !InPool;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => IsActive && playing && !complete;

    public bool IsComplete => complete;

    /// <summary>True once the delay has run out and the start values were taken.</summary>
    public bool IsStarted => started;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played since the delay ran out, over all loops so far.</summary>
    public float Elapsed => completedLoops * duration + position;

    /// <summary>Seconds of all loops, without the delay; +∞ for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : loops * duration;

    /// <summary>Seconds of one pass through the tween inside a sequence: the delay and every loop (endless loops count once).</summary>
    internal float SequenceLength => delay + (loops < 0 ? 1 : loops) * duration;

    /// <summary>Takes the start values, just before the first step.</summary>
    protected virtual void OnStartup() { }

    /// <summary>Puts the tween at <paramref name="time"/> seconds into one loop (already mirrored for yoyo loops).</summary>
    internal abstract void Apply(float time, float previousTime, StepMode mode);

    /// <summary>Lets go of references and buffers' contents when the object goes back to the pool.</summary>
    protected virtual void OnRecycle() { }

    internal void Recycled() => OnRecycle();

    internal void ResetForSpawn(TweenManager manager, Ease defaultEase)
    {
        Manager = manager;
        Parent = null;
        InPool = false;
        id = null;
        target = null;
        link = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = defaultEase;
        unscaled = false;
        autoKill = true;
        relative = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        delayElapsed = 0f;
        position = 0f;
        completedLoops = 0;
        started = false;
        playing = true;
        complete = false;
        killed = false;
        loopFresh = false;
        ParentTime = float.NaN;
    }

    internal bool Killed => killed;

    internal bool IsLinkDead => link != null && link.IsDestroyed;

    void Startup()
    {
        started = true;
        loopFresh = true;
        OnStartup();
        Invoke(onStart);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; the manager calls it once a frame for top-level tweens.</summary>
    internal void Advance(float deltaTime)
    {
        if (!playing || complete || killed || deltaTime <= 0f) return;
        if (delayElapsed < delay)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < delay - TimeEpsilon) return;
            deltaTime = MathF.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }
        if (!started)
        {
            Startup();
            if (killed) return;
        }

        float remaining = deltaTime;
        bool finished = false;
        while (true)
        {
            float from = position;
            float to = position + remaining;
            if (to < duration - TimeEpsilon)
            {
                position = to;
                Step(from, to);
                break;
            }
            remaining = MathF.Max(0f, to - duration);
            position = duration;
            Step(from, duration);
            if (killed) return;
            completedLoops++;
            if (loops >= 0 && completedLoops >= loops)
            {
                finished = true;
                break;
            }
            Invoke(onStepComplete);
            if (killed || !playing) return;
            position = 0f;
            if (loopType == LoopType.Restart) loopFresh = true;
            // A zero-length loop repeating for ever would never use up the step: take one loop a frame.
            if (duration <= 0f) break;
        }
        Invoke(onUpdate);
        if (finished && !killed)
        {
            Invoke(onStepComplete);
            Finish();
        }
    }

    void Step(float from, float to)
    {
        var mode = loopFresh ? StepMode.Wrap : StepMode.Normal;
        loopFresh = false;
        if (loopType == LoopType.Yoyo && (completedLoops & 1) == 1) Apply(duration - to, duration - from, mode);
        else Apply(to, from, mode);
    }

    float EffectiveTime => loopType == LoopType.Yoyo && (completedLoops & 1) == 1 ? duration - position : position;

    void Finish()
    {
        complete = true;
        Invoke(onComplete);
        if (autoKill && !killed) KillCore(callbacks: true);
    }

    /// <summary>Stops advancing until <see cref="Resume"/>; the tween keeps its place.</summary>
    internal void PauseCore()
    {
        if (IsActive) playing = false;
    }

    /// <summary>Goes on from where it was paused; does nothing to a complete tween (use <see cref="Restart"/>).</summary>
    internal void Resume()
    {
        if (IsActive) playing = true;
    }

    /// <summary>
    /// Goes back to the start values and plays again from the beginning, waiting the delay again unless
    /// <paramref name="includeDelay"/> is false. Start values taken before are kept (relative ends stay where they were).
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || Parent != null) return;
        MoveToStart();
        delayElapsed = includeDelay ? 0f : delay;
        playing = true;
    }

    /// <summary>Goes back to the start values and pauses there.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || Parent != null) return;
        MoveToStart();
        delayElapsed = includeDelay ? 0f : delay;
        playing = false;
    }

    void MoveToStart()
    {
        if (started)
        {
            float now = EffectiveTime;
            completedLoops = 0;
            position = 0f;
            Apply(0f, now, StepMode.Jump);
        }
        complete = false;
        loopFresh = true;
    }

    /// <summary>
    /// Jumps to the end of the last loop (of the current loop when looping for ever) and completes: the end values are
    /// set, sequences fire the callbacks passed, OnComplete runs, and an auto-kill tween is killed.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || complete || Parent != null) return;
        if (!started)
        {
            Startup();
            if (killed) return;
        }
        int lastLoop = loops < 0 ? completedLoops : loops - 1;
        float now = EffectiveTime;
        float end = loopType == LoopType.Yoyo && (lastLoop & 1) == 1 ? 0f : duration;
        var mode = lastLoop == completedLoops ? (loopFresh ? StepMode.Wrap : StepMode.Normal) : StepMode.Jump;
        loopFresh = false;
        Apply(end, now, mode);
        if (killed) return;
        completedLoops = lastLoop + 1;
        position = duration;
        delayElapsed = delay;
        Finish();
    }

    /// <summary>Stops the tween for good (completing it first when asked); it is dropped at the end of the frame's tween step.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Parent == null) Complete();
        KillCore(callbacks: true);
    }

    internal void KillCore(bool callbacks)
    {
        if (killed) return;
        killed = true;
        playing = false;
        if (callbacks) Invoke(onKill);
    }

    /// <summary>Puts a tween owned by a sequence at <paramref name="local"/> seconds of its own timeline (its delay first).</summary>
    internal void SetFromParent(float local, bool callbacks)
    {
        if (killed || IsLinkDead) return;
        float length = SequenceLength - delay;
        float t = local - delay;
        if (!started)
        {
            if (t < 0f || (t == 0f && length > 0f)) return;
            started = true;
            OnStartup();
            if (callbacks) Invoke(onStart);
            if (killed) return;
        }
        t = Math.Clamp(t, 0f, length);
        if (t == ParentTime) return;
        bool first = float.IsNaN(ParentTime);
        float previous = first ? 0f : ParentTime;
        ParentTime = t;

        int n = loops < 0 ? 1 : Math.Max(loops, 1);
        Locate(t, n, out int loop, out float time);
        Locate(previous, n, out int previousLoop, out float previousTime);
        StepMode mode;
        if (!callbacks) mode = StepMode.Jump;
        else if (first || (loopFresh && t > previous) || (loop != previousLoop && loopType == LoopType.Restart && t > previous))
            mode = StepMode.Wrap;
        else mode = StepMode.Normal;
        if (callbacks) loopFresh = false;
        if (mode == StepMode.Wrap) previousTime = 0f;
        completedLoops = loop;
        position = t - loop * duration;
        Apply(time, previousTime, mode);
        if (t < length) complete = false;
        if (!callbacks || killed) return;
        Invoke(onUpdate);
        if (t >= length && !complete)
        {
            complete = true;
            Invoke(onComplete);
        }
    }

    /// <summary>Marks a tween owned by a sequence as rewound: its next forward move starts a fresh pass.</summary>
    internal void MarkRewound() => loopFresh = true;

    void Locate(float t, int n, out int loop, out float time)
    {
        if (duration <= 0f)
        {
            loop = n - 1;
            time = 0f;
        }
        else
        {
            loop = Math.Min((int)(t / duration), n - 1);
            time = Math.Clamp(t - loop * duration, 0f, duration);
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) time = duration - time;
    }

    /// <summary>Runs a callback; a failing callback is logged and does not stop the tween or the frame.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Seconds of the timeline mapped through the ease (sequences; value tweens ease their own progress).</summary>
    internal float EasedTime(float time) =>
        ease == Ease.Linear || duration <= 0f ? time : Easing.Evaluate(ease, time / duration) * duration;

    /// <summary>The ease at <paramref name="time"/> seconds into a loop, as a progress (value tweens).</summary>
    internal float Progress(float time) => duration <= 0f ? 1f : Easing.Evaluate(ease, time / duration);
}
