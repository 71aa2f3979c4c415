using System.Numerics;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The component on the root of every vehicle of a level (player car, van, shovel); the root also carries the
/// vehicle's rigid body. It turns a finger drag into the vehicle's path, drives the vehicle along it together with the
/// others, crashes it on contact and parks it in its space. This file holds the fields and the set-up from the
/// placement record (model, colours, pose, start point, reference route and ribbons); drawing, driving and crashes
/// are in the other MovableController files. Main thread only.
/// </summary>
public partial class MovableController : Component, ILevelVehicle
{
    /// <summary>Samples per control segment of the reference route.</summary>
    public const int DefaultLineSamples = 5;

    /// <summary>Template name of the start-point marker every player car and shovel gets.</summary>
    public string startPointPrefab = StartPointController.TemplateName;

    /// <summary>Finger-trail effect template per colour group (index = <see cref="ElementGroup"/> value); empty entries: none.</summary>
    public string?[] fingerParticlePrefabs = { "FingerParticleRed", "FingerParticleYellow", "FingerParticleBlue", "FingerParticleGreen" };

    /// <summary>Names of the children holding the vehicle's own effects, looked up when the fields are not set.</summary>
    public const string MoveEffectName = "MoveParticleNormal", IdleEffectName = "IdleParticleNormal";

    /// <summary>The vehicle's own driving and idling effects (a car model may bring its own).</summary>
    public ParticleSystem? moveParticleNormal, idleParticleNormal;

    /// <summary>Driving speed, world units per second.</summary>
    public float speed = 10f;

    /// <summary>Turning factor (the rotation closes on the heading by dt × speed × turnStrength per frame).</summary>
    public float turnStrength = 1f;

    /// <summary>Smallest step between drawn points and the step of the in-between checks, world units.</summary>
    public float brushExplanationDistance = 0.1f;

    /// <summary>Distance at which a node counts as reached, world units.</summary>
    public float targetNodeHitDistance = 0.2f;

    MovableObjectData movableObjectData;
    MovableState currentState = MovableState.Start;
    StartPointController? startPointController;
    ParticleSystem? followFingerParticle, moveParticle, idleParticle;
    Skidmarks? defaultSkidmarks, drawSkidmarks;
    readonly List<Vector3> defaultNodes = new();
    List<Vector3> brushNodes = new();
    int moveNodeIndex = 1;
    Vector3 targetNodePos;
    BoxCollider? carCollider;
    Rigidbody? rigibody;
    StartPose startPose;
    GameObject? carModel;
    Pool? carModelPool;
    Animator? animator;
    int carId = -1;
    bool reachPark;
    Material? drawMaterial, tipMaterial;
    Color mainColor = Color.White;
    readonly List<Vector3> tempVector = new();
    readonly List<Vector3> controlScratch = new();
    readonly List<Renderer> rendererScratch = new();
    Action? onSelectCar;
    bool listensToSelectCar;

    /// <summary>The placement record: kind, plan position, angle, reference route.</summary>
    public MovableObjectData MovableObjectData { get => movableObjectData; set => movableObjectData = value; }

    /// <summary>The vehicle's phase; setting it updates the start points, the finger effect and the animator.</summary>
    public MovableState CurrentState
    {
        get => currentState;
        set => SetState(value);
    }

    /// <summary>Length of the reference route's control polygon, world units.</summary>
    public float DefaultLength { get; set; }

    /// <summary>Length of the drawn path, world units (sum of the straight steps between its nodes).</summary>
    public float BrushLength { get; set; }

    /// <summary>The reference route, densely sampled (world points).</summary>
    public List<Vector3> DefaultNodes => defaultNodes;

    /// <summary>The drawn path, the path the vehicle drives (node 0 is the start position); a van's is <see cref="DefaultNodes"/>.</summary>
    public List<Vector3> BrushNodes { get => brushNodes; set => brushNodes = value; }

    MovableState ILevelVehicle.State => currentState;

    /// <summary>The movable kind it was spawned from (null before its set-up).</summary>
    public MovableObject? Kind => movableObjectData.MovableObject;

