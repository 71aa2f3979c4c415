/*
 * Checks the random helpers, the weighted chest draw and the in-place shuffle. Where the roll can
 * be passed in, exact cases pin down which entry each roll selects, and these tests need no host.
 * Where the code draws its own numbers, a HeadlessHost with a fixed seed is created first, and
 * thousands of draws are counted against a band around the expected share.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Core;

public class UtilityTests
{
    [Fact]
    public void RandomInt_includes_both_ends_and_stays_inside()
    {
        using var host = new HeadlessHost(seed: 7);
        // With both ends equal only 3 is possible, so an off-by-one at either end shows here.
        for (int i = 0; i < 200; i++) Assert.Equal(3, RandomUtil.RandomInt(3, 3));
        int ones = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            int v = RandomUtil.RandomInt(0, 1);
            Assert.InRange(v, 0, 1);
            ones += v;
            seen.Add(RandomUtil.RandomInt(-2, 2));
        }
        // 4000 fair draws of 0 or 1 sum to about 2000 with a standard deviation near 32, so only a
        // real skew leaves this band.
        Assert.InRange(ones, 1800, 2200);
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(x => x));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(RandomUtil.RandomFloat(2f, 3f), 2f, 3f);
            Assert.InRange(RandomUtil.RandomBoxMuller(0.5f, 2f), 0f, 1f);
        }
        Assert.True(RandomUtil.RandomChance(1f));
    }

    [Theory]
    [InlineData(1, "A")]
    [InlineData(2, "B")]
    [InlineData(4, "B")]
    public void RandomRate_walks_the_weights_in_order(int roll, string key)
    {
        // The weights total 4 and rolls count from 1: roll 1 falls to A, rolls 2 to 4 to B.
        var weights = new Dictionary<string, int> { ["A"] = 1, ["B"] = 3 };
        Assert.Equal(key, RandomUtil.PickByRoll(weights, roll));
    }

    [Fact]
    public void RandomRate_over_zero_weights_warns_and_gives_the_empty_key_and_no_repeat_gives_each_once()
    {
        using var host = new HeadlessHost(seed: 3);
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning && Environment.CurrentManagedThreadId == thread) lines.Add(m); }
        // The event is static, so the handler has to come off in the finally block or it would go
        // on collecting lines after this test.
        Log.MessageLogged += Capture;
        try
        {
            Assert.Null(RandomUtil.RandomRate(new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 }));
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Contains(" RandomRate total = 0 !!! ", lines);

        for (int i = 0; i < 20; i++)
        {
            var picks = RandomUtil.RandomRateMultipleNotRepeat(new Dictionary<string, int> { ["A"] = 1, ["B"] = 1 }, 2);
            Assert.Equal(new[] { "A", "B" }, picks.OrderBy(x => x));
        }
        // Key 1 holds 1 of 4 weight units, so about 1000 of the 4000 picks are expected.
        var counts = RandomUtil.RandomRateMultiple(new Dictionary<int, int> { [1] = 1, [2] = 3 }, 4000).Count(k => k == 1);
        Assert.InRange(counts, 850, 1150);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    public void Chest_draw_skips_zero_weights(int roll, int coins)
    {
        // Here rolls count from 0 over a total of 5: rolls 0 to 2 give 10 and rolls 3 and 4 give
        // 30. Roll 3 is the boundary, where the entry of weight 0 has to be passed over.
        var chests = new ChestDefine { Chests = new[] { new Chest(10, 3), new Chest(20, 0), new Chest(30, 2) } };
        Assert.Equal(coins, chests.Pick(roll));
    }

    [Fact]
    public void Chest_draw_with_no_weight_gives_the_first_entry_and_equal_weights_split_evenly()
    {
        using var host = new HeadlessHost(seed: 11);
        Assert.Equal(10, new ChestDefine { Chests = new[] { new Chest(10, 0), new Chest(20, 0) } }.GetRandom());
        var even = new ChestDefine { Chests = new[] { new Chest(10, 1), new Chest(20, 1) } };
        int tens = 0;
        for (int i = 0; i < 4000; i++) if (even.GetRandom() == 10) tens++;
        Assert.InRange(tens, 1850, 2150);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void Shuffle_permutes_in_place(int count)
    {
        using var host = new HeadlessHost(seed: 5);
        var list = Enumerable.Range(0, count).ToList();
        Utility.Shuffle(list);
        // Sorting the result back to 0…count−1 shows that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, count), list.OrderBy(x => x));
        if (count == 1) Assert.Equal(new[] { 0 }, list);
    }

    [Fact]
    public void Shuffle_puts_every_element_first_about_equally_often()
    {
        using var host = new HeadlessHost(seed: 9);
        var firsts = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            var list = new[] { 0, 1, 2, 3 };
            Utility.Shuffle(list);
            // Counts which value came first; a fair shuffle gives each of the four about 1000 of
            // the 4000 rounds.
            firsts[list[0]]++;
        }
        Assert.All(firsts, n => Assert.InRange(n, 850, 1150));
    }
}
