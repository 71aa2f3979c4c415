using System.Numerics;
using Zentrel;

namespace Zentrel.Tests.Level;

public class PlanToWorldTests
{
    [Theory]
    // Zero footprints: the plan's corners.
    [InlineData(0, 0, 0, 0, 0, -5, 0, 10)]
    [InlineData(10, 20, 0, 0, 0, 5, 0, -10)]
    // A 2 × 4 footprint at (3, 5): its centre is half a width right and half a depth down, turned with the object.
    [InlineData(3, 5, 2, 4, 0, -1, 0, 3)]
    [InlineData(3, 5, 2, 4, 90, -4, 0, 4)]
    [InlineData(3, 5, 2, 4, 180, -3, 0, 7)]
    [InlineData(3, 5, 2, 4, -90, 0, 0, 6)]
    [InlineData(3, 5, 2, 4, 270, 0, 0, 6)]
    public void A_10_by_20_map_puts_plan_points_where_the_rule_says(float px, float py, float w, float d, int angle, float x, float y, float z)
    {
        var p = MapController.GetItemRealPosition(new Vector2(px, py), new Vector2(w, d), angle, new Vector2(10, 20));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 1e-5f, $"expected ({x}, {y}, {z}), got {p}");
    }
}
