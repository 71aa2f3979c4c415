using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Fuzz;

/// <summary>
/// Feeds the game's content readers damaged content files. It works on a copy of the content folder: each input
/// spoils one file there (its JSON as a tree, or as text), reads it the way the game does at start-up (the level
/// database with every level and kind it names, the tuning tables, the localisation tables), then puts the file
/// back. The documented refusal is an <see cref="AssetException"/> naming file and field; anything else is a crash.
/// </summary>
public sealed class ContentFuzz : IDisposable
{
    public const string Name = "content";

    // Read takes the store and the text; a target read from its text (a level) needs no file written.
    sealed record Target(string Asset, string Path, string Text, JToken Tree, Action<AssetStore, string> Read, bool FromText);

    readonly string folder;
    readonly AssetStore store;
    readonly Target[] targets;
    readonly LevelDatabase database;

    public ContentFuzz(string? contentFolder = null)
    {
        string source = contentFolder ?? GameEngine.FindContentFolder(GameProduct.Name);
        folder = Path.Combine(Path.GetTempPath(), "zentrel-fuzz-content-" + Guid.NewGuid().ToString("N")[..12], "content");
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        store = new AssetStore(folder);
        database = LevelDatabase.Load(store);
        targets = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(path =>
        {
            string asset = Path.GetRelativePath(folder, path)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            string text = File.ReadAllText(path);
            bool level = asset.StartsWith("levels/", StringComparison.Ordinal);
            Action<AssetStore, string> read = level ? (s, json) => database.ParseLevel(s, json, asset) : ReaderOf(asset);
            return new Target(asset, path, text, JToken.Parse(text), read, level);
        }).ToArray();
        // Everything reads cleanly before any damage, and stays cached: an input only re-reads what it spoils.
        foreach (var t in targets) t.Read(store, t.Text);
    }

    /// <summary>The assets the fuzzer spoils, by name.</summary>
    public IEnumerable<string> Assets => targets.Select(t => t.Asset);

    // How the game reads each asset. A level goes through the database's level reader (the checks the database
    // makes of each of its levels); kinds and catalogues are only ever read through the database.
    static Action<AssetStore, string> ReaderOf(string asset)
    {
        string top = asset.Contains('/') ? asset[..asset.IndexOf('/')] : asset;
        Action<AssetStore> read = top switch
        {
            ContentNames.LevelDatabase or "maps" or "backgrounds" or "obstacles" or "movables" or "catalogue" =>
                s => LevelDatabase.Load(s),
            ContentNames.GameDefine => s => s.Load<GameDefine>(asset),
            ContentNames.ChestDefine => s => s.Load<ChestDefine>(asset),
            ContentNames.LotteryDefine => s => s.Load<LotteryDefine>(asset),
            ContentNames.ParticleDefine => s => s.Load<ParticleDefine>(asset),
            SaveKeySetting.ContentAsset => s => s.Load<SaveDefine>(asset),
            AudioSettings.AssetName => s => s.Load<AudioSettings>(asset),
            AppConfigs.AssetName => s => s.Load<AppConfigs>(asset),
            PlatformSettings.AssetName => s => s.Load<PlatformSettings>(asset),
            UIDefine.AssetName => s => s.Load<UIDefine>(asset),
            "analytics" => s => s.Load<AnalyticsEventKey>(asset),
            "ads" => s => s.Load<AdsDefine>(asset),
            "compliance" => s => ComplianceCalendar.Load(s),
            Localization.Folder => ReadLocalization,
            _ => throw new InvalidOperationException($"content/{asset}.json: the fuzzer does not know how the game reads it"),
        };
        return (s, _) => read(s);
    }

    // The localisation loader logs and skips a table it cannot read, so it must never throw; every text is then
    // formatted as the pages do.
    static void ReadLocalization(AssetStore s)
    {
        var localization = new Localization(s, _ => null);
        foreach (var language in localization.Languages.ToArray())
        {
            localization.SetLanguage(language);
            foreach (var term in localization.TermsOf(language)) localization.Format(term, 1234, "x", 0.5f);
        }
    }

    public FuzzReport Run(long inputs, int seed) =>
        FuzzLoop.Run(Name, inputs, seed,
            (random, n) =>
            {
                var t = targets[random.Next(targets.Length)];
                return (Target: t, Text: n % 2 == 0 ? Mutators.MutateJson(t.Tree, random) : Mutators.MutateJsonText(t.Text, random));
            },
            input =>
            {
                var (t, text) = input;
                if (t.FromText)
                {
                    t.Read(store, text);
                    return true;
                }
                File.WriteAllText(t.Path, text);
                store.Forget(t.Asset);
                try
                {
                    t.Read(store, text);
                    return true;
                }
                finally
                {
                    File.WriteAllText(t.Path, t.Text);
                    store.Forget(t.Asset);
                }
            },
            e => e is AssetException,
            input => $"content/{input.Target.Asset}.json ← {input.Text}");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true); }
        catch (IOException) { }
    }
}
