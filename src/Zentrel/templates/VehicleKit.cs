using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Templates;

/// <summary>
/// The parts every vehicle model is put together from: body shells extruded from a side profile with chamfered
/// edges, tapered cabins with window panels, bevelled boxes, wheels with hubs, lights and bumpers. Parts go into one
/// of three sub-meshes: <see cref="PaintMesh"/> (the body paint, drawn with the "maincolor" material the game tints
/// per colour group, so its vertex colours are shades of white), <see cref="TrimMesh"/> (tyres, glass, chrome and
/// details in their own colours) and <see cref="GlowMesh"/> (lights, drawn unlit so they read as glowing).
/// Model space: x to the right, y up, the nose towards +z, the origin on the ground under the footprint's centre;
/// world units. Build once per model and keep the mesh (not for per-frame use).
/// </summary>
public sealed class VehicleKit
{
    public const int PaintMesh = 0, TrimMesh = 1, GlowMesh = 2;

    // Shades of the paint: multiplied with the group colour, white is the colour itself.
    public static readonly Color Paint = Color.White;
    public static readonly Color PaintShade = new(0.8f, 0.82f, 0.88f);
    public static readonly Color PaintDeep = new(0.6f, 0.62f, 0.72f);
    public static readonly Color PaintPale = new(1f, 1f, 1f);

    // Trim colours, all from the palette or shades of it.
    public static readonly Color Glass = Palette.Darker(Palette.Glass, 0.3f);
    public static readonly Color GlassLight = Palette.Glass;
    public static readonly Color Tyre = Palette.Tyre;
    public static readonly Color Hub = Palette.Silver;
    public static readonly Color Chrome = Palette.Metal;
    public static readonly Color Dark = Palette.Ink;
    public static readonly Color Interior = Palette.InkSoft;
    public static readonly Color White = Palette.White;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color HeadLight = Palette.Cream;
    public static readonly Color TailLight = Palette.Red;
    public static readonly Color Indicator = Palette.Orange;

    readonly MeshBuilder b = new();
    readonly List<int> tris = new();

    /// <summary>The builder underneath, for shapes the kit has no part for.</summary>
    public MeshBuilder Builder => b;

    public int TriangleCount => b.TriangleCount;

    /// <summary>Parts added from now on are body paint (tinted by the game).</summary>
    public VehicleKit InPaint() { b.ResetTransform(); b.SubMesh = PaintMesh; return this; }

    /// <summary>Parts added from now on keep their own colours.</summary>
    public VehicleKit InTrim() { b.ResetTransform(); b.SubMesh = TrimMesh; return this; }

    /// <summary>Parts added from now on glow (unlit).</summary>
    public VehicleKit InGlow() { b.ResetTransform(); b.SubMesh = GlowMesh; return this; }

    /// <summary>Runs <paramref name="part"/> into the sub-mesh <paramref name="subMesh"/>, then returns to the one in use.</summary>
    public VehicleKit With(int subMesh, Action<VehicleKit> part)
    {
        int saved = b.SubMesh;
        b.SubMesh = subMesh;
        part(this);
        b.ResetTransform();
        b.SubMesh = saved;
        return this;
    }

    // ---- Boxes ----

    /// <summary>A bevelled box centred on <paramref name="center"/>.</summary>
    public VehicleKit Box(Vector3 center, Vector3 size, Color color, float bevel = 0f)
    {
        b.ResetTransform();
        b.BeveledBox(center, size, bevel, color);
        return this;
    }

    /// <summary>A bevelled box turned by <paramref name="eulerDegrees"/> about its centre.</summary>
    public VehicleKit TurnedBox(Vector3 center, Vector3 eulerDegrees, Vector3 size, Color color, float bevel = 0f)
    {
        b.At(center, eulerDegrees);
        b.BeveledBox(Vector3.Zero, size, bevel, color);
        b.ResetTransform();
        return this;
    }

    /// <summary>A box on both sides, mirrored in x (<paramref name="center"/> is the right one).</summary>
    public VehicleKit PairBox(Vector3 center, Vector3 size, Color color, float bevel = 0f)
    {
        Box(center, size, color, bevel);
        return Box(new Vector3(-center.X, center.Y, center.Z), size, color, bevel);
    }

    // ---- Shells ----

