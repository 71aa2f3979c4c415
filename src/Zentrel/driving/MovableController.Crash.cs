using System.Numerics;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

public partial class MovableController
{
    /// <summary>
    /// Mass of every vehicle's body once a crash hands it to the physics. The crash impulse is
    /// r × (dir.x × HitForce.x, HitForce.y, dir.z × HitForce.z) with HitForce (400000, 30000, 400000) and r in
    /// [0.8, 1.2]: at this mass a crashed car leaves at 5.3–8 units/s and 0.4–0.6 units/s upwards, tumbles with its
    /// spin and comes to rest 2.5–5 units (one to two and a half car lengths) away, on the lot. Measured head-on in
    /// the middle of a 10 × 16 lot: 40000 throws cars 6–12 units, off the lot onto the grass; 50000 still 3.5–7.5;
    /// 80000 only 1–4.7 and sometimes leaves a car on its side.
    /// </summary>
    public const float CrashMass = 60000f;

    /// <summary>Spin given to a crashed vehicle about the horizontal axes, radians per second.</summary>
    public const float CrashSpin = 15f;

    /// <summary>Least real time between two crash analytics events, seconds (all vehicles together).</summary>
    public const float CrashAnalyticsInterval = 0.2f;

    /// <summary>A crashed vehicle that falls below this height has left the board and is put back on it.</summary>
    public const float LostBelowHeight = -3f;

    // Shared by every vehicle of the running engine.
    sealed class CrashState
    {
        // Real time of the last crash analytics event (none yet: any crash sends one).
        public double LastCrashTime = double.NegativeInfinity;
        public int CrashCount;
        public string? CarHitParticleName;
    }

    static CrashState Crashes => GameContext.Current.Get<CrashState>();

    static readonly TextCache<(string Car, string Other)> CrashLines = new();

    /// <summary>Crashes since the last <see cref="ResetCrashCount"/> (all vehicles).</summary>
    public static int CrashCount => Crashes.CrashCount;

    /// <summary>Starts counting crashes afresh.</summary>
    public static void ResetCrashCount() => Crashes.CrashCount = 0;

    /// <summary>The strength factor r of the last crash impulse (0.8–1.2), for tests and tuning.</summary>
    public float LastHitStrength { get; private set; }

    /// <summary>The impulse of the last crash (world units × mass per second).</summary>
    public Vector3 LastHitImpulse { get; private set; }

    static void ApplyCrashBody(Rigidbody body)
    {
        body.Mass = CrashMass;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (replayDriven) return;
        if (OnLayer(collision, GameLayers.Map) || OnLayer(collision, GameLayers.BackGround)) return;
        if (currentState is MovableState.Pass or MovableState.Crashed) return;
        if (ElementType == ElementType.Shovel && OnLayer(collision, GameLayers.Box)) return;
        if (movableObjectData.MovableObject == null) return;
        var p = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        Log.Info(CrashLines.Get((Name, collision.Collider.GameObject.Name), static n => n.Car + " crashed into " + n.Other));
        Crash(p);
    }

    static bool OnLayer(Collision collision, int layer) =>
        collision.Collider.GameObject.Layer == layer || collision.GameObject.Layer == layer;

