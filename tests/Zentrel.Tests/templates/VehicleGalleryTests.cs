/*
 * Covers the vehicle sheet from two sides: the arithmetic that shrinks a window to its monitor,
 * and the layout, where the built scene is projected through the main camera and each model's
 * screen outline is compared with that of its tile.
 */
using Zentrel.Engine;
using Zentrel.Templates;

namespace Zentrel.Tests.Templates;

/// <summary>The vehicle contact sheet fits the screen and every model fits its tile.</summary>
public sealed class VehicleGalleryTests
{
    /// <summary>
    /// The height limit here is nine tenths of the monitor: 1080 · 0.9 = 972, and 1440 · 972 / 1680
    /// = 833.1 gives 833. Widths are cut, not rounded: 720 · 972 / 1280 = 546.75 gives 546. On 1440
    /// lines the limit is 1296, so 1280 fits unchanged.
    /// </summary>
    [Theory]
    [InlineData(1440, 1680, 1920, 1080, 833, 972)] // the sheet on a common screen
    [InlineData(720, 1280, 1920, 1080, 546, 972)] // the portrait game on the same screen
    [InlineData(720, 1280, 2560, 1440, 720, 1280)] // fits: its own size
    [InlineData(1440, 1680, 0, 0, 1440, 1680)] // no monitor known
    public void A_window_larger_than_the_screen_opens_smaller_in_proportion(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowHost.FitWindow(w, h, mw, mh));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_model_stays_inside_its_tile(bool topDown)
    {
        using var host = new HeadlessHost();
        VehicleGallery.Build(host.Engine, topDown);
        host.Frames(2);

        var camera = Camera.Main!;
        // Seen at 40 degrees, depth on the ground is foreshortened by sin 40° ≈ 0.643, so a tile
        // that looks square is about 1.556 steps deep.
        float step = VehicleGallery.TileWorldSize, zStep = topDown ? step : step / MathF.Sin(40f * MathF.PI / 180f);
        int models = 0;
        foreach (var root in host.Engine.Scenes.ActiveScene!.RootObjects)
        {
            var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
            // Roots without a mesh have no bounds to start from, and the ground spans more than a
            // tile.
            if (root.Name is "Ground" || renderers.Length == 0) continue;
            var b = renderers[0].Bounds;
            foreach (var r in renderers)
            {
                b.Encapsulate(r.Bounds.Min);
                b.Encapsulate(r.Bounds.Max);
            }
            // The box's outline on the screen, as the sheet shows it.
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose min or max on each axis: i = 5 is max X, min Y, max
                // Z.
                var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            }
            // The tile the model stands on, on the screen.
            var at = root.Transform.Position;
            var low = camera.WorldToScreenPoint(at + new System.Numerics.Vector3(-step / 2, 0, -zStep / 2));
            var high = camera.WorldToScreenPoint(at + new System.Numerics.Vector3(step / 2, 0, zStep / 2));
            // Sorted afresh, as the projection may swap which corner has the smaller screen
            // coordinate.
            float tx0 = MathF.Min(low.X, high.X), tx1 = MathF.Max(low.X, high.X), ty0 = MathF.Min(low.Y, high.Y), ty1 = MathF.Max(low.Y, high.Y);
            Assert.True(minX >= tx0 && maxX <= tx1 && minY >= ty0 && maxY <= ty1,
                $"{root.Name} shows over x {minX:0}–{maxX:0}, y {minY:0}–{maxY:0} on its tile x {tx0:0}–{tx1:0}, y {ty0:0}–{ty1:0}");
            models++;
        }
        // Keeps the test from passing on an empty sheet, where the loop would check nothing.
        Assert.True(models >= 40, $"only {models} models on the sheet");
    }
}