    /// <summary>
    /// A body shell: a side profile of (z, y) points (either way round, convex or not) extruded across
    /// 2 × <paramref name="halfWidth"/>, its side edges cut off by <paramref name="bevel"/> (a low-poly rounding that
    /// shows from above). Profile corners should be further apart than the bevel.
    /// </summary>
    public VehicleKit Shell(ReadOnlySpan<Vector2> profile, float halfWidth, float bevel, Color color, float x = 0f)
    {
        int n = profile.Length;
        if (n < 3) return this;
        b.ResetTransform();
        var p = profile.ToArray();
        if (SignedArea(p) < 0) Array.Reverse(p);
        bevel = Math.Clamp(bevel, 0f, halfWidth * 0.9f);
        var q = bevel > 0 ? Inset(p, bevel) : p;
        float xo = halfWidth - bevel, xi = halfWidth;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var e = p[j] - p[i];
            if (e.LengthSquared() < 1e-10f) continue;
            var out2 = Vector2.Normalize(new Vector2(e.Y, -e.X));
            var o = new Vector3(0, out2.Y, out2.X);
            b.Quad(W(p[i], x - xo), W(p[j], x - xo), W(p[j], x + xo), W(p[i], x + xo), color, o);
            if (bevel > 0)
            {
                b.Quad(W(p[i], x + xo), W(p[j], x + xo), W(q[j], x + xi), W(q[i], x + xi), color, o + Vector3.UnitX);
                b.Quad(W(p[i], x - xo), W(p[j], x - xo), W(q[j], x - xi), W(q[i], x - xi), color, o - Vector3.UnitX);
            }
        }
        Triangulate(q, tris);
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            Vector2 a = q[tris[t]], c1 = q[tris[t + 1]], c2 = q[tris[t + 2]];
            b.Triangle(W(a, x + xi), W(c1, x + xi), W(c2, x + xi), color, Vector3.UnitX);
            b.Triangle(W(a, x - xi), W(c1, x - xi), W(c2, x - xi), color, -Vector3.UnitX);
        }
        return this;
    }

    /// <summary>A shell from a flat list of (z, y) pairs: <c>Shell(0.42f, 0.05f, paint, -0.9f, 0.1f, 0.9f, 0.1f, …)</c>.</summary>
    public VehicleKit Shell(float halfWidth, float bevel, Color color, params float[] zy)
    {
        var pts = new Vector2[zy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(zy[2 * i], zy[2 * i + 1]);
        return Shell(pts, halfWidth, bevel, color);
    }

    /// <summary>A flat outline of (x, z) pairs extruded from <paramref name="bottom"/> to <paramref name="top"/> (decks, blades, frames).</summary>
    public VehicleKit Slab(float bottom, float top, Color color, params float[] xz)
    {
        var pts = new Vector2[xz.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xz[2 * i], xz[2 * i + 1]);
        b.ResetTransform();
        b.Extrude(pts, bottom, top, color);
        return this;
    }

    // ---- Cabins ----

    /// <summary>
    /// A tapered box: its bottom rectangle at <paramref name="y0"/> (half width <paramref name="bottomHalfX"/>, from z
    /// <paramref name="bottomZ0"/> to <paramref name="bottomZ1"/>), its top at <paramref name="y1"/>. The returned
    /// corners give the faces for <see cref="Panel"/> windows.
    /// </summary>
    public Hull Cabin(float y0, float y1, float bottomHalfX, float bottomZ0, float bottomZ1, float topHalfX, float topZ0, float topZ1, Color color)
    {
        var h = new Hull(
            new Vector3(-bottomHalfX, y0, bottomZ0), new Vector3(bottomHalfX, y0, bottomZ0), new Vector3(bottomHalfX, y0, bottomZ1), new Vector3(-bottomHalfX, y0, bottomZ1),
            new Vector3(-topHalfX, y1, topZ0), new Vector3(topHalfX, y1, topZ0), new Vector3(topHalfX, y1, topZ1), new Vector3(-topHalfX, y1, topZ1));
        b.ResetTransform();
        var c = h.Center;
        for (int f = 0; f < 6; f++)
        {
            h.Face((HullFace)f, out var p00, out var p10, out var p11, out var p01);
            b.Quad(p00, p10, p11, p01, color, (p00 + p10 + p11 + p01) * 0.25f - c);
        }
        return h;
    }

    /// <summary>
    /// A flat panel laid on a face of <paramref name="hull"/>: the part from <paramref name="u0"/> to
    /// <paramref name="u1"/> across and <paramref name="v0"/> to <paramref name="v1"/> up (0..1 each), lifted a hair off
    /// the face. Windows, doors, grilles, signs.
    /// </summary>
    public VehicleKit Panel(in Hull hull, HullFace face, float u0, float u1, float v0, float v1, Color color)
    {
        hull.Face(face, out var p00, out var p10, out var p11, out var p01);
        var n = Vector3.Normalize((p00 + p10 + p11 + p01) * 0.25f - hull.Center);
        var fn = Vector3.Cross(p10 - p00, p01 - p00);
        if (fn.LengthSquared() > 1e-12f)
        {
            fn = Vector3.Normalize(fn);
            n = Vector3.Dot(fn, n) < 0 ? -fn : fn;
        }
        var lift = n * 0.006f;
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(p00, p10, u), Vector3.Lerp(p01, p11, u), v) + lift;
        b.ResetTransform();
        b.Quad(At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1), color, n);
        return this;
    }

    /// <summary>
    /// The usual glasshouse of a cabin: windscreen and rear window, and <paramref name="sidePanes"/> windows on each
    /// side with pillars between them, leaving a frame of <paramref name="frame"/> (share of the face) around them.
    /// </summary>
    public VehicleKit Windows(in Hull hull, int sidePanes = 2, float frame = 0.1f, Color? glass = null, bool rear = true)
    {
        var g = glass ?? Glass;
        Panel(hull, HullFace.Front, frame, 1 - frame, frame * 1.2f, 1 - frame, g);
        if (rear) Panel(hull, HullFace.Back, frame, 1 - frame, frame * 1.2f, 1 - frame, g);
        if (sidePanes <= 0) return this;
        float pillar = 0.06f;
        float span = (1 - 2 * frame - pillar * (sidePanes - 1)) / sidePanes;
        for (int i = 0; i < sidePanes; i++)
        {
            float u0 = frame + i * (span + pillar);
            Panel(hull, HullFace.Right, u0, u0 + span, frame * 1.3f, 1 - frame, g);
            Panel(hull, HullFace.Left, u0, u0 + span, frame * 1.3f, 1 - frame, g);
        }
        return this;
    }

    // ---- Wheels ----

    /// <summary>A wheel on an axle along x: a tyre of <paramref name="segments"/> sides and a hub on its outer face.</summary>
    public VehicleKit Wheel(Vector3 center, float radius, float width, int segments = 8, Color? hub = null, Color? tyre = null)
    {
        int saved = b.SubMesh;
        b.SubMesh = TrimMesh;
        b.At(center, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, -width * 0.5f, 0), radius, width, segments, tyre ?? Tyre);
        float hubR = radius * 0.52f;
        b.Cylinder(new Vector3(0, -width * 0.5f - 0.012f, 0), hubR, width + 0.024f, Math.Max(5, segments - 2), hub ?? Hub);
        b.ResetTransform();
        b.SubMesh = saved;
        return this;
    }

    /// <summary>Two wheels at ±<paramref name="x"/> on the axle at <paramref name="z"/>, standing on the ground.</summary>
    public VehicleKit Axle(float z, float x, float radius, float width, int segments = 8, Color? hub = null, Color? tyre = null)
    {
        Wheel(new Vector3(x, radius, z), radius, width, segments, hub, tyre);
        return Wheel(new Vector3(-x, radius, z), radius, width, segments, hub, tyre);
    }

    /// <summary>Front and rear axles of the usual car.</summary>
    public VehicleKit Wheels(float frontZ, float rearZ, float x = 0.37f, float radius = 0.18f, float width = 0.15f, int segments = 8, Color? hub = null)
    {
        Axle(frontZ, x, radius, width, segments, hub);
        return Axle(rearZ, x, radius, width, segments, hub);
    }

    // ---- Lights and bumpers ----

    /// <summary>A pair of glowing lights at ±<paramref name="x"/> on the face at <paramref name="z"/>.</summary>
    public VehicleKit Lights(float z, float y, float x, Color color, float w = 0.16f, float h = 0.07f, float depth = 0.04f)
    {
        int saved = b.SubMesh;
        b.SubMesh = GlowMesh;
        b.ResetTransform();
        b.Box(new Vector3(x, y, z), new Vector3(w, h, depth), color);
        b.Box(new Vector3(-x, y, z), new Vector3(w, h, depth), color);
        b.SubMesh = saved;
        return this;
    }

    /// <summary>Headlights on the nose at z and taillights on the tail at −<paramref name="tailZ"/> (both positive distances).</summary>
    public VehicleKit LightSet(float noseZ, float tailZ, float y, float x = 0.27f, float tailY = -1f)
    {
        Lights(noseZ, y, x, HeadLight);
        return Lights(-tailZ, tailY < 0 ? y : tailY, x, TailLight, 0.14f, 0.06f);
    }

    /// <summary>A bumper across the car at z (trim).</summary>
    public VehicleKit Bumper(float z, float y, float halfWidth = 0.44f, float height = 0.09f, float depth = 0.08f, Color? color = null)
    {
        int saved = b.SubMesh;
        b.SubMesh = TrimMesh;
        b.ResetTransform();
        b.Box(new Vector3(0, y, z), new Vector3(halfWidth * 2, height, depth), color ?? Chrome);
        b.SubMesh = saved;
        return this;
    }

    /// <summary>Side mirrors just ahead of the cabin at z (paint, dark glass).</summary>
    public VehicleKit Mirrors(float z, float y, float x)
    {
        int saved = b.SubMesh;
        b.SubMesh = PaintMesh;
        b.ResetTransform();
        b.Box(new Vector3(x, y, z), new Vector3(0.07f, 0.05f, 0.05f), Paint);
        b.Box(new Vector3(-x, y, z), new Vector3(0.07f, 0.05f, 0.05f), Paint);
        b.SubMesh = saved;
        return this;
    }

    /// <summary>A flat marking on both sides of the body (the planes x = ±<paramref name="x"/>): stripes, doors, crosses.</summary>
    public VehicleKit SideDecal(float z0, float z1, float y0, float y1, Color color, float x)
    {
        b.ResetTransform();
        for (int s = -1; s <= 1; s += 2)
        {
            float px = s * x;
            b.Quad(new Vector3(px, y0, z0), new Vector3(px, y0, z1), new Vector3(px, y1, z1), new Vector3(px, y1, z0), color, new Vector3(s, 0, 0));
        }
        return this;
    }

    /// <summary>A flat marking facing up at height <paramref name="y"/> (stripes, numbers, hatches).</summary>
    public VehicleKit TopDecal(float x0, float x1, float z0, float z1, float y, Color color)
    {
        b.ResetTransform();
        b.Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), color, Vector3.UnitY);
        return this;
    }

    /// <summary>A flat marking facing along z (±1 in <paramref name="facing"/>) in the plane z = <paramref name="z"/>.</summary>
    public VehicleKit EndDecal(float x0, float x1, float y0, float y1, float z, float facing, Color color)
    {
        b.ResetTransform();
        b.Quad(new Vector3(x0, y0, z), new Vector3(x1, y0, z), new Vector3(x1, y1, z), new Vector3(x0, y1, z), color, new Vector3(0, 0, facing));
        return this;
    }

    /// <summary>A wheel standing across z (a spare on a tailgate), its face towards ±z.</summary>
    public VehicleKit SpareWheel(Vector3 center, float radius, float width, int segments = 8)
    {
        int saved = b.SubMesh;
        b.SubMesh = TrimMesh;
        b.At(center, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, -width * 0.5f, 0), radius, width, segments, Tyre);
        b.Cylinder(new Vector3(0, -width * 0.5f - 0.012f, 0), radius * 0.52f, width + 0.024f, Math.Max(5, segments - 2), Hub);
        b.ResetTransform();
        b.SubMesh = saved;
        return this;
    }

    /// <summary>An upright cylinder (posts, pipes, lamps).</summary>
    public VehicleKit Post(Vector3 baseCenter, float radius, float height, Color color, int segments = 6)
    {
        b.ResetTransform();
        b.Cylinder(baseCenter, radius, height, segments, color);
        return this;
    }

    /// <summary>A cylinder lying along z (exhausts, tanks, barrels, rockets).</summary>
    public VehicleKit Tube(Vector3 center, float radius, float length, Color color, int segments = 6, float endRadius = -1f)
    {
        b.At(center, new Vector3(90, 0, 0));
        b.Frustum(new Vector3(0, -length * 0.5f, 0), radius, endRadius < 0 ? radius : endRadius, length, segments, color);
        b.ResetTransform();
        return this;
    }

    /// <summary>A cylinder lying along x (rollers, axles, rolls of a bar).</summary>
    public VehicleKit Rod(Vector3 center, float radius, float length, Color color, int segments = 6)
    {
        b.At(center, new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, -length * 0.5f, 0), radius, length, segments, color);
        b.ResetTransform();
        return this;
    }

    /// <summary>A faceted ball.</summary>
    public VehicleKit Ball(Vector3 center, float radius, Color color, int segments = 8, int rings = 5)
    {
        b.ResetTransform();
        b.Sphere(center, radius, segments, rings, color);
        return this;
    }

    /// <summary>A ball squashed or stretched by <paramref name="scale"/> (domes, round bodies).</summary>
    public VehicleKit Blob(Vector3 center, Vector3 scale, Color color, int segments = 10, int rings = 6)
    {
        b.At(center, default, scale);
        b.Sphere(Vector3.Zero, 1f, segments, rings, color);
        b.ResetTransform();
        return this;
    }

    /// <summary>An upright cone or cut cone.</summary>
    public VehicleKit Cone(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color color, int segments = 8)
    {
        b.ResetTransform();
        b.Frustum(baseCenter, bottomRadius, topRadius, height, segments, color);
        return this;
    }

    /// <summary>A cone or cut cone turned by <paramref name="eulerDegrees"/> about its base centre.</summary>
    public VehicleKit TurnedCone(Vector3 baseCenter, Vector3 eulerDegrees, float bottomRadius, float topRadius, float height, Color color, int segments = 8)
    {
        b.At(baseCenter, eulerDegrees);
        b.Frustum(Vector3.Zero, bottomRadius, topRadius, height, segments, color);
        b.ResetTransform();
        return this;
    }

    /// <summary>The finished mesh (sub-meshes paint, trim, glow).</summary>
    public Mesh ToMesh(string name)
    {
        // Every model has all three sub-meshes, so every model takes the same three materials.
        var mesh = b.ToMesh(name);
        mesh.SubMeshCount = 3;
        return mesh;
    }

    static Vector3 W(Vector2 zy, float x) => new(x, zy.Y, zy.X);

    static float SignedArea(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i]; var v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    // The profile moved inward by d along each edge (mitred corners, capped so sharp corners stay near their place).
    static Vector2[] Inset(Vector2[] p, float d)
    {
        int n = p.Length;
        var q = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = p[(i + n - 1) % n]; var cur = p[i]; var next = p[(i + 1) % n];
            var e1 = cur - prev; var e2 = next - cur;
            var n1 = e1.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-e1.Y, e1.X)) : Vector2.Zero;
            var n2 = e2.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-e2.Y, e2.X)) : Vector2.Zero;
            float denom = MathF.Max(0.35f, 1f + Vector2.Dot(n1, n2));
            q[i] = cur + (n1 + n2) * (d / denom);
        }
        return q;
    }

    // Counter-clockwise outline: index triples into result (models are built once, the scratch list can be new).
    static void Triangulate(Vector2[] p, List<int> result) => Polygons.Triangulate(p, counterClockwise: true, result, new List<int>(p.Length));
}

