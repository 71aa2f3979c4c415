using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>Writes the bytes of a save file to <c>path</c>, keeping the old file at <c>backupPath</c> when given.</summary>
public delegate void SaveWriter(string path, ReadOnlySpan<byte> bytes, string? backupPath);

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

    /// <summary>The default way to write a save file: temporary file, flush to disk, atomic replace, old file kept by a rename.</summary>
    public static readonly SaveWriter SafeWriter = (path, bytes, backupPath) => SafeFile.WriteAllBytes(path, bytes, backupPath);

    /// <summary>Largest save file read, far above any real record (a few kilobytes): anything bigger is damage.</summary>
    public const long MaxSaveFileBytes = 16 * 1024 * 1024;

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
    public static object? GetData(string path, Type type, string key) =>
        DeserializeObject(RijndaelDecrypt(ReadSaveText(path), key), type);

    /// <summary>
    /// The text of a save file. Anything but a regular file of at most <see cref="MaxSaveFileBytes"/> is refused with
    /// <see cref="InvalidDataException"/>: a pipe would hang the start and a link to a device would never end.
    /// </summary>
    public static string ReadSaveText(string path)
    {
        if (!FileKind.IsRegularFile(path, out long size)) throw new InvalidDataException("it is not a regular file");
        if (size > MaxSaveFileBytes) throw new InvalidDataException($"it is {size} bytes, more than any record ({MaxSaveFileBytes})");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The size was read before opening: read no more than the limit even if the file grows meanwhile.
        var buffer = new byte[Math.Min(size, MaxSaveFileBytes) + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > MaxSaveFileBytes) throw new InvalidDataException($"it grew past {MaxSaveFileBytes} bytes while being read");
        return Utf8.GetString(buffer, 0, read);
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
    /// member through the setters, private ones included. Members the type lacks are ignored. The text is never
    /// logged: it is the player's whole record.
    /// </summary>
    public static object? DeserializeObject(string json, Type type)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return Reader.Deserialize(reader, type);
    }

    /// <summary>Reads an already parsed JSON object as <paramref name="type"/>, as <see cref="DeserializeObject"/> does.</summary>
    public static object? DeserializeObject(JToken json, Type type) => json.ToObject(type, Reader);

    /// <summary>Parses JSON text into a tree, strings kept as written (no date guessing); more text after it is an error.</summary>
    public static JToken ParseTree(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("more text follows the record");
        return token;
    }

    /// <summary>The JSON member names the reader knows for <paramref name="type"/>, with their member types.</summary>
    public static IReadOnlyDictionary<string, Type> MemberTypes(Type type) =>
        ((Newtonsoft.Json.Serialization.JsonObjectContract)Reader.ContractResolver.ResolveContract(type)).Properties
            .Where(p => p.Writable && !p.Ignored && p.PropertyName != null)
            .ToDictionary(p => p.PropertyName!, p => p.PropertyType!, StringComparer.Ordinal);

    static Aes CreateCipher(string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length != 32) throw new CryptographicException($"the save key must be 32 bytes of UTF-8, not {bytes.Length}");
        var aes = Aes.Create();
        aes.Key = bytes;
        return aes;
    }
}
