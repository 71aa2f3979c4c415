using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The garage's turntable: a car or parking-space model on a stand far below the board, seen by a camera of its own
/// that draws into <see cref="Picture"/>, which the garage shows. The model turns by itself (tween id
/// "rotateCarModel") until the player spins it. Models are made once per car and kept here (the level's pools are
/// emptied at every level start, which would take the model off the stand). The camera draws only while the
/// renderer is active. Main thread.
/// </summary>
public sealed class CarModelRenderer : Component
{
    /// <summary>Tween id of the turntable's own turning.</summary>
    public const string RotateTweenId = "rotateCarModel";

    /// <summary>Size of the picture, pixels.</summary>
    public const int PictureWidth = 720, PictureHeight = 540;

    // Far from the board and from the reward pages' stand, so no camera sees another's model.
    static readonly Vector3 Place = new(0, -400, 0);

    public Transform? carContainer;
    public Camera? renderCamera;
    public GameObject? itemModel;
    public float carDefaultAngle = 150f;
    public bool captureRunning;

    readonly Dictionary<string, GameObject> models = new(StringComparer.Ordinal);
    GameObject? stand;

    /// <summary>The picture the camera draws into.</summary>
    public RenderTexture Picture { get; } = new(PictureWidth, PictureHeight, 16, "GarageTurntable");

    /// <summary>Makes the renderer (the garage does, on its first opening).</summary>
    public static CarModelRenderer Create()
    {
        var go = new GameObject("CarModelRenderer");
        go.DontDestroyOnLoad();
        return go.AddComponent<CarModelRenderer>();
    }

    protected override void Awake()
    {
        Transform.Position = Place;
        stand = BuildStand(Transform);
        var table = new GameObject("Turntable", Transform);
        carContainer = table.Transform;
        carContainer.LocalEulerAngles = new Vector3(0, carDefaultAngle, 0);
        var camGo = new GameObject("TurntableCamera", Transform);
        camGo.Transform.LocalPosition = new Vector3(0, 2.9f, -6.4f);
        camGo.Transform.LookAt(Place + new Vector3(0, 0.35f, 0));
        renderCamera = camGo.AddComponent<Camera>();
        renderCamera.FieldOfView = 30f;
        renderCamera.NearClipPlane = 1f;
        renderCamera.FarClipPlane = 16f;
        renderCamera.ClearFlags = CameraClearFlags.SolidColor;
        renderCamera.BackgroundColor = new Color(0, 0, 0, 0);
        renderCamera.TargetTexture = Picture;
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
        if (renderCamera != null) renderCamera.Enabled = true;
    }

    protected override void OnDisable()
    {
        itemModel?.SetActive(false);
        if (renderCamera != null) renderCamera.Enabled = false;
        Tween.Kill(RotateTweenId);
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
            Tween.Kill(RotateTweenId);
            carContainer.TweenLocalRotateBy(new Vector3(0, 360, 0), 8f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaledTime().SetId(RotateTweenId);
        }
        else
        {
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            model.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            if (skin != null && skin.Textures.Length > 0) model.GetComponent<ParkingSpaceModel>()?.Init(skin.Textures[0]);
            stand?.SetActive(false);
            Tween.Pause(RotateTweenId);
        }
        carContainer.LocalEulerAngles = new Vector3(0, carDefaultAngle, 0);
    }

    GameObject? ModelFor(string template)
    {
        if (models.TryGetValue(template, out var model)) return model;
        model = GameEngine.Current.Templates.Instantiate(template, carContainer);
        if (model == null)
        {
            Log.Warning($"Garage: no model '{template}' to show");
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
