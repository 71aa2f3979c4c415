using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    /// <summary>The parking-space skins, ids 0–8 in garage order (catalogue/ParkingSpaces.json).</summary>
    public static readonly string[] Skins = { "Classic", "Neon", "Stripes", "Checker", "Wood", "Brick", "Star", "Heart", "Gold" };

    /// <summary>The five texture slots of a skin: the four car groups, then every van and shovel space.</summary>
    public static readonly string[] SkinSlots = { "Red", "Yellow", "Blue", "Green", "Other" };

    static readonly Color[] SlotColors = { Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Purple };

    /// <summary>Skin texture size, pixels (the space's 1.5 × 2.5 footprint).</summary>
    public const int SkinWidth = 48, SkinHeight = 80;

    /// <summary>Every parking-space group with its template name.</summary>
    static readonly ElementGroup[] SpaceGroups =
    {
        ElementGroup.Red, ElementGroup.Yellow, ElementGroup.Blue, ElementGroup.Green,
        ElementGroup.Van1, ElementGroup.Van2, ElementGroup.Van3, ElementGroup.Shovel,
    };

    static void RegisterSpaces(TemplateStore t)
    {
        foreach (var g in SpaceGroups)
        {
            var group = g;
            t.Register(TemplateNames.ParkingSpacePrefix + group, go => BuildSpace(go, group));
        }
    }

    static void RegisterSkinTextures()
    {
        for (int s = 0; s < Skins.Length; s++)
            for (int slot = 0; slot < SkinSlots.Length; slot++)
            {
                int skin = s, k = slot;
                ArtLibrary.RegisterTexture($"ParkingSpace_{Skins[s]}_{SkinSlots[slot]}", () => SkinTexture(skin, SlotColors[k]));
            }
    }

    static Color GroupColor(ElementGroup g) => g switch
    {
        ElementGroup.Red => Palette.Red,
        ElementGroup.Yellow => Palette.Yellow,
        ElementGroup.Blue => Palette.Blue,
        ElementGroup.Green => Palette.Green,
        ElementGroup.Van3 or ElementGroup.Shovel => Palette.Orange,
        _ => Palette.Purple,
    };

    static void BuildSpace(GameObject go, ElementGroup group)
    {
        go.Layer = GameLayers.Obstacle;
        var space = go.AddComponent<ParkingSpaceController>();
        space.elementGroup = group;
        // A trigger: the car drives onto its space; drawing asks the collider whether the finger is over it.
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.05f, 0);
        box.Size = new Vector3(1.5f, 0.1f, 2.5f);

        var icon = new GameObject("Icon", go.Transform);
        icon.AddComponent<MeshFilter>().SharedMesh = SpaceQuad();
        var r = icon.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("ParkingIcon") { Lit = false };
        r.CastShadows = false;
        space.parkingIcon = r;

        var color = GroupColor(group);
        var effect = new GameObject("Arrive", go.Transform);
        effect.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var ps = effect.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0;
        ps.Bursts = new[] { new ParticleBurst(0f, 40) };
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(1.5f, 0.1f, 2.5f);
        ps.EmitDirection = Vector3.UnitY;
        ps.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.StartSpeed = new ParticleRange(2f, 4.5f);
        ps.StartSize = new ParticleRange(0.12f, 0.22f);
        ps.StartRotation = new ParticleRange(0, 360);
        ps.AngularVelocity = new ParticleRange(-300, 300);
        ps.GravityModifier = 0.6f;
        ps.StartColors = new[] { color, Palette.Lighter(color, 0.5f), Palette.White, Palette.Gold };
        ps.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Square;
        ps.SimulationSpace = ParticleSpace.World;
        space.particleSystem = ps;
    }

    /// <summary>The space's flat textured quad, 1.5 × 2.5, texture coordinates 0–1 across it (v up the space).</summary>
    static Mesh SpaceQuad()
    {
        var cache = CachedMesh("SpaceQuadMesh", () =>
        {
            var b = new MeshBuilder();
            b.Quad(new Vector3(-0.75f, 0.004f, -1.25f), new Vector3(-0.75f, 0.004f, 1.25f), new Vector3(0.75f, 0.004f, 1.25f), new Vector3(0.75f, 0.004f, -1.25f), Color.White, Vector3.UnitY);
            return b;
        });
        if (cache.HasUVs && cache.UVSpan.Length == 4 && cache.UVSpan[0] == new Vector2(0, 0)) return cache;
        // The builder maps texture coordinates by world position; the skin needs them stretched over the quad.
        var v = cache.VertexSpan;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2(v[i].X / 1.5f + 0.5f, v[i].Z / 2.5f + 0.5f);
        cache.SetUVs(0, uv);
        return cache;
    }

    /// <summary>One skin's texture for a group colour, drawn pixel by pixel (row 0 at the bottom, the space's back end on top).</summary>
    internal static Texture2D SkinTexture(int skin, Color group)
    {
        const int W = SkinWidth, H = SkinHeight;
        var light = Palette.Lighter(group, 0.55f);
        var white = Palette.LineWhite;
        return Texture2D.FromPixels(W, H, (x, y) =>
        {
            bool border = x < 3 || x >= W - 3 || y < 3 || y >= H - 3;
            float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
            switch (skin)
            {
                case 1: // Neon: a dark bay with a glowing double frame.
                {
                    int d = Math.Min(Math.Min(x, W - 1 - x), Math.Min(y, H - 1 - y));
                    if (d < 2 || d is 4 or 5) return Palette.Lighter(group, d < 2 ? 0.3f : 0f);
                    return Color.Lerp(Palette.Ink, group, d < 9 ? (9 - d) / 14f : 0.05f);
                }
                case 2: // Stripes: diagonal bands.
                    if (border) return white;
                    return ((x + y) / 6) % 2 == 0 ? light : Palette.Lighter(group, 0.3f);
                case 3: // Checker: a flag.
                    if (border) return Palette.Ink;
                    return ((x / 8) + (y / 8)) % 2 == 0 ? white : light;
                case 4: // Wood: planks across the bay.
                {
                    if (border) return Palette.Darker(Palette.Wood, 0.3f);
                    int plank = y / 10;
                    var wood = plank % 2 == 0 ? Palette.Wood : Palette.Lighter(Palette.Wood, 0.15f);
                    if (y % 10 == 0) wood = Palette.Darker(Palette.Wood, 0.25f);
                    return x < 8 || x >= W - 8 ? Color.Lerp(wood, group, 0.6f) : wood;
                }
                case 5: // Brick: a paved bay with a coloured edge.
                {
                    if (x < 5 || x >= W - 5 || y < 5 || y >= H - 5) return group;
                    int row = y / 6;
                    int col = (x + (row % 2) * 6) / 12;
                    bool mortar = y % 6 == 0 || (x + (row % 2) * 6) % 12 == 0;
                    return mortar ? Palette.Pavement : ((row + col) % 3 == 0 ? Palette.Lighter(Color.FromHex("#D9825B"), 0.2f) : Color.FromHex("#D9825B"));
                }
                case 6: // Star: a big star in the middle.
                    if (border) return white;
                    return InStar(u * 2 - 1, (v * 2 - 1) * H / W, 0.8f) ? white : light;
                case 7: // Heart.
                    if (border) return white;
                    return InHeart((u * 2 - 1) * 1.3f, ((v * 2 - 1) * H / W) * 1.3f) ? Palette.Pink : light;
                case 8: // Gold: a gilded frame round the group colour, with a shine.
                {
                    int d = Math.Min(Math.Min(x, W - 1 - x), Math.Min(y, H - 1 - y));
                    if (d < 5) return (x + y) % 7 < 2 ? Palette.Cream : (d < 2 ? Palette.GoldDark : Palette.Gold);
                    return Color.Lerp(light, Palette.Gold, 0.25f + 0.25f * MathF.Sin((x - y) * 0.15f));
                }
                default: // Classic: a tinted bay, a white frame and a "P".
                    if (border) return white;
                    return InLetterP(u, v) ? white : light;
            }
        });
    }

    static bool InLetterP(float u, float v)
    {
        // A block "P" in the upper middle of the bay.
        float x = (u - 0.32f) / 0.36f, y = (v - 0.38f) / 0.3f;
        if (x < 0 || x > 1 || y < 0 || y > 1) return false;
        if (x < 0.28f) return true;
        bool bowl = y > 0.45f;
        if (!bowl) return false;
        float cx = (x - 0.28f) / 0.72f, cy = (y - 0.45f) / 0.55f;
        float dx = cx - 0.35f, dy = cy - 0.5f;
        float r = MathF.Sqrt(dx * dx * 1.2f + dy * dy);
        return (cx < 0.35f && (cy > 0.72f || cy < 0.28f)) || (cx >= 0.35f && r < 0.62f && r > 0.22f) || (cx < 0.35f && (cy > 0.72f || cy < 0.28f));
    }

    static bool InStar(float x, float y, float radius)
    {
        float a = MathF.Atan2(y, x) + MathF.PI / 2;
        float r = MathF.Sqrt(x * x + y * y);
        float k = MathF.Abs(((a / (MathF.PI * 2 / 5)) % 1 + 1) % 1 - 0.5f) * 2;
        float edge = radius * (0.45f + 0.55f * k);
        return r < edge;
    }

    static bool InHeart(float x, float y)
    {
        y = -y + 0.2f;
        float a = x * x + y * y - 0.5f;
        return a * a * a - x * x * y * y * y < 0;
    }
}
