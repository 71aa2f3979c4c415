using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Merges meshes that never move relative to one another (the trees and rocks round a lot) into one mesh, each placed
/// by its own matrix, so one draw shows them all. Under a software renderer every draw has a fixed cost well above that
/// of a hundred triangles, and the merged vertices are placed once, when the things are laid out, not every frame.
/// Sub-mesh k of every source goes to sub-mesh k of the result; the result has normals when every source has them,
/// and texture coordinates or colours when any has them (the others get (0, 0) and white). The scratch storage only
/// grows, so merging again allocates nothing once warm. One thread at a time.
/// </summary>
public sealed class MeshCombiner
{
    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    int[] indices = Array.Empty<int>();

    /// <summary>
    /// Replaces what <paramref name="target"/> holds with <paramref name="meshes"/>, mesh i carried into the target's
    /// space by <paramref name="placements"/>[i] (System.Numerics' row-vector layout, as <see cref="Transform"/>'s).
    /// </summary>
    public void Combine(Mesh target, ReadOnlySpan<Mesh> meshes, ReadOnlySpan<Matrix4x4> placements)
    {
        if (placements.Length != meshes.Length)
            throw new ArgumentException($"{placements.Length} placements for {meshes.Length} meshes", nameof(placements));
        int vertexCount = 0, subs = 1;
        bool allNormals = true, anyUvs = false, anyColors = false;
        foreach (var m in meshes)
        {
            vertexCount += m.VertexCount;
            subs = Math.Max(subs, m.SubMeshCount);
            allNormals &= m.HasNormals || m.VertexCount == 0;
            anyUvs |= m.HasUVs;
            anyColors |= m.HasColors;
        }
        if (vertexCount > Mesh.MaxVertices)
            throw new ArgumentException($"Mesh '{target.Name}' would merge {vertexCount} vertices (at most {Mesh.MaxVertices}); merge fewer at a time");
        Grow(ref positions, vertexCount);
        if (allNormals) Grow(ref normals, vertexCount);
        if (anyUvs) Grow(ref uvs, vertexCount);
        if (anyColors) Grow(ref colors, vertexCount);

        int at = 0;
        for (int k = 0; k < meshes.Length; k++)
        {
            var m = meshes[k];
            var place = placements[k];
            var src = m.VertexSpan;
            for (int i = 0; i < src.Length; i++) positions[at + i] = Vector3.Transform(src[i], place);
            if (allNormals && src.Length > 0)
            {
                // By the inverse transpose, so a scaled copy keeps its faces' normals square to them.
                if (!Matrix4x4.Invert(place, out var inverse)) inverse = Matrix4x4.Identity;
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var ns = m.NormalSpan;
                for (int i = 0; i < ns.Length; i++)
                {
                    var n = Vector3.TransformNormal(ns[i], normalMatrix);
                    float len = n.Length();
                    normals[at + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                }
            }
            if (anyUvs)
            {
                if (m.HasUVs) m.UVSpan.CopyTo(uvs.AsSpan(at));
                else uvs.AsSpan(at, src.Length).Clear();
            }
            if (anyColors)
            {
                if (m.HasColors) m.ColorSpan.CopyTo(colors.AsSpan(at));
                else colors.AsSpan(at, src.Length).Fill(Color.White);
            }
            at += src.Length;
        }

        target.Clear();
        target.SetVertices(positions.AsSpan(0, vertexCount));
        if (allNormals) target.SetNormals(normals.AsSpan(0, vertexCount));
        if (anyUvs) target.SetUVs(0, uvs.AsSpan(0, vertexCount));
        if (anyColors) target.SetColors(colors.AsSpan(0, vertexCount));
        target.SubMeshCount = subs;
        for (int s = 0; s < subs; s++)
        {
            int count = 0;
            foreach (var m in meshes) if (s < m.SubMeshCount) count += m.GetIndexSpan(s).Length;
            Grow(ref indices, count);
            int n = 0, first = 0;
            foreach (var m in meshes)
            {
                if (s < m.SubMeshCount)
                {
                    var idx = m.GetIndexSpan(s);
                    for (int i = 0; i < idx.Length; i++) indices[n + i] = idx[i] + first;
                    n += idx.Length;
                }
                first += m.VertexCount;
            }
            target.SetTriangles(indices.AsSpan(0, n), s);
        }
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
