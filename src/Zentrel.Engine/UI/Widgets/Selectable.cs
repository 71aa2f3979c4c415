namespace Zentrel.Engine.UI;

/// <summary>
/// Base of widgets that react to presses (buttons, toggles, input fields): interactability (its own switch and the
/// canvas groups above it), and the tint and press scale of a target graphic as the state changes.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;
    int pressCount;
    Graphic? targetGraphic;
    bool targetLookedUp;

    /// <summary>Whether the widget reacts; a non-interactable widget still takes (and swallows) touches.</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) pressCount = 0; ApplyState(); }
    }

    /// <summary>The graphic tinted by the state (the image on the same object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetLookedUp && targetGraphic == null)
            {
                targetGraphic = GameObject.GetComponent<Graphic>();
                targetLookedUp = true;
            }
            return targetGraphic;
        }
        set
        {
            if (targetGraphic != null && targetGraphic != value) targetGraphic.Tint = Color.White;
            targetGraphic = value;
            targetLookedUp = true;
            ApplyState();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledColor { get; set; } = new(0.72f, 0.72f, 0.72f, 0.6f);

    /// <summary>Scale of the widget while pressed (1: none).</summary>
    public float PressScale { get; set; } = 0.94f;

    /// <summary>True while a pointer that pressed it is still down.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        pressCount = 0;
        ApplyState();
    }

    protected internal override void Update() => ApplyState();

    /// <summary>Pushes the current state's tint and scale to the target graphic.</summary>
    protected void ApplyState()
    {
        if (GameObject == null) return;
        bool can = IsInteractable();
        var tint = !can ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        var g = TargetGraphic;
        if (g != null) g.Tint = tint;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt != null) rt.VisualScale = can && IsPressed ? PressScale : 1f;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressCount++;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressCount > 0) pressCount--;
        ApplyState();
    }
}
