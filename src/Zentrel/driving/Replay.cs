using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// One recorded drive of a level: what set each vehicle going (its path, the pose it left from, the frame it left
/// on) and the length of every frame from the first start on. Driving is plain arithmetic on those inputs, so
/// <see cref="ReplaySim"/> plays it back exactly as it went.
/// </summary>
public sealed class Replay
{
    /// <summary>The level (0-based index) it was recorded on.</summary>
    public int LevelIndex { get; init; }

    /// <summary>Checksum of the level's layout when it was recorded: a changed level no longer matches its replay.</summary>
    public uint LevelStamp { get; init; }

    /// <summary>Drawn length of the player cars' paths (what the record keeps as the level's best length).</summary>
    public float BrushLength { get; init; }

    /// <summary>Stars of the pass.</summary>
    public int Stars { get; init; }

    /// <summary>Seconds of every frame from the first start, in order.</summary>
    public float[] FrameTimes { get; init; } = Array.Empty<float>();

    /// <summary>The starts, in the order they happened (frames never go back).</summary>
    public ReplayStart[] Starts { get; init; } = Array.Empty<ReplayStart>();

    /// <summary>Seconds from the first start to the last recorded frame.</summary>
    public float Duration
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < FrameTimes.Length; i++) sum += FrameTimes[i];
            return sum;
        }
    }
}

/// <summary>
/// A vehicle set going on <see cref="Frame"/>: its path and the drive state it left with (the node it heads for and
/// how far along its path it is).
/// </summary>
public sealed class ReplayStart
{
    /// <summary>The vehicle's place in the level's vehicle list.</summary>
    public int Vehicle { get; init; }

    /// <summary>Frame (from 0, the first start) whose step is the first it drives.</summary>
    public int Frame { get; init; }

    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; }
    public int MoveNodeIndex { get; init; }
    public Vector3 TargetNodePos { get; init; }

    /// <summary>Whether the path ends in the vehicle's space.</summary>
    public bool ReachPark { get; init; }

    /// <summary>The path driven (node 0 is where it was drawn from).</summary>
    public Vector3[] Nodes { get; init; } = Array.Empty<Vector3>();
}

/// <summary>A replay file that cannot be read, with the reason in words.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file format, version 1, little-endian: "ZRPL", version byte, level index, level stamp, brush length,
/// stars, frame count and the frame times, start count and each start (vehicle, frame, position, rotation, node
/// index, target, reach-park flag, node count and nodes), then a CRC-32 of everything before it. Reading treats the
/// file as outside input: bounded in size, every count and value range-checked before anything is made from it.
/// </summary>
public static class ReplayFile
{
    public const byte Version = 1;
    static ReadOnlySpan<byte> Magic => "ZRPL"u8;

    /// <summary>Largest file read, bytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Most frames kept: ten minutes at 60 frames a second.</summary>
    public const int MaxFrames = 36000;

    /// <summary>Most starts in one drive.</summary>
    public const int MaxStarts = 256;

    /// <summary>Most vehicles a level may have.</summary>
    public const int MaxVehicles = 64;

    /// <summary>Most nodes of one path (a drawn path stops growing past 1024 and one point adds at most six).</summary>
    public const int MaxNodes = MovableController.MaxBrushNodes + 6;

