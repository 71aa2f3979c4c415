using System.Numerics;
using Newtonsoft.Json;

namespace Zentrel;

/// <summary>One placed obstacle: its kind (none for an extra coin), plan position of its top-left corner before rotation, angle in whole degrees.</summary>
public struct ObstacleData
{
    public Obstacle? obstacle;
    public Vector2 position;
    public int angle;

    public ObstacleData(Obstacle? obstacle, Vector2 position, int angle)
    {
        this.obstacle = obstacle;
        this.position = position;
        this.angle = angle;
    }

    public Obstacle? Obstacle { readonly get => obstacle; set => obstacle = value; }
    public Vector2 Position { readonly get => position; set => position = value; }
    public int Angle { readonly get => angle; set => angle = value; }
}

/// <summary>One placed vehicle: kind, plan position, angle in degrees, and its reference route (plan x, y; z unused).</summary>
public readonly struct MovableObjectData
{
    readonly Vector3[] line;

    public MovableObjectData(MovableObject movableObject, Vector2 position, int angle, Vector3[] defaultLine)
    {
        MovableObject = movableObject;
        Position = position;
        Angle = angle;
        line = defaultLine;
    }

    public MovableObject MovableObject { get; }
    public Vector2 Position { get; }
    public int Angle { get; }

    /// <summary>The reference route from the start to the parking space, in plan coordinates; do not modify.</summary>
    public Vector3[] DefaultLine => line ?? Array.Empty<Vector3>();
}

/// <summary>A playable level: map, optional background (none: the database's background 0), obstacles and vehicles.</summary>
public sealed class Level
{
    // The file names its kinds; the database resolves them after loading (see LevelDatabase.Load).
    [JsonProperty("map", Required = Required.Always)] internal string mapName = "";
    [JsonProperty("backGround")] internal string? backGroundName;
    [JsonProperty("obstacles", Required = Required.Always)] internal ObstacleEntry[] obstacleEntries = Array.Empty<ObstacleEntry>();
    [JsonProperty("movableObjects", Required = Required.Always)] internal MovableEntry[] movableEntries = Array.Empty<MovableEntry>();

    [JsonIgnore] Map map = null!;
    [JsonIgnore] BackGround? backGround;
    [JsonIgnore] ObstacleData[] obstacles = Array.Empty<ObstacleData>();
    [JsonIgnore] MovableObjectData[] movableObjects = Array.Empty<MovableObjectData>();

    /// <summary>The asset name ("levels/Level001").</summary>
    [JsonIgnore] public string Name { get; internal set; } = "";

    public Map Map => map;

    /// <summary>The level's own background; null means the database's background 0.</summary>
    public BackGround? BackGround => backGround;

    public int ObstaclesCount => obstacles.Length;
    public int MovableObjectsCount => movableObjects.Length;

    /// <summary>A copy of placement <paramref name="index"/> (no range check: iterate 0 … count − 1).</summary>
    public ObstacleData GetObstacle(int index) => obstacles[index];

    /// <summary>Placement <paramref name="index"/> (no range check: iterate 0 … count − 1).</summary>
    public MovableObjectData GetMovableObject(int index) => movableObjects[index];

    internal void Resolve(Map map, BackGround? backGround, ObstacleData[] obstacles, MovableObjectData[] movables)
    {
        this.map = map;
        this.backGround = backGround;
        this.obstacles = obstacles;
        movableObjects = movables;
    }

    public override string ToString() => "Level '" + Name + "'";

    internal sealed class ObstacleEntry
    {
        [JsonProperty("obstacle", Required = Required.Always)] public string obstacle = "";
        [JsonProperty("position", Required = Required.Always), JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 position;
        [JsonProperty("angle")] public int angle;
    }

    internal sealed class MovableEntry
    {
        [JsonProperty("movableObject", Required = Required.Always)] public string movableObject = "";
        [JsonProperty("position", Required = Required.Always), JsonConverter(typeof(Vector2ArrayConverter))] public Vector2 position;
        [JsonProperty("angle")] public int angle;
        [JsonProperty("defaultLine", Required = Required.Always, ItemConverterType = typeof(Vector3ArrayConverter))] public Vector3[] defaultLine = Array.Empty<Vector3>();
    }
}
