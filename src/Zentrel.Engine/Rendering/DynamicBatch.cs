using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Copies of one mesh that move every frame, gathered so they are drawn as one: each copy's vertices are carried into
/// world space here, on the CPU, and the window uploads the lot as one mesh and draws it once. For many small moving
/// things that share a mesh and a material (a shower of coins): under a software renderer every draw has a fixed cost
/// of its own, far above that of moving a few dozen vertices. Storage only grows, so a warm batch allocates nothing.
/// Main thread.
/// </summary>
public sealed class DynamicBatch
{
    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    int count;

    public DynamicBatch(Mesh source) => Source = source;

    /// <summary>The mesh every copy shows (its first sub-mesh).</summary>
    public Mesh Source { get; }

    /// <summary>Copies added since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>Most copies one draw can take: the GPU side numbers vertices with 16 bits.</summary>
    public int CopiesPerDraw => Source.VertexCount == 0 ? int.MaxValue : Mesh.MaxVertices / Source.VertexCount;

    /// <summary>World positions of every copy's vertices, copy after copy (<see cref="Count"/> × the source's vertices).</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count * Source.VertexCount);

    /// <summary>World normals (unit length), in the same order as <see cref="Positions"/>.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, count * Source.VertexCount);

    /// <summary>Forgets the copies and keeps the storage.</summary>
    public void Clear() => count = 0;

    /// <summary>Adds a copy of the source mesh placed by <paramref name="localToWorld"/>.</summary>
    public void Add(in Matrix4x4 localToWorld)
    {
        var src = Source.VertexSpan;
        int vc = src.Length, at = count * vc;
        Grow(ref positions, at + vc);
        Grow(ref normals, at + vc);
        var pos = positions.AsSpan(at, vc);
        for (int i = 0; i < vc; i++) pos[i] = Vector3.Transform(src[i], localToWorld);
        // Normals go by the inverse transpose, so a squashed copy still lights right.
        var nrm = normals.AsSpan(at, vc);
        var ns = Source.NormalSpan;
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < vc; i++)
        {
            var n = Vector3.TransformNormal(ns.Length > 0 ? ns[i] : Vector3.UnitY, normalMatrix);
            float len = n.Length();
            nrm[i] = len > 1e-12f ? n / len : Vector3.UnitY;
        }
        count++;
    }

    static void Grow(ref Vector3[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, Math.Max(256, array.Length * 2)));
    }

    internal DynamicBatchGpu? Gpu;
}
