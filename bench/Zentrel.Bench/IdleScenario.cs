using System.Diagnostics;
using Zentrel;
using Zentrel.Engine;

/// <summary>
/// A still level in the game's own window (shrunk to fit the screen as the game does), paced as the game paces it:
/// nothing moves but the level's idle effects and the main page with its prepare panel. After a warm-up it counts the
/// process's CPU (every thread, the software rasterizer's included) and the frames drawn over a span of wall time.
/// The random source has a fixed seed, so every run shows the same offers on the panel. Every frame is drawn, as in
/// a focused window (the unfocused throttle is left out: Xvfb without a window manager decides focus by itself).
/// <c>xvfb-run -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Zentrel.Bench -- --idle-scenario [--level 15] [--seconds 12]</c>;
/// <c>LP_NUM_THREADS</c> picks the rasterizer's threads.
/// </summary>
public static class IdleScenario
{
    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogType.Error;
        int level = FrameTimeScenario.Arg(args, "--level", 15), seconds = FrameTimeScenario.Arg(args, "--seconds", 12), warm = FrameTimeScenario.Arg(args, "--warm", 5);
        var data = Path.Combine(Path.GetTempPath(), "zentrel-idle-" + Guid.NewGuid().ToString("N")[..8]);
        int drawn = 0, frames = 0;
        (int drawn, int frames, TimeSpan cpu, double wall, double main) start = default, end = default;
        string window = "";
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name, Seed = 1 }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString() }));
            UIController.Unregister(UIPageId.Splash);
            var host = new WindowHost(engine, new WindowOptions { Title = "Zentrel idle benchmark", ThrottleWhenInactive = false });
            var clock = Stopwatch.StartNew();
            host.Presented = e =>
            {
                drawn++;
                var d = Display.Of(e);
                window = $"{d.WindowWidth} x {d.WindowHeight}";
            };
            // The span is read from the game's own frames, drawn or not.
            var tickObject = new GameObject("Idle clock");
            tickObject.DontDestroyOnLoad();
            var tick = tickObject.AddComponent<Tick>();
            tick.Each = () =>
            {
                frames++;
                double now = clock.Elapsed.TotalSeconds;
                if (start.wall == 0 && now >= warm) start = (drawn, frames, FrameTimeScenario.ProcessCpu(), now, FrameTimeScenario.ThreadCpuMilliseconds());
                else if (start.wall > 0 && now >= start.wall + seconds)
                {
                    end = (drawn, frames, FrameTimeScenario.ProcessCpu(), now, FrameTimeScenario.ThreadCpuMilliseconds());
                    engine.Quit();
                }
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        double wall = end.wall - start.wall;
        if (wall <= 0) { Console.WriteLine("idle-scenario: the run ended before its span"); return 1; }
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? WindowHost.SoftwareRasterizerThreads + " (the game's cap)";
        Console.WriteLine($"idle-scenario level {level}, focused, window {window}, rasterizer threads {threads}:");
        Console.WriteLine($"  {(end.cpu - start.cpu).TotalSeconds / wall:F2} cores, {(end.drawn - start.drawn) / wall:F1} frames drawn a second, " +
            $"{(end.frames - start.frames) / wall:F1} game frames a second, CPU a drawn frame {(end.cpu - start.cpu).TotalMilliseconds / Math.Max(1, end.drawn - start.drawn):F1} ms, over {wall:F1} s");
        // The game's own thread (the game, the interface's building, the driver's vertex work and the present), beside
        // the rasterizer's threads that make up the rest.
        double main = end.main - start.main;
        Console.WriteLine($"  main thread {main / 1000 / wall:F2} cores, {main / Math.Max(1, end.drawn - start.drawn):F2} ms a drawn frame");
        return 0;
    }

    sealed class Tick : Component
    {
        public Action? Each;
        protected override void Update() => Each?.Invoke();
    }
}
