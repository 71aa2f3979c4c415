using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in every direction.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleSystem.Radius"/>, flying outward.</summary>
    Sphere,
    /// <summary>Inside the upper half of a ball (around <see cref="ParticleSystem.EmitDirection"/>), flying outward.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> across the emit direction, within <see cref="ParticleSystem.ConeAngle"/> of it.</summary>
    Cone,
    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>, along the emit direction (rain, snow).</summary>
    Box,
    /// <summary>On a flat ring of <see cref="ParticleSystem.Radius"/> (in x, z), flying outward along the ground.</summary>
    Circle,
}

/// <summary>Whether particles move with the effect's scene object after they are born.</summary>
public enum ParticleSpace
{
    /// <summary>Particles live in the object's space and follow it.</summary>
    Local,
    /// <summary>Particles stay where they were born (trails).</summary>
    World,
}

/// <summary>The picture drawn for each particle (made by code, see <see cref="ProceduralSprites"/>).</summary>
public enum ParticleSprite
{
    SoftDot,
    Star,
    Ring,
    /// <summary>A plain square (confetti pieces).</summary>
    Square,
}

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Alpha blending (confetti, smoke, snow).</summary>
    Alpha,
    /// <summary>Added light (sparkles, glows).</summary>
    Additive,
}

/// <summary>A float drawn uniformly between two ends (both included); equal ends give a constant.</summary>
public struct ParticleRange
{
    public float Min, Max;

    public ParticleRange(float value) { Min = value; Max = value; }
    public ParticleRange(float min, float max) { Min = min; Max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    internal readonly float Pick(ref uint rng) => Min + (Max - Min) * ParticleRandom.Next01(ref rng);
}

/// <summary>A number of particles emitted at once, at <see cref="Time"/> seconds into each cycle of the effect.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds from the start of the cycle.</summary>
    public float Time;

    /// <summary>How many, drawn between the ends (whole numbers).</summary>
    public int MinCount, MaxCount;

    /// <summary>How many times the burst repeats within a cycle (1: once).</summary>
    public int Cycles;

    /// <summary>Seconds between repeats.</summary>
    public float Interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        Time = time;
        MinCount = MaxCount = count;
        Cycles = Math.Max(1, cycles);
        Interval = interval;
    }

    public ParticleBurst(float time, int minCount, int maxCount, int cycles, float interval)
    {
        Time = time;
        MinCount = minCount;
        MaxCount = Math.Max(minCount, maxCount);
        Cycles = Math.Max(1, cycles);
        Interval = interval;
    }
}

/// <summary>One live particle.</summary>
public struct Particle
{
    /// <summary>Position in the effect's space (its object's local space, or the world).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age, Lifetime;
    public float StartSize;
    public float Rotation, AngularVelocity;
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A small xorshift generator, so effects never draw from (and never disturb) the game's random source.</summary>
internal static class ParticleRandom
{
    static uint seedCounter = 0x9E3779B9u;

    public static uint NewSeed()
    {
        seedCounter += 0x6D2B79F5u;
        uint s = seedCounter;
        return s == 0 ? 1u : s;
    }

    public static uint Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    public static float Next01(ref uint s) => (Next(ref s) >> 8) * (1f / 16777215f);

    public static Vector3 OnSphere(ref uint s)
    {
        float z = Next01(ref s) * 2f - 1f;
        float a = Next01(ref s) * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A direction within <paramref name="angleDeg"/> of +y.</summary>
    public static Vector3 InCone(ref uint s, float angleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(angleDeg, 0f, 180f) * Mathx.Deg2Rad);
        float y = 1f - Next01(ref s) * (1f - cosMax);
        float a = Next01(ref s) * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }
}
