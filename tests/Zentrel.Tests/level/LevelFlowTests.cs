/*
 * Plays the level cycle from boot to the next level: starting by index, finishing or skipping,
 * scoring, keeping the best result and choosing the page that follows. The tests that need a
 * running game build a FlowHarness, act through the controller or GameController's static members,
 * then let the host run on, since starts and finishes take effect over later frames. Results are
 * read from the player's record, the harness's lists of pages and unlocks, and static state. The
 * scoring tests pass hand-made values straight to the rule methods and need no harness.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Platform;

namespace Zentrel.Tests.Level;

public class LevelFlowTests
{
    [Fact]
    public void Start_up_resumes_after_the_finished_levels_and_starts_it_without_a_splash_page()
    {
        // The capture has to be open before the harness is built, because the login message is
        // logged during that start-up.
        using var log = new LogCapture();
        using var h = new FlowHarness(withPages: false);
        // The light and pools come up with the controller, the platform and the login at its start, then the level.
        Assert.True(LightController.Instance!.mainLight!.ActiveSelf);
        Assert.NotNull(LevelPoolHandler.ExtraCoinPool);
        Assert.IsType<PCHandler>(AppManager.platformHandler);
        Assert.Contains("Login ", log.Messages);
        var level = GameController.LevelDatabase.GetLevel(0)!;
        Assert.Same(level, GameController.CurrentLevel);
        Assert.Equal(level.MovableObjectsCount, LevelObjectsSpawner.MovableControllers.Count);
        Assert.NotNull(LevelObjectsSpawner.MapController);
        // No level was asked for here: with no finished levels in the record, the start-up itself
        // picks index 0.
        Assert.Equal(0, h.Record.CurLevelIndex);
        Assert.False(h.Record.IsNewUser);
        Assert.Equal(60, h.Host.Engine.TargetFrameRate);
        Assert.Equal("GameController", h.Controller.Name);
        Assert.Equal(1f / 60f, TimeController.DeltaTime);
    }

    [Fact]
    public void With_pages_the_start_opens_splash_fly_coin_and_emoji_and_a_level_shows_its_main_page_after_a_tenth()
    {
        using var h = new FlowHarness();
        // With pages the boot stops here, and no level is in play until StartLevel is called.
        Assert.Equal(new[] { "Splash", "FlyCoin", "Emoji" }, h.Pages);
        Assert.Null(GameController.CurrentLevel);

        h.Controller.StartLevel(1);
        // StartLevel only schedules the work: the page and the start count both wait for the
        // delay, so neither has changed yet.
        Assert.DoesNotContain("Main", h.Pages);
        Assert.Equal(0, GameController.StartLevelCount);
        // Just past the tenth of a second, so the delayed part has run once.
        h.Host.Seconds(0.12f);
        Assert.Equal("Main", h.Pages[^1]);
        Assert.Equal(1, GameController.StartLevelCount);
        Assert.Equal(1, h.Record.CurLevelIndex);
        // The start time is stamped when the delay ends, about 0.02 s before this point, hence the
        // tolerance.
        Assert.Equal(h.Host.Engine.Clock.Now, GameController.StartLevelTime, TimeSpan.FromSeconds(0.05));
    }

    [Fact]
    public void Bad_content_stops_the_boot_before_the_scene_is_built()
    {
        using var content = new ContentFixture();
        // The exception must name the JSON field that holds the bad reference, here "map".
        content.Edit("levels/Level002", j => j["map"] = "maps/Moon");
        using var host = new HeadlessHost(contentFolder: content.Folder);
        var ex = Assert.Throws<AssetException>(() => GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>())));
        Assert.Equal("map", ex.Field);
        // Inactive objects are searched too, so a controller built but not yet switched on would
        // also fail the test.
        Assert.Null(GameObject.Find(nameof(GameController), includeInactive: true));
    }

    [Fact]
    public void The_command_line_level_is_where_the_game_resumes()
    {
        // The argument is a level number counted from one, so "3" becomes index 2.
        using var h = new FlowHarness(withPages: false, args: new[] { "--level", "3" });
        Assert.Equal(2, GameController.CurLevelIndex);
        Assert.Equal(2, h.Record.CurLevelIndex);
    }

    // Level numbers from 1000 on count from the last playable level: 1000 is the last, 999 the one before, 1006
    // six past it; the cases then hold for any number of shipped levels.
    static int FromLast(int v) => v >= 900 ? GameController.LastPlayableLevel + (v - 1000) : v;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 1000)]
    [InlineData(1500, 1000)]
    [InlineData(-1, 0)]
    public void A_start_outside_the_levels_plays_the_nearest_playable_level(int requested, int played)
    {
        using var h = new FlowHarness();
        // Translated only once the harness is up, because FromLast reads LastPlayableLevel from
        // the loaded game.
        requested = FromLast(requested);
        played = FromLast(played);
        h.Start(requested);
        Assert.Same(GameController.LevelDatabase.GetLevel(played), GameController.CurrentLevel);
        Assert.Equal(played, GameController.CurLevelIndex);
        Assert.Equal(played, h.Record.CurLevelIndex);
    }

    /// <summary>
    /// MaxLevel is a count while the indexes start at zero: with 2, index 1 is the last, so 0 goes
    /// to 1 and 1 stays at 1. With 150 the stop is the last playable level, and even an index six
    /// past it comes back to that level.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 1)]
    [InlineData(150, 1, 2)]
    [InlineData(150, 999, 1000)]
    [InlineData(150, 1000, 1000)]
    [InlineData(150, 1006, 1000)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 0, 1)]
    public void NextLevel_advances_by_one_up_to_the_cap(int maxLevel, int from, int expected)
    {
        using var h = new FlowHarness();
        GameController.GameDefine.MaxLevel = maxLevel;
        from = FromLast(from);
        expected = FromLast(expected);
        h.Record.CurLevelIndex = from;
        GameController.NextLevel();
        // The next level starts after its own short delay, so the record and CurrentLevel are read
        // after 0.2 s.
        h.Host.Seconds(0.2f);
        Assert.Equal(expected, h.Record.CurLevelIndex);
        Assert.Same(GameController.LevelDatabase.GetLevel(expected), GameController.CurrentLevel);
    }

    [Fact]
    public void Every_eighth_start_changes_the_music()
    {
        using var h = new FlowHarness();
        // With a single track the index could not change, and the test would have nothing to
        // observe.
        Assert.True(AudioController.Musics.Count > 1);
        var starts = new List<int>();
        // Seventeen starts pass both expected changes, at 8 and 16, and one more start shows that
        // the music then holds.
        for (int i = 1; i <= 17; i++)
        {
            int track = AudioController.MusicIndex;
            h.Start(0);
            if (AudioController.MusicIndex != track) starts.Add(GameController.StartLevelCount);
        }
        Assert.Equal(new[] { 8, 16 }, starts);
    }

    /// <summary>
    /// An extra length of 30 or more gives one star and 10 up to 30 gives two, whatever was
    /// collected. Below 10 the third star needs every coin and every key: 9.99 with 2 of 2 coins
    /// and 1 of 1 key gives three, while one missing coin or key gives two. A level without coins
    /// or keys counts as fully collected.
    /// </summary>
    [Theory]
    [InlineData(30f, 0, 0, 0, 0, 1)]
    [InlineData(45f, 2, 2, 1, 1, 1)]
    [InlineData(10f, 0, 0, 0, 0, 2)]
    [InlineData(29.99f, 1, 1, 0, 0, 2)]
    [InlineData(9.99f, 2, 2, 1, 1, 3)]
    [InlineData(9.99f, 2, 1, 1, 1, 2)]
    [InlineData(9.99f, 2, 2, 2, 1, 2)]
    [InlineData(9.99f, 3, 3, 0, 0, 3)]
    [InlineData(-4f, 0, 0, 0, 0, 3)]
    public void Stars_come_from_the_extra_length_then_the_coins_then_the_keys(float extra, int coins, int coinsGot, int keys, int keysGot, int stars)
    {
        var define = new GameDefine();
        // The reference length is 0, so the drawn length and the extra length are the same number.
        Assert.Equal(stars, GameController.GetLevelStarCount(new LevelLength(0, extra, extra), define, (coins, coinsGot), (keys, keysGot)));
    }

    /// <summary>
    /// The shorter path wins and brings its own stars, so 35 with two stars replaces 40 with three.
    /// A held length of 0 means no path is recorded yet, which is why 42 replaces it after a skip
    /// although it is larger.
    /// </summary>
    public static TheoryData<string, int, float, int, float, bool, int, float> BestResults => new()
    {
        // name, held stars, held length, new stars, drawn length, jump → stars, length
        { "first finish", 0, 0f, 3, 40f, false, 3, 40f },
        { "a longer path keeps the held result", 3, 40f, 2, 50f, false, 3, 40f },
        { "a shorter path replaces it, even with fewer stars", 3, 40f, 2, 35f, false, 2, 35f },
        { "a skip keeps three stars and the length", 3, 40f, 1, 0f, true, 3, 40f },
        { "a skip scores a new level without a length", 0, 0f, 1, 0f, true, 1, 0f },
        { "a real finish after a skip records its path", 1, 0f, 2, 42f, false, 2, 42f },
    };

    [Theory]
    [MemberData(nameof(BestResults))]
    public void The_best_result_is_kept(string name, int heldStars, float heldLength, int stars, float drawn, bool jump, int keptStars, float keptLength)
    {
        var entry = new RecordData.LevelData { Stars = heldStars, Length = heldLength, CompleteTimes = 1 };
        GameController.KeepBestResult(entry, drawn, stars, jump);
        // The row's name goes into the message, so a failure tells which case broke.
        Assert.True(entry.Stars == keptStars && entry.Length == keptLength, $"{name}: {entry.Stars} stars, length {entry.Length}");
    }

    [Fact]
    public void A_skip_of_a_three_star_level_keeps_its_result_and_counts_the_finish()
    {
        using var h = new FlowHarness();
        h.Record.LevelRecords[1] = new RecordData.LevelData { Stars = 3, Length = 21.5f, CompleteTimes = 2 };
        h.Start(1);
        h.Controller.JumpLevel();
        // The skip sets the completed flag and its single star at once; the record is checked only
        // after RunFinish.
        Assert.True(GameController.IsCompleted);
        Assert.Equal(1, GameController.LevelStars);
        h.RunFinish();

        var entry = h.Record.LevelRecords[1];
        // The skip's one star does not replace the held three; only the finish count moves, from 2
        // to 3.
        Assert.Equal((3, 21.5f, 3), (entry.Stars, entry.Length, entry.CompleteTimes));
        // A new player's first start unlocks "level 0"; the level itself was unlocked before.
        Assert.Equal(new[] { "0" }, h.Unlocks);
        // A skipped level leaves its screenshot on disk as well.
        Assert.True(File.Exists(CameraController.ScreenShotPath(1)));
    }

    [Fact]
    public void A_skip_of_a_new_level_then_a_real_finish_records_the_path()
    {
        using var h = new FlowHarness();
        var red = GameController.LevelDatabase.GetMovableObject(0)!;
        var van = GameController.LevelDatabase.GetMovableObject(4)!;
        h.Start(0);
        h.Controller.JumpLevel();
        h.RunFinish();
        Assert.Equal((1, 0f, 1), (h.Record.LevelRecords[0].Stars, h.Record.LevelRecords[0].Length, h.Record.LevelRecords[0].CompleteTimes));
        // Finishing level 0 for the first time adds "1"; the second finish below must not add it
        // again.
        Assert.Equal(new[] { "0", "1" }, h.Unlocks);

        h.Start(0);
        // Only the red car counts: 14 drawn against 10.25 is 3.75 extra, under 10, so with the one
        // coin taken the level earns three stars. If the van counted, the length would be 94 and
        // the result one star.
        var vehicles = new[] { new FakeVehicle(red, drawn: 14f, reference: 10.25f), new FakeVehicle(van, drawn: 80f, reference: 0f) };
        FlowHarness.Coins(1, 1);
        // FinishLevel is a coroutine, so it runs on the controller and RunFinish carries it to its
        // end.
        h.Controller.StartCoroutine(GameController.FinishLevel(GameController.GetLevelLength(vehicles), jump: false));
        h.RunFinish();

        var entry = h.Record.LevelRecords[0];
        // The skip stored length 0, so the first real path of 14 is taken, and both finishes are
        // counted.
        Assert.Equal((3, 14f, 2), (entry.Stars, entry.Length, entry.CompleteTimes));
        Assert.Equal(new[] { "0", "1" }, h.Unlocks);
    }

    [Fact]
    public void CheckAllPass_waits_for_every_linked_car()
    {
        using var h = new FlowHarness();
        h.Start(1);
        // Cleared after the start, so that the two fakes below are the only linked cars.
        GameController.ParkToCarLink.Clear();
        var a = new FakeVehicle(null, 0, 0) { State = MovableState.Pass };
        var b = new FakeVehicle(null, 0, 0) { State = MovableState.Moving };
        GameController.ParkToCarLink[new FakeSpace()] = a;
        GameController.ParkToCarLink[new FakeSpace()] = b;
        h.Controller.CheckAllPass();
        // One car still moving is enough to hold the level open.
        Assert.False(GameController.IsCompleted);
        b.State = MovableState.Pass;
        h.Controller.CheckAllPass();
        Assert.True(GameController.IsCompleted);
        Assert.Contains("-Main", h.Pages);
    }

    [Fact]
    public void The_finish_reports_every_whole_second_played()
    {
        using var h = new FlowHarness();
        h.Start(0);
        h.Host.Clock.Advance(125.0);
        h.Controller.JumpLevel();
        h.RunFinish();
        // The event id takes the level number counted from one, so index 0 reports as 1.
        Assert.Contains($"OnLevelFinish {AnalyticsDefine.GetLevelEventId(1)}  125", h.Analytics.Calls);

        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        // 3725.9 s is cut to 3725, not rounded. It is the whole span of 1 h 2 min 5 s, not just
        // its seconds part, which would be 5.
        Assert.Equal(3725, GameController.PlayTimeSeconds(start, start.AddSeconds(3725.9)));
        // An end before the start gives 0, never a negative time.
        Assert.Equal(0, GameController.PlayTimeSeconds(start, start.AddSeconds(-3)));
    }

    /// <summary>
    /// The level column is a zero-based index, so 14 is level 15. The chest page needs a video as
    /// well as the chest, and the rating needs the market switch and a player not asked before.
    /// When no special page applies, a ready video leads to ExtraCoin and no video to Settle.
    /// </summary>
    [Theory]
    [InlineData("chest and a video", 3, true, true, false, 0, false, "SupriseBox")]
    [InlineData("a chest without a video", 3, false, true, false, 0, false, "Settle")]
    [InlineData("level 15 with the market switch", 14, true, false, true, 0, false, "Rate")]
    [InlineData("level 14 with the market switch", 13, true, false, true, 0, false, "ExtraCoin")]
    [InlineData("rating already shown", 14, true, false, true, 0, true, "ExtraCoin")]
    [InlineData("three keys and a lottery car", 3, true, false, false, 3, false, "Lottery")]
    [InlineData("two keys", 3, true, false, false, 2, false, "ExtraCoin")]
    [InlineData("no video", 3, false, false, false, 0, false, "Settle")]
    public void The_page_after_a_level(string name, int level, bool video, bool chest, bool market, int keys, bool rated, string page)
    {
        using var h = new FlowHarness();
        h.CanShowVideo = video;
        ChestController.Getted = chest;
        h.ShowMarket = market;
        h.Record.KeyCount = keys;
        h.Record.IsRateShowed = rated;
        GameController.CurLevelIndex = level;
        // Set beforehand so that a change can be seen: only the ExtraCoin choice clears it.
        GameController.IsRewardVideoPlayed = true;
        Assert.True(page == GameController.ChooseEndPage(h.Record).ToString(), name);
        Assert.Equal(page != "ExtraCoin", GameController.IsRewardVideoPlayed);
        if (page == "Rate")
        {
            // Choosing the rating page marks it as shown in the record, so asking again gives
            // another page.
            Assert.True(h.Record.IsRateShowed);
            Assert.NotEqual(UIPageId.Rate, GameController.ChooseEndPage(h.Record));
        }
    }

    [Fact]
    public void Without_pages_the_end_of_a_level_goes_on_to_the_next()
    {
        using var h = new FlowHarness(withPages: false);
        // Without pages the harness has already started level 0, so it can be skipped right away.
        h.Controller.JumpLevel();
        h.RunFinish();
        h.Host.Seconds(0.2f);
        Assert.Equal(1, h.Record.CurLevelIndex);
        // The flag is false again because the next level has started.
        Assert.False(GameController.IsCompleted);
    }

    [Fact]
    public void Level_lengths_count_player_cars_only()
    {
        using var h = new FlowHarness();
        // With no level in play there are no cars to add up, and the result is the default value.
        Assert.Equal(default, GameController.GetLevelLength());
        h.Start(0);
        var db = GameController.LevelDatabase;
        var vehicles = new[]
        {
            new FakeVehicle(db.GetMovableObject(0), 12f, 10f), new FakeVehicle(db.GetMovableObject(1), 9f, 8f),
            new FakeVehicle(db.GetMovableObject(4), 50f, 50f), new FakeVehicle(db.GetMovableObject(7), 30f, 1f),
        };
        // Objects 0 and 1 are the player's cars: reference 10 + 8 = 18, drawn 12 + 9 = 21, extra
        // 3. Objects 4 and 7 add nothing.
        Assert.Equal(new LevelLength(18f, 21f, 3f), GameController.GetLevelLength(vehicles));
        // The level in play counts its own spawned cars: nothing drawn yet, the reference routes only.
        var spawned = GameController.GetLevelLength();
        Assert.Equal(0f, spawned.BrushLength);
        Assert.True(spawned.DefaultLength > 0f);
    }

    [Fact]
    public void Time_controller_pauses_and_resumes_the_game()
    {
        using var h = new FlowHarness();
        TimeController.PauseGame();
        // Pausing works through the engine's time scale, so whatever runs on scaled time stops
        // with it.
        Assert.Equal(0f, Time.TimeScale);
        TimeController.StartGame();
        Assert.Equal(1f, Time.TimeScale);
    }
}
