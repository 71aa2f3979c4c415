using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A turntable: a car or parking-space model on a stand far below the board, seen by a camera of its own that draws
/// into <see cref="Picture"/>, which a page shows. Two are made, each with its own place, picture and framing: the
/// garage's (<see cref="Create"/>; it turns by itself, tween id "rotateCarModel", until the player spins it) and the
/// one of the pages that give a car (<see cref="Rewards"/>, shown with <see cref="Show"/>). Models are made once per
/// template and kept here (the level's pools are emptied at every level start, which would take the model off the
/// stand). The garage's camera draws while its renderer is active, the reward pages' while a car is shown.
/// Main thread.
/// </summary>
public sealed class CarModelRenderer : Component
{
    /// <summary>Tween id of the garage turntable's own turning.</summary>
    public const string RotateTweenId = "rotateCarModel";

    /// <summary>Size of the garage's picture, pixels.</summary>
    public const int PictureWidth = 720, PictureHeight = 540;

    /// <summary>Size of the reward pages' (square) picture, pixels.</summary>
    public const int RewardPictureSize = 512;

    /// <summary>Where a turntable stands, how its camera frames it and how it turns.</summary>
    sealed record View(string Name, Vector3 Place, int Width, int Height, Vector3 Camera, float LookHeight, float FarClip,
        float TurnSeconds, bool Stand, object TurnId);

    // Far from the board and from each other, so no camera sees another's model.
    static readonly View GarageView = new("GarageTurntable", new Vector3(0, -400, 0), PictureWidth, PictureHeight,
        new Vector3(0, 2.9f, -6.4f), 0.35f, 16f, 8f, Stand: true, RotateTweenId);

    static readonly View RewardView = new("CarShowroom", new Vector3(0, -200, 0), RewardPictureSize, RewardPictureSize,
        new Vector3(0, 2.4f, -5.2f), 0.45f, 14f, 6f, Stand: false, new object());

    public Transform? carContainer;
    public Camera? renderCamera;
    public GameObject? itemModel;
    public float carDefaultAngle = 150f;
    public bool captureRunning;

    readonly Dictionary<string, GameObject> models = new(StringComparer.Ordinal);
    GameObject? stand;
    View view = GarageView;
    RenderTexture? picture;

    /// <summary>The picture the camera draws into.</summary>
    public RenderTexture Picture => picture!;

    /// <summary>The car on a reward page's turntable, or null.</summary>
    public GameObject? Shown => renderCamera is { Enabled: true } ? itemModel : null;

    /// <summary>Makes the garage's turntable (the garage does, on its first opening).</summary>
    public static CarModelRenderer Create() => Make(GarageView);

    sealed class RewardSlot
    {
        public CarModelRenderer? Renderer;
    }

    /// <summary>The turntable of the pages that give a car (made on first use, one per game).</summary>
    public static CarModelRenderer Rewards
    {
        get
        {
            var slot = GameContext.Current.Get<RewardSlot>();
            if (slot.Renderer == null || slot.Renderer.IsDestroyed)
            {
                slot.Renderer = Make(RewardView);
                slot.Renderer.renderCamera!.Enabled = false;
            }
            return slot.Renderer;
        }
    }

    static CarModelRenderer Make(View view)
    {
        var go = new GameObject(view.Name);
        go.DontDestroyOnLoad();
        var r = go.AddComponent<CarModelRenderer>();
        r.Build(view);
        return r;
    }

    void Build(View v)
    {
        view = v;
        picture = new RenderTexture(v.Width, v.Height, 16, v.Name);
        Transform.Position = v.Place;
        if (v.Stand) stand = BuildStand(Transform);
        var table = new GameObject("Turntable", Transform);
        carContainer = table.Transform;
        carContainer.LocalEulerAngles = new Vector3(0, carDefaultAngle, 0);
        var camGo = new GameObject(v.Name + "Camera", Transform);
        camGo.Transform.LocalPosition = v.Camera;
        camGo.Transform.LookAt(v.Place + new Vector3(0, v.LookHeight, 0));
        renderCamera = camGo.AddComponent<Camera>();
        renderCamera.FieldOfView = 30f;
        renderCamera.NearClipPlane = 1f;
        renderCamera.FarClipPlane = v.FarClip;
        renderCamera.ClearFlags = CameraClearFlags.SolidColor;
        renderCamera.BackgroundColor = new Color(0, 0, 0, 0);
        renderCamera.TargetTexture = picture;
    }

    // A round plinth in the garage's colours, so the car stands on something while it turns.
    static GameObject BuildStand(Transform parent)
    {
        var go = new GameObject("Stand", parent);
        var mesh = new MeshBuilder()
            .Cylinder(new Vector3(0, -0.09f, 0), 2.05f, 0.18f, 40, new Color(0.86f, 0.89f, 0.95f))
            .Cylinder(new Vector3(0, -0.005f, 0), 1.85f, 0.02f, 40, new Color(0.98f, 0.99f, 1f))
            .ToMesh("TurntableStand");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("TurntableStand") { Color = Color.White };
        return go;
    }

    protected override void OnEnable()
    {
        // The reward pages' camera waits for a car.
        if (renderCamera != null && ReferenceEquals(view, GarageView)) renderCamera.Enabled = true;
    }

