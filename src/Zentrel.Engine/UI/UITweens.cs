using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// Tweens of interface elements: fades, colours, anchored moves, sizes and fills. Each is linked to the element's
/// scene object and has the element as its target, so <c>Tween.Kill(image)</c> stops them. Allocation-free once the
/// tween pool is warm (the lambdas capture nothing).
/// </summary>
public static class UITweens
{
    /// <summary>Fades a graphic's alpha (0..1).</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tween.To(g, static x => x.Alpha, static (x, a) => x.Alpha = a, alpha, duration);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color color, float duration) =>
        Tween.To(g, static x => x.Color, static (x, c) => x.Color = c, color, duration);

    /// <summary>Fades a whole subtree through its canvas group (0..1).</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tween.To(g, static x => x.Alpha, static (x, a) => x.Alpha = a, alpha, duration);

    /// <summary>Moves the anchored position (canvas units, y up).</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(rt, static x => x.AnchoredPosition, static (x, p) => x.AnchoredPosition = p, end, duration);

    /// <summary>Moves the anchored x only.</summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tween.To(rt, static x => x.AnchoredPosition.X, static (x, v) => x.AnchoredPosition = new Vector2(v, x.AnchoredPosition.Y), end, duration);

    /// <summary>Moves the anchored y only ("anchored y to ty − 40").</summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tween.To(rt, static x => x.AnchoredPosition.Y, static (x, v) => x.AnchoredPosition = new Vector2(x.AnchoredPosition.X, v), end, duration);

    /// <summary>Changes the size delta (the plain size for coinciding anchors).</summary>
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(rt, static x => x.SizeDelta, static (x, s) => x.SizeDelta = s, end, duration);

    /// <summary>Changes a filled image's fill amount (0..1).</summary>
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static x => x.FillAmount, static (x, f) => x.FillAmount = f, end, duration);
}
