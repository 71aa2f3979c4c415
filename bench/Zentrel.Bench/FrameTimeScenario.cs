using System.Diagnostics;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

/// <summary>
/// Frame time in the real window at 720 × 1280 (run it under Xvfb for the software-rendering figure):
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --frame-scenario [--frames N] [--triangles N] [--elements N] [--aa N] [--screenshot FILE] [--coin-rain [--repeat N] [--shot-at K] [--lying] [--drawn [--parts model,trail,coins]]] [--handover none|sceneend|afteropaque|everyfewdraws] [--debug-console]</c>,
/// or a shipped level as played with <c>--level N [--fit-window] [--page NAME] [--shot-at K] [--camera-sway]</c> (the window shrunk to fit a smaller screen, as the game does).
/// With --debug-console: the full scene and interface, without and then with the debug console open on its Console tab
/// holding 50 entries (the console's cost is the difference).
/// With --coin-rain [--repeat N]: the game's largest lot as played (under its main page), in N pairs (5 unless told) of halves without and
/// with one flight of the coin rain and the coins it leaves, in turns within one run, and the median difference with its spread; with
/// --screenshot FILE [--shot-at K] only the picture K frames into the flight; with --lying the coins a flight left, drawn and not drawn in
/// turns within one run; with --drawn the flight's parts (its coin, its trail, the coins it drops) drawn and not drawn in turns, flight after flight.
/// Builds lit low-poly objects until the triangle count is reached, a canvas of panels with text labels, runs the
/// frames uncapped and prints the median, 90th percentile and worst frame (frame-to-frame, swap included), then the
/// median and 90th percentile of each stage of the frame as the engine times them.
/// A window scenario rather than a BenchmarkDotNet job, because the cost measured is the GPU driver's.
/// </summary>
public static class FrameTimeScenario
{
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 300);
        int triangles = Arg(args, "--triangles", 5000);
        int elements = Arg(args, "--elements", 200);
        int aa = Arg(args, "--aa", -1); // samples a pixel; -1: the window's own choice (none on a software renderer)
        // The last frame of the full run as PNG: compare it before and after a change to the drawing code.
        int shotAt = Array.IndexOf(args, "--screenshot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        Log.MinimumConsoleLevel = LogType.Warning;
        var handOver = Enum.Parse<ScenePass.HandOverPolicy>(Text(args, "--handover", nameof(ScenePass.HandOverPolicy.SceneEnd)), true);
        int level = Arg(args, "--level", 0);
        if (level > 0)
        {
            // --page NAME opens that page over the level as the game's --page does; --shot-at K takes the picture K
            // frames in (a page still fading in) instead of after the measured frames.
            string? page = Array.IndexOf(args, "--page") >= 0 ? Text(args, "--page", "") : null;
            // --camera-sway moves the camera a hair every frame, so the whole scene is drawn again every frame.
            var r = MeasurePlayedLevel(frames, level, handOver, shot, Array.IndexOf(args, "--fit-window") >= 0, page, Arg(args, "--shot-at", 0), Array.IndexOf(args, "--camera-sway") >= 0);
            Console.WriteLine($"frame-scenario 720x1280 level {level} ({handOver}): {r.Triangles} triangles drawn in {r.DrawCalls} draws ({r.Culled} objects outside the view), " +
                $"interface {r.UiQuads} quads in {r.UiDraws} draws: median {r.Median:F2} ms, p90 {r.P90:F2} ms, worst {r.Worst:F2} ms over {frames} frames ({1000.0 / r.Median:F0} fps), " +
                $"CPU {r.CpuPerFrame:F2} ms a frame (all threads; main thread {r.MainThreadCpuPerFrame:F2}), {r.BytesPerFrame} bytes allocated a frame");
            Console.WriteLine(r.Stages.Report());
            Console.WriteLine("  " + r.KeptScene);
            return 0;
        }
        if (Array.IndexOf(args, "--coin-rain") >= 0)
        {
            // The game's largest lot played as it is, then with one flight of the coin rain and the coins it leaves;
            // with --repeat N the pair N times, one after the other, so both see the same load.
            if (shot != null)
            {
                // A picture of the rain in flight, --shot-at frames after it starts (not a measurement).
                MeasureLevel(frames, rain: true, shot, Arg(args, "--shot-at", 90));
                return 0;
            }
            if (Array.IndexOf(args, "--lying") >= 0)
            {
                // The coins a flight left, drawn and not drawn in turns within one run, so the load on the machine
                // falls alike on both.
                var l = MeasureLyingCoins(frames);
                Console.WriteLine($"frame-scenario 720x1280, level {l.Level}, the {l.Coins} coins of a flight lying on the lot, drawn and not drawn in turns of {LyingTurn} frames: " +
                    $"median {l.Shown:F2} ms drawn, {l.Hidden:F2} ms not drawn: {l.Shown - l.Hidden:+0.00;-0.00} ms for the coins ({l.Samples} frames each); " +
                    $"the main thread's processor time {l.ShownCpu:F2} ms drawn, {l.HiddenCpu:F2} ms not drawn: {l.ShownCpu - l.HiddenCpu:+0.00;-0.00} ms");
                return 0;
            }
            if (Array.IndexOf(args, "--drawn") >= 0)
            {
                // What drawing the rain costs: its parts drawn and not drawn in turns, flight after flight.
                var parts = Text(args, "--parts", "model,trail,coins");
                var d = MeasureRainDrawn(Arg(args, "--frames", RainSegmentFrames), Math.Max(1, Arg(args, "--repeat", 6)), parts);
                Console.WriteLine($"frame-scenario 720x1280, level {d.Level}, {d.Flights} flights of the coin rain ({d.Coins} coins each at most), its {parts} drawn and not drawn in turns of {LyingTurn} frames: " +
                    $"median {d.Shown:F2} ms drawn, {d.Hidden:F2} ms not drawn: {d.Shown - d.Hidden:+0.00;-0.00} ms ({d.Samples} frames each); " +
                    $"the main thread's processor time {d.ShownCpu:F2} ms drawn, {d.HiddenCpu:F2} ms not drawn: {d.ShownCpu - d.HiddenCpu:+0.00;-0.00} ms; " +
                    $"by flight: {string.Join(", ", d.ByFlight.Select(v => v.ToString("+0.00;-0.00", System.Globalization.CultureInfo.InvariantCulture)))} ms");
                return 0;
            }
            int pairs = Math.Max(1, Arg(args, "--repeat", 5));
            var p = MeasureRainPairs(Arg(args, "--frames", RainSegmentFrames), pairs);
            Console.WriteLine($"frame-scenario 720x1280, level {p.Level} on the {p.Map} lot under its main page, {pairs} pairs of {p.Frames} frames each without and with one flight " +
                $"of the coin rain (its {p.Coins} coins included), in turns within one run, the game's clock 1/60 s a frame:");
            for (int k = 0; k < p.Pairs.Count; k++)
            {
                var (without, with) = p.Pairs[k];
                Console.WriteLine($"  pair {k + 1} (path {with.Path}, {with.Coins} coins): median {without.Median:F2} ms without, {with.Median:F2} ms with: {with.Median - without.Median:+0.00;-0.00} ms; " +
                    $"main thread {with.MainCpu - without.MainCpu:+0.00;-0.00} ms; all threads {with.ProcessCpu - without.ProcessCpu:+0.00;-0.00} ms a frame");
            }
            Console.WriteLine("  without: " + p.StagesWithout.Report());
            Console.WriteLine("  with:    " + p.StagesWith.Report());
            Console.WriteLine($"coin rain: {Spread(p.Pairs, s => s.Median)} at the median; main thread {Spread(p.Pairs, s => s.MainCpu)}; all threads {Spread(p.Pairs, s => s.ProcessCpu)} a frame");
            return 0;
        }
        if (Array.IndexOf(args, "--debug-console") >= 0)
        {
            foreach (bool open in new[] { false, true })
            {
                var r = Measure(frames, triangles, elements, aa, open ? shot : null, handOver, open);
                Console.WriteLine($"frame-scenario 720x1280, {r.SceneTriangles} lit triangles, {elements} interface elements{(open ? ", debug console open on Console with 50 entries" : ", debug console closed")}: " +
                    $"median {r.Median:F2} ms, p90 {r.P90:F2} ms, worst {r.Worst:F2} ms over {frames} frames, {r.BytesPerFrame} bytes allocated a frame" +
                    (open ? $"; the console's pass alone (GPU finished before and after it): median {r.GuiMedian:F3} ms, p90 {r.GuiP90:F3} ms" : ""));
                Console.WriteLine(r.Stages.Report());
            }
            return 0;
        }
        foreach (var (tris, elems) in new[] { (triangles, 0), (triangles, elements) })
        {
            var r = Measure(frames, tris, elems, aa, elems > 0 ? shot : null, handOver);
            Console.WriteLine($"frame-scenario 720x1280 ({handOver}): {r.SceneTriangles} lit triangles ({r.Triangles} drawn in {r.DrawCalls} draws, {r.Culled} objects outside the view), {elems} interface elements ({r.UiQuads} quads in {r.UiDraws} draws): " +
                $"median {r.Median:F2} ms, p90 {r.P90:F2} ms, worst {r.Worst:F2} ms over {frames} frames ({1000.0 / r.Median:F0} fps), {r.BytesPerFrame} bytes allocated a frame");
            Console.WriteLine(r.Stages.Report());
        }
        return 0;
    }

    sealed record Result(double Median, double P90, double Worst, int SceneTriangles, int Triangles, int DrawCalls, int Culled, int UiQuads, int UiDraws, long BytesPerFrame, StageSamples Stages)
    {
        /// <summary>The process's CPU time over the measured frames (the rasterizer's threads included), per frame.</summary>
        public double CpuPerFrame { get; init; }
        /// <summary>The main thread's share of it: the game, the interface's building, the driver's vertex work and the present.</summary>
        public double MainThreadCpuPerFrame { get; init; }
        public string KeptScene { get; init; } = "";
        public double GuiMedian { get; init; }
        public double GuiP90 { get; init; }
    }

    /// <summary>Each stage's time in every measured frame, as the engine timed it.</summary>
    sealed class StageSamples(int frames)
    {
        readonly List<double>[] samples = Enumerable.Range(0, FrameStageTimes.Count).Select(_ => new List<double>(frames)).ToArray();

        /// <summary>Takes the last whole frame's stage times (call once a frame, before the list is read).</summary>
        public void Add(FrameStageTimes stages)
        {
            for (int i = 0; i < samples.Length; i++) samples[i].Add(stages.LastMilliseconds((FrameStage)i));
        }

        /// <summary>"  stages, median / p90 ms: messages 0.00 / 0.00, input …".</summary>
        public string Report()
        {
            var parts = new List<string>();
            for (int i = 0; i < samples.Length; i++)
            {
                var sorted = samples[i].OrderBy(v => v).ToList();
                if (sorted.Count == 0) continue;
                parts.Add($"{((FrameStage)i).ToString().ToLowerInvariant()} {sorted[sorted.Count / 2]:F2} / {sorted[(int)(sorted.Count * 0.9)]:F2}");
            }
            return "  stages, median / p90 ms: " + string.Join(", ", parts);
        }
    }

    /// <summary>
    /// A shipped level as the player gets it (the game's own boot, its pages over the board), uncapped. The first
    /// second of frames is left out: the level starts, its pages open and meshes are uploaded.
    /// </summary>
    static Result MeasurePlayedLevel(int frames, int level, ScenePass.HandOverPolicy handOver, string? screenshot, bool fitWindow, string? page = null, int shotAt = 0, bool sway = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new List<double>(frames);
        var stages = new StageSamples(frames);
        int tris = 0, draws = 0, culled = 0, sceneTris = 0, uiQuads = 0, uiDraws = 0;
        long allocStart = 0, allocEnd = 0;
        TimeSpan cpuStart = default, cpuEnd = default;
        int warm = screenshot != null && shotAt > 0 ? Math.Max(1, shotAt - frames) : 90;
        double mainStart = 0, mainEnd = 0;
        var kept = new int[3]; // frames of the kept scene redrawn in part, whole, and frames drawn straight
        // A picture to compare before and after a change must not depend on timing: with one asked for, the game's
        // clock steps 1/60 s a frame and its random source has a fixed seed.
        var steps = screenshot != null ? new ManualClock() : null;
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, Clock = steps, Seed = steps != null ? 1 : null }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(page != null ? new[] { "--level", level.ToString(), "--page", page } : new[] { "--level", level.ToString() }));
            // No splash: the level starts on the first frame, under its main page.
            UIController.Unregister(UIPageId.Splash);
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            // The window keeps the game's size on a smaller screen (1280 × 1400 under xvfb-run): a shrunk one would add
            // the copy that scales the picture into it to every frame (--fit-window measures that too).
            var host = new WindowHost(engine, new WindowOptions { Frames = frames + warm, Title = "Zentrel frame benchmark", ScreenshotPath = screenshot, ThrottleWhenInactive = false, FitToMonitor = fitWindow });
            host.Draw = e =>
            {
                e.TargetFrameRate = 0; // the game asks for 60 when it starts: measure what a frame costs instead
                steps?.Advance(1.0 / 60);
                if (sway && Camera.Main is Camera swaying) swaying.Transform.Position += new Vector3(frame % 2 == 0 ? 0.002f : -0.002f, 0, 0);
                double now = clock.Elapsed.TotalMilliseconds;
                if (++frame > warm)
                {
                    times.Add(now - last);
                    stages.Add(e.FrameStages);
                }
                if (frame == warm + 1)
                {
                    cpuStart = ProcessCpu();
                    mainStart = ThreadCpuMilliseconds();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                if (frame == warm + frames)
                {
                    cpuEnd = ProcessCpu();
                    mainEnd = ThreadCpuMilliseconds();
                }
                last = now;
                var pass = e.RenderPasses.Find<ScenePass>();
                if (pass != null)
                {
                    pass.SoftwareHandOver = handOver;
                    tris = pass.LastTriangles; draws = pass.LastDrawCalls; culled = pass.LastCulled;
                    if (frame > warm + 1) kept[!pass.LastRetained ? 2 : pass.LastRedrawnWhole ? 1 : 0]++;
                }
                var ui = UISystem.Of(e);
                uiQuads = ui.DrawList.QuadCount;
                uiDraws = ui.LastDrawRuns;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        times.Sort();
        return new Result(times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], sceneTris, tris, draws, culled, uiQuads, uiDraws,
            (allocEnd - allocStart) / Math.Max(1, times.Count - 1), stages)
        {
            CpuPerFrame = (cpuEnd - cpuStart).TotalMilliseconds / Math.Max(1, frames - 1),
            MainThreadCpuPerFrame = (mainEnd - mainStart) / Math.Max(1, frames - 1),
            KeptScene = $"kept scene: {kept[0]} frames redrawn in part, {kept[1]} whole, {kept[2]} drawn straight",
        };
    }

    /// <summary>CPU time of the whole process so far; steadier than frame times on a busy machine.</summary>
    internal static TimeSpan ProcessCpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    /// <summary>
    /// Times the debug GUI's pass (order 200) on its own: the passes just before and after it wait for the GPU, so
    /// the interval holds its CPU work and its pixels under a software renderer.
    /// </summary>
    sealed class GuiTimer(int order, GuiTimer? start) : IRenderPass
    {
        public int Order => order;
        long began;
        public readonly List<double> Times = new();
        public bool Recording;

        public void Draw(GameEngine engine)
        {
            Gpu.Finish();
            long now = Stopwatch.GetTimestamp();
            if (start == null) { began = now; return; }
            if (start.Recording) start.Times.Add(Stopwatch.GetElapsedTime(start.began, now).TotalMilliseconds);
        }
    }

    static Result Measure(int frames, int triangles, int elements, int aa, string? screenshot, ScenePass.HandOverPolicy handOver, bool debugConsole = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new List<double>(frames);
        var stages = new StageSamples(frames);
        int tris = 0, draws = 0, culled = 0, sceneTris = 0, uiQuads = 0, uiDraws = 0;
        long allocStart = 0, allocEnd = 0;
        List<double>? guiTimes = null;
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name }))
        {
            engine.TargetFrameRate = 0; // uncapped: measure what a frame costs, not the 60 fps pacing
            GuiTimer? guiStart = null;
            if (debugConsole)
            {
                guiStart = new GuiTimer(199, null);
                guiStart.Times.Capacity = frames;
                engine.RenderPasses.Add(guiStart);
                engine.RenderPasses.Add(new GuiTimer(201, guiStart));
                guiTimes = guiStart.Times;
            }
            engine.Scenes.Register("Bench", _ =>
            {
                sceneTris = Build(triangles, elements);
                if (debugConsole) OpenDebugConsole();
            });
            engine.Scenes.Load("Bench");
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            var host = new WindowHost(engine, new WindowOptions { Frames = frames + 30, Title = "Zentrel frame benchmark", ThrottleWhenInactive = false, AntiAliasSamples = aa < 0 ? null : aa, ScreenshotPath = screenshot });
            host.Draw = e =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (++frame > 30) // the first frames warm the JIT and upload meshes
                {
                    times.Add(now - last);
                    stages.Add(e.FrameStages);
                }
                if (frame == 31) allocStart = GC.GetAllocatedBytesForCurrentThread();
                if (guiStart != null) guiStart.Recording = frame > 30;
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                last = now;
                var pass = e.RenderPasses.Find<ScenePass>();
                if (pass != null) pass.SoftwareHandOver = handOver;
                if (pass != null) { tris = pass.LastTriangles; draws = pass.LastDrawCalls; culled = pass.LastCulled; }
                if (elements > 0)
                {
                    // Last frame's figures: this runs before the passes (asking for the interface earlier would add it).
                    var ui = UISystem.Of(e);
                    uiQuads = ui.DrawList.QuadCount;
                    uiDraws = ui.LastDrawRuns;
                }
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        times.Sort();
        var gui = guiTimes ?? new List<double> { 0 };
        gui.Sort();
        return new Result(times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], sceneTris, tris, draws, culled, uiQuads, uiDraws,
            (allocEnd - allocStart) / Math.Max(1, times.Count - 1), stages)
        {
            GuiMedian = gui[gui.Count / 2],
            GuiP90 = gui[(int)(gui.Count * 0.9)],
        };
    }

    sealed record LevelResult(double Median, double P90, double Worst, int Level, string Map, int Coins, long BytesPerFrame, StageSamples Stages);

    /// <summary>The real game on the level with the largest lot; with <paramref name="rain"/>, one flight starts as the measuring does.</summary>
    static LevelResult MeasureLevel(int frames, bool rain, string? screenshot = null, int shotAt = 0)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new List<double>(frames);
        var stages = new StageSamples(frames);
        long allocStart = 0, allocEnd = 0;
        int level = 0, coins = 0;
        string map = "";
        // A picture to compare before and after a change must not depend on timing (as for a played level's).
        var steps = screenshot != null ? new ManualClock() : null;
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name, Clock = steps, Seed = steps != null ? 1 : null }))
        {
            var probe = LevelDatabase.Load(engine.Assets);
            float best = -1;
            for (int i = 0; i < probe.LevelsCount(); i++)
            {
                var size = probe.GetLevel(i)!.Map.Size;
                if (size.X * size.Y > best) { best = size.X * size.Y; level = i + 1; map = $"{size.X}x{size.Y}"; }
            }
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            // No splash: the level starts on the first frame, under its main page (the offer panel closed, as in play).
            UIController.Unregister(UIPageId.Splash);
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0, begin = -1;
            var options = new WindowOptions { Frames = frames + 900, Title = "Zentrel frame benchmark", ThrottleWhenInactive = false };
            var host = new WindowHost(engine, options);
            host.Draw = e =>
            {
                e.TargetFrameRate = 0; // the game asks for 60 when it starts: measure what a frame costs instead
                steps?.Advance(1.0 / 60);
                double now = clock.Elapsed.TotalMilliseconds;
                frame++;
                // Past the splash: the level is up once its main page is; then 30 frames to warm up.
                if (begin < 0 && UIController.IsOpened(UIPageId.Main) && LevelObjectsSpawner.MapController != null)
                {
                    begin = frame + 30;
                    if (screenshot != null)
                    {
                        options.ScreenshotPath = screenshot;
                        options.Frames = begin + shotAt;
                    }
                }
                // The offer panel of a later level closed, as the player does before drawing.
                if (begin == frame + 30 && UIController.GetPage(UIPageId.Main) is MainPage main) main.preparePage?.Close();
                // One flight, as the prepare page starts it; the frames measured cover it and the coins it leaves.
                // (A picture takes the first path, so pictures of two builds compare.)
                if (rain && frame == begin)
                {
                    if (screenshot != null) CoinDistributerController.Instance?.Distribute(0);
                    else CoinDistributerController.Instance?.Distribute();
                }
                if (begin > 0 && frame > begin)
                {
                    times.Add(now - last);
                    stages.Add(e.FrameStages);
                    if (times.Count >= frames) e.Quit();
                }
                if (frame == begin + 1) allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                last = now;
                coins = LevelObjectsSpawner.ExtraCoinControllers.Count;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        times.Sort();
        return new LevelResult(times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1], level, map, coins,
            (allocEnd - allocStart) / Math.Max(1, times.Count - 1), stages);
    }

    /// <summary>Frames of one half of a coin-rain pair: the flight (4 s), the 1 s it lingers, then 1 s of coins lying, at 1/60 s a frame.</summary>
    const int RainSegmentFrames = 360;

    /// <summary>Frames left out after each half: the rain's coins are put away, and the rasterizer finishes the half before.</summary>
    const int RainGapFrames = 20;

    /// <summary>One half of a pair: the median frame, the main thread's and the whole process's processor time a frame.</summary>
    sealed record RainSegment(bool Rain, int Path, int Coins, double Median, double MainCpu, double ProcessCpu);

    sealed record RainPairsResult(int Level, string Map, int Frames, int Coins, List<(RainSegment Without, RainSegment With)> Pairs, StageSamples StagesWithout, StageSamples StagesWith);

    /// <summary>"+0.42 ms (median of 5 pairs; least −0.10, quartiles +0.20 … +0.61, most +0.90)" of the with − without differences.</summary>
    static string Spread(List<(RainSegment Without, RainSegment With)> pairs, Func<RainSegment, double> figure)
    {
        var d = pairs.Select(x => figure(x.With) - figure(x.Without)).OrderBy(v => v).ToList();
        static string F(double v) => v.ToString("+0.00;-0.00", System.Globalization.CultureInfo.InvariantCulture);
        double Q(double q) => d[(int)Math.Round((d.Count - 1) * q)];
        double median = d.Count % 2 == 1 ? d[d.Count / 2] : (d[d.Count / 2 - 1] + d[d.Count / 2]) / 2;
        return $"{F(median)} ms (median of {d.Count} pairs; least {F(d[0])}, quartiles {F(Q(0.25))} … {F(Q(0.75))}, most {F(d[^1])})";
    }

    /// <summary>
    /// The largest lot as played, in halves of <paramref name="frames"/> frames without and with one flight of the
    /// coin rain, <paramref name="pairs"/> pairs within ONE run (one window, one process), so both halves of a pair
    /// see the same machine: the order turns each pair (without-with, then with-without) so a load that rises or
    /// falls over the run weighs on both alike. The game's clock steps 1/60 s a frame, so a half holds the same
    /// flight and the same coins however long its frames take; the paths are taken in turn. A flight before the
    /// pairs warms what the first one makes (the batch's room, the pool's coins), and after each flight its coins
    /// go back to their pool.
    /// </summary>
    static RainPairsResult MeasureRainPairs(int frames, int pairs)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        int level = LargestLevel(out string map);
        var result = new RainPairsResult(level, map, frames, 0, new(), new StageSamples(frames * pairs), new StageSamples(frames * pairs));
        // The halves in order: the warming flight, then each pair, its order turned every other pair.
        var plan = new List<bool> { true };
        for (int k = 0; k < pairs; k++)
        {
            plan.Add(k % 2 == 1);
            plan.Add(k % 2 == 0);
        }
        var steps = new ManualClock();
        int coinsMost = 0;
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name, Clock = steps, Seed = 1 }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            UIController.Unregister(UIPageId.Splash);
            var clock = Stopwatch.StartNew();
            var times = new List<double>(frames);
            double last = 0, lastCpu = 0, mainCpu = 0;
            TimeSpan processStart = default;
            int frame = 0, begin = -1, half = -1, inHalf = 0, path = 0;
            RainSegment? pending = null;
            var host = new WindowHost(engine, new WindowOptions { Frames = int.MaxValue, Title = "Zentrel frame benchmark", ThrottleWhenInactive = false });
            host.Draw = e =>
            {
                e.TargetFrameRate = 0;
                steps.Advance(1.0 / 60);
                double now = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpuMilliseconds();
                frame++;
                WatchLevelStart(frame, ref begin);
                if (begin > 0 && frame >= begin)
                {
                    // A half runs `frames` frames, then a gap of RainGapFrames before the next starts.
                    if (half < 0 || inHalf == frames + RainGapFrames)
                    {
                        half++;
                        inHalf = 0;
                        if (half == plan.Count)
                        {
                            e.Quit();
                            return;
                        }
                        times.Clear();
                        mainCpu = 0;
                        if (plan[half]) CoinDistributerController.Instance?.Distribute(half == 0 ? 0 : path++ % RewardBoot.FlightPlans.Length);
                    }
                    else
                    {
                        inHalf++;
                        if (inHalf <= frames)
                        {
                            // This interval holds the frame drawn in the callback before.
                            times.Add(now - last);
                            mainCpu += cpu - lastCpu;
                            if (half > 0) (plan[half] ? result.StagesWith : result.StagesWithout).Add(e.FrameStages);
                            if (inHalf == 1) processStart = ProcessCpu();
                        }
                        if (inHalf == frames)
                        {
                            double process = (ProcessCpu() - processStart).TotalMilliseconds / (frames - 1);
                            int coins = LevelObjectsSpawner.ExtraCoinControllers.Count;
                            coinsMost = Math.Max(coinsMost, coins);
                            times.Sort();
                            var segment = new RainSegment(plan[half], plan[half] ? (path - 1 + RewardBoot.FlightPlans.Length) % RewardBoot.FlightPlans.Length : -1, coins, times[times.Count / 2], mainCpu / frames, process);
                            if (half > 0)
                            {
                                if (pending == null) pending = segment;
                                else
                                {
                                    result.Pairs.Add(segment.Rain ? (pending, segment) : (segment, pending));
                                    pending = null;
                                }
                            }
                            // The flight's coins back in their pool: the next half starts on the bare lot.
                            if (plan[half])
                            {
                                LevelPoolHandler.ExtraCoinPool?.ReturnAll();
                                LevelObjectsSpawner.ClearExtraCoins();
                            }
                        }
                    }
                }
                last = now;
                lastCpu = cpu;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result with { Coins = coinsMost };
    }

    /// <summary>A layer the main camera leaves out while the drawn-in-turns case runs: a part "not drawn" is moved onto it.</summary>
    const int HiddenLayer = 30;

    /// <summary>
    /// Flights of the rain over the largest lot, one after the other (its coins put back in their pool between), with
    /// the <paramref name="parts"/> of the rain ("model": the flying coin and its shadow, "trail": its particles,
    /// "coins": the coins it drops) drawn and not drawn in turns of <see cref="LyingTurn"/> frames; everything else
    /// (the flight, the coins' fall and spin, their trigger bodies) runs alike in both. The game's clock steps 1/60 s a
    /// frame. The load on the machine falls alike on both turns, so this is the steady figure for what the rain's
    /// drawing costs; the pairs case gives the whole cost, noisier.
    /// </summary>
    static (int Level, int Flights, int Coins, double Shown, double Hidden, int Samples, double ShownCpu, double HiddenCpu, List<double> ByFlight) MeasureRainDrawn(int frames, int flights, string parts)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var shown = new List<double>();
        var hidden = new List<double>();
        var shownCpu = new List<double>();
        var hiddenCpu = new List<double>();
        var flightShown = new List<double>();
        var flightHidden = new List<double>();
        var byFlight = new List<double>();
        bool model = parts.Contains("model"), trail = parts.Contains("trail"), coins = parts.Contains("coins");
        int level = LargestLevel(out _), coinsMost = 0;
        var steps = new ManualClock();
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name, Clock = steps, Seed = 1 }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            UIController.Unregister(UIPageId.Splash);
            var clock = Stopwatch.StartNew();
            double last = 0, lastCpu = 0;
            int frame = 0, begin = -1, flight = -1, inFlight = 0;
            bool drawn = true;
            var layers = new Dictionary<GameObject, int>();
            void Show(GameObject go, bool on)
            {
                if (!layers.TryGetValue(go, out int own)) layers[go] = own = go.Layer;
                go.Layer = on ? own : HiddenLayer;
            }
            var host = new WindowHost(engine, new WindowOptions { Frames = int.MaxValue, Title = "Zentrel frame benchmark", ThrottleWhenInactive = false });
            host.Draw = e =>
            {
                e.TargetFrameRate = 0;
                steps.Advance(1.0 / 60);
                double now = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpuMilliseconds();
                frame++;
                WatchLevelStart(frame, ref begin);
                var rain = CoinDistributerController.Instance;
                if (begin < 0 || frame < begin || rain == null)
                {
                    last = now;
                    lastCpu = cpu;
                    return;
                }
                if (Camera.Main is { } cam) cam.CullingMask &= ~(1 << HiddenLayer);
                if (flight < 0 || inFlight == frames + RainGapFrames)
                {
                    if (flight >= 0)
                    {
                        // The flight's coins back in their pool: the next starts on the bare lot.
                        LevelPoolHandler.ExtraCoinPool?.ReturnAll();
                        LevelObjectsSpawner.ClearExtraCoins();
                        if (flight > 0)
                        {
                            flightShown.Sort();
                            flightHidden.Sort();
                            byFlight.Add(flightShown[flightShown.Count / 2] - flightHidden[flightHidden.Count / 2]);
                        }
                        flightShown.Clear();
                        flightHidden.Clear();
                    }
                    if (++flight > flights)
                    {
                        e.Quit();
                        return;
                    }
                    inFlight = 0;
                    drawn = true;
                    // The first flight warms what a flight makes once (the batch's room, the pool's coins) and is not counted.
                    rain.Distribute(flight % RewardBoot.FlightPlans.Length);
                }
                else inFlight++;
                if (flight > 0 && inFlight >= 1 && inFlight <= frames)
                {
                    int k = (inFlight - 1) % LyingTurn;
                    // This interval holds the frame drawn with the parts as they were set a callback ago.
                    if (k >= 2)
                    {
                        (drawn ? shown : hidden).Add(now - last);
                        (drawn ? flightShown : flightHidden).Add(now - last);
                        (drawn ? shownCpu : hiddenCpu).Add(cpu - lastCpu);
                    }
                    if (k == LyingTurn - 1) drawn = !drawn;
                }
                bool on = drawn || flight == 0 || inFlight > frames;
                foreach (var r in rain.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) Show(r.GameObject, on || !model);
                if (rain.Transform.Find("Trail") is { } t) Show(t.GameObject, on || !trail);
                var extra = LevelObjectsSpawner.ExtraCoinControllers;
                coinsMost = Math.Max(coinsMost, extra.Count);
                for (int i = 0; i < extra.Count; i++)
                    if (extra[i].GetComponentInChildren<MeshRenderer>() is { } r) Show(r.GameObject, on || !coins);
                last = now;
                lastCpu = cpu;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        foreach (var list in new[] { shown, hidden, shownCpu, hiddenCpu }) list.Sort();
        return (level, flights, coinsMost, shown[shown.Count / 2], hidden[hidden.Count / 2], Math.Min(shown.Count, hidden.Count),
            shownCpu[shownCpu.Count / 2], hiddenCpu[hiddenCpu.Count / 2], byFlight);
    }

    const int LyingTurn = 6;

    /// <summary>
    /// The first path's coins, once landed, with their models switched off and on every <see cref="LyingTurn"/>
    /// frames for <paramref name="frames"/> frames; the first two frames of each turn are left out (the software
    /// rasterizer may still be drawing the turn before).
    /// </summary>
    static (int Level, int Coins, double Shown, double Hidden, int Samples, double ShownCpu, double HiddenCpu) MeasureLyingCoins(int frames)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var shown = new List<double>(frames);
        var hidden = new List<double>(frames);
        var shownCpu = new List<double>(frames);
        var hiddenCpu = new List<double>(frames);
        var models = new List<MeshRenderer>();
        int level = LargestLevel(out _);
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            UIController.Unregister(UIPageId.Splash);
            var clock = Stopwatch.StartNew();
            double last = 0, lastCpu = 0;
            int frame = 0, begin = -1, landed = -1;
            bool drawn = true;
            var host = new WindowHost(engine, new WindowOptions { Frames = frames * 2 + 2000, Title = "Zentrel frame benchmark", ThrottleWhenInactive = false });
            host.Draw = e =>
            {
                e.TargetFrameRate = 0;
                double now = clock.Elapsed.TotalMilliseconds, cpu = ThreadCpuMilliseconds();
                frame++;
                WatchLevelStart(frame, ref begin);
                var rain = CoinDistributerController.Instance;
                if (frame == begin) rain?.Distribute(0);
                if (begin > 0 && frame > begin + 5 && landed < 0 && rain is { IsFlying: false })
                {
                    landed = frame + 30;
                    foreach (var c in LevelObjectsSpawner.ExtraCoinControllers) models.Add(c.GetComponentInChildren<MeshRenderer>()!);
                }
                if (landed > 0 && frame > landed)
                {
                    int k = (frame - landed - 1) % LyingTurn;
                    // This interval holds the frame drawn with the models as they were set a callback ago.
                    if (k >= 2)
                    {
                        (drawn ? shown : hidden).Add(now - last);
                        (drawn ? shownCpu : hiddenCpu).Add(cpu - lastCpu);
                    }
                    if (k == LyingTurn - 1)
                    {
                        drawn = !drawn;
                        foreach (var m in models) m.Enabled = drawn;
                    }
                    if (shown.Count >= frames && hidden.Count >= frames) e.Quit();
                }
                last = now;
                lastCpu = cpu;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        foreach (var list in new[] { shown, hidden, shownCpu, hiddenCpu }) list.Sort();
        return (level, models.Count, shown[shown.Count / 2], hidden[hidden.Count / 2], Math.Min(shown.Count, hidden.Count),
            shownCpu[shownCpu.Count / 2], hiddenCpu[hiddenCpu.Count / 2]);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Processor time of the calling thread: under llvmpipe the main thread also shades the vertices, so this holds
    /// the frame's own work, and a machine busy with other work does not stretch it as it stretches the frame.
    /// </summary>
    internal static double ThreadCpuMilliseconds()
    {
        const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>
    /// Sets <paramref name="begin"/> to 30 frames after the level is up (its main page open over the map) and closes
    /// the offer panel, as the player does before drawing.
    /// </summary>
    static void WatchLevelStart(int frame, ref int begin)
    {
        if (begin >= 0 || !UIController.IsOpened(UIPageId.Main) || LevelObjectsSpawner.MapController == null) return;
        begin = frame + 30;
        if (UIController.GetPage(UIPageId.Main) is MainPage main) main.preparePage?.Close();
    }

    /// <summary>The 1-based number of the shipped level with the largest lot.</summary>
    static int LargestLevel(out string map)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        using var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name });
        var db = LevelDatabase.Load(engine.Assets);
        float best = -1;
        int level = 0;
        map = "";
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var size = db.GetLevel(i)!.Map.Size;
            if (size.X * size.Y > best) { best = size.X * size.Y; level = i + 1; map = $"{size.X}x{size.Y}"; }
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return level;
    }

    /// <summary>The debug console, expanded on its Console tab, with 50 captured lines of mixed kinds.</summary>
    static void OpenDebugConsole()
    {
        var console = new GameObject(DebuggerWindow.ObjectName).AddComponent<DebuggerWindow>();
        console.AllowDebugging = true;
        console.Expansion = true;
        console.DebugType = DebugType.Console;
        for (int i = 0; i < 50; i++)
        {
            string line = $"Frame bench line {i}: level {i % 15 + 1} started, 车辆 {i % 8} ready";
            // Every tenth a warning, handed over directly so the benchmark's output stays quiet.
            if (i % 10 == 9) console.LogHandler(line, "", LogType.Warning);
            else Log.Info(line);
        }
    }

    /// <summary>Builds the scene; returns its lit triangles (drawn or not).</summary>
    static int Build(int triangles, int elements)
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.Transform.Position = new Vector3(0, 22, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.55f;
        sun.Transform.EulerAngles = new Vector3(58, 35, 0);
        var fill = new GameObject("Fill").AddComponent<Light>();
        fill.Intensity = 0.15f;
        fill.Transform.EulerAngles = new Vector3(30, -150, 0);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(new Vector3(0, -0.1f, 0), new Vector3(16, 0.2f, 26), Palette.Asphalt).ToMesh();
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground");

        var car = DemoModels.Car().ToMesh("Car");
        var cone = DemoModels.TrafficCone().ToMesh("Cone");
        int total = 12;
        var colors = new[] { Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green };
        for (int i = 0; total < triangles; i++)
        {
            var mesh = i % 3 == 2 ? cone : car;
            var go = new GameObject("Thing " + i);
            // Rows from just above the bottom of the picture upwards, so every triangle counted is in view.
            go.Transform.Position = new Vector3((i % 4 - 1.5f) * 3.3f, 0, (i / 4) * 3.2f - 4.5f);
            go.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterials = new[] { new Material("Body_maincolor") { Color = colors[i % 4] }, new Material("Details") };
            total += mesh.GetIndexSpan(0).Length / 3 + (mesh.SubMeshCount > 1 ? mesh.GetIndexSpan(1).Length / 3 : 0);
        }

        if (elements <= 0) return total;
        var canvas = UIFactory.CreateCanvas("Bench Canvas");
        var panel = UIArt.Get("panel");
        // Half panels, half text labels: each cell is a panel carrying a two-script label.
        for (int i = 0; i < elements / 2; i++)
        {
            var cell = UIFactory.CreateImage("Cell " + i, canvas.Transform, panel, new Color(1, 1, 1, 0.85f), new Vector2(190, 70),
                new Vector2((i % 5 - 2) * 205, 860 - i / 5 * 86));
            var t = UIFactory.CreateText("Label", cell.Transform, $"Car {i} 车", 30, Palette.Ink, new Vector2(180, 60));
            t.Alignment = TextAlignment.MiddleCenter;
        }
        return total;
    }

    static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    internal static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
