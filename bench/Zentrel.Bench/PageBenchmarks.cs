using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// The page manager, warm, in the whole game headless on its first level: opening and closing the settings page
/// over the main page (the pop tweens started, the toggles refreshed, the time frozen and restored), and one frame
/// of the main page with its star estimate, the settings page springing in and the coin counter of the fly-in shown.
/// Aim: an opening or closing at most 1 ms (OpenAndCloseSettings minus Frame); nothing allocated a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PageBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        UIController.FillWithStandIns();
        UIController.Unregister(UIPageId.Splash);
        host.Frames(1);
        host.Seconds(0.5f);
        for (int i = 0; i < 20; i++) { OpenAndCloseSettings(); host.Frames(); }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>An opening and a closing, then the frame that retires the tweens they ended (as play always has one).</summary>
    [Benchmark]
    public bool OpenAndCloseSettings()
    {
        UIController.Open(UIPageId.Info);
        UIController.Close(UIPageId.Info);
        host.Frames();
        return UIController.IsOpened(UIPageId.Info);
    }

    /// <summary>The frame alone, for the difference.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => host.Frames();

    [Benchmark]
    public void FrameWithPages()
    {
        if (!UIController.IsOpened(UIPageId.Info)) UIController.Open(UIPageId.Info);
        host.Frames();
    }
}
