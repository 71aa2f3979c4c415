using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Which vector of a transform a tween moves.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Position, local position or scale of a transform.</summary>
internal sealed class TransformVectorTween : Tweener<Vector3>
{
    Transform? transform;
    TransformChannel channel;

    internal void Bind(Transform t, TransformChannel c)
    {
        transform = t;
        channel = c;
    }

    protected override Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform!.Position,
        TransformChannel.LocalPosition => transform!.LocalPosition,
        _ => transform!.LocalScale,
    };

    protected override void Write(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform!.Position = value; break;
            case TransformChannel.LocalPosition: transform!.LocalPosition = value; break;
            default: transform!.LocalScale = value; break;
        }
    }

    protected override Vector3 Lerp(in Vector3 a, in Vector3 b, float t) => TweenValues.Lerp(a, b, t);
    protected override Vector3 Add(in Vector3 a, in Vector3 b) => a + b;
    protected override void OnRecycle() => transform = null;
}

/// <summary>Rotation as a quaternion, the shortest way (spherical); relative: the end turns about the object's own axes.</summary>
internal sealed class TransformRotationTween : Tweener<Quaternion>
{
    Transform? transform;
    bool local;

    internal void Bind(Transform t, bool isLocal)
    {
        transform = t;
        local = isLocal;
    }

    protected override Quaternion Read() => local ? transform!.LocalRotation : transform!.Rotation;

    protected override void Write(Quaternion value)
    {
        if (local) transform!.LocalRotation = value;
        else transform!.Rotation = value;
    }

    protected override Quaternion Lerp(in Quaternion a, in Quaternion b, float t) => TweenValues.Lerp(a, b, t);
    protected override Quaternion Add(in Quaternion a, in Quaternion b) => TweenValues.Add(a, b);
    protected override void OnRecycle() => transform = null;
}

/// <summary>
/// Rotation as Euler angles (degrees, z then x then y). Absolute: each angle turns the shortest way to its end
/// (350° → 10° passes 0°). Relative: the offset is added to the start angles and may be many turns (720°); an offset
/// in y turns about the vertical, one in z about the object's own z axis.
/// </summary>
internal sealed class TransformEulerTween : Tweener<Vector3>
{
    Transform? transform;
    bool local;

    internal void Bind(Transform t, bool isLocal)
    {
        transform = t;
        local = isLocal;
    }

    protected override Vector3 Read() => local ? transform!.LocalEulerAngles : transform!.EulerAngles;

    protected override void Write(Vector3 value)
    {
        var q = Mathx.Euler(value);
        if (local) transform!.LocalRotation = q;
        else transform!.Rotation = q;
    }

    protected override void OnStartup()
    {
        base.OnStartup();
        if (relative) return;
        endValue = startValue + new Vector3(
            Mathx.DeltaAngle(startValue.X, endInput.X),
            Mathx.DeltaAngle(startValue.Y, endInput.Y),
            Mathx.DeltaAngle(startValue.Z, endInput.Z));
    }

    protected override Vector3 Lerp(in Vector3 a, in Vector3 b, float t) => TweenValues.Lerp(a, b, t);
    protected override Vector3 Add(in Vector3 a, in Vector3 b) => a + b;
    protected override void OnRecycle() => transform = null;
}

/// <summary>
/// Tweens of a transform, made in the transform's engine. Each one links itself to the transform's scene object
/// (so it stops quietly when the object is destroyed) and has the transform as its <see cref="Tween.Target"/>, so
/// <c>TweenManager.Kill(transform)</c> stops them all. Relative variants: chain <c>.SetRelative()</c>.
/// </summary>
public static class TransformTweens
{
    static TweenManager Manager(Transform t) => t.GameObject.Engine.Tweens;

    static TransformVectorTween Vector(Transform t, TransformChannel channel, Vector3 end, float duration)
    {
        var tw = Manager(t).Spawn<TransformVectorTween>();
        tw.Bind(t, channel);
        tw.Setup(end, duration);
        tw.target = t;
        tw.link = t.GameObject;
        return tw;
    }

