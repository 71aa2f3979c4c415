using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// Routes the engine's pointer events to interface handlers, each pointer index on its own (several fingers press
/// and drag different widgets at once; the mouse is pointer 0). A press goes to the topmost raycast target under
/// the pointer and from there up the hierarchy to the first object with a handler; a click needs the press and the
/// release on the same object, with no drag (past <see cref="DragThreshold"/>) in between. Main thread; allocation-free once
/// each pointer index has been seen.
/// </summary>
public sealed class PointerRouter
{
    readonly UISystem system;
    readonly List<PointerEventData> pointers = new();

    internal PointerRouter(UISystem system) => this.system = system;

    /// <summary>Screen pixels a pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The state of a pointer index, or null when it was never seen.</summary>
    public PointerEventData? GetPointer(int index)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].PointerId == index) return pointers[i];
        return null;
    }

    /// <summary>Whether any pointer is down on an interface object that took it (the game field can ignore it then).</summary>
    public bool IsPointerOverInterface(int index)
    {
        var p = GetPointer(index);
        return p != null && p.IsPressed && p.PointerCurrentRaycast != null;
    }

    PointerEventData Get(int index)
    {
        var p = GetPointer(index);
        if (p != null) return p;
        p = new PointerEventData(index);
        pointers.Add(p);
        return p;
    }

    /// <summary>Handles one pointer event (the engine's input stage calls it per event, in order).</summary>
    public void Handle(PointerEvent ev)
    {
        var p = Get(ev.Index);
        p.Delta = p.IsPressed ? ev.Position - p.Position : Vector2.Zero;
        p.Position = ev.Position;
        p.Used = false;
        switch (ev.Phase)
        {
            case TouchPhase.Began: Press(p); break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: Move(p); break;
            case TouchPhase.Ended: Release(p, click: true); break;
            case TouchPhase.Canceled: Release(p, click: false); break;
        }
    }

    void Press(PointerEventData p)
    {
        if (p.IsPressed) Release(p, click: false); // a lost release: end the old press first
        var hit = system.Raycast(p.Position);
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.PressTime = system.RealTime;
        p.Dragging = false;
        p.PointerCurrentRaycast = hit;
        p.EligibleForClick = true;

        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        system.OnPress(down ?? click);
        if (down != null) Execute<IPointerDownHandler>(down, p, static (h, e) => h.OnPointerDown(e));
        p.PointerPress = down ?? click;
        p.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    void Move(PointerEventData p)
    {
        if (!p.IsPressed) return;
        var drag = p.PointerDrag;
        if (drag == null) return;
        if (!p.Dragging)
        {
            if (Vector2.DistanceSquared(p.Position, p.PressPosition) < DragThreshold * DragThreshold) return;
            p.Dragging = true;
            p.EligibleForClick = false; // a drag is never a click, even on an object that takes both
            Execute<IBeginDragHandler>(drag, p, static (h, e) => h.OnBeginDrag(e));
            if (p.PointerPress != null && p.PointerPress != drag)
            {
                // The drag belongs to someone else (a list under a button): the button lets go without a click.
                Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
        }
        Execute<IDragHandler>(drag, p, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerEventData p, bool click)
    {
        if (!p.IsPressed) return;
        p.IsPressed = false;
        var press = p.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
            if (click && p.EligibleForClick)
            {
                var over = FindHandler<IPointerClickHandler>(system.Raycast(p.Position));
                if (over == press) Execute<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (p.Dragging && p.PointerDrag != null)
            Execute<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.EligibleForClick = false;
        p.PointerCurrentRaycast = null;
    }

    /// <summary>The first object from <paramref name="start"/> up the hierarchy with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class =>
        Execute<T, PointerEventData>(go, e, call);

    /// <summary>Calls every enabled component of <paramref name="go"/> implementing T with <paramref name="arg"/> (a throw is logged).</summary>
    internal static void Execute<T, TArg>(GameObject go, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
