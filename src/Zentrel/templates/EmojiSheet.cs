/*
 * Paints a 512 by 512 sheet of faces and hands it out as a sprite atlas. The first read of Atlas
 * runs the lazy loader, which passes Build to AtlasCache. Build gives each index a fresh painter,
 * has Draw paint that face, copies the pixels into a cell and registers the cell under the name at
 * the same index. Draw layers shapes from back to front, using small helpers and distance
 * functions that are negative inside a shape. Index, name and drawing are tied only by position,
 * so Names and the cases of Draw must change together.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using static Zentrel.Engine.UI.Shapes;

namespace Zentrel.Templates;

/// <summary>
/// The emoji sprite sheet of the bubbles over parked and crashed cars: 16 round faces drawn by code, 128 pixels each,
/// in sheet order. Happy faces sit where the victory set looks (0, 1, 3, 4, 5, 7, 8), upset ones where the hit set
/// looks (6, 9, 10, 13, 15); the rest are in-between moods.
/// </summary>
public static class EmojiSheet
{
    public const int Size = 128;
    /// <summary>
    /// Build lays the cells four to a row on a sheet four rows high, so 16 is the most that fits.
    /// Names needs an entry for each index below this, or Build reads past its end.
    /// </summary>
    public const int Count = 16;

    /// <summary>
    /// One thread runs the loader while others wait, and an exception from it is kept and thrown
    /// again on later reads. The lambda also puts Build off until the static fields declared
    /// further down are set. The text argument follows Count and Size, so it stays the same when
    /// only a drawing changes.
    /// </summary>
    static readonly Lazy<SpriteAtlas> sheet = new(static () => AtlasCache.Load("emoji sheet", $"{Count} faces of {Size}", Build),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sheet, read from the art cache or drawn on first use (main thread or any: drawing touches only its own pixels).</summary>
    public static SpriteAtlas Atlas => sheet.Value;

    /// <summary>Names in sheet order.</summary>
    public static readonly string[] Names =
    {
        "grin", "laugh", "smile", "star_eyes", "heart_eyes", "cool", "dizzy", "wink",
        "party", "angry", "crying", "sleepy", "tongue", "shocked", "thinking", "grimace",
    };

    static readonly Color Face = Color.FromHex("#FFD23F");
    static readonly Color FaceLight = Color.FromHex("#FFE98A");
    static readonly Color Rim = Color.FromHex("#E08A17");
    static readonly Color Ink = Color.FromHex("#4A3426");
    static readonly Color Mouth = Color.FromHex("#8C2F39");
    static readonly Color Tongue = Color.FromHex("#FF7A8A");
    /// <summary>
    /// The alpha of 0.35 lets the face colour show through, so cheeks go on after the head.
    /// </summary>
    static readonly Color Cheek = new(1f, 0.45f, 0.45f, 0.35f);
    static readonly Color Heart = Color.FromHex("#FF4D6D");
    static readonly Color StarGold = Color.FromHex("#FFB000");
    static readonly Color Tear = Color.FromHex("#58B7FF");
    static readonly Color AngryFace = Color.FromHex("#FF8A4C");
    static readonly Color White = Color.White;

    static SpriteAtlas Build()
    {
        var texture = new UITexture("emoji sheet", Size * 4, Size * 4);
        var atlas = new SpriteAtlas("emoji", texture);
        for (int i = 0; i < Count; i++)
        {
            // A new painter for each face keeps earlier drawings out and lets Draw work in cell
            // coordinates from 0 to 128.
            var p = new ShapePainter(Size, Size);
            Draw(i, p);
            // The operators run left to right, so column and row are found before scaling: face 6
            // gives 6 % 4 = 2 and 6 / 4 = 1, hence x = 256 and y = 128.
            int x = i % 4 * Size, y = i / 4 * Size;
            p.CopyTo(texture, x, y);
            atlas.Add(Names[i], new Rect(x, y, Size, Size));
        }
        texture.MarkChanged();
        return atlas;
    }

    /// <summary>
    /// Face coordinates have y growing downwards. The eyes sit 18 to either side of x = 64; stars,
    /// hearts and eyelids are placed relative to them, but brows and tears have fixed positions and
    /// would not follow a moved eye.
    /// </summary>
    static readonly Vector2 C = new(64, 64);
    static readonly Vector2 LeftEye = new(46, 54), RightEye = new(82, 54);

    /// <summary>
    /// Must be painted first, since its filled circles would hide features already there. A null
    /// body gives the usual yellow, and the rim keeps its colour whatever the body.
    /// </summary>
    static void Head(ShapePainter p, Color? body = null)
    {
        var face = body ?? Face;
        p.Shadow(Circle(C + new Vector2(0, 5), 54), new Color(0.1f, 0.15f, 0.3f, 0.3f), 5);
        // Radius 56 beneath the face's radius 52 leaves a rim 4 pixels wide.
        p.Fill(Circle(C, 56), Rim);
        // The face fades from 35% white at y = 20 and above to its plain colour at y = 80 and
        // below; at y = 50 the factor is 0.5, which leaves 17.5% white.
        p.Fill(Circle(C, 52), q => Color.Lerp(Color.Lerp(face, White, 0.35f), face, Math.Clamp((q.Y - 20) / 60f, 0, 1)));
        p.Fill(Capsule(new(38, 30), new(52, 24), 5), new Color(1, 1, 1, 0.55f));
    }

    /// <summary>
    /// The glint scales with the eye, 2.45 for r = 7 and 2.1 for r = 6, while its shift up and to
    /// the left stays fixed.
    /// </summary>
    static void Dots(ShapePainter p, float r = 7)
    {
        p.Fill(Circle(LeftEye, r), Ink);
        p.Fill(Circle(RightEye, r), Ink);
        p.Fill(Circle(LeftEye + new Vector2(-2, -3), r * 0.35f), White);
        p.Fill(Circle(RightEye + new Vector2(-2, -3), r * 0.35f), White);
    }

    static void Cheeks(ShapePainter p)
    {
        p.Fill(Circle(new(32, 74), 9), Cheek);
        p.Fill(Circle(new(96, 74), 9), Cheek);
    }

    /// <summary>An arc of a circle around <paramref name="c"/>, <paramref name="w"/> thick, kept where <paramref name="keep"/> is inside.</summary>
    static Sdf Arc(Vector2 c, float r, float w, Sdf keep) => Intersect(Circle(c, r).Ring(w), keep);

    /// <summary>
    /// A half-plane whose value is negative on the kept side: Below(74) gives -6 at y = 80, which
    /// is inside, and +4 at y = 70, which is outside. Above is its mirror.
    /// </summary>
    static Sdf Below(float y) => p => y - p.Y;
    static Sdf Above(float y) => p => p.Y - y;

    static void OpenSmile(ShapePainter p, float top = 74, float depth = 22)
    {
        // A circle cut flat at top. With the defaults its centre is at y = 70 and its radius 30,
        // so the mouth runs from y = 74 down to 100.
        var mouth = Intersect(Circle(new(64, top - 4), depth + 8), Below(top));
        p.Fill(mouth, Mouth);
        // The centre lies on the lowest point of the mouth, top + depth + 4, so the intersection
        // keeps just the part of the tongue inside it.
        p.Fill(Intersect(mouth, Circle(new(64, top + depth + 4), 14)), Tongue);
        // The teeth fill the top 7 pixels and are painted over the tongue, which starts at top +
        // depth - 10; a depth under 17 would make them overlap.
        p.Fill(Intersect(mouth, Above(top + 7)), White);
    }

    /// <summary>
    /// Expects a painter nothing has been drawn on, and each case starts with Head. An index
    /// without a case of its own falls to the default and gets the grimace.
    /// </summary>
    static void Draw(int index, ShapePainter p)
    {
        switch (index)
        {
            case 0: // grin
                Head(p);
                Dots(p);
                OpenSmile(p);
                Cheeks(p);
                break;
            case 1: // laugh: eyes squeezed shut
                Head(p);
                // The ring is centred at y = 60 and kept above y = 58, leaving a cap that bulges
                // upwards.
                p.Fill(Arc(LeftEye + new Vector2(0, 6), 10, 5, Above(LeftEye.Y + 4)), Ink);
                p.Fill(Arc(RightEye + new Vector2(0, 6), 10, 5, Above(RightEye.Y + 4)), Ink);
                OpenSmile(p, 70, 26);
                Cheeks(p);
                break;
            case 2: // smile
                Head(p);
                Dots(p);
                p.Fill(Arc(new(64, 66), 22, 6, Below(72)), Ink);
                break;
            case 3: // star eyes
                Head(p);
                p.Fill(Star(LeftEye, 15, 0.45f).Grow(1), StarGold);
                p.Fill(Star(RightEye, 15, 0.45f).Grow(1), StarGold);
                OpenSmile(p);
                break;
            case 4: // heart eyes
                Head(p);
                p.Fill(HeartShape(LeftEye, 13), Heart);
                p.Fill(HeartShape(RightEye, 13), Heart);
                OpenSmile(p, 76, 18);
                Cheeks(p);
                break;
            case 5: // cool: sunglasses
                Head(p);
                // Lenses and bridge are joined into one shape and filled once, so they read as a
                // single pair of glasses.
                p.Fill(Union(RoundBox(LeftEye + new Vector2(-2, 2), new(17, 11), 6), RoundBox(RightEye + new Vector2(2, 2), new(17, 11), 6),
                    Capsule(new(24, 52), new(104, 52), 3)), Ink);
                p.Fill(Capsule(LeftEye + new Vector2(-10, -2), LeftEye + new Vector2(-3, -5), 2.5f), new Color(1, 1, 1, 0.6f));
                p.Fill(Capsule(RightEye + new Vector2(-6, -2), RightEye + new Vector2(1, -5), 2.5f), new Color(1, 1, 1, 0.6f));
                p.Fill(Arc(new(68, 64), 24, 6, Intersect(Below(76), p2 => p2.X - 50)), Ink);
                break;
            case 6: // dizzy: spiral-ish crossed eyes
                Head(p);
                foreach (var e in new[] { LeftEye, RightEye })
                {
                    p.Fill(Capsule(e + new Vector2(-8, -8), e + new Vector2(8, 8), 3.5f), Ink);
                    p.Fill(Capsule(e + new Vector2(-8, 8), e + new Vector2(8, -8), 3.5f), Ink);
                }
                p.Fill(Circle(new(64, 88), 10), Mouth);
                p.Fill(Star(new(100, 22), 11, 0.45f), StarGold);
                p.Fill(Star(new(24, 26), 8, 0.45f), StarGold);
                break;
            case 7: // wink
                Head(p);
                p.Fill(Circle(LeftEye, 7), Ink);
                p.Fill(Circle(LeftEye + new Vector2(-2, -3), 2.5f), White);
                // The opposite of the laughing eye: the ring is kept below y = 52, so the closed
                // lid bulges downwards.
                p.Fill(Arc(RightEye + new Vector2(0, -6), 10, 5, Below(RightEye.Y - 2)), Ink);
                p.Fill(Arc(new(64, 66), 22, 6, Below(72)), Ink);
                p.Fill(Capsule(new(66, 90), new(70, 98), 5), Tongue);
                Cheeks(p);
                break;
            case 8: // party: hat and grin
                Head(p);
                Dots(p);
                OpenSmile(p);
                p.Fill(Polygon(new(78, 4), new(98, 40), new(62, 30)), Color.FromHex("#9B6BFF"));
                p.Fill(Capsule(new(70, 18), new(90, 26), 3), Color.FromHex("#4CCB6E"));
                // Painted after the hat so that it covers the tip at (78, 4).
                p.Fill(Circle(new(78, 6), 6), Heart);
                p.Fill(Capsule(new(20, 30), new(30, 22), 3), Color.FromHex("#45A8F5"));
                p.Fill(Capsule(new(104, 58), new(114, 66), 3), Color.FromHex("#FF9A3C"));
                break;
            case 9: // angry
                Head(p, AngryFace);
                p.Fill(Capsule(new(32, 38), new(56, 48), 4), Ink);
                p.Fill(Capsule(new(96, 38), new(72, 48), 4), Ink);
                Dots(p, 6);
                // The circle's centre lies below the mouth and only its top is kept, from about y
                // = 82 to 92, which turns the curve into a frown.
                p.Fill(Arc(new(64, 104), 22, 6, Above(92)), Ink);
                break;
            case 10: // crying
                Head(p);
                p.Fill(Arc(LeftEye + new Vector2(0, -4), 9, 5, Below(LeftEye.Y - 2)), Ink);
                p.Fill(Arc(RightEye + new Vector2(0, -4), 9, 5, Below(RightEye.Y - 2)), Ink);
                // Each tear is a circle with a triangle on top, its point upwards, joined before
                // filling.
                p.Fill(Union(Circle(new(40, 84), 7), Polygon(new(34, 82), new(46, 82), new(40, 64))), Tear);
                p.Fill(Union(Circle(new(90, 90), 6), Polygon(new(85, 88), new(95, 88), new(90, 72))), Tear);
                p.Fill(Intersect(Circle(new(64, 100), 16), Above(96)), Mouth);
                break;
            case 11: // sleepy
                Head(p);
                p.Fill(Capsule(LeftEye + new Vector2(-9, 2), LeftEye + new Vector2(9, 2), 3), Ink);
                p.Fill(Capsule(RightEye + new Vector2(-9, 2), RightEye + new Vector2(9, 2), 3), Ink);
                p.Fill(Circle(new(64, 88), 7), Mouth);
                // Three strokes form a Z: top bar, diagonal down to the left, bottom bar. Their
                // end points are shared, so move them together.
                p.Fill(Capsule(new(92, 14), new(108, 14), 2.5f), Color.FromHex("#45A8F5"));
                p.Fill(Capsule(new(108, 14), new(92, 30), 2.5f), Color.FromHex("#45A8F5"));
                p.Fill(Capsule(new(92, 30), new(108, 30), 2.5f), Color.FromHex("#45A8F5"));
                break;
            case 12: // tongue out
                Head(p);
                Dots(p);
                p.Fill(Capsule(new(46, 78), new(82, 78), 4), Ink);
                // Painted after the mouth line so that the tongue hangs over it; the groove
                // follows on top.
                p.Fill(Union(RoundBox(new(70, 88), new(10, 10), 8), Circle(new(70, 94), 10)), Tongue);
                p.Fill(Capsule(new(70, 84), new(70, 96), 1.5f), Mouth);
                break;
            case 13: // shocked
                Head(p);
                p.Fill(Circle(LeftEye, 11), White);
                p.Fill(Circle(RightEye, 11), White);
                p.Fill(Circle(LeftEye, 5), Ink);
                p.Fill(Circle(RightEye, 5), Ink);
                p.Fill(RoundBox(new(64, 92), new(11, 15), 11), Mouth);
                p.Fill(Union(Circle(new(104, 40), 5), Polygon(new(99, 38), new(109, 38), new(104, 24))), Tear);
                break;
            case 14: // thinking
                Head(p);
                Dots(p, 6);
                p.Fill(Capsule(new(36, 40), new(54, 36), 3), Ink);
                p.Fill(Capsule(new(50, 86), new(78, 80), 4), Ink);
                p.Fill(RoundBox(new(86, 100), new(14, 9), 8), Color.FromHex("#FFC933"));
                p.Fill(Capsule(new(80, 94), new(92, 80), 5), Color.FromHex("#FFC933"));
                break;
            default: // 15, grimace: teeth clenched
                Head(p);
                Dots(p, 6);
                p.Fill(RoundBox(new(64, 86), new(28, 11), 8), Ink);
                // The white box is 3 smaller in each size than the ink box beneath, which leaves a
                // dark outline around the teeth.
                p.Fill(RoundBox(new(64, 86), new(25, 8), 6), White);
                // Gaps between the teeth at x = 44, 54, 64, 74 and 84.
                for (int i = -2; i <= 2; i++) p.Fill(Capsule(new(64 + i * 10, 79), new(64 + i * 10, 93), 1.2f), Ink);
                p.Fill(Capsule(new(39, 86), new(89, 86), 1.2f), Ink);
                break;
        }
    }

    /// <summary>A heart centred on <paramref name="c"/>, about 2<paramref name="r"/> wide.</summary>
    static Sdf HeartShape(Vector2 c, float r) =>
        Union(Circle(c + new Vector2(-r * 0.5f, -r * 0.2f), r * 0.55f), Circle(c + new Vector2(r * 0.5f, -r * 0.2f), r * 0.55f),
            Polygon(c + new Vector2(-r * 1.02f, 0), c + new Vector2(r * 1.02f, 0), c + new Vector2(0, r * 1.05f)));
}
