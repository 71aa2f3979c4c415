using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.UI;

public sealed class OfflineEarningPageTests
{
    /// <summary>A game whose record was stamped <paramref name="minutesAway"/> minutes before the clock's now.</summary>
    static PageHarness Away(int minutesAway, out OfflineEarningPage page, out TestAds ads)
    {
        var h = new PageHarness();
        ads = TestAds.Bind();
        var clock = (ManualClock)h.Engine.Clock;
        h.Record.offLineTime = clock.Now.AddMinutes(-minutesAway).AddSeconds(-20).ToBinary();
        h.Record.AddCoin(1000 - h.Record.CoinCount);
        page = UIController.Open<OfflineEarningPage>(UIPageId.OfflineEarning)!;
        h.Seconds(0.4f);
        return h;
    }

    static int SavedCoins(PageHarness h) => RecordManager.Instance!.Record.CoinCount;

    [Theory]
    [InlineData(5, 42, false)]
    [InlineData(90, 90, false)]
    [InlineData(179, 139, false)]
    [InlineData(180, 140, true)]
    [InlineData(600, 140, true)]
    public void TheOfferShowsTheMinutesAwayAndTheCapNotice(int minutes, int offer, bool capped)
    {
        using var h = Away(minutes, out var page, out _);
        Assert.True(UIController.IsOpened(UIPageId.OfflineEarning));
        Assert.Equal(offer, page.rewardCoinCount);
        Assert.Equal("+" + offer, page.coinAmountText!.Value);
        Assert.Equal(Math.Min(minutes, 180).ToString(), page.nowTime!.Value);
        Assert.Equal(capped, page.limitedText!.ActiveSelf);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(-120)] // the stamp lies in the future: clock turned back
    public void FourMinutesOrLessClosesAtOnceAndPaysNothing(int minutes)
    {
        using var h = Away(minutes, out _, out _);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
        h.Seconds(2f);
        Assert.Equal(1000, h.Record.CoinCount);
    }

    // Back after two hours on level 11: the welcome-back page comes first, alone; the offer before the level (a panel
    // of the main page, drawn under this page) waits until it is closed, instead of showing its card and close
    // button from behind it.
    [Fact]
    public void At_launch_the_offer_before_the_level_waits_until_the_welcome_back_page_is_closed()
    {
        using var h = new PageHarness(splash: true, beforeStart: g =>
        {
            for (int i = 0; i < 10; i++) g.Record.LevelRecords[i] = new RecordData.LevelData { Stars = 3, Length = 9f, CompleteTimes = 1 };
            g.Record.offLineTime = ((ManualClock)g.Engine.Clock).Now.AddHours(-2).ToBinary();
        });
        TestAds.Bind();
        h.Seconds(2.4f);
        Assert.True(UIController.IsOpened(UIPageId.OfflineEarning));
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.Equal(10, GameController.CurLevelIndex);
        var prepare = h.Main.preparePage!;
        Assert.False(prepare.IsShown);

        var page = h.Page<OfflineEarningPage>(UIPageId.OfflineEarning);
        h.Tap(page.rewardBtn!);
        h.Seconds(3f);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
        Assert.True(prepare.IsShown);
    }

    [Fact]
    public void ClaimedOverTheEditorItLeavesTheBoardToTheEditor()
    {
        // A game booted into the editor after a while away: the offer shows over the editor.
        using var h = new PageHarness(args: new[] { "--editor" });
        Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Editor), 120));
        TestAds.Bind();
        h.Record.offLineTime = ((ManualClock)h.Engine.Clock).Now.AddMinutes(-90).ToBinary();
        var page = UIController.Open<OfflineEarningPage>(UIPageId.OfflineEarning)!;
        h.Seconds(0.4f);
        h.Tap(page.rewardBtn!);
        h.Seconds(3f);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
        Assert.True(UIController.IsOpened(UIPageId.Editor));
        Assert.False(UIController.IsOpened(UIPageId.Main)); // its head-up display would lie over the editor's try-outs
    }

    [Fact]
    public void TheNormalButtonPaysTheOfferOnceAndClosesAfterTheFlight()
    {
        using var h = Away(90, out var page, out _);
        h.Tap(page.rewardBtn!);
        Assert.Equal(1090, h.Record.CoinCount);
        Assert.False(page.rewardBtn!.Transform.Parent!.GameObject.ActiveSelf);
        h.Tap(page.rewardBtn!); // hidden: a second tap pays nothing
        h.Seconds(3f);
        Assert.Equal(1090, h.Record.CoinCount);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.Equal(1090, SavedCoins(h));
    }

    [Fact]
    public void AWatchedVideoDoublesAndPaysAndTheOfferStaysDoubled()
    {
        using var h = Away(5, out var page, out var ads);
        h.Tap(page.rewardPlusBtn!);
        Assert.Equal(new[] { AdsController.AdsDefine.RewardOfflineEarn }, ads.Requests);
        Assert.True(UIController.IsOpened(UIPageId.Pause));
        ads.Complete();
        h.Press(h.ScreenCentre); // back from the video: tap to continue
        h.Seconds(3f);
        Assert.Equal(1084, h.Record.CoinCount);
        Assert.Equal("+84", page.coinAmountText!.Value);
        Assert.True(UIController.IsOpened(UIPageId.OfflineEarning)); // one doubling: still open

        h.Tap(page.rewardBtn!); // the doubled amount is the new base
        h.Seconds(3f);
        Assert.Equal(1168, h.Record.CoinCount);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
    }

    [Fact]
    public void TwoWatchedVideosPayTwiceDoubledThenThePageCloses()
    {
        using var h = Away(180, out var page, out var ads);
        for (int i = 0; i < 2; i++)
        {
            h.Tap(page.rewardPlusBtn!);
            ads.Complete();
            h.Press(h.ScreenCentre);
            h.Seconds(3f);
        }
        Assert.Equal(1000 + 280 + 560, h.Record.CoinCount);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
    }

    [Fact]
    public void AVideoLeftEarlyChangesNothingAndTheOfferStands()
    {
        using var h = Away(60, out var page, out var ads);
        h.Tap(page.rewardPlusBtn!);
        h.Press(h.ScreenCentre); // came back without finishing
        ads.Complete();          // a late completion after the tap grants nothing either
        h.Seconds(2f);
        Assert.Equal(1000, h.Record.CoinCount);
        Assert.Equal(73, page.rewardCoinCount);
        Assert.True(UIController.IsOpened(UIPageId.OfflineEarning));
    }

    [Fact]
    public void ClosingWhileTheDoubledNumberCountsStillPaysIt()
    {
        using var h = Away(30, out var page, out var ads);
        int offer = page.rewardCoinCount;
        h.Tap(page.rewardPlusBtn!);
        ads.Complete();
        h.Press(h.ScreenCentre);
        h.Tap(page.closeBtn!); // within the half second of counting
        h.Seconds(3f);
        Assert.Equal(1000 + offer * 2, h.Record.CoinCount);
        Assert.False(UIController.IsOpened(UIPageId.OfflineEarning));
    }
}
