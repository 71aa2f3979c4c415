using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using static Zentrel.Engine.UI.Shapes;

namespace Zentrel;

/// <summary>
/// The game's interface art in the game's palette, drawn by code at start-up in one bright, casual style: rounded panels and chunky
/// buttons with a darker lip (sliced), and icons with soft outlines. Sprite names: panels "panel", "panel_plain",
/// "button" (white, to tint), "button_green", "button_orange", "button_blue", "button_red", "button_yellow",
/// "button_purple", "button_grey", "pill", "circle", "dot"; icons "coin", "key", "key_empty", "star", "star_empty",
/// "hint", "settings", "garage", "close", "play", "lock", "video", "sound_on", "sound_off", "music_on",
/// "music_off", "vibrate_on", "vibrate_off", "check", "back", "plus". Built once per process; read-only afterwards.
/// </summary>
public static class UIArt
{
    static readonly Lazy<SpriteAtlas> atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The interface atlas (1024 × 1024).</summary>
    public static SpriteAtlas Atlas => atlas.Value;

    /// <summary>A sprite of the atlas by name (null when there is none).</summary>
    public static Sprite? Get(string name) => Atlas.GetSprite(name);

    /// <summary>The interface's names for colours of the game's one <see cref="Zentrel.Palette"/>.</summary>
    public static class Palette
    {
        public static Color Ink => Zentrel.Palette.Ink;
        public static Color Cream => Zentrel.Palette.Cream;
        public static Color Sky => Zentrel.Palette.Sky;
        public static Color Gold => Zentrel.Palette.Gold;
        public static Color GoldDark => Zentrel.Palette.GoldDark;
        public static Color GoldLight => Zentrel.Palette.GoldLight;
        public static Color Green => Zentrel.Palette.Green;
        public static Color Orange => Zentrel.Palette.Orange;
        public static Color Blue => Zentrel.Palette.Blue;
        public static Color Red => Zentrel.Palette.Red;
        public static Color Yellow => Zentrel.Palette.Yellow;
        public static Color Purple => Zentrel.Palette.Purple;
        public static Color Grey => Zentrel.Palette.Grey;
    }

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    sealed class Packer
    {
        public readonly UITexture Texture = new("ui atlas", 1024, 1024);
        public readonly SpriteAtlas Atlas;
        int x = 2, y = 2, rowH;

        public Packer() => Atlas = new SpriteAtlas("ui", Texture);

        public void Add(string name, ShapePainter p, Vector4 border = default)
        {
            if (x + p.Width + 2 > Texture.Width) { x = 2; y += rowH + 4; rowH = 0; }
            if (y + p.Height + 2 > Texture.Height) throw new InvalidOperationException($"Interface art '{name}' does not fit the atlas");
            p.CopyTo(Texture, x, y);
            Atlas.Add(name, new Rect(x, y, p.Width, p.Height), border);
            x += p.Width + 4;
            rowH = Math.Max(rowH, p.Height);
        }
    }

    static SpriteAtlas Build()
    {
        var k = new Packer();
        Panels(k);
        Icons(k);
        k.Texture.MarkChanged();
        return k.Atlas;
    }

