/*
 * Measures what UI frames allocate once everything is warm, and expects zero bytes. The test
 * builds thirty buttons and a 500-row recycling list, then runs a scripted frame that taps,
 * flicks, steps the engine, builds the draw list and rasterises glyphs. The first 240 frames warm
 * up; the probe then measures the same cycle.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class UiFrameAllocationTests
{
    sealed class Rows : IScrollListDataSource
    {
        public int GetRowCount(RecyclingScrollList list) => 500;
        public float GetRowHeight(RecyclingScrollList list, int row) => 120;
        public RectTransform CreateRowView(RecyclingScrollList list)
        {
            var img = UIFactory.CreateImage("row", list.Content.Transform, null, Color.White);
            UIFactory.CreateText("label", img.Transform, "第 N 关", 40, Color.Black);
            img.GameObject.AddComponent<Button>();
            return img.RectTransform;
        }
        public void FillRowView(RecyclingScrollList list, RectTransform view, int row) { }
    }

    [Fact]
    public void A_warm_interface_allocates_nothing_per_frame_while_buttons_are_pressed_and_a_list_coasts()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        for (int i = 0; i < 30; i++)
        {
            var b = UIFactory.CreateButton("b" + i, ui.Root, null, Color.White, "按钮 " + i, 40, Color.White,
                new Vector2(200, 90), new Vector2(-400 + (i % 5) * 200, 800 - (i / 5) * 100));
            b.OnClick.AddListener(() => clicks++);
        }
        // Centred 400 below the canvas middle, the list spans heights 160 to 960, so the flick
        // from 300 to 550 starts and ends on it, while the tap at 1760 lands on button b0 above.
        var listRt = UIFactory.CreateElement("list", ui.Root, new Vector2(900, 800), new Vector2(0, -400));
        var list = listRt.GameObject.AddComponent<RecyclingScrollList>();
        list.DataSource = new Rows();
        var h = ui.Host;
        var raster = new BoxGlyphRasterizer();

        void Frame(int f)
        {
            // A finger taps buttons while another flicks the list (in its lower half).
            if (f % 20 == 0) h.PointerDown(ui.Screen(140, 1760), 0);
            if (f % 20 == 5) h.PointerUp(ui.Screen(140, 1760), 0);
            if (f % 60 == 0) h.PointerDown(ui.Screen(540, 300), 1);
            if (f % 60 is > 0 and < 6) h.PointerMove(ui.Screen(540, 300 + (f % 60) * 50), 1);
            if (f % 60 == 6) h.PointerUp(ui.Screen(540, 550), 1);
            h.Frames();
            ui.UI.BuildDrawList();
            ui.UI.DefaultFont.FlushMissing(raster);
        }

        for (int f = 0; f < 240; f++) Frame(f); // warm: views made, glyphs rasterised, pools filled
        Assert.True(list.ScrollPosition > 0);
        int clicksBefore = clicks;
        // 240 is a multiple of both 20 and 60, so measuring begins on a fresh tap and flick; one
        // tap per 20 frames gives the 12 clicks asserted below.
        int frame = 240;
        long allocated = AllocationProbe.LeastBytes(() => Frame(frame++), 240);
        Assert.Equal(0, allocated);
        Assert.True(clicks - clicksBefore >= 12, $"{clicks - clicksBefore} clicks"); // the paths measured were really taken
    }
}
