using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The emulated host's remote configuration: built-in defaults, overridden key by key by a JSON object in the data
/// folder ("RemoteConfig.json" unless the settings name another). The file is written with the defaults when missing,
/// so a developer can edit it, and read again when it changes. A damaged file is logged, left as it is, and the
/// defaults answer; a value of the wrong kind is logged and its key answers the default. Main thread.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>What the host answers before any file says otherwise.</summary>
    public static IReadOnlyDictionary<string, JToken> Defaults { get; } = new Dictionary<string, JToken>(StringComparer.Ordinal)
    {
        ["showMarket"] = true,
        ["real_name_certification_switch"] = true,
        ["MuteMusic"] = 1,
        ["end"] = 3,
        ["end_fre"] = 3,
        ["show_ad_end"] = 0,
    };

    readonly string path;
    Dictionary<string, JToken> values = new(StringComparer.Ordinal);
    DateTime loadedStamp = DateTime.MinValue;
    long loadedLength = -1;
    bool loaded;

    public RemoteConfig(string path) => this.path = path;

    public string FilePath => path;

    /// <summary>The text of a string value (numbers and bools as their JSON text), or null for a key without value.</summary>
    public string? GetString(string? key)
    {
        var v = Find(key);
        return v?.Type switch
        {
            JTokenType.String => (string?)v,
            JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => v.ToString(Formatting.None),
            null or JTokenType.Null => null,
            _ => WrongKind<string?>(key, v, "a string", null),
        };
    }

    /// <summary>A whole-number value; 0 for a key without one.</summary>
    public int GetInt(string? key)
    {
        var v = Find(key);
        if (v == null || v.Type == JTokenType.Null) return 0;
        // Only a value held as a 64-bit number is cast: a longer one is held as a big integer and would throw.
        if (v is JValue { Value: long n } && n >= int.MinValue && n <= int.MaxValue) return (int)n;
        return WrongKind(key, v, "a 32-bit whole number", 0);
    }

    /// <summary>A number value; 0 for a key without one.</summary>
    public float GetFloat(string? key)
    {
        var v = Find(key);
        if (v == null || v.Type == JTokenType.Null) return 0f;
        if (v is JValue { Value: long or double or decimal } number)
        {
            float f = Convert.ToSingle(number.Value, System.Globalization.CultureInfo.InvariantCulture);
            if (float.IsFinite(f)) return f;
        }
        return WrongKind(key, v, "a number within the range of a float", 0f);
    }

    /// <summary>A true/false value; false for a key without one.</summary>
    public bool GetBool(string? key)
    {
        var v = Find(key);
        if (v == null || v.Type == JTokenType.Null) return false;
        if (v.Type == JTokenType.Boolean) return (bool)v;
        return WrongKind(key, v, "true or false", false);
    }

    T WrongKind<T>(string? key, JToken value, string kind, T fallback)
    {
        Log.Warning($"{path}: key '{key}' holds {value.ToString(Formatting.None)}, not {kind}; the host answers {(key != null && Defaults.TryGetValue(key, out var d) ? d.ToString(Formatting.None) : "nothing")}");
        if (key != null && Defaults.TryGetValue(key, out var def))
        {
            try { return def.ToObject<T>()!; }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException) { }
        }
        return fallback;
    }

    JToken? Find(string? key)
    {
        Refresh();
        if (key != null && values.TryGetValue(key, out var v)) return v;
        return key != null && Defaults.TryGetValue(key, out var d) ? d : null;
    }

    /// <summary>Writes the defaults to the file when there is none yet, so a developer finds a file to edit.</summary>
    public void EnsureFile()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(path)) WriteDefaults();
    }

    void Refresh()
    {
        EnsureFile();
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (!info.Exists)
        {
            values.Clear();
            loadedStamp = DateTime.MinValue;
            loadedLength = -1;
            return;
        }
        if (info.LastWriteTimeUtc == loadedStamp && info.Length == loadedLength) return;
        loadedStamp = info.LastWriteTimeUtc;
        loadedLength = info.Length;
        values = Read();
    }

    Dictionary<string, JToken> Read()
    {
        var result = new Dictionary<string, JToken>(StringComparer.Ordinal);
        try
        {
            var text = File.ReadAllText(path);
            var root = JToken.Parse(text);
            if (root is not JObject obj)
            {
                Log.Error($"{path}: the remote configuration must be a JSON object of keys to values, not {root.Type}; the defaults answer");
                return result;
            }
            foreach (var p in obj.Properties())
            {
                if (p.Value.Type is JTokenType.Object or JTokenType.Array)
                {
                    Log.Warning($"{path}: key '{p.Name}' holds {p.Value.Type}, not a single value; ignored");
                    continue;
                }
                result[p.Name] = p.Value;
            }
        }
        catch (JsonReaderException e)
        {
            Log.Error($"{path}: the remote configuration cannot be read ({e.Message}); the file is left as it is and the defaults answer");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the remote configuration cannot be read ({e.Message}); the defaults answer");
        }
        return result;
    }

    void WriteDefaults()
    {
        try
        {
            var obj = new JObject();
            foreach (var (k, v) in Defaults) obj[k] = v.DeepClone();
            SafeFile.WriteAllText(path, obj.ToString(Formatting.Indented) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the default remote configuration could not be written ({e.Message})");
        }
    }
}