    /// <summary>The movable kind's role; a vehicle not set up yet counts as a player car.</summary>
    public ElementType ElementType => movableObjectData.MovableObject?.ElementType ?? ElementType.PlayerCar;

    /// <summary>Where the vehicle was placed at its set-up.</summary>
    public StartPose StartPose => startPose;

    /// <summary>The visible model under the root.</summary>
    public GameObject? CarModel => carModel;

    /// <summary>The model's box collider (touch tests and contacts).</summary>
    public BoxCollider? CarCollider => carCollider;

    /// <summary>The root's rigid body.</summary>
    public Rigidbody? Rigidbody => rigibody;

    /// <summary>The vehicle's colour.</summary>
    public Color MainColor => mainColor;

    /// <summary>Id of the player-car model shown; −1 for vans and shovels.</summary>
    public int CarId => carId;

    /// <summary>Whether the current path ends in the vehicle's parking space (always for a van).</summary>
    public bool ReachPark { get => reachPark; set => reachPark = value; }

    /// <summary>The ribbon of the reference route.</summary>
    public Skidmarks? DefaultSkidmarks => defaultSkidmarks;

    /// <summary>The ribbon of the drawn path.</summary>
    public Skidmarks? DrawSkidmarks => drawSkidmarks;

    /// <summary>This vehicle's start-point marker (none for vans).</summary>
    public StartPointController? StartPointController => startPointController;

    /// <summary>The effect that follows the finger while drawing, if the group has one.</summary>
    public ParticleSystem? FollowFingerParticle => followFingerParticle;

    /// <summary>Index of the next node to drive to.</summary>
    public int MoveNodeIndex => moveNodeIndex;

    /// <summary>The node currently driven to (zero right after a reset).</summary>
    public Vector3 TargetNodePos => targetNodePos;

    protected override void Awake()
    {
        rigibody = GetComponent<Rigidbody>();
        if (rigibody != null)
        {
            rigibody.UseGravity = false;
            ApplyCrashBody(rigibody);
        }
        moveParticleNormal ??= Transform.Find(MoveEffectName)?.GameObject.GetComponent<ParticleSystem>();
        idleParticleNormal ??= Transform.Find(IdleEffectName)?.GameObject.GetComponent<ParticleSystem>();
        moveParticle = moveParticleNormal;
        idleParticle = idleParticleNormal;
        onSelectCar = OnSelectCar;
        onResetRotationDone = OnResetRotationDone;
    }

    protected override void OnDisable()
    {
        EndReplay();
        if (movableObjectData.MovableObject == null) return;
        startPointController?.GameObject.SetActive(false);
        ClearNodes();
        defaultSkidmarks?.ResetMesh();
        // The car keeps listening while it waits in its pool (it ignores the notice then): adding and removing a
        // listener at every level start would remake the event bus's lists each time.
    }

    protected override void OnDestroy()
    {
        if (listensToSelectCar && onSelectCar != null && GameEngine.HasCurrent) Messenger.RemoveListener(GameEvent.ON_SELECT_CAR, onSelectCar);
        listensToSelectCar = false;
    }

    void OnSelectCar()
    {
        if (IsActiveAndEnabled) ResetPlayerCarModel();
    }

