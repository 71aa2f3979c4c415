using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The physics layers of the board. Cars are recognised by "Movable", bollards by "Bollard", boxes by "Box"; drawing
/// casts against "Map" and "MapMask"; crashes ignore "Map" and "BackGround". Defined on first use (process-wide).
/// </summary>
public static class GameLayers
{
    public const string MapName = "Map", MapMaskName = "MapMask", MovableName = "Movable", BollardName = "Bollard",
        BoxName = "Box", BackGroundName = "BackGround", ObstacleName = "Obstacle";

    public static readonly int Map = Layers.Define(MapName);
    public static readonly int MapMask = Layers.Define(MapMaskName);
    public static readonly int Movable = Layers.Define(MovableName);
    public static readonly int Bollard = Layers.Define(BollardName);
    public static readonly int Box = Layers.Define(BoxName);
    public static readonly int BackGround = Layers.Define(BackGroundName);

    /// <summary>Walls, coins, keys, spaces and the chest.</summary>
    public static readonly int Obstacle = Layers.Define(ObstacleName);

    /// <summary>Whether <paramref name="go"/> is on <paramref name="layer"/>.</summary>
    public static bool IsOn(GameObject go, int layer) => go.Layer == layer;

    /// <summary>Puts <paramref name="go"/> and every object under it on <paramref name="layer"/>.</summary>
    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayerRecursively(go.Transform.GetChild(i).GameObject, layer);
    }
}
