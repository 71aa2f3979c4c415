using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Ready settings for the game's effects in its look: pick-ups, the parking-space arrival, the crash burst, the
/// celebration, the finger trail, rain and snow. Each sets every field it relies on, so it can be applied to a fresh
/// or a reused <see cref="ParticleSystem"/>; tweak the colour afterwards (group colours, coin gold). A preset stops and
/// clears the effect: call <see cref="ParticleSystem.Play"/> (or let <see cref="ParticleSystem.PlayOnAwake"/> do it
/// when the object is next enabled).
/// </summary>
public static class ParticlePresets
{
    /// <summary>A one-shot ring of golden stars popping up and out (coins, keys, the chest).</summary>
    public static ParticleSystem Pickup(ParticleSystem ps, Color color)
    {
        Reset(ps);
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.Radius = 0.25f;
        ps.Bursts = new[] { new ParticleBurst(0f, 14), new ParticleBurst(0.08f, 6) };
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSpeed = new ParticleRange(2.5f, 4.5f);
        ps.StartSize = new ParticleRange(0.3f, 0.55f);
        ps.StartRotation = new ParticleRange(0, 90);
        ps.Drag = 3f;
        ps.StartColor = color;
        ps.StartColor2 = Palette.Lighter(color, 0.6f);
        ps.SizeOverLifetime = new[] { 1f, 0.8f, 0f };
        ps.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        return ps;
    }