/// <summary>
/// A face of a <see cref="Hull"/>. v runs upward (along z on the top); u runs from the rear to the front on both
/// sides (so panels mirror), across x on the front, back and top.
/// </summary>
public enum HullFace { Front, Back, Right, Left, Top, Bottom }

/// <summary>The eight corners of a tapered box: bottom then top, each rear-left, rear-right, front-right, front-left.</summary>
public readonly struct Hull
{
    readonly Vector3 b0, b1, b2, b3, t0, t1, t2, t3;

    public Hull(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 t3)
    {
        this.b0 = b0; this.b1 = b1; this.b2 = b2; this.b3 = b3;
        this.t0 = t0; this.t1 = t1; this.t2 = t2; this.t3 = t3;
    }

    public Vector3 Center => (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) * 0.125f;

    /// <summary>Height of the top.</summary>
    public float Top => t0.Y;

    /// <summary>The corners of a face: (u0, v0), (u1, v0), (u1, v1), (u0, v1).</summary>
    public void Face(HullFace face, out Vector3 p00, out Vector3 p10, out Vector3 p11, out Vector3 p01)
    {
        switch (face)
        {
            case HullFace.Front: p00 = b3; p10 = b2; p11 = t2; p01 = t3; break;
            case HullFace.Back: p00 = b1; p10 = b0; p11 = t0; p01 = t1; break;
            case HullFace.Right: p00 = b1; p10 = b2; p11 = t2; p01 = t1; break;
            case HullFace.Left: p00 = b0; p10 = b3; p11 = t3; p01 = t0; break;
            case HullFace.Top: p00 = t0; p10 = t1; p11 = t2; p01 = t3; break;
            default: p00 = b0; p10 = b1; p11 = b2; p01 = b3; break;
        }
    }
}
