namespace Zentrel;

/// <summary>One log message the debug console captured.</summary>
public readonly struct LogData
{
    /// <summary>When it was logged, "HH:mm:ss".</summary>
    public readonly string time;

    /// <summary>"Info", "Warning", "Error" or "Fatal".</summary>
    public readonly string type;

    public readonly string message;
    public readonly string stackTrace;

    /// <summary>The entry's line in the console list: "[kind] [time] " and the message's first line.</summary>
    public readonly string row;

    public LogData(string time, string type, string message, string stackTrace)
    {
        this.time = time;
        this.type = type;
        this.message = message;
        this.stackTrace = stackTrace;
        int end = message.IndexOfAny(LineBreaks);
        row = "[" + type + "] [" + time + "] " + (end < 0 ? message : message[..end]);
    }

    static readonly char[] LineBreaks = { '\r', '\n' };
}
