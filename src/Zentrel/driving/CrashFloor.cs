using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A thick, invisible slab whose top is the ground plane, under the whole lot and well beyond it, on the layer "Map"
/// (so touching it crashes nothing). The map's own ground is a thin triangle mesh: a crashed car tumbling at full
/// spin can slip through it between two physics steps, and the slab catches it. Sized to the current map at every
/// vehicle set-up. Main thread only.
/// </summary>
public static class CrashFloor
{
    /// <summary>How far the slab reaches past each edge of the lot, world units.</summary>
    public const float Margin = 12f;

    /// <summary>Thickness of the slab below the ground, world units (more than a tumbling car moves in one step).</summary>
    public const float Thickness = 4f;

    sealed class Slot
    {
        public BoxCollider? Floor;
    }

    /// <summary>The slab of the running engine (made on first use).</summary>
    public static BoxCollider Fit(Vector2 mapSize, Vector3 mapCentre)
    {
        var slot = GameContext.Current.Get<Slot>();
        var floor = slot.Floor;
        if (floor == null || floor.IsDestroyed)
        {
            var go = new GameObject(nameof(CrashFloor));
            go.Layer = GameLayers.Map;
            floor = slot.Floor = go.AddComponent<BoxCollider>();
        }
        var size = new Vector3(mapSize.X + 2f * Margin, Thickness, mapSize.Y + 2f * Margin);
        if (floor.Size != size) floor.Size = size;
        var p = new Vector3(mapCentre.X, -Thickness * 0.5f, mapCentre.Z);
        if (floor.Transform.Position != p) floor.Transform.Position = p;
        return floor;
    }
}
