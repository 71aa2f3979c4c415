namespace Zentrel;

/// <summary>
/// The host side of a "java.util.HashMap" of strings to strings: "put" (key, value → previous value), "get" (key →
/// value), "containsKey" (key → bool) and "size" (→ int). Keeps the order of the puts, so events read back in the
/// order the game sent them.
/// </summary>
public sealed class HostHashMap : IHostObject
{
    readonly OrderedDictionary<string, string?> entries = new(StringComparer.Ordinal);
    string? nullKeyValue;
    bool hasNullKey;

    /// <summary>The entries in the order they were first put (a null key, which Java allows, is left out).</summary>
    public IEnumerable<KeyValuePair<string, string?>> Entries => entries;

    public int Count => entries.Count + (hasNullKey ? 1 : 0);

    public object? Call(string method, object?[] args)
    {
        switch (method)
        {
            case "put":
                Expect(method, args, 2);
                return Put(AsString(method, args, 0), AsString(method, args, 1));
            case "get":
                Expect(method, args, 1);
                return Get(AsString(method, args, 0));
            case "containsKey":
                Expect(method, args, 1);
                var k = AsString(method, args, 0);
                return k == null ? hasNullKey : entries.ContainsKey(k);
            case "size":
                Expect(method, args, 0);
                return Count;
            default:
                throw new HostCallException($"java.util.HashMap has no method {method} the bridge knows");
        }
    }

    string? Put(string? key, string? value)
    {
        if (key == null)
        {
            var old = nullKeyValue;
            nullKeyValue = value;
            hasNullKey = true;
            return old;
        }
        entries.TryGetValue(key, out var previous);
        entries[key] = value;
        return previous;
    }

    string? Get(string? key) => key == null ? nullKeyValue : entries.GetValueOrDefault(key);

    static void Expect(string method, object?[] args, int count)
    {
        if (args.Length != count) throw new HostCallException($"{method} takes {count} arguments, not {args.Length}");
    }

    static string? AsString(string method, object?[] args, int i) =>
        args[i] is null or string ? (string?)args[i] : throw new HostCallException($"{method} takes strings; argument {i + 1} is a {args[i]!.GetType().Name}");
}
