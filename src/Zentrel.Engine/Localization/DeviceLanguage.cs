using System.Globalization;

namespace Zentrel.Engine;

/// <summary>The language of the operating system, as one of the game's language codes.</summary>
public static class DeviceLanguage
{
    public const string English = "en";
    public const string SimplifiedChinese = "zh-Hans";
    public const string TraditionalChinese = "zh-Hant";

    /// <summary>
    /// The game language for a POSIX locale ("zh_CN.UTF-8", "zh_TW", "en_GB@euro") or a BCP 47 tag ("zh-Hant-HK"):
    /// Chinese of Taiwan, Hong Kong and Macao or in the traditional script → "zh-Hant"; other Chinese → "zh-Hans";
    /// anything else, "C", "POSIX" and nothing → "en".
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return English;
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@', ':' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Split('_', '-');
        if (!parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase)) return English;
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i].ToUpperInvariant();
            if (p is "HANT" or "TW" or "HK" or "MO") return TraditionalChinese;
            if (p is "HANS") return SimplifiedChinese;
        }
        return SimplifiedChinese;
    }

    /// <summary>
    /// The game language of this machine: the first set variable of LC_ALL, LC_MESSAGES and LANG (the order POSIX
    /// gives them for messages), else the user interface culture of .NET (Windows sets no such variables).
    /// </summary>
    public static string Detect(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return FromLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>The English name of a language code as the platform reports it ("Chinese (Traditional)").</summary>
    public static string NameOf(string code) => code switch
    {
        SimplifiedChinese => "Chinese (Simplified)",
        TraditionalChinese => "Chinese (Traditional)",
        _ => "English",
    };
}
