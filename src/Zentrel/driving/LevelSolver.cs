using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The solve mode of the command line: plays levels headless by dragging each vehicle's reference route through the
/// real touch routing (press on the vehicle, one move per frame along the route, release), drives until every vehicle
/// has parked or stopped, and reports one JSON line per level. It checks that every authored route is drivable.
/// Main thread of the engine it runs.
/// </summary>
public sealed class LevelSolver
{
    /// <summary>Spacing of the finger points along a route, world units (a steady finger, well above the 0.1 minimum step).</summary>
    public const float FingerStep = 0.3f;

    /// <summary>Most seconds of game time a level may drive before it counts as stuck.</summary>
    public const float MaxDriveSeconds = 60f;

    readonly GameEngine engine;
    readonly Action step;
    readonly List<Vector2> points = new();
    readonly List<Vector3> resampled = new();

    /// <summary>A solver over <paramref name="engine"/>, whose frames advance by <paramref name="step"/> (one fixed frame each call).</summary>
    public LevelSolver(GameEngine engine, Action step)
    {
        this.engine = engine;
        this.step = step;
    }

    /// <summary>Frames stepped so far (game time = frames / 60).</summary>
    public long FramesStepped { get; private set; }

    /// <summary>The result of one level.</summary>
    public readonly record struct Result(int Level, bool Passed, int Stars, float BrushLength, float DefaultLength, int Crashes)
    {
        /// <summary>The JSON line the solve mode prints.</summary>
        public string ToJson()
        {
            var c = CultureInfo.InvariantCulture;
            return new StringBuilder()
                .Append("{\"level\": ").Append(Level.ToString(c))
                .Append(", \"passed\": ").Append(Passed ? "true" : "false")
                .Append(", \"stars\": ").Append(Stars.ToString(c))
                .Append(", \"brushLength\": ").Append(MathF.Round(BrushLength, 3).ToString("0.###", c))
                .Append(", \"defaultLength\": ").Append(MathF.Round(DefaultLength, 3).ToString("0.###", c))
                .Append(", \"crashes\": ").Append(Crashes.ToString(c))
                .Append('}').ToString();
        }
    }

    /// <summary>The flow steps the solve mode replaces: pages are only recorded as opened, so no page covers the board and no end page starts another level.</summary>
    public static void PrepareHooks()
    {
        LevelFlowHooks.OpenPage ??= static _ => true;
        LevelFlowHooks.ClosePage ??= static _ => { };
    }

    void Frame()
    {
        step();
        FramesStepped++;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Plays level <paramref name="number"/> (from 1) and reports it.</summary>
    public Result Solve(int number)
    {
        var controller = GameController.Instance ?? throw new InvalidOperationException("The game scene has no level-flow controller");
        int index = number - 1;
        controller.StartLevel(index);
        Frames(12);
        MovableController.ResetCrashCount();

        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.ElementType == ElementType.Van || car.DefaultNodes.Count == 0) continue;
            DragRoute(car);
        }

        int limit = (int)(MaxDriveSeconds * 60f);
        for (int f = 0; f < limit && !GameController.IsCompleted; f++)
        {
            if (!MovableController.HasCarState(MovableState.Moving) && !MovableController.HasCarState(MovableState.Ready)) break;
            Frame();
        }
        // Let a last arrival's turn and the finish routine's scoring run.
        Frames(3);
        bool passed = GameController.IsCompleted && MovableController.CrashCount == 0;
        var length = GameController.GetLevelLength();
        var result = new Result(number, passed, GameController.IsCompleted ? GameController.LevelStars : 0,
            length.BrushLength, length.DefaultLength, MovableController.CrashCount);
        // The finish routine's screenshot and end page.
        if (GameController.IsCompleted) Frames(100);
        return result;
    }

    /// <summary>Drags the vehicle's reference route with the mouse pointer: press on the vehicle, move along, release.</summary>
    void DragRoute(MovableController car)
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return;
        Resample(car);
        points.Clear();
        for (int i = 0; i < resampled.Count; i++)
        {
            var s = camera.WorldToScreenPoint(resampled[i]);
            points.Add(new Vector2(s.X, s.Y));
        }
        if (points.Count < 2) return;
        var input = engine.Input;
        input.Inject(0, points[0], TouchPhase.Began);
        Frame();
        for (int i = 1; i < points.Count; i++)
        {
            input.Inject(0, points[i], TouchPhase.Moved);
            Frame();
        }
        input.Inject(0, points[^1], TouchPhase.Ended);
        Frame();
    }

    // The finger's route: from the middle of the vehicle's top (where a player presses), then the reference nodes
    // walked at a steady spacing.
    void Resample(MovableController car)
    {
        resampled.Clear();
        var collider = car.CarCollider;
        var top = collider != null ? collider.Bounds.Center : car.Transform.Position;
        resampled.Add(top);
        var nodes = car.DefaultNodes;
        var prev = car.StartPose.position;
        float carry = 0f;
        for (int i = 0; i < nodes.Count; i++)
        {
            var next = nodes[i];
            float d = Vector3.Distance(prev, next);
            float along = FingerStep - carry;
            while (along <= d)
            {
                resampled.Add(Vector3.Lerp(prev, next, along / d) with { Y = 0f });
                along += FingerStep;
            }
            carry = d - (along - FingerStep);
            prev = next;
        }
        if (nodes.Count > 0) resampled.Add(nodes[^1] with { Y = 0f });
    }

    /// <summary>
    /// The solve mode: plays level <paramref name="level"/> (from 1), or every level for 0, printing one JSON line per
    /// level to <paramref name="output"/>; answers 0 when every level passed, else 1. The speed against real time goes
    /// to the log.
    /// </summary>
    public static int Run(GameEngine engine, Action step, int level, TextWriter output)
    {
        var solver = new LevelSolver(engine, step);
        solver.Frames(2);
        int count = GameController.LastPlayableLevel + 1;
        int first = level == 0 ? 1 : level, last = level == 0 ? count : level;
        if (level > count)
        {
            output.WriteLine($"{{\"level\": {level}, \"passed\": false, \"error\": \"there are {count} levels\"}}");
            return 1;
        }
        bool all = true;
        var watch = Stopwatch.StartNew();
        long startFrames = solver.FramesStepped;
        for (int n = first; n <= last; n++)
        {
            var r = solver.Solve(n);
            all &= r.Passed;
            output.WriteLine(r.ToJson());
        }
        double game = (solver.FramesStepped - startFrames) / 60.0;
        double real = watch.Elapsed.TotalSeconds;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "solve: {0:0.0} s of game time in {1:0.00} s ({2:0}x real time)", game, real, game / Math.Max(1e-9, real)));
        return all ? 0 : 1;
    }
}
