/*
 * Checks how Mesh stores its data: replacing whole arrays, appending pieces, clearing, splitting
 * into sub-meshes and refusing input that does not fit. Vertices are set before triangles, normals
 * and texture coordinates, since those are checked against the vertex count. Version and
 * AppendBase tell a reader of the mesh whether it was merely added to or changed in another way,
 * and the append tests pin down when each of them moves.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The 1023 quads have four vertices and six indices each, which gives the 4092 and 6138
    /// expected below. The lists keep growing and are set again whole, so the mesh has to enlarge
    /// its storage many times without losing data.
    /// </summary>
    [Fact]
    public void A_ribbon_grown_to_4092_vertices_keeps_its_data_and_a_cleared_mesh_reuses_its_storage()
    {
        var mesh = new Mesh("Mesh");
        var v = new List<Vector3>(512);
        var uv = new List<Vector2>(512);
        var tri = new List<int>(512);
        // One quad per mark, as the ground ribbon grows it, uploading after every few marks.
        for (int q = 0; q < 1023; q++)
        {
            float z = q * 0.1f;
            v.Add(new Vector3(-0.35f, 0.02f, z)); v.Add(new Vector3(0.35f, 0.02f, z));
            v.Add(new Vector3(-0.35f, 0.02f, z + 0.1f)); v.Add(new Vector3(0.35f, 0.02f, z + 0.1f));
            // Counts down from the end of the list, so v[^4] comes first and the coordinates keep
            // the order of the four vertices just added.
            for (int k = 4; k > 0; k--) uv.Add(new Vector2(v[^k].X, v[^k].Z));
            int b = 4 * q;
            // Corners b and b + 1 are the near left and right, b + 2 and b + 3 the far ones. Both
            // triangles run in the same direction, so their normals agree and the recalculated
            // normals stay upright.
            tri.Add(b); tri.Add(b + 2); tri.Add(b + 1);
            tri.Add(b + 2); tri.Add(b + 3); tri.Add(b + 1);
            // Uploads happen at q = 0, 7, 14 and so on up to 1022, the last quad, so the final
            // upload holds everything.
            if (q % 7 == 0 || q == 1022)
            {
                mesh.SetVertices(v);
                mesh.SetTriangles(tri, 0);
                mesh.SetUVs(0, uv);
                mesh.RecalculateNormals();
            }
        }
        Assert.Equal(4092, mesh.VertexCount);
        Assert.Equal(6138, mesh.GetIndexSpan().Length);
        Assert.Equal(new Vector3(0.35f, 0.02f, 102.3f), mesh.VertexSpan[4091]);
        // The last quad starts at 4 × 1022 = 4088, and its last index is b + 1.
        Assert.Equal(4089, mesh.GetIndexSpan()[^1]);
        // Clockwise seen from above in this world: the ribbon faces up.
        foreach (var n in mesh.NormalSpan) Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f);
        Assert.Equal(102.3f, mesh.Bounds.Max.Z, 3);

        int capacity = mesh.VertexCapacity;
        // Room for all the vertices but for no more than twice as many, so growing may reserve
        // ahead within that limit.
        Assert.InRange(capacity, 4092, 2 * 4092);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.GetIndexSpan().Length);
        mesh.SetVertices(v);
        // Clear drops the counts but not the storage: setting the same 4092 vertices again leaves
        // the capacity as it was.
        Assert.Equal(capacity, mesh.VertexCapacity);
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_name_and_the_problem()
    {
        var mesh = new Mesh("Ribbon");
        // Three vertices allow the indices 0 to 2, which makes index 3 the first bad one.
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 3 }));
        Assert.Contains("Ribbon", e.Message);
        Assert.Contains("index 3", e.Message);
        // Two indices do not make a triangle, one texture coordinate does not match three
        // vertices, and the last call goes one vertex past the limit.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetUVs(0, new[] { Vector2.Zero }));
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[Mesh.MaxVertices + 1]));
        // None of the refused calls left triangles behind.
        Assert.Equal(0, mesh.GetIndexSpan().Length);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, new Vector3(1, 0, 1) });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        // Setting triangles for sub-mesh 1 raises the sub-mesh count to 2 by itself.
        mesh.SetTriangles(new[] { 2, 1, 3 }, 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 2, 1, 3 }, mesh.GetIndexSpan(1).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    [Fact]
    public void Appending_in_pieces_gives_the_mesh_a_full_set_would_and_grows_the_box()
    {
        // The last point lies outside the box of the others on x, y and z, so the bounds must grow
        // with the final append.
        var v = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, 0, 2), new(1, 0, 2), new(3, 1, -2) };
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) { n[i] = Vector3.UnitY; uv[i] = new Vector2(v[i].X, v[i].Z); }
        // Indices count from the start of the whole mesh, not of the appended piece: the second
        // piece (2, 4, 3, 4, 5, 3) ties its new vertices 4 and 5 to 2 and 3 from the first.
        int[] tri = { 0, 2, 1, 2, 3, 1, 2, 4, 3, 4, 5, 3, 4, 6, 5 };

        var whole = new Mesh("Whole");
        whole.SetVertices(v);
        whole.SetTriangles(tri);
        whole.SetNormals(n);
        whole.SetUVs(0, uv);

        var grown = new Mesh("Grown");
        grown.Append(v.AsSpan(0, 4), n.AsSpan(0, 4), uv.AsSpan(0, 4), tri.AsSpan(0, 6));
        // Read after the first append, which sets the base. The two appends below must leave it
        // there while Version moves on.
        int appendBase = grown.AppendBase;
        grown.Append(v.AsSpan(4, 2), n.AsSpan(4, 2), uv.AsSpan(4, 2), tri.AsSpan(6, 6));
        grown.Append(v.AsSpan(6), n.AsSpan(6), uv.AsSpan(6), tri.AsSpan(12));

        Assert.Equal(whole.VertexSpan.ToArray(), grown.VertexSpan.ToArray());
        Assert.Equal(whole.NormalSpan.ToArray(), grown.NormalSpan.ToArray());
        Assert.Equal(whole.UVSpan.ToArray(), grown.UVSpan.ToArray());
        Assert.Equal(whole.GetIndexSpan().ToArray(), grown.GetIndexSpan().ToArray());
        Assert.Equal(whole.Bounds, grown.Bounds);
        // Appends after the first leave the base alone (the GPU copy sends only the new range); other changes move it.
        Assert.Equal(appendBase, grown.AppendBase);
        Assert.True(grown.Version > appendBase);
        grown.RecalculateNormals();
        // Recalculating normals touches vertices that were already there, so the base catches up
        // with the version and the new range alone is no longer enough.
        Assert.Equal(grown.Version, grown.AppendBase);
        grown.Clear();
        grown.Append(v.AsSpan(0, 4), default, default, tri.AsSpan(0, 6));
        Assert.Equal(grown.Version, grown.AppendBase);
        Assert.False(grown.HasNormals);
        // The box starts afresh after Clear. The far point (3, 1, -2) no longer counts.
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 0, 1)), grown.Bounds);
    }

    [Fact]
    public void Appends_that_do_not_fit_the_mesh_are_refused_with_its_name()
    {
        var quad = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1) };
        var normals = new Vector3[4];
        int[] tri = { 0, 2, 1, 2, 3, 1 };
        // Each case is tried on a mesh that already has four vertices and no normals. A second
        // quad would make eight, so 7 is the last valid index and 8 is refused. In the last case
        // sub-mesh 1 exists, and appending to 0 is refused.
        var cases = new (string what, Action<Mesh> append)[]
        {
            ("normals for a mesh without", m => m.Append(quad, normals, default, tri)),
            ("an index past the end", m => m.Append(quad, default, default, new[] { 4, 8, 5 })),
            ("half a triangle", m => m.Append(quad, default, default, new[] { 4, 5 })),
            ("an earlier sub-mesh", m => { m.SubMeshCount = 2; m.Append(quad, default, default, tri, 0); }),
        };
        foreach (var (what, append) in cases)
        {
            var mesh = new Mesh("Lot");
            mesh.Append(quad, default, default, tri);
            int version = mesh.Version;
            var e = Assert.Throws<ArgumentException>(() => append(mesh));
            Assert.Contains("'Lot'", e.Message);
            Assert.Equal(4, mesh.VertexCount); // nothing half-appended
            // One step is allowed because the last case sets SubMeshCount before its append is
            // refused.
            Assert.True(mesh.Version <= version + 1, what);
        }
    }
}
