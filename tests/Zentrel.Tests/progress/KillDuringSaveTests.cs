using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>
/// The real game killed at random instants while it plays levels and saves after each start and finish: whatever the
/// instant, the next start finds a readable record holding at least everything the last one held. The number of
/// kills is ZENTREL_KILL_RUNS (tools/kill-during-save runs a thousand).
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    const string KillRunsVariable = "ZENTREL_KILL_RUNS";
    const int Lanes = 4;

    readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-kill-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void KillsAtRandomInstantsDuringSavesLoseNothing()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable(KillRunsVariable), out int n) && n > 0 ? n : 32;
        string key = SaveKeySetting.Resolve(Environment.GetEnvironmentVariable(SaveKeySetting.EnvironmentVariable), root, GameEngine.FindContentFolder(GameProduct.Name))!.Key;
        int seed = Environment.TickCount;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var random = new Random(seed + lane);
            string folder = Path.Combine(root, "lane" + lane);
            string saveFolder = Path.Combine(folder, "worker0", RecordManager.SaveFolderName);
            int levelsBefore = 0;
            for (int k = lane; k < kills && failures.IsEmpty; k += Lanes)
            {
                int delay = random.Next(250, 2000);
                using (var game = GameProcess.Start("--solve", "all", "--jobs", "1", "--data-dir", folder))
                {
                    Thread.Sleep(delay);
                    game.Kill();
                }
                string? problem = Check(saveFolder, key, ref levelsBefore);
                if (problem != null) failures.Enqueue($"kill {k + 1} after {delay} ms (seed {seed}): {problem}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));

        // After all that, every lane's game starts from its record, plays a level and saves it cleanly.
        Parallel.For(0, Lanes, lane =>
        {
            string folder = Path.Combine(root, "lane" + lane);
            var (code, _, stderr) = GameProcess.Run(120, "--solve", "1", "--jobs", "1", "--data-dir", folder);
            int levels = 0;
            string? problem = code != 0 ? $"exit {code}: {stderr}" : Check(Path.Combine(folder, "worker0", RecordManager.SaveFolderName), key, ref levels);
            if (problem != null) failures.Enqueue($"lane {lane} after the kills: {problem}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    // Null when the folder holds a readable record with at least as many levels as the last check saw.
    static string? Check(string saveFolder, string key, ref int levelsBefore)
    {
        if (!Directory.Exists(saveFolder)) return levelsBefore == 0 ? null : "the save folder is gone";
        var damaged = Directory.GetFiles(saveFolder, "*" + RecordManager.DamagedSuffix + "*");
        if (damaged.Length > 0) return "a file was found damaged: " + string.Join(", ", damaged.Select(Path.GetFileName));
        string save = Path.Combine(saveFolder, RecordManager.SaveFileName);
        foreach (var path in new[] { save, save + RecordManager.BackupSuffix })
        {
            if (!File.Exists(path))
            {
                if (path == save && levelsBefore > 0) return "the save file is gone";
                continue;
            }
            JObject record;
            try
            {
                record = JObject.Parse(IOHelper.RijndaelDecrypt(File.ReadAllText(path), key));
            }
            catch (Exception e)
            {
                return $"{Path.GetFileName(path)} cannot be read ({e.GetType().Name}: {e.Message}), {new FileInfo(path).Length} bytes";
            }
            if (path != save) continue;
            int levels = (record["LevelRecords"] as JObject)?.Count ?? 0;
            if (levels < levelsBefore) return $"the record went back from {levelsBefore} levels to {levels}";
            levelsBefore = levels;
        }
        return null;
    }
}
