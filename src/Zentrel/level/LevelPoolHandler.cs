using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The pools of the level objects: one per movable, obstacle, map and background kind of the database, the extra
/// coins, and pools made on demand for other templates (car bodies, effects, reward models). Created once when the
/// level flow starts and reclaimed at every level start. Per engine; main thread only.
/// </summary>
public static class LevelPoolHandler
{
    /// <summary>Name of the pool of extra coins.</summary>
    public const string ExtraCoinPoolName = "ExtraCoin";

    sealed class State
    {
        public readonly Dictionary<string, Pool> normalPrefabPools = new(StringComparer.Ordinal);
        public readonly Dictionary<MovableObject, Pool> movablePools = new();
        public readonly Dictionary<Obstacle, Pool> obstaclePools = new();
        public readonly Dictionary<Map, Pool> mapPools = new();
        public readonly Dictionary<BackGround, Pool> backGroundPools = new();
        public Pool? ExtraCoinPool;
    }

    static State S => GameContext.Current.Get<State>();

    /// <summary>The pool of extra coins dropped by the coin shower; null before <see cref="InitPools"/>.</summary>
    public static Pool? ExtraCoinPool => S.ExtraCoinPool;

    /// <summary>
    /// Creates the pools of every kind of the level database: "Movable_" + i, "Obstacle_" + i (the kind's pool size),
    /// "Map_" + i, "BackGround_" + i, "ExtraCoin". A kind whose template is not registered gets no pool (logged);
    /// the others keep their own array index in their names.
    /// </summary>
    public static void InitPools()
    {
        var s = S;
        var db = GameController.LevelDatabase;
        for (int i = 0; i < db.MovableObjectsCount; i++)
        {
            var kind = db.GetMovableObject(i)!;
            var pool = Create("Movable_" + i, kind.MovablePrefab, 1, kind);
            if (pool != null) s.movablePools[kind] = pool;
        }
        for (int i = 0; i < db.ObstaclesCount; i++)
        {
            var kind = db.GetObstacle(i)!;
            var pool = Create("Obstacle_" + i, kind.ObstaclePrefab, kind.PoolSize, kind);
            if (pool != null) s.obstaclePools[kind] = pool;
        }
        for (int i = 0; i < db.MapsCount; i++)
        {
            var kind = db.GetMap(i)!;
            var pool = Create("Map_" + i, kind.MapPrefab, 0, kind);
            if (pool != null) s.mapPools[kind] = pool;
        }
        for (int i = 0; i < db.BackGroundCount; i++)
        {
            var kind = db.GetBackGround(i)!;
            var pool = Create("BackGround_" + i, kind.BackGroundPrefab, 0, kind);
            if (pool != null) s.backGroundPools[kind] = pool;
        }
        s.ExtraCoinPool = Create(ExtraCoinPoolName, db.CoinPrefab, 1, "coinPrefab");
    }

    static Pool? Create(string name, string? templateName, int size, object owner)
    {
        if (string.IsNullOrEmpty(templateName)) return null;
        var engine = GameEngine.Current;
        var template = engine.Templates.Get(templateName);
        if (template == null)
        {
            Log.Error($"{owner}: no object template named '{templateName}'; pool '{name}' is not made");
            return null;
        }
        return engine.Pools.Create(name, template, size);
    }

    /// <summary>The pool of a movable kind; null (logged) for a kind without one.</summary>
    public static Pool? GetMovablePool(MovableObject kind) => Lookup(S.movablePools, kind);

    /// <summary>The pool of an obstacle kind; null (logged) for a kind without one.</summary>
    public static Pool? GetObstaclePool(Obstacle kind) => Lookup(S.obstaclePools, kind);

    /// <summary>The pool of a map kind; null (logged) for a kind without one.</summary>
    public static Pool? GetMapPool(Map kind) => Lookup(S.mapPools, kind);

    /// <summary>The pool of a background; null (logged) for one without a pool.</summary>
    public static Pool? GetBackGroundPool(BackGround kind) => Lookup(S.backGroundPools, kind);

    static Pool? Lookup<TKind>(Dictionary<TKind, Pool> pools, TKind kind) where TKind : notnull
    {
        if (pools.TryGetValue(kind, out var pool)) return pool;
        Log.Error($"{kind} has no pool (is it listed in the level database, and is its template registered?)");
        return null;
    }

    /// <summary>The pool named after <paramref name="templateName"/>, made on first use (size 1, growing); null (logged) for an unknown template.</summary>
    public static Pool? GetNormalPrefabPool(string templateName)
    {
        var s = S;
        if (s.normalPrefabPools.TryGetValue(templateName, out var pool)) return pool;
        pool = Create(templateName, templateName, 1, "Template pool");
        if (pool != null) s.normalPrefabPools[templateName] = pool;
        return pool;
    }

    public static void ReclaimMovablesToPool()
    {
        foreach (var p in S.movablePools.Values) p.ReturnAll();
    }

    /// <summary>
    /// Returns every obstacle and every extra coin, each slide back to its start ended first (finished, so its
    /// collider is on again): a slide left running would carry a reused object to where it stood in the level before.
    /// </summary>
    public static void ReclaimObstaclesToPool()
    {
        var s = S;
        foreach (var p in s.obstaclePools.Values) EndSlidesAndReturn(p);
        if (s.ExtraCoinPool != null) EndSlidesAndReturn(s.ExtraCoinPool);
    }

    static void EndSlidesAndReturn(Pool pool)
    {
        var tweens = GameEngine.Current.Tweens;
        var taken = pool.InUse;
        for (int i = 0; i < taken.Count; i++) tweens.Kill(taken[i].Transform, complete: true);
        pool.ReturnAll();
    }

    public static void ReclaimMapsToPool()
    {
        foreach (var p in S.mapPools.Values) p.ReturnAll();
    }

    public static void ReclaimBackGroundToPool()
    {
        foreach (var p in S.backGroundPools.Values) p.ReturnAll();
    }

    /// <summary>Movables, obstacles (with the extra coins), maps and backgrounds, in this order. Template pools are left to their users.</summary>
    public static void ReclaimAllToPool()
    {
        ReclaimMovablesToPool();
        ReclaimObstaclesToPool();
        ReclaimMapsToPool();
        ReclaimBackGroundToPool();
    }

    /// <summary>Every pool this handler made (for checks that nothing is left over).</summary>
    public static IEnumerable<Pool> AllPools()
    {
        var s = S;
        foreach (var p in s.movablePools.Values) yield return p;
        foreach (var p in s.obstaclePools.Values) yield return p;
        foreach (var p in s.mapPools.Values) yield return p;
        foreach (var p in s.backGroundPools.Values) yield return p;
        if (s.ExtraCoinPool != null) yield return s.ExtraCoinPool;
    }
}
