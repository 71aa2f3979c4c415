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

    /// <summary>
    /// Opens (appends to) the log file; any previously opened file is closed. A file that cannot be opened is not an
    /// error of the game: it is said once on standard error and lines then go only to the console and subscribers.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            DisposeFile();
            FilePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                DropFile(e);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            DisposeFile();
            FilePath = null;
        }
    }

    // Writing the log never stops the game: on a full disk (or a file gone read-only) the file is let go, the lines
    // are dropped and standard error says so once.
    static void DropFile(Exception e)
    {
        DisposeFile();
        var path = FilePath;
        FilePath = null;
        try { Console.Error.WriteLine($"The log file {path} cannot be written ({e.Message}); log lines are dropped from now on"); }
        catch (IOException) { }
    }

    static void DisposeFile()
    {
        var f = file;
        file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the buffered rest cannot be written either
    }

    static string Label(LogType type) => type switch
    {
        LogType.Info => "info",
        LogType.Warning => "warning",
        LogType.Error => "error",
        LogType.Assert => "assert",
        _ => "exception",
    };

    // The console line "[kind] message", made in a buffer kept for it (under the gate) rather than as a new string.
    static char[] consoleLine = new char[256];

    static ReadOnlySpan<char> ConsoleLine(LogType type, string message)
    {
        string label = Label(type);
        int length = label.Length + 3 + message.Length;
        if (consoleLine.Length < length) consoleLine = new char[Math.Max(length, consoleLine.Length * 2)];
        var line = consoleLine.AsSpan();
        line[0] = '[';
        label.CopyTo(line[1..]);
        "] ".CopyTo(line[(1 + label.Length)..]);
        message.CopyTo(line[(3 + label.Length)..]);
        return line[..length];
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (gate)
        {
            if (EchoToConsole && type >= minimumConsoleLevel)
            {
                try { Console.Error.WriteLine(ConsoleLine(type, message)); }
                catch (IOException) { }
            }
            if (file != null)
            {
                try
                {
                    // Piece by piece into the writer: a line costs no garbage beyond its own message.
                    Span<char> stamp = stackalloc char[32];
                    DateTime.Now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                    file.Write(stamp[..length]);
                    file.Write(" [");
                    file.Write(Label(type));
                    file.Write("] ");
                    file.WriteLine(message);
                    if (stackTrace.Length > 0) file.WriteLine(stackTrace);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    DropFile(e);
                }
            }
        }
        MessageLogged?.Invoke(type, message, stackTrace);
    }
}
