/*
 * Plays small lots through DrivingHarness and checks what a vehicle has from the start and what a
 * drive, the tip or a newly chosen car changes in it. Vehicles are picked by their index in
 * h.Cars, so the tests depend on the order of each lot. The player's choice goes through the
 * record first and the ON_SELECT_CAR message second, since the message carries no id.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Vehicle set-up: vans, the reference routes and the tip, the chosen car model.</summary>
public sealed class SetupTests
{
    [Fact]
    public void A_van_shows_its_route_is_ready_from_the_start_ignores_touches_and_drives_with_the_cars()
    {
        using var h = new DrivingHarness(2);
        var (van, car) = (h.Cars[0], h.Cars[1]);
        Assert.Equal(ElementType.Van, van.ElementType);
        Assert.Equal(MovableState.Ready, van.CurrentState);
        // The very same list: the van's reference route serves as its drawn path, which is why it
        // is Ready without a touch.
        Assert.Same(van.DefaultNodes, van.BrushNodes);
        Assert.True(van.DefaultSkidmarks!.MarkCount > 2);
        Assert.Null(van.StartPointController);
        Assert.Equal(-1, van.CarId);

        h.Host.Tap(h.OnCar(van));
        Assert.Equal(MovableState.Ready, van.CurrentState);
        Assert.Equal(0, h.Touch.ActiveTouches);

        h.Draw(car, new Vector3(3, 0, 0f), new Vector3(3, 0, 4.75f));
        // The car's path was the only one missing, so finishing it sets the waiting van off too.
        Assert.Equal(MovableState.Moving, van.CurrentState);
        h.DriveOut();
        Assert.Equal(MovableState.Pass, van.CurrentState);
        Assert.Equal(MovableState.Pass, car.CurrentState);
        Assert.True(GameController.IsCompleted);
        // Vans do not count towards the level's lengths.
        Assert.Equal(car.DefaultLength, GameController.GetLevelLength().DefaultLength);
    }

    [Fact]
    public void The_reference_route_runs_from_the_start_through_the_authored_points_to_the_space()
    {
        using var h = new DrivingHarness(0);
        var car = h.Cars[0];
        var space = car.LinkedSpace!;
        // Start (3, −5), plan (8, 10) = (3, −2), plan (8, 5) = (3, 3), the space's centre: a straight control polygon.
        Assert.Equal(Vector3.Distance(car.StartPose.position, space.Transform.Position), car.DefaultLength, 3);
        // Four control points make three segments of 5 samples, and the start is not among them.
        Assert.Equal(3 * 5, car.DefaultNodes.Count);
        Assert.True(Vector3.Distance(space.Transform.Position, car.DefaultNodes[^1]) < 1e-4f);
        Assert.All(car.DefaultNodes, n => Assert.Equal(3f, n.X, 3));
        Assert.Equal(0, car.DefaultSkidmarks!.MarkCount);

        MovableController.ShowAllDefaultLines();
        // One mark more than the 15 nodes; until the lines are shown the car has none, unlike a
        // van.
        Assert.Equal(car.DefaultNodes.Count + 1, car.DefaultSkidmarks.MarkCount);
    }

    [Fact]
    public void The_tip_sends_everyone_back_and_keeps_the_paths()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        h.Draw(red, new Vector3(-3, 0, -2f));
        h.Host.Frames(10);
        MovableController.ShowAllDefaultLines();
        // Ready, not Start: the drawn path is kept and can be driven again.
        Assert.Equal(MovableState.Ready, red.CurrentState);
        Assert.NotEmpty(red.BrushNodes);
        Assert.All(h.Cars, c => Assert.True(c.DefaultSkidmarks!.MarkCount > 1));
    }

    [Fact]
    public void Choosing_another_car_replaces_every_player_car_model_in_place()
    {
        using var h = new DrivingHarness(1);
        var (red, shovel) = (h.Cars[0], h.Cars[1]);
        h.Draw(red, new Vector3(-3, 0, -2f));
        // Driven first, so the swap happens on a car in use and not on a fresh one.
        h.DriveOut();
        var oldModel = red.CarModel!;
        var rotation = oldModel.Transform.Rotation;
        var shovelModel = shovel.CarModel;
        var db = GameController.LevelDatabase;
        int other = db.GetPlayerCarFromIndex(1).Id;
        // Guards the test: with the same id there would be nothing to replace.
        Assert.NotEqual(other, red.CarId);

        h.Record.CurUseCarId = other;
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
        Assert.Equal(other, red.CarId);
        Assert.NotSame(oldModel, red.CarModel);
        Assert.False(oldModel.ActiveSelf);
        Assert.Equal(db.GetPlayerCarFromId(other)!.CarModel, red.CarModel!.Name);
        // For unit quaternions a dot near 1 means the same orientation, so the new body faces as
        // the old one did.
        Assert.True(Quaternion.Dot(rotation, red.CarModel.Transform.Rotation) > 0.9999f);
        // The collider must belong to the new model, as the old one is now inactive.
        Assert.Same(red.CarModel.GetComponentInChildren<BoxCollider>(), red.CarCollider);
        // The shovel is no player car (its id is -1), so it keeps its model.
        Assert.Same(shovelModel, shovel.CarModel);
        Assert.Equal(-1, shovel.CarId);

        // The new body wears the group's colour.
        var paint = red.CarModel.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        var red0 = db.LineColors[(int)ElementGroup.Red];
        Assert.Contains("maincolor", paint.Name);
        Assert.Equal(red0, paint.Color);
    }
}
