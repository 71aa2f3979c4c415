/*
 * Calls the static rules of SettleBoard, ExtraCoinWheel, LotteryBoxes and ChestDraw directly and
 * compares them with literal figures, so no page is opened. Tests that count owned cars install a
 * fake catalogue through RecordLinks.Use before they unlock anything, and the using declaration
 * releases it when the test ends. Tests of the boxes and the chest start a HeadlessHost with a
 * fixed seed before the first draw. Each test builds its own record, so no progress carries over
 * from one to the next.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Progress;

namespace Zentrel.Tests.UI;

/// <summary>The end pages' rules on their own: the settle board's runs, the wheel's zones, the lottery's keys, the chest's draws.</summary>
public sealed class RewardRulesTests
{
    /// <summary>
    /// The step is the increment over thirty, but never under 1: 9 / 30 = 0.3 becomes 1, so 95
    /// reaches 100 in 5 steps although the increment would allow 9. A run ends when the increment
    /// is used up or the board is full. The last step is not cut back, which is why 99.5 ends at
    /// 100.5.
    /// </summary>
    [Theory]
    // shown, increment → steps, final shown, car given
    [InlineData(0f, 12f, 12, 12f, false)]
    [InlineData(95f, 9f, 5, 100f, true)]
    [InlineData(0f, 100f, 30, 100f, true)]
    [InlineData(99.5f, 12f, 1, 100.5f, true)]
    [InlineData(40f, 0f, 0, 40f, false)]
    public void A_board_run_moves_in_steps_of_a_thirtieth_at_least_one_and_stops_at_full(
        float shown, float increment, int steps, float final, bool completed)
    {
        var run = new SettleBoard.Run(shown, increment);
        int n = 0;
        while (run.Next()) n++;
        Assert.Equal(steps, n);
        // Compared to three decimals because thirty additions of 3.333 leave a float rounding
        // error.
        Assert.Equal(final, run.Shown, 3);
        Assert.Equal(completed, run.Completed);
    }

    [Fact]
    public void The_board_text_and_mask_clamp_to_the_board()
    {
        Assert.Equal(100, SettleBoard.Percent(104f));
        Assert.Equal(0, SettleBoard.Percent(-3f));
        // The fraction is dropped, not rounded: 12.9 shows as 12, so the text cannot claim a
        // percent that has not been reached.
        Assert.Equal(12, SettleBoard.Percent(12.9f));
        Assert.Equal(0f, SettleBoard.MaskHeight(300f, 104f));
        Assert.Equal(150f, SettleBoard.MaskHeight(300f, 50f));
        Assert.Equal(0.08f, SettleBoard.StepSeconds(6.25f), 5);
    }

    [Theory]
    [InlineData(3, 90, 98)]
    [InlineData(2, 80, 88)]
    [InlineData(1, 70, 78)]
    public void The_defeat_figure_ranges_by_stars(int stars, int low, int high)
    {
        // The second argument is the offset within the range, 0 to 8 here, so three stars give 90
        // + 0 up to 90 + 8.
        Assert.Equal(low, SettleBoard.DefeatFigure(stars, 0));
        Assert.Equal(high, SettleBoard.DefeatFigure(stars, 8));
    }

    [Theory]
    // lottery cars owned, keys collected in the level → panel shown
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(8, 2, true)]
    [InlineData(9, 2, false)]
    public void The_key_panel_needs_a_key_from_this_level_and_a_lottery_car_to_win(int owned, int collected, bool shown)
    {
        var catalogue = new FakeCatalogue();
        using var links = RecordLinks.Use(catalogue, new RecordingOutlet());
        // Two keys are held in every row, so the row with none collected shows that saved keys
        // alone do not open the panel. Nine owned lottery cars hide it, while eight leave one to
        // win.
        var record = new RecordData { KeyCount = 2 };
        foreach (var id in catalogue.CarIds(RecordData.LotteryCarStart, owned)) record.UnlockCar(id);
        Assert.Equal(shown, SettleBoard.ShowKeyPanel(record, collected));
    }

    [Fact]
    public void Each_level_unlock_car_owned_takes_one_percent_off_a_first_completion()
    {
        var catalogue = new FakeCatalogue();
        using var links = RecordLinks.Use(catalogue, new RecordingOutlet());
        var record = new RecordData();
        Assert.Equal(12, SettleBoard.Increment(record));
        foreach (var id in catalogue.CarIds(RecordData.LevelUnlockCarStart, 3)) record.UnlockCar(id);
        Assert.Equal(9, SettleBoard.Increment(record));
    }

    /// <summary>
    /// Signed first brings the angle into the half turn on either side of zero: 330 becomes -30
    /// (zone 3) and 450 becomes 90 (zone 0). A border belongs to the zone on its lower side, so 17
    /// is zone 2 and 17.01 is zone 1. The ends are not symmetric: 90 still has a zone, -90 has
    /// none.
    /// </summary>
    [Theory]
    // needle z rotation (degrees) → zone (−1: none, the multiplier stays)
    [InlineData(30f, 1)]
    [InlineData(17f, 2)]
    [InlineData(17.01f, 1)]
    [InlineData(64f, 1)]
    [InlineData(80f, 0)]
    [InlineData(0f, 2)]
    [InlineData(-19f, 3)]
    [InlineData(330f, 3)]
    [InlineData(-70f, 4)]
    [InlineData(270f, -1)]
    [InlineData(-90f, -1)]
    [InlineData(450f, 0)]
    public void The_needle_angle_picks_the_zone(float z, int zone) =>
        Assert.Equal(zone, ExtraCoinWheel.Zone(ExtraCoinWheel.Signed(z)));

    /// <summary>
    /// Keys in hand win over everything else. Without keys, a video is offered only while fewer
    /// have been watched than the limit and one is ready, so 1 of 2 still offers and 2 of 2, or a
    /// limit of 0, closes.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, true, LotteryKeyState.HasKeys)]
    [InlineData(0, 0, 2, true, LotteryKeyState.OfferVideo)]
    [InlineData(0, 1, 2, true, LotteryKeyState.OfferVideo)]
    [InlineData(0, 2, 2, true, LotteryKeyState.CloseSoon)]
    [InlineData(0, 0, 2, false, LotteryKeyState.CloseSoon)]
    [InlineData(0, 0, 0, true, LotteryKeyState.CloseSoon)]
    public void The_lottery_offers_videos_for_keys_up_to_its_limit(int keys, int adTimes, int keyAdTimes, bool video, LotteryKeyState state) =>
        Assert.Equal(state, LotteryBoxes.KeyState(keys, adTimes, keyAdTimes, video));

    [Fact]
    public void The_boxes_hold_every_coin_amount_and_one_car_and_a_key_is_never_spent_below_zero()
    {
        using var host = new HeadlessHost(seed: 7);
        var content = LotteryBoxes.Content(new[] { 50, 100, 150, 200 });
        // The car's box is marked -1 among the amounts. Sorting before the comparison leaves the
        // order of the boxes out of the check.
        Assert.Equal(new[] { -1, 50, 100, 150, 200 }, content.OrderBy(c => c));

        var record = new RecordData { KeyCount = 1 };
        LotteryBoxes.SpendRecordKey(record);
        LotteryBoxes.SpendRecordKey(record);
        Assert.Equal(0, record.KeyCount);
    }

    [Fact]
    public void A_chest_car_draw_with_no_car_left_becomes_coins_and_without_a_video_never_a_car()
    {
        using var host = new HeadlessHost(seed: 3);
        var table = new ChestDefine { Chests = new[] { new Chest(50, 1), new Chest(-1, 1), new Chest(0, 1) } };
        // ToList fixes the 200 draws, since a lazy sequence would draw again on each pass; the two
        // Contains checks further down must look at the same prizes. The candidate -1 means no car
        // is left, and then the -1 and 0 entries must also end as 50 coins.
        var prizes = Enumerable.Range(0, 200).Select(_ => ChestDraw.WithVideo(table, carCandidate: -1)).ToList();
        Assert.All(prizes, p => Assert.Equal(new ChestPrize(-1, 50), p));

        var withCar = Enumerable.Range(0, 200).Select(_ => ChestDraw.WithVideo(table, carCandidate: 120)).ToList();
        Assert.Contains(withCar, p => p.IsCar && p.CarId == 120);
        Assert.Contains(withCar, p => !p.IsCar && p.Coins == 50);

        Assert.All(Enumerable.Range(0, 200).Select(_ => ChestDraw.CoinsWithoutVideo(table)), c => Assert.Equal(50, c));
    }
}
