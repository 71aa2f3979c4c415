using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Builds flat-shaded low-poly meshes from parts: boxes, bevelled boxes, cylinders, cones, spheres, extruded
/// polygons and other meshes, each with its own colour (vertex colours) and placement (<see cref="Transform"/>).
/// Every face gets its own normal, which gives the hard-edged faceted look; corners are shared only where position,
/// normal, texture coordinates and colour all agree (the two triangles of a flat face, a row of faces in one plane).
/// Faces are oriented outward automatically and wind clockwise seen from the front (the game's convention). Parts can go into separate
/// sub-meshes (<see cref="SubMesh"/>), so one of them can carry a material the game tints ("maincolor").
/// Positions are world units, y up. Not for per-frame use: build once, keep the mesh.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> indices = new() { new List<int>() };
    // Each distinct corner once: under software rendering the driver shades every vertex it is sent, on the thread
    // that runs the game, and a mesh whose triangles all have corners of their own sends three a triangle.
    readonly Dictionary<Corner, int> corners = new();

    // The normal is compared to about 1e-5: the two triangles of a flat four-cornered face get normals that differ
    // in their last bits, and the corner they share keeps the first one's.
    readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 UV, Color Color);

    const float NormalGrain = 1 << 16;
    Matrix4x4 transform = Matrix4x4.Identity;
    bool mirrored;
    int subMesh;
    // Scratch for ear clipping (no per-call lists).
    readonly List<int> ear = new();
    readonly List<int> capTriangles = new();

    /// <summary>Placement applied to every part added from now on (row-vector layout; identity by default).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            mirrored = value.GetDeterminant() < 0;
        }
    }

    /// <summary>Sets <see cref="Transform"/> from a position, Euler angles (degrees) and a scale.</summary>
    public MeshBuilder At(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Back to no placement.</summary>
    public MeshBuilder ResetTransform()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>The sub-mesh that parts go into from now on (0 by default).</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (indices.Count <= value) indices.Add(new List<int>());
            subMesh = value;
        }
    }

    /// <summary>Texture repeats per world unit of the planar texture coordinates every face gets.</summary>
    public float UVScale { get; set; } = 1f;

    public int VertexCount => positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < indices.Count; i++) n += indices[i].Count / 3;
            return n;
        }
    }

    /// <summary>Empties the builder (placement and sub-mesh back to the defaults).</summary>
    public MeshBuilder Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); corners.Clear();
        foreach (var l in indices) l.Clear();
        ResetTransform();
        subMesh = 0;
        return this;
    }

    // ---- Faces ----

    /// <summary>A triangle facing roughly along <paramref name="outward"/> (local space; the winding is fixed to match).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = Mesh.FaceNormalUnnormalised(a, b, c);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        AddTriangleRaw(a, b, c, color);
        return this;
    }

    /// <summary>A convex polygon (corners in order, either way round) facing roughly along <paramref name="outward"/>.</summary>
    public MeshBuilder ConvexPolygon(ReadOnlySpan<Vector3> corners, Color color, Vector3 outward)
    {
        if (corners.Length < 3) return this;
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length; i++) n += Mesh.FaceNormalUnnormalised(corners[0], corners[i], corners[i + 1]);
        bool flip = Vector3.Dot(n, outward) < 0;
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (flip) AddTriangleRaw(corners[0], corners[i + 1], corners[i], color);
            else AddTriangleRaw(corners[0], corners[i], corners[i + 1], color);
        }
        return this;
    }

    /// <summary>A four-cornered face (corners in order around it) facing along <paramref name="outward"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        Span<Vector3> q = stackalloc Vector3[4] { a, b, c, d };
        return ConvexPolygon(q, color, outward);
    }

    // ---- Solids ----

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => BeveledBox(center, size, 0f, color);

    /// <summary>
    /// A box with its edges and corners cut off by <paramref name="bevel"/> (world units, at most half the smallest
    /// side): the low-poly stand-in for a rounded box.
    /// </summary>
    public MeshBuilder BeveledBox(Vector3 center, Vector3 size, float bevel, Color color, Color? topColor = null)
    {
        var h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        var top = topColor ?? color;
        // Per corner three points, one on each of the three faces that meet there.
        Vector3 P(int axis, float sx, float sy, float sz) => center + axis switch
        {
            0 => new Vector3(sx * h.X, sy * (h.Y - b), sz * (h.Z - b)),
            1 => new Vector3(sx * (h.X - b), sy * h.Y, sz * (h.Z - b)),
            _ => new Vector3(sx * (h.X - b), sy * (h.Y - b), sz * h.Z),
        };
        for (int s = -1; s <= 1; s += 2)
        {
            Quad(P(0, s, -1, -1), P(0, s, 1, -1), P(0, s, 1, 1), P(0, s, -1, 1), color, new Vector3(s, 0, 0));
            Quad(P(1, -1, s, -1), P(1, 1, s, -1), P(1, 1, s, 1), P(1, -1, s, 1), s > 0 ? top : color, new Vector3(0, s, 0));
            Quad(P(2, -1, -1, s), P(2, 1, -1, s), P(2, 1, 1, s), P(2, -1, 1, s), color, new Vector3(0, 0, s));
        }
        if (b <= 0) return this;
        for (int s1 = -1; s1 <= 1; s1 += 2)
            for (int s2 = -1; s2 <= 1; s2 += 2)
            {
                // Edges along z (between the x and y faces), along x (y and z faces), along y (x and z faces).
                Quad(P(0, s1, s2, -1), P(0, s1, s2, 1), P(1, s1, s2, 1), P(1, s1, s2, -1), s2 > 0 ? top : color, new Vector3(s1, s2, 0));
                Quad(P(1, -1, s1, s2), P(1, 1, s1, s2), P(2, 1, s1, s2), P(2, -1, s1, s2), s1 > 0 ? top : color, new Vector3(0, s1, s2));
                Quad(P(0, s1, -1, s2), P(0, s1, 1, s2), P(2, s1, 1, s2), P(2, s1, -1, s2), color, new Vector3(s1, 0, s2));
            }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    Triangle(P(0, sx, sy, sz), P(1, sx, sy, sz), P(2, sx, sy, sz), sy > 0 ? top : color, new Vector3(sx, sy, sz));
        return this;
    }

    /// <summary>
    /// A box of <paramref name="size"/> with a rectangular opening of <paramref name="opening"/> (x by z, centred)
    /// through its top and bottom, and no walls round the opening: a flat layer whose middle lies hidden under
    /// another one. Leaving the hidden part out matters under software rendering, where every covered pixel of a
    /// layer drawn under another still costs a depth test. Each side of the top is one four-cornered piece from an
    /// outer to an inner corner, so the pieces meet edge to edge and leave no crack. An opening as large as the box
    /// in either direction leaves only the walls; none at all gives the plain box.
    /// </summary>
    public MeshBuilder OpenBox(Vector3 center, Vector3 size, Vector2 opening, Color color)
    {
        if (opening.X <= 0 || opening.Y <= 0) return Box(center, size, color);
        var h = size * 0.5f;
        float ix = MathF.Min(opening.X * 0.5f, h.X), iz = MathF.Min(opening.Y * 0.5f, h.Z);
        Span<Vector2> outer = stackalloc Vector2[4] { new(-h.X, -h.Z), new(h.X, -h.Z), new(h.X, h.Z), new(-h.X, h.Z) };
        Span<Vector2> inner = stackalloc Vector2[4] { new(-ix, -iz), new(ix, -iz), new(ix, iz), new(-ix, iz) };
        Vector3 Corner(Vector2 p, float sy) => center + new Vector3(p.X, sy * h.Y, p.Y);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var side = outer[i] + outer[j];
            var outward = new Vector3(side.X, 0, side.Y);
            Quad(Corner(outer[i], -1), Corner(outer[j], -1), Corner(outer[j], 1), Corner(outer[i], 1), color, outward);
            // A side whose inner corners reach the outer ones has no area, and its triangles are dropped.
            for (int sy = -1; sy <= 1; sy += 2)
                Quad(Corner(outer[i], sy), Corner(outer[j], sy), Corner(inner[j], sy), Corner(inner[i], sy), color, new Vector3(0, sy, 0));
        }
        return this;
    }

    /// <summary>An upright cylinder (prism) standing on <paramref name="baseCenter"/>, with <paramref name="segments"/> sides.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, Color? capColor = null) =>
        Frustum(baseCenter, radius, radius, height, segments, color, capColor);

    /// <summary>An upright cut cone: <paramref name="bottomRadius"/> at the base, <paramref name="topRadius"/> at the top (0: a cone).</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, Color? capColor = null)
    {
        segments = Math.Max(3, segments);
        var cap = capColor ?? color;
        Span<Vector3> bottom = stackalloc Vector3[segments];
        Span<Vector3> topRing = stackalloc Vector3[segments];
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bottom[i] = baseCenter + d * bottomRadius;
            topRing[i] = baseCenter + up + d * topRadius;
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            float am = (i + 0.5f) * MathF.PI * 2f / segments;
            var outward = new Vector3(MathF.Cos(am), (bottomRadius - topRadius) / MathF.Max(1e-4f, height), MathF.Sin(am));
            if (topRadius <= 1e-5f) Triangle(bottom[i], bottom[j], baseCenter + up, color, outward);
            else Quad(bottom[i], bottom[j], topRing[j], topRing[i], color, outward);
        }
        ConvexPolygon(bottom, cap, -Vector3.UnitY);
        if (topRadius > 1e-5f) ConvexPolygon(topRing, cap, Vector3.UnitY);
        return this;
    }

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color) =>
        Frustum(baseCenter, radius, 0f, height, segments, color);

    /// <summary>A faceted sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Vector3 At(int ring, int seg)
        {
            float v = ring * MathF.PI / rings;
            float a = seg * MathF.PI * 2f / segments;
            return center + new Vector3(MathF.Sin(v) * MathF.Cos(a), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(a)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = At(r, s); var b = At(r, s + 1); var c = At(r + 1, s + 1); var d = At(r + 1, s);
                var outward = (a + b + c + d) * 0.25f - center;
                if (r == 0) Triangle(a, c, d, color, outward);
                else if (r == rings - 1) Triangle(a, b, c, color, outward);
                else Quad(a, b, c, d, color, outward);
            }
        return this;
    }

    /// <summary>
    /// A flat polygon outline (x, z pairs, either way round, convex or not, no holes) extruded from height
    /// <paramref name="bottom"/> to <paramref name="top"/>; walls, kerbs, islands and arrows.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float bottom, float top, Color color, Color? topColor = null)
    {
        int n = outline.Length;
        if (n < 3) return this;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        for (int i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            var e = q - p;
            // With positive area (counter-clockwise in x, z) the outside of edge e is at (e.y, −e.x).
            var outward = area > 0 ? new Vector3(e.Y, 0, -e.X) : new Vector3(-e.Y, 0, e.X);
            Quad(new Vector3(p.X, bottom, p.Y), new Vector3(q.X, bottom, q.Y), new Vector3(q.X, top, q.Y), new Vector3(p.X, top, p.Y), color, outward);
        }
        Cap(outline, top, topColor ?? color, Vector3.UnitY, area > 0);
        Cap(outline, bottom, color, -Vector3.UnitY, area > 0);
        return this;
    }

    /// <summary>A flat polygon (x, z pairs) at height <paramref name="y"/> facing up (ground markings, decals).</summary>
    public MeshBuilder FlatPolygon(ReadOnlySpan<Vector2> outline, float y, Color color)
    {
        if (outline.Length < 3) return this;
        float area = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % outline.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        Cap(outline, y, color, Vector3.UnitY, area > 0);
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> placed by <paramref name="placement"/> (then by <see cref="Transform"/>), tinted.</summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var saved = transform;
        Transform = placement * saved;
        var v = mesh.VertexSpan;
        var cs = mesh.ColorSpan;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var c = cs.Length > 0 ? cs[idx[i]] : Color.White;
                if (tint.HasValue) c *= tint.Value;
                AddTriangleRaw(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], c);
            }
        }
        Transform = saved;
        return this;
    }

    /// <summary>Adds what another builder holds (its sub-mesh 0 into the current one), placed by <paramref name="placement"/>.</summary>
    public MeshBuilder Merge(MeshBuilder other, Matrix4x4 placement) => Merge(other.ToMesh(), placement);

    /// <summary>A new mesh of everything added.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        Apply(mesh);
        return mesh;
    }

    /// <summary>Writes everything added into <paramref name="mesh"/>, replacing what it held.</summary>
    public void Apply(Mesh mesh)
    {
        mesh.Clear();
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' would have {positions.Count} vertices (at most {Mesh.MaxVertices}); split it");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colors);
        int subs = 1;
        for (int i = 0; i < indices.Count; i++) if (indices[i].Count > 0) subs = i + 1;
        mesh.SubMeshCount = subs;
        for (int i = 0; i < subs; i++) mesh.SetTriangles(indices[i], i);
    }

    void Cap(ReadOnlySpan<Vector2> outline, float y, Color color, Vector3 facing, bool ccw)
    {
        Polygons.Triangulate(outline, ccw, capTriangles, ear);
        for (int t = 0; t + 2 < capTriangles.Count; t += 3)
        {
            Vector2 a = outline[capTriangles[t]], b = outline[capTriangles[t + 1]], c = outline[capTriangles[t + 2]];
            Triangle(new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y), new Vector3(c.X, y, c.Y), color, facing);
        }
    }

    void AddTriangleRaw(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, transform);
        b = Vector3.Transform(b, transform);
        c = Vector3.Transform(c, transform);
        if (mirrored) (b, c) = (c, b);
        var n = Mesh.FaceNormalUnnormalised(a, b, c);
        float len = n.Length();
        if (len < 1e-12f) return; // degenerate
        n /= len;
        var list = indices[subMesh];
        list.Add(CornerIndex(a, n, color));
        list.Add(CornerIndex(b, n, color));
        list.Add(CornerIndex(c, n, color));
    }

    int CornerIndex(Vector3 p, Vector3 n, Color color)
    {
        var key = new Corner(p, new Vector3(MathF.Round(n.X * NormalGrain), MathF.Round(n.Y * NormalGrain), MathF.Round(n.Z * NormalGrain)), Planar(p, n), color);
        if (corners.TryGetValue(key, out int index)) return index;
        index = positions.Count;
        positions.Add(p);
        normals.Add(n);
        uvs.Add(key.UV);
        colors.Add(color);
        corners.Add(key, index);
        return index;
    }

    Vector2 Planar(Vector3 p, Vector3 n)
    {
        var an = Vector3.Abs(n);
        var uv = an.Y >= an.X && an.Y >= an.Z ? new Vector2(p.X, p.Z) : an.X >= an.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        return uv * UVScale;
    }
}
