/*
 * Checks how anchors, pivot, anchored position and size delta resolve to canvas rectangles, and
 * how those convert to screen pixels and back. The expected values assume a reference canvas of
 * 1080 × 1920 with y pointing up. Where the screen has that size the scale is 1 and pixels equal
 * canvas units; on 720 × 1280 it is 2/3. Element rectangles are read right after a change, without
 * stepping a frame, while grid placement and tweens need frames to pass.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class LayoutTests
{
    // screen w, h, match, anchorMin, anchorMax, pivot, anchored position, size delta => canvas rect x, y, w, h
    public static TheoryData<float, float, float, float[], float[]> Cases => new()
    {
        // 720 × 1280 is the reference shape at two thirds: the canvas stays 1080 × 1920.
        { 720, 1280, 0.5f, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 100 }, new float[] { 490, 910, 100, 100 } },
        { 720, 1280, 0.5f, new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 200, 80 }, new float[] { 20, 1810, 200, 80 } },
        { 720, 1280, 0.5f, new float[] { 0, 0, 1, 1, .5f, .5f, 0, -10, -40, -100 }, new float[] { 20, 40, 1040, 1820 } },
        { 720, 1280, 0.5f, new float[] { 0, 0, 1, 0, .5f, 0, 0, 50, 0, 120 }, new float[] { 0, 50, 1080, 120 } },
        { 720, 1280, 0.5f, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 120, 10, 10 }, new float[] { 535, 1075, 10, 10 } },
        // A taller phone matched on width: the canvas grows to 1080 × 2400, top anchors follow the top.
        { 1080, 2400, 0f, new float[] { 0, 1, 0, 1, 0, 1, 20, -30, 200, 80 }, new float[] { 20, 2290, 200, 80 } },
        { 1080, 2400, 0f, new float[] { 1, 0, 1, 0, 1, 0, -10, 10, 300, 50 }, new float[] { 770, 10, 300, 50 } },
        { 1080, 2400, 0f, new float[] { .25f, .5f, .75f, .5f, .5f, .5f, 0, 0, 0, 100 }, new float[] { 270, 1150, 540, 100 } },
        // Half the reference size: every canvas value stays, the scale is 0.5.
        { 540, 960, 0.5f, new float[] { 0, 0, 1, 1, 0, 0, 0, 0, 0, 0 }, new float[] { 0, 0, 1080, 1920 } },
    };

    [Fact]
    public void A_position_set_or_tweened_on_an_element_moves_it_like_its_anchored_position()
    {
        using var ui = new UiFixture(720, 1280);
        var panel = UIFactory.CreateElement("panel", ui.Root);
        panel.SetAnchors(Vector2.Zero, Vector2.Zero); // centred at (200, 150) of the canvas
        panel.AnchoredPosition = new Vector2(200, 150);
        panel.SizeDelta = new Vector2(400, 300);
        var rt = UIFactory.CreateElement("e", panel.Transform);
        rt.SetAnchors(Vector2.One, Vector2.One); // the panel's top-right corner
        rt.SizeDelta = new Vector2(10, 10);
        // The local origin is the pivot, so despite its name this gives the pivot's place on the
        // canvas, here also the middle of the element.
        Vector2 Centre() => Vector2.Transform(Vector2.Zero, rt.LocalToCanvas);

        // The corner is half the panel's size, (200, 150), from its centre. That this equals the
        // panel's own position is chance.
        Assert.Equal(new Vector3(200, 150, 0), rt.Transform.LocalPosition); // from the panel's centre to its corner

        rt.Transform.LocalPosition = new Vector3(0, 0, 5); // the panel's centre
        Assert.Equal(new Vector2(200, 150), Centre());
        // The anchored position counts from the corner: the centre lies 200 left of it and 150
        // below.
        Assert.Equal(new Vector2(-200, -150), rt.AnchoredPosition);
        Assert.Equal(5f, rt.Transform.LocalPosition.Z);

        rt.AnchoredPosition = Vector2.Zero;
        // Setting the anchored position moves x and y only; the depth of 5 set earlier stays.
        Assert.Equal(new Vector3(200, 150, 5), rt.Transform.LocalPosition);

        rt.Transform.TweenLocalPosition(new Vector3(0, 0, 5), 1f);
        // A little longer than the one-second tween, so that it has surely ended.
        ui.Host.Seconds(1.1f);
        Assert.Equal(new Vector2(200, 150), Centre());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Element_resolves_to_the_expected_canvas_rectangle(float sw, float sh, float match, float[] p, float[] expected)
    {
        using var ui = new UiFixture(sw, sh);
        ui.Canvas.MatchWidthOrHeight = match;
        var rt = UIFactory.CreateElement("e", ui.Root);
        rt.AnchorMin = new Vector2(p[0], p[1]);
        rt.AnchorMax = new Vector2(p[2], p[3]);
        rt.Pivot = new Vector2(p[4], p[5]);
        rt.AnchoredPosition = new Vector2(p[6], p[7]);
        // The size delta is added to the span between the anchors. In the third case that span is
        // the whole canvas: 1080 − 40 = 1040 wide, 1920 − 100 = 1820 high, centred on (540, 950),
        // so the lower left corner is (20, 40).
        rt.SizeDelta = new Vector2(p[8], p[9]);

        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        // Corner 0 is the bottom-left and corner 2 the top-right, so their difference is the size.
        Assert.Equal(expected[0], c[0].X, 2);
        Assert.Equal(expected[1], c[0].Y, 2);
        Assert.Equal(expected[2], c[2].X - c[0].X, 2);
        Assert.Equal(expected[3], c[2].Y - c[0].Y, 2);
    }

    /// <summary>
    /// Match 0 takes the width ratio and match 1 the height ratio, 2400 / 1920 = 1.25. Between them
    /// the blend is geometric: for 1280 × 720 the ratios are 1.185 and 0.375, and the root of their
    /// product is 2/3, where a plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.5f, 2f / 3f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    public void Scale_factor_turns_canvas_units_into_pixels(float sw, float sh, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(sw, sh), new Vector2(1080, 1920), match), 4);
    }

    [Fact]
    public void Children_resolve_inside_their_parent_and_follow_its_changes()
    {
        using var ui = new UiFixture();
        var panel = UIFactory.CreateElement("panel", ui.Root, new Vector2(600, 400), new Vector2(0, 200));
        var child = UIFactory.CreateElement("child", panel.Transform);
        // The margins go left, bottom, right, top: 240 + 10 = 250, 960 + 20 = 980, 840 − 30 = 810
        // and 1360 − 40 = 1320.
        child.Stretch(10, 20, 30, 40);
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetCanvasCorners(c);
        // Panel: centre (540, 1160), 600 × 400 → (240, 960)..(840, 1360).
        Assert.Equal(new Vector2(250, 980), c[0]);
        Assert.Equal(new Vector2(810, 1320), c[2]);

        panel.AnchoredPosition = new Vector2(100, 0);
        child.GetCanvasCorners(c);
        // The panel's centre is now (640, 960) and its lower left corner (340, 760); the same
        // margins give (350, 780).
        Assert.Equal(new Vector2(350, 780), c[0]);
    }

    [Fact]
    public void Scale_and_rotation_apply_around_the_pivot()
    {
        using var ui = new UiFixture(1080, 1920);
        var rt = UIFactory.CreateElement("e", ui.Root, new Vector2(100, 50));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Local +x turns to +y (counter-clockwise with y up) and doubles.
        var p = rt.LocalPointToScreenPoint(new Vector2(10, 0));
        // The pivot stays at x 540 and the 10 units become 20 upwards from 960.
        Assert.Equal(540f, p.X, 3);
        Assert.Equal(980f, p.Y, 3);
        Assert.True(rt.ScreenPointToLocalPoint(p, out var back));
        Assert.Equal(10f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }

    // element: pivot (0, 1) at the top-left corner (20, 1890) of the canvas, screen 720 × 1280 (scale 2/3)
    [Theory]
    [InlineData(20 * 2f / 3, 1890 * 2f / 3, 0, 0)]
    [InlineData(80, 1240, 100, -30)]
    [InlineData(0, 0, -20, -1890)]
    public void Screen_points_convert_to_local_points_and_back(float sx, float sy, float lx, float ly)
    {
        using var ui = new UiFixture();
        var rt = UIFactory.CreateElement("e", ui.Root, new Vector2(200, 80));
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rt.AnchoredPosition = new Vector2(20, -30);

        // Second case: (80, 1240) divided by 2/3 is (120, 1860) on the canvas, and less the corner
        // (20, 1890) that leaves (100, −30).
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(sx, sy), out var local));
        Assert.Equal(lx, local.X, 2);
        Assert.Equal(ly, local.Y, 2);
        var screen = rt.LocalPointToScreenPoint(local);
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
    }

    [Fact]
    public void A_zero_scale_cannot_convert_points()
    {
        using var ui = new UiFixture();
        var rt = UIFactory.CreateElement("e", ui.Root);
        rt.Transform.LocalScale = Vector3.Zero;
        // Zero scale puts all local points in one place, so there is no inverse and the call
        // reports false instead of a point.
        Assert.False(rt.ScreenPointToLocalPoint(new Vector2(10, 10), out _));
    }

    [Fact]
    public void Canvas_follows_the_screen_size()
    {
        using var ui = new UiFixture();
        var top = UIFactory.CreateElement("top", ui.Root, new Vector2(100, 100));
        top.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        Assert.Equal(1280f, top.ScreenPosition.Y, 2);
        // No frame is stepped after this: the next read of a position must already use the new
        // size.
        ui.Engine.Input.ScreenSize = new Vector2(1080, 1920);
        Assert.Equal(1920f, top.ScreenPosition.Y, 2);
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 4);
    }
}

/// <summary>
/// Checks which cell each child of a grid gets and where the first cell lies. Offsets from the
/// first cell show the pattern, and its absolute position shows the alignment.
/// </summary>
public class GridLayoutTests
{
    // The grid is 450 × 400 at the canvas centre (540, 960); cells 100 with gaps of 10.
    [Theory]
    [InlineData(3, 0, 0f, 1f, 365, 1110, "0,0;110,0;220,0;0,-110;110,-110")] // three columns from the top-left
    [InlineData(0, 0, 0f, 1f, 365, 1110, "0,0;110,0;220,0;330,0;0,-110")] // as many as fit 450 wide: four
    [InlineData(5, 0, 0.5f, 0.5f, 320, 960, "0,0;110,0;220,0;330,0;440,0")] // one centred row (wider than the grid)
    [InlineData(3, 1, 0f, 1f, 365, 1110, "0,0;110,0;220,0;0,-110")] // an inactive child leaves no hole
    public void Children_fill_the_cells_row_by_row(int columns, int hidden, float ax, float ay, float firstX, float firstY, string expected)
    {
        using var ui = new UiFixture(1080, 1920);
        var grid = UIFactory.CreateElement("grid", ui.Root, new Vector2(450, 400)).GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        // Zero columns means as many as fit: four cells and three gaps take 430 of the 450 units,
        // five would take 540.
        grid.Columns = columns;
        grid.Alignment = new Vector2(ax, ay);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++) cells.Add(UIFactory.CreateElement("c" + i, grid.Transform));
        // Any value above 0 hides the second child; the others must close up into its cell.
        if (hidden > 0) cells[1].GameObject.SetActive(false);
        ui.Host.Frames();

        // Cell centres relative to the first cell's centre (canvas units).
        var first = cells[0].LocalPointToScreenPoint(Vector2.Zero);
        var got = new List<string>();
        foreach (var c in cells)
        {
            if (!c.GameObject.ActiveSelf) continue;
            var p = c.LocalPointToScreenPoint(Vector2.Zero) - first;
            got.Add($"{p.X:0},{p.Y:0}");
        }
        Assert.Equal(expected, string.Join(";", got));
        // From the top-left, the grid's corner is (315, 1160), so the first centre is (365, 1110).
        // A centred row of five is 540 wide and starts at 270, outside the grid, with its first
        // centre at 320.
        Assert.Equal(new Vector2(firstX, firstY), first);
    }
}
