using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Level;
using Zentrel.Tests.Platform;

namespace Zentrel.Tests.Driving;

/// <summary>
/// The real game, headless, on a copy of the content whose level list is replaced by small fixture levels; pages are
/// real, and their opening is recorded. Points are given in world coordinates and turned into the screen points a finger would touch.
/// </summary>
public sealed class DrivingHarness : IDisposable
{
    readonly ContentFixture content;
    public readonly List<string> Pages = new();
    /// <summary>The analytics calls since the level started ("UMeng level_Analytics level level_2_crash_1", …).</summary>
    public List<string> Events => analytics.Calls;

    readonly RecordingAnalytics analytics = new();

    /// <summary>Builds the game on the fixture levels (plan layouts below) and starts level <paramref name="level"/> (0-based).</summary>
    public DrivingHarness(int level = 0, params JObject[] levels)
    {
        content = new ContentFixture();
        var list = levels.Length > 0 ? levels : FixtureLevels.All;
        var names = new JArray();
        for (int i = 0; i < list.Length; i++)
        {
            var name = "levels/Fixture" + i;
            File.WriteAllText(Path.Combine(content.Folder, "levels", "Fixture" + i + ".json"), list[i].ToString());
            names.Add(name);
        }
        content.Edit("LevelDatabase", db => db["levels"] = names);

        Host = new HeadlessHost(contentFolder: content.Folder);
        UIController.AddRequestListener(Host.Engine, (page, open) => Pages.Add(open ? page.ToString() : "-" + page));
        GameBoot.Build(Host.Engine, CommandLine.Parse(Array.Empty<string>()));
        // The real pages, but a blank splash: the test starts its level itself (and no end page moves on).
        UIController.Unregister(UIPageId.Splash);
        UIController.FillWithStandIns();
        Host.Frames(2);
        AnalyticsManager.Bind(analytics);
        Start(level);
    }

    public HeadlessHost Host { get; }
    public GameController Controller => GameController.Instance!;
    public RecordData Record => RecordManager.RecordData;
    public List<MovableController> Cars => LevelObjectsSpawner.MovableControllers;
    public Camera Camera => CameraController.MainCamera ?? Camera.Main!;
    public UITouchHandler Touch => GameObject.FindObjectOfType<UITouchHandler>()!;

    static readonly UIPageId[] EndPages = { UIPageId.SupriseBox, UIPageId.Rate, UIPageId.Lottery, UIPageId.ExtraCoin, UIPageId.Settle, UIPageId.NewItem, UIPageId.Pause };

    /// <summary>Starts level <paramref name="index"/> and runs until its board is up and settled.</summary>
    public void Start(int index)
    {
        // The end pages of a level passed before give way, as their own buttons would.
        foreach (var page in EndPages) UIController.Close(page);
        Controller.StartLevel(index);
        Host.Seconds(0.4f);
        Events.Clear();
        MovableController.ResetCrashCount();
    }

    /// <summary>The screen point (pixels, bottom-left origin) over world point <paramref name="world"/>.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point over the middle of a vehicle's top.</summary>
    public Vector2 OnCar(MovableController car) => Screen(car.CarCollider!.Bounds.Center);

    public void Down(Vector3 world, int finger = 0) { Host.PointerDown(Screen(world), finger); Host.Frames(); }
    public void Move(Vector3 world, int finger = 0) { Host.PointerMove(Screen(world), finger); Host.Frames(); }
    public void Up(Vector3 world, int finger = 0) { Host.PointerUp(Screen(world), finger); Host.Frames(); }

    /// <summary>Presses on <paramref name="car"/> and moves through <paramref name="path"/> (world points on the ground) in steps of at most <paramref name="step"/>.</summary>
    public void PressAndDraw(MovableController car, float step, params Vector3[] path)
    {
        var start = car.CarCollider!.Bounds.Center;
        Host.PointerDown(OnCar(car));
        Host.Frames();
        MoveAlong(start with { Y = 0 }, step, path);
    }

