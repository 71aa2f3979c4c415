/*
 * Paints eight pictures and packs them into one 2048 by 1024 atlas, which Get serves by name and
 * which is loaded or built at the first read. Build calls one Paint method per picture, and each
 * returns its own painter sized for that picture alone. The stickers share a recipe: shadow, then
 * the whole silhouette grown in the outline colour, then the parts on top, so the order of fills
 * matters. The wheel takes its zones and dividing angles from ExtraCoinWheel, which ties the
 * picture to the rules of the wheel.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using static Zentrel.Engine.UI.Shapes;
using Pal = Zentrel.UIArt.Palette;

namespace Zentrel;

/// <summary>
/// The end pages' own pictures, drawn by code in the interface's sticker style: the lottery's gift box, the treasure
/// chest closed and open, the extra-coin wheel with its five zones, its needle and a light ray fan for reveals.
/// Built once per process (about 30 ms); read-only afterwards.
/// </summary>
public static class RewardArt
{
    /// <summary>
    /// These are the sprite names inside the atlas; Get throws for a name the atlas lacks.
    /// </summary>
    public const string GiftBox = "gift_box", Chest = "chest", ChestOpen = "chest_open", Wheel = "wheel",
        Needle = "needle", Rays = "rays", Glow = "soft_glow", Confetti = "confetti_bit";

    /// <summary>Wheel picture size (a half disc on its flat side), pixels.</summary>
    public const int WheelWidth = 760, WheelHeight = 400;

    /// <summary>Zone colours of the wheel, left to right.</summary>
    public static readonly Color[] ZoneColors =
    {
        new(0.35f, 0.62f, 0.98f, 1f), new(0.36f, 0.80f, 0.42f, 1f), new(1f, 0.72f, 0.18f, 1f), new(0.36f, 0.80f, 0.42f, 1f), new(0.35f, 0.62f, 0.98f, 1f),
    };

    /// <summary>
    /// The size text repeats the dimensions used in Build, so keep the two in step. Outline and
    /// ShadowInk are initialised after this field, which works because Build runs only when the
    /// value is first read.
    /// </summary>
    static readonly Lazy<SpriteAtlas> atlas = new(static () => AtlasCache.Load("reward art", "2048x1024", Build), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => atlas.Value;

    /// <summary>A sprite of these pictures (the names above).</summary>
    public static Sprite Get(string name) =>
        Atlas.GetSprite(name) ?? throw new AssetException("reward art", name, "no such sprite");

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// Multiplies the colour channels only, so alpha survives; k below 1 darkens.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    static readonly Color Outline = new(0.16f, 0.18f, 0.32f, 1f);
    static readonly Color ShadowInk = new(0.1f, 0.15f, 0.3f, 0.3f);

    static SpriteAtlas Build()
    {
        var texture = new UITexture("reward art", 2048, 1024);
        var result = new SpriteAtlas("reward", texture);
        int x = 2, y = 2, rowH = 0;
        // Fills rows from left to right, with x, y and rowH carried from call to call. The first
        // five pictures bring x to 1666; the rays need 514 more pixels, which passes 2048, so they
        // open a second row at y = 2 + 400 + 4 = 406.
        void Add(string name, ShapePainter p)
        {
            if (x + p.Width + 2 > texture.Width) { x = 2; y += rowH + 4; rowH = 0; }
            // Checked after the possible move to a new row, so a picture too many stops the build
            // before anything is copied outside the texture.
            if (y + p.Height + 2 > texture.Height) throw new InvalidOperationException($"Reward art '{name}' does not fit its atlas");
            p.CopyTo(texture, x, y);
            result.Add(name, new Rect(x, y, p.Width, p.Height));
            x += p.Width + 4;
            // The tallest picture sets the row's height, so the next row clears them all.
            rowH = Math.Max(rowH, p.Height);
        }
        Add(Wheel, PaintWheel());
        Add(GiftBox, PaintGiftBox());
        Add(Chest, PaintChest(open: false));
        Add(ChestOpen, PaintChest(open: true));
        Add(Needle, PaintNeedle());
        Add(Rays, PaintRays());
        Add(Glow, PaintGlow());
        Add(Confetti, PaintConfetti());
        return result;
    }

    // y grows downwards in the painter.
    static ShapePainter PaintWheel()
    {
        var p = new ShapePainter(WheelWidth, WheelHeight);
        // The hub lies at (380, 376), 24 pixels above the bottom edge, and the radius is 366.
        var c = new Vector2(WheelWidth * 0.5f, WheelHeight - 24);
        float r = WheelWidth * 0.5f - 14;
        // Shape functions are negative inside. The second one is negative above the hub's height,
        // so the intersection leaves the upper half disc.
        Sdf half = Intersect(Circle(c, r), p2 => p2.Y - c.Y);
        p.Shadow(half.Grow(8).Translate(new Vector2(0, 6)), ShadowInk, 8);
        p.Fill(half.Grow(10), Outline);
        p.Fill(half, q =>
        {
            var d = q - c;
            // Degrees from straight up, positive to the left: a pixel 100 left of and 100 above
            // the hub gives 45, the far left 90 and the far right -90.
            float a = MathF.Atan2(-d.X, -d.Y) * 180f / MathF.PI;
            int zone = ExtraCoinWheel.Zone(a);
            // A negative zone takes the last colour, and the clamp holds any other result within
            // the five entries.
            var col = ZoneColors[Math.Clamp(zone < 0 ? 4 : zone, 0, 4)];
            // Lighter towards the rim, a thin white line between zones.
            float t = Math.Clamp(d.Length() / r, 0, 1);
            col = Mix(Shade(col, 0.86f), Mix(col, Color.White, 0.18f), t);
            // Angle difference in radians times distance is an arc length in pixels, so the lines
            // keep one width from hub to rim. At 200 pixels out, half a degree is 1.7 pixels and
            // turns white, while one degree is 3.5 and does not.
            for (int i = 0; i < 4; i++)
                if (MathF.Abs(a - ExtraCoinWheel.needleAngles[i]) * MathF.PI / 180f * d.Length() < 2.5f) return Color.White;
            return col;
        });
        // The hub.
        p.Fill(Circle(c, 44), Outline);
        // Both hub discs are full circles; the outer one reaches 44 pixels below the centre and is
        // cut by the picture's bottom edge.
        p.Fill(Circle(c, 34), Pal.Cream);
        return p;
    }

    static ShapePainter PaintNeedle()
    {
        var p = new ShapePainter(64, 300);
        // The tip is at (32, 6) and the round end is centred on (32, 262), well away from the
        // picture's middle, which matters to whoever rotates it.
        Sdf shape = Union(Polygon(new Vector2(32, 6), new Vector2(52, 262), new Vector2(12, 262)), Circle(new Vector2(32, 262), 24));
        p.Shadow(shape.Translate(new Vector2(0, 4)), ShadowInk, 4);
        p.Fill(shape.Grow(5), Outline);
        p.Fill(shape, q => Mix(new Color(1f, 0.33f, 0.33f, 1f), Color.White, Math.Clamp((40 - q.X) / 80f, 0, 0.25f)));
        p.Fill(Circle(new Vector2(32, 262), 9), Pal.Cream);
        return p;
    }

    static ShapePainter PaintGiftBox()
    {
        var p = new ShapePainter(220, 220);
        var body = RoundBox(new Vector2(110, 140), new Vector2(82, 62), 14);
        var lid = RoundBox(new Vector2(110, 76), new Vector2(94, 22), 12);
        // One union for box and lid gives a single outline round both, with no line where they
        // overlap.
        var all = Union(body, lid);
        p.Shadow(all.Grow(6).Translate(new Vector2(0, 6)), ShadowInk, 6);
        p.Fill(all.Grow(6), Outline);
        var purple = new Color(0.62f, 0.42f, 0.95f, 1f);
        p.Fill(body, q => Mix(purple, Shade(purple, 0.8f), Math.Clamp((q.Y - 90) / 120f, 0, 1)));
        p.Fill(lid, q => Mix(purple, Color.White, Math.Clamp((80 - q.Y) / 60f, 0, 0.3f)));
        var gold = new Color(1f, 0.8f, 0.25f, 1f);
        // The band is taller than the gift, and the intersection cuts it to the silhouette.
        p.Fill(Intersect(all, RoundBox(new Vector2(110, 120), new Vector2(16, 100), 2)), gold);
        p.Fill(Intersect(lid, RoundBox(new Vector2(110, 76), new Vector2(100, 7), 2)), Shade(gold, 0.9f));
        // The bow.
        var bow = Union(Circle(new Vector2(84, 40), 20), Circle(new Vector2(136, 40), 20));
        p.Fill(bow.Grow(5), Outline);
        p.Fill(bow, gold);
        p.Fill(Circle(new Vector2(110, 48), 12), Shade(gold, 0.85f));
        return p;
    }

    static ShapePainter PaintChest(bool open)
    {
        var p = new ShapePainter(300, 260);
        var wood = new Color(0.78f, 0.47f, 0.22f, 1f);
        var gold = new Color(1f, 0.8f, 0.25f, 1f);
        var body = RoundBox(new Vector2(150, 178), new Vector2(118, 66), 16);
        // The closed lid reaches down to y = 146 and overlaps the body, whose top is at 112. The
        // open lid ends at 90 before it is tilted, which leaves a gap for the light and coins.
        Sdf lid = open
            ? RoundBox(new Vector2(150, 56), new Vector2(112, 34), 20).Rotate(new Vector2(150, 90), -12)
            : RoundBox(new Vector2(150, 100), new Vector2(122, 46), 30);
        var all = Union(body, lid);
        if (open)
        {
            // Light and coins spilling out of the open chest.
            p.Fill(Circle(new Vector2(150, 120), 104), new Color(1f, 0.95f, 0.6f, 0.45f));
            // All outlines come before all gold. The coins overlap, so drawing them one by one
            // would put outlines across their neighbours; this way they merge into one heap. The
            // body, painted later, hides their lower parts.
            for (int i = 0; i < 5; i++) p.Fill(Circle(new Vector2(96 + i * 27, 112 - (i % 2) * 12), 18).Grow(3), Outline);
            for (int i = 0; i < 5; i++) p.Fill(Circle(new Vector2(96 + i * 27, 112 - (i % 2) * 12), 18), gold);
        }
        p.Shadow(all.Grow(6).Translate(new Vector2(0, 6)), ShadowInk, 6);
        p.Fill(all.Grow(6), Outline);
        p.Fill(body, q => Mix(wood, Shade(wood, 0.78f), Math.Clamp((q.Y - 120) / 130f, 0, 1)));
        p.Fill(lid, q => Mix(Mix(wood, Color.White, 0.12f), wood, Math.Clamp((q.Y - 40) / 90f, 0, 1)));
        // Gold bands and the lock.
        p.Fill(Intersect(all, RoundBox(new Vector2(80, 150), new Vector2(10, 110), 2)), gold);
        p.Fill(Intersect(all, RoundBox(new Vector2(220, 150), new Vector2(10, 110), 2)), gold);
        if (!open)
        {
            // Spans y 120 to 172, across the closed lid's lower edge at 146.
            var lockShape = RoundBox(new Vector2(150, 146), new Vector2(22, 26), 6);
            p.Fill(lockShape.Grow(4), Outline);
            p.Fill(lockShape, gold);
            p.Fill(Circle(new Vector2(150, 142), 6), Outline);
        }
        return p;
    }

    static ShapePainter PaintRays()
    {
        const int size = 512;
        var p = new ShapePainter(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        p.Fill(Circle(c, size * 0.5f - 2), q =>
        {
            var d = q - c;
            float a = MathF.Atan2(d.Y, d.X);
            // The cosine peaks eight times per turn, giving rays 45 degrees apart; negative halves
            // become 0 and the cube narrows each ray. A whole multiplier is needed for the pattern
            // to meet where the angle jumps from π to -π.
            float ray = MathF.Pow(MathF.Max(0, MathF.Cos(a * 8)), 3);
            float fade = 1 - Math.Clamp(d.Length() / (size * 0.5f), 0, 1);
            // Halfway out fade is 0.5, so alpha is 0.25 on a ray and about 0.06 between rays.
            return new Color(1, 1, 0.9f, (0.25f + 0.75f * ray) * fade * fade);
        });
        return p;
    }

    static ShapePainter PaintGlow()
    {
        const int size = 256;
        var p = new ShapePainter(size, size);
        var c = new Vector2(size * 0.5f, size * 0.5f);
        p.Fill(Circle(c, size * 0.5f - 1), q =>
        {
            float t = 1 - Math.Clamp(Vector2.Distance(q, c) / (size * 0.5f), 0, 1);
            // Squaring makes the light fall quickly, to 0.25 halfway out, and brings it close to 0
            // at the rim, so the circle shows no edge.
            return new Color(1, 1, 1, t * t);
        });
        return p;
    }

    static ShapePainter PaintConfetti()
    {
        var p = new ShapePainter(20, 32);
        // Leaves a transparent margin of 2 pixels on every side.
        p.Fill(RoundBox(new Vector2(10, 16), new Vector2(8, 14), 3), Color.White);
        return p;
    }
}
