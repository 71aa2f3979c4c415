using System.Numerics;
using Newtonsoft.Json;

namespace Zentrel;

// The kinds' private fields are filled by the JSON reader, which the compiler cannot see.
#pragma warning disable CS0649

/// <summary>
/// A kind of level content loaded from its own file under content/. <see cref="Name"/> is its asset name, the name
/// levels use to refer to it. Object templates, materials and textures are given by their registered names.
/// </summary>
public abstract class ContentKind
{
    /// <summary>The asset name ("maps/Lot6x10"); set when loaded.</summary>
    [JsonIgnore] public string Name { get; internal set; } = "";

    public override string ToString() => GetType().Name + " '" + Name + "'";
}

/// <summary>Editor-only drawing data of a kind on the plan; not read in play.</summary>
public sealed class EditorTexture
{
    [JsonProperty("texture")] public string? texture;
    [JsonProperty("horizontalOffset")] public float horizontalOffset;
    [JsonProperty("verticalOffset")] public float verticalOffset;
}

/// <summary>The ground of a level: its template (map and mask colliders) and its size in plan units.</summary>
public sealed class Map : ContentKind
{
    [JsonProperty("mapPrefab", Required = Required.Always)] string mapPrefab = "";
    [JsonProperty("size", Required = Required.Always), JsonConverter(typeof(Vector2ArrayConverter))] Vector2 size;

    /// <summary>Object template name of the ground.</summary>
    public string MapPrefab => mapPrefab;

    /// <summary>Width and height in plan units.</summary>
    public Vector2 Size => size;
}

/// <summary>The surroundings of a level.</summary>
public sealed class BackGround : ContentKind
{
    [JsonProperty("backGroundPrefab", Required = Required.Always)] string backGroundPrefab = "";

    /// <summary>Object template name of the surroundings.</summary>
    public string BackGroundPrefab => backGroundPrefab;
}

/// <summary>One obstacle kind (space, wall, box, coin, key, bollard, mask, chest); one pool each.</summary>
public sealed class Obstacle : ContentKind
{
    [JsonProperty("obstaclePrefab", Required = Required.Always)] string obstaclePrefab = "";
    [JsonProperty("size", Required = Required.Always), JsonConverter(typeof(Vector2ArrayConverter))] Vector2 size;
    [JsonProperty("poolSize")] int poolSize;
    [JsonProperty("elementType", Required = Required.Always), JsonConverter(typeof(EnumNameConverter))] ElementType elementType;
    [JsonProperty("group"), JsonConverter(typeof(EnumNameConverter))] ElementGroup group;
    [JsonProperty("editorTexture")] EditorTexture? editorTexture;

    /// <summary>Object template name.</summary>
    public string ObstaclePrefab => obstaclePrefab;

    /// <summary>Footprint width and depth in plan units.</summary>
    public Vector2 Size => size;

    /// <summary>Initial pool size.</summary>
    public int PoolSize => poolSize;

    public ElementType ElementType => elementType;
    public ElementGroup ElementGroup => group;
    public EditorTexture? EditorTexture => editorTexture;
}

/// <summary>One movable kind (car, van, shovel); one pool each.</summary>
public sealed class MovableObject : ContentKind
{
    [JsonProperty("movablePrefab", Required = Required.Always)] string movablePrefab = "";
    [JsonProperty("drawMaterial")] string? drawMaterial;
    [JsonProperty("tipMaterial")] string? tipMaterial;
    [JsonProperty("size", Required = Required.Always), JsonConverter(typeof(Vector2ArrayConverter))] Vector2 size;
    [JsonProperty("elementType", Required = Required.Always), JsonConverter(typeof(EnumNameConverter))] ElementType elementType;
    [JsonProperty("group", Required = Required.Always), JsonConverter(typeof(EnumNameConverter))] ElementGroup group;
    [JsonProperty("editorTexture")] EditorTexture? editorTexture;

    /// <summary>Object template name.</summary>
    public string MovablePrefab => movablePrefab;

    /// <summary>Material name of the line the player draws.</summary>
    public string? DrawMaterial => drawMaterial;

    /// <summary>Material name of the reference or guide line.</summary>
    public string? TipMaterial => tipMaterial;

    /// <summary>Footprint in plan units.</summary>
    public Vector2 Size => size;

    public ElementType ElementType => elementType;
    public ElementGroup ElementGroup => group;
    public EditorTexture? EditorTexture => editorTexture;
}
