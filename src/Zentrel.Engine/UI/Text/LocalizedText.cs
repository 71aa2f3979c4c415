namespace Zentrel.Engine.UI;

/// <summary>
/// Keeps a <see cref="Text"/> on the same object showing a term in the current language, with optional
/// placeholder arguments, and shows it anew when the language changes. While the object is hidden it lets changes
/// pass and catches up when shown again (it stays subscribed from its first showing to its destruction, so showing
/// and hiding a page allocates nothing). Setting the same term and arguments again costs nothing, and a change
/// that gives the same string leaves the text's layout alone. Main thread.
/// </summary>
public sealed class LocalizedText : Component
{
    static readonly object?[] NoArgs = Array.Empty<object?>();

    /// <summary>Most texts kept for one-number terms; past it, a new number's text is made each time it is shown.</summary>
    public const int MaxNumberTexts = 256;

    string term = string.Empty;
    object?[] args = NoArgs;
    // Set with one number: that number, the box it is formatted through, and the texts made for each number shown,
    // in the term and language they were made in (a level title moves between a few hundred values).
    bool numbered;
    int number;
    object?[]? numberArgs;
    Dictionary<int, string>? numberTexts;
    string numberTextsTerm = string.Empty, numberTextsLanguage = string.Empty;
    Text? text;
    Localization? localization;
    Action<string>? onChanged;
    string shownLanguage = string.Empty;

    /// <summary>The term shown (empty: the text is left alone).</summary>
    public string Term => term;

    /// <summary>The text this component fills (the one on its object).</summary>
    public Text Text => text ??= GetComponent<Text>() ?? GameObject.AddComponent<Text>();

    /// <summary>Shows <paramref name="newTerm"/>, its placeholders filled from <paramref name="arguments"/>.</summary>
    public void Set(string newTerm, params object?[] arguments)
    {
        term = newTerm ?? string.Empty;
        args = arguments.Length == 0 ? NoArgs : arguments;
        numbered = false;
        Refresh();
    }

    /// <summary>
    /// Shows <paramref name="newTerm"/> with one number for its placeholder; the same term and number again, in the
    /// language already shown, changes nothing and makes nothing (a level title set at every start of that level).
    /// A number shown before, in the same term and language, takes the text made then (moving between levels).
    /// </summary>
    public void Set(string newTerm, int argument)
    {
        newTerm ??= string.Empty;
        if (numbered && number == argument && term == newTerm && localization != null && shownLanguage == localization.CurrentLanguage) return;
        numbered = true;
        number = argument;
        term = newTerm;
        args = NoArgs;
        Refresh();
    }

    /// <summary>Changes the arguments only (a count that moves), keeping the term.</summary>
    public void SetArguments(params object?[] arguments)
    {
        args = arguments.Length == 0 ? NoArgs : arguments;
        numbered = false;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        if (onChanged == null)
        {
            localization = GameObject.Engine.Localization;
            onChanged = _ => { if (IsActiveAndEnabled) Refresh(); };
            localization.LanguageChanged += onChanged;
        }
        if (shownLanguage != localization!.CurrentLanguage) Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (localization != null && onChanged != null) localization.LanguageChanged -= onChanged;
    }

    /// <summary>Writes the term's text in the current language into the text now.</summary>
    public void Refresh()
    {
        if (term.Length == 0 || GameObject == null) return;
        var loc = localization ?? GameObject.Engine.Localization;
        Text.Value = numbered ? NumberText(loc) : args.Length == 0 ? loc.Get(term) : loc.Format(term, args);
        shownLanguage = loc.CurrentLanguage;
    }

    string NumberText(Localization loc)
    {
        if (numberTexts == null || numberTextsTerm != term || numberTextsLanguage != loc.CurrentLanguage)
        {
            (numberTexts ??= new Dictionary<int, string>()).Clear();
            numberTextsTerm = term;
            numberTextsLanguage = loc.CurrentLanguage;
        }
        if (numberTexts.TryGetValue(number, out var made)) return made;
        numberArgs ??= new object?[1];
        numberArgs[0] = number;
        made = loc.Format(term, numberArgs);
        if (numberTexts.Count < MaxNumberTexts) numberTexts[number] = made;
        return made;
    }
}
