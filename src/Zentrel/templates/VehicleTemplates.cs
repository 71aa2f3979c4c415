using System.Collections.Concurrent;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Templates;

/// <summary>A vehicle kind's body box: its template, its footprint (plan units = world units) and height.</summary>
public sealed record VehicleKind(string Template, float Width, float Length, float Height)
{
    /// <summary>The kind's box collider size (x width, y height, z length).</summary>
    public Vector3 ColliderSize => new(Width, Height, Length);

    /// <summary>The kind's box collider centre: standing on the ground.</summary>
    public Vector3 ColliderCenter => new(0, Height * 0.5f, 0);
}

/// <summary>
/// How one vehicle model is made: its template name, the kind whose footprint it fits, its default paint (shown in
/// the garage; the levels tint it with the group colour), its shape (a few lines over <see cref="VehicleKit"/>) and its
/// own effects, if any.
/// </summary>
public sealed class VehicleDesign
{
    public VehicleDesign(string template, VehicleKind kind, Color paint, Action<VehicleKit> build)
    {
        Template = template;
        Kind = kind;
        Paint = paint;
        Build = build;
    }

    public string Template { get; }
    public VehicleKind Kind { get; }

    /// <summary>Colour of the "maincolor" material before the game tints it.</summary>
    public Color Paint { get; }

    public Action<VehicleKit> Build { get; }

    /// <summary>Scale on the garage turntable (0: the model's own scale).</summary>
    public float GarageScale { get; init; }

    /// <summary>Body texture names for <see cref="CarInfo.MainTexture"/> (vans: livery of Van1/Van2, then of Van3).</summary>
    public string[] MainTexture { get; init; } = Array.Empty<string>();

    /// <summary>Texture already on the "maincolor" material (vans wear their livery from the start).</summary>
    public string? PaintTexture { get; init; }

    /// <summary>The model's own idling effect: where it sits and how it looks (null: the vehicle's default puffs).</summary>
    public VehicleEffect? Idle { get; init; }

    /// <summary>The model's own driving effect (null: the vehicle's default dust).</summary>
    public VehicleEffect? Move { get; init; }

    public override string ToString() => Template;
}

/// <summary>An effect of a model: its local position and its look.</summary>
public sealed record VehicleEffect(Vector3 Position, Action<ParticleSystem> Preset);

/// <summary>The built mesh of a model and its three shared materials (paint "maincolor", trim, glow).</summary>
public sealed class VehicleMesh
{
    internal VehicleMesh(Mesh mesh, Material[] materials)
    {
        Mesh = mesh;
        Materials = materials;
    }

    public Mesh Mesh { get; }
    public Material[] Materials { get; }
    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int s = 0; s < Mesh.SubMeshCount; s++) n += Mesh.GetIndexSpan(s).Length / 3;
            return n;
        }
    }
}

/// <summary>
/// Registers every vehicle template with an engine's <see cref="TemplateStore"/>:
/// <list type="bullet">
/// <item>the kinds "VehicleCar", "VehicleVan", "VehicleShovel": the vehicle's root with its rigid body (not
/// kinematic, no gravity, every axis frozen: it follows the pose the driving code gives it and reports contacts) and
/// the default effects "IdleParticleNormal" (exhaust puffs) and "MoveParticleNormal" (dust), and the
/// <see cref="MovableController"/> that drives it. The root is the model slot: the game puts the chosen model under it;</item>
/// <item>the models: "CarModel_&lt;Name&gt;" for the catalogue's cars, "VanModel", "Van3Model", "ShovelModel". A model's root
/// carries <see cref="CarInfo"/> and the box collider of its kind's footprint; its first child "Body" draws the
/// shared mesh with the materials "…_Body_maincolor", "…_Trim", "…_Glow"; its own effects, if any, are children;</item>
/// <item>the finger trails "FingerParticleRed" … "FingerParticleGreen" and the garage's "ParkingSpaceModel".</item>
/// </list>
/// Meshes and materials are built once per model for the whole process and shared by every instance.
/// </summary>
public static class VehicleTemplates
{
    public static readonly VehicleKind Car = new("VehicleCar", 1f, 2f, 1f);
    public static readonly VehicleKind Van = new("VehicleVan", 1.2f, 2.6f, 1.3f);
    public static readonly VehicleKind Shovel = new("VehicleShovel", 1.2f, 2.4f, 1.1f);

    /// <summary>The three kinds, in the order of the content's vehicle types (car, van, shovel).</summary>
    public static readonly IReadOnlyList<VehicleKind> Kinds = new[] { Car, Van, Shovel };

    public const string IdleEffectName = "IdleParticleNormal";
    public const string MoveEffectName = "MoveParticleNormal";
    public const string ModelIdleEffectName = "IdleParticle";
    public const string ModelMoveEffectName = "MoveParticle";
    public const string BodyName = "Body";
    public const string MovableLayerName = "Movable";
    public const string FingerEffectPrefix = "FingerParticle";
    public const string ParkingSpaceModelName = "ParkingSpaceModel";

    /// <summary>The finger-trail template of a colour group (Red, Yellow, Blue, Green).</summary>
    public static string FingerEffectTemplate(ElementGroup group) => FingerEffectPrefix + group;

    static readonly ConcurrentDictionary<string, Lazy<VehicleMesh>> meshes = new(StringComparer.Ordinal);
    static int meshBuilds;

