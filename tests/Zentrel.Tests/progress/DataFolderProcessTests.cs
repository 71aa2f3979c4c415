/*
 * Runs the real game as a separate process against data folders that are unusable, already in use
 * or on a full disk, and judges it by exit code, error output and the files it leaves. Each test
 * works below its own temporary root, which the constructor makes and Dispose removes. The cases
 * lean on Linux paths: /proc as a place that refuses writes and /dev/full as a disk without space.
 */
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>The game's data folder as a player's machine offers it: full, shared, or not a folder at all.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-folder-" + Guid.NewGuid().ToString("N")[..12]);

    public DataFolderProcessTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The first text selects the folder in the test's switch and must match it exactly, since an
    /// unmatched text falls through to the empty name. The second is the message expected on the
    /// first error line.
    /// </summary>
    public static TheoryData<string, string> BadFolders() => new()
    {
        { "a file", "is a file, not a folder" },
        { "under a file", "cannot be made" },
        { "a 300-character name", "cannot be made" },
        { "a folder that cannot be written", "cannot be written" },
        { "a folder that cannot be made", "cannot be made" },
        { "an empty name", "option --data-dir needs a folder, not an empty name" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void ABadDataFolderIsOneLineAndExitStatusTwo(string kind, string message)
    {
        string file = Path.Combine(root, "plain-file");
        File.WriteAllText(file, "x");
        string folder = kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "Zentrel"),
            "a 300-character name" => Path.Combine(root, new string('z', 300)),
            "a folder that cannot be written" => "/proc", // read-only even for root
            "a folder that cannot be made" => "/proc/zentrel-data",
            _ => "",
        };

        // With only five frames to play, a game that wrongly accepted the folder would end by
        // itself and fail on the exit code instead of the timeout.
        var (code, _, stderr) = GameProcess.Run(60, "--headless", "--frames", "5", "--data-dir", folder);

        Assert.Equal(2, code);
        string first = stderr.Split('\n')[0];
        Assert.StartsWith("Zentrel: ", first);
        Assert.Contains(message, first);
        Assert.DoesNotContain("   at ", stderr); // no stack trace
    }

    [Fact]
    public void ASecondGameOnTheSameFolderSaysSoAndStops_AndTheFolderIsFreeOnceTheFirstEnds()
    {
        // The huge frame count keeps the first game alive while the second one tries the folder.
        using (var first = GameProcess.Start("--headless", "--frames", "1000000", "--data-dir", root))
        {
            string save = Path.Combine(root, RecordManager.SaveFolderName, RecordManager.SaveFileName);
            // The save file is the sign that the first game is up and using the folder. The wait
            // also ends when that game exits or 60 seconds pass, and the assertion after it then
            // reports its error output.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && !first.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the first game did not start: " + first.Stderr);

            var (code, _, stderr) = GameProcess.Run(60, "--headless", "--frames", "5", "--data-dir", root);

            Assert.Equal(2, code);
            Assert.Contains($"Zentrel: the game is already running with the data folder {root}", stderr);
            // Refusing the second game must leave the first one running.
            Assert.False(first.HasExited);
            first.Kill(); // a killed game leaves no lock behind
        }
        Assert.Equal(0, GameProcess.Run(60, "--headless", "--frames", "5", "--data-dir", root).Code);
    }

    [Fact]
    public void AFullDiskDropsLogLinesSaysSoOnceLeavesNoPartialFilesAndThePlayGoesOn()
    {
        // The solve mode plays level 1 to its end in the folder worker0: log, preferences and saves (solving headless
        // takes no screenshot). /dev/full answers every write with "No space left on device", as a full disk does.
        string folder = Path.Combine(root, "worker0");
        string saveFolder = Path.Combine(folder, RecordManager.SaveFolderName);
        // Both folders have to exist before links can be placed in them.
        Directory.CreateDirectory(saveFolder);
        File.CreateSymbolicLink(Path.Combine(folder, "Zentrel.log"), "/dev/full");
        // Saves and preferences go through a temporary file first, so a link under that name makes
        // the write fail. A real save file at the end shows that the link did not block later
        // saves.
        File.CreateSymbolicLink(Path.Combine(saveFolder, RecordManager.SaveFileName + SafeFile.TempSuffix), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(folder, Prefs.FileName + SafeFile.TempSuffix), "/dev/full");

        var (code, stdout, stderr) = GameProcess.Run(60, "--solve", "1", "--data-dir", root);

        Assert.True(code == 0, stderr);
        Assert.Contains("\"passed\": true", stdout);
        // Exactly one notice is allowed, however many log lines are lost.
        Assert.Single(stderr.Split('\n'), l => l.Contains("log lines are dropped"));
        Assert.Contains("could not be saved", stderr);
        Assert.Empty(Directory.GetFiles(root, "*" + SafeFile.TempSuffix, SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(folder, "ScreenShot0.png")), "no picture taken headless");
        Assert.True(File.Exists(Path.Combine(saveFolder, RecordManager.SaveFileName)), "later saves went through");
    }
}
