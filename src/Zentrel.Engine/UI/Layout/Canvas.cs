using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// The root of an interface: scales its elements from a reference resolution to the screen and draws them in
/// hierarchy order (a parent before its children, siblings in order). Root canvases draw in <see cref="SortOrder"/>,
/// then in the order they were enabled. A canvas under another element counts as an ordinary element.
/// </summary>
public sealed class Canvas : Component
{
    internal int EnableSerial;

    /// <summary>The screen size the interface is authored for, canvas units (1080 × 1920, portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>How the scale follows the screen: 0 matches the width, 1 the height, in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Root canvases with a higher order draw over (and take touches before) lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen size (> 0).</summary>
    public float ScaleFactor => ComputeScale(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The screen size in pixels (the window's client area; the headless default is 720 × 1280).</summary>
    public Vector2 ScreenSize => GameObject.Engine.Input.ScreenSize;

    /// <summary>The canvas' own rectangle: the whole screen in canvas units, origin bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var screen = ScreenSize;
            float s = ScaleFactor;
            return new Rect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    /// <summary>True when no interface element lies above this canvas.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>The scale factor for a screen and reference size; <paramref name="match"/> as <see cref="MatchWidthOrHeight"/>.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UISystem.Of(GameObject.Engine).AddCanvas(this);

    protected internal override void OnDisable() => UISystem.Of(GameObject.Engine).RemoveCanvas(this);
}