    /// <summary>How many model meshes have been built in this process (each model once).</summary>
    public static int MeshBuildCount => Volatile.Read(ref meshBuilds);

    /// <summary>Every model design: the cars in catalogue order, then the vans and the shovel.</summary>
    public static IReadOnlyList<VehicleDesign> Designs => VehicleDesigns.All;

    /// <summary>The design of a model template, or null.</summary>
    public static VehicleDesign? FindDesign(string template)
    {
        var all = VehicleDesigns.All;
        for (int i = 0; i < all.Count; i++) if (all[i].Template == template) return all[i];
        return null;
    }

    /// <summary>
    /// Registers the kinds, the models, the finger trails and the parking-space display model, replacing any stand-ins
    /// of the same names, and the vehicles' textures with the running engine's <see cref="ArtLibrary"/>.
    /// </summary>
    public static void Register(TemplateStore store)
    {
        foreach (var name in TextureLibrary.Names)
        {
            var n = name;
            ArtLibrary.RegisterTexture(n, () => TextureLibrary.Get(n)!);
        }
        foreach (var kind in Kinds)
        {
            var k = kind;
            store.Register(k.Template, go => BuildKind(go, k));
        }
        foreach (var design in VehicleDesigns.All)
        {
            var d = design;
            store.Register(d.Template, go => BuildModel(go, d));
        }
        for (var g = ElementGroup.Red; g <= ElementGroup.Green; g++)
        {
            var color = GroupPaint(g);
            store.Register(FingerEffectTemplate(g), go => BuildFingerTrail(go, color));
        }
        store.Register(ParkingSpaceModelName, ParkingSpaceDisplay.Build);
    }

    /// <summary>The palette colour of a car group (the default paint of the gallery and the finger trails).</summary>
    public static Color GroupPaint(ElementGroup group) => group switch
    {
        ElementGroup.Red => Palette.Red,
        ElementGroup.Yellow => Palette.Yellow,
        ElementGroup.Blue => Palette.Blue,
        ElementGroup.Green => Palette.Green,
        ElementGroup.Van1 or ElementGroup.Van2 => Palette.Purple,
        _ => Palette.Orange,
    };

    /// <summary>The shared mesh and materials of a model, built on first use.</summary>
    public static VehicleMesh MeshOf(VehicleDesign design) =>
        meshes.GetOrAdd(design.Template, _ => new Lazy<VehicleMesh>(() => BuildMesh(design), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    static VehicleMesh BuildMesh(VehicleDesign design)
    {
        Interlocked.Increment(ref meshBuilds);
        var kit = new VehicleKit();
        design.Build(kit);
        var mesh = kit.ToMesh(design.Template);
        // Texture coordinates by place on the body: u across the width, v up the kind's height, so a body texture
        // (a livery) paints bands by height that wrap all round the vehicle and never streak across the roof.
        var v = mesh.VertexSpan;
        var uv = new Vector2[v.Length];
        var kind = design.Kind;
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2(v[i].X / kind.Width + 0.5f, v[i].Y / kind.Height);
        mesh.SetUVs(0, uv);
        var paint = new Material(design.Template + "_Body_maincolor") { Color = design.PaintTexture != null ? Color.White : design.Paint };
        if (design.PaintTexture != null) paint.MainTexture = TextureLibrary.Get(design.PaintTexture);
        var trim = new Material(design.Template + "_Trim");
        var glow = new Material(design.Template + "_Glow") { Lit = false };
        return new VehicleMesh(mesh, new[] { paint, trim, glow });
    }

    static void BuildKind(GameObject go, VehicleKind kind)
    {
        go.Layer = Layers.Define(MovableLayerName);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Mass = MovableController.CrashMass;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        go.AddComponent<MovableController>();
        float tail = -kind.Length * 0.5f;
        VehicleEffects.Add(go.Transform, IdleEffectName, new Vector3(0.22f, 0.18f, tail + 0.02f), VehicleEffects.ExhaustPuffs);
        VehicleEffects.Add(go.Transform, MoveEffectName, new Vector3(0, 0.03f, tail + 0.25f), VehicleEffects.DustTrail);
    }

    static void BuildModel(GameObject go, VehicleDesign design)
    {
        go.Layer = Layers.Define(MovableLayerName);
        var shared = MeshOf(design);
        var kind = design.Kind;
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = kind.ColliderCenter;
        collider.Size = kind.ColliderSize;

        var bodyGo = new GameObject(BodyName, go.Transform) { Layer = go.Layer };
        bodyGo.AddComponent<MeshFilter>().SharedMesh = shared.Mesh;
        var renderer = bodyGo.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = shared.Materials;
        renderer.ShadowSize = new Vector2(kind.Width * 0.95f, kind.Length * 0.95f);

        var info = go.AddComponent<CarInfo>();
        info.Scale = 1f;
        info.garageCarScale = design.GarageScale;
        info.MainTexture = design.MainTexture;
        if (design.Idle != null) info.IdleParticle = VehicleEffects.Add(go.Transform, ModelIdleEffectName, design.Idle.Position, design.Idle.Preset);
        if (design.Move != null) info.MoveParticle = VehicleEffects.Add(go.Transform, ModelMoveEffectName, design.Move.Position, design.Move.Preset);
    }

    static void BuildFingerTrail(GameObject go, Color color)
    {
        var effect = new GameObject("Trail", go.Transform);
        effect.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var ps = effect.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        VehicleEffects.FingerTrail(ps, color);
    }
}
