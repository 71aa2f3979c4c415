/*
 * Turns shape descriptions into 128-pixel tiles and serves them by two separate routes. First use
 * of the class runs the static constructor, which gives the texture library a factory per fixed
 * name; that factory leads through GroundTexture to Paint. Reading the atlas for the first time
 * runs Build, which packs the same Paint tiles together with one KindPicture tile per kind in the
 * level database. What the atlas holds is settled at that first read, so a database must be
 * reachable by then for kind pictures to exist. In both painters, later fills cover earlier ones.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using static Zentrel.Engine.UI.Shapes;

namespace Zentrel;

/// <summary>
/// The level editor's art, drawn by code in the interface's style: the four editor textures (the placeholder cell
/// under the cursor, the green and red footprints of where a piece may or may not go, the palette's item tile) and a
/// top-down picture of every kind for the palette. The three footprint textures also exist as ground textures, by
/// the names the level database gives them. Built once per process; read-only afterwards.
/// </summary>
public static class EditorArt
{
    /// <summary>
    /// Each value is at once a case in Paint, a sprite name in the atlas and a key in the texture
    /// library, so a changed value changes all three lookups.
    /// </summary>
    public const string Placeholder = "EditorPlaceholder", Green = "EditorGreen", Red = "EditorRed", ItemBackground = "EditorItemBackground";

    /// <summary>
    /// Side of a tile in pixels. Paint and KindPicture also hold literal coordinates meant for 128,
    /// such as 64 for the middle and 120 for the far edge, so this number can't be changed alone.
    /// </summary>
    const int Tile = 128;

    /// <summary>
    /// Lazy because Build looks for the level database, which need not exist when the class is
    /// first touched. In this mode one thread builds while others wait, and an exception from Build
    /// is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<SpriteAtlas> atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Runs once, before the first static method call or static field access, which is why the
    /// empty body of Register is enough to trigger it. Reading one of the constants does not.
    /// </summary>
    static EditorArt()
    {
        foreach (var name in new[] { Placeholder, Green, Red, ItemBackground })
        {
            var n = name;
            // Only a factory is handed over, and it never reads the atlas, so registering does not
            // freeze the atlas contents early.
            Templates.TextureLibrary.Register(n, () => GroundTexture(n));
        }
    }

    /// <summary>Makes sure the ground textures are known by name (the editor asks for them by the database's names).</summary>
    public static void Register() { }

    /// <summary>The editor's interface atlas.</summary>
    public static SpriteAtlas Atlas => atlas.Value;

    /// <summary>The sprite of an editor texture or a kind's picture ("kind:" + asset name); null when there is none.</summary>
    public static Sprite? Get(string name) => Atlas.GetSprite(name);

    /// <summary>The palette picture of <paramref name="kind"/>.</summary>
    public static Sprite? Of(ContentKind kind) => Atlas.GetSprite("kind:" + kind.Name);

    /// <summary>
    /// Draws one of the four fixed tiles on a fresh painter, with y growing downwards. A name
    /// without a case comes back as a blank, fully sized tile.
    /// </summary>
    static ShapePainter Paint(string name)
    {
        var p = new ShapePainter(Tile, Tile);
        var c = new Vector2(Tile / 2f);
        switch (name)
        {
            case Placeholder:
                // A dashed rounded frame: eight dashes round the cell, with a plus in the middle.
                p.Fill(RoundBox(c, new(60, 60), 18), new Color(1, 1, 1, 0.16f));
                var frame = RoundBox(c, new(56, 56), 16).Ring(7);
                // Each pass adds one box per side, at offsets 20, 52, 84 and 116. Boxes are given
                // by centre and half size, so they span 10 to 30, 42 to 62 and so on, leaving gaps
                // of 12 pixels. Intersecting with the frame keeps paint only where box and frame
                // overlap.
                for (int i = 0; i < 4; i++)
                {
                    float a = i * 32f;
                    p.Fill(Intersect(frame, Union(RoundBox(new(20 + a, 8), new(10, 20), 2), RoundBox(new(20 + a, 120), new(10, 20), 2),
                        RoundBox(new(8, 20 + a), new(20, 10), 2), RoundBox(new(120, 20 + a), new(20, 10), 2))), Color.White);
                }
                p.Fill(Union(Capsule(new(64, 46), new(64, 82), 6), Capsule(new(46, 64), new(82, 64), 6)), new Color(1, 1, 1, 0.85f));
                break;
            case Green:
                p.Fill(RoundBox(c, new(62, 62), 14), new Color(0.25f, 0.85f, 0.4f, 0.42f));
                p.Fill(RoundBox(c, new(58, 58), 12).Ring(6), new Color(0.2f, 0.78f, 0.35f, 0.95f));
                // The two strokes share the point (58, 82), which joins them into one tick.
                p.Fill(Union(Capsule(new(42, 66), new(58, 82), 7), Capsule(new(58, 82), new(88, 48), 7)), new Color(1, 1, 1, 0.8f));
                break;
            case Red:
                p.Fill(RoundBox(c, new(62, 62), 14), new Color(0.95f, 0.25f, 0.22f, 0.42f));
                p.Fill(RoundBox(c, new(58, 58), 12).Ring(6), new Color(0.9f, 0.2f, 0.18f, 0.95f));
                p.Fill(Union(Capsule(new(44, 44), new(84, 84), 7), Capsule(new(84, 44), new(44, 84), 7)), new Color(1, 1, 1, 0.8f));
                break;
            case ItemBackground:
                p.Shadow(RoundBox(new(64, 68), new(56, 54), 24), new Color(0.1f, 0.15f, 0.3f, 0.28f), 6);
                p.Fill(RoundBox(new(64, 66), new(56, 54), 24), Color.FromHex("#C9D6EA"));
                // The face sits 6 pixels higher than the darker box before it (bottom edge 114
                // against 120), so a strip of that box stays visible below as a raised lip.
                p.Fill(RoundBox(new(64, 60), new(56, 54), 24), q => Color.Lerp(Color.FromHex("#F4F8FF"), Color.FromHex("#DDE8F8"), Math.Clamp(q.Y / 120f, 0, 1)));
                break;
        }
        return p;
    }

    /// <summary>
    /// Paints the tile afresh instead of cutting it from the atlas. The UITexture serves only as a
    /// pixel buffer, filled from the top row down, which is the row order the final call expects.
    /// </summary>
    static Texture2D GroundTexture(string name)
    {
        var p = Paint(name);
        var t = new UITexture(name, p.Width, p.Height);
        p.CopyTo(t, 0, 0);
        return Texture2D.FromRgbaTopDown(p.Width, p.Height, t.Pixels, name);
    }

    static SpriteAtlas Build()
    {
        // The pages are made before the game controller: asking for its instance then would make a second,
        // empty controller that runs the whole game start again.
        var database = GameController.HasInstance ? GameController.LevelDatabase
            : GameEngine.HasCurrent ? LevelDatabase.Load(GameEngine.Current.Assets) : null;
        // Stays empty when there is no database; the atlas then holds just the four fixed tiles,
        // and Lazy keeps it that way for the rest of the process.
        var kinds = new List<ContentKind>();
        if (database != null)
        {
            // Entries must be non-null for every index below the count, since k.Name is read from
            // each one further down.
            for (int i = 0; i < database.MovableObjectsCount; i++) kinds.Add(database.GetMovableObject(i)!);
            for (int i = 0; i < database.ObstaclesCount; i++) kinds.Add(database.GetObstacle(i)!);
        }
        // The 4 must equal the number of fixed names added below, as the texture height is worked
        // out from it.
        int count = 4 + kinds.Count;
        const int columns = 8;
        // Division rounded up: 4 fixed tiles and 13 kinds make 17, and (17 + 7) / 8 gives 3 rows,
        // so the texture is 1056 by 396 pixels.
        int rows = (count + columns - 1) / columns;
        var texture = new UITexture("editor atlas", columns * (Tile + 4), rows * (Tile + 4));
        var result = new SpriteAtlas("editor", texture);
        int n = 0;
        void Add(string name, ShapePainter p)
        {
            // Cells are 132 pixels apart with the tile 2 pixels in, which leaves 4 empty pixels
            // between neighbours. Tile 9 falls in column 1, row 1, at (134, 134). There is no
            // bounds check, so Add must run exactly as often as count says.
            int x = n % columns * (Tile + 4) + 2, y = n / columns * (Tile + 4) + 2;
            p.CopyTo(texture, x, y);
            result.Add(name, new Rect(x, y, p.Width, p.Height));
            n++;
        }
        foreach (var name in new[] { Placeholder, Green, Red, ItemBackground }) Add(name, Paint(name));
        // The prefix keeps kinds apart from the fixed names and must match the one in Of. The
        // database can't be null inside this loop, because kinds is filled only from a database.
        foreach (var k in kinds) Add("kind:" + k.Name, KindPicture(k, database!));
        texture.MarkChanged();
        return result;
    }

    /// <summary>
    /// Scales the colour channels and leaves alpha alone; k below 1 darkens.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Groups up to Green index LineColors by their own numeric value, both vans share entry 4 and
    /// everything else takes entry 5. This relies on the order of the enum and on the list having
    /// those entries.
    /// </summary>
    static Color GroupColor(ElementGroup g, LevelDatabase db) => db.LineColors[g switch
    {
        <= ElementGroup.Green => (int)g,
        ElementGroup.Van1 or ElementGroup.Van2 => 4,
        _ => 5,
    }];

    /// <summary>A picture of a kind seen from above, fitted into the tile with its footprint's proportions.</summary>
    static ShapePainter KindPicture(ContentKind kind, LevelDatabase db)
    {
        var p = new ShapePainter(Tile, Tile);
        var c = new Vector2(Tile / 2f);
        var shadow = new Color(0.1f, 0.15f, 0.3f, 0.3f);
        if (kind is MovableObject m)
        {
            var col = GroupColor(m.ElementGroup, db);
            // A size of 2 by 4 becomes half sizes 25 by 50, a car 50 by 100 pixels.
            var half = Fit(m.Size, 50);
            var body = RoundBox(c, half, half.X * 0.45f);
            p.Shadow(body.Translate(new(0, 4)), shadow, 5);
            // Wheels, the body, the windscreen at the front (up), the roof.
            foreach (var sy in new[] { -0.55f, 0.55f })
                foreach (var sx in new[] { -1f, 1f })
                    p.Fill(RoundBox(c + new Vector2(sx * half.X, sy * half.Y), new(half.X * 0.22f, half.Y * 0.18f), 3), Color.FromHex("#2B3045"));
            // Painted after the wheels, so it hides their inner parts. With a half width of 25 a
            // wheel reaches 5.5 pixels past the body and this outline 3, leaving 2.5 in view.
            p.Fill(body.Grow(3), Shade(col, 0.7f));
            // Light falls from the left: at half width 25 the white share is about 0.28 at the
            // left edge, 0.12 in the middle and 0 at the right.
            p.Fill(body, q => Color.Lerp(col, Color.White, Math.Clamp((c.X - q.X) / 160f + 0.12f, 0, 0.3f)));
            // The blade lies ahead of the nose. For a half length of 50 its top edge is at 64 - 50
            // - 6 - 7 = 1, just inside the tile, so a larger limit in Fit above would cut it off.
            if (m.ElementType == ElementType.Shovel)
                p.Fill(RoundBox(c + new Vector2(0, -half.Y - 6), new(half.X + 8, 7), 3), Color.FromHex("#8C93A6"));
            p.Fill(RoundBox(c + new Vector2(0, -half.Y * 0.38f), new(half.X * 0.72f, half.Y * 0.16f), 5), Color.FromHex("#BFE3FF"));
            p.Fill(RoundBox(c + new Vector2(0, half.Y * 0.18f), new(half.X * 0.68f, half.Y * 0.34f), 6), Shade(col, 0.88f));
            return p;
        }
        // Any kind that is not a MovableObject must be an Obstacle, or this cast throws.
        var o = (Obstacle)kind;
        var h = Fit(o.Size, 54);
        switch (o.ElementType)
        {
            case ElementType.ParkingSpace:
            {
                var col = GroupColor(o.ElementGroup, db);
                var box = RoundBox(c, h, 8);
                p.Fill(box, new Color(0.3f, 0.33f, 0.42f, 1f));
                p.Fill(RoundBox(c, h - new Vector2(7, 7), 5).Ring(6), col);
                // The closed end (top) is painted solid; the car comes in from the open end below.
                p.Fill(RoundBox(c + new Vector2(0, -h.Y + 9), new(h.X - 4, 5), 3), col);
                p.Fill(Circle(c, MathF.Min(h.X, h.Y) * 0.3f), Shade(col, 0.85f));
                break;
            }
            case ElementType.Wall:
            {
                var box = RoundBox(c, h, 6);
                p.Shadow(box.Translate(new(0, 4)), shadow, 5);
                p.Fill(box.Grow(3), Color.FromHex("#8A7E76"));
                p.Fill(box, Color.FromHex("#D9CBBE"));
                p.Fill(RoundBox(c + new Vector2(0, -h.Y * 0.35f), new(h.X - 6, h.Y * 0.18f), 3), Color.FromHex("#EFE4D8"));
                break;
            }
            case ElementType.Box:
            {
                var box = RoundBox(c, h * 0.8f, 6);
                p.Shadow(box.Translate(new(0, 4)), shadow, 5);
                p.Fill(box.Grow(4), Color.FromHex("#8A5A2B"));
                p.Fill(box, Color.FromHex("#D69A52"));
                // The diagonals run corner to corner, and the intersection trims their round ends
                // to the box's rounded corners.
                p.Fill(Intersect(box, Union(Capsule(c - h * 0.8f, c + h * 0.8f, 5), Capsule(c + new Vector2(h.X, -h.Y) * 0.8f, c + new Vector2(-h.X, h.Y) * 0.8f, 5))), Color.FromHex("#A86E34"));
                break;
            }
            case ElementType.Bollard:
            {
                // Drawn with fixed radii; the footprint in h plays no part here, nor in the key
                // and default pictures.
                var col = GroupColor(o.ElementGroup, db);
                p.Shadow(Circle(c + new Vector2(0, 4), 34), shadow, 5);
                p.Fill(Circle(c, 36), Shade(col, 0.7f));
                p.Fill(Circle(c, 32), col);
                p.Fill(Circle(c, 20).Ring(7), Color.White);
                break;
            }
            case ElementType.MapMask:
            {
                var box = RoundBox(c, h, 16);
                p.Fill(box.Grow(4), Color.FromHex("#7A5A3A"));
                p.Fill(box, Color.FromHex("#5FAF4E"));
                // Flower offsets are fixed pixels from the centre and don't scale with the patch.
                foreach (var (d, col) in new[] { (new Vector2(-22, -18), "#FF7AA8"), (new Vector2(20, -10), "#FFD34D"), (new Vector2(-6, 20), "#FFFFFF"), (new Vector2(24, 26), "#FF7AA8") })
                {
                    p.Fill(Circle(c + d, 9), Color.FromHex(col));
                    p.Fill(Circle(c + d, 3.5f), Color.FromHex("#F5A623"));
                }
                break;
            }
            case ElementType.Key:
            {
                // Ring, shaft and two teeth are one shape, so the shadow and the grown outline
                // follow the whole silhouette.
                var key = Union(Circle(new(46, 64), 20).Ring(12), Capsule(new(62, 64), new(104, 64), 7), Capsule(new(92, 64), new(92, 80), 6), Capsule(new(80, 64), new(80, 76), 6));
                p.Shadow(key.Translate(new(0, 4)), shadow, 4);
                p.Fill(key.Grow(5), UIArt.Palette.GoldDark);
                p.Fill(key, UIArt.Palette.Gold);
                break;
            }
            default:
                // Told apart by name, case-sensitively: a name ending in "Chest" gets the chest,
                // any other the gold disc.
                if (kind.Name.EndsWith("Chest", StringComparison.Ordinal))
                {
                    var box = RoundBox(c + new Vector2(0, 6), new(46, 34), 8);
                    p.Shadow(box.Translate(new(0, 4)), shadow, 5);
                    p.Fill(box.Grow(4), Color.FromHex("#6B3E1F"));
                    p.Fill(box, Color.FromHex("#B8712F"));
                    p.Fill(RoundBox(c + new Vector2(0, -14), new(46, 14), 8), Color.FromHex("#D98B3A"));
                    p.Fill(RoundBox(c + new Vector2(0, -2), new(48, 4), 2), UIArt.Palette.Gold);
                    p.Fill(RoundBox(c + new Vector2(0, 4), new(8, 10), 3), UIArt.Palette.Gold);
                }
                else
                {
                    p.Shadow(Circle(c + new Vector2(0, 4), 38), shadow, 5);
                    p.Fill(Circle(c, 40), UIArt.Palette.GoldDark);
                    p.Fill(Circle(c, 34), UIArt.Palette.Gold);
                    p.Fill(Circle(c, 22).Ring(6), UIArt.Palette.GoldLight);
                }
                break;
        }
        return p;
    }

    // Half sizes of a footprint scaled so its longer side is 2 × longest.
    static Vector2 Fit(Vector2 size, float longest)
    {
        // The longer side must be above zero, or the division gives no usable scale. A size of 2
        // by 4 with longest 54 gives k = 13.5 and half sizes 27 by 54.
        float k = longest / MathF.Max(size.X, size.Y);
        var h = size * k;
        // The floor of 10 gives up exact proportions for very thin footprints: 0.5 by 8 would be
        // 3.4 by 54 and becomes 10 by 54. It also keeps the insets in KindPicture positive, such
        // as h minus 7.
        return new Vector2(MathF.Max(h.X, 10), MathF.Max(h.Y, 10));
    }
}
