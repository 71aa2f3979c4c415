using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Copies of one mesh that move every frame, gathered so they are drawn as one: each copy's vertices are carried into
/// world space here, on the CPU, and the window uploads the lot as one mesh and draws it once. For many small moving
/// things that share a mesh and a material (a shower of coins): under a software renderer every draw has a fixed cost
/// of its own, far above that of moving a few dozen vertices. The copy drawn is the source's first sub-mesh with its
/// vertices welded: flat-shaded meshes repeat each corner for every triangle, and a software renderer shades every
/// vertex it is sent, so corners alike in every attribute are sent once. Given where the viewer stands, a copy sends
/// only the triangles that do not clearly face away from it (the GPU would cull them, after shading their corners):
/// a spinning coin shows one face and half its rim. Storage only grows, so a warm batch allocates nothing. Main thread.
/// </summary>
public sealed class DynamicBatch
{
    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    int count;

    // The source's first sub-mesh, welded: one copy's vertices and triangles.
    Vector3[] localPositions = Array.Empty<Vector3>();
    Vector3[] localNormals = Array.Empty<Vector3>();
    Vector2[] localUvs = Array.Empty<Vector2>();
    Color[] localColors = Array.Empty<Color>();
    int[] localIndices = Array.Empty<int>();
    // Each triangle's face normal (on the side its corners' normals are) and one of its corners.
    Vector3[] faceNormals = Array.Empty<Vector3>();
    Vector3[] facePoints = Array.Empty<Vector3>();
    int weldedVersion = -1;

    // The triangles sent this frame, as vertex numbers over the whole batch, and where each copy's begin.
    int[] drawn = Array.Empty<int>();
    int drawnCount;
    int[] copyStarts = new int[1];

    public DynamicBatch(Mesh source) => Source = source;

    /// <summary>The mesh every copy shows (its first sub-mesh).</summary>
    public Mesh Source { get; }

    /// <summary>Copies added since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>Vertices of one copy, after welding.</summary>
    public int VertexCount => LocalPositions.Length;

    // One copy's data, made again first when the source changed (only while the batch is empty, so copies agree).
    ReadOnlySpan<T> Welded<T>(ref T[] field)
    {
        if (count == 0) Weld();
        return field;
    }

    /// <summary>The source version the welded copy was made from (it is made again when the source changes).</summary>
    internal int WeldedVersion => weldedVersion;

    /// <summary>Most copies one draw can take: the GPU side numbers vertices with 16 bits.</summary>
    public int CopiesPerDraw => VertexCount == 0 ? int.MaxValue : Mesh.MaxVertices / VertexCount;

    /// <summary>One copy's vertices in the source's own space, welded.</summary>
    public ReadOnlySpan<Vector3> LocalPositions => Welded(ref localPositions);

    /// <summary>One copy's normals in the source's own space, as <see cref="LocalPositions"/>.</summary>
    public ReadOnlySpan<Vector3> LocalNormals => Welded(ref localNormals);

    /// <summary>One copy's triangles (the source's winding) over <see cref="LocalPositions"/>.</summary>
    public ReadOnlySpan<int> Indices => Welded(ref localIndices);

    /// <summary>One copy's texture coordinates, as <see cref="LocalPositions"/>.</summary>
    public ReadOnlySpan<Vector2> UVs => Welded(ref localUvs);

    /// <summary>One copy's vertex colours, as <see cref="LocalPositions"/>.</summary>
    public ReadOnlySpan<Color> Colors => Welded(ref localColors);

    /// <summary>World positions of every copy's vertices, copy after copy (<see cref="Count"/> × <see cref="VertexCount"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count * localPositions.Length);

    /// <summary>World normals (unit length), in the same order as <see cref="Positions"/>.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, count * localPositions.Length);

    /// <summary>
    /// The triangles to draw, copy after copy, as vertex numbers over <see cref="Positions"/> (copy k's vertex i is
    /// k × <see cref="VertexCount"/> + i), in the source's winding.
    /// </summary>
    public ReadOnlySpan<int> DrawnIndices => drawn.AsSpan(0, drawnCount);

    /// <summary>Where copy <paramref name="copy"/>'s triangles begin in <see cref="DrawnIndices"/> (<see cref="Count"/>: the end).</summary>
    public int DrawnStart(int copy) => copy >= count ? drawnCount : copyStarts[copy];

    /// <summary>Forgets the copies and keeps the storage.</summary>
    public void Clear()
    {
        count = 0;
        drawnCount = 0;
    }

    /// <summary>
    /// A triangle is left out when the viewer sees it from behind by more than this (the cosine of the angle between
    /// its face and the way to the viewer): one nearly edge-on is kept, so nothing the GPU would draw goes missing.
    /// </summary>
    const float BackFacing = 1e-3f;

    /// <summary>Adds a copy of the source mesh placed by <paramref name="localToWorld"/>, every triangle drawn.</summary>
    public void Add(in Matrix4x4 localToWorld) => Add(localToWorld, null);

