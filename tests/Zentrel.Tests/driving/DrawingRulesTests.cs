using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Refused points, the snap into the space, several fingers and the node limit.</summary>
public sealed class DrawingRulesTests
{
    static readonly Vector3 RedStart = new(3f, 0f, -5f);

    public static TheoryData<string, Vector3[]> PathsEndingAtAnObstacle() => new()
    {
        // Up into the flower bed (x −5…1.5, z −1…1) from below.
        { "the bed", new[] { new Vector3(3, 0, -3f), new Vector3(0, 0, -3f), new Vector3(0, 0, 0.5f) } },
        // Right, over the lot's edge at x 5.
        { "the edge", new[] { new Vector3(3, 0, -3f), new Vector3(6, 0, -3f) } },
        // Down, over the near edge at z −8.
        { "the near edge", new[] { new Vector3(3, 0, -6f), new Vector3(3, 0, -9f) } },
    };

    [Theory]
    [MemberData(nameof(PathsEndingAtAnObstacle))]
    public void A_path_drawn_into_the_bed_or_over_the_edge_stops_where_the_whole_car_still_stands_on_the_lot(string what, Vector3[] path)
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];

        h.Draw(car, path);
        h.DriveOut();

        Assert.Equal(MovableState.Finished, car.CurrentState); // no crash: it simply stops at the end of its path
        var body = car.CarCollider!.Bounds;
        const float overhang = 0.25f; // a bumper may reach over a kerb
        Assert.True(body.Max.X <= 5f + overhang && body.Min.X >= -5f - overhang && body.Min.Z >= -8f - overhang,
            $"{what}: the body spans x {body.Min.X:0.00}…{body.Max.X:0.00}, z {body.Min.Z:0.00}…{body.Max.Z:0.00}");
        bool inBed = body.Min.X < 1.5f - overhang && body.Max.Z > -1f + overhang && body.Min.Z < 1f;
        Assert.False(inBed, $"{what}: the body reaches into the bed to z {body.Max.Z:0.00}");
    }

    [Fact]
    public void A_drag_across_the_mask_is_refused_point_by_point_and_resumes_past_it()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        // Left towards the bed, which covers x −5…1.5, z −1…1.
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, -2.5f), new Vector3(-2, 0, -2.5f), new Vector3(-2, 0, -0.5f));
        int before = car.BrushNodes.Count;
        var last = car.BrushNodes[^1];
        Assert.True(last.X < -1.5f && last.Z < -0.9f, $"last node {last}");

        // On through the bed and out beyond it: every point there, and every straight line from the last node across it, is refused.
        h.MoveAlong(new Vector3(-2, 0, -0.5f), 0.3f, new Vector3(-2, 0, 0.5f), new Vector3(-2, 0, 2.5f), new Vector3(-3, 0, 3.5f));
        Assert.Equal(before, car.BrushNodes.Count);
        Assert.Equal(last, car.BrushNodes[^1]);

        // Back out below the bed: drawing resumes from the same last node.
        h.MoveAlong(new Vector3(-3, 0, 3.5f), 0.3f, new Vector3(-2, 0, -2f), new Vector3(-1, 0, -2.5f));
        Assert.True(car.BrushNodes.Count > before);
        Assert.Equal(last, car.BrushNodes[before - 1]);
        for (int i = before; i < car.BrushNodes.Count; i++) Assert.True(car.BrushNodes[i].Z < -0.95f || car.BrushNodes[i].X > 1.5f, $"node {i} {car.BrushNodes[i]} lies in the bed");
        h.Release();
    }

    [Fact]
    public void Points_off_the_map_are_refused()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, -3f), new Vector3(5.3f, 0, -3f));
        int before = car.BrushNodes.Count;
        h.MoveAlong(new Vector3(5.3f, 0, -3f), 0.3f, new Vector3(7f, 0, -3f), new Vector3(7f, 0, 0f));
        Assert.Equal(before, car.BrushNodes.Count);
        Assert.All(car.BrushNodes, n => Assert.InRange(n.X, -5f, 5f));
        h.Release();
    }

    [Fact]
    public void Reaching_the_space_snaps_the_path_to_its_centre_ends_drawing_and_lifting_drives()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        var space = car.LinkedSpace!;
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, 4.5f));
        Assert.Equal(MovableState.Ready, car.CurrentState);
        Assert.True(car.ReachPark);
        var centre = space.Transform.Position with { Y = 0 };
        Assert.True(Vector3.Distance(centre, car.BrushNodes[^1]) < 1e-4f, $"{car.BrushNodes[^1]} is not the space's centre {centre}");
        int nodes = car.BrushNodes.Count;
        h.MoveAlong(new Vector3(3, 0, 4.5f), 0.3f, new Vector3(0, 0, 6f));
        Assert.Equal(nodes, car.BrushNodes.Count);
        h.Release();
        Assert.Equal(MovableState.Moving, car.CurrentState);
        h.DriveOut();
        Assert.Equal(MovableState.Pass, car.CurrentState);
    }

    [Fact]
    public void Two_fingers_draw_two_cars_at_once_and_each_lift_ends_its_own()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        h.Host.PointerDown(h.OnCar(red), 0);
        h.Host.PointerDown(h.OnCar(blue), 1);
        h.Host.Frames();
        Assert.Same(red, h.Touch.ControllerOf(0));
        Assert.Same(blue, h.Touch.ControllerOf(1));
        for (int k = 1; k <= 10; k++)
        {
            h.Host.PointerMove(h.Screen(new Vector3(-3, 0, -4f + 0.3f * k)), 0);
            h.Host.PointerMove(h.Screen(new Vector3(3, 0, -4f + 0.3f * k)), 1);
            h.Host.Frames();
        }
        Assert.Equal(MovableState.Draw, red.CurrentState);
        Assert.Equal(MovableState.Draw, blue.CurrentState);
        Assert.All(red.BrushNodes, n => Assert.True(n.X < 0));
        Assert.All(blue.BrushNodes, n => Assert.True(n.X > 0));

        h.Host.PointerUp(h.Screen(new Vector3(-3, 0, -1f)), 0);
        h.Host.Frames();
        // Lifting red starts the ready cars; blue is still being drawn.
        Assert.Equal(MovableState.Moving, red.CurrentState);
        Assert.Equal(MovableState.Draw, blue.CurrentState);
        Assert.Null(h.Touch.ControllerOf(0));
        h.Host.PointerMove(h.Screen(new Vector3(3, 0, 0f)), 1);
        h.Host.Frames();
        h.Host.PointerUp(h.Screen(new Vector3(3, 0, 0f)), 1);
        h.Host.Frames();
        Assert.Equal(MovableState.Moving, blue.CurrentState);
    }

    [Fact]
    public void A_path_stops_growing_past_1024_nodes()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        // Zigzag across the lower half of the lot (away from the bed and the space) until the path is full.
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, -3f));
        var pos = new Vector3(3, 0, -3f);
        for (int leg = 0; leg < 40 && car.BrushNodes.Count <= MovableController.MaxBrushNodes; leg++)
        {
            var next = new Vector3(leg % 2 == 0 ? -4f : 4f, 0, leg % 4 < 2 ? -3f : -6.5f);
            h.MoveAlong(pos, 0.4f, next);
            pos = next;
        }
        int full = car.BrushNodes.Count;
        Assert.InRange(full, MovableController.MaxBrushNodes + 1, MovableController.MaxBrushNodes + 6);
        h.MoveAlong(pos, 0.4f, new Vector3(0, 0, -4f));
        Assert.Equal(full, car.BrushNodes.Count);
        h.Release();
    }
}
