using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    enum Weather { None, Rain, Snow }

    /// <summary>A background: ground colour, the props dressed round the lot, and its weather.</summary>
    sealed record BackGroundRecipe(string Name, Color Ground, Color Verge, Func<int, MeshBuilder>[] Props, Weather Weather);

    static BackGroundRecipe[] BackGrounds => new BackGroundRecipe[]
    {
        new("BackGroundPark", Palette.Grass, Palette.GrassDark, new Func<int, MeshBuilder>[] { RoundTree, Bush, RoundTree, Bench, FlowerPatch }, Weather.Rain),
        new("BackGroundCity", Palette.Pavement, Palette.Metal, new Func<int, MeshBuilder>[] { Building, LampPost, Planter, Building, Hydrant }, Weather.Rain),
        new("BackGroundSnow", Color.FromHex("#EEF6FF"), Color.FromHex("#CFE2F5"), new Func<int, MeshBuilder>[] { Pine, Snowman, Pine, SnowRock }, Weather.Snow),
        new("BackGroundAutumn", Color.FromHex("#E9C46A"), Color.FromHex("#D9A45B"), new Func<int, MeshBuilder>[] { AutumnTree, Bush, AutumnTree, Pumpkin }, Weather.None),
        new("BackGroundBeach", Color.FromHex("#FBE3A8"), Color.FromHex("#7FD6E8"), new Func<int, MeshBuilder>[] { Palm, Parasol, Palm, BeachBall }, Weather.None),
    };

    static void RegisterBackGrounds(TemplateStore t)
    {
        foreach (var recipe in BackGrounds)
        {
            var r = recipe;
            t.Register(r.Name, go => BuildBackGround(go, r));
        }
    }

    const int PropCount = 40;

    /// <summary>
    /// Tops of the flat layers round the lot, bottom to top: the ground, the lighter band under the lot and the verge
    /// right round it. Layers that overlap never share a height: the camera stands at most about 60 units from the
    /// farthest of them (the biggest lot, a shake included), where a 24-bit depth buffer with the near plane at 0.5
    /// still tells heights apart that differ by 0.0005, so <see cref="LayerGap"/> keeps their order with a wide margin.
    /// </summary>
    public const float PropSink = 0.0025f, LayerGap = 0.015f, GroundTop = -0.2f, BandTop = GroundTop + LayerGap, VergeTop = BandTop + LayerGap;

    /// <summary>The lighter band's size (x, z) round the middle of the ground.</summary>
    public static readonly Vector2 BandSize = new(30, 40);

    /// <summary>How far the verge reaches out beyond the lot on every side.</summary>
    public const float VergeWidth = 1.1f;

    static void BuildBackGround(GameObject go, BackGroundRecipe r)
    {
        go.Layer = GameLayers.BackGround;
        // The ground is open where the band lies on it; the band and the verge are laid with the props, round the lot.
        Solid(go, "Ground", r.Name + "Ground", () => new MeshBuilder()
            .OpenBox(new Vector3(0, GroundTop - 0.25f, 0), new Vector3(80, 0.5f, 100), BandSize, r.Ground), shadows: false);
        var dressing = go.AddComponent<BackGroundDressing>();
        var props = new Transform[PropCount];
        for (int i = 0; i < PropCount; i++)
        {
            int kind = i % r.Props.Length, variant = i % 3;
            var make = r.Props[kind];
            props[i] = Solid(go, "Prop" + i, r.Name + "Prop" + kind + "_" + variant, () => make(variant)).Transform;
        }
        dressing.props = props;
        var layers = new GameObject("Verge", go.Transform);
        layers.AddComponent<MeshFilter>().SharedMesh = new Mesh(r.Name + "Verge");
        var layersRenderer = layers.AddComponent<MeshRenderer>();
        layersRenderer.SharedMaterial = VertexMaterial;
        layersRenderer.CastShadows = false;
        dressing.verge = layersRenderer;
        dressing.bandColor = Palette.Lighter(r.Ground, 0.12f);
        dressing.vergeColor = r.Verge;

        var controller = go.AddComponent<BackGroundController>();
        if (r.Weather != Weather.None)
        {
            var weather = new GameObject(r.Weather == Weather.Rain ? "Rain" : "Snow", go.Transform);
            weather.Transform.LocalPosition = new Vector3(0, 9, 0);
            var ps = weather.AddComponent<ParticleSystem>();
            if (r.Weather == Weather.Rain) ParticlePresets.Rain(ps);
            else ParticlePresets.Snow(ps);
            weather.SetActive(false);
            controller.weather = weather;
        }
    }

    static MeshBuilder RoundTree(int v)
    {
        var b = new MeshBuilder();
        float s = 0.85f + v * 0.15f;
        b.Cylinder(Vector3.Zero, 0.16f * s, 0.8f * s, 6, Palette.Wood);
        b.Sphere(new Vector3(0, 1.35f * s, 0), 0.8f * s, 8, 5, Palette.GrassDark);
        b.Sphere(new Vector3(0.15f, 1.95f * s, -0.1f), 0.52f * s, 7, 4, Palette.Grass);
        return b;
    }

    static MeshBuilder AutumnTree(int v)
    {
        var b = new MeshBuilder();
        float s = 0.85f + v * 0.15f;
        var leaf = v == 0 ? Palette.Orange : v == 1 ? Palette.Red : Palette.Yellow;
        b.Cylinder(Vector3.Zero, 0.16f * s, 0.8f * s, 6, Palette.Wood);
        b.Sphere(new Vector3(0, 1.35f * s, 0), 0.8f * s, 8, 5, Palette.Darker(leaf, 0.15f));
        b.Sphere(new Vector3(-0.12f, 1.95f * s, 0.1f), 0.5f * s, 7, 4, leaf);
        return b;
    }

    static MeshBuilder Pine(int v)
    {
        var b = new MeshBuilder();
        float s = 0.9f + v * 0.2f;
        b.Cylinder(Vector3.Zero, 0.14f * s, 0.5f * s, 6, Palette.Wood);
        b.Cone(new Vector3(0, 0.45f * s, 0), 0.9f * s, 1.1f * s, 7, Palette.GrassDark);
        b.Cone(new Vector3(0, 1.1f * s, 0), 0.7f * s, 0.9f * s, 7, Palette.GrassDark);
        b.Cone(new Vector3(0, 1.65f * s, 0), 0.45f * s, 0.7f * s, 7, Palette.White);
        return b;
    }

    static MeshBuilder Palm(int v)
    {
        var b = new MeshBuilder();
        float s = 0.9f + v * 0.15f;
        for (int i = 0; i < 5; i++) b.Cylinder(new Vector3(i * 0.06f, i * 0.5f * s, 0), 0.13f - i * 0.01f, 0.5f * s, 6, i % 2 == 0 ? Palette.Wood : Palette.Darker(Palette.Wood, 0.15f));
        var top = new Vector3(0.3f, 2.5f * s, 0);
        for (int i = 0; i < 6; i++)
        {
            b.At(top, new Vector3(18, i * 60, 0));
            b.Box(new Vector3(0, 0, 0.6f), new Vector3(0.35f, 0.06f, 1.2f), i % 2 == 0 ? Palette.Green : Palette.GrassDark);
        }
        b.ResetTransform();
        b.Sphere(top, 0.18f, 6, 4, Palette.Wood);
        return b;
    }

    static MeshBuilder Bush(int v)
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.35f, 0), 0.45f, 7, 4, Palette.GrassDark);
        b.Sphere(new Vector3(0.35f, 0.28f, 0.1f), 0.32f, 7, 4, Palette.Grass);
        if (v == 1) b.Sphere(new Vector3(0.1f, 0.7f, 0), 0.1f, 5, 3, Palette.Pink);
        return b;
    }

    static MeshBuilder Bench(int v)
    {
        var b = new MeshBuilder();
        b.BeveledBox(new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.08f, 0.45f), 0.02f, Palette.Wood);
        b.BeveledBox(new Vector3(0, 0.75f, -0.2f), new Vector3(1.4f, 0.3f, 0.06f), 0.02f, Palette.Wood);
        b.Box(new Vector3(-0.55f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), Palette.Ink);
        b.Box(new Vector3(0.55f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), Palette.Ink);
        return b;
    }

    static MeshBuilder FlowerPatch(int v)
    {
        var b = new MeshBuilder();
        Color[] c = { Palette.Pink, Palette.Yellow, Palette.Purple, Palette.White };
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f + v;
            var p = new Vector3(MathF.Cos(a) * 0.45f * (i % 3 + 1) / 3, 0, MathF.Sin(a) * 0.45f * (i % 3 + 1) / 3);
            b.Cylinder(p, 0.03f, 0.25f, 4, Palette.GrassDark);
            b.Sphere(p + new Vector3(0, 0.3f, 0), 0.1f, 6, 3, c[(i + v) % c.Length]);
        }
        return b;
    }

    static MeshBuilder Building(int v)
    {
        var b = new MeshBuilder();
        Color[] walls = { Color.FromHex("#FFD7A8"), Color.FromHex("#BFE3FF"), Color.FromHex("#FFC2D4") };
        var wall = walls[v % walls.Length];
        float h = 2.2f + v * 0.9f;
        b.BeveledBox(new Vector3(0, h * 0.5f, 0), new Vector3(2.2f, h, 2.2f), 0.08f, wall, Palette.Darker(wall, 0.12f));
        for (float y = 0.7f; y < h - 0.3f; y += 0.8f)
            for (int i = -1; i <= 1; i += 2)
            {
                b.Box(new Vector3(i * 0.5f, y, -1.11f), new Vector3(0.45f, 0.4f, 0.04f), Palette.Glass);
                b.Box(new Vector3(i * 0.5f, y, 1.11f), new Vector3(0.45f, 0.4f, 0.04f), Palette.Glass);
                b.Box(new Vector3(-1.11f, y, i * 0.5f), new Vector3(0.04f, 0.4f, 0.45f), Palette.Glass);
                b.Box(new Vector3(1.11f, y, i * 0.5f), new Vector3(0.04f, 0.4f, 0.45f), Palette.Glass);
            }
        b.Box(new Vector3(0, h + 0.08f, 0), new Vector3(1.9f, 0.16f, 1.9f), Palette.Metal);
        return b;
    }

    static MeshBuilder LampPost(int v)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.12f, 0.12f, 6, Palette.Ink);
        b.Cylinder(new Vector3(0, 0.12f, 0), 0.06f, 1.8f, 6, Palette.Ink);
        b.BeveledBox(new Vector3(0, 2.0f, 0), new Vector3(0.32f, 0.3f, 0.32f), 0.05f, Palette.Cream);
        return b;
    }

    static MeshBuilder Planter(int v)
    {
        var b = new MeshBuilder();
        b.BeveledBox(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.9f), 0.06f, Palette.Metal);
        b.Sphere(new Vector3(0, 0.75f, 0), 0.42f, 7, 4, Palette.GrassDark);
        return b;
    }

    static MeshBuilder Hydrant(int v)
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.18f, 0.5f, 8, Palette.Red);
        b.Sphere(new Vector3(0, 0.52f, 0), 0.18f, 8, 4, Palette.Red);
        b.At(new Vector3(0, 0.32f, 0), new Vector3(0, 0, 90));
        b.Cylinder(new Vector3(0, -0.28f, 0), 0.07f, 0.56f, 6, Palette.Silver);
        b.ResetTransform();
        return b;
    }

    static MeshBuilder Snowman(int v)
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.4f, 0), 0.42f, 8, 5, Palette.White);
        b.Sphere(new Vector3(0, 0.98f, 0), 0.3f, 8, 5, Palette.White);
        b.At(new Vector3(0, 0.98f, -0.3f), new Vector3(-90, 0, 0));
        b.Cone(Vector3.Zero, 0.06f, 0.3f, 6, Palette.Orange);
        b.ResetTransform();
        b.Cylinder(new Vector3(0, 1.22f, 0), 0.22f, 0.3f, 8, Palette.Ink);
        b.Box(new Vector3(0, 0.74f, 0), new Vector3(0.62f, 0.1f, 0.62f), Palette.Red);
        return b;
    }

    static MeshBuilder SnowRock(int v)
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.2f, 0), 0.5f, 6, 3, Palette.Metal);
        b.Sphere(new Vector3(0, 0.45f, 0), 0.35f, 6, 3, Palette.White);
        return b;
    }

    static MeshBuilder Pumpkin(int v)
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.28f, 0), 0.32f, 10, 5, Palette.Orange);
        b.Cylinder(new Vector3(0, 0.56f, 0), 0.05f, 0.15f, 5, Palette.GrassDark);
        return b;
    }

    static MeshBuilder Parasol(int v)
    {
        var b = new MeshBuilder();
        var c = v == 0 ? Palette.Red : v == 1 ? Palette.Blue : Palette.Yellow;
        b.Cylinder(Vector3.Zero, 0.04f, 1.8f, 5, Palette.White);
        b.Cone(new Vector3(0, 1.55f, 0), 1.0f, 0.45f, 8, c);
        b.BeveledBox(new Vector3(0.9f, 0.02f, 0.3f), new Vector3(0.8f, 0.03f, 1.6f), 0.01f, Palette.Lighter(c, 0.5f));
        return b;
    }

    static MeshBuilder BeachBall(int v)
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.3f, 0), 0.3f, 8, 5, v % 2 == 0 ? Palette.Pink : Palette.Teal);
        b.Sphere(new Vector3(0.6f, 0.12f, 0.4f), 0.25f, 6, 3, Color.FromHex("#F2D493"));
        return b;
    }
}