    /// <summary>Moves to a world position (world units) over <paramref name="duration"/> seconds.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Vector(t, TransformChannel.Position, end, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Vector(t, TransformChannel.LocalPosition, end, duration);

    /// <summary>Moves by a world offset from wherever the transform is when the tween starts ("up by 3 units").</summary>
    public static Tweener<Vector3> TweenMoveBy(this Transform t, Vector3 offset, float duration) =>
        Vector(t, TransformChannel.Position, offset, duration).SetRelative();

    /// <summary>Scales to a local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Vector(t, TransformChannel.LocalScale, end, duration);

    /// <summary>Scales to a uniform local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) =>
        Vector(t, TransformChannel.LocalScale, new Vector3(end), duration);

    static TransformRotationTween Rotation(Transform t, bool local, Quaternion end, float duration)
    {
        var tw = Manager(t).Spawn<TransformRotationTween>();
        tw.Bind(t, local);
        tw.Setup(Quaternion.Normalize(end), duration);
        tw.target = t;
        tw.link = t.GameObject;
        return tw;
    }

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Rotation(t, false, end, duration);

    /// <summary>Turns to a local rotation the shortest way.</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Rotation(t, true, end, duration);

    static TransformEulerTween Euler(Transform t, bool local, Vector3 end, float duration, bool isRelative)
    {
        var tw = Manager(t).Spawn<TransformEulerTween>();
        tw.Bind(t, local);
        tw.Setup(end, duration);
        tw.relative = isRelative;
        tw.target = t;
        tw.link = t.GameObject;
        return tw;
    }

    /// <summary>Turns to world Euler angles (degrees), each angle the shortest way.</summary>
    public static Tweener<Vector3> TweenEulerAngles(this Transform t, Vector3 end, float duration) =>
        Euler(t, false, end, duration, false);

    /// <summary>Turns to local Euler angles (degrees), each angle the shortest way.</summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform t, Vector3 end, float duration) =>
        Euler(t, true, end, duration, false);

    /// <summary>
    /// Turns by Euler offsets (degrees, any number of turns) added to the world angles at the start: (0, 720, 0)
    /// spins twice about the vertical and ends where it began.
    /// </summary>
    public static Tweener<Vector3> TweenRotateBy(this Transform t, Vector3 offset, float duration) =>
        Euler(t, false, offset, duration, true);

    /// <summary>Turns by Euler offsets added to the local angles at the start: (0, 0, 180) turns about the object's own z.</summary>
    public static Tweener<Vector3> TweenLocalRotateBy(this Transform t, Vector3 offset, float duration) =>
        Euler(t, true, offset, duration, true);

    /// <summary>
    /// Shakes the local position about where it is when the shake starts and ends exactly there.
    /// <paramref name="strength"/>: largest offset per axis (world units); <paramref name="vibrato"/>: direction changes
    /// per second (at least 2 in all); <paramref name="randomness"/>: degrees (0–180) by which each new direction may
    /// stray from straight back; <paramref name="fadeOut"/>: the offsets shrink to nothing over the shake.
    /// Directions come from the engine's random source, so a seeded run shakes the same way. Easing defaults to linear.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var m = Manager(t);
        var tw = m.Spawn<ShakeTween>();
        tw.Setup(t, duration, strength, vibrato, randomness, fadeOut, m.Random);
        tw.ease = Ease.Linear;
        tw.target = t;
        tw.link = t.GameObject;
        return tw;
    }

    /// <summary>
    /// Moves along a path through <paramref name="waypoints"/> over <paramref name="duration"/> seconds at an even
    /// speed. The path begins where the transform is when the tween starts, unless <paramref name="fromCurrent"/> is
    /// false (then it begins at the first waypoint). The points are copied; the tween can be restarted.
    /// </summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration,
        PathMode mode = PathMode.CatmullRom, bool local = false, bool fromCurrent = true)
    {
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint", nameof(waypoints));
        var tw = Manager(t).Spawn<PathTween>();
        tw.Setup(t, waypoints, duration, mode, local, fromCurrent);
        tw.target = t;
        tw.link = t.GameObject;
        return tw;
    }
}
