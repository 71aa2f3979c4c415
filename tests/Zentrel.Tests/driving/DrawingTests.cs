/*
 * Presses and moves a simulated finger on the red car of a fresh level 0, then reads BrushNodes
 * and BrushLength to see which moves became path nodes.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Path drawing through injected pointer events on the fixture levels.</summary>
public sealed class DrawingTests
{
    static readonly Vector3 RedStart = new(3f, 0f, -5f);

    [Fact]
    public void A_tap_adds_only_the_start_node_and_starts_nothing()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        h.Host.Tap(h.OnCar(car));
        Assert.Equal(MovableState.Ready, car.CurrentState);
        Assert.Single(car.BrushNodes);
        Assert.Equal(car.StartPose.position, car.BrushNodes[0]);
        // Half a second at 60 frames a second, so a start that came late would show as a changed
        // state or position.
        h.Host.Frames(30);
        Assert.Equal(MovableState.Ready, car.CurrentState);
        Assert.Equal(car.StartPose.position, car.Transform.Position);
    }

    [Fact]
    public void Small_moves_add_nothing_and_a_step_of_0_35_adds_three_nodes()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        // Off the car first: the second node, then a stretch of three.
        h.PressAndDraw(car, 0.3f, RedStart + new Vector3(0, 0, 2f));
        int nodes = car.BrushNodes.Count;
        Assert.True(nodes >= 2);
        var last = car.BrushNodes[^1];
        float length = car.BrushLength;

        // Measured from the last node, not from the finger: (0.05, 0.05) is about 0.07 away, too
        // close to add a node.
        h.Move(last + new Vector3(0.05f, 0, 0.05f));
        Assert.Equal(nodes, car.BrushNodes.Count);
        Assert.Equal(length, car.BrushLength);

        h.Move(last + new Vector3(0f, 0, 0.35f));
        Assert.Equal(nodes + 3, car.BrushNodes.Count);
        Assert.InRange(car.BrushLength - length, 0.3f, 0.42f);
        // Node 0 is the car's own start position, so only the drawn nodes must lie on the ground.
        Assert.All(car.BrushNodes.Skip(1), n => Assert.Equal(0f, n.Y));
        float sum = 0;
        for (int i = 1; i < car.BrushNodes.Count; i++) sum += Vector3.Distance(car.BrushNodes[i - 1], car.BrushNodes[i]);
        Assert.Equal(sum, car.BrushLength, 3);
        h.Release();
    }
}