/// <summary>
/// Lays a background's props out round the current map (two loose rings just outside its kerb), each time the
/// background is taken for a level, so one background suits every map size. The props of each of
/// <see cref="Sectors"/> sectors round the lot are then drawn as one merged mesh (one draw instead of five, and a
/// sector out of the picture is still skipped whole); each prop keeps its own renderer for its blob shadow. Main
/// thread only.
/// </summary>
public sealed class BackGroundDressing : Component
{
    /// <summary>The props to lay out, in order.</summary>
    public Transform[] props = Array.Empty<Transform>();

    /// <summary>
    /// The lighter band under the lot and the band of verge colour right round it, made for the map's size. Each is
    /// open where the layer above it lies (the verge under the lot, the band under the verge), so no pixel of the
    /// ground is filled twice: a covered pixel of a layer under another still cost the rasterizer its depth test.
    /// </summary>
    public MeshRenderer? verge;
    public Color bandColor = Color.White, vergeColor = Color.White;
    readonly MeshBuilder layerBuilder = new();
    System.Numerics.Vector2 layersFor = new(-1, -1);

    /// <summary>Sectors round the lot (equal angles about its centre) whose props are merged into one mesh each.</summary>
    public const int Sectors = 8;

    readonly MeshCombiner combiner = new();
    MeshRenderer[]? sectorRenderers;
    Mesh[] sectorMeshes = Array.Empty<Mesh>();
    Matrix4x4[] sectorPlaces = Array.Empty<Matrix4x4>();
    System.Numerics.Vector2 batchedFor = new(-1, -1);
    System.Numerics.Vector2 laidOutFor = new(-1, -1);
    // The layout's random draws (four a prop), the same for every map size: drawn once from the same seed.
    double[]? draws;

