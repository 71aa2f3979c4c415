using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Fuzz;

/// <summary>
/// Feeds the save-file reader (the one the record manager loads with) damaged files, made from records built here and
/// from the files the game itself writes: the record's JSON spoiled as a
/// tree and as text and then enciphered properly, so the JSON and record readers are reached; the Base64 text
/// spoiled; the cipher bytes spoiled, and their 16-byte blocks moved between records (ECB lets a block stand
/// anywhere). The reader's documented refusal is its false result; any exception is a crash. A record it accepts
/// must also save and read back.
/// </summary>
public static class SaveFileFuzz
{
    public const string Name = "save-file";

    sealed class QuietOutlet : IRecordOutlet
    {
        public void Broadcast(string eventName, int value) { }
        public void CustomEvent(string eventId) { }
        public void CustomEventWithParams(string eventId, Dictionary<string, string> values) { }
    }

    public static FuzzReport Run(long inputs, int seed, string? contentFolder = null)
    {
        using var host = new HeadlessHost(contentFolder: contentFolder);
        using var links = RecordLinks.Use(outlet: new QuietOutlet());
        var manager = new GameObject("RecordManager").AddComponent<RecordManager>();
        string key = SaveKeySetting.ForCurrentEngine().Key;
        // The seeds as JSON, and as the game itself writes them: the manager's first save and a played record's save.
        var written = new List<string>();
        if (manager.Flush()) written.Add(IOHelper.RijndaelDecrypt(File.ReadAllText(manager.FileName), key));
        var played = SeedRecords().ElementAt(1);
        manager.Record.AddCoin(played.CoinCount);
        foreach (var (index, level) in played.LevelRecords) manager.Record.LevelRecords[index] = level;
        if (manager.Save() && manager.Flush()) written.Add(IOHelper.RijndaelDecrypt(File.ReadAllText(manager.FileName), key));
        if (written.Count < 2) throw new InvalidOperationException("the record manager wrote no save file to start from");
        var records = SeedRecords().Select(r => IOHelper.SerializeObject(r, indented: false)).Concat(written).ToArray();
        var trees = records.Select(JToken.Parse).ToArray();
        var files = records.Select(r => IOHelper.RijndaelEncrypt(r, key)).ToArray();
        var ciphers = files.Select(Convert.FromBase64String).ToArray();
        string path = manager.FileName;

        return FuzzLoop.Run(Name, inputs, seed,
            (random, n) =>
            {
                int pick = random.Next(records.Length);
                return (n % 5) switch
                {
                    0 => IOHelper.RijndaelEncrypt(Mutators.MutateJson(trees[pick], random), key),
                    1 => IOHelper.RijndaelEncrypt(Mutators.MutateJsonText(records[pick], random), key),
                    2 => Mutators.MutateText(files[pick], random),
                    3 => Convert.ToBase64String(Mutators.MutateBytes(ciphers[pick], random)),
                    _ => Convert.ToBase64String(SpliceBlocks(ciphers, pick, random)),
                };
            },
            file =>
            {
                if (!manager.TryRead(path, file, out var record, out _)) return false;
                // What was read must be writable and read back, or the first save would lose the player's record.
                string again = IOHelper.RijndaelEncrypt(IOHelper.SerializeObject(record, indented: false), key);
                if (!manager.TryRead(path, again, out _, out var problem))
                    throw new InvalidOperationException("an accepted record does not read back after saving: " + problem);
                return true;
            },
            _ => false,
            file => file);
    }

    // Cipher blocks taken from the records, moved, repeated or dropped; the last block keeps the padding.
    static byte[] SpliceBlocks(byte[][] ciphers, int pick, Random random)
    {
        const int block = 16;
        var blocks = Enumerable.Range(0, ciphers[pick].Length / block).Select(i => ciphers[pick].AsSpan(i * block, block).ToArray()).ToList();
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits && blocks.Count > 1; e++)
        {
            int at = random.Next(blocks.Count - 1);
            var other = ciphers[random.Next(ciphers.Length)];
            switch (random.Next(3))
            {
                case 0: blocks[at] = other.AsSpan(random.Next(other.Length / block) * block, block).ToArray(); break;
                case 1: blocks.Insert(at, blocks[random.Next(blocks.Count)]); break;
                default: blocks.RemoveAt(at); break;
            }
        }
        return blocks.SelectMany(b => b).ToArray();
    }

    /// <summary>Records as players leave them: new, well played, and older ones still holding the legacy fields.</summary>
    public static IEnumerable<RecordData> SeedRecords()
    {
        var fresh = new RecordData();
        fresh.UnlockCar(0);
        fresh.UnlockParkingSpace(0);
        fresh.CurCarModelIndex = RecordData.MigratedCarModelIndex;
        yield return fresh;

        var played = new RecordData { IsNewUser = false, FirstLogin = false, AgreeProtocol = true, IsRateShowed = true, CurLevelIndex = 57, KeyCount = 2 };
        played.AddCoin(48_250);
        played.AddCoin(-9_000);
        for (int i = 0; i < 57; i++)
            played.LevelRecords[i] = new RecordData.LevelData { Stars = 1 + i % 3, Length = 12.5f + i * 0.37f, CompleteTimes = 1 + i % 4 };
        foreach (int id in new[] { 0, 3, 7, 18, 22, 27, 28 }) played.UnlockCar(id);
        foreach (int id in new[] { 0, 2, 4 }) played.UnlockParkingSpace(id);
        played.CurUseCarId = 22;
        played.CurUseParkingSpaceId = 2;
        played.LevelCarProgress = 0.6f;
        played.CurLevelCarIsTrying = true;
        played.offLineTime = 639_000_000_000_000_000;
        played.CurCarModelIndex = RecordData.MigratedCarModelIndex;
        yield return played;

        var legacy = new RecordData { CurLevelIndex = 9, CurCarModelIndex = 4 };
        legacy.AddCoin(700);
        legacy.CarUnlockState[3] = legacy.CarUnlockState[5] = true;
        for (int i = 0; i < 9; i++) legacy.LevelRecords[i] = new RecordData.LevelData { Stars = 3, Length = 20f, CompleteTimes = 2 };
        yield return legacy;
    }
}
