/*
 * Checks the UI's drawn output without a screen: icon pixels are read straight from the sprite's
 * texture, and images are checked through the quads that land in the draw list. The layout tests
 * share one path: a `UiFixture` supplies the root, a factory call adds an element, and
 * `BuildDrawList` turns the current state into commands whose corners and counts are compared. The
 * list has to be built again after a property changes. Tweens are instead stepped through the
 * fixture's host clock and read back from the widgets.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class UIArtTests
{
    [Theory]
    [InlineData("coin"), InlineData("key"), InlineData("key_empty"), InlineData("star"), InlineData("star_empty"), InlineData("hint")]
    [InlineData("settings"), InlineData("garage"), InlineData("close"), InlineData("play"), InlineData("lock"), InlineData("video")]
    [InlineData("sound_on"), InlineData("sound_off"), InlineData("music_on"), InlineData("music_off")]
    [InlineData("vibrate_on"), InlineData("vibrate_off"), InlineData("check"), InlineData("back"), InlineData("plus")]
    public void Every_icon_is_drawn_with_opaque_ink_and_clear_corners(string name)
    {
        var sprite = UIArt.Get(name);
        Assert.NotNull(sprite);
        var tex = sprite!.Texture;
        var r = sprite.PixelRect;
        // Coordinates are relative to the sprite, so its `PixelRect` origin is added before
        // indexing the texture's rows. Each pixel takes four bytes, with alpha at offset 3.
        byte Alpha(int x, int y) => tex.Pixels[(((int)r.Y + y) * tex.Width + (int)r.X + x) * 4 + 3];
        int opaque = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (Alpha(x, y) > 200) opaque++;
        // The ink must fill roughly 10% to 90% of the rectangle, which rejects both a blank icon
        // and a solid block. A 64 × 64 sprite would need 409 to 3686 opaque pixels.
        Assert.InRange(opaque, (int)(r.Width * r.Height * 0.1f), (int)(r.Width * r.Height * 0.9f));
        Assert.Equal(0, Alpha(0, 0));
    }

    [Theory]
    [InlineData("panel"), InlineData("panel_plain"), InlineData("button"), InlineData("button_green"), InlineData("pill")]
    public void Panels_and_buttons_slice_into_nine(string name)
    {
        var sprite = UIArt.Get(name)!;
        var b = sprite.Border;
        Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0);
        // X and Z are the horizontal borders, Y and W the vertical ones. The strict comparison
        // leaves a middle cell to stretch.
        Assert.True(b.X + b.Z < sprite.PixelRect.Width && b.Y + b.W < sprite.PixelRect.Height);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        using var ui = new UiFixture(1080, 1920);
        var img = UIFactory.CreateImage("p", ui.Root, UIArt.Get("panel"), Color.White, new Vector2(600, 300));
        var list = ui.UI.BuildDrawList();
        Assert.Equal(9, list.QuadCount);
        var corner = list.Commands[0]; // bottom-left cell
        var b = img.Sprite!.Border;
        Assert.Equal(b.X, corner.P3.X - corner.P0.X, 3);
        Assert.Equal(b.Y, corner.P1.Y - corner.P0.Y, 3);

        img.RectTransform.SizeDelta = new Vector2(40, 40); // smaller than the corners: they shrink together
        list = ui.UI.BuildDrawList();
        var first = list.Commands[0];
        var last = list.Commands[list.Count - 1];
        // The first cell's P0 and the last cell's P2 are opposite corners of the whole image, so
        // their distance shows the nine cells still add up to 40.
        Assert.Equal(40f, last.P2.X - first.P0.X, 3);
        Assert.Equal(40f, last.P2.Y - first.P0.Y, 3);
    }

    /// <summary>
    /// The radial counts fit one quad plus one per corner of the square passed, with corners at 45,
    /// 135, 225 and 315 degrees: 36 degrees gives 1, 108 gives 2, 324 gives 5.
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
        // Halfway through a linear fade alpha is near 0.5; the range allows for frame steps.
        Assert.InRange(img.Alpha, 0.4f, 0.6f);
        // Runs to 0.75 s in total, past the 0.5 s duration, so the exact end values must hold.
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
        // Top-right corner: u is 0.5 + 0.5, v is 1 − 0.25.
        Assert.Equal(new Vector2(1f, 0.75f), q.T2);
        // The centre (540, 960) less half the 200 × 100 size.
        Assert.Equal(new Vector2(440, 910), q.P0);
    }
}
