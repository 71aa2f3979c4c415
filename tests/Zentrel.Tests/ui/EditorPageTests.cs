using System.Diagnostics;
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.UI;

/// <summary>
/// The level editor played through its real page: pieces placed with taps on the palette and the board, the level
/// tried out with a drag on the real board, proven in a game of its own, then saved and shared.
/// </summary>
public sealed class EditorPageTests
{
    static PageHarness OpenEditor()
    {
        var h = new PageHarness(args: new[] { "--editor" });
        Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Editor), 120), "--editor opens the editor");
        h.Seconds(0.3f);
        return h;
    }

    static EditorPage Page => EditorPage.Instance!;

    [Fact]
    public void Booting_into_the_editor_counts_no_level_start_until_the_player_leaves_it()
    {
        // The desktop's analytics log every event they are sent; other tests log on their own threads meanwhile.
        var events = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        Action<LogType, string, string> listen = (_, text, _) =>
        {
            if (Environment.CurrentManagedThreadId == thread && (text.StartsWith("On", StringComparison.Ordinal) || text.Contains("level_Analytics", StringComparison.Ordinal)))
                events.Add(text);
        };
        Log.MessageLogged += listen;
        try
        {
            using var h = OpenEditor();
            Assert.Empty(events); // the level under the editor is nobody's play

            h.Tap(Page.GetComponentsInChildren<Button>().First(b => b.Name == "Back"));
            h.Seconds(0.5f);
            Assert.True(UIController.IsOpened(UIPageId.Main));
            // A new player's first start, then the level they now play.
            Assert.Equal(new[]
            {
                "OnLevelStart 0 ", "OnUnlockLevel 0", "OnLevelStart 1 ",
                "UMengSetEvent eventId: level_Analytics    Key: level    Value: level_1_start_1",
            }, events);
        }
        finally
        {
            Log.MessageLogged -= listen;
        }
    }

    [Fact]
    public void The_back_key_leaves_the_editor_for_play_as_its_Back_does_and_only_then_ends_the_game()
    {
        using var h = OpenEditor();
        void BackKey()
        {
            h.Engine.Input.InjectKey(Key.Back, true);
            h.Host.Frames(1);
            h.Engine.Input.InjectKey(Key.Back, false);
            h.Host.Frames(1);
        }
        BackKey();
        h.Seconds(0.5f);
        Assert.False(UIController.IsOpened(UIPageId.Editor));
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.True(LevelObjectsSpawner.MovablesCount > 0, "the player's level is on the board");
        Assert.False(h.Engine.QuitRequested);

        BackKey(); // on the play screen it is the platform's back key again
        Assert.True(h.Engine.QuitRequested);
    }

    static T Kind<T>(string name) where T : ContentKind
    {
        var db = GameController.LevelDatabase;
        for (int i = 0; i < db.ObstaclesCount; i++)
            if (db.GetObstacle(i) is T o && o.Name == name) return o;
        for (int i = 0; i < db.MovableObjectsCount; i++)
            if (db.GetMovableObject(i) is T m && m.Name == name) return m;
        throw new ArgumentException(name);
    }

    static void TapBoard(PageHarness h, Vector2 plan)
    {
        h.Host.Tap(EditorPage.ScreenPoint(plan));
        h.Host.Frames(2);
    }

    static void Place(PageHarness h, ContentKind kind, Vector2 plan)
    {
        h.Tap(Page.PaletteButton(kind));
        h.Host.Frames(1);
        TapBoard(h, plan);
    }

    // A piece moved with a finger on the board, from one plan point to another.
    static void DragBoard(PageHarness h, Vector2 from, Vector2 to)
    {
        var points = new List<Vector2>();
        for (int i = 0; i <= 12; i++) points.Add(EditorPage.ScreenPoint(Vector2.Lerp(from, to, i / 12f)));
        h.Host.Drag(points);
        h.Host.Frames(2);
    }

    // A steady finger from the vehicle along plan points, as a player draws on the real board.
    static void Drive(PageHarness h, params Vector2[] plan)
    {
        var points = new List<Vector2>();
        for (int s = 1; s < plan.Length; s++)
        {
            float d = Vector2.Distance(plan[s - 1], plan[s]);
            for (float t = 0; t < d; t += 0.25f) points.Add(EditorPage.ScreenPoint(Vector2.Lerp(plan[s - 1], plan[s], t / d)));
        }
        points.Add(EditorPage.ScreenPoint(plan[^1]));
        h.Host.Drag(points);
        Assert.True(h.Host.FramesUntil(() => !Page.Testing, 60 * 30), "the passing drive ends the try-out");
        h.Host.Frames(2);
    }

    static void AwaitCheck(PageHarness h)
    {
        var watch = Stopwatch.StartNew();
        while (Page.Check is { Running: true } && watch.Elapsed < TimeSpan.FromMinutes(3))
        {
            Thread.Sleep(20);
            h.Host.Frames(1);
        }
        h.Host.Frames(2);
        Assert.False(Page.Check!.Running, "the check ends");
    }

    // A level can be saved only once solved: work quit before that is kept for the next run, where the editor opens.
    [Fact]
    public void Work_left_unsolved_in_the_editor_is_there_again_after_quitting_and_launching_again()
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-draft-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string[] pieces;
            // A level file lists obstacles before vehicles: the pieces come back in another order.
            static string[] Pieces(LevelDraft d) => d.Pieces.Select(p => $"{p.Kind.Name} {p.Centre} {p.Angle}").Order().ToArray();
            using (var h = new PageHarness(args: new[] { "--editor" }, dataFolder: data))
            {
                Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Editor), 120));
                h.Seconds(0.3f);
                Place(h, Kind<MovableObject>("movables/CarRed"), new Vector2(5, 13));
                Place(h, Kind<Obstacle>("obstacles/SpaceRed"), new Vector2(5, 2.75f));
                Place(h, Kind<Obstacle>("obstacles/Wall"), new Vector2(8.5f, 8));
                Page.NameField!.Value = "Half done";
                pieces = Pieces(Page.Draft!);
                Assert.Equal(3, pieces.Length);
            } // the game quits at once, within a second of the last change
            using (var h = new PageHarness(args: new[] { "--editor" }, dataFolder: data))
            {
                Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Editor), 120));
                h.Seconds(0.3f);
                var draft = Page.Draft!;
                Assert.Equal(pieces, Pieces(draft));
                Assert.Equal("Half done", Page.NameField!.Value);
                Assert.Equal("EditorRestored", Page.StatusTerm); // the author is told why the lot is not empty
                Assert.False(draft.Solved);
                Assert.Empty(AuthorLevels.Names(data)); // kept aside, not saved as a level
            }

            // A damaged file: the editor starts afresh and says why in the log.
            File.WriteAllText(EditorDraftStore.PathOf(data), "{ \"level\": 3 ");
            using (var h = new PageHarness(args: new[] { "--editor" }, dataFolder: data))
            {
                Assert.True(h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.Editor), 120));
                Assert.Empty(Page.Draft!.Pieces);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_author_builds_a_level_is_refused_saving_until_it_is_solved_then_saves_and_shares_it()
    {
        using var h = OpenEditor();
        var levels = AuthorLevels.Folder(h.Engine.DataPath);
        var car = Kind<MovableObject>("movables/CarRed");
        Place(h, car, new Vector2(5, 13));
        Place(h, Kind<Obstacle>("obstacles/SpaceRed"), new Vector2(5, 2.75f));
        Place(h, Kind<Obstacle>("obstacles/Wall"), new Vector2(8.5f, 8));
        var draft = Page.Draft!;
        Assert.Equal(new[] { "movables/CarRed", "obstacles/SpaceRed", "obstacles/Wall" }, draft.Pieces.Select(p => p.Kind.Name));
        Assert.Equal(new Vector2(5, 13), draft.Pieces[0].Centre);

        // Undo and redo from their buttons.
        h.Tap(Page.UndoButton!);
        Assert.Equal(2, draft.Pieces.Count);
        h.Tap(Page.RedoButton!);
        Assert.Equal(3, draft.Pieces.Count);

        // A tap where a piece stands is no place for another: nothing is placed, and the author is told.
        h.Tap(Page.PaletteButton(Kind<Obstacle>("obstacles/Box")));
        TapBoard(h, new Vector2(5, 13));
        Assert.Equal(3, draft.Pieces.Count);
        Assert.Equal("EditorNoRoom", Page.StatusTerm);
        h.Tap(Page.PaletteButton(Kind<Obstacle>("obstacles/Box")));   // put the box back on the palette

        h.Tap(Page.SaveButton!);
        Assert.Equal("EditorSolveFirst", Page.StatusTerm);
        h.Tap(Page.CodeButton!);
        Assert.Equal("EditorSolveFirst", Page.StatusTerm);
        Assert.False(Directory.Exists(levels) && Directory.EnumerateFiles(levels).Any());
        Assert.Null(Page.CopiedCode);

        h.Tap(Page.TestButton!);
        h.Seconds(0.3f);
        Assert.True(Page.Testing);
        Assert.False(UIController.IsOpened(UIPageId.Main), "a try-out has no skip or hint");
        Drive(h, new Vector2(5, 13), new Vector2(5, 2.75f));
        Assert.True(draft.Solved);
        Assert.Equal("EditorSolved", Page.StatusTerm);
        // The author's drive is the level's reference route now: from the car into the space.
        var route = draft.RouteOf(0);
        Assert.True(route.Length >= 2 && Vector2.Distance(route[^1], new Vector2(5, 2.75f)) < 0.6f);

        AwaitCheck(h);
        Assert.True(Page.Check!.Proven, Page.Check.Error ?? Page.Check.FirstFailure);
        Assert.Equal("EditorProven", Page.StatusTerm);

        var kept = EditorDraftStore.PathOf(h.Engine.DataPath);
        Assert.True(File.Exists(kept), "the unsaved work is kept aside");
        h.Tap(Page.SaveButton!);
        Assert.Equal("EditorSaved", Page.StatusTerm);
        Assert.Equal(Path.Combine(Path.GetFullPath(levels), Page.NameField!.Value + ".json"), Page.SavedPath);
        Assert.False(File.Exists(kept), "saved, it needs no keeping: the next run starts a new level");

        h.Tap(Page.CodeButton!);
        Assert.Equal("EditorCodeCopied", Page.StatusTerm);
        Assert.Equal(Page.CopiedCode, UIClipboard.GetText());

        // What was saved reads back as an ordinary level, the same as the code, and plays to a pass.
        var db = GameController.LevelDatabase;
        var saved = AuthorLevels.Load(db, h.Engine.Assets, Page.NameField.Value, h.Engine.DataPath);
        Assert.Equal(Page.CopiedCode, LevelCode.Encode(saved, db));
        db.ReplaceLevel(0, saved);
        var solver = new LevelSolver(h.Engine, () => h.Host.Frames(1));
        Assert.True(solver.Solve(1).Passed);
    }

    [Theory]
    [InlineData("en", "Van 1", "Van 2", "Van 3", "Shovel")]
    [InlineData("zh-Hans", "货车 1", "货车 2", "货车 3", "铲车")]
    [InlineData("zh-Hant", "貨車 1", "貨車 2", "貨車 3", "鏟車")]
    public void Vehicles_and_spaces_of_one_colour_are_told_apart_by_their_captions(string language, string van1, string van2, string van3, string shovel)
    {
        using var h = OpenEditor();
        h.Engine.Localization.SetLanguage(language);
        h.Host.Frames(1);
        string Caption(ContentKind kind)
        {
            var caption = Page.PaletteButton(kind).Transform.GetChild(1).GameObject;
            Assert.True(caption.ActiveInHierarchy, kind.Name + " has a caption");
            return caption.GetComponent<Text>()!.Value;
        }
        // The purple pair and the orange pair, as vehicles and as their spaces: each piece names its group alike on both tabs.
        var expected = new[] { van1, van2, van3, shovel };
        Assert.Equal(expected, new[] { "Van1", "Van2", "Van3", "Shovel" }.Select(n => Caption(Kind<MovableObject>("movables/" + n))));
        Assert.Equal(expected, new[] { "SpaceVan1", "SpaceVan2", "SpaceVan3", "SpaceShovel" }.Select(n => Caption(Kind<Obstacle>("obstacles/" + n))));
        // Every caption of a tab differs from the others; walls, bollards and pick-ups have none.
        Assert.Equal(8, new[] { "CarRed", "CarYellow", "CarBlue", "CarGreen", "Van1", "Van2", "Van3", "Shovel" }
            .Select(n => Caption(Kind<MovableObject>("movables/" + n))).Distinct().Count());
        var box = Page.PaletteButton(Kind<Obstacle>("obstacles/Box"));
        Assert.False(box.Transform.GetChild(1).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_piece_still_picked_a_placed_piece_drags_and_a_tap_on_the_empty_lot_places_another()
    {
        using var h = OpenEditor();
        var car = Kind<MovableObject>("movables/CarRed");
        Place(h, car, new Vector2(5, 13));
        Assert.Equal(car, Page.Picked);
        var draft = Page.Draft!;

        DragBoard(h, new Vector2(5, 13), new Vector2(5, 9));
        Assert.Single(draft.Pieces);
        Assert.True(Vector2.Distance(draft.Pieces[0].Centre, new Vector2(5, 9)) < 0.6f, $"the car moved to {draft.Pieces[0].Centre}");
        Assert.Equal(0, Page.Selected);

        TapBoard(h, new Vector2(5, 3));
        Assert.Equal(2, draft.Pieces.Count);
        Assert.Equal("EditorPlaced", Page.StatusTerm);
    }

    [Fact]
    public void A_level_solved_only_by_luck_is_refused_and_cannot_be_saved()
    {
        using var h = OpenEditor();
        // One car up a lane that a wall leaves a hair wider than the car: a steady hand passes, a shaken one does not.
        const string hair = """
            {
              "map": "maps/Lot10x16", "backGround": "backgrounds/Park",
              "obstacles": [
                { "obstacle": "obstacles/SpaceRed", "position": [4.25, 1.5], "angle": 0 },
                { "obstacle": "obstacles/Wall", "position": [5.58, 7], "angle": 0 }
              ],
              "movableObjects": [
                { "movableObject": "movables/CarRed", "position": [4.5, 12], "angle": 0, "defaultLine": [[5, 10], [5, 5.2]] }
              ]
            }
            """;
        var file = AuthorLevels.Save("Hair", hair, h.Engine.DataPath);
        var before = File.ReadAllText(file);

        // The author's own levels come first on the open stepper.
        var open = Page.OpenButton!.Transform.Parent!;
        h.Tap(open.GameObject.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.Name == "Next"));
        h.Tap(open.GameObject.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.Name == "Prev"));
        h.Tap(Page.OpenButton);
        h.Seconds(0.2f);
        Assert.Equal("EditorOpened", Page.StatusTerm);
        Assert.Equal("Hair", Page.NameField!.Value);
        Assert.Equal(3, Page.Draft!.Pieces.Count);

        h.Tap(Page.TestButton!);
        h.Seconds(0.3f);
        Drive(h, new Vector2(5, 13), new Vector2(5, 2.75f));
        Assert.True(Page.Draft.Solved);
        AwaitCheck(h);

        Assert.False(Page.Check!.Proven);
        Assert.Contains("wobble", Page.Check.FirstFailure);
        Assert.Equal("EditorRefused", Page.StatusTerm);
        h.Tap(Page.SaveButton!);
        Assert.Equal("EditorRefused", Page.StatusTerm);
        Assert.Null(Page.SavedPath);
        Assert.Equal(before, File.ReadAllText(file));
        Assert.EndsWith("· 0 crossings", Page.Check.FiguresText);

        // Moving the car takes the solution away, and the refusal with it.
        var car = Page.Draft.Pieces.First(p => p.Kind.Name == "movables/CarRed").Centre;
        DragBoard(h, car, car - new Vector2(0, 2));
        Assert.False(Page.Draft.Solved);
        Assert.Equal("EditorStart", Page.StatusTerm);
        h.Tap(Page.SaveButton!);
        Assert.Equal("EditorSolveFirst", Page.StatusTerm);
    }

    [Fact]
    public void The_footprint_follows_the_cursor_and_leaves_the_lot_with_the_editor()
    {
        using var h = OpenEditor();
        h.Tap(Page.PaletteButton(Kind<Obstacle>("obstacles/Box")));
        static bool Shown(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

        // Hovering over the lot shows where the tap would put the box; over a bar it shows nothing.
        h.Engine.Input.Inject(0, EditorPage.ScreenPoint(new Vector2(5, 8)), TouchPhase.Moved);
        h.Host.Frames(2);
        Assert.True(Shown("EditorFootprint"));
        h.Engine.Input.Inject(0, new Vector2(10, 10), TouchPhase.Moved);
        h.Host.Frames(2);
        Assert.False(Shown("EditorFootprint"));

        // Back to the game with the cursor on the lot: the page fades out, and no mark of it stays behind.
        h.Engine.Input.Inject(0, EditorPage.ScreenPoint(new Vector2(5, 8)), TouchPhase.Moved);
        h.Host.Frames(2);
        h.Tap(Page.GetComponentsInChildren<Button>().First(b => b.Name == "Back"));
        h.Engine.Input.Inject(0, EditorPage.ScreenPoint(new Vector2(5, 8)), TouchPhase.Moved);
        h.Seconds(0.5f);
        Assert.True(UIController.IsOpened(UIPageId.Main));
        Assert.False(Shown("EditorFootprint") || Shown("EditorPlaceholder") || Shown("EditorSelection"), "an editor mark stayed on the lot");
    }
}
