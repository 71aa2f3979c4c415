using System.Numerics;
using Zentrel;


namespace Zentrel.Tests.Level;

/// <summary>The route planner on small boards whose answers are known.</summary>
public sealed class RoutePlannerTests
{
    static PlanVehicle Car(int index, float x, float y, float spaceX, float spaceY, ElementGroup group = ElementGroup.Red) => new()
    {
        Index = index,
        Type = ElementType.PlayerCar,
        Group = group,
        Start = new Vector2(x, y),
        Size = new Vector2(1, 2),
        Space = new Vector2(spaceX, spaceY),
        SpaceRect = new PlanRect(new Vector2(spaceX, spaceY), new Vector2(0.75f, 1.25f)),
    };

    static PlanBoard Board(float w, float h, params PlanVehicle[] cars)
    {
        var b = new PlanBoard { Size = new Vector2(w, h) };
        b.Vehicles.AddRange(cars);
        return b;
    }

    static List<Vector2> Control(PlanBoard board, PlanResult plan, int i)
    {
        var c = new List<Vector2> { board.Vehicles[i].Start };
        c.AddRange(plan.Routes[i]!);
        c.Add(board.Vehicles[i].Space!.Value);
        return c;
    }

    [Fact]
    public void Two_cars_whose_shortest_paths_meet_at_a_crossing_get_one_longer_route()
    {
        // Mirror images: on their shortest routes both reach the middle of the lot in the same frame.
        var board = Board(10, 16, Car(0, 3, 13, 7, 2.75f), Car(1, 7, 13, 3, 2.75f, ElementGroup.Blue));
        var planner = new RoutePlanner(board);
        var shortest = new List<Vector2>?[] { planner.PlanRoute(board.Vehicles[0]), planner.PlanRoute(board.Vehicles[1]) };
        var head = PlanSim.Run(board, new List<Vector2>?[] { planner.DriveNodes(board.Vehicles[0], shortest[0]!), planner.DriveNodes(board.Vehicles[1], shortest[1]!) });
        Assert.Contains(head.Crashes, c => c.Other >= 0);

        var plan = planner.Plan();

        Assert.True(plan.Solved, plan.Problem);
        Assert.True(plan.ConflictsResolved >= 1);
        Assert.True(plan.DetourLength > 0.5f, $"detour {plan.DetourLength}");
        Assert.Equal(1, plan.Crossings);
        Assert.True(plan.Sim!.MinGap > 0.3f, $"gap {plan.Sim.MinGap}");
    }

    [Fact]
    public void A_route_goes_round_a_flower_bed_where_no_path_can_be_drawn()
    {
        // The bed covers the left two thirds of the middle; the car starts and parks on the left.
        var board = Board(10, 16, Car(0, 2.5f, 13, 2.5f, 2.75f));
        var bed = PlanRect.FromCorner(0, 7, 6.5f, 2);
        board.DrawMasks.Add(bed);

        var plan = new RoutePlanner(board).Plan();

        Assert.True(plan.Solved, plan.Problem);
        var curve = RoutePlanner.Curve(Control(board, plan, 0), 5);
        // The car's side (half its width) and a wobbling hand's room stay off the bed.
        Assert.All(curve, p => Assert.True(bed.Distance(p) >= 0.5f + RoutePlanner.FootprintMargin, $"{p} is {bed.Distance(p)} from the bed"));
        Assert.Contains(curve, p => p.X > 7f && p.Y is > 7f and < 9f);
        // Round the bed and back: well over the straight 10.25.
        Assert.InRange(plan.Lengths[0], 13f, 22f);
    }

    [Fact]
    public void Two_cars_park_in_adjacent_spaces_without_touching()
    {
        var board = Board(10, 16, Car(0, 3, 13, 4.25f, 2.75f), Car(1, 7, 13, 5.75f, 2.75f, ElementGroup.Yellow));

        var plan = new RoutePlanner(board).Plan();

        Assert.True(plan.Solved, plan.Problem);
        Assert.Equal(new[] { PlanOutcome.Parked, PlanOutcome.Parked }, plan.Sim!.Outcomes);
        // Each route enters its space from below along the space's length.
        for (int i = 0; i < 2; i++)
        {
            var last = plan.Routes[i]![^1];
            Assert.Equal(board.Vehicles[i].Space!.Value.X, last.X, 2);
            Assert.True(last.Y > 4f);
        }
    }

    [Fact]
    public void A_car_walled_in_has_no_route_and_the_plan_says_which()
    {
        var board = Board(10, 16, Car(0, 5, 13, 5, 2.75f));
        board.Solids.Add((PlanRect.FromCorner(0, 8, 10, 1), PlanSolidKind.Wall));

        var plan = new RoutePlanner(board).Plan();

        Assert.False(plan.Solved);
        Assert.Contains("vehicle 1", plan.Problem);
    }

    [Theory]
    [InlineData("a car", ElementType.PlayerCar)]
    [InlineData("a van", ElementType.Van)]
    public void A_long_route_after_the_short_departure_never_runs_back_behind_the_start(string _, ElementType type)
    {
        // A short straight departure followed by a long diagonal: the smoothed curve must not swing backwards beside
        // the start (a van drives that loop, a finger follows it), however the legs differ in length.
        var car = Car(0, 2, 19.4f, 4f, 2.75f);
        var vehicle = new PlanVehicle { Index = 0, Type = type, Group = car.Group, Start = car.Start, Size = car.Size, Space = car.Space, SpaceRect = car.SpaceRect };
        var board = Board(14, 22, vehicle);
        var planner = new RoutePlanner(board);

        var route = planner.PlanRoute(vehicle);

        Assert.NotNull(route);
        Assert.All(planner.DriveNodes(vehicle, route!), p => Assert.True(p.Y <= vehicle.Start.Y + 0.02f, $"node {p} lies behind the start {vehicle.Start}"));
    }
}
