using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The game's colours: one bright, soft, casual palette shared by the 3D scene, the effects and the interface.
/// Keep new art inside it so everything reads as one picture.
/// </summary>
public static class Palette
{
    // Sky and light
    public static readonly Color SkyTop = Color.FromHex("#5EC3F2");
    public static readonly Color SkyBottom = Color.FromHex("#D9F3FF");
    public static readonly Color AmbientSky = Color.FromHex("#94A6BF");
    public static readonly Color AmbientGround = Color.FromHex("#5E5A6E");
    public static readonly Color Sun = Color.FromHex("#FFF4E0");
    public static readonly Color FillLight = Color.FromHex("#B8D4FF");

    // Ground and lot
    public static readonly Color Asphalt = Color.FromHex("#5D6B82");
    public static readonly Color AsphaltLight = Color.FromHex("#7A88A0");
    public static readonly Color Pavement = Color.FromHex("#D8DEE8");
    public static readonly Color Grass = Color.FromHex("#7BD66B");
    public static readonly Color GrassDark = Color.FromHex("#52B55A");
    public static readonly Color LineWhite = Color.FromHex("#F4F7FB");
    public static readonly Color Kerb = Color.FromHex("#EDEFF5");

    // Group colours (cars, their lines and their spaces)
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color Yellow = Color.FromHex("#FFC83D");
    public static readonly Color Blue = Color.FromHex("#3D9BFF");
    public static readonly Color Green = Color.FromHex("#3CCB7F");
    public static readonly Color Orange = Color.FromHex("#FF8C42");
    public static readonly Color Purple = Color.FromHex("#9B6BFF");
    public static readonly Color Pink = Color.FromHex("#FF7EB6");
    public static readonly Color Teal = Color.FromHex("#2EC4C4");

    // Props
    public static readonly Color Wall = Color.FromHex("#F2E6D8");
    public static readonly Color WallTop = Color.FromHex("#E0CDB8");
    public static readonly Color Wood = Color.FromHex("#D9A066");
    public static readonly Color Metal = Color.FromHex("#B8C2D1");
    public static readonly Color Glass = Color.FromHex("#BDE8FF");
    public static readonly Color Tyre = Color.FromHex("#3A3F4B");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldDark = Color.FromHex("#E8A317");
    public static readonly Color Silver = Color.FromHex("#DDE3EC");

    public static readonly Color GoldLight = Color.FromHex("#FFE89A");

    // Interface
    public static readonly Color Sky = Color.FromHex("#8ECAE6");
    public static readonly Color Grey = Color.FromHex("#B8C1CF");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Ink = Color.FromHex("#2B3445");
    public static readonly Color InkSoft = Color.FromHex("#5B6478");
    public static readonly Color Panel = Color.FromHex("#FFFFFFF0");
    public static readonly Color Accent = Color.FromHex("#FF7A3D");
    public static readonly Color Positive = Color.FromHex("#34C77B");
    public static readonly Color Negative = Color.FromHex("#FF5A5F");
    public static readonly Color Shadow = Color.FromHex("#1E2A4A");

    static readonly Dictionary<string, Color> byName = BuildNames();

    /// <summary>A palette colour by its field name ("Red", "SkyTop", …), ignoring case; false when there is none.</summary>
    public static bool TryGet(string name, out Color color) => byName.TryGetValue(name, out color);

    /// <summary>A palette colour by name; throws naming the colour when it does not exist.</summary>
    public static Color Get(string name) =>
        byName.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"The palette has no colour named '{name}'");

    /// <summary>Every colour name, in declaration order.</summary>
    public static IEnumerable<string> Names => byName.Keys;

    /// <summary>A colour <paramref name="amount"/> (0..1) of the way to white.</summary>
    public static Color Lighter(Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>A colour <paramref name="amount"/> (0..1) of the way to a deep blue shade (darker without going muddy).</summary>
    public static Color Darker(Color c, float amount) => Color.Lerp(c, new Color(0.12f, 0.14f, 0.26f, c.A), amount);

    static Dictionary<string, Color> BuildNames()
    {
        var d = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in typeof(Palette).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (f.FieldType == typeof(Color)) d[f.Name] = (Color)f.GetValue(null)!;
        return d;
    }
}
