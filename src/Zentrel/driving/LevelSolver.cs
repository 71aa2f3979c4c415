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
        if (engine.Renderer == null) CameraController.SetLevelShots(engine, false);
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

    void Frame()
    {
        step();
        FramesStepped++;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs the first frames of a freshly built game (every component started) before the first level.</summary>
    public void Settle() => Frames(2);

    /// <summary>
    /// Plays level <paramref name="number"/> (from 1) and reports it: the reference routes as a steady finger draws
    /// them, or as <paramref name="attempt"/> changes them.
    /// </summary>
    public Result Solve(int number, SolveAttempt? attempt = null)
    {
        var controller = GameController.Instance ?? throw new InvalidOperationException("The game scene has no level-flow controller");
        int index = number - 1;
        // The solver starts every level itself: no splash, no end page moving on, no page over the board.
        UIController.FillWithStandIns(replaceAll: true);
        CloseCoveringPages();
        // Every play draws the same random numbers (crash throws, the reward item, the weather), whatever was played
        // on this engine before: a level's result does not hang on the levels solved ahead of it.
        engine.Random.Seed(1000 + number);
        controller.StartLevel(index);
        Frames(12);
        CloseCoveringPages();
        MovableController.ResetCrashCount();

        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.ElementType == ElementType.Van) continue;
            var route = attempt?.RouteOf(i);
            if (route == null && car.DefaultNodes.Count == 0) continue;
            DragRoute(car, i, route, attempt);
            if (attempt != null) Frames(attempt.PauseFrames);
        }

        int limit = (int)(MaxDriveSeconds * 60f);
        int still = 0;
        for (int f = 0; f < limit && !GameController.IsCompleted; f++)
        {
            if (!MovableController.HasCarState(MovableState.Moving) && !MovableController.HasCarState(MovableState.Ready)) break;
            // A vehicle started without a path stays Moving where it stands: a second without motion ends the play.
            float before = Motion(cars);
            Frame();
            still = MathF.Abs(Motion(cars) - before) < 1e-5f ? still + 1 : 0;
            if (still > 60) break;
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

    // Every page but the two transparent overlays (an end page of the last level, the splash, the main page).
    static void CloseCoveringPages()
    {
        foreach (var id in UIController.CreationOrder)
            if (id is not (UIPageId.Emoji or UIPageId.FlyCoin) && UIController.IsOpened(id)) UIController.Close(id);
    }

    static float Motion(List<MovableController> cars)
    {
        float sum = 0f;
        for (int i = 0; i < cars.Count; i++)
        {
            var p = cars[i].Transform.Position;
            sum += p.X * 1.3f + p.Z * 0.7f + p.Y;
        }
        return sum;
    }

    /// <summary>
    /// Drags a route with the mouse pointer: press on the vehicle, move along, release. The route is the vehicle's
    /// reference route, or <paramref name="route"/> (plan points), walked at the attempt's finger step and wobbled
    /// sideways by its jitter.
    /// </summary>
    void DragRoute(MovableController car, int index, IReadOnlyList<Vector2>? route, SolveAttempt? attempt)
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return;
        float step = attempt?.FingerStepOf(index) ?? FingerStep;
        if (route != null) ResampleRoute(car, route, step);
        else Resample(car, step);
        if (attempt != null && attempt.Jitter > 0f) Wobble(attempt.Jitter, attempt.SideOf(index));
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
    /// <summary>
    /// The screen points (pixels, top-left origin, as a window's mouse has them) a finger passes to draw
    /// <paramref name="car"/>'s reference route at <paramref name="step"/>: for driving the window from outside.
    /// </summary>
    public List<Vector2> FingerPoints(MovableController car, float step = FingerStep)
    {
        var result = new List<Vector2>();
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return result;
        Resample(car, step);
        foreach (var p in resampled)
        {
            var s = camera.WorldToScreenPoint(p);
            result.Add(new Vector2(s.X, camera.PixelHeight - s.Y));
        }
        return result;
    }

    void Resample(MovableController car, float step) => Resample(car, step, resampled);

    static void Resample(MovableController car, float step, List<Vector3> into)
    {
        into.Clear();
        var collider = car.CarCollider;
        var top = collider != null ? collider.Bounds.Center : car.Transform.Position;
        into.Add(top);
        WalkNodes(into, car.StartPose.position, car.DefaultNodes, step);
    }

    /// <summary>
    /// The pointer points (screen pixels, as the touch routing hands them on) of a steady finger drawing
    /// <paramref name="car"/>'s reference route, as the solve mode draws it.
    /// </summary>
    public static List<Vector2> RoutePoints(MovableController car, float step = FingerStep)
    {
        var result = new List<Vector2>();
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return result;
        var world = new List<Vector3>();
        Resample(car, step, world);
        foreach (var p in world)
        {
            var s = camera.WorldToScreenPoint(p);
            result.Add(new Vector2(s.X, s.Y));
        }
        return result;
    }

    readonly List<Vector3> worldRoute = new();

    // A route given on the plan: from the press on the vehicle through its points, walked at the finger's step.
    void ResampleRoute(MovableController car, IReadOnlyList<Vector2> route, float step)
    {
        resampled.Clear();
        var collider = car.CarCollider;
        resampled.Add(collider != null ? collider.Bounds.Center : car.Transform.Position);
        worldRoute.Clear();
        for (int i = 0; i < route.Count; i++) worldRoute.Add(MapController.GetItemRealPosition(route[i], Vector2.Zero, 0));
        WalkNodes(resampled, car.StartPose.position, worldRoute, step);
    }

    static void WalkNodes(List<Vector3> resampled, Vector3 start, List<Vector3> nodes, float step)
    {
        var prev = start;
        float carry = 0f;
        for (int i = 0; i < nodes.Count; i++)
        {
            var next = nodes[i];
            float d = Vector3.Distance(prev, next);
            float along = step - carry;
            while (along <= d)
            {
                resampled.Add(Vector3.Lerp(prev, next, along / d) with { Y = 0f });
                along += step;
            }
            carry = d - (along - step);
            prev = next;
        }
        if (nodes.Count > 0) resampled.Add(nodes[^1] with { Y = 0f });
    }

    // A hand is never exact: the finger bulges to one side of the route by up to <amplitude>, most in the middle,
    // never at the press on the vehicle or at the end over the space.
    void Wobble(float amplitude, float side)
    {
        int n = resampled.Count;
        if (n < 4) return;
        float total = 0f;
        for (int i = 2; i < n; i++) total += Vector3.Distance(resampled[i - 1], resampled[i]);
        if (total <= 0f) return;
        float along = 0f;
        var copy = resampled.ToArray();
        for (int i = 2; i < n - 1; i++)
        {
            along += Vector3.Distance(copy[i - 1], copy[i]);
            var dir = copy[i + 1] - copy[i - 1];
            float s = along / total;
            resampled[i] = copy[i] + FingerMath.Normal(dir) * (amplitude * side * MathF.Sin(MathF.PI * s));
        }
    }

    /// <summary>
    /// The solve mode over several levels: <paramref name="levels"/> (numbers from 1) on <paramref name="jobs"/>
    /// threads, one engine each with its own data folder below <paramref name="dataFolder"/> (null: a temporary
    /// folder, deleted afterwards), printing one JSON line per level to <paramref name="output"/> in level order.
    /// Answers 0 when every level passed, else 1.
    /// </summary>
    public static int RunAll(IReadOnlyList<int> levels, int jobs, string? dataFolder, string? contentFolder, TextWriter output)
    {
        bool temporary = dataFolder == null;
        string root = dataFolder ?? Path.Combine(Path.GetTempPath(), "zentrel-solve-" + Environment.ProcessId);
        bool all = true;
        var watch = Stopwatch.StartNew();
        long frames = 0;
        SolveWorkers.Run(jobs, levels.Count,
            id =>
            {
                var worker = new SolveWorker(Path.Combine(root, "worker" + id), contentFolder, deleteFolder: temporary, writeLogFile: id == 0);
                // A check of the shipped routes is nobody's pass to watch again: no replay files (each is flushed to disk).
                GameContext.Of(worker.Engine).Get<ReplayRecorder>().KeepsReplays = false;
                return worker;
            },
            (worker, item) =>
            {
                long before = worker.Solver.FramesStepped;
                var r = worker.Solver.Solve(levels[item]);
                Interlocked.Add(ref frames, worker.Solver.FramesStepped - before);
                return r.ToJson();
            },
            (item, e) => $"{{\"level\": {levels[item]}, \"passed\": false, \"error\": {Newtonsoft.Json.JsonConvert.ToString(e.GetType().Name + ": " + e.Message)}}}",
            (_, line) =>
            {
                all &= line.Contains("\"passed\": true", StringComparison.Ordinal);
                output.WriteLine(line);
            });
        output.Flush();
        if (temporary)
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        double game = frames / 60.0, real = watch.Elapsed.TotalSeconds;
        // The run's summary goes to standard error, not the log: this thread has no engine, and a line logged
        // without one reaches every engine's log capture in the process.
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "solve: {0} levels, {1:0.0} s of game time in {2:0.00} s on {3} workers ({4:0}x real time)",
            levels.Count, game, real, Math.Clamp(jobs, 1, Math.Max(1, levels.Count)), game / Math.Max(1e-9, real)));
        return all ? 0 : 1;
    }
}