    /// <summary>No coordinate of a board lies this far from the origin.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>Longest frame the engine takes in one step, seconds.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The file's bytes.</summary>
    public static byte[] Write(Replay replay)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.Byte(Version);
        w.Int(replay.LevelIndex);
        w.UInt(replay.LevelStamp);
        w.Float(replay.BrushLength);
        w.Byte((byte)Math.Clamp(replay.Stars, 0, 3));
        w.Int(replay.FrameTimes.Length);
        foreach (var t in replay.FrameTimes) w.Float(t);
        w.Int(replay.Starts.Length);
        foreach (var s in replay.Starts)
        {
            w.Int(s.Vehicle);
            w.Int(s.Frame);
            w.Vector(s.Position);
            w.Float(s.Rotation.X); w.Float(s.Rotation.Y); w.Float(s.Rotation.Z); w.Float(s.Rotation.W);
            w.Int(s.MoveNodeIndex);
            w.Vector(s.TargetNodePos);
            w.Byte(s.ReachPark ? (byte)1 : (byte)0);
            w.Int(s.Nodes.Length);
            foreach (var n in s.Nodes) w.Vector(n);
        }
        w.UInt(Crc32.HashToUInt32(w.Span));
        return w.ToArray();
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayFormatException"/> naming what is wrong.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new ReplayFormatException($"the file is {bytes.Length} bytes; a replay is at most {MaxBytes}");
        if (bytes.Length < Magic.Length + 1 + 4) throw new ReplayFormatException("the file is too short to be a replay");
        if (!bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("the file is not a replay (its first bytes are wrong)");
        if (bytes[Magic.Length] != Version) throw new ReplayFormatException($"the replay is version {bytes[Magic.Length]}; this game reads version {Version}");
        var body = bytes[..^4];
        if (Crc32.HashToUInt32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
            throw new ReplayFormatException("the replay's checksum does not match (the file is damaged)");

        var r = new Reader(body, Magic.Length + 1);
        int level = r.Int("level index", 0, 100000);
        uint stamp = r.UInt();
        float length = r.Float("brush length", 0f, 1e6f);
        int stars = r.Byte("stars", 0, 3);
        int frames = r.Count("frame count", MaxFrames, 4);
        var times = new float[frames];
        for (int i = 0; i < frames; i++) times[i] = r.Float("frame time", 0f, MaxFrameTime);
        int count = r.Count("start count", MaxStarts, 4 * 2 + 4 * 14 + 1 + 4);
        var starts = new ReplayStart[count];
        int lastFrame = 0;
        for (int i = 0; i < count; i++)
        {
            int vehicle = r.Int("vehicle", 0, MaxVehicles - 1);
            int frame = r.Int("start frame", lastFrame, Math.Max(0, frames - 1));
            lastFrame = frame;
            var position = r.Vector("start position");
            var rotation = new Quaternion(r.Float("rotation", -1.001f, 1.001f), r.Float("rotation", -1.001f, 1.001f),
                r.Float("rotation", -1.001f, 1.001f), r.Float("rotation", -1.001f, 1.001f));
            float norm = rotation.LengthSquared();
            if (norm < 0.98f || norm > 1.02f) throw new ReplayFormatException($"start {i}'s rotation is not a rotation (length² {norm:0.###})");
            int next = r.Int("node index", 0, MaxNodes + 1);
            var target = r.Vector("target");
            bool park = r.Byte("reach-park flag", 0, 1) == 1;
            int nodes = r.Count("node count", MaxNodes, 12);
            var list = new Vector3[nodes];
            for (int n = 0; n < nodes; n++) list[n] = r.Vector("node");
            starts[i] = new ReplayStart
            {
                Vehicle = vehicle, Frame = frame, Position = position, Rotation = rotation, MoveNodeIndex = next,
                TargetNodePos = target, ReachPark = park, Nodes = list,
            };
        }
        if (!r.AtEnd) throw new ReplayFormatException($"{r.Left} stray bytes follow the replay");
        return new Replay { LevelIndex = level, LevelStamp = stamp, BrushLength = length, Stars = stars, FrameTimes = times, Starts = starts };
    }

    sealed class Writer
    {
        byte[] buffer = new byte[4096];
        int length;

        public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);

        Span<byte> Take(int n)
        {
            if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
            var s = buffer.AsSpan(length, n);
            length += n;
            return s;
        }

        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
        public void Byte(byte b) => Take(1)[0] = b;
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void UInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

        public void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
    }

    ref struct Reader(ReadOnlySpan<byte> bytes, int start)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        int at = start;

        public readonly bool AtEnd => at == bytes.Length;
        public readonly int Left => bytes.Length - at;

