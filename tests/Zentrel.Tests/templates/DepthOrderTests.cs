using System.Numerics;
using Zentrel.Engine;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.Templates;

/// <summary>Flat layers of the board that overlap keep a clear depth order from wherever the camera looks at them.</summary>
public sealed class DepthOrderTests
{
    public static TheoryData<string, string> Boards()
    {
        var data = new TheoryData<string, string>();
        foreach (var map in new[] { "maps/Lot10x16", "maps/Lot12x18", "maps/Lot12x20", "maps/Lot14x22" })
            foreach (var backGround in new[] { "backgrounds/Park", "backgrounds/City", "backgrounds/Snow", "backgrounds/Autumn", "backgrounds/Beach" })
                data.Add(map, backGround);
        return data;
    }

    // One flat, upward-facing triangle in world space.
    readonly record struct Face(Renderer Owner, float Y, float MinX, float MaxX, float MinZ, float MaxZ);

    [Theory]
    [MemberData(nameof(Boards))]
    public void Overlapping_flat_layers_are_farther_apart_than_the_depth_buffer_can_confuse(string map, string backGround)
    {
        var level = FixtureLevels.OneCar;
        level["map"] = map; // each lot lays the props out afresh, and the bigger the lot the farther the camera
        level["backGround"] = backGround;
        using var h = new DrivingHarness(0, level);
        var camera = h.Camera;
        var eye = camera.Transform.Position;
        // The smallest height difference a 24-bit depth buffer resolves at a distance d is about d² / (near · 2^24);
        // four times that is asked, and the shake moves the camera by a fraction of a unit.
        float Needed(float d) => 4f * (d + 1f) * (d + 1f) / (camera.NearClipPlane * (1 << 24));

        var faces = new List<Face>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = r.GameObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || !r.IsActiveAndEnabled || r.ShadowOnly) continue; // drawn inside a merged mesh
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var normals = mesh.Normals;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var idx = mesh.GetIndexSpan(s);
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    Vector3 a = Vector3.Transform(v[idx[i]], m), b = Vector3.Transform(v[idx[i + 1]], m), c = Vector3.Transform(v[idx[i + 2]], m);
                    // Faces that look up (the undersides are hidden in their boxes), level in the world.
                    var up = Vector3.Normalize(Vector3.TransformNormal(normals[idx[i]], m));
                    if (up.Y < 0.999f || MathF.Abs(a.Y - b.Y) > 1e-5f || MathF.Abs(a.Y - c.Y) > 1e-5f) continue;
                    faces.Add(new Face(r, a.Y, MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z))));
                }
            }
        }

        var problems = new List<string>();
        for (int i = 0; i < faces.Count && problems.Count < 5; i++)
            for (int j = i + 1; j < faces.Count && problems.Count < 5; j++)
            {
                Face p = faces[i], q = faces[j];
                float x0 = MathF.Max(p.MinX, q.MinX), x1 = MathF.Min(p.MaxX, q.MaxX), z0 = MathF.Max(p.MinZ, q.MinZ), z1 = MathF.Min(p.MaxZ, q.MaxZ);
                if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) continue; // they do not overlap
                float gap = MathF.Abs(p.Y - q.Y);
                if (gap == 0f && p.Owner == q.Owner) continue; // two halves of one face
                if (gap > 0.5f) continue;
                float far = 0f;
                foreach (var corner in new[] { new Vector3(x0, p.Y, z0), new Vector3(x0, p.Y, z1), new Vector3(x1, p.Y, z0), new Vector3(x1, p.Y, z1) })
                    far = MathF.Max(far, Vector3.Distance(eye, corner));
                if (gap < Needed(far))
                    problems.Add($"{p.Owner.GameObject.Name} at {p.Y:0.0000} and {q.Owner.GameObject.Name} at {q.Y:0.0000} overlap over x {x0:0.0}–{x1:0.0}, z {z0:0.0}–{z1:0.0}, {far:0} units away, {gap:0.0000} apart (needs {Needed(far):0.0000})");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
