using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// A position shake: the local position visits a row of random offsets, one per equal slice of the duration, and
/// comes back to where it started. The offsets are drawn when the shake starts (into a buffer kept by the pooled
/// object), so the per-frame step only interpolates.
/// </summary>
internal sealed class ShakeTween : Tween
{
    Transform? transform;
    RandomSource? random;
    Vector3 strength;
    int vibrato;
    float randomness;
    bool fadeOut;
    Vector3 origin;
    Vector3[] offsets = new Vector3[16];
    int count;

    internal void Setup(Transform t, float seconds, Vector3 shakeStrength, int shakeVibrato, float shakeRandomness,
        bool shakeFadeOut, RandomSource source)
    {
        transform = t;
        duration = MathF.Max(0f, seconds);
        strength = shakeStrength;
        vibrato = shakeVibrato;
        randomness = Math.Clamp(shakeRandomness, 0f, 180f);
        fadeOut = shakeFadeOut;
        random = source;
    }

    protected override void OnStartup()
    {
        origin = transform!.LocalPosition;
        count = Math.Max(2, (int)(vibrato * duration));
        if (offsets.Length < count) offsets = new Vector3[count];

        var direction = RandomDirection();
        for (int i = 0; i < count - 1; i++)
        {
            float scale = fadeOut ? 1f - i / (float)(count - 1) : 1f;
            offsets[i] = direction * strength * scale;
            direction = Turn(-direction);
        }
        // The last offset is exactly zero, so the shake ends on its start.
        offsets[count - 1] = Vector3.Zero;
    }

    Vector3 RandomDirection()
    {
        var v = random!.InsideUnitSphere;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    /// <summary>Turns a direction by a random angle up to the randomness, about a random axis across it.</summary>
    Vector3 Turn(Vector3 direction)
    {
        if (randomness <= 0f) return direction;
        var axis = Vector3.Cross(direction, RandomDirection());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        float angle = random!.Range(-randomness, randomness) * Mathx.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    internal override void Apply(float time, float previousTime, StepMode mode)
    {
        float p = Progress(time);
        if (p >= 1f || p <= 0f)
        {
            transform!.LocalPosition = origin;
            return;
        }
        float slice = p * count;
        int i = Math.Min((int)slice, count - 1);
        float f = slice - i;
        var from = i == 0 ? Vector3.Zero : offsets[i - 1];
        transform!.LocalPosition = origin + TweenValues.Lerp(from, offsets[i], f);
    }

    protected override void OnRecycle()
    {
        transform = null;
        random = null;
    }
}
