using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.Tests.Rendering;
using Zentrel.Progress;
using Zentrel.Tests.Platform;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.Progress;

/// <summary>The real game in a window, asked to stop by the system (SIGTERM), quits cleanly and stamps when it left.</summary>
[Collection(ProcessWide.Display)]
public sealed class QuitStampWindowTests
{
    [WindowFact]
    public void A_stop_signal_quits_cleanly_and_the_save_holds_the_moment_of_leaving()
    {
        var display = XDisplay.Shared;
        Assert.True(display.Name != null, display.Problem);
        var data = Path.Combine(Path.GetTempPath(), "zentrel-quit-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Zentrel.dll"), "--level", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["ZENTREL_AUDIO"] = "off";
        psi.Environment.Remove("ZENTREL_DATA_DIR");
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(data, "Zentrel.log");
        try
        {
            var clock = Stopwatch.StartNew();
            while (!WindowPlayTests.ReadShared(log).Contains("First level frame") && !game.HasExited && clock.Elapsed.TotalSeconds < 90) Thread.Sleep(100);
            Assert.False(game.HasExited, "the game ended before its first level frame: " + WindowPlayTests.ReadShared(log));
            var left = DateTime.Now;
            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit(10_000);
            Assert.True(game.WaitForExit(30_000), "the game did not stop on SIGTERM");
            Assert.Equal(0, game.ExitCode);

            var save = Path.Combine(data, RecordManager.SaveFolderName, RecordManager.SaveFileName);
            string key = SaveKeySetting.Resolve(Environment.GetEnvironmentVariable("ZENTREL_SAVE_KEY"), data, GameEngine.FindContentFolder(GameProduct.Name))!.Key;
            var record = JObject.Parse(IOHelper.RijndaelDecrypt(WindowPlayTests.ReadShared(save), key));
            var stamp = DateTime.FromBinary((long)record["offLineTime"]!);
            Assert.InRange(stamp, left.AddSeconds(-5), DateTime.Now.AddSeconds(5));
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            game.WaitForExit(10_000);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
