using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Making tweens in an engine's manager; <see cref="Tween"/> has the same calls for the running engine.</summary>
public sealed partial class TweenManager
{
    DelegateTweener<T, TOps> Delegate<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct where TOps : ITweenValue<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tw = Spawn<DelegateTweener<T, TOps>>();
        tw.Bind(getter, setter);
        tw.Setup(end, duration);
        return tw;
    }

    BoundTweener<TTarget, T, TOps> Bound<TTarget, T, TOps>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class where T : struct where TOps : ITweenValue<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tw = Spawn<BoundTweener<TTarget, T, TOps>>();
        tw.Bind(target, getter, setter);
        tw.Setup(end, duration);
        tw.target = target;
        tw.link = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            Transform t => t.GameObject,
            _ => null,
        };
        return tw;
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Delegate<float, TweenValues>(getter, setter, end, duration);
    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Delegate<int, TweenValues>(getter, setter, end, duration);
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Delegate<Vector2, TweenValues>(getter, setter, end, duration);
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Delegate<Vector3, TweenValues>(getter, setter, end, duration);
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Delegate<Color, TweenValues>(getter, setter, end, duration);
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Delegate<Quaternion, TweenValues>(getter, setter, end, duration);

    public Tweener<float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class =>
        Bound<TTarget, float, TweenValues>(target, getter, setter, end, duration);
    public Tweener<int> To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int end, float duration) where TTarget : class =>
        Bound<TTarget, int, TweenValues>(target, getter, setter, end, duration);
    public Tweener<Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class =>
        Bound<TTarget, Vector2, TweenValues>(target, getter, setter, end, duration);
    public Tweener<Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class =>
        Bound<TTarget, Vector3, TweenValues>(target, getter, setter, end, duration);
    public Tweener<Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class =>
        Bound<TTarget, Color, TweenValues>(target, getter, setter, end, duration);

    /// <summary>An empty sequence (linear), to fill before it first plays.</summary>
    public Sequence Sequence()
    {
        var s = Spawn<Sequence>();
        s.ease = Ease.Linear;
        return s;
    }

    /// <summary>A tween that turns <paramref name="from"/> into <paramref name="to"/>, calling <paramref name="onText"/> with each new text.</summary>
    public Tween Text(string from, string to, float duration, Action<string> onText, ScrambleMode scramble = ScrambleMode.None)
    {
        ArgumentNullException.ThrowIfNull(onText);
        var tw = Spawn<TextTween>();
        tw.Setup(from ?? string.Empty, to ?? string.Empty, duration, onText, scramble, Random);
        return tw;
    }

    /// <summary>Rolls random digits that settle from the left on <paramref name="to"/>, written as a plain number.</summary>
    public Tween ScrambleNumber(string fromText, long to, float duration, Action<string> onText) =>
        Text(fromText, Tween.PlainNumber(to), duration, onText, ScrambleMode.Numerals);

    /// <summary>Counts from one integer to another, calling <paramref name="onText"/> with each new value written as a plain number.</summary>
    public Tween Count(long from, long to, float duration, Action<string> onText)
    {
        ArgumentNullException.ThrowIfNull(onText);
        var tw = Spawn<CountTween>();
        tw.Setup(from, to, duration, onText);
        return tw;
    }

    /// <summary>A tween that only waits (a timer for OnComplete).</summary>
    public Tween Wait(float seconds)
    {
        var s = Sequence();
        s.AppendInterval(seconds);
        return s;
    }
}

/// <summary>
/// Tweens of the running engine (<see cref="GameEngine.Current"/>), main thread only.
/// </summary>
/// <remarks>
/// Getter/setter tweens animate anything: <c>Tween.To(() => volume, v => volume = v, 0f, 0.5f)</c>. For a shortcut bound
/// to a widget, use the target form with non-capturing lambdas, which allocates nothing once the pool is warm and
/// links the tween to the widget's scene object when the target is a component, a transform or a scene object:
/// <code>
/// public static Tweener&lt;float&gt; TweenFade(this Image image, float alpha, float duration) =>
///     Tween.To(image, static i => i.Alpha, static (i, a) => i.Alpha = a, alpha, duration);
/// </code>
/// Chain settings after it (<c>.SetEase(Ease.OutBack).SetDelay(0.2f).SetUnscaledTime()</c>); a relative move is
/// <c>.SetRelative()</c>, and <c>Tween.Kill(image)</c> stops every tween of that widget.
/// </remarks>
public abstract partial class Tween
{
    static TweenManager M => GameEngine.Current.Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => M.To(getter, setter, end, duration);
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => M.To(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => M.To(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => M.To(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => M.To(getter, setter, end, duration);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => M.To(getter, setter, end, duration);

    public static Tweener<float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class =>
        M.To(target, getter, setter, end, duration);
    public static Tweener<int> To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int end, float duration) where TTarget : class =>
        M.To(target, getter, setter, end, duration);
    public static Tweener<Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class =>
        M.To(target, getter, setter, end, duration);
    public static Tweener<Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class =>
        M.To(target, getter, setter, end, duration);
    public static Tweener<Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class =>
        M.To(target, getter, setter, end, duration);

    /// <summary>An empty sequence (linear), to fill before it first plays.</summary>
    public static Sequence Sequence() => M.Sequence();

    /// <inheritdoc cref="TweenManager.Text"/>
    public static Tween Text(string from, string to, float duration, Action<string> onText, ScrambleMode scramble = ScrambleMode.None) =>
        M.Text(from, to, duration, onText, scramble);

    /// <inheritdoc cref="TweenManager.ScrambleNumber"/>
    public static Tween ScrambleNumber(string fromText, long to, float duration, Action<string> onText) =>
        M.ScrambleNumber(fromText, to, duration, onText);

    /// <inheritdoc cref="TweenManager.Count(long, long, float, Action{string})"/>
    public static Tween Count(long from, long to, float duration, Action<string> onText) => M.Count(from, to, duration, onText);

    /// <inheritdoc cref="TweenManager.Wait"/>
    public static Tween Wait(float seconds) => M.Wait(seconds);

    /// <inheritdoc cref="TweenManager.Pause"/>
    public static int Pause(object key) => M.Pause(key);

    /// <inheritdoc cref="TweenManager.Play"/>
    public static int Play(object key) => M.Play(key);

    /// <inheritdoc cref="TweenManager.Restart"/>
    public static int Restart(object key, bool includeDelay = true) => M.Restart(key, includeDelay);

    /// <inheritdoc cref="TweenManager.Rewind"/>
    public static int Rewind(object key, bool includeDelay = true) => M.Rewind(key, includeDelay);

    /// <inheritdoc cref="TweenManager.Complete"/>
    public static int Complete(object key) => M.Complete(key);

    /// <inheritdoc cref="TweenManager.Kill"/>
    public static int Kill(object key, bool complete = false) => M.Kill(key, complete);

    /// <inheritdoc cref="TweenManager.IsTweening"/>
    public static bool IsTweening(object key) => M.IsTweening(key);
}
