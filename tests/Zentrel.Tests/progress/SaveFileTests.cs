/*
 * Runs the record manager against real files in a temporary folder and checks the saved format,
 * the migration of older fields, and recovery from interrupted writes and damaged files. A typical
 * test puts a file in place through SaveFixture, calls StartManager, which loads, migrates and
 * saves, and then inspects both the record in memory and the deciphered file. Writes finish only
 * after Flush, so a test flushes, directly or through ReadSave, before it looks at what a save
 * left on disk. Restart stands for a relaunch on the same folder.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the cases never share a data
    /// folder, and Dispose deletes it afterwards.
    /// </summary>
    readonly SaveFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The JSON members in the exact order they are written; the comparison is by sequence, so a
    /// renamed, moved, added or dropped member fails the test. CurUseCarIndex and
    /// GetLotteryCarCount are written too, although loading ignores them.
    /// </summary>
    static readonly string[] MemberOrder =
    {
        "offLineTime", "curLevelUnlockCarId", "IsNewUser", "IsStartPointGuideShowed", "FirstLogin", "AgreeProtocol",
        "IsRateShowed", "TuHaoClicked", "CoinCount", "GetCoinCount", "KeyCount", "CurUseParkingSpaceId",
        "ParkingSpaceUnlockStateDict", "CurLevelIndex", "LevelRecords", "CurUseCarId", "CurUseCarIndex",
        "CarUnlockStateDict", "GetLotteryCarCount", "LevelCarProgress", "CurLevelCarIsTrying", "CurLevelCarHasTried",
        "CarUnlockState", "CurCarModelIndex",
    };

    [Fact]
    public void ANewInstallWritesAMigratedRecordWithTheStarterCarAndSkin()
    {
        var manager = game.StartManager();

        Assert.Equal(game.SavePath, manager.FileName);
        Assert.True(manager.Flush());
        // Read as bytes because reading the file as text would silently swallow a byte-order mark.
        byte[] raw = File.ReadAllBytes(game.SavePath);
        Assert.False(raw.Length >= 3 && raw[0] == 0xEF && raw[1] == 0xBB && raw[2] == 0xBF, "no byte-order mark");
        string text = Encoding.ASCII.GetString(raw);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text); // one line of standard Base64, nothing after it

        string plain = IOHelper.RijndaelDecrypt(text, game.Key);
        Assert.DoesNotContain('\n', plain);
        var json = JObject.Parse(plain);
        Assert.Equal(MemberOrder, json.Properties().Select(p => p.Name));
        // The value -2 marks the older selected-car field as already migrated, so a new install
        // must start with it or the next load would migrate again.
        Assert.Equal(-2, (int)json["CurCarModelIndex"]!);
        Assert.Equal(0, (int)json["CurUseCarId"]!);
        Assert.Equal(new JObject { ["0"] = true }, json["CarUnlockStateDict"]);
        Assert.Equal(new JObject { ["0"] = true }, json["ParkingSpaceUnlockStateDict"]);
        // The old ownership array keeps its 27 entries in the file even though ownership now lives
        // in CarUnlockStateDict.
        Assert.Equal(27, ((JArray)json["CarUnlockState"]!).Count);
        Assert.True((bool)json["IsNewUser"]! && (bool)json["FirstLogin"]!);
        Assert.Equal(("UnlockCar", "0"), (game.Outlet.EventsWithParams[0].Id, game.Outlet.EventsWithParams[0].Values["CarIndex"]));
    }

    [Fact]
    public void TheLegacyOwnershipArrayMovesIntoTheMapAndIsEmptied()
    {
        var legacy = new bool[27];
        legacy[3] = legacy[5] = true;
        // CurCarModelIndex is set to -2 to keep the selected-car migration out of this test,
        // leaving the array as the thing to migrate.
        game.WriteSave(new JObject { ["CarUnlockState"] = new JArray(legacy), ["CurCarModelIndex"] = -2 }.ToString());

        var record = game.StartManager().Record;

        // An array position becomes a map key unchanged: flags 3 and 5 end up as keys "3" and "5",
        // not 30 and 50 as the catalogue's positions would give. Car 0 was not set in the array;
        // it is the starter car.
        Assert.True(record.IsCarUnlocked(3) && record.IsCarUnlocked(5) && record.IsCarUnlocked(0));
        Assert.False(record.IsCarUnlocked(4));
        var saved = game.ReadSave();
        Assert.All(saved["CarUnlockState"]!, flag => Assert.False((bool)flag));
        Assert.True((bool)saved["CarUnlockStateDict"]!["3"]! && (bool)saved["CarUnlockStateDict"]!["5"]!);
    }

    /// <summary>
    /// The old value is taken as a car id as it stands: 4 gives car 4, not the id 40 that position
    /// 4 has in the fake catalogue. Zero is a real selection, not a missing one.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(-2, 70)] // already migrated: the car in use is left alone
    public void TheOlderSelectedCarFieldBecomesTheCarInUse(int curCarModelIndex, int expectedCarInUse)
    {
        game.WriteSave(new JObject { ["CurCarModelIndex"] = curCarModelIndex, ["CurUseCarId"] = 70 }.ToString());

        var record = game.StartManager().Record;

        Assert.Equal(expectedCarInUse, record.CurUseCarId);
        Assert.Equal(-2, record.CurCarModelIndex);
        Assert.Equal(-2, (int)game.ReadSave()["CurCarModelIndex"]!);
    }

    [Fact]
    public void LoadingGoesThroughTheSettersAndIgnoresDerivedAndUnknownMembers()
    {
        game.WriteSave("""
            {"KeyCount":7,"CoinCount":1234,"GetCoinCount":5678,"CurLevelIndex":12,"CurUseCarId":50,"CurCarModelIndex":-2,
             "CurUseCarIndex":99,"GetLotteryCarCount":9,"SomethingNew":{"a":1},
             "LevelRecords":{"3":{"Stars":2,"Length":41.5,"CompleteTimes":4}},"CarUnlockStateDict":{"180":true}}
            """);

        var record = game.StartManager().Record;

        // The file's 7 comes back as 3 because loading assigns through the setter, which caps the
        // count. The broadcasts checked next show the same path.
        Assert.Equal(3, record.KeyCount);
        Assert.Contains(("OnKeyUpdate", 3), game.Outlet.Broadcasts);
        Assert.Contains(("OnLevelUpdate", 12), game.Outlet.Broadcasts);
        Assert.Equal((1234, 5678, 12), (record.CoinCount, record.GetCoinCount, record.CurLevelIndex));
        Assert.Equal(5, record.CurUseCarIndex); // from the catalogue, not the file's 99
        // Id 180 is position 18 in the fake catalogue, which lies in the lottery range, so the one
        // unlocked car there gives a count of 1.
        Assert.Equal(1, record.GetLotteryCarCount); // the file's 9 changes nothing
        var level = record.LevelRecords[3];
        Assert.Equal((2, 41.5f, 4), (level.Stars, level.Length, level.CompleteTimes));
        Assert.True(record.FirstLogin); // missing members keep the new-record defaults
        Assert.True(record.IsCarUnlocked(0)); // merged with the starter car, not replaced
    }

    [Fact]
    public void TheSameRecordGivesTheSameBytesAndSurvivesARestart()
    {
        var manager = game.StartManager();
        var record = manager.Record;
        record.AddCoin(321);
        record.KeyCount = 2;
        record.CurLevelIndex = 8;
        record.LevelRecords[7] = new RecordData.LevelData { Stars = 3, Length = 12.25f, CompleteTimes = 1 };
        record.UnlockCar(90);
        // A large negative 64-bit value, which would be damaged if the number passed through a
        // double or an int on its way to the file and back.
        record.offLineTime = -8584960000000000000;
        record.GetLotteryCarCount.ToString(); // records the lottery cars, as every save after the first does
        Assert.True(manager.Save() && manager.Flush());
        byte[] first = File.ReadAllBytes(game.SavePath);
        Assert.True(manager.Save() && manager.Flush());
        // Equal bytes need both a stable member order and a cipher that gives the same text for
        // the same input and key.
        Assert.Equal(first, File.ReadAllBytes(game.SavePath));
        Assert.Equal(first, File.ReadAllBytes(game.BackupPath)); // the previous save is kept

        game.Restart();
        var reloaded = game.StartManager().Record;
        // AddCoin(321) raised both the balance and the total of coins received, so 321 is expected
        // twice.
        Assert.Equal((321, 321, 2, 8, -8584960000000000000L), (reloaded.CoinCount, reloaded.GetCoinCount, reloaded.KeyCount, reloaded.CurLevelIndex, reloaded.offLineTime));
        Assert.Equal(12.25f, reloaded.LevelRecords[7].Length);
        Assert.True(reloaded.IsCarUnlocked(90));
        // Starting the manager loads, migrates and saves again; unchanged bytes show that a
        // relaunch without play alters nothing.
        Assert.Equal(first, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheReplaceLeavesTheOldFileIntact()
    {
        var manager = game.StartManager();
        manager.Record.AddCoin(500);
        Assert.True(manager.Save() && manager.Flush());
        byte[] before = File.ReadAllBytes(game.SavePath);

        // Uses the real SafeFile writer but throws just before the replace, the moment when the
        // new data is written and the old file still stands. The writer belongs to this manager,
        // so the one started after Restart writes normally.
        manager.Writer = (path, bytes, backup) =>
            SafeFile.WriteAllBytes(path, bytes, backup, beforeReplace: _ => throw new IOException("power cut"));
        manager.Record.AddCoin(100);
        manager.Save();
        // The failed write shows in the result of Flush and in LastSaveFailed; the result of Save
        // is not checked here.
        Assert.False(manager.Flush());
        Assert.True(manager.LastSaveFailed);

        Assert.Equal(before, File.ReadAllBytes(game.SavePath));
        Assert.Contains(game.Log.Errors, e => e.Contains(game.SavePath) && e.Contains("power cut"));
        game.Restart();
        var relaunched = game.StartManager();
        // The 100 coins added after the last good save are lost, so 500 is right and 600 would
        // mean the interrupted save got through.
        Assert.Equal(500, relaunched.Record.CoinCount);

        // The temporary file left behind does not stand in the way of the next save.
        relaunched.Record.AddCoin(100);
        Assert.True(relaunched.Save() && relaunched.Flush());
        game.Restart();
        Assert.Equal(600, game.StartManager().Record.CoinCount);
    }

    /// <summary>
    /// The flag says whether a readable backup lies beside the damaged save. With one, 777 coins
    /// are expected; without one, a new record with 0.
    /// </summary>
    public static TheoryData<string, bool> Damages() => new()
    {
        { "one Base64 character changed", false }, { "one Base64 character changed", true },
        { "truncated", false }, { "truncated", true },
        { "wrong key", false }, { "wrong key", true },
        { "valid cipher of invalid JSON", false }, { "valid cipher of invalid JSON", true },
        { "valid cipher of JSON that is no record", false },
        { "empty", false }, { "empty", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFileIsKeptAsideAndTheBackupTriedFirst(string damage, bool goodBackup)
    {
        string good = IOHelper.RijndaelEncrypt("""{"CoinCount":777,"CurCarModelIndex":-2}""", game.Key);
        // Swaps the first character for "B" if it is "A" and for "A" otherwise, so the text is
        // sure to differ yet stays valid Base64.
        string damaged = damage switch
        {
            "one Base64 character changed" => (good[0] == 'A' ? "B" : "A") + good[1..],
            "truncated" => good[..(good.Length / 2)],
            "wrong key" => IOHelper.RijndaelEncrypt("""{"CoinCount":777}""", "another key of 32 ASCII letters!"),
            "valid cipher of invalid JSON" => IOHelper.RijndaelEncrypt("""{"CoinCount":777,""", game.Key),
            "valid cipher of JSON that is no record" => IOHelper.RijndaelEncrypt("[1,2,3]", game.Key),
            _ => "",
        };
        // Written directly, not through WriteSave, which would encipher the damaged text once
        // more.
        File.WriteAllText(game.SavePath, damaged);
        if (goodBackup) File.WriteAllText(game.BackupPath, good);

        var manager = game.StartManager(); // must not throw

        var aside = Assert.Single(game.FilesStartingWith(RecordManager.SaveFileName + RecordManager.DamagedSuffix));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(game.Log.Errors, e => e.Contains(aside));
        Assert.Equal(goodBackup ? 777 : 0, manager.Record.CoinCount);
        Assert.True(manager.Record.IsCarUnlocked(0)); // the migration ran on whichever record is in use
        Assert.Equal(goodBackup ? 777 : 0, (int)game.ReadSave()["CoinCount"]!); // a fresh, readable file
        // The save made at start-up must not push the damaged file into the backup's place, or the
        // one good copy would be gone.
        if (goodBackup) Assert.Equal(good, File.ReadAllText(game.BackupPath));

        // Later saves never touch the kept file.
        manager.Record.AddCoin(1);
        manager.Save();
        manager.Save();
        Assert.True(manager.Flush());
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooBothAreKeptAndANewRecordStarts()
    {
        // The two files fail at different stages: the save is not Base64, while the backup
        // deciphers well but holds incomplete JSON.
        File.WriteAllText(game.SavePath, "not base64 at all!");
        File.WriteAllText(game.BackupPath, IOHelper.RijndaelEncrypt("{", game.Key));

        var manager = game.StartManager();
        // Two saves, since a save moves the previous file to the backup name; the unreadable
        // backup must already be out of the way by then.
        manager.Save();
        manager.Save();
        Assert.True(manager.Flush());

        Assert.Single(game.FilesStartingWith(RecordManager.SaveFileName + RecordManager.DamagedSuffix));
        var backupAside = Assert.Single(game.FilesStartingWith(RecordManager.SaveFileName + RecordManager.BackupSuffix + RecordManager.DamagedSuffix));
        // Enciphering the same text with the same key gives the same result, so the expected
        // content can simply be made again.
        Assert.Equal(IOHelper.RijndaelEncrypt("{", game.Key), File.ReadAllText(backupAside));
        Assert.Equal(0, manager.Record.CoinCount);
        Assert.True(manager.Record.IsNewUser);
    }

    [Fact]
    public void TheKeyNeverReachesTheLog()
    {
        File.WriteAllText(game.SavePath, "damaged");
        var manager = game.StartManager();
        manager.Save();
        // The damaged file makes the load write to the log; without this check the next one would
        // also pass on an empty log.
        Assert.NotEmpty(game.Log.Lines);
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains(game.Key));
    }

    [Fact]
    public void TheStaticAccessorMakesOneManagerForTheRunningGame()
    {
        // The first access creates the manager and the second must return the same record, or two
        // managers would write to one file.
        var record = RecordManager.RecordData;
        Assert.Same(record, RecordManager.RecordData);
        var go = GameObject.Find("Zentrel.Progress.RecordManager (Singleton)");
        Assert.NotNull(go);
        Assert.Same(record, go!.GetComponent<RecordManager>()!.Record);
        Assert.True(game.Flush());
        Assert.True(File.Exists(game.SavePath));
    }
}
