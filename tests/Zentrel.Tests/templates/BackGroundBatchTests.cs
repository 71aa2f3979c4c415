using System.Numerics;
using Zentrel.Engine;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.Templates;

/// <summary>The props round the lot are drawn through one merged mesh a sector, which must show exactly them.</summary>
public sealed class BackGroundBatchTests
{
    static List<Vector3> WorldTriangles(MeshRenderer r)
    {
        var mesh = r.Filter!.SharedMesh!;
        var m = r.Transform.LocalToWorldMatrix;
        var v = mesh.Vertices;
        var list = new List<Vector3>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int i in mesh.GetIndexSpan(s).ToArray()) list.Add(Vector3.Transform(v[i], m));
        return list;
    }

    static string Key(Vector3 p) => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)},{MathF.Round(p.Z, 3)}";

    // The corners of every prop's triangles, in order, against those of the merged meshes of its sector.
    static void AssertSectorsShowTheProps(BackGroundDressing dressing)
    {
        for (int k = 0; k < BackGroundDressing.Sectors; k++)
        {
            var expected = new List<string>();
            foreach (var prop in dressing.props)
            {
                var r = prop.GameObject.GetComponent<MeshRenderer>()!;
                Assert.True(r.ShadowOnly, $"{prop.GameObject.Name} still draws itself");
                if (BackGroundDressing.SectorOf(prop.LocalPosition) == k) expected.AddRange(WorldTriangles(r).Select(Key));
            }
            var merged = dressing.SectorRenderers[k];
            Assert.True(merged.IsActiveAndEnabled && !merged.ShadowOnly && !merged.CastShadows);
            Assert.Equal(expected, WorldTriangles(merged).Select(Key).ToList());
        }
    }

    [Theory]
    [InlineData("backgrounds/Park")]
    [InlineData("backgrounds/Beach")]
    public void Each_sector_draws_its_props_where_they_stand_after_every_layout(string backGround)
    {
        var level = FixtureLevels.OneCar;
        level["backGround"] = backGround;
        using var h = new DrivingHarness(0, level);
        var dressing = GameObject.FindObjectsOfType<BackGroundDressing>().Single(d => d.IsActiveAndEnabled);
        Assert.Equal(BackGroundDressing.Sectors, dressing.SectorRenderers.Count);
        Assert.All(Enumerable.Range(0, BackGroundDressing.Sectors), k =>
            Assert.Contains(dressing.props, p => BackGroundDressing.SectorOf(p.LocalPosition) == k));
        AssertSectorsShowTheProps(dressing);

        // A lot of another size moves every prop: the merged meshes follow, and the same size again keeps them.
        dressing.Layout(new Vector2(14, 22));
        AssertSectorsShowTheProps(dressing);
        var mesh = dressing.SectorRenderers[0].Filter!.SharedMesh!;
        int version = mesh.Version;
        dressing.Layout(new Vector2(14, 22));
        Assert.Equal(version, mesh.Version);
    }
}
