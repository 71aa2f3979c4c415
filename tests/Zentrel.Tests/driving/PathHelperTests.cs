/*
 * Checks curve sampling, control points and path length in PathHelper, and the point-in-shape
 * tests of PolygonUtility, against values that can be worked out by hand. The tests pass literal
 * points and share no data, so they need no order among themselves. Sampled points are compared
 * through Near, while values that must come out exact go straight to Assert.Equal.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.Driving;

public class PathHelperTests
{
    /// <summary>
    /// One distance over all three axes, strictly under eps; a NaN in actual fails as well, because
    /// the comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Two_points_give_k_samples_evenly_along_the_segment_without_the_start(int k)
    {
        var p = new Vector3(1, 0, 2);
        var q = new Vector3(4, 0, -2);
        var samples = new List<Vector3>();
        PathHelper.GetWayPoints(new[] { p, q }, k, samples);
        Assert.Equal(k, samples.Count);
        // Sample i lies at (i + 1) / k of the way: for k = 5 at 0.2, 0.4 and so on to 1, for k = 1
        // only at q.
        for (int i = 0; i < k; i++) Near(Vector3.Lerp(p, q, (i + 1f) / k), samples[i]);
    }

    [Fact]
    public void Three_points_with_amount_three_pass_through_the_middle_and_end_exactly()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(2, 0, 3);
        var c = new Vector3(5, 0, 3.5f);
        var samples = new List<Vector3>();
        PathHelper.GetWayPoints(new[] { a, b, c }, 3, samples);
        // Two segments of 3 samples each: index 2 closes the first on b, index 5 the second on c.
        Assert.Equal(6, samples.Count);
        Assert.Equal(b, samples[2]);
        Assert.Equal(c, samples[5]);
        Assert.DoesNotContain(a, samples);
    }

    [Fact]
    public void A_closed_loop_wraps_its_ends_so_the_tangent_is_continuous_at_the_join()
    {
        var loop = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4), new Vector3(0, 0, 0) };
        var c = PathHelper.PathControlPointGenerator(loop);
        Assert.Equal(loop.Length + 2, c.Length);
        // The first and last points are equal, so each added control point is the neighbour across
        // the join.
        Assert.Equal(loop[3], c[0]);
        Assert.Equal(loop[1], c[^1]);
        const float h = 1e-3f;
        var leaving = PathHelper.Interp(c, h) - PathHelper.Interp(c, 0);
        var arriving = PathHelper.Interp(c, 1) - PathHelper.Interp(c, 1 - h);
        // Chords over the first and last thousandth of the curve; a dot above 0.999 means they
        // differ by less than about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(leaving), Vector3.Normalize(arriving)) > 0.999f);

        // An open polygon mirrors its ends instead.
        var open = PathHelper.PathControlPointGenerator(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1) });
        // Mirrored through the end point: 2 * (0, 0, 0) - (1, 0, 0), and at the far end 2 * (1, 0,
        // 1) - (1, 0, 0).
        Assert.Equal(new Vector3(-1, 0, 0), open[0]);
        Assert.Equal(new Vector3(1, 0, 2), open[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void Fewer_than_two_points_log_and_leave_the_list_as_it_was(int count)
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        void Capture(LogType type, string text, string stack) { if (Environment.CurrentManagedThreadId == thread) lines.Add(text); }
        Log.MessageLogged += Capture;
        try
        {
            // Seeded with one point, so both clearing and appending would show.
            var samples = new List<Vector3> { new(9, 9, 9) };
            // A count of -1 stands for a null array.
            var points = count < 0 ? null : new Vector3[count];
            PathHelper.GetWayPoints(points, 3, samples);
            Assert.Equal(new[] { new Vector3(9, 9, 9) }, samples);
            Assert.Contains("points is empty!", lines);
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
    }

    [Fact]
    public void Path_length_of_a_straight_polygon_is_its_length()
    {
        Assert.Equal(5f, PathHelper.PathLength(new[] { Vector3.Zero, new Vector3(3, 0, 4) }), 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 2f, false)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(1f, 1f, false)]
    public void Point_in_rectangle_is_strictly_inside(float x, float y, bool inside)
    {
        Assert.Equal(inside, PolygonUtility.IsPointIn(new Rect(0, 0, 1, 1), new Vector2(x, y)));
    }

    [Fact]
    public void Point_in_a_turned_quadrilateral()
    {
        Vector2 a = new(0, -1), b = new(1, 0), c = new(0, 1), d = new(-1, 0);
        Assert.True(PolygonUtility.IsPointInRectangle(new Vector2(0.2f, 0.2f), a, b, c, d));
        // Inside the diamond's bounding box but past its edge, as 0.8 + 0.8 > 1.
        Assert.False(PolygonUtility.IsPointInRectangle(new Vector2(0.8f, 0.8f), a, b, c, d));
        Assert.Equal(-2f, PolygonUtility.Cross(new Vector2(1, 1), new Vector2(2, 0)));
    }
}
