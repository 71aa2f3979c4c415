using System.Numerics;
using Zentrel;

namespace Zentrel.Tests.Driving;

/// <summary>How far a crash throws a car, over several random strengths.</summary>
public sealed class CrashFeelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(19)]
    public void Cars_crashing_head_on_are_thrown_a_car_length_or_more_and_rest_on_the_lot(int draws)
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        h.Draw(red, new Vector3(-3, 0, -2f), new Vector3(3, 0, -2f));
        h.Draw(blue, new Vector3(3, 0, -2f), new Vector3(-3, 0, -2f));
        // Different random strengths for the two impulses.
        for (int i = 0; i < draws; i++) h.Host.Engine.Random.Range(0f, 1f);
        h.DriveOut();
        var hit = new[] { red.Transform.Position, blue.Transform.Position };
        h.Host.Seconds(5f);
        var cars = new[] { red, blue };
        for (int i = 0; i < 2; i++)
        {
            var p = cars[i].Transform.Position;
            float thrown = Vector2.Distance(new Vector2(hit[i].X, hit[i].Z), new Vector2(p.X, p.Z));
            Assert.InRange(thrown, 2f, 6f);
            // On the lot or against its kerb (the lot is 10 wide).
            Assert.InRange(p.X, -6.2f, 6.2f);
            Assert.InRange(p.Z, -8f, 8f);
            Assert.InRange(p.Y, -0.1f, 1.2f);
            Assert.True(cars[i].Rigidbody!.Velocity.Length() < 0.05f);
        }
    }

    [Theory]
    [InlineData(0, -1f, 0f)] // the red car, 2 units from the left edge, thrown left
    [InlineData(7, -1f, 0f)]
    [InlineData(13, -1f, 0f)]
    [InlineData(0, 0f, -1f)] // thrown back towards the near edge, 3 units away
    [InlineData(5, -1f, -1f)] // into the corner
    public void A_crash_near_the_edge_leaves_the_car_on_the_lot(int draws, float awayX, float awayZ)
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        for (int i = 0; i < draws; i++) h.Host.Engine.Random.Range(0f, 1f);
        var at = red.Transform.Position;

        red.Crash(at - new Vector3(awayX, 0, awayZ) * 0.8f); // hit from the lot's inner side
        h.Host.Seconds(5f);

        var p = red.Transform.Position;
        Assert.InRange(p.X, -5f, 5f); // the lot is 10 × 16, centred
        Assert.InRange(p.Z, -8f, 8f);
        Assert.InRange(p.Y, -0.1f, 1.2f);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z)) > 0.5f, "the crash still throws the car");
    }
}