    /// <summary>
    /// Crashes the vehicle at contact point <paramref name="p"/>: emoji, sound, vibration, camera shake, effect, the
    /// crash analytics event (at most one per 0.2 s), then the body is released and thrown away from the contact with
    /// a random strength of 0.8–1.2 times HitForce, spinning.
    /// </summary>
    public void Crash(Vector3 p)
    {
        CurrentState = MovableState.Crashed;
        Crashes.CrashCount++;
        ReplayRecorder.Current.Spoil();
        DrivingFeedback.ShowEmoji(Transform, EmojiKind.Hit);

        string? sound = AudioController.Sounds.Crash;
        if (carId >= 0)
        {
            var car = GameController.LevelDatabase.GetPlayerCarFromId(carId);
            if (!string.IsNullOrEmpty(car?.HitAudio)) sound = car!.HitAudio;
        }
        DrivingFeedback.PlaySound(sound);
        DrivingFeedback.Vibrate(FeedbackVibrateMs);
        DrivingFeedback.ShakeScreen();

        DrivingFeedback.PlayParticle(CarHitParticleName, p);
        moveParticle?.Stop();
        idleParticle?.Stop();

        var crashes = Crashes;
        double now = GameEngine.Current.TimeState.UnscaledTime;
        if (now - crashes.LastCrashTime >= CrashAnalyticsInterval)
        {
            crashes.LastCrashTime = now;
            GameController.LevelAnalytics("crash");
        }

        var position = Transform.Position;
        var away = new Vector3(position.X - p.X, 0f, position.Z - p.Z);
        // A contact straight above or below gives no direction: push the vehicle back the way it came.
        var dir = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : -Transform.Forward with { Y = 0f };
        if (dir.LengthSquared() > 1e-10f) dir = Vector3.Normalize(dir);
        float a = Mathx.Angle(dir, Vector3.UnitZ);
        float b = Mathx.Angle(dir, Vector3.UnitX);
        float spinX = a > 90f ? -CrashSpin : a < 90f ? CrashSpin : 0f;
        float spinZ = b > 90f ? CrashSpin : b < 90f ? -CrashSpin : 0f;

        if (rigibody == null) return;
        GameEngine.Current.Tweens.Kill(Transform);
        rigibody.IsKinematic = false;
        rigibody.UseGravity = true;
        rigibody.AngularDrag = 0f;
        rigibody.Constraints = RigidbodyConstraints.None;
        float r = GameEngine.Current.Random.Range(0.8f, 1.2f);
        var force = GameController.GameDefine.HitForce;
        var impulse = new Vector3(r * dir.X * force.X, r * force.Y, r * dir.Z * force.Z);
        LastHitStrength = r;
        LastHitImpulse = impulse;
        rigibody.AddForce(impulse, ForceMode.Impulse);
        rigibody.AngularVelocity = new Vector3(spinX, 0f, spinZ);
    }

    /// <summary>Template name of the crash effect (the particle definitions' carHitParticle).</summary>
    public static string? carHitParticleName { get => Crashes.CarHitParticleName; set => Crashes.CarHitParticleName = value; }

    static string CarHitParticleName => Crashes.CarHitParticleName ?? TemplateNames.CarHitParticle;

    /// <summary>How far inside the lot's edge a crashed vehicle's centre is stopped, world units (about half a car's width).</summary>
    public const float CrashEdgeInset = 0.8f;

    // A crash near the edge would throw the vehicle over the kerb onto the scenery, where the player can neither see it
    // well nor tap it: the kerb stops it, its centre held inside the lot and its speed outwards taken away.
    void KeepOnLot()
    {
        if (rigibody == null) return;
        var size = MapController.CurrentMapSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var map = LevelObjectsSpawner.MapController;
        var center = map != null ? map.Transform.Position : Vector3.Zero;
        float hx = MathF.Max(0.5f, size.X * 0.5f - CrashEdgeInset), hz = MathF.Max(0.5f, size.Y * 0.5f - CrashEdgeInset);
        var p = Transform.Position;
        var v = rigibody.Velocity;
        bool held = false;
        if (p.X > center.X + hx) { p.X = center.X + hx; v.X = MathF.Min(v.X, 0f); held = true; }
        else if (p.X < center.X - hx) { p.X = center.X - hx; v.X = MathF.Max(v.X, 0f); held = true; }
        if (p.Z > center.Z + hz) { p.Z = center.Z + hz; v.Z = MathF.Min(v.Z, 0f); held = true; }
        else if (p.Z < center.Z - hz) { p.Z = center.Z - hz; v.Z = MathF.Max(v.Z, 0f); held = true; }
        if (!held) return;
        Transform.Position = p;
        rigibody.Velocity = v;
    }

    // A crashed vehicle thrown over the edge of the lot would fall for ever: put it back, at rest, where it left.
    void KeepOnBoard()
    {
        KeepOnLot();
        if (rigibody == null || Transform.Position.Y >= LostBelowHeight) return;
        var map = LevelObjectsSpawner.MapController;
        var size = MapController.CurrentMapSize;
        var p = Transform.Position;
        float hx = MathF.Max(0.5f, size.X * 0.5f - 1f), hz = MathF.Max(0.5f, size.Y * 0.5f - 1f);
        var center = map != null ? map.Transform.Position : Vector3.Zero;
        var back = new Vector3(Math.Clamp(p.X, center.X - hx, center.X + hx), 0.5f, Math.Clamp(p.Z, center.Z - hz, center.Z + hz));
        rigibody.Velocity = Vector3.Zero;
        rigibody.AngularVelocity = Vector3.Zero;
        Transform.SetPositionAndRotation(back, Mathx.Euler(0f, Mathx.ToEuler(Transform.Rotation).Y, 0f));
    }
}
