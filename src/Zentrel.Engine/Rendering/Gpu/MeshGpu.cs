using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one Raylib mesh per sub-mesh in Raylib's native heap, uploaded once per
/// capacity and refreshed with UpdateMeshBuffer; capacity doubles when the mesh outgrows it. The triangle winding is
/// flipped here, because OpenGL takes counter-clockwise triangles as front faces.
/// </summary>
internal sealed unsafe class MeshGpu : GpuResource
{
    Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>();
    int[] vertexCapacity = Array.Empty<int>();
    int[] indexCapacity = Array.Empty<int>();
    int[] sentVertices = Array.Empty<int>(), sentIndices = Array.Empty<int>();
    int version = -1;

    MeshGpu(Mesh owner) : base(owner) { }

    /// <summary>Uploads the mesh if it changed and returns its GPU copy.</summary>
    public static MeshGpu Sync(Mesh mesh)
    {
        var gpu = mesh.Gpu ??= new MeshGpu(mesh);
        if (gpu.version != mesh.Version) gpu.Upload(mesh);
        return gpu;
    }

    public int PartCount => parts.Length;

    /// <summary>The Raylib mesh of one sub-mesh, with its triangle count set to what is in use.</summary>
    public ref Raylib_cs.Mesh Part(int subMesh) => ref parts[subMesh];

    void Upload(Mesh mesh)
    {
        // A copy taken since the mesh last changed other than by appending needs only the appended range.
        bool appendOnly = version >= 0 && version >= mesh.AppendBase;
        version = mesh.Version;
        int subs = mesh.SubMeshCount;
        if (parts.Length != subs)
        {
            for (int i = subs; i < parts.Length; i++) Unload(i);
            Array.Resize(ref parts, subs);
            Array.Resize(ref vertexCapacity, subs);
            Array.Resize(ref indexCapacity, subs);
            Array.Resize(ref sentVertices, subs);
            Array.Resize(ref sentIndices, subs);
            appendOnly = false;
        }
        int vc = mesh.VertexCount;
        for (int s = 0; s < subs; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            if (vc == 0 || idx.Length == 0)
            {
                parts[s].TriangleCount = 0;
                sentVertices[s] = sentIndices[s] = 0;
                continue;
            }
            bool grown = false;
            if (vc > vertexCapacity[s] || idx.Length > indexCapacity[s])
            {
                Unload(s);
                int vcap = Math.Min(Mesh.MaxVertices, Math.Max(vc, Math.Max(64, vertexCapacity[s] * 2)));
                int icap = Math.Max(idx.Length, Math.Max(96, indexCapacity[s] * 2));
                icap += (3 - icap % 3) % 3;
                var m = Allocate(vcap, icap);
                Raylib.UploadMesh(ref m, true);
                parts[s] = m;
                vertexCapacity[s] = vcap;
                indexCapacity[s] = icap;
                grown = true;
            }
            bool tail = appendOnly && !grown && sentVertices[s] <= vc && sentIndices[s] <= idx.Length;
            Write(ref parts[s], mesh, idx, tail ? sentVertices[s] : 0, tail ? sentIndices[s] : 0);
            sentVertices[s] = vc;
            sentIndices[s] = idx.Length;
        }
    }

    /// <summary>
    /// A Raylib mesh with room for <paramref name="vertices"/> and <paramref name="indices"/> in Raylib's native heap,
    /// zeroed (colours white), not yet uploaded.
    /// </summary>
    internal static Raylib_cs.Mesh Allocate(int vertices, int indices)
    {
        var m = new Raylib_cs.Mesh(vertices, indices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        new Span<float>(m.Vertices, vertices * 3).Clear();
        new Span<float>(m.Normals, vertices * 3).Clear();
        new Span<float>(m.TexCoords, vertices * 2).Clear();
        new Span<byte>(m.Colors, vertices * 4).Fill(255);
        new Span<ushort>(m.Indices, indices).Clear();
        return m;
    }

    /// <summary>
    /// Converts and sends vertices from <paramref name="v0"/> and indices from <paramref name="i0"/> on (both 0 for the
    /// whole mesh): a drawn path adds a few quads a finger point and sends only those.
    /// </summary>
    static void Write(ref Raylib_cs.Mesh m, Mesh mesh, ReadOnlySpan<int> idx, int v0, int i0)
    {
        int vc = mesh.VertexCount;
        var pos = new Span<float>(m.Vertices, vc * 3);
        var src = mesh.VertexSpan;
        for (int i = v0; i < vc; i++)
        {
            pos[i * 3] = src[i].X;
            pos[i * 3 + 1] = src[i].Y;
            pos[i * 3 + 2] = src[i].Z;
        }
        var nrm = new Span<float>(m.Normals, vc * 3);
        var ns = mesh.NormalSpan;
        for (int i = v0; i < vc; i++)
        {
            var n = ns.Length > 0 ? ns[i] : Vector3.UnitY;
            nrm[i * 3] = n.X;
            nrm[i * 3 + 1] = n.Y;
            nrm[i * 3 + 2] = n.Z;
        }
        var uv = new Span<float>(m.TexCoords, vc * 2);
        var us = mesh.UVSpan;
        for (int i = v0; i < vc; i++)
        {
            var t = us.Length > 0 ? us[i] : Vector2.Zero;
            uv[i * 2] = t.X;
            uv[i * 2 + 1] = t.Y;
        }
        var col = new Span<byte>(m.Colors, vc * 4);
        var cs = mesh.ColorSpan;
        if (cs.Length > 0)
        {
            for (int i = v0; i < vc; i++)
            {
                var c = cs[i];
                col[i * 4] = To8(c.R);
                col[i * 4 + 1] = To8(c.G);
                col[i * 4 + 2] = To8(c.B);
                col[i * 4 + 3] = To8(c.A);
            }
        }
        else col[(v0 * 4)..].Fill(255);
        var ind = new Span<ushort>(m.Indices, idx.Length);
        for (int i = i0; i + 2 < idx.Length; i += 3)
        {
            ind[i] = (ushort)idx[i];
            ind[i + 1] = (ushort)idx[i + 2];
            ind[i + 2] = (ushort)idx[i + 1];
        }
        int nv = vc - v0, ni = idx.Length - i0;
        if (nv > 0)
        {
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, (float*)m.Vertices + v0 * 3, nv * 3 * sizeof(float), v0 * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, (float*)m.TexCoords + v0 * 2, nv * 2 * sizeof(float), v0 * 2 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, (float*)m.Normals + v0 * 3, nv * 3 * sizeof(float), v0 * 3 * sizeof(float));
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, (byte*)m.Colors + v0 * 4, nv * 4, v0 * 4);
        }
        if (ni > 0)
            Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexIndices, (ushort*)m.Indices + i0, ni * sizeof(ushort), i0 * sizeof(ushort));
        m.TriangleCount = idx.Length / 3;
    }

    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void Unload(int s)
    {
        if (s < parts.Length && parts[s].VaoId != 0)
        {
            Raylib.UnloadMesh(parts[s]);
            parts[s] = default;
        }
        if (s < vertexCapacity.Length) { vertexCapacity[s] = 0; indexCapacity[s] = 0; }
    }

    public override void ReleaseNow()
    {
        for (int i = 0; i < parts.Length; i++) Unload(i);
        version = -1;
    }
}
