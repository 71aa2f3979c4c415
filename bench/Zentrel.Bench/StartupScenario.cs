using System.Diagnostics;
using System.Text.RegularExpressions;

/// <summary>
/// Launch to the first frame and to the first level frame in the window, as a player waits for them (run it under Xvfb
/// for this machine's figure): <c>dotnet run -c Release --project bench/Zentrel.Bench -- --startup-scenario [--runs N] [--game PATH]</c>.
/// Starts the game N times on level 1 with a fresh data folder each time (a player's first launch: the art cache is
/// drawn and written) and again on that folder (every later launch), reads the game's own "First frame … ms after
/// launch" (the splash page on the screen) and "First level frame … ms after launch" log lines and prints the medians. PATH is the
/// game to launch: Zentrel.dll (run with dotnet; by default the one built beside this tool) or a published executable.
/// </summary>
public static partial class StartupScenario
{
    public static int Run(string[] args)
    {
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length) runs = int.Parse(args[at + 1]);
        at = Array.IndexOf(args, "--game");
        string game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");
        var cold = new List<double>();
        var warm = new List<double>();
        var first = new List<double>();
        var firstWarm = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var data = Path.Combine(Path.GetTempPath(), "zentrel-startup-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                var (c, f) = Launch(game, data);
                cold.Add(c);
                first.Add(f);
                var (w, fw) = Launch(game, data);
                warm.Add(w);
                firstWarm.Add(fw);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        Console.WriteLine($"startup-scenario {Path.GetFileName(game)}, {runs} runs each: " +
            $"first frame (the splash) on the screen: fresh data folder {Figure(first)}, second launch {Figure(firstWarm)}; " +
            $"first level frame: fresh data folder {Figure(cold)}, second launch {Figure(warm)}");
        return 0;
    }

    static string Figure(List<double> ms)
    {
        ms.Sort();
        return $"median {ms[ms.Count / 2]:F0} ms (best {ms[0]:F0})";
    }

    static (double Level, double First) Launch(string game, string data)
    {
        bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) psi.ArgumentList.Add(game);
        foreach (var a in new[] { "--level", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["ZENTREL_AUDIO"] = "off";
        // The log is appended to: only this launch's lines count.
        try { File.Delete(Path.Combine(data, "Zentrel.log")); } catch (IOException) { }
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        var logPath = Path.Combine(data, "Zentrel.log");
        string log = "";
        try
        {
            while (clock.Elapsed.TotalSeconds < 60 && !p.HasExited)
            {
                log = ReadShared(logPath);
                var m = FirstFrame().Match(log);
                var f = FirstAny().Match(log);
                if (m.Success && f.Success)
                    return (double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                        double.Parse(f.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
                Thread.Sleep(20);
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit(10_000);
        }
        throw new InvalidOperationException("no first-frame line in the log: " + log[^Math.Min(log.Length, 600)..]);
    }

    static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [GeneratedRegex(@"First level frame (\d+) ms after launch")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"First frame (\d+) ms after launch")]
    private static partial Regex FirstAny();
}