    /// <summary>The merged meshes, one a sector (made on the first layout; for tests and tools).</summary>
    public IReadOnlyList<MeshRenderer> SectorRenderers => sectorRenderers ?? (IReadOnlyList<MeshRenderer>)Array.Empty<MeshRenderer>();

    protected override void OnEnable() => Layout(MapController.CurrentMapSize);

    /// <summary>Puts the props round a map of <paramref name="mapSize"/> (plan units).</summary>
    public void Layout(System.Numerics.Vector2 mapSize)
    {
        if (mapSize.X <= 0 || mapSize.Y <= 0) mapSize = new System.Numerics.Vector2(10, 16);
        LayLayers(mapSize);
        // Nothing else moves the props: a lot of the size before keeps the layout it has.
        if (mapSize == laidOutFor && draws != null && draws.Length == props.Length * 4) return;
        if (draws == null || draws.Length != props.Length * 4)
        {
            var rng = new Random(7);
            draws = new double[props.Length * 4];
            for (int i = 0; i < draws.Length; i++) draws[i] = rng.NextDouble();
        }
        int next = 0;
        int inner = props.Length * 3 / 5;
        for (int i = 0; i < props.Length; i++)
        {
            bool first = i < inner;
            int n = first ? inner : props.Length - inner;
            int k = first ? i : i - inner;
            float margin = first ? 1.3f : 3.6f;
            float hx = mapSize.X * 0.5f + margin, hz = mapSize.Y * 0.5f + margin;
            float perimeter = 4 * (hx + hz);
            float d = (k + (first ? 0.5f : 0f) + (float)draws[next++] * 0.3f) / n * perimeter;
            Vector3 p;
            if (d < 2 * hx) p = new Vector3(-hx + d, 0, hz);
            else if ((d -= 2 * hx) < 2 * hz) p = new Vector3(hx, 0, hz - d);
            else if ((d -= 2 * hz) < 2 * hx) p = new Vector3(hx - d, 0, -hz);
            else p = new Vector3(-hx, 0, -hz + (d - 2 * hx));
            p.X += ((float)draws[next++] - 0.5f) * 0.6f;
            p.Z += ((float)draws[next++] - 0.5f) * 0.6f;
            // Neighbours may overlap (along a ring, where a ring closes, across the rings); of one kind they would share
            // roof heights, so each of five neighbours in a row stands a little deeper than the one before.
            p.Y = BoardTemplates.BandTop - (i % 5) * BoardTemplates.PropSink;
            props[i].LocalPosition = p;
            props[i].LocalEulerAngles = new Vector3(0, (float)draws[next++] * 360f, 0);
        }
        Merge(mapSize);
        laidOutFor = mapSize;
    }

