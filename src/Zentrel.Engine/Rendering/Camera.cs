using System.Numerics;

namespace Zentrel.Engine;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky gradient (<see cref="RenderSettings.SkyTop"/> to <see cref="RenderSettings.SkyBottom"/>).</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keeps the colours, clears depth (an overlay camera).</summary>
    DepthOnly,
    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera: a perspective or orthographic view from its scene object (looking along +z, +y up), drawn to the screen
/// or to a <see cref="RenderTexture"/>. Screen points are pixels with the origin at the bottom-left and y up; the
/// z of a screen point is the distance in front of the camera along its view axis (world units). The conversions
/// are plain math and work headless.
/// </summary>
public sealed class Camera : Component
{
    float? aspect;
    RenderWorld? world;

    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Orthographic (parallel) projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective), in (0, 180).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance of the near clipping plane, world units, above 0.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane, world units, above the near one.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width over height; taken from the target (or the screen) unless set. <see cref="ResetAspect"/> undoes a set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspect = value;
    }

    /// <summary>Goes back to the aspect of the target or the screen.</summary>
    public void ResetAspect() => aspect = null;

    /// <summary>Where the camera draws; null: the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#D9F3FF");

    /// <summary>Bit mask of the layers drawn (bit n: layer n); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Screen cameras draw in increasing depth (a higher one draws over a lower one).</summary>
    public float Depth { get; set; }

    /// <summary>Width in pixels of what the camera draws: its target's, else the game's screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? (int)GameObject.Engine.Input.ScreenSize.X;

    /// <summary>Height in pixels of what the camera draws: its target's, else the game's screen.</summary>
    public int PixelHeight => TargetTexture?.Height ?? (int)GameObject.Engine.Input.ScreenSize.Y;

    /// <summary>
    /// The main camera of the running engine: the first enabled camera tagged <see cref="MainCameraTag"/>, else the
    /// first enabled camera drawing to the screen; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (!GameEngine.HasCurrent) return null;
            var cams = RenderWorld.Current.Cameras;
            for (int i = 0; i < cams.Count; i++) if (cams[i].GameObject.Tag == MainCameraTag) return cams[i];
            for (int i = 0; i < cams.Count; i++) if (cams[i].TargetTexture == null) return cams[i];
            return null;
        }
    }

    /// <summary>World to view space (x right, y up, z forward along the view), row-vector layout; no scale.</summary>
    public Matrix4x4 WorldToCameraMatrix => WorldToCameraAt(Transform.Position, Transform.Rotation);

    /// <summary>The world-to-view matrix of a camera standing at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 WorldToCameraAt(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>View space to clip space, OpenGL depth range (−1 at the near plane, 1 at the far one), row-vector layout.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Orthographic, FieldOfView, OrthographicSize, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A projection for a view space that looks along +z (this game's left-handed convention).</summary>
    public static Matrix4x4 Projection(bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        float range = far - near;
        if (orthographic)
        {
            return new Matrix4x4(
                1f / (orthographicSize * aspect), 0, 0, 0,
                0, 1f / orthographicSize, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(far + near) / range, 1);
        }
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// The screen point of a world point: x, y in pixels (origin bottom-left, y up), z the distance in front of the
    /// camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The viewport point of a world point: x, y in [0, 1] across the view (bottom-left origin), z as above.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => ViewAt(Transform.Position, Transform.Rotation).ToViewport(world);

    /// <summary>
    /// This camera's view as it would be from <paramref name="position"/> turned by <paramref name="rotation"/> (world
    /// values), with its lens and aspect as they are now; the transform is not touched. Framing searches try many
    /// placements through it.
    /// </summary>
    public CameraView ViewAt(Vector3 position, Quaternion rotation) =>
        new(WorldToCameraAt(position, rotation), Orthographic,
            Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad), Aspect);

    /// <summary>The world point at screen point (x, y pixels, bottom-left origin) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / MathF.Max(1, PixelWidth), screen.Y / MathF.Max(1, PixelHeight), screen.Z));

    /// <summary>The world point at viewport point (x, y in [0, 1]) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 p;
        if (Orthographic) p = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
            p = new Vector3(nx * viewport.Z * tan * Aspect, ny * viewport.Z * tan, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(p, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin), in world space.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / MathF.Max(1, PixelWidth), screen.Y / MathF.Max(1, PixelHeight)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (x, y in [0, 1]), in world space.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic) return new Ray(origin, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane + 1f));
        return new Ray(origin, far - origin);
    }

    /// <summary>
    /// Draws this camera's view into <see cref="TargetTexture"/> now (window only; headless it fills the target with the
    /// clear colour so pixel read-backs still work). Call it from game logic (updates, routines), not from inside a
    /// render pass: Raylib cannot nest render targets.
    /// </summary>
    public void Render()
    {
        if (TargetTexture == null) throw new InvalidOperationException($"Camera on '{Name}' has no target texture to render into");
        ScenePass.RenderCameraNow(this);
    }

    protected internal override void OnEnable()
    {
        world = RenderWorld.For(GameObject.Engine);
        RenderWorld.AddUnique(world.Cameras, this);
    }

    protected internal override void OnDisable() => world?.Cameras.Remove(this);
}

/// <summary>A camera's view frozen at one placement (see <see cref="Camera.ViewAt"/>).</summary>
public readonly struct CameraView
{
    readonly Matrix4x4 worldToCamera;
    readonly bool orthographic;
    // The orthographic half height, or the tangent of half the field of view.
    readonly float size;
    readonly float aspect;

    internal CameraView(Matrix4x4 worldToCamera, bool orthographic, float size, float aspect)
    {
        this.worldToCamera = worldToCamera;
        this.orthographic = orthographic;
        this.size = size;
        this.aspect = aspect;
    }

    /// <summary>The viewport point of a world point, as <see cref="Camera.WorldToViewportPoint"/>.</summary>
    public Vector3 ToViewport(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCamera);
        float hx, hy;
        if (orthographic)
        {
            hy = size;
            hx = hy * aspect;
            return new Vector3(p.X / hx * 0.5f + 0.5f, p.Y / hy * 0.5f + 0.5f, p.Z);
        }
        float z = MathF.Abs(p.Z) < 1e-7f ? (p.Z < 0 ? -1e-7f : 1e-7f) : p.Z;
        hy = z * size;
        hx = hy * aspect;
        return new Vector3(p.X / hx * 0.5f + 0.5f, p.Y / hy * 0.5f + 0.5f, p.Z);
    }
}
