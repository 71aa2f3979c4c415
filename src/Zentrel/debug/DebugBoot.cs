using Zentrel.Engine;

namespace Zentrel;

/// <summary>Puts the debug console into a running game.</summary>
public static class DebugBoot
{
    /// <summary>
    /// Makes the console's object (it survives scene changes), open when <paramref name="open"/>. A debug build also
    /// opens and closes it with F12 and keeps capturing the log while it is closed.
    /// </summary>
    public static DebuggerWindow Install(bool open)
    {
        var window = new GameObject(DebuggerWindow.ObjectName).AddComponent<DebuggerWindow>();
#if DEBUG
        window.F12Toggles = true;
        window.CaptureWhileClosed = true;
#endif
        window.AllowDebugging = open;
        return window;
    }
}
