using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Plane polygons: the one triangulator of the code base (mesh caps, extruded outlines, model sides).</summary>
public static class Polygons
{
    /// <summary>
    /// Ear clipping of a simple polygon: writes index triples into <paramref name="triangles"/> (cleared first), in the
    /// polygon's own winding. <paramref name="counterClockwise"/> gives the winding; <paramref name="scratch"/> is reused
    /// working space, so a warm caller allocates nothing. A degenerate outline is finished as a fan.
    /// </summary>
    public static void Triangulate(ReadOnlySpan<Vector2> outline, bool counterClockwise, List<int> triangles, List<int> scratch)
    {
        triangles.Clear();
        var ear = scratch;
        ear.Clear();
        int n = outline.Length;
        for (int i = 0; i < n; i++) ear.Add(i);
        int guard = n * n + 8;
        while (ear.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < ear.Count; i++)
            {
                int ia = ear[(i + ear.Count - 1) % ear.Count], ib = ear[i], ic = ear[(i + 1) % ear.Count];
                Vector2 a = outline[ia], b = outline[ib], c = outline[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (counterClockwise ? cross <= 1e-9f : cross >= -1e-9f) continue; // reflex corner
                bool inside = false;
                for (int k = 0; k < ear.Count && !inside; k++)
                {
                    int ik = ear[k];
                    if (ik == ia || ik == ib || ik == ic) continue;
                    inside = InTriangle(outline[ik], a, b, c);
                }
                if (inside) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                ear.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < ear.Count; i++) { triangles.Add(ear[0]); triangles.Add(ear[i]); triangles.Add(ear[i + 1]); }
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
