/*
 * Checks MeshBuilder's solids and extrusions by reading back the mesh that ToMesh returns and
 * working out its geometry again from positions and indices. The checks lean on
 * Mesh.FaceNormalUnnormalised, whose direction follows a triangle's winding and whose length is
 * twice its area, so it serves both for facing and for area sums. Build supplies solids together
 * with a point inside them, Covering counts the triangles over a point of a horizontal plane, and
 * Corners flattens a mesh into what is drawn, so that meshes which share vertices differently can
 * still be compared.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "box", "bevelled", "cylinder", "cone", "sphere", "mirrored", "open box" };

    /// <summary>
    /// Returns the builder with a point inside the solid, which the facing test measures from. An
    /// unknown kind falls through the switch and gives an empty builder, which the index count
    /// check in the test then catches.
    /// </summary>
    static (MeshBuilder, Vector3 centre) Build(string kind)
    {
        var b = new MeshBuilder();
        var c = new Vector3(1, 2, 3);
        switch (kind)
        {
            case "box": b.Box(c, new Vector3(2, 1, 3), Color.White); break;
            case "bevelled": b.BeveledBox(c, new Vector3(2, 1, 3), 0.2f, Color.White); break;
            // Cylinder and cone start at their base, so they are set half their height of 1 below
            // c to leave c in the middle of the axis.
            case "cylinder": b.Cylinder(c - new Vector3(0, 0.5f, 0), 0.7f, 1f, 9, Color.White); break;
            case "cone": b.Cone(c - new Vector3(0, 0.5f, 0), 0.7f, 1f, 7, Color.White); break;
            case "sphere": b.Sphere(c, 0.8f, 8, 5, Color.White); break;
            case "open box": b.OpenBox(c, new Vector3(2, 1, 3), new Vector2(1, 1.5f), Color.White); break;
            case "mirrored":
                // A scale of -1 along x turns triangles inside out unless their winding is
                // swapped, so this case fails if the builder ignores the sign of its transform.
                // The box is built round the origin and the translation brings it to c.
                b.Transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(c);
                b.BeveledBox(Vector3.Zero, new Vector3(1, 1, 2), 0.1f, Color.White);
                break;
        }
        return (b, c);
    }

    /// <summary>
    /// Seen from a point inside a convex solid, each face looks away, so the dot product of its
    /// normal with the way from that point to the triangle's middle must be positive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Convex_solids_face_outward_with_flat_normals_matching_their_winding(string kind)
    {
        var (b, centre) = Build(kind);
        var mesh = b.ToMesh();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var idx = mesh.GetIndexSpan();
        // Twelve indices are four triangles, the fewest that can close a solid. Without this an
        // empty mesh would pass, as the loop below would not run.
        Assert.True(idx.Length >= 12);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Normalize(Mesh.FaceNormalUnnormalised(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]));
            var mid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{kind}: triangle {i / 3} faces inward");
            // The stored normal of each corner must be the face's own, so normals smoothed across
            // neighbouring faces would fail here.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(n[idx[i + k]], face) < 1e-4f, $"{kind}: normal is not the face's");
        }
    }

    /// <summary>
    /// The L measures 3 × 1 plus 1 × 2, so its cap has an area of 5. The outline is given in both
    /// windings, and the cap has to face up for either.
    /// </summary>
    [Fact]
    public void An_L_shaped_extrusion_caps_its_concave_outline_exactly()
    {
        var outline = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) };
        foreach (var ring in new[] { outline, outline.Reverse().ToArray() })
        {
            var mesh = new MeshBuilder().Extrude(ring, 0, 0.5f, Color.White).ToMesh();
            var v = mesh.VertexSpan;
            var idx = mesh.GetIndexSpan();
            float topArea = 0;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var nrm = Mesh.FaceNormalUnnormalised(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
                // Walls have corners at height 0 and the bottom cap lies there whole, so asking
                // for three corners above 0.49 leaves the top cap at 0.5.
                if (v[idx[i]].Y > 0.49f && v[idx[i + 1]].Y > 0.49f && v[idx[i + 2]].Y > 0.49f)
                {
                    Assert.True(nrm.Y > 0, "a top triangle faces down");
                    topArea += nrm.Length() * 0.5f;
                }
            }
            // With every top triangle facing up, one laid across the notch or over another would
            // push the sum above 5, and a hole would pull it below.
            Assert.Equal(5f, topArea, 3);
        }
    }

    [Fact]
    public void Parts_keep_their_colours_and_sub_meshes()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.FromHex("#FF5A5F"));
        // The sub-mesh has to be set before the shape is added: the box above stays in sub-mesh 0
        // and the sphere goes to 1.
        b.SubMesh = 1;
        b.At(new Vector3(0, 1, 0)).Sphere(Vector3.Zero, 0.3f, 6, 4, Color.FromHex("#BDE8FF"));
        var mesh = b.ToMesh("Car");
        Assert.Equal(2, mesh.SubMeshCount);
        // Six faces of two triangles with three corners each make 36, so none of the sphere's
        // indices ended up in the box's sub-mesh.
        Assert.Equal(36, mesh.GetIndexSpan(0).Length);
        var c = mesh.ColorSpan;
        Assert.Equal(Color.FromHex("#FF5A5F"), c[mesh.GetIndexSpan(0)[0]]);
        Assert.Equal(Color.FromHex("#BDE8FF"), c[mesh.GetIndexSpan(1)[0]]);
        // The box ends at y = 0.5 and the sphere, raised by 1 with radius 0.3, near 1.3. Passing
        // 1.25 shows that At moved the sphere and that the bounds take in both parts.
        Assert.True(mesh.Bounds.Max.Y > 1.25f);
    }

    // How many triangles facing along `facing` cover a point (x, z) of the plane at height y.
    static int Covering(Mesh mesh, float y, float facing, Vector2 p)
    {
        var v = mesh.VertexSpan;
        var idx = mesh.GetIndexSpan();
        int n = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            if (MathF.Abs(a.Y - y) > 1e-5f || MathF.Abs(b.Y - y) > 1e-5f || MathF.Abs(c.Y - y) > 1e-5f) continue;
            if (Mesh.FaceNormalUnnormalised(a, b, c).Y * facing <= 0) continue;
            // Tells on which side of the edge from u to w the point lies, by the sign of a cross
            // product in the xz plane. The point's Y holds its z.
            float Side(Vector3 u, Vector3 w) => (w.X - u.X) * (p.Y - u.Z) - (w.Z - u.Z) * (p.X - u.X);
            float s1 = Side(a, b), s2 = Side(b, c), s3 = Side(c, a);
            // Either sign will do as long as the three agree, so the winding does not matter here.
            // Zero counts as inside, so a point on an edge shared by two triangles is counted for
            // both, which is why callers keep their points off the edges.
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(1f, 1.5f)]  // an opening inside the top
    [InlineData(0f, 0f)]    // none: the whole box
    [InlineData(4f, 1.5f)]  // wider than the box: two strips are left of the top
    [InlineData(2f, 3f)]    // the box's own size: only the walls
    public void An_open_box_covers_its_top_and_bottom_once_outside_the_opening_and_nowhere_inside(float ox, float oz)
    {
        var size = new Vector3(2, 1, 3);
        var mesh = new MeshBuilder().OpenBox(Vector3.Zero, size, new Vector2(ox, oz), Color.White).ToMesh();
        bool none = ox <= 0 || oz <= 0;
        // Sample points off the diagonals and edges, so none lies on a shared edge.
        for (float x = -0.9f; x < 1f; x += 0.173f)
            for (float z = -1.4f; z < 1.5f; z += 0.191f)
            {
                // An opening of 4 by 1.5 holds every sampled x, since |x| < 2, so z alone decides:
                // the top is open for |z| < 0.75 and a strip is left at each end. At 2 by 3 every
                // sample is open.
                bool open = !none && MathF.Abs(x) < ox * 0.5f && MathF.Abs(z) < oz * 0.5f;
                var p = new Vector2(x, z);
                // Exactly one triangle must cover a closed point: 0 would be a hole and 2 an
                // overlap, drawn twice.
                Assert.True((open ? 0 : 1) == Covering(mesh, 0.5f, 1, p), $"top at {p} with an opening of {ox} by {oz}");
                Assert.True((open ? 0 : 1) == Covering(mesh, -0.5f, -1, p), $"bottom at {p} with an opening of {ox} by {oz}");
            }
        // The four walls stand whole, whatever the opening.
        var v = mesh.VertexSpan;
        var idx = mesh.GetIndexSpan();
        float wallArea = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var nrm = Mesh.FaceNormalUnnormalised(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            if (MathF.Abs(nrm.Y) < 1e-6f) wallArea += nrm.Length() * 0.5f;
        }
        // For the 2 × 1 × 3 box this is 2 × (2 + 3) × 1 = 10. Walls lining the opening would add
        // to the sum and fail the test.
        Assert.Equal(2 * (size.X + size.Z) * size.Y, wallArea, 3);
    }

    // Every corner of every triangle with all it carries, in index order: what the driver is given to draw.
    static List<(Vector3, Vector3, Vector2, Color)> Corners(Mesh mesh)
    {
        var list = new List<(Vector3, Vector3, Vector2, Color)>();
        var v = mesh.VertexSpan; var n = mesh.NormalSpan; var uv = mesh.UVSpan; var c = mesh.ColorSpan;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int i in mesh.GetIndexSpan(s)) list.Add((v[i], n[i], uv[i], c[i]));
        return list;
    }

    /// <summary>
    /// Two boxes of 24 vertices make 48 when nothing is shared. When all agrees, the four faces
    /// that continue from one box into the other save two corners each, which gives 40.
    /// </summary>
    [Theory]
    [InlineData("colour", 48)]
    [InlineData("texture scale", 48)]
    [InlineData("nothing", 40)] // the tops, bottoms, fronts and backs share the two corners of the edge where they meet
    public void Faces_share_corners_only_where_everything_the_corner_carries_agrees(string differing, int corners)
    {
        // Two boxes side by side, corners in the same places where they meet.
        var first = differing == "colour" ? Color.FromHex("#FF5A5F") : Color.White;
        var b = new MeshBuilder().Box(new Vector3(0.5f, 0, 0), Vector3.One, first);
        // Set between the two boxes, so it reaches the second one alone and the corners where they
        // meet differ in their texture coordinates.
        if (differing == "texture scale") b.UVScale = 2f;
        var mesh = b.Box(new Vector3(1.5f, 0, 0), Vector3.One, Color.White).ToMesh();

        // Each box built alone: the same corners must come out, in the same order.
        var second = new MeshBuilder { UVScale = differing == "texture scale" ? 2f : 1f };
        var expected = new List<(Vector3, Vector3, Vector2, Color)>();
        foreach (var part in new[] { new MeshBuilder().Box(new Vector3(0.5f, 0, 0), Vector3.One, first), second.Box(new Vector3(1.5f, 0, 0), Vector3.One, Color.White) })
        {
            var m = part.ToMesh();
            expected.AddRange(Corners(m));
            Assert.Equal(24, m.VertexCount); // four corners a face: its two triangles share two, faces meeting at an edge none
        }
        // Sharing may change how many vertices are stored but not what is drawn, so the corners
        // are compared after following the indices.
        var drawn = Corners(mesh);
        Assert.Equal(expected.Count, drawn.Count);
        for (int i = 0; i < drawn.Count; i++) Assert.True(expected[i] == drawn[i], $"{differing}: corner {i} is {drawn[i]}, not {expected[i]}");
        Assert.Equal(corners, mesh.VertexCount);
    }
}
