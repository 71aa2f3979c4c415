using System.Diagnostics;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

/// <summary>
/// The level editor in the window against play:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --editor-scenario [--frames N] [--level N]</c>.
/// Prints the level as played (its main page over the board), then the editor open over an editable copy of the
/// same level with the cursor sweeping the lot and a piece chosen on the palette, so its green or red footprint
/// follows the cursor every frame.
/// </summary>
static class EditorScenario
{
    public static int Run(string[] args)
    {
        int Option(string name, int fallback)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
        }
        int frames = Option("--frames", 400), level = Option("--level", 15);
        Log.MinimumConsoleLevel = LogType.Warning;
        foreach (bool editor in new[] { false, true, false, true })
        {
            var r = Measure(frames, level, editor);
            Console.WriteLine($"editor-scenario 720x1280, level {level} {(editor ? "in the editor, a box following the cursor" : "as played")}: " +
                $"median {r.Median:F2} ms, p90 {r.P90:F2} ms, worst {r.Worst:F2} ms over {r.Frames} frames, {r.BytesPerFrame} bytes allocated a frame; {r.Detail}");
        }
        return 0;
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    static FrameSummary Measure(int frames, int level, bool editor)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new List<double>(frames);
        long allocStart = 0, allocEnd = 0;
        int tris = 0, draws = 0, uiQuads = 0, uiDraws = 0;
        var update = new List<double>();
        var render = new List<double>();
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            engine.TargetFrameRate = 0;
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            const int warm = 150;
            var host = new WindowHost(engine, new WindowOptions { Frames = frames + warm, Title = "Zentrel editor benchmark" });
            host.Draw = e =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                frame++;
                if (editor && frame == 60 && UIController.Open(UIPageId.Editor) is EditorPage page)
                {
                    page.ChooseShippedLevel(level);
                    page.OpenButton!.OnClick.Invoke();
                }
                if (editor && frame == 90 && EditorPage.Instance is { } p)
                    p.PaletteButton(GameController.LevelDatabase.GetObstacle(10)!).OnClick.Invoke();
                if (editor && frame > 90)
                {
                    // The cursor sweeps the lot from side to side, as an author looks for a place.
                    var size = e.Input.ScreenSize;
                    float t = frame * 0.02f;
                    e.Input.Inject(0, new Vector2(size.X * (0.5f + 0.35f * MathF.Sin(t)), size.Y * (0.5f + 0.1f * MathF.Cos(t * 0.7f))), TouchPhase.Moved);
                }
                if (frame > warm) times.Add(now - last);
                if (frame > warm)
                {
                    update.Add(e.FrameStages.LastMilliseconds(FrameStage.Update) + e.FrameStages.LastMilliseconds(FrameStage.LateUpdate));
                    render.Add(e.FrameStages.LastMilliseconds(FrameStage.Render));
                }
                var pass = e.RenderPasses.Find<ScenePass>();
                if (pass != null) { tris = pass.LastTriangles; draws = pass.LastDrawCalls; }
                var ui = Zentrel.Engine.UI.UISystem.Of(e);
                uiQuads = ui.DrawList.QuadCount;
                uiDraws = ui.LastDrawRuns;
                if (frame == warm + 1) allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                last = now;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return FrameSummary.Of(times, allocStart, allocEnd, $"{tris} triangles in {draws} draws, interface {uiQuads} quads in {uiDraws} draws, update {Median(update):F2} ms, render {Median(render):F2} ms (medians)");
    }
}
