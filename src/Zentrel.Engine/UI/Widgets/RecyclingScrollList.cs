using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>What a recycling scroll list asks of the code that owns its rows.</summary>
public interface IScrollListDataSource
{
    /// <summary>Number of rows (0 or more).</summary>
    int GetRowCount(RecyclingScrollList list);

    /// <summary>Height of a row, canvas units (&gt; 0).</summary>
    float GetRowHeight(RecyclingScrollList list, int row);

    /// <summary>Makes a new row view; asked only when no view is free for reuse. The list parents and places it.</summary>
    RectTransform CreateRowView(RecyclingScrollList list);

    /// <summary>Fills a (new or reused) view with a row's data; called whenever a view comes into sight for a row.</summary>
    void FillRowView(RecyclingScrollList list, RectTransform view, int row);
}

/// <summary>
/// A vertical list that keeps views only for the rows in sight and reuses them as rows scroll in and out, so a list
/// of thousands of rows holds a screenful of views. Drags scroll it with inertia and elastic ends; it can jump to a
/// row at once. Runs on unscaled time (it keeps working while the game is frozen). Its own rectangle is the view;
/// rows sit in its "Content" child, top to bottom.
/// </summary>
public sealed class RecyclingScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    struct Shown
    {
        public int Row;
        public RectTransform View;
    }

    readonly List<Shown> shown = new();
    readonly Stack<RectTransform> free = new();
    float[] offsets = new float[1];
    int rowCount;
    float position, velocity, previousPosition;
    float dragStartPosition;
    Vector2 dragStartLocal;
    bool dragging;
    int dragPointer = -1;
    RectTransform? content;
    bool loaded;

    /// <summary>Who answers the list's questions; setting it reloads the list.</summary>
    public IScrollListDataSource? DataSource
    {
        get => dataSource;
        set { dataSource = value; ReloadData(); }
    }
    IScrollListDataSource? dataSource;

    /// <summary>Gap between rows, canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the list keeps moving after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Time the list takes to spring back from past an end, seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Distance one notch of the mouse wheel scrolls, canvas units.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Row views made so far (they are reused, never destroyed while the list lives).</summary>
    public int CreatedViewCount { get; private set; }

    /// <summary>Rows currently in sight.</summary>
    public int VisibleRowCount => shown.Count;

    public int RowCount => rowCount;

    /// <summary>Height of all rows and gaps, canvas units.</summary>
    public float ContentHeight => rowCount == 0 ? 0 : offsets[rowCount] - Spacing;

    /// <summary>Distance scrolled from the top, canvas units (0: the first row at the top).</summary>
    public float ScrollPosition
    {
        get => position;
        set
        {
            position = value;
            velocity = 0;
            Refresh();
        }
    }

    /// <summary>Scroll speed, canvas units per second (positive towards later rows).</summary>
    public float Velocity => velocity;

    /// <summary>Largest scroll position that keeps the view filled.</summary>
    public float MaxScrollPosition => MathF.Max(0, ContentHeight - ViewHeight);

    /// <summary>Height of the view (this element's rectangle), canvas units.</summary>
    public float ViewHeight => GetComponent<RectTransform>()!.Rect.Height;

    /// <summary>The parent of the row views.</summary>
    public RectTransform Content => content ??= MakeContent();

    /// <summary>The view showing a row, or null when the row is out of sight.</summary>
    public RectTransform? GetViewOfRow(int row)
    {
        for (int i = 0; i < shown.Count; i++) if (shown[i].Row == row) return shown[i].View;
        return null;
    }

    /// <summary>Top of a row below the top of the content, canvas units.</summary>
    public float GetRowOffset(int row) => offsets[Math.Clamp(row, 0, rowCount)];

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        if (GetComponent<RectMask>() == null) GameObject.AddComponent<RectMask>();
        if (GetComponent<Graphic>() == null)
        {
            // Something must take the touches between and beside rows.
            var catcher = GameObject.AddComponent<Image>();
            catcher.Color = Color.Clear;
        }
        _ = Content;
    }

    RectTransform MakeContent()
    {
        var go = new GameObject("Content", Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>Asks the data source again for the rows and their heights and refills the rows in sight.</summary>
    public void ReloadData()
    {
        for (int i = 0; i < shown.Count; i++) Recycle(shown[i].View);
        shown.Clear();
        var ds = dataSource;
        rowCount = ds == null ? 0 : Math.Max(0, ds.GetRowCount(this));
        if (offsets.Length < rowCount + 1) offsets = new float[rowCount + 1];
        float y = 0;
        for (int r = 0; r < rowCount; r++)
        {
            offsets[r] = y;
            y += MathF.Max(0.01f, ds!.GetRowHeight(this, r)) + Spacing;
        }
        offsets[rowCount] = y;
        loaded = true;
        position = Math.Clamp(position, 0, MaxScrollPosition);
        velocity = 0;
        Refresh();
    }

    /// <summary>
    /// Scrolls at once so that a row sits at the top (<paramref name="alignment"/> 0), the bottom (1) or between,
    /// within the list's ends.
    /// </summary>
    public void JumpToRow(int row, float alignment = 0f)
    {
        if (!loaded) ReloadData();
        if (rowCount == 0) return;
        row = Math.Clamp(row, 0, rowCount - 1);
        float h = offsets[row + 1] - offsets[row] - Spacing;
        position = Math.Clamp(offsets[row] - alignment * (ViewHeight - h), 0, MaxScrollPosition);
        velocity = 0;
        Refresh();
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => velocity = 0;

    public void OnBeginDrag(PointerEventData e)
    {
        if (dragging) return; // a second finger does not take over
        // From the press point, so the content stays under the finger (the drag threshold is not lost).
        if (!GetComponent<RectTransform>()!.ScreenPointToLocalPoint(e.PressPosition, out dragStartLocal)) return;
        dragging = true;
        dragPointer = e.PointerId;
        dragStartPosition = position;
        velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.PointerId != dragPointer) return;
        if (!GetComponent<RectTransform>()!.ScreenPointToLocalPoint(e.Position, out var local)) return;
        float target = dragStartPosition + (local.Y - dragStartLocal.Y);
        float max = MaxScrollPosition, view = ViewHeight;
        // Past an end the list follows the finger less and less (a rubber band).
        if (target < 0) target = -RubberDelta(-target, view);
        else if (target > max) target = max + RubberDelta(target - max, view);
        position = target;
        Refresh();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != dragPointer) return;
        dragging = false;
        dragPointer = -1;
    }

    /// <summary>The mouse wheel over the list: a notch away from the player shows what lies above, within the ends.</summary>
    public void OnScroll(float notches)
    {
        if (dragging || !loaded || notches == 0) return;
        position = Math.Clamp(position - notches * WheelStep, 0, MaxScrollPosition);
        velocity = 0;
        Refresh();
    }

    static float RubberDelta(float overshoot, float viewSize) =>
        (1 - 1 / (overshoot * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize;

    protected internal override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0 || !loaded) return;
        float max = MaxScrollPosition;
        if (!dragging)
        {
            float overshoot = position < 0 ? -position : position > max ? max - position : 0;
            if (overshoot != 0)
            {
                position = SmoothDamp(position, position + overshoot, ref velocity, Elasticity, dt);
                if (MathF.Abs(velocity) < 1) velocity = 0;
                // Within half a unit the spring is done (it would otherwise creep on for seconds).
                if (MathF.Abs(position - Math.Clamp(position, 0, max)) < 0.5f)
                {
                    position = Math.Clamp(position, 0, max);
                    velocity = 0;
                }
                Refresh();
            }
            else if (velocity != 0)
            {
                if (!Inertia) velocity = 0;
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(velocity) < 1) velocity = 0;
                position += velocity * dt;
                Refresh();
            }
        }
        else if (Inertia)
        {
            float newVelocity = (position - previousPosition) / dt;
            velocity += (newVelocity - velocity) * MathF.Min(1, dt * 10);
        }
        previousPosition = position;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> (the usual game-engine smooth damp).</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            speed = 0;
        }
        return result;
    }

    /// <summary>Places the content and shows exactly the rows in sight, reusing views of rows that left it.</summary>
    void Refresh()
    {
        var c = Content;
        c.AnchoredPosition = new Vector2(0, position);
        c.SizeDelta = new Vector2(0, ContentHeight);
        if (dataSource == null || rowCount == 0)
        {
            for (int i = 0; i < shown.Count; i++) Recycle(shown[i].View);
            shown.Clear();
            return;
        }
        float top = position, bottom = position + ViewHeight;
        int first = FirstRowBelow(top), last = FirstRowBelow(bottom);
        if (last >= rowCount) last = rowCount - 1;
        if (first > last) first = last;

        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].Row >= first && shown[i].Row <= last) continue;
            Recycle(shown[i].View);
            shown[i] = shown[^1];
            shown.RemoveAt(shown.Count - 1);
        }
        for (int row = first; row <= last; row++)
        {
            if (GetViewOfRow(row) != null) continue;
            var view = free.Count > 0 ? free.Pop() : Create();
            Place(view, row);
            if (!view.GameObject.ActiveSelf) view.GameObject.SetActive(true);
            shown.Add(new Shown { Row = row, View = view });
            try { dataSource.FillRowView(this, view, row); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The row whose span contains a content offset (rowCount past the end).</summary>
    int FirstRowBelow(float y)
    {
        if (y <= 0) return 0;
        int lo = 0, hi = rowCount; // offsets[lo] <= y < offsets[hi]
        if (y >= offsets[rowCount]) return rowCount;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (offsets[mid] <= y) lo = mid; else hi = mid;
        }
        return lo;
    }

    void Place(RectTransform view, int row)
    {
        float h = offsets[row + 1] - offsets[row] - Spacing;
        view.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        view.SizeDelta = new Vector2(0, h);
        view.AnchoredPosition = new Vector2(0, -offsets[row]);
    }

    RectTransform Create()
    {
        var view = dataSource!.CreateRowView(this);
        if (view.Transform.Parent != Content.Transform) view.Transform.SetParent(Content.Transform, false);
        CreatedViewCount++;
        return view;
    }

    void Recycle(RectTransform view)
    {
        if (view.GameObject.IsDestroyed) return;
        view.GameObject.SetActive(false);
        free.Push(view);
    }
}