        ReadOnlySpan<byte> Take(int n, string what)
        {
            if (bytes.Length - at < n) throw new ReplayFormatException($"the replay ends inside its {what}");
            var s = bytes.Slice(at, n);
            at += n;
            return s;
        }

        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "level stamp"));

        public int Int(string what, int min, int max)
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
            if (v < min || v > max) throw new ReplayFormatException($"the {what} {v} lies outside {min}–{max}");
            return v;
        }

        public int Byte(string what, int min, int max)
        {
            int v = Take(1, what)[0];
            if (v < min || v > max) throw new ReplayFormatException($"the {what} {v} lies outside {min}–{max}");
            return v;
        }

        // A count is checked against its limit and against the bytes left before anything is made for it.
        public int Count(string what, int max, int bytesEach)
        {
            int v = Int(what, 0, max);
            if ((long)v * bytesEach > Left) throw new ReplayFormatException($"the {what} {v} is more than the replay holds");
            return v;
        }

        public float Float(string what, float min, float max)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
            if (!float.IsFinite(v) || v < min || v > max) throw new ReplayFormatException($"a {what} of {v} lies outside {min}–{max}");
            return v;
        }

        public Vector3 Vector(string what) =>
            new(Float(what, -MaxCoordinate, MaxCoordinate), Float(what, -MaxCoordinate, MaxCoordinate), Float(what, -MaxCoordinate, MaxCoordinate));
    }
}

