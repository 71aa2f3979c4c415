using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Level;

/// <summary>The real game scene with the board's steps, headless; optionally on a copy of the content with one test level.</summary>
public sealed class BoardHarness : IDisposable
{
    readonly ContentFixture? content;

    public BoardHarness(ContentFixture? content = null)
    {
        this.content = content;
        Host = new HeadlessHost(contentFolder: content?.Folder);
        GameBoot.Build(Host.Engine, CommandLine.Parse(Array.Empty<string>()));
        // Without a splash page the first frame starts the current level; let it spawn.
        UIController.Unregister(UIPageId.Splash);
        Host.Frames(1);
        Host.Seconds(0.2f);
    }

    /// <summary>A harness whose only level is <paramref name="level"/> (a level file's JSON).</summary>
    public static BoardHarness WithLevel(string level)
    {
        var c = new ContentFixture();
        c.Write("levels/Test", level);
        c.Edit("LevelDatabase", db => db["levels"] = new JArray("levels/Test"));
        return new BoardHarness(c);
    }

    public HeadlessHost Host { get; }
    public RecordData Record => RecordManager.RecordData;

    /// <summary>Starts a level and runs until its main page would be up.</summary>
    public void Start(int index)
    {
        GameController.Instance!.StartLevel(index);
        Host.Seconds(0.2f);
    }

    /// <summary>A stand-in vehicle body on the layer "Movable" (a frozen rigid body with a box), at a world point.</summary>
    public GameObject Car(Vector3 at, string name = "Car")
    {
        var go = new GameObject(name) { Layer = GameLayers.Movable };
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(0.9f, 0.9f, 1.8f);
        return go;
    }

    /// <summary>Moves <paramref name="go"/> to <paramref name="to"/> and runs a few physics frames.</summary>
    public void MoveTo(GameObject go, Vector3 to, int frames = 3)
    {
        go.Transform.Position = to;
        Host.Frames(frames);
    }

    public void Dispose()
    {
        Host.Dispose();
        content?.Dispose();
    }
}
