using System.Diagnostics;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

/// <summary>
/// The level editor in the window against play, in pairs:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --editor-scenario [--frames N] [--level N] [--turn N] [--runs N] [--without-bars] [--fit-window]</c>,
/// or one picture with <c>--screenshot FILE [--play] [--at N]</c>.
/// One window plays the level (its main page over the board, the offer panel closed as the player closes it before
/// drawing) and shows the editor over an editable copy of the same level (a box chosen on the palette, its green or
/// red footprint following the cursor) in turns of --turn frames, so both see the same load on the machine. The
/// cursor sweeps the lot in both. A turn counts --turn frames from half a second after it began (the level or the
/// draft is spawned then, the main page fades in, and the software rasterizer may still be drawing the turn before). Each run prints both medians, their difference,
/// the process's CPU a frame (all threads: steadier than wall time on a busy machine) and the interface's quads;
/// with --runs N the differences of all runs are summed up at the end. --without-bars adds a third turn: the editor
/// with its two bars hidden, which parts its cost into the board's (the lot framed between the bars, the footprint)
/// and its interface's. The window keeps the game's own size (as
/// the frame scenario's does); --fit-window shrinks it to fit the screen as the game does.
/// </summary>
static class EditorScenario
{
    // A turn's frames are counted from this long after it began: the level started again, its main page opened
    // (0.1 s after the start) and faded in (0.22 s), or the draft spawned; the rasterizer done with the turn before.
    const double SettleMs = 500;
    const int Room = 1 << 14;

    enum Mode { Play, Editor, EditorWithoutBars }

    static readonly string[] Labels = { "play", "editor", "editor, bars hidden" };

