using System.Collections;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The coin rain: flies along one of its authored paths above the board and drops an extra coin roughly every unit
/// it travels over the ground, none over obstacles, beds, cars or the grass. Its paths are the
/// <see cref="TweenAnimation"/> components of its own object, authored on a unit lot (x and z from −0.5 to 0.5 of
/// the map's width and depth, y in world units) and laid over the current map when a flight starts. Inactive except
/// during a flight. Main thread only.
/// </summary>
public sealed class CoinDistributerController : Singleton<CoinDistributerController>
{
    /// <summary>World distance the distributor travels between two ray tests.</summary>
    public const float DropSpacing = 1f;

    /// <summary>How far down the ray looks for the ground.</summary>
    public const float RayLength = 10f;

    /// <summary>Seconds the distributor stays after its path ends (the last coins land).</summary>
    public const float LingerSeconds = 1f;

    TweenAnimation[] flightPaths = Array.Empty<TweenAnimation>();
    Vector3[][] unitPaths = Array.Empty<Vector3[]>();
    Vector3 lastPosition;
    int pickedPath = -1;

    /// <summary>The paths, in authored order.</summary>
    public IReadOnlyList<TweenAnimation> FlightPaths => flightPaths;

    /// <summary>Index of the path of the current (or last) flight; −1 before the first.</summary>
    public int PickedPath => pickedPath;

    /// <summary>A flight is under way.</summary>
    public bool IsFlying => GameObject.ActiveSelf;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        var paths = new List<TweenAnimation>();
        GameObject.GetComponents(paths);
        flightPaths = paths.ToArray();
        unitPaths = new Vector3[flightPaths.Length][];
        for (int i = 0; i < flightPaths.Length; i++) unitPaths[i] = (Vector3[])flightPaths[i].Waypoints.Clone();
        GameObject.SetActive(false);
    }

    /// <summary>Starts a flight over the current map along a path chosen at random.</summary>
    public void Distribute()
    {
        if (flightPaths.Length == 0)
        {
            Log.Warning("The coin rain has no flight paths");
            return;
        }
        Distribute(GameEngine.Current.Random.Range(0, flightPaths.Length));
    }

    /// <summary>Starts a flight along path <paramref name="index"/>.</summary>
    internal void Distribute(int index)
    {
        pickedPath = index;
        var path = flightPaths[pickedPath];
        path.Waypoints = OverMap(unitPaths[pickedPath], MapController.CurrentMapSize);
        // The path starts at its first point: put the distributor there before it becomes active.
        Transform.Position = path.Waypoints[0];
        GameObject.SetActive(true);
        lastPosition = Transform.Position;
        path.Rebuild();
        path.Restart(includeDelay: false);
        // Every coin this flight can drop is made now, its trigger's body too, so the flight itself makes none.
        int most = MostDrops(path.Waypoints);
        LevelPoolHandler.ExtraCoinPool?.Reserve(most, Physics.PrepareColliders);
        LevelObjectsSpawner.ExtraCoinControllers.EnsureCapacity(LevelObjectsSpawner.ExtraCoinControllers.Count + most);
        StopAllCoroutines();
        StartCoroutine(Flight(path.Duration + LingerSeconds));
    }

    /// <summary>A unit-lot path laid over a map of <paramref name="mapSize"/> plan units (centred on the world origin).</summary>
    public static Vector3[] OverMap(Vector3[] unit, Vector2 mapSize)
    {
        var world = new Vector3[unit.Length];
        for (int i = 0; i < unit.Length; i++) world[i] = new Vector3(unit[i].X * mapSize.X, unit[i].Y, unit[i].Z * mapSize.Y);
        return world;
    }

    /// <summary>
    /// The most coins a flight along <paramref name="waypoints"/> can drop: one a <see cref="DropSpacing"/> of the way
    /// it travels. The curve through the points runs a little longer than the straight lines between them, hence the
    /// margin.
    /// </summary>
    public static int MostDrops(ReadOnlySpan<Vector3> waypoints)
    {
        float length = 0;
        for (int i = 1; i < waypoints.Length; i++) length += Vector3.Distance(waypoints[i - 1], waypoints[i]);
        return (int)MathF.Ceiling(length * 1.25f / DropSpacing) + 2;
    }

    IEnumerator Flight(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var coins = LevelObjectsSpawner.ExtraCoinControllers;
        for (int i = 0; i < coins.Count; i++) coins[i].animator?.Rebind();
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var position = Transform.Position;
        if (Vector3.Distance(position, lastPosition) <= DropSpacing) return;
        lastPosition = position;
        if (!Physics.Raycast(position, -Vector3.UnitY, out var hit, RayLength)) return;
        // The lot's own ground: the crash floor shares the layer but lies under the grass around the lot.
        if (hit.Collider.GameObject.Layer != GameLayers.Map || hit.Collider != LevelObjectsSpawner.MapController?.MapCollider) return;
        LevelObjectsSpawner.SpawnExtraCoins(position);
    }
}
