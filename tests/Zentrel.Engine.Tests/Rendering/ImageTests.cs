/*
 * Checks image encoding and decoding, bilinear sampling and the path from a headless camera render
 * to a small JPEG. Textures keep row 0 at the bottom while decoded images start with the top row,
 * and the tests pin down that flip. PNG must come back byte for byte, whereas JPEG is lossy and is
 * compared within a tolerance.
 */
using Zentrel.Engine.UI;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class ImageTests
{
    /// <summary>
    /// Red rises with x, green with y and blue alternates like a chessboard, so a flipped, shifted
    /// or swapped picture does not match. Both sides must be at least 2, or the division by w − 1
    /// or h − 1 is by zero.
    /// </summary>
    static Texture2D Pattern(int w, int h) => Texture2D.FromPixels(w, h, (x, y) => new Color(x / (float)(w - 1), y / (float)(h - 1), (x + y) % 2 == 0 ? 0.2f : 0.8f, 1f));

    [Fact]
    public void PNG_round_trips_exactly_and_keeps_row_0_at_the_bottom()
    {
        var t = Pattern(17, 9);
        t.SetPixel(0, 0, new Color(1, 0, 0, 0.5f));
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = Texture2D.FromBytes(png);
        Assert.Equal(17, back.Width);
        Assert.Equal(9, back.Height);
        Assert.Equal(t.RawData.ToArray(), back.RawData.ToArray());
        // In the file the bottom-left pixel is the first pixel of the last row.
        var raw = ImageCodec.Decode(png);
        // Nine rows stored from the top put the bottom row at index 8: 8 × 17 pixels × 4 bytes =
        // 544. The alpha of 0.5 is stored as 128.
        int i = (8 * 17 + 0) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, raw.Pixels[i..(i + 4)]);
    }

    [Fact]
    public void JPEG_round_trips_closely_at_the_default_quality()
    {
        var t = Texture2D.FromPixels(144, 256, (x, y) => new Color(0.3f + 0.5f * x / 143f, 0.6f, 0.9f - 0.6f * y / 255f));
        var jpg = t.EncodeToJPG();
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal(0xFF, jpg[0]);
        Assert.Equal(0xD8, jpg[1]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg));
        Assert.Equal(144, back.Width);
        Assert.Equal(256, back.Height);
        double worst = 0;
        for (int y = 0; y < 256; y += 5)
            for (int x = 0; x < 144; x += 5)
            {
                var a = t.GetPixel(x, y);
                var b = back.GetPixel(x, y);
                // Keeps the largest error of any colour channel over every fifth pixel in both
                // directions.
                worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
            }
        Assert.True(worst < 0.05, $"JPEG drifted by {worst}");
    }

    [Fact]
    public void Damaged_pictures_are_named_in_the_error_and_leave_a_texture_unchanged()
    {
        var e = Assert.Throws<ImageCodecException>(() => ImageCodec.Decode(new byte[] { 1, 2, 3, 4, 5 }, "ScreenShot4.png"));
        Assert.Contains("ScreenShot4.png", e.Message);
        Assert.Throws<ImageCodecException>(() => ImageCodec.Decode(Array.Empty<byte>(), "x"));
        var t = Pattern(4, 4);
        var before = t.RawData.ToArray();
        var png = t.EncodeToPNG();
        // Half a PNG cannot be decoded. LoadImage reports that by returning false, where Decode
        // throws, and the old pixels must still be there.
        Assert.False(t.LoadImage(png[..(png.Length / 2)]));
        Assert.Equal(before, t.RawData.ToArray());
        var missing = Assert.Throws<ImageCodecException>(() => Texture2D.FromFile("/no/such/dir/pic.png"));
        Assert.Contains("/no/such/dir/pic.png", missing.Message);
    }

    [Fact]
    public void Bilinear_samples_hit_texel_centres_and_blend_between_them()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.Black);
        t.SetPixel(1, 0, Color.White);
        // With two texels across, the centres sit at u 0.25 and 0.75, and 0.5 is an even blend of
        // both.
        Assert.Equal(0f, t.GetPixelBilinear(0.25f, 0.5f).R, 3);
        Assert.Equal(1f, t.GetPixelBilinear(0.75f, 0.5f).R, 3);
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.5f).R, 3);
        // Left of the first centre the edge texel is held; wrapping round would have mixed in
        // white.
        Assert.Equal(0f, t.GetPixelBilinear(0f, 0.5f).R, 3);
    }

    [Fact]
    public void A_headless_camera_render_fills_its_target_so_the_level_screenshot_flow_works()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        cam.TargetTexture = new RenderTexture(720, 1280);
        cam.Render();
        var capture = new Texture2D(720, 1280);
        cam.TargetTexture.ReadPixels(capture);
        var small = new Texture2D(144, 256);
        // Shrinks the capture to 144 × 256 by sampling at matching fractions; i % 144 is the
        // column and i / 144 the row.
        for (int i = 0; i < 144 * 256; i++)
            small.SetPixel(i % 144, i / 144, capture.GetPixelBilinear((i % 144) / 144f, (i / 144) / 256f));
        var back = ImageCodec.Decode(small.EncodeToJPG());
        Assert.Equal(144, back.Width);
        Assert.Equal(256, back.Height);
        // The background fills the picture, so the first pixel will do: red 0.2 × 255 = 51 and
        // blue 0.6 × 255 = 153, each with 5 either way for JPEG loss.
        Assert.InRange(back.Pixels[0], 46, 56);
        Assert.InRange(back.Pixels[2], 148, 158);
    }
}
