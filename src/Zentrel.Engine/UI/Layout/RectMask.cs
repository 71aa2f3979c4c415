namespace Zentrel.Engine.UI;

/// <summary>
/// Clips the drawing of the subtree to this element's rectangle and keeps touches outside it from reaching the
/// subtree (scroll lists use it). The clip is the rectangle's screen-aligned bounds, so a rotated mask clips to its box.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