    public static int Run(string[] args)
    {
        int Option(string name, int fallback)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
        }
        int shotAt = Array.IndexOf(args, "--screenshot");
        string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        int frames = Option("--frames", 600), level = Option("--level", 15), turn = Math.Max(10, Option("--turn", 70));
        int runs = Math.Max(1, Option("--runs", 1));
        bool fit = Array.IndexOf(args, "--fit-window") >= 0;
        var modes = Array.IndexOf(args, "--without-bars") >= 0 ? new[] { Mode.Play, Mode.Editor, Mode.EditorWithoutBars } : new[] { Mode.Play, Mode.Editor };
        Log.MinimumConsoleLevel = LogType.Warning;
        if (shot != null)
        {
            // A picture to compare before and after a change: the game's clock steps 1/60 s a frame and its random
            // source is seeded. The editor halfway through its second turn; --play: the level as played halfway through
            // the turn after it.
            Measure(frames, level, turn, fit, modes, shot, Array.IndexOf(args, "--play") >= 0 ? modes.Length * 2 : modes.Length + 1);
            return 0;
        }
        var wall = new List<double>();
        var cpu = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var m = Measure(frames, level, turn, fit, modes);
            Console.WriteLine($"editor-scenario 720x1280 level {level}, run {r + 1}: {m.Cycles} turns of {turn} frames each way, {m.Of(Mode.Play).Times.Count} frames measured each");
            foreach (var mode in modes)
            {
                var s = m.Of(mode);
                Console.WriteLine($"  {Labels[(int)mode]}: median {Median(s.Times):F2} ms, p90 {P90(s.Times):F2} ms, CPU {Median(s.Cpu):F2} ms a frame; " +
                    $"interface {s.Quads} quads in {s.Draws} draws, changed in {s.Changed.Count(c => c > 0)} of {s.Changed.Count} frames (median {Median(s.Changed):F0} commands); " +
                    $"scene {s.Triangles} triangles in {s.SceneDraws} draws; update {Median(s.Update):F2} ms" +
                    (mode == Mode.Editor ? $", {m.EditorBytes} bytes allocated a frame" : ""));
            }
            if (m.LateOffers > 0) Console.WriteLine($"  (the offer panel opened {m.LateOffers} times during play's measured frames: those turns are off)");
            double d = Median(m.Of(Mode.Editor).Times) - Median(m.Of(Mode.Play).Times), dc = Median(m.Of(Mode.Editor).Cpu) - Median(m.Of(Mode.Play).Cpu);
            Console.WriteLine($"  editor minus play: {d:+0.00;-0.00} ms a frame ({100 * d / Median(m.Of(Mode.Play).Times):+0;-0} %), CPU {dc:+0.00;-0.00} ms; " +
                $"turn by turn {Spread(m.Of(Mode.Editor).TurnDifferences)}");
            if (modes.Length > 2)
            {
                var bare = m.Of(Mode.EditorWithoutBars);
                Console.WriteLine($"  of which the board {Median(bare.Times) - Median(m.Of(Mode.Play).Times):+0.00;-0.00} ms (CPU {Median(bare.Cpu) - Median(m.Of(Mode.Play).Cpu):+0.00;-0.00}; turn by turn {Spread(bare.TurnDifferences)}), " +
                    $"the bars {Median(m.Of(Mode.Editor).Times) - Median(bare.Times):+0.00;-0.00} ms (CPU {Median(m.Of(Mode.Editor).Cpu) - Median(bare.Cpu):+0.00;-0.00})");
            }
            wall.Add(d);
            cpu.Add(dc);
        }
        if (runs > 1)
            Console.WriteLine($"editor minus play over {runs} runs: {Spread(wall)}, CPU {Spread(cpu)}");
        return 0;
    }

    static string Spread(List<double> v) =>
        v.Count == 0 ? "-" : $"median {Median(v):+0.00;-0.00} ms (from {v.Min():+0.00;-0.00} to {v.Max():+0.00;-0.00})";

    static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = new List<double>(v);
        s.Sort();
        return s[s.Count / 2];
    }

    static double P90(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = new List<double>(v);
        s.Sort();
        return s[(int)(s.Count * 0.9)];
    }

    sealed class Samples
    {
        // Room for every frame up front, so the figures' own lists allocate nothing while the frames are measured.
        public readonly List<double> Times = new(Room), Cpu = new(Room), Update = new(Room), Turn = new(Room), Changed = new(Room);
        // Each turn's median minus the median of play's turn before it.
        public readonly List<double> TurnDifferences = new();
        public int Quads, Draws, Triangles, SceneDraws;
    }

    sealed class Result
    {
        readonly Samples[] samples = { new(), new(), new() };
        public int Cycles;
        public long EditorBytes;
        public int LateOffers;
        public Samples Of(Mode m) => samples[(int)m];
    }

    static GameEngine Boot(string data, int level, IClock? clock)
    {
        var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name, Clock = clock, Seed = clock != null ? 1 : null });
        GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        // No splash: the level starts on the first frame, under its main page.
        UIController.Unregister(UIPageId.Splash);
        return engine;
    }

    static bool LevelUp => UIController.IsOpened(UIPageId.Main) && LevelObjectsSpawner.MapController != null;

    // The editor over an editable copy of the level, a box chosen on the palette.
    static void OpenEditor(int level)
    {
        if (UIController.Open(UIPageId.Editor) is not EditorPage page) throw new InvalidOperationException("the editor page did not open");
        if (page.Draft == null || page.Draft.Pieces.Count == 0)
        {
            page.ChooseShippedLevel(level);
            page.OpenButton!.OnClick.Invoke();
        }
        var box = GameController.LevelDatabase.GetObstacle(10)!;
        if (page.Picked != box) page.PaletteButton(box).OnClick.Invoke();
    }

    // Back to the level as played, as the editor's back button goes: the level starts again under its main page.
    static void OpenPlay()
    {
        UIController.Close(UIPageId.Editor);
        GameController.Instance!.StartLevel(Zentrel.Progress.RecordManager.RecordData.CurLevelIndex);
        ClosePreparePage();
    }

    static void Enter(Mode mode, int level)
    {
        if (mode == Mode.Play) OpenPlay();
        else if (!UIController.IsOpened(UIPageId.Editor)) OpenEditor(level);
        if (mode != Mode.Play)
            foreach (var bar in new[] { "TopBar", "BottomBar" })
                GameObject.Find(bar, includeInactive: true)?.SetActive(mode != Mode.EditorWithoutBars);
    }

    // The offer panel closed, as the player closes it (or draws) before playing.
    static bool ClosePreparePage()
    {
        if (UIController.GetPage(UIPageId.Main) is not MainPage { preparePage.IsShown: true } main) return false;
        main.preparePage.Close();
        return true;
    }

    // The cursor sweeps the lot from side to side, as an author looks for a place (and a player's pointer hovers).
    static void Sweep(GameEngine e, int frame)
    {
        var size = e.Input.ScreenSize;
        float t = frame * 0.02f;
        e.Input.Inject(0, new Vector2(size.X * (0.5f + 0.35f * MathF.Sin(t)), size.Y * (0.5f + 0.1f * MathF.Cos(t * 0.7f))), TouchPhase.Moved);
    }

    /// <summary>
    /// Turns of each mode in order, <paramref name="frames"/> frames measured of each mode in all. With
    /// <paramref name="shot"/>: the picture halfway through turn <paramref name="shotTurn"/> (from 0), then the end.
    /// </summary>
    static Result Measure(int frames, int level, int turn, bool fit, Mode[] modes, string? shot = null, int shotTurn = 0)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var r = new Result();
        int cycles = Math.Max(2, (frames + turn - 1) / turn);
        var steps = shot != null ? new ManualClock() : null;
        using (var engine = Boot(data, level, steps))
        {
            var clock = Stopwatch.StartNew();
            double last = 0, lastCpu = 0, turnStart = 0;
            int frame = 0, begin = -1, index = 0, counted = 0;
            long allocStart = 0;
            var still = new Stillness();
            var options = new WindowOptions { Frames = 1_000_000, Title = "Zentrel editor benchmark", ThrottleWhenInactive = false, FitToMonitor = fit };
            var host = new WindowHost(engine, options);
            host.Draw = e =>
            {
                e.TargetFrameRate = 0; // the game asks for 60 when it starts: measure what a frame costs instead
                steps?.Advance(1.0 / 60);
                double now = clock.Elapsed.TotalMilliseconds, nowCpu = ProcessCpu();
                frame++;
                // Past the level's start: the offer panel closed, the editor opened once (its art and draft made) and
                // left again, then 60 frames to warm up.
                if (begin < 0 && LevelUp)
                {
                    ClosePreparePage();
                    begin = frame + 120;
                }
                if (begin > 0 && frame == begin - 100) OpenEditor(level);
                if (begin > 0 && frame == begin - 60) OpenPlay();
                if (begin > 0 && frame >= begin)
                {
                    if (frame == begin) turnStart = now;
                    if (counted == turn)
                    {
                        // The turn is done: the next one begins.
                        index++;
                        counted = 0;
                        turnStart = now;
                        var next = modes[index % modes.Length];
                        if (next == Mode.Play)
                        {
                            // A cycle of turns ended: each editor turn against the play turn before it.
                            var play = Median(r.Of(Mode.Play).Turn);
                            foreach (var m in modes)
                            {
                                var s = r.Of(m);
                                if (m != Mode.Play) s.TurnDifferences.Add(Median(s.Turn) - play);
                                s.Turn.Clear();
                            }
                            if (++r.Cycles >= cycles)
                            {
                                e.Quit();
                                return;
                            }
                        }
                        Enter(next, level);
                    }
                    var mode = modes[index % modes.Length];
                    bool settled = now - turnStart >= SettleMs;
                    // The main page opens a little after the level starts again, with its offer panel: closed as soon
                    // as it shows (one that shows only once the frames are counted is reported).
                    if (mode == Mode.Play && ClosePreparePage() && settled) r.LateOffers++;
                    if (shot != null && index == shotTurn && counted == turn / 2)
                    {
                        options.ScreenshotPath = shot;
                        options.Frames = 0; // this frame's picture is the last
                        shot = null;
                    }
                    if (settled)
                    {
                        var s = r.Of(mode);
                        s.Times.Add(now - last);
                        s.Cpu.Add(nowCpu - lastCpu);
                        s.Turn.Add(now - last);
                        s.Update.Add(e.FrameStages.LastMilliseconds(FrameStage.Update) + e.FrameStages.LastMilliseconds(FrameStage.LateUpdate));
                        var ui = Zentrel.Engine.UI.UISystem.Of(e);
                        s.Quads = ui.DrawList.QuadCount;
                        s.Changed.Add(still.Compare(ui.DrawList.Commands));
                        s.Draws = ui.LastDrawRuns;
                        if (e.RenderPasses.Find<ScenePass>() is { } pass) { s.Triangles = pass.LastTriangles; s.SceneDraws = pass.LastDrawCalls; }
                        // What the editor's frames allocate once warm: over its second turn's counted frames.
                        if (index == modes.Length + 1 && counted == 0) allocStart = GC.GetAllocatedBytesForCurrentThread();
                        if (index == modes.Length + 1 && counted == turn - 1) r.EditorBytes = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, turn - 1);
                        counted++;
                    }
                }
                if (begin > 0 && frame >= begin - 100) Sweep(e, frame);
                last = now;
                lastCpu = nowCpu;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return r;
    }

    /// <summary>
    /// How many of the interface's draw commands differ from the frame before's (a still page draws the same list
    /// each frame, which is what lets the interface pass keep its picture).
    /// </summary>
    sealed class Stillness
    {
        Zentrel.Engine.UI.UIDrawCommand[] last = new Zentrel.Engine.UI.UIDrawCommand[1024];
        int[] versions = new int[1024];
        int count;

        public int Compare(ReadOnlySpan<Zentrel.Engine.UI.UIDrawCommand> now)
        {
            int changed = Math.Abs(now.Length - count);
            for (int i = 0; i < Math.Min(now.Length, count); i++)
            {
                ref readonly var a = ref now[i];
                ref readonly var b = ref last[i];
                if (a.Kind != b.Kind || a.Texture != b.Texture || a.EngineTexture != b.EngineTexture || a.Color != b.Color || a.Clip != b.Clip
                    || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3 || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3
                    || (a.Texture != null && a.Texture.Version != versions[i]))
                    changed++;
            }
            if (last.Length < now.Length)
            {
                last = new Zentrel.Engine.UI.UIDrawCommand[now.Length * 2];
                versions = new int[now.Length * 2];
            }
            now.CopyTo(last);
            for (int i = 0; i < now.Length; i++) versions[i] = now[i].Texture?.Version ?? 0;
            count = now.Length;
            return changed;
        }
    }

    // The whole process's CPU time (every thread, the rasterizer's included); read without allocating.
    static double ProcessCpu() => Environment.CpuUsage.TotalTime.TotalMilliseconds;
}
