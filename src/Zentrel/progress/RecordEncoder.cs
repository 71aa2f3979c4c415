using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Zentrel.Progress;

/// <summary>
/// Turns the player record into the bytes of its save file (compact JSON, AES-256-ECB with PKCS#7, Base64) in buffers
/// it keeps, so a save made in play, at every level start, leaves no garbage. The bytes are those the reflection
/// writer of <see cref="IOHelper.SaveDataToPath(string, object, bool)"/> gives: the same members in the same order,
/// numbers written the same way. Written member by member because that writer builds its strings, boxes and
/// enumerators anew on every save (about 20 KB); the JSON itself goes through <see cref="Utf8JsonWriter"/>.
/// Not thread-safe: the record manager's thread only.
/// </summary>
public sealed class RecordEncoder : IDisposable
{
    readonly ArrayBufferWriter<byte> json = new(8192);
    readonly Utf8JsonWriter writer;
    readonly Aes aes;
    // ECB has no state between blocks, so one transform serves every save; the padding is added here (PKCS#7),
    // because the transform's own final block is a new array each time.
    readonly ICryptoTransform encryptor;
    byte[] cipher = new byte[8192];
    byte[] text = new byte[12288];

    public RecordEncoder(string key)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length != 32) throw new CryptographicException($"the save key must be 32 bytes of UTF-8, not {bytes.Length}");
        aes = Aes.Create();
        aes.Key = bytes;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        encryptor = aes.CreateEncryptor();
        // The members are written in a fixed valid order, so the writer need not check the structure as it goes.
        writer = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = false, SkipValidation = true });
    }

    /// <summary>The save file's bytes for <paramref name="record"/>; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(RecordData record)
    {
        int length = Json(record).Length;
        int pad = 16 - length % 16;
        json.GetSpan(pad)[..pad].Fill((byte)pad);
        json.Advance(pad);
        if (!MemoryMarshal.TryGetArray(json.WrittenMemory, out var plain)) throw new InvalidOperationException("the JSON buffer is not an array");
        if (cipher.Length < plain.Count) cipher = new byte[plain.Count * 2];
        int written = encryptor.TransformBlock(plain.Array!, plain.Offset, plain.Count, cipher, 0);
        int textLength = Base64.GetMaxEncodedToUtf8Length(written);
        if (text.Length < textLength) text = new byte[textLength * 2];
        Base64.EncodeToUtf8(cipher.AsSpan(0, written), text, out _, out int encoded);
        return text.AsSpan(0, encoded);
    }

    /// <summary>The record's compact JSON as UTF-8; valid until the next call.</summary>
    public ReadOnlySpan<byte> Json(RecordData record)
    {
        json.ResetWrittenCount();
        writer.Reset(json);
        var w = writer;
        w.WriteStartObject();
        // Public fields first, then public properties, each in declaration order: the order of the file.
        w.WriteNumber("offLineTime"u8, record.offLineTime);
        w.WriteNumber("curLevelUnlockCarId"u8, record.curLevelUnlockCarId);
        w.WriteBoolean("IsNewUser"u8, record.IsNewUser);
        w.WriteBoolean("IsStartPointGuideShowed"u8, record.IsStartPointGuideShowed);
        w.WriteBoolean("FirstLogin"u8, record.FirstLogin);
        w.WriteBoolean("AgreeProtocol"u8, record.AgreeProtocol);
        w.WriteBoolean("IsRateShowed"u8, record.IsRateShowed);
        w.WriteBoolean("TuHaoClicked"u8, record.TuHaoClicked);
        w.WriteNumber("CoinCount"u8, record.CoinCount);
        w.WriteNumber("GetCoinCount"u8, record.GetCoinCount);
        w.WriteNumber("KeyCount"u8, record.KeyCount);
        w.WriteNumber("CurUseParkingSpaceId"u8, record.CurUseParkingSpaceId);
        WriteFlags("ParkingSpaceUnlockStateDict"u8, record.ParkingSpaceUnlockStateDict);
        w.WriteNumber("CurLevelIndex"u8, record.CurLevelIndex);
        w.WritePropertyName("LevelRecords"u8);
        w.WriteStartObject();
        foreach (var (level, data) in record.LevelRecords)
        {
            WriteKey(level);
            if (data == null)
            {
                w.WriteNullValue();
                continue;
            }
            w.WriteStartObject();
            w.WriteNumber(StarsName, data.Stars);
            w.WritePropertyName(LengthName);
            WriteFloat(data.Length);
            w.WriteNumber(CompleteTimesName, data.CompleteTimes);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteNumber("CurUseCarId"u8, record.CurUseCarId);
        w.WriteNumber("CurUseCarIndex"u8, record.CurUseCarIndex);
        WriteFlags("CarUnlockStateDict"u8, record.CarUnlockStateDict);
        // Asked after the map is written: asking records the lottery cars in it, which the next save lists.
        w.WriteNumber("GetLotteryCarCount"u8, record.GetLotteryCarCount);
        w.WritePropertyName("LevelCarProgress"u8);
        WriteFloat(record.LevelCarProgress);
        w.WriteBoolean("CurLevelCarIsTrying"u8, record.CurLevelCarIsTrying);
        w.WriteBoolean("CurLevelCarHasTried"u8, record.CurLevelCarHasTried);
        w.WritePropertyName("CarUnlockState"u8);
        w.WriteStartArray();
        foreach (bool flag in record.CarUnlockState) w.WriteBooleanValue(flag);
        w.WriteEndArray();
        w.WriteNumber("CurCarModelIndex"u8, record.CurCarModelIndex);
        w.WriteEndObject();
        w.Flush();
        return json.WrittenSpan;
    }

    void WriteFlags(ReadOnlySpan<byte> name, Dictionary<int, bool> flags)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        foreach (var (id, on) in flags)
        {
            WriteKey(id);
            writer.WriteBooleanValue(on);
        }
        writer.WriteEndObject();
    }

    // The names written once a level, and the level and id keys, checked for escaping once rather than at every save.
    static readonly JsonEncodedText StarsName = JsonEncodedText.Encode("Stars"u8), LengthName = JsonEncodedText.Encode("Length"u8),
        CompleteTimesName = JsonEncodedText.Encode("CompleteTimes"u8);
    JsonEncodedText[] keys = Array.Empty<JsonEncodedText>();
    const int MaxKeptKey = 4096;

    void WriteKey(int key)
    {
        Span<byte> digits = stackalloc byte[12];
        if (key < 0 || key >= MaxKeptKey)
        {
            key.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            writer.WritePropertyName(digits[..n]);
            return;
        }
        if (key >= keys.Length) Array.Resize(ref keys, Math.Min(MaxKeptKey, Math.Max(key + 1, keys.Length * 2)));
        if (keys[key].EncodedUtf8Bytes.IsEmpty)
        {
            key.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            keys[key] = JsonEncodedText.Encode(digits[..n]);
        }
        writer.WritePropertyName(keys[key]);
    }

    // As the reflection writer gives them: the shortest text that reads back to the same float, with ".0" added to a
    // whole number, and the words NaN and Infinity as strings.
    void WriteFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN"u8 : value > 0 ? "Infinity"u8 : "-Infinity"u8);
            return;
        }
        Span<byte> digits = stackalloc byte[32];
        value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
        if (digits[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            ".0"u8.CopyTo(digits[n..]);
            n += 2;
        }
        writer.WriteRawValue(digits[..n], skipInputValidation: true);
    }

    public void Dispose()
    {
        writer.Dispose();
        encryptor.Dispose();
        aes.Dispose();
    }
}
