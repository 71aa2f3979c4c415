/*
 * Plays recorded passes back through the real level list and replay page, and checks that the
 * board follows the replay and the player's progress stays untouched. PlayedFolder first solves
 * levels with a SolveWorker and leaves the save and the replays in a folder; a PageHarness then
 * boots on that folder like the player's next session. During playback, Board reads where the cars
 * stand and Expected computes the same moment with a simulation of its own, so the two can be
 * compared exactly. RecordText turns the record into text to compare before and after.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel.Tests.UI;

/// <summary>Watching a pass again from the level list, with play, pause and the timeline, through the real pages.</summary>
public sealed class ReplayPageTests
{
    // A player who passed levels 1 and 2 (a steady finger on the reference routes), in a data folder of their own.
    static string PlayedFolder(Action<SolveWorker>? more = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-replay-page-" + Guid.NewGuid().ToString("N"));
        // The folder must outlive the worker, because the harness boots from it later.
        using var worker = new SolveWorker(folder, deleteFolder: false);
        // The solver counts levels from 1, while the record, the list cells and ReplayPage.Watch
        // count from 0: Solve(1) here is the pass behind cell 0.
        Assert.True(worker.Solver.Solve(1).Passed);
        Assert.True(worker.Solver.Solve(2).Passed);
        // Runs while the worker's last level is still loaded, so a callback can inspect its
        // objects. The current level is set afterwards, which makes 2 hold whatever the callback
        // solved.
        more?.Invoke(worker);
        RecordManager.RecordData.CurLevelIndex = 2;
        RecordManager.Instance!.Save();
        return folder;
    }

    static IEnumerable<LevelItem> Cells(LevelPage page) =>
        page.levelController!.levelScroller!.Content.GameObject.GetComponentsInChildren<LevelItem>().Where(c => c.GameObject.ActiveInHierarchy);

    static Vector2 OnTimeline(Slider slider, float at)
    {
        var rt = slider.GetComponent<RectTransform>()!;
        var r = rt.Rect;
        // The share is taken of the slider's width. With a rect starting at -200 and 400 wide, 0.8
        // gives -200 + 320 = 120 in local units, at mid-height.
        return rt.LocalPointToScreenPoint(new Vector2(r.X + r.Width * at, r.Y + r.Height * 0.5f));
    }

    /// <summary>
    /// Sorted by level so that the same record gives the same text whatever order the dictionary
    /// yields.
    /// </summary>
    static string RecordText(RecordData r) =>
        $"{r.CoinCount} {r.KeyCount} {r.CurLevelIndex} " +
        string.Join(";", r.LevelRecords.OrderBy(e => e.Key).Select(e => $"{e.Key}:{e.Value.Stars}/{e.Value.Length}/{e.Value.CompleteTimes}"));

    static (Vector3, Quaternion)[] Board() =>
        LevelObjectsSpawner.MovableControllers.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToArray();

    static (Vector3, Quaternion)[] Expected(ReplayPage page, float seconds)
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        // A fresh simulation seeks straight to the moment, so it shares none of the page's history
        // of seeking back and forth. Start poses go in by car order, which is also the order of
        // Board, so results pair up index by index.
        var sim = new ReplaySim(page.Sim!.Replay, cars.Select(c => (c.StartPose.position, c.StartPose.rotation)).ToList());
        sim.SeekTime(seconds);
        return Enumerable.Range(0, cars.Count).Select(i => sim.PoseOf(i)).ToArray();
    }

    [Fact]
    public void A_replay_watched_from_the_garage_level_list_closes_to_the_list_over_the_players_own_level()
    {
        var folder = PlayedFolder();
        using var h = new PageHarness(dataFolder: folder);
        Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Main), 120));
        h.Tap(((MainPage)UIController.GetPage(UIPageId.Main)!).btnGarage!);
        h.Tap(GaragePage.Instance!.btnLevel!);
        h.Seconds(0.4f);
        var list = LevelPage.Instance!;
        h.Tap(Cells(list).First(c => c.Index == 1).WatchButton!);
        h.Seconds(0.3f);
        Assert.True(UIController.IsOpened(UIPageId.Replay));

        h.Tap(ReplayPage.Instance!.btnClose!);
        h.Seconds(0.5f);
        Assert.False(UIController.IsOpened(UIPageId.Replay));
        // Closing returns to the pages the replay was started from, here the garage with its list
        // and not the main page.
        Assert.True(UIController.IsOpened(UIPageId.Level) && UIController.IsOpened(UIPageId.Garage));
        Assert.False(UIController.IsOpened(UIPageId.Main));
        Assert.Same(GameController.LevelDatabase.GetLevel(2), GameController.CurrentLevel);
        Assert.All(LevelObjectsSpawner.MovableControllers, c => Assert.False(c.ReplayDriven));

        // Leaving the list and the garage as usual: the main page over the player's level.
        h.Tap(list.btnClose!);
        h.Tap(GaragePage.Instance!.btnClose!);
        h.Seconds(0.3f);
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.False(UIController.IsOpened(UIPageId.Level) || UIController.IsOpened(UIPageId.Garage));
    }

    [Fact]
    public void A_pass_is_watched_from_the_level_list_paused_and_scrubbed_and_the_record_stays_as_it_was()
    {
        var folder = PlayedFolder();
        using var h = new PageHarness(dataFolder: folder);
        var savePath = Path.Combine(folder, "Save", "GameData.sav");
        string before = RecordText(h.Record);
        var list = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        var cells = Cells(list).ToDictionary(c => c.Index);
        Assert.True(cells[0].OffersReplay && cells[1].OffersReplay);
        Assert.False(cells[2].OffersReplay);
        var saved = File.ReadAllBytes(savePath);
        var saves = new List<string>();
        var inner = RecordManager.Instance!.Writer;
        // Notes the call stack of a save and still passes the save on, so the check at the end can
        // name who saved while the game behaves as usual.
        RecordManager.Instance!.Writer = (p, b, k) => { saves.Add(Environment.StackTrace); inner(p, b, k); };

        h.Tap(cells[0].WatchButton!);
        h.Seconds(0.1f);
        var page = ReplayPage.Instance!;
        Assert.True(UIController.IsOpened(UIPageId.Replay));
        Assert.False(UIController.IsOpened(UIPageId.Level) || UIController.IsOpened(UIPageId.Main));
        Assert.Same(GameController.LevelDatabase.GetLevel(0), GameController.CurrentLevel);
        Assert.False(page.ShowsSolution);
        Assert.True(page.Playing);
        Assert.All(LevelObjectsSpawner.MovableControllers, c => Assert.True(c.ReplayDriven));

        h.Seconds(0.5f);
        // About 0.6 seconds have run since the tap, 0.1 and then 0.5; the range leaves room for
        // the frames spent starting.
        Assert.InRange(page.Seconds, 0.45f, 0.7f);
        Assert.Equal(Expected(page, page.Seconds), Board());

        // Pause: time stands.
        h.Tap(page.btnPlay!);
        Assert.False(page.Playing);
        float paused = page.Seconds;
        h.Seconds(0.5f);
        Assert.Equal(paused, page.Seconds);

        // Scrub forward, back and forward again with a finger on the timeline: the board shows each moment exactly.
        var duration = page.Sim!.Duration;
        h.Host.PointerDown(OnTimeline(page.timeline!, 0.8f));
        h.Host.Frames();
        Assert.InRange(page.Seconds, duration * 0.75f, duration * 0.85f);
        Assert.Equal(Expected(page, page.Seconds), Board());
        foreach (float at in new[] { 0.6f, 0.2f, 0.05f, 0.9f, 0.3f })
        {
            h.Host.PointerMove(OnTimeline(page.timeline!, at));
            h.Host.Frames();
            // Allows 5 % of the duration either way, because the finger's place on the slider
            // gives the time only roughly, while the board is compared exactly at the time the
            // page reports.
            Assert.InRange(page.Seconds, duration * (at - 0.05f), duration * (at + 0.05f));
            Assert.Equal(Expected(page, page.Seconds), Board());
        }
        h.Host.PointerUp(OnTimeline(page.timeline!, 0.3f));
        h.Host.Frames();

        // Played to its end, the cars stand parked where the pass left them.
        h.Tap(page.btnPlay!);
        // Playback resumes from about 0.3 of the way, so a full duration plus half a second is
        // more than enough to reach the end.
        h.Seconds(duration + 0.5f);
        Assert.False(page.Playing);
        Assert.Equal(duration, page.Seconds);
        Assert.Equal(Expected(page, duration), Board());
        Assert.All(page.Sim.Vehicles.ToArray(), v => Assert.True(v.Parked));

        // At the end the knob stands half past the track's end: grabbed there, it still scrubs back.
        var knob = page.timeline!.Handle!;
        var kr = knob.Rect;
        // 0.85 of the knob's width is right of its middle, so with the middle on the track's end
        // the finger lands outside the track.
        h.Host.PointerDown(knob.LocalPointToScreenPoint(new Vector2(kr.X + kr.Width * 0.85f, kr.Y + kr.Height * 0.5f)));
        h.Host.Frames();
        h.Host.PointerMove(OnTimeline(page.timeline, 0.3f));
        h.Host.Frames();
        h.Host.PointerUp(OnTimeline(page.timeline, 0.3f));
        h.Host.Frames();
        Assert.InRange(page.Seconds, duration * 0.25f, duration * 0.35f);
        h.Tap(page.btnPlay!);
        h.Seconds(duration + 0.5f);

        // Watching saved nothing and changed nothing.
        Assert.True(saves.Count == 0, string.Join("\n----\n", saves));
        Assert.Equal(saved, File.ReadAllBytes(savePath));
        Assert.Equal(before, RecordText(h.Record));

        // Closing goes back to the list over the player's own level, driving itself again.
        h.Tap(page.btnClose!);
        h.Seconds(0.5f);
        Assert.False(UIController.IsOpened(UIPageId.Replay));
        Assert.True(UIController.IsOpened(UIPageId.Main) && UIController.IsOpened(UIPageId.Level));
        Assert.Same(GameController.LevelDatabase.GetLevel(2), GameController.CurrentLevel);
        Assert.All(LevelObjectsSpawner.MovableControllers, c => Assert.False(c.ReplayDriven));
        Assert.Equal(before, RecordText(h.Record));
    }

    [Fact]
    public void The_solution_is_watched_the_same_way_and_every_car_parks()
    {
        var folder = PlayedFolder();
        using var h = new PageHarness(dataFolder: folder);
        string before = RecordText(h.Record);
        var page = ReplayPage.Watch(1)!;
        h.Host.Frames();
        h.Tap(page.btnSolution!);
        h.Host.Frames(2);
        Assert.True(page.ShowsSolution);
        Assert.NotNull(page.Sim);
        // Drawn through the cars' own drawing, the routes leave no path behind on the cars themselves.
        Assert.All(LevelObjectsSpawner.MovableControllers.Where(c => c.ElementType != ElementType.Van), c => Assert.Empty(c.BrushNodes));
        h.Seconds(page.Sim!.Duration + 0.2f);
        var cars = LevelObjectsSpawner.MovableControllers;
        // Cars and simulated vehicles share their index. Cars with no linked space are left out of
        // the parking check.
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].LinkedSpace != null) Assert.True(page.Sim.Vehicles[i].Parked, $"vehicle {i}");
        Assert.Equal(Expected(page, page.Seconds), Board());

        // And back to the best pass.
        h.Tap(page.btnBest!);
        Assert.False(page.ShowsSolution);
        // The stored best pass is loaded separately and recognised by its brush length.
        Assert.Equal(ReplayStore.Load(1, GameController.CurrentLevel)!.BrushLength, page.Sim!.Replay.BrushLength);
        Assert.Equal(before, RecordText(h.Record));
    }

    static IEnumerable<ObstacleController> PickUps() =>
        LevelObjectsSpawner.ObstacleControllers.Where(o => o is CoinController or KeyController or ChestController);

    /// <summary>
    /// One disabled renderer is enough to count as hidden.
    /// </summary>
    static bool Drawn(ObstacleController o) => o.GameObject.GetComponentsInChildren<Renderer>().All(r => r.Enabled);

    [Fact]
    public void The_coins_and_key_a_pass_picked_up_vanish_as_its_replay_reaches_them_and_come_back_after()
    {
        var taken = new List<Vector3>();
        var folder = PlayedFolder(worker =>
        {
            Assert.True(worker.Solver.Solve(24).Passed);
            // Positions are kept, since these objects belong to the worker's game and the harness
            // creates its own; the position is what matches them up.
            foreach (var o in PickUps())
                if (o is CoinController { Getted: true } or KeyController { Getted: true }) taken.Add(o.Transform.Position);
        });
        // Makes sure the pass took something, or the comparison below would prove nothing.
        Assert.Equal(2, taken.Count);
        using var h = new PageHarness(dataFolder: folder);
        int coins = h.Record.CoinCount, keys = h.Record.KeyCount;
        var page = ReplayPage.Watch(23)!;
        h.Host.Frames();
        Assert.All(PickUps(), o => Assert.True(Drawn(o)));
        h.Seconds(page.Sim!.Duration + 0.2f);
        foreach (var o in PickUps())
            Assert.Equal(!taken.Contains(o.Transform.Position), Drawn(o));
        // Scrubbed back to the start they are all there again; nothing was paid for them.
        page.OnScrub(0f);
        Assert.All(PickUps(), o => Assert.True(Drawn(o)));
        // Ends on the moment where the taken items are hidden, so closing has to bring them back.
        page.OnScrub(1f);
        h.Tap(page.btnClose!);
        h.Seconds(0.3f);
        Assert.Equal((coins, keys), (h.Record.CoinCount, h.Record.KeyCount));
        Assert.All(LevelObjectsSpawner.ObstacleControllers, o => Assert.True(Drawn(o)));
    }

    [Fact]
    public void A_level_whose_replay_file_is_damaged_shows_its_solution()
    {
        var folder = PlayedFolder();
        // Level0 belongs to index 0. It is overwritten after the pass is saved and before the game
        // boots, so Watch meets bytes that are not a replay.
        File.WriteAllBytes(Path.Combine(folder, ReplayStore.FolderName, "Level0.replay"), new byte[] { 1, 2, 3 });
        using var h = new PageHarness(dataFolder: folder);
        var page = ReplayPage.Watch(0)!;
        h.Host.Frames(2);
        Assert.True(page.ShowsSolution);
        // With no readable best pass there is nothing to switch back to.
        Assert.False(page.btnBest!.Interactable);
        Assert.NotNull(page.Sim);
    }
}
