using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// A tween of one value from a start (read when the tween starts, or set with <see cref="From"/>) to an end
/// (or, when relative, to start + end).
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal T startValue;
    internal T endValue;
    internal T endInput;
    internal bool hasFrom;

    /// <summary>The value at the start (known once the tween started or <see cref="From"/> was called).</summary>
    public T StartValue => startValue;

    /// <summary>The value at the end (for a relative tween, known once it started).</summary>
    public T EndValue => relative && !IsStarted ? endInput : endValue;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, setting it at once unless told not to.</summary>
    public Tweener<T> From(T value, bool setNow = true)
    {
        hasFrom = true;
        startValue = value;
        if (setNow) Write(value);
        return this;
    }

    internal void Setup(T end, float seconds)
    {
        endInput = end;
        endValue = end;
        startValue = default;
        hasFrom = false;
        duration = MathF.Max(0f, seconds);
    }

    /// <summary>Reads the animated value.</summary>
    protected abstract T Read();

    /// <summary>Writes the animated value.</summary>
    protected abstract void Write(T value);

    /// <summary>The value at progress <paramref name="t"/> (eased; below 0 or above 1 for overshooting curves).</summary>
    protected abstract T Lerp(in T a, in T b, float t);

    /// <summary>a + b, for relative ends.</summary>
    protected abstract T Add(in T a, in T b);

    protected override void OnStartup()
    {
        if (!hasFrom) startValue = Read();
        endValue = relative ? Add(startValue, endInput) : endInput;
    }

    internal override void Apply(float time, float previousTime, StepMode mode) =>
        Write(Lerp(startValue, endValue, Progress(time)));
}

/// <summary>Interpolation of one kind of value, for the tweens that run through getter and setter delegates.</summary>
public interface ITweenValue<T>
{
    /// <summary>a at t = 0, b at t = 1 exactly; t may leave [0, 1] for overshooting curves.</summary>
    static abstract T Lerp(in T a, in T b, float t);

    static abstract T Add(in T a, in T b);
}

/// <summary>Interpolations of the value kinds the delegate tweens support.</summary>
public struct TweenValues :
    ITweenValue<float>, ITweenValue<int>, ITweenValue<Vector2>, ITweenValue<Vector3>, ITweenValue<Color>,
    ITweenValue<Quaternion>
{
    // a·(1 − t) + b·t rather than a + (b − a)·t: it lands on b exactly at t = 1.
    public static float Lerp(in float a, in float b, float t) => a * (1f - t) + b * t;
    public static float Add(in float a, in float b) => a + b;

    /// <summary>Rounded to the nearest integer; computed in double so large counts stay exact.</summary>
    public static int Lerp(in int a, in int b, float t) => a + (int)Math.Round(((double)b - a) * t);
    public static int Add(in int a, in int b) => a + b;

    public static Vector2 Lerp(in Vector2 a, in Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Add(in Vector2 a, in Vector2 b) => a + b;

    public static Vector3 Lerp(in Vector3 a, in Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Add(in Vector3 a, in Vector3 b) => a + b;

    public static Color Lerp(in Color a, in Color b, float t) =>
        new(a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);
    public static Color Add(in Color a, in Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>The shortest way (spherical); exactly b at t ≥ 1.</summary>
    public static Quaternion Lerp(in Quaternion a, in Quaternion b, float t) =>
        t >= 1f ? b : t <= 0f ? a : Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    /// <summary>b applied after a, about a's own axes.</summary>
    public static Quaternion Add(in Quaternion a, in Quaternion b) => Quaternion.Normalize(a * b);
}

/// <summary>A tween through a getter and a setter (no target object).</summary>
internal sealed class DelegateTweener<T, TOps> : Tweener<T> where T : struct where TOps : ITweenValue<T>
{
    Func<T>? getter;
    Action<T>? setter;

    internal void Bind(Func<T> get, Action<T> set)
    {
        getter = get;
        setter = set;
    }

    protected override T Read() => getter!();
    protected override void Write(T value) => setter!(value);
    protected override T Lerp(in T a, in T b, float t) => TOps.Lerp(a, b, t);
    protected override T Add(in T a, in T b) => TOps.Add(a, b);

    protected override void OnRecycle()
    {
        getter = null;
        setter = null;
    }
}

/// <summary>
/// A tween through a target and non-capturing accessors (<c>static x => x.Alpha</c>), so making one allocates
/// nothing once the pool is warm: the shape target-bound shortcuts use.
/// </summary>
internal sealed class BoundTweener<TTarget, T, TOps> : Tweener<T>
    where TTarget : class where T : struct where TOps : ITweenValue<T>
{
    TTarget? boundTarget;
    Func<TTarget, T>? getter;
    Action<TTarget, T>? setter;

    internal void Bind(TTarget target, Func<TTarget, T> get, Action<TTarget, T> set)
    {
        boundTarget = target;
        getter = get;
        setter = set;
    }

    protected override T Read() => getter!(boundTarget!);
    protected override void Write(T value) => setter!(boundTarget!, value);
    protected override T Lerp(in T a, in T b, float t) => TOps.Lerp(a, b, t);
    protected override T Add(in T a, in T b) => TOps.Add(a, b);

    protected override void OnRecycle()
    {
        boundTarget = null;
        getter = null;
        setter = null;
    }
}
