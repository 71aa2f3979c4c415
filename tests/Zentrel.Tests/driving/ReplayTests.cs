/*
 * Follows a replay from end to end: SolveWorker plays a level, the recorded pass goes through
 * ReplayWriter to disk, ReplayStore loads it, and ReplaySim or ReplayBoard drives it again beside
 * the cars and bollards of the live level. A second group needs no game: it writes a small sample
 * with ReplayFile, damages single fields and expects a refusal that names the cause. The playing
 * tests read the level and its cars through static members, so they do it while their worker is
 * alive. ReplayStore.Flush comes before a test looks at the file itself, because passes are
 * written off the frame.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>Replays: a recorded pass drives again to the same poses, bit for bit, however it is scrubbed.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Only makes a name; the new Guid in each call keeps tests that run side by side out of one
    /// another's files.
    /// </summary>
    static string TempFolder(string name) => Path.Combine(Path.GetTempPath(), "zentrel-replay-" + name + "-" + Guid.NewGuid().ToString("N"));

    static ReplaySim SimOn(Replay replay)
    {
        // Start poses, not present ones: after a solve the cars stand where the pass ended. The
        // list keeps the order of MovableControllers, so vehicle i of the replay is car i of the
        // level.
        var cars = LevelObjectsSpawner.MovableControllers;
        var poses = cars.Select(c => (c.StartPose.position, c.StartPose.rotation)).ToList();
        return new ReplaySim(replay, poses);
    }

    /// <summary>
    /// ToArray takes the values at once, so the result stays a snapshot when the sim is stepped or
    /// sought afterwards.
    /// </summary>
    static (Vector3, Quaternion)[] Poses(ReplaySim sim) =>
        Enumerable.Range(0, sim.Vehicles.Length).Select(i => sim.PoseOf(i)).ToArray();

    /// <summary>
    /// Compares with == and no tolerance, so even a last-bit drift in position or rotation fails.
    /// The live cars must still stand as the pass left them; call it before anything resets or
    /// restarts the level.
    /// </summary>
    static void AssertSamePoses(ReplaySim sim, string what)
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
        {
            var (p, r) = sim.PoseOf(i);
            var (rp, rr) = (cars[i].Transform.Position, cars[i].Transform.Rotation);
            Assert.True(p == rp && r == rr, $"{what}, vehicle {i}: replay {p} {r}, played {rp} {rr}");
        }
    }

    [Theory]
    [InlineData(1, false)]    // one car
    [InlineData(30, false)]   // two paths that cross
    [InlineData(56, false)]   // a van across the lot
    [InlineData(84, false)]   // four cars
    [InlineData(84, true)]    // four cars in a window on a busy machine: every frame a different length
    public void A_recorded_pass_replays_to_the_same_final_poses_bit_for_bit(int level, bool unevenFrames)
    {
        using var worker = new SolveWorker(TempFolder("pass"));
        if (unevenFrames) worker.FrameStepMax = 1f / 25f;
        var result = worker.Solver.Solve(level);
        Assert.True(result.Passed, result.ToJson());

        // Levels are solved by number from 1 but stored by index from 0, so level 84 is loaded as
        // 83.
        var replay = ReplayStore.Load(level - 1, GameController.CurrentLevel);
        Assert.NotNull(replay);
        Assert.Equal(result.BrushLength, replay!.BrushLength);
        // Proves the case is what it claims: a steady run has recorded one single frame length, an
        // uneven one at least two.
        Assert.Equal(unevenFrames, replay.FrameTimes.Distinct().Count() > 1);
        var sim = SimOn(replay);
        // Frame numbers count the frames already driven: 0 is the start and FrameCount the pose
        // after the last one.
        sim.SeekFrame(sim.FrameCount);
        AssertSamePoses(sim, $"level {level}");
    }

    // The bollards of a replayed pass rise behind its vehicles as they did in the pass: at the end each shows what it
    // showed when the pass ended, and a scrub back to the start puts them down again.
    [Theory]
    [InlineData(44)]   // the route passes clear of them: they stay down
    [InlineData(45)]
    [InlineData(85)]
    [InlineData(147)]  // two groups
    public void Bollards_in_a_replay_end_as_they_did_in_the_pass_and_go_down_on_a_scrub_back(int level)
    {
        using var worker = new SolveWorker(TempFolder("bollards"));
        Assert.True(worker.Solver.Solve(level).Passed);
        // Fixed as an array so that States() lists the same bollards in the same order each time,
        // which lets two results be compared by index.
        var bollards = LevelObjectsSpawner.BollardGroups.Values.SelectMany(g => g).Where(b => b.GameObject.ActiveInHierarchy).ToArray();
        string[] States() => bollards.Select(b => b.animator!.CurrentStateName).ToArray();
        var passed = States();
        // Without this a level with no active bollards would pass, since Assert.All accepts an
        // empty list.
        Assert.NotEmpty(passed);

        // The replay is watched on the level started afresh: every bollard down.
        ObstacleController.ResetObstacles();
        // Attached only after the reset, so the bollards' rise has to come from the replay and not
        // be left over from the pass.
        var board = ReplayBoard.Attach(ReplayStore.Load(level - 1, GameController.CurrentLevel)!);
        Assert.All(States(), s => Assert.Equal(BollardController.StayState, s));
        board.ShowAt(board.Sim.Duration);
        Assert.Equal(passed, States());
        board.ShowAt(0f);
        Assert.All(States(), s => Assert.Equal(BollardController.StayState, s));
        // Back to the end once more, so that where bollards rose, Restore has raised ones to put
        // down.
        board.ShowAt(board.Sim.Duration);
        board.Restore();
        Assert.All(States(), s => Assert.Equal(BollardController.StayState, s));
    }

    [Fact]
    public void Scrubbing_back_and_forth_lands_on_the_same_poses_as_playing_straight_through()
    {
        using var worker = new SolveWorker(TempFolder("scrub"));
        Assert.True(worker.Solver.Solve(84).Passed);
        var replay = ReplayStore.Load(83, GameController.CurrentLevel)!;

        var straight = SimOn(replay);
        var expected = new List<(Vector3, Quaternion)[]>();
        // The poses are taken before each step, so expected[f] holds them after f frames, from the
        // untouched start at 0 to the end at FrameCount. StepFrame may return false only when
        // there was no frame left to drive; otherwise the last entry would be missing and
        // expected[n] would throw.
        do expected.Add(Poses(straight)); while (straight.StepFrame());

        var scrubbed = SimOn(replay);
        int n = scrubbed.FrameCount;
        // Mixes jumps to both ends, backward and forward seeks and a single step on (n / 2 to n /
        // 2 + 1). The same sim serves them all, so state left behind by one seek would show in the
        // next.
        foreach (int frame in new[] { n, 0, n / 2, n / 3, n - 1, 1, n / 2, n / 2 + 1, 7, n })
        {
            scrubbed.SeekFrame(frame);
            Assert.Equal(expected[frame], Poses(scrubbed));
        }
        // By time: the frame that ends at or before the moment.
        scrubbed.SeekTime(straight.Duration * 0.4f);
        // The sim itself reports which frame the time fell on; the next line rules out the trivial
        // answers, the start and the end.
        Assert.Equal(expected[scrubbed.Frame], Poses(scrubbed));
        Assert.True(scrubbed.Frame > 0 && scrubbed.Frame < n);
    }

    [Fact]
    public void A_better_pass_replaces_the_replay_and_a_worse_one_does_not()
    {
        using var worker = new SolveWorker(TempFolder("better"));
        var path = ReplayStore.PathOf(83);
        // A shaky hand draws longer paths than a steady one.
        var shaky = new SolveAttempt { Jitter = 0.15f };
        var first = worker.Solver.Solve(84, shaky);
        Assert.True(first.Passed, first.ToJson());
        Assert.True(ReplayStore.Flush());
        // The flush above has put the pass on disk, so these are its finished bytes and can be
        // compared with later ones.
        var shakyBytes = File.ReadAllBytes(path);

        var steady = worker.Solver.Solve(84);
        Assert.True(steady.Passed && steady.BrushLength < first.BrushLength, steady.ToJson() + " after " + first.ToJson());
        Assert.True(ReplayStore.Flush());
        var steadyBytes = File.ReadAllBytes(path);
        Assert.NotEqual(shakyBytes, steadyBytes);
        Assert.Equal(steady.BrushLength, ReplayStore.Load(83, GameController.CurrentLevel)!.BrushLength);

        Assert.True(worker.Solver.Solve(84, shaky).Passed);
        Assert.True(ReplayStore.Flush());
        // Whole files are compared, not just lengths: the longer pass must leave the steady one's
        // file as it was.
        Assert.Equal(steadyBytes, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + SafeFile.TempSuffix));
    }

    [Fact]
    public void Passes_are_written_off_the_frame_in_their_order_and_the_last_is_on_disk_when_the_game_ends()
    {
        var folder = TempFolder("order");
        try
        {
            var shaky = new SolveAttempt { Jitter = 0.15f };
            float steadyLength;
            ReplayWriter writer;
            // The folder outlives the worker because the files are read after the game has ended;
            // the finally block deletes it instead.
            using (var worker = new SolveWorker(folder, deleteFolder: false))
            {
                // Three passes in a row, none waited for: shaky, steady, shaky again.
                Assert.True(worker.Solver.Solve(84, shaky).Passed);
                var steady = worker.Solver.Solve(84);
                Assert.True(steady.Passed);
                steadyLength = steady.BrushLength;
                Assert.True(worker.Solver.Solve(84, shaky).Passed);
                // Fetched while the game's context is still there; the count is read from this
                // reference after the worker is disposed.
                writer = GameContext.Current.Find<ReplayWriter>()!;
                // No flush comes first: Has must already answer for a pass that was only handed
                // over, whether or not its bytes have reached the disk.
                Assert.True(ReplayStore.Has(83));
            }
            // Kept in order: the steady pass replaced the first shaky one and turned the second away.
            Assert.Equal(2, writer.Written);
            // Spelled out by hand, as the worker's game is over by now; the number in the name is
            // the index from 0, so level 84 is Level83.
            var path = Path.Combine(folder, ReplayStore.FolderName, "Level83.replay");
            Assert.Equal(steadyLength, ReplayFile.Read(File.ReadAllBytes(path)).BrushLength);
            Assert.False(File.Exists(path + SafeFile.TempSuffix));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Handing_a_pass_to_the_writer_allocates_nothing_once_warm()
    {
        using var worker = new SolveWorker(TempFolder("handover"));
        Assert.True(worker.Solver.Solve(84).Passed);
        var recorder = ReplayRecorder.Current;
        var level = GameController.CurrentLevel;
        var writer = GameContext.Current.Find<ReplayWriter>()!;
        long least = long.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            // Lets the writer finish the earlier pass, so the count read next is settled and must
            // grow by exactly one in this round.
            Assert.True(ReplayStore.Flush());
            int written = writer.Written;
            // Each a little shorter than the last, so each is kept.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The lengths run 1/2, 1/3 and so on to 1/7, each better than the last. Only this call
            // lies between the two readings, and the counter covers this thread alone, so work on
            // another thread is not measured.
            Assert.True(recorder.KeepPass(83, level, 1f / (i + 2), 3));
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(ReplayStore.Flush());
            Assert.Equal(written + 1, writer.Written);
            // The first two rounds are warm-up. The smallest of the other four counts, so a single
            // round with a stray allocation does not fail the test.
            if (i >= 2) least = Math.Min(least, spent);
        }
        Assert.Equal(0, least);
        // 1 / (5 + 2), the length of the last round, so the newest pass is the one that is kept.
        Assert.Equal(1f / 7, ReplayStore.Load(83, level)!.BrushLength);
    }

    [Fact]
    public void A_drive_with_a_crash_becomes_no_replay()
    {
        using var worker = new SolveWorker(TempFolder("crash"));
        var recorder = ReplayRecorder.Current;
        Assert.True(worker.Solver.Solve(30).Passed);
        // The same call gives a replay before Spoil and null after it, so the null can only come
        // from spoiling.
        Assert.NotNull(recorder.ToReplay(29, GameController.CurrentLevel, 1f, 3));
        recorder.Spoil();
        Assert.Null(recorder.ToReplay(29, GameController.CurrentLevel, 1f, 3));
        Assert.False(recorder.KeepPass(29, GameController.CurrentLevel, 0.5f, 3));
    }

    // ----- The file, as outside input -----

    static Replay Sample() => new()
    {
        LevelIndex = 4,
        LevelStamp = 77,
        BrushLength = 12.5f,
        Stars = 3,
        FrameTimes = new[] { 1f / 60f, 1f / 50f, 1f / 60f },
        Starts = new[]
        {
            new ReplayStart
            {
                // Frame 1 lies within the three frames 0 to 2 and the rotation has unit length, as
                // the reader demands. One start with two nodes also fixes the offsets listed
                // below; a change to the sample's shape moves them and the damages that use them.
                Vehicle = 1, Frame = 1, Position = new Vector3(1, 0.25f, -2), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f),
                MoveNodeIndex = 1, ReachPark = true, Nodes = new[] { new Vector3(1, 0.25f, -2), new Vector3(1.1f, 0, -2.3f) },
            },
        },
    };

    // Mends the trailing checksum, so a damage reaches the field behind it.
    static byte[] Mended(byte[] b)
    {
        // The checksum is the CRC-32 of everything before the last four bytes, stored
        // little-endian. It is written in place, so the array must end in four bytes kept for it;
        // the cut files get four zeros appended for that reason.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Crc32.HashToUInt32(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    /// <summary>
    /// Each call writes a new sample, so damages never add up. With mend false the old checksum
    /// stays, and the damage is caught there rather than at its field.
    /// </summary>
    static byte[] With(Action<byte[]> damage, bool mend = true)
    {
        var b = ReplayFile.Write(Sample());
        damage(b);
        return mend ? Mended(b) : b;
    }

    // Offsets in the sample: 0 magic, 4 version, 5 level, 9 stamp, 13 length, 17 stars, 18 frame count, 22 times,
    // 34 start count, 38 vehicle, 42 frame, 46 position, 58 rotation, 74 node index, 78 target, 90 flag, 91 node count.
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "empty", Array.Empty<byte>(), "too short" },
        { "not a replay", With(b => b[0] = (byte)'X'), "not a replay" },
        { "wrong version", With(b => b[4] = 9), "version 9" },
        { "one byte changed", With(b => b[30] ^= 0x40, mend: false), "checksum" },
        { "cut in its header", Mended(ReplayFile.Write(Sample())[..16].Concat(new byte[4]).ToArray()), "ends inside its brush length" },
        { "cut in its starts", Mended(ReplayFile.Write(Sample())[..60].Concat(new byte[4]).ToArray()), "start count 1 is more than the replay holds" },
        { "stray bytes", Mended(ReplayFile.Write(Sample())[..^4].Concat(new byte[] { 1, 2, 3, 4, 0, 0, 0, 0 }).ToArray()), "stray bytes" },
        { "four stars", With(b => b[17] = 4), "stars 4" },
        { "a million frames", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1_000_000)), "frame count" },
        { "more frames than bytes", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 30000)), "more than the replay holds" },
        { "a frame of NaN", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(26), float.NaN)), "frame time" },
        { "a frame of a second", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(26), 1f)), "frame time" },
        { "vehicle past the limit", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(38), 500)), "vehicle 500" },
        { "start after the last frame", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(42), 3)), "start frame 3" },
        { "far off the board", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(46), 1e9f)), "start position" },
        { "not a rotation", With(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(70), 0f)), "not a rotation" },
        { "a huge path", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(91), 5000)), "node count 5000" },
    };

    /// <summary>
    /// The cuts show which check comes first. Cut at 16, the file ends within the brush length at
    /// 13 to 16. Cut at 60, it still has its start count, but 22 bytes are left after it, fewer
    /// than one start takes, so the count is refused. Zeroing the float at 70 leaves a rotation
    /// with a length of about 0.25 instead of 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_replay_file_is_refused_by_name(string what, byte[] bytes, string reason)
    {
        // Throws accepts this exact type only, so an index or overflow exception from the reader
        // fails the test too.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_replay_file_reads_back_as_written()
    {
        var a = Sample();
        var b = ReplayFile.Read(ReplayFile.Write(a));
        Assert.Equal((a.LevelIndex, a.LevelStamp, a.BrushLength, a.Stars), (b.LevelIndex, b.LevelStamp, b.BrushLength, b.Stars));
        Assert.Equal(a.FrameTimes, b.FrameTimes);
        var (s, t) = (a.Starts[0], b.Starts[0]);
        // The sample never sets TargetNodePos, so that field is checked only with its default
        // value.
        Assert.Equal((s.Vehicle, s.Frame, s.Position, s.Rotation, s.MoveNodeIndex, s.TargetNodePos, s.ReachPark),
            (t.Vehicle, t.Frame, t.Position, t.Rotation, t.MoveNodeIndex, t.TargetNodePos, t.ReachPark));
        Assert.Equal(s.Nodes, t.Nodes);
    }

    [Fact]
    public void A_damaged_or_foreign_file_in_the_folder_is_refused_with_a_log_line_and_counts_as_none()
    {
        using var worker = new SolveWorker(TempFolder("damaged"));
        Assert.True(worker.Solver.Solve(1).Passed);
        Assert.True(ReplayStore.Flush());
        var level = GameController.CurrentLevel;
        var path = ReplayStore.PathOf(0);
        var good = File.ReadAllBytes(path);
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests warn on their own threads meanwhile
        // Kept in a variable because the same delegate has to be removed again in the finally
        // block.
        Action<LogType, string, string> listen = (type, text, _) => { if (type == LogType.Warning && Environment.CurrentManagedThreadId == thread) lines.Add(text); };
        Log.MessageLogged += listen;
        // Other tests log from their own threads meanwhile: look at a copy taken under the lock.
        List<string> Seen()
        {
            lock (lines) return new List<string>(lines);
        }
        try
        {

        // The whole array is built before the loop starts, so the last entry reads the file while
        // it is still sound, though the loop overwrites it twice before reaching that entry.
        foreach (var (bytes, reason) in new (byte[], string)[]
        {
            (good[..(good.Length / 2)], "checksum"),
            (new byte[ReplayFile.MaxBytes + 1], "at most"),
            (File.ReadAllBytes(ReplayStore.PathOf(0)), ""), // sound: read
        })
        {
            File.WriteAllBytes(path, bytes);
            var replay = ReplayStore.Load(0, level);
            if (reason.Length == 0) { Assert.NotNull(replay); continue; }
            Assert.Null(replay);
            // The warning must name both the file and the cause, so that a player's log tells
            // which replay was turned down.
            Assert.Contains(Seen(), l => l.Contains(path, StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        }
        // A replay of another level or of another layout of this one is not this level's.
        File.WriteAllBytes(ReplayStore.PathOf(1), good);
        // The bytes are sound but carry index 0, while the file stands in the place of index 1;
        // the message counts from 1, hence "level 2".
        Assert.Null(ReplayStore.Load(1, GameController.LevelDatabase.GetLevel(1)));
        Assert.Contains(Seen(), l => l.Contains("not level 2", StringComparison.Ordinal));
        // Here the index fits, but the level passed in is another one, so the layout is what gives
        // it away.
        Assert.Null(ReplayStore.Load(0, GameController.LevelDatabase.GetLevel(1)));
        Assert.Contains(Seen(), l => l.Contains("another layout", StringComparison.Ordinal));
        // A damaged replay is replaced by the next pass.
        File.WriteAllBytes(path, good[..10]);
        // The second solve need not be shorter than the first: a file that cannot be read counts
        // as none, so there is no length to beat.
        Assert.True(worker.Solver.Solve(1).Passed);
        Assert.NotNull(ReplayStore.Load(0, level));
        }
        finally
        {
            Log.MessageLogged -= listen;
        }
    }
}
