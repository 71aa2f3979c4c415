using System.Globalization;

namespace Zentrel.Engine;

/// <summary>Which characters stand in for the part of a text not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>The old text shows through where the new one has not arrived.</summary>
    None,

    /// <summary>Random digits 0–9, changing every frame.</summary>
    Numerals,
}

/// <summary>
/// Turns one text into another, revealing the new one from the left; the rest shows the old text or scrambled
/// characters. Hands the text to show to its callback whenever it changes (a new string each time: scrambled text
/// allocates one short string a frame while it runs, which text tweens accept for being few).
/// </summary>
internal sealed class TextTween : Tween
{
    string from = string.Empty;
    string to = string.Empty;
    ScrambleMode scramble;
    Action<string>? onText;
    RandomSource? random;
    char[] buffer = new char[16];
    string? shown;

    internal void Setup(string fromText, string toText, float seconds, Action<string> callback, ScrambleMode mode, RandomSource source)
    {
        from = fromText;
        to = toText;
        duration = MathF.Max(0f, seconds);
        onText = callback;
        scramble = mode;
        random = source;
        shown = null;
    }

    internal override void Apply(float time, float previousTime, StepMode mode)
    {
        float p = Progress(time);
        if (p >= 1f)
        {
            Show(to);
            return;
        }
        int length = Math.Max(0, (int)MathF.Round(from.Length + (to.Length - from.Length) * p));
        int revealed = Math.Min((int)(to.Length * p), to.Length);
        length = Math.Max(length, revealed);
        if (buffer.Length < length) buffer = new char[Math.Max(length, buffer.Length * 2)];
        for (int i = 0; i < length; i++)
        {
            if (i < revealed) buffer[i] = to[i];
            else if (scramble == ScrambleMode.Numerals) buffer[i] = (char)('0' + random!.Range(0, 10));
            else buffer[i] = i < from.Length ? from[i] : to[i];
        }
        var span = buffer.AsSpan(0, length);
        if (shown != null && span.SequenceEqual(shown)) return;
        Show(new string(span));
    }

    void Show(string text)
    {
        if (ReferenceEquals(text, shown) || text == shown) return;
        shown = text;
        onText!(text);
    }

    protected override void OnRecycle()
    {
        onText = null;
        random = null;
        from = to = string.Empty;
        shown = null;
    }
}

/// <summary>Counts an integer from one value to another, handing each new value written as a plain number.</summary>
internal sealed class CountTween : Tween
{
    long from;
    long to;
    long shownValue;
    bool anyShown;
    Action<string>? onText;

    internal void Setup(long fromValue, long toValue, float seconds, Action<string> callback)
    {
        from = fromValue;
        to = toValue;
        duration = MathF.Max(0f, seconds);
        onText = callback;
        anyShown = false;
    }

    internal override void Apply(float time, float previousTime, StepMode mode)
    {
        float p = Progress(time);
        long value = p >= 1f ? to : from + (long)Math.Round((to - (double)from) * p);
        if (anyShown && value == shownValue) return;
        anyShown = true;
        shownValue = value;
        onText!(Tween.PlainNumber(value));
    }

    protected override void OnRecycle() => onText = null;
}

public abstract partial class Tween
{
    /// <summary>An integer written as a plain number: digits and a leading minus, no grouping, culture-free.</summary>
    public static string PlainNumber(long value) => value.ToString(CultureInfo.InvariantCulture);
}