/// <summary>
/// Where replays live: "Replays/Level{index}.replay" in the data folder, one per level, the best pass only. Files
/// are written as the save file is (a temporary file flushed to disk, then one rename); a file that cannot be read
/// is refused with a warning naming it and the reason, and counts as no replay.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "Replays";

    public static string PathOf(int levelIndex) =>
        Path.Combine(Application.PersistentDataPath, FolderName, FileName(levelIndex));

    /// <summary>Whether level <paramref name="levelIndex"/> has a replay file (read or not).</summary>
    public static bool Exists(int levelIndex) => File.Exists(PathOf(levelIndex));

    // The levels with a replay file: the folder is read once, then kept up to date as replays are written, so the
    // level list asks without touching the disk as it scrolls.
    sealed class Known
    {
        public HashSet<int>? Levels;
        // Levels whose replay was handed to the writer: kept apart, so a pass never lists the folder itself.
        public readonly HashSet<int> Handed = new();
        public string? Folder;
    }

    /// <summary>Whether level <paramref name="levelIndex"/> has a replay file, from what is known of the folder.</summary>
    public static bool Has(int levelIndex)
    {
        var known = GameContext.Current.Get<Known>();
        if (known.Levels == null)
        {
            known.Levels = new HashSet<int>();
            var folder = Path.Combine(Application.PersistentDataPath, FolderName);
            try
            {
                if (Directory.Exists(folder))
                    foreach (var file in Directory.EnumerateFiles(folder, "Level*.replay"))
                    {
                        var name = Path.GetFileNameWithoutExtension(file);
                        if (int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i))
                            known.Levels.Add(i);
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Replays in {folder} cannot be listed: {e.Message}");
            }
        }
        return known.Levels.Contains(levelIndex) || known.Handed.Contains(levelIndex);
    }

    /// <summary>
    /// The replay of level <paramref name="levelIndex"/> recorded on <paramref name="level"/> as it is now; null when
    /// there is none or it is refused (logged). A replay still being written is waited for.
    /// </summary>
    public static Replay? Load(int levelIndex, Level? level)
    {
        GameContext.Current.Find<ReplayWriter>()?.Flush(ReplayWriter.QuitWait);
        return Read(PathOf(levelIndex), levelIndex, level != null ? Stamp(level) : null, level?.MovableObjectsCount);
    }

    /// <summary>
    /// The replay at <paramref name="path"/> when it is of level <paramref name="levelIndex"/> and, when given, of the
    /// layout <paramref name="stamp"/> with <paramref name="vehicles"/> vehicles; null otherwise (logged). Any thread.
    /// </summary>
    internal static Replay? Read(string path, int levelIndex, uint? stamp, int? vehicles)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > ReplayFile.MaxBytes) throw new ReplayFormatException($"the file is {info.Length} bytes; a replay is at most {ReplayFile.MaxBytes}");
            var replay = ReplayFile.Read(File.ReadAllBytes(path));
            if (replay.LevelIndex != levelIndex) throw new ReplayFormatException($"it holds level {replay.LevelIndex + 1}, not level {levelIndex + 1}");
            if (stamp != null && replay.LevelStamp != stamp) throw new ReplayFormatException("it was recorded on another layout of the level");
            if (vehicles != null)
                foreach (var s in replay.Starts)
                    if (s.Vehicle >= vehicles) throw new ReplayFormatException($"it drives vehicle {s.Vehicle + 1}; the level has {vehicles}");
            return replay;
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay {path} refused: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Hands <paramref name="drive"/> to the engine's replay writer, which keeps it when it is better than the kept
    /// one (a shorter drawn path, as the record's best length), or when there is none or the kept one cannot be read.
    /// Returns at once; <see cref="Flush"/> waits for the outcome. Allocates nothing once the folder is known.
    /// </summary>
    public static void KeepIfBetter(PassedDrive drive)
    {
        var context = GameContext.Current;
        var known = context.Get<Known>();
        known.Folder ??= Path.Combine(Application.PersistentDataPath, FolderName);
        context.Get<ReplayWriter>().Enqueue(drive, known.Folder);
        // The level list shows the watch button from now on: the file is there once the writer gets to it.
        known.Handed.Add(drive.LevelIndex);
    }

    /// <summary>The file name of level <paramref name="levelIndex"/>'s replay in the replay folder.</summary>
    public static string FileName(int levelIndex) =>
        "Level" + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".replay";

    /// <summary>Waits until the replays handed over are written; false when that took longer than the quit wait.</summary>
    public static bool Flush() => GameContext.Current.Find<ReplayWriter>()?.Flush(ReplayWriter.QuitWait) ?? true;

    /// <summary>
    /// Writes <paramref name="replay"/> to <paramref name="path"/> unless the replay kept there is as good or better;
    /// answers whether it was written. Any thread.
    /// </summary>
    internal static bool WriteIfBetter(Replay replay, string path, uint? stamp, int? vehicles)
    {
        var old = Read(path, replay.LevelIndex, stamp, vehicles);
        if (old != null && old.BrushLength <= replay.BrushLength) return false;
        try
        {
            SafeFile.WriteAllBytes(path, ReplayFile.Write(replay));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay {path} not written: {e.Message}");
            return false;
        }
    }

    /// <summary>A checksum of a level's layout (its kinds, places, angles and routes), so a replay knows the board it was made on.</summary>
    public static uint Stamp(Level level)
    {
        var crc = new Crc32();
        var four = new byte[4];
        void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(four, v); crc.Append(four); }
        void Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(four, v); crc.Append(four); }
        void Name(string? s) { crc.Append(System.Text.Encoding.UTF8.GetBytes(s ?? "")); Int(0); }
        Name(level.Map?.Name);
        Name(level.BackGround?.Name);
        Int(level.ObstaclesCount);
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var o = level.GetObstacle(i);
            Name(o.obstacle?.Name);
            Float(o.position.X); Float(o.position.Y); Int(o.angle);
        }
        Int(level.MovableObjectsCount);
        for (int i = 0; i < level.MovableObjectsCount; i++)
        {
            var m = level.GetMovableObject(i);
            Name(m.MovableObject?.Name);
            Float(m.Position.X); Float(m.Position.Y); Int(m.Angle);
            var line = m.DefaultLine;
            Int(line.Length);
            foreach (var p in line) { Float(p.X); Float(p.Y); Float(p.Z); }
        }
        return crc.GetCurrentHashAsUInt32();
    }
}
