using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Overrides what a layout group or a content fitter reads of an element: its preferred size on either axis
/// (negative: not set, the element's own measure counts), or leaves the element out of every layout.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>Preferred width, canvas units; negative: not set.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Preferred height, canvas units; negative: not set.</summary>
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Leaves the element where it is: groups neither place nor count it.</summary>
    public bool IgnoreLayout { get; set; }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

/// <summary>How big elements want to be, read the same way by layout groups and content fitters.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of an element on one axis (0 width, 1 height), canvas units: a <see cref="LayoutElement"/>'s
    /// value when set, else what a layout group on it needs for its children, else a text's measure, else the
    /// element's current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var element = rt.GameObject.GetComponent<LayoutElement>();
        if (element != null && element.Enabled)
        {
            float v = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (v >= 0f) return v;
        }
        var fitter = rt.GameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled && (axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit) == FitMode.PreferredSize)
            return fitter.FittedSize(rt, axis);
        return ContentMeasure(rt, axis);
    }

    /// <summary>The content's own measure: a layout group's need, a text's measure, else the current size.</summary>
    internal static float ContentMeasure(RectTransform rt, int axis)
    {
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.ContentSize(axis);
        var text = rt.GameObject.GetComponent<Text>();
        if (text != null && text.Enabled)
            return axis == 0 ? text.PreferredWidth : (text.Wrap ? text.PreferredHeight : text.FontSize * 1.3f * text.LineSpacing);
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    /// <summary>Whether a group places this child (active, with a rectangle, not ignoring layout).</summary>
    internal static bool TakesPart(GameObject go, out RectTransform rt)
    {
        rt = null!;
        if (!go.ActiveSelf) return false;
        var r = go.GetComponent<RectTransform>();
        if (r == null) return false;
        var e = go.GetComponent<LayoutElement>();
        if (e != null && e.Enabled && e.IgnoreLayout) return false;
        rt = r;
        return true;
    }
}

/// <summary>
/// Base of the groups that place their active children in one row or one column: padding, spacing, the
/// alignment of the block of children, and whether the group sizes its children. A group re-places its children
/// only when something it reads changed (its size, a child's preferred size, a child shown or hidden), never
/// while nothing moves; <see cref="LayoutPassCount"/> counts the passes it really did.
/// </summary>
/// <remarks>
/// Children are anchored at the group's pivot and placed by anchored position; a child stretched by its anchors
/// on the main axis cannot be placed and is reported once as an error.
/// </remarks>
public abstract class LayoutGroup : Component
{
    Padding padding;
    float spacing;
    Vector2 childAlignment = new(0.5f, 0.5f);
    bool controlChildSize = true;
    bool stretchCross;
    int lastSignature;
    bool dirty = true;
    bool misuseReported;

    /// <summary>0 for a row (x), 1 for a column (y).</summary>
    protected abstract int MainAxis { get; }

    /// <summary>Space kept free inside the rectangle.</summary>
    public Padding Padding { get => padding; set { padding = value; dirty = true; } }

    /// <summary>Gap between neighbouring children, canvas units.</summary>
    public float Spacing { get => spacing; set { spacing = value; dirty = true; } }

    /// <summary>Where the block of children sits: (0, 1) top-left, (0.5, 0.5) centre, (1, 0) bottom-right.</summary>
    public Vector2 ChildAlignment { get => childAlignment; set { childAlignment = value; dirty = true; } }

    /// <summary>Sizes each child on the main axis to its preferred size (else its own size counts).</summary>
    public bool ControlChildSize { get => controlChildSize; set { controlChildSize = value; dirty = true; } }

    /// <summary>Stretches each child across the cross axis to the padded rectangle (else its preferred size).</summary>
    public bool StretchCross { get => stretchCross; set { stretchCross = value; dirty = true; } }

    /// <summary>How many times the group placed its children (an idle group places them no more).</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>Asks for a new placement at the next check.</summary>
    public void SetDirty() => dirty = true;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => dirty = true;

    protected internal override void LateUpdate() => Arrange(force: false);

