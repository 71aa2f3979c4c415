using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>The per-frame driving step: the first target, the pace set by the node spacing, no garbage.</summary>
public sealed class DrivingTests
{
    [Fact]
    public void Right_after_the_start_a_car_heads_for_node_1_not_node_0()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        h.Draw(car, new Vector3(3, 0, -1f));
        Assert.Equal(MovableState.Moving, car.CurrentState);
        Assert.Equal(2, car.MoveNodeIndex);
        var node1 = car.BrushNodes[1];
        Assert.Equal(node1.X, car.TargetNodePos.X, 4);
        Assert.Equal(node1.Z, car.TargetNodePos.Z, 4);
    }

    // A finger moving in small steps lays nodes close together; the car takes at most one node a frame.
    [Theory]
    [InlineData(0.12f, 0f, 4f)]
    [InlineData(0.9f, 9f, 10.01f)]
    public void The_pace_follows_the_node_spacing_up_to_ten_units_a_second(float fingerStep, float min, float max)
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, -3.5f));
        h.MoveAlong(new Vector3(3, 0, -3.5f), fingerStep, new Vector3(3, 0, 3f));
        h.Release();
        h.Host.Frames(20);
        float z0 = car.Transform.Position.Z;
        h.Host.Frames(15);
        float speed = (car.Transform.Position.Z - z0) / (15f / 60f);
        Assert.InRange(speed, min, max);
    }

    [Fact]
    public void Driving_frames_allocate_nothing_once_warm()
    {
        using var h = new DrivingHarness(1);
        var (red, shovel, blue) = (h.Cars[0], h.Cars[1], h.Cars[2]);
        // Long lanes, so all three drive for the whole measurement.
        h.Draw(red, new Vector3(-3, 0, 4.5f));
        h.Draw(shovel, new Vector3(0, 0, 4.5f));
        h.Draw(blue, new Vector3(3, 0, 4.5f));
        h.Host.Frames(5);
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Frames(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.All(h.Cars, c => Assert.Equal(MovableState.Moving, c.CurrentState));
        Assert.Equal(0, least);
    }
}
