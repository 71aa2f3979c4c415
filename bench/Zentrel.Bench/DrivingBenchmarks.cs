using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// Drawing and driving: one accepted finger point (screen point processing, the acceptance walk, smoothing, the
/// ribbon upload); one whole frame of game and physics with eight cars driving and two thrown by crashes; and the
/// solve mode on the largest shipped level (its game time against the wall time it takes is printed at set-up).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DrivingBenchmarks
{
    HeadlessHost host = null!;
    MovableController drawer = null!;
    Vector2[] fingerPoints = null!;
    int fingerIndex;
    readonly List<MovableController> drivers = new();
    readonly List<MovableController> crashers = new();
    int frame;
    int largest;
    LevelSolver solver = null!;

    [GlobalSetup(Targets = new[] { nameof(AcceptedFingerPoint), nameof(FrameEightDrivingTwoCrashing) })]
    public void SetupBoard()
    {
        Boot();
        GameController.Instance!.StartLevel(0);
        host.Seconds(0.3f);
        PrepareDrawing();
        PrepareTraffic();
        for (int i = 0; i < 400; i++) AcceptedFingerPoint();
        for (int i = 0; i < 300; i++) FrameEightDrivingTwoCrashing();
    }

    [GlobalSetup(Target = nameof(SolveLargestLevel))]
    public void SetupSolve()
    {
        Boot();
        solver = new LevelSolver(host.Engine, () => host.Frames());
        var db = GameController.LevelDatabase;
        int most = -1;
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var l = db.GetLevel(i)!;
            int size = (int)(l.Map.Size.X * l.Map.Size.Y) * 100 + l.MovableObjectsCount * 10 + l.ObstaclesCount;
            if (size > most) { most = size; largest = i; }
        }
        SolveLargestLevel();
        long frames = solver.FramesStepped;
        var watch = Stopwatch.StartNew();
        SolveLargestLevel();
        double wall = watch.Elapsed.TotalSeconds;
        double game = (solver.FramesStepped - frames) / 60.0;
        Console.WriteLine($"// solve level {largest + 1}: {game:0.0} s of game time in {wall * 1000:0} ms, {game / wall:0}x real time");
    }

    void Boot()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    // The level's car draws a zigzag over the lower half of the lot, 0.35 between finger points.
    void PrepareDrawing()
    {
        drawer = LevelObjectsSpawner.MovableControllers[0];
        var camera = CameraController.MainCamera!;
        var points = new List<Vector2>();
        var p = new Vector3(-3.5f, 0, -7f);
        for (int leg = 0; leg < 8; leg++)
        {
            var to = new Vector3(leg % 2 == 0 ? 3.5f : -3.5f, 0, -7f + leg * 0.5f);
            int n = (int)(Vector3.Distance(p, to) / 0.35f);
            for (int k = 1; k <= n; k++)
            {
                var s = camera.WorldToScreenPoint(Vector3.Lerp(p, to, (float)k / n));
                points.Add(new Vector2(s.X, s.Y));
            }
            p = to;
        }
        fingerPoints = points.ToArray();
        RestartPath();
    }

    void RestartPath()
    {
        drawer.ClearNodes();
        drawer.CurrentState = MovableState.Draw;
        drawer.CheckScreenPoint(fingerPoints[0]);
        fingerIndex = 0;
    }

    /// <summary>One finger point 0.35 from the last node: processed, walked, smoothed into three nodes and uploaded.</summary>
    [Benchmark]
    public void AcceptedFingerPoint()
    {
        if (++fingerIndex >= fingerPoints.Length) RestartPath();
        drawer.CheckScreenPoint(fingerPoints[fingerIndex]);
    }

    // Eight cars lap circles of radius 1 in two columns; two more sit in the middle column and are crashed apart
    // every two seconds.
    void PrepareTraffic()
    {
        var db = GameController.LevelDatabase;
        MovableObject? carKind = null;
        for (int i = 0; i < db.MovableObjectsCount; i++)
            if (db.GetMovableObject(i)!.ElementType == ElementType.PlayerCar) { carKind = db.GetMovableObject(i); break; }
        var pool = LevelPoolHandler.GetMovablePool(carKind!)!;
        var list = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < 10; i++)
        {
            var car = pool.Take().GetComponent<MovableController>()!;
            bool crasher = i >= 8;
            var centre = crasher ? new Vector3(0, 0, i == 8 ? -1.3f : 1.3f) : new Vector3(i % 2 == 0 ? -3f : 3f, 0, -6f + (i / 2) * 4f);
            // Plan position of a 1 × 2 footprint whose centre is at the circle's bottom (world x = px − 5 + 0.5, z = 8 − py − 1).
            var start = crasher ? centre : centre + new Vector3(0, 0, -1f);
            car.Init(new MovableObjectData(carKind!, new Vector2(start.X + 4.5f, 7f - start.Z), crasher ? 0 : 90, Array.Empty<Vector3>()));
            list.Add(car);
            if (crasher) { crashers.Add(car); continue; }
            var nodes = car.BrushNodes;
            nodes.Clear();
            nodes.Add(car.StartPose.position);
            for (int k = 1; k <= 600; k++)
            {
                float a = k * 0.3f;
                nodes.Add(centre + new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)));
            }
            car.RestartDriving();
            drivers.Add(car);
        }
    }

    /// <summary>One frame (game, routines, tweens, driving, physics) with eight cars driving and two crashed ones tumbling.</summary>
    [Benchmark]
    public void FrameEightDrivingTwoCrashing()
    {
        if (frame++ % 120 == 0)
        {
            for (int i = 0; i < crashers.Count; i++)
            {
                var c = crashers[i];
                c.RestartDriving();
                c.Crash(Vector3.Zero);
            }
        }
        for (int i = 0; i < drivers.Count; i++)
            if (drivers[i].CurrentState != MovableState.Moving) drivers[i].RestartDriving();
        host.Frames();
    }

    /// <summary>The solve mode on the largest level: start, every route dragged, driven to the end, scored.</summary>
    [Benchmark]
    public LevelSolver.Result SolveLargestLevel() => solver.Solve(largest + 1);
}
