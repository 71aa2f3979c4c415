using System.Buffers.Text;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;

namespace Zentrel;

/// <summary>
/// A level code that cannot be played. The message names the problem in one line (the command line shows it);
/// <see cref="Term"/> and <see cref="Args"/> say the same for a page, in the player's language.
/// </summary>
public sealed class LevelCodeException(string message, string term = LevelCodeException.Changed, params object[] args) : Exception(message)
{
    public const string Empty = "LevelCodeEmpty", TooLong = "LevelCodeTooLong", Character = "LevelCodeCharacter",
        CutShort = "LevelCodeCutShort", Changed = "LevelCodeChanged", WrongVersion = "LevelCodeVersion", TooBig = "LevelCodeTooBig",
        UnknownKind = "LevelCodeUnknownKind", OffMap = "LevelCodeOffMap", Angle = "LevelCodeAngle",
        NoVehicle = "LevelCodeNoVehicle", ShortRoute = "LevelCodeShortRoute", NoSpace = "LevelCodeNoSpace";

    /// <summary>The localisation term of the problem.</summary>
    public string Term { get; } = term;

    /// <summary>The values of the term's placeholders.</summary>
    public object[] Args { get; } = args;
}

/// <summary>
/// Level codes: a whole level, reference routes included, packed into a short text a player can paste.
///
/// The text is URL-safe Base64 (no padding) of: a version byte, the unpacked body length (varint), the body
/// compressed with Deflate, then the CRC-32 (little-endian) of everything before it. The body names the map,
/// background and kinds by their position in the level database's lists (so those lists only ever grow at the
/// end), and keeps plan positions to a thousandth of a unit, as level files are written.
///
/// A code is outside input: its length, the declared and the real unpacked size are bounded before anything large is
/// allocated, every count and index is checked against what remains and what the database holds, and every
/// problem is a <see cref="LevelCodeException"/> naming it.
/// </summary>
public static class LevelCode
{
    public const byte Version = 1;

    /// <summary>Longest code text read; the shipped levels need a few hundred characters.</summary>
    public const int MaxCodeLength = 4096;

    /// <summary>Largest unpacked body accepted, declared or real.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    public const int MaxObstacles = 256, MaxVehicles = 16, MaxRoutePoints = 512;

    /// <summary>How far past the map's edge a placement may lie (plan units): a turned footprint's corner can.</summary>
    public const float EdgeMargin = 4f;

    const float Milli = 1000f;