    protected override void OnDisable()
    {
        itemModel?.SetActive(false);
        if (renderCamera != null) renderCamera.Enabled = false;
        Tween.Kill(view.TurnId);
    }

    /// <summary>Shows the car with <paramref name="itemId"/> (car tab) or a parking space with that skin.</summary>
    public void ChangeModel(GarageTabType tabType, int itemId)
    {
        itemModel?.SetActive(false);
        itemModel = null;
        var db = GameController.LevelDatabase;
        string? template;
        PlayerCar? car = null;
        ParkingSpaceData? skin = null;
        if (tabType == GarageTabType.Car)
        {
            car = db.GetPlayerCarFromId(itemId);
            template = car?.CarModel;
        }
        else
        {
            skin = db.GetParkingSpaceFromId(itemId);
            template = db.ParkingSpaceModels.Count > 0 ? db.ParkingSpaceModels[0] : null;
        }
        if (template == null || carContainer == null) return;
        var model = ModelFor(template);
        if (model == null) return;
        model.SetActive(true);
        itemModel = model;

        if (car != null)
        {
            var info = model.GetComponent<CarInfo>();
            if (info != null && info.MainTexture.Length > 0) ApplyMainTexture(model, info.MainTexture[0]);
            if (info?.IdleParticle != null)
            {
                foreach (var p in model.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.UseUnscaledTime = true;
                info.MoveParticle?.Stop(true, clear: true);
                info.IdleParticle.Play();
            }
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            float s = info?.GarageScale() ?? 1f;
            model.Transform.LocalScale = new Vector3(s, s, s);
            model.GetComponent<Animator>()?.SetInteger("State", 4);
            stand?.SetActive(true);
            Tween.Kill(view.TurnId);
            carContainer.TweenLocalRotateBy(new Vector3(0, 360, 0), view.TurnSeconds).SetEase(Ease.Linear).SetLoops(-1).SetUnscaledTime().SetId(view.TurnId);
        }
        else
        {
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            model.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            if (skin != null && skin.Textures.Length > 0) model.GetComponent<ParkingSpaceModel>()?.Init(skin.Textures[0]);
            stand?.SetActive(false);
            Tween.Pause(view.TurnId);
        }
        carContainer.LocalEulerAngles = new Vector3(0, carDefaultAngle, 0);
    }

    /// <summary>Puts the model of <paramref name="car"/> on the turntable, turning, and starts the camera.</summary>
    public void Show(PlayerCar car)
    {
        ChangeModel(GarageTabType.Car, car.Id);
        if (renderCamera != null) renderCamera.Enabled = itemModel != null;
    }

    /// <summary>Stops the turntable and the camera.</summary>
    public void Hide()
    {
        Tween.Kill(view.TurnId);
        itemModel?.SetActive(false);
        itemModel = null;
        if (renderCamera != null) renderCamera.Enabled = false;
    }

    GameObject? ModelFor(string template)
    {
        if (models.TryGetValue(template, out var model)) return model;
        model = GameEngine.Current.Templates.Instantiate(template, carContainer);
        if (model == null)
        {
            Log.Warning($"{view.Name}: no model '{template}' to show");
            return null;
        }
        // Only looked at: nothing on the stand may touch anything.
        foreach (var c in model.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        foreach (var b in model.GetComponentsInChildren<Rigidbody>(includeInactive: true)) b.IsKinematic = true;
        models[template] = model;
        return model;
    }

    static void ApplyMainTexture(GameObject model, string textureName)
    {
        var texture = ArtLibrary.GetTexture(textureName);
        if (texture == null) return;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = r.SharedMaterials;
            bool any = false;
            for (int m = 0; m < shared.Length; m++) any |= shared[m].Name.Contains("maincolor", StringComparison.Ordinal);
            if (!any) continue;
            var own = r.Materials;
            for (int m = 0; m < own.Length; m++)
                if (own[m].Name.Contains("maincolor", StringComparison.Ordinal)) own[m].MainTexture = texture;
        }
    }
}

/// <summary>Spins the garage's turntable with a horizontal drag; the spin dies down once the finger lets go.</summary>
public sealed class RotateCar : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float rotationSpeed = 12f;
    public float stopSpeed = 12f;
    public Transform? carContainer;
    public bool isDragging;
    public float curSpeed;
    /// <summary>Set while pictures are taken: dragging does nothing.</summary>
    public bool screenShotMode;

    public void OnBeginDrag(PointerEventData e)
    {
        Tween.Pause(CarModelRenderer.RotateTweenId);
        isDragging = true;
    }

    public void OnDrag(PointerEventData e) => curSpeed = Math.Clamp(e.Delta.X, -60f, 60f);

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    protected override void Update() => Step();

    /// <summary>One frame of spinning, on the fixed frame step (the level behind is frozen).</summary>
    public void Step()
    {
        if (carContainer == null || screenShotMode) return;
        const float dt = TimeController.DeltaTime;
        if (!isDragging) curSpeed += (0f - curSpeed) * (stopSpeed * dt);
        float degrees = curSpeed * rotationSpeed * dt;
        if (degrees != 0f) carContainer.Rotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, degrees * MathF.PI / 180f) * carContainer.Rotation;
    }
}
