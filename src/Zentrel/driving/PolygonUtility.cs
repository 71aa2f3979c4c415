using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>Small 2D tests: a cross product and point-in-quadrilateral. Stateless; any thread.</summary>
public static class PolygonUtility
{
    /// <summary>a.x·b.y − a.y·b.x.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>True when <paramref name="P"/> lies strictly inside the convex quadrilateral A, B, C, D (corners in boundary order); edges and corners count as outside.</summary>
    public static bool IsPointInRectangle(Vector2 P, Vector2 A, Vector2 B, Vector2 C, Vector2 D)
    {
        float e1 = Cross(A - B, A - P);
        float e2 = Cross(B - C, B - P);
        float e3 = Cross(C - D, C - P);
        float e4 = Cross(D - A, D - P);
        return e1 * e3 > 0 && e2 * e4 > 0;
    }

    /// <summary>True when <paramref name="point"/> lies strictly inside the axis-aligned rectangle (xMin, yMin, width, height).</summary>
    public static bool IsPointIn(Rect rect, Vector2 point)
    {
        float xMin = rect.XMin, yMin = rect.YMin, xMax = rect.XMax, yMax = rect.YMax;
        return IsPointInRectangle(point, new Vector2(xMin, yMin), new Vector2(xMax, yMin), new Vector2(xMax, yMax), new Vector2(xMin, yMax));
    }
}
