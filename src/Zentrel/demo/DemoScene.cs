using System.Numerics;
using Zentrel.Engine;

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
        camGo.Transform.Position = new Vector3(0, 13.5f, -15f);
        camGo.Transform.LookAt(new Vector3(0, 0, 1.2f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = Palette.Sun;
        sun.Intensity = 0.55f;
        sun.Transform.EulerAngles = new Vector3(58, 35, 0);
        var fill = new GameObject("Fill").AddComponent<Light>();
        fill.Color = Palette.FillLight;
        fill.Intensity = 0.15f;
        fill.Shadows = false;
        fill.Transform.EulerAngles = new Vector3(30, -150, 0);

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

        var car = Solid("Car", DemoModels.Car(), position: new Vector3(-2.4f, 0, -3.2f));
        car.GameObject.AddComponent<DemoDrive>();
        Solid("Car Blue", DemoModels.Car(), position: new Vector3(2.4f, 0, 5.2f), color: Palette.Blue);
        Solid("Wall", new MeshBuilder().BeveledBox(new Vector3(0, 0.45f, 0), new Vector3(3.2f, 0.9f, 0.5f), 0.1f, Palette.Wall, Palette.WallTop),
            position: new Vector3(2.2f, 0, -0.8f));
        Solid("Cone", DemoModels.TrafficCone(), position: new Vector3(-0.6f, 0, 1.6f));
        Solid("Cone 2", DemoModels.TrafficCone(), position: new Vector3(0.3f, 0, 2.3f));
        Solid("Bollard", DemoModels.Bollard(), position: new Vector3(3.7f, 0, -4.2f));
        Solid("Tree", DemoModels.Tree(), position: new Vector3(-6.5f, 0, 3.5f));
        Solid("Tree 2", DemoModels.Tree(), position: new Vector3(6.4f, 0, -2.8f));
        Solid("Ball", new MeshBuilder().Sphere(Vector3.Zero, 0.45f, 10, 6, Palette.Purple), position: new Vector3(-3.3f, 0.45f, 1.4f));

        var coin = Solid("Coin", DemoModels.Coin(), position: new Vector3(0.2f, 0.9f, -3.4f));
        coin.GameObject.AddComponent<DemoSpin>();
        var sparkle = new GameObject("Coin Sparkle", coin.Transform).AddComponent<ParticleSystem>();
        DemoEffects.Sparkle(sparkle);

        var confetti = new GameObject("Confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(0, 6.5f, 1.5f);
        DemoEffects.Confetti(confetti);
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

/// <summary>Drives the demo car back and forth along z.</summary>
public sealed class DemoDrive : Component
{
    float t;
    Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void Update()
    {
        t += Time.DeltaTime;
        float s = (1f - MathF.Cos(t * 0.8f)) * 0.5f;
        Transform.Position = start + new Vector3(0, 0, s * 5.5f);
    }
}
