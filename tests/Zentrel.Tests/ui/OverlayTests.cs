/*
 * Drives two overlays in a headless game and checks what a player would see: the pause page, whose
 * press closes it and runs a stored action, and the coin fly-in, whose counter rolls from the old
 * total to the new one. Each test builds its own PageHarness, which boots the game and runs its
 * first frames, then sends presses or advances time and reads the pages' state. Pages are reached
 * through static members, so the harness must exist before a page is fetched.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel.Tests.UI;

public class PausePageTests
{
    [Fact]
    public void A_press_runs_the_stored_action_once_and_closes_and_the_action_stays_until_replaced()
    {
        using var h = new PageHarness();
        var runs = new List<string>();
        var pause = UIController.Open<PausePage>(UIPageId.Pause)!;
        pause.Init(() => runs.Add("first"));
        h.Seconds(0.3f);
        h.Press(h.ScreenCentre);
        Assert.Equal(new[] { "first" }, runs);
        Assert.False(UIController.IsOpened(UIPageId.Pause));
        h.Press(h.ScreenCentre); // the overlay is gone: nothing more runs
        Assert.Single(runs);

        // Opened again without a new action: the old one is still the tap's action.
        UIController.Open(UIPageId.Pause);
        h.Press(h.ScreenCentre);
        Assert.Equal(new[] { "first", "first" }, runs);

        // The page object outlives its closing, so Init can swap the action while the page is
        // hidden. With null stored, a press must still close the page and leave the count at two.
        pause.Init(null);
        UIController.Open(UIPageId.Pause);
        h.Press(h.ScreenCentre);
        Assert.False(UIController.IsOpened(UIPageId.Pause));
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void The_reward_pattern_grants_only_after_a_completed_video_and_the_tap()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        var reward = new RewardVideo();
        int granted = 0;
        // Runs on both taps, since the pause page runs its action whether or not the video was
        // finished. The IsWatched test is what keeps the skipped request from paying.
        void Continue() { if (reward.IsWatched) granted++; }

        reward.Request("gold", Continue);
        Assert.Equal(new[] { "gold" }, ads.Requests);
        Assert.True(UIController.IsOpened(UIPageId.Pause));
        h.Press(h.ScreenCentre); // skipped video: the tap only dismisses
        Assert.Equal(0, granted);

        reward.Request("gold", Continue);
        ads.Complete();
        Assert.Equal(0, granted); // nothing before the tap
        h.Press(h.ScreenCentre);
        Assert.Equal(1, granted);
        Assert.False(UIController.IsOpened(UIPageId.Pause));
    }
}

public class FlyCoinTests
{
    // earn, flying coins, count-up steps.
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(39, 15, 39)]
    [InlineData(40, 15, 20)]
    [InlineData(100, 15, 20)]
    [InlineData(0, 1, 0)]
    public void A_payout_flies_its_coins_and_rolls_the_counter_to_the_exact_total_with_one_completion(int earn, int coins, int steps)
    {
        using var h = new PageHarness();
        var page = FlyCoinPage.Instance!;
        // AddCoin takes a difference, so this lands on exactly 250 whatever the new record started
        // with.
        h.Record.AddCoin(250 - h.Record.CoinCount);
        int completions = 0;
        var source = UIController.Canvas!.GetComponent<RectTransform>()!;
        Time.TimeScale = 0f; // a payout runs on real time, while the level is frozen too
        page.Fly(source, earn, () => completions++);
        // In these rows one coin flies per coin earned up to 15, and a payout of 0 still sends
        // one. The counter takes single steps for 39, but 20 steps for 40 and for 100, on average
        // 2 and 5 coins a step.
        Assert.Equal(coins, page.CoinsInFlight);
        Assert.Equal(250, page.TotalCoinCount);
        Assert.True(page.totalCoinObj!.GameObject.ActiveSelf);

        var seen = new List<int>();
        for (int f = 0; f < 600 && completions == 0; f++)
        {
            h.Host.Frames();
            // Stores a value only when it differs from the last, so the entries are the counter's
            // successive stops. Earning 3 gives 250, 251, 252, 253: four entries, three steps.
            if (seen.Count == 0 || seen[^1] != page.TotalCoinCount) seen.Add(page.TotalCoinCount);
        }
        Time.TimeScale = 1f;
        Assert.Equal(1, completions);
        Assert.Equal(250 + earn, page.TotalCoinCount);
        Assert.Equal(steps, seen.Count - 1);
        Assert.Equal(0, page.EarnCoinCount);
        Assert.Equal(0, page.CoinsInFlight);
        Assert.False(page.totalCoinObj.GameObject.ActiveSelf);
        h.Seconds(1f);
        Assert.Equal(1, completions);
    }

    // A page's own counter already shows the new total while the fly-in's counter rolls up over it: the page's
    // counter must stand exactly there and give way, or its digits show through beside the rolling ones.
    [Theory]
    [InlineData(UIPageId.Main)]
    [InlineData(UIPageId.Garage)]
    [InlineData(UIPageId.ExtraCoin)]
    [InlineData(UIPageId.Lottery)]
    public void A_pages_coin_counter_lies_under_the_fly_ins_counter_and_gives_way_to_it_while_coins_land(UIPageId id)
    {
        using var h = new PageHarness();
        h.Coins(100);
        if (id != UIPageId.Main) UIController.Open(id);
        h.Seconds(0.5f);
        // A page added to the rows above needs an arm here too, or counter is null and the lookup
        // of its parent throws.
        var counter = UIController.GetPage(id) switch
        {
            MainPage m => m.coin,
            GaragePage g => g.coinCount,
            ExtraCoinPage e => e.totalCoinCountText,
            LotteryPage l => l.totalCoin,
            _ => null,
        };
        var pill = counter!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(pill.GameObject.ActiveInHierarchy);
        var fly = FlyCoinPage.Instance!;
        fly.Fly(UIController.Canvas!.GetComponent<RectTransform>()!, 100, null);
        h.Record.AddCoin(100); // the payer adds the coins at once, and its counter may show them at once
        h.Host.Frames(2);
        Assert.True(fly.totalCoinObj!.GameObject.ActiveInHierarchy);
        Assert.False(pill.GameObject.ActiveInHierarchy);
        Assert.True(Vector2.Distance(fly.totalCoinObj.ScreenPosition, pill.ScreenPosition) < 0.5f,
            $"page counter at {pill.ScreenPosition}, fly-in counter at {fly.totalCoinObj.ScreenPosition}");
        h.Seconds(3f);
        Assert.False(fly.totalCoinObj.GameObject.ActiveInHierarchy);
        Assert.True(pill.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_payout_in_flight_replaces_the_counter_and_the_completion()
    {
        using var h = new PageHarness();
        var page = FlyCoinPage.Instance!;
        h.Record.AddCoin(10 - h.Record.CoinCount);
        var done = new List<string>();
        var source = UIController.Canvas!.GetComponent<RectTransform>()!;
        page.Fly(source, 100, () => done.Add("first"));
        h.Seconds(0.2f);
        // The record still holds 10, and the second count starts from there, not from wherever the
        // first one stood: 10 + 5 = 15. The first callback is dropped, so a caller must not rely
        // on it when payouts overlap.
        page.Fly(source, 5, () => done.Add("second"));
        h.Seconds(3f);
        Assert.Equal(new[] { "second" }, done);
        Assert.Equal(15, page.TotalCoinCount);
    }
}
