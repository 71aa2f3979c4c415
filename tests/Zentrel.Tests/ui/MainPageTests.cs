using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.UI;

public class StartUpTests
{
    [Fact]
    public void The_game_starts_on_the_splash_and_after_two_seconds_shows_the_first_level_under_its_main_page()
    {
        using var h = new PageHarness(splash: true);
        Assert.True(UIController.IsOpened(UIPageId.Splash));
        Assert.False(UIController.IsOpened(UIPageId.Main));
        Assert.Null(GameController.CurrentLevel);
        h.Seconds(1.8f);
        Assert.True(UIController.IsOpened(UIPageId.Splash));

        h.Seconds(0.4f);
        Assert.False(UIController.IsOpened(UIPageId.Splash));
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.Same(GameController.LevelDatabase.GetLevel(0), GameController.CurrentLevel);
        Assert.Equal("Level 1", h.Main.level!.Text.Value);
        Assert.DoesNotContain("OfflineEarning", h.Requests); // a new player has no levels recorded
    }

    [Theory]
    [InlineData("Chinese (Traditional)", "logo_tw")]
    [InlineData("Chinese (Simplified)", "logo_zh")]
    [InlineData("English", "logo_en")]
    [InlineData("French", "logo_en")]
    public void The_splash_logo_follows_the_device_language(string language, string sprite)
    {
        using var h = new PageHarness();
        Assert.Equal(sprite, SplashPage.LogoFor(language, UIController.UIDefine));
    }
}

public class DamagedSaveNoticeTests
{
    // A save that cannot be read is kept aside and the backup tried (the save tests cover the files); the player is told
    // on the board after the splash, for a few seconds, and a good save says nothing.
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "SaveRestoredFromBackup")]
    [InlineData(true, true, "SaveStartedAfresh")]
    public void After_the_splash_a_save_that_could_not_be_read_is_told_to_the_player(bool damageSave, bool damageBackup, string? term)
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-damaged-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var first = new PageHarness(dataFolder: data))
            {
                first.Coins(250);
                first.Start(1); // a second save: the first becomes the backup
                Assert.True(Zentrel.Progress.RecordManager.Instance!.Flush());
            }
            var save = Path.Combine(data, "Save", "GameData.sav");
            if (damageSave) File.WriteAllText(save, "not a save");
            if (damageBackup) File.WriteAllText(save + ".bak", "not a save either");

            using var h = new PageHarness(splash: true, dataFolder: data);
            h.Seconds(2.2f);
            Assert.True(UIController.IsOpened(UIPageId.Main));
            Assert.Equal(damageBackup ? 0 : 250, h.Record.CoinCount);
            var tips = h.Page<TipsPage>(UIPageId.Tips);
            Assert.Equal(term != null, UIController.IsOpened(UIPageId.Tips));
            if (term == null) return;
            Assert.Equal(term, tips.message!.Term);
            h.Seconds(SplashPage.SaveNoticeSeconds - 1f);
            Assert.True(UIController.IsOpened(UIPageId.Tips)); // long enough to read
            h.Seconds(1.5f);
            Assert.False(UIController.IsOpened(UIPageId.Tips));

            // The garage's short notice afterwards is its own again.
            TipsPage.Show(term, 10f);
            UIController.Close(UIPageId.Tips);
            h.Seconds(0.5f);
            UIController.Open(UIPageId.Tips);
            Assert.Equal("TipsNotEnoughCoins", tips.message.Term);
            h.Seconds(0.8f);
            Assert.False(UIController.IsOpened(UIPageId.Tips));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

public class MainPageTests
{
    [Fact]
    public void The_star_estimate_rises_one_star_at_a_time_and_drops_at_once()
    {
        using var h = new PageHarness();
        var main = h.Main;
        UIController.Open(UIPageId.Main); // a fresh opening: no star shown
        Assert.All(main.stars, s => Assert.False(s.IsShown));

        // Nothing drawn yet, nothing to collect in level 1: three stars, lit 0.1 s apart after the 0.5 s refresh.
        var lit = new List<int>();
        for (int f = 0; f < 60; f++)
        {
            h.Host.Frames();
            int n = main.stars.Count(s => s.IsShown);
            if (lit.Count == 0 || lit[^1] != n) lit.Add(n);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, lit);
        Assert.Equal(3, main.StarCount);

        // A long detour: one star; stars 2 and 1 go out in the same frame.
        var car = LevelObjectsSpawner.MovableControllers[0];
        car.BrushLength = car.DefaultLength + GameController.GameDefine.OneStarAddLength + 1;
        h.Host.FramesUntil(() => main.StarCount != 3, 40);
        Assert.Equal(1, main.StarCount);
        Assert.Equal(new[] { true, false, false }, main.stars.Select(s => s.IsShown));
    }

