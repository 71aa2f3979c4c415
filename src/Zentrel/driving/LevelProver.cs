using System.Numerics;

namespace Zentrel;

/// <summary>What proving one level found.</summary>
public sealed class LevelProof
{
    /// <summary>The play of the reference routes with a steady finger.</summary>
    public LevelSolver.Result Reference { get; init; }

    /// <summary>Every shaken play passed as well.</summary>
    public bool Proven { get; init; }

    /// <summary>Shaken plays tried and failed (the reference play counts as one).</summary>
    public int Plays { get; init; }
    public int Failed { get; init; }

    /// <summary>The first play that failed, by name, or null.</summary>
    public string? FirstFailure { get; init; }

    /// <summary>Naive attempts tried (straight lines and L-shapes, one vehicle at a time) and how many failed.</summary>
    public int NaiveTried { get; init; }
    public int NaiveFailed { get; init; }

    public float NaiveFailShare => NaiveTried == 0 ? 0f : (float)NaiveFailed / NaiveTried;

    /// <summary>Seconds spent on the reference and shaken plays, and on the naive attempts.</summary>
    public double PlaySeconds { get; init; }
    public double NaiveSeconds { get; init; }
}

/// <summary>
/// Proves a level in the real game: plays its reference routes through the touch routing (as the solve mode does),
/// then again with the hand shaken (a shorter and a longer finger step for every vehicle and for alternate ones, so
/// vehicles reach a crossing earlier or later than each other; a sideways wobble either way; slower and faster
/// frames, 30 frames a second and uneven frames as a busy machine's window has; pauses between the drags). A level passes only when every play passes without a crash. It can also try
/// the naive attempts a player makes first (a straight line, an L either way) to measure how much thought a level
/// asks. Runs on a <see cref="SolveWorker"/>'s thread; the level is played in the place of the database's first.
/// </summary>
public static class LevelProver
{
    /// <summary>The shaken plays of a level with <paramref name="vehicles"/> vehicles: name, attempt, frame step.</summary>
    public static List<(string Name, SolveAttempt Attempt, float FrameStep)> Shakes(int vehicles)
    {
        float[] Alternate(float a, float b)
        {
            var s = new float[vehicles];
            for (int i = 0; i < vehicles; i++) s[i] = i % 2 == 0 ? a : b;
            return s;
        }
        float[] Sides(bool flip)
        {
            var s = new float[vehicles];
            for (int i = 0; i < vehicles; i++) s[i] = (i % 2 == 0) ^ flip ? 1f : -1f;
            return s;
        }
        const float f = 1f / 60f;
        return new()
        {
            ("short steps", new SolveAttempt { FingerStep = 0.25f }, f),
            ("long steps", new SolveAttempt { FingerStep = 0.36f }, f),
            ("odd vehicles slower", new SolveAttempt { FingerSteps = Alternate(0.34f, 0.26f) }, f),
            ("odd vehicles faster", new SolveAttempt { FingerSteps = Alternate(0.26f, 0.34f) }, f),
            ("wobble left", new SolveAttempt { Jitter = 0.15f, Sides = Sides(false) }, f),
            ("wobble right", new SolveAttempt { Jitter = 0.15f, Sides = Sides(true) }, f),
            ("slow frames", new SolveAttempt(), 1f / 50f),
            ("fast frames", new SolveAttempt(), 1f / 75f),
            // A busy machine's window: 30 frames a second, the vehicles turn and the pushed boxes fly twice as far a frame.
            ("30 frames a second", new SolveAttempt(), 1f / 30f),
            ("uneven frames", new SolveAttempt(), -1f / 20f),
            ("pauses between drags", new SolveAttempt { PauseFrames = 7 }, f),
        };
    }

    /// <summary>Proves <paramref name="level"/> on <paramref name="worker"/>; with <paramref name="naive"/> it also tries the naive attempts.</summary>
    public static LevelProof Prove(SolveWorker worker, Level level, bool naive = true)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var db = GameController.LevelDatabase;
        db.ReplaceLevel(0, level);
        worker.FrameStep = 1f / 60f;
        var reference = worker.Solver.Solve(1);
        int plays = 1, failed = reference.Passed ? 0 : 1;
        string? first = reference.Passed ? null : "steady finger";
        if (reference.Passed)
        {
            foreach (var (name, attempt, step) in Shakes(level.MovableObjectsCount))
            {
                // A step below zero stands for uneven frames: each between 1/60 s and that many seconds.
                worker.FrameStep = step > 0 ? step : 1f / 60f;
                worker.FrameStepMax = step > 0 ? 0f : -step;
                worker.RestartFrameTimes();
                var r = worker.Solver.Solve(1, attempt);
                worker.FrameStep = 1f / 60f;
                worker.FrameStepMax = 0f;
                plays++;
                if (r.Passed) continue;
                failed++;
                first ??= name;
                break;
            }
        }
        double playSeconds = watch.Elapsed.TotalSeconds;
        int tried = 0, naiveFailed = 0;
        if (naive && failed == 0)
        {
            var size = level.Map.Size;
            for (int v = 0; v < level.MovableObjectsCount; v++)
            {
                var m = level.GetMovableObject(v);
                if (m.MovableObject.ElementType == ElementType.Van) continue;
                var start = PlanBoard.CentreOf(m.Position, m.MovableObject.Size, m.Angle, size);
                var space = SpaceOf(level, m.MovableObject.ElementGroup);
                if (space == null) continue;
                var end = space.Value;
                foreach (var route in new[]
                         {
                             new[] { end },
                             new[] { new Vector2(start.X, end.Y + 2.2f), end },
                             new[] { new Vector2(end.X, start.Y), end },
                         })
                {
                    var routes = new IReadOnlyList<Vector2>?[level.MovableObjectsCount];
                    routes[v] = route;
                    tried++;
                    if (!worker.Solver.Solve(1, new SolveAttempt { Routes = routes }).Passed) naiveFailed++;
                }
            }
        }
        return new LevelProof
        {
            Reference = reference,
            Proven = failed == 0,
            Plays = plays,
            Failed = failed,
            FirstFailure = first,
            NaiveTried = tried,
            NaiveFailed = naiveFailed,
            PlaySeconds = playSeconds,
            NaiveSeconds = watch.Elapsed.TotalSeconds - playSeconds,
        };
    }

    // The centre of the space a vehicle of this group parks in (the last space of the group, as the spawner links).
    static Vector2? SpaceOf(Level level, ElementGroup group)
    {
        Vector2? found = null;
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var o = level.GetObstacle(i);
            if (o.Obstacle is { ElementType: ElementType.ParkingSpace } k && k.ElementGroup == group)
                found = PlanBoard.CentreOf(o.Position, k.Size, o.Angle, level.Map.Size);
        }
        return found;
    }
}
