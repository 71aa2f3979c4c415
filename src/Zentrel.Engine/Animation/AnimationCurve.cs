namespace Zentrel.Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line to the next key.</summary>
    Linear,

    /// <summary>Eases out of this key and into the next (zero slope at both keys).</summary>
    Smooth,

    /// <summary>Holds this key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a curve: a value at a time (seconds), and how the segment after it is interpolated.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>
/// A float over time, made of keys sorted by time. Before the first key it holds the first value, after the last key
/// the last value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;

    /// <summary>Makes a curve; keys are sorted by time, and two keys may not share a time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 1; i < this.keys.Length; i++)
            if (this.keys[i].Time <= this.keys[i - 1].Time)
                throw new ArgumentException($"Two keys at time {this.keys[i].Time} s", nameof(keys));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last key, in seconds.</summary>
    public float Duration => keys[^1].Time;

    /// <summary>A constant value.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value));

    /// <summary>A straight ramp from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>An eased ramp from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, KeyInterpolation.Smooth), new Keyframe(t1, v1, KeyInterpolation.Smooth));

    /// <summary>Keys from (time, value) pairs, all with one interpolation.</summary>
    public static AnimationCurve FromPairs(KeyInterpolation interpolation, params (float Time, float Value)[] pairs)
    {
        var k = new Keyframe[pairs.Length];
        for (int i = 0; i < pairs.Length; i++) k[i] = new Keyframe(pairs[i].Time, pairs[i].Value, interpolation);
        return new AnimationCurve(k);
    }

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time) return k[0].Value;
        int last = k.Length - 1;
        if (time >= k[last].Time) return k[last].Value;

        // Binary search for the segment: clips have few keys, but bobbing curves can carry dozens.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float u = (time - a.Time) / (b.Time - a.Time);
        switch (a.Interpolation)
        {
            case KeyInterpolation.Step: return a.Value;
            case KeyInterpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return a.Value + (b.Value - a.Value) * u;
    }
}
