using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// The engine's one random source. Float draws in [min, max] include both ends; integer draws in [min, max)
/// exclude the upper end. Tests seed it for repeatable runs.
/// </summary>
public sealed class RandomSource
{
    const int FloatSteps = 1 << 24;
    System.Random random;

    public RandomSource(int? seed = null) => random = seed.HasValue ? new System.Random(seed.Value) : new System.Random();

    public void Seed(int seed) => random = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A uniform point of the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    /// <summary>A uniform point of the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
