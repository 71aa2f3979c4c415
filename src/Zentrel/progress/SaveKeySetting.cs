using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>The save-file settings shipped as content ("content/SaveDefine.json").</summary>
public sealed class SaveDefine : IValidatable
{
    /// <summary>Cipher key text of the save file: 32 printable ASCII characters. Files written with one key cannot be read with another.</summary>
    public string Key = "";

    public (string Field, string Problem)? Validate() =>
        SaveKeySetting.Problem(Key) is { } problem ? ("Key", problem) : null;
}

/// <summary>
/// The save file's cipher key and where it came from. The first that is set wins: the environment variable
/// ZENTREL_SAVE_KEY, the member "SaveKey" of the player's "config.json" in the data folder, the content value
/// "SaveDefine" → "Key". A value that is set but unfit is reported (never shown) and skipped.
/// </summary>
public sealed class SaveKeySetting
{
    public const string EnvironmentVariable = "ZENTREL_SAVE_KEY";
    public const string ConfigFileName = "config.json";
    public const string ConfigMember = "SaveKey";
    public const string ContentAsset = "SaveDefine";

    /// <summary>Length of a key text: its 32 UTF-8 bytes are the AES-256 key.</summary>
    public const int KeyLength = 32;

    sealed class Slot
    {
        public SaveKeySetting? Key;
    }

    SaveKeySetting(string key, string source)
    {
        Key = key;
        Source = source;
    }

    /// <summary>The key text. Never log it.</summary>
    public string Key { get; }

    /// <summary>Where the key came from, for the log ("environment variable ZENTREL_SAVE_KEY", a file path).</summary>
    public string Source { get; }

    /// <summary>The source only: the key itself stays out of every log line.</summary>
    public override string ToString() => Source;

    /// <summary>What is wrong with <paramref name="key"/> as a key text, or null when it fits.</summary>
    public static string? Problem(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "the key is empty";
        if (key.Length != KeyLength) return $"the key has {key.Length} characters, not {KeyLength}";
        foreach (char c in key)
            if (c < ' ' || c > '~') return "the key holds a character that is not printable ASCII";
        return null;
    }

    /// <summary>The key of the running engine (its data and content folders and this process's environment), read once per engine.</summary>
    /// <exception cref="InvalidOperationException">No source gives a fitting key.</exception>
    public static SaveKeySetting ForCurrentEngine()
    {
        var e = GameEngine.Current;
        var slot = GameContext.Of(e).Get<Slot>();
        return slot.Key ??= Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), e.DataPath, e.ContentPath)
            ?? throw new InvalidOperationException(
                $"No save key: set {EnvironmentVariable}, \"{ConfigMember}\" in {Path.Combine(e.DataPath, ConfigFileName)} or \"Key\" in the content asset {ContentAsset}");
    }

    /// <summary>Resolves the key from the given sources in order; null (with an error logged) when none fits.</summary>
    public static SaveKeySetting? Resolve(string? environmentValue, string dataFolder, string contentFolder)
    {
        if (!string.IsNullOrEmpty(environmentValue))
        {
            if (Problem(environmentValue) is { } problem)
                Log.Error($"The environment variable {EnvironmentVariable} is not a save key ({problem}); it is ignored");
            else
                return new SaveKeySetting(environmentValue, "environment variable " + EnvironmentVariable);
        }

        var config = Path.Combine(dataFolder, ConfigFileName);
        if (FromConfig(config) is { } fromConfig) return new SaveKeySetting(fromConfig, config);

        var store = new AssetStore(contentFolder);
        try
        {
            return new SaveKeySetting(store.Load<SaveDefine>(ContentAsset).Key, store.PathOf(ContentAsset));
        }
        catch (AssetException e)
        {
            Log.Error($"The save key could not be read from the content: {e.Message}");
            return null;
        }
    }

    static string? FromConfig(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            var token = root[ConfigMember];
            if (token == null || token.Type == JTokenType.Null) return null;
            if (token.Type != JTokenType.String)
            {
                Log.Error($"{path}: field '{ConfigMember}': must be a string of {KeyLength} characters; it is ignored");
                return null;
            }
            string value = (string)token!;
            if (Problem(value) is { } problem)
            {
                Log.Error($"{path}: field '{ConfigMember}': {problem}; it is ignored");
                return null;
            }
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({e.Message}); its save key is ignored");
            return null;
        }
    }
}
