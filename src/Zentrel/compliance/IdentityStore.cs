using System.Security.Cryptography;
using System.Text;
using Zentrel.Engine;

namespace Zentrel.Compliance;

/// <summary>
/// The installation's key for the stored identity: 32 random bytes kept outside the preference file, in the
/// desktop's secret service when one answers on the session bus, otherwise in <see cref="KeyFileName"/> in the data
/// folder, readable by its owner only. A key already in use is kept where it is, so a player's identity survives the
/// secret service coming and going. The log says where the key is kept, never the key.
/// </summary>
public static class IdentityKeys
{
    public const string KeyFileName = "identity.key";
    public const int KeyLength = 32;

    /// <summary>
    /// Environment variable naming the D-Bus address to look for the secret service on: unset for this desktop's
    /// session bus, "none" for the key file only. Tests point it at a private bus or switch it off, so they never
    /// touch the user's keyring.
    /// </summary>
    public const string BusVariable = "ZENTREL_SECRET_SERVICE_BUS";

    /// <summary>How long start-up waits for the secret service before using the key file.</summary>
    public static readonly TimeSpan BusTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The key of the installation in <paramref name="dataFolder"/>, made on first use. Blocks up to <see cref="BusTimeout"/>; run it off the main thread.</summary>
    public static byte[] Resolve(string dataFolder)
    {
        var chosen = Environment.GetEnvironmentVariable(BusVariable);
        var bus = chosen == "none" ? null : string.IsNullOrEmpty(chosen) ? Tmds.DBus.Address.Session : chosen;
        var keyFile = Path.Combine(dataFolder, KeyFileName);
        SecretServiceKeys? service = null;
        if (!string.IsNullOrEmpty(bus))
        {
            service = new SecretServiceKeys(bus, dataFolder);
            try
            {
                var found = Wait(service.FindAsync());
                if (found is { Length: KeyLength })
                {
                    Log.Info("Real-name identity key: kept in the desktop's secret service");
                    return found;
                }
                if (found != null) Log.Error($"Real-name identity key in the desktop's secret service has {found.Length} bytes, not {KeyLength}; it is not used");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Info($"Real-name identity key: no desktop secret service ({Reason(e)}); the key file is used");
                service = null;
            }
        }

        if (ReadKeyFile(keyFile) is { } fromFile)
        {
            Log.Info($"Real-name identity key: kept in {keyFile} (owner read/write only)");
            return fromFile;
        }

        var key = RandomNumberGenerator.GetBytes(KeyLength);
        if (service != null)
        {
            try
            {
                if (Wait(service.StoreAsync(key)))
                {
                    Log.Info("Real-name identity key: made and kept in the desktop's secret service");
                    return key;
                }
                Log.Info("Real-name identity key: the desktop's secret service is locked or has no default keyring; the key file is used");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Info($"Real-name identity key: the desktop's secret service refused it ({Reason(e)}); the key file is used");
            }
        }
        WriteKeyFile(keyFile, key);
        Log.Info($"Real-name identity key: made and kept in {keyFile} (owner read/write only)");
        return key;
    }

    static T Wait<T>(Task<T> task)
    {
        if (!task.Wait(BusTimeout)) throw new TimeoutException($"no answer within {BusTimeout.TotalSeconds:0} s");
        return task.Result;
    }

    static string Reason(Exception e) => (e is AggregateException a && a.InnerException != null ? a.InnerException : e).Message;

    static byte[]? ReadKeyFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(path);
                if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                {
                    Log.Warning($"{path} was readable by others; it is now owner read/write only");
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == KeyLength) return bytes;
            var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside, overwrite: true);
            Log.Error($"{path} holds {bytes.Length} bytes, not a key of {KeyLength}; it was kept as {aside} and a new key is made (the stored identity cannot be read with it)");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({e.Message}); a new key is made for this run");
            return null;
        }
    }

    static void WriteKeyFile(string path, byte[] key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        try
        {
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Owner-only from the moment the file exists: the key is never readable by anyone else, not even briefly.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be written ({e.Message}); the identity stored this run cannot be read in the next one");
        }
    }
}

/// <summary>
/// The personal part of the real-name identity (name and number) in the preference store, enciphered with AES-GCM
/// under the installation's key (<see cref="IdentityKeys"/>); the preference key is bound in as associated data, so a
/// value copied under another key does not open. A stored value written "v1:" + Base64(nonce ‖ tag ‖ cipher text).
/// A value that does not open reads as empty and is logged once. Per engine; main thread.
/// </summary>
public sealed class IdentityStore
{
    const string Prefix = "v1:";
    const int NonceSize = 12;
    const int TagSize = 16;

    readonly Prefs prefs;
    readonly Task<byte[]> key;
    readonly Dictionary<string, (string Stored, string? Plain)> opened = new(StringComparer.Ordinal);

    /// <summary>A store over <paramref name="prefs"/> whose key is looked up (off the main thread) for <paramref name="dataFolder"/>.</summary>
    public IdentityStore(Prefs prefs, string dataFolder)
    {
        this.prefs = prefs;
        key = Task.Run(() => IdentityKeys.Resolve(dataFolder));
    }

    byte[] Key => key.GetAwaiter().GetResult();

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the key lookup to end, so a game that ends right after it started
    /// leaves no worker writing the key file into a data folder that may be going away.
    /// </summary>
    public void Settle(TimeSpan timeout)
    {
        try { key.Wait(timeout); }
        catch (AggregateException) { } // the lookup's own failure is reported when the key is used
    }

    /// <summary>True when the value under <paramref name="prefKey"/> exists and opens (an empty value counts as absent).</summary>
    public bool TryRead(string prefKey, out string value)
    {
        var stored = prefs.GetString(prefKey);
        if (stored.Length == 0)
        {
            value = "";
            return false;
        }
        if (!opened.TryGetValue(prefKey, out var cached) || cached.Stored != stored)
        {
            cached = (stored, Open(prefKey, stored));
            if (cached.Plain == null)
                Log.Error($"The real-name identity under the preference '{prefKey}' cannot be deciphered (another installation's key, or damaged); the player counts as not registered");
            opened[prefKey] = cached;
        }
        value = cached.Plain ?? "";
        return cached.Plain != null;
    }

    /// <summary>The value under <paramref name="prefKey"/>, or "" when it is absent or does not open.</summary>
    public string Read(string prefKey) => TryRead(prefKey, out var value) ? value : "";

    /// <summary>Enciphers <paramref name="value"/> and stores it under <paramref name="prefKey"/>.</summary>
    public void Write(string prefKey, string value)
    {
        var stored = Seal(prefKey, value);
        prefs.SetString(prefKey, stored);
        opened[prefKey] = (stored, value);
    }

    string Seal(string prefKey, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(prefKey));
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    string? Open(string prefKey, string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(stored[Prefix.Length..]); }
        catch (FormatException) { return null; }
        if (bytes.Length < NonceSize + TagSize) return null;
        var plain = new byte[bytes.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(Key, TagSize);
            aes.Decrypt(bytes.AsSpan(0, NonceSize), bytes.AsSpan(NonceSize + TagSize), bytes.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(prefKey));
        }
        catch (AuthenticationTagMismatchException) { return null; }
        try { return new UTF8Encoding(false, true).GetString(plain); }
        catch (DecoderFallbackException) { return null; }
    }
}
