using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// A triangle mesh on the CPU: positions, optional normals, texture coordinates and colours (one each per vertex), and
/// one index list per sub-mesh. Triangles wind clockwise seen from their front side (this game's left-handed
/// convention); the window uploads the data when it changed, growing its GPU buffers by doubling, and flips the
/// winding there. Storage only grows: <see cref="Clear"/> keeps it, so a reused mesh allocates nothing. Main thread.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may hold (the GPU side uses 16-bit indices).</summary>
    public const int MaxVertices = 65535;

    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    int vertexCount;
    bool hasNormals, hasUvs, hasColors;
    int[][] indices = { Array.Empty<int>() };
    int[] indexCounts = { 0 };
    int subMeshCount = 1;
    Bounds bounds;
    Vector3 boxMin, boxMax; // the box's corners as found, so appends grow it without rounding
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Increases with every change; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The version since which the mesh has only grown through <see cref="Append"/>: a GPU copy at this version or
    /// later needs only what was appended after it, not the whole mesh again.
    /// </summary>
    public int AppendBase { get; private set; }

    // Any change other than an append: the whole mesh must be sent again.
    void Changed()
    {
        Version++;
        AppendBase = Version;
    }

    public int VertexCount => vertexCount;

    /// <summary>Box around the vertices (mesh space), recomputed by <see cref="SetVertices(ReadOnlySpan{Vector3})"/>.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set { bounds = value; boxMin = value.Min; boxMax = value.Max; }
    }

    public bool HasNormals => hasNormals;
    public bool HasUVs => hasUvs;
    public bool HasColors => hasColors;

    /// <summary>Number of index lists (sub-meshes); each may get its own material.</summary>
    public int SubMeshCount
    {
        get => subMeshCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{Name}' needs at least one sub-mesh, not {value}");
            if (value > indices.Length)
            {
                Array.Resize(ref indices, value);
                Array.Resize(ref indexCounts, value);
                for (int i = subMeshCount; i < value; i++) indices[i] ??= Array.Empty<int>();
            }
            for (int i = value; i < subMeshCount; i++) indexCounts[i] = 0;
            subMeshCount = value;
            Changed();
        }
    }

    /// <summary>The positions (read-only view, valid until the next change).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertices.AsSpan(0, vertexCount);

    /// <summary>The normals (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => hasNormals ? normals.AsSpan(0, vertexCount) : default;

    /// <summary>The texture coordinates of channel 0 (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector2> UVSpan => hasUvs ? uvs.AsSpan(0, vertexCount) : default;

    /// <summary>The vertex colours (empty when the mesh has none).</summary>
    public ReadOnlySpan<Color> ColorSpan => hasColors ? colors.AsSpan(0, vertexCount) : default;

    /// <summary>The indices of one sub-mesh (read-only view, valid until the next change).</summary>
    public ReadOnlySpan<int> GetIndexSpan(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return indices[subMesh].AsSpan(0, indexCounts[subMesh]);
    }

    /// <summary>A copy of the positions (allocates; use <see cref="VertexSpan"/> in per-frame code).</summary>
    public Vector3[] Vertices
    {
        get => VertexSpan.ToArray();
        set => SetVertices(value);
    }

    /// <summary>A copy of sub-mesh 0's indices (allocates).</summary>
    public int[] Triangles
    {
        get => GetIndexSpan(0).ToArray();
        set => SetTriangles(value, 0);
    }

    public Vector3[] Normals
    {
        get => NormalSpan.ToArray();
        set => SetNormals(value);
    }

    public Vector2[] UV
    {
        get => UVSpan.ToArray();
        set => SetUVs(0, value);
    }

    public Color[] Colors
    {
        get => ColorSpan.ToArray();
        set => SetColors(value);
    }

    /// <summary>Empties the mesh (vertices, attributes, indices) and keeps its storage.</summary>
    public void Clear()
    {
        vertexCount = 0;
        hasNormals = hasUvs = hasColors = false;
        for (int i = 0; i < subMeshCount; i++) indexCounts[i] = 0;
        bounds = default;
        Changed();
    }

    public void SetVertices(List<Vector3> list) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>Replaces the positions. Attributes of another length are dropped; indices must be set again if they now point past the end.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> list)
    {
        if (list.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' cannot hold {list.Length} vertices (at most {MaxVertices})");
        Grow(ref vertices, list.Length);
        list.CopyTo(vertices);
        if (list.Length != vertexCount) hasNormals = hasUvs = hasColors = false;
        vertexCount = list.Length;
        RecalculateBounds();
        Changed();
    }

    public void SetNormals(List<Vector3> list) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    public void SetNormals(ReadOnlySpan<Vector3> list)
    {
        CheckAttribute(list.Length, "normals");
        Grow(ref normals, list.Length);
        list.CopyTo(normals);
        hasNormals = list.Length > 0;
        Changed();
    }

    public void SetUVs(int channel, List<Vector2> list) => SetUVs(channel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>Texture coordinates of a channel (only channel 0 exists); (0, 0) is the bottom-left of a texture.</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> list)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), $"Mesh '{Name}' has texture coordinates in channel 0 only, not {channel}");
        CheckAttribute(list.Length, "texture coordinates");
        Grow(ref uvs, list.Length);
        list.CopyTo(uvs);
        hasUvs = list.Length > 0;
        Changed();
    }

    public void SetColors(List<Color> list) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));

    /// <summary>Vertex colours, multiplied with the material colour when drawn.</summary>
    public void SetColors(ReadOnlySpan<Color> list)
    {
        CheckAttribute(list.Length, "colours");
        Grow(ref colors, list.Length);
        list.CopyTo(colors);
        hasColors = list.Length > 0;
        Changed();
    }

    public void SetTriangles(List<int> list, int subMesh = 0) => SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), subMesh);

    /// <summary>Sets one sub-mesh's triangle list (three indices per triangle, each below <see cref="VertexCount"/>).</summary>
    public void SetTriangles(ReadOnlySpan<int> list, int subMesh = 0)
    {
        if (subMesh >= subMeshCount && subMesh >= 0) SubMeshCount = subMesh + 1;
        CheckSubMesh(subMesh);
        if (list.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh}: {list.Length} indices is not a whole number of triangles");
        for (int i = 0; i < list.Length; i++)
        {
            if ((uint)list[i] >= (uint)vertexCount)
                throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh}: index {list[i]} at position {i} is outside the {vertexCount} vertices");
        }
        Grow(ref indices[subMesh], list.Length);
        list.CopyTo(indices[subMesh]);
        indexCounts[subMesh] = list.Length;
        Changed();
    }

    /// <summary>
    /// Adds vertices and their triangles at the end of the mesh without touching what it holds: the cost is that of the
    /// new data only, and the window sends only the new range to the GPU. <paramref name="normals"/> and
    /// <paramref name="uvs"/> are empty or one per new vertex, as the mesh already has them (an empty mesh takes what
    /// comes); <paramref name="indices"/> count from the mesh's first vertex and go to sub-mesh
    /// <paramref name="subMesh"/>, which must be the last one (only the end of the index data grows). The box grows
    /// to take the new vertices.
    /// </summary>
    public void Append(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices, int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        if (subMesh != subMeshCount - 1)
            throw new ArgumentException($"Mesh '{Name}': triangles can be appended to the last sub-mesh ({subMeshCount - 1}) only, not {subMesh}");
        int n = positions.Length, start = vertexCount, total = start + n;
        if (total > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' cannot hold {total} vertices (at most {MaxVertices})");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh}: {indices.Length} appended indices is not a whole number of triangles");
        bool empty = start == 0;
        bool withNormals = empty ? normals.Length > 0 : hasNormals;
        bool withUvs = empty ? uvs.Length > 0 : hasUvs;
        if (normals.Length != (withNormals ? n : 0) || uvs.Length != (withUvs ? n : 0) || (!empty && hasColors))
            throw new ArgumentException($"Mesh '{Name}': appending {n} vertices with {normals.Length} normals and {uvs.Length} texture coordinates to a mesh that has " +
                $"{(hasNormals ? "" : "no ")}normals, {(hasUvs ? "" : "no ")}texture coordinates and {(hasColors ? "" : "no ")}colours");
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)total)
                throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh}: appended index {indices[i]} at position {i} is outside the {total} vertices");
        }

        Grow(ref vertices, total);
        positions.CopyTo(vertices.AsSpan(start));
        if (withNormals) { Grow(ref this.normals, total); normals.CopyTo(this.normals.AsSpan(start)); }
        if (withUvs) { Grow(ref this.uvs, total); uvs.CopyTo(this.uvs.AsSpan(start)); }
        int ic = indexCounts[subMesh];
        Grow(ref this.indices[subMesh], ic + indices.Length);
        indices.CopyTo(this.indices[subMesh].AsSpan(ic));
        indexCounts[subMesh] = ic + indices.Length;
        vertexCount = total;
        hasNormals = withNormals && total > 0;
        hasUvs = withUvs && total > 0;
        if (n > 0)
        {
            Vector3 min = empty ? positions[0] : boxMin, max = empty ? positions[0] : boxMax;
            for (int i = 0; i < n; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            bounds = Bounds.FromMinMax(min, max);
            boxMin = min;
            boxMax = max;
        }
        if (empty) Changed(); // the GPU copy may still hold what was there before the mesh was emptied
        else Version++;
    }

    /// <summary>Recomputes the box around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertexCount == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
        boxMin = min;
        boxMax = max;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted mean of the faces that use it (faces sharing a position but
    /// not a vertex stay separate, which is how flat-shaded meshes keep their hard edges).
    /// </summary>
    public void RecalculateNormals()
    {
        Grow(ref normals, vertexCount);
        Array.Clear(normals, 0, vertexCount);
        for (int s = 0; s < subMeshCount; s++)
        {
            var idx = indices[s];
            for (int i = 0; i + 2 < indexCounts[s]; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var n = FaceNormalUnnormalised(vertices[a], vertices[b], vertices[c]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < vertexCount; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        hasNormals = vertexCount > 0;
        Changed();
    }

    /// <summary>
    /// The (area-scaled) normal of a triangle that winds clockwise seen from its front, in this left-handed world:
    /// the plain cross product of its two edges from the first corner.
    /// </summary>
    public static Vector3 FaceNormalUnnormalised(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Capacity of the position storage (vertices the mesh holds without allocating).</summary>
    public int VertexCapacity => vertices.Length;

    void CheckAttribute(int length, string what)
    {
        if (length != 0 && length != vertexCount)
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {vertexCount} vertices");
    }

    void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {subMeshCount} sub-meshes, not {subMesh + 1}");
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        int cap = Math.Max(needed, Math.Max(16, array.Length * 2));
        Array.Resize(ref array, cap);
    }

    internal MeshGpu? Gpu;
}
