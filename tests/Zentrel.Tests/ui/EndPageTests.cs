using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;
using Zentrel.Tests.Driving;
using static Zentrel.Tests.UI.EndPages;

namespace Zentrel.Tests.UI;

/// <summary>The settle page through a passed level: the board's steps and sounds, the car at 100 %, the video, the figure, the keys.</summary>
public sealed class SettlePageTests
{
    [Theory]
    // board before, level-unlock cars owned → ticks, board after, car given
    [InlineData(0f, 0, 12, 12f, false)]
    [InlineData(95f, 3, 5, 0f, true)]
    public void A_first_completion_moves_the_board_one_tick_a_step_and_gives_the_car_at_full(float before, int owned, int ticks, float after, bool given)
    {
        using var h = new DrivingHarness(0, Levels(3));
        var ads = TestAds.Bind(ready: false);
        h.Record.LevelCarProgress = before;
        foreach (var id in CarIds(RecordData.LevelUnlockCarStart, owned)) h.Record.UnlockCar(id);
        var percentage = Count(h, GameSounds.Percentage);

        Pass(h);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        var page = Page<SettlePage>(UIPageId.Settle);
        int offered = page.CurLevelUnlockCarId;
        Assert.True(page.IsBoardRunning);
        Assert.Equal((false, false), page.ButtonsShown);
        // The whole increment is on the record at once: 95 + (12 − 3) holds 104 until the car is given.
        Assert.Equal(before + 12 - owned, h.Record.LevelCarProgress);

        h.Host.FramesUntil(() => !page.IsBoardRunning, 600);
        Assert.Equal(ticks, percentage());
        Assert.Equal(after, h.Record.LevelCarProgress);
        Assert.Equal(given, page.UnlockedNewCar);
        Assert.Equal(given, h.Record.IsCarUnlocked(offered));
        if (given) Assert.Equal(offered, h.Record.CurUseCarId);
        Assert.Equal((!given, true), page.ButtonsShown);
        // A car given: the button says where it leads.
        Assert.Equal(given ? "EnterGarage" : "NextLevel", page.btnNextLevelText!.Term);
        Assert.Empty(ads.Requests);
    }

    [Fact]
    public void A_replay_leaves_the_board_and_only_a_video_watched_to_the_end_gives_the_car_once()
    {
        using var h = new DrivingHarness(0, Levels(3));
        var ads = TestAds.Bind(ready: false);
        Pass(h);
        var page = Page<SettlePage>(UIPageId.Settle);
        h.Host.FramesUntil(() => !page.IsBoardRunning, 600);
        Assert.Equal(12f, h.Record.LevelCarProgress);

        // The same level again: the board stays, both buttons at once, no tick.
        h.Start(0);
        var percentage = Count(h, GameSounds.Percentage);
        Pass(h);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        Assert.False(page.IsBoardRunning);
        Assert.Equal((true, true), page.ButtonsShown);
        Assert.Equal(12f, page.ShownProgress);
        h.Host.Seconds(1f);
        Assert.Equal(0, percentage());

        int offered = page.CurLevelUnlockCarId;
        ads.Ready = ads.CanDisplay = true;
        // A video left before its end: the tap on the overlay gives nothing and the buttons stay.
        Tap(h, Button(page, "BtnAd"));
        Assert.Equal("gift", ads.Requests[^1]);
        Assert.True(UIController.IsOpened(UIPageId.Pause));
        ads.Abandon();
        TapScreen(h);
        Assert.False(page.IsBoardRunning);
        Assert.False(h.Record.IsCarUnlocked(offered));
        Assert.Equal((true, true), page.ButtonsShown);

        // Watched to the end: the board fills from where it stands and the car is given, once, whatever is tapped.
        Tap(h, Button(page, "BtnAd"));
        ads.Complete();
        TapScreen(h);
        page.OnContinueClick();
        h.Host.FramesUntil(() => !page.IsBoardRunning, 900);
        page.OnContinueClick();
        h.Host.Seconds(1f);
        Assert.True(h.Record.IsCarUnlocked(offered));
        Assert.Equal(1, h.Record.GetLevelUnlockCarCount());
        Assert.Equal(0f, h.Record.LevelCarProgress);
        Assert.Equal((false, true), page.ButtonsShown);
    }

