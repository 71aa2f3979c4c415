/*
 * Exercises LevelDraft, the editable set of pieces behind the editor, with a new draft for each
 * case that edits one and kinds from one shared database. Place answers a refusal with -1, Move
 * and Turn with false, and the tests watch Version or the text from Describe to see what changed.
 * Later tests follow a draft outwards: its solved state and routes, its JSON file, the file's name
 * through AuthorLevels, and RouteFromWorld, which thins a drive into a route.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

/// <summary>The editor's level in the making: snapping, where pieces may go, undo and redo, its checks and its file.</summary>
public sealed class LevelDraftTests
{
    static readonly AssetStore Store = new(ContentFixture.RealContent);
    static readonly LevelDatabase Db = LevelDatabase.Load(Store);

    static Obstacle O(string name) => Enumerable.Range(0, Db.ObstaclesCount).Select(Db.GetObstacle).First(k => k!.Name == "obstacles/" + name)!;
    static MovableObject M(string name) => Enumerable.Range(0, Db.MovableObjectsCount).Select(Db.GetMovableObject).First(k => k!.Name == "movables/" + name)!;

    // The small lot is 10 × 16. A car is 1 × 2, a space 1.5 × 2.5, a long wall 4 × 1.
    [Theory]
    [InlineData("CarRed", 0, 3.1f, 7.2f, 3.0f, 7.0f)]            // edges on the half-unit grid
    [InlineData("CarRed", 90, 3.1f, 7.2f, 3.0f, 7.0f)]           // turned: 2 wide, 1 deep
    [InlineData("SpaceRed", 0, 2.0f, 2.0f, 2.25f, 2.25f)]        // a 1.5 × 2.5 space keeps its corner on the grid
    [InlineData("WallLong", 0, 9.6f, 0.1f, 8.0f, 0.5f)]          // pulled back onto the lot at the corner
    [InlineData("WallLong", 90, -3f, 20f, 0.5f, 14.0f)]          // turned, from far off the lot
    public void A_piece_snaps_to_the_grid_and_onto_the_lot(string kind, int angle, float x, float y, float cx, float cy)
    {
        // The expected centres follow from rounding the low corner to half units, then holding it
        // on the lot. CarRed at (3.1, 7.2) has its corner at (2.6, 6.2), which goes to (2.5, 6):
        // centre (3, 7). SpaceRed's corner (1.25, 0.75) lies midway and goes up to (1.5, 1).
        // WallLong's corner x of 7.6 is held to 10 - 4 = 6: centre 8.
        var d = new LevelDraft(Db);
        ContentKind k = kind.StartsWith("Car", StringComparison.Ordinal) ? M(kind) : O(kind);
        int i = d.Place(k, new Vector2(x, y), angle);

        Assert.True(i >= 0);
        Assert.Equal(new Vector2(cx, cy), d.Pieces[i].Centre);
        var r = d.Pieces[i].Footprint;
        Assert.True(r.MinX >= 0 && r.MinY >= 0 && r.MaxX <= 10 && r.MaxY <= 16);
    }

    /// <summary>
    /// Footprints decide: the car at (5, 8) covers x 4.5 to 5.5 and y 7 to 9. Shared edges are
    /// allowed and shared area is not, so the wall may stand at x 6, but the turned car would span
    /// x 4 to 6 and overlap it.
    /// </summary>
    [Fact]
    public void A_piece_may_not_go_over_another_and_a_refused_change_changes_nothing()
    {
        var d = new LevelDraft(Db);
        int car = d.Place(M("CarRed"), new Vector2(5, 8));
        int wall = d.Place(O("Wall"), new Vector2(7, 8));
        Assert.True(car >= 0 && wall >= 0);
        int version = d.Version;

        Assert.Equal(-1, d.Place(O("Box"), new Vector2(5.2f, 8.4f)));   // on the car
        Assert.False(d.Move(wall, new Vector2(5, 7.5f)));                // onto the car
        Assert.True(d.Move(wall, new Vector2(6, 8)));                    // side by side, touching, is room enough
        // Turned, the 2-long car would reach into the wall beside it.
        Assert.False(d.Turn(car));
        Assert.Equal(new Vector2(5, 8), d.Pieces[car].Centre);
        Assert.Equal(0, d.Pieces[car].Angle);
        // Of the four attempts since the version was read, only the touching move was accepted, so
        // the count has risen by exactly one.
        Assert.Equal(version + 1, d.Version);
    }

    /// <summary>
    /// Seven changes give eight descriptions, the empty draft being index 0, so undo and redo must
    /// each succeed seven times and then refuse. Undoing Remove(0) has to put the car back at index
    /// 0, because Describe lists the pieces in order.
    /// </summary>
    [Fact]
    public void Undo_and_redo_walk_every_change_back_and_forth_and_a_new_change_ends_the_redo()
    {
        var d = new LevelDraft(Db);
        var states = new List<string> { Describe(d) };
        d.Place(M("CarRed"), new Vector2(5, 12)); states.Add(Describe(d));
        d.Place(O("SpaceRed"), new Vector2(5, 2)); states.Add(Describe(d));
        d.Move(0, new Vector2(3, 12)); states.Add(Describe(d));
        d.Turn(1); states.Add(Describe(d));
        d.SetMap(1); states.Add(Describe(d));
        d.SetBackGround(2); states.Add(Describe(d));
        d.Remove(0); states.Add(Describe(d));

        for (int s = states.Count - 2; s >= 0; s--)
        {
            Assert.True(d.Undo());
            Assert.Equal(states[s], Describe(d));
        }
        Assert.False(d.Undo());
        for (int s = 1; s < states.Count; s++)
        {
            Assert.True(d.Redo());
            Assert.Equal(states[s], Describe(d));
        }
        Assert.False(d.Redo());

        // Leaves one change to redo, so the false CanRedo below can only come from the new piece
        // clearing it.
        d.Undo();
        d.Place(O("Coin"), new Vector2(8, 8));
        Assert.False(d.CanRedo);
    }

    [Fact]
    public void Any_change_unsolves_the_draft_and_undoing_it_brings_the_solved_state_back()
    {
        var d = new LevelDraft(Db);
        d.Place(M("CarRed"), new Vector2(5, 12));
        d.Place(O("SpaceRed"), new Vector2(5, 2));
        var route = new[] { new Vector2(5, 11), new Vector2(5, 6), new Vector2(5, 2.5f) };
        d.MarkSolved(new Vector2[]?[] { route });
        Assert.True(d.Solved);
        Assert.Equal(route, d.RouteOf(0));

        d.Place(O("Box"), new Vector2(8, 8));
        Assert.False(d.Solved);
        // The history has to carry the solved flag and the routes along with the pieces: both
        // return here without another MarkSolved.
        d.Undo();
        Assert.True(d.Solved);
        Assert.Equal(route, d.RouteOf(0));
        // Moving the car loses its drive: the route no longer starts where the car stands.
        d.Move(0, new Vector2(3, 12));
        Assert.False(d.Solved);
        // The old route starts at x 5, while the moved car covers x 2.5 to 3.5. Only a difference
        // is asserted, not what RouteOf gives instead.
        Assert.NotEqual(route, d.RouteOf(0));
    }

    /// <summary>
    /// Pieces are written as name@x,y. The second value is the term of the first problem reported,
    /// or null for none, so the order of problems matters when a draft has several. Cars and spaces
    /// pair up by group: a blue space beside a complete red pair still lacks its vehicle.
    /// </summary>
    public static TheoryData<string[], string?> ProblemCases => new()
    {
        { Array.Empty<string>(), "EditorNeedVehicle" },
        { new[] { "CarRed@5,12" }, "EditorNoSpace" },
        { new[] { "CarRed@3,12", "CarRed@7,12", "SpaceRed@5,2" }, "EditorOneVehicleEach" },
        { new[] { "CarRed@3,12", "SpaceRed@3,2", "SpaceRed@7,2" }, "EditorOneSpaceEach" },
        { new[] { "CarRed@3,12", "SpaceRed@3,2", "SpaceBlue@7,2" }, "EditorNoVehicle" },
        // A van needs no space: it drives its own route.
        { new[] { "Van1@3,12" }, null },
        { new[] { "CarRed@3,12", "SpaceRed@3,2", "WallLong@6,8" }, null },
    };

    [Theory]
    [MemberData(nameof(ProblemCases))]
    public void What_keeps_a_draft_from_being_played_is_named(string[] pieces, string? first)
    {
        var d = new LevelDraft(Db);
        foreach (var p in pieces)
        {
            var (name, at) = (p[..p.IndexOf('@')], p[(p.IndexOf('@') + 1)..].Split(','));
            ContentKind k = name.StartsWith("Car", StringComparison.Ordinal) || name.StartsWith("Van", StringComparison.Ordinal) ? M(name) : O(name);
            Assert.True(d.Place(k, new Vector2(float.Parse(at[0]), float.Parse(at[1]))) >= 0, p);
        }
        var problems = d.Problems();
        Assert.Equal(first, problems.Count == 0 ? null : problems[0].Term);
    }

    [Fact]
    public void The_level_file_reads_back_as_the_same_level_and_a_shipped_level_survives_the_trip_through_the_editor()
    {
        var shipped = Db.GetLevel(51)!;   // a van, a car, coins and a key
        var copy = LevelDraft.FromLevel(Db, shipped);
        var json = LevelDraft.ToJson(copy.ToLevel("copy"));
        var back = Db.ParseLevel(Store, json, "Levels/copy");

        // Comparing codes covers map, background, obstacles, vehicles and routes in one check, to
        // a thousandth of a unit. The name is not part of the code, so calling the level "copy"
        // makes no difference.
        Assert.Equal(LevelCode.Encode(shipped, Db), LevelCode.Encode(back, Db));
    }

    [Theory]
    [InlineData("My level 1", null)]
    [InlineData("level_2-b", null)]
    [InlineData("我的关卡 3", null)]
    [InlineData("", "needs a name")]
    [InlineData(" padded", "begin or end")]
    [InlineData("../escape", "may hold only")]
    [InlineData("a/b", "may hold only")]
    [InlineData("a\\b", "may hold only")]
    [InlineData("dots.json", "may hold only")]
    [InlineData("-dash", "may hold only")]
    [InlineData("x\0y", "may hold only")]
    [InlineData("this name is far too long for a level file name", "at most")]
    public void A_level_name_stays_a_plain_file_name_in_the_levels_folder(string name, string? problem)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-levels-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            if (problem == null)
            {
                var path = AuthorLevels.Save(name, "{}", folder);
                Assert.Equal(Path.Combine(Path.GetFullPath(folder), "Levels", name + ".json"), path);
                Assert.Equal(new[] { name }, AuthorLevels.Names(folder));
            }
            else
            {
                var e = Assert.Throws<AuthorLevelException>(() => AuthorLevels.Save(name, "{}", folder));
                Assert.Contains(problem, e.Message);
                // The Exists test comes first because enumerating a missing directory throws, and
                // a refused name may leave no folder behind.
                Assert.False(Directory.Exists(Path.Combine(folder, "Levels")) && Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Any(f => f.EndsWith(".json", StringComparison.Ordinal)));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_drive_becomes_a_short_route_that_keeps_its_ends_and_its_shape()
    {
        var size = new Vector2(10, 16);
        // World points of a drive on the small lot: straight up 4 units, then a quarter circle to the right.
        var world = new List<Vector3>();
        // Moves the origin from the lot's corner to its centre and turns plan y into z with its
        // sign flipped: (3, 13) becomes (-2, 0, -5). RouteFromWorld has to undo exactly this.
        Vector3 W(Vector2 plan) => new(plan.X - size.X / 2, 0, size.Y / 2 - plan.Y);
        var plan = new List<Vector2>();
        for (float y = 13; y > 9; y -= 0.02f) plan.Add(new Vector2(3, y));
        // The arc has centre (5, 9) and radius 2. It starts at (3, 9), where the straight part
        // ends, and finishes at (5, 7), so roughly 380 points go in and at most 16 may come out.
        for (float a = 0; a <= 90; a += 0.5f)
            plan.Add(new Vector2(5 - 2 * MathF.Cos(a * MathF.PI / 180), 9 - 2 * MathF.Sin(a * MathF.PI / 180)));
        foreach (var p in plan) world.Add(W(p));

        var route = LevelDraft.RouteFromWorld(world, size);

        Assert.Equal(plan[0], route[0]);
        Assert.True(Vector2.Distance(plan[^1], route[^1]) < 1e-4f);
        Assert.InRange(route.Length, 3, 16);
        // Every driven point lies near the kept legs.
        foreach (var p in plan)
        {
            float best = float.MaxValue;
            for (int i = 1; i < route.Length; i++)
            {
                var ab = route[i] - route[i - 1];
                // Projects p onto the leg, clamped so that the nearest point stays between its
                // ends: on the leg (3, 13) to (3, 9), p = (3, 11) gives 8 / 16 = 0.5. A leg of no
                // length would give NaN and fail the assertion, so repeated points are caught too.
                float t = Math.Clamp(Vector2.Dot(p - route[i - 1], ab) / ab.LengthSquared(), 0, 1);
                best = MathF.Min(best, Vector2.Distance(p, route[i - 1] + ab * t));
            }
            Assert.True(best < 0.1f, $"{p} is {best} from the route");
        }
    }

    /// <summary>
    /// Routes and the solved flag are left out, so a test about those has to ask the draft
    /// directly.
    /// </summary>
    static string Describe(LevelDraft d) =>
        d.MapIndex + "/" + d.BackGroundIndex + ":" + string.Join(";", d.Pieces.Select(p => $"{p.Kind.Name}@{p.Centre.X},{p.Centre.Y}/{p.Angle}"));
}
