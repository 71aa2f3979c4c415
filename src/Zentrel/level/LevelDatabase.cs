using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The content catalogue: levels in play order, obstacle, movable, map and background kinds, the car and skin
/// catalogues, shared templates, heights and line colours. Loaded once by <see cref="Load"/>; read-only afterwards.
/// </summary>
public sealed partial class LevelDatabase
{
    /// <summary>Cars the garage's four pages of nine index (coins 0–17, chest 9–17, lottery 18–26, level board 27–35).</summary>
    public const int RequiredPlayerCars = 36;

    /// <summary>Line colours: the four car groups, then Van1/Van2 vans, then Van3 vans and shovels.</summary>
    public const int LineColorCount = 6;

    Level[] levels = Array.Empty<Level>();
    Obstacle[] obstacles = Array.Empty<Obstacle>();
    MovableObject[] movableObjects = Array.Empty<MovableObject>();
    BackGround[] backGrounds = Array.Empty<BackGround>();
    Map[] maps = Array.Empty<Map>();
    PlayerCar[] playerCars = Array.Empty<PlayerCar>();
    string[] parkingSpaceModels = Array.Empty<string>();
    ParkingSpaceData[] parkingSpaces = Array.Empty<ParkingSpaceData>();
    string vanPrefab = "", van3Prefab = "", shovelPrefab = "", chestPrefab = "", coinPrefab = "";
    float brushHeight = 0.02f, parkingSpaceHeight = 0.01f, startPointHeight = 0.03f;

    /// <summary>Path and car tint colours (index = group value for the four car groups; 4: Van1/Van2; 5: Van3 and shovels).</summary>
    public Color[] LineColors = Array.Empty<Color>();

    /// <summary>Editor-only texture names; not read in play.</summary>
    public string? placeholderTexture, greenTexture, redTexture, itemBackgroundTexture;

    public int LevelsCount() => levels.Length;

    /// <summary>The level at <paramref name="index"/> in play order, or null outside the array.</summary>
    public Level? GetLevel(int index) => (uint)index < (uint)levels.Length ? levels[index] : null;

    public int ObstaclesCount => obstacles.Length;
    public Obstacle? GetObstacle(int index) => (uint)index < (uint)obstacles.Length ? obstacles[index] : null;

    public int MovableObjectsCount => movableObjects.Length;
    public MovableObject? GetMovableObject(int index) => (uint)index < (uint)movableObjects.Length ? movableObjects[index] : null;

    public int BackGroundCount => backGrounds.Length;
    public BackGround? GetBackGround(int index) => (uint)index < (uint)backGrounds.Length ? backGrounds[index] : null;

    public int MapsCount => maps.Length;
    public Map? GetMap(int index) => (uint)index < (uint)maps.Length ? maps[index] : null;

    public int PlayerCarCount => playerCars.Length;

    /// <summary>Catalogue entry <paramref name="index"/>; callers keep it in range.</summary>
    public PlayerCar GetPlayerCarFromIndex(int index) => playerCars[index];

    /// <summary>The first car with this id, or null.</summary>
    public PlayerCar? GetPlayerCarFromId(int id)
    {
        for (int i = 0; i < playerCars.Length; i++)
            if (playerCars[i].Id == id) return playerCars[i];
        return null;
    }

    public int ParkingSpaceCount => parkingSpaces.Length;

    /// <summary>Skin entry <paramref name="index"/>; callers keep it in range.</summary>
    public ParkingSpaceData GetParkingSpaceFromIndex(int index) => parkingSpaces[index];

    /// <summary>The first skin with this id, or null.</summary>
    public ParkingSpaceData? GetParkingSpaceFromId(int id)
    {
        for (int i = 0; i < parkingSpaces.Length; i++)
            if (parkingSpaces[i].Id == id) return parkingSpaces[i];
        return null;
    }

    /// <summary>Template name of the van model for groups Van1 and Van2.</summary>
    public string VanPrefab => vanPrefab;

    /// <summary>Template name of the van model for group Van3.</summary>
    public string Van3Prefab => van3Prefab;

    public string ShovelPrefab => shovelPrefab;
    public string ChestPrefab => chestPrefab;

    /// <summary>Template name of the extra coins.</summary>
    public string CoinPrefab => coinPrefab;

    /// <summary>Template names of the parking-space display models.</summary>
    public IReadOnlyList<string> ParkingSpaceModels => parkingSpaceModels;

    /// <summary>Height above the ground of drawn path lines (world units).</summary>
    public float BrushHeight => brushHeight;

    /// <summary>Height at which parking spaces are placed (world units).</summary>
    public float ParkingSpaceHeight => parkingSpaceHeight;

    /// <summary>Height of start-point markers (world units).</summary>
    public float StartPointHeight => startPointHeight;

    /// <summary>The database's background index 0 or the level's own.</summary>
    public BackGround? BackGroundOf(Level level) => level.BackGround ?? GetBackGround(0);

    /// <summary>Index of a kind in its database array, or −1 (pools are numbered by it).</summary>
    public int IndexOf(Obstacle kind) => Array.IndexOf(obstacles, kind);
    public int IndexOf(MovableObject kind) => Array.IndexOf(movableObjects, kind);
    public int IndexOf(Map kind) => Array.IndexOf(maps, kind);
    public int IndexOf(BackGround kind) => Array.IndexOf(backGrounds, kind);
    public int IndexOf(Level level) => Array.IndexOf(levels, level);

    /// <summary>The file content/LevelDatabase.json: every other asset by name, plus the shared values.</summary>
    internal sealed class File
    {
        [JsonProperty("levels", Required = Required.Always)] public string[] levels = Array.Empty<string>();
        [JsonProperty("obstacles", Required = Required.Always)] public string[] obstacles = Array.Empty<string>();
        [JsonProperty("vanPrefab", Required = Required.Always)] public string vanPrefab = "";
        [JsonProperty("van3Prefab", Required = Required.Always)] public string van3Prefab = "";
        [JsonProperty("shovelPrefab", Required = Required.Always)] public string shovelPrefab = "";
        [JsonProperty("movableObjects", Required = Required.Always)] public string[] movableObjects = Array.Empty<string>();
        [JsonProperty("backGrounds", Required = Required.Always)] public string[] backGrounds = Array.Empty<string>();
        [JsonProperty("maps", Required = Required.Always)] public string[] maps = Array.Empty<string>();
        [JsonProperty("playerCars", Required = Required.Always)] public string playerCars = "";
        [JsonProperty("parkingSpaceModels", Required = Required.Always)] public string[] parkingSpaceModels = Array.Empty<string>();
        [JsonProperty("parkingSpaces", Required = Required.Always)] public string parkingSpaces = "";
        [JsonProperty("chestPrefab", Required = Required.Always)] public string chestPrefab = "";
        [JsonProperty("coinPrefab", Required = Required.Always)] public string coinPrefab = "";
        [JsonProperty("placeholderTexture")] public string? placeholderTexture;
        [JsonProperty("greenTexture")] public string? greenTexture;
        [JsonProperty("redTexture")] public string? redTexture;
        [JsonProperty("itemBackgroundTexture")] public string? itemBackgroundTexture;
        [JsonProperty("brushHeight")] public float brushHeight = 0.02f;
        [JsonProperty("parkingSpaceHeight")] public float parkingSpaceHeight = 0.01f;
        [JsonProperty("startPointHeight")] public float startPointHeight = 0.03f;
        [JsonProperty("LineColors", Required = Required.Always, ItemConverterType = typeof(HexColorConverter))] public Color[] LineColors = Array.Empty<Color>();
    }
}