    static void Panels(Packer k)
    {
        var panel = new ShapePainter(128, 128);
        panel.Shadow(RoundBox(new(64, 68), new(56, 56), 32), new Color(0.15f, 0.2f, 0.35f, 0.3f), 8);
        panel.Fill(RoundBox(new(64, 62), new(56, 56), 32), Color.White);
        k.Add("panel", panel, new Vector4(44, 48, 44, 44));

        var plain = new ShapePainter(128, 128);
        plain.Fill(RoundBox(new(64, 64), new(62, 62), 34), Color.White);
        k.Add("panel_plain", plain, new Vector4(40, 40, 40, 40));

        k.Add("button", Button(Color.White, Color.FromHex("#C9CFDB")), ButtonBorder);
        (string, Color)[] colours =
        {
            ("green", Palette.Green), ("orange", Palette.Orange), ("blue", Palette.Blue), ("red", Palette.Red),
            ("yellow", Palette.Yellow), ("purple", Palette.Purple), ("grey", Palette.Grey),
        };
        foreach (var (name, c) in colours) k.Add("button_" + name, Button(c, Shade(c, 0.78f)), ButtonBorder);

        var pill = new ShapePainter(128, 64);
        pill.Fill(RoundBox(new(64, 32), new(62, 30), 30), Color.White);
        k.Add("pill", pill, new Vector4(32, 30, 32, 30));

        var circle = new ShapePainter(64, 64);
        circle.Fill(Circle(new(32, 32), 31), Color.White);
        k.Add("circle", circle);

        var dot = new ShapePainter(32, 32);
        dot.Fill(Circle(new(16, 16), 14), Color.White);
        k.Add("dot", dot);
    }

    // The top and bottom borders nearly meet: a short button squeezing a tall middle slice would sample a blurred mip
    // of the side shadow there (a grey tick at each side of a white button on a white card).
    static readonly Vector4 ButtonBorder = new(44, 62, 44, 62);

    static ShapePainter Button(Color body, Color lip)
    {
        var p = new ShapePainter(128, 128);
        p.Shadow(RoundBox(new(64, 72), new(60, 54), 34), new Color(0.1f, 0.15f, 0.3f, 0.25f), 6);
        p.Fill(RoundBox(new(64, 68), new(60, 56), 34), lip);
        p.Fill(RoundBox(new(64, 60), new(60, 56), 34), q => Mix(body, Color.White, Math.Clamp((40 - q.Y) / 80f, 0, 0.25f)));
        p.Fill(RoundBox(new(64, 26), new(44, 9), 9), new Color(1, 1, 1, 0.3f));
        return p;
    }

    /// <summary>A white glyph with a soft ink shadow below it, for icons that sit on coloured buttons.</summary>
    static ShapePainter Glyph(Sdf shape)
    {
        var p = new ShapePainter(128, 128);
        p.Shadow(shape.Translate(new Vector2(0, 4)), new Color(0.1f, 0.15f, 0.3f, 0.35f), 3);
        p.Fill(shape, Color.White);
        return p;
    }

    /// <summary>A coloured sticker: outline, body with a light top, and a highlight.</summary>
    static ShapePainter Sticker(Sdf shape, Color body, Color outline, float outlineWidth = 6)
    {
        var p = new ShapePainter(128, 128);
        p.Shadow(shape.Grow(outlineWidth).Translate(new Vector2(0, 4)), new Color(0.1f, 0.15f, 0.3f, 0.25f), 4);
        p.Fill(shape.Grow(outlineWidth), outline);
        p.Fill(shape, q => Mix(body, Color.White, Math.Clamp((60 - q.Y) / 120f, 0, 0.3f)));
        return p;
    }

    static Sdf Slash => Capsule(new(26, 26), new(102, 102), 8);

