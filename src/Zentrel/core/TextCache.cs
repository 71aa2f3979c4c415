using System.Collections.Concurrent;

namespace Zentrel;

/// <summary>
/// Texts made from a few parts (an analytics value, a log line, a sprite tag) kept by their parts, so a text that
/// comes again in play is not made again. Safe on any thread (headless solvers run several games at once). Holds at
/// most <c>capacity</c> texts; past that, texts are made each time and not kept.
/// </summary>
public sealed class TextCache<TKey>(int capacity = 4096) where TKey : notnull
{
    readonly ConcurrentDictionary<TKey, string> texts = new();

    /// <summary>The text of <paramref name="key"/>, made by <paramref name="make"/> the first time (pass a static lambda).</summary>
    public string Get(TKey key, Func<TKey, string> make)
    {
        if (texts.TryGetValue(key, out var text)) return text;
        text = make(key);
        if (texts.Count < capacity) texts.TryAdd(key, text);
        return text;
    }
}
