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

/// <summary>
/// Which pairs of layers may touch: ignored pairs raise neither contacts nor triggers and never push each other.
/// Each physics world has its own (reached through <see cref="Physics.IgnoreLayerCollision"/>); symmetric; all pairs
/// collide until told otherwise. A change holds from the next step, also for pairs already touching. Main thread only.
/// </summary>
public sealed class LayerCollisionMatrix
{
    // Bit b of rows[a] set: layers a and b do not collide.
    readonly uint[] rows = new uint[32];

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> (0..31) ignore each other, or collide again.</summary>
    public void Ignore(int a, int b, bool ignore = true)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool IsIgnored(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMask(int layer)
    {
        Check(layer);
        return (int)~rows[layer];
    }

    /// <summary>Every pair collides again.</summary>
    public void Reset()
    {
        Array.Clear(rows);
    }

    static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31");
    }
}
