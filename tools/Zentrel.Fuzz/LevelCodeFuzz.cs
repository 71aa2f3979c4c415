using Zentrel.Engine;

namespace Zentrel.Fuzz;

/// <summary>
/// Feeds the level-code decoder damaged codes at three depths, so every layer is reached: the text itself, the
/// envelope's bytes with the checksum mended (the inflater and length checks), and the level body packed afresh
/// (every field reader). A refusal must be a <see cref="LevelCodeException"/>; anything else thrown is a crash.
/// </summary>
public static class LevelCodeFuzz
{
    public const string Name = "level-code";

    public static FuzzReport Run(LevelDatabase database, IReadOnlyList<string> seeds, long inputs, int seed)
    {
        var bodies = seeds.Select(LevelCode.Unpack).ToArray();
        var envelopes = seeds.Select(s => System.Buffers.Text.Base64Url.DecodeFromChars(s)).ToArray();
        return FuzzLoop.Run(Name, inputs, seed,
            (random, n) =>
            {
                int pick = random.Next(seeds.Count);
                return (n % 3) switch
                {
                    0 => Mutators.MutateText(seeds[pick], random),
                    1 => Reseal(Mutators.MutateBytes(envelopes[pick], random)),
                    _ => LevelCode.Pack(Mutators.MutateBytes(bodies[pick], random)),
                };
            },
            code =>
            {
                LevelCode.Decode(code, database);
                return true;
            },
            e => e is LevelCodeException,
            code => code);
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