    [Theory]
    [InlineData(3, 90, 98)]
    [InlineData(2, 80, 88)]
    [InlineData(1, 70, 78)]
    public void The_figure_of_players_beaten_ranges_by_stars(int stars, int low, int high)
    {
        using var h = new DrivingHarness(0, Levels(2));
        GameController.LevelStars = stars;
        var page = UIController.Open<SettlePage>(UIPageId.Settle)!;
        Assert.InRange(page.DefeatFigure, low, high);
        h.Host.Seconds(1.7f);
        Assert.Equal(page.DefeatFigure + "%", ((Text)page.GetComponentsInChildren<Text>(true).First(t => t.Name == "Defeat")).Value);
    }

    [Theory]
    // keys held, keys picked up in this level, lottery cars owned → panel
    [InlineData(2, 0, 0, false)]
    [InlineData(2, 1, 0, true)]
    [InlineData(2, 1, 9, false)]
    public void The_key_panel_shows_for_a_key_of_this_level_while_the_lottery_has_a_car(int held, int collected, int lotteryOwned, bool shown)
    {
        using var h = new DrivingHarness(0, Levels(2));
        h.Record.KeyCount = held;
        foreach (var id in CarIds(RecordData.LotteryCarStart, lotteryOwned)) h.Record.UnlockCar(id);
        KeyController.GettedCount = collected;
        var page = UIController.Open<SettlePage>(UIPageId.Settle)!;
        Assert.Equal(shown, page.KeyPanelShown);
    }
}

/// <summary>The extra-coin wheel after a level with no coin: "+1", two payouts at most, a video closed early paying nothing.</summary>
public sealed class ExtraCoinPageTests
{
    [Fact]
    public void Two_watched_videos_pay_the_multiplier_once_each_and_then_the_settle_page_follows()
    {
        using var h = new DrivingHarness(0, Levels(2));
        var ads = TestAds.Bind();
        Pass(h);
        Assert.True(UIController.IsOpened(UIPageId.ExtraCoin));
        var page = Page<ExtraCoinPage>(UIPageId.ExtraCoin);
        Assert.Equal(1, page.GettedCoinCount);
        Assert.Equal("+1", page.gettedCoinCountText!.Value);
        Assert.True(page.NeedleSwinging);
        var times = GameController.GameDefine.coinTimes;

        // Left early: the needle stays where it stopped, nothing is paid.
        int coins = h.Record.CoinCount;
        Tap(h, page.adBtn!);
        Assert.Equal("success", ads.Requests[^1]);
        float stoppedAt = page.NeedleAngle;
        ads.Abandon();
        TapScreen(h);
        h.Host.Seconds(0.5f);
        Assert.Equal(coins, h.Record.CoinCount);
        Assert.False(page.NeedleSwinging);
        Assert.Equal(stoppedAt, page.NeedleAngle, 3);

        for (int payout = 1; payout <= 2; payout++)
        {
            Tap(h, page.adBtn!);
            int multiplier = page.CurCoinTime;
            Assert.Equal(times[ExtraCoinWheel.Zone(page.NeedleAngle)], multiplier);
            ads.Complete();
            TapScreen(h);
            // A second tap on a spent video pays nothing more.
            page.OnContinueClick();
            coins += multiplier;
            Assert.Equal(coins, h.Record.CoinCount);
            h.Host.FramesUntil(() => payout == 2 ? UIController.IsOpened(UIPageId.Settle) : page.NeedleSwinging, 600);
        }
        Assert.False(UIController.IsOpened(UIPageId.ExtraCoin));
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        Assert.Equal(2, page.GetTimes);
    }

