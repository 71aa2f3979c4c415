using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The editor's work in progress, kept in the data folder as it changes, so the editor reopens as the author left it
/// even when the game was quit before the level could be saved (a level is saved only once it is solved). The file
/// holds the level as a level file does, its name and whether it was solved. Main thread.
/// </summary>
public static class EditorDraftStore
{
    public const string FileName = "EditorDraft.json";

    /// <summary>The file under <paramref name="dataFolder"/> (the running game's when null).</summary>
    public static string PathOf(string? dataFolder = null) => Path.Combine(dataFolder ?? Application.PersistentDataPath, FileName);

    /// <summary>Writes the draft (a new file first, then put in place); a failure is logged and changes nothing.</summary>
    public static void Keep(LevelDraft draft, string name, string? dataFolder = null)
    {
        var path = PathOf(dataFolder);
        try
        {
            var kept = new JObject
            {
                ["name"] = name,
                ["solved"] = draft.Solved,
                // The level file's own text as it stands: kept while dragging, once a second, it is not parsed back first.
                ["level"] = new JRaw(LevelDraft.ToJson(draft.ToLevel(name))),
            };
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, kept.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Level editor: the work in progress could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>Removes the kept draft (it was saved as a level); a failure is logged.</summary>
    public static void Forget(string? dataFolder = null)
    {
        var path = PathOf(dataFolder);
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Level editor: {path} could not be removed: {e.Message}");
        }
    }

    /// <summary>The draft kept by the last run, or null when there is none or it cannot be read (logged).</summary>
    public static (LevelDraft Draft, string Name)? Restore(LevelDatabase database, string? dataFolder = null)
    {
        var path = PathOf(dataFolder);
        if (!File.Exists(path)) return null;
        try
        {
            var kept = JObject.Parse(File.ReadAllText(path));
            var name = (string?)kept["name"] ?? "";
            var json = (kept["level"] as JObject)?.ToString() ?? throw new AssetException(FileName, "level", "the file holds no level");
            var draft = LevelDraft.FromLevel(database, database.ParseLevel(GameEngine.Current.Assets, json, FileName));
            // Routes of a draft never solved are only the hint lines of where its pieces stood.
            if (kept["solved"]?.Type != JTokenType.Boolean || !(bool)kept["solved"]!) draft.ForgetRoutes();
            return (draft, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetException or Newtonsoft.Json.JsonException)
        {
            Log.Warning($"Level editor: the work in progress in {path} could not be read, the editor starts afresh: {e.Message}");
            return null;
        }
    }
}
