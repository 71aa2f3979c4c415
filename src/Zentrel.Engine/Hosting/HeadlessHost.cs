using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Runs an engine without a window at a fixed frame step on a manual clock, for tests, benchmarks, tools and the
/// solver. Injects pointer input as a player's finger would. By default it uses a fresh temporary data folder and
/// deletes it when disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool ownsDataFolder;

    public HeadlessHost(string? dataFolder = null, int seed = 1, string? contentFolder = null, float step = 1f / 60f)
    {
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "engine-" + Guid.NewGuid().ToString("N")[..12]);
        Clock = new ManualClock();
        FrameStep = step;
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder,
            ContentFolder = contentFolder,
            Clock = Clock,
            Seed = seed,
        });
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }

    /// <summary>Seconds the clock advances each frame (1/60 unless told otherwise).</summary>
    public float FrameStep { get; set; }

    /// <summary>Steps <paramref name="count"/> frames.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(FrameStep);
            Engine.Step();
        }
    }

    /// <summary>Steps as many frames as fit in <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    public void PointerDown(Vector2 screen, int index = 0) => Engine.Input.Inject(index, screen, TouchPhase.Began);
    public void PointerMove(Vector2 screen, int index = 0) => Engine.Input.Inject(index, screen, TouchPhase.Moved);
    public void PointerUp(Vector2 screen, int index = 0) => Engine.Input.Inject(index, screen, TouchPhase.Ended);

    /// <summary>Presses at the first point, moves through the rest one frame each, releases at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> screenPoints, int index = 0, int framesPerPoint = 1)
    {
        if (screenPoints.Count == 0) return;
        PointerDown(screenPoints[0], index);
        Frames(framesPerPoint);
        for (int i = 1; i < screenPoints.Count; i++)
        {
            PointerMove(screenPoints[i], index);
            Frames(framesPerPoint);
        }
        PointerUp(screenPoints[^1], index);
        Frames();
    }

    /// <summary>A tap: press and release at one point.</summary>
    public void Tap(Vector2 screen, int index = 0)
    {
        PointerDown(screen, index);
        Frames();
        PointerUp(screen, index);
        Frames();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsDataFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
