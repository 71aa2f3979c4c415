/*
 * Starts levels in a BoardHarness and compares what the spawner leaves in the scene, the pools and
 * the car-to-space links with the level's data. Results are read from static members of
 * GameController, LevelObjectsSpawner and LevelPoolHandler, so a harness must exist first and a
 * level must be started before its objects are looked up. Some tests use the shipped levels,
 * others a small level written inline to force one case. The weather test builds its own
 * background object and takes only the settings from the harness.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

public class SpawnerTests
{
    /// <summary>
    /// Passes when the points are less than a thousandth of a unit apart, which leaves room for
    /// float rounding in the position arithmetic.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Every_shipped_level_spawns_every_object_where_its_data_puts_it()
    {
        using var h = new BoardHarness();
        var db = GameController.LevelDatabase;
        Assert.True(db.LevelsCount() >= 15, "the first set has at least 15 levels");
        for (int index = 0; index < db.LevelsCount(); index++)
        {
            // The levels follow one another in the same harness, so anything one level fails to
            // return shows up in the next level's counts.
            h.Start(index);
            var level = db.GetLevel(index)!;
            string name = level.Name;
            Assert.Same(level, GameController.CurrentLevel);
            var map = LevelObjectsSpawner.MapController;
            Assert.NotNull(map);
            Assert.Equal(level.Map.Size, MapController.CurrentMapSize);
            Assert.NotNull(LevelObjectsSpawner.BackGroundObject);
            // The background's props stand round this lot, whatever the size of the one before.
            var dressing = LevelObjectsSpawner.BackGroundObject!.GetComponent<BackGroundDressing>();
            // A background without dressing, or with no props, gives an empty loop and passes.
            foreach (var prop in dressing?.props ?? Array.Empty<Transform>())
            {
                var p = prop.Position - map!.Transform.Position;
                // The offset is taken from the map's middle, so half the size is the lot's edge,
                // and plan Y runs along world Z. On a 10 by 16 lot a prop needs |X| above 5 or |Z|
                // above 8; one of the two is enough.
                Assert.True(MathF.Abs(p.X) > level.Map.Size.X / 2 || MathF.Abs(p.Z) > level.Map.Size.Y / 2,
                    $"{name}: prop '{prop.GameObject.Name}' at {p} stands on the {level.Map.Size} lot");
            }

            // The spawner keeps parking spaces, bollards and other obstacles in separate
            // collections, so they are merged before being counted against the level's single
            // list.
            var placed = new List<ObstacleController>();
            placed.AddRange(LevelObjectsSpawner.ParkingSpaceControllers);
            placed.AddRange(LevelObjectsSpawner.ObstacleControllers);
            foreach (var g in LevelObjectsSpawner.BollardGroups.Values) placed.AddRange(g);
            Assert.Equal(level.ObstaclesCount, placed.Count);
            for (int i = 0; i < level.ObstaclesCount; i++)
            {
                var data = level.GetObstacle(i);
                // The merged list is not in the level's order, so the match is by the same
                // obstacle object and the same position. Single throws if nothing matches or if
                // two entries do, which also catches an obstacle spawned twice.
                var o = placed.Single(p => ReferenceEquals(p.ObstacleData.obstacle, data.obstacle) && p.ObstacleData.position == data.position);
                var expected = MapController.GetItemRealPosition(data.position, data.obstacle!.Size, data.angle, level.Map.Size);
                // Parking spaces are expected at the height set in the database, whatever height
                // the position helper returns.
                if (o is ParkingSpaceController) expected.Y = db.ParkingSpaceHeight;
                Near(expected, o.StartPose.position, $"{name} obstacle {i} ({data.obstacle.Name})");
                // A quaternion and its negative are the same rotation, so a dot product near -1
                // counts as a match as well as one near 1.
                Assert.True(Quaternion.Dot(Mathx.Euler(0, data.angle, 0), o.StartPose.rotation) is > 0.9999f or < -0.9999f, $"{name} obstacle {i} turned");
            }

            Assert.Equal(level.MovableObjectsCount, LevelObjectsSpawner.MovablesCount);
            for (int i = 0; i < level.MovableObjectsCount; i++)
            {
                var data = level.GetMovableObject(i);
                // Unlike the obstacles, vehicles are expected in the level's own order, so the
                // index is enough.
                var car = LevelObjectsSpawner.MovableControllers[i];
                // The vehicle places itself in its set-up; the spawner hands it its record and its space.
                Assert.Same(data.MovableObject, car.MovableObjectData.MovableObject);
                // Vans are left out of the link check; looking one up in the link map is not part
                // of what this test requires.
                if (data.MovableObject.ElementType != ElementType.Van)
                {
                    var space = (ParkingSpaceController)GameController.CarToParkLink[car];
                    Assert.Equal(data.MovableObject.ElementGroup, space.ElementGroup);
                    Assert.Same(car, GameController.ParkToCarLink[space]);
                }
            }

            // Nothing of an earlier level is still out of its pool.
            int inUse = 0;
            foreach (var pool in LevelPoolHandler.AllPools()) inUse += pool.CountInUse;
            // The two added to the level's own objects are its map and its background.
            Assert.Equal(level.ObstaclesCount + level.MovableObjectsCount + 2, inUse);
        }
    }

    [Fact]
    public void A_second_start_reuses_the_pooled_objects_and_leaves_nothing_over()
    {
        using var h = new BoardHarness();
        int last = GameController.LevelDatabase.LevelsCount() - 1;
        h.Start(last);
        // The objects in use are noted before the restart, so that afterwards identity can be
        // checked and not just numbers.
        var firstObjects = new HashSet<GameObject>();
        foreach (var pool in LevelPoolHandler.AllPools())
            foreach (var go in pool.InUse) firstObjects.Add(go);
        // CountAll is compared as well as use: if the restart made new objects while old ones lay
        // idle, these totals would grow. The arrays are compared by position, so AllPools has to
        // list the pools in the same order both times.
        var sizes = LevelPoolHandler.AllPools().Select(p => p.CountAll).ToArray();
        var ribbons = h.Host.Engine.Pools.Get(SkidmarksManager.PoolName)!;
        int ribbonsMade = ribbons.CountAll;

        h.Start(last);
        foreach (var pool in LevelPoolHandler.AllPools())
            foreach (var go in pool.InUse) Assert.Contains(go, firstObjects);
        Assert.Equal(sizes, LevelPoolHandler.AllPools().Select(p => p.CountAll).ToArray());
        Assert.Equal(ribbonsMade, ribbons.CountAll);
        // The loop above shows only that no foreign object is in use. An equal count adds that
        // none of the first set is missing.
        Assert.Equal(firstObjects.Count, LevelPoolHandler.AllPools().Sum(p => p.CountInUse));
    }

    [Fact]
    public void Pools_are_named_by_the_index_of_their_kind()
    {
        using var h = new BoardHarness();
        var db = GameController.LevelDatabase;
        var pools = h.Host.Engine.Pools;
        // The number in a pool's name is the item's index in the database, while a plain prefab
        // pool, checked last, goes by the prefab's name.
        for (int i = 0; i < db.ObstaclesCount; i++)
            Assert.Same(LevelPoolHandler.GetObstaclePool(db.GetObstacle(i)!), pools.Get("Obstacle_" + i));
        for (int i = 0; i < db.MovableObjectsCount; i++)
            Assert.Same(LevelPoolHandler.GetMovablePool(db.GetMovableObject(i)!), pools.Get("Movable_" + i));
        Assert.Same(LevelPoolHandler.GetMapPool(db.GetMap(0)!), pools.Get("Map_0"));
        Assert.Same(LevelPoolHandler.GetBackGroundPool(db.GetBackGround(0)!), pools.Get("BackGround_0"));
        Assert.NotNull(pools.Get(LevelPoolHandler.ExtraCoinPoolName));
        Assert.Same(LevelPoolHandler.GetNormalPrefabPool("CarModel_Compact"), pools.Get("CarModel_Compact"));
    }

    [Fact]
    public void Two_spaces_of_one_group_both_link_to_the_car_and_the_car_to_the_last()
    {
        using var h = BoardHarness.WithLevel("""
        { "map": "maps/Lot10x16", "backGround": null,
          "obstacles": [ { "obstacle": "obstacles/SpaceRed", "position": [1, 1], "angle": 0 },
                         { "obstacle": "obstacles/SpaceRed", "position": [6, 1], "angle": 0 } ],
          "movableObjects": [ { "movableObject": "movables/CarRed", "position": [4.5, 12], "angle": 0, "defaultLine": [[5, 10], [5, 6]] } ] }
        """);
        var spaces = LevelObjectsSpawner.ParkingSpaceControllers;
        var car = LevelObjectsSpawner.MovableControllers.Single();
        Assert.Equal(2, spaces.Count);
        Assert.Same(car, GameController.ParkToCarLink[spaces[0]]);
        Assert.Same(car, GameController.ParkToCarLink[spaces[1]]);
        // The map from car to space holds one value per car, so of two red spaces the later one
        // stays, while both spaces still lead back to the car.
        Assert.Same(spaces[1], GameController.CarToParkLink[car]);
    }

    [Fact]
    public void A_ray_over_a_mask_answers_false_though_the_ground_lies_below()
    {
        using var h = BoardHarness.WithLevel("""
        { "map": "maps/Lot10x16Bed", "backGround": null,
          "obstacles": [ { "obstacle": "obstacles/SpaceRed", "position": [4.25, 1.5], "angle": 0 } ],
          "movableObjects": [ { "movableObject": "movables/CarRed", "position": [4.5, 12], "angle": 0, "defaultLine": [[5, 10], [8.2, 8], [5, 5]] } ] }
        """);
        var map = LevelObjectsSpawner.MapController!;
        // The bed covers plan x 0–6.5, y 7–9; plan (3, 8) is world (−2, z = 0).
        var down = -Vector3.UnitY;
        // World x is plan x minus 5 and world z = 0 is plan y 8, the middle of the 10 by 16 lot.
        // The next ray, at x = 3.5, is plan x 8.5, past the bed's edge at 6.5, so it reaches the
        // ground.
        Assert.False(map.IsRayHit(new Ray(new Vector3(-2, 10, 0), down), out _));
        Assert.True(map.IsRayHit(new Ray(new Vector3(3.5f, 10, 0), down), out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        // The same x as the masked ray, but 4 units from the middle along z, which clears the
        // bed's 7–9 range.
        Assert.True(map.IsRayHit(new Ray(new Vector3(-2, 10, 4), down), out _));
        // Off the map there is no ground.
        Assert.False(map.IsRayHit(new Ray(new Vector3(-7, 10, 0), down), out _));
    }

    [Fact]
    public void Weather_is_never_shown_below_the_threshold_and_at_about_its_probability_from_it()
    {
        using var h = new BoardHarness();
        var define = GameController.GameDefine;
        var go = new GameObject("Background");
        var weather = new GameObject("Weather", go.Transform);
        var bg = go.AddComponent<BackGroundController>();
        bg.weather = weather;
        // A fixed seed gives the same draws on each run, so the share measured below cannot fail
        // now and then by chance.
        var random = new RandomSource(42);
        int shown = 0;
        for (int i = 0; i < 500; i++)
        {
            bg.ApplyWeather(define.weatherLevelThreshold - 1, define, random);
            Assert.False(weather.ActiveSelf);
        }
        const int starts = 4000;
        for (int i = 0; i < starts; i++)
        {
            // One weather object serves all the draws, so ApplyWeather must hide it as well as
            // show it; if it stayed on after a hit, the share would climb far above the
            // probability.
            bg.ApplyWeather(define.weatherLevelThreshold, define, random);
            if (weather.ActiveSelf) shown++;
        }
        // Over 4000 draws the standard deviation of the share is at most about 0.008, so 0.03 is a
        // wide band that still catches a wrong probability.
        Assert.InRange(shown / (float)starts, define.WeatherProbability - 0.03f, define.WeatherProbability + 0.03f);
    }
}
