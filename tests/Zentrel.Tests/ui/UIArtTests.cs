/*
 * Checks the interface art in two ways: by reading sprite pixels and borders straight from UIArt,
 * and by drawing buttons and measuring the quads that come out. The pixel and border tests need no
 * engine, while the drawing test builds a PageHarness for its canvas and draw list. Names are
 * passed in as rows, so a new icon or panel is covered only once its name is added.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.UI;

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
        // Reads alpha from the texture's four-byte pixels; the sprite's own rectangle is added
        // first because it may lie anywhere in a larger texture.
        byte Alpha(int x, int y) => tex.Pixels[(((int)r.Y + y) * tex.Width + (int)r.X + x) * 4 + 3];
        int opaque = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (Alpha(x, y) > 200) opaque++;
        // Between 10% and 90% of the pixels must be nearly opaque: an empty drawing fails at the
        // low end, a filled square at the high end.
        Assert.InRange(opaque, (int)(r.Width * r.Height * 0.1f), (int)(r.Width * r.Height * 0.9f));
        Assert.Equal(0, Alpha(0, 0));
    }

    // Trilinear sampling blurs a slice drawn much smaller than its texels: a button's squeezed middle slice showed a
    // grey smear of the side shadow at each side (white buttons on white cards, the round close buttons).
    [Theory]
    [InlineData("button"), InlineData("button_red"), InlineData("button_green")]
    public void No_slice_of_a_button_is_drawn_at_less_than_half_its_texels_at_the_heights_buttons_have(string name)
    {
        using var h = new PageHarness();
        var sprite = PageKit.Sprite(name);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var pr = sprite.PixelRect;
        // Texture coordinates are scaled to texels and tested against the sprite's rectangle with
        // half a texel of slack, so quads that show another part of the same texture are left out.
        bool OnSprite(Vector2 uv) => uv.X * tw >= pr.XMin - 0.5f && uv.X * tw <= pr.XMax + 0.5f && uv.Y * th >= pr.YMin - 0.5f && uv.Y * th <= pr.YMax + 0.5f;
        for (int height = 100; height <= 240; height += 10) // the game's buttons are 100 to 170 units tall
        {
            var img = UIFactory.CreateImage("Probe", UIController.Canvas!.Transform, sprite, Color.White, new Vector2(420, height));
            img.Type = ImageType.Sliced;
            var list = UISystem.Of(h.Engine).BuildDrawList();
            foreach (ref readonly var q in list.Commands)
            {
                if (!ReferenceEquals(q.Texture, sprite.Texture) || !OnSprite(q.T0) || !OnSprite(q.T2)) continue;
                // Compares the height a quad covers in the texture with its height on screen: 60
                // texels on 30 pixels just pass, 61 fail. Quads of almost no height are skipped,
                // which also avoids dividing by zero.
                float texels = MathF.Abs(q.T1.Y - q.T0.Y) * th;
                float pixels = MathF.Abs(q.P1.Y - q.P0.Y);
                if (pixels > 0.01f && texels > 1f) Assert.True(texels / pixels <= 2f, $"{name} {height} tall: {texels:0} texels on {pixels:0.0} px");
            }
            // The probe is destroyed and a frame run before the next height, so its quads do not
            // turn up in the next draw list.
            GameObject.Destroy(img.GameObject);
            h.Host.Frames();
        }
    }

    [Theory]
    [InlineData("panel"), InlineData("panel_plain"), InlineData("button"), InlineData("button_green"), InlineData("pill")]
    public void Panels_and_buttons_slice_into_nine(string name)
    {
        var sprite = UIArt.Get(name)!;
        var b = sprite.Border;
        Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0);
        // Opposite borders must leave something between them: on a sprite 64 wide, 32 + 32 would
        // leave no middle slice to stretch.
        Assert.True(b.X + b.Z < sprite.PixelRect.Width && b.Y + b.W < sprite.PixelRect.Height);
    }
}
