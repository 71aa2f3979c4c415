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
        RecordLinks.DefaultCatalogue = new Catalogue();
        Log.EchoToConsole = false;
        host = new HeadlessHost();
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
        manager.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Serialise, encipher, write a temporary file, flush it to disk and replace the old file (keeping the backup).</summary>
    [Benchmark]
    public bool Save() => manager.Save();

    /// <summary>The in-memory part of a save: JSON and cipher, without the disk.</summary>
    [Benchmark]
    public string Encode() => IOHelper.RijndaelEncrypt(IOHelper.SerializeObject(manager.Record, indented: false), key);
}
