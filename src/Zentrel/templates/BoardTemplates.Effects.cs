using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    static void RegisterEffects(TemplateStore t)
    {
        t.Register(TemplateNames.CarHitParticle, go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 0.5f;
            ps.RateOverTime = 0;
            ps.Bursts = new[] { new ParticleBurst(0f, 18) };
            ps.Shape = ParticleShape.Sphere;
            ps.Radius = 0.2f;
            ps.StartLifetime = new ParticleRange(0.3f, 0.6f);
            ps.StartSpeed = new ParticleRange(3f, 6f);
            ps.StartSize = new ParticleRange(0.25f, 0.5f);
            ps.StartColors = new[] { Palette.White, Palette.Yellow, Palette.Orange };
            ps.ColorOverLifetime = new[] { Color.White, new Color(1, 1, 1, 0) };
            ps.SizeOverLifetime = new[] { 1f, 0.3f };
            ps.Drag = 3f;
            ps.Sprite = ParticleSprite.Star;
            ps.Blend = ParticleBlend.Additive;
            ps.SimulationSpace = ParticleSpace.World;
        });
        t.Register(TemplateNames.CelebrateParticle, go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Loop = false;
            ps.Duration = 2f;
            ps.Shape = ParticleShape.Box;
            ps.BoxSize = new Vector3(10, 0.2f, 12);
            ps.EmitDirection = -Vector3.UnitY;
            ps.RateOverTime = 60;
            ps.Bursts = new[] { new ParticleBurst(0f, 80) };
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
        });
    }
}
