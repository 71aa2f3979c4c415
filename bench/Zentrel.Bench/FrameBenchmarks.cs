/*
 * Measures the engine's own cost per component: Setup fills one headless host, every measured call
 * steps that same host a single frame, and Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>One frame of the loop with 2,000 active components whose per-frame hook is empty.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[MedianColumn]
public class FrameBenchmarks
{
    HeadlessHost host = null!;

    sealed class Empty : Component
    {
        protected override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        for (int i = 0; i < 2000; i++) new GameObject("c" + i).AddComponent<Empty>();
        // Global setup is not timed, so work done only in these first ten frames stays out of the
        // figure.
        host.Frames(10);
    }

    [Benchmark]
    public void Frame2000EmptyComponents() => host.Frames(1);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
