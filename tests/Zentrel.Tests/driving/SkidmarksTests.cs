/*
 * Checks how Skidmarks turns a trail of ground points into a ribbon mesh. Tests that look at
 * geometry pass points and up normals to AddSkidMark, then call UpdateMesh, then read Mesh. Each
 * neighbouring pair of accepted marks gives one quad of four vertices and six indices, so n marks
 * make n − 1 quads. xUnit builds a new instance of the class per test, so each test starts with
 * its own headless host and an empty ribbon.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

public class SkidmarksTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly Skidmarks ribbon;

    public SkidmarksTests()
    {
        var go = new GameObject("Ribbon");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        ribbon = go.AddComponent<Skidmarks>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void One_mark_is_an_empty_mesh_and_two_make_one_quad_across_the_segment()
    {
        ribbon.AddSkidMark(new Vector3(1, 0, 1), Vector3.UnitY);
        ribbon.UpdateMesh();
        Assert.Equal(0, ribbon.Mesh.VertexCount);

        ribbon.AddSkidMark(new Vector3(1, 0, 3), Vector3.UnitY);
        ribbon.UpdateMesh();
        Assert.Equal(4, ribbon.Mesh.VertexCount);
        // Vertices 0 and 1 are the start edge, 2 and 3 the end edge; the two triangles share the
        // diagonal from 1 to 2.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, ribbon.Mesh.GetIndexSpan(0).ToArray());
        var v = ribbon.Mesh.VertexSpan;
        Assert.Equal(ribbon.markWidth, Vector3.Distance(v[0], v[1]), 5);
        Assert.Equal(0f, Vector3.Dot(v[1] - v[0], Vector3.UnitZ), 5);
        // The quad faces up, and its texture coordinates are the world x and z of its corners.
        Assert.True(ribbon.Mesh.NormalSpan[0].Y > 0.99f);
        Assert.Equal(new Vector2(v[2].X, v[2].Z), ribbon.Mesh.UVSpan[2]);
    }

    [Fact]
    public void A_straight_ribbon_along_z_has_its_left_edge_at_minus_half_width_and_every_vertex_lifted()
    {
        // z runs 1, 1.5, 2, 2.5, 3: five marks, so four quads with 16 vertices and 24 indices.
        for (float z = 1; z <= 3.001f; z += 0.5f) ribbon.AddSkidMark(new Vector3(0, 0, z), Vector3.UnitY);
        ribbon.UpdateMesh();
        var v = ribbon.Mesh.VertexSpan;
        Assert.Equal(4 * 4, v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(0.02f, v[i].Y, 5);
            // Vertices go left, right, left, right: cross(+z, +y) is −x, the driver's left.
            Assert.Equal(i % 2 == 0 ? -0.35f : 0.35f, v[i].X, 5);
        }
        // Each quad starts on the previous quad's end edge.
        for (int q = 1; q < 4; q++)
        {
            Assert.Equal(v[4 * (q - 1) + 2], v[4 * q]);
            Assert.Equal(v[4 * (q - 1) + 3], v[4 * q + 1]);
        }
        Assert.Equal(6 * 4, ribbon.Mesh.GetIndexSpan(0).Length);
    }

    [Fact]
    public void Marks_too_close_or_at_the_origin_are_dropped()
    {
        ribbon.AddSkidMark(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(0, ribbon.MarkCount);
        ribbon.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY);
        // Measured from the previous lifted point (0, 0.02, 1): 0.092 away, below √0.01.
        ribbon.AddSkidMark(new Vector3(0, 0, 1.09f), Vector3.UnitY);
        Assert.Equal(1, ribbon.MarkCount);
        ribbon.AddSkidMark(new Vector3(0, 0, 1.2f), Vector3.UnitY);
        Assert.Equal(2, ribbon.MarkCount);
        // This point is about 1.2 from the last mark, well over the 0.1 limit, so it is dropped
        // for being the origin and not for being close.
        ribbon.AddSkidMark(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(2, ribbon.MarkCount);
    }

    [Fact]
    public void After_the_mark_cap_nothing_changes_until_the_ribbon_is_reset()
    {
        // Steps of 0.2 clear the 0.1 minimum, so only the cap can refuse marks: 1024 of the 1100
        // are kept and give 1023 quads.
        for (int i = 1; i <= 1100; i++) ribbon.AddSkidMark(new Vector3(0, 0, i * 0.2f), Vector3.UnitY);
        ribbon.UpdateMesh();
        Assert.Equal(1024, ribbon.MarkCount);
        Assert.Equal(4 * 1023, ribbon.Mesh.VertexCount);

        ribbon.ResetMesh();
        Assert.Equal(0, ribbon.MarkCount);
        Assert.Equal(0, ribbon.Mesh.VertexCount);
        ribbon.AddSkidMark(new Vector3(0, 0, 1), Vector3.UnitY);
        ribbon.AddSkidMark(new Vector3(0, 0, 2), Vector3.UnitY);
        ribbon.UpdateMesh();
        Assert.Equal(4, ribbon.Mesh.VertexCount);
    }

    [Fact]
    public void A_warm_ribbon_rebuilt_from_empty_allocates_nothing()
    {
        void Draw()
        {
            ribbon.ResetMesh();
            // z alone advances 0.15 a step, so all 1024 marks are accepted and fill the ribbon
            // exactly to its cap.
            for (int i = 1; i <= 1024; i++) ribbon.AddSkidMark(new Vector3(MathF.Sin(i * 0.05f) * 3, 0, i * 0.15f), Vector3.UnitY);
            ribbon.UpdateMesh();
        }
        // Two unmeasured runs let buffers grow and one-time work finish, so the third shows only
        // what a repeated rebuild costs.
        Draw();
        Draw();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_ribbon_shown_after_every_mark_equals_one_rebuilt_whole_with_recomputed_normals()
    {
        // A winding path with a sharp turn, a dropped mark and a near-still step: shown mark by mark.
        var marks = new List<Vector3>();
        for (int i = 1; i <= 40; i++) marks.Add(new Vector3(MathF.Sin(i * 0.4f) * 2, 0, i * 0.3f));
        // Only 0.01 further than the tenth mark, so it is dropped: the 42 points in the list leave
        // 41 marks, 40 quads and 160 vertices.
        marks.Insert(10, marks[9] + new Vector3(0, 0, 0.01f));
        marks.Add(new Vector3(-4, 0, 2));
        foreach (var m in marks)
        {
            ribbon.AddSkidMark(m, Vector3.UnitY);
            ribbon.UpdateMesh();
        }
        var shown = ribbon.Mesh;

        // The reference borrows the shown vertices, indices and texture coordinates, so the
        // comparison covers normals and bounds, not positions.
        var reference = new Mesh("Reference");
        reference.SetVertices(shown.VertexSpan);
        reference.SetTriangles(shown.GetIndexSpan());
        reference.SetUVs(0, shown.UVSpan);
        reference.RecalculateNormals();

        Assert.Equal(4 * (ribbon.MarkCount - 1), shown.VertexCount);
        Assert.Equal(reference.NormalSpan.ToArray(), shown.NormalSpan.ToArray());
        Assert.Equal(reference.Bounds, shown.Bounds);
        // Indices run quad after quad over the whole mesh, not restarting with each upload.
        var idx = shown.GetIndexSpan();
        for (int q = 0; q < shown.VertexCount / 4; q++)
            Assert.Equal(new[] { 4 * q, 4 * q + 2, 4 * q + 1, 4 * q + 2, 4 * q + 3, 4 * q + 1 }, idx.Slice(6 * q, 6).ToArray());
    }
}
