using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class DynamicBatchTests
{
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Copies_land_where_their_transforms_put_them_with_normals_that_still_light_right_when_squashed()
    {
        // One slanted triangle whose normal leans 37° off the vertical.
        var mesh = new Mesh("Slope");
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0.8f, -0.6f, 0) };
        var n = Vector3.Normalize(new Vector3(0.6f, 0.8f, 0));
        mesh.SetVertices(v);
        mesh.SetNormals(new[] { n, n, n });
        mesh.SetTriangles(new[] { 0, 1, 2 });

        var moved = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 0.5f, -3);
        var squashed = Matrix4x4.CreateScale(2, 1, 1);
        var batch = new DynamicBatch(mesh);
        batch.Add(moved);
        batch.Add(squashed);

        Assert.Equal(2, batch.Count);
        Assert.Equal(6, batch.Positions.Length);
        for (int i = 0; i < 3; i++)
        {
            Near(Vector3.Transform(v[i], moved), batch.Positions[i], $"copy 0 vertex {i}");
            Near(Vector3.Transform(v[i], squashed), batch.Positions[3 + i], $"copy 1 vertex {i}");
        }
        // Turned a quarter about y, the normal turns with it; stretched along x, it leans less towards x (and stays
        // square to the stretched face), where simply transforming it would lean it more.
        Near(Vector3.Normalize(Vector3.TransformNormal(n, moved)), batch.Normals[0], "copy 0 normal");
        var face = Vector3.Normalize(Vector3.Cross(batch.Positions[4] - batch.Positions[3], batch.Positions[5] - batch.Positions[3]));
        Near(Vector3.Normalize(new Vector3(0.3f, 0.8f, 0)), batch.Normals[3], "copy 1 normal");
        Assert.True(MathF.Abs(Vector3.Dot(face, batch.Normals[3])) > 0.9999f, $"copy 1 normal {batch.Normals[3]} is not square to its face {face}");

        Assert.Equal(Mesh.MaxVertices / 3, batch.CopiesPerDraw);
    }

    [Fact]
    public void A_flat_shaded_mesh_is_drawn_as_the_very_same_triangles_with_each_corner_sent_once()
    {
        // Every triangle of a built mesh has corners of its own: a coin of 10 sides has 108 vertices for 36 triangles.
        var mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.3f, 0.1f, 10, Palette(0), Palette(1)).ToMesh("Coin");
        var batch = new DynamicBatch(mesh);
        var src = mesh.GetIndexSpan(0);
        Assert.Equal(src.Length, batch.Indices.Length);
        // Four corners a side, ten a cap.
        Assert.Equal(10 * 4 + 2 * 10, batch.VertexCount);
        var normals = mesh.NormalSpan;
        for (int i = 0; i < src.Length; i++)
        {
            int w = batch.Indices[i];
            Assert.Equal(mesh.VertexSpan[src[i]], batch.LocalPositions[w]);
            Assert.Equal(mesh.ColorSpan[src[i]], batch.Colors[w]);
            Assert.Equal(mesh.UVSpan[src[i]], batch.UVs[w]);
            batch.Clear();
            batch.Add(Matrix4x4.Identity);
            Near(normals[src[i]], batch.Normals[w], $"normal of corner {i}");
        }
    }

    public static TheoryData<string, Matrix4x4, Vector3?, Vector3> Viewers => new()
    {
        // Seen from straight above, a standing coin shows its top and nothing else: the rim faces out, sideways.
        { "from above", Matrix4x4.Identity, new Vector3(0, 10, 0), Vector3.UnitY },
        // Stood on its edge, turned and moved as a coin of the rain is; the viewer in front of its top face.
        { "on its edge, moved", Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(3, 0.5f, -2), new Vector3(3, 0.5f, 8), Vector3.UnitY },
        // From the side, level with it: the rim's half towards the viewer and no cap (they are edge-on or away).
        { "from the side", Matrix4x4.Identity, new Vector3(10, 0, 0), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void A_copy_sends_only_the_triangles_that_do_not_face_away_from_its_viewer(string view, Matrix4x4 place, Vector3? viewer, Vector3 towards)
    {
        var mesh = new MeshBuilder().Cylinder(new Vector3(0, -0.05f, 0), 0.3f, 0.1f, 10, Palette(0), Palette(1)).ToMesh("Coin");
        var batch = new DynamicBatch(mesh);
        batch.Add(place, viewer);
        var drawn = batch.DrawnIndices;
        Assert.Equal(drawn.Length, batch.DrawnStart(1));
        Assert.True(drawn.Length < batch.Indices.Length, $"{view}: nothing left out");
        // Exactly the triangles that face the viewer where the copy stands (told in the world, from the copy's
        // placed corners and normals) are kept, in the source's order.
        var expected = new List<int>();
        var idx = batch.Indices;
        var p = batch.Positions;
        var n = batch.Normals;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            if (Vector3.Dot(face, n[idx[i]]) < 0) face = -face;
            var toEye = viewer!.Value - p[idx[i]];
            if (Vector3.Dot(Vector3.Normalize(face), toEye) >= -1e-3f * toEye.Length()) expected.AddRange(new[] { idx[i], idx[i + 1], idx[i + 2] });
        }
        Assert.Equal(expected, drawn.ToArray());
        // And what faces that way most squarely is among them.
        for (int i = 0; i < drawn.Length; i += 3) Assert.True(Vector3.Dot(batch.LocalNormals[drawn[i]], towards) > -1e-3f, $"{view}: triangle {i / 3} faces away");
        Assert.Contains(drawn.ToArray(), v => Vector3.Dot(batch.LocalNormals[v], towards) > 0.9f);
    }

    [Fact]
    public void A_copy_without_a_viewer_or_mirrored_sends_every_triangle_in_order_after_the_copies_before()
    {
        var mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.3f, 0.1f, 10, Color.White).ToMesh("Coin");
        var batch = new DynamicBatch(mesh);
        var above = new Vector3(0, 10, 0);
        batch.Add(Matrix4x4.Identity, above);
        int first = batch.DrawnIndices.Length;
        batch.Add(Matrix4x4.CreateTranslation(1, 0, 0));
        // Mirrored, the winding the GPU culls by turns over: nothing is left out.
        batch.Add(Matrix4x4.CreateScale(-1, 1, 1), above);
        var idx = batch.Indices;
        Assert.Equal(first, batch.DrawnStart(1));
        Assert.Equal(first + idx.Length, batch.DrawnStart(2));
        Assert.Equal(first + 2 * idx.Length, batch.DrawnStart(3));
        int vc = batch.VertexCount;
        for (int k = 1; k <= 2; k++)
            for (int i = 0; i < idx.Length; i++)
                Assert.Equal(k * vc + idx[i], batch.DrawnIndices[batch.DrawnStart(k) + i]);
    }

    static Color Palette(int i) => i == 0 ? new Color(0.8f, 0.6f, 0.1f) : new Color(1f, 0.8f, 0.2f);

    [Fact]
    public void A_batch_refilled_every_frame_with_as_many_copies_allocates_nothing()
    {
        var mesh = new MeshBuilder().Cylinder(Vector3.Zero, 0.3f, 0.1f, 10, Color.White).ToMesh("Coin");
        var batch = new DynamicBatch(mesh);
        var places = new Matrix4x4[60];
        for (int i = 0; i < places.Length; i++) places[i] = Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation(i % 8, 0.5f, i / 8);
        void Frame()
        {
            batch.Clear();
            for (int i = 0; i < places.Length; i++) batch.Add(places[i], new Vector3(3, 12, -9));
        }
        Frame();
        Assert.Equal(0, AllocationProbe.LeastBytes(Frame, 10));
        Assert.Equal(60 * batch.VertexCount, batch.Positions.Length);
        Near(Vector3.Transform(batch.LocalPositions[5], places[59]), batch.Positions[59 * batch.VertexCount + 5], "last copy");
    }
}
