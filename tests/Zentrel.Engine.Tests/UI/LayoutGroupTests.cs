/*
 * Checks how rows, columns and size fitters place their children, and how localised texts follow
 * the language. Layout runs as frames pass, so these tests change something, step the host and
 * then read rectangles in canvas units. Localised texts that are active update at once, so after
 * the first frame their values are read without stepping. Tests that expect errors or no work at
 * all watch the log, the pass counter or the bytes allocated.
 */
using System.Numerics;
using Zentrel.Engine.Tests.Localization;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The middle of the rectangle wherever the pivot is, since LocalToCanvas maps points measured
    /// from the pivot.
    /// </summary>
    static Vector2 Centre(RectTransform rt) => Vector2.Transform(rt.Rect.Center, rt.LocalToCanvas);

    /// <summary>
    /// Joins the rounded centres in child order and skips inactive children, so one string shows
    /// both place and order.
    /// </summary>
    static string Centres(IEnumerable<RectTransform> cells) =>
        string.Join(";", cells.Where(c => c.GameObject.ActiveSelf).Select(c => { var p = Centre(c); return $"{p.X:0},{p.Y:0}"; }));

    // The group is 600 × 200 (row) or 200 × 600 (column) at the canvas centre (540, 960); children 100 × 50,
    // 200 × 80 and 50 × 50; padding left 10, right 20, top 30, bottom 0; spacing 10.
    [Theory]
    [InlineData(true, 0f, 0.5f, false, "300,945;460,945;595,945")] // row from the left, centred in the padded height
    [InlineData(true, 1f, 0.5f, false, "500,945;660,945;795,945")] // row pushed right
    [InlineData(true, 0f, 1f, true, "300,945;460,945;595,945")] // stretched across: every child fills the padded height
    [InlineData(true, 0f, 0f, false, "300,885;460,900;595,885")] // row on the bottom edge
    [InlineData(false, 0.5f, 1f, false, "535,1205;535,1130;535,1055")] // column from the top
    [InlineData(false, 0f, 0f, false, "500,835;550,760;475,685")] // column on the bottom, still in order, children on the left
    public void Children_are_placed_in_order_with_padding_spacing_and_alignment(bool row, float ax, float ay, bool stretch, string expected)
    {
        using var ui = new UiFixture(1080, 1920);
        var holder = UIFactory.CreateElement("group", ui.Root, row ? new Vector2(600, 200) : new Vector2(200, 600));
        LayoutGroup group = row ? holder.GameObject.AddComponent<HorizontalLayoutGroup>() : holder.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 20, 30, 0);
        group.Spacing = 10;
        // First row case: the group spans x 240 to 840, so padding leaves 250 to 820. The children
        // start at 250, 360 and 570, which puts their centres at 300, 460 and 595. Aligned right,
        // the 370 units of content start at 820 − 370 = 450 instead. The height runs from 860 to
        // 1030 after the top padding, centred on 945.
        group.ChildAlignment = new Vector2(ax, ay);
        group.StretchCross = stretch;
        var cells = new[]
        {
            UIFactory.CreateElement("a", holder.Transform, new Vector2(100, 50)),
            UIFactory.CreateElement("b", holder.Transform, new Vector2(200, 80)),
            UIFactory.CreateElement("c", holder.Transform, new Vector2(50, 50)),
        };
        // Sizes the group must keep, whatever it does to the rectangles.
        foreach (var c in cells) c.GameObject.AddComponent<LayoutElement>();
        cells[0].GetComponent<LayoutElement>()!.PreferredWidth = 100; cells[0].GetComponent<LayoutElement>()!.PreferredHeight = 50;
        cells[1].GetComponent<LayoutElement>()!.PreferredWidth = 200; cells[1].GetComponent<LayoutElement>()!.PreferredHeight = 80;
        cells[2].GetComponent<LayoutElement>()!.PreferredWidth = 50; cells[2].GetComponent<LayoutElement>()!.PreferredHeight = 50;
        // The rectangles are placed during a frame, so one has to pass before the centres are
        // read.
        ui.Host.Frames();
        Assert.Equal(expected, Centres(cells));
    }

    [Fact]
    public void An_idle_group_places_nothing_and_a_change_places_once()
    {
        using var ui = new UiFixture(1080, 1920);
        var holder = UIFactory.CreateElement("row", ui.Root, new Vector2(600, 100));
        var group = holder.GameObject.AddComponent<HorizontalLayoutGroup>();
        var a = UIFactory.CreateElement("a", holder.Transform, new Vector2(100, 50));
        var b = UIFactory.CreateElement("b", holder.Transform, new Vector2(100, 50));
        // Lets the first placement settle, so that the counter read next is a steady base.
        ui.Host.Frames(3);
        int passes = group.LayoutPassCount;
        ui.Host.Frames(30);
        Assert.Equal(passes, group.LayoutPassCount);

        // Hiding a child closes the gap, in one pass.
        a.GameObject.SetActive(false);
        ui.Host.Frames(5);
        Assert.Equal(passes + 1, group.LayoutPassCount);
        // The one child left takes the middle of the row, which is the canvas centre.
        Assert.Equal(540f, Centre(b).X, 3);
    }

    [Fact]
    public void A_fitted_pill_grows_with_its_row_of_icon_and_text()
    {
        using var ui = new UiFixture(1080, 1920);
        var pill = UIFactory.CreateElement("pill", ui.Root, new Vector2(10, 80));
        var row = pill.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(20, 20, 0, 0);
        row.Spacing = 8;
        var fitter = pill.GameObject.AddComponent<ContentSizeFitter>();
        fitter.MinSize = new Vector2(150, 0);
        UIFactory.CreateElement("icon", pill.Transform, new Vector2(60, 60));
        var text = UIFactory.CreateText("count", pill.Transform, "7", 40, Color.White);
        text.Wrap = false;
        ui.Host.Frames(2);
        // Padding, icon and spacing make 108, and the single digit does not bring the sum past
        // 150, so the minimum decides.
        Assert.Equal(150f, pill.Size.X); // at least its minimum

        text.Value = "1234567890";
        ui.Host.Frames(2);
        // Left padding, icon, spacing, text and right padding. Nothing follows the last child, so
        // the spacing counts once.
        float wide = 20 + 60 + 8 + text.PreferredWidth + 20;
        Assert.True(wide > 150f);
        Assert.Equal(wide, pill.Size.X, 2);
    }

    [Fact]
    public void A_child_stretched_along_the_axis_or_a_fitter_on_a_stretched_axis_is_reported_and_left_alone()
    {
        using var ui = new UiFixture(1080, 1920);
        var errors = new List<string>();
        // The log event also fires for tests on other threads; comparing thread ids keeps this
        // list to errors raised here.
        int thread = Environment.CurrentManagedThreadId;
        void Capture(LogType t, string m, string _) { if (t == LogType.Error && Environment.CurrentManagedThreadId == thread) errors.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            var holder = UIFactory.CreateElement("row", ui.Root, new Vector2(600, 100));
            holder.GameObject.AddComponent<HorizontalLayoutGroup>();
            var wide = UIFactory.CreateStretched("wide", holder.Transform);
            var fitted = UIFactory.CreateStretched("fitted", ui.Root);
            fitted.GameObject.AddComponent<ContentSizeFitter>();
            ui.Host.Frames(10);
            Assert.Equal(2, errors.Count); // once each, not every frame
            Assert.Contains(errors, e => e.Contains("'wide'"));
            Assert.Contains(errors, e => e.Contains("'fitted'"));
            // The child keeps the full size of its parent, so the group reported it without moving
            // or resizing it.
            Assert.Equal(new Vector2(600, 100), wide.Size);
            Assert.Equal(1080f, fitted.Size.X);
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
    }
}

