using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;

namespace Zentrel.Fuzz;

/// <summary>
/// Feeds the replay-file reader damaged files: the bytes spoiled as they stand (the checksum refuses most), and
/// spoiled with the checksum mended so every field check is reached, some of them with a whole field set to an
/// extreme value. The reader's documented refusal is <see cref="ReplayFormatException"/>; any other exception is a
/// crash. A file it accepts must also drive to its end and write back to the same bytes.
/// </summary>
public static class ReplayFileFuzz
{
    public const string Name = "replay-file";

    static readonly int[] Extremes = { 0, -1, 1, int.MaxValue, int.MinValue, 0x7F800000, 0x7FC00000, 36000, 36001, 1031, 64, 255 };

    public static FuzzReport Run(long inputs, int seed)
    {
        var files = Seeds().Select(ReplayFile.Write).ToArray();
        var poses = Enumerable.Range(0, ReplayFile.MaxVehicles).Select(i => (new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        return FuzzLoop.Run(Name, inputs, seed,
            (random, n) =>
            {
                var file = files[random.Next(files.Length)];
                switch (n % 3)
                {
                    case 0:
                        return Mutators.MutateBytes(file, random);
                    case 1:
                    {
                        var body = Mutators.MutateBytes(file[..^4], random);
                        return Mended(body);
                    }
                    default:
                    {
                        var copy = (byte[])file.Clone();
                        int at = random.Next(Math.Max(1, copy.Length - 8));
                        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), Extremes[random.Next(Extremes.Length)]);
                        return Mended(copy[..^4]);
                    }
                }
            },
            bytes =>
            {
                var replay = ReplayFile.Read(bytes);
                var sim = new ReplaySim(replay, poses);
                sim.SeekFrame(sim.FrameCount);
                sim.SeekFrame(sim.FrameCount / 2);
                if (!ReplayFile.Write(replay).AsSpan().SequenceEqual(bytes))
                    throw new InvalidOperationException("an accepted replay does not write back to the same bytes");
                return true;
            },
            e => e is ReplayFormatException,
            bytes => Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 96))));
    }

    static byte[] Mended(byte[] body)
    {
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Crc32.HashToUInt32(body));
        return file;
    }

    // A one-car drive, and four cars started on different frames with curved paths.
    static IEnumerable<Replay> Seeds()
    {
        static Vector3[] Path(int n, float x) => Enumerable.Range(0, n).Select(i => new Vector3(x + MathF.Sin(i * 0.2f), i == 0 ? 0.3f : 0f, -4f + i * 0.1f)).ToArray();
        yield return new Replay
        {
            LevelIndex = 0, LevelStamp = 12345, BrushLength = 6.5f, Stars = 3,
            FrameTimes = Enumerable.Repeat(1f / 60f, 90).ToArray(),
            Starts = new[] { new ReplayStart { Vehicle = 0, Frame = 0, Position = new Vector3(0, 0.3f, -4f), Rotation = Quaternion.Identity, MoveNodeIndex = 1, ReachPark = true, Nodes = Path(60, 0) } },
        };
        yield return new Replay
        {
            LevelIndex = 83, LevelStamp = 99, BrushLength = 30.25f, Stars = 2,
            FrameTimes = Enumerable.Range(0, 200).Select(i => 1f / 60f + (i % 7) * 0.002f).ToArray(),
            Starts = Enumerable.Range(0, 4).Select(v => new ReplayStart
            {
                Vehicle = v, Frame = v * 10, Position = new Vector3(v, 0.3f, -4f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, v * 0.7f),
                MoveNodeIndex = 1, TargetNodePos = v == 3 ? new Vector3(v, 0.3f, -3.9f) : Vector3.Zero, ReachPark = v != 2, Nodes = Path(40 + v * 20, v),
            }).ToArray(),
        };
    }
}