    // The lot's own ground (a box from below the verge up to 0) covers the verge's opening, the verge covers the band's.
    void LayLayers(System.Numerics.Vector2 mapSize)
    {
        var mesh = verge?.Filter?.SharedMesh;
        if (mesh == null || mapSize == layersFor) return;
        var vergeSize = mapSize + new System.Numerics.Vector2(2 * BoardTemplates.VergeWidth);
        var band = BoardTemplates.BandSize;
        // A verge reaching past the band would leave the band's opening partly uncovered: the band then stays whole.
        bool nested = vergeSize.X < band.X && vergeSize.Y < band.Y;
        layerBuilder.Clear()
            .OpenBox(new Vector3(0, BoardTemplates.BandTop - 0.01f, 0), new Vector3(band.X, 0.02f, band.Y), nested ? vergeSize : default, bandColor)
            .OpenBox(new Vector3(0, BoardTemplates.VergeTop - 0.01f, 0), new Vector3(vergeSize.X, 0.02f, vergeSize.Y), mapSize, vergeColor)
            .Apply(mesh);
        layersFor = mapSize;
    }

    /// <summary>Sector of a point beside the lot (background space): its angle about the centre, in equal slices.</summary>
    public static int SectorOf(Vector3 local)
    {
        float turn = (MathF.Atan2(local.Z, local.X) / (2 * MathF.PI) + 1f) % 1f;
        return Math.Min(Sectors - 1, (int)(turn * Sectors));
    }

