/*
 * Checks how time away from the game is stamped, measured and turned into coins. The stamp is a
 * DateTime in its packed binary form, written to the save on pause and read after a restart; the
 * fixture's manual clock sets the moments in between. Stamps that cannot be used have to count as
 * no time, and very long spans must stay within an int.
 */
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

public sealed class OfflineTimeTests : IDisposable
{
    readonly SaveFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The cast relies on the fixture giving its engine a ManualClock, which lets a test set the
    /// time.
    /// </summary>
    ManualClock Clock => (ManualClock)game.Engine.Clock;

    /// <summary>
    /// Below five minutes there is no offer. From there the values follow a straight line from 42
    /// coins at 5 minutes to 140 at 180, rounded to the nearest coin: 90 minutes give 42 + 85 ×
    /// 0.56 = 89.6, so 90.
    /// </summary>
    [Theory]
    [InlineData(-30, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 42)]
    [InlineData(59, 72)]
    [InlineData(60, 73)]
    [InlineData(90, 90)]
    [InlineData(179, 139)]
    [InlineData(180, 140)]
    [InlineData(10_000, 140)]
    [InlineData(int.MaxValue, 140)]
    public void TheOfferGrowsWithMinutesAwayUpToThreeHours(int minutes, int coins) =>
        Assert.Equal(coins, OfflineTimeManager.RewardForMinutes(minutes));

    [Fact]
    public void PausingStampsTheRecordAndARelaunchMeasuresTheTimeAwayFromIt()
    {
        game.StartManager();
        _ = OfflineTimeManager.Instance;
        Assert.Equal(0, OfflineTimeManager.GetOfflineTimeToInt(TimeType.Minute)); // never stamped

        var left = Clock.Now;
        game.Engine.SetPaused(true);
        long stamp = (long)game.ReadSave()["offLineTime"]!;
        Assert.Equal(left, DateTime.FromBinary(stamp));

        game.Restart();
        // The extra 59 seconds show that units are cut, not rounded: 180 minutes, not 181. Each
        // unit holds the whole span, so seconds come to 10,859.
        Clock.Now = left.AddHours(3).AddSeconds(59);
        game.StartManager();
        Assert.Equal(3, OfflineTimeManager.GetOfflineTimeToInt(TimeType.Hour));
        Assert.Equal(180, OfflineTimeManager.GetOfflineTimeToInt(TimeType.Minute));
        Assert.Equal(3 * 3600 + 59, OfflineTimeManager.GetOfflineTimeToInt(TimeType.Second));
    }

    public static TheoryData<string, long, bool> UncountedStamps()
    {
        // Must equal the now in the test that uses these rows, or the future stamp would no longer
        // be an hour ahead.
        var now = new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);
        return new()
        {
            { "no stamp yet", 0, false },
            { "a stamp an hour in the future (clock turned back)", now.AddHours(1).ToBinary(), true },
            { "not a packed date at all", long.MaxValue, true },
            { "ticks beyond the last date", 0x3FFF_FFFF_FFFF_FFFFL, true },
        };
    }

    [Theory]
    [MemberData(nameof(UncountedStamps))]
    public void AStampThatCannotBeTrustedCountsNoTimeAwayAndSaysSo(string what, long stamp, bool warned)
    {
        var now = new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);
        Assert.Equal(TimeSpan.Zero, OfflineTimeManager.Elapsed(stamp, now));
        // Works both ways: a bad stamp must warn, and a missing one must stay silent.
        Assert.True(warned == game.Log.Lines.Any(l => l.Type == LogType.Warning && l.Message.StartsWith("Offline time")), what);
    }

    [Fact]
    public void AStampFromLongAgoIsHeldToTheCapNotWrappedNegative()
    {
        var now = new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);
        // About 2,025 years are some 64 billion seconds, far above int.MaxValue, so seconds are
        // capped; the roughly 1.07 billion minutes still fit and earn the highest offer.
        var span = OfflineTimeManager.Elapsed(new DateTime(1, 1, 2, 0, 0, 0, DateTimeKind.Local).ToBinary(), now);
        Assert.Equal(int.MaxValue, OfflineTimeManager.ToInt(span, TimeType.Second));
        Assert.Equal(140, OfflineTimeManager.RewardForMinutes(OfflineTimeManager.ToInt(span, TimeType.Minute)));
    }
}
