using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed relative to its parent's rectangle. All values are canvas units
/// (reference units) with y up: an anchored position of (0, 120) is 120 units above the anchor point.
/// </summary>
/// <remarks>
/// Width = parent width × (anchorMax.x − anchorMin.x) + sizeDelta.x (height likewise). The pivot sits at the anchor
/// reference point (the anchors' box, interpolated by the pivot) plus the anchored position. The scene object's
/// local scale (x, y) and its rotation about z apply around the pivot. Nothing here is cached across frames, so a
/// value set now is seen at once by the next query (queries walk up to the canvas: a few multiplications per level).
/// </remarks>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1 each).</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0..1 each).</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point the element is placed and scaled around, as a fraction of its own rectangle ((0, 0) bottom-left).</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units, y up.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>Size added to the anchors' box, canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Extra scale for effects that must not touch the object's own scale (a button's press), around the pivot.</summary>
    public float VisualScale { get; set; } = 1f;

    /// <summary>The rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height of the resolved rectangle, canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps this element's own space (canvas units around the pivot) into canvas space (bottom-left origin).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Resolve(out _, out var m);
            return m;
        }
    }

    /// <summary>The canvas this element is drawn by (the nearest root canvas up the hierarchy), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) found = c;
            }
            return found;
        }
    }

    /// <summary>Sets anchors and pivot together (a common preset in one call).</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2? pivotPoint = null)
    {
        anchorMin = min;
        anchorMax = max;
        if (pivotPoint.HasValue) pivot = pivotPoint.Value;
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left * (1 - pivot.X) - right * pivot.X, bottom * (1 - pivot.Y) - top * pivot.Y);
    }

    /// <summary>Sets one axis' size (0 = width, 1 = height) keeping the anchors, as a tween of a bar's height needs.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        if (axis == 0) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in canvas space.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Resolve(out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The pivot's place on the screen, pixels with the origin at the bottom-left.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var canvas = Canvas;
            var p = Vector2.Transform(Vector2.Zero, LocalToCanvas);
            return canvas == null ? p : p * canvas.ScaleFactor;
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this element's own space (canvas units around the
    /// pivot). False when the element's transform cannot be inverted (a zero scale).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen / s, inv);
        return true;
    }

    /// <summary>Converts a point of this element's own space into a screen point (pixels, origin bottom-left).</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local)
    {
        var canvas = Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        return Vector2.Transform(local, LocalToCanvas) * s;
    }

    /// <summary>True when the screen point falls inside the resolved rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>Resolves the rectangle and transform by walking up to the canvas (or to the root).</summary>
    internal void Resolve(out Rect rect, out Matrix3x2 toCanvas)
    {
        var parent = ParentRectTransform();
        if (parent == null && GameObject.GetComponent<Canvas>() is { } canvas)
        {
            rect = canvas.CanvasRect;
            toCanvas = Matrix3x2.Identity;
            return;
        }
        Rect parentRect;
        Matrix3x2 parentMatrix;
        if (parent == null)
        {
            parentRect = default;
            parentMatrix = Matrix3x2.Identity;
        }
        else parent.Resolve(out parentRect, out parentMatrix);
        ComputeLocal(in parentRect, out rect, out var local);
        toCanvas = local * parentMatrix;
    }

    /// <summary>The element's rectangle and its transform into the parent's space, from the parent's rectangle.</summary>
    internal void ComputeLocal(in Rect parentRect, out Rect rect, out Matrix3x2 toParent)
    {
        float w = parentRect.Width * (anchorMax.X - anchorMin.X) + sizeDelta.X;
        float h = parentRect.Height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y;
        rect = new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        var position = AnchorReference(parentRect) + anchoredPosition;

        var tr = Transform;
        var scale3 = tr.LocalScale;
        float sx = scale3.X * VisualScale, sy = scale3.Y * VisualScale;
        var q = tr.LocalRotation;
        if (q.Z == 0f)
        {
            toParent = new Matrix3x2(sx, 0, 0, sy, position.X, position.Y);
        }
        else
        {
            // Only the turn about z matters on a flat canvas; positive turns counter-clockwise (y up).
            float angle = 2f * MathF.Atan2(q.Z, q.W);
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            toParent = new Matrix3x2(c * sx, s * sx, -s * sy, c * sy, position.X, position.Y);
        }
    }

    internal RectTransform? ParentRectTransform()
    {
        var p = Transform.Parent;
        return p?.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Where the pivot sits in the parent's own space (around the parent's pivot): the element's local position, which
    /// the scene object's <see cref="Transform.LocalPosition"/> reads and writes, so a position set or tweened on the
    /// element moves it as the anchored position does.
    /// </summary>
    internal Vector2 PivotInParent
    {
        get => AnchorReference(ParentRect()) + anchoredPosition;
        set => anchoredPosition = value - AnchorReference(ParentRect());
    }

    Vector2 AnchorReference(in Rect parentRect) => new(
        parentRect.X + parentRect.Width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
        parentRect.Y + parentRect.Height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));

    Rect ParentRect()
    {
        var parent = ParentRectTransform();
        if (parent == null) return default;
        parent.Resolve(out var r, out _);
        return r;
    }
}