    /// <summary>Moves finger 0 from <paramref name="from"/> through <paramref name="path"/> in even steps.</summary>
    public void MoveAlong(Vector3 from, float step, params Vector3[] path)
    {
        var prev = from;
        foreach (var p in path)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(prev, p) / step));
            for (int k = 1; k <= n; k++)
            {
                Host.PointerMove(Screen(Vector3.Lerp(prev, p, (float)k / n)));
                Host.Frames();
            }
            prev = p;
        }
    }

    public void Release() { Host.PointerUp(Host.Engine.Input.PointerPosition); Host.Frames(); }

    /// <summary>Draws a whole path for <paramref name="car"/> and lifts the finger.</summary>
    public void Draw(MovableController car, params Vector3[] path)
    {
        PressAndDraw(car, 0.3f, path);
        Release();
    }

    /// <summary>Runs frames until no vehicle drives any more (or the time is up).</summary>
    public void DriveOut(float maxSeconds = 20f) =>
        Host.FramesUntil(() => !MovableController.HasCarState(MovableState.Moving), (int)(maxSeconds * 60));

    public void Dispose()
    {
        Host.Dispose();
        content.Dispose();
    }
}

/// <summary>
/// Fixture levels on the 10 × 16 lots (world x = plan x − 5, z = 8 − plan y). Level 0 has a flower bed (a drawing
/// mask) over world x −5…1.5, z −1…1. Level 1 has three vehicles in a row and a box in the middle lane.
/// </summary>
public static class FixtureLevels
{
    static JArray P(float x, float y) => new(x, y);

    static JObject Obstacle(string kind, float x, float y, int angle = 0) =>
        new() { ["obstacle"] = "obstacles/" + kind, ["position"] = P(x, y), ["angle"] = angle };

    static JObject Movable(string kind, float x, float y, params (float X, float Y)[] line)
    {
        var l = new JArray();
        foreach (var (px, py) in line) l.Add(P(px, py));
        return new JObject { ["movableObject"] = "movables/" + kind, ["position"] = P(x, y), ["angle"] = 0, ["defaultLine"] = l };
    }

    /// <summary>Red car at world (3, −5) facing +z; its space at (3, 4.75); the bed on the left half of the middle.</summary>
    public static JObject OneCar => new()
    {
        ["map"] = "maps/Lot10x16Bed",
        ["obstacles"] = new JArray(Obstacle("SpaceRed", 7.25f, 2f)),
        ["movableObjects"] = new JArray(Movable("CarRed", 7.5f, 12f, (8f, 10f), (8f, 5f))),
    };

    /// <summary>Red car (−3, −5), shovel (0, −5.2), blue car (3, −5), each with its space straight ahead (z 4.75); a box at (0, 0).</summary>
    public static JObject ThreeInARow => new()
    {
        ["map"] = "maps/Lot10x16",
        ["obstacles"] = new JArray(
            Obstacle("SpaceRed", 1.25f, 2f), Obstacle("SpaceShovel", 4.25f, 2f), Obstacle("SpaceBlue", 7.25f, 2f),
            Obstacle("Box", 4.5f, 7.5f)),
        ["movableObjects"] = new JArray(
            Movable("CarRed", 1.5f, 12f, (2f, 10f), (2f, 5f)),
            Movable("Shovel", 4.4f, 12f, (5f, 10f), (5f, 5f)),
            Movable("CarBlue", 7.5f, 12f, (8f, 10f), (8f, 5f))),
    };

    /// <summary>A van at world (−3, −5.2) with its space straight ahead, and the red car at (3, −5) with its own.</summary>
    public static JObject VanAndCar => new()
    {
        ["map"] = "maps/Lot10x16",
        ["obstacles"] = new JArray(Obstacle("SpaceVan1", 1.25f, 2f), Obstacle("SpaceRed", 7.25f, 2f)),
        ["movableObjects"] = new JArray(
            Movable("Van1", 1.4f, 12f, (2f, 10f), (2f, 5f)),
            Movable("CarRed", 7.5f, 12f, (8f, 10f), (8f, 5f))),
    };

    public static JObject[] All => new[] { OneCar, ThreeInARow, VanAndCar };
}
