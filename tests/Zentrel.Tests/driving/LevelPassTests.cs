using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Passing a level: every linked vehicle parked at once, the record entry and the stars.</summary>
public sealed class LevelPassTests
{
    static readonly Vector3[] RedRoute = { new(-3, 0, 0f), new(-3, 0, 4.75f) };
    static readonly Vector3[] ShovelRoute = { new(0, 0, 0f), new(0, 0, 4.75f) };
    static readonly Vector3[] BlueRoute = { new(3, 0, 0f), new(3, 0, 4.75f) };

    [Fact]
    public void The_level_passes_only_when_every_linked_vehicle_is_parked_at_once()
    {
        using var h = new DrivingHarness(1);
        var (red, shovel, blue) = (h.Cars[0], h.Cars[1], h.Cars[2]);
        h.Draw(red, RedRoute);
        h.Draw(blue, BlueRoute);
        h.DriveOut();
        h.Host.Seconds(1.2f);
        Assert.Equal(MovableState.Pass, red.CurrentState);
        Assert.Equal(MovableState.Pass, blue.CurrentState);
        Assert.False(GameController.IsCompleted);
        Assert.Empty(h.Record.LevelRecords);

        // Drawing the shovel sends the two parked cars back (ready, with their paths); lifting drives all three.
        h.Draw(shovel, ShovelRoute);
        Assert.Equal(MovableState.Moving, red.CurrentState);
        Assert.Equal(MovableState.Moving, blue.CurrentState);
        h.DriveOut();
        Assert.True(GameController.IsCompleted);
        Assert.All(h.Cars, c => Assert.Equal(MovableState.Pass, c.CurrentState));
        // Markers hide once the level is completed.
        Assert.All(h.Cars, c => Assert.False(c.StartPointController!.GameObject.ActiveSelf));

        var entry = h.Record.LevelRecords[1];
        Assert.Equal(1, entry.CompleteTimes);
        Assert.Equal(3, entry.Stars);
        // The stored length counts the two player cars, not the shovel.
        Assert.Equal(red.BrushLength + blue.BrushLength, entry.Length, 3);
        Assert.InRange(entry.Length - (red.DefaultLength + blue.DefaultLength), -1f, 1f);
        Assert.Contains("-Main", h.Pages);
    }

    [Fact]
    public void A_long_detour_earns_fewer_stars_and_does_not_replace_a_shorter_best()
    {
        using var h = new DrivingHarness(0);
        var car = h.Cars[0];
        h.Draw(car, new Vector3(3, 0, -3f), new Vector3(3, 0, 4.75f));
        h.DriveOut();
        Assert.True(GameController.IsCompleted);
        var entry = h.Record.LevelRecords[0];
        Assert.Equal(3, entry.Stars);
        float best = entry.Length;
        h.Host.Seconds(1.7f);

        h.Start(0);
        car = h.Cars[0];
        // Up and down the right lane three times: more than 30 units beyond the reference.
        h.PressAndDraw(car, 0.3f, new Vector3(3, 0, -2f), new Vector3(4, 0, -7f), new Vector3(2, 0, -2f), new Vector3(4, 0, -7f),
            new Vector3(2, 0, -2f), new Vector3(4, 0, -7f), new Vector3(2, 0, -2f), new Vector3(3, 0, 4.75f));
        h.Release();
        h.DriveOut(40f);
        Assert.True(GameController.IsCompleted);
        Assert.Equal(1, GameController.LevelStars);
        Assert.Equal(2, entry.CompleteTimes);
        Assert.Equal(best, entry.Length);
        Assert.Equal(3, entry.Stars);
    }
}