    /// <summary>A flat ring spreading over the ground with sparkles rising from it (a car reaching its space).</summary>
    public static ParticleSystem Arrival(ParticleSystem ps, Color color)
    {
        Reset(ps);
        ps.Loop = false;
        ps.Duration = 0.8f;
        ps.Shape = ParticleShape.Circle;
        ps.Radius = 0.9f;
        ps.EmitDirection = Vector3.UnitY;
        ps.Bursts = new[] { new ParticleBurst(0f, 24), new ParticleBurst(0.15f, 12) };
        ps.StartLifetime = new ParticleRange(0.6f, 1.0f);
        ps.StartSpeed = new ParticleRange(0.3f, 0.9f);
        ps.GravityModifier = -0.12f; // drifts upward
        ps.StartSize = new ParticleRange(0.25f, 0.45f);
        ps.StartColor = color;
        ps.StartColor2 = Palette.Lighter(color, 0.7f);
        ps.SizeOverLifetime = new[] { 0.5f, 1f, 0f };
        ps.ColorOverLifetime = new[] { new Color(1, 1, 1, 0), Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        return ps;
    }

    /// <summary>A quick burst of puffs and sparks where two things hit (a crash).</summary>
    public static ParticleSystem CrashBurst(ParticleSystem ps)
    {
        Reset(ps);
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.2f;
        ps.Bursts = new[] { new ParticleBurst(0f, 26) };
        ps.StartLifetime = new ParticleRange(0.3f, 0.7f);
        ps.StartSpeed = new ParticleRange(3f, 7f);
        ps.Drag = 4f;
        ps.GravityModifier = 0.4f;
        ps.StartSize = new ParticleRange(0.25f, 0.6f);
        ps.StartColors = new[] { Palette.White, Palette.Yellow, Palette.Orange, Palette.Cream };
        ps.SizeOverLifetime = new[] { 0.6f, 1f, 0.2f };
        ps.ColorOverLifetime = new[] { Color.White, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        return ps;
    }

    /// <summary>Confetti of the group colours thrown up and tumbling down (the celebration), in world space.</summary>
    public static ParticleSystem Confetti(ParticleSystem ps)
    {
        Reset(ps);
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.MaxParticles = 300;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.Radius = 0.5f;
        ps.Bursts = new[] { new ParticleBurst(0f, 120), new ParticleBurst(0.25f, 60) };
        ps.StartLifetime = new ParticleRange(2.2f, 3.2f);
        ps.StartSpeed = new ParticleRange(7f, 12f);
        ps.GravityModifier = 0.6f;
        ps.Drag = 1.4f;
        ps.StartSize = new ParticleRange(0.14f, 0.26f);
        ps.StartRotation = new ParticleRange(0, 360);
        ps.AngularVelocity = new ParticleRange(-400, 400);
        ps.StartColors = new[] { Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Pink, Palette.Purple };
        ps.ColorOverLifetime = new[] { Color.White, Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Square;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    /// <summary>Soft glowing dots left behind a moving finger, in world space, per unit of distance.</summary>
    public static ParticleSystem FingerTrail(ParticleSystem ps, Color color)
    {
        Reset(ps);
        ps.Loop = true;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.08f;
        ps.RateOverTime = 0;
        ps.RateOverDistance = 9f;
        ps.StartLifetime = new ParticleRange(0.35f, 0.55f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.3f);
        ps.StartSize = new ParticleRange(0.35f, 0.5f);
        ps.StartColor = color;
        ps.StartColor2 = Palette.Lighter(color, 0.5f);
        ps.SizeOverLifetime = new[] { 1f, 0f };
        ps.ColorOverLifetime = new[] { Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.SoftDot;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    /// <summary>Falling rain streaks over a box of <paramref name="area"/> (x, z) placed above the lot.</summary>
    public static ParticleSystem Rain(ParticleSystem ps, Vector2 area)
    {
        Reset(ps);
        ps.Loop = true;
        ps.MaxParticles = 600;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(area.X, 0.5f, area.Y);
        ps.EmitDirection = new Vector3(0.08f, -1f, 0.05f);
        ps.RateOverTime = 260;
        ps.StartLifetime = new ParticleRange(0.7f, 0.9f);
        ps.StartSpeed = new ParticleRange(13f, 16f);
        ps.StartSize = new ParticleRange(0.05f, 0.07f);
        ps.VelocityStretch = 0.045f;
        ps.Prewarm = true;
        ps.StartColor = new Color(0.85f, 0.92f, 1f, 0.55f);
        ps.StartColor2 = new Color(1f, 1f, 1f, 0.4f);
        ps.Sprite = ParticleSprite.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    /// <summary>Slow drifting snowflakes over a box of <paramref name="area"/> (x, z) placed above the lot.</summary>
    public static ParticleSystem Snow(ParticleSystem ps, Vector2 area)
    {
        Reset(ps);
        ps.Loop = true;
        ps.MaxParticles = 500;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(area.X, 0.5f, area.Y);
        ps.EmitDirection = -Vector3.UnitY;
        ps.RateOverTime = 70;
        ps.StartLifetime = new ParticleRange(5f, 7f);
        ps.StartSpeed = new ParticleRange(0.8f, 1.5f);
        ps.StartSize = new ParticleRange(0.12f, 0.26f);
        ps.AngularVelocity = new ParticleRange(-60, 60);
        ps.Prewarm = true;
        ps.StartColor = Color.White;
        ps.StartColor2 = new Color(0.9f, 0.95f, 1f, 0.85f);
        ps.ColorOverLifetime = new[] { new Color(1, 1, 1, 0), Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    /// <summary>
    /// Confetti of the group colours falling from a sheet over an area of <paramref name="area"/> (x and z) above the
    /// scene, looping at <paramref name="rate"/> pieces a second after an opening burst, in world space.
    /// </summary>
    public static ParticleSystem ConfettiRain(ParticleSystem ps, Vector2 area, float rate, int burst)
    {
        Reset(ps);
        ps.Loop = true;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(area.X, 0.2f, area.Y);
        ps.EmitDirection = -Vector3.UnitY;
        ps.RateOverTime = rate;
        ps.Bursts = new[] { new ParticleBurst(0f, burst) };
        ps.MaxParticles = 400;
        ps.StartLifetime = new ParticleRange(2f, 3f);
        ps.StartSpeed = new ParticleRange(0.5f, 1.5f);
        ps.StartSize = new ParticleRange(0.15f, 0.28f);
        ps.StartRotation = new ParticleRange(0, 360);
        ps.AngularVelocity = new ParticleRange(-300, 300);
        ps.GravityModifier = 0.1f;
        ps.Drag = 0.3f;
        ps.StartColors = new[] { Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Pink, Palette.Purple };
        ps.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.Sprite = ParticleSprite.Square;
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }

    static void Reset(ParticleSystem ps)
    {
        ps.Stop(withChildren: false, clear: true);
        ps.StartDelay = 0;
        ps.RateOverTime = 0;
        ps.RateOverDistance = 0;
        ps.Bursts = Array.Empty<ParticleBurst>();
        ps.GravityModifier = 0;
        ps.Drag = 0;
        ps.StartRotation = 0;
        ps.AngularVelocity = 0;
        ps.StartColors = Array.Empty<Color>();
        ps.ColorOverLifetime = Array.Empty<Color>();
        ps.SizeOverLifetime = Array.Empty<float>();
        ps.VelocityStretch = 0;
        ps.Prewarm = false;
        ps.EmitDirection = Vector3.UnitY;
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Blend = ParticleBlend.Alpha;
    }
}
