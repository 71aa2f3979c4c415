using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>Everything a graphic needs to add its drawing: where its rectangle is and how opaque its branch is.</summary>
public readonly ref struct UIDrawContext
{
    /// <summary>Maps the element's own space (canvas units around the pivot) to screen pixels (y up).</summary>
    public readonly Matrix3x2 ToScreen;

    /// <summary>The element's rectangle in its own space.</summary>
    public readonly Rect Rect;

    /// <summary>Product of the canvas groups' alphas above the element.</summary>
    public readonly float Alpha;

    /// <summary>Screen pixels per canvas unit of the canvas.</summary>
    public readonly float Scale;

    public UIDrawContext(in Matrix3x2 toScreen, in Rect rect, float alpha, float scale)
    {
        ToScreen = toScreen;
        Rect = rect;
        Alpha = alpha;
        Scale = scale;
    }
}

/// <summary>
/// Base of drawn interface elements (images, texts). One graphic per scene object; it needs a <see cref="RectTransform"/>
/// (added when missing). A graphic that is a raycast target takes the touches that land on it.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rect;

    /// <summary>Base colour (multiplied with sprite pixels); alpha 0 draws nothing but still takes touches.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches landing on this graphic stop here (and go to its handlers).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour a widget's state multiplies in (a button's pressed or disabled tint).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set { var c = Color; c.A = value; Color = c; }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The colour to draw with: base × tint × branch alpha, packed.</summary>
    protected Color32 FinalColor(in UIDrawContext ctx)
    {
        var c = Color * Tint;
        c.A *= ctx.Alpha;
        return Color32.From(c);
    }

    /// <summary>Adds this graphic's quads (called once per frame while visible; must not allocate once warm).</summary>
    protected internal abstract void Populate(UIDrawList list, in UIDrawContext ctx);

    /// <summary>Whether a point of the element's own space takes a touch (the rectangle by default).</summary>
    public virtual bool HitTest(Vector2 local, in Rect rect) => rect.Contains(local);
}
