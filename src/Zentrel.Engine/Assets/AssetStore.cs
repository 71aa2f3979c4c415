using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zentrel.Engine;

/// <summary>A data asset could not be loaded: names the file, the field and the problem.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(string.IsNullOrEmpty(field) ? "" : "field '" + field + "': ")}{problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }
}

/// <summary>
/// Data assets: JSON files under the content folder, loaded by name ("GameDefine" → content/GameDefine.json,
/// "levels/Level1" → content/levels/Level1.json) and cached. Unknown fields, missing required fields and values of
/// the wrong type are refused with an <see cref="AssetException"/>.
/// </summary>
public sealed class AssetStore
{
    readonly ConcurrentDictionary<(string, Type), object> cache = new();

    public AssetStore(string contentFolder) => ContentFolder = contentFolder;

    /// <summary>Absolute path of the content folder.</summary>
    public string ContentFolder { get; }

    public static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        NullValueHandling = NullValueHandling.Include,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public string PathOf(string name) => Path.Combine(ContentFolder, name.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public bool Exists(string name) => System.IO.File.Exists(PathOf(name));

    /// <summary>Names of the assets in a content sub-folder (without ".json"), sorted ordinally.</summary>
    public string[] List(string folder)
    {
        var dir = Path.Combine(ContentFolder, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var names = Directory.GetFiles(dir, "*.json")
            .Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f))
            .ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Loads (once) and returns the asset <paramref name="name"/> as T.</summary>
    public T Load<T>(string name) where T : class =>
        (T)cache.GetOrAdd((name, typeof(T)), key => Read<T>(key.Item1));

    /// <summary>Forgets cached assets (content tools reload after writing).</summary>
    public void ClearCache() => cache.Clear();

    /// <summary>Forgets the cached asset <paramref name="name"/> (as any type), so the next load reads its file again.</summary>
    public void Forget(string name)
    {
        foreach (var key in cache.Keys)
            if (key.Item1 == name) cache.TryRemove(key, out _);
    }

    T Read<T>(string name) where T : class
    {
        var path = PathOf(name);
        var shown = Path.GetRelativePath(Path.GetDirectoryName(ContentFolder) ?? ContentFolder, path);
        if (!System.IO.File.Exists(path)) throw new AssetException(shown, "", "the file does not exist");
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (IOException e) { throw new AssetException(shown, "", "the file cannot be read: " + e.Message, e); }
        return Parse<T>(text, shown);
    }

    /// <summary>Parses JSON text as T, naming <paramref name="file"/> in any error.</summary>
    public static T Parse<T>(string text, string file) where T : class
    {
        try
        {
            var value = JsonConvert.DeserializeObject<T>(text, Settings);
            if (value == null) throw new AssetException(file, "", "the file holds no value");
            if (value is IValidatable v)
            {
                var problem = v.Validate();
                if (problem != null) throw new AssetException(file, problem.Value.Field, problem.Value.Problem);
            }
            return value;
        }
        catch (JsonReaderException e)
        {
            throw new AssetException(file, e.Path ?? "", $"{Trim(e.Message)} (line {e.LineNumber}, position {e.LinePosition})", e);
        }
        catch (JsonSerializationException e)
        {
            throw new AssetException(file, e.Path ?? "", $"{Trim(e.Message)}{(e.LineNumber > 0 ? $" (line {e.LineNumber})" : "")}", e);
        }
    }

    static string Trim(string message)
    {
        int cut = message.IndexOf(" Path '", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

/// <summary>An asset that checks itself after loading; returns the first problem found, or null.</summary>
public interface IValidatable
{
    (string Field, string Problem)? Validate();
}

/// <summary>Data assets of the running engine.</summary>
public static class Assets
{
    public static T Load<T>(string name) where T : class => GameEngine.Current.Assets.Load<T>(name);
}
