using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>Level codes: encoding and decoding the largest shipped level's code (the aim is well under 1 ms each).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LevelCodeBenchmarks
{
    LevelDatabase db = null!;
    Level largest = null!;
    string code = "";

    [GlobalSetup]
    public void Setup()
    {
        db = LevelDatabase.Load(new AssetStore(GameEngine.FindContentFolder(GameProduct.Name)));
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var c = LevelCode.Encode(db.GetLevel(i)!, db);
            if (c.Length > code.Length) (code, largest) = (c, db.GetLevel(i)!);
        }
    }

    [Benchmark]
    public string Encode() => LevelCode.Encode(largest, db);

    [Benchmark]
    public Level Decode() => LevelCode.Decode(code, db);
}
