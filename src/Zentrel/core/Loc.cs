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
        return Substitute(text, forms);
    }

    // One pass over the translation: each {i} with a parameter becomes its text, and what a parameter holds is never
    // read again (a player's name holding "{1}" stays as typed). Anything else, stray braces too, is copied as it is,
    // so a translation cannot throw the way string.Format would.
    static string Substitute(string text, string[] forms)
    {
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{')
            {
                int j = i + 1, index = 0;
                while (j < text.Length && j - i <= 3 && char.IsAsciiDigit(text[j])) index = index * 10 + (text[j++] - '0');
                if (j > i + 1 && j < text.Length && text[j] == '}' && index < forms.Length)
                {
                    sb.Append(forms[index]);
                    i = j + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }
}
