using System.Diagnostics;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.Tests.Rendering;
using Zentrel.Progress;
using Zentrel.Tests.Platform;

namespace Zentrel.Tests.Driving;

/// <summary>
/// The real game in a real X window, played with the real mouse through xdotool (no injected events): level 1 is
/// passed by dragging its car into its space, and the record on disk says so.
/// </summary>
[Collection(ProcessWide.Display)]
public sealed class WindowPlayTests
{
    static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>
    /// Where the mouse goes, in window pixels (top-left origin): the first car of level 1, then along its reference
    /// route to its space. Worked out in a headless copy of the game, whose camera frames the same 720 × 1280 picture.
    /// </summary>
    static List<Vector2> PlanDrag()
    {
        using var host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(new[] { "--level", "1" }));
        host.FramesUntil(() => LevelObjectsSpawner.MovablesCount > 0, 600);
        var car = LevelObjectsSpawner.MovableControllers[0];
        var camera = CameraController.MainCamera!;
        Vector2 Window(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, 1280 - s.Y);
        }
        var points = new List<Vector2> { Window(car.CarCollider!.Bounds.Center) };
        var route = car.DefaultNodes;
        var last = car.StartPose.position;
        for (int i = 0; i < route.Count; i++)
        {
            // Finger points about 0.3 apart, as a steady finger gives them.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(last, route[i]) / 0.3f));
            for (int k = 1; k <= steps; k++) points.Add(Window(Vector3.Lerp(last, route[i], (float)k / steps)));
            last = route[i];
        }
        return points;
    }

    static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(60_000);
        return output.Trim();
    }

    /// <summary>A file the running game may be writing, read without disturbing it; empty when it cannot be read yet.</summary>
    internal static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [WindowFact]
    public void Level_1_played_with_the_mouse_in_the_window_passes_and_is_recorded_on_disk()
    {
        if (!HasXdotool) return; // CI installs it; without it there is no real mouse to play with
        var display = XDisplay.Shared;
        Assert.True(display.Name != null, display.Problem);
        var drag = PlanDrag();
        var data = Path.Combine(Path.GetTempPath(), "zentrel-play-" + Guid.NewGuid().ToString("N")[..8]);
        using var game = Progress.GameProcess.InWindow(display.Name!, "--level", "1", "--data-dir", data);
        var log = Path.Combine(data, "Zentrel.log");
        try
        {
            bool Wait(Func<bool> done, double seconds)
            {
                var clock = Stopwatch.StartNew();
                while (!done() && !game.HasExited && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(100);
                return done();
            }
            Assert.True(Wait(() => ReadShared(log).Contains("First level frame"), 90), "the board never showed: " + ReadShared(log));
            Thread.Sleep(1500); // the main page settles over the board

            string window = Xdotool(display.Name!, "search", "--sync", "--onlyvisible", "--name", "^Zentrel$").Split('\n')[0];
            // One xdotool run: press on the car, held over several frames, drag along the route, lift at the space.
            var args = new List<string> { "mousemove", "--window", window, $"{drag[0].X:0}", $"{drag[0].Y:0}", "sleep", "0.1", "mousedown", "1", "sleep", "0.1" };
            foreach (var p in drag.Skip(1))
                args.AddRange(new[] { "mousemove", "--window", window, $"{p.X:0}", $"{p.Y:0}", "sleep", "0.035" });
            args.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
            Xdotool(display.Name!, args.ToArray());

            Assert.True(Wait(() => ReadShared(log).Contains("level 1 play time"), 60), "level 1 was not passed: " + ReadShared(log));
            // The finish saves the level's result: best length and stars.
            var save = Path.Combine(data, RecordManager.SaveFolderName, RecordManager.SaveFileName);
            string key = SaveKeySetting.Resolve(Environment.GetEnvironmentVariable("ZENTREL_SAVE_KEY"), data, GameEngine.FindContentFolder(GameProduct.Name))!.Key;
            JObject? level = null;
            Wait(() =>
            {
                try
                {
                    var record = JObject.Parse(IOHelper.RijndaelDecrypt(ReadShared(save), key));
                    level = record["LevelRecords"]?["0"] as JObject;
                }
                catch (Exception e) when (e is FormatException or Newtonsoft.Json.JsonException or System.Security.Cryptography.CryptographicException) { }
                return level != null;
            }, 30);
            Assert.True(level != null, "no record of level 1 in the save file");
            Assert.InRange((int)level!["Stars"]!, 1, 3);
            Assert.True((float)level["Length"]! > 0);
        }
        finally
        {
            game.Kill();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
