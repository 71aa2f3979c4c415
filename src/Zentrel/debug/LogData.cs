using System.Globalization;

namespace Zentrel;

/// <summary>
/// One log message the debug console captured. Capturing keeps only the line's own strings and its moment, so a
/// line logged while the console is closed costs no garbage; the texts shown are made when asked for.
/// </summary>
public readonly struct LogData
{
    /// <summary>When it was logged.</summary>
    public readonly DateTime when;

    /// <summary>"Info", "Warning", "Error" or "Fatal".</summary>
    public readonly string type;

    public readonly string message;
    public readonly string stackTrace;

    public LogData(DateTime when, string type, string message, string stackTrace)
    {
        this.when = when;
        this.type = type;
        this.message = message;
        this.stackTrace = stackTrace;
    }

    /// <summary>When it was logged, "HH:mm:ss" (a new string each time).</summary>
    public string time => when.ToString("HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The entry's line in the console list: "[kind] [time] " and the message's first line (a new string each time).</summary>
    public string row
    {
        get
        {
            int end = message.AsSpan().IndexOfAny('\r', '\n');
            return "[" + type + "] [" + time + "] " + (end < 0 ? message : message[..end]);
        }
    }
}
