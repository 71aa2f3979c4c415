/*
 * Gives a test its own copy of the content folder to damage. The constructor finds the real folder
 * through RealContent, copies it under the temp path and opens an AssetStore on the copy. Edit and
 * Write change files there and then clear the store's cache, so that the next load reads the
 * changed file.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

/// <summary>A temporary copy of the game's content folder that a test may break, deleted on dispose.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // The copy sits inside a uniquely named folder, so parallel tests do not collide; Dispose
        // deletes that parent.
        Folder = Path.Combine(Path.GetTempPath(), "zentrel-content-" + Guid.NewGuid().ToString("N")[..10], "content");
        Copy(RealContent, Folder);
        Store = new AssetStore(Folder);
    }

    /// <summary>The repository's content folder.</summary>
    public static string RealContent
    {
        get
        {
            // Climbs from the test binaries. Asking for the solution file too keeps a stray
            // content folder lower down from being taken.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(dir.FullName, "Zentrel.sln")) && Directory.Exists(c)) return c;
            }
            throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
        }
    }

    public string Folder { get; }
    public AssetStore Store { get; }

    /// <summary>Rewrites the JSON asset <paramref name="name"/> through <paramref name="edit"/>.</summary>
    public void Edit(string name, Action<JObject> edit)
    {
        var path = Store.PathOf(name);
        var json = JObject.Parse(File.ReadAllText(path));
        edit(json);
        File.WriteAllText(path, json.ToString());
        Store.ClearCache();
    }

    /// <summary>
    /// Stores the text as it is, so unlike Edit it can write broken JSON or a new asset.
    /// </summary>
    public void Write(string name, string text)
    {
        var path = Store.PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Store.ClearCache();
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true); } catch (IOException) { }
    }
}
