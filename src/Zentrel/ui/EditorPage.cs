using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The level editor: a page over the real board, where an author picks a lot and its scenery, places, moves, turns
/// and removes every kind of piece with the mouse (snapped to the lot's grid, green where the piece may go, red
/// where it may not), undoes and redoes, and tries the level out as a player plays it. The drive that passes gives
/// the level its reference routes; the level is then proven in a game of its own on a worker thread (every shaken
/// play must pass), and only a proven level can be saved to the data folder's "Levels" folder or shared as a code.
/// Opening a shipped level makes an editable copy of it.
/// </summary>
[UIPage(UIPageId.Editor)]
public sealed partial class EditorPage : UIBasePage
{
    /// <summary>The bars above and below the board, canvas units: the camera frames the lot between them.</summary>
    public const float TopBar = 300f, BottomBar = 660f;

    enum Tab { Vehicles, Spaces, Obstacles, Pickups }

    LevelDraft? draft;
    ContentKind? picked;
    int pickedAngle;
    int selected = -1, dragging = -1;
    Vector2 dragOffset, dragPoint;
    bool dragMoved;
    Tab tab;
    int openIndex;
    bool testing, testPassed;
    Vector2[]?[]? testRoutes;
    EditorCheck? check;
    bool boardDirty;

    RectTransform? editRoot, testRoot;
    Image? boardLayer;
    LocalizedText? status, mapLabel, sceneLabel, openLabel;
    Text? figures;
    InputField? nameField;
    Button? undoButton, redoButton, turnButton, removeButton, saveButton, codeButton;
    readonly List<(Button Button, ContentKind? Kind, Image Tile)> items = new();
    readonly Button?[] tabs = new Button?[4];
    EditorGhosts? ghosts;

    /// <summary>The page of the running game.</summary>
    public static EditorPage? Instance => UIController.GetPage(UIPageId.Editor) as EditorPage;

    /// <summary>The level being made (null before the editor first opens).</summary>
    public LevelDraft? Draft => draft;

    /// <summary>The piece chosen on the palette (placed with the next tap on the board), or null.</summary>
    public ContentKind? Picked => picked;

    /// <summary>The selected piece, or −1.</summary>
    public int Selected => selected;

    /// <summary>A try-out is being played.</summary>
    public bool Testing => testing;

    /// <summary>The proof of the draft as it stands, when it has been made.</summary>
    public EditorCheck? Check => check;

    /// <summary>The status line's term (what the author is told last).</summary>
    public string StatusTerm => status?.Term ?? "";

    /// <summary>Where the last save went, or null.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>The last code copied, or null.</summary>
    public string? CopiedCode { get; private set; }

    public Button? SaveButton => saveButton;
    public Button? CodeButton => codeButton;
    public Button? UndoButton => undoButton;
    public Button? RedoButton => redoButton;
    public Button? TurnButton => turnButton;
    public Button? RemoveButton => removeButton;
    public Button? TestButton { get; private set; }
    public Button? StopTestButton { get; private set; }
    public Button? OpenButton { get; private set; }
    public InputField? NameField => nameField;

    /// <summary>The palette button of <paramref name="kind"/> (its tab is chosen first).</summary>
    public Button PaletteButton(ContentKind kind)
    {
        ShowTab(TabOf(kind));
        foreach (var (b, k, _) in items)
            if (k == kind) return b;
        throw new ArgumentException($"{kind} is not on the palette");
    }

    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        EditorArt.Register();
        // The board: every press that no button takes lands here.
        boardLayer = UIFactory.CreateImage("Board", Transform, null, new Color(0, 0, 0, 0));
        boardLayer.RectTransform.Stretch();
        var events = boardLayer.GameObject.AddComponent<PointerEvents>();
        events.Down.AddListener(OnBoardDown);
        events.Drag.AddListener(OnBoardDrag);
        events.Up.AddListener(OnBoardUp);
        events.Click.AddListener(OnBoardClick);

        editRoot = UIFactory.CreateStretched("Edit", Transform);
        BuildTopBar(editRoot.Transform);
        BuildBottomBar(editRoot.Transform);