    /// <summary>
    /// Sets the vehicle up from its placement record: model and colours, pose (0, angle, 0) at the plan-to-world
    /// position of its footprint, start pose, start point, reference route, reset, and its two ribbons; a van shows
    /// its route and is <see cref="MovableState.Ready"/> at once. Called by the spawner after it has linked the
    /// vehicle to its parking space.
    /// </summary>
    public virtual void Init(MovableObjectData data)
    {
        movableObjectData = data;
        var kind = data.MovableObject;
        drawMaterial = OwnCopy(drawMaterial, ArtLibrary.GetMaterial(kind.DrawMaterial));
        tipMaterial = OwnCopy(tipMaterial, ArtLibrary.GetMaterial(kind.TipMaterial));

        if (kind.ElementType == ElementType.PlayerCar)
        {
            // A reused component keeps its model; force a fresh pick so the colours of the new group apply.
            carId = int.MinValue;
            ResetPlayerCarModel();
            if (!listensToSelectCar && onSelectCar != null)
            {
                Messenger.AddListener(GameEvent.ON_SELECT_CAR, onSelectCar);
                listensToSelectCar = true;
            }
        }
        else ResetVanOrShovel();

        Transform.Rotation = Mathx.Euler(0f, data.Angle, 0f);
        Transform.Position = MapController.GetItemRealPosition(data.Position, kind.Size, data.Angle);
        startPose = new StartPose(Transform.Position, Transform.Rotation);
        var map = LevelObjectsSpawner.MapController;
        CrashFloor.Fit(MapController.CurrentMapSize, map != null ? map.Transform.Position : Vector3.Zero);

        if (kind.ElementType != ElementType.Van)
        {
            if (startPointController == null)
            {
                var marker = GameEngine.Current.Templates.Instantiate(startPointPrefab);
                if (marker != null)
                {
                    marker.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
                    startPointController = marker.GetComponent<StartPointController>();
                }
            }
            if (startPointController != null)
            {
                startPointController.GameObject.SetActive(true);
                startPointController.Init(this, mainColor);
            }
        }

        BuildDefaultLine();
        Reset();

        defaultSkidmarks = SkidmarksManager.GetSkidmarks();
        drawSkidmarks = SkidmarksManager.GetSkidmarks();
        // A van's reference route is its drawn route: it is drawn in the drawing colour.
        defaultSkidmarks?.SetMaterial(kind.ElementType == ElementType.Van ? drawMaterial : tipMaterial);
        defaultSkidmarks?.ResetMesh();
        drawSkidmarks?.SetMaterial(drawMaterial);
        drawSkidmarks?.ResetMesh();
        var ribbonShape = kind.ElementType == ElementType.PlayerCar ? ColorBlindMarks.ShapeOf(kind.ElementGroup) : MarkShape.None;
        defaultSkidmarks?.SetMarkShape(ribbonShape);
        drawSkidmarks?.SetMarkShape(ribbonShape);

        if (kind.ElementType == ElementType.Van)
        {
            DrawDefaultLine();
            CurrentState = MovableState.Ready;
            brushNodes = defaultNodes;
        }
        // A reused vehicle may have changed kind or model since its mark was made.
        RefreshColorBlindMark();
    }

    // Each vehicle tints its own ribbon materials, so it keeps its own copies of the kind's materials.
    static Material? OwnCopy(Material? mine, Material? source)
    {
        if (source == null) return null;
        return mine != null && mine.Name == source.Name ? CopyInto(mine, source) : new Material(source);
    }

    static Material CopyInto(Material mine, Material source)
    {
        mine.Color = source.Color;
        mine.MainTexture = source.MainTexture;
        return mine;
    }

