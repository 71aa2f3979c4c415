using System.Diagnostics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;

/// <summary>
/// The browsing pages in the window, as a player sees them:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --garage-scenario [--frames N]</c>.
/// Prints the first level as played, then the garage open over it with its turntable camera off (the page alone), then
/// with the most detailed car turning (the difference is the turntable's cost), then the
/// level list flung from its first row to its last and back with every level passed (worst frame included).
/// </summary>
static class GarageScenario
{
    enum Case { Level, GarageStill, Garage, LevelList }

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        int frames = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : 400;
        Log.MinimumConsoleLevel = LogType.Warning;
        foreach (var c in new[] { Case.Level, Case.GarageStill, Case.Garage, Case.LevelList })
        {
            var r = Measure(frames, c);
            Console.WriteLine($"garage-scenario 720x1280, {Describe(c, r.Detail)}: median {r.Median:F2} ms, p90 {r.P90:F2} ms, worst {r.Worst:F2} ms over {r.Frames} frames, {r.BytesPerFrame} bytes allocated a frame");
        }
        return 0;
    }

    static string Describe(Case c, string detail) => c switch
    {
        Case.Level => "level 1 as played",
        Case.GarageStill => "the garage over level 1 with its turntable camera off (the page alone)",
        Case.Garage => "the garage over level 1 with " + detail + " turning",
        _ => "the level list flung through " + detail,
    };

    static FrameSummary Measure(int frames, Case c)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var times = new List<double>(frames);
        long allocStart = 0, allocEnd = 0;
        string detail = "";
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", "1" }));
            engine.TargetFrameRate = 0;
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            const int warm = 90;
            Zentrel.Engine.UI.RecyclingScrollList? list = null;
            float position = 0, speed = 4000f / 60f;
            var host = new WindowHost(engine, new WindowOptions { Frames = frames + warm, Title = "Zentrel garage benchmark" });
            host.Draw = e =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                frame++;
                if (frame == 30 && c == Case.GarageStill) UIController.Open(UIPageId.Garage);
                if (frame == 40 && c == Case.GarageStill)
                {
                    var camera = GaragePage.Instance?.carModelRenderer?.renderCamera;
                    if (camera != null) camera.Enabled = false;
                }
                if (frame == 30 && c == Case.Garage)
                {
                    var (car, triangles) = MostDetailedCar();
                    detail = $"{car.CarModel} ({triangles} triangles)";
                    RecordManager.RecordData.UnlockCar(car.Id);
                    RecordManager.RecordData.CurUseCarId = car.Id;
                    UIController.Open(UIPageId.Garage);
                }
                if (frame == 30 && c == Case.LevelList)
                {
                    var record = RecordManager.RecordData;
                    int levels = GameController.LevelDatabase.LevelsCount();
                    for (int i = 0; i < levels - 1; i++) record.LevelRecords[i] = new RecordData.LevelData { Stars = 1 + i % 3, Length = 10f + i * 0.1f, CompleteTimes = 1 };
                    list = UIController.Open<LevelPage>(UIPageId.Level)?.levelController?.levelScroller;
                    list?.JumpToRow(0);
                    detail = $"{levels} levels at 4,000 units a second";
                }
                if (list != null && frame > warm)
                {
                    // A fling held at a steady speed, end to end and back: every row comes into view, most for the first time.
                    position += speed;
                    if (position > list.MaxScrollPosition || position < 0) { speed = -speed; position += 2 * speed; }
                    list.ScrollPosition = position;
                }
                if (frame > warm) times.Add(now - last);
                if (frame == warm + 1) allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                last = now;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return FrameSummary.Of(times, allocStart, allocEnd, detail);
    }

    /// <summary>The catalogue car whose model has the most triangles.</summary>
    static (PlayerCar Car, int Triangles) MostDetailedCar()
    {
        var db = GameController.LevelDatabase;
        PlayerCar best = db.GetPlayerCarFromIndex(0);
        int most = -1;
        for (int i = 0; i < db.PlayerCarCount; i++)
        {
            var car = db.GetPlayerCarFromIndex(i);
            var model = GameEngine.Current.Templates.Instantiate(car.CarModel);
            if (model == null) continue;
            int triangles = 0;
            foreach (var f in model.GetComponentsInChildren<MeshFilter>(includeInactive: true))
                if (f.Mesh != null)
                    for (int m = 0; m < f.Mesh.SubMeshCount; m++) triangles += f.Mesh.GetIndexSpan(m).Length / 3;
            GameObject.Destroy(model);
            if (triangles > most) { most = triangles; best = car; }
        }
        return (best, most);
    }
}
