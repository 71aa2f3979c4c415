using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zentrel.Engine.UI;

/// <summary>
/// The interface of one engine: its root canvases, pointer routing, the focused text field, the default font and
/// the drawing list. Created on first use; listens to <see cref="InputState.Pointer"/> and registers the interface
/// render pass (order 100), which only draws in the window. Main thread.
/// </summary>
public sealed class UISystem
{
    static readonly ConditionalWeakTable<GameEngine, UISystem> Systems = new();

    readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Font> fontsWithMissingGlyphs = new();
    readonly UIDrawList drawList = new();
    Font? defaultFont;
    int enableSerial;

    UISystem(GameEngine engine)
    {
        this.engine = engine;
        Router = new PointerRouter(this);
        engine.Input.Pointer += HandlePointer;
        engine.Input.Scroll += HandleScroll;
        engine.RenderPasses.Add(new UIRenderPass(this));
    }

    /// <summary>
    /// Says when a new touch must not reach the interface (true: dropped), e.g. while the debug GUI has the mouse.
    /// Only presses are filtered, so a drag that began on the interface always ends on it.
    /// </summary>
    public Func<PointerEvent, bool>? PressFilter { get; set; }

    void HandlePointer(PointerEvent ev)
    {
        if (ev.Phase == TouchPhase.Began && PressFilter != null && PressFilter(ev)) return;
        Router.Handle(ev);
    }

    // The wheel goes to the nearest scroll handler under the pointer, unless the debug GUI has the mouse there.
    void HandleScroll(Vector2 position, float notches)
    {
        if (PressFilter != null && PressFilter(new PointerEvent(0, position, TouchPhase.Began))) return;
        var target = PointerRouter.FindHandler<IScrollHandler>(Raycast(position));
        if (target != null) PointerRouter.Execute<IScrollHandler, float>(target, notches, static (h, n) => h.OnScroll(n));
    }

    /// <summary>The interface of an engine (made on first use).</summary>
    public static UISystem Of(GameEngine engine) => Systems.GetValue(engine, static e => new UISystem(e));

    /// <summary>The interface of the calling thread's engine.</summary>
    public static UISystem Current => Of(GameEngine.Current);

    public GameEngine Engine => engine;

    public PointerRouter Router { get; }

    /// <summary>Enabled root canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return canvases; }
    }

    /// <summary>The text field receiving typed text, or null.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>Fonts with glyphs waiting to be rasterised (the interface pass rasterises them).</summary>
    public IReadOnlyList<Font> FontsWithMissingGlyphs => fontsWithMissingGlyphs;

    /// <summary>Seconds of real time since start-up (for double taps and caret blinking).</summary>
    public float RealTime => (float)engine.TimeState.UnscaledTime;

    /// <summary>
    /// The engine's interface font (<see cref="GameEngine.FontPath"/>). A missing or damaged file is logged once and
    /// replaced by a metrics-only stand-in, so layout still works and nothing is drawn.
    /// </summary>
    public Font DefaultFont
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            var path = engine.FontPath;
            if (path == null)
            {
                var fonts = Path.Combine(engine.ContentPath, "fonts");
                Log.Error($"No interface font: no .ttf file in '{fonts}'; text will not show");
                return defaultFont = new Font(TrueTypeFile.StandIn(fonts), "missing font");
            }
            try
            {
                defaultFont = Font.Load(path);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Error($"Interface font '{path}' cannot be read ({e.Message}); text will not show");
                defaultFont = new Font(TrueTypeFile.StandIn(path), "missing font");
            }
            return defaultFont;
        }
        set => defaultFont = value;
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.EnableSerial = ++enableSerial;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    void SortCanvases()
    {
        // Sort orders can change at any time; an insertion sort on a handful of canvases allocates nothing.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;

    internal void NoteMissingGlyphs(Font font)
    {
        if (!fontsWithMissingGlyphs.Contains(font)) fontsWithMissingGlyphs.Add(font);
    }

    internal void ClearMissingGlyphs() => fontsWithMissingGlyphs.Clear();

    internal void SetFocus(InputField? field)
    {
        if (FocusedInput == field) return;
        var old = FocusedInput;
        FocusedInput = field;
        old?.OnFocusLost();
    }

    internal void OnPress(GameObject? pressed)
    {
        if (FocusedInput != null && (pressed == null || pressed != FocusedInput.GameObject)) SetFocus(null);
    }

    // ----- Raycasting -----

    /// <summary>
    /// The topmost raycast-target graphic under a screen point (pixels, origin bottom-left) that no canvas group
    /// lets through and no mask clips away; null when the point hits no interface.
    /// </summary>
    public GameObject? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            float s = canvas.ScaleFactor;
            GameObject? hit = null;
            HitNode(canvas.GameObject, canvas.CanvasRect, Matrix3x2.CreateScale(s), true, screen, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    static void HitNode(GameObject go, in Rect rect, in Matrix3x2 toScreen, bool blocks, Vector2 screen, ref GameObject? hit)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;

        bool inverted = Matrix3x2.Invert(toScreen, out var inv);
        var local = inverted ? Vector2.Transform(screen, inv) : default;
        if (blocks && inverted)
        {
            var graphic = go.GetComponent<Graphic>();
            if (graphic != null && graphic.Enabled && graphic.RaycastTarget && graphic.HitTest(local, rect)) hit = go;
        }
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && (!inverted || !rect.Contains(local))) return;

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.ComputeLocal(rect, out var childRect, out var childLocal);
            HitNode(child, childRect, childLocal * toScreen, blocks, screen, ref hit);
        }
    }

    // ----- Drawing -----

    /// <summary>The list built by the last <see cref="BuildDrawList()"/>.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>Draw calls (texture runs, clip changes aside) the window's last interface frame took; 0 headless.</summary>
    public int LastDrawRuns { get; internal set; }

    /// <summary>Resolves the layout of every enabled canvas and builds this frame's drawing; allocation-free once warm.</summary>
    public UIDrawList BuildDrawList()
    {
        drawList.Clear();
        SortCanvases();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            float s = canvas.ScaleFactor;
            DrawNode(canvas.GameObject, canvas.CanvasRect, Matrix3x2.CreateScale(s), 1f, s);
        }
        drawList.TrimStale();
        return drawList;
    }

    void DrawNode(GameObject go, in Rect rect, in Matrix3x2 toScreen, float alpha, float scale)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
        if (alpha <= 0f) return;

        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.Enabled)
        {
            try { graphic.Populate(drawList, new UIDrawContext(toScreen, rect, alpha, scale)); }
            catch (Exception e) { Log.Exception(e); }
        }
        var mask = go.GetComponent<RectMask>();
        bool clipped = mask != null && mask.Enabled;
        if (clipped) drawList.PushClip(ScreenBounds(rect, toScreen));

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.ComputeLocal(rect, out var childRect, out var childLocal);
            DrawNode(child, childRect, childLocal * toScreen, alpha, scale);
        }
        if (clipped) drawList.PopClip();
    }

    static Rect ScreenBounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
