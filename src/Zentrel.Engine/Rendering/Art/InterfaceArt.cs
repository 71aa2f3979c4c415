using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>
/// The interface's pictures, drawn by code in the game's palette (no image files): rounded panels and pill buttons
/// that slice cleanly at any size (white, to be tinted by the image colour), and icons for coins, keys, stars,
/// hints, settings and the garage. Every shape is a signed distance field sampled once per pixel, which gives smooth
/// edges at no cost. Made on first use, once per thread; headless works.
/// </summary>
public static class InterfaceArt
{
    [ThreadStatic] static Dictionary<string, Sprite>? sprites;

    /// <summary>Names of every picture <see cref="Get"/> knows.</summary>
    public static readonly string[] Names = { "Panel", "PanelShadow", "Pill", "Circle", "Coin", "Key", "Star", "StarEmpty", "Hint", "Settings", "Garage" };

    /// <summary>A white rounded rectangle (corner radius 28 px), sliced: tint it with the image colour.</summary>
    public static Sprite Panel => Get("Panel");

    /// <summary>A soft dark blur of the panel's shape, to lay under a panel a few units lower.</summary>
    public static Sprite PanelShadow => Get("PanelShadow");

    /// <summary>A white capsule for buttons (fully round ends at any width), sliced.</summary>
    public static Sprite Pill => Get("Pill");

    public static Sprite Circle => Get("Circle");
    public static Sprite Coin => Get("Coin");
    public static Sprite Key => Get("Key");
    public static Sprite Star => Get("Star");
    public static Sprite StarEmpty => Get("StarEmpty");
    public static Sprite Hint => Get("Hint");
    public static Sprite Settings => Get("Settings");
    public static Sprite Garage => Get("Garage");

    /// <summary>A picture by name (see <see cref="Names"/>); throws naming the picture when there is none.</summary>
    public static Sprite Get(string name)
    {
        sprites ??= new Dictionary<string, Sprite>(StringComparer.OrdinalIgnoreCase);
        if (sprites.TryGetValue(name, out var s)) return s;
        s = name.ToLowerInvariant() switch
        {
            "panel" => Sliced("Panel", 96, 30, (p, px) => Fill(RoundBox(p, new Vector2(1, 1), 28f / 48f), px, Color.White)),
            "panelshadow" => Sliced("PanelShadow", 96, 40, (p, px) =>
                new Color(Palette.Shadow.R, Palette.Shadow.G, Palette.Shadow.B, 0.35f * Soft(RoundBox(p, new Vector2(0.72f, 0.72f), 0.35f), 0.28f))),
            "pill" => Sliced("Pill", 96, 47, (p, px) => Fill(RoundBox(p, new Vector2(1, 1), 1f), px, Color.White)),
            "circle" => Icon("Circle", (p, px) => Fill(p.Length() - 0.98f, px, Color.White)),
            "coin" => Icon("Coin", DrawCoin),
            "key" => Icon("Key", DrawKey),
            "star" => Icon("Star", (p, px) => DrawStar(p, px, Palette.Yellow, Palette.GoldDark)),
            "starempty" => Icon("StarEmpty", (p, px) => DrawStar(p, px, new Color(0.82f, 0.85f, 0.9f), new Color(0.62f, 0.66f, 0.74f))),
            "hint" => Icon("Hint", DrawHint),
            "settings" => Icon("Settings", DrawGear),
            "garage" => Icon("Garage", DrawGarage),
            _ => throw new KeyNotFoundException($"The interface art has no picture named '{name}'"),
        };
        sprites[name] = s;
        return s;
    }

    // ---- Pictures ----

    static Color DrawCoin(Vector2 p, float px)
    {
        var c = Color.Clear;
        c = Over(c, Fill(p.Length() - 0.96f, px, Palette.GoldDark));
        c = Over(c, Fill(p.Length() - 0.8f, px, Palette.Gold));
        c = Over(c, Fill(MathF.Abs(p.Length() - 0.62f) - 0.05f, px, Palette.GoldDark));
        c = Over(c, Fill(Star5(p * 1.0f, 0.36f, 0.45f), px, Palette.Lighter(Palette.Gold, 0.35f)));
        c = Over(c, Fill(Vector2.Distance(p, new Vector2(-0.38f, 0.42f)) - 0.12f, px, new Color(1, 1, 1, 0.55f)));
        return c;
    }

