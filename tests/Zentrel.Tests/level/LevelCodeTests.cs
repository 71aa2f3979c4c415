/*
 * Sends the shipped levels through LevelCode.Encode and Decode and back, then checks that spoiled
 * codes raise LevelCodeException with a telling message or term. Codes are spoiled at three
 * depths: characters edited in a good code, bytes wrapped in a hand-made envelope with a matching
 * checksum, or a hand-written body packed by LevelCode.Pack. The body helpers write fields in the
 * order the decoder reads them, so a case can spoil one field and leave those before it sound.
 */
using System.Buffers.Binary;
using System.Buffers.Text;
using System.IO.Compression;
using System.IO.Hashing;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Fuzz;
using Zentrel.Progress;

namespace Zentrel.Tests.Level;

/// <summary>Level codes: every shipped level survives the trip, and a damaged or hostile code is refused by name.</summary>
public sealed class LevelCodeTests
{
    /// <summary>
    /// The round trip compares maps, backgrounds and kinds by reference, so encoding and decoding
    /// must share one database instance.
    /// </summary>
    static readonly LevelDatabase Db = LevelDatabase.Load(new AssetStore(ContentFixture.RealContent));

    [Fact]
    public void Every_shipped_level_comes_back_from_its_code_field_by_field()
    {
        for (int i = 0; i < Db.LevelsCount(); i++)
        {
            var level = Db.GetLevel(i)!;
            string code = LevelCode.Encode(level, Db);
            Assert.True(code.Length < 600, $"{level.Name}: a code of {code.Length} characters");
            var back = LevelCode.Decode(code, Db);

            Assert.Same(level.Map, back.Map);
            Assert.Same(level.BackGround, back.BackGround);
            Assert.Equal(level.ObstaclesCount, back.ObstaclesCount);
            for (int o = 0; o < level.ObstaclesCount; o++)
            {
                var (a, b) = (level.GetObstacle(o), back.GetObstacle(o));
                Assert.Same(a.Obstacle, b.Obstacle);
                Assert.True(a.Position == b.Position && a.Angle == b.Angle, $"{level.Name} obstacle {o}: {a.Position} {a.Angle} came back {b.Position} {b.Angle}");
            }
            Assert.Equal(level.MovableObjectsCount, back.MovableObjectsCount);
            for (int m = 0; m < level.MovableObjectsCount; m++)
            {
                var (a, b) = (level.GetMovableObject(m), back.GetMovableObject(m));
                Assert.Same(a.MovableObject, b.MovableObject);
                Assert.True(a.Position == b.Position && a.Angle == b.Angle, $"{level.Name} vehicle {m}");
                Assert.Equal(a.DefaultLine, b.DefaultLine);
            }
            // The code of a decoded level is the same code: nothing drifts over a second trip.
            Assert.Equal(code, LevelCode.Encode(back, Db));
        }
    }

    [Fact]
    public void A_code_level_plays_through_the_real_game_in_place_of_the_current_level_and_leaves_the_record_alone()
    {
        // Level 84's four cars are played where level 1 would be; level 1's record stays empty.
        using var worker = new SolveWorker(Path.Combine(Path.GetTempPath(), "zentrel-code-" + Guid.NewGuid().ToString("N")));
        // Encoding and decoding use the running game's database instead of Db, so the decoded
        // level holds the very kinds that game knows.
        var db = GameController.LevelDatabase;
        var level = LevelCode.Decode(LevelCode.Encode(db.GetLevel(83)!, db), db);
        // Index 0 is the level being replaced. Its key must still be missing from LevelRecords
        // after the win, and NextLevel must give index 0, not 1, since the code level is no
        // progress.
        RecordManager.RecordData.CurLevelIndex = 0;
        GameController.PlayCodeLevel(level);

        var result = worker.Solver.Solve(1);

        Assert.True(result.Passed, result.ToJson());
        Assert.Same(level, GameController.CurrentLevel);
        Assert.Equal(level.MovableObjectsCount, LevelObjectsSpawner.MovableControllers.Count);
        Assert.False(RecordManager.RecordData.LevelRecords.ContainsKey(0));
        // Moving on leaves the code level behind: the road's own level 1 comes next.
        GameController.NextLevel();
        Assert.Same(db.GetLevel(0), GameController.CurrentLevel);
    }

    // A body written field by field, as the encoder writes it.
    sealed class Body
    {
        readonly List<byte> bytes = new();
        /// <summary>
        /// Writes seven bits a byte, lowest first, with the high bit set on each byte but the last:
        /// 300 becomes 0xAC 0x02, and 0 is a single zero byte. The cast to ulong makes the shift
        /// logical, so the loop ends even for a negative v.
        /// </summary>
        public Body U(long v)
        {
            ulong u = (ulong)v;
            while (u >= 0x80) { bytes.Add((byte)(u | 0x80)); u >>= 7; }
            bytes.Add((byte)u);
            return this;
        }
        /// <summary>
        /// Zigzag folding keeps small negative numbers short: 0, -1, 1, -2 become 0, 1, 2, 3. The
        /// cast through uint stops a set top bit from being sign-extended into a ten-byte number.
        /// </summary>
        public Body S(int v) => U((uint)((v << 1) ^ (v >> 31)));
        /// <summary>
        /// Coordinates travel as rounded thousandths: 2 becomes 2000, zigzag 4000, written as the
        /// bytes 0xA0 0x1F.
        /// </summary>
        public Body Milli(float v) => S((int)MathF.Round(v * 1000f));
        public Body Raw(params byte[] b) { bytes.AddRange(b); return this; }
        public byte[] ToArray() => bytes.ToArray();
    }

