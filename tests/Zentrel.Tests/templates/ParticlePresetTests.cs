/*
 * Checks that applying a preset to a particle system already in use drops its live particles and
 * its prewarm setting.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Templates;

public sealed class ParticlePresetTests
{
    [Fact]
    public void A_preset_applied_to_a_used_effect_starts_clean()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("Effect").AddComponent<ParticleSystem>();
        ParticlePresets.Snow(ps);
        ps.Prewarm = true;
        ps.Play();
        Assert.True(ps.ParticleCount > 100);

        // With a rate of 0 the burst is the only source, so exactly 14 particles must follow Play;
        // any left from the snow would raise the count.
        var confetti = ParticlePresets.ConfettiRain(ps, new System.Numerics.Vector2(4, 4), rate: 0, burst: 14);
        Assert.Equal(0, confetti.ParticleCount);
        Assert.False(confetti.Prewarm);
        confetti.Play();
        Assert.Equal(14, confetti.ParticleCount);
    }
}
