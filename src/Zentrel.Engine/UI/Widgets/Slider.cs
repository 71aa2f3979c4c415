using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// A horizontal slider: a press or a drag anywhere on its rectangle moves the value (0 at the left end, 1 at the
/// right) to the pointer and raises <see cref="OnValueChanged"/>; <see cref="Fill"/> and <see cref="Handle"/>, when
/// set, follow the value. <see cref="IsDragging"/> tells a user that is moving the value itself (a playhead) to wait.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    float value;

    /// <summary>Listeners called with the new value when the pointer moves it (not when code sets it).</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>An image filled up to the value (its fill amount).</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, placed along the rectangle at the value.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>True from a press until its release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The value, 0–1; setting it moves the fill and the knob without notifying.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Show();
        }
    }

    void Show()
    {
        if (Fill != null) Fill.FillAmount = value;
        var rt = GameObject?.GetComponent<RectTransform>();
        if (Handle == null || rt == null) return;
        var r = rt.Rect;
        Handle.AnchoredPosition = new Vector2(r.X + r.Width * value, Handle.AnchoredPosition.Y);
    }

    void MoveTo(Vector2 screen)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        float v = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        value = v;
        Show();
        OnValueChanged.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        IsDragging = true;
        MoveTo(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        IsDragging = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;
}
