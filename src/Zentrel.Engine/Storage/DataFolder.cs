namespace Zentrel.Engine;

/// <summary>Finds the persistent data folder: an explicit choice, then ZENTREL_DATA_DIR, then $XDG_DATA_HOME/Zentrel, then ~/.local/share/Zentrel.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ZENTREL_DATA_DIR";

    /// <summary>Resolves the folder without creating it.</summary>
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrEmpty(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Zentrel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Zentrel");
    }
}

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and
    /// moves it over the old file in one step. When <paramref name="backupPath"/> is given, the old file is kept there.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null) =>
        WriteAllBytes(path, bytes, backupPath, beforeReplace: null);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, string?)"/>; <paramref name="beforeReplace"/> is called
    /// with the temporary file's path once it is on disk and before anything is replaced (tests stop a save there).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath, Action<string>? beforeReplace)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, Path.GetFileName(path) + ".tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke(temp);
        if (backupPath != null && File.Exists(path))
            File.Copy(path, backupPath, overwrite: true);
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);
}
