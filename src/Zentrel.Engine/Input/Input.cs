using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Phase of a touch in a frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One pointer event: touch index (the mouse is 0), screen position (pixels, origin bottom-left, y up), phase.</summary>
public readonly record struct PointerEvent(int Index, Vector2 Position, TouchPhase Phase);

/// <summary>A touch as seen in the current frame.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys the game listens to; <see cref="Back"/> is the platform's back key (Escape on the desktop).</summary>
public enum Key
{
    None,
    Back,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    F1,
    F2,
    F3,
    Control,
    Shift,
    A,
    C,
    V,
    X,
    BackQuote,
    F12,
    /// <summary>The "=" key (also "+" with shift).</summary>
    Equal,
    Minus,
    /// <summary>The "0" key of the top row.</summary>
    Zero,
}

/// <summary>
/// Input of the running engine. Front ends (the window, the headless harness) queue events; the frame loop applies
/// them at the start of each frame and hands the pointer events to the interface in order.
/// </summary>
public sealed class InputState
{
    readonly object gate = new();
    readonly List<PointerEvent> queued = new();
    readonly List<Key> queuedKeysDown = new();
    readonly List<Key> queuedKeysUp = new();
    readonly System.Text.StringBuilder queuedText = new();
    readonly List<(Vector2 Position, float Notches)> queuedScrolls = new();
    readonly List<(Vector2 Position, float Notches)> frameScrolls = new();
    readonly List<PointerEvent> frameEvents = new();
    readonly List<Touch> touches = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> downThisFrame = new();
    readonly HashSet<Key> upThisFrame = new();
    string frameText = string.Empty;

    /// <summary>Screen size in pixels; the interface canvas scales from it.</summary>
    public Vector2 ScreenSize = new(720, 1280);

    /// <summary>Last known pointer position (touch 0 / mouse), screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer events of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> FrameEvents => frameEvents;

    /// <summary>Touches of this frame (one per active index).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Text typed this frame (keyboard or paste), for the focused input field.</summary>
    public string FrameText => frameText;

    /// <summary>Called with each pointer event of a frame, in order, at the input stage (the interface canvas listens).</summary>
    public event Action<PointerEvent>? Pointer;

    /// <summary>
    /// Called with each turn of the mouse wheel of a frame, after the pointer events: where the pointer was (screen
    /// pixels, origin bottom-left) and the notches turned (positive away from the player, to see what lies above).
    /// </summary>
    public event Action<Vector2, float>? Scroll;

    /// <summary>Queues a pointer event from any thread; it is applied at the start of the next frame.</summary>
    public void Inject(int index, Vector2 screenPosition, TouchPhase phase)
    {
        lock (gate) queued.Add(new PointerEvent(index, screenPosition, phase));
    }

    public void InjectKey(Key key, bool down)
    {
        lock (gate) (down ? queuedKeysDown : queuedKeysUp).Add(key);
    }

    public void InjectText(string text)
    {
        lock (gate) queuedText.Append(text);
    }

    /// <summary>Queues a turn of the mouse wheel at a screen point from any thread (applied at the next frame).</summary>
    public void InjectScroll(Vector2 screenPosition, float notches)
    {
        lock (gate) queuedScrolls.Add((screenPosition, notches));
    }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    internal void BeginFrame()
    {
        frameEvents.Clear();
        frameScrolls.Clear();
        downThisFrame.Clear();
        upThisFrame.Clear();
        lock (gate)
        {
            frameEvents.AddRange(queued);
            queued.Clear();
            frameScrolls.AddRange(queuedScrolls);
            queuedScrolls.Clear();
            foreach (var k in queuedKeysDown) { downThisFrame.Add(k); held.Add(k); }
            foreach (var k in queuedKeysUp) { upThisFrame.Add(k); held.Remove(k); }
            queuedKeysDown.Clear();
            queuedKeysUp.Clear();
            frameText = queuedText.Length == 0 ? string.Empty : queuedText.ToString();
            queuedText.Clear();
        }

        // Touches that ended last frame go; the rest are stationary until moved.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            touches[i] = t;
        }
        for (int e = 0; e < frameEvents.Count; e++)
        {
            var ev = frameEvents[e];
            if (ev.Index == 0) PointerPosition = ev.Position;
            int i = -1;
            for (int k = 0; k < touches.Count; k++) if (touches[k].FingerId == ev.Index) { i = k; break; }
            if (i < 0)
            {
                touches.Add(new Touch { FingerId = ev.Index, Position = ev.Position, Phase = ev.Phase });
                continue;
            }
            var t = touches[i];
            t.DeltaPosition += ev.Position - t.Position;
            t.Position = ev.Position;
            t.Phase = ev.Phase;
            touches[i] = t;
        }
    }

    internal void Dispatch()
    {
        var handler = Pointer;
        if (handler != null)
            for (int i = 0; i < frameEvents.Count; i++) handler(frameEvents[i]);
        var scroll = Scroll;
        if (scroll != null)
            for (int i = 0; i < frameScrolls.Count; i++) scroll(frameScrolls[i].Position, frameScrolls[i].Notches);
    }

    internal void SetPointerPosition(Vector2 p) => PointerPosition = p;
}

/// <summary>Input of the running engine (main thread).</summary>
public static class Input
{
    static InputState S => GameEngine.Current.Input;

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int i) => S.Touches[i];
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static string FrameText => S.FrameText;
    public static Vector2 ScreenSize => S.ScreenSize;
}