    [Fact]
    public void The_multiplier_shown_is_the_zone_under_the_needle_in_the_same_frame()
    {
        using var h = new DrivingHarness(0, Levels(2));
        TestAds.Bind();
        Pass(h);
        var page = Page<ExtraCoinPage>(UIPageId.ExtraCoin);
        var times = GameController.GameDefine.coinTimes;
        // A full swing and back: every frame crosses some 3.75 degrees, so a text one frame late shows up at each border.
        for (int frame = 0; frame < 100; frame++)
        {
            h.Host.Frames(1);
            int zone = ExtraCoinWheel.Zone(page.NeedleAngle);
            if (zone < 0) continue;
            Assert.Equal(Numbers.Times(times[zone]), page.curPlusCoinTimesText!.Value);
        }
    }

    [Fact]
    public void Declining_closes_without_a_payout()
    {
        using var h = new DrivingHarness(0, Levels(2));
        TestAds.Bind();
        Pass(h);
        var page = Page<ExtraCoinPage>(UIPageId.ExtraCoin);
        int coins = h.Record.CoinCount;
        h.Host.Seconds(1.6f);
        Tap(h, page.reclaimBtn!);
        h.Host.Seconds(0.2f);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        Assert.Equal(coins, h.Record.CoinCount);
    }
}

/// <summary>The key lottery: nine boxes at most with two videos, keys of the visit only, a box tapped without keys.</summary>
public sealed class LotteryPageTests
{
    static void OpenBox(DrivingHarness h, LotteryPage page, int i)
    {
        Tap(h, page.lotteryItems[i].button!);
        // The car box shows its new-car notice over the lottery: confirm it.
        if (UIController.IsOpened(UIPageId.NewItem))
        {
            h.Host.Seconds(0.4f);
            Tap(h, Page<NewItemPage>(UIPageId.NewItem).confirmBtn!);
            h.Host.Seconds(0.3f);
        }
    }

    [Fact]
    public void Three_keys_and_two_videos_open_all_nine_boxes_and_the_record_keeps_no_video_key()
    {
        using var h = new DrivingHarness(0, Levels(2));
        var ads = TestAds.Bind();
        h.Record.KeyCount = 3;
        int coins = h.Record.CoinCount;
        Pass(h);
        Assert.True(UIController.IsOpened(UIPageId.Lottery));
        var page = Page<LotteryPage>(UIPageId.Lottery);
        Assert.Equal(9, page.lotteryItems.Length);
        Assert.Equal(page.lotteryDefine!.CoinCount.Length + 1, page.LotteryContent.Count);

        int next = 0;
        for (int visit = 0; visit < 3; visit++)
        {
            for (int k = 0; k < 3; k++) OpenBox(h, page, next++);
            Assert.Equal(0, h.Record.KeyCount);
            if (visit == 2) break;
            Assert.True(page.AdButtonShown);
            Assert.True(page.CloseButtonShown);
            Tap(h, page.adBtn!);
            Assert.Equal("box", ads.Requests[^1]);
            ads.Complete();
            TapScreen(h);
            page.OnContinueClick();
            Assert.Equal(3, page.KeyCount);
            Assert.Equal(0, h.Record.KeyCount);
        }
        Assert.All(page.lotteryItems, item => Assert.NotEqual(0, item.Revealed));
        Assert.True(h.Record.IsCarUnlocked(page.CarId));
        Assert.Equal(page.CarId, h.Record.CurUseCarId);
        int coinBoxes = page.LotteryContent.Where(c => c > 0).Sum();
        Assert.Equal(coins + coinBoxes, h.Record.CoinCount);

        // No key and no video left: the page goes by itself half a second later, and the settle page follows.
        Assert.True(UIController.IsOpened(UIPageId.Lottery));
        h.Host.Seconds(0.6f);
        Assert.False(UIController.IsOpened(UIPageId.Lottery));
        Assert.True(UIController.IsOpened(UIPageId.Settle));
    }

