namespace Zentrel.Engine;

/// <summary>
/// Small pictures made by code for effects and shadows (no image files): a soft round dot, a four-pointed star
/// sparkle, a soft rounded-square shadow blob. White with alpha, to be tinted. Made once per thread, CPU side.
/// </summary>
public static class ProceduralSprites
{
    [ThreadStatic] static Texture2D? softDot, star, shadowBlob, ring;

    /// <summary>A white dot that fades softly to its edge (64 × 64).</summary>
    public static Texture2D SoftDot => softDot ??= Make("SoftDot", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = Smooth(1f, 0.15f, r);
        return a * a;
    });

    /// <summary>A white four-pointed sparkle with a soft core (64 × 64).</summary>
    public static Texture2D Star => star ??= Make("Star", 64, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float r = MathF.Sqrt(x * x + y * y);
        // Two thin diamonds crossed, plus a round glow in the middle.
        float spikes = MathF.Max(Smooth(0.16f, 0.0f, ax * (1f + 6f * ay) * 0.5f + ay * 0.02f), Smooth(0.16f, 0.0f, ay * (1f + 6f * ax) * 0.5f + ax * 0.02f));
        spikes *= Smooth(1f, 0.2f, r);
        float core = Smooth(0.45f, 0.0f, r);
        return MathF.Min(1f, spikes + core);
    });

    /// <summary>A soft rounded square for blob shadows: dark in the middle, fading out to the edge (64 × 64).</summary>
    public static Texture2D ShadowBlob => shadowBlob ??= Make("ShadowBlob", 64, (x, y) =>
    {
        float r = MathF.Pow(MathF.Pow(MathF.Abs(x), 4f) + MathF.Pow(MathF.Abs(y), 4f), 0.25f);
        return Smooth(1f, 0.45f, r);
    });

    /// <summary>A soft ring (64 × 64), for arrival pulses.</summary>
    public static Texture2D Ring => ring ??= Make("Ring", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return Smooth(0.25f, 0f, MathF.Abs(r - 0.72f));
    });

    static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Texture2D Make(string name, int size, Func<float, float, float> alpha)
    {
        var t = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fx = (x + 0.5f) / size * 2f - 1f, fy = (y + 0.5f) / size * 2f - 1f;
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(alpha(fx, fy), 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}
