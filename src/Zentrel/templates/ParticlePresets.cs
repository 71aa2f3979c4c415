using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The game's particle effects in its look, all in one place: the weather over the lot, the finger trail and the
/// confetti. The finger trail and the confetti set every field they rely on, so they can be applied to a fresh or a
/// reused <see cref="ParticleSystem"/>; tweak the colour afterwards (group colours, coin gold). Those two stop and
/// clear the effect: call <see cref="ParticleSystem.Play"/> (or let <see cref="ParticleSystem.PlayOnAwake"/> do it
/// when the object is next enabled). The weather is set on the fresh effects of the weather controller.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Streaks of rain over the whole lot, looping.</summary>
    public static void Rain(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(18, 0.5f, 26);
        ps.EmitDirection = -Vector3.UnitY;
        ps.RateOverTime = 160;
        ps.MaxParticles = 600;
        ps.StartLifetime = new ParticleRange(0.7f, 0.9f);
        ps.StartSpeed = new ParticleRange(12f, 15f);
        ps.StartSize = new ParticleRange(0.05f, 0.08f);
        ps.VelocityStretch = 0.08f;
        ps.StartColor = new Color(0.85f, 0.92f, 1f, 0.6f);
        ps.StartColor2 = new Color(0.7f, 0.85f, 1f, 0.45f);
        ps.Sprite = ParticleSprite.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
    }

    /// <summary>Slow flakes drifting down, looping.</summary>
    public static void Snow(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(18, 0.5f, 26);
        ps.EmitDirection = -Vector3.UnitY;
        ps.RateOverTime = 60;
        ps.MaxParticles = 500;
        ps.StartLifetime = new ParticleRange(5f, 7f);
        ps.StartSpeed = new ParticleRange(1.2f, 2f);
        ps.StartSize = new ParticleRange(0.12f, 0.22f);
        ps.StartColor = Color.White;
        ps.StartColor2 = new Color(0.9f, 0.95f, 1f, 0.9f);
        ps.Drag = 0.1f;
        ps.Sprite = ParticleSprite.SoftDot;
        ps.SimulationSpace = ParticleSpace.World;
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
