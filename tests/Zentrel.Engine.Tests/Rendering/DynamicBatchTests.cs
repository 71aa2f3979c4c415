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
            for (int i = 0; i < places.Length; i++) batch.Add(places[i]);
        }
        Frame();
        Assert.Equal(0, AllocationProbe.LeastBytes(Frame, 10));
        Assert.Equal(60 * batch.VertexCount, batch.Positions.Length);
        Near(Vector3.Transform(batch.LocalPositions[5], places[59]), batch.Positions[59 * batch.VertexCount + 5], "last copy");
    }
}
