using System.Diagnostics;

namespace Zentrel.Engine.Tests.Rendering;

/// <summary>
/// An X display for window tests: $DISPLAY when set, else an Xvfb server started on a free display number (and
/// stopped when the tests end), else none — then the window tests are skipped.
/// </summary>
public sealed class XDisplay : IDisposable
{
    static readonly object gate = new();
    static XDisplay? shared;
    Process? server;

    /// <summary>The display name (":99"), or null when none can be had.</summary>
    public string? Name { get; private set; }

    /// <summary>Why there is no display, for the skip message.</summary>
    public string Problem { get; private set; } = string.Empty;

    /// <summary>True when a display is set or Xvfb is installed (checked without starting anything).</summary>
    public static bool CanProvide => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null;

    /// <summary>The one display of this test run (started on first use).</summary>
    public static XDisplay Shared
    {
        get
        {
            lock (gate)
            {
                if (shared == null)
                {
                    shared = new XDisplay();
                    shared.Open();
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => shared.Dispose();
                }
                return shared;
            }
        }
    }

    void Open()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { Name = env; return; }
        var xvfb = FindXvfb();
        if (xvfb == null) { Problem = "no DISPLAY and no Xvfb"; return; }
        for (int n = 91; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1400x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Name = ":" + n;
                return;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        Problem = "Xvfb did not start on any display from :91 to :139";
    }

    static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        var p = server;
        server = null;
        if (p == null) return;
        try
        {
            // SIGTERM lets Xvfb remove its lock file and socket; a kill leaves them and blocks the display number.
            if (!p.HasExited) SysKill(p.Id, 15);
            if (!p.WaitForExit(3000)) p.Kill();
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SysKill(int pid, int signal);
}

/// <summary>A test that needs an X display; skipped when there is neither $DISPLAY nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XDisplay.CanProvide) Skip = "Needs an X display: set DISPLAY or install Xvfb (apt-get install xvfb)";
    }
}
