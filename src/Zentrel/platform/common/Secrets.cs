namespace Zentrel;

/// <summary>How secrets (app keys, tokens) appear in the log and on screen: never in the clear.</summary>
public static class Secrets
{
    /// <summary>
    /// A masked form that still lets a developer tell two keys apart: "(none)" for an empty key, otherwise asterisks,
    /// the length and, for keys of 12 characters or more, the last four characters.
    /// </summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(none)";
        return secret.Length >= 12
            ? $"****{secret[^4..]} ({secret.Length} chars)"
            : $"**** ({secret.Length} chars)";
    }
}
