/*
 * Loads the real level database and game settings and checks each level's data without starting a
 * game. The first test goes through a PlanBoard, which pairs vehicles with spaces and gives the
 * lot's size, while the other two read the level's own records. No state is shared, since each
 * test calls Content for itself. A failure message carries the level's name, because one test
 * walks the whole sequence and stops at the first bad level.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

/// <summary>What every shipped level must hold, however many there are (the play test proves they can be passed).</summary>
public sealed class ShippedLevelTests
{
    static (LevelDatabase Db, GameDefine Define) Content()
    {
        var store = new AssetStore(ContentFixture.RealContent);
        return (LevelDatabase.Load(store), store.Load<GameDefine>(ContentNames.GameDefine));
    }

    [Fact]
    public void The_sequence_fits_the_cap_and_every_vehicle_has_a_route_to_a_space_of_its_own()
    {
        var (db, define) = Content();
        // The lower bound of 1 matters: with no levels the loop below would pass without checking
        // anything.
        Assert.InRange(db.LevelsCount(), 1, define.MaxLevel);
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var level = db.GetLevel(i)!;
            var board = PlanBoard.Of(level);
            foreach (var v in board.Vehicles)
            {
                // The plan vehicle's Index is its place among the level's movable objects, so it
                // finds the stored line.
                var line = level.GetMovableObject(v.Index).DefaultLine;
                Assert.True(line.Length >= 2, $"{level.Name}: vehicle {v.Index} has a route of {line.Length} points");
                Assert.True(v.Space.HasValue, $"{level.Name}: vehicle {v.Index} ({v.Group}) has no space");
                foreach (var p in line)
                    Assert.True(p.X > 0 && p.Y > 0 && p.X < board.Size.X && p.Y < board.Size.Y, $"{level.Name}: route point {p} is off the lot");
            }
        }
    }

    [Fact]
    public void No_pick_up_lies_under_a_vehicle_where_it_starts()
    {
        // A coin, key or chest under a standing vehicle is taken before the player draws anything.
        var (db, _) = Content();
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var level = db.GetLevel(i)!;
            var size = level.Map.Size;
            for (int o = 0; o < level.ObstaclesCount; o++)
            {
                var data = level.GetObstacle(o);
                if (data.Obstacle is not { ElementType: ElementType.Coin or ElementType.Key } kind) continue;
                // Both footprints go through CentreOf with the same map size, so they can be
                // compared in one set of coordinates.
                var pick = PlanBoard.FootprintOf(PlanBoard.CentreOf(data.Position, kind.Size, data.Angle, size), kind.Size, data.Angle);
                for (int m = 0; m < level.MovableObjectsCount; m++)
                {
                    var v = level.GetMovableObject(m);
                    var car = PlanBoard.FootprintOf(PlanBoard.CentreOf(v.Position, v.MovableObject.Size, v.Angle, size), v.MovableObject.Size, v.Angle);
                    // The comparisons are strict, so rectangles that only share an edge do not
                    // overlap: a pick-up ending at x = 3 passes beside a vehicle starting at x =
                    // 3.
                    bool overlap = pick.MinX < car.MaxX && car.MinX < pick.MaxX && pick.MinY < car.MaxY && car.MinY < pick.MaxY;
                    Assert.False(overlap, $"{level.Name}: {kind.Name} at {pick.Centre} lies under vehicle {m}");
                }
            }
        }
    }

    [Fact]
    public void Every_fifth_level_has_a_car_space_first_for_the_reward_item()
    {
        var (db, define) = Content();
        // Indices count from 0, so an interval of 5 visits 4, 9, 14 and so on, the fifth, tenth
        // and fifteenth levels.
        for (int i = define.ShowRewardItemInterval - 1; i < db.LevelsCount(); i += define.ShowRewardItemInterval)
        {
            var level = db.GetLevel(i)!;
            ElementGroup? first = null;
            for (int o = 0; o < level.ObstaclesCount && first == null; o++)
                if (level.GetObstacle(o).Obstacle is { ElementType: ElementType.ParkingSpace } k) first = k.ElementGroup;
            // A null does not match the pattern, so a level with no parking space fails here too.
            Assert.True(first is <= ElementGroup.Green, $"{level.Name}: its first space is {first}");
        }
    }
}
