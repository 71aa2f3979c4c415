using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Base of everything placed on the map that is not a vehicle (spaces, walls, boxes, bollards, masks, coins, keys,
/// the chest): places the object from its placement record, remembers its start pose, answers ray tests for path
/// drawing, and slides back to its start pose when the vehicles are reset. Walls use it as it is. Pooled: every
/// <see cref="Init"/> sets the whole state. Main thread only.
/// </summary>
public class ObstacleController : Component
{
    /// <summary>Seconds of the slide back to the start pose.</summary>
    public const float ResetSeconds = 0.2f;

    /// <summary>The first collider on the object or under it.</summary>
    protected Collider? itemCollider;

    /// <summary>Where the object was placed at its last <see cref="Init"/>.</summary>
    protected StartPose startPose;

    Action? enableCollider;

    /// <summary>The placement record the object was initialised with.</summary>
    public ObstacleData ObstacleData { get; protected set; }

    /// <summary>The pose taken at the last <see cref="Init"/>.</summary>
    public StartPose StartPose => startPose;

    /// <summary>The collider used for ray tests and contacts.</summary>
    public Collider? ItemCollider => itemCollider;

    /// <summary>
    /// Places the object: orientation (0, angle, 0); with a kind, the plan-to-world position of its footprint; without
    /// one (extra coins), the position the caller set. The start pose is taken from the result.
    /// </summary>
    public virtual void Init(ObstacleData data)
    {
        ObstacleData = data;
        Transform.Rotation = Mathx.Euler(0f, data.angle, 0f);
        Vector3 position;
        if (data.obstacle != null)
        {
            position = MapController.GetItemRealPosition(data.position, data.obstacle.Size, data.angle);
            Transform.Position = position;
        }
        else position = new Vector3(data.position.X, 0f, data.position.Y);
        startPose = new StartPose(position, Transform.Rotation);
        itemCollider = GetComponentInChildren<Collider>(includeInactive: true);
    }

    /// <summary>
    /// Makes the object active and slides it back to its start pose over 0.2 s, its collider off until it is there. A
    /// slide still under way (the game paused, resets in quick turns) gives way to this one.
    /// </summary>
    public virtual void Reset()
    {
        GameObject.SetActive(true);
        GameEngine.Current.Tweens.Kill(Transform);
        if (itemCollider != null) itemCollider.Enabled = false;
        Transform.TweenPosition(startPose.position, ResetSeconds);
        Transform.TweenRotation(startPose.rotation, ResetSeconds).OnComplete(enableCollider ??= EnableCollider);
    }

    void EnableCollider()
    {
        if (itemCollider != null) itemCollider.Enabled = true;
    }

    /// <summary>Ray test against this object's collider alone, reaching the object plus the diagonal of its bounds.</summary>
    public bool IsRayHit(Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (itemCollider == null) return false;
        float reach = Vector3.Distance(ray.Origin, Transform.Position) + itemCollider.Bounds.Size.Length();
        return itemCollider.Raycast(ray, out hit, reach);
    }

    /// <summary>Resets every placed obstacle, then every bollard of every group, then every extra coin (parking spaces are not reset).</summary>
    public static void ResetObstacles()
    {
        var obstacles = LevelObjectsSpawner.ObstacleControllers;
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].Reset();
        foreach (var group in LevelObjectsSpawner.BollardGroups.Values)
            for (int i = 0; i < group.Count; i++) group[i].Reset();
        var coins = LevelObjectsSpawner.ExtraCoinControllers;
        for (int i = 0; i < coins.Count; i++) coins[i].Reset();
    }

    /// <summary>Whether <paramref name="other"/> belongs to a vehicle (layer "Movable").</summary>
    protected static bool IsVehicle(Collider other) => other.GameObject.Layer == GameLayers.Movable;
}

/// <summary>A drawing-mask object placed on the map; the areas that block drawing are the map template's own mask colliders.</summary>
public sealed class MapMaskController : ObstacleController
{
}

/// <summary>Sound and buzz of the board's pick-ups, through the audio controller so the player's switches hold.</summary>
public static class BoardFeedback
{
    /// <summary>Plays <paramref name="clip"/> (a name from the sound set) and vibrates for <paramref name="milliseconds"/>, each when switched on.</summary>
    public static void Play(string? clip, long milliseconds)
    {
        AudioController.PlaySound(clip);
        AudioController.Vibrate(milliseconds);
    }
}
