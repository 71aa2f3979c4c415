using System.Globalization;
using System.Text.RegularExpressions;

namespace Zentrel.Engine;

/// <summary>
/// Translations of the game's terms. The tables are data assets in content/localization/ (one per language, English
/// being the complete list), read at the first look-up. The current language starts as the device language when a
/// table exists for it, else English. A term missing in the current language falls back to English, then to the
/// term itself, with one warning per missing term. Main thread.
/// </summary>
public sealed class Localization
{
    /// <summary>Folder of the tables inside the content folder.</summary>
    public const string Folder = "localization";

    /// <summary>The language every other falls back to, and the one whose table lists every term.</summary>
    public const string FallbackLanguage = DeviceLanguage.English;

    readonly AssetStore assets;
    readonly Func<string, string?>? environment;
    readonly Dictionary<string, LanguageTable> tables = new(StringComparer.Ordinal);
    readonly List<string> languages = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    string current = FallbackLanguage;
    string device = FallbackLanguage;
    bool loaded;

    /// <param name="environment">Reads environment variables (the locale); null: the process's own.</param>
    public Localization(AssetStore assets, Func<string, string?>? environment = null)
    {
        this.assets = assets;
        this.environment = environment;
    }

    /// <summary>Raised after the current language changed, with the new code; texts on screen refresh from it.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Codes of the languages with a table, English first.</summary>
    public IReadOnlyList<string> Languages { get { EnsureLoaded(); return languages; } }

    /// <summary>Code of the current language ("en", "zh-Hans", "zh-Hant").</summary>
    public string CurrentLanguage { get { EnsureLoaded(); return current; } }

    /// <summary>English name of the current language ("Chinese (Simplified)").</summary>
    public string CurrentLanguageName => NameOf(CurrentLanguage);

    /// <summary>Code of the operating system's language (see <see cref="DeviceLanguage.Detect"/>), whether or not a table exists.</summary>
    public string DeviceLanguageCode { get { EnsureLoaded(); return device; } }

    /// <summary>English name of the device language, as the splash screen reads it ("Chinese (Traditional)", "English").</summary>
    public string DeviceLanguageName => DeviceLanguage.NameOf(DeviceLanguageCode);

    /// <summary>Whether a table exists for a language given by code ("zh-Hant") or by name ("Chinese (Traditional)").</summary>
    public bool HasLanguage(string language) => Resolve(language) != null;

    /// <summary>
    /// Makes a language current, by code or name; raises <see cref="LanguageChanged"/> when it changed. An unknown
    /// language logs a warning and changes nothing.
    /// </summary>
    public bool SetLanguage(string language)
    {
        var code = Resolve(language);
        if (code == null)
        {
            Log.Warning($"Localization: no language '{language}' (have {string.Join(", ", Languages)})");
            return false;
        }
        if (code == current) return true;
        current = code;
        Log.Info("Localization: language " + code);
        LanguageChanged?.Invoke(code);
        return true;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, else in English, else the term itself (with one warning per term).</summary>
    public string Get(string term)
    {
        if (TryGet(term, out var text)) return text;
        if (warned.Add(term)) Log.Warning($"Localization: no text for the term '{term}' in {CurrentLanguage} or {FallbackLanguage}");
        return term;
    }

    /// <summary>The text of a term in the current language or in English, without warnings; false when neither has it.</summary>
    public bool TryGet(string term, out string text)
    {
        EnsureLoaded();
        if (term == null) { text = ""; return false; }
        if (tables.TryGetValue(current, out var t) && t.Terms.TryGetValue(term, out var s)) { text = s; return true; }
        if (tables.TryGetValue(FallbackLanguage, out var en) && en.Terms.TryGetValue(term, out s)) { text = s; return true; }
        text = "";
        return false;
    }

    /// <summary>The text of a term in one language only (no fallback); null when that table lacks it.</summary>
    public string? GetIn(string language, string term)
    {
        EnsureLoaded();
        var code = Resolve(language);
        return code != null && tables[code].Terms.TryGetValue(term, out var s) ? s : null;
    }

    /// <summary>
    /// The text of a term with its placeholders {0} … filled from <paramref name="args"/>, numbers written in the
    /// invariant culture ("1234.5", never "1 234,5"). A text whose braces do not form placeholders gets its {i}
    /// replaced one by one instead, with a warning.
    /// </summary>
    public string Format(string term, params object?[] args) => FormatText(Get(term), args, term);

    /// <summary>Fills placeholders of any text as <see cref="Format"/> does.</summary>
    public static string FormatText(string text, object?[] args, string? term = null)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Localization: the text of '{term ?? text}' has braces that are not placeholders; filled one by one");
            for (int i = 0; i < args.Length; i++)
                text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture));
            return text;
        }
    }

    /// <summary>Placeholder numbers used by a text ({0} and {2} → 0, 2), for checking translations against English.</summary>
    public static SortedSet<int> Placeholders(string text)
    {
        var set = new SortedSet<int>();
        foreach (Match m in Regex.Matches(text, @"\{(\d+)(?:[,:][^}]*)?\}")) set.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return set;
    }

    /// <summary>Every term of a language's table (English: every term of the game).</summary>
    public IReadOnlyCollection<string> TermsOf(string language)
    {
        EnsureLoaded();
        var code = Resolve(language);
        return code == null ? Array.Empty<string>() : tables[code].Terms.Keys;
    }

    /// <summary>
    /// Reads the tables again (content tools, tests), clearing the asset store's cache to do so; keeps the current
    /// language when it still exists.
    /// </summary>
    public void Reload()
    {
        assets.ClearCache();
        loaded = false;
        tables.Clear();
        languages.Clear();
        var before = current;
        EnsureLoaded();
        if (tables.ContainsKey(before)) current = before;
    }

    string NameOf(string code) => tables.TryGetValue(code, out var t) ? t.Name : DeviceLanguage.NameOf(code);

    string? Resolve(string language)
    {
        EnsureLoaded();
        if (tables.ContainsKey(language)) return language;
        foreach (var (code, t) in tables)
            if (code.Equals(language, StringComparison.OrdinalIgnoreCase) || t.Name.Equals(language, StringComparison.OrdinalIgnoreCase)
                || t.NativeName.Equals(language, StringComparison.Ordinal))
                return code;
        return null;
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        foreach (var name in assets.List(Folder))
        {
            var code = name[(Folder.Length + 1)..];
            try
            {
                var table = assets.Load<LanguageTable>(name);
                if (table.Language != code)
                {
                    Log.Error($"{Folder}/{code}.json: field 'language': says '{table.Language}' but the file is named '{code}'; table skipped");
                    continue;
                }
                tables[code] = table;
            }
            catch (AssetException e)
            {
                Log.Error("Localization table skipped: " + e.Message);
            }
        }
        if (tables.ContainsKey(FallbackLanguage)) languages.Add(FallbackLanguage);
        foreach (var code in tables.Keys.OrderBy(c => c, StringComparer.Ordinal))
            if (code != FallbackLanguage) languages.Add(code);
        if (tables.Count == 0) Log.Warning($"Localization: no language tables in {Path.Combine(assets.ContentFolder, Folder)}; terms show as they are");
        else if (!tables.ContainsKey(FallbackLanguage)) Log.Warning($"Localization: no {FallbackLanguage} table; missing terms show as they are");

        device = DeviceLanguage.Detect(environment);
        current = tables.ContainsKey(device) ? device : FallbackLanguage;
    }
}
