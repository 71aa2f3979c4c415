using System.Numerics;
using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>One car of the garage catalogue.</summary>
public sealed class PlayerCar
{
    /// <summary>Unique key stored in the player record.</summary>
    [JsonProperty("Id", Required = Required.Always)] public int Id;

    /// <summary>Localisation term of the car's name.</summary>
    [JsonProperty("DisplayName", Required = Required.Always)] public string DisplayName = "";

    /// <summary>Object template name of the car body (built by the car-model templates).</summary>
    [JsonProperty("CarModel", Required = Required.Always)] public string CarModel = "";

    /// <summary>Sound played when this car crashes; null means the default crash sound.</summary>
    [JsonProperty("HitAudio")] public string? HitAudio;

    public override string ToString() => $"PlayerCar {Id} '{CarModel}'";
}

/// <summary>One parking-space skin of the garage catalogue.</summary>
public sealed class ParkingSpaceData
{
    /// <summary>Unique key stored in the player record.</summary>
    [JsonProperty("Id", Required = Required.Always)] public int Id;

    /// <summary>Texture names; a space of group g shows entry min(4, g); entry 0 is also the garage picture.</summary>
    [JsonProperty("Textures", Required = Required.Always)] public string[] Textures = Array.Empty<string>();

    /// <summary>The texture painted on a space of <paramref name="group"/>.</summary>
    public string TextureFor(ElementGroup group) => Textures[Math.Min(4, (int)group)];

    public override string ToString() => $"ParkingSpaceData {Id}";
}

/// <summary>The file content/catalogue/PlayerCars.json: the cars in garage order.</summary>
internal sealed class PlayerCarCatalogue
{
    [JsonProperty("cars", Required = Required.Always)] public PlayerCar[] cars = Array.Empty<PlayerCar>();
}

/// <summary>The file content/catalogue/ParkingSpaces.json: the skins in garage order.</summary>
internal sealed class ParkingSpaceCatalogue
{
    [JsonProperty("parkingSpaces", Required = Required.Always)] public ParkingSpaceData[] parkingSpaces = Array.Empty<ParkingSpaceData>();
}

/// <summary>Component on each car model: its scale, garage scale, body textures and optional effects.</summary>
public sealed class CarInfo : Component
{
    /// <summary>Uniform scale of the model.</summary>
    public float Scale = 1f;

    /// <summary>Scale in the garage; 0 means <see cref="Scale"/>.</summary>
    public float garageCarScale;

    /// <summary>Body texture names: per car group when more than 3; vans use 0 for Van1/Van2 and 1 for Van3.</summary>
    public string[] MainTexture = Array.Empty<string>();

    /// <summary>
    /// Optional effects on the model itself (idling, driving); null means the car component's own. They are part of
    /// the model so that they move, pool and swap with it.
    /// </summary>
    public ParticleSystem? IdleParticle, MoveParticle;

    /// <summary>The garage scale when set, else the model scale.</summary>
    public float GarageScale() => garageCarScale != 0f ? garageCarScale : Scale;
}

/// <summary>Component on a parking-space display model: shows one skin texture.</summary>
public sealed class ParkingSpaceModel : Component
{
    /// <summary>The renderer whose material shows the skin (the model's top face).</summary>
    public MeshRenderer? itemSpriteRenderer;

    /// <summary>The texture name shown; the renderer of the model reads it.</summary>
    public string? MainTexture { get; private set; }

    /// <summary>Raised when the texture changes, so the model's renderer can swap its material's texture.</summary>
    public event Action<ParkingSpaceModel>? TextureChanged;

    /// <summary>Shows <paramref name="texture"/> on the model.</summary>
    public void Init(string texture)
    {
        MainTexture = texture;
        TextureChanged?.Invoke(this);
    }
}

/// <summary>The pose an object was spawned at, to return to on reset.</summary>
public readonly record struct StartPose(Vector3 position, Quaternion rotation);
