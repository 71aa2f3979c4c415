namespace Zentrel.Engine;

/// <summary>
/// Finds the persistent data folder of a product: an explicit choice, then the variable PRODUCT_DATA_DIR (the name in
/// capitals), then $XDG_DATA_HOME/Product, then ~/.local/share/Product.
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder of <paramref name="productName"/> ("ZENTREL_DATA_DIR").</summary>
    public static string EnvironmentVariable(string productName) => Product.Variable(productName, "DATA_DIR");

    /// <summary>Resolves the folder without creating it.</summary>
    public static string Resolve(string? explicitFolder, string productName)
    {
        if (!string.IsNullOrEmpty(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable(productName));
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, productName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", productName);
    }
}

/// <summary>Names derived from the product name the engine is built with.</summary>
public static class Product
{
    /// <summary>An environment variable of the product: its name in capitals, an underscore, <paramref name="suffix"/> ("ZENTREL_AUDIO").</summary>
    public static string Variable(string productName, string suffix) => productName.ToUpperInvariant() + "_" + suffix;
}

/// <summary>File writes that never leave a half-written file behind.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and
    /// moves it over the old file in one step. When <paramref name="backupPath"/> is given, the old file is kept there:
    /// renamed, not copied (on Linux and macOS the backup's name is linked to the old file, then the new one renamed
    /// over it), so the file itself is never missing and no byte of the old one is written again.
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
        var temp = Path.Combine(dir, Path.GetFileName(path) + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            if (backupPath != null && File.Exists(path)) File.Replace(temp, path, backupPath);
            else File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a refused write leaves nothing half-written behind: the old files are as they were.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Added to a file's name while it is being written.</summary>
    public const string TempSuffix = ".tmp";

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);
}

/// <summary>A data folder that cannot be used, with a one-line message for the player.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>
/// Holds the data folder for one running game: a second game on the same folder would overwrite the first one's
/// progress with its own. The lock is a record lock on "Product.lock" in the folder, let go by the system when the
/// process ends however it ends, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file of <paramref name="productName"/> ("Zentrel.lock").</summary>
    public static string FileName(string productName) => productName + ".lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Makes the folder if needed, checks that it can be written and takes the lock; throws
    /// <see cref="DataFolderException"/> saying what is wrong when it cannot.
    /// </summary>
    public static DataFolderLock Acquire(string folder, string productName)
    {
        if (File.Exists(folder)) throw new DataFolderException($"the data folder {folder} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be made: {e.Message}");
        }
        FileStream stream;
        try
        {
            // Shared at the file level so the second game can open it and learn why it must stop.
            stream = new FileStream(Path.Combine(folder, FileName(productName)), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be written: {e.Message}");
        }
        try
        {
            if (!OperatingSystem.IsMacOS()) stream.Lock(0, 1);
        }
        catch (IOException)
        {
            stream.Dispose();
            throw new DataFolderException($"the game is already running with the data folder {folder}");
        }
        catch (PlatformNotSupportedException)
        {
            // No record locks here: the game runs unguarded rather than not at all.
        }
        return new DataFolderLock(stream, folder);
    }

    public void Dispose() => stream.Dispose();
}
