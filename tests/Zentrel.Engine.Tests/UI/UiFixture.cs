/*
 * Drives UI tests on a headless engine. UiFixture owns the host, sets the screen size on its
 * engine and creates the canvas; a test then builds elements under Root, and Tap turns canvas
 * units into screen pixels before handing them to the host. Recorder is a component that logs, in
 * order, the pointer and drag callbacks its object gets. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

/// <summary>A headless engine with one canvas; points are given in canvas units and converted to screen pixels.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float screenWidth = 720, float screenHeight = 1280)
    {
        Host = new HeadlessHost();
        Host.Engine.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = UIFactory.CreateCanvas();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public GameEngine Engine => Host.Engine;
    public UISystem UI => UISystem.Of(Host.Engine);
    public Transform Root => Canvas.Transform;

    /// <summary>Screen pixels of a canvas point.</summary>
    public Vector2 Screen(float x, float y) => new Vector2(x, y) * Canvas.ScaleFactor;

    public Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = UIFactory.CreateImage(name, parent, null, Color.White, new Vector2(w, h));
        var rt = img.RectTransform;
        // With anchors and pivot all at zero, (x, y) is the offset from the parent's lower-left
        // corner to the box's own: x 10, y 20, w 100, h 50 covers 10 to 110 across and 20 to 70
        // up.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        return img;
    }

    public void Tap(float x, float y, int index = 0) => Host.Tap(Screen(x, y), index);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the pointer events an object receives, as "kind:pointer" entries.</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragPositions = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down:" + e.PointerId);
    public void OnPointerUp(PointerEventData e) => Events.Add("up:" + e.PointerId);
    public void OnPointerClick(PointerEventData e) => Events.Add("click:" + e.PointerId);
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin:" + e.PointerId);
    public void OnDrag(PointerEventData e) { Events.Add("drag:" + e.PointerId); DragPositions.Add(e.Position); }
    public void OnEndDrag(PointerEventData e) => Events.Add("end:" + e.PointerId);
}