/// <summary>
/// How one play of a level departs from a steady finger on the reference routes: the finger's step (so the drawn
/// pace, since a vehicle takes at most one node a frame), a sideways wobble, other routes for some vehicles, and idle
/// frames between the vehicles' drags. Vehicles are counted in level order.
/// </summary>
public sealed class SolveAttempt
{
    /// <summary>Finger step for every vehicle not in <see cref="FingerSteps"/>, world units.</summary>
    public float FingerStep { get; init; } = LevelSolver.FingerStep;

    /// <summary>Finger steps by vehicle (0 or a missing entry: <see cref="FingerStep"/>).</summary>
    public float[]? FingerSteps { get; init; }

    /// <summary>Most sideways bulge of the finger from the route, world units.</summary>
    public float Jitter { get; init; }

    /// <summary>The side each vehicle's bulge goes (+1 left, −1 right), by vehicle; missing: alternating.</summary>
    public float[]? Sides { get; init; }

    /// <summary>Routes by vehicle as plan points after the start (null entry: its reference route).</summary>
    public IReadOnlyList<Vector2>?[]? Routes { get; init; }

    /// <summary>Frames left idle after each vehicle's drag.</summary>
    public int PauseFrames { get; init; }

    public float FingerStepOf(int vehicle) =>
        FingerSteps != null && vehicle < FingerSteps.Length && FingerSteps[vehicle] > 0f ? FingerSteps[vehicle] : FingerStep;

    public float SideOf(int vehicle) => Sides != null && vehicle < Sides.Length ? Sides[vehicle] : (vehicle % 2 == 0 ? 1f : -1f);

    public IReadOnlyList<Vector2>? RouteOf(int vehicle) => Routes != null && vehicle < Routes.Length ? Routes[vehicle] : null;
}
