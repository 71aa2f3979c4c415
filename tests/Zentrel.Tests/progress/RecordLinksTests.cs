/*
 * Checks a record in tests that make no call to RecordLinks.Use: notices are expected on the
 * static Messenger, a coin milestone in the desktop analytics handler, and car and skin lookups
 * are compared with LevelDatabase. The tests start a HeadlessHost before they build a RecordData
 * and dispose it when they end.
 */
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>The record with the game's own links: the event bus and the shipped catalogue.</summary>
public sealed class RecordLinksTests
{
    [Fact]
    public void NoticesReachTheEventBus()
    {
        using var host = new HeadlessHost();
        var heard = new List<(string, int)>();
        Action<int> keys = v => heard.Add((GameEvent.ON_KEY_UPDATE, v));
        Action<int> coins = v => heard.Add((GameEvent.ON_COIN_UPDATE, v));
        Action<int> levels = v => heard.Add((GameEvent.ON_LEVEL_UPDATE, v));
        Messenger.AddListener(GameEvent.ON_KEY_UPDATE, keys);
        Messenger.AddListener(GameEvent.ON_COIN_UPDATE, coins);
        Messenger.AddListener(GameEvent.ON_LEVEL_UPDATE, levels);
        // Messenger is static, so the listeners come off in the finally block even when a setter
        // throws; otherwise they would go on hearing other tests.
        try
        {
            var record = new RecordData();
            record.KeyCount = 5;
            record.AddCoin(40);
            record.CurLevelIndex = 2;
        }
        finally
        {
            Messenger.RemoveListener(GameEvent.ON_KEY_UPDATE, keys);
            Messenger.RemoveListener(GameEvent.ON_COIN_UPDATE, coins);
            Messenger.RemoveListener(GameEvent.ON_LEVEL_UPDATE, levels);
        }
        // Assigning 5 keys is heard as 3: the notice carries the capped value, not the assigned
        // one. Comparing whole lists also fixes the order and rules out extra notices.
        Assert.Equal(new[] { (GameEvent.ON_KEY_UPDATE, 3), (GameEvent.ON_COIN_UPDATE, 40), (GameEvent.ON_LEVEL_UPDATE, 2) }, heard);
    }

    [Fact]
    public void MilestonesReachTheDesktopAnalyticsHandler()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        AnalyticsManager.Init(null);

        new RecordData().AddCoin(2500);

        Assert.Contains(log.Lines, l => l.Message == "CustomEvent gold_2500");
    }

    [Fact]
    public void WithoutAnyCatalogueLinkedTheRecordLoadsTheShippedOne()
    {
        using var host = new HeadlessHost();
        var database = LevelDatabase.Load(host.Engine.Assets);
        var record = new RecordData { CurUseCarId = database.GetPlayerCarFromIndex(30).Id };

        Assert.Equal(30, record.CurUseCarIndex);
        // Range(18, 9) covers positions 18 to 26. The test accepts any of their ids.
        var lottery = Enumerable.Range(18, 9).Select(i => database.GetPlayerCarFromIndex(i).Id).ToArray();
        Assert.Contains(record.GetLotteryCarId(), lottery);
        var skins = Enumerable.Range(0, database.ParkingSpaceCount).Select(i => database.GetParkingSpaceFromIndex(i).Id).ToArray();
        Assert.Contains(record.RandomGetLockParkingSpaceId(), skins);
    }
}
