using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using static Zentrel.Engine.UI.Shapes;
using Pal = Zentrel.UIArt.Palette;

namespace Zentrel;

/// <summary>
/// The pages' interface atlas: every sprite of the engine's interface art (panels, buttons, the 34 icons) plus the
/// pages' own pieces, drawn by code in the same style at first use: "skip", "hand", "more_games", "sparkle",
/// "glow", "shine", "loading", "switch_on", "switch_off", "bubble", "bubble_right", "ribbon", "doc", "shield", "cell",
/// "cell_select", "cell_current", "cell_locked", "tab", "tab_select", "page_dot", "page_dot_select", "bar", "sky",
/// "logo_zh", "logo_tw", "logo_en", "logo_mark", "logo_studio". Built once per process; read-only afterwards.
/// </summary>
public static class PageArt
{
    // Drawing it takes about half a second; the art cache keeps it between runs.
    static readonly Lazy<SpriteAtlas> atlas = new(static () => AtlasCache.Load("page art", "2048x1536", Build), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The atlas (2048 × 1536: the engine's art on the left, the pages' on the right).</summary>
    public static SpriteAtlas Atlas => atlas.Value;

    /// <summary>A sprite by name; null when the atlas has none.</summary>
    public static Sprite? Get(string? name) => Atlas.GetSprite(name);

    /// <summary>A sprite that must exist (page building): a missing one is a fault of the page's code.</summary>
    public static Sprite Require(string name) =>
        Get(name) ?? throw new AssetException("interface atlas", name, "no such sprite");

    static readonly Color ShadowInk = new(0.1f, 0.15f, 0.3f, 0.3f);

    sealed class Packer
    {
        public readonly UITexture Texture = new("page atlas", 2048, 1536);
        public readonly SpriteAtlas Atlas;
        int x = 1026, y = 2, rowH;

        public Packer() => Atlas = new SpriteAtlas("ui", Texture);

        public void CopyEngineArt()
        {
            var src = UIArt.Atlas.Texture;
            for (int row = 0; row < src.Height && row < Texture.Height; row++)
                Buffer.BlockCopy(src.Pixels, row * src.Width * 4, Texture.Pixels, row * Texture.Width * 4, Math.Min(src.Width, 1024) * 4);
            foreach (var s in UIArt.Atlas.Sprites) Atlas.Add(s.Name, s.PixelRect, s.Border, s.PixelsPerUnit);
        }

        public void Add(string name, ShapePainter p, Vector4 border = default, int inset = 0)
        {
            if (x + p.Width + 2 > Texture.Width) { x = 1026; y += rowH + 4; rowH = 0; }
            if (y + p.Height + 2 > Texture.Height) throw new InvalidOperationException($"Page art '{name}' does not fit the atlas");
            p.CopyTo(Texture, x, y);
            Atlas.Add(name, new Rect(x + inset, y + inset, p.Width - 2 * inset, p.Height - 2 * inset), border);
            x += p.Width + 4;
            rowH = Math.Max(rowH, p.Height);
        }
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static ShapePainter Glyph(Sdf shape, int size = 128)
    {
        var p = new ShapePainter(size, size);
        p.Shadow(shape.Translate(new Vector2(0, 4)), new Color(0.1f, 0.15f, 0.3f, 0.35f), 3);
        p.Fill(shape, Color.White);
        return p;
    }

    static ShapePainter Sticker(Sdf shape, Color body, Color outline, float outlineWidth = 6, int w = 128, int h = 128)
    {
        var p = new ShapePainter(w, h);
        p.Shadow(shape.Grow(outlineWidth).Translate(new Vector2(0, 4)), new Color(0.1f, 0.15f, 0.3f, 0.25f), 4);
        p.Fill(shape.Grow(outlineWidth), outline);
        p.Fill(shape, q => Mix(body, Color.White, Math.Clamp((h * 0.47f - q.Y) / (h * 0.9f), 0, 0.3f)));
        return p;
    }

    static SpriteAtlas Build()
    {
        var k = new Packer();
        k.CopyEngineArt();
        Icons(k);
        Widgets(k);
        Logos(k);
        k.Texture.MarkChanged();
        return k.Atlas;
    }

    static void Icons(Packer k)
    {
        // Skip: two chunky forward triangles and a bar.
        k.Add("skip", Glyph(Union(
            Polygon(new(22, 36), new(22, 92), new(60, 64)).Grow(6),
            Polygon(new(58, 36), new(58, 92), new(96, 64)).Grow(6),
            RoundBox(new(106, 64), new(6, 28), 4))));

        // Pause: two upright bars.
        k.Add("pause", Glyph(Union(RoundBox(new(46, 64), new(12, 30), 6), RoundBox(new(82, 64), new(12, 30), 6))));

        // Replay: a round arrow about a play mark.
        var loop = Subtract(Circle(new(64, 64), 42).Ring(12), Polygon(new(64, 64), new(66, -20), new(150, -20), new(150, 40)));
        k.Add("replay", Glyph(Union(loop,
            Polygon(new(62, 6), new(62, 44), new(92, 25)).Grow(2),
            Polygon(new(52, 46), new(52, 82), new(82, 64)).Grow(4))));

        // Hand: a pointing glove, cuff at the bottom right, index finger up-left.
        var hand = new ShapePainter(128, 128);
        var finger = Capsule(new(44, 20), new(50, 66), 11);
        var palm = RoundBox(new(66, 82), new(30, 26), 16);
        var knuckles = Union(Capsule(new(62, 60), new(64, 72), 10), Capsule(new(80, 62), new(82, 74), 10), Capsule(new(96, 68), new(96, 80), 9));
        var thumb = Capsule(new(40, 78), new(30, 64), 10);
        var glove = Union(finger, palm, knuckles, thumb);
        var cuff = RoundBox(new(76, 114), new(26, 9), 5);
        hand.Shadow(Union(glove, cuff).Grow(5).Translate(new(0, 4)), ShadowInk, 4);
        hand.Fill(Union(glove, cuff).Grow(5), Pal.Ink);
        hand.Fill(glove, q => Mix(Color.White, Color.FromHex("#E7ECF5"), Math.Clamp((q.Y - 40) / 80f, 0, 1)));
        hand.Fill(cuff, Pal.Blue);
        hand.Fill(Capsule(new(40, 24), new(42, 40), 3.5f), new Color(1, 1, 1, 0.9f));
        k.Add("hand", hand);

        // More games: four rounded tiles in four colours.
        var more = new ShapePainter(128, 128);
        (Vector2 c, Color col)[] tiles =
        {
            (new(42, 42), Pal.Red), (new(86, 42), Pal.Yellow), (new(42, 86), Pal.Blue), (new(86, 86), Pal.Green),
        };
        foreach (var (c, col) in tiles)
        {
            more.Shadow(RoundBox(c + new Vector2(0, 3), new(18, 18), 8), ShadowInk, 3);
            more.Fill(RoundBox(c, new(19, 19), 8).Grow(3), Color.White);
            more.Fill(RoundBox(c, new(17, 17), 7), col);
        }
        k.Add("more_games", more);

        // Sparkle: a four-pointed star with a soft halo, white (tinted in use).
        var sparkle = new ShapePainter(64, 64);
        sparkle.Shadow(Circle(new(32, 32), 8), new Color(1, 1, 1, 0.5f), 14);
        sparkle.Fill(Star(new(32, 32), 30, 0.22f, 4), Color.White);
        k.Add("sparkle", sparkle);

        // Glow: a soft round light.
        var glow = new ShapePainter(128, 128);
        glow.Shadow(Circle(new(64, 64), 20), new Color(1, 1, 1, 0.9f), 44);
        k.Add("glow", glow);

        // Shine: a slanted highlight band swept over buttons.
        var shine = new ShapePainter(64, 128);
        shine.Fill(Polygon(new(24, 0), new(48, 0), new(40, 128), new(16, 128)), new Color(1, 1, 1, 0.55f));
        shine.Fill(Polygon(new(50, 0), new(56, 0), new(48, 128), new(42, 128)), new Color(1, 1, 1, 0.35f));
        k.Add("shine", shine);

        // Loading: three quarters of a thick ring with a round head.
        var loading = Union(Subtract(Circle(new(64, 64), 38).Ring(14), RoundBox(new(32, 32), new(32, 32), 0)),
            Circle(new(64, 26), 7), Circle(new(26, 64), 7));
        k.Add("loading", Glyph(loading));

        // Document and shield (agreement and privacy links).
        var doc = Subtract(Union(Polygon(new(30, 16), new(82, 16), new(100, 34), new(100, 112), new(30, 112)).Grow(4)),
            Union(RoundBox(new(64, 54), new(20, 4), 3), RoundBox(new(64, 72), new(20, 4), 3), RoundBox(new(58, 90), new(14, 4), 3)));
        k.Add("doc", Sticker(doc, Color.White, Color.FromHex("#9AA5B8"), 4));
        var shield = Polygon(new(64, 14), new(104, 28), new(100, 70), new(64, 112), new(28, 70), new(24, 28)).Grow(4);
        var shieldP = Sticker(shield, Pal.Green, Shade(Pal.Green, 0.72f), 5);
        shieldP.Fill(Union(Capsule(new(46, 62), new(60, 76), 7), Capsule(new(60, 76), new(84, 48), 7)), Color.White);
        k.Add("shield", shieldP);
    }

    static void Widgets(Packer k)
    {
        // Switches of the settings page: a track with a knob.
        foreach (var (name, on) in new[] { ("switch_on", true), ("switch_off", false) })
        {
            var p = new ShapePainter(160, 96);
            var track = RoundBox(new(80, 48), new(70, 34), 34);
            var body = on ? Pal.Green : Pal.Grey;
            p.Shadow(track.Translate(new(0, 4)), ShadowInk, 4);
            p.Fill(track, Shade(body, 0.8f));
            p.Fill(RoundBox(new(80, 45), new(67, 30), 30), q => Mix(body, Color.White, Math.Clamp((40 - q.Y) / 80f, 0, 0.2f)));
            var knob = new Vector2(on ? 116 : 44, 46);
            p.Shadow(Circle(knob + new Vector2(0, 4), 26), ShadowInk, 4);
            p.Fill(Circle(knob, 27), Color.White);
            p.Fill(Circle(knob, 21), Color.FromHex("#F2F5FA"));
            k.Add(name, p);
        }

        // Speech bubble (sliced) with a tail at the bottom centre, for hints.
        var bubble = new ShapePainter(128, 128);
        var bubbleShape = Union(RoundBox(new(64, 56), new(58, 44), 30), Polygon(new(52, 98), new(76, 98), new(64, 122)));
        bubble.Shadow(bubbleShape.Translate(new(0, 4)), ShadowInk, 5);
        bubble.Fill(bubbleShape, Color.White);
        k.Add("bubble", bubble, new Vector4(40, 44, 40, 40));
        // The same with its tail near the right end (a hint over a button in a corner); not sliced across the tail.
        var bubbleRight = new ShapePainter(256, 128);
        var bubbleRightShape = Union(RoundBox(new(128, 56), new(122, 44), 30), Polygon(new(182, 98), new(206, 98), new(196, 124)));
        bubbleRight.Shadow(bubbleRightShape.Translate(new(0, 4)), ShadowInk, 5);
        bubbleRight.Fill(bubbleRightShape, Color.White);
        k.Add("bubble_right", bubbleRight);

        // Ribbon banner for page titles (sliced; the folded ends stay whole).
        var ribbon = new ShapePainter(192, 96);
        var band = RoundBox(new(96, 42), new(76, 28), 10);
        var ends = Union(Polygon(new(4, 30), new(32, 30), new(32, 80), new(4, 80), new(16, 55)),
            Polygon(new(188, 30), new(160, 30), new(160, 80), new(188, 80), new(176, 55)));
        ribbon.Shadow(Union(band, ends).Translate(new(0, 4)), ShadowInk, 4);
        ribbon.Fill(ends, Shade(Pal.Red, 0.72f));
        ribbon.Fill(band, q => Mix(Pal.Red, Color.White, Math.Clamp((30 - q.Y) / 80f, 0, 0.25f)));
        ribbon.Fill(RoundBox(new(96, 60), new(76, 4), 3), Shade(Pal.Red, 0.85f));
        k.Add("ribbon", ribbon, new Vector4(48, 30, 48, 30));

        // Cells of the garage and the level list (sliced): plain, selected (gold rim), current (green rim), locked (grey).
        Cell(k, "cell", Color.White, Color.FromHex("#C9CFDB"), null);
        Cell(k, "cell_select", Color.White, Color.FromHex("#C9CFDB"), Pal.Gold);
        Cell(k, "cell_current", Color.FromHex("#EFFFF2"), Shade(Pal.Green, 0.8f), Pal.Green);
        Cell(k, "cell_locked", Color.FromHex("#DDE2EA"), Color.FromHex("#AEB6C4"), null);

        // Tabs and page dots.
        var tab = new ShapePainter(128, 96);
        tab.Fill(RoundBox(new(64, 50), new(60, 40), 26), Color.FromHex("#C9CFDB"));
        tab.Fill(RoundBox(new(64, 46), new(60, 40), 26), Color.White);
        k.Add("tab", tab, new Vector4(36, 36, 36, 36));
        var tabSelect = new ShapePainter(128, 96);
        tabSelect.Fill(RoundBox(new(64, 50), new(60, 40), 26), Shade(Pal.Orange, 0.75f));
        tabSelect.Fill(RoundBox(new(64, 46), new(60, 40), 26), q => Mix(Pal.Orange, Color.White, Math.Clamp((30 - q.Y) / 80f, 0, 0.25f)));
        k.Add("tab_select", tabSelect, new Vector4(36, 36, 36, 36));
        var pageDot = new ShapePainter(32, 32);
        pageDot.Fill(Circle(new(16, 16), 10), Color.FromHex("#C9CFDB"));
        k.Add("page_dot", pageDot);
        var pageDotSelect = new ShapePainter(32, 32);
        pageDotSelect.Fill(Circle(new(16, 16), 13), Pal.Orange);
        k.Add("page_dot_select", pageDotSelect);

        // Progress bar track (sliced, inset).
        var bar = new ShapePainter(96, 48);
        bar.Fill(RoundBox(new(48, 24), new(46, 22), 22), Color.FromHex("#2E3A55"));
        bar.Fill(RoundBox(new(48, 26), new(42, 18), 18), Color.FromHex("#435272"));
        k.Add("bar", bar, new Vector4(24, 22, 24, 22));

        // The splash sky: a soft vertical gradient, stretched over the screen.
        var sky = new ShapePainter(16, 256);
        sky.Fill(_ => -1f, q => Mix(Color.FromHex("#7CC7F2"), Color.FromHex("#DDF3FF"), Math.Clamp(q.Y / 256f, 0, 1)));
        // Cut inside its painted area, so filtering never reaches the transparent neighbours at the screen's edges.
        k.Add("sky", sky, inset: 3);
    }

    static void Cell(Packer k, string name, Color body, Color lip, Color? rim)
    {
        var p = new ShapePainter(128, 128);
        p.Shadow(RoundBox(new(64, 68), new(58, 56), 26), ShadowInk, 5);
        p.Fill(RoundBox(new(64, 66), new(58, 56), 26), lip);
        p.Fill(RoundBox(new(64, 60), new(58, 54), 26), body);
        if (rim is { } r) p.Fill(RoundBox(new(64, 62), new(58, 56), 26).Ring(8), r);
        k.Add(name, p, new Vector4(40, 44, 40, 40));
    }

    static void Logos(Packer k)
    {
        // The game's emblem: a rounded badge with a parking lot, a winding drawn path and a car at its end. The
        // three language versions differ in the badge's colours (the title text under it is localised).
        Logo(k, "logo_en", Pal.Blue, Color.FromHex("#2F6FD6"), Pal.Yellow);
        Logo(k, "logo_zh", Pal.Red, Color.FromHex("#C7343A"), Pal.Gold);
        Logo(k, "logo_tw", Pal.Purple, Color.FromHex("#6A45C8"), Pal.Gold);

        // The studio mark and the small app mark.
        var mark = new ShapePainter(192, 192);
        var badge = RoundBox(new(96, 96), new(80, 80), 40);
        mark.Shadow(badge.Translate(new(0, 6)), ShadowInk, 8);
        mark.Fill(badge, q => Mix(Pal.Orange, Pal.Yellow, Math.Clamp((150 - q.Y) / 140f, 0, 1)));
        mark.Fill(Capsule(new(58, 128), new(134, 64), 14), Color.White);
        mark.Fill(Circle(new(58, 128), 22), Color.White);
        mark.Fill(Circle(new(58, 128), 12), Pal.Orange);
        k.Add("logo_mark", mark);

        var studio = new ShapePainter(192, 192);
        var hex = Polygon(new(96, 12), new(168, 54), new(168, 138), new(96, 180), new(24, 138), new(24, 54)).Grow(2);
        studio.Shadow(hex.Translate(new(0, 6)), ShadowInk, 8);
        studio.Fill(hex, Pal.Ink);
        studio.Fill(Star(new(96, 98), 56, 0.45f), Pal.Gold);
        k.Add("logo_studio", studio);
    }

    static void Logo(Packer k, string name, Color body, Color dark, Color accent)
    {
        const int S = 320;
        var p = new ShapePainter(S, S);
        var c = new Vector2(S / 2f, S / 2f);
        var badge = RoundBox(c - new Vector2(0, 6), new(136, 136), 68);
        p.Shadow(badge.Translate(new(0, 10)), new Color(0.1f, 0.15f, 0.3f, 0.35f), 12);
        p.Fill(badge.Grow(6), Color.White);
        p.Fill(badge, q => Mix(body, Color.White, Math.Clamp((150 - q.Y) / 300f, 0, 0.3f)));
        // Asphalt with parking lines.
        var lot = RoundBox(c + new Vector2(0, 8), new(106, 100), 38);
        p.Fill(lot, Color.FromHex("#55627C"));
        for (int i = 0; i < 4; i++)
            p.Fill(RoundBox(new(78 + i * 54, 86), new(4, 28), 3), new Color(1, 1, 1, 0.85f), 70 + i * 54, 54, 88 + i * 54, 118);
        // Target space outlined in the accent colour.
        p.Fill(RoundBox(new(213, 92), new(22, 30), 6).Ring(6), accent);
        // The drawn path: a dotted curve from the bottom left up into the space.
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            var a = new Vector2(84, 244);
            var b = new Vector2(96, 140);
            var d = new Vector2(212, 210);
            var e = new Vector2(213, 118);
            float u = 1 - t;
            var pt = u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * d + t * t * t * e;
            p.Fill(Circle(pt, 7), accent, (int)pt.X - 9, (int)pt.Y - 9, (int)pt.X + 10, (int)pt.Y + 10);
        }
        // The little car at the start of the path, seen from above.
        var car = RoundBox(new(84, 238), new(20, 32), 10);
        p.Shadow(car.Translate(new(0, 5)), new Color(0, 0, 0, 0.35f), 5);
        p.Fill(car, Color.White);
        p.Fill(RoundBox(new(84, 228), new(14, 9), 4), dark);
        p.Fill(RoundBox(new(84, 252), new(14, 6), 3), Shade(dark, 0.9f));
        k.Add(name, p);
    }
}
