/*
 * Checks how the level list turns a player's records into rows and cells, and what tapping a cell
 * does. The row count is tested directly on LevelScrollerController, and the rest opens the level
 * page in a harness. Records have to be written before the page opens, because the cells and the
 * opening scroll position are checked against them. The last class scrolls a full list and expects
 * no allocation once it has warmed up.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel.Tests.UI;

public sealed class LevelPageTests
{
    static readonly GameDefine Plain = new();

    /// <summary>
    /// With two levels a row the expected counts fit passed / 2 + 2, cut to the rows the levels
    /// fill and then raised to 6. So 20 passed give 10 + 2 = 12, 148 give 76 cut to 75, and 3 of 7
    /// levels give 3 cut to no more than 4 but raised to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 6)]    // a new player: level 1 next, then locked levels
    [InlineData(9, 150, 6)]
    [InlineData(10, 150, 7)]   // the passed levels, the next one and two or three locked ones
    [InlineData(20, 150, 12)]
    [InlineData(80, 150, 42)]
    [InlineData(148, 150, 75)] // never past the last level's row
    [InlineData(150, 150, 75)]
    [InlineData(3, 7, 6)]      // at least 6 rows even when the levels fill fewer
    public void TheListShowsThePassedLevelsAndAFewMore(int passed, int levels, int rows) =>
        Assert.Equal(rows, LevelScrollerController.RowCount(passed, levels, 2, Plain));

    /// <summary>
    /// With both switches on, the count ignores progress: 150 levels at two a row make 75 rows even
    /// with nothing passed.
    /// </summary>
    [Fact]
    public void TheDebugSwitchesListEveryLevel() =>
        Assert.Equal(75, LevelScrollerController.RowCount(0, 150, 2, new GameDefine { Debug = true, UnlockAllLevel = true }));

    /// <summary>
    /// Only cells active in the hierarchy count, so Single on an index fails if that level is out
    /// of view or shown twice. The query is lazy and reads the cells as they are when it is
    /// enumerated.
    /// </summary>
    static IEnumerable<LevelItem> Cells(LevelPage page) =>
        page.levelController!.levelScroller!.Content.GameObject.GetComponentsInChildren<LevelItem>()
            .Where(c => c.GameObject.ActiveInHierarchy);

    [Fact]
    public void ANewPlayerSeesLevelOneNextAndTheRestLockedFromTheTop()
    {
        using var h = new PageHarness();
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        var list = page.levelController!.levelScroller!;
        Assert.Equal(6, list.RowCount);
        Assert.Equal(0f, list.ScrollPosition);
        var first = Cells(page).Single(c => c.Index == 0);
        Assert.Equal(LevelCellKind.Next, first.Kind);
        // A level without a record has no length to show, so dashes stand in its place.
        Assert.Equal("--", first.length!.Value);
        Assert.All(Cells(page).Where(c => c.Index > 0), c => Assert.Equal(LevelCellKind.Locked, c.Kind));
        Assert.False(Cells(page).Single(c => c.Index == 1).button!.Interactable);
    }

    [Fact]
    public void PassedLevelsShowTheirStarsLengthAndPictureOrThePlaceholder()
    {
        using var h = new PageHarness();
        var levels = GameController.LevelDatabase.LevelsCount();
        // Only the first level gets three stars, which sets it apart from the second in star
        // sprites and length colour. Its length of 12.46 must come out rounded as 12.5.
        for (int i = 0; i < 12; i++) h.Record.LevelRecords[i] = new RecordData.LevelData { Stars = i == 0 ? 3 : 2, Length = 12.46f + i, CompleteTimes = 1 };
        var pixels = new byte[144 * 256 * 4];
        Array.Fill(pixels, (byte)200);
        File.WriteAllBytes(UIController.ScreenShotPath(0), ImageCodec.EncodeJpeg(144, 256, pixels));
        File.WriteAllBytes(UIController.ScreenShotPath(1), new byte[] { 0xFF, 0xD8, 0xFF, 0x00, 0x13 }); // damaged

        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        var list = page.levelController!.levelScroller!;
        // Twelve passed levels make 8 rows, and such a list opens at its end, so it is moved to
        // the top to bring levels 0 and 1 into view.
        list.JumpToRow(0);
        // Pending pictures are waited for first, then the frames that follow let the cells show
        // them.
        LevelShots.WaitForPending(TimeSpan.FromSeconds(10));
        h.Seconds(0.4f);
        Assert.Equal(LevelScrollerController.RowCount(12, levels, 2, Plain), list.RowCount);

        var one = Cells(page).Single(c => c.Index == 0);
        var two = Cells(page).Single(c => c.Index == 1);
        Assert.Equal((LevelCellKind.Passed, "1", "12.5"), (one.Kind, one.levelCount!.Value, one.length!.Value));
        Assert.Equal(Color.FromHex(UIController.UIDefine.levelLengthColorHighlight), one.length.Color);
        Assert.Equal(Color.FromHex(UIController.UIDefine.levelLengthColorNormal), two.length!.Color);
        Assert.Equal(new[] { true, true, true }, one.stars.Select(s => s.Sprite == UIController.GetUISprite(UIController.UIDefine.starHighlight)));
        Assert.Equal(new[] { true, true, false }, two.stars.Select(s => s.Sprite == UIController.GetUISprite(UIController.UIDefine.starHighlight)));
        Assert.True(one.ShowsScreenShot);
        Assert.False(two.ShowsScreenShot); // damaged picture: the drawn placeholder, no crash
        Assert.Contains(two.GameObject.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "Placeholder" && i.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ALongListOpensAtItsLastRowWithTheNextLevel()
    {
        using var h = new PageHarness();
        int levels = GameController.LevelDatabase.LevelsCount();
        // At least one level stays unpassed so that a next cell exists. Thirteen passed levels
        // give 13 / 2 + 2 = 8 rows, more than the minimum of 6, and the next level has index 13
        // because indexes start at 0.
        int passed = Math.Min(levels - 1, 13);
        for (int i = 0; i < passed; i++) h.Record.LevelRecords[i] = new RecordData.LevelData { Stars = 1, Length = 9f, CompleteTimes = 1 };
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        var list = page.levelController!.levelScroller!;
        int rows = LevelScrollerController.RowCount(passed, levels, 2, Plain);
        Assert.True(rows > 6);
        Assert.Equal(list.MaxScrollPosition, list.ScrollPosition, 2);
        Assert.NotNull(list.GetViewOfRow(rows - 1));
        Assert.Contains(Cells(page), c => c.Index == passed && c.Kind == LevelCellKind.Next);
    }

    [Fact]
    public void ReplayingALevelFromTheListStartsItAndKeepsItsBestResult()
    {
        using var h = new PageHarness();
        h.Record.LevelRecords[0] = new RecordData.LevelData { Stars = 3, Length = 10.5f, CompleteTimes = 1 };
        h.Record.LevelRecords[1] = new RecordData.LevelData { Stars = 2, Length = 30f, CompleteTimes = 1 };
        // The player stands at the third level, so the index falling to 0 below proves that the
        // tap chose the level.
        h.Record.CurLevelIndex = 2;
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        var cell = Cells(page).Single(c => c.Index == 0);
        h.Tap(cell.button!);
        h.Seconds(0.5f);
        Assert.False(UIController.IsOpened(UIPageId.Level));
        Assert.Equal(0, h.Record.CurLevelIndex);
        Assert.True(UIController.IsOpened(UIPageId.Main));

        h.Controller.JumpLevel(); // a skip of the replayed level counts the finish but lowers nothing
        h.Seconds(3f);
        var entry = h.Record.LevelRecords[0];
        // Only the count of finishes goes up, from 1 to 2, while the stars and length keep the
        // earlier result.
        Assert.Equal((3, 10.5f, 2), (entry.Stars, entry.Length, entry.CompleteTimes));
    }

    [Fact]
    public void LockedCellsIgnoreTaps()
    {
        using var h = new PageHarness();
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        // For a new player index 3 is locked. The tap lands on the cell's background, and the page
        // staying open shows that no level was started.
        h.Tap(Cells(page).Single(c => c.Index == 3).bg!);
        h.Seconds(0.3f);
        Assert.True(UIController.IsOpened(UIPageId.Level));
    }
}

public sealed class LevelPageAllocationTests
{
    [Fact]
    public void ScrollingThroughEveryLevelAllocatesNothingOnceWarm()
    {
        using var h = new PageHarness();
        int levels = GameController.LevelDatabase.LevelsCount();
        // All levels but the last are passed, so the list reaches its full number of rows. Stars
        // run 1, 2, 3 and repeat, and the lengths differ, so cells change their content as they
        // scroll.
        for (int i = 0; i < levels - 1; i++) h.Record.LevelRecords[i] = new RecordData.LevelData { Stars = 1 + i % 3, Length = 8f + i * 0.3f, CompleteTimes = 1 };
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        var list = page.levelController!.levelScroller!;
        h.Seconds(0.5f);
        float step = 37f, position = 0f;
        void Frame()
        {
            position += step;
            // Past either end the direction turns, and two steps back put the position one step
            // inside the last valid one. With an end at 1000, 999 goes to 1036 and then back to
            // 962, which is 999 - 37.
            if (position > list.MaxScrollPosition || position < 0) { step = -step; position += 2 * step; }
            list.ScrollPosition = position;
            h.Host.Frames(1);
        }
        for (int i = 0; i < 400; i++) Frame(); // every row seen, both ways: views made, texts and pictures settled
        LevelShots.WaitForPending(TimeSpan.FromSeconds(10));
        // Frame keeps its position and direction between calls, so the measured frames carry on
        // the warm-up's sweep over views that already exist.
        Assert.Equal(0, AllocationProbe.LeastBytes(Frame, 120));
    }
}
