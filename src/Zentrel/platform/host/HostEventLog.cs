using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The emulated host's record of analytics calls: one JSON object a line ({"time", "call", then the call's fields}),
/// appended to a file in the data folder. A failing write is logged once and the game goes on. Main thread.
/// </summary>
public sealed class HostEventLog
{
    readonly string path;
    readonly IClock clock;
    bool warned;

    public HostEventLog(string path, IClock clock)
    {
        this.path = path;
        this.clock = clock;
    }

    public string FilePath => path;

    /// <summary>Appends one event line: the call name and its named fields.</summary>
    public void Append(string call, params (string Name, JToken? Value)[] fields)
    {
        var line = new JObject
        {
            ["time"] = clock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture),
            ["call"] = call,
        };
        foreach (var (name, value) in fields) line[name] = value ?? JValue.CreateNull();
        try
        {
            File.AppendAllText(path, line.ToString(Formatting.None) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            Log.Warning($"Host events not written to {path}: {e.Message}");
        }
    }
}
