using System.Text;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>Saves written behind the game's back: in order, reported when they fail, finished before the game ends.</summary>
public sealed class SaveWriterTests : IDisposable
{
    readonly SaveFixture game = new();

    public void Dispose() => game.Dispose();

    // The key is read here: the writer's thread has no engine to ask.
    int CoinsIn(ReadOnlySpan<byte> bytes, string key) => (int)JObject.Parse(IOHelper.RijndaelDecrypt(Encoding.UTF8.GetString(bytes), key))["CoinCount"]!;

    [Fact]
    public void SavesReachTheDiskInOrderAndAWaitingSaveGivesWayToANewerOne()
    {
        var manager = game.StartManager();
        Assert.True(manager.Flush());
        var written = new List<int>();
        string key = game.Key;
        using var firstStarted = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        manager.Writer = (path, bytes, backup) =>
        {
            lock (written) written.Add(CoinsIn(bytes, key));
            firstStarted.Set();
            release.Wait(TimeSpan.FromSeconds(20)); // the disk is slow: saves pile up meanwhile
            SafeFile.WriteAllBytes(path, bytes, backup);
        };

        manager.Record.AddCoin(1);
        Assert.True(manager.Save()); // returns while the writer is still at it
        Assert.True(firstStarted.Wait(TimeSpan.FromSeconds(20)));
        for (int coins = 2; coins <= 5; coins++)
        {
            manager.Record.AddCoin(1);
            Assert.True(manager.Save());
        }
        Assert.Equal(0, CoinsIn(File.ReadAllBytes(game.SavePath), game.Key)); // the first is still on its way
        release.Set();
        Assert.True(manager.Flush());

        Assert.Equal(new[] { 1, 5 }, written); // 2–4 were overtaken before they started; never an older after a newer
        Assert.Equal(5, (int)game.ReadSave()["CoinCount"]!);
        Assert.Equal(1, (int)game.ReadSave(game.BackupPath)["CoinCount"]!);
    }

    [Fact]
    public void AFailedWriteIsReportedOnTheNextFrameAndLoggedOnTheMainThread()
    {
        var manager = game.StartManager();
        Assert.True(manager.Flush());
        using var failed = new ManualResetEventSlim();
        manager.Writer = (_, _, _) =>
        {
            failed.Set();
            throw new IOException("No space left on device");
        };

        manager.Record.AddCoin(7);
        manager.Save();
        Assert.True(failed.Wait(TimeSpan.FromSeconds(20)));
        // The writer records its outcome just after the throw, and the next frame reports it: frames until it does
        // (a loaded machine may keep the writer waiting a while).
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!manager.LastSaveFailed && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
            game.Engine.Step();
        }

        Assert.True(manager.LastSaveFailed);
        Assert.Contains(game.Log.Errors, e => e.Contains(game.SavePath) && e.Contains("No space left on device") && e.Contains("previous save is kept"));
        manager.Writer = IOHelper.SafeWriter;
        manager.Save();
        Assert.True(manager.Flush());
        Assert.False(manager.LastSaveFailed);
        Assert.Equal(7, (int)game.ReadSave()["CoinCount"]!);
    }

    [Fact]
    public void TheGameEndsOnlyOnceItsLastSaveIsOnDisk()
    {
        var manager = game.StartManager();
        Assert.True(manager.Flush());
        manager.Writer = (path, bytes, backup) =>
        {
            Thread.Sleep(300);
            SafeFile.WriteAllBytes(path, bytes, backup);
        };
        manager.Record.AddCoin(42);
        manager.Save();

        game.Restart(); // the engine quits at once, with the save still in the writer's hands

        Assert.Equal(42, CoinsIn(File.ReadAllBytes(game.SavePath), game.Key));
        Assert.Equal(42, game.StartManager().Record.CoinCount);
    }

    [Fact]
    public void TheEncodedRecordIsByteForByteWhatTheReflectionWriterGives()
    {
        game.StartManager();
        static RecordData Played()
        {
            var record = new RecordData();
            record.AddCoin(98765);
            record.KeyCount = 2;
            record.CurLevelIndex = 41;
            record.offLineTime = -8584960000000000000;
            record.curLevelUnlockCarId = -1;
            record.LevelCarProgress = 33.333f;
            record.IsRateShowed = true;
            record.CarUnlockState[4] = true;
            float[] lengths = { 0f, 10f, 12.25f, 0.1f, 1e-7f, 123456.79f, -0f, 3.4028235e38f };
            for (int i = 0; i < lengths.Length; i++)
                record.LevelRecords[i * 7] = new RecordData.LevelData { Stars = i % 4, Length = lengths[i], CompleteTimes = i };
            record.UnlockCar(90);
            record.UnlockParkingSpace(30);
            record.IsParkingSpaceUnlocked(40);
            return record;
        }
        RecordData byReflection = Played(), byEncoder = Played();
        using var encoder = new RecordEncoder(game.Key);

        for (int save = 0; save < 2; save++) // the second after the lottery cars were recorded by the first
        {
            string expected = IOHelper.SerializeObject(byReflection, indented: false);
            string encoded = Encoding.UTF8.GetString(encoder.Encode(byEncoder));
            Assert.Equal(expected, IOHelper.RijndaelDecrypt(encoded, game.Key));
            Assert.Equal(IOHelper.RijndaelEncrypt(expected, game.Key), encoded);
        }
    }
}
