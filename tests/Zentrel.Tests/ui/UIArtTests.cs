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
        byte Alpha(int x, int y) => tex.Pixels[(((int)r.Y + y) * tex.Width + (int)r.X + x) * 4 + 3];
        int opaque = 0;
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (Alpha(x, y) > 200) opaque++;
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
        Assert.True(b.X + b.Z < sprite.PixelRect.Width && b.Y + b.W < sprite.PixelRect.Height);
    }
}