    /// <summary>
    /// Adds a copy of the source mesh placed by <paramref name="localToWorld"/>; with a <paramref name="viewer"/>
    /// (a perspective camera's world position), the triangles that clearly face away from it are left out.
    /// </summary>
    public void Add(in Matrix4x4 localToWorld, Vector3? viewer)
    {
        // A source changed in the middle of a frame is taken up at the next one.
        if (count == 0) Weld();
        int vc = localPositions.Length, at = count * vc;
        // Room for a good many copies at once, so a batch that fills up over a few seconds (a shower of coins) does
        // not grow again every few copies.
        Grow(ref positions, at + vc, vc * InitialCopies);
        Grow(ref normals, at + vc, vc * InitialCopies);
        var pos = positions.AsSpan(at, vc);
        for (int i = 0; i < vc; i++) pos[i] = Vector3.Transform(localPositions[i], localToWorld);
        // Normals go by the inverse transpose, so a squashed copy still lights right.
        var nrm = normals.AsSpan(at, vc);
        bool invertible = Matrix4x4.Invert(localToWorld, out var inverse);
        if (!invertible) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < vc; i++)
        {
            var n = Vector3.TransformNormal(localNormals[i], normalMatrix);
            float len = n.Length();
            nrm[i] = len > 1e-12f ? n / len : Vector3.UnitY;
        }
        AddTriangles(at, viewer, invertible, inverse, localToWorld.GetDeterminant());
        count++;
    }

    void AddTriangles(int firstVertex, Vector3? viewer, bool invertible, in Matrix4x4 inverse, float determinant)
    {
        var idx = localIndices;
        if (copyStarts.Length < count + 1) Array.Resize(ref copyStarts, Math.Max(count + 1, Math.Max(InitialCopies, copyStarts.Length * 2)));
        copyStarts[count] = drawnCount;
        if (drawn.Length < drawnCount + idx.Length) Array.Resize(ref drawn, Math.Max(drawnCount + idx.Length, Math.Max(idx.Length * InitialCopies, drawn.Length * 2)));
        // The facing test in the copy's own space: a face's side of the viewer is the same there. A mirrored copy
        // turns its winding, which the GPU culls by, so it keeps every triangle.
        bool cull = viewer.HasValue && invertible && determinant > 0;
        var eye = cull ? Vector3.Transform(viewer!.Value, inverse) : default;
        for (int t = 0, i = 0; i + 2 < idx.Length; t++, i += 3)
        {
            if (cull)
            {
                var toEye = eye - facePoints[t];
                if (Vector3.Dot(faceNormals[t], toEye) < -BackFacing * toEye.Length()) continue;
            }
            drawn[drawnCount++] = firstVertex + idx[i];
            drawn[drawnCount++] = firstVertex + idx[i + 1];
            drawn[drawnCount++] = firstVertex + idx[i + 2];
        }
    }

    /// <summary>Makes the welded copy when the source changed (only while the batch is empty, so copies agree).</summary>
    void Weld()
    {
        if (weldedVersion == Source.Version) return;
        weldedVersion = Source.Version;
        var src = Source.VertexSpan;
        var ns = Source.NormalSpan;
        var us = Source.UVSpan;
        var cs = Source.ColorSpan;
        var idx = Source.GetIndexSpan(0);
        var map = new Dictionary<(Vector3, Vector3, Vector2, Color), int>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var u = new List<Vector2>();
        var c = new List<Color>();
        localIndices = new int[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            int v = idx[i];
            var key = (src[v], ns.Length > 0 ? ns[v] : Vector3.UnitY, us.Length > 0 ? us[v] : Vector2.Zero, cs.Length > 0 ? cs[v] : Color.White);
            if (!map.TryGetValue(key, out int w))
            {
                w = p.Count;
                map[key] = w;
                p.Add(key.Item1);
                n.Add(key.Item2);
                u.Add(key.Item3);
                c.Add(key.Item4);
            }
            localIndices[i] = w;
        }
        localPositions = p.ToArray();
        localNormals = n.ToArray();
        localUvs = u.ToArray();
        localColors = c.ToArray();
        faceNormals = new Vector3[localIndices.Length / 3];
        facePoints = new Vector3[faceNormals.Length];
        for (int t = 0; t < faceNormals.Length; t++)
        {
            int a = localIndices[3 * t], b = localIndices[3 * t + 1], d = localIndices[3 * t + 2];
            var face = Vector3.Cross(localPositions[b] - localPositions[a], localPositions[d] - localPositions[a]);
            if (Vector3.Dot(face, localNormals[a] + localNormals[b] + localNormals[d]) < 0) face = -face;
            float len = face.Length();
            // A degenerate triangle has no side: kept (its normal is zero).
            faceNormals[t] = len > 1e-12f ? face / len : Vector3.Zero;
            facePoints[t] = localPositions[a];
        }
    }

    /// <summary>Copies a batch makes room for when its first copy comes.</summary>
    public const int InitialCopies = 64;

    static void Grow(ref Vector3[] array, int needed, int least)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, Math.Max(least, array.Length * 2)));
    }

    internal DynamicBatchGpu? Gpu;
}
