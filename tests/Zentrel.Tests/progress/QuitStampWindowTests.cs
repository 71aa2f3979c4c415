/*
 * Starts the real game in a window on the shared X display, waits until it draws a level, sends it
 * SIGTERM and expects exit code 0. It then decrypts the save and checks that its offLineTime stamp
 * lies around the moment of the signal.
 */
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
        using var game = GameProcess.InWindow(display.Name!, "--level", "1", "--data-dir", data);
        var log = Path.Combine(data, "Zentrel.log");
        try
        {
            // The log line proves that the level is on screen, so the signal hits a game in play.
            // The wait gives up after 90 seconds or when the game exits.
            var clock = Stopwatch.StartNew();
            while (!WindowPlayTests.ReadShared(log).Contains("First level frame") && !game.HasExited && clock.Elapsed.TotalSeconds < 90) Thread.Sleep(100);
            Assert.False(game.HasExited, "the game ended before its first level frame: " + WindowPlayTests.ReadShared(log));
            // Taken before the signal is sent, as the lower bound for the stamp; five seconds of
            // slack are allowed on either side.
            var left = DateTime.Now;
            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit(10_000);
            Assert.Equal(0, game.WaitForExit(30)); // a game that does not stop on SIGTERM fails here

            var save = Path.Combine(data, RecordManager.SaveFolderName, RecordManager.SaveFileName);
            // Resolved with the data folder the game was given, so that the key fits the save it
            // wrote.
            string key = SaveKeySetting.Resolve(Environment.GetEnvironmentVariable("ZENTREL_SAVE_KEY"), data, GameEngine.FindContentFolder(GameProduct.Name))!.Key;
            var record = JObject.Parse(IOHelper.RijndaelDecrypt(WindowPlayTests.ReadShared(save), key));
            var stamp = DateTime.FromBinary((long)record["offLineTime"]!);
            Assert.InRange(stamp, left.AddSeconds(-5), DateTime.Now.AddSeconds(5));
        }
        finally
        {
            // Also reached when an assertion fails: the game must be gone before its folder is
            // deleted. Kill accepts a game that has already ended.
            game.Kill();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