    // The layout depends on the map size alone, so a level on a lot of the size before keeps the merged meshes.
    void Merge(System.Numerics.Vector2 mapSize)
    {
        if (sectorRenderers != null && mapSize == batchedFor) return;
        if (sectorRenderers == null)
        {
            sectorRenderers = new MeshRenderer[Sectors];
            for (int k = 0; k < Sectors; k++)
            {
                var go = new GameObject("Props " + k, Transform) { Layer = GameObject.Layer };
                go.AddComponent<MeshFilter>().SharedMesh = new Mesh("BackGroundProps" + k);
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = BoardTemplates.VertexMaterial;
                r.CastShadows = false; // each prop casts its own
                sectorRenderers[k] = r;
            }
        }
        if (sectorMeshes.Length < props.Length)
        {
            sectorMeshes = new Mesh[props.Length];
            sectorPlaces = new Matrix4x4[props.Length];
        }
        var toLocal = Transform.WorldToLocalMatrix;
        for (int k = 0; k < Sectors; k++)
        {
            int n = 0;
            for (int i = 0; i < props.Length; i++)
            {
                var r = props[i].GameObject.GetComponent<MeshRenderer>();
                var mesh = r?.Filter?.SharedMesh;
                if (r == null || mesh == null || SectorOf(props[i].LocalPosition) != k) continue;
                r.ShadowOnly = true;
                sectorMeshes[n] = mesh;
                sectorPlaces[n++] = props[i].LocalToWorldMatrix * toLocal;
            }
            combiner.Combine(sectorRenderers[k].Filter!.SharedMesh!, sectorMeshes.AsSpan(0, n), sectorPlaces.AsSpan(0, n));
        }
        Array.Clear(sectorMeshes);
        batchedFor = mapSize;
    }
}
