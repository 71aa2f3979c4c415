using System.Diagnostics;
using Zentrel;
using Zentrel.Engine;

/// <summary>
/// How fast the headless solve plays a level, against the clock it plays by:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --solve-scenario [--level N] [--runs N]</c>.
/// Builds the game headless once (as a solve worker does), plays level N (by default the largest, 147) once to warm
/// up, then N more times, and prints the game time over the wall time of a play (median and best) with the engine's
/// stages over all timed frames: where a solved frame goes. The game's boot is left out: `--solve` builds it once for
/// every level it plays.
/// </summary>
public static class SolveScenario
{
    public static int Run(string[] args)
    {
        int level = Arg(args, "--level", 147), runs = Arg(args, "--runs", 9);
        Log.MinimumConsoleLevel = LogType.Error;
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-solve-scenario-" + Guid.NewGuid().ToString("N")[..8]);
        using var worker = new SolveWorker(folder);
        var engine = worker.Engine;
        var stages = new double[FrameStageTimes.Count];
        bool timing = false;
        var solver = new LevelSolver(engine, () =>
        {
            worker.Clock.Advance(1.0 / 60.0);
            engine.Step();
            if (!timing) return;
            for (int s = 0; s < stages.Length; s++) stages[s] += engine.FrameStages.LastMilliseconds((FrameStage)s);
        });
        solver.Settle();
        var first = solver.Solve(level);
        var speeds = new List<double>();
        long frames = 0;
        double wall = 0;
        timing = true;
        for (int r = 0; r < runs; r++)
        {
            long before = solver.FramesStepped;
            var clock = Stopwatch.StartNew();
            var result = solver.Solve(level);
            double seconds = clock.Elapsed.TotalSeconds;
            if (result != first) throw new InvalidOperationException($"level {level} played differently: {first.ToJson()} then {result.ToJson()}");
            long played = solver.FramesStepped - before;
            speeds.Add(played / 60.0 / seconds);
            frames += played;
            wall += seconds;
        }
        // In play order: the first plays still run code the JIT has not optimised yet.
        string inOrder = string.Join(" ", speeds.Select(x => x.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));
        speeds.Sort();
        Console.WriteLine($"solve-scenario level {level}: {first.ToJson()}");
        Console.WriteLine($"solve-scenario level {level}: {frames / runs} frames a play ({frames / runs / 60.0:F1} s of game time); " +
            $"game time over wall time median {speeds[speeds.Count / 2]:F0}x (best {speeds[^1]:F0}x), {runs} plays ({inOrder})");
        double total = stages.Sum();
        var parts = Enumerable.Range(0, stages.Length).Where(s => stages[s] > 0)
            .Select(s => $"{(FrameStage)s} {stages[s] / frames * 1000:F0} µs ({stages[s] / total:P0})");
        Console.WriteLine($"solve-scenario level {level}: a frame {total / frames * 1000:F0} µs in the engine's stages " +
            $"({wall / frames * 1e6:F0} µs wall): {string.Join(", ", parts)}");
        return 0;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : fallback;
    }
}
