using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// The state of one pointer (a touch; the mouse is touch 0) as the interface routes it. One instance per pointer
/// index, reused for its whole life, so routing allocates nothing. Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>Index of the touch (0 for the mouse).</summary>
    public int PointerId { get; }

    /// <summary>Current position, screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Whether the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag has begun (moved past the drag threshold on something that takes drags).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The topmost graphic under the pointer when it went down (or at the current event).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), null when none.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes this pointer's drags, null when none.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Whether releasing on the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the press, seconds since start-up.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Set by a handler to tell the others it consumed the event.</summary>
    public bool Used { get; set; }

    public override string ToString() => $"pointer {PointerId} at {Position} ({(IsPressed ? "down" : "up")})";
}

/// <summary>Receives a press on it (or on a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a pointer that was pressed on it, wherever the release happens.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and a release both on it, with no drag in between taken by another object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives the start of a drag that began on it.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receives each move of a drag that began on it.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Receives the end of a drag that began on it.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives the turns of the mouse wheel over it (notches, positive away from the player).</summary>
public interface IScrollHandler { void OnScroll(float notches); }