public class LocalizedTextTests
{
    [Fact]
    public void A_localised_text_follows_the_language_and_catches_up_after_being_hidden()
    {
        // Declared before the host, which reads its folder, and so disposed after it.
        using var tables = new TableFixture();
        using var host = new HeadlessHost(contentFolder: tables.Folder);
        var canvas = UIFactory.CreateCanvas();
        var shown = UIFactory.CreateText("shown", canvas.Transform, "", 40, Color.White).GameObject.AddComponent<LocalizedText>();
        var hidden = UIFactory.CreateText("hidden", canvas.Transform, "", 40, Color.White).GameObject.AddComponent<LocalizedText>();
        var count = UIFactory.CreateText("count", canvas.Transform, "", 40, Color.White).GameObject.AddComponent<LocalizedText>();
        shown.Set("Hello");
        hidden.Set("Hello");
        count.Set("Coins", 3, 1.25);
        host.Frames();
        Assert.Equal("Hello", shown.Text.Value);
        // The table text shows the distance with one decimal: 1.25 becomes 1.3.
        Assert.Equal("3 coins, 1.3 km", count.Text.Value);

        // Hidden before the language changes, so this text misses the switch and has to catch up
        // when shown again.
        hidden.GameObject.SetActive(false);
        host.Engine.Localization.SetLanguage("zh-Hans");
        Assert.Equal("你好", shown.Text.Value);
        Assert.Equal("3 金币，1.3 公里", count.Text.Value);
        Assert.Equal("Hello", hidden.Text.Value); // not listening while hidden
        hidden.GameObject.SetActive(true);
        // No frame has passed since it was shown: activation itself refreshes the text.
        Assert.Equal("你好", hidden.Text.Value);

        // Replaces only the numbers; the term stays "Coins" and the language stays Chinese.
        count.SetArguments(40, 2.0);
        Assert.Equal("40 金币，2.0 公里", count.Text.Value);
    }

