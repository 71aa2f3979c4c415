using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// The GPU side of a <see cref="DynamicBatch"/>: Raylib meshes holding up to <see cref="DynamicBatch.CopiesPerDraw"/>
/// copies each. Texture coordinates and colours are the same every frame and are written once for the whole capacity;
/// a frame sends the copies' positions and normals, one range each, and the triangles drawn (those facing away left
/// out). Capacity doubles as the batch grows. The triangle winding is flipped as in <see cref="MeshGpu"/>.
/// </summary>
internal sealed unsafe class DynamicBatchGpu : GpuResource
{
    Raylib_cs.Mesh[] chunks = Array.Empty<Raylib_cs.Mesh>();
    int[] capacity = Array.Empty<int>();
    int sourceVersion = -1;
    ushort[] indices = Array.Empty<ushort>();

    DynamicBatchGpu(DynamicBatch owner) : base(owner) { }

    public static DynamicBatchGpu For(DynamicBatch batch) => batch.Gpu ??= new DynamicBatchGpu(batch);

    /// <summary>
    /// Sends copies <paramref name="first"/> to <paramref name="first"/> + <paramref name="copies"/> of the batch
    /// (no more than <see cref="DynamicBatch.CopiesPerDraw"/>) to draw slot <paramref name="slot"/> and returns that
    /// slot's mesh, set to draw exactly those copies.
    /// </summary>
    public ref Raylib_cs.Mesh Upload(DynamicBatch batch, int slot, int first, int copies)
    {
        if (batch.WeldedVersion != sourceVersion)
        {
            // A changed source: every slot's fixed data is stale.
            for (int i = 0; i < chunks.Length; i++) Unload(i);
            sourceVersion = batch.WeldedVersion;
        }
        if (slot >= chunks.Length)
        {
            Array.Resize(ref chunks, slot + 1);
            Array.Resize(ref capacity, slot + 1);
        }
        if (copies > capacity[slot])
        {
            Unload(slot);
            int cap = Math.Min(batch.CopiesPerDraw, Math.Max(copies, Math.Max(DynamicBatch.InitialCopies, capacity[slot] * 2)));
            chunks[slot] = Make(batch, cap);
            capacity[slot] = cap;
        }
        ref var m = ref chunks[slot];
        int vc = batch.VertexCount;
        int n = copies * vc;
        fixed (Vector3* p = &MemoryMarshal.GetReference(batch.Positions.Slice(first * vc, n)))
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, p, n * sizeof(Vector3), 0);
        fixed (Vector3* p = &MemoryMarshal.GetReference(batch.Normals.Slice(first * vc, n)))
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, p, n * sizeof(Vector3), 0);
        // The triangles drawn, numbered within this slot.
        var drawn = batch.DrawnIndices;
        int from = batch.DrawnStart(first), to = batch.DrawnStart(first + copies), v0 = first * vc;
        if (indices.Length < to - from) Array.Resize(ref indices, Math.Max(to - from, indices.Length * 2));
        for (int i = from, o = 0; i + 2 < to; i += 3, o += 3)
        {
            indices[o] = (ushort)(drawn[i] - v0);
            indices[o + 1] = (ushort)(drawn[i + 2] - v0);
            indices[o + 2] = (ushort)(drawn[i + 1] - v0);
        }
        if (to > from)
            fixed (ushort* p = indices)
                Rlgl.UpdateVertexBufferElements(m.VboId[Raylib_cs.Mesh.VboIdIndexIndices], p, (to - from) * sizeof(ushort), 0);
        m.TriangleCount = (to - from) / 3;
        return ref m;
    }

    /// <summary>A mesh of <paramref name="copies"/> copies of the batch's fixed data, positions and normals left to the frames.</summary>
    static Raylib_cs.Mesh Make(DynamicBatch batch, int copies)
    {
        int vc = batch.VertexCount;
        var idx = batch.Indices;
        int vcap = vc * copies, icap = idx.Length * copies;
        var m = MeshGpu.Allocate(vcap, icap);
        var uv = new Span<Vector2>(m.TexCoords, vcap);
        var col = new Span<byte>(m.Colors, vcap * 4);
        var ind = new Span<ushort>(m.Indices, icap);
        var us = batch.UVs;
        var cs = batch.Colors;
        for (int k = 0; k < copies; k++)
        {
            int v0 = k * vc;
            for (int i = 0; i < vc; i++)
            {
                uv[v0 + i] = us[i];
                var c = cs[i];
                int o = (v0 + i) * 4;
                col[o] = To8(c.R);
                col[o + 1] = To8(c.G);
                col[o + 2] = To8(c.B);
                col[o + 3] = To8(c.A);
            }
            int i0 = k * idx.Length;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                ind[i0 + i] = (ushort)(v0 + idx[i]);
                ind[i0 + i + 1] = (ushort)(v0 + idx[i + 2]);
                ind[i0 + i + 2] = (ushort)(v0 + idx[i + 1]);
            }
        }
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void Unload(int slot)
    {
        if (chunks[slot].VaoId != 0) Raylib.UnloadMesh(chunks[slot]);
        chunks[slot] = default;
        capacity[slot] = 0;
    }

    public override void ReleaseNow()
    {
        for (int i = 0; i < chunks.Length; i++) Unload(i);
        sourceVersion = -1;
    }
}
