using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>Writes the bytes of a save file to <c>path</c>, keeping the old file at <c>backupPath</c> when given.</summary>
public delegate void SaveWriter(string path, byte[] bytes, string? backupPath);

/// <summary>
/// File and cipher utility of the save file: JSON text, enciphered with AES-256 in ECB mode with PKCS#7 padding,
/// written as one line of standard Base64 in UTF-8 without byte-order mark. Static; main thread.
/// </summary>
public static class IOHelper
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // One resolver for every read: resolvers cache the contracts they build.
    static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new JsonPrivateResolver(),
        ConstructorHandling = ConstructorHandling.AllowNonPublicDefaultConstructor,
        CheckAdditionalContent = true,
    });

    // Stock settings, kept apart from JsonConvert.DefaultSettings so nothing set elsewhere changes the format.
    static readonly JsonSerializer CompactWriter = JsonSerializer.Create(new JsonSerializerSettings { Formatting = Formatting.None });
    static readonly JsonSerializer IndentedWriter = JsonSerializer.Create(new JsonSerializerSettings { Formatting = Formatting.Indented });

    /// <summary>The cipher key text of the running game (32 ASCII characters), from <see cref="SaveKeySetting"/>.</summary>
    public static string KEY => SaveKeySetting.ForCurrentEngine().Key;

    /// <summary>The default way to write a save file: temporary file, flush to disk, atomic replace, old file kept.</summary>
    public static readonly SaveWriter SafeWriter = (path, bytes, backupPath) => SafeFile.WriteAllBytes(path, bytes, backupPath);

    public static bool IsFileExists(string path) => File.Exists(path);

    /// <summary>Creates the folder if it does not exist.</summary>
    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes <paramref name="value"/> to <paramref name="path"/> with the game's key (see the other overload).</summary>
    public static void SaveDataToPath(string path, object value, bool encrypt) =>
        SaveDataToPath(path, value, encrypt, encrypt ? KEY : "", backupPath: null, SafeWriter);

    /// <summary>
    /// Writes <paramref name="value"/> to <paramref name="path"/>: enciphered compact JSON as Base64 when
    /// <paramref name="encrypt"/> is set, else indented JSON. Errors (storage full, no permission) propagate; the old
    /// file stays as it was unless the write completed.
    /// </summary>
    public static void SaveDataToPath(string path, object value, bool encrypt, string key, string? backupPath, SaveWriter writer)
    {
        string text = encrypt ? RijndaelEncrypt(SerializeObject(value, indented: false), key) : SerializeObject(value, indented: true);
        writer(path, Utf8.GetBytes(text), backupPath);
    }

    /// <summary>Reads and deciphers <paramref name="path"/> with the game's key (see the other overload).</summary>
    public static object? GetData(string path, Type type) => GetData(path, type, KEY);

    /// <summary>
    /// Reads the whole file, deciphers it and reads the JSON as <paramref name="type"/>. Throws
    /// <see cref="FormatException"/> (not Base64), <see cref="CryptographicException"/> (wrong key or padding),
    /// <see cref="JsonException"/> (not JSON for the type) or an I/O exception.
    /// </summary>
    public static object? GetData(string path, Type type, string key)
    {
        string text = File.ReadAllText(path, Utf8);
        return DeserializeObject(RijndaelDecrypt(text, key), type);
    }

    /// <summary>UTF-8 bytes of <paramref name="text"/>, enciphered with AES-256-ECB (PKCS#7) under the UTF-8 bytes of <paramref name="key"/>, as Base64.</summary>
    public static string RijndaelEncrypt(string text, string key)
    {
        using var aes = CreateCipher(key);
        return Convert.ToBase64String(aes.EncryptEcb(Utf8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="RijndaelEncrypt"/>.</summary>
    public static string RijndaelDecrypt(string text, string key)
    {
        byte[] cipher = Convert.FromBase64String(text);
        using var aes = CreateCipher(key);
        return Utf8.GetString(aes.DecryptEcb(cipher, PaddingMode.PKCS7));
    }

    /// <summary>JSON of the public fields and readable properties, names unchanged; compact unless <paramref name="indented"/>.</summary>
    public static string SerializeObject(object value, bool indented)
    {
        var sb = new StringBuilder(4096);
        using (var writer = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture))
            (indented ? IndentedWriter : CompactWriter).Serialize(writer, value);
        return sb.ToString();
    }

    /// <summary>
    /// Reads JSON as <paramref name="type"/>: made with its default constructor (public or not), then filled member by
    /// member through the setters, private ones included. Members the type lacks are ignored.
    /// </summary>
    public static object? DeserializeObject(string json, Type type)
    {
        Log.Info(" ===LoadGame=== \n " + json);
        using var reader = new JsonTextReader(new StringReader(json));
        return Reader.Deserialize(reader, type);
    }

    static Aes CreateCipher(string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length != 32) throw new CryptographicException($"the save key must be 32 bytes of UTF-8, not {bytes.Length}");
        var aes = Aes.Create();
        aes.Key = bytes;
        return aes;
    }
}
