using System.Numerics;

namespace Zentrel.Engine;

/// <summary>What a curve of a clip drives.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,

    /// <summary>A named float the animator hands to a setter registered with <see cref="Animator.BindFloat"/>.</summary>
    Float,
}

/// <summary>
/// One curve of a clip: a property of the animated object or of a descendant by path ("" for the object itself,
/// "Model/Coin" for a grandchild), or a named float target.
/// </summary>
public sealed record CurveBinding(string Path, AnimatedProperty Property, AnimationCurve Curve)
{
    /// <summary>Name of the float target when <see cref="Property"/> is <see cref="AnimatedProperty.Float"/>.</summary>
    public string FloatName => Path;
}

/// <summary>A named moment of a clip, raised through <see cref="Animator.ClipEvent"/> when playback passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Keyframed curves on local position, local Euler angles (degrees, z then x then y) and local scale of an object or
/// its descendants, and on named float targets; played once or looping. Clips are built by code and may be shared by
/// many animators; they do not change once playing.
/// </summary>
public sealed class AnimationClip
{
    readonly List<CurveBinding> curves = new();
    readonly List<AnimationEvent> events = new();
    float length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Whether playback wraps around at the end; otherwise it holds the last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Length in seconds: the last key of any curve unless set longer (or shorter) by hand; at least 1/60 s.</summary>
    public float Length
    {
        get => MathF.Max(length, 1f / 60f);
        set => length = value;
    }

    public IReadOnlyList<CurveBinding> Curves => curves;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds a curve; the clip's length grows to the curve's last key.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        for (int i = 0; i < curves.Count; i++)
            if (curves[i].Path == path && curves[i].Property == property)
                throw new ArgumentException($"Clip '{Name}' already animates {property} of '{path}'");
        curves.Add(new CurveBinding(path, property, curve));
        length = MathF.Max(length, curve.Duration);
        return this;
    }

    /// <summary>Animates local position with keys of whole vectors.</summary>
    public AnimationClip Position(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimatedProperty.PositionX, interpolation, keys);

    /// <summary>Animates local Euler angles (degrees) with keys of whole vectors; angles are not wrapped, so 0 → 360 is a full turn.</summary>
    public AnimationClip Euler(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimatedProperty.EulerX, interpolation, keys);

    /// <summary>Animates local scale with keys of whole vectors.</summary>
    public AnimationClip Scale(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        AddVector(path, AnimatedProperty.ScaleX, interpolation, keys);

    /// <summary>Animates one channel (for example only the height) of a property.</summary>
    public AnimationClip Channel(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Add(path, property, AnimationCurve.FromPairs(interpolation, keys));

    /// <summary>Animates a named float target (a material's alpha, a particle emission rate...).</summary>
    public AnimationClip Float(string name, KeyInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Add(name, AnimatedProperty.Float, AnimationCurve.FromPairs(interpolation, keys));

    /// <summary>Adds a named event at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string name)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, name));
        return this;
    }

    AnimationClip AddVector(string path, AnimatedProperty first, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        var x = new Keyframe[keys.Length];
        var y = new Keyframe[keys.Length];
        var z = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            x[i] = new Keyframe(keys[i].Time, keys[i].Value.X, interpolation);
            y[i] = new Keyframe(keys[i].Time, keys[i].Value.Y, interpolation);
            z[i] = new Keyframe(keys[i].Time, keys[i].Value.Z, interpolation);
        }
        Add(path, first, new AnimationCurve(x));
        Add(path, first + 1, new AnimationCurve(y));
        Add(path, first + 2, new AnimationCurve(z));
        return this;
    }

    /// <summary>Local time in seconds for a playback time: wrapped when looping, clamped to the length otherwise.</summary>
    public float LocalTime(float playbackSeconds)
    {
        float len = Length;
        if (playbackSeconds <= 0) return 0;
        if (!Loop) return MathF.Min(playbackSeconds, len);
        float t = playbackSeconds % len;
        return t < 0 ? t + len : t;
    }
}
