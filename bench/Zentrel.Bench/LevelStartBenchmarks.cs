using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// The real level start as a player gets it (<c>GameController.StartLevel</c>: the flags, the analytics lines, the
/// record's save, everything back to the pools and the level spawned), of the largest shipped level, with half a
/// second of frames between starts (outside the measurement) so the engine compacts its lists, flushes destroyed
/// objects and finishes the start's own routine, as it does in play. One start per measurement, after a hundred
/// warm-up starts: most of a start's code runs once a start, and the JIT only settles on its final code after some
/// 30 to 60 calls; with five warm-up starts the measured starts fell in the middle of those changes (the instrumented
/// tier runs slower than the first), and the figure swung between 0.5 and 1.2 ms with no change to the start.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, Q3Column]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 100, iterationCount: 40, invocationCount: 1)]
public class LevelStartBenchmarks
{
    HeadlessHost host = null!;
    int largest;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        host.Seconds(3f); // the splash ends and the first level starts
        var db = GameController.LevelDatabase;
        float area = 0;
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var l = db.GetLevel(i)!;
            float a = l.Map.Size.X * l.Map.Size.Y * 1000 + l.ObstaclesCount + l.MovableObjectsCount;
            if (a > area) { area = a; largest = i; }
        }
        for (int i = 0; i < 3; i++) { Start(); FramesBetween(); }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void FramesBetween() => host.Seconds(0.5f);

    /// <summary>One level start of the largest level.</summary>
    [Benchmark]
    public void Start() => GameController.Instance!.StartLevel(largest);
}