    [Fact]
    public void A_term_with_one_number_set_again_makes_nothing_and_any_change_shows()
    {
        using var tables = new TableFixture();
        using var host = new HeadlessHost(contentFolder: tables.Folder);
        var canvas = UIFactory.CreateCanvas();
        var title = UIFactory.CreateText("title", canvas.Transform, "", 40, Color.White).GameObject.AddComponent<LocalizedText>();
        title.Set("Level", 7);
        host.Frames();
        Assert.Equal("Level 7", title.Text.Value);
        // Setting the same term and number again must allocate nothing, so callers can do it each
        // frame.
        Assert.Equal(0, AllocationProbe.LeastBytes(() => title.Set("Level", 7), 20));

        title.Set("Level", 8);
        Assert.Equal("Level 8", title.Text.Value);
        // Same number, other term: a check that compared only the argument would leave "Level 8"
        // on screen.
        title.Set("Hello", 8);
        Assert.Equal("Hello", title.Text.Value);
        title.Set("Level", 8);
        Assert.Equal("Level 8", title.Text.Value);
        host.Engine.Localization.SetLanguage("zh-Hans");
        Assert.Equal("第 8 关", title.Text.Value);
        // Other arguments in between, then the same number as before.
        title.Set("Coins", 3, 1.25);
        title.Set("Level", 8);
        Assert.Equal("第 8 关", title.Text.Value);
        // SetArguments changes the number without naming the term, so the next Set must notice
        // that 8 is no longer what is shown.
        title.SetArguments(9);
        title.Set("Level", 8);
        Assert.Equal("第 8 关", title.Text.Value);

        // Moving between numbers shown before (from one level to the next and back) makes nothing either, and each
        // shows in the language of now, not the one its text was first made in.
        title.Set("Level", 7);
        // Each run switches twice and ends on 8, which is why 8 is expected below. Both numbers
        // have been shown before the measurement starts.
        Assert.Equal(0, AllocationProbe.LeastBytes(() => { title.Set("Level", 7); title.Set("Level", 8); }, 20));
        Assert.Equal("第 8 关", title.Text.Value);
        host.Engine.Localization.SetLanguage("en");
        Assert.Equal("Level 8", title.Text.Value);
        title.Set("Level", 7);
        // 7 was last shown in Chinese, so a text kept for that number has to be made anew in
        // English.
        Assert.Equal("Level 7", title.Text.Value);
    }
}
