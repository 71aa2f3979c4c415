using System.ComponentModel;
using System.Diagnostics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Starts the program that shows a web address; swapped for a recorder in tests.</summary>
public interface IUrlLauncher
{
    /// <summary>Hands <paramref name="url"/> (already checked: absolute http or https) to the browser; never blocks.</summary>
    void Launch(string url);
}

/// <summary>
/// Opens web pages in the system browser. Only absolute http and https addresses are opened, any other scheme is
/// refused with a warning. The address reaches xdg-open as one argument of its own, never through a shell, so nothing
/// in it (remote configuration, a setting) can change what runs. Main thread.
/// </summary>
public static class SystemBrowser
{
    sealed class Slot
    {
        public IUrlLauncher? Launcher;
        public Action<string>? NotOpened;
    }

    static readonly EngineLocal<Slot> slot = new();

    /// <summary>The running engine's launcher: xdg-open in a window, a log line headless (tests and tools never start a browser).</summary>
    public static IUrlLauncher Launcher
    {
        get
        {
            var s = slot.Value;
            if (s?.Launcher != null) return s.Launcher;
            return GameEngine.HasCurrent && GameEngine.Current.Renderer == null ? HeadlessLauncher.Shared : XdgOpenLauncher.Shared;
        }
        set
        {
            var s = slot.Value ?? throw new InvalidOperationException("No engine is running on this thread");
            s.Launcher = value;
        }
    }

    /// <summary>
    /// What the running game does when no browser could be started for an address (the interface tells the player);
    /// called on the main thread.
    /// </summary>
    public static Action<string>? NotOpened
    {
        get => slot.Value?.NotOpened;
        set
        {
            var s = slot.Value ?? throw new InvalidOperationException("No engine is running on this thread");
            s.NotOpened = value;
        }
    }

    /// <summary>A launcher found no browser to start for <paramref name="url"/> (main thread).</summary>
    public static void ReportNotOpened(string url) => slot.Value?.NotOpened?.Invoke(url);

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens <paramref name="url"/>; true when it was handed on, false (with a warning) when refused.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Web page not opened: '{url}' is not an http or https address");
            return false;
        }
        Launcher.Launch(new Uri(url!).AbsoluteUri);
        return true;
    }

    /// <summary>Opens the page at <paramref name="path"/> on the publisher's web server (a setting).</summary>
    public static bool OpenPublisherPage(string path) =>
        Open(PlatformSettings.Current.PublisherWebServer.TrimEnd('/') + path);
}

/// <summary>Runs "xdg-open URL" without a shell and without waiting; a failure to start or a failing exit is logged.</summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public static readonly XdgOpenLauncher Shared = new();

    readonly string program;

    /// <summary>A launcher running <paramref name="program"/> (found on PATH unless a path is given) with the address as its one argument.</summary>
    public XdgOpenLauncher(string program = "xdg-open") => this.program = program;

    public void Launch(string url)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            // Exited runs on a pool thread; the log is thread-safe. The runtime reaps the child, nothing waits here.
            process.Exited += (_, _) =>
            {
                try
                {
                    if (process.ExitCode != 0) Log.Warning($"{program} could not open {url} (exit status {process.ExitCode})");
                }
                finally
                {
                    process.Dispose();
                }
            };
            process.Start();
            Log.Info("Opening in the browser: " + url);
        }
        catch (Win32Exception e)
        {
            Log.Warning($"No browser opened for {url}: {program} could not be started ({e.Message})");
            SystemBrowser.ReportNotOpened(url);
        }
    }
}

/// <summary>Headless runs log the address instead of starting a browser.</summary>
public sealed class HeadlessLauncher : IUrlLauncher
{
    public static readonly HeadlessLauncher Shared = new();

    public void Launch(string url) => Log.Info("Browser not started (headless): " + url);
}
