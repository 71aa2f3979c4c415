/*
 * Checks that MeshCombiner.Combine writes several meshes, each placed by the matrix at the same
 * position in its array, into one target mesh. The first test compares the merged vertices,
 * indices, normals, colours and bounds with values worked out from the sources. The other two
 * cover the limit on vertices and repeated merging into a target that has already grown.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class MeshCombinerTests
{
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Merged_meshes_keep_each_ones_triangles_placed_by_its_matrix_with_their_attributes()
    {
        // A coloured two-part box and a bare triangle (no colours, no texture coordinates).
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.Red).ToMesh("Box");
        box.SubMeshCount = 2;
        // Gives sub-mesh 1 the box's first two triangles, so the merge has two index lists to keep
        // apart.
        box.SetTriangles(box.GetIndexSpan(0)[..6].ToArray(), 1);
        var tri = new Mesh("Slope");
        var n = Vector3.Normalize(new Vector3(0.6f, 0.8f, 0));
        tri.SetVertices(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0.8f, -0.6f, 0) });
        tri.SetNormals(new[] { n, n, n });
        tri.SetTriangles(new[] { 0, 1, 2 });

        var boxPlace = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 0.5f, -3);
        // The uneven scale shows whether normals are transformed properly: x has to be divided by
        // 2, not multiplied, so (0.6, 0.8, 0) becomes (0.3, 0.8, 0) before it is normalised.
        var triPlace = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(-1, 0, 0);
        var target = new Mesh("Merged");
        target.SetVertices(new[] { Vector3.One }); // replaced, not added to
        new MeshCombiner().Combine(target, new[] { box, tri }, new[] { boxPlace, triPlace });

        int bv = box.VertexCount;
        Assert.Equal(bv + 3, target.VertexCount);
        Assert.Equal(2, target.SubMeshCount);
        // The triangle's indices follow the box's in sub-mesh 0, raised by the box's vertex count
        // because its vertices come after them.
        Assert.Equal(box.GetIndexSpan(0).ToArray().Concat(new[] { bv, bv + 1, bv + 2 }), target.GetIndexSpan(0).ToArray());
        Assert.Equal(box.GetIndexSpan(1).ToArray(), target.GetIndexSpan(1).ToArray());
        for (int i = 0; i < bv; i++)
        {
            Near(Vector3.Transform(box.Vertices[i], boxPlace), target.Vertices[i], $"box vertex {i}");
            Near(Vector3.TransformNormal(box.Normals[i], boxPlace), target.Normals[i], $"box normal {i}");
            Assert.Equal(box.Colors[i], target.Colors[i]);
        }
        for (int i = 0; i < 3; i++)
        {
            Near(Vector3.Transform(tri.Vertices[i], triPlace), target.Vertices[bv + i], $"triangle vertex {i}");
            // The triangle has no colours while the box does, so its part of the target is filled
            // with white.
            Assert.Equal(Color.White, target.Colors[bv + i]);
        }
        // Stretched along x, the slope's normal leans less towards x, square to the stretched face.
        Near(Vector3.Normalize(new Vector3(0.3f, 0.8f, 0)), target.Normals[bv], "triangle normal");
        var bounds = target.Bounds;
        // The turned unit box reaches x = 2 + 0.5, and the triangle starts at x = -1.
        Assert.True(bounds.Min.X <= -1f && bounds.Max.X >= 2.5f, $"bounds {bounds.Min}–{bounds.Max} miss a part");
    }

    [Fact]
    public void Merging_more_than_one_draw_can_number_is_refused_by_name()
    {
        var big = new Mesh("Big");
        // One mesh of 40000 vertices is accepted. It is the sum of two, 80000, that goes too far,
        // and the message must give that sum and the target's name.
        big.SetVertices(new Vector3[40000]);
        var e = Assert.Throws<ArgumentException>(() =>
            new MeshCombiner().Combine(new Mesh("Props"), new[] { big, big }, new[] { Matrix4x4.Identity, Matrix4x4.Identity }));
        Assert.Contains("'Props'", e.Message);
        Assert.Contains("80000", e.Message);
    }

    [Fact]
    public void Merging_again_into_the_same_mesh_allocates_nothing()
    {
        var tree = new MeshBuilder().Cylinder(Vector3.Zero, 0.2f, 1f, 6, Color.White).Sphere(new Vector3(0, 1.3f, 0), 0.8f, 8, 5, Color.White).ToMesh("Tree");
        var meshes = Enumerable.Repeat(tree, 6).ToArray();
        var places = Enumerable.Range(0, 6).Select(i => Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        var combiner = new MeshCombiner();
        var target = new Mesh("Props");
        // This first merge lets the target and the combiner grow their storage, so the measured
        // ones repeat work of the same size.
        combiner.Combine(target, meshes, places);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => combiner.Combine(target, meshes, places), 5));
    }
}
