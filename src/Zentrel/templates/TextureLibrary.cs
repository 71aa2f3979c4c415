using System.Collections.Concurrent;
using Zentrel.Engine;

namespace Zentrel.Templates;

/// <summary>
/// The vehicles' textures, painted by code, by the names their <see cref="CarInfo.MainTexture"/> uses ("VanLivery").
/// A texture is made on first use and shared by the whole process, since the models' shared materials hold them;
/// <see cref="VehicleTemplates.Register"/> also lists them in each engine's <see cref="ArtLibrary"/>, where the game
/// looks texture names up. Any thread (textures are made once, under the dictionary's lazy guard).
/// </summary>
public static class TextureLibrary
{
    static readonly ConcurrentDictionary<string, Lazy<Texture2D>> textures = new(StringComparer.Ordinal);

    static TextureLibrary()
    {
        Register(VanLivery, () => Livery(VanLivery, Palette.Purple, Palette.White, Palette.Yellow));
        Register(Van3Livery, () => Livery(Van3Livery, Palette.Orange, Palette.White, Palette.Blue));
    }

    /// <summary>The livery of the vans of groups Van1 and Van2 (purple, with a white band).</summary>
    public const string VanLivery = "VanLivery";

    /// <summary>The livery of the big Van3 vans (orange, with a white band).</summary>
    public const string Van3Livery = "Van3Livery";

    /// <summary>Adds a texture maker under <paramref name="name"/> (a name already taken keeps its first maker).</summary>
    public static void Register(string name, Func<Texture2D> make) =>
        textures.TryAdd(name, new Lazy<Texture2D>(make, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The texture of that name, or null (logged) when nothing makes it.</summary>
    public static Texture2D? Get(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t.Value;
        Log.Warning($"No texture named '{name}'");
        return null;
    }

    public static bool Contains(string name) => textures.ContainsKey(name);

    /// <summary>The names of every texture made here.</summary>
    public static IEnumerable<string> Names => textures.Keys;

    /// <summary>
    /// A livery by height: read with v = height / model height (the vehicle models' texture coordinates), it paints a
    /// darker skirt, the body colour, a white band with an accent pin stripe at the waist, and the body colour above.
    /// </summary>
    static Texture2D Livery(string name, Color body, Color band, Color accent)
    {
        var skirt = Palette.Darker(body, 0.3f);
        return Texture2D.FromPixels(4, 64, (x, y) =>
        {
            float v = (y + 0.5f) / 64f;
            if (v < 0.2f) return skirt;
            if (v >= 0.4f && v < 0.5f) return band;
            if (v >= 0.5f && v < 0.53f) return accent;
            return body;
        }, name);
    }
}