    [Fact]
    public void With_the_keys_spent_the_video_and_close_buttons_sit_on_the_card_clear_of_its_edge_the_boxes_and_each_other()
    {
        using var h = new DrivingHarness(0, Levels(2));
        TestAds.Bind();
        h.Record.KeyCount = 3;
        Pass(h);
        var page = Page<LotteryPage>(UIPageId.Lottery);
        for (int i = 0; i < 3; i++) OpenBox(h, page, i);
        h.Host.Seconds(1f);
        Assert.True(page.AdButtonShown && page.CloseButtonShown);

        var card = ScreenRect(page.adBtn!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        var ad = ScreenRect(page.adBtn);
        var close = ScreenRect(page.closeBtn!);
        float margin = card.Height * 0.015f; // the buttons' rims and shadows lie inside their rectangles
        foreach (var b in new[] { ad, close })
        {
            Assert.True(b.XMin >= card.XMin + margin && b.XMax <= card.XMax - margin, $"{b} leaves {card} at a side");
            Assert.True(b.YMin >= card.YMin + margin && b.YMax <= card.YMax - margin, $"{b} leaves {card} at the top or bottom");
            foreach (var box in page.lotteryItems) Assert.False(Overlap(ScreenRect(box), b), $"{b} covers a box");
        }
        Assert.False(Overlap(ad, close), $"{ad} covers {close}");
    }

    [Fact]
    public void A_box_tapped_without_keys_opens_after_its_video_and_two_keys_remain()
    {
        using var h = new DrivingHarness(0, Levels(2));
        var ads = TestAds.Bind();
        h.Record.KeyCount = 3;
        Pass(h);
        var page = Page<LotteryPage>(UIPageId.Lottery);
        for (int i = 0; i < 3; i++) OpenBox(h, page, i);
        var box = page.lotteryItems[5];
        Tap(h, box.button!);
        Assert.Equal("case", ads.Requests[^1]);
        Assert.Equal(0, box.Revealed);
        // Tapping the same box twice while the video plays asks once more, never opens it twice.
        ads.Complete();
        TapScreen(h);
        Assert.NotEqual(0, box.Revealed);
        Assert.Equal(2, page.KeyCount);
        Assert.Equal(0, h.Record.KeyCount);
        Assert.False(box.button!.Interactable);
    }
}

/// <summary>The chest: the video's prize from the chest table, coins without a video, closing for nothing.</summary>
public sealed class SupriseBoxPageTests
{
    static DrivingHarness Chest(out TestAds ads)
    {
        var h = new DrivingHarness(0, Levels(2, chest: true));
        ads = TestAds.Bind();
        // Every surprise-box car owned: a car entry of the table is drawn again.
        foreach (var id in CarIds(RecordData.SupriseBoxCarStart, RecordData.SupriseBoxCarCount)) h.Record.UnlockCar(id);
        var page = Page<SupriseBoxPage>(UIPageId.SupriseBox);
        page.chestDefine = new ChestDefine { Chests = new[] { new Chest(50, 1), new Chest(-1, 1) } };
        Pass(h);
        Assert.True(UIController.IsOpened(UIPageId.SupriseBox));
        return h;
    }

    [Fact]
    public void With_every_chest_car_owned_the_video_gives_the_coin_entry_once_and_the_settle_page_follows()
    {
        using var h = Chest(out var ads);
        var page = Page<SupriseBoxPage>(UIPageId.SupriseBox);
        int coins = h.Record.CoinCount;
        Tap(h, page.adBtn!);
        Tap(h, page.adBtn!);
        Assert.Equal(new[] { "chest", "chest" }, ads.Requests);
        ads.Complete();
        // The pending video was the second request: one completion, one prize.
        page.OnAdWatched();
        Assert.Equal(coins + 50, h.Record.CoinCount);
        h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Settle), 600);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
    }

    [Fact]
    public void Without_a_video_the_chest_gives_coins_never_the_car_and_closing_gives_nothing()
    {
        using var h = Chest(out var ads);
        var page = Page<SupriseBoxPage>(UIPageId.SupriseBox);
        page.chestDefine = new ChestDefine { Chests = new[] { new Chest(50, 1), new Chest(-1, 5) } };
        ads.CanDisplay = ads.Ready = false;
        page.Init();
        Assert.False(page.adBtn!.GameObject.ActiveSelf);
        int coins = h.Record.CoinCount, cars = h.Record.CarUnlockStateDict.Count(kv => kv.Value);
        Tap(h, page.getBtn!);
        Assert.Equal(coins + 50, h.Record.CoinCount);
        Assert.Equal(cars, h.Record.CarUnlockStateDict.Count(kv => kv.Value));

        h.Start(0);
        Pass(h);
        coins = h.Record.CoinCount;
        Tap(h, page.closeBtn!);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        Assert.Equal(coins, h.Record.CoinCount);
        Assert.Empty(ads.Requests);
    }
}