    /// <summary>
    /// Gives a player car the model in use (or the level's trial car), keeping the old model's place and heading,
    /// and the colour, texture and finger effect of its group. Nothing happens when that model is already shown.
    /// </summary>
    public void ResetPlayerCarModel()
    {
        var record = RecordManager.RecordData;
        int id = record.CurLevelCarIsTrying ? record.GetLevelUnlockCarId() : record.CurUseCarId;
        if (id == carId) return;
        carId = id;
        var db = GameController.LevelDatabase;
        var car = db.GetPlayerCarFromId(id);
        if (car == null)
        {
            Log.Warning($"No player car with id {id}; showing the first car of the catalogue");
            if (db.PlayerCarCount == 0) return;
            car = db.GetPlayerCarFromIndex(0);
        }

        var localPosition = Vector3.Zero;
        Quaternion? rotation = null;
        if (carModel != null)
        {
            localPosition = carModel.Transform.LocalPosition;
            rotation = carModel.Transform.Rotation;
            ReleaseModel();
        }
        var pool = LevelPoolHandler.GetNormalPrefabPool(car.CarModel);
        carModel = pool?.Take(Transform);
        carModelPool = pool;
        if (carModel == null) return;
        GameLayers.SetLayerRecursively(carModel, GameLayers.Movable);
        carModel.Transform.LocalPosition = localPosition;
        if (rotation.HasValue) carModel.Transform.Rotation = rotation.Value;
        else carModel.Transform.LocalRotation = Quaternion.Identity;

        var info = carModel.GetComponentInChildren<CarInfo>(includeInactive: true);
        moveParticleNormal?.Stop();
        idleParticleNormal?.Stop();
        idleParticle = info?.IdleParticle ?? idleParticleNormal;
        moveParticle = info?.MoveParticle ?? moveParticleNormal;
        idleParticle?.Play();
        moveParticle?.Stop();

        int group = (int)movableObjectData.MovableObject.ElementGroup;
        if (group <= (int)ElementGroup.Green)
        {
            var colors = db.LineColors;
            if (group < colors.Length) mainColor = colors[group];
            string? texture = info != null && info.MainTexture.Length >= 4 ? info.MainTexture[group] : null;
            TintLine(drawMaterial, mainColor);
            TintLine(tipMaterial, mainColor);
            if (texture == null) PaintMainColor(carModel, mainColor, firstRendererOnly: false);
            else PaintMainTexture(carModel, ArtLibrary.GetTexture(texture), firstRendererOnly: false);
            if (followFingerParticle == null && group < fingerParticlePrefabs.Length && !string.IsNullOrEmpty(fingerParticlePrefabs[group]) &&
                GameEngine.Current.Templates.Contains(fingerParticlePrefabs[group]!))
            {
                var finger = LevelPoolHandler.GetNormalPrefabPool(fingerParticlePrefabs[group]!)?.Take(Transform);
                followFingerParticle = finger?.GetComponentInChildren<ParticleSystem>(includeInactive: true);
                followFingerParticle?.Stop();
            }
        }
        carCollider = carModel.GetComponentInChildren<BoxCollider>(includeInactive: true);
        animator = carModel.GetComponentInChildren<Animator>(includeInactive: true);
        UpdateAnimState();
        RefreshColorBlindMark();
    }

    /// <summary>Puts the group's colour-blind mark on the roof of the model shown, or hides it (vans, shovels, preference off).</summary>
    public void RefreshColorBlindMark()
    {
        var kind = movableObjectData.MovableObject;
        if (kind == null) return;
        bool car = kind.ElementType == ElementType.PlayerCar && carModel != null;
        float roof = car ? ColorBlindMarks.RoofHeight(Transform, carModel!) : 0f;
        ColorBlindMarks.Apply(Transform, car ? kind.ElementGroup : ElementGroup.Max, roof, car: true);
        defaultSkidmarks?.RefreshMarks();
        drawSkidmarks?.RefreshMarks();
    }

    /// <summary>Gives a van or a shovel its model once, with the colour (and texture) of its kind.</summary>
    public void ResetVanOrShovel()
    {
        carId = -1;
        var kind = movableObjectData.MovableObject;
        if (carModel == null)
        {
            var db = GameController.LevelDatabase;
            var colors = db.LineColors;
            string template;
            Color color;
            string? texture = null;
            bool shovel = kind.ElementType == ElementType.Shovel;
            if (shovel)
            {
                template = db.ShovelPrefab;
                color = colors.Length > 5 ? colors[5] : Color.White;
                reachPark = false;
            }
            else
            {
                template = kind.ElementGroup == ElementGroup.Van3 ? db.Van3Prefab : db.VanPrefab;
                bool first = kind.ElementGroup is ElementGroup.Van1 or ElementGroup.Van2;
                color = colors.Length > 5 ? colors[first ? 4 : 5] : Color.White;
                reachPark = true;
            }
            var pool = LevelPoolHandler.GetNormalPrefabPool(template);
            carModel = pool?.Take(Transform);
            carModelPool = pool;
            mainColor = color;
            TintLine(drawMaterial, color);
            TintLine(tipMaterial, color);
            if (carModel != null)
            {
                var info = carModel.GetComponentInChildren<CarInfo>(includeInactive: true);
                if (!shovel && info != null)
                {
                    bool first = kind.ElementGroup is ElementGroup.Van1 or ElementGroup.Van2;
                    int index = first ? 0 : 1;
                    if (index < info.MainTexture.Length) texture = info.MainTexture[index];
                }
                if (texture != null) PaintMainTexture(carModel, ArtLibrary.GetTexture(texture), firstRendererOnly: true);
                carModel.Transform.LocalPosition = Vector3.Zero;
                carModel.Transform.LocalRotation = Quaternion.Identity;
                GameLayers.SetLayerRecursively(carModel, GameLayers.Movable);
                carCollider = carModel.GetComponentInChildren<BoxCollider>(includeInactive: true);
            }
        }
        else
        {
            // The model is kept, but the tinted ribbon materials were re-copied by Init.
            TintLine(drawMaterial, mainColor);
            TintLine(tipMaterial, mainColor);
        }
        if (kind.ElementType == ElementType.Van) reachPark = true;
        animator = carModel?.GetComponentInChildren<Animator>(includeInactive: true);
    }

