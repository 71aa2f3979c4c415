using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Driving;

/// <summary>
/// The camera's framing of the lot, asked for one after another in the same game as play and the editor do: every
/// answer shows the whole lot inside its band of the screen, snug, whatever was framed before.
/// </summary>
public sealed class FramingTests
{
    const float Side = 0.03f;

    public static TheoryData<string, float, float, float, float, float, float> Framings => new()
    {
        // case, lot width, depth, band top, band bottom, screen width, height
        { "a level's lot", 10, 16, 0.86f, 0.08f, 720, 1280 },
        { "a bigger lot", 14, 22, 0.86f, 0.08f, 720, 1280 },
        { "the first lot in the editor's band", 10, 16, 0.78f, 0.2f, 720, 1280 },
        { "the first lot again", 10, 16, 0.86f, 0.08f, 720, 1280 },
        { "the first lot on a wider screen", 10, 16, 0.86f, 0.08f, 900, 1280 },
        { "a square lot", 12, 12, 0.86f, 0.08f, 720, 1280 },
    };

    [Fact]
    public void Each_framing_shows_the_whole_lot_snugly_in_its_band_whatever_came_before()
    {
        using var h = new BoardHarness();
        var controller = CameraController.Instance!;
        var cam = CameraController.MainCamera!;
        // Twice through, so every case is also asked again after the others.
        for (int round = 0; round < 2; round++)
        {
            foreach (var row in Framings)
            {
                string name = (string)row[0];
                var size = new Vector2((float)row[1], (float)row[2]);
                float top = (float)row[3], bottom = (float)row[4];
                h.Host.Engine.Input.ScreenSize = new Vector2((float)row[5], (float)row[6]);
                controller.FrameMap(size, top, bottom);

                float hx = size.X * 0.5f + 0.5f, hz = size.Y * 0.5f + 0.5f;
                float minX = 1, maxX = 0, minY = 1, maxY = 0;
                for (int i = 0; i < 8; i++)
                {
                    var v = cam.WorldToViewportPoint(new Vector3((i & 1) == 0 ? -hx : hx, (i & 4) == 0 ? 0f : 1f, (i & 2) == 0 ? -hz : hz));
                    Assert.True(v.Z > 0, $"{name}: a corner is behind the camera");
                    minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                    minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
                }
                const float eps = 2e-3f;
                Assert.True(minX >= Side - eps && maxX <= 1 - Side + eps, $"{name}: across {minX}..{maxX}");
                Assert.True(minY >= bottom - eps && maxY <= top + eps, $"{name}: up {minY}..{maxY} for the band {bottom}..{top}");
                // Snug: the lot reaches the band's top or bottom, or the screen's side margins.
                float slack = MathF.Min(MathF.Min(minX - Side, 1 - Side - maxX), MathF.Min(minY - bottom, top - maxY));
                Assert.True(slack < 0.01f, $"{name}: {slack} of the screen left round the lot");
            }
        }
    }
}
