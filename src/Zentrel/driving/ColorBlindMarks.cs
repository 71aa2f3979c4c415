using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The shape that tells a colour group apart without its colour.</summary>
public enum MarkShape
{
    None,
    Circle,
    Triangle,
    Square,
    Diamond,
}

/// <summary>
/// Colour-blind marks: with the "colorblind" preference on, every car of the four car groups carries its group's
/// shape on its roof, and every space of those groups the same shape in its middle, so no two groups are told apart
/// by colour alone. Vans and shovels need none: their own models set them apart, and Van1 and Van2 share a colour.
/// A mark is a child object of its car or space, made once and switched with the preference; nothing is made per
/// frame.
/// </summary>
public static class ColorBlindMarks
{
    /// <summary>The preference: 1 shows the marks; off (0) unless the player turns it on.</summary>
    public const string PrefKey = "colorblind";

    /// <summary>Name of the mark's child object under its car or space.</summary>
    public const string MarkName = "ColorBlindMark";

    /// <summary>Half the width of a car's mark and of a space's mark (world units).</summary>
    public const float CarMarkRadius = 0.32f, SpaceMarkRadius = 0.45f;

    public static bool Enabled => PlayerPrefs.GetInt(PrefKey, 0) == 1;

    /// <summary>Turns the marks on or off for good and shows or hides them on the board at once.</summary>
    public static void SetEnabled(bool on)
    {
        PlayerPrefs.SetInt(PrefKey, on ? 1 : 0);
        PlayerPrefs.Save();
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++) cars[i].RefreshColorBlindMark();
        // The cars refresh the marks along their ribbons too.
        var spaces = LevelObjectsSpawner.ParkingSpaceControllers;
        for (int i = 0; i < spaces.Count; i++) spaces[i].RefreshColorBlindMark();
        if (RewardItemManager.HasInstance) RewardItemManager.Instance!.RefreshColorBlindMark();
    }

    public static MarkShape ShapeOf(ElementGroup group) => group switch
    {
        ElementGroup.Red => MarkShape.Circle,
        ElementGroup.Yellow => MarkShape.Triangle,
        ElementGroup.Blue => MarkShape.Square,
        ElementGroup.Green => MarkShape.Diamond,
        _ => MarkShape.None,
    };

    /// <summary>The mark under <paramref name="owner"/>, or null when it has none yet.</summary>
    public static GameObject? Find(Transform owner)
    {
        for (int i = 0; i < owner.ChildCount; i++)
        {
            var child = owner.GetChild(i);
            if (child.GameObject.Name == MarkName) return child.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Gives <paramref name="owner"/> the mark of <paramref name="group"/> at <paramref name="height"/> above its
    /// origin, shown while the preference is on; a group without a shape hides any mark it had.
    /// </summary>
    public static void Apply(Transform owner, ElementGroup group, float height, bool car)
    {
        var shape = ShapeOf(group);
        var mark = Find(owner);
        if (shape == MarkShape.None)
        {
            mark?.SetActive(false);
            return;
        }
        if (mark == null)
        {
            mark = new GameObject(MarkName, owner);
            mark.AddComponent<MeshFilter>();
            var r = mark.AddComponent<MeshRenderer>();
            r.SharedMaterial = material.Value;
            r.CastShadows = false;
            // Every mark stands square to the lot, and so upright on the screen, as the ribbons' marks do: a square
            // on a car or a space turned by 45° would read as the diamond, a triangle turned by 90° as another sign.
            mark.AddComponent<UprightMark>();
        }
        mark.GetComponent<MeshFilter>()!.SharedMesh = MeshOf(shape, car);
        mark.Transform.LocalPosition = new Vector3(0f, height, 0f);
        mark.Transform.Rotation = Quaternion.Identity;
        mark.SetActive(Enabled);
    }

    // The meshes of a model, gathered without a new array each time; one list per running game.
    sealed class FilterScratch : List<MeshFilter>;
    static List<MeshFilter> filterScratch => GameContext.Current.Get<FilterScratch>();

    /// <summary>
    /// The height of a car's roof above its root: the top of every mesh under <paramref name="model"/>, in the
    /// root's space (so a bus carries its mark higher than a kart).
    /// </summary>
    public static float RoofHeight(Transform root, GameObject model)
    {
        var toRoot = root.WorldToLocalMatrix;
        float top = 0f;
        filterScratch.Clear();
        model.GetComponentsInChildren(filterScratch, includeInactive: false);
        foreach (var filter in filterScratch)
        {
            var mesh = filter.SharedMesh;
            if (mesh == null) continue;
            var b = mesh.Bounds;
            var m = filter.Transform.LocalToWorldMatrix * toRoot;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                top = MathF.Max(top, Vector3.Transform(corner, m).Y);
            }
        }
        return top;
    }

    /// <summary>How much of a mark the white shape fills; the rest is its dark rim.</summary>
    public const float InnerScale = 0.74f;

    // The outline of each shape at the ribbons' mark size, made once.
    static readonly Vector2[][] ribbonOutlines =
        Enum.GetValues<MarkShape>().Select(s => Outline(s, Skidmarks.MarkRadius)).ToArray();

    /// <summary>The outline of <paramref name="shape"/> at the size it has along the ribbons (made once; do not change it).</summary>
    public static Vector2[] RibbonOutline(MarkShape shape) => ribbonOutlines[(int)shape];

    /// <summary>
    /// The ribbons' mark material: unlit, its two-texel texture dark on the left and white on the right, so one mesh
    /// (one draw) holds both the rim and the shape.
    /// </summary>
    public static Material RibbonMaterial => ribbonMaterial.Value;

    static readonly Lazy<Material> ribbonMaterial = new(() => new Material("ColorBlindRibbonMarks")
    {
        Lit = false,
        DoubleSided = true,
        MainTexture = new Texture2D(2, 1, "ColorBlindRibbonMarks") { FilterMode = FilterMode.Point }.Filled(Rim, Color.White),
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static readonly Color Rim = new(0.12f, 0.12f, 0.14f);

    static Texture2D Filled(this Texture2D texture, Color left, Color right)
    {
        texture.SetPixel(0, 0, left);
        texture.SetPixel(1, 0, right);
        texture.Apply();
        return texture;
    }

    static readonly Lazy<Material> material = new(() => new Material("ColorBlindMark") { Lit = false }, LazyThreadSafetyMode.ExecutionAndPublication);

    // Car and space meshes of each shape, built once for the process: a white shape on a dark rim that reads on
    // every body and space colour.
    static readonly Lazy<Mesh>[] meshes = MakeMeshes();

    static Mesh MeshOf(MarkShape shape, bool car) => meshes[((int)shape - 1) * 2 + (car ? 0 : 1)].Value;

    static Lazy<Mesh>[] MakeMeshes()
    {
        var result = new Lazy<Mesh>[8];
        for (int s = 0; s < 4; s++)
            for (int k = 0; k < 2; k++)
            {
                var shape = (MarkShape)(s + 1);
                float radius = k == 0 ? CarMarkRadius : SpaceMarkRadius;
                result[s * 2 + k] = new Lazy<Mesh>(() => Build(shape, radius), LazyThreadSafetyMode.ExecutionAndPublication);
            }
        return result;
    }

    static Mesh Build(MarkShape shape, float radius)
    {
        var b = new MeshBuilder();
        b.FlatPolygon(Outline(shape, radius), 0.006f, Rim);
        b.FlatPolygon(Outline(shape, radius * InnerScale), 0.012f, Color.White);
        return b.ToMesh("ColorBlindMark_" + shape);
    }

    /// <summary>The shape's outline on the ground plane (x, z), counter-clockwise, fitting a circle of <paramref name="r"/>.</summary>
    public static Vector2[] Outline(MarkShape shape, float r)
    {
        switch (shape)
        {
            case MarkShape.Circle:
            {
                var p = new Vector2[24];
                for (int i = 0; i < p.Length; i++)
                {
                    float a = MathF.Tau * i / p.Length;
                    p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                }
                return p;
            }
            case MarkShape.Triangle:
                return new[] { new Vector2(0, r), new Vector2(-r * 0.94f, -r * 0.7f), new Vector2(r * 0.94f, -r * 0.7f) };
            case MarkShape.Square:
                float h = r * 0.78f;
                return new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(h, h), new Vector2(-h, h) };
            case MarkShape.Diamond:
                return new[] { new Vector2(0, -r), new Vector2(r * 0.72f, 0), new Vector2(0, r), new Vector2(-r * 0.72f, 0) };
            default:
                return Array.Empty<Vector2>();
        }
    }
}
