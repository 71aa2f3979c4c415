using Zentrel;
using Zentrel.Engine;

/// <summary>
/// Every page a player meets over a level, in the real window: each opened, shown 1.2 s with its own animations and
/// closed (0.6 s of fading out), three times, printing per page the fewest bytes the frames of a visit allocated on
/// the main thread (the opening and closing calls themselves left out: they set the page's texts once a visit).
/// <c>xvfb-run -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Zentrel.Bench -- --page-tour</c>.
/// The window's own paths (text measuring, glyphs, the driver's calls) are what a headless tour cannot show.
/// </summary>
public static class PageTourScenario
{
    static readonly UIPageId[] Tour =
    {
        UIPageId.Main, UIPageId.Garage, UIPageId.Level, UIPageId.Settle, UIPageId.SupriseBox, UIPageId.ExtraCoin,
        UIPageId.Lottery, UIPageId.Rate, UIPageId.NewItem, UIPageId.Info, UIPageId.GetCoin, UIPageId.Tips,
        UIPageId.OfflineEarning, UIPageId.Pause, UIPageId.Protocol,
    };

    const int Visits = 3, Shown = 72, Fading = 36, Warm = 60;

    public static int Run(string[] args)
    {
        Log.MinimumConsoleLevel = LogType.Error;
        var data = Path.Combine(Path.GetTempPath(), "zentrel-tour-" + Guid.NewGuid().ToString("N")[..8]);
        var least = new long[Tour.Length];
        Array.Fill(least, long.MaxValue);
        using (var engine = new GameEngine(new EngineOptions { DataFolder = data, ProductName = GameProduct.Name }))
        {
            GameBoot.Build(engine, Zentrel.CommandLine.Parse(new[] { "--level", "15" }));
            UIController.Unregister(UIPageId.Splash);
            int frame = 0, page = 0, visit = 0, step = 0;
            long bytes = 0, mark = 0;
            var host = new WindowHost(engine, new WindowOptions { Title = "Zentrel page tour", ThrottleWhenInactive = false });
            host.Draw = e =>
            {
                if (++frame < Warm) return;
                long now = GC.GetAllocatedBytesForCurrentThread();
                var id = Tour[page];
                if (step == 0)
                {
                    // The main page stays open under the others: its visit is the board's own frames.
                    if (id != UIPageId.Main) UIController.Open(id);
                    bytes = 0;
                    mark = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (step == Shown)
                {
                    bytes += now - mark;
                    if (id != UIPageId.Main) UIController.Close(id);
                    mark = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (step == Shown + Fading)
                {
                    bytes += now - mark;
                    if (visit > 0) least[page] = Math.Min(least[page], bytes);
                    step = -1;
                    if (++visit == Visits)
                    {
                        visit = 0;
                        if (++page == Tour.Length) e.Quit();
                    }
                }
                step++;
            };
            host.Run();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        for (int i = 0; i < Tour.Length; i++)
            Console.WriteLine($"page-tour {Tour[i]}: {(least[i] == long.MaxValue ? "not shown" : least[i] + " bytes over a visit's " + (Shown + Fading) + " frames")}");
        return 0;
    }
}