    // Map 0, no background, a Red space at (2, 2), then the given vehicles section.
    static int Kind(string name, bool movable)
    {
        // The loop needs no count: a null from the lookup marks the end of the list and becomes an
        // exception naming the missing kind.
        for (int i = 0; ; i++)
        {
            ContentKind? k = movable ? Db.GetMovableObject(i) : Db.GetObstacle(i);
            if (k == null) throw new InvalidOperationException(name);
            if (k.Name == name) return i;
        }
    }

    /// <summary>
    /// The fields are map index, background index plus one (0 for none), obstacle count, then kind,
    /// x, y and angle. It stops before the vehicle count, which the caller must append next.
    /// </summary>
    static Body WithSpace() => new Body().U(0).U(0).U(1).U(Kind("obstacles/SpaceRed", false)).Milli(2).Milli(2).S(0);

    /// <summary>
    /// Appends to the Body it is given, which must already hold the vehicle count. Route points
    /// start at (3, 8) and step down by 1 in y, and the written count agrees with them, so points:
    /// 1 is a short route and not a cut one.
    /// </summary>
    static Body RedCar(Body b, int points = 2, int angle = 0, float x = 4) =>
        Enumerable.Range(0, points).Aggregate(b.U(Kind("movables/CarRed", true)).Milli(x).Milli(8).S(angle).U(points), (acc, p) => acc.Milli(3).Milli(8 - p));