    static void Icons(Packer k)
    {
        var c = new Vector2(64, 64);

        // Coin: a gold disc with a rim and an embossed star.
        var coin = new ShapePainter(128, 128);
        coin.Shadow(Circle(c + new Vector2(0, 4), 58), new Color(0.1f, 0.15f, 0.3f, 0.25f), 4);
        coin.Fill(Circle(c, 58), Palette.GoldDark);
        coin.Fill(Circle(c - new Vector2(0, 3), 52), q => Mix(Palette.Gold, Palette.GoldLight, Math.Clamp((64 - q.Y) / 70f, 0, 1)));
        coin.Fill(Circle(c, 38).Ring(5), Shade(Palette.GoldDark, 1.05f));
        coin.Fill(Star(c + new Vector2(0, 2), 24, 0.48f), Palette.GoldDark);
        coin.Fill(Capsule(new(38, 34), new(50, 26), 5), new Color(1, 1, 1, 0.7f));
        k.Add("coin", coin);

        // Key: a bow with a hole, a shaft and two teeth, turned for a livelier look.
        var keyShape = Union(
            Subtract(Circle(new(38, 64), 26), Circle(new(38, 64), 11)),
            Capsule(new(60, 64), new(112, 64), 9),
            RoundBox(new(98, 80), new(5, 12), 3),
            RoundBox(new(82, 78), new(5, 9), 3)).Rotate(c, -40);
        k.Add("key", Sticker(keyShape, Palette.Gold, Palette.GoldDark, 5));
        k.Add("key_empty", Sticker(keyShape, Color.FromHex("#D5DBE5"), Color.FromHex("#9AA5B8"), 5));

        var star = Star(c + new Vector2(0, 4), 56, 0.5f);
        var starP = Sticker(star, Palette.Yellow, Palette.GoldDark);
        starP.Fill(Capsule(new(50, 44), new(58, 34), 4), new Color(1, 1, 1, 0.75f));
        k.Add("star", starP);
        k.Add("star_empty", Sticker(star, Color.FromHex("#D5DBE5"), Color.FromHex("#9AA5B8")));

        // Hint: a light bulb with a screw base and a few rays.
        var bulb = Union(Circle(new(64, 54), 32), Polygon(new(46, 72), new(82, 72), new(76, 92), new(52, 92)));
        var hint = Sticker(bulb, Palette.Yellow, Palette.GoldDark, 5);
        hint.Fill(RoundBox(new(64, 102), new(15, 9), 5), Color.FromHex("#8792A6"));
        hint.Fill(RoundBox(new(64, 100), new(15, 2), 1), Color.FromHex("#C6CEDB"));
        hint.Fill(Capsule(new(52, 40), new(60, 32), 5), new Color(1, 1, 1, 0.8f));
        foreach (float a in new[] { -60f, -30f, 0f, 30f, 60f })
        {
            var dir = new Vector2(MathF.Sin(a * MathF.PI / 180), -MathF.Cos(a * MathF.PI / 180));
            hint.Fill(Capsule(new Vector2(64, 54) + dir * 44, new Vector2(64, 54) + dir * 54, 3.5f), Palette.Orange);
        }
        k.Add("hint", hint);

        // Settings: a gear.
        var teeth = new List<Sdf> { Circle(c, 38) };
        for (int i = 0; i < 8; i++) teeth.Add(RoundBox(new(64, 20), new(11, 12), 4).Rotate(c, i * 45));
        k.Add("settings", Glyph(Subtract(Union(teeth.ToArray()), Circle(c, 15))));

        // Garage: a little car seen from the side.
        var car = Union(
            RoundBox(new(64, 74), new(54, 18), 14),
            Polygon(new(30, 62), new(46, 36), new(86, 36), new(102, 62)));
        var carCut = Union(
            Polygon(new(44, 58), new(52, 44), new(62, 44), new(62, 58)),
            Polygon(new(70, 58), new(70, 44), new(82, 44), new(90, 58)),
            Circle(new(38, 94), 17), Circle(new(90, 94), 17));
        var wheels = Union(Subtract(Circle(new(38, 94), 13), Circle(new(38, 94), 5)), Subtract(Circle(new(90, 94), 13), Circle(new(90, 94), 5)));
        k.Add("garage", Glyph(Union(Subtract(car, carCut), wheels)));

        k.Add("close", Glyph(Union(Capsule(new(36, 36), new(92, 92), 11), Capsule(new(92, 36), new(36, 92), 11))));
        k.Add("play", Glyph(Polygon(new(48, 36), new(48, 92), new(94, 64)).Grow(8)));
        k.Add("back", Glyph(Union(Capsule(new(38, 64), new(94, 64), 10), Capsule(new(38, 64), new(64, 38), 10), Capsule(new(38, 64), new(64, 90), 10))));
        k.Add("plus", Glyph(Union(Capsule(new(64, 32), new(64, 96), 11), Capsule(new(32, 64), new(96, 64), 11))));
        k.Add("check", Glyph(Union(Capsule(new(34, 66), new(54, 86), 11), Capsule(new(54, 86), new(96, 42), 11))));

        // Lock: a grey shackle over a golden body with a keyhole.
        var lockP = new ShapePainter(128, 128);
        var shackle = Intersect(RoundBox(new(64, 52), new(26, 30), 26).Ring(12), p => p.Y - 66);
        var body = RoundBox(new(64, 84), new(40, 30), 12);
        lockP.Shadow(Union(shackle, body).Grow(5).Translate(new(0, 4)), new Color(0.1f, 0.15f, 0.3f, 0.25f), 4);
        lockP.Fill(shackle.Grow(5), Color.FromHex("#6F7C93"));
        lockP.Fill(shackle, Color.FromHex("#C6CEDB"));
        lockP.Fill(body.Grow(5), Palette.GoldDark);
        lockP.Fill(body, q => Mix(Palette.Gold, Palette.GoldLight, Math.Clamp((84 - q.Y) / 60f, 0, 0.6f)));
        lockP.Fill(Union(Circle(new(64, 80), 8), Capsule(new(64, 82), new(64, 96), 4)), Palette.GoldDark);
        k.Add("lock", lockP);

        // Video (a rewarded advert): a purple camera with a play mark.
        var cam = Union(RoundBox(new(54, 64), new(42, 32), 12), Polygon(new(88, 64), new(118, 42), new(118, 86)).Grow(3));
        var video = Sticker(cam, Palette.Purple, Shade(Palette.Purple, 0.7f), 5);
        video.Fill(Polygon(new(44, 50), new(44, 78), new(68, 64)).Grow(3), Color.White);
        k.Add("video", video);

        var speaker = Union(RoundBox(new(34, 64), new(12, 15), 4), Polygon(new(40, 50), new(66, 28), new(66, 100), new(40, 78)).Grow(2));
        var waves = Intersect(Union(Circle(new(66, 64), 22).Ring(8), Circle(new(66, 64), 40).Ring(8)), p => 78 - p.X);
        k.Add("sound_on", Glyph(Union(speaker, waves)));
        k.Add("sound_off", Off(Glyph(Union(speaker, Capsule(new(80, 48), new(108, 80), 7), Capsule(new(108, 48), new(80, 80), 7)))));

        var note = Union(Circle(new(42, 94), 15), Circle(new(92, 84), 15),
            Capsule(new(55, 94), new(55, 34), 5), Capsule(new(105, 84), new(105, 24), 5),
            Polygon(new(55, 30), new(105, 20), new(105, 38), new(55, 48)));
        k.Add("music_on", Glyph(note));
        k.Add("music_off", Off(Glyph(note)));

        var phone = Subtract(RoundBox(c, new(22, 40), 8), RoundBox(c - new Vector2(0, 2), new(14, 28), 3));
        var buzz = Union(
            Capsule(new(22, 44), new(30, 54), 4), Capsule(new(30, 54), new(22, 64), 4), Capsule(new(22, 64), new(30, 74), 4), Capsule(new(30, 74), new(22, 84), 4),
            Capsule(new(106, 44), new(98, 54), 4), Capsule(new(98, 54), new(106, 64), 4), Capsule(new(106, 64), new(98, 74), 4), Capsule(new(98, 74), new(106, 84), 4));
        k.Add("vibrate_on", Glyph(Union(phone, buzz)));
        k.Add("vibrate_off", Off(Glyph(phone)));
    }

    /// <summary>Crosses a glyph out with a red slash (the "off" state of a switch).</summary>
    static ShapePainter Off(ShapePainter glyph)
    {
        glyph.Fill(Slash.Grow(5), Palette.Ink);
        glyph.Fill(Slash, Palette.Red);
        return glyph;
    }
}
