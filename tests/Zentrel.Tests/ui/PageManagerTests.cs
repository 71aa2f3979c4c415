/*
 * Checks the rules of UIController, which registers, opens and closes pages by id, and of the art
 * and start-up content it serves. Most tests boot a PageHarness; those on hooks and fading put a
 * RecordingPage under the Rate id so that its calls and its group can be read directly. The test
 * of faulty content builds its own host, because there the boot itself must throw. A separate
 * class measures that frames allocate nothing while a page opens and closes. The controller is
 * static, so the game must be built before it is queried.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.UI;

public class PageManagerTests
{
    [Fact]
    public void At_start_up_every_page_exists_hidden_in_drawing_order_and_the_overlays_then_open()
    {
        var inactiveBeforeStart = new List<string>();
        // beforeStart runs after the pages are built but before the first frame, so it sees them
        // before the overlays open. The splash page is kept because it is expected as the first
        // request.
        using var h = new PageHarness(splash: true, beforeStart: _ =>
        {
            foreach (var (id, page) in UIController.pages)
                if (page.GameObject.ActiveSelf) inactiveBeforeStart.Add(id.ToString());
        });
        Assert.Empty(inactiveBeforeStart);

        // Every page class of the game is registered under its id, made in the drawing order.
        foreach (var (id, type) in UIController.PageTypes)
            Assert.IsType(type, UIController.GetPage(id));
        // Ids without a page class are filled in by the harness after the boot, so their sibling
        // positions say nothing about the creation order and are left out.
        var real = UIController.CreationOrder.Where(id => UIController.PageTypes.ContainsKey(id)).ToList();
        var siblings = real.Select(id => UIController.GetPage(id)!.Transform.SiblingIndex).ToList();
        Assert.Equal(siblings.OrderBy(i => i), siblings);
        Assert.Equal(UIController.CreationOrder.Length, Enum.GetValues<UIPageId>().Length);

        Assert.True(UIController.IsOpened(UIPageId.FlyCoin));
        Assert.True(UIController.IsOpened(UIPageId.Emoji));
        Assert.Equal(new[] { "Splash", "FlyCoin", "Emoji" }, h.Requests.Take(3));
    }

    [Fact]
    public void Open_and_close_call_the_hooks_every_time_even_when_nothing_changes()
    {
        using var h = new PageHarness();
        var page = RecordingPage.Add(UIPageId.Rate);
        Assert.False(UIController.IsOpened(UIPageId.Rate));

        Assert.Same(page, UIController.Open(UIPageId.Rate));
        UIController.Open(UIPageId.Rate);
        Assert.True(UIController.IsOpened(UIPageId.Rate));
        UIController.Close(UIPageId.Rate);
        Assert.False(UIController.IsOpened(UIPageId.Rate));
        UIController.Close(UIPageId.Rate);
        // The suffixes show the order inside a call: the object is already active when OnOpen
        // runs, and the state is already Closed when OnClose runs.
        Assert.Equal(new[] { "open:True", "open:True", "close:Closed", "close:Closed" }, page.Calls);
    }

    [Fact]
    public void A_page_without_a_class_opens_nothing_and_warns_once()
    {
        using var h = new PageHarness();
        UIController.Unregister(UIPageId.Lottery);
        var warnings = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // MessageLogged is static, so tests running on other threads could log into this list;
        // only warnings from this thread count.
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Null(UIController.Open(UIPageId.Lottery));
            Assert.Null(UIController.Open(UIPageId.Lottery));
            UIController.Close(UIPageId.Lottery);
            Assert.False(UIController.IsOpened(UIPageId.Lottery));
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Single(warnings, w => w.Contains("Lottery"));
    }

    [Fact]
    public void A_closing_page_takes_no_touch_at_once_fades_out_on_real_time_and_reopens_cleanly()
    {
        using var h = new PageHarness();
        var page = RecordingPage.Add(UIPageId.Rate);
        page.Pop = PagePop.Fade;
        UIController.Open(UIPageId.Rate);
        h.Seconds(0.4f);
        Assert.Equal(1f, page.Group.Alpha);

        // With game time stopped, the fade below can finish only if it runs on real time.
        Time.TimeScale = 0f;
        UIController.Close(UIPageId.Rate);
        Assert.False(page.Group.Interactable);
        Assert.False(page.Group.BlocksRaycasts);
        Assert.True(page.GameObject.ActiveSelf); // still fading
        h.Seconds(0.05f);
        Assert.InRange(page.Group.Alpha, 0.01f, 0.99f);
        h.Seconds(0.3f);
        Assert.False(page.GameObject.ActiveSelf);

        // Opened again while fading out: shown and taking touches, and it stays.
        UIController.Open(UIPageId.Rate);
        h.Seconds(0.05f);
        UIController.Close(UIPageId.Rate);
        UIController.Open(UIPageId.Rate);
        // Longer than a whole fade-out, so a fade left running by the Close would have hidden the
        // page by now.
        h.Seconds(0.5f);
        Assert.True(page.GameObject.ActiveSelf);
        Assert.True(page.Group.BlocksRaycasts);
        Assert.Equal(1f, page.Group.Alpha);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Sprites_car_icons_and_skin_icons_are_found_by_name_and_empty_names_yield_none()
    {
        using var h = new PageHarness();
        Assert.Null(UIController.GetUISprite(""));
        Assert.Null(UIController.GetUISprite(null));
        Assert.Null(UIController.GetUISprite("no such sprite"));
        Assert.Null(UIController.GetCarIcon(null));
        Assert.NotNull(UIController.GetUISprite(UIController.UIDefine.adJumpLevel));
        Assert.NotNull(UIController.GetUISprite("coin")); // the engine's art is in the same atlas
        var db = GameController.LevelDatabase;
        for (int i = 0; i < db.PlayerCarCount; i++)
        {
            var icon = UIController.GetCarIcon(db.GetPlayerCarFromIndex(i).CarModel);
            Assert.NotNull(icon);
            // A rendered picture, not an empty square: its middle is opaque.
            var tex = icon!.Texture;
            var r = icon.PixelRect;
            int cx = (int)(r.X + r.Width / 2), cy = (int)(r.Y + r.Height / 2);
            // Four bytes a pixel, row after row, the fourth being alpha. In a texture 64 wide,
            // pixel (10, 5) has its alpha at (5 * 64 + 10) * 4 + 3 = 1323. The centre includes the
            // icon's own X and Y, since the icon may be a part of a larger texture.
            Assert.True(tex.Pixels[(cy * tex.Width + cx) * 4 + 3] > 200, db.GetPlayerCarFromIndex(i).CarModel);
        }
        for (int i = 0; i < db.ParkingSpaceCount; i++)
            Assert.NotNull(UIController.GetCarIcon(db.GetParkingSpaceFromIndex(i).Textures[0]));
    }

    [Fact]
    public void A_level_screenshot_is_read_at_its_full_size_and_a_missing_one_is_none()
    {
        using var h = new PageHarness();
        Assert.Null(UIController.GetLevelScreenShot(4));
        var rgba = new byte[144 * 256 * 4];
        File.WriteAllBytes(UIController.ScreenShotPath(4), ImageCodec.EncodeJpeg(144, 256, rgba));
        var shot = UIController.GetLevelScreenShot(4)!;
        Assert.Equal(new Vector2(144, 256), shot.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), shot.Pivot);
        Assert.NotSame(shot.Texture, UIController.GetLevelScreenShot(4)!.Texture); // read afresh every time
    }

    [Theory]
    [InlineData(720, 1280, 2f / 3f)]
    [InlineData(1440, 2560, 4f / 3f)]
    public void The_scale_factor_turns_canvas_units_into_pixels(float w, float hgt, float expected)
    {
        using var h = new PageHarness();
        h.Engine.Input.ScreenSize = new Vector2(w, hgt);
        // Both rows fit a canvas of 1080 by 1920: 720 / 1080 and 1280 / 1920 are both 2/3. Width
        // and height agree in each row, so neither shows which of them would rule on another shape
        // of screen.
        Assert.Equal(expected, UIController.GetUIScaleFactor(), 4);
    }

    [Theory]
    [InlineData("UIDefine", "adTipLevel", "no sprite 'bulb_of_nowhere'")]
    [InlineData("localization/en.json", "TapToContinue", "the term is missing")]
    public void Interface_content_naming_what_does_not_exist_is_refused_at_start_up(string file, string name, string problem)
    {
        using var content = new ContentFixture();
        if (file == "UIDefine") content.Edit("UIDefine", j => j[name] = "bulb_of_nowhere");
        else content.Edit("localization/en", j => ((JObject)j["terms"]!).Remove(name));
        // A bare host, since PageHarness would run the boot in its constructor, outside the Throws
        // below. It is disposed before content, whose folder it reads.
        using var host = new HeadlessHost(contentFolder: content.Folder);
        var e = Assert.Throws<AssetException>(() => GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>())));
        Assert.Equal(name, e.Field);
        Assert.Contains(file == "UIDefine" ? "UIDefine.json" : "en.json", e.File);
        Assert.Contains(problem, e.Message);
    }
}

public class PageFrameAllocationTests
{
    [Fact]
    public void Frames_with_the_main_page_its_stars_and_pages_springing_in_and_out_allocate_nothing()
    {
        // The request listener would add a string to a list on each open and close, and that
        // garbage would be counted here.
        using var h = new PageHarness(recordRequests: false);
        int frame = 0;
        // Every 20 frames the rating page springs in (its stars pop one after another) or fades out again.
        void Frame()
        {
            if (++frame % 20 == 0)
            {
                if (UIController.IsOpened(UIPageId.Rate)) UIController.Close(UIPageId.Rate);
                else UIController.Open(UIPageId.Rate);
            }
            h.Host.Frames();
        }
        for (int i = 0; i < 200; i++) Frame(); // warm: stars lit, pools grown
        Assert.Equal(0, AllocationProbe.LeastBytes(Frame, 60));
        // Without the main page open and its stars lit, the measurement could pass with little of
        // the animation running.
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.Equal(3, h.Main.StarCount);
    }
}
