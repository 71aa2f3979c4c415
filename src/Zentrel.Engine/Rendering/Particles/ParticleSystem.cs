using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// A particle effect: emits particles over time and in bursts from a shape, moves them (speed, gravity, drag, spin),
/// fades their colour and size over their life, and draws them as camera-facing sprites. The simulation runs in
/// LateUpdate on scaled or unscaled time and works headless; only drawing needs the window. Storage is made once for
/// <see cref="MaxParticles"/>, so a running effect allocates nothing. Play, Stop and Clear also reach the effects on
/// child objects, as an effect template is usually a small tree. Main thread.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = Array.Empty<Particle>();
    int count;
    uint rng = ParticleRandom.NewSeed();
    bool playing, emitting;
    float time, delayLeft, emitAccumulator, distanceAccumulator;
    int cycle;
    int[] burstsDone = Array.Empty<int>();
    Vector3 lastEmitterPosition;
    bool hasLastPosition;
    RenderWorld? world;

    // Main

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends (otherwise the effect stops emitting after one cycle).</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds before the first cycle starts after <see cref="Play"/>.</summary>
    public float StartDelay { get; set; }

    /// <summary>A looping effect starts as if it had run a full particle life already (weather that is there at once).</summary>
    public bool Prewarm { get; set; }

    /// <summary>Plays whenever the component becomes enabled and active (a pooled effect restarts when taken).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Most live particles; further emissions are dropped. Setting it clears the effect.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(1, value);
            if (particles.Length != 0 && particles.Length != maxParticles) { particles = new Particle[maxParticles]; count = 0; }
        }
    }
    int maxParticles = 200;

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = new(1f);

    /// <summary>Speed at birth along the shape's direction, world units per second.</summary>
    public ParticleRange StartSpeed { get; set; } = new(2f);

    /// <summary>Sprite size at birth, world units.</summary>
    public ParticleRange StartSize { get; set; } = new(0.3f);

    /// <summary>Sprite rotation at birth, degrees.</summary>
    public ParticleRange StartRotation { get; set; } = new(0f);

    /// <summary>Spin, degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = new(0f);

    /// <summary>Colour at birth: a random blend between <see cref="StartColor"/> and <see cref="StartColor2"/>, unless <see cref="StartColors"/> is set.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColor2 { get; set; } = Color.White;

    /// <summary>When not empty, each particle takes one of these at random (confetti).</summary>
    public Color[] StartColors { get; set; } = Array.Empty<Color>();

    /// <summary>Multiplier of the world's gravity (9.81 units per second² downward).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (0: none).</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Runs on unscaled time, so it keeps moving while the time scale is 0 (the garage).</summary>
    public bool UseUnscaledTime { get; set; }

    // Emission

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the object moves while emitting (trails).</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Bursts of each cycle.</summary>
    public ParticleBurst[] Bursts
    {
        get => bursts;
        set { bursts = value ?? Array.Empty<ParticleBurst>(); burstsDone = new int[bursts.Length]; }
    }
    ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    // Shape

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Axis of cones and boxes, and the pole of hemispheres, in the object's space (+y by default).</summary>
    public Vector3 EmitDirection { get; set; } = Vector3.UnitY;

    /// <summary>Radius of spheres, hemispheres, cone bases and rings, world units.</summary>
    public float Radius { get; set; } = 0.25f;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size of the box shape, world units.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // Over lifetime

    /// <summary>Colour multipliers spread evenly over the life (empty: none). Alpha keys fade particles.</summary>
    public Color[] ColorOverLifetime { get; set; } = Array.Empty<Color>();

    /// <summary>Size multipliers spread evenly over the life (empty: none).</summary>
    public float[] SizeOverLifetime { get; set; } = Array.Empty<float>();

    // Drawing

    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftDot;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Stretches sprites along their motion by this many seconds of travel (rain streaks); 0: round sprites.</summary>
    public float VelocityStretch { get; set; }

    // State

    /// <summary>Playing: emitting, or waiting for its live particles after the last cycle. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;

    /// <summary>Making new particles now.</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The live particles (read-only view, valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts (or restarts after a stop) emission from the beginning of a cycle; particles alive stay.</summary>
    public void Play(bool withChildren = true)
    {
        PlayThis();
        if (withChildren) ForChildren(Transform, static p => p.PlayThis());
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopThis(clear);
        if (withChildren)
        {
            if (clear) ForChildren(Transform, static p => p.StopThis(true));
            else ForChildren(Transform, static p => p.StopThis(false));
        }
    }

    /// <summary>Removes every live particle at once (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(Transform, static p => p.count = 0);
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureStorage();
        for (int i = 0; i < n; i++) EmitOne();
    }

    /// <summary>Runs the simulation forward by <paramref name="seconds"/> in one step (tools and tests).</summary>
    public void Simulate(float seconds) => Step(seconds);

    /// <summary>The particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>The colour of a particle now (start colour times the life curve).</summary>
    public Color CurrentColor(in Particle p) => ColorOverLifetime.Length == 0 ? p.StartColor : p.StartColor * Sample(ColorOverLifetime, p.Life01);

    /// <summary>The size of a particle now, world units.</summary>
    public float CurrentSize(in Particle p) => SizeOverLifetime.Length == 0 ? p.StartSize : p.StartSize * Sample(SizeOverLifetime, p.Life01);

    void PlayThis()
    {
        EnsureStorage();
        playing = true;
        emitting = true;
        time = 0;
        cycle = 0;
        delayLeft = StartDelay;
        emitAccumulator = 0;
        distanceAccumulator = 0;
        hasLastPosition = false;
        if (burstsDone.Length != bursts.Length) burstsDone = new int[bursts.Length];
        Array.Clear(burstsDone);
        // Bursts at time 0 come out at once, so a pick-up shows on the very frame it is played.
        if (delayLeft <= 0) EmitBursts(0f);
        if (Prewarm && Loop)
        {
            float left = StartLifetime.Max;
            while (left > 0) { Step(MathF.Min(left, 1f / 30f)); left -= 1f / 30f; }
        }
    }

    void StopThis(bool clear)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    static void ForChildren(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps != null) action(ps);
            ForChildren(child, action);
        }
    }

    void EnsureStorage()
    {
        if (particles.Length != maxParticles) { particles = new Particle[maxParticles]; count = 0; }
    }

    protected internal override void OnEnable()
    {
        world ??= RenderWorld.For(GameObject.Engine);
        RenderWorld.AddUnique(world.ParticleSystems, this);
        EnsureStorage();
        if (PlayOnAwake) PlayThis();
    }

    protected internal override void OnDisable()
    {
        world?.ParticleSystems.Remove(this);
        StopThis(true);
    }

    protected internal override void LateUpdate()
    {
        var ts = GameObject.Engine.TimeState;
        Step(UseUnscaledTime ? ts.UnscaledDeltaTime : ts.DeltaTime);
    }

    void Step(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (!playing) return;

        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
            EmitBursts(0f);
        }

        if (emitting)
        {
            float before = time;
            time += dt;
            float end = MathF.Min(time, Duration);
            emitAccumulator += RateOverTime * (end - before > 0 ? end - before : 0);
            if (RateOverDistance > 0)
            {
                var pos = Transform.Position;
                if (hasLastPosition) distanceAccumulator += Vector3.Distance(pos, lastEmitterPosition) * RateOverDistance;
                lastEmitterPosition = pos;
                hasLastPosition = true;
            }
            while (emitAccumulator >= 1f) { emitAccumulator -= 1f; EmitOne(); }
            while (distanceAccumulator >= 1f) { distanceAccumulator -= 1f; EmitOne(); }
            EmitBursts(end);

            if (time >= Duration)
            {
                if (Loop && Duration > 0)
                {
                    // Wrap into the next cycle; bursts of the new cycle that are already due come out now.
                    while (time >= Duration)
                    {
                        time -= Duration;
                        cycle++;
                        Array.Clear(burstsDone);
                        EmitBursts(MathF.Min(time, Duration));
                        emitAccumulator += RateOverTime * MathF.Min(time, Duration);
                        while (emitAccumulator >= 1f) { emitAccumulator -= 1f; EmitOne(); }
                    }
                }
                else emitting = false;
            }
        }
        if (!emitting && count == 0) playing = false;
    }

    void EmitBursts(float upTo)
    {
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (burstsDone[b] < cycles && burst.Time + burstsDone[b] * burst.Interval <= upTo + 1e-6f)
            {
                int n = burst.MinCount >= burst.MaxCount ? burst.MinCount
                    : burst.MinCount + (int)(ParticleRandom.Next(ref rng) % (uint)(burst.MaxCount - burst.MinCount + 1));
                for (int i = 0; i < n; i++) EmitOne();
                burstsDone[b]++;
            }
        }
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    void EmitOne()
    {
        if (count >= particles.Length) return;
        Vector3 pos, dir;
        var axis = EmitDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(EmitDirection) : Vector3.UnitY;
        var toAxis = FromUp(axis);
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = ParticleRandom.OnSphere(ref rng);
                pos = dir * Radius * MathF.Cbrt(ParticleRandom.Next01(ref rng));
                break;
            case ParticleShape.Hemisphere:
                dir = ParticleRandom.OnSphere(ref rng);
                if (dir.Y < 0) dir.Y = -dir.Y;
                dir = Vector3.Transform(dir, toAxis);
                pos = dir * Radius * MathF.Cbrt(ParticleRandom.Next01(ref rng));
                break;
            case ParticleShape.Cone:
            {
                float a = ParticleRandom.Next01(ref rng) * MathF.PI * 2f;
                float r = Radius * MathF.Sqrt(ParticleRandom.Next01(ref rng));
                pos = Vector3.Transform(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), toAxis);
                dir = Vector3.Transform(ParticleRandom.InCone(ref rng, ConeAngle), toAxis);
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3((ParticleRandom.Next01(ref rng) - 0.5f) * BoxSize.X, (ParticleRandom.Next01(ref rng) - 0.5f) * BoxSize.Y,
                    (ParticleRandom.Next01(ref rng) - 0.5f) * BoxSize.Z);
                dir = axis;
                break;
            case ParticleShape.Circle:
            {
                float a = ParticleRandom.Next01(ref rng) * MathF.PI * 2f;
                dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos = dir * Radius;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = ParticleRandom.OnSphere(ref rng);
                break;
        }
        ref var p = ref particles[count++];
        float speed = StartSpeed.Pick(ref rng);
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(ref rng));
        p.StartSize = StartSize.Pick(ref rng);
        p.Rotation = StartRotation.Pick(ref rng);
        p.AngularVelocity = AngularVelocity.Pick(ref rng);
        var colors = StartColors;
        p.StartColor = colors.Length > 0
            ? colors[(int)(ParticleRandom.Next(ref rng) % (uint)colors.Length)]
            : Color.LerpUnclamped(StartColor, StartColor2, ParticleRandom.Next01(ref rng));
    }

    static Quaternion FromUp(Vector3 axis)
    {
        float d = Vector3.Dot(Vector3.UnitY, axis);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(c), MathF.Acos(d));
    }

    static Color Sample(Color[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float f = t * (keys.Length - 1);
        int i = Math.Min((int)f, keys.Length - 2);
        return Color.LerpUnclamped(keys[i], keys[i + 1], f - i);
    }

    static float Sample(float[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float f = t * (keys.Length - 1);
        int i = Math.Min((int)f, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (f - i);
    }
}
