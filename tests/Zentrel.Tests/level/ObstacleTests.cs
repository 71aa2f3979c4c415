/*
 * Plays two small levels written as JSON and checks how obstacles react to bodies: coins, keys and
 * a chest in one, bollards and a box in the other. BoardHarness builds the board, Car adds a body
 * clear of the obstacles, and MoveTo carries it onto them, so pick-ups and bollards react to real
 * contact. What was collected is held in static counters and in the player's record, and
 * ResetObstacles must put both back as they were before the attempt. A car is driven off before a
 * reset, and the board gets 0.3 s to settle before the checks.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

public class ObstacleTests
{
    /// <summary>
    /// Positions are the upper left corners of footprints in plan units, with y running down the
    /// map. The coin at [1.7, 8.7] has a half width of 0.3, so on the 10 × 16 map its centre is x =
    /// 1.7 + 0.3 − 5 = −3 and z = 8 − 8.7 − 0.3 = −1.
    /// </summary>
    const string Pickups = """
    { "map": "maps/Lot10x16", "backGround": null,
      "obstacles": [ { "obstacle": "obstacles/SpaceRed", "position": [4.25, 1.5], "angle": 0 },
                     { "obstacle": "obstacles/Coin", "position": [1.7, 8.7], "angle": 0 },
                     { "obstacle": "obstacles/Coin", "position": [7.7, 8.7], "angle": 0 },
                     { "obstacle": "obstacles/Key", "position": [1.7, 4.7], "angle": 0 },
                     { "obstacle": "obstacles/Key", "position": [7.7, 4.7], "angle": 0 },
                     { "obstacle": "obstacles/Chest", "position": [4.5, 11.5], "angle": 0 } ],
      "movableObjects": [ { "movableObject": "movables/CarRed", "position": [4.5, 13], "angle": 0, "defaultLine": [[5, 11], [5, 6]] } ] }
    """;

    // World points of the pick-ups above (centres on a 10 × 16 map).
    static readonly Vector3 CoinA = new(-3, 0, -1), CoinB = new(3, 0, -1), KeyA = new(-3, 0, 3), KeyB = new(3, 0, 3), Chest = new(0, 0, -4), Away = new(0, 0, 6);

    [Fact]
    public void Coins_count_once_per_attempt_and_a_reset_gives_the_record_back_its_coins()
    {
        using var h = BoardHarness.WithLevel(Pickups);
        Assert.Equal(2, CoinController.TotalCount);
        // Coins go straight into the record as they are collected, so the checks compare with the
        // balance held before.
        int before = h.Record.CoinCount;
        var car = h.Car(Away);
        h.MoveTo(car, CoinA);
        h.MoveTo(car, Away);
        // The second pass over the same coin must add nothing.
        h.MoveTo(car, CoinA);
        Assert.Equal(before + 1, h.Record.CoinCount);
        h.MoveTo(car, CoinB);
        Assert.Equal(2, CoinController.GettedCount);
        Assert.Equal(before + 2, h.Record.CoinCount);

        // Driven off first, or the car would stand on a coin at the moment it becomes collectable
        // again.
        h.MoveTo(car, Away);
        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.Equal(before, h.Record.CoinCount);
        Assert.Equal(0, CoinController.GettedCount);
        // Collectable again after the reset.
        h.MoveTo(car, CoinA);
        Assert.Equal(before + 1, h.Record.CoinCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Pickups_sound_and_buzz_only_as_the_players_switches_allow(bool sound, bool vibrate)
    {
        using var h = BoardHarness.WithLevel(Pickups);
        AudioController.ToggleSound(sound);
        AudioController.ToggleVibrate(vibrate);
        // Cleared after the switches are set, so the history holds only what the pick-ups play.
        h.Host.Engine.Audio.ClearHistory();
        // Requests is a running total, so only the difference across the two pick-ups is compared.
        int buzzes = Vibrator.Requests;
        var car = h.Car(Away);

        h.MoveTo(car, CoinA);
        h.MoveTo(car, KeyA);

        Assert.Equal(sound, h.Host.Engine.Audio.WasPlayed(AudioController.Sounds.CoinCollect!));
        Assert.Equal(sound, h.Host.Engine.Audio.WasPlayed(AudioController.Sounds.KeyCollect!));
        // One request for the coin and one for the key.
        Assert.Equal(vibrate ? 2 : 0, Vibrator.Requests - buzzes);
    }

    /// <summary>
    /// The record holds at most three keys. With 2 held, the two collected add only 1, and the
    /// reset must return to 2; taking back both would leave 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 0, 3)]
    public void A_reset_takes_back_only_the_keys_the_attempt_added_to_the_record(int held, int added, int afterReset)
    {
        using var h = BoardHarness.WithLevel(Pickups);
        Assert.Equal(2, KeyController.TotalCount);
        h.Record.KeyCount = held;
        var car = h.Car(Away);
        h.MoveTo(car, KeyA);
        h.MoveTo(car, KeyB);
        // The attempt's own count is 2 in every row, even when the record was full and took none.
        Assert.Equal(2, KeyController.GettedCount);
        Assert.Equal(Math.Min(3, held + 2), h.Record.KeyCount);
        Assert.Equal(added, KeyController.AddedToRecord);

        h.MoveTo(car, Away);
        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.Equal(afterReset, h.Record.KeyCount);
        Assert.Equal(0, KeyController.GettedCount);
    }

    [Fact]
    public void Keys_of_a_finished_level_are_hidden_and_not_counted()
    {
        using var h = BoardHarness.WithLevel(Pickups);
        h.Record.LevelRecords[0] = new Zentrel.Progress.RecordData.LevelData { CompleteTimes = 1 };
        // Whether keys appear is settled when a level starts, so the level is started again after
        // it is marked as finished.
        h.Start(0);
        Assert.Equal(0, KeyController.TotalCount);
        Assert.All(LevelObjectsSpawner.ObstacleControllers.OfType<KeyController>(), k => Assert.False(k.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_chest_is_getted_at_the_start_of_its_sequence_and_a_reset_clears_it()
    {
        using var h = BoardHarness.WithLevel(Pickups);
        var chest = LevelObjectsSpawner.ObstacleControllers.OfType<ChestController>().Single();
        Assert.False(ChestController.Getted);
        // The bobbing runs from the start of the level, stops when the chest is taken and must run
        // again after a reset.
        Assert.True(chest.UpDownTween!.IsPlaying);
        var car = h.Car(Away);
        // Only two frames, so the flag is seen at the start of the chest's sequence and not at its
        // end.
        h.MoveTo(car, Chest, frames: 2);
        Assert.True(ChestController.Getted);
        Assert.False(chest.GameObject.ActiveSelf);
        Assert.False(chest.UpDownTween.IsPlaying);

        h.MoveTo(car, Away);
        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.False(ChestController.Getted);
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.True(chest.UpDownTween.IsPlaying);
        // A new level forgets a chest taken in the one before.
        h.MoveTo(car, Chest, frames: 2);
        Assert.True(ChestController.Getted);
        // The flag is static and would outlive the level, so it is cleared along with the board's
        // counters.
        BoardBoot.ResetCounters();
        Assert.False(ChestController.Getted);
    }

    /// <summary>
    /// Two red bollards form one group and the blue one another, which shows that a group moves
    /// together and leaves the others alone. The box starts in a corner, away from them all.
    /// </summary>
    const string Bollards = """
    { "map": "maps/Lot10x16", "backGround": null,
      "obstacles": [ { "obstacle": "obstacles/SpaceRed", "position": [4.25, 1.5], "angle": 0 },
                     { "obstacle": "obstacles/BollardRed", "position": [2.75, 7.75], "angle": 0 },
                     { "obstacle": "obstacles/BollardRed", "position": [6.75, 7.75], "angle": 0 },
                     { "obstacle": "obstacles/BollardBlue", "position": [4.75, 11.75], "angle": 0 },
                     { "obstacle": "obstacles/Box", "position": [0.5, 13.5], "angle": 0 } ],
      "movableObjects": [ { "movableObject": "movables/CarRed", "position": [4.5, 13], "angle": 0, "defaultLine": [[5, 11], [5, 6]] } ] }
    """;

    static string State(BollardController b) => b.animator!.CurrentStateName;

    [Fact]
    public void Bollards_detect_the_first_car_and_rise_a_tenth_after_the_last_one_left()
    {
        using var h = BoardHarness.WithLevel(Bollards);
        var red = LevelObjectsSpawner.BollardGroups[ElementGroup.Red];
        var blue = LevelObjectsSpawner.BollardGroups[ElementGroup.Blue].Single();
        Assert.Equal(2, red.Count);
        Assert.All(red, b => Assert.Equal(BollardController.StayState, State(b)));

        // The red bollards stand at world (−2, 0) and (2, 0).
        var one = h.Car(new Vector3(-2, 0, 6), "One");
        var two = h.Car(new Vector3(2, 0, 6), "Two");
        h.MoveTo(one, new Vector3(-2, 0, 0));
        // A car over one bollard switches the whole red group, including the one nobody touches.
        Assert.All(red, b => Assert.Equal(BollardController.DetectState, State(b)));
        Assert.Equal(BollardController.StayState, State(blue));
        h.MoveTo(two, new Vector3(2, 0, 0));
        // The count is kept per group, not per bollard: one car on each of the two gives 2.
        Assert.Equal(2, BollardController.StayCarCount[(int)ElementGroup.Red]);

        h.MoveTo(one, new Vector3(-2, 0, -6));
        h.Host.Seconds(0.3f);
        // One car is still inside, so the group must not rise, however long ago the other left.
        Assert.All(red, b => Assert.Equal(BollardController.DetectState, State(b)));
        // As triggers the bollards let cars through; they turn solid only once raised.
        Assert.All(red, b => Assert.True(b.ItemCollider!.IsTrigger));

        // A single frame keeps the move short, so the check 0.05 s later still falls inside the
        // tenth of a second.
        h.MoveTo(two, new Vector3(2, 0, -6), frames: 1);
        h.Host.Seconds(0.05f);
        Assert.All(red, b => Assert.Equal(BollardController.DetectState, State(b)));
        // Together with the 0.05 s above this passes the tenth, and the group rises.
        h.Host.Seconds(0.1f);
        Assert.All(red, b => Assert.Equal(BollardController.UpState, State(b)));
        Assert.All(red, b => Assert.False(b.ItemCollider!.IsTrigger));
        Assert.Equal(BollardController.StayState, State(blue));

        // A reset lowers every group and zeroes every counter.
        BollardController.StayCarCount[(int)ElementGroup.Blue] = 2;
        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.All(red, b => Assert.Equal(BollardController.StayState, State(b)));
        Assert.All(BollardController.StayCarCount, c => Assert.Equal(0, c));
        Assert.All(red, b => Assert.True(b.ItemCollider!.IsTrigger));
    }

    [Fact]
    public void A_box_jumps_once_on_a_raised_bollard_until_it_is_reset()
    {
        using var h = BoardHarness.WithLevel(Bollards);
        var blue = LevelObjectsSpawner.BollardGroups[ElementGroup.Blue].Single();
        var box = LevelObjectsSpawner.ObstacleControllers.OfType<BoxController>().Single();
        // Raised directly, so no car has to come and go first.
        blue.Up();
        var rb = box.GetComponent<Rigidbody>()!;
        // Drop the box onto the raised blue bollard at world (0, −4).
        box.Transform.Position = new Vector3(0, 1.6f, -4);
        float fastestUp = 0;
        int jumps = 0;
        bool rising = false;
        // Four seconds at 60 frames a second, enough for the fall, the jump and any second jump to
        // show.
        for (int i = 0; i < 240; i++)
        {
            h.Host.Frames(1);
            float vy = rb.Velocity.Y;
            fastestUp = MathF.Max(fastestUp, vy);
            // A jump is counted when the upward speed passes 4, and the next one only after the
            // box has started to fall. One rise lasting many frames therefore counts once.
            if (vy > 4 && !rising) { jumps++; rising = true; }
            if (vy < 0) rising = false;
        }
        // The flag is still set long after the jump; it is the reset that clears it.
        Assert.True(box.OnAir);
        Assert.True(fastestUp > 5, $"the box jumped (fastest upward speed {fastestUp})");
        Assert.Equal(1, jumps);

        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.False(box.OnAir);
    }
}
