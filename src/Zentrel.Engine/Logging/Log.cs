using System.Diagnostics;
using System.Text;

namespace Zentrel.Engine;

/// <summary>Kind of a log line; the debug console counts lines by kind.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>
/// The game's log. Lines go to standard error, to the log file once one is opened, and to every subscriber
/// (the debug console captures them). Safe to call from any thread; subscribers run on the calling thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static LogType minimumConsoleLevel = LogType.Info;

    /// <summary>Raised for every line: (kind, message, stack trace or empty).</summary>
    public static event Action<LogType, string, string>? MessageLogged;

    /// <summary>When false, lines are not echoed to standard error (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lines below this kind are not echoed to standard error (they still reach the file and subscribers).</summary>
    public static LogType MinimumConsoleLevel
    {
        get => minimumConsoleLevel;
        set => minimumConsoleLevel = value;
    }

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogType.Info, message, string.Empty);
    public static void Warning(string message) => Write(LogType.Warning, message, string.Empty);
    public static void Error(string message) => Write(LogType.Error, message, string.Empty);

    /// <summary>Logs an assertion failure when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogType.Assert, message, new StackTrace(1, false).ToString());
    }

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty);

    /// <summary>Opens (appends to) the log file; any previously opened file is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    static string Label(LogType type) => type switch
    {
        LogType.Info => "info",
        LogType.Warning => "warning",
        LogType.Error => "error",
        LogType.Assert => "assert",
        _ => "exception",
    };

    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (gate)
        {
            if (EchoToConsole && type >= minimumConsoleLevel)
                Console.Error.WriteLine("[" + Label(type) + "] " + message);
            if (file != null)
            {
                file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
                file.Write(" [" + Label(type) + "] ");
                file.WriteLine(message);
                if (stackTrace.Length > 0) file.WriteLine(stackTrace);
            }
        }
        MessageLogged?.Invoke(type, message, stackTrace);
    }
}
