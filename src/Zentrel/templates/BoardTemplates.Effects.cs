/*
 * Registers two one-shot particle effects by name; each callback adds a particle system to the
 * object it is given and keeps it from playing on awake, so it has to be started explicitly.
 */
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
            // With no steady rate, the 18 particles burst at time 0 are the whole effect; the
            // longest-lived last 0.6 s, just past the 0.5 s duration.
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
            ParticlePresets.ConfettiRain(ps, new Vector2(10, 12), rate: 60, burst: 80);
            // Set after the preset, so these one-shot values win over whatever it writes to the
            // same system.
            ps.Loop = false;
            ps.Duration = 2f;
        });
    }
}