    // Owned coin cars on page 0 and page 1, the coins held, whether the dot shows. The first car is owned from the start.
    [Theory]
    [InlineData(1, 0, 0, -1, false)]     // price of the 2nd car (entry 0), one coin short
    [InlineData(1, 0, 0, 0, true)]       // exactly the price
    [InlineData(4, 0, 3, 0, true)]       // four owned: entry 3
    [InlineData(9, 0, 8, 0, true)]       // first page full: the second page's first price, entry 8
    [InlineData(9, 3, 11, -1, false)]    // entry 3 + 8, one short
    [InlineData(9, 9, -1, 99999999, false)] // everything owned: never
    public void The_garage_dot_shows_when_the_next_coin_car_is_affordable(int page0, int page1, int entry, int extra, bool shown)
    {
        using var h = new PageHarness();
        h.OwnCars(1, page0);
        h.OwnCars(9, 9 + page1);
        var prices = GameController.GameDefine.UnlockCoinCount;
        int price = entry >= 0 ? prices[entry] : MainPage.EverythingOwnedPrice;
        Assert.Equal(price, MainPage.NextCoinCarPrice(h.Record, GameController.GameDefine));
        h.Coins(entry >= 0 ? price + extra : extra);
        UIController.Open(UIPageId.Main);
        Assert.Equal(shown, h.Main.redDot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_garage_dot_shows_red_inside_its_white_rim()
    {
        using var h = new PageHarness();
        h.Coins(99999);
        UIController.Open(UIPageId.Main);
        h.Host.Frames();
        var rt = h.Main.redDot!.RectTransform;
        var centre = rt.LocalPointToScreenPoint(rt.Rect.Center);
        var rim = rt.LocalPointToScreenPoint(rt.Rect.Center + new Vector2(rt.Rect.Width * 0.45f, 0));
        var list = UISystem.Of(h.Engine).BuildDrawList();
        Assert.Equal(Color32.From(UIArt.Palette.Red), TopColourAt(list, centre));
        Assert.Equal(Color32.From(Color.White), TopColourAt(list, rim));
    }

    /// <summary>The colour of the last quad drawn over a screen point.</summary>
    static Color32? TopColourAt(UIDrawList list, Vector2 p)
    {
        Color32? top = null;
        foreach (ref readonly var c in list.Commands)
        {
            var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
            var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
            if (c.Color.A > 0 && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) top = c.Color;
        }
        return top;
    }

    [Fact]
    public void The_hint_video_shows_the_routes_only_after_completion_and_a_tap_and_the_next_one_skips_the_level()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        UIController.Open(UIPageId.Main);
        var main = h.Main;
        Assert.Equal("hint", main.btnTipImage!.Sprite!.Name);

        h.Tap(main.btnTip!);
        Assert.Equal(new[] { "Tips" }, ads.Requests);
        Assert.True(UIController.IsOpened(UIPageId.Pause));
        h.Press(h.ScreenCentre); // back without finishing the video
        Assert.False(GameController.IsTipLineShowed);

        h.Tap(main.btnTip!);
        ads.Complete();
        h.Press(h.ScreenCentre);
        Assert.True(GameController.IsTipLineShowed);
        Assert.Equal("skip", main.btnTipImage.Sprite!.Name);
        Assert.False(GameController.IsCompleted);

        h.Tap(main.btnTip!);
        Assert.Equal("level", ads.Requests[^1]);
        ads.Complete();
        h.Press(h.ScreenCentre);
        Assert.True(GameController.IsCompleted);
    }

    [Fact]
    public void Coins_for_a_video_pay_100_per_owned_coin_car_through_the_fly_in()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        h.OwnCars(1, 3); // three owned on the first page, none on the second
        h.Coins(50);
        UIController.Open(UIPageId.Main);
        Assert.Equal("+300", h.Main.adCoinAmount!.Value);

        h.Tap(h.Main.btnAdCoin!);
        Assert.Equal(new[] { "gold" }, ads.Requests);
        ads.Complete();
        h.Press(h.ScreenCentre);
        Assert.Equal(350, h.Record.CoinCount);
        Assert.True(FlyCoinPage.Instance!.CoinsInFlight > 0);
        h.Seconds(3f);
        Assert.Equal(350, FlyCoinPage.Instance.TotalCoinCount);
        Assert.Equal("350", h.Main.coin!.Value);
    }
}
