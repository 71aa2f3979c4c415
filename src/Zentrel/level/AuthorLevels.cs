using System.Text.RegularExpressions;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>A level name or file the author's folder refuses; the message names the problem.</summary>
public sealed class AuthorLevelException(string message) : Exception(message);

/// <summary>
/// The levels players make, as ordinary level files in the data folder's "Levels" folder (the shipped levels live
/// in the content folder and are never written). A name is a plain file name, checked before any path is made
/// from it, so no name can reach outside the folder.
/// </summary>
public static partial class AuthorLevels
{
    public const string FolderName = "Levels";
    public const int MaxNameLength = 40;

    [GeneratedRegex(@"^[\p{L}\p{N}][\p{L}\p{N} _\-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>The folder under <paramref name="dataFolder"/> (the running game's when null).</summary>
    public static string Folder(string? dataFolder = null) => Path.Combine(dataFolder ?? Application.PersistentDataPath, FolderName);

    /// <summary>Why <paramref name="name"/> cannot name a level file, or null when it can.</summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the level needs a name";
        if (name.Length > MaxNameLength) return $"the name is {name.Length} characters long; at most {MaxNameLength}";
        if (name != name.Trim()) return "the name may not begin or end with a space";
        if (!NamePattern().IsMatch(name)) return $"'{name}' may hold only letters, digits, spaces, '-' and '_', and begins with a letter or digit";
        return null;
    }

    /// <summary>The file of level <paramref name="name"/>; a bad name throws <see cref="AuthorLevelException"/>.</summary>
    public static string PathOf(string name, string? dataFolder = null)
    {
        if (CheckName(name) is { } problem) throw new AuthorLevelException(problem);
        var folder = Path.GetFullPath(Folder(dataFolder));
        var path = Path.GetFullPath(Path.Combine(folder, name + ".json"));
        // The name pattern already keeps out separators and dots; this is the last word on it.
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new AuthorLevelException($"'{name}' would lie outside the {FolderName} folder");
        return path;
    }

    /// <summary>Writes <paramref name="json"/> as level <paramref name="name"/> (a new file first, then put in place, so a failed write leaves the old one whole).</summary>
    public static string Save(string name, string json, string? dataFolder = null)
    {
        var path = PathOf(name, dataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    /// <summary>The names of the saved levels, sorted.</summary>
    public static List<string> Names(string? dataFolder = null)
    {
        var folder = Folder(dataFolder);
        var names = new List<string>();
        if (!Directory.Exists(folder)) return names;
        foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
        {
            var n = Path.GetFileNameWithoutExtension(f);
            if (CheckName(n) == null) names.Add(n);
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>Reads level <paramref name="name"/> with the checks of a shipped level (bad content throws <see cref="AssetException"/>).</summary>
    public static Level Load(LevelDatabase database, AssetStore store, string name, string? dataFolder = null)
    {
        var path = PathOf(name, dataFolder);
        var json = File.ReadAllText(path);
        return database.ParseLevel(store, json, FolderName + "/" + name);
    }

    /// <summary>The first free name that <paramref name="pattern"/> gives with 1, 2, 3 … (a "{0}" in it; "My level {0}" when none).</summary>
    public static string FreeName(string? pattern = null, string? dataFolder = null)
    {
        var taken = new HashSet<string>(Names(dataFolder), StringComparer.OrdinalIgnoreCase);
        if (pattern == null || !pattern.Contains("{0}", StringComparison.Ordinal)) pattern = "My level {0}";
        for (int i = 1; ; i++)
        {
            var n = pattern.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            if (CheckName(n) != null) n = "My level " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(n)) return n;
        }
    }
}
