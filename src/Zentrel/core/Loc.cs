using Zentrel.Engine;

namespace Zentrel;

/// <summary>Formatted look-ups of the game's terms in the localisation service. Main thread only.</summary>
public static class Loc
{
    // The engine's localisation service: current language, then English; a term neither has is untranslated.
    static string? Translate(string term) =>
        GameEngine.Current.Localization.TryGet(term, out var text) ? text : null;

    public static string GetModelText(string term, object? p0) => Format(term, p0);
    public static string GetModelText(string term, object? p0, object? p1) => Format(term, p0, p1);
    public static string GetModelText(string term, object? p0, object? p1, object? p2) => Format(term, p0, p1, p2);
    public static string GetModelText(string term, object? p0, object? p1, object? p2, object? p3) => Format(term, p0, p1, p2, p3);

    /// <summary>
    /// The translation with each placeholder {i} replaced by replaceList[i], in order of i (a replacement holding a later
    /// placeholder is replaced in turn). Empty, with a warning, when the term is untranslated or the list missing.
    /// </summary>
    public static string GetModelTextMultiReplace(string term, IReadOnlyList<string>? replaceList)
    {
        var text = Translate(term);
        if (text == null || replaceList == null)
        {
            Log.Warning(" IDT :" + term + " is Null or replaceList is null ");
            return string.Empty;
        }
        for (int i = 0; i < replaceList.Count; i++)
        {
            string placeholder = "{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
            if (text.Contains(placeholder, StringComparison.Ordinal)) text = text.Replace(placeholder, replaceList[i], StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>Makes the named language current.</summary>
    public static void ChangeLanguageTo(string language) => GameEngine.Current.Localization.SetLanguage(language);

    /// <summary>Whether the localisation service has that language.</summary>
    public static bool HasLanguage(string language) => GameEngine.Current.Localization.HasLanguage(language);

    static string Format(string term, params object?[] parameters)
    {
        var text = Translate(term);
        if (text == null)
        {
            Log.Warning(" IDT :" + term + " is Null ");
            return string.Empty;
        }
        var forms = new string[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            forms[i] = Convert.ToString(parameters[i], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        // Placeholders are filled by plain replacement so stray braces in a translation cannot throw.
        for (int i = 0; i < forms.Length; i++) text = text.Replace("{" + i + "}", forms[i], StringComparison.Ordinal);
        return text;
    }
}
