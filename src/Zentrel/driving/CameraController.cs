using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Holds the game camera: the one camera every screen, world and interface conversion uses, the crash shake, the
/// framing of the current map in portrait, and the level screenshot for the level page (144 × 256 JPEG data in
/// "ScreenShot" + index + ".png" in the data folder). Main thread only.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    /// <summary>Size of the screenshot render target, pixels.</summary>
    public static int captureWidth { get => S.captureWidth; set => S.captureWidth = value; }

    /// <inheritdoc cref="captureWidth"/>
    public static int captureHeight { get => S.captureHeight; set => S.captureHeight = value; }

    /// <summary>Size of the saved screenshot, pixels (a fifth of the capture).</summary>
    public static int targetWidth { get => S.targetWidth; set => S.targetWidth = value; }

    /// <inheritdoc cref="targetWidth"/>
    public static int targetHeight { get => S.targetHeight; set => S.targetHeight = value; }

    /// <summary>Pitch of the view, degrees below the horizon: steep enough to read the board, tilted enough to see it is 3D.</summary>
    public const float Pitch = 66f;

    // The camera state of the running engine.
    sealed class State
    {
        public Camera? mainCamera;
        public RenderTexture? rt;
        public Texture2D? screenCapture, targetCapture;
        public bool shaking;
        public int captureWidth = 720, captureHeight = 1280;
        public int targetWidth, targetHeight;
        public bool levelShots = true;
        // Framings already worked out: the search depends on nothing but its inputs, and levels share a few lot sizes.
        public readonly Dictionary<FramingKey, Vector3> framings = new();
    }

    readonly record struct FramingKey(Vector2 MapSize, float Top, float Bottom, float Aspect, bool Orthographic, float FieldOfView, float OrthographicSize);

    // More framings than this (an editor session trying many lot sizes) start the memory afresh.
    const int MaxFramings = 64;

    /// <summary>
    /// Whether a passed level leaves its screenshot (on by default). Solving levels headless turns it off: there is no
    /// picture to take, and encoding the flat shot took a good part of a solve's time.
    /// </summary>
    public static bool LevelShots
    {
        get => S.levelShots;
        set => S.levelShots = value;
    }

    /// <summary>Turns level shots on or off for <paramref name="engine"/>'s game.</summary>
    public static void SetLevelShots(GameEngine engine, bool on) => GameContext.Of(engine).Get<State>().levelShots = on;

    static State S => GameContext.Current.Get<State>();

    /// <summary>Shake length, seconds.</summary>
    public float duration = 1f;

    /// <summary>Shake strength per axis, world units.</summary>
    public Vector3 shakeOffset = new(0, 0.2f, 0);

    /// <summary>Shake oscillations.</summary>
    public int vibrate = 10;

    Action? endShake;

    /// <summary>The game camera (null before the camera exists).</summary>
    public static Camera? MainCamera => S.mainCamera;

    /// <summary>A shake is running.</summary>
    public static bool Shaking => S.shaking;

    protected override void Awake()
    {
        S.mainCamera = GetComponent<Camera>();
        S.shaking = false;
        captureWidth = 720;
        captureHeight = 1280;
        S.rt = new RenderTexture(captureWidth, captureHeight, 16, "ScreenShotTarget");
        S.screenCapture = new Texture2D(captureWidth, captureHeight, "ScreenCapture");
        targetWidth = (int)(captureWidth * 0.2f);
        targetHeight = (int)(captureHeight * 0.2f);
        S.targetCapture = new Texture2D(targetWidth, targetHeight, "TargetCapture");
    }

    /// <summary>Shakes the camera for <see cref="duration"/> seconds, unless a shake is already running.</summary>
    public void ShakeScreen()
    {
        if (S.shaking) return;
        S.shaking = true;
        Transform.TweenShakePosition(duration, shakeOffset, vibrate, 90f, fadeOut: true)
            .SetEase(Ease.Linear).OnComplete(endShake ??= () => S.shaking = false);
    }

    /// <summary>
    /// Renders the camera once into the 720 × 1280 target, scales it down to 144 × 256 by bilinear samples and writes
    /// it as JPEG to the data folder + "/ScreenShot" + <paramref name="level"/> + ".png"; a failed write is logged.
    /// Nothing is written while <see cref="LevelShots"/> is off.
    /// </summary>
    public static void ScreenShot(int level)
    {
        var s = S;
        if (!s.levelShots) return;
        var cam = s.mainCamera;
        var rt = s.rt;
        var screenCapture = s.screenCapture;
        var targetCapture = s.targetCapture;
        if (cam == null || rt == null || screenCapture == null || targetCapture == null) return;
        var previous = cam.TargetTexture;
        cam.TargetTexture = rt;
        cam.Render();
        rt.ReadPixels(screenCapture);
        cam.TargetTexture = previous;

        int w = targetWidth, h = targetHeight;
        for (int i = 0; i < w * h; i++)
        {
            int x = i % w, y = i / w;
            targetCapture.SetPixel(x, y, screenCapture.GetPixelBilinear((float)x / w, (float)y / h));
        }
        targetCapture.Apply();
        try
        {
            // Written aside and moved into place: a full disk leaves the previous picture, never an empty one.
            SafeFile.WriteAllBytes(ScreenShotPath(level), targetCapture.EncodeToJPG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot of level {level} could not be written to {ScreenShotPath(level)}: {e.Message}");
        }
    }

    /// <summary>Where the screenshot of level <paramref name="level"/> (index) is kept.</summary>
    public static string ScreenShotPath(int level) => Application.PersistentDataPath + "/ScreenShot" + level + ".png";

    /// <summary>
    /// Places the camera to show the whole map of <paramref name="mapSize"/> (plan units) with its kerb, looking down at
    /// <see cref="Pitch"/> from the bottom edge, so the plan's top is at the top of a portrait screen.
    /// </summary>
    public void FrameMap(Vector2 mapSize) => FrameMap(mapSize, 0.86f, 0.08f);

    /// <summary>Frames the map in the band of the screen between <paramref name="bottom"/> and <paramref name="top"/> (shares of its height from the bottom).</summary>
    public void FrameMap(Vector2 mapSize, float top, float bottom)
    {
        var cam = S.mainCamera;
        if (cam == null) return;
        // A shake still running from the last level would put the camera back to that level's framing when it ends.
        if (S.shaking)
        {
            Tween.Kill(cam.Transform);
            S.shaking = false;
        }
        var screen = GameEngine.Current.Input.ScreenSize;
        float aspect = screen.X > 0 && screen.Y > 0 ? screen.X / screen.Y : 9f / 16f;
        cam.Aspect = aspect;
        var rotation = Mathx.Euler(Pitch, 0, 0);
        var key = new FramingKey(mapSize, top, bottom, aspect, cam.Orthographic, cam.FieldOfView, cam.OrthographicSize);
        var framings = S.framings;
        if (!framings.TryGetValue(key, out var place))
        {
            if (framings.Count >= MaxFramings) framings.Clear();
            framings[key] = place = Framing(cam, mapSize, top, bottom, rotation);
        }
        cam.Transform.SetPositionAndRotation(place, rotation);
        cam.ResetAspect();
    }

    // Where the camera stands to frame the map in the band (its aspect already set to the screen's).
    static Vector3 Framing(Camera cam, Vector2 mapSize, float top, float bottom, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The camera stands at the scene's root, so its transform keeps the rotation normalised and the position as
        // given: the search tries placements on that view without moving the transform, which is placed once at the end.
        var held = Quaternion.Normalize(rotation);
        float hx = mapSize.X * 0.5f + 0.5f, hz = mapSize.Y * 0.5f + 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? -hx : hx, (i & 4) == 0 ? 0f : 1f, (i & 2) == 0 ? -hz : hz);
        // Room for the page's top bar and bottom buttons.
        const float side = 0.03f;
        var target = Vector3.Zero;
        float distance = 20f;
        bool centred = top > 0.8f && bottom < 0.1f;
        for (int pass = 0; pass < (centred ? 4 : 8); pass++)
        {
            float lo = 2f, hi = 200f;
            for (int k = 0; k < 40; k++)
            {
                distance = (lo + hi) * 0.5f;
                float wasLo = lo, wasHi = hi;
                if (Fits(cam.ViewAt(target - forward * distance, held), corners, side, bottom, top, out _)) hi = distance; else lo = distance;
                // Halving floats stalls long before 40 rounds; a round that changed nothing repeats itself to the end.
                if (lo == wasLo && hi == wasHi) break;
            }
            distance = hi;
            Fits(cam.ViewAt(target - forward * distance, held), corners, side, bottom, top, out float shift);
            if (centred)
            {
                // Move the view along the ground so the board sits in the middle of the free band.
                target.Z -= shift * mapSize.Y * 0.5f;
                continue;
            }
            // A band off the screen's middle: how far the board's middle moves on the screen for a unit of view
            // along the ground tells how far to move it (a secant step; a few rounds settle it).
            var probe = target + new Vector3(0, 0, 1f);
            Fits(cam.ViewAt(probe - forward * distance, held), corners, side, bottom, top, out float probeShift);
            float slope = probeShift - shift;
            if (MathF.Abs(slope) > 1e-6f) target.Z -= shift / slope;
        }
        return target - forward * distance;
    }

    static bool Fits(in CameraView view, ReadOnlySpan<Vector3> corners, float side, float bottom, float top, out float verticalShift)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        bool fits = true;
        for (int i = 0; i < corners.Length; i++)
        {
            var v = view.ToViewport(corners[i]);
            if (v.Z <= 0 || v.X < side || v.X > 1 - side || v.Y < bottom || v.Y > top) fits = false;
            minY = MathF.Min(minY, v.Y);
            maxY = MathF.Max(maxY, v.Y);
        }
        verticalShift = ((minY + maxY) * 0.5f - (bottom + top) * 0.5f);
        return fits;
    }
}
