/*
 * Checks the quads that image widgets put in the draw list, and that widget tweens reach their
 * targets. The drawing tests build a widget, call BuildDrawList and read corner positions from the
 * commands: P0 is bottom-left, P1 top-left, P2 top-right and P3 bottom-right. They use a 1080 ×
 * 1920 screen, where one canvas unit is one pixel, so sizes can be compared directly. The tween
 * test lets the host run for a set time instead.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class SlicedAndFilledImageTests
{
    // A 64 × 64 panel with 16-pixel corners.
    static Sprite Panel()
    {
        var atlas = new SpriteAtlas("test", new UITexture("test", 64, 64));
        atlas.Add("panel", new Rect(0, 0, 64, 64), new Vector4(16, 16, 16, 16));
        return atlas.GetSprite("panel")!;
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        using var ui = new UiFixture(1080, 1920);
        var img = UIFactory.CreateImage("p", ui.Root, Panel(), Color.White, new Vector2(600, 300));
        var list = ui.UI.BuildDrawList();
        // Three columns by three rows: four corners, four edges and the middle.
        Assert.Equal(9, list.QuadCount);
        var corner = list.Commands[0]; // bottom-left cell
        var b = img.Sprite!.Border;
        Assert.Equal(b.X, corner.P3.X - corner.P0.X, 3);
        Assert.Equal(b.Y, corner.P1.Y - corner.P0.Y, 3);

        img.RectTransform.SizeDelta = new Vector2(40, 40); // smaller than the corners: they shrink together
        list = ui.UI.BuildDrawList();
        var first = list.Commands[0];
        var last = list.Commands[list.Count - 1];
        // From the first cell's bottom-left to the last cell's top-right the quads must span
        // exactly the 40-unit rectangle, with nothing sticking out.
        Assert.Equal(40f, last.P2.X - first.P0.X, 3);
        Assert.Equal(40f, last.P2.Y - first.P0.Y, 3);
    }

    /// <summary>
    /// The radial counts fit a sweep that starts at the middle of a side and is cut at the corners,
    /// at 1/8, 3/8, 5/8 and 7/8 of a turn. 0.1 reaches no corner and needs one quad, 0.3 passes one
    /// and needs two, 0.9 passes all four and needs five.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0.5f, 1)]
    [InlineData(FillMethod.Radial360, 0.1f, 1)]
    [InlineData(FillMethod.Radial360, 0.3f, 2)]
    [InlineData(FillMethod.Radial360, 0.9f, 5)]
    public void Filled_images_draw_only_their_part(FillMethod method, float amount, int quads)
    {
        using var ui = new UiFixture(1080, 1920);
        var img = UIFactory.CreateImage("f", ui.Root, null, Color.White, new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = amount;
        var list = ui.UI.BuildDrawList();
        Assert.Equal(quads, list.QuadCount);
        // A quarter of the 200-unit width is 50.
        if (method == FillMethod.Horizontal)
            Assert.Equal(50f, list.Commands[0].P3.X - list.Commands[0].P0.X, 3);
    }
}

public class UITweenTests
{
    [Fact]
    public void Widget_tweens_fade_colour_and_move_their_targets()
    {
        using var ui = new UiFixture();
        var img = UIFactory.CreateImage("i", ui.Root, null, Color.White);
        var group = img.GameObject.AddComponent<CanvasGroup>();
        img.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 0.5f);
        img.RectTransform.TweenAnchorPosY(-40f, 0.5f);
        ui.Host.Seconds(0.25f);
        // Halfway through a linear fade from 1 to 0 the alpha is about 0.5; the range leaves room
        // for whole frame steps.
        Assert.InRange(img.Alpha, 0.4f, 0.6f);
        // 0.75 seconds in total, past the end of all three tweens, so the end values must be met
        // and held.
        ui.Host.Seconds(0.5f);
        Assert.Equal(0f, img.Alpha, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(-40f, img.RectTransform.AnchoredPosition.Y, 3);
    }
}

public class RawImageTests
{
    [Fact]
    public void A_raw_image_draws_the_chosen_part_of_an_engine_texture()
    {
        using var ui = new UiFixture(1080, 1920);
        var raw = UIFactory.CreateElement("raw", ui.Root, new Vector2(200, 100)).GameObject.AddComponent<RawImage>();
        raw.Texture = new RenderTexture(64, 32);
        raw.UVRect = new Rect(0.5f, 0, 0.5f, 0.25f); // the right half of the bottom quarter
        var list = ui.UI.BuildDrawList();
        Assert.Equal(1, list.QuadCount);
        var q = list.Commands[0];
        Assert.Same(raw.Texture, q.EngineTexture);
        Assert.Equal(new Vector2(0.5f, 1f), q.T0); // bottom-left corner: v counts from the top
        // UVRect runs from the bottom up while the command's v runs from the top down: the bottom
        // edge 0 becomes 1, and the top edge 0.25 becomes 0.75.
        Assert.Equal(new Vector2(1f, 0.75f), q.T2);
        // The canvas centre (540, 960) less half of 200 × 100.
        Assert.Equal(new Vector2(440, 910), q.P0);
    }
}
