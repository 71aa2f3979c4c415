using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Physics queries and settings of the running engine's world (main thread only).</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): what ray casts test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    static PhysicsWorld World => GameEngine.Current.Physics;

    /// <summary>Acceleration of bodies that use gravity (units/s²).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether ray casts hit trigger colliders (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>
    /// (world units). <paramref name="direction"/> need not be unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), maxDistance, layerMask, out _);

    /// <summary>Every collider the ray crosses, nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(ray, maxDistance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        World.RaycastAll(ray, maxDistance, layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// Builds now, and keeps out of the world, the bodies and shapes of the static colliders under
    /// <paramref name="root"/> that are switched off (a pooled object waiting to be taken): switching them on later
    /// makes nothing. For objects that are taken in a burst while the game runs (a shower of pickups).
    /// </summary>
    public static void PrepareColliders(GameObject root) => World.PrepareColliders(root);

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other (no contacts, no triggers, no pushing), or collide again.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.LayerCollisions.Ignore(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.LayerCollisions.IsIgnored(a, b);
}