    /// <summary>
    /// Layers a version byte, the declared unpacked size and the packed bytes, then a little-endian
    /// CRC-32 of all that, in URL-safe Base64. The checksum fits whatever is passed, so a wrong
    /// version or a false size must be caught by its own check.
    /// </summary>
    static string Envelope(byte version, int declared, byte[] deflated)
    {
        var raw = new List<byte> { version };
        raw.AddRange(new Body().U(declared).ToArray());
        raw.AddRange(deflated);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.HashToUInt32(raw.ToArray()));
        raw.AddRange(crc);
        return Base64Url.EncodeToString(raw.ToArray());
    }

    static byte[] Deflate(byte[] data)
    {
        var m = new MemoryStream();
        using (var d = new DeflateStream(m, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(data);
        return m.ToArray();
    }

    /// <summary>
    /// Each row is a label, a code and a fragment its message must contain. Characters are counted
    /// from 1, so a '+' inserted at index 10 is character 11. The whole-group cut drops one to four
    /// characters: 101 become 100, and 100 become 96. The overlong number's six bytes spell 2^36 -
    /// 1, beyond 32 bits.
    /// </summary>
    public static TheoryData<string, string, string> BadCodes()
    {
        string good = LevelCode.Encode(Db.GetLevel(9)!, Db);
        var goodBody = LevelCode.Unpack(good);
        // Zeros pack about a thousand to one: a code within the length limit still unpacks to megabytes.
        var bomb = new byte[2_000_000];
        var flipped = good.ToCharArray();
        flipped[good.Length / 2] = flipped[good.Length / 2] == 'A' ? 'B' : 'A';
        return new TheoryData<string, string, string>
        {
            { "empty", "  ", "is empty" },
            { "too long", new string('A', LevelCode.MaxCodeLength + 1), "at most 4096" },
            { "foreign character", good[..10] + "+" + good[11..], "'+' at character 11" },
            { "truncated at a whole group of characters", good[..((good.Length - 1) / 4 * 4)], "cut short" },
            { "truncated to its start", good[..8], "cut short" },
            { "truncated inside a character", good[..^1], "the level code is" },
            { "one character changed", new string(flipped), "checksum does not match" },
            { "wrong version", Envelope(2, goodBody.Length, Deflate(goodBody)), "version 2; this game reads version 1" },
            { "size bomb: declares too much", Envelope(1, 50_000_000, Deflate(bomb)), "declares 50000000 bytes" },
            { "size bomb: inflates past what it declares", Envelope(1, goodBody.Length, Deflate(bomb)), "more than the" },
            { "packed data damaged", Envelope(1, 40, new byte[] { 0xFF, 0xFF, 0xFF, 0x12, 0x34 }), "damaged" },
            { "map out of range", LevelCode.Pack(new Body().U(99).ToArray()), "the map names kind 99" },
            { "background out of range", LevelCode.Pack(new Body().U(0).U(99).ToArray()), "background 98" },
            { "obstacle kind out of range", LevelCode.Pack(new Body().U(0).U(0).U(1).U(9999).Milli(1).Milli(1).S(0).ToArray()), "obstacle 1 names kind 9999" },
            { "position off the map", LevelCode.Pack(RedCar(WithSpace().U(1), x: 500).ToArray()), "off the" },
            { "angle out of range", LevelCode.Pack(RedCar(WithSpace().U(1), angle: 720).ToArray()), "turned 720" },
            { "too many obstacles", LevelCode.Pack(new Body().U(0).U(0).U(1_000_000).ToArray()), "at most 256" },
            { "count larger than the body", LevelCode.Pack(new Body().U(0).U(0).U(200).Raw(1, 2, 3).ToArray()), "cut short: 200 obstacles" },
            { "no vehicle", LevelCode.Pack(WithSpace().U(0).ToArray()), "no vehicle" },
            { "route of one point", LevelCode.Pack(RedCar(WithSpace().U(1), points: 1).ToArray()), "it needs at least 2" },
            { "car without its space", LevelCode.Pack(RedCar(new Body().U(0).U(0).U(0).U(1)).ToArray()), "no parking space of its group" },
            { "stray bytes", LevelCode.Pack(RedCar(WithSpace().U(1)).Raw(7, 7).ToArray()), "2 stray bytes" },
            { "overlong number", LevelCode.Pack(new Body().Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).ToArray()), "too large" },
            { "ends inside a field", LevelCode.Pack(WithSpace().U(1).U(Kind("movables/CarRed", true)).ToArray()), "cut short: 1 vehicles" },
        };
    }

    /// <summary>
    /// The first argument only labels the row. Assert.Throws wants exactly LevelCodeException, so
    /// an index or stream exception leaking from the decoder fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_with_a_message_naming_the_problem(string _, string code, string expected)
    {
        var e = Assert.Throws<LevelCodeException>(() => LevelCode.Decode(code, Db));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_code_cut_anywhere_reads_as_cut_short_and_one_with_a_character_changed_as_damaged()
    {
        // Every shipped level's code cut after each of its characters, and with each of its characters changed.
        int changes = 0, changedAsCut = 0;
        for (int i = 0; i < Db.LevelsCount(); i++)
        {
            string code = LevelCode.Encode(Db.GetLevel(i)!, Db);
            for (int length = 1; length < code.Length; length++)
            {
                string term = Problem(code[..length]);
                Assert.True(term == LevelCodeException.CutShort, $"level {i + 1}'s code cut to {length} of {code.Length} characters: {term}");
            }
            var chars = code.ToCharArray();
            for (int at = 0; at < chars.Length; at++)
            {
                char was = chars[at];
                // One substitute is tried per position. The version is the leading byte, so
                // version 1 starts the code with 'A', and a 'B' there makes the byte 5; hence
                // WrongVersion is an acceptable answer too.
                chars[at] = was == 'A' ? 'B' : 'A';
                string term = Problem(new string(chars));
                chars[at] = was;
                Assert.True(term is LevelCodeException.Changed or LevelCodeException.CutShort or LevelCodeException.WrongVersion,
                    $"level {i + 1}'s code changed at character {at + 1}: {(term == "" ? "played" : term)}");
                changes++;
                // Feeds the ratio checked after the loops: out of 10,000 changes, 99 that read as
                // cut short pass and 100 fail.
                if (term == LevelCodeException.CutShort) changedAsCut++;
            }
        }
        // A changed character can leave packed data that looks cut; it must stay rare.
        Assert.True(changedAsCut * 100 < changes, $"{changedAsCut} of {changes} changed codes read as cut short");
    }

    /// <summary>
    /// Turns the outcome into a term, with an empty string when the code decodes. Other exception
    /// types are not caught, so they fail the calling test.
    /// </summary>
    static string Problem(string code)
    {
        try
        {
            LevelCode.Decode(code, Db);
            return "";
        }
        catch (LevelCodeException e)
        {
            return e.Term;
        }
    }

    /// <summary>
    /// Guards the bad-code rows: if this body stopped decoding, rows built from the same helpers
    /// could be refused for something other than the field they spoil.
    /// </summary>
    [Fact]
    public void The_smallest_sound_body_decodes()
    {
        // The fixture the bad codes spoil: one red car, one red space.
        var level = LevelCode.Decode(LevelCode.Pack(RedCar(WithSpace().U(1)).ToArray()), Db);
        Assert.Equal(1, level.MovableObjectsCount);
        Assert.Equal(new System.Numerics.Vector3(3, 7, 0), level.GetMovableObject(0).DefaultLine[1]);
    }

    /// <summary>
    /// Zero crashes would also come from a decoder that turned everything away at its first check,
    /// so the run must show accepted codes too.
    /// </summary>
    [Fact]
    public void A_short_fuzz_run_of_the_decoder_crashes_on_nothing()
    {
        var (db, seeds) = LevelCodeFuzz.ShippedSeeds(ContentFixture.RealContent);
        var report = LevelCodeFuzz.Run(db, seeds, 30_000, seed: 20);
        Assert.True(report.Crashes == 0, report.FirstCrash);
        // Every depth is reached: some damaged codes still decode, most are refused.
        Assert.True(report.Accepted > 0 && report.Refused > report.Accepted, report.ToString());
    }
}