    /// <summary>
    /// The size the group needs on an axis for its children: padding plus the children's preferred sizes (and the
    /// gaps between them) on the main axis, padding plus the largest child on the cross axis.
    /// </summary>
    public float ContentSize(int axis)
    {
        var t = Transform;
        float sum = 0f, max = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutUtility.TakesPart(t.GetChild(i).GameObject, out var rt)) continue;
            float s = axis == MainAxis && !controlChildSize ? (axis == 0 ? rt.Size.X : rt.Size.Y) : LayoutUtility.GetPreferredSize(rt, axis);
            sum += s;
            max = MathF.Max(max, s);
            count++;
        }
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        if (axis == MainAxis) return pad + sum + Math.Max(0, count - 1) * spacing;
        return pad + max;
    }

    /// <summary>Places the children now when anything changed, or always with <paramref name="force"/>.</summary>
    public void Arrange(bool force = true)
    {
        var own = GetComponent<RectTransform>()!;
        int signature = Signature(own);
        if (!force && !dirty && signature == lastSignature) return;
        lastSignature = signature;
        dirty = false;
        LayoutPassCount++;

        int main = MainAxis, cross = 1 - main;
        var rect = own.Rect;
        var t = Transform;
        float innerMain = main == 0 ? rect.Width - padding.Horizontal : rect.Height - padding.Vertical;
        float innerCross = cross == 0 ? rect.Width - padding.Horizontal : rect.Height - padding.Vertical;
        float content = ContentSize(main) - (main == 0 ? padding.Horizontal : padding.Vertical);
        float align = main == 0 ? childAlignment.X : 1f - childAlignment.Y;
        // Along a row we walk right from the left; along a column down from the top.
        float cursor = (innerMain - content) * align;

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!LayoutUtility.TakesPart(t.GetChild(i).GameObject, out var rt)) continue;
            if (rt.AnchorMin != rt.AnchorMax && (main == 0 ? rt.AnchorMin.X != rt.AnchorMax.X : rt.AnchorMin.Y != rt.AnchorMax.Y))
            {
                if (!misuseReported)
                    Log.Error($"Layout group on '{GameObject.Name}': child '{rt.GameObject.Name}' is stretched by its anchors along the group's axis and cannot be placed");
                misuseReported = true;
                continue;
            }
            float sMain = controlChildSize ? LayoutUtility.GetPreferredSize(rt, main) : (main == 0 ? rt.Size.X : rt.Size.Y);
            float sCross = stretchCross ? innerCross : LayoutUtility.GetPreferredSize(rt, cross);
            var size = main == 0 ? new Vector2(sMain, sCross) : new Vector2(sCross, sMain);
            float crossAlign = cross == 0 ? childAlignment.X : childAlignment.Y;
            float crossPos = (innerCross - sCross) * crossAlign + sCross * 0.5f;

            // Centre of the child in the group's own space (origin at the group's pivot).
            Vector2 centre = main == 0
                ? new Vector2(rect.XMin + padding.Left + cursor + sMain * 0.5f, rect.YMin + padding.Bottom + crossPos)
                : new Vector2(rect.XMin + padding.Left + crossPos, rect.YMax - padding.Top - cursor - sMain * 0.5f);
            rt.AnchorMin = rt.AnchorMax = own.Pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = centre + (rt.Pivot - new Vector2(0.5f)) * size;
            cursor += sMain + spacing;
        }
    }

    int Signature(RectTransform own)
    {
        var hash = new HashCode();
        hash.Add(own.Size);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            bool part = LayoutUtility.TakesPart(go, out var rt);
            hash.Add(part);
            if (!part) continue;
            hash.Add(LayoutUtility.GetPreferredSize(rt, 0));
            hash.Add(LayoutUtility.GetPreferredSize(rt, 1));
        }
        return hash.ToHashCode();
    }
}

/// <summary>Places its active children side by side, left to right (a row of key slots, an icon before its label).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Places its active children one under another, top to bottom (a list of settings).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>How a content fitter sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The axis keeps the size it is given.</summary>
    Unconstrained,

    /// <summary>The axis takes the content's preferred size (a group's children, a text's measure).</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its element to its content, after every update: a layout group's children or a text's measure, plus
/// optional minimum sizes (a pill that grows with its number). The sized axis must not be stretched by anchors: a
/// fitter on such an axis is reported once as an error and leaves the size alone.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    bool misuseReported;

    public FitMode HorizontalFit { get; set; } = FitMode.PreferredSize;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    /// <summary>Extra size added to the content (room around a label), canvas units.</summary>
    public Vector2 Extra { get; set; }

    /// <summary>Smallest size the fitter gives, canvas units.</summary>
    public Vector2 MinSize { get; set; }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void LateUpdate() => Fit();

    /// <summary>Applies the fit now.</summary>
    public void Fit()
    {
        var rt = GetComponent<RectTransform>()!;
        FitAxis(rt, 0, HorizontalFit);
        FitAxis(rt, 1, VerticalFit);
    }

    void FitAxis(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        bool stretched = axis == 0 ? rt.AnchorMin.X != rt.AnchorMax.X : rt.AnchorMin.Y != rt.AnchorMax.Y;
        if (stretched)
        {
            if (!misuseReported) Log.Error($"Content fitter on '{GameObject.Name}': its {(axis == 0 ? "width" : "height")} is stretched by its anchors and cannot follow the content");
            misuseReported = true;
            return;
        }
        float size = FittedSize(rt, axis);
        var delta = rt.SizeDelta;
        if (axis == 0 && delta.X != size) rt.SizeDelta = new Vector2(size, delta.Y);
        else if (axis == 1 && delta.Y != size) rt.SizeDelta = new Vector2(delta.X, size);
    }

    /// <summary>The size this fitter gives an axis: the content's measure plus <see cref="Extra"/>, at least <see cref="MinSize"/>.</summary>
    internal float FittedSize(RectTransform rt, int axis) =>
        MathF.Max(LayoutUtility.ContentMeasure(rt, axis) + (axis == 0 ? Extra.X : Extra.Y), axis == 0 ? MinSize.X : MinSize.Y);
}
