using System.Runtime.CompilerServices;

namespace Zentrel.Engine;

/// <summary>
/// What one engine's window knows of the screen, and the full-screen switch. The window fills the figures when it
/// opens and after a switch, and applies a requested switch at the start of the next frame. Headless, the figures
/// stay zero and a switch stays pending. Main thread.
/// </summary>
public sealed class Display
{
    static readonly ConditionalWeakTable<GameEngine, Display> displays = new();

    bool switchRequested;

    /// <summary>The display state of <paramref name="engine"/> (made on first use).</summary>
    public static Display Of(GameEngine engine) => displays.GetValue(engine, static _ => new Display());

    /// <summary>Whether the window covers its monitor (borderless, at the monitor's own resolution).</summary>
    public bool FullScreen { get; internal set; }

    /// <summary>The monitor's resolution and refresh rate; zero without a window.</summary>
    public int MonitorWidth { get; internal set; }
    public int MonitorHeight { get; internal set; }
    public int RefreshRate { get; internal set; }

    /// <summary>Dots per inch from the monitor's physical size; 0 when the monitor does not report one.</summary>
    public float Dpi { get; internal set; }

    /// <summary>The window's size in screen pixels.</summary>
    public int WindowWidth { get; internal set; }
    public int WindowHeight { get; internal set; }

    /// <summary>Switches between windowed and full screen at the next frame.</summary>
    public void ToggleFullScreen() => switchRequested = !switchRequested;

    /// <summary>Whether a switch waits for the next frame.</summary>
    public bool SwitchPending => switchRequested;

    /// <summary>Takes a pending switch request (the window asks once a frame).</summary>
    internal bool TakeSwitchRequest()
    {
        if (!switchRequested) return false;
        switchRequested = false;
        return true;
    }
}
