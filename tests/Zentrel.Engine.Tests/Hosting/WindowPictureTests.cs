using System.Numerics;
using Zentrel.Engine.Tests.UI;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.Hosting;

/// <summary>Where the window puts the 720 × 1280 picture, the size it draws at, and where a press lands.</summary>
public sealed class WindowPictureTests
{
    // window size → the picture's place (x, y, width, height), and whether it is drawn straight into the window
    public static TheoryData<int, int, int, int, int, int, bool> Windows => new()
    {
        { 720, 1280, 0, 0, 720, 1280, true },    // the game's own size
        { 708, 1260, 0, 0, 708, 1260, true },    // shrunk to 90 % of a 1400-high screen: 1.3 rows of bar dropped
        { 546, 972, 0, 0, 546, 972, true },      // shrunk on a 1080-high screen
        { 722, 1280, 0, 0, 722, 1280, true },    // 2 px too wide: still no bars
        { 724, 1280, 2, 0, 720, 1280, false },   // 4 px too wide: bars of 2 either side
        { 1000, 900, 247, 0, 506, 900, false },  // resized wide: bars left and right
        { 500, 1300, 0, 205, 500, 889, false },  // resized tall: bars above and below
        { 1920, 1080, 656, 0, 608, 1080, false }, // full screen
        { 180, 320, 0, 0, 180, 320, true },      // the smallest window
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_picture_keeps_the_games_shape_and_is_drawn_at_its_own_size(int ww, int wh, int x, int y, int w, int h, bool direct)
    {
        var plan = FramePlan.For(ww, wh, 720, 1280, screenshot: false, multisampled: false);
        Assert.Equal(new PictureRect(x, y, w, h), plan.Picture);
        Assert.Equal((w, h), (plan.DrawWidth, plan.DrawHeight));
        Assert.Equal(direct, plan.Direct);
        // Multisampling always goes through the target, at the same size.
        var msaa = FramePlan.For(ww, wh, 720, 1280, screenshot: false, multisampled: true);
        Assert.Equal((w, h, false), (msaa.DrawWidth, msaa.DrawHeight, msaa.Direct));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(708, 1260)]
    [InlineData(1000, 900)]
    public void A_screenshot_frame_draws_at_the_games_size_whatever_the_window(int ww, int wh)
    {
        var plan = FramePlan.For(ww, wh, 720, 1280, screenshot: true, multisampled: false);
        Assert.Equal((720, 1280), (plan.DrawWidth, plan.DrawHeight));
        Assert.Equal(ww == 720 && wh == 1280, plan.Direct);
    }

    public static IEnumerable<object[]> WindowSizes => Windows.Select(row => new[] { row[0], row[1] });

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_press_on_a_button_where_the_window_shows_it_reaches_that_button(int ww, int wh)
    {
        var plan = FramePlan.For(ww, wh, 720, 1280, screenshot: false, multisampled: false);
        // The interface laid out at the size the window draws at; a small box near the top-right corner, where a wrong
        // scale, offset or flip shows most.
        using var ui = new UiFixture(plan.DrawWidth, plan.DrawHeight);
        var box = ui.Box("box", ui.Root, 930, 1770, 100, 100);
        ui.Host.Frames();
        // Where the player sees its middle: the same share of the picture as in the game's own 1080 × 1920 canvas.
        var pic = plan.Picture;
        var seen = new Vector2(pic.X + 980f / 1080f * pic.Width, pic.Y + (1 - 1820f / 1920f) * pic.Height);
        var screen = WindowHost.WindowToGame(seen, pic.ToRectangle(), new Vector2(plan.DrawWidth, plan.DrawHeight));
        Assert.Same(box.GameObject, ui.UI.Raycast(screen));
        // The bar beside or above the picture is no part of it.
        if (!pic.Covers(ww, wh))
        {
            var bar = pic.X > 0 ? new Vector2(pic.X - 1, seen.Y) : new Vector2(seen.X, pic.Y - 1);
            var outside = WindowHost.WindowToGame(bar, pic.ToRectangle(), new Vector2(plan.DrawWidth, plan.DrawHeight));
            Assert.False(outside.X >= 0 && outside.X <= plan.DrawWidth && outside.Y >= 0 && outside.Y <= plan.DrawHeight, $"{bar} maps into the picture at {outside}");
        }
    }
}
