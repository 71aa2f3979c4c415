/*
 * Checks that Polygons.Triangulate cuts convex and concave outlines into triangles that cover them
 * exactly, in both windings. Signed areas carry the proof: triangles that all turn the same way
 * and add up to the outline's area can neither overlap nor leave a gap.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public sealed class PolygonTests
{
    /// <summary>
    /// Shoelace formula: positive for counter-clockwise corners, negative for clockwise ones. The
    /// remainder joins the last corner to the first.
    /// </summary>
    static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return a / 2;
    }

    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "square", new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) } },
        // Concave: an L whose notch a fan from the first corner would cover.
        { "L", new Vector2[] { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) } },
        { "arrow", new Vector2[] { new(0, 0), new(2, 1), new(4, 0), new(2, 4) } },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Ear_clipping_covers_the_outline_exactly_in_both_windings(string name, Vector2[] ccw)
    {
        var cw = ccw.Reverse().ToArray();
        foreach (var (outline, counterClockwise) in new[] { (ccw, true), (cw, false) })
        {
            var tris = new List<int>();
            Polygons.Triangulate(outline, counterClockwise, tris, new List<int>());
            // An outline of n corners gives n - 2 triangles, so the L with six corners gives four,
            // or 12 indices.
            Assert.True(tris.Count == (outline.Length - 2) * 3, name);
            float sum = 0;
            for (int t = 0; t < tris.Count; t += 3)
            {
                float a = Area(new[] { outline[tris[t]], outline[tris[t + 1]], outline[tris[t + 2]] });
                // Every triangle keeps the outline's winding: none is folded over the notch.
                Assert.True(counterClockwise ? a > 0 : a < 0, $"{name}: triangle {t / 3} is turned over");
                sum += a;
            }
            Assert.Equal(Area(outline), sum, 4);
        }
    }
}
