using System.Globalization;
using Newtonsoft.Json;

namespace Zentrel.Engine;

/// <summary>
/// The preference store: persistent ints and strings by key, kept in "prefs.json" in the persistent data folder.
/// Every change is written through at once with a safe replace, so a crash never loses or garbles it.
/// A damaged file is set aside (with a time stamp) and logged, and the store starts empty.
/// </summary>
public sealed class Prefs
{
    public const string FileName = "prefs.json";

    readonly string? path;
    readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>A store kept in <paramref name="folder"/>; with null, in memory only.</summary>
    public Prefs(string? folder)
    {
        if (folder == null) return;
        path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => path;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is long l ? (int)l : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var v) && v is long l && l == value) return;
        values[key] = (long)value;
        Save();
    }

    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var v) && v is string s && s == value) return;
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    /// <summary>Writes the store now (changes already write through; this is for callers that want to be sure).</summary>
    public void Save()
    {
        if (path == null) return;
        try
        {
            SafeFile.WriteAllText(path, JsonConvert.SerializeObject(values, Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var text = File.ReadAllText(path);
            var loaded = JsonConvert.DeserializeObject<Dictionary<string, object>>(text)
                         ?? throw new JsonException("the file is empty");
            foreach (var (k, v) in loaded)
            {
                switch (v)
                {
                    case long l: values[k] = l; break;
                    case string s: values[k] = s; break;
                    default: throw new JsonException($"key '{k}' holds {v?.GetType().Name ?? "null"}, not an int or a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidCastException)
        {
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"Preferences in {path} could not be read ({e.Message}); the file was kept as {aside} and the preferences start empty");
            values.Clear();
        }
    }
}

/// <summary>The preference store of the running engine (main thread).</summary>
public static class PlayerPrefs
{
    static Prefs S => GameEngine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
