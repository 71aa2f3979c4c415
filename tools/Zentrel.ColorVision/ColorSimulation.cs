namespace Zentrel.ColorVision;

/// <summary>The three dichromacies the marks are checked under.</summary>
public enum Deficiency
{
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How a picture looks to a dichromat: Machado, Oliveira and Fernandes (2009), "A Physiologically-based Model for
/// Simulation of Color Vision Deficiency", their matrices at full severity, applied to linear RGB. Plus the colour
/// figures the check reports: relative luminance, WCAG contrast ratio and CIE L*a*b*.
/// </summary>
public static class ColorSimulation
{
    static readonly float[][] Matrices =
    [
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    ];

    static readonly float[] ToLinear = Enumerable.Range(0, 256).Select(v => Linear(v / 255f)).ToArray();

    public static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float Gamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>An RGBA picture as <paramref name="deficiency"/> sees it (alpha kept).</summary>
    public static byte[] Simulate(byte[] rgba, Deficiency deficiency)
    {
        var m = Matrices[(int)deficiency];
        var result = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float r = ToLinear[rgba[i]], g = ToLinear[rgba[i + 1]], b = ToLinear[rgba[i + 2]];
            result[i] = Byte(m[0] * r + m[1] * g + m[2] * b);
            result[i + 1] = Byte(m[3] * r + m[4] * g + m[5] * b);
            result[i + 2] = Byte(m[6] * r + m[7] * g + m[8] * b);
            result[i + 3] = rgba[i + 3];
        }
        return result;
    }

    static byte Byte(float linear) => (byte)Math.Clamp(MathF.Round(Gamma(Math.Clamp(linear, 0f, 1f)) * 255f), 0, 255);

    /// <summary>Relative luminance of an sRGB colour (0–255 channels).</summary>
    public static float Luminance((float R, float G, float B) c) =>
        0.2126f * Linear(c.R / 255f) + 0.7152f * Linear(c.G / 255f) + 0.0722f * Linear(c.B / 255f);

    /// <summary>WCAG contrast ratio of two colours, 1 to 21.</summary>
    public static float Contrast((float R, float G, float B) a, (float R, float G, float B) b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>CIE L*a*b* (D65) of an sRGB colour.</summary>
    public static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        float r = Linear(c.R / 255f), g = Linear(c.G / 255f), b = Linear(c.B / 255f);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>CIE76 colour difference ΔE*ab.</summary>
    public static float DeltaE((float R, float G, float B) a, (float R, float G, float B) b)
    {
        var p = Lab(a);
        var q = Lab(b);
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }
}
