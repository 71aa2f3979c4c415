using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The board's object templates, materials and textures, built by code in the game's flat-shaded low-poly look:
/// maps, backgrounds, walls, boxes, bollards, coins, keys, the chest, parking spaces with their skins, the movable
/// roots, the ribbon, the line materials and the effects. Vehicle models come from the vehicle templates; until
/// they are registered, simple stand-ins take their names (<see cref="RegisterVehicleStandIns"/>). Main thread.
/// </summary>
public static partial class BoardTemplates
{
    // Shared by every instance of the running engine.
    sealed class Shared
    {
        public readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
        public Material? VertexMaterial;
    }

    static Shared S => GameContext.Current.Get<Shared>();

    /// <summary>Registers every board template and art recipe in <paramref name="engine"/> (idempotent).</summary>
    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        RegisterMaterials();
        RegisterSkinTextures();
        t.Register(TemplateNames.Skidmarks, BuildSkidmarks);
        RegisterMaps(t);
        RegisterBackGrounds(t);
        RegisterObstacles(t);
        RegisterSpaces(t);
        RegisterEffects(t);
        RegisterMovables(t);
        RegisterVehicleStandIns(engine);
    }

    /// <summary>A mesh made once per engine by <paramref name="build"/> and shared by every instance.</summary>
    internal static Mesh CachedMesh(string key, Func<MeshBuilder> build)
    {
        var cache = S.Meshes;
        if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = build().ToMesh(key);
        return mesh;
    }

    /// <summary>The plain white lit material that shows vertex colours (shared).</summary>
    internal static Material VertexMaterial => S.VertexMaterial ??= new Material("BoardVertexColour");

    /// <summary>A child showing a cached vertex-coloured mesh.</summary>
    internal static MeshRenderer Solid(GameObject parent, string name, string meshKey, Func<MeshBuilder> build, bool shadows = true, Vector3 position = default)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = CachedMesh(meshKey, build);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = VertexMaterial;
        r.CastShadows = shadows;
        return r;
    }

    static void BuildSkidmarks(GameObject go)
    {
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        go.AddComponent<Skidmarks>();
    }

    /// <summary>Ribbon materials: the drawn line solid, the reference line see-through; the vehicle tints both with its colour.</summary>
    static void RegisterMaterials()
    {
        string[] groups = { "Red", "Yellow", "Blue", "Green", "Van", "Van3", "Shovel" };
        Color[] colors = { Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Purple, Palette.Orange, Palette.Orange };
        for (int i = 0; i < groups.Length; i++)
        {
            var c = colors[i];
            string g = groups[i];
            ArtLibrary.RegisterMaterial("Line" + g, () => new Material("Line" + g)
            {
                Color = c, Lit = false, DoubleSided = true, RenderMode = RenderMode.Transparent, RenderQueueOffset = 2,
            });
            ArtLibrary.RegisterMaterial("TipLine" + g, () => new Material("TipLine" + g)
            {
                Color = new Color(c.R, c.G, c.B, 0.45f), Lit = false, DoubleSided = true, RenderMode = RenderMode.Transparent, RenderQueueOffset = 1,
            });
        }
    }
}
