namespace Zentrel.Engine;

/// <summary>
/// Named layers 0..31. "Default" is 0; others are defined by the game before use. A layer mask is a bit set of layers.
/// Definitions are shared by every engine in the process and only ever added to.
/// </summary>
public static class Layers
{
    static readonly object gate = new();
    static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
    }

    /// <summary>Defines <paramref name="name"/> (idempotent) and returns its index; a given index must be free or already hold the name.</summary>
    public static int Define(string name, int? index = null)
    {
        lock (gate)
        {
            int existing = Array.IndexOf(names, name);
            if (existing >= 0)
            {
                if (index.HasValue && index.Value != existing)
                    throw new InvalidOperationException($"Layer '{name}' is already layer {existing}, not {index}");
                return existing;
            }
            int at = index ?? Array.FindIndex(names, 8, n => n == null);
            if (at < 0 || at > 31) throw new InvalidOperationException("No free layer is left");
            if (names[at] != null) throw new InvalidOperationException($"Layer {at} already holds '{names[at]}'");
            names[at] = name;
            return at;
        }
    }

    /// <summary>Index of a named layer, or −1.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
