/*
 * Checks the rules of the player's record: coins and their lifetime milestones, keys, owned cars
 * and parking spaces, and the random picks for unlock offers. The record reads the car list from a
 * catalogue and reports events and broadcasts to an outlet, both reached through RecordLinks. The
 * constructor puts fakes in their place and Dispose ends that, so the links must be set before a
 * RecordData is used. Tests often clear the outlet after preparing a record, so that only the step
 * under test is seen.
 */
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

public sealed class RecordDataTests : IDisposable
{
    readonly FakeCatalogue catalogue = new();
    readonly RecordingOutlet outlet = new();
    readonly IDisposable links;

    public RecordDataTests() => links = RecordLinks.Use(catalogue, outlet);

    public void Dispose() => links.Dispose();

    /// <summary>
    /// A milestone counts when the lifetime total moves from below it to it or past it: 2450 + 100
    /// = 2550 crosses 2500. Starting at exactly 2500 does not report it again, and 2500 + 4499 =
    /// 6999 stops one short of 7000.
    /// </summary>
    [Theory]
    [InlineData(2450, 100, "gold_2500", 2550)]
    [InlineData(0, 10000, "gold_2500", 10000)] // 7000 is crossed too, but only the lower milestone is reported
    [InlineData(74999, 1, "gold_75000", 75000)]
    [InlineData(2500, 4499, null, 6999)]
    [InlineData(499999, 1, "gold_500000", 500000)]
    [InlineData(500000, 1000000, null, 1500000)]
    public void AddCoinReportsTheFirstMilestoneItCrosses(int lifetimeBefore, int added, string? expected, int lifetimeAfter)
    {
        var record = new RecordData();
        record.AddCoin(lifetimeBefore);
        // The preparing call may itself report milestones and does broadcast, so its traces are
        // removed.
        outlet.Clear();

        record.AddCoin(added);

        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, outlet.Events);
        Assert.Equal(lifetimeAfter, record.GetCoinCount);
        // The broadcast carries the current coins, which equal the lifetime total here because
        // nothing was spent.
        Assert.Equal(("OnCoinUpdate", lifetimeBefore + added), Assert.Single(outlet.Broadcasts));
    }

    /// <summary>
    /// A lifetimeAdded of 0 marks the row where the lifetime total must stay as it was, because
    /// only coins are taken away. There int.MinValue + 10 - 100 would wrap to a large positive
    /// number without the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue, 0)]
    public void CoinsStopAtTheLimitsInsteadOfWrappingRound(int start, int added, int coins, int lifetimeAdded)
    {
        var record = new RecordData();
        record.AddCoin(start);
        int lifetimeBefore = record.GetCoinCount;
        outlet.Clear();

        record.AddCoin(added);

        Assert.Equal(coins, record.CoinCount);
        Assert.Equal(("OnCoinUpdate", coins), Assert.Single(outlet.Broadcasts));
        Assert.Equal(lifetimeAdded == 0 ? lifetimeBefore : lifetimeAdded, record.GetCoinCount);
    }

    [Fact]
    public void SpendingLowersCoinsButNotTheLifetimeTotalAndSkippedMilestonesStaySkipped()
    {
        var record = new RecordData();
        record.AddCoin(10000);
        outlet.Clear();

        // The balance may go below zero: 10000 - 10100 = -100, then -99 after one more coin. The
        // lifetime total ignores the spending and reaches 10001.
        record.AddCoin(-10100);
        record.AddCoin(1);

        Assert.Equal(-99, record.CoinCount);
        Assert.Equal(10001, record.GetCoinCount);
        Assert.Empty(outlet.Events); // 7000 was passed inside the first call and is never reported
        Assert.Equal(new[] { ("OnCoinUpdate", -100), ("OnCoinUpdate", -99) }, outlet.Broadcasts);
    }

    /// <summary>
    /// Only the upper end is limited; -1 is stored and broadcast unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 3)]
    [InlineData(-1, -1)]
    public void KeyCountIsCappedAtThreeAndBroadcastsWhatItStored(int set, int stored)
    {
        var record = new RecordData();
        record.KeyCount = set;
        Assert.Equal(stored, record.KeyCount);
        Assert.Equal(("OnKeyUpdate", stored), Assert.Single(outlet.Broadcasts));
    }

    [Fact]
    public void CurLevelIndexBroadcastsTheNewLevel()
    {
        var record = new RecordData { CurLevelIndex = 7 };
        Assert.Equal(("OnLevelUpdate", 7), Assert.Single(outlet.Broadcasts));
    }

    [Fact]
    public void OwnershipQueriesRecordUnknownIdsAsNotOwned()
    {
        var record = new RecordData();
        Assert.False(record.IsCarUnlocked(42));
        Assert.False(record.IsParkingSpaceUnlocked(7));
        // Asking about an unknown id also writes it into the dictionary as false; without that
        // entry this indexer would throw.
        Assert.False(record.CarUnlockStateDict[42]);
        Assert.False(record.ParkingSpaceUnlockStateDict[7]);

        record.UnlockCar(42);
        record.UnlockParkingSpace(7);
        Assert.True(record.IsCarUnlocked(42));
        Assert.True(record.IsParkingSpaceUnlocked(7));
    }

    [Fact]
    public void UnlockCarReportsTheCarAndTheNumberOfRecordedLevels()
    {
        var record = new RecordData();
        // Two entries in LevelRecords give the LevelCount of 2 in the event.
        record.LevelRecords[0] = new RecordData.LevelData();
        record.LevelRecords[1] = new RecordData.LevelData();
        record.UnlockCar(250);
        var (id, values) = Assert.Single(outlet.EventsWithParams);
        Assert.Equal("UnlockCar", id);
        Assert.Equal(new Dictionary<string, string> { ["CarIndex"] = "250", ["LevelCount"] = "2" }, values);
    }

    /// <summary>
    /// Start and count are positions in the catalogue, not car ids. The coin range covers 0 to 17
    /// and so includes the box range of 9 to 17, while lottery and level have ranges of their own.
    /// </summary>
    [Theory]
    [InlineData("coin", 0, 18)]
    [InlineData("box", 9, 9)]
    [InlineData("lottery", 18, 9)]
    [InlineData("level", 27, 9)]
    public void RangePicksComeFromTheirRangeAndOnlyFromCarsNotOwned(string mechanism, int start, int count)
    {
        var record = new RecordData();
        var ids = catalogue.CarIds(start, count);
        // A level offer is kept until its car is owned, so it is reset to 0 before each pick;
        // otherwise 200 calls would return the same car.
        Func<int> pick = mechanism switch
        {
            "coin" => record.GetCoinUnlockCarId,
            "box" => record.GetSupriseBoxCarId,
            "lottery" => record.GetLotteryCarId,
            _ => () => { record.curLevelUnlockCarId = 0; return record.GetLevelUnlockCarId(); },
        };
        // Own all but two of the range: every pick is one of those two.
        var free = new[] { ids[1], ids[^1] };
        foreach (var id in ids.Except(free)) record.UnlockCar(id);
        var seen = new HashSet<int>();
        // With two cars left and even odds, 200 picks practically cannot miss one, so the set must
        // hold both and nothing else.
        for (int i = 0; i < 200; i++) seen.Add(pick());
        Assert.Equal(free.OrderBy(x => x), seen.OrderBy(x => x));

        foreach (var id in free) record.UnlockCar(id);
        // With the whole range owned there is nothing to offer, which is reported as -1.
        Assert.Equal(-1, pick());
        Assert.Equal(count, record.GetUnlockCarCount(start, count));
    }

    [Fact]
    public void CountsPerRangeAndPage()
    {
        var record = new RecordData();
        // Positions 0 and 8 fall on the first coin page and 9 and 17 on the second. Those last two
        // also count for the box range; 18 and 20 belong to the lottery and 27 to the level range.
        foreach (int index in new[] { 0, 8, 9, 17, 18, 20, 27 }) record.UnlockCar(catalogue.GetPlayerCarId(index));
        Assert.Equal(2, record.GetCoinUnlockCarCount(0));
        Assert.Equal(2, record.GetCoinUnlockCarCount(1));
        Assert.Equal(2, record.GetSupriseBoxCarCount());
        Assert.Equal(2, record.GetLotteryCarCount);
        Assert.Equal(1, record.GetLevelUnlockCarCount());
    }

    [Fact]
    public void TheLevelUnlockOfferSticksUntilItsCarIsWon()
    {
        var record = new RecordData();
        var range = catalogue.CarIds(27, 9);
        int first = record.GetLevelUnlockCarId();
        Assert.Contains(first, range);
        // A new random pick among nine cars would almost surely differ at least once in twenty
        // calls.
        for (int i = 0; i < 20; i++) Assert.Equal(first, record.GetLevelUnlockCarId());
        Assert.Equal(first, record.curLevelUnlockCarId);

        // Owning the offered car is what ends the offer, so the next call picks another and stores
        // it.
        record.UnlockCar(first);
        int second = record.GetLevelUnlockCarId();
        Assert.Contains(second, range);
        Assert.NotEqual(first, second);
        Assert.Equal(second, record.curLevelUnlockCarId);
    }

    [Fact]
    public void AnOfferOfZeroAlwaysTriggersANewPick()
    {
        var record = new RecordData { curLevelUnlockCarId = 0 };
        Assert.Contains(record.GetLevelUnlockCarId(), catalogue.CarIds(27, 9));
    }

    [Fact]
    public void CurUseCarIndexFindsThePositionOfTheCarInUse()
    {
        var record = new RecordData { CurUseCarId = 230 };
        Assert.Equal(23, record.CurUseCarIndex);
        // No car in the catalogue has the id 231, so the position is -1 instead of a near match.
        record.CurUseCarId = 231;
        Assert.Equal(-1, record.CurUseCarIndex);
    }

    [Fact]
    public void RandomSkinPickSkipsOwnedSkins()
    {
        var record = new RecordData();
        // Owns the skins 0 to 50 in steps of ten except 40, which leaves the random pick a single
        // choice.
        for (int i = 0; i < 6; i++) if (i != 4) record.UnlockParkingSpace(i * 10);
        Assert.Equal(40, record.RandomGetLockParkingSpaceId());
        record.UnlockParkingSpace(40);
        Assert.Equal(-1, record.RandomGetLockParkingSpaceId());
    }

    [Fact]
    public void RangesPastAShortCatalogueCountAsEmpty()
    {
        // Replaces the class's catalogue for this test with one of 20 cars, at positions 0 to 19.
        // The level range starts at 27 and is empty, while the lottery range from 18 is cut to two
        // cars.
        using var _ = RecordLinks.Use(new FakeCatalogue(cars: 20));
        var record = new RecordData();
        Assert.Equal(-1, record.GetLevelUnlockCarId());
        Assert.Equal(0, record.GetLotteryCarCount); // positions 18 and 19 exist, neither owned
        // Counting wrote entries for the two lottery cars that exist and none for positions past
        // the end.
        Assert.Equal(2, record.CarUnlockStateDict.Count);
    }
}
