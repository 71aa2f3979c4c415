using System.Diagnostics;
using System.Text;

namespace Zentrel.Tests.Progress;

/// <summary>The real game as a separate process (the build beside these tests), for what only a process shows: exit codes, kills, locks.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();

    GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");

    /// <summary>Starts the game with <paramref name="args"/> and no display; the environment's data folder settings are cleared so only the arguments count.</summary>
    public static GameProcess Start(params string[] args) => Launch(null, args);

    /// <summary>Starts the game in a window on X display <paramref name="display"/> (":99"), without sound, with <paramref name="args"/>.</summary>
    public static GameProcess InWindow(string display, params string[] args) => Launch(display, args);

    static GameProcess Launch(string? display, string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("ZENTREL_DATA_DIR");
        if (display == null) info.Environment.Remove("DISPLAY");
        else
        {
            info.Environment["DISPLAY"] = display;
            info.Environment["ZENTREL_AUDIO"] = "off";
        }
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Runs the game to its end (at most <paramref name="timeoutSeconds"/>) and returns its exit code and output.</summary>
    public static (int Code, string Stdout, string Stderr) Run(int timeoutSeconds, params string[] args)
    {
        using var game = Start(args);
        return (game.WaitForExit(timeoutSeconds), game.Stdout, game.Stderr);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    public int WaitForExit(int timeoutSeconds)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s: {Stderr}");
        }
        process.WaitForExit(); // the output readers finish
        return process.ExitCode;
    }

    /// <summary>Ends the game at once, as a power cut or a kill -9 would.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // it had ended already
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
