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

    string term = string.Empty;
    object?[] args = NoArgs;
    // The arguments of the last Set with one number, and that number.
    object?[]? numberArgs;
    int number;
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
        Refresh();
    }

    /// <summary>
    /// Shows <paramref name="newTerm"/> with one number for its placeholder; the same term and number again, in the
    /// language already shown, changes nothing and makes nothing (a level title set at every start of that level).
    /// </summary>
    public void Set(string newTerm, int argument)
    {
        newTerm ??= string.Empty;
        bool same = args == numberArgs && number == argument;
        if (same && term == newTerm && localization != null && shownLanguage == localization.CurrentLanguage) return;
        if (!same)
        {
            numberArgs ??= new object?[1];
            numberArgs[0] = argument;
            number = argument;
        }
        term = newTerm;
        args = numberArgs!;
        Refresh();
    }

    /// <summary>Changes the arguments only (a count that moves), keeping the term.</summary>
    public void SetArguments(params object?[] arguments)
    {
        args = arguments.Length == 0 ? NoArgs : arguments;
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
        Text.Value = args.Length == 0 ? loc.Get(term) : loc.Format(term, args);
        shownLanguage = loc.CurrentLanguage;
    }
}