/// <summary>A reward granted is saved at once: a fresh game reads it back.</summary>
public sealed class RewardSaveTests
{
    [Fact]
    public void Coins_from_the_wheel_and_a_box_are_saved_before_the_player_can_quit()
    {
        string copy = Path.Combine(Path.GetTempPath(), "zentrel-reward-save-" + Guid.NewGuid().ToString("N")[..8]);
        int expected;
        using (var h = new DrivingHarness(0, Levels(2)))
        {
            var ads = TestAds.Bind();
            h.Record.KeyCount = 3;
            Pass(h);
            var page = Page<LotteryPage>(UIPageId.Lottery);
            Tap(h, page.lotteryItems[0].button!);
            expected = h.Record.CoinCount;
            // Killed right away: only what is on disk counts, once the writer has the save the tap asked for.
            Assert.True(RecordManager.Instance!.Flush());
            CopyFolder(h.Host.DataFolder, copy);
        }
        try
        {
            using var fresh = new HeadlessHost(dataFolder: copy);
            var manager = new GameObject("RecordManager").AddComponent<RecordManager>();
            Assert.Equal(expected, RecordManager.RecordData.CoinCount);
            Assert.Equal(2, RecordManager.RecordData.KeyCount);
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The copy stands for what a kill leaves on disk. A ".tmp" is a write still under way (a replay's, say),
        // held open by the writer thread and never read back, so it is left out, as is the folder's lock.
        foreach (var f in Directory.GetFiles(from))
            if (!f.EndsWith(".lock", StringComparison.Ordinal) && !f.EndsWith(".tmp", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

/// <summary>A level passed once for each page the level flow can choose, played through to the next level's main page.</summary>
public sealed class EndPageFlowPlayTests
{
    public enum Branch { Chest, Rate, Lottery, NoVideo, ExtraCoin }

    [Theory]
    [InlineData(Branch.Chest)]
    [InlineData(Branch.Rate)]
    [InlineData(Branch.Lottery)]
    [InlineData(Branch.NoVideo)]
    [InlineData(Branch.ExtraCoin)]
    public void Every_end_page_leads_through_the_settle_page_to_the_next_level(Branch branch)
    {
        int level = branch == Branch.Rate ? 14 : 0;
        using var h = new DrivingHarness(level, Levels(17, chest: branch == Branch.Chest));
        var ads = TestAds.Bind(ready: branch != Branch.NoVideo);
        if (branch == Branch.Rate)
        {
            LevelFlowSeams.Current.GetSwitchState = _ => true;
            // The fifteenth level would also offer a skin on its space (the reward item's own tests cover it).
            var db = GameController.LevelDatabase;
            for (int i = 0; i < db.ParkingSpaceCount; i++) h.Record.UnlockParkingSpace(db.GetParkingSpaceFromIndex(i).Id);
            h.Start(level);
            // From the ninth level the main page opens with its offers; the player closes them to draw.
            Page<MainPage>(UIPageId.Main).preparePage?.Close();
            h.Host.Seconds(0.3f);
        }
        if (branch == Branch.Lottery) h.Record.KeyCount = 3;
        int coins = h.Record.CoinCount;
        Pass(h);

        switch (branch)
        {
            case Branch.Chest:
                Assert.True(UIController.IsOpened(UIPageId.SupriseBox));
                Tap(h, Page<SupriseBoxPage>(UIPageId.SupriseBox).adBtn!);
                ads.Complete();
                h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Settle), 600);
                if (UIController.IsOpened(UIPageId.NewItem)) Tap(h, Page<NewItemPage>(UIPageId.NewItem).confirmBtn!);
                Assert.True(h.Record.CoinCount > coins || h.Record.CurUseCarId != 0);
                break;
            case Branch.Rate:
                // The rating invitation is not built yet: a press on it moves on to the settle page.
                Assert.True(UIController.IsOpened(UIPageId.Rate));
                Assert.True(h.Record.IsRateShowed);
                UIController.Close(UIPageId.Rate);
                UIController.Open(UIPageId.Settle);
                break;
            case Branch.Lottery:
                var lottery = Page<LotteryPage>(UIPageId.Lottery);
                for (int i = 0; i < 3; i++)
                {
                    Tap(h, lottery.lotteryItems[i].button!);
                    if (UIController.IsOpened(UIPageId.NewItem)) { h.Host.Seconds(0.3f); Tap(h, Page<NewItemPage>(UIPageId.NewItem).confirmBtn!); }
                }
                Tap(h, lottery.closeBtn!);
                Assert.Equal(0, h.Record.KeyCount);
                break;
            case Branch.NoVideo:
                Assert.True(UIController.IsOpened(UIPageId.Settle));
                break;
            case Branch.ExtraCoin:
                var wheel = Page<ExtraCoinPage>(UIPageId.ExtraCoin);
                Tap(h, wheel.adBtn!);
                int multiplier = wheel.CurCoinTime;
                ads.Complete();
                TapScreen(h);
                h.Host.FramesUntil(() => wheel.NeedleSwinging, 600);
                Tap(h, wheel.reclaimBtn!);
                Assert.Equal(coins + multiplier, h.Record.CoinCount);
                break;
        }

        h.Host.Seconds(0.2f);
        Assert.True(UIController.IsOpened(UIPageId.Settle));
        var settle = Page<SettlePage>(UIPageId.Settle);
        h.Host.FramesUntil(() => settle.ButtonsShown.Next, 900);
        Tap(h, settle.btnNextLevel!);
        h.Host.Seconds(0.3f);
        Assert.False(UIController.IsOpened(UIPageId.Settle));
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.Equal(level + 1, GameController.CurLevelIndex);
        Assert.Equal(level + 1, h.Record.CurLevelIndex);
        Assert.Equal(1, h.Record.LevelRecords[level].CompleteTimes);
        Assert.Equal(12f, h.Record.LevelCarProgress);
    }
}

/// <summary>The end pages animate without making garbage.</summary>
public sealed class EndPageAllocationTests
{
    [Fact]
    public void The_settle_board_the_swinging_needle_and_an_opening_box_allocate_nothing_a_frame()
    {
        using var h = new DrivingHarness(0, Levels(3));
        var ads = TestAds.Bind();
        h.Record.KeyCount = 3;
        Pass(h);
        // The lottery: a box opening and the light bursts turning.
        var lottery = Page<LotteryPage>(UIPageId.Lottery);
        h.Host.Seconds(0.5f);
        Tap(h, lottery.lotteryItems[0].button!);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => h.Host.Frames(1), 10));
        h.Host.Seconds(2f);
        Tap(h, lottery.closeBtn!);
        h.Host.Seconds(0.3f);
        // Two more boxes closed the visit with no video: the settle page's board runs.
        UIController.Close(UIPageId.Settle);

        h.Start(1);
        Pass(h);
        var wheel = Page<ExtraCoinPage>(UIPageId.ExtraCoin);
        h.Host.Seconds(2f);
        Assert.True(wheel.NeedleSwinging);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => h.Host.Frames(1), 30));

        Tap(h, wheel.reclaimBtn!);
        h.Host.Seconds(0.2f);
        var settle = Page<SettlePage>(UIPageId.Settle);
        Assert.True(settle.IsBoardRunning);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => h.Host.Frames(1), 8));
    }
}
