using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Zentrel.Bench;

/// <summary>
/// Scrubbing a replay: a jump to a moment, the way the timeline asks for one (the aim is at most 16 ms for any
/// moment). "Shipped" is the longest replay of a steady finger on levels 84, 85 and 150; "Largest" the largest
/// replay a file may hold (64 vehicles, ten minutes, paths of 1030 nodes), which only a forged file reaches.
/// Each jump goes far back or far ahead, alternately, so none is served by the frame before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ReplayBenchmarks
{
    ReplaySim shipped = null!, largest = null!;
    int jump;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-bench-replay-" + Environment.ProcessId);
        using (var worker = new SolveWorker(folder))
        {
            Replay? longest = null;
            List<(Vector3, Quaternion)>? poses = null;
            foreach (int level in new[] { 84, 85, 150 })
            {
                worker.Solver.Solve(level);
                var replay = ReplayStore.Load(level - 1, GameController.CurrentLevel)!;
                if (longest != null && replay.FrameTimes.Length <= longest.FrameTimes.Length) continue;
                longest = replay;
                poses = LevelObjectsSpawner.MovableControllers.Select(c => (c.StartPose.position, c.StartPose.rotation)).ToList();
            }
            shipped = new ReplaySim(longest!, poses!);
            Console.WriteLine($"// shipped: {longest!.FrameTimes.Length} frames, {poses!.Count} vehicles");
        }
        largest = new ReplaySim(Largest(), Enumerable.Range(0, ReplayFile.MaxVehicles).Select(i => (new Vector3(i, 0, 0), Quaternion.Identity)).ToList());
    }

    static Replay Largest()
    {
        var starts = new ReplayStart[ReplayFile.MaxVehicles];
        for (int v = 0; v < starts.Length; v++)
        {
            // Nodes a unit apart: each takes six frames at full speed, so every path drives for most of the ten minutes.
            var nodes = new Vector3[ReplayFile.MaxNodes];
            for (int n = 0; n < nodes.Length; n++) nodes[n] = new Vector3(v + MathF.Sin(n * 0.3f) * 3f, 0f, n * 1f - 500f);
            starts[v] = new ReplayStart { Vehicle = v, Frame = v * 40, Position = nodes[0], Rotation = Quaternion.Identity, MoveNodeIndex = 1, Nodes = nodes };
        }
        var times = new float[ReplayFile.MaxFrames];
        Array.Fill(times, 1f / 60f);
        return new Replay { LevelIndex = 0, FrameTimes = times, Starts = starts };
    }

    int Next(ReplaySim sim)
    {
        jump++;
        // Alternately near the end and near the start, a little further each time.
        int n = sim.FrameCount;
        return (jump & 1) == 0 ? n - 1 - (jump * 7) % (n / 4) : (jump * 13) % (n / 4);
    }

    [Benchmark]
    public int ScrubShipped()
    {
        shipped.SeekFrame(Next(shipped));
        return shipped.Frame;
    }

    [Benchmark]
    public int ScrubLargest()
    {
        largest.SeekFrame(Next(largest));
        return largest.Frame;
    }

    [Benchmark]
    public ReplaySim OpenLargest() => new(largest.Replay, Enumerable.Range(0, ReplayFile.MaxVehicles).Select(i => (new Vector3(i, 0, 0), Quaternion.Identity)).ToList());
}
