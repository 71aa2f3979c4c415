/*
 * Checks a list that shows many rows through a few reused views. Rows supplies the data and notes
 * which row each view was last filled with; Fixture puts the list on a canvas and compares those
 * notes with what the list says it shows. The tests move the list by setting its position,
 * jumping, dragging, flicking, reloading and turning the wheel. With the default 1000 rows of 100
 * units in a view of 500, the scroll position runs from 0 to 99500.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class RecyclingScrollListTests
{
    sealed class Rows : IScrollListDataSource
    {
        public int Count = 1000;
        public float Height = 100;
        /// <summary>
        /// Keyed by view, not by row: when a view is reused its entry is overwritten, so it holds
        /// the latest row only. A view shown for a new row without being refilled then gives itself
        /// away.
        /// </summary>
        public readonly Dictionary<RectTransform, int> FilledWith = new();

        public int GetRowCount(RecyclingScrollList list) => Count;
        public float GetRowHeight(RecyclingScrollList list, int row) => Height;

        public RectTransform CreateRowView(RecyclingScrollList list)
        {
            var rt = UIFactory.CreateElement("row", list.Content.Transform);
            rt.GameObject.AddComponent<Image>();
            UIFactory.CreateText("label", rt.Transform, "", 30, Color.Black);
            return rt;
        }

        public void FillRowView(RecyclingScrollList list, RectTransform view, int row)
        {
            FilledWith[view] = row;
            view.GameObject.Name = "Cell " + row;
        }
    }

    sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Rows Rows = new();
        public readonly RecyclingScrollList List;

        public Fixture(float viewHeight = 500)
        {
            var rt = UIFactory.CreateElement("list", Ui.Root, new Vector2(800, viewHeight));
            List = rt.GameObject.AddComponent<RecyclingScrollList>();
            List.DataSource = Rows;
            Ui.Host.Frames();
        }

        /// <summary>Rows whose views are shown, checked against what their views were filled with.</summary>
        public void AssertShownRowsAreFilledRight()
        {
            // Every row is asked for, because rows out of view give null and are skipped. The
            // check passes when nothing is shown, so tests that need a certain row visible assert
            // that themselves.
            for (int row = 0; row < Rows.Count; row++)
            {
                var view = List.GetViewOfRow(row);
                if (view != null) Assert.Equal(row, Rows.FilledWith[view]);
            }
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Scrolling_a_thousand_rows_reuses_the_same_few_views()
    {
        using var f = new Fixture();
        int created = f.List.CreatedViewCount;
        Assert.InRange(created, 5, 7); // 500 high view, 100 high rows
        // A step of 37 is no divisor of the row height, so the view's edges cut rows at ever
        // different places. Five rows fill the view when aligned and six are touched otherwise,
        // which is why one more view than at the start is allowed.
        for (float p = 0; p <= f.List.MaxScrollPosition; p += 37)
        {
            f.List.ScrollPosition = p;
            f.AssertShownRowsAreFilledRight();
        }
        f.List.ScrollPosition = f.List.MaxScrollPosition;
        Assert.NotNull(f.List.GetViewOfRow(999));
        Assert.InRange(f.List.CreatedViewCount, created, created + 1);
        // Holds only if created views stay children of the content: none thrown away, and none
        // made outside the count.
        Assert.Equal(f.List.CreatedViewCount, f.List.Content.Transform.ChildCount);
    }

    /// <summary>
    /// Row 500 starts at 500 × 100 = 50000. Row 999 would start at 99900, but the end is 100000 -
    /// 500 = 99500, so it is shown at the bottom.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(500, 50000)]
    [InlineData(999, 99500)] // the last row cannot reach the top: the list stops at its end
    public void Jumping_to_a_row_shows_it_at_the_top_within_the_ends(int row, float expectedPosition)
    {
        using var f = new Fixture();
        f.List.JumpToRow(row);
        Assert.Equal(expectedPosition, f.List.ScrollPosition, 2);
        var view = f.List.GetViewOfRow(row);
        Assert.NotNull(view);
        Assert.Equal(row, f.Rows.FilledWith[view]);
        f.AssertShownRowsAreFilledRight();
    }

    [Fact]
    public void A_flick_coasts_on_and_stops()
    {
        using var f = new Fixture();
        var h = f.Ui.Host;
        // Up the screen by 60 units a frame: content moves up, towards later rows.
        var points = new List<Vector2>();
        for (int i = 0; i < 6; i++) points.Add(f.Ui.Screen(540, 800 + 60 * i));
        h.PointerDown(points[0]);
        h.Frames();
        // A frame runs after each move so that the finger's speed can be seen; moves heaped into
        // one frame would be a single jump.
        for (int i = 1; i < points.Count; i++) { h.PointerMove(points[i]); h.Frames(); }
        h.PointerUp(points[^1]);
        h.Frames();
        float released = f.List.ScrollPosition;
        Assert.True(f.List.Velocity > 500, $"velocity {f.List.Velocity}");

        h.Seconds(0.5f);
        Assert.True(f.List.ScrollPosition > released + 100);
        Assert.True(h.FramesUntil(() => f.List.Velocity == 0, 600));
        float stopped = f.List.ScrollPosition;
        // Zero velocity must mean real rest: ten more frames may not shift the position at all.
        h.Frames(10);
        Assert.Equal(stopped, f.List.ScrollPosition);
        f.AssertShownRowsAreFilledRight();
    }

    [Fact]
    public void Coasting_runs_while_the_game_is_frozen()
    {
        using var f = new Fixture();
        // With game time stopped, further movement after the release proves that coasting does not
        // run on scaled time.
        f.Ui.Engine.TimeState.TimeScale = 0;
        var h = f.Ui.Host;
        h.Drag(new[] { f.Ui.Screen(540, 800), f.Ui.Screen(540, 900), f.Ui.Screen(540, 1000), f.Ui.Screen(540, 1100) });
        float released = f.List.ScrollPosition;
        h.Frames(10);
        Assert.True(f.List.ScrollPosition > released);
    }

    [Fact]
    public void Past_an_end_the_list_stretches_then_springs_back()
    {
        using var f = new Fixture();
        var h = f.Ui.Host;
        h.PointerDown(f.Ui.Screen(540, 1000));
        h.Frames();
        // The finger goes 300 units down at position 0. The position must go negative, but by less
        // than 300, since the list resists being pulled past its end.
        h.PointerMove(f.Ui.Screen(540, 700)); // pull down at the top
        h.Frames();
        Assert.True(f.List.ScrollPosition < 0);
        Assert.True(f.List.ScrollPosition > -300, $"position {f.List.ScrollPosition}"); // less than the finger moved
        h.PointerUp(f.Ui.Screen(540, 700));
        h.Seconds(1f);
        Assert.Equal(0f, f.List.ScrollPosition, 2);
    }

    [Fact]
    public void Reloading_with_fewer_rows_keeps_the_position_within_the_new_end()
    {
        using var f = new Fixture();
        f.List.JumpToRow(900);
        f.Rows.Count = 12;
        f.List.ReloadData();
        // Row 900 sat at 90000; twelve rows leave an end of 700, where the view spans 700 to 1200
        // and row 11 is the last in it.
        Assert.Equal(12 * 100 - 500, f.List.ScrollPosition, 2);
        Assert.NotNull(f.List.GetViewOfRow(11));
        Assert.Null(f.List.GetViewOfRow(900));
        f.AssertShownRowsAreFilledRight();
    }

    [Fact]
    public void A_button_in_a_row_clicks_on_a_tap_but_not_when_the_list_is_dragged()
    {
        using var f = new Fixture();
        int clicks = 0;
        var view = f.List.GetViewOfRow(0)!;
        var button = view.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        // Row 0 is the top 100 units of the list (centred at 960, 500 high: rows from 1210 down).
        f.Ui.Tap(540, 1160);
        Assert.Equal(1, clicks);
        // The press starts on the button, but the 80 units of movement turn it into a scroll, so
        // the count stays at the single click from the tap.
        f.Ui.Host.Drag(new[] { f.Ui.Screen(540, 1160), f.Ui.Screen(540, 1200), f.Ui.Screen(540, 1240) });
        Assert.Equal(1, clicks);
        Assert.True(f.List.ScrollPosition > 0);
    }

    [Fact]
    public void The_mouse_wheel_over_the_list_scrolls_it_a_step_a_notch_within_its_ends()
    {
        using var f = new Fixture();
        var over = f.Ui.Screen(540, 960);
        void Wheel(Vector2 at, float notches)
        {
            f.Ui.Engine.Input.InjectScroll(at, notches);
            f.Ui.Host.Frames();
        }
        Wheel(over, -3); // towards the player: later rows
        Assert.Equal(3 * f.List.WheelStep, f.List.ScrollPosition);
        Wheel(over, 1);
        Assert.Equal(2 * f.List.WheelStep, f.List.ScrollPosition);
        f.AssertShownRowsAreFilledRight();
        // Unlike a drag, the wheel does not stretch the list past an end: the position is exactly
        // the limit right after the frames.
        Wheel(over, 10); // no further than the top
        Assert.Equal(0, f.List.ScrollPosition);
        Wheel(over, -100000);
        Assert.Equal(f.List.MaxScrollPosition, f.List.ScrollPosition);
        Assert.NotNull(f.List.GetViewOfRow(f.Rows.Count - 1));

        // Beside the list, the wheel moves nothing.
        float at = f.List.ScrollPosition;
        Wheel(f.Ui.Screen(40, 200), 2);
        Assert.Equal(at, f.List.ScrollPosition);
    }
}