        testRoot = UIFactory.CreateStretched("Test", Transform);
        var bar = PageKit.Panel(testRoot.Transform, "Bar", new Vector2(1040, 170), null, "panel").Place(PageKit.Top, new Vector2(0, -105));
        StopTestButton = PageKit.Button(bar.Transform, "Stop", "red", new Vector2(300, 120), new Vector2(-350, 0), icon: "back", term: "EditorBackToEditor", labelSize: 40);
        StopTestButton.OnClick.AddListener(OnStopTest);
        var retry = PageKit.Button(bar.Transform, "Retry", "blue", new Vector2(230, 120), new Vector2(375, 0), term: "EditorRetry", labelSize: 44);
        retry.OnClick.AddListener(OnRetryTest);
        var hint = PageKit.Label(bar.Transform, "Hint", "EditorTestHint", 38, PageKit.Ink, new Vector2(400, 130), new Vector2(12, 0));
        hint.Text.Wrap = true;
        testRoot.GameObject.SetActive(false);
    }

    void BuildTopBar(Transform root)
    {
        var bar = PageKit.Panel(root, "TopBar", new Vector2(1060, TopBar - 10), null).Place(PageKit.Top, new Vector2(0, -TopBar * 0.5f));
        var t = bar.Transform;
        var back = PageKit.IconButton(t, "Back", "back", 110, new Vector2(-455, 70), "red");
        back.OnClick.AddListener(OnBackClick);
        PageKit.Label(t, "Title", "EditorTitle", 60, PageKit.Ink, new Vector2(420, 100), new Vector2(-150, 70));
        undoButton = PageKit.Button(t, "Undo", "blue", new Vector2(200, 110), new Vector2(230, 70), term: "EditorUndo", labelSize: 42);
        undoButton.OnClick.AddListener(() => Edit(draft!.Undo));
        redoButton = PageKit.Button(t, "Redo", "blue", new Vector2(200, 110), new Vector2(435, 70), term: "EditorRedo", labelSize: 42);
        redoButton.OnClick.AddListener(() => Edit(draft!.Redo));

        mapLabel = Stepper(t, "Map", new Vector2(-345, -60), d => Edit(() => { draft!.SetMap(draft.MapIndex + d); return true; }));
        sceneLabel = Stepper(t, "Scene", new Vector2(0, -60), d => Edit(() => { draft!.SetBackGround(draft.BackGroundIndex + d); return true; }));
        openLabel = Stepper(t, "Open", new Vector2(345, -60), StepOpen);
        OpenButton = openLabel.GetComponentInParent<Button>();
        OpenButton!.OnClick.AddListener(OnOpenClick);
    }

    // A choice with arrows either side; the middle is a button of its own.
    LocalizedText Stepper(Transform parent, string name, Vector2 at, Action<int> step)
    {
        var group = PageKit.Group(parent, name, new Vector2(330, 110), at);
        var prev = PageKit.Button(group.Transform, "Prev", "yellow", new Vector2(80, 96), new Vector2(-125, 0));
        PageKit.Value(prev.Transform, "Arrow", "‹", 64, Color.White, new Vector2(70, 90), new Vector2(0, 4));
        prev.OnClick.AddListener(() => { PageKit.Click(); step(-1); });
        var next = PageKit.Button(group.Transform, "Next", "yellow", new Vector2(80, 96), new Vector2(125, 0));
        PageKit.Value(next.Transform, "Arrow", "›", 64, Color.White, new Vector2(70, 90), new Vector2(0, 4));
        next.OnClick.AddListener(() => { PageKit.Click(); step(1); });
        var middle = PageKit.Button(group.Transform, "Value", "", new Vector2(166, 96), Vector2.Zero);
        var label = PageKit.Label(middle.Transform, "Label", "EditorMap", 34, PageKit.Ink, new Vector2(150, 80), new Vector2(0, 4));
        label.Text.Wrap = false;
        return label;
    }

    void BuildBottomBar(Transform root)
    {
        var bar = PageKit.Panel(root, "BottomBar", new Vector2(1060, BottomBar - 20), null).Place(PageKit.Bottom, new Vector2(0, BottomBar * 0.5f - 5));
        var t = bar.Transform;
        float top = (BottomBar - 20) * 0.5f;

        var statusBack = PageKit.Panel(t, "StatusBack", new Vector2(640, 112), new Vector2(-195, top - 66), "panel_plain", new Color(0.92f, 0.95f, 1f));
        statusBack.RaycastTarget = false;
        status = PageKit.Label(statusBack.Transform, "Status", "EditorStart", 30, PageKit.Ink, new Vector2(610, 74), new Vector2(0, 12));
        status.Text.Wrap = true;
        figures = PageKit.Value(statusBack.Transform, "Figures", "", 25, new Color(0.2f, 0.5f, 0.3f), new Vector2(610, 30), new Vector2(0, -38));
        nameField = UIFactory.CreateInputField("Name", t, PageKit.Sprite("panel_plain"), new Vector2(370, 112), 36, "", new Vector2(330, top - 66));
        var nameBack = nameField.GetComponent<Image>()!;
        nameBack.Type = ImageType.Sliced;
        nameBack.Color = new Color(0.94f, 0.95f, 0.98f);
        nameField.CharacterLimit = AuthorLevels.MaxNameLength;
        ((Text)nameField.Placeholder!).GameObject.AddComponent<LocalizedText>().Set("EditorNameHint");

        string[] tabTerms = { "EditorTabVehicles", "EditorTabSpaces", "EditorTabObstacles", "EditorTabPickups" };
        for (int i = 0; i < 4; i++)
        {
            var tb = PageKit.Button(t, "Tab" + i, "", new Vector2(250, 84), new Vector2(-390 + i * 260, top - 165), term: tabTerms[i], labelSize: 36, labelColor: PageKit.Ink);
            var which = (Tab)i;
            tb.OnClick.AddListener(() => { PageKit.Click(); ShowTab(which); });
            tabs[i] = tb;
        }

        // Six tiles a row, two rows: the longest tab (walls, boxes, bollards and beds) has eleven kinds.
        var bg = EditorArt.Get(EditorArt.ItemBackground);
        for (int i = 0; i < 12; i++)
        {
            var pos = new Vector2(-430 + i % 6 * 172, top - 285 - i / 6 * 165);
            var tile = UIFactory.CreateImage("Item" + i, t, bg, Color.White, new Vector2(158, 150), pos);
            var b = tile.GameObject.AddComponent<Button>();
            b.PressScale = 0.92f;
            var icon = UIFactory.CreateImage("Icon", tile.Transform, null, Color.White, IconSize, IconAt);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The group's name under a vehicle or a space: two vans and their spaces share a colour, as do the
            // third van and the shovel.
            var caption = PageKit.Label(tile.Transform, "Caption", "EditorPieceRed", 29, PageKit.Ink, new Vector2(150, 34), new Vector2(0, -44));
            caption.Text.Wrap = false;
            caption.Text.RaycastTarget = false;
            caption.GameObject.SetActive(false);
            int slot = i;
            b.OnClick.AddListener(() => OnItemClick(slot));
            items.Add((b, null, tile));
        }

        float y = -top + 72;
        turnButton = PageKit.Button(t, "Turn", "purple", new Vector2(190, 110), new Vector2(-420, y), term: "EditorTurn", labelSize: 40);
        turnButton.OnClick.AddListener(OnTurnClick);
        removeButton = PageKit.Button(t, "Remove", "red", new Vector2(190, 110), new Vector2(-218, y), term: "EditorRemove", labelSize: 40);
        removeButton.OnClick.AddListener(OnRemoveClick);
        TestButton = PageKit.Button(t, "Test", "green", new Vector2(200, 110), new Vector2(-12, y), icon: "play", term: "EditorTest", labelSize: 42);
        TestButton.OnClick.AddListener(OnTestClick);
        saveButton = PageKit.Button(t, "Save", "orange", new Vector2(190, 110), new Vector2(194, y), term: "EditorSave", labelSize: 42);
        saveButton.OnClick.AddListener(OnSaveClick);
        codeButton = PageKit.Button(t, "Code", "blue", new Vector2(210, 110), new Vector2(405, y), term: "EditorCopyCode", labelSize: 36);
        codeButton.OnClick.AddListener(OnCodeClick);
    }

    public override void OnOpen()
    {
        UIController.Close(UIPageId.Main);
        ghosts ??= new EditorGhosts();
        if (draft == null)
        {
            // The work left in the editor last time, saved or not; else a new level.
            if (EditorDraftStore.Restore(GameController.LevelDatabase) is { } kept)
            {
                NewDraft(kept.Draft, kept.Name);
                SetStatus("EditorRestored");
            }
            else NewDraft(new LevelDraft(GameController.LevelDatabase), AuthorLevels.FreeName(Loc.GetModelText("EditorNewName", "{0}")));
            keptName = nameField?.Value.Trim() ?? "";
        }
        if (!keepsOnQuit)
        {
            keepsOnQuit = true;
            GameEngine.Current.Quitting += KeepChanges;
        }
        SetTesting(false);
        ShowTab(tab);
        ShowDraft();
    }

    public override void OnClose()
    {
        ghosts?.Hide();
        KeepChanges();
    }

    bool keepsOnQuit, draftUnkept;
    double lastKept;
    string keptName = "";

    // Saved work needs no keeping: the next run starts a new level, unless the author changes this one on.
    void MarkSaved(string name)
    {
        EditorDraftStore.Forget();
        draftUnkept = false;
        keptName = name;
    }

    // On leaving or quitting: what changed since it was last kept or saved, the name too.
    void KeepChanges()
    {
        if (draftUnkept || (nameField != null && nameField.Value.Trim() != keptName)) KeepDraft();
    }

    /// <summary>Seconds between two writes of the work in progress while it changes (a drag changes it every frame).</summary>
    public const double KeepInterval = 1.0;

    void KeepDraft()
    {
        draftUnkept = false;
        lastKept = Time.RealtimeSinceStartup;
        keptName = nameField?.Value.Trim() ?? "";
        if (draft != null) EditorDraftStore.Keep(draft, keptName);
    }

    void NewDraft(LevelDraft d, string name)
    {
        if (draft != null) draft.Changed -= OnDraftChanged;
        draft = d;
        draft.Changed += OnDraftChanged;
        selected = -1;
        check = null;
        if (nameField != null) nameField.Value = name;
        boardDirty = true;
    }

    void OnDraftChanged()
    {
        boardDirty = true;
        draftUnkept = true;
        if (selected >= draft!.Pieces.Count) selected = -1;
        // A proof holds for the draft it was made for only.
        if (check != null && check.Version != draft.Version && !check.Running) check = null;
        // What the last try-out and its proof said no longer holds once the level has changed.
        if (!draft.Solved && StatusTerm is "EditorSolved" or "EditorProven" or "EditorRefused" or "EditorCheckError" or "EditorStillChecking")
        {
            SetStatus(picked != null ? "EditorPlaceHint" : "EditorStart");
            if (figures != null) figures.Value = "";
        }
    }

    /// <summary>Spawns the draft on the board and frames the lot between the bars.</summary>
    void ShowDraft()
    {
        boardDirty = false;
        var controller = GameController.Instance;
        if (controller == null || draft == null) return;
        controller.ShowBoard(draft.ToLevel());
        // A solved level shows its reference routes (the author's own drive) as the hint draws them.
        if (draft.Solved) MovableController.ShowAllDefaultLines();
        FrameBoard();
        Refresh();
    }

    void FrameBoard()
    {
        if (draft == null) return;
        CameraController.Instance?.FrameMap(draft.MapSize, 1f - TopBar / 1920f - 0.01f, BottomBar / 1920f + 0.01f);
    }

    void Refresh()
    {
        if (draft == null) return;
        mapLabel?.Set("EditorMap", MapName(draft.Map));
        sceneLabel?.Set("Scene" + ShortName(draft.BackGround.Name));
        RefreshOpenLabel();
        if (undoButton != null) undoButton.Interactable = draft.CanUndo;
        if (redoButton != null) redoButton.Interactable = draft.CanRedo;
        bool has = selected >= 0;
        if (turnButton != null) turnButton.Interactable = has;
        if (removeButton != null) removeButton.Interactable = has;
        bool proven = check is { Running: false, Proven: true } && check.Version == draft.Version && draft.Solved;
        if (saveButton != null) saveButton.GetComponent<Image>()!.Color = proven ? Color.White : new Color(0.75f, 0.75f, 0.8f);
        if (codeButton != null) codeButton.GetComponent<Image>()!.Color = proven ? Color.White : new Color(0.75f, 0.75f, 0.8f);
        for (int i = 0; i < items.Count; i++)
            items[i].Tile.Color = items[i].Kind != null && items[i].Kind == picked ? new Color(0.55f, 1f, 0.6f) : Color.White;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] != null) tabs[i]!.GetComponent<Image>()!.Color = (Tab)i == tab ? new Color(1f, 0.86f, 0.4f) : Color.White;
        ghosts?.ShowSelection(selected >= 0 ? draft.Pieces[selected].Footprint : null, draft.MapSize);
    }

    static string ShortName(string asset) => asset[(asset.LastIndexOf('/') + 1)..];

    // "maps/Lot12x18Beds" shows as "12 × 18" and a flower for the beds.
    static string MapName(Map map)
    {
        var s = map.Size;
        var text = s.X.ToString(CultureInfo.InvariantCulture) + " × " + s.Y.ToString(CultureInfo.InvariantCulture);
        return map.Name.Contains("Bed", StringComparison.Ordinal) ? text + " ✿" : text;
    }

    void SetStatus(string term, params object?[] args) => status?.Set(term, args);

    void Edit(Func<bool> change)
    {
        PageKit.Click();
        if (draft == null || testing) return;
        if (!change()) SetStatus("EditorNoRoom");
        Refresh();
    }

    // ----- The palette -----

    static Tab TabOf(ContentKind kind) => kind switch
    {
        MovableObject => Tab.Vehicles,
        Obstacle { ElementType: ElementType.ParkingSpace } => Tab.Spaces,
        Obstacle { ElementType: ElementType.Coin or ElementType.Key } => Tab.Pickups,
        _ => Tab.Obstacles,
    };

    void ShowTab(Tab which)
    {
        tab = which;
        var db = GameController.LevelDatabase;
        var kinds = new List<ContentKind>();
        for (int i = 0; i < db.MovableObjectsCount; i++)
            if (TabOf(db.GetMovableObject(i)!) == which) kinds.Add(db.GetMovableObject(i)!);
        var obstacles = new List<Obstacle>();
        for (int i = 0; i < db.ObstaclesCount; i++)
            if (TabOf(db.GetObstacle(i)!) == which) obstacles.Add(db.GetObstacle(i)!);
        // Walls from the shortest, then boxes, beds and the bollards, each kind beside its like.
        obstacles.Sort((a, b) =>
        {
            int c = PaletteOrder(a).CompareTo(PaletteOrder(b));
            if (c == 0) c = (a.Size.X * a.Size.Y).CompareTo(b.Size.X * b.Size.Y);
            return c != 0 ? c : a.ElementGroup.CompareTo(b.ElementGroup);
        });
        kinds.AddRange(obstacles);
        for (int i = 0; i < items.Count; i++)
        {
            var (b, _, tile) = items[i];
            var kind = i < kinds.Count ? kinds[i] : null;
            items[i] = (b, kind, tile);
            tile.GameObject.SetActive(kind != null);
            if (kind == null) continue;
            var icon = tile.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
            icon.Sprite = EditorArt.Of(kind);
            var caption = tile.Transform.GetChild(1).GameObject.GetComponent<LocalizedText>()!;
            string? term = CaptionOf(kind);
            caption.GameObject.SetActive(term != null);
            if (term != null) caption.Set(term);
            icon.RectTransform.SizeDelta = term != null ? CaptionedIconSize : IconSize;
            icon.RectTransform.AnchoredPosition = term != null ? CaptionedIconAt : IconAt;
        }
        Refresh();
    }

    static readonly Vector2 IconSize = new(118, 118), IconAt = new(0, 4);
    static readonly Vector2 CaptionedIconSize = new(92, 92), CaptionedIconAt = new(0, 22);

    /// <summary>The caption term of a palette piece: a vehicle's or a space's group ("EditorPieceVan2"); null for the rest.</summary>
    public static string? CaptionOf(ContentKind kind) => kind switch
    {
        MovableObject m => "EditorPiece" + m.ElementGroup,
        Obstacle { ElementType: ElementType.ParkingSpace } o => "EditorPiece" + o.ElementGroup,
        _ => null,
    };

    static int PaletteOrder(Obstacle o) => o.ElementType switch
    {
        ElementType.Wall => 0,
        ElementType.Box => 1,
        ElementType.MapMask => 2,
        ElementType.Bollard => 3,
        _ => 4 + (int)o.ElementGroup,
    };

    void OnItemClick(int slot)
    {
        PageKit.Click();
        var kind = items[slot].Kind;
        picked = picked == kind ? null : kind;
        pickedAngle = 0;
        selected = -1;
        if (picked != null) SetStatus("EditorPlaceHint");
        Refresh();
    }

    // ----- The board -----

    /// <summary>The plan point under a screen point (on the ground plane), or null off the ground.</summary>
    public static Vector2? PlanPoint(Vector2 screen)
    {
        var cam = CameraController.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0) return null;
        var w = ray.Origin + ray.Direction * t;
        var size = MapController.CurrentMapSize;
        return new Vector2(w.X + size.X * 0.5f, size.Y * 0.5f - w.Z);
    }

    /// <summary>The screen point over a plan point on the ground (the inverse of <see cref="PlanPoint"/>).</summary>
    public static Vector2 ScreenPoint(Vector2 plan)
    {
        var cam = CameraController.MainCamera!;
        var size = MapController.CurrentMapSize;
        var s = cam.WorldToScreenPoint(new Vector3(plan.X - size.X * 0.5f, 0f, size.Y * 0.5f - plan.Y));
        return new Vector2(s.X, s.Y);
    }

    // Presses between the bars only: the bars' panels are not buttons, and a press on them is not on the board.
    static bool OnBoard(Vector2 screen)
    {
        var size = GameEngine.Current.Input.ScreenSize;
        float k = size.Y / 1920f;
        return screen.Y > BottomBar * k && screen.Y < size.Y - TopBar * k;
    }

    void OnBoardDown(PointerEventData e)
    {
        dragging = -1;
        dragMoved = false;
        if (draft == null || testing || !OnBoard(e.Position) || PlanPoint(e.Position) is not { } p) return;
        int i = draft.PieceAt(p);
        // With a palette piece picked, a press on the empty lot is the tap that places it; a press on a placed piece
        // may still drag that piece (a drag is never a click, so nothing is placed then).
        if (picked != null && i < 0) return;
        selected = i;
        if (i >= 0)
        {
            dragging = i;
            dragOffset = draft.Pieces[i].Centre - p;
            dragPoint = draft.Pieces[i].Centre;
        }
        Refresh();
    }

    void OnBoardDrag(PointerEventData e)
    {
        if (draft == null || dragging < 0 || PlanPoint(e.Position) is not { } p) return;
        dragMoved = true;
        dragPoint = p + dragOffset;
        var piece = draft.Pieces[dragging];
        var moved = piece with { Centre = draft.Snap(dragPoint, piece.Size, piece.Angle) };
        ghosts?.ShowFootprint(moved.Footprint, draft.Fits(moved, dragging), draft.MapSize);
    }

    void OnBoardUp(PointerEventData e)
    {
        if (draft == null || dragging < 0) return;
        int index = dragging;
        dragging = -1;
        ghosts?.HideFootprint();
        if (!dragMoved) return;
        if (!draft.Move(index, dragPoint)) SetStatus("EditorNoRoom");
        selected = index;
        Refresh();
    }

    void OnBoardClick(PointerEventData e)
    {
        if (draft == null || testing || picked == null || !OnBoard(e.Position) || PlanPoint(e.Position) is not { } p) return;
        int i = draft.Place(picked, p, pickedAngle);
        if (i < 0) SetStatus("EditorNoRoom");
        else
        {
            PageKit.Click();
            selected = i;
            SetStatus("EditorPlaced");
        }
        Refresh();
    }

    void OnTurnClick()
    {
        PageKit.Click();
        if (draft == null || testing) return;
        if (selected >= 0)
        {
            if (!draft.Turn(selected)) SetStatus("EditorNoRoom");
        }
        else if (picked != null) pickedAngle = (pickedAngle + 90) % 360;
        Refresh();
    }

    void OnRemoveClick()
    {
        PageKit.Click();
        if (draft == null || testing || selected < 0) return;
        draft.Remove(selected);
        selected = -1;
        Refresh();
    }

    protected override void Update()
    {
        // A closed page still runs while it fades out: it must not put its marks back on the lot then.
        if (draft == null || State != PageState.Open) return;
        if (draftUnkept && Time.RealtimeSinceStartup - lastKept >= KeepInterval) KeepDraft();
        if (testing)
        {
            if (testPassed) EndTest();
            return;
        }
        if (boardDirty) ShowDraft();
        Keys();
        if (check is { Running: false } c && c.Reported == false)
        {
            c.Reported = true;
            ReportCheck(c);
        }
        else if (check is { Running: true }) figures!.Value = check.Progress;
        // Where the next tap would put the chosen piece, under the cursor.
        if (dragging < 0 && ghosts != null)
        {
            var screen = Input.PointerPosition;
            if (OnBoard(screen) && PlanPoint(screen) is { } p && p.X >= 0 && p.Y >= 0 && p.X <= draft.MapSize.X && p.Y <= draft.MapSize.Y)
            {
                if (picked != null)
                {
                    var piece = new DraftPiece(picked, Vector2.Zero, pickedAngle);
                    piece = piece with { Centre = draft.Snap(p, piece.Size, pickedAngle) };
                    ghosts.ShowFootprint(piece.Footprint, draft.Fits(piece), draft.MapSize);
                    ghosts.HidePlaceholder();
                }
                else
                {
                    ghosts.HideFootprint();
                    var cell = new Vector2(MathF.Floor(p.X / LevelDraft.Grid) + 0.5f, MathF.Floor(p.Y / LevelDraft.Grid) + 0.5f) * LevelDraft.Grid;
                    ghosts.ShowPlaceholder(new PlanRect(cell, new Vector2(LevelDraft.Grid * 0.5f)), draft.MapSize);
                }
            }
            else
            {
                ghosts.HideFootprint();
                ghosts.HidePlaceholder();
            }
        }
    }

    void Keys()
    {
        if (nameField != null && nameField.IsFocused) return;
        if (Input.GetKeyDown(Key.Delete)) OnRemoveClick();
    }

    // ----- Trying the level out -----

    void OnTestClick()
    {
        PageKit.Click();
        if (draft == null || testing) return;
        if (Problem() is { } problem)
        {
            SetProblem(problem);
            return;
        }
        picked = null;
        selected = -1;
        ghosts?.Hide();
        testPassed = false;
        testRoutes = null;
        SetTesting(true);
        var level = draft.ToLevel("editor");
        GameController.PlayTestLevel(level, OnTestFinished);
    }

    DraftProblem? Problem()
    {
        var problems = draft!.Problems();
        return problems.Count > 0 ? problems[0] : null;
    }

    void SetProblem(DraftProblem p)
    {
        var args = new object?[p.Args.Length];
        for (int i = 0; i < args.Length; i++)
            args[i] = p.Args[i].StartsWith("Group", StringComparison.Ordinal) ? Loc.GetModelText(p.Args[i], null) : p.Args[i];
        SetStatus(p.Term, args);
    }

    void OnTestFinished(LevelLength length, bool jump)
    {
        if (jump) return;
        // Every vehicle's drive as it went: the author's own routes.
        var cars = LevelObjectsSpawner.MovableControllers;
        var routes = new Vector2[]?[cars.Count];
        bool all = true;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.CurrentState != MovableState.Pass && car.ElementType != ElementType.Van) all = false;
            routes[i] = car.ElementType == ElementType.Van ? null : LevelDraft.RouteFromWorld(car.BrushNodes, draft!.MapSize);
        }
        if (!all) return;
        testRoutes = routes;
        testPassed = true;
    }

    void EndTest()
    {
        testPassed = false;
        GameController.StopTestLevel();
        SetTesting(false);
        if (testRoutes != null)
        {
            draft!.MarkSolved(testRoutes);
            testRoutes = null;
            SetStatus("EditorSolved");
            StartCheck();
        }
        ShowDraft();
    }

    // The try-out from the start: every vehicle back, every path gone.
    void OnRetryTest()
    {
        PageKit.Click();
        if (!testing || draft == null) return;
        testPassed = false;
        GameController.PlayTestLevel(draft.ToLevel("editor"), OnTestFinished);
    }

    void OnStopTest()
    {
        PageKit.Click();
        GameController.StopTestLevel();
        SetTesting(false);
        // A level solved before keeps its solution and its proof: only a change takes them away.
        if (check != null && check.Version == draft?.Version && draft.Solved)
        {
            check.Reported = false;
            if (check.Running) SetStatus("EditorStillChecking");
        }
        else SetStatus("EditorTestStopped");
        ShowDraft();
    }

    void SetTesting(bool on)
    {
        testing = on;
        editRoot?.GameObject.SetActive(!on);
        testRoot?.GameObject.SetActive(on);
        // While testing, the board's own touch routing takes the presses.
        if (boardLayer != null) boardLayer.RaycastTarget = !on;
    }

    void StartCheck()
    {
        var level = draft!.ToLevel("editor");
        check = EditorCheck.Start(LevelDraft.ToJson(level), draft.Version, GameEngine.Current.Assets.ContentFolder);
        figures!.Value = "";
    }

    void ReportCheck(EditorCheck c)
    {
        if (c.Version != draft!.Version) return;
        if (c.Error != null)
        {
            SetStatus("EditorCheckError", c.Error);
            figures!.Value = "";
        }
        else if (c.Proven)
        {
            SetStatus("EditorProven");
            figures!.Value = c.FiguresText;
        }
        else
        {
            SetStatus("EditorRefused", c.FirstFailure ?? "");
            figures!.Value = c.FiguresText;
        }
        Refresh();
    }

    bool Ready()
    {
        if (Problem() is { } problem)
        {
            SetProblem(problem);
            return false;
        }
        if (!draft!.Solved)
        {
            SetStatus("EditorSolveFirst");
            return false;
        }
        if (check == null || check.Version != draft.Version)
        {
            SetStatus("EditorSolveFirst");
            return false;
        }
        if (check.Running)
        {
            SetStatus("EditorStillChecking");
            return false;
        }
        if (!check.Proven)
        {
            SetStatus("EditorRefused", check.FirstFailure ?? check.Error ?? "");
            return false;
        }
        return true;
    }

    void OnSaveClick()
    {
        PageKit.Click();
        if (draft == null || testing || !Ready()) return;
        var name = nameField?.Value.Trim() ?? "";
        if (AuthorLevels.CheckName(name) is { } bad)
        {
            SetStatus("EditorBadName", bad);
            return;
        }
        var db = GameController.LevelDatabase;
        var json = LevelDraft.ToJson(draft.ToLevel(name));
        try
        {
            // Written only as it reads back: the same checks as a shipped level.
            db.ParseLevel(GameEngine.Current.Assets, json, AuthorLevels.FolderName + "/" + name);
            SavedPath = AuthorLevels.Save(name, json);
            Log.Info($"Level editor: saved '{name}' to {SavedPath}");
            MarkSaved(name);
            SetStatus("EditorSaved", name);
        }
        catch (Exception e) when (e is AssetException or IOException or UnauthorizedAccessException or AuthorLevelException)
        {
            Log.Warning($"Level editor: '{name}' could not be saved: {e.Message}");
            SetStatus("EditorSaveFailed", e.Message);
        }
    }

    void OnCodeClick()
    {
        PageKit.Click();
        if (draft == null || testing || !Ready()) return;
        var code = LevelCode.Encode(draft.ToLevel(), GameController.LevelDatabase);
        UIClipboard.SetText(code);
        CopiedCode = code;
        Log.Info("Level editor: level code " + code);
        SetStatus("EditorCodeCopied", code.Length);
    }

    // ----- Opening a level -----

    List<string> authorNames = new();

    // The choices: the author's saved levels first, then every shipped level.
    int OpenCount => authorNames.Count + GameController.LevelDatabase.LevelsCount();

    void StepOpen(int d)
    {
        authorNames = AuthorLevels.Names();
        int n = OpenCount;
        openIndex = ((openIndex + d) % n + n) % n;
        RefreshOpenLabel();
    }

    void RefreshOpenLabel()
    {
        if (openLabel == null) return;
        if (openIndex < authorNames.Count) openLabel.Set("EditorOpenOwn", authorNames[openIndex]);
        else openLabel.Set("EditorOpenLevel", (openIndex - authorNames.Count + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Chooses shipped level <paramref name="number"/> (from 1) on the open stepper.</summary>
    public void ChooseShippedLevel(int number)
    {
        authorNames = AuthorLevels.Names();
        openIndex = authorNames.Count + number - 1;
        RefreshOpenLabel();
    }

    void OnOpenClick()
    {
        PageKit.Click();
        if (testing) return;
        var db = GameController.LevelDatabase;
        try
        {
            if (openIndex < authorNames.Count)
            {
                var name = authorNames[openIndex];
                NewDraft(LevelDraft.FromLevel(db, AuthorLevels.Load(db, GameEngine.Current.Assets, name)), name);
                MarkSaved(name);
            }
            else
            {
                int number = openIndex - authorNames.Count + 1;
                NewDraft(LevelDraft.FromLevel(db, db.GetLevel(number - 1)!), Loc.GetModelText("EditorCopyName", number.ToString(CultureInfo.InvariantCulture)));
                draftUnkept = true; // a copy of a shipped level is the author's new work
            }
            SetStatus("EditorOpened");
        }
        catch (Exception e) when (e is AssetException or IOException or AuthorLevelException)
        {
            SetStatus("EditorSaveFailed", e.Message);
        }
        ShowDraft();
    }

    /// <summary>Leaves the editor for play, as its Back button does (the back key too).</summary>
    public void Back() => OnBackClick();

    void OnBackClick()
    {
        PageKit.Click();
        GameController.StopTestLevel();
        SetTesting(false);
        ghosts?.Hide();
        UIController.Close(UIPageId.Editor);
        var record = Progress.RecordManager.RecordData;
        GameController.Instance?.StartLevel(record.CurLevelIndex);
    }
}
