using System.Numerics;
using Zentrel.Engine;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.Templates;

/// <summary>
/// The flat layers under the board (the ground, the band, the verge and the lot's own ground) are each open where a
/// higher one lies, so none is filled under another; the camera must still see no hole through them.
/// </summary>
public sealed class GroundLayerTests
{
    public static TheoryData<string, string> Boards()
    {
        var data = new TheoryData<string, string>();
        foreach (var map in new[] { "maps/Lot10x16", "maps/Lot12x18", "maps/Lot14x22" })
            foreach (var backGround in new[] { "backgrounds/Park", "backgrounds/Beach" })
                data.Add(map, backGround);
        return data;
    }

    readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal);

    static List<Triangle> LayerTriangles()
    {
        var list = new List<Triangle>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.GameObject.Name is not ("Ground" or "Verge")) continue;
            var mesh = r.Filter!.SharedMesh!;
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var idx = mesh.GetIndexSpan(s);
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    Vector3 a = Vector3.Transform(v[idx[i]], m), b = Vector3.Transform(v[idx[i + 1]], m), c = Vector3.Transform(v[idx[i + 2]], m);
                    list.Add(new Triangle(a, b, c, Vector3.Normalize(Mesh.FaceNormalUnnormalised(a, b, c))));
                }
            }
        }
        return list;
    }

    // Möller–Trumbore: the distance along the ray to the triangle, or null when the ray misses it.
    static float? Hit(Vector3 origin, Vector3 dir, in Triangle t)
    {
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = origin - t.A;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0 || u + w > 1) return null;
        float d = Vector3.Dot(e2, q) / det;
        return d > 0 ? d : null;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_layers_lie_side_by_side_and_the_camera_sees_no_hole_between_them(string map, string backGround)
    {
        var level = FixtureLevels.OneCar;
        level["map"] = map;
        level["backGround"] = backGround;
        using var h = new DrivingHarness(0, level);
        var triangles = LayerTriangles();
        var size = MapController.CurrentMapSize;

        // Straight down through the lot, the verge and the band round them: exactly one layer's top at every point.
        var problems = new List<string>();
        for (float x = -size.X; x < size.X; x += 0.37f)
            for (float z = -size.Y; z < size.Y; z += 0.41f)
            {
                var from = new Vector3(x, 5, z);
                var tops = new HashSet<float>();
                foreach (var t in triangles)
                    if (t.Normal.Y > 0.999f && Hit(from, -Vector3.UnitY, t) is float d) tops.Add(MathF.Round(5 - d, 4));
                if (tops.Count != 1 && problems.Count < 5) problems.Add($"({x:0.00}, {z:0.00}): tops at [{string.Join(", ", tops.Order())}]");
            }
        Assert.True(problems.Count == 0, "layers over one another or a gap between them:\n" + string.Join("\n", problems));

        // From the camera: every ray through the picture meets a face of the layers that looks back at it.
        var camera = h.Camera;
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j <= 60; j++)
            {
                var ray = camera.ViewportPointToRay(new Vector2(i / 40f, j / 60f));
                var dir = Vector3.Normalize(ray.Direction);
                float? nearest = null;
                foreach (var t in triangles)
                    if (Vector3.Dot(t.Normal, dir) < 0 && Hit(ray.Origin, dir, t) is float d && (nearest == null || d < nearest)) nearest = d;
                Assert.True(nearest != null, $"{map} on {backGround}: the ray through ({i / 40f:0.000}, {j / 60f:0.000}) sees through the ground");
            }
    }
}
