using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Builds a level from the pools: background, map, obstacles and vehicles of the current level, placed with the
/// plan-to-world rule, and keeps the registries the other parts of the game iterate. Per engine; main thread only.
/// </summary>
public static class LevelObjectsSpawner
{
    sealed class State
    {
        public readonly List<MovableController> MovableControllers = new();
        public readonly List<ParkingSpaceController> ParkingSpaceControllers = new();
        public readonly List<ObstacleController> ObstacleControllers = new();
        public readonly Dictionary<ElementGroup, List<BollardController>> BollardGroups = new();
        public readonly List<CoinController> ExtraCoinControllers = new();
        public MapController? MapController;
        public GameObject? BackGround;
    }

    static State S => GameContext.Current.Get<State>();

    /// <summary>Every spawned vehicle (cars, vans, shovels), in level order.</summary>
    public static List<MovableController> MovableControllers => S.MovableControllers;

    /// <summary>The level's parking spaces, in level order.</summary>
    public static List<ParkingSpaceController> ParkingSpaceControllers => S.ParkingSpaceControllers;

    /// <summary>Every other obstacle except bollards (walls, boxes, coins, keys, masks, the chest), in level order.</summary>
    public static List<ObstacleController> ObstacleControllers => S.ObstacleControllers;

    /// <summary>The bollards by the group of their kind.</summary>
    public static Dictionary<ElementGroup, List<BollardController>> BollardGroups => S.BollardGroups;

    /// <summary>Extra coins dropped during the level.</summary>
    public static List<CoinController> ExtraCoinControllers => S.ExtraCoinControllers;

    /// <summary>The current map; null before the first spawn.</summary>
    public static MapController? MapController
    {
        get => S.MapController;
        private set => S.MapController = value;
    }

    /// <summary>The current background object; null before the first spawn.</summary>
    public static GameObject? BackGroundObject => S.BackGround;

    public static int MovablesCount => S.MovableControllers.Count;

    static Level CurrentLevel =>
        GameController.CurrentLevel ?? throw new InvalidOperationException("No level is being played");

    /// <summary>Takes the current level's map from its pool and makes it the current map.</summary>
    public static void SpawnMap()
    {
        var level = CurrentLevel;
        MapController.CurrentMapSize = level.Map.Size;
        var go = LevelPoolHandler.GetMapPool(level.Map)?.Take();
        var map = go?.GetComponent<MapController>();
        if (go != null && map == null) Log.Error($"{level.Map}: its template '{level.Map.MapPrefab}' has no MapController");
        MapController = map;
        map?.Init();
    }

    /// <summary>Takes the level's background (or the database's background 0) from its pool; its weather is chosen as it becomes active.</summary>
    public static void SpawnBackGround()
    {
        var kind = GameController.LevelDatabase.BackGroundOf(CurrentLevel);
        // The background lays its props round the current map as it becomes active, before the map itself is
        // taken: it must already see this level's size, not the one before (or none, at the first level).
        MapController.CurrentMapSize = CurrentLevel.Map.Size;
        S.BackGround = kind == null ? null : LevelPoolHandler.GetBackGroundPool(kind)?.Take();
    }

    /// <summary>Places every obstacle of the level and registers it by its kind's type.</summary>
    public static void SpawnObstacles()
    {
        var s = S;
        s.ParkingSpaceControllers.Clear();
        s.ObstacleControllers.Clear();
        foreach (var group in s.BollardGroups.Values) group.Clear();
        var level = CurrentLevel;
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var data = level.GetObstacle(i);
            var kind = data.obstacle!;
            var go = LevelPoolHandler.GetObstaclePool(kind)?.Take();
            if (go == null) continue;
            var obstacle = go.GetComponent<ObstacleController>();
            if (obstacle == null)
            {
                Log.Error($"{kind}: its template '{kind.ObstaclePrefab}' has no obstacle component");
                continue;
            }
            obstacle.Init(data);
            switch (kind.ElementType)
            {
                case ElementType.ParkingSpace when obstacle is ParkingSpaceController space:
                    s.ParkingSpaceControllers.Add(space);
                    break;
                case ElementType.Bollard when obstacle is BollardController bollard:
                    if (!s.BollardGroups.TryGetValue(kind.ElementGroup, out var list))
                        s.BollardGroups[kind.ElementGroup] = list = new List<BollardController>();
                    list.Add(bollard);
                    break;
                default:
                    s.ObstacleControllers.Add(obstacle);
                    break;
            }
        }
    }

    /// <summary>
    /// Places every vehicle of the level, linking each to the parking spaces of its group (the last such space wins),
    /// then initialising it. Spaces are spawned first, since the links are made here.
    /// </summary>
    public static void SpawnCars()
    {
        var s = S;
        s.MovableControllers.Clear();
        var level = CurrentLevel;
        for (int i = 0; i < level.MovableObjectsCount; i++)
        {
            var data = level.GetMovableObject(i);
            var kind = data.MovableObject;
            var go = LevelPoolHandler.GetMovablePool(kind)?.Take();
            if (go == null) continue;
            var car = go.GetComponent<MovableController>();
            if (car == null)
            {
                Log.Error($"{kind}: its template '{kind.MovablePrefab}' has no MovableController");
                continue;
            }
            for (int k = 0; k < s.ParkingSpaceControllers.Count; k++)
            {
                var space = s.ParkingSpaceControllers[k];
                if (space.Kind?.ElementGroup != kind.ElementGroup) continue;
                GameController.ParkToCarLink[space] = car;
                GameController.CarToParkLink[car] = space;
            }
            car.Init(data);
            s.MovableControllers.Add(car);
        }
    }

    /// <summary>Drops an extra coin at a world position; it keeps that position and does not count towards the level's coins.</summary>
    public static CoinController? SpawnExtraCoins(Vector3 position)
    {
        var go = LevelPoolHandler.ExtraCoinPool?.Take();
        var coin = go?.GetComponent<CoinController>();
        if (coin == null) return null;
        coin.Transform.Position = position;
        coin.Init(new ObstacleData(null, new Vector2(position.X, position.Z), 0));
        S.ExtraCoinControllers.Add(coin);
        return coin;
    }

    /// <summary>Forgets the extra coins of the previous level (the level start does this before reclaiming).</summary>
    public static void ClearExtraCoins() => S.ExtraCoinControllers.Clear();
}
