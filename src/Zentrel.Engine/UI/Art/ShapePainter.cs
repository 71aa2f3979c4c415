using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>A signed distance in pixels: negative inside the shape, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// Paints anti-aliased shapes from signed distance functions into an RGBA image (straight alpha, y down, pixels).
/// Used once at start-up to draw the interface art, so clarity wins over speed here.
/// </summary>
public sealed class ShapePainter
{
    readonly float[] rgba;

    public ShapePainter(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape in one colour over what is there.</summary>
    public void Fill(Sdf shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints a shape with a colour that depends on the pixel (gradients), over what is there.</summary>
    public void Fill(Sdf shape, Func<Vector2, Color> color) => Fill(shape, color, 0, 0, Width, Height);

    /// <summary>
    /// Paints a small shape known to lie inside the pixel box [x0, x1) × [y0, y1) (one pixel of margin is enough for
    /// its soft edge): only that box is visited, which matters for many small shapes on a large picture.
    /// </summary>
    public void Fill(Sdf shape, Color color, int x0, int y0, int x1, int y1) => Fill(shape, _ => color, x0, y0, x1, y1);

    void Fill(Sdf shape, Func<Vector2, Color> color, int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                var c = color(p);
                Blend((y * Width + x) * 4, c.R, c.G, c.B, c.A * cover);
            }
        }
    }

    /// <summary>A soft shadow: the shape blurred by <paramref name="softness"/> pixels.</summary>
    public void Shadow(Sdf shape, Color color, float softness)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float t = Math.Clamp(0.5f - d / MathF.Max(0.5f, softness), 0f, 1f);
                float a = t * t * (3 - 2 * t) * color.A;
                if (a > 0) Blend((y * Width + x) * 4, color.R, color.G, color.B, a);
            }
        }
    }

    void Blend(int i, float r, float g, float b, float a)
    {
        float da = rgba[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        rgba[i] = (r * a + rgba[i] * da * (1 - a)) / oa;
        rgba[i + 1] = (g * a + rgba[i + 1] * da * (1 - a)) / oa;
        rgba[i + 2] = (b * a + rgba[i + 2] * da * (1 - a)) / oa;
        rgba[i + 3] = oa;
    }

    /// <summary>Copies the picture into a texture at (x, y); transparent pixels take their neighbours' colour so filtering shows no dark fringe.</summary>
    public void CopyTo(UITexture target, int x, int y)
    {
        var rgb = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        for (int i = 0; i < Width * Height; i++)
        {
            if (rgba[i * 4 + 3] <= 0.002f) continue;
            rgb[i * 3] = rgba[i * 4];
            rgb[i * 3 + 1] = rgba[i * 4 + 1];
            rgb[i * 3 + 2] = rgba[i * 4 + 2];
            known[i] = true;
        }
        for (int pass = 0; pass < 4; pass++) Bleed(rgb, known);
        for (int row = 0; row < Height; row++)
        {
            for (int col = 0; col < Width; col++)
            {
                int s = row * Width + col;
                int d = ((y + row) * target.Width + x + col) * 4;
                target.Pixels[d] = B(rgb[s * 3]);
                target.Pixels[d + 1] = B(rgb[s * 3 + 1]);
                target.Pixels[d + 2] = B(rgb[s * 3 + 2]);
                target.Pixels[d + 3] = B(rgba[s * 4 + 3]);
            }
        }
    }

    void Bleed(float[] rgb, bool[] known)
    {
        var next = (bool[])known.Clone();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (known[i]) continue;
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                    int j = ny * Width + nx;
                    if (!known[j]) continue;
                    r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2];
                    n++;
                }
                if (n == 0) continue;
                rgb[i * 3] = r / n; rgb[i * 3 + 1] = g / n; rgb[i * 3 + 2] = b / n;
                next[i] = true;
            }
        }
        Array.Copy(next, known, known.Length);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Signed distance functions (pixels, y down) and ways to combine them.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>A box centred at <paramref name="c"/> with half size <paramref name="h"/> and corner radius <paramref name="r"/>.</summary>
    public static Sdf RoundBox(Vector2 c, Vector2 h, float r) => p =>
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    };

    /// <summary>A line from a to b with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A closed polygon (any winding), exact distance.</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star (point up) of outer radius <paramref name="r"/> and inner ratio <paramref name="inner"/>.</summary>
    public static Sdf Star(Vector2 c, float r, float inner = 0.5f, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float rr = i % 2 == 0 ? r : r * inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(v);
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < s.Length; i++) d = MathF.Min(d, s[i](p));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown by <paramref name="w"/> pixels (an outline drawn under it).</summary>
    public static Sdf Grow(this Sdf s, float w) => p => s(p) - w;

    /// <summary>The shape's rim, <paramref name="w"/> pixels wide.</summary>
    public static Sdf Ring(this Sdf s, float w) => p => MathF.Abs(s(p)) - w * 0.5f;

    public static Sdf Translate(this Sdf s, Vector2 d) => p => s(p - d);

    /// <summary>The shape turned by <paramref name="degrees"/> about <paramref name="c"/>.</summary>
    public static Sdf Rotate(this Sdf s, Vector2 c, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        return p =>
        {
            var q = p - c;
            return s(c + new Vector2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs));
        };
    }
}