    void ReleaseModel()
    {
        if (carModel == null) return;
        var pool = carModelPool;
        if (pool != null && Contains(pool.InUse, carModel)) pool.Return(carModel);
        else carModel.SetActive(false);
        carModel = null;
    }

    static bool Contains(IReadOnlyList<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == go) return true;
        return false;
    }

    static void TintLine(Material? material, Color color)
    {
        if (material == null) return;
        material.Color = new Color(color.R, color.G, color.B, material.Color.A);
    }

    void PaintMainColor(GameObject model, Color color, bool firstRendererOnly)
    {
        rendererScratch.Clear();
        model.GetComponentsInChildren(rendererScratch, includeInactive: true);
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var own = rendererScratch[i].SharedMaterial;
            if (own == null || !own.Name.Contains("maincolor", StringComparison.Ordinal)) continue;
            var mat = rendererScratch[i].Material;
            if (mat != null) mat.Color = color;
            if (firstRendererOnly) break;
        }
    }

    void PaintMainTexture(GameObject model, Texture2D? texture, bool firstRendererOnly)
    {
        if (texture == null) return;
        rendererScratch.Clear();
        model.GetComponentsInChildren(rendererScratch, includeInactive: true);
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var mats = rendererScratch[i].SharedMaterials;
            bool any = false;
            for (int m = 0; m < mats.Length; m++) any |= mats[m].Name.Contains("maincolor", StringComparison.Ordinal);
            if (any)
            {
                var own = rendererScratch[i].Materials;
                for (int m = 0; m < own.Length; m++)
                    if (own[m].Name.Contains("maincolor", StringComparison.Ordinal)) own[m].MainTexture = texture;
            }
            if (firstRendererOnly) break;
        }
    }

    /// <summary>
    /// The reference route: the start pose, the authored points (plan units) on the map, then the linked space;
    /// <see cref="DefaultLength"/> is measured on that straight control polygon, the nodes are the spline through it,
    /// five samples per segment.
    /// </summary>
    void BuildDefaultLine()
    {
        defaultNodes.Clear();
        DefaultLength = 0f;
        var line = movableObjectData.DefaultLine;
        if (line.Length < 2) return;
        controlScratch.Clear();
        controlScratch.Add(startPose.position);
        for (int i = 0; i < line.Length; i++)
            AddControl(MapController.GetItemRealPosition(new Vector2(line[i].X, line[i].Y), Vector2.Zero, 0));
        var space = LinkedSpace;
        if (space != null) AddControl(space.Transform.Position);
        PathHelper.GetWayPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(controlScratch), DefaultLineSamples, defaultNodes);
    }

    void AddControl(Vector3 p)
    {
        DefaultLength += Vector3.Distance(controlScratch[^1], p);
        controlScratch.Add(p);
    }

    /// <summary>The parking space this vehicle is linked to, if any.</summary>
    public ParkingSpaceController? LinkedSpace =>
        GameController.CarToParkLink.TryGetValue(this, out var space) ? space as ParkingSpaceController : null;

    /// <summary>Shows the reference route on its ribbon: the start pose, then every node.</summary>
    public void DrawDefaultLine()
    {
        if (defaultSkidmarks == null) return;
        defaultSkidmarks.ResetMesh();
        defaultSkidmarks.AddSkidMark(startPose.position, Vector3.UnitY);
        for (int i = 0; i < defaultNodes.Count; i++) defaultSkidmarks.AddSkidMark(defaultNodes[i], Vector3.UnitY);
        defaultSkidmarks.UpdateMesh();
    }
}
