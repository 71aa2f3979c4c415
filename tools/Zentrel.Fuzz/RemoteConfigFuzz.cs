using Newtonsoft.Json.Linq;

namespace Zentrel.Fuzz;

/// <summary>
/// Feeds the emulated host's remote configuration damaged files: each input is written as the configuration file, a
/// fresh reader is made on it (as a new run would), and every key of the file and every default key is asked for as
/// each of the four kinds the game asks for. The reader documents no exception at all: a damaged file is logged and
/// the defaults answer, so anything thrown is a crash.
/// </summary>
public sealed class RemoteConfigFuzz : IDisposable
{
    public const string Name = "remote-config";

    readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-fuzz-remote-" + Guid.NewGuid().ToString("N")[..12]);
    readonly string path;
    readonly string[] seeds;

    public RemoteConfigFuzz()
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "RemoteConfig.json");
        var defaults = new JObject();
        foreach (var (key, value) in RemoteConfig.Defaults) defaults[key] = value.DeepClone();
        // The defaults as written for a developer to edit, and a file a developer has edited.
        seeds =
        [
            defaults.ToString(),
            """{"showMarket":false,"real_name_certification_switch":true,"MuteMusic":0,"end":5,"end_fre":2,"show_ad_end":1,"welcome":"Hello","ratio":0.75}""",
        ];
    }

    public FuzzReport Run(long inputs, int seed)
    {
        var trees = seeds.Select(JToken.Parse).ToArray();
        return FuzzLoop.Run(Name, inputs, seed,
            (random, n) =>
            {
                int pick = random.Next(seeds.Length);
                return n % 2 == 0 ? Mutators.MutateJson(trees[pick], random) : Mutators.MutateJsonText(seeds[pick], random);
            },
            text =>
            {
                File.WriteAllText(path, text);
                var config = new RemoteConfig(path);
                var keys = new HashSet<string>(RemoteConfig.Defaults.Keys, StringComparer.Ordinal) { "missing" };
                foreach (var line in FileKeys(text)) keys.Add(line);
                foreach (var key in keys)
                {
                    config.GetString(key);
                    config.GetInt(key);
                    config.GetFloat(key);
                    config.GetBool(key);
                }
                return true;
            },
            _ => false,
            text => text);
    }

    // The keys a damaged file names, as far as it parses; the reader is asked for those too.
    static IEnumerable<string> FileKeys(string text)
    {
        try
        {
            return JToken.Parse(text) is JObject o ? o.Properties().Select(p => p.Name).ToArray() : [];
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return [];
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
