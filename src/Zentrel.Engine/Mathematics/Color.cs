/*
 * Holds colours as four unclamped floats and converts them to and from hex text, bytes and
 * vectors. Parsing divides each byte by 255, and output runs every channel through one rounding
 * and clamping helper, so values above 1 survive arithmetic but not a trip through text. Operators
 * and interpolation return new values and treat alpha like the other channels.
 */
using System.Numerics;

namespace Zentrel.Engine;

/// <summary>A colour with float channels in [0, 1] (values above 1 are allowed for glow).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        // Two hex digits and nothing else: Convert.ToByte would take "-1" or "+F" and throw something other than FormatException.
        byte P(int i) => byte.TryParse(s.AsSpan(i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var b)
            ? b
            : throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        // "#FF8000" gives R = 1, G = 128/255 ≈ 0.502, B = 0, and alpha 1 because six digits carry
        // none.
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length == 8 ? P(6) / 255f : 1f);
    }

    public readonly string ToHex() =>
        $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}{B8(A):X2}";

    /// <summary>
    /// Clamping comes before the cast so glow values saturate: 1.5 gives 382.5, rounds to 382 and
    /// ends as 255, while negatives become 0.
    /// </summary>
    static byte B8(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public readonly byte R8 => B8(R);
    public readonly byte G8 => B8(G);
    public readonly byte B8v => B8(B);
    public readonly byte A8 => B8(A);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0 to 1 at t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too; follow with WithAlpha to brighten a colour without changing its
    /// opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Exact float comparison, so two colours that print the same hex can still be unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => ToHex();
}
