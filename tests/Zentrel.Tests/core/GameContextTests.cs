/*
 * Checks that state reached through static names such as GameController.CurLevelIndex or
 * ChestController.Getted belongs to the running engine and not to the process. Playing dirties a
 * whole game, and Read fetches one piece of state by name. The tests compare a later engine on the
 * same thread, then two engines on two threads held in step by a barrier. Reads must happen on the
 * thread of the engine being checked, while that engine is alive.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Core;

/// <summary>Each engine has its own game: nothing one game leaves behind reaches another, before or beside it.</summary>
public sealed class GameContextTests
{
    // What a game keeps per engine, read through the game's static names, with what a fresh engine must show.
    public static TheoryData<string> FreshState => new()
    {
        "camera", "shake", "chest", "coins", "bollards", "level", "completed", "links", "vehicles", "crash effect",
        "emoji", "map size", "bus", "controller",
    };

    /// <summary>
    /// Turns a FreshState name into a value that can be compared: tuples compare by content, and
    /// collections are reduced to a count or a sum. A name added to FreshState without a case here
    /// throws, so it can't pass unnoticed.
    /// </summary>
    static object? Read(string what) => what switch
    {
        "camera" => CameraController.MainCamera,
        "shake" => CameraController.Shaking,
        "chest" => ChestController.Getted,
        "coins" => (CoinController.TotalCount, CoinController.GettedCount),
        "bollards" => BollardController.StayCarCount.Sum(),
        "level" => (GameController.CurLevelIndex, GameController.CurrentLevel, GameController.StartLevelCount),
        "completed" => GameController.IsCompleted,
        "links" => GameController.ParkToCarLink.Count + GameController.CarToParkLink.Count,
        "vehicles" => LevelObjectsSpawner.MovableControllers.Count + LevelObjectsSpawner.ParkingSpaceControllers.Count,
        "crash effect" => MovableController.carHitParticleName,
        "emoji" => EmojiPage.Instance,
        "map size" => MapController.CurrentMapSize,
        "bus" => MessengerInternal.EventNames.Count,
        "controller" => GameController.HasInstance,
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    // A game in play: a level started and finished, the camera shaking, the chest and a coin taken, a car at a
    // bollard, a listener on the bus, coins in the record.
    static BoardHarness Playing(int level, Action<int> onCoins)
    {
        var h = new BoardHarness();
        h.Start(level);
        CameraController.Instance!.ShakeScreen();
        GameController.IsCompleted = true;
        ChestController.Getted = true;
        CoinController.GettedCount = 2;
        BollardController.StayCarCount[1] = 1;
        MovableController.carHitParticleName = "Elsewhere";
        // The listener goes on before the coins are added, so it hears the 100 as its first
        // notice.
        Messenger.AddListener(GameEvent.ON_COIN_UPDATE, onCoins);
        h.Record.AddCoin(100);
        return h;
    }

    [Theory]
    [MemberData(nameof(FreshState))]
    public void A_fresh_engine_on_the_thread_of_a_finished_game_sees_none_of_its_state(string what)
    {
        // The expected value comes from a bare engine that is disposed straight away, so no
        // defaults are written out here.
        object? fresh;
        using (new HeadlessHost()) fresh = Read(what);

        using (var old = Playing(3, _ => { }))
        {
            // Guards the test itself: if Playing left this state at its fresh value, the
            // comparison at the end would prove nothing.
            Assert.NotEqual(fresh, Read(what));
        }

        using var next = new HeadlessHost();
        Assert.Equal(fresh, Read(what));
    }

    [Fact]
    public void The_next_game_on_the_thread_has_its_own_camera_singletons_bus_and_record()
    {
        var heardByFirst = new List<int>();
        Camera? firstCamera;
        GameController? firstController;
        RecordData firstRecord;
        using (var first = Playing(2, heardByFirst.Add))
        {
            // Kept beyond the first game's disposal so that the second game's objects can be
            // compared with them by reference.
            firstCamera = CameraController.MainCamera;
            firstController = GameController.Instance;
            firstRecord = first.Record;
        }
        // The first game has already heard its own 100 coins. Once the list is emptied, anything
        // in it must come from the second game's AddCoin(7).
        heardByFirst.Clear();

        using var second = new BoardHarness();
        second.Record.AddCoin(7);

        Assert.Empty(heardByFirst);
        Assert.NotNull(CameraController.MainCamera);
        Assert.NotSame(firstCamera, CameraController.MainCamera);
        Assert.True(InScene(second.Host.Engine, CameraController.MainCamera!.GameObject));
        Assert.NotSame(firstController, GameController.Instance);
        Assert.True(InScene(second.Host.Engine, GameController.Instance!.GameObject));
        Assert.NotSame(firstRecord, second.Record);
        // The second harness never starts a level, so 0 here shows that the first game's level 2
        // did not carry over.
        Assert.Equal(0, GameController.CurLevelIndex);
        Assert.False(ChestController.Getted);
        Assert.Null(MovableController.carHitParticleName);
    }

    [Fact]
    public void Two_games_at_once_on_two_threads_share_nothing()
    {
        const int Games = 2;
        // Meets twice: once when both games are set up, and again when both have made their last
        // change, so the reads see any leak from the other side.
        using var bothPlaying = new Barrier(Games);
        var seen = new (Camera? Camera, GameController? Controller, RecordData Record, AudioController? Audio, List<int> Heard, int Level, bool Chest, int Coins)[Games];
        var errors = new Exception?[Games];

        // Plays one game on its own thread and writes only to slot i of the shared arrays, so
        // those need no lock; the test reads them after Join. Game 0 plays level 1 and game 1
        // plays level 3.
        void Game(int i)
        {
            try
            {
                var heard = new List<int>();
                using var h = Playing(1 + 2 * i, heard.Add);
                // Each game changes its own state differently while the other runs.
                ChestController.Getted = i == 0;
                h.Record.AddCoin(10 * (i + 1));
                // The time limit keeps a stuck partner from hanging the run.
                bothPlaying.SignalAndWait(TimeSpan.FromSeconds(30));
                h.Host.Seconds(1f);
                h.Record.AddCoin(1);
                bothPlaying.SignalAndWait(TimeSpan.FromSeconds(30));
                seen[i] = (CameraController.MainCamera, GameController.Instance, h.Record, AudioController.Instance, heard,
                    GameController.CurLevelIndex, ChestController.Getted, h.Record.CoinCount);
                // Scene checks are made here, while this thread's engine is still alive.
                Assert.True(InScene(h.Host.Engine, seen[i].Camera!.GameObject));
                Assert.True(InScene(h.Host.Engine, seen[i].Controller!.GameObject));
                Assert.True(InScene(h.Host.Engine, seen[i].Audio!.GameObject));
            }
            catch (Exception e)
            {
                // An exception that escaped a plain thread would end the test process, so it is
                // kept for the test thread to report. Leaving the barrier frees the other game
                // from waiting for a partner that is gone.
                errors[i] = e;
                bothPlaying.RemoveParticipant();
            }
        }

        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() => Game(i))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var e in errors)
            if (e != null) throw new Xunit.Sdk.XunitException("A game failed: " + e);

        var (a, b) = (seen[0], seen[1]);
        Assert.NotSame(a.Camera, b.Camera);
        Assert.NotSame(a.Controller, b.Controller);
        Assert.NotSame(a.Audio, b.Audio);
        Assert.NotSame(a.Record, b.Record);
        Assert.Equal((1, true), (a.Level, a.Chest));
        Assert.Equal((3, false), (b.Level, b.Chest));
        // Each game hears its own three coin notices, the last its own total: never the other game's.
        Assert.Equal(3, a.Heard.Count);
        Assert.Equal(3, b.Heard.Count);
        Assert.Equal((a.Coins, b.Coins), (a.Heard[^1], b.Heard[^1]));
        // Game 0 adds 100 + 10 + 1 = 111 coins and game 1 adds 100 + 20 + 1 = 121. A shared record
        // would not leave a difference of exactly 10.
        Assert.Equal(a.Coins + 10, b.Coins);
    }

    /// <summary>
    /// Compares through the object's scene, so an object belonging to another engine gives false.
    /// </summary>
    static bool InScene(GameEngine engine, GameObject go) => engine.Scenes.Loaded.Contains(go.Scene);
}
