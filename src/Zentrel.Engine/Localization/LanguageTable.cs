using Newtonsoft.Json;

namespace Zentrel.Engine;

/// <summary>
/// The terms of one language: a data asset "localization/&lt;code&gt;" (content/localization/en.json, zh-Hans.json,
/// zh-Hant.json). The English table is the list of every term; the others translate it.
/// </summary>
public sealed class LanguageTable : IValidatable
{
    /// <summary>Language code: "en", "zh-Hans", "zh-Hant"; equal to the file's name.</summary>
    [JsonProperty("language", Required = Required.Always)]
    public string Language { get; set; } = "";

    /// <summary>English name as the platform reports device languages: "English", "Chinese (Simplified)", "Chinese (Traditional)".</summary>
    [JsonProperty("name", Required = Required.Always)]
    public string Name { get; set; } = "";

    /// <summary>The language's own name, for a language picker ("简体中文").</summary>
    [JsonProperty("nativeName", Required = Required.Always)]
    public string NativeName { get; set; } = "";

    /// <summary>Term → text; texts may hold placeholders {0} … {n} for formatted look-ups.</summary>
    [JsonProperty("terms", Required = Required.Always)]
    public Dictionary<string, string> Terms { get; set; } = new(StringComparer.Ordinal);

    public (string Field, string Problem)? Validate()
    {
        if (string.IsNullOrWhiteSpace(Language)) return ("language", "the language code is empty");
        if (string.IsNullOrWhiteSpace(Name)) return ("name", "the language name is empty");
        foreach (var (term, text) in Terms)
        {
            if (string.IsNullOrWhiteSpace(term)) return ("terms", "a term is empty");
            if (text == null) return ("terms." + term, "the text is null");
        }
        return null;
    }
}
