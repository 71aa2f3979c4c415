using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The engine's demo scene (<c>--demo</c>): a small parking lot in the game's look — lit low-poly shapes on the
/// ground with their shadows, a spinning coin with sparkles, confetti, and a moving car — for the window test and for
/// looking at the art style.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Registers and loads the demo scene.</summary>
    public static void Build(GameEngine engine)
    {
        engine.Scenes.Register(SceneName, _ => Populate());
        engine.Scenes.Load(SceneName);
    }

    static void Populate()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        camGo.AddComponent<DemoScreenshot>();
        camGo.Transform.Position = new Vector3(0, 13.5f, -15f);
        camGo.Transform.LookAt(new Vector3(0, 0, 1.2f));

        StudioLights.Add();

        // The lot: grass verge, asphalt, white bay lines, a kerb.
        Solid("Grass", new MeshBuilder().Box(new Vector3(0, -0.35f, 0), new Vector3(30, 0.5f, 40), Palette.Grass), shadows: false);
        var lot = new MeshBuilder().BeveledBox(new Vector3(0, -0.1f, 0.5f), new Vector3(9.6f, 0.2f, 15f), 0.08f, Palette.Asphalt);
        for (int i = 0; i < 4; i++)
        {
            float x = -3.6f + i * 2.4f;
            lot.Box(new Vector3(x, 0.005f, 5.2f), new Vector3(0.12f, 0.01f, 3.2f), Palette.LineWhite);
        }
        lot.Box(new Vector3(0, 0.005f, 3.6f), new Vector3(7.3f, 0.01f, 0.12f), Palette.LineWhite);
        Solid("Lot", lot, shadows: false);
        Solid("Kerb", new MeshBuilder().BeveledBox(new Vector3(-4.95f, 0.1f, 0.5f), new Vector3(0.3f, 0.4f, 15f), 0.06f, Palette.Kerb)
            .BeveledBox(new Vector3(4.95f, 0.1f, 0.5f), new Vector3(0.3f, 0.4f, 15f), 0.06f, Palette.Kerb), shadows: false);

        // A parking space in the red group's colour.
        Solid("Space", new MeshBuilder().Box(new Vector3(-2.4f, 0.012f, 5.2f), new Vector3(2.1f, 0.01f, 3.0f), Palette.Lighter(Palette.Red, 0.55f)), shadows: false);

        new GameObject("Path Line").AddComponent<DemoRibbon>();
        var car = Solid("Car", DemoModels.Car(), position: new Vector3(-2.4f, 0, -3.2f));
        // The tweening library drives the car up to its space and back.
        car.Transform.TweenPosition(new Vector3(-2.4f, 0, 2.2f), 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Solid("Car Blue", DemoModels.Car(), position: new Vector3(2.4f, 0, 5.2f), color: Palette.Blue);
        Solid("Wall", new MeshBuilder().BeveledBox(new Vector3(0, 0.45f, 0), new Vector3(3.2f, 0.9f, 0.5f), 0.1f, Palette.Wall, Palette.WallTop),
            position: new Vector3(2.2f, 0, -0.8f));
        Solid("Cone", DemoModels.TrafficCone(), position: new Vector3(-0.6f, 0, 1.6f));
        Solid("Cone 2", DemoModels.TrafficCone(), position: new Vector3(0.3f, 0, 2.3f));
        Solid("Bollard", DemoModels.Bollard(), position: new Vector3(3.2f, 0, -3.6f));
        Solid("Tree", DemoModels.Tree(), position: new Vector3(-6.5f, 0, 3.5f));
        Solid("Tree 2", DemoModels.Tree(), position: new Vector3(6.4f, 0, -2.8f));
        Solid("Ball", new MeshBuilder().Sphere(Vector3.Zero, 0.45f, 10, 6, Palette.Purple), position: new Vector3(-3.3f, 0.45f, 1.4f));

        var coin = Solid("Coin", DemoModels.Coin(), position: new Vector3(0.2f, 0.9f, -3.4f));
        coin.GameObject.AddComponent<DemoSpin>();
        var sparkle = new GameObject("Coin Sparkle", coin.Transform).AddComponent<ParticleSystem>();
        DemoEffects.Sparkle(sparkle);

        var confetti = new GameObject("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(0, 6.5f, 1.5f);
        ParticlePresets.ConfettiRain(confetti, new Vector2(8, 10), rate: 40, burst: 60).Play();

        BuildInterface();
    }

    /// <summary>A top bar (coins, level title in English and Chinese, settings) and a play button, in the game's look.</summary>
    static void BuildInterface()
    {
        var canvas = UIFactory.CreateCanvas("Demo Canvas");
        var root = canvas.Transform;

        var bar = UIFactory.CreateElement("Top Bar", root, new Vector2(1000, 200));
        bar.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        bar.AnchoredPosition = new Vector2(0, -110);
        var panel = UIFactory.CreateImage("Panel", bar.Transform, UIArt.Get("panel"), Palette.White);
        panel.RectTransform.Stretch();

        UIFactory.CreateImage("Coin Icon", panel.Transform, UIArt.Get("coin"), Color.White, new Vector2(96, 96), new Vector2(-400, 0));
        var coins = UIFactory.CreateText("Coins", panel.Transform, "1,250", 54, Palette.Ink, new Vector2(220, 80), new Vector2(-225, 0));
        coins.Alignment = TextAlignment.MiddleLeft;
        var title = UIFactory.CreateText("Title", panel.Transform, "Level 3  第 3 关", 60, Palette.Ink, new Vector2(420, 80), new Vector2(80, 22));
        title.Alignment = TextAlignment.MiddleCenter;
        var subtitle = UIFactory.CreateText("Subtitle", panel.Transform, "停车大师 · Park every car", 34, Palette.InkSoft, new Vector2(460, 50), new Vector2(80, -46));
        subtitle.Alignment = TextAlignment.MiddleCenter;
        UIFactory.CreateImage("Settings", panel.Transform, UIArt.Get("settings"), Palette.InkSoft, new Vector2(100, 100), new Vector2(405, 0));

        var stars = UIFactory.CreateElement("Stars", root, new Vector2(420, 120));
        stars.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        stars.AnchoredPosition = new Vector2(0, -330);
        for (int i = 0; i < 3; i++)
            UIFactory.CreateImage("Star " + i, stars.Transform, i < 2 ? UIArt.Get("star") : UIArt.Get("star_empty"), Color.White,
                new Vector2(110, 110), new Vector2((i - 1) * 130, i == 1 ? 10 : 0));

        var play = UIFactory.CreateButton("Play", root, UIArt.Get("button_orange"), Color.White, "开始 Play", 64, Palette.White, new Vector2(520, 150));
        var playRect = play.GetComponent<RectTransform>()!;
        playRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        playRect.AnchoredPosition = new Vector2(0, 150);
        play.Transform.TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
        UIFactory.CreateImage("Hint", root, UIArt.Get("hint"), Color.White, new Vector2(120, 120), new Vector2(-420, -790));
        UIFactory.CreateImage("Garage", root, UIArt.Get("garage"), Palette.Blue, new Vector2(130, 130), new Vector2(420, -790));
    }

    static MeshRenderer Solid(string name, MeshBuilder shape, Vector3 position = default, bool shadows = true, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = shape.ToMesh(name);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = DemoModels.MaterialsFor(shape, color);
        r.CastShadows = shadows;
        return r;
    }
}

