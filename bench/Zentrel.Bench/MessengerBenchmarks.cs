using BenchmarkDotNet.Attributes;
using Zentrel;

namespace Zentrel.Bench;

/// <summary>One broadcast of a one-int event to four listeners, as the record's coin notice reaches the pages.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class MessengerBenchmarks
{
    const string Event = "BenchCoinUpdate";
    int sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 4; i++) Messenger.AddListener<int>(Event, OnCoin);
    }

    void OnCoin(int value) => sum += value;

    [Benchmark]
    public int BroadcastOneInt()
    {
        Messenger.Broadcast(Event, 1);
        return sum;
    }
}