    /// <summary>The code of <paramref name="level"/>, whose kinds must be those of <paramref name="database"/>.</summary>
    public static string Encode(Level level, LevelDatabase database)
    {
        var body = new List<byte>(512);
        WriteU(body, Index(database.IndexOf(level.Map), "map", level.Map.Name));
        WriteU(body, level.BackGround == null ? 0 : Index(database.IndexOf(level.BackGround), "background", level.BackGround.Name) + 1);
        WriteU(body, level.ObstaclesCount);
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var o = level.GetObstacle(i);
            if (o.obstacle == null) throw new ArgumentException($"obstacle {i} of {level} has no kind; only placed kinds can be coded", nameof(level));
            WriteU(body, Index(database.IndexOf(o.obstacle), "obstacle kind", o.obstacle.Name));
            WriteMilli(body, o.position.X);
            WriteMilli(body, o.position.Y);
            WriteS(body, o.angle);
        }
        WriteU(body, level.MovableObjectsCount);
        for (int i = 0; i < level.MovableObjectsCount; i++)
        {
            var m = level.GetMovableObject(i);
            WriteU(body, Index(database.IndexOf(m.MovableObject), "vehicle kind", m.MovableObject.Name));
            WriteMilli(body, m.Position.X);
            WriteMilli(body, m.Position.Y);
            WriteS(body, m.Angle);
            var line = m.DefaultLine;
            WriteU(body, line.Length);
            for (int p = 0; p < line.Length; p++)
            {
                WriteMilli(body, line[p].X);
                WriteMilli(body, line[p].Y);
            }
        }
        return Pack(body.ToArray());
    }

    /// <summary>Wraps a body in the code's envelope (version, length, Deflate, CRC-32, Base64url). The fuzzer packs its own bodies.</summary>
    public static string Pack(ReadOnlySpan<byte> body)
    {
        var packed = new MemoryStream();
        packed.WriteByte(Version);
        var length = new List<byte>(5);
        WriteU(length, body.Length);
        foreach (var b in length) packed.WriteByte(b);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body);
        var crc = Crc32.HashToUInt32(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Span<byte> tail = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(tail, crc);
        packed.Write(tail);
        return Base64Url.EncodeToString(packed.GetBuffer().AsSpan(0, (int)packed.Length));
    }

    /// <summary>
    /// The level a code holds, resolved against <paramref name="database"/>'s kinds and named
    /// <paramref name="name"/>; a bad code throws <see cref="LevelCodeException"/>.
    /// </summary>
    public static Level Decode(string code, LevelDatabase database, string name = "level code")
    {
        var body = Unpack(code);
        var r = new Reader(body);

        var map = database.GetMap(r.Index("the map", database.MapsCount))!;
        int bg = r.U("the background");
        if (bg > database.BackGroundCount)
            throw new LevelCodeException($"the level code names background {bg - 1}, but the game has {database.BackGroundCount} backgrounds", LevelCodeException.UnknownKind);
        var background = bg == 0 ? null : database.GetBackGround(bg - 1);
        var size = map.Size;

        // Each obstacle takes at least 4 bytes and each vehicle 7, so no count can ask for more than the body holds.
        int obstacleCount = r.Count("obstacles", MaxObstacles, 4);
        var obstacles = new ObstacleData[obstacleCount];
        for (int i = 0; i < obstacleCount; i++)
        {
            string what = $"obstacle {i + 1}";
            var kind = database.GetObstacle(r.Index(what, database.ObstaclesCount))!;
            var pos = r.Point(what, size);
            obstacles[i] = new ObstacleData(kind, pos, r.Angle(what));
        }

        int vehicleCount = r.Count("vehicles", MaxVehicles, 7);
        if (vehicleCount == 0) throw new LevelCodeException("the level code holds no vehicle", LevelCodeException.NoVehicle);
        var vehicles = new MovableObjectData[vehicleCount];
        for (int i = 0; i < vehicleCount; i++)
        {
            string what = $"vehicle {i + 1}";
            var kind = database.GetMovableObject(r.Index(what, database.MovableObjectsCount))!;
            var pos = r.Point(what, size);
            int angle = r.Angle(what);
            int points = r.Count($"points of {what}'s route", MaxRoutePoints, 2);
            if (points < 2) throw new LevelCodeException($"the route of {what} has {points} point(s); it needs at least 2", LevelCodeException.ShortRoute);
            var line = new Vector3[points];
            for (int p = 0; p < points; p++)
            {
                var q = r.Point($"route point {p + 1} of {what}", size);
                line[p] = new Vector3(q.X, q.Y, 0f);
            }
            if (kind.ElementType != ElementType.Van && !LevelDatabase.HasSpaceOfGroup(obstacles, kind.ElementGroup))
                throw new LevelCodeException($"{what} ({kind.ElementType}, group {kind.ElementGroup}) has no parking space of its group", LevelCodeException.NoSpace);
            vehicles[i] = new MovableObjectData(kind, pos, angle, line);
        }
        if (!r.AtEnd) throw new LevelCodeException($"the level code has {r.Remaining} stray bytes after the level");

        var level = new Level
        {
            Name = name,
            mapName = map.Name,
            backGroundName = background?.Name,
        };
        level.Resolve(map, background, obstacles, vehicles);
        return level;
    }

    /// <summary>The body of a code: text, envelope and checksum checked, inflated no further than its bound.</summary>
    public static byte[] Unpack(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        code = code.Trim();
        if (code.Length == 0) throw new LevelCodeException("the level code is empty", LevelCodeException.Empty);
        if (code.Length > MaxCodeLength)
            throw new LevelCodeException($"the level code is {code.Length} characters long; codes are at most {MaxCodeLength}", LevelCodeException.TooLong, code.Length, MaxCodeLength);
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
                throw new LevelCodeException($"the level code has '{(char.IsControl(c) ? '?' : c)}' at character {i + 1}; codes hold only letters, digits, '-' and '_'",
                    LevelCodeException.Character, char.IsControl(c) ? '?' : c, i + 1);
        }
        if (code.Length % 4 == 1) throw new LevelCodeException("the level code is cut short (its last character is incomplete)", LevelCodeException.CutShort);
        byte[] raw;
        bool spareBitsSet = false;
        try
        {
            raw = Base64Url.DecodeFromChars(code);
        }
        catch (FormatException)
        {
            // The last character of a code carries unused bits, which are zero where a code really ends, and seldom
            // are after a cut: its whole bytes tell a cut from a change below.
            raw = Base64Url.DecodeFromChars(code[..^1] + SpareBitsCleared(code[^1], code.Length % 4));
            spareBitsSet = true;
        }
        if (raw.Length < 1 + 1 + 1 + 4) throw new LevelCodeException("the level code is cut short", LevelCodeException.CutShort);
        if (raw[0] != Version)
            throw new LevelCodeException($"the level code is version {raw[0]}; this game reads version {Version}", LevelCodeException.WrongVersion, raw[0], Version);
        uint stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(raw.Length - 4));
        if (Crc32.HashToUInt32(raw.AsSpan(0, raw.Length - 4)) != stored)
        {
            // A code whose end was lost in the copying fails the checksum too: its last four bytes are packed data.
            if (PackedDataRunsPastChecksum(raw))
                throw new LevelCodeException("the level code is cut short: its end is missing", LevelCodeException.CutShort);
            throw new LevelCodeException("the level code's checksum does not match: a character was changed, added or lost");
        }
        if (spareBitsSet) throw new LevelCodeException("the level code is damaged: its last character cannot end a code");

        var head = new Reader(raw.AsSpan(1, raw.Length - 5).ToArray());
        int declared = head.U("the unpacked size");
        if (declared > MaxBodyBytes)
            throw new LevelCodeException($"the level code declares {declared} bytes of level; codes hold at most {MaxBodyBytes}", LevelCodeException.TooBig);
        var body = new byte[declared];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(raw, 1 + head.Position, raw.Length - 5 - head.Position), CompressionMode.Decompress);
            int got = 0;
            while (got < declared)
            {
                int n = inflate.Read(body, got, declared - got);
                if (n == 0) break;
                got += n;
            }
            if (got < declared) throw new LevelCodeException($"the level code unpacks to {got} bytes but declares {declared}");
            // One byte more is enough to know it is too long: never inflate what was not declared.
            if (inflate.ReadByte() >= 0) throw new LevelCodeException($"the level code unpacks to more than the {declared} bytes it declares", LevelCodeException.TooBig);
        }
        catch (InvalidDataException)
        {
            throw new LevelCodeException("the level code's packed data is damaged");
        }
        return body;
    }

    // The Base64url character with the bits past a code's last byte cleared; a code of 4n + 2 characters ends on 4
    // such bits, one of 4n + 3 on 2.
    static char SpareBitsCleared(char c, int lengthMod4)
    {
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        int value = Alphabet.IndexOf(c, StringComparison.Ordinal);
        return Alphabet[value & (lengthMod4 == 2 ? 0b110000 : 0b111100)];
    }

    /// <summary>
    /// Whether the packed data still wants more when the bytes before the checksum run out: what a code cut short
    /// gives (its true end and checksum are gone), and what a code with a character changed seldom gives (its packed
    /// data ends where it did, or stops making sense). Inflates no more than the code declares.
    /// </summary>
    static bool PackedDataRunsPastChecksum(byte[] raw)
    {
        var head = new Reader(raw.AsSpan(1, raw.Length - 5).ToArray());
        int declared;
        try
        {
            declared = Math.Min(head.U("the unpacked size"), MaxBodyBytes);
        }
        catch (LevelCodeException)
        {
            return true; // cut inside the size itself
        }
        var packed = new EndWatch(raw, 1 + head.Position, raw.Length - 5 - head.Position);
        int made = 0;
        try
        {
            using var inflate = new DeflateStream(packed, CompressionMode.Decompress);
            Span<byte> sink = stackalloc byte[512];
            while (made <= declared)
            {
                int n = inflate.Read(sink);
                if (n == 0) break;
                made += n;
            }
        }
        catch (InvalidDataException)
        {
            return false;
        }
        // A cut leaves no more than the size the code declares.
        return packed.ReadPastEnd && made <= declared;
    }

    /// <summary>A stream over bytes that notes whether its reader asked for more after taking them all.</summary>
    sealed class EndWatch(byte[] data, int offset, int count) : MemoryStream(data, offset, count, writable: false)
    {
        public bool ReadPastEnd { get; private set; }

        public override int Read(byte[] buffer, int offset, int count) => Note(base.Read(buffer, offset, count), count);

        public override int Read(Span<byte> buffer) => Note(base.Read(buffer), buffer.Length);

        int Note(int read, int asked)
        {
            if (read == 0 && asked > 0) ReadPastEnd = true;
            return read;
        }
    }

    static int Index(int index, string what, string name) =>
        index >= 0 ? index : throw new ArgumentException($"the {what} '{name}' is not in the level database, so it has no code");

    static void WriteMilli(List<byte> to, float value)
    {
        double m = Math.Round(value * (double)Milli);
        if (!(Math.Abs(m) < int.MaxValue)) throw new ArgumentException($"plan value {value} is out of range for a level code");
        WriteS(to, (int)m);
    }

    static void WriteS(List<byte> to, int value) => WriteU(to, (int)(((uint)value << 1) ^ (uint)(value >> 31)), unsigned: true);

    static void WriteU(List<byte> to, int value, bool unsigned = false)
    {
        if (!unsigned && value < 0) throw new ArgumentOutOfRangeException(nameof(value));
        uint v = (uint)value;
        while (v >= 0x80)
        {
            to.Add((byte)(v | 0x80));
            v >>= 7;
        }
        to.Add((byte)v);
    }

    /// <summary>Reads the body; every read names what it reads when the code is short or out of range.</summary>
    sealed class Reader(byte[] data)
    {
        int pos;

        public int Position => pos;
        public bool AtEnd => pos == data.Length;
        public int Remaining => data.Length - pos;

        uint Raw(string what)
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                if (pos >= data.Length) throw new LevelCodeException($"the level code ends before {what}", LevelCodeException.CutShort);
                byte b = data[pos++];
                if (shift == 28 && b > 0x0F) throw new LevelCodeException($"the level code's value for {what} is too large");
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new LevelCodeException($"the level code's value for {what} is too large");
        }

        public int U(string what)
        {
            uint v = Raw(what);
            return v <= int.MaxValue ? (int)v : throw new LevelCodeException($"the level code's value for {what} is too large");
        }

        int S(string what)
        {
            uint v = Raw(what);
            return (int)(v >> 1) ^ -(int)(v & 1);
        }

        public int Index(string what, int count)
        {
            int i = U(what);
            return i < count ? i : throw new LevelCodeException($"{what} names kind {i}, but the game has {count} of that kind", LevelCodeException.UnknownKind);
        }

        public int Count(string what, int max, int minBytesEach)
        {
            int n = U("the number of " + what);
            if (n > max) throw new LevelCodeException($"the level code has {n} {what}; a level holds at most {max}", LevelCodeException.TooBig);
            if ((long)n * minBytesEach > Remaining) throw new LevelCodeException($"the level code is cut short: {n} {what} do not fit in what remains", LevelCodeException.CutShort);
            return n;
        }

        public Vector2 Point(string what, Vector2 map)
        {
            float x = S("the position of " + what) / Milli, y = S("the position of " + what) / Milli;
            if (x < -EdgeMargin || y < -EdgeMargin || x > map.X + EdgeMargin || y > map.Y + EdgeMargin)
                throw new LevelCodeException($"{what} lies at ({x}, {y}), off the {map.X} × {map.Y} map", LevelCodeException.OffMap);
            return new Vector2(x, y);
        }

        public int Angle(string what)
        {
            int a = S("the angle of " + what);
            return a is >= -360 and <= 360 ? a : throw new LevelCodeException($"{what} is turned {a}°; angles lie between -360 and 360", LevelCodeException.Angle, a);
        }
    }
}
