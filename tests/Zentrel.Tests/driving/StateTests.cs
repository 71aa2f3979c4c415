/*
 * Plays touches through a DrivingHarness and checks which MovableState each car ends up in. A
 * typical run draws a path, lifts the finger so the car starts Moving, and lets it drive out,
 * ending Finished when it stops short of its space or Pass when it parks. Further touches then put
 * a car in Start when its path is cleared or in Ready when it keeps one. Tests that listen for
 * events use the static Messenger, which outlives the test, so they remove their listener in a
 * finally block.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Touches on vehicles and start points in each state, and the start-point markers.</summary>
public sealed class StateTests
{
    static readonly Vector3 RedStart = new(3f, 0f, -5f);
    static readonly Vector3 ShortEnd = new(3f, 0f, -1.5f);

    static void DriveShort(DrivingHarness h, MovableController car)
    {
        // Draw ends with the finger lifted, so the car is already Moving when it returns.
        h.Draw(car, ShortEnd);
        Assert.Equal(MovableState.Moving, car.CurrentState);
        Assert.Equal("Small", car.StartPointController!.ShownState);
        h.DriveOut();
    }

    [Fact]
    public void A_path_short_of_the_space_ends_finished_with_the_big_marker()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        DriveShort(h, car);
        Assert.Equal(MovableState.Finished, car.CurrentState);
        // The car's height is zeroed so that only its distance over the ground from the last node
        // counts, with 0.2 allowed.
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, car.BrushNodes[^1]) <= 0.2f);
        Assert.Equal("Big", car.StartPointController!.ShownState);
        Assert.Same(car.StartPointController, StartPointController.GetBigStartPoint());
    }

    [Fact]
    public void Touching_the_start_point_clears_the_path_resets_and_counts()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        DriveShort(h, car);
        // Starts at −1, so an event that never came cannot pass for one that reported a count.
        int resets = -1;
        Action<int> onReset = n => resets = n;
        Messenger.AddListener(GameEvent.ON_RESET_CAR, onReset);
        try
        {
            h.Host.Tap(h.Screen(car.StartPose.position));
            Assert.Equal(1, resets);
            Assert.Empty(car.BrushNodes);
            Assert.Equal(MovableState.Start, car.CurrentState);
            // Path and state change with the tap itself, but the car gets 0.3 s to be back at its
            // start before its position is checked.
            h.Host.Seconds(0.3f);
            Assert.True(Vector3.Distance(car.StartPose.position, car.Transform.Position) < 1e-3f);
            Assert.False(car.StartPointController!.GameObject.ActiveSelf);
        }
        finally
        {
            Messenger.RemoveListener(GameEvent.ON_RESET_CAR, onReset);
        }
    }

    [Fact]
    public void Dragging_from_a_finished_car_sends_it_back_and_extends_its_path()
    {
        using var h = new DrivingHarness();
        var car = h.Cars[0];
        DriveShort(h, car);
        int nodes = car.BrushNodes.Count;
        var last = car.BrushNodes[^1];
        // The press lands on the car where it stopped; Finished ignores it, the drag resets and draws on.
        h.Host.PointerDown(h.OnCar(car));
        h.Host.Frames();
        Assert.Equal(MovableState.Finished, car.CurrentState);
        // Draws on from the old end, 1.2 further along z.
        h.MoveAlong(last, 0.3f, last + new Vector3(0, 0, 1.2f));
        Assert.Equal(MovableState.Draw, car.CurrentState);
        Assert.True(car.BrushNodes.Count > nodes);
        // The old end still has its old index, so the new nodes were appended and the earlier path
        // was kept.
        Assert.Equal(last, car.BrushNodes[nodes - 1]);
        h.Release();
        Assert.Equal(MovableState.Moving, car.CurrentState);
    }

    [Fact]
    public void Touching_a_moving_car_clears_only_its_path_and_resets_everyone()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        // The two paths run along x = 3 and x = −3, so the cars do not meet and both are still
        // Moving when red is tapped.
        h.Draw(blue, new Vector3(3, 0, -1f));
        h.Draw(red, new Vector3(-3, 0, -1f));
        Assert.Equal(MovableState.Moving, red.CurrentState);
        Assert.Equal(MovableState.Moving, blue.CurrentState);
        h.Host.Frames(10);
        h.Host.Tap(h.OnCar(red));
        Assert.Empty(red.BrushNodes);
        Assert.Equal(MovableState.Start, red.CurrentState);
        // Blue keeps its path and so waits in Ready, able to drive again; red has lost its path
        // and falls back to Start.
        Assert.NotEmpty(blue.BrushNodes);
        Assert.Equal(MovableState.Ready, blue.CurrentState);
    }

    [Fact]
    public void Touching_a_parked_car_makes_it_ready_and_lifting_drives_the_ready_cars()
    {
        using var h = new DrivingHarness(1);
        var red = h.Cars[0];
        var blue = h.Cars[2];
        h.Draw(red, new Vector3(-3, 0, 0f), new Vector3(-3, 0, 4.75f));
        h.DriveOut();
        Assert.Equal(MovableState.Pass, red.CurrentState);
        Assert.Equal("Big", red.StartPointController!.ShownState);
        // A parked car shows the big marker too, but GetBigStartPoint passes it over and answers
        // null.
        Assert.Null(StartPointController.GetBigStartPoint());
        h.Host.Seconds(1.1f);

        // Blue stops short: it is the big marker the guide points at, the parked red one is not.
        h.Draw(blue, new Vector3(3, 0, -2f));
        h.DriveOut();
        Assert.Same(blue.StartPointController, StartPointController.GetBigStartPoint());

        h.Host.PointerDown(h.OnCar(red));
        h.Host.Frames();
        // The press alone makes the car Ready; it does not drive until the finger lifts.
        Assert.Equal(MovableState.Ready, red.CurrentState);
        h.Release();
        Assert.Equal(MovableState.Moving, red.CurrentState);
    }

    [Fact]
    public void A_touch_on_empty_ground_draws_nothing()
    {
        using var h = new DrivingHarness();
        // What the press lands on decides what is drawn: it hits no car, so the long drag after it
        // adds nodes to none.
        h.Host.PointerDown(h.Screen(new Vector3(-3, 0, -5)));
        h.Host.Frames();
        h.MoveAlong(new Vector3(-3, 0, -5), 0.3f, new Vector3(-3, 0, 3));
        h.Release();
        Assert.All(h.Cars, c => Assert.Empty(c.BrushNodes));
        Assert.Equal(0, h.Touch.ActiveTouches);
    }

    [Fact]
    public void Idle_for_two_seconds_sends_no_response_once_until_the_next_touch()
    {
        using var h = new DrivingHarness();
        int count = 0;
        Action on = () => count++;
        Messenger.AddListener(GameEvent.ON_NO_RESPONSE, on);
        try
        {
            // 2.1 s is just past the two-second limit. A repeating event would show up again in
            // the following 3 s; the tap on empty ground is what starts a new wait.
            h.Host.Seconds(2.1f);
            Assert.Equal(1, count);
            h.Host.Seconds(3f);
            Assert.Equal(1, count);
            h.Host.Tap(h.Screen(new Vector3(-3, 0, -5)));
            h.Host.Seconds(2.1f);
            Assert.Equal(2, count);
        }
        finally
        {
            Messenger.RemoveListener(GameEvent.ON_NO_RESPONSE, on);
        }
    }
}
