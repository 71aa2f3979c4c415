using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A uniform Catmull-Rom spline through a short list of control points, sampled at even parameter steps. Used to
/// smooth each new stretch of a drawn path and to densify a level's reference route. Stateless; any thread.
/// </summary>
public static class PathHelper
{
    /// <summary>Two points whose squared distance is below this are the same point (1e-5 squared).</summary>
    const float SamePointSquared = 1e-10f;

    /// <summary>
    /// Fills <paramref name="wayPoints"/> with <paramref name="amountRadio"/> samples per control segment, the start point
    /// left out and the last sample exactly the last control point. Fewer than two points logs "points is empty!" and
    /// leaves the list as it was.
    /// </summary>
    public static void GetWayPoints(ReadOnlySpan<Vector3> points, int amountRadio, List<Vector3> wayPoints)
    {
        if (points.Length < 2)
        {
            Log.Info("points is empty!");
            return;
        }
        wayPoints.Clear();
        // Every finger point comes here with three points: the control points stay on the stack.
        Span<Vector3> pts = points.Length <= 62 ? stackalloc Vector3[points.Length + 2] : new Vector3[points.Length + 2];
        FillControlPoints(points, pts);
        int n = amountRadio * (points.Length - 1);
        for (int i = 1; i <= n; i++) wayPoints.Add(Interp(pts, (float)i / n));
    }

    /// <summary>
    /// The spline's full control array for <paramref name="path"/> (n ≥ 2 points): n + 2 points, the ends mirrored
    /// through the end points, or wrapped when the first and last point coincide (a closed loop).
    /// </summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        var c = new Vector3[path.Length + 2];
        FillControlPoints(path, c);
        return c;
    }

    /// <summary>Writes the control array of <paramref name="path"/> (n ≥ 2 points) into <paramref name="c"/> (n + 2 long).</summary>
    static void FillControlPoints(ReadOnlySpan<Vector3> path, Span<Vector3> c)
    {
        int n = path.Length;
        path.CopyTo(c[1..]);
        c[0] = c[1] + (c[1] - c[2]);
        c[n + 1] = c[n] + (c[n] - c[n - 1]);
        if (Vector3.DistanceSquared(c[1], c[n]) < SamePointSquared)
        {
            c[0] = c[n - 1];
            c[n + 1] = c[2];
        }
    }

    /// <summary>The point of the spline at <paramref name="t"/> in [0, 1] over a control array from <see cref="PathControlPointGenerator"/> (at least 4 points).</summary>
    public static Vector3 Interp(ReadOnlySpan<Vector3> pts, float t)
    {
        int sections = pts.Length - 3;
        float s = t * sections;
        int i = Math.Min((int)MathF.Floor(s), sections - 1);
        float u = s - i;
        var a = pts[i];
        var b = pts[i + 1];
        var c = pts[i + 2];
        var d = pts[i + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (c - a) * u + 2f * b);
    }

    /// <summary>Approximate arc length of the spline through <paramref name="path"/> (n ≥ 2 points), from 20·n straight steps.</summary>
    public static float PathLength(Vector3[] path)
    {
        var pts = PathControlPointGenerator(path);
        var prev = Interp(pts, 0f);
        int steps = path.Length * 20;
        float length = 0f;
        for (int i = 1; i <= steps; i++)
        {
            var p = Interp(pts, (float)i / steps);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        return length;
    }

    /// <summary>Draws the spline through <paramref name="path"/> with the engine's debug lines (a debugging aid; no effect on play).</summary>
    public static void DrawPathHelper(Vector3[] path, Color color)
    {
        var pts = PathControlPointGenerator(path);
        var prev = Interp(pts, 0f);
        int steps = path.Length * 20;
        for (int i = 1; i <= steps; i++)
        {
            var p = Interp(pts, (float)i / steps);
            DebugLines.Add(prev, p, color);
            prev = p;
        }
    }
}

/// <summary>
/// Line segments to show in the window for one frame (debugging aids). The engine has no debug-line drawing of its
/// own, so segments are only collected here; a debug overlay may draw and clear them. Main thread.
/// </summary>
public static class DebugLines
{
    sealed class Segments
    {
        public readonly List<(Vector3 From, Vector3 To, Color Color)> Lines = new();
    }

    static List<(Vector3 From, Vector3 To, Color Color)> lines => GameContext.Current.Get<Segments>().Lines;

    /// <summary>The segments added since the last <see cref="Clear"/>.</summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, Color Color)> Lines => lines;

    public static void Add(Vector3 from, Vector3 to, Color color) => lines.Add((from, to, color));

    public static void Clear() => lines.Clear();
}
