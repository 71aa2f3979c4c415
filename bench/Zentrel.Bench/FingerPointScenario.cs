using System.Diagnostics;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

/// <summary>
/// What one accepted finger point costs at a given path length, headless:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --finger-scenario [--rounds N]</c>.
/// For each length (10, 200 and 1,000 nodes) the level's car gets a fresh zigzag path of that many nodes, untimed, and
/// then eight more finger points are timed one by one (each: processed, walked, smoothed into three nodes, drawn on
/// the ribbon). Prints the median and 90th percentile of a point and the bytes a point allocates. A scenario rather
/// than a BenchmarkDotNet job because the path must be rebuilt between measured points and the node cap (1,024) leaves
/// no room for a long run of points at the longest length.
/// </summary>
public static class FingerPointScenario
{
    const int PointsPerRound = 8;

    public static int Run(string[] args)
    {
        int rounds = Arg(args, "--rounds", 300);
        Log.MinimumConsoleLevel = LogType.Error;
        using var host = new HeadlessHost();
        GameBoot.Build(host.Engine, Zentrel.CommandLine.Parse(Array.Empty<string>()));
        host.Frames(2);
        GameController.Instance!.StartLevel(0);
        host.Seconds(0.3f);
        var drawer = LevelObjectsSpawner.MovableControllers[0];
        var points = Zigzag();
        int[] lengths = { 10, 200, 1000 };
        var times = new double[lengths.Length][];
        var bytes = new long[lengths.Length];
        for (int l = 0; l < lengths.Length; l++) times[l] = new double[rounds * PointsPerRound];
        // Rounds interleave the lengths, so a burst of load on the machine touches each of them alike.
        for (int warm = 0; warm < 3; warm++)
            for (int l = 0; l < lengths.Length; l++) Round(drawer, points, lengths[l], null, 0, out _);
        for (int r = 0; r < rounds; r++)
            for (int l = 0; l < lengths.Length; l++)
            {
                Round(drawer, points, lengths[l], times[l], r * PointsPerRound, out long b);
                bytes[l] += b;
            }
        for (int l = 0; l < lengths.Length; l++)
        {
            var t = times[l];
            Array.Sort(t);
            Console.WriteLine($"finger-scenario: path of {lengths[l]} nodes: a point median {t[t.Length / 2]:F2} µs, p90 {t[(int)(t.Length * 0.9)]:F2} µs, " +
                $"{(double)bytes[l] / (rounds * PointsPerRound):F0} bytes allocated a point ({rounds * PointsPerRound} points)");
        }
        return 0;
    }

    static void Round(MovableController drawer, Vector2[] points, int length, double[]? times, int at, out long bytes)
    {
        drawer.ClearNodes();
        drawer.CurrentState = MovableState.Draw;
        int index = 0;
        drawer.CheckScreenPoint(points[0]);
        while (drawer.BrushNodes.Count < length && index + 1 < points.Length) drawer.CheckScreenPoint(points[++index]);
        int before = drawer.BrushNodes.Count;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < PointsPerRound; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            drawer.CheckScreenPoint(points[++index]);
            long t1 = Stopwatch.GetTimestamp();
            if (times != null) times[at + k] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
        // Every timed point must really be accepted (on the lot, under the node cap), or the figure would be a refusal's.
        if (before < length || drawer.BrushNodes.Count != before + 3 * PointsPerRound)
            throw new InvalidOperationException($"a path of {before} nodes grew to {drawer.BrushNodes.Count}, not by {3 * PointsPerRound}");
    }

    // A zigzag of many legs across the lower lot, 0.35 between finger points: long enough for 1,000 nodes and more.
    static Vector2[] Zigzag()
    {
        var camera = CameraController.MainCamera!;
        var points = new List<Vector2>();
        var p = new Vector3(-3.5f, 0, -7f);
        for (int leg = 0; leg < 60; leg++)
        {
            var to = new Vector3(leg % 2 == 0 ? 3.5f : -3.5f, 0, -7f + (leg % 8) * 0.5f);
            int n = (int)(Vector3.Distance(p, to) / 0.35f);
            for (int k = 1; k <= n; k++)
            {
                var s = camera.WorldToScreenPoint(Vector3.Lerp(p, to, (float)k / n));
                points.Add(new Vector2(s.X, s.Y));
            }
            p = to;
        }
        return points.ToArray();
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
