using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Bench;

/// <summary>One save of a well-played record (150 levels, 36 cars): the whole file is rewritten every level start and finish.</summary>
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
[MedianColumn]
public class RecordSaveBench
{
    HeadlessHost host = null!;
    RecordManager manager = null!;
    string key = "";
    RecordEncoder encoder = null!;

    sealed class Catalogue : IRecordCatalogue
    {
        public int PlayerCarCount => 36;
        public int GetPlayerCarId(int index) => index;
        public int ParkingSpaceCount => 12;
        public int GetParkingSpaceId(int index) => index;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        host = new HeadlessHost();
        RecordLinks.DefaultCatalogue = new Catalogue();
        manager = new GameObject("RecordManager").AddComponent<RecordManager>();
        var record = manager.Record;
        record.AddCoin(123456);
        for (int i = 0; i < 150; i++)
            record.LevelRecords[i] = new RecordData.LevelData { Stars = 1 + i % 3, Length = 20.5f + i * 0.37f, CompleteTimes = 1 + i % 4 };
        for (int id = 0; id < 36; id++)
        {
            if (id % 2 == 0) record.UnlockCar(id);
            else record.IsCarUnlocked(id);
        }
        for (int id = 0; id < 12; id++) record.IsParkingSpaceUnlocked(id);
        record.CurLevelIndex = 150;
        key = SaveKeySetting.ForCurrentEngine().Key;
        encoder = new RecordEncoder(key);
        manager.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>What the frame pays for a save: the record encoded and handed to the writer's thread.</summary>
    [Benchmark]
    public bool Save() => manager.Save();

    /// <summary>A whole save to the disk: encode, write a temporary file, flush it to disk, replace the old file (its backup by a rename).</summary>
    [Benchmark]
    public bool SaveAndWait() => manager.Save() && manager.Flush();

    /// <summary>JSON and cipher with the record's own encoder, without the disk.</summary>
    [Benchmark]
    public int Encode() => encoder.Encode(manager.Record).Length;

    /// <summary>JSON and cipher through the reflection writer, for comparison.</summary>
    [Benchmark]
    public string EncodeByReflection() => IOHelper.RijndaelEncrypt(IOHelper.SerializeObject(manager.Record, indented: false), key);
}
