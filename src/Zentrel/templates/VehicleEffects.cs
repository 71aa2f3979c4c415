using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Templates;

/// <summary>
/// The particle looks of the vehicles: exhaust puffs and dust for every vehicle, and the special idle and driving
/// effects some cars bring along (sparkles, flames, glows, sirens). Each preset sets a fresh effect up; none plays
/// on its own (the vehicle component decides when), and all keep to a few dozen particles.
/// </summary>
public static class VehicleEffects
{
    /// <summary>Adds an effect object named <paramref name="name"/> under <paramref name="parent"/> at a local position, set up by <paramref name="preset"/>.</summary>
    public static ParticleSystem Add(Transform parent, string name, Vector3 localPosition, Action<ParticleSystem> preset)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.MaxParticles = 40;
        preset(ps);
        return ps;
    }

    static readonly Color[] FadeOut = { Color.White, new(1, 1, 1, 0.8f), new(1, 1, 1, 0) };
    static readonly Color[] FadeInOut = { new(1, 1, 1, 0), Color.White, new(1, 1, 1, 0) };

    /// <summary>Small pale puffs drifting back and up from the exhaust while the engine idles.</summary>
    public static void ExhaustPuffs(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.EmitDirection = new Vector3(0, 0.6f, -1f);
        ps.ConeAngle = 15;
        ps.Radius = 0.03f;
        ps.RateOverTime = 3.5f;
        ps.StartLifetime = new ParticleRange(0.6f, 0.9f);
        ps.StartSpeed = new ParticleRange(0.25f, 0.45f);
        ps.StartSize = new ParticleRange(0.07f, 0.11f);
        ps.SizeOverLifetime = new[] { 0.6f, 1.4f, 2f };
        ps.StartColor = new Color(1, 1, 1, 0.75f);
        ps.StartColor2 = Palette.Pavement.WithAlpha(0.75f);
        ps.ColorOverLifetime = FadeOut;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 12;
    }

    /// <summary>Light dust kicked up behind the wheels while driving, left where it rose.</summary>
    public static void DustTrail(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(0.8f, 0.02f, 0.1f);
        ps.EmitDirection = new Vector3(0, 1f, -0.6f);
        ps.RateOverTime = 4;
        ps.RateOverDistance = 3.5f;
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSpeed = new ParticleRange(0.2f, 0.5f);
        ps.StartSize = new ParticleRange(0.1f, 0.16f);
        ps.SizeOverLifetime = new[] { 0.7f, 1.3f, 1.8f };
        ps.StartColor = Palette.Pavement.WithAlpha(0.7f);
        ps.StartColor2 = Palette.Cream.WithAlpha(0.6f);
        ps.ColorOverLifetime = FadeOut;
        ps.Drag = 2f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 30;
    }

    /// <summary>Dark, heavier smoke of working machines (tractor, bulldozer, tank).</summary>
    public static void DieselSmoke(ParticleSystem ps)
    {
        ExhaustPuffs(ps);
        ps.EmitDirection = Vector3.UnitY;
        ps.RateOverTime = 5;
        ps.StartSpeed = new ParticleRange(0.4f, 0.7f);
        ps.StartSize = new ParticleRange(0.09f, 0.14f);
        ps.StartColor = Palette.InkSoft.WithAlpha(0.7f);
        ps.StartColor2 = Palette.Metal.WithAlpha(0.7f);
        ps.MaxParticles = 16;
    }

    /// <summary>Big brown clouds thrown up by large wheels.</summary>
    public static void MudClouds(ParticleSystem ps)
    {
        DustTrail(ps);
        ps.BoxSize = new Vector3(1f, 0.05f, 0.15f);
        ps.RateOverDistance = 5;
        ps.StartSize = new ParticleRange(0.16f, 0.26f);
        ps.StartColor = Palette.Wood.WithAlpha(0.75f);
        ps.StartColor2 = Palette.Lighter(Palette.Wood, 0.5f).WithAlpha(0.7f);
        ps.MaxParticles = 40;
    }

    /// <summary>Golden stars twinkling around a showy car.</summary>
    public static void Sparkles(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(1f, 0.6f, 1.9f);
        ps.EmitDirection = Vector3.UnitY;
        ps.RateOverTime = 5;
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSpeed = new ParticleRange(0.05f, 0.2f);
        ps.StartSize = new ParticleRange(0.14f, 0.24f);
        ps.StartRotation = new ParticleRange(0, 90);
        ps.SizeOverLifetime = new[] { 0.2f, 1f, 0.1f };
        ps.StartColor = Palette.Gold;
        ps.StartColor2 = Palette.Cream;
        ps.ColorOverLifetime = FadeInOut;
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        ps.MaxParticles = 12;
    }

    /// <summary>A streak of stars left behind a fast car.</summary>
    public static void StarTrail(ParticleSystem ps)
    {
        Sparkles(ps);
        ps.BoxSize = new Vector3(0.7f, 0.2f, 0.1f);
        ps.EmitDirection = new Vector3(0, 0.3f, -1f);
        ps.RateOverTime = 0;
        ps.RateOverDistance = 4;
        ps.StartSpeed = new ParticleRange(0.3f, 0.6f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 30;
    }

    /// <summary>A roaring orange flame out of a nozzle pointing −z.</summary>
    public static void RocketFlame(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.EmitDirection = -Vector3.UnitZ;
        ps.ConeAngle = 10;
        ps.Radius = 0.06f;
        ps.RateOverTime = 45;
        ps.StartLifetime = new ParticleRange(0.15f, 0.3f);
        ps.StartSpeed = new ParticleRange(1.5f, 2.5f);
        ps.StartSize = new ParticleRange(0.14f, 0.22f);
        ps.SizeOverLifetime = new[] { 1f, 0.7f, 0.2f };
        ps.StartColor = Palette.Yellow;
        ps.StartColor2 = Palette.Orange;
        ps.ColorOverLifetime = new[] { Color.White, new Color(1, 0.6f, 0.4f, 0.9f), new Color(1, 0.3f, 0.3f, 0) };
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 24;
    }

    /// <summary>A small flickering pilot flame while a rocket waits.</summary>
    public static void PilotFlame(ParticleSystem ps)
    {
        RocketFlame(ps);
        ps.RateOverTime = 14;
        ps.StartSpeed = new ParticleRange(0.3f, 0.6f);
        ps.StartSize = new ParticleRange(0.08f, 0.13f);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.MaxParticles = 8;
    }

    /// <summary>Flames licking out of side pipes (hot rod, driving).</summary>
    public static void PipeFlames(ParticleSystem ps)
    {
        RocketFlame(ps);
        ps.RateOverTime = 20;
        ps.StartSpeed = new ParticleRange(0.6f, 1.1f);
        ps.StartSize = new ParticleRange(0.1f, 0.16f);
        ps.MaxParticles = 16;
    }

    /// <summary>A cyan ring of glow under a hovering car.</summary>
    public static void HoverGlow(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Circle;
        ps.Radius = 0.35f;
        ps.RateOverTime = 14;
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSpeed = new ParticleRange(0.2f, 0.4f);
        ps.StartSize = new ParticleRange(0.14f, 0.22f);
        ps.SizeOverLifetime = new[] { 0.5f, 1f, 0.3f };
        ps.StartColor = Palette.Teal;
        ps.StartColor2 = Palette.Glass;
        ps.ColorOverLifetime = FadeInOut;
        ps.Blend = ParticleBlend.Additive;
        ps.MaxParticles = 14;
    }

    /// <summary>A cyan wake left behind a hovering car.</summary>
    public static void HoverWake(ParticleSystem ps)
    {
        HoverGlow(ps);
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(0.6f, 0.02f, 0.2f);
        ps.EmitDirection = -Vector3.UnitZ;
        ps.RateOverTime = 6;
        ps.RateOverDistance = 5;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 30;
    }

    /// <summary>Red and blue flashes over a light bar.</summary>
    public static void SirenFlash(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(0.4f, 0.02f, 0.05f);
        ps.EmitDirection = Vector3.UnitY;
        ps.RateOverTime = 8;
        ps.StartLifetime = new ParticleRange(0.2f, 0.3f);
        ps.StartSpeed = 0.05f;
        ps.StartSize = new ParticleRange(0.3f, 0.4f);
        ps.SizeOverLifetime = new[] { 0.4f, 1f, 0.6f };
        ps.StartColors = new[] { Palette.Red, Palette.Blue };
        ps.ColorOverLifetime = FadeInOut;
        ps.Blend = ParticleBlend.Additive;
        ps.MaxParticles = 6;
    }

    /// <summary>Sugar sprinkles popping up from the ice-cream cone.</summary>
    public static void Sprinkles(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.EmitDirection = Vector3.UnitY;
        ps.ConeAngle = 35;
        ps.Radius = 0.06f;
        ps.RateOverTime = 5;
        ps.StartLifetime = new ParticleRange(0.6f, 0.9f);
        ps.StartSpeed = new ParticleRange(0.6f, 1f);
        ps.StartSize = new ParticleRange(0.05f, 0.08f);
        ps.StartRotation = new ParticleRange(0, 360);
        ps.AngularVelocity = new ParticleRange(-200, 200);
        ps.GravityModifier = 0.25f;
        ps.StartColors = new[] { Palette.Pink, Palette.Yellow, Palette.Teal, Palette.Purple, Palette.White };
        ps.ColorOverLifetime = FadeOut;
        ps.Sprite = ParticleSprite.Square;
        ps.MaxParticles = 10;
    }

    /// <summary>Orange sparks from a kart's skid plate.</summary>
    public static void Sparks(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.EmitDirection = new Vector3(0, 0.5f, -1f);
        ps.ConeAngle = 30;
        ps.Radius = 0.05f;
        ps.RateOverTime = 10;
        ps.RateOverDistance = 2;
        ps.StartLifetime = new ParticleRange(0.15f, 0.3f);
        ps.StartSpeed = new ParticleRange(1f, 2f);
        ps.StartSize = new ParticleRange(0.04f, 0.07f);
        ps.GravityModifier = 0.6f;
        ps.StartColor = Palette.Yellow;
        ps.StartColor2 = Palette.Orange;
        ps.ColorOverLifetime = FadeOut;
        ps.VelocityStretch = 0.04f;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 16;
    }

    /// <summary>A glittering trail of the group's colour that follows the drawing finger.</summary>
    public static void FingerTrail(ParticleSystem ps, Color color)
    {
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.12f;
        ps.RateOverTime = 12;
        ps.RateOverDistance = 6;
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSpeed = new ParticleRange(0.1f, 0.4f);
        ps.StartSize = new ParticleRange(0.16f, 0.28f);
        ps.StartRotation = new ParticleRange(0, 90);
        ps.SizeOverLifetime = new[] { 1f, 0.7f, 0f };
        ps.StartColor = color;
        ps.StartColor2 = Palette.Lighter(color, 0.6f);
        ps.ColorOverLifetime = FadeOut;
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.MaxParticles = 40;
    }
}
