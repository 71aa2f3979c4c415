/*
 * Plays scripted drives on one fixture and checks which cars crash, what a crash records and where
 * thrown cars end up. Each test builds its own harness, in which car 0 is red, car 1 the shovel
 * and car 2 blue. Draw only lays down a path; DriveOut has to run before the final states are
 * read, and further host time lets thrown cars land. The crash count is static on
 * MovableController, so it covers all cars together.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Crashes, boxes and the physics of a thrown car, on the three-in-a-row fixture (box at the origin).</summary>
public sealed class CrashTests
{
    [Fact]
    public void A_shovel_drives_through_the_box_and_parks()
    {
        using var h = new DrivingHarness(1);
        var shovel = h.Cars[1];
        Assert.Equal(ElementType.Shovel, shovel.ElementType);
        // The path runs straight over the box at the origin, where an ordinary car crashes, and on
        // to the space.
        h.Draw(shovel, new Vector3(0, 0, 0f), new Vector3(0, 0, 4.75f));
        h.DriveOut();
        Assert.Equal(MovableState.Pass, shovel.CurrentState);
        Assert.Equal(0, MovableController.CrashCount);
    }

    [Fact]
    public void A_car_driving_into_the_box_crashes_once_with_feedback_and_one_analytics_event()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        MovableController.ResetCrashCount();
        // The path continues beyond the box to (2, 2), so the car has to be stopped by the crash
        // and not by the end of its path.
        h.Draw(red, new Vector3(-3, 0, -2f), new Vector3(0, 0, 0f), new Vector3(2, 0, 2f));
        h.DriveOut();
        Assert.Equal(MovableState.Crashed, red.CurrentState);
        Assert.Equal(1, MovableController.CrashCount);
        // The harness's level 1 appears as level 2 in the event name, which counts from 1.
        Assert.Single(h.Events, e => e.StartsWith("UMeng level_Analytics level level_2_crash_", StringComparison.Ordinal));
        Assert.Equal(20, Vibrator.LastMilliseconds);
        Assert.Equal("Big", red.StartPointController!.ShownState);
        // A crashed car is no longer driven along its path; physics moves it from here on.
        Assert.False(red.Rigidbody!.IsDriven);
    }

    [Fact]
    public void Two_cars_meeting_head_on_both_crash_thrown_apart_with_08_to_12_of_the_hit_force()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        // Both swing into the lane at z = −2 and meet in the middle, between the shovel's nose and the box.
        h.Draw(red, new Vector3(-3, 0, -2f), new Vector3(3, 0, -2f));
        h.Draw(blue, new Vector3(3, 0, -2f), new Vector3(-3, 0, -2f));
        h.DriveOut();
        Assert.Equal(MovableState.Crashed, red.CurrentState);
        Assert.Equal(MovableState.Crashed, blue.CurrentState);
        Assert.Equal(2, MovableController.CrashCount);
        // Both crash in the same step: one analytics event.
        Assert.Single(h.Events, e => e.Contains("_crash_", StringComparison.Ordinal));
        var force = GameController.GameDefine.HitForce;
        foreach (var car in new[] { red, blue })
        {
            Assert.InRange(car.LastHitStrength, 0.8f, 1.2f);
            var horizontal = new Vector2(car.LastHitImpulse.X, car.LastHitImpulse.Z).Length();
            // The horizontal part is the length of X and Z together, so the limits leave a
            // thousandth for rounding in the square root.
            Assert.InRange(horizontal, 0.8f * force.X * 0.999f, 1.2f * force.X * 1.001f);
            Assert.InRange(car.LastHitImpulse.Y, 0.8f * force.Y, 1.2f * force.Y);
        }
        // Thrown apart: red back to the left, blue back to the right.
        Assert.True(red.LastHitImpulse.X < 0 && blue.LastHitImpulse.X > 0);

        // They land and rest on the lot, a car length or more from where they met, never through the ground.
        float lowest = float.MaxValue;
        // Follows the lowest height in each frame, since a car could dip through the ground and
        // come back up before the final check.
        for (int f = 0; f < 240; f++)
        {
            h.Host.Frames();
            lowest = MathF.Min(lowest, MathF.Min(red.Transform.Position.Y, blue.Transform.Position.Y));
        }
        Assert.True(lowest > -0.5f, $"a car sank to {lowest}");
        foreach (var car in new[] { red, blue })
        {
            var p = car.Transform.Position;
            // On the lot or the ground around it.
            Assert.InRange(p.X, -5f - CrashFloor.Margin, 5f + CrashFloor.Margin);
            Assert.InRange(p.Z, -8f - CrashFloor.Margin, 8f + CrashFloor.Margin);
            Assert.InRange(p.Y, -0.2f, 1.5f);
            // The cars met near x 0, so a resting place beyond 1.5 to either side shows that they
            // were really thrown.
            Assert.True(MathF.Abs(p.X) > 1.5f, $"{car.Name} stayed at {p}");
            Assert.True(car.Rigidbody!.Velocity.Length() < 0.5f, $"{car.Name} still moves at {car.Rigidbody.Velocity}");
        }
    }

    [Fact]
    public void Touching_a_crashed_car_puts_every_car_back_at_its_start()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        h.Draw(red, new Vector3(-3, 0, -2f), new Vector3(3, 0, -2f));
        h.Draw(blue, new Vector3(3, 0, -2f), new Vector3(-3, 0, -2f));
        h.DriveOut();
        h.Host.Seconds(2f);
        Assert.Equal(MovableState.Crashed, red.CurrentState);
        Assert.Equal(MovableState.Crashed, blue.CurrentState);
        // Touch whichever of the two landed in view.
        static bool InView(Vector2 p) => p.X > 0 && p.X < 720 && p.Y > 0 && p.Y < 1280;
        var touched = InView(h.OnCar(red)) ? red : blue;
        var other = touched == red ? blue : red;
        // If neither car landed in view, this fails with both positions rather than tapping a
        // point off the screen.
        Assert.True(InView(h.OnCar(touched)), $"red at {red.Transform.Position} ({h.OnCar(red)}), blue at {blue.Transform.Position} ({h.OnCar(blue)})");
        h.Host.Tap(h.OnCar(touched));
        h.Host.Seconds(0.4f);
        // Both cars return, but to different states: the touched one loses its path and must be
        // drawn again, while the other goes to Ready, the state from which a lift sets cars
        // moving.
        Assert.Equal(MovableState.Start, touched.CurrentState);
        Assert.Empty(touched.BrushNodes);
        Assert.Equal(MovableState.Ready, other.CurrentState);
        foreach (var car in new[] { red, blue })
        {
            Assert.True(Vector3.Distance(car.StartPose.position, car.Transform.Position) < 1e-3f, $"{car.Name} at {car.Transform.Position}");
            // Being driven again ends the physics throw, which would otherwise go on moving the
            // car away from its start.
            Assert.True(car.Rigidbody!.IsDriven);
        }
    }
}