/// <summary>Spins and bobs its object (the demo coin) on unscaled time.</summary>
public sealed class DemoSpin : Component
{
    float t;
    Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        Transform.Position = start + new Vector3(0, MathF.Sin(t * 2.2f) * 0.15f, 0);
        Transform.EulerAngles = new Vector3(0, t * 120f, 0);
    }
}


/// <summary>
/// Takes the demo's "level screenshot" the way the game will: renders the main camera once into a 720 × 1280
/// target, reads it back, samples it down to 144 × 256 and writes it as JPEG ("ScreenShotDemo.png", the game's
/// naming) into the data folder.
/// </summary>
public sealed class DemoScreenshot : Component
{
    int frames;

    protected override void Update()
    {
        if (++frames != 12) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var rt = new RenderTexture(720, 1280);
        var capture = new Zentrel.Engine.Texture2D(720, 1280, "ScreenCapture");
        cam.TargetTexture = rt;
        try { cam.Render(); }
        finally { cam.TargetTexture = null; }
        rt.ReadPixels(capture);
        rt.Release();
        var small = new Zentrel.Engine.Texture2D(144, 256, "TargetCapture");
        for (int i = 0; i < 144 * 256; i++)
        {
            int x = i % 144, y = i / 144;
            small.SetPixel(x, y, capture.GetPixelBilinear(x / 144f, y / 256f));
        }
        var path = Path.Combine(Application.PersistentDataPath, "ScreenShotDemo.png");
        try { SafeFile.WriteAllBytes(path, small.EncodeToJPG()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error(e.Message); }
    }
}

/// <summary>
/// Lays a path ribbon on the ground one quad per frame, the way the game's path line grows (so the window exercises
/// the mesh's GPU growth), textured with chevrons that point along +z when texture coordinates are world (x, z).
/// </summary>
public sealed class DemoRibbon : Component
{
    readonly List<Vector3> vertices = new(512);
    readonly List<Vector2> uvs = new(512);
    readonly List<int> triangles = new(512);
    Mesh mesh = null!;
    Vector3 lastL, lastR, last;
    int marks;

