/*
 * Starts the record manager on awkward save files and failing writes, and checks that it neither
 * throws nor hangs and loses as little as possible. The tests place a save and often a backup,
 * call StartManager, and then compare the record, the log and the files on disk. Broken members
 * are filled from the backup or left empty, a file that cannot serve as a record is set aside
 * under the damaged suffix, and a good backup must outlive saves that bring no progress. Several
 * cases need Unix devices, links or the mkfifo command.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>Save files as an unlucky or hostile machine leaves them: broken members, no members, odd files, a full disk.</summary>
public sealed class SaveRobustnessTests : IDisposable
{
    readonly SaveFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Lists the folder anew on each use, so it shows the state at that moment.
    /// </summary>
    string[] DamagedFiles => game.FilesStartingWith(RecordManager.SaveFileName + RecordManager.DamagedSuffix);

    IEnumerable<string> Warnings => game.Log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    [Theory]
    [InlineData("LevelRecords", "null")]
    [InlineData("LevelRecords", "\"\"")]
    [InlineData("CarUnlockStateDict", "null")]
    [InlineData("CarUnlockStateDict", "\"\"")]
    [InlineData("ParkingSpaceUnlockStateDict", "null")]
    [InlineData("CarUnlockState", "null")]
    [InlineData("CarUnlockState", "\"\"")]
    public void ACollectionWrittenAsNothingIsReadAsEmptyAndTheRestOfTheRecordKept(string member, string value)
    {
        // The value goes into the JSON without added quotes, so the cases give a real null or an
        // empty string in place of a collection.
        game.WriteSave($$"""{"CoinCount":777,"KeyCount":2,"CurCarModelIndex":-2,"CurUseCarId":40,"{{member}}":{{value}}}""");

        var manager = game.StartManager(); // must not throw

        Assert.Equal((777, 2, 40), (manager.Record.CoinCount, manager.Record.KeyCount, manager.Record.CurUseCarId));
        Assert.Contains(Warnings, w => w.Contains(member) && w.Contains(game.SavePath));
        // Adding an entry proves that the map is usable after the load and not a null that fails
        // later in play.
        manager.Record.LevelRecords[2] = new RecordData.LevelData { Stars = 3, Length = 9f, CompleteTimes = 1 };
        Assert.True(manager.Save() && manager.Flush());
        Assert.True(manager.Save() && manager.Flush());

        game.Restart();
        var relaunched = game.StartManager().Record;
        Assert.Equal(777, relaunched.CoinCount);
        Assert.Equal(3, relaunched.LevelRecords[2].Stars);
        Assert.True(relaunched.IsCarUnlocked(0));
    }

    [Fact]
    public void ABrokenMemberIsTakenFromTheBackupWhichStaysUntilThereIsProgress()
    {
        var levels = new JObject();
        for (int i = 0; i < 14; i++) levels[i.ToString()] = new JObject { ["Stars"] = 3, ["Length"] = 10.5, ["CompleteTimes"] = 1 };
        string backup = IOHelper.RijndaelEncrypt(new JObject { ["CoinCount"] = 500, ["LevelRecords"] = levels, ["CurCarModelIndex"] = -2 }.ToString(), game.Key);
        File.WriteAllText(game.BackupPath, backup);
        // The starter car and skin are already in this file, so start-up has neither of them to
        // add and the record stays without progress.
        game.WriteSave("""{"CoinCount":600,"LevelRecords":null,"CurCarModelIndex":-2,"CarUnlockStateDict":{"0":true},"ParkingSpaceUnlockStateDict":{"0":true}}""");

        var manager = game.StartManager();

        Assert.Equal(600, manager.Record.CoinCount); // the newer file's own members
        // The merge goes member by member: CoinCount stays 600 from the save although the backup
        // says 500, while the null LevelRecords is replaced by the backup's 14 levels.
        Assert.Equal(14, manager.Record.LevelRecords.Count); // the broken one from the backup
        Assert.Single(DamagedFiles); // the file as it was is kept too
        // Repeated saves of an unchanged record must not rotate the backup, which is still the
        // only file written with those levels intact.
        for (int i = 0; i < 30; i++) manager.Save();
        Assert.True(manager.Flush());
        Assert.Equal(backup, File.ReadAllText(game.BackupPath));

        manager.Record.AddCoin(10); // progress: the backup may follow now
        Assert.True(manager.Save() && manager.Flush());
        // The first save puts 610 coins in the save file and the second moves that file to the
        // backup name, so it takes both before the backup reads 610.
        Assert.True(manager.Save() && manager.Flush());
        Assert.Equal(610, (int)game.ReadSave(game.BackupPath)["CoinCount"]!);
    }

    [Fact]
    public void NullEntriesInsideTheMapsAreDroppedNotLoadedAsHoles()
    {
        game.WriteSave("""{"CoinCount":5,"LevelRecords":{"1":null,"2":{"Stars":2,"Length":3.5,"CompleteTimes":1}},"CarUnlockState":[true,null,true]}""");

        var record = game.StartManager().Record;

        Assert.Equal(new[] { 2 }, record.LevelRecords.Keys);
        // The null in the middle keeps its place: the third flag still means car 2 and does not
        // slide down to 1.
        Assert.True(record.IsCarUnlocked(0) && record.IsCarUnlocked(2));
        Assert.Contains(Warnings, w => w.Contains("LevelRecords") && w.Contains("\"1\""));
    }

    [Fact]
    public void NoExceptionOfASaveEscapesIt()
    {
        var manager = game.StartManager();
        // Not an IOException, so handling only disk errors would let this one through.
        manager.Writer = (_, _, _) => throw new InvalidOperationException("writer gave up");

        manager.Save();
        Assert.False(manager.Flush());
        Assert.Contains(game.Log.Errors, e => e.Contains("writer gave up"));
    }

    /// <summary>
    /// These files decipher and parse, but hold no member that can be loaded: nothing, an unknown
    /// name, derived values, or one broken collection. Accepting them would start an empty record
    /// while a good backup lies beside it.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"SomethingElse":1}""")]
    [InlineData("""{"CurUseCarIndex":3,"GetLotteryCarCount":1}""")] // written for information only
    [InlineData("""{"LevelRecords":null}""")]
    public void ARecordWithNoMembersIsADamagedFileAndTheBackupIsUsed(string json)
    {
        game.WriteSave(json);
        string backup = IOHelper.RijndaelEncrypt("""{"CoinCount":777,"CurCarModelIndex":-2}""", game.Key);
        File.WriteAllText(game.BackupPath, backup);

        var manager = game.StartManager();

        Assert.Equal(777, manager.Record.CoinCount);
        Assert.Single(DamagedFiles);
        Assert.Equal(backup, File.ReadAllText(game.BackupPath));
    }

    [Fact]
    public void AMissingSaveBesideABackupIsReadFromTheBackupAndSaid()
    {
        string backup = IOHelper.RijndaelEncrypt("""{"CoinCount":777,"CurCarModelIndex":-2,"LevelRecords":{"0":{"Stars":1,"Length":5,"CompleteTimes":1}}}""", game.Key);
        File.WriteAllText(game.BackupPath, backup);

        var manager = game.StartManager();
        // Saving many times shows that the backup's content is not replaced by something poorer
        // while the save file is being rebuilt.
        for (int i = 0; i < 30; i++) manager.Save();

        Assert.Equal(777, manager.Record.CoinCount);
        Assert.Contains(Warnings, w => w.Contains("missing") && w.Contains(game.BackupPath));
        // ReadSave flushes first, so the saves above have finished before the backup is read.
        Assert.Equal(777, (int)game.ReadSave(game.BackupPath)["CoinCount"]!);
        Assert.Single(game.ReadSave(game.BackupPath)["LevelRecords"]!);
    }

    public static TheoryData<string> OddFiles() => new() { "a pipe", "a link to /dev/zero", "a 17 MB file", "a link to nowhere" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void AnythingButASmallRegularFileIsRefusedAsDamagedWithoutHanging(string kind)
    {
        switch (kind)
        {
            // Opening a pipe for reading waits until a writer appears, so the kind of file has to
            // be checked before it is opened.
            case "a pipe": MakeFifo(game.SavePath); break;
            // Reading this link would never reach an end, so a check on the path alone is not
            // enough.
            case "a link to /dev/zero": File.CreateSymbolicLink(game.SavePath, "/dev/zero"); break;
            // The link exists but its target does not; the test expects it to count as damaged and
            // be set aside, not as a missing save.
            case "a link to nowhere": File.CreateSymbolicLink(game.SavePath, "/nonexistent/zentrel"); break;
            default:
                using (var f = File.Create(game.SavePath)) f.SetLength(17L * 1024 * 1024); // sparse: costs no disk
                break;
        }
        File.WriteAllText(game.BackupPath, IOHelper.RijndaelEncrypt("""{"CoinCount":777,"CurCarModelIndex":-2}""", game.Key));

        // Should the start wait on the pipe, a writer comes after 10 s so the test fails instead of hanging.
        using var unblock = new CancellationTokenSource();
        if (kind == "a pipe")
            _ = Task.Delay(10_000, unblock.Token).ContinueWith(t => { if (!t.IsCanceled) File.WriteAllText(game.SavePath, "x"); }, TaskScheduler.Default);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var manager = game.StartManager();

        // Stops the delayed writer, which would otherwise write "x" over the new save file after
        // 10 s.
        unblock.Cancel();
        // The limit of 8 s lies below the writer's 10 s, so a start that had to be freed by the
        // writer fails here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"the start waited {clock.Elapsed} on {kind}");
        Assert.Equal(777, manager.Record.CoinCount);
        Assert.Single(DamagedFiles);
        Assert.True(game.Flush());
        // The odd file was moved away and a small regular file took its place; the save was not
        // written through the link or pipe.
        Assert.True(FileKind.IsRegularFile(game.SavePath, out long size) && size < 4096);
    }

    public static TheoryData<string> RefusedWrites() => new() { "the new file on a full disk", "a folder where the backup goes" };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void ARefusedWriteFailsCleanlyAndTheFilesStayAsTheyWere(string refusal)
    {
        var manager = game.StartManager();
        manager.Record.AddCoin(100);
        Assert.True(manager.Save() && manager.Flush());
        // The second save makes the backup hold the 100 coins as well, so both files have known
        // content before the refusal.
        Assert.True(manager.Save() && manager.Flush());
        byte[] save = File.ReadAllBytes(game.SavePath), backup = File.ReadAllBytes(game.BackupPath);
        bool fullDisk = refusal == "the new file on a full disk";
        if (fullDisk)
        {
            // /dev/full answers every write with "No space left on device".
            File.CreateSymbolicLink(Path.Combine(game.SaveFolder, RecordManager.SaveFileName + SafeFile.TempSuffix), "/dev/full");
        }
        else
        {
            // The old file cannot become the backup: nothing may be replaced then.
            File.Delete(game.BackupPath);
            // A folder with something in it cannot be overwritten by a file of the same name, so
            // the step that keeps the old save fails.
            Directory.CreateDirectory(Path.Combine(game.BackupPath, "in the way"));
        }

        manager.Record.AddCoin(1);
        manager.Save();
        Assert.False(manager.Flush());

        Assert.True(manager.LastSaveFailed);
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
        if (fullDisk) Assert.Equal(backup, File.ReadAllBytes(game.BackupPath));
        // The temporary name must be free after a failure; in the full-disk case a link left there
        // would make the next save fail too.
        Assert.Empty(Directory.GetFiles(game.SaveFolder, "*" + SafeFile.TempSuffix));
        // Usually "No space left on device"; a test beside this one may hold /dev/full locked, which fails the write too.
        Assert.Contains(game.Log.Errors, e => e.Contains(game.SavePath) && e.Contains("previous save is kept"));
        if (!fullDisk) Directory.Delete(game.BackupPath, recursive: true);
        Assert.True(manager.Save() && manager.Flush()); // room again: the next save goes through
        Assert.False(manager.LastSaveFailed);
        // The coin added before the refused save was still in memory: 100 + 1 = 101.
        Assert.Equal(101, (int)game.ReadSave()["CoinCount"]!);
        Assert.Equal(save, File.ReadAllBytes(game.BackupPath)); // the old file kept, by its new name
    }

    [Fact]
    public void TheLogTellsTheSizeAndASummaryButNeverTheRecord()
    {
        game.WriteSave("""{"CoinCount":4321,"CurCarModelIndex":-2,"LevelRecords":{"0":{"Stars":1,"Length":5,"CompleteTimes":1}}}""");

        game.StartManager();

        // Looks for a member name and for the opening of a JSON object, either of which would show
        // that record text was logged.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("CoinCount") || l.Message.Contains("{\""));
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("bytes") && l.Message.Contains("1 levels") && l.Message.Contains("4321 coins"));
    }

    /// <summary>
    /// Creates the pipe with the system's mkfifo command and waits for it to exit, so the pipe
    /// exists before the manager starts; a non-zero exit code fails the test here.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
