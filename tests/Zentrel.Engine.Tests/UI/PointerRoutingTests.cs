/*
 * Checks which object a touch reaches and which events follow, by injecting pointers into a
 * headless host and reading click counts, Raycast results or a Recorder's event log. Positions are
 * given in canvas units with y running up and turned into screen points by Screen. Input takes
 * effect only as frames run, so tests that spell out a gesture call Frames between its steps. The
 * last two classes cover presses kept from the interface, by a filter or by a debug window lying
 * over it.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>A panel with a button inside, and an overlay over the panel's upper half created after it.</summary>
    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Image Panel, Overlay;
        public readonly Button Button;
        public int Clicks;

        /// <summary>
        /// A child's position counts from its parent's corner, so the button covers 200 to 800 both
        /// ways and the overlay 500 to 1100 in height. A touch at (400, 300) therefore meets the
        /// button alone, and one at (400, 600) meets the overlay first.
        /// </summary>
        public Scene()
        {
            Panel = Ui.Box("panel", Ui.Root, 100, 100, 800, 800);
            Button = Ui.Box("button", Panel.Transform, 100, 100, 600, 600).GameObject.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            Overlay = Ui.Box("overlay", Ui.Root, 0, 500, 1080, 600);
            Ui.Host.Frames();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_tap_clicks_the_button_under_it()
    {
        using var s = new Scene();
        s.Ui.Tap(400, 300);
        Assert.Equal(1, s.Clicks);
        Assert.Equal(s.Button.GameObject, s.Ui.UI.Raycast(s.Ui.Screen(400, 300)));
    }

    /// <summary>
    /// The overlay has no click handler of its own, so zero clicks means it took the touch. A group
    /// that is not interactable still takes it; the overlay gives way only when it is no raycast
    /// target, its group does not block, or it is inactive.
    /// </summary>
    [Theory]
    [InlineData("plain", false)]
    [InlineData("no raycast target", true)]
    [InlineData("group lets touches through", true)]
    [InlineData("inactive", true)]
    [InlineData("group not interactable", false)]
    public void The_topmost_target_takes_the_touch(string overlayState, bool buttonClicked)
    {
        using var s = new Scene();
        switch (overlayState)
        {
            case "no raycast target": s.Overlay.RaycastTarget = false; break;
            case "group lets touches through": s.Overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "inactive": s.Overlay.GameObject.SetActive(false); break;
            case "group not interactable": s.Overlay.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        s.Ui.Tap(400, 600); // under the overlay, over the button
        Assert.Equal(buttonClicked ? 1 : 0, s.Clicks);
    }

    [Fact]
    public void A_group_that_blocks_nothing_lets_touches_reach_what_lies_beneath()
    {
        using var s = new Scene();
        var group = s.Panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var behind = s.Ui.Box("behind", s.Ui.Root, 0, 0, 1080, 400);
        // Created last, this box would lie over the panel and win every touch in its area. Moved
        // to first place it can be hit only when the panel and the button inside it let the touch
        // through, which is what the two halves compare.
        behind.Transform.SetAsFirstSibling();
        Assert.Equal(behind.GameObject, s.Ui.UI.Raycast(s.Ui.Screen(400, 300)));
        s.Ui.Tap(400, 300);
        Assert.Equal(0, s.Clicks);

        group.BlocksRaycasts = true;
        s.Ui.Tap(400, 300);
        Assert.Equal(1, s.Clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Canvas_group_interactable_switches_the_buttons_below(bool interactable, bool expectDisabledTint)
    {
        using var s = new Scene();
        var group = s.Panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        // The group's state has to reach the button below it before the tap, and the tint is read
        // afterwards, so a frame runs in between.
        s.Ui.Host.Frames();
        s.Ui.Tap(400, 300);
        Assert.Equal(interactable ? 1 : 0, s.Clicks);
        Assert.Equal(expectDisabledTint, s.Button.TargetGraphic!.Tint == s.Button.DisabledColor);
    }

    /// <summary>
    /// The point (1000, 50) lies right of the panel and below the overlay, so it hits none of the
    /// scene's boxes. Down, move and up each get their own frames, which keeps the press and the
    /// release from falling together.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 400, 300, 1)] // down and up on it
    [InlineData(400, 300, 1000, 50, 0)] // released elsewhere
    [InlineData(1000, 50, 400, 300, 0)] // pressed elsewhere, released on it
    public void A_click_needs_the_press_and_the_release_on_the_button(float dx, float dy, float ux, float uy, int clicks)
    {
        using var s = new Scene();
        s.Ui.Host.PointerDown(s.Ui.Screen(dx, dy));
        s.Ui.Host.Frames();
        s.Ui.Host.PointerMove(s.Ui.Screen(ux, uy));
        s.Ui.Host.Frames();
        s.Ui.Host.PointerUp(s.Ui.Screen(ux, uy));
        s.Ui.Host.Frames();
        Assert.Equal(clicks, s.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_tap_without_clicking()
    {
        using var s = new Scene();
        s.Button.Interactable = false;
        s.Ui.Tap(400, 300);
        Assert.Equal(0, s.Clicks);
        // The button is still what the ray hits, so the tap is used up here and does not fall
        // through to the panel behind.
        Assert.Equal(s.Button.GameObject, s.Ui.UI.Raycast(s.Ui.Screen(400, 300)));
    }

    [Fact]
    public void A_pressed_button_tints_and_shrinks_until_released()
    {
        using var s = new Scene();
        s.Ui.Host.PointerDown(s.Ui.Screen(400, 300));
        s.Ui.Host.Frames();
        Assert.Equal(s.Button.PressedColor, s.Button.TargetGraphic!.Tint);
        Assert.Equal(s.Button.PressScale, s.Button.GetComponent<RectTransform>()!.VisualScale);
        s.Ui.Host.PointerUp(s.Ui.Screen(400, 300));
        s.Ui.Host.Frames();
        Assert.Equal(Color.White, s.Button.TargetGraphic!.Tint);
        Assert.Equal(1f, s.Button.GetComponent<RectTransform>()!.VisualScale);
    }

    /// <summary>
    /// The child is hit but has no handler, so the events go to the Recorder on its parent. The
    /// number after each event name is the pointer index, 0 for a plain tap.
    /// </summary>
    [Fact]
    public void Touches_go_up_the_hierarchy_to_the_first_handler()
    {
        using var ui = new UiFixture();
        var parent = ui.Box("parent", ui.Root, 0, 0, 500, 500);
        var rec = parent.GameObject.AddComponent<Recorder>();
        var child = ui.Box("child", parent.Transform, 100, 100, 100, 100);
        ui.Tap(150, 150);
        Assert.Equal(new[] { "down:0", "up:0", "click:0" }, rec.Events);
        Assert.NotNull(child);
    }

    [Fact]
    public void A_mask_keeps_touches_outside_it_from_its_children()
    {
        using var ui = new UiFixture();
        var view = ui.Box("view", ui.Root, 100, 100, 300, 300);
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask>();
        // The content reaches from 100 to 1000 in height while the masked view ends at 400. The
        // point (200, 600) is thus inside the content's own rectangle but outside the mask, and
        // must hit nothing.
        var inside = ui.Box("content", view.Transform, 0, 0, 300, 900);
        Assert.Equal(inside.GameObject, ui.UI.Raycast(ui.Screen(200, 200)));
        Assert.Null(ui.UI.Raycast(ui.Screen(200, 600)));
    }

    /// <summary>
    /// Each move of 60 units is beyond the drag threshold, so the first one yields both begin and
    /// drag, and three moves give three drags. The right finger moves once more after the left has
    /// lifted, hence its fourth drag: ending one pointer must not disturb the other. On release, up
    /// comes before end.
    /// </summary>
    [Fact]
    public void Two_touches_drag_two_widgets_each_keyed_by_its_index()
    {
        using var ui = new UiFixture();
        var left = ui.Box("left", ui.Root, 0, 0, 500, 1920).GameObject.AddComponent<Recorder>();
        var right = ui.Box("right", ui.Root, 580, 0, 500, 1920).GameObject.AddComponent<Recorder>();
        var h = ui.Host;
        h.PointerDown(ui.Screen(100, 500), 0);
        h.PointerDown(ui.Screen(900, 500), 1);
        h.Frames();
        for (int i = 1; i <= 3; i++)
        {
            h.PointerMove(ui.Screen(100, 500 + 60 * i), 0);
            h.PointerMove(ui.Screen(900, 500 - 60 * i), 1);
            h.Frames();
        }
        h.PointerUp(ui.Screen(100, 680), 0);
        h.Frames();
        h.PointerMove(ui.Screen(900, 200), 1);
        h.Frames();
        h.PointerUp(ui.Screen(900, 200), 1);
        h.Frames();

        Assert.Equal(new[] { "down:0", "begin:0", "drag:0", "drag:0", "drag:0", "up:0", "end:0" }, left.Events);
        Assert.Equal(new[] { "down:1", "begin:1", "drag:1", "drag:1", "drag:1", "drag:1", "up:1", "end:1" }, right.Events);
        Assert.All(left.DragPositions, p => Assert.True(p.X < 360));
        Assert.Equal(ui.Screen(900, 200), right.DragPositions[^1]);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_button_click()
    {
        using var ui = new UiFixture();
        var list = ui.Box("list", ui.Root, 0, 0, 1080, 1920);
        var rec = list.GameObject.AddComponent<Recorder>();
        int clicks = 0;
        var button = ui.Box("button", list.Transform, 100, 100, 400, 400).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // Steps of 40 units pass the threshold, so the list begins a drag and the button must drop
        // its press. The second gesture moves by (2, 1) only, and its click brings the count to
        // exactly 1, which shows the first added none.
        ui.Host.Drag(new[] { ui.Screen(300, 300), ui.Screen(300, 340), ui.Screen(300, 380) });
        Assert.Equal(0, clicks);
        Assert.Contains("begin:0", rec.Events);
        Assert.False(button.IsPressed);

        ui.Host.Drag(new[] { ui.Screen(300, 300), ui.Screen(302, 301) }); // below the drag threshold: a click
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Later_canvases_and_higher_sort_orders_take_touches_first()
    {
        using var ui = new UiFixture();
        var low = ui.Box("low", ui.Root, 0, 0, 1080, 1920);
        // This canvas is made later but sorted at -1, so the first canvas stays in front. Raising
        // the order to 5 must count in the very next raycast, with no frame run in between.
        var second = UIFactory.CreateCanvas("second", sortOrder: -1);
        var high = ui.Box("high", second.Transform, 0, 0, 1080, 1920);
        ui.Host.Frames();
        Assert.Equal(low.GameObject, ui.UI.Raycast(ui.Screen(10, 10)));
        second.SortOrder = 5;
        Assert.Equal(high.GameObject, ui.UI.Raycast(ui.Screen(10, 10)));
    }
}

public class PressFilterTests
{
    /// <summary>
    /// The filter is asked about new presses, not about pointers already down. The drag begun while
    /// it let presses through still gets its move, up and end, whereas the later tap, pressed while
    /// it blocks, leaves no event at all.
    /// </summary>
    [Fact]
    public void Filtered_presses_never_reach_the_interface_but_a_drag_under_way_still_ends()
    {
        using var ui = new UiFixture();
        var rec = ui.Box("target", ui.Root, 0, 0, 1080, 1920).GameObject.AddComponent<Recorder>();
        bool block = false;
        ui.UI.PressFilter = _ => block;
        ui.Host.PointerDown(ui.Screen(500, 500));
        ui.Host.Frames();
        block = true; // the debug window took the mouse mid-drag
        ui.Host.PointerMove(ui.Screen(500, 700));
        ui.Host.PointerUp(ui.Screen(500, 700));
        ui.Host.Frames();
        ui.Tap(500, 500);
        Assert.Equal(new[] { "down:0", "begin:0", "drag:0", "up:0", "end:0" }, rec.Events);
    }
}

public class DebugWindowPressTests
{
    [Fact]
    public void A_press_on_a_debug_window_stays_with_it_even_before_the_gui_saw_the_mouse()
    {
        using var ui = new UiFixture();
        var rec = ui.Box("target", ui.Root, 0, 0, 1080, 1920).GameObject.AddComponent<Recorder>();
        var layer = Zentrel.Engine.DebugGui.ImGuiLayer.Of(ui.Host.Engine);
        float height = ui.Host.Engine.Input.ScreenSize.Y;
        // A window 200 × 100 GUI pixels at the top-left corner (GUI y runs down, screen points' y up).
        layer.CoverArea(new Vector2(0, 0), new Vector2(200, 100));

        // The points are flipped into GUI space by height minus y: the first becomes (50, 50), the
        // second (199, 99), just inside the far corner. The target fills the whole canvas, so any
        // press that slipped past the window would be logged. Two pointer indices show that the
        // rule is not tied to the first finger.
        foreach (var (point, index) in new[] { (new Vector2(50, height - 50), 0), (new Vector2(199, height - 99), 1) })
        {
            ui.Host.Tap(point, index);
            ui.Host.Frames();
        }
        Assert.Empty(rec.Events);

        // This point is at GUI y 101, one past the window's lower edge at 100, so the press
        // belongs to the interface again.
        ui.Host.Tap(new Vector2(50, height - 101)); // just below the window
        ui.Host.Frames();
        Assert.Contains("click:0", rec.Events);
    }
}