    /// <summary>Marks laid in all (one per frame).</summary>
    public int MaxMarks { get; set; } = 400;

    protected override void Awake()
    {
        mesh = new Mesh("Mesh");
        GameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = GameObject.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Line")
        {
            Color = new Color(Palette.Red.R, Palette.Red.G, Palette.Red.B, 0.8f),
            MainTexture = Chevrons(),
            RenderMode = RenderMode.Transparent,
            Lit = false,
        };
        r.CastShadows = false;
    }

    protected override void Update()
    {
        if (marks >= MaxMarks) return;
        // A gentle S from in front of the demo car towards its space, one short step a frame.
        float t = marks / (float)MaxMarks;
        var p = new Vector3(-2.4f + MathF.Sin(t * MathF.PI * 2f) * 1.1f, 0.02f, -0.2f + t * 5f);
        if (marks > 0)
        {
            var dir = Vector3.Normalize(p - last);
            var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) * 0.35f;
            if (marks == 1) { lastL = last + side; lastR = last - side; }
            var l = p + side;
            var r = p - side;
            int b = vertices.Count;
            vertices.Add(lastL); vertices.Add(lastR); vertices.Add(l); vertices.Add(r);
            for (int k = b; k < b + 4; k++) uvs.Add(new Vector2(vertices[k].X, vertices[k].Z));
            triangles.Add(b); triangles.Add(b + 2); triangles.Add(b + 1);
            triangles.Add(b + 2); triangles.Add(b + 3); triangles.Add(b + 1);
            lastL = l;
            lastR = r;
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles, 0);
            mesh.SetUVs(0, uvs);
            mesh.RecalculateNormals();
        }
        last = p;
        marks++;
    }

    static Zentrel.Engine.Texture2D Chevrons() => Zentrel.Engine.Texture2D.FromPixels(64, 64, (x, y) =>
    {
        // Row 0 is the bottom: the chevron's tip is at the top, so it points towards +v (+z on the ground).
        float u = (x + 0.5f) / 64f - 0.5f, v = (y + 0.5f) / 64f;
        float arm = v - 0.25f - (0.3f - MathF.Abs(u)) * 0.9f;
        bool chevron = MathF.Abs(arm) < 0.08f && MathF.Abs(u) < 0.3f;
        return chevron ? new Color(1, 1, 1, 1) : new Color(0.85f, 0.85f, 0.85f, 1);
    }, "Chevrons");
}
