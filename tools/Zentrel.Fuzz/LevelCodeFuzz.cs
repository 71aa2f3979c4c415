using Zentrel.Engine;

namespace Zentrel.Fuzz;

/// <summary>What a fuzz run saw: inputs tried, how many decoded, how many were refused, and the crashes.</summary>
public sealed record FuzzReport(long Inputs, long Accepted, long Refused, long Crashes, string? FirstCrash);

/// <summary>
/// Feeds the level-code decoder damaged codes at three depths, so every layer is reached: the text itself, the
/// envelope's bytes with the checksum mended (the inflater and length checks), and the level body packed afresh
/// (every field reader). A refusal must be a <see cref="LevelCodeException"/>; anything else thrown is a crash.
/// </summary>
public static class LevelCodeFuzz
{
    public static FuzzReport Run(LevelDatabase database, IReadOnlyList<string> seeds, long inputs, int seed)
    {
        var random = new Random(seed);
        var bodies = seeds.Select(LevelCode.Unpack).ToArray();
        var envelopes = seeds.Select(s => System.Buffers.Text.Base64Url.DecodeFromChars(s)).ToArray();
        long accepted = 0, refused = 0, crashes = 0;
        string? first = null;
        for (long n = 0; n < inputs; n++)
        {
            int pick = random.Next(seeds.Count);
            string code = (n % 3) switch
            {
                0 => MutateText(seeds[pick], random),
                1 => Reseal(Mutate(envelopes[pick], random)),
                _ => LevelCode.Pack(Mutate(bodies[pick], random)),
            };
            try
            {
                LevelCode.Decode(code, database);
                accepted++;
            }
            catch (LevelCodeException)
            {
                refused++;
            }
#pragma warning disable CA1031 // a fuzzer counts whatever escapes
            catch (Exception e)
#pragma warning restore CA1031
            {
                crashes++;
                first ??= $"{e.GetType().Name}: {e.Message} on {code}";
            }
        }
        return new FuzzReport(inputs, accepted, refused, crashes, first);
    }

    static string MutateText(string code, Random random)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_=+/ ";
        var chars = new List<char>(code);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(chars.Count + 1);
            switch (random.Next(4))
            {
                case 0 when at < chars.Count: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                case 1: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                case 2 when at < chars.Count: chars.RemoveAt(at); break;
                default: if (at < chars.Count) chars.RemoveRange(at, chars.Count - at); break;
            }
        }
        return new string(chars.ToArray());
    }

    static byte[] Mutate(byte[] data, Random random)
    {
        var bytes = new List<byte>(data);
        int edits = 1 + random.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0 when at < bytes.Count: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when at < bytes.Count: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                case 3 when at < bytes.Count: bytes.RemoveAt(at); break;
                case 4 when at < bytes.Count: bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x00; break;
                default: if (at < bytes.Count) bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    // The envelope's bytes with a checksum that matches them again (the last four bytes make way for it).
    static string Reseal(byte[] raw)
    {
        if (raw.Length < 4) return System.Buffers.Text.Base64Url.EncodeToString(raw);
        var crc = System.IO.Hashing.Crc32.HashToUInt32(raw.AsSpan(0, raw.Length - 4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(raw.Length - 4), crc);
        return System.Buffers.Text.Base64Url.EncodeToString(raw);
    }

    /// <summary>The codes of every shipped level, the fuzzer's seeds.</summary>
    public static (LevelDatabase Database, string[] Seeds) ShippedSeeds(string? contentFolder = null)
    {
        var database = LevelDatabase.Load(new AssetStore(contentFolder ?? GameEngine.FindContentFolder(GameProduct.Name)));
        var seeds = new string[database.LevelsCount()];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = LevelCode.Encode(database.GetLevel(i)!, database);
        return (database, seeds);
    }
}
