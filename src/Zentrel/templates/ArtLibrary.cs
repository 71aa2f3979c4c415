using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Materials and textures by the names content uses ("LineRed", "ParkingSpace_Classic_Red"), per engine. Art is
/// registered as recipes and made on first use, so start-up builds only what a level needs. Main thread only.
/// </summary>
public static class ArtLibrary
{
    sealed class Store
    {
        public readonly Dictionary<string, Func<Material>> materialRecipes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<Texture2D>> textureRecipes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    }

    static Store S => GameContext.Current.Get<Store>();

    /// <summary>Registers a material recipe under <paramref name="name"/> (a later registration replaces it).</summary>
    public static void RegisterMaterial(string name, Func<Material> recipe)
    {
        var s = S;
        s.materialRecipes[name] = recipe;
        s.materials.Remove(name);
    }

    /// <summary>Registers a texture recipe under <paramref name="name"/> (a later registration replaces it).</summary>
    public static void RegisterTexture(string name, Func<Texture2D> recipe)
    {
        var s = S;
        s.textureRecipes[name] = recipe;
        s.textures.Remove(name);
    }

    public static bool HasMaterial(string name) => S.materialRecipes.ContainsKey(name);
    public static bool HasTexture(string name) => S.textureRecipes.ContainsKey(name);

    /// <summary>The shared material of that name; null (logged once) for an unknown name, null for none.</summary>
    public static Material? GetMaterial(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = S;
        if (s.materials.TryGetValue(name, out var m)) return m;
        if (!s.materialRecipes.TryGetValue(name, out var recipe))
        {
            Log.Warning($"No material named '{name}'");
            s.materialRecipes[name] = static () => new Material("Missing");
            recipe = s.materialRecipes[name];
        }
        m = recipe();
        s.materials[name] = m;
        return m;
    }

    /// <summary>The shared texture of that name; null (logged) for an unknown name.</summary>
    public static Texture2D? GetTexture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = S;
        if (s.textures.TryGetValue(name, out var t)) return t;
        if (!s.textureRecipes.TryGetValue(name, out var recipe))
        {
            Log.Warning($"No texture named '{name}'");
            return null;
        }
        t = recipe();
        t.Name = name;
        s.textures[name] = t;
        return t;
    }
}
