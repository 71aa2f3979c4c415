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

    static XDisplay? roomy;

    /// <summary>
    /// A display of this test run with room for the game's whole 720 × 1280 window (so it is not shrunk to fit), always
    /// a server of its own (started on first use).
    /// </summary>
    public static XDisplay Roomy
    {
        get
        {
            lock (gate)
            {
                if (roomy == null)
                {
                    roomy = new XDisplay();
                    roomy.Open("1600x1600x24", useCurrent: false);
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => roomy.Dispose();
                }
                return roomy;
            }
        }
    }

    void Open(string screen = "1280x1400x24", bool useCurrent = true)
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (useCurrent && !string.IsNullOrEmpty(env)) { Name = env; return; }
        var xvfb = FindXvfb();
        if (xvfb == null) { Problem = "no DISPLAY and no Xvfb"; return; }
        // Xvfb takes a free display number itself and prints it once it accepts connections (-displayfd). Probing
        // numbers from here let two test runs at once both see the same new socket and share one server.
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        // A loaded machine can take a while to start it.
        if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result?.Trim(), out int n) && !p.HasExited)
        {
            server = p;
            Name = ":" + n;
            return;
        }
        lock (errors) Problem = "Xvfb did not start: " + errors.ToString().Trim();
        server = p;
        Dispose();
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