    static Color DrawKey(Vector2 p, float px)
    {
        var c = Color.Clear;
        var ring = new Vector2(-0.42f, 0.42f);
        float bow = MathF.Abs(Vector2.Distance(p, ring) - 0.3f) - 0.13f;
        float shaft = Segment(p, new Vector2(-0.2f, 0.2f), new Vector2(0.72f, -0.72f)) - 0.12f;
        float tooth1 = Segment(p, new Vector2(0.42f, -0.42f), new Vector2(0.62f, -0.22f)) - 0.1f;
        float tooth2 = Segment(p, new Vector2(0.62f, -0.62f), new Vector2(0.8f, -0.44f)) - 0.1f;
        float key = MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth1, tooth2));
        c = Over(c, Fill(key - 0.07f, px, Palette.GoldDark));
        c = Over(c, Fill(key, px, Palette.Gold));
        c = Over(c, Fill(Vector2.Distance(p, ring + new Vector2(-0.12f, 0.14f)) - 0.07f, px, new Color(1, 1, 1, 0.6f)));
        return c;
    }

    static Color DrawStar(Vector2 p, float px, Color fill, Color edge)
    {
        var q = p - new Vector2(0, -0.06f);
        float d = Star5(q, 0.86f, 0.45f);
        var c = Over(Color.Clear, Fill(d - 0.08f, px, edge));
        c = Over(c, Fill(d + 0.02f, px, fill));
        c = Over(c, Fill(Star5(q - new Vector2(-0.12f, 0.12f), 0.32f, 0.45f), px, new Color(1, 1, 1, 0.35f)));
        return c;
    }

    static Color DrawHint(Vector2 p, float px)
    {
        var c = Color.Clear;
        var bulb = new Vector2(0, 0.18f);
        float glass = MathF.Min(Vector2.Distance(p, bulb) - 0.52f, RoundBox(p - new Vector2(0, -0.32f), new Vector2(0.26f, 0.2f), 0.08f));
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI * (0.1f + 0.2f * i);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c = Over(c, Fill(Segment(p, bulb + dir * 0.68f, bulb + dir * 0.84f) - 0.05f, px, Palette.Yellow));
        }
        c = Over(c, Fill(glass - 0.06f, px, Palette.GoldDark));
        c = Over(c, Fill(glass, px, Palette.Yellow));
        c = Over(c, Fill(RoundBox(p - new Vector2(0, -0.66f), new Vector2(0.24f, 0.14f), 0.06f), px, Palette.InkSoft));
        c = Over(c, Fill(Vector2.Distance(p, bulb + new Vector2(-0.2f, 0.18f)) - 0.12f, px, new Color(1, 1, 1, 0.6f)));
        return c;
    }

    static Color DrawGear(Vector2 p, float px)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Eight teeth: a rounded square wave on the radius.
        float wave = MathF.Cos(a * 8f);
        float radius = 0.66f + 0.18f * Math.Clamp(wave * 2.2f, -1f, 1f);
        float d = MathF.Max(r - radius, 0.34f - r);
        var c = Over(Color.Clear, Fill(d - 0.04f, px, Palette.Ink));
        c = Over(c, Fill(d + 0.02f, px, Palette.Metal));
        return c;
    }

    static Color DrawGarage(Vector2 p, float px)
    {
        var c = Color.Clear;
        float body = RoundBox(p - new Vector2(0, -0.15f), new Vector2(0.92f, 0.3f), 0.2f);
        float cabin = RoundBox(p - new Vector2(-0.05f, 0.22f), new Vector2(0.52f, 0.3f), 0.22f);
        float car = MathF.Min(body, cabin);
        c = Over(c, Fill(car - 0.06f, px, Palette.Darker(Palette.Blue, 0.35f)));
        c = Over(c, Fill(car, px, Palette.Blue));
        c = Over(c, Fill(RoundBox(p - new Vector2(-0.05f, 0.24f), new Vector2(0.36f, 0.17f), 0.1f), px, Palette.Glass));
        for (int s = -1; s <= 1; s += 2)
        {
            var w = new Vector2(s * 0.52f, -0.45f);
            c = Over(c, Fill(Vector2.Distance(p, w) - 0.22f, px, Palette.Tyre));
            c = Over(c, Fill(Vector2.Distance(p, w) - 0.09f, px, Palette.Silver));
        }
        return c;
    }

    // ---- Rasterising ----

    /// <summary>A sliced sprite: <paramref name="size"/> square, corners of <paramref name="border"/> pixels kept.</summary>
    static Sprite Sliced(string name, int size, int border, Func<Vector2, float, Color> shade)
    {
        var tex = Raster(name, size, shade);
        return new Sprite(name, tex, new Rect(0, 0, size, size), new Vector4(border, border, border, border));
    }

    static Sprite Icon(string name, Func<Vector2, float, Color> shade) =>
        Sprite.FromTexture(Raster(name, 128, shade), name);

    /// <summary>Samples <paramref name="shade"/> at each pixel centre in [−1, 1]² with y up; the second argument is one pixel in those units.</summary>
    static UITexture Raster(string name, int size, Func<Vector2, float, Color> shade)
    {
        var px = new byte[size * size * 4];
        float unit = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * unit - 1f, 1f - (y + 0.5f) * unit);
                var c = shade(p, unit);
                int i = (y * size + x) * 4;
                px[i] = B(c.R); px[i + 1] = B(c.G); px[i + 2] = B(c.B); px[i + 3] = B(c.A);
            }
        return new UITexture("art:" + name, size, size, px);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The colour where the distance is negative, with one pixel of smooth edge.</summary>
    static Color Fill(float distance, float pixel, Color color)
    {
        float cover = Math.Clamp(0.5f - distance / pixel, 0f, 1f);
        return new Color(color.R, color.G, color.B, color.A * cover);
    }

    static float Soft(float distance, float width) => Math.Clamp(0.5f - distance / width, 0f, 1f);

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> (straight alpha).</summary>
    static Color Over(Color under, Color top)
    {
        float a = top.A + under.A * (1f - top.A);
        if (a <= 1e-6f) return Color.Clear;
        float k = under.A * (1f - top.A);
        return new Color((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Distance to a five-pointed star of outer radius <paramref name="r"/>, point up; <paramref name="inner"/> is the inner radius share.</summary>
    static float Star5(Vector2 p, float r, float inner)
    {
        // Fold into one tenth of the circle, then measure to the edge from the tip to the inner corner.
        float a = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI / 5f;
        a = MathF.Abs(((a % (2 * sector)) + 2 * sector) % (2 * sector) - sector);
        float len = p.Length();
        var q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * len;
        var tip = new Vector2(0, r);
        var corner = new Vector2(MathF.Sin(sector), MathF.Cos(sector)) * r * inner;
        // q is in the sector between the tip direction (angle 0) and the corner direction (angle sector).
        float d = Segment(q, tip, corner);
        var e = corner - tip;
        float side = e.X * (q.Y - tip.Y) - e.Y * (q.X - tip.X);
        return side < 0 ? -d : d;
    }
}
