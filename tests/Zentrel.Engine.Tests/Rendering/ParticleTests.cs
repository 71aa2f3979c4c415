/*
 * Checks the particle system by playing effects and counting or inspecting their particles after a
 * known number of frames or simulation steps. Burst builds a system that emits nothing except one
 * burst at time 0, so the expected counts follow from bursts, rates and lifetimes alone. Most
 * tests step a HeadlessHost, where 60 frames are one second. The last two classes cover allocation
 * in a running effect and prewarming.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Neither starts by itself nor emits over time, so the particles come from the burst until a
    /// test sets more. Tests call Play once their settings are in place.
    /// </summary>
    static ParticleSystem Burst(int count, float lifetime = 0.5f, bool loop = false, float duration = 1f)
    {
        var ps = new GameObject("Effect").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Loop = loop;
        ps.Duration = duration;
        ps.StartLifetime = lifetime;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        return ps;
    }

    /// <summary>
    /// Frames are 1/60 s long: 70 of them are about 1.17 s, past both the 0.5 s life and the 1 s
    /// cycle, while 20 are 0.33 s, when the burst is still alive.
    /// </summary>
    [Theory]
    // unscaled time, frames stepped at time scale 0 → particles after them, still playing
    [InlineData(false, 60, 12, true)]   // scaled time stands still: the burst hangs in the air
    [InlineData(true, 70, 0, false)]    // unscaled time runs on: the burst lives 0.5 s, the 1 s cycle ends
    [InlineData(true, 20, 12, true)]
    public void A_burst_under_time_scale_0_moves_only_on_unscaled_time(bool unscaled, int frames, int expected, bool playing)
    {
        using var host = new HeadlessHost();
        host.Engine.TimeState.TimeScale = 0;
        var ps = Burst(12);
        ps.UseUnscaledTime = unscaled;
        ps.Play();
        Assert.Equal(12, ps.ParticleCount); // the burst at 0 s shows on the frame it is played
        host.Frames(frames);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(playing, ps.IsPlaying);
    }

    [Fact]
    public void A_loop_emits_its_rate_and_repeats_its_burst_every_cycle()
    {
        using var host = new HeadlessHost();
        // With a life of 10 s nothing dies during the test, so the particle count equals the
        // number emitted.
        var ps = Burst(5, lifetime: 10f, loop: true, duration: 0.5f);
        ps.RateOverTime = 20;
        ps.MaxParticles = 1000;
        ps.Play();
        host.Frames(60); // 1 s: two cycles began after the first (at 0.5 s and at 1.0 s)
        // 20 a second for one second, plus bursts at 0, 0.5 and 1.0 s.
        Assert.InRange(ps.ParticleCount, 20 + 15 - 1, 20 + 15 + 1);
        Assert.True(ps.IsPlaying);
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.False(ps.IsPlaying);
        host.Frames(10);
        Assert.Equal(left, ps.ParticleCount); // stopping keeps what is alive
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_effect_ends_after_its_particles_and_restarting_replays_the_burst()
    {
        using var host = new HeadlessHost();
        var ps = Burst(8, lifetime: 0.3f);
        // The second burst fires 3 particles at 0.2 s and 3 more at 0.3 s. After 13 frames the
        // first of these has come, which gives 8 + 3 = 11.
        ps.Bursts = new[] { new ParticleBurst(0f, 8), new ParticleBurst(0.2f, 3, cycles: 2, interval: 0.1f) };
        ps.Play();
        host.Frames(13); // 0.217 s: first burst alive, one repeat of the second burst
        Assert.Equal(11, ps.ParticleCount);
        // That makes about 1.22 s in all. The last particles were born near 0.3 s and live 0.3 s,
        // and the 1 s cycle is over too, so the effect is neither playing nor alive.
        host.Frames(60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
        // The particle controller's way: stop, clear, play from the start.
        ps.Stop();
        ps.Clear();
        ps.Play();
        // Eight again at once: playing from the start rewinds the burst schedule, so the burst at
        // 0 s fires a second time.
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_emission_and_children_follow_play_and_clear()
    {
        using var host = new HeadlessHost();
        var parent = Burst(50);
        parent.MaxParticles = 10;
        // Being parented through the transform is what links the child to the parent's Play and
        // Clear. The test never calls either on the child.
        var child = new GameObject("Child", parent.Transform).AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.RateOverTime = 0;
        child.Loop = false;
        child.Bursts = new[] { new ParticleBurst(0f, 4) };
        parent.Play();
        // The burst asks for 50 and is cut to the parent's limit of 10. The child's 4 are not
        // affected by it.
        Assert.Equal(10, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        using var host = new HeadlessHost();
        var world = Burst(3, lifetime: 5f);
        // With no speed and a point shape, particles are born exactly at the emitter and stay put,
        // so any difference below comes from the simulation space.
        world.StartSpeed = 0;
        world.Shape = ParticleShape.Point;
        world.SimulationSpace = ParticleSpace.World;
        var local = Burst(3, lifetime: 5f);
        local.StartSpeed = 0;
        local.Shape = ParticleShape.Point;
        world.Play();
        local.Play();
        // The emitters move after the bursts have fired at the origin. World particles must stay
        // there, and local ones are carried to (4, 0, 0).
        world.Transform.Position = new Vector3(4, 0, 0);
        local.Transform.Position = new Vector3(4, 0, 0);
        host.Frames(2);
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(4, 0, 0), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void Gravity_colour_and_size_over_life_shape_a_particle()
    {
        using var host = new HeadlessHost();
        var ps = Burst(1, lifetime: 1f);
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0;
        ps.GravityModifier = 1;
        ps.StartSize = 2;
        ps.SizeOverLifetime = new[] { 1f, 0f };
        ps.ColorOverLifetime = new[] { Color.White, new Color(1, 1, 1, 0) };
        ps.Play();
        host.Frames(30);
        var p = ps.Particles[0];
        // After 30 frames, 0.5 s, the fall is 9.81 × 0.5 × 0.25, about 1.23. The 10 % either way
        // leaves room for the error of stepping frame by frame.
        Assert.InRange(p.Position.Y, -9.81f * 0.5f * 0.25f * 1.1f, -9.81f * 0.5f * 0.25f * 0.9f);
        // At half its life the size curve from 1 to 0 stands at 0.5, and times the start size of 2
        // that is 1. The alpha is halfway down too.
        Assert.Equal(1f, ps.CurrentSize(p), 1);
        Assert.Equal(0.5f, ps.CurrentColor(p).A, 1);
    }
}

public class ParticleAllocationTests
{
    [Fact]
    public void A_running_effect_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("Rain").AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Box;
        ps.RateOverTime = 300;
        ps.MaxParticles = 500;
        ps.Bursts = new[] { new ParticleBurst(0f, 20) };
        ps.ColorOverLifetime = new[] { Color.White, new Color(1, 1, 1, 0) };
        ps.SimulationSpace = ParticleSpace.World;
        ps.Play();
        // Two seconds of steps come first, so that storage which grows with the particle count has
        // grown before the measuring starts.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => ps.Simulate(1f / 60f), 100));
        // Guards the result above, since an effect that emitted nothing would also allocate
        // nothing.
        Assert.True(ps.ParticleCount > 100);
    }
}

public class ParticlePrewarmTests
{
    [Fact]
    public void A_prewarmed_effect_is_there_at_once_and_a_stopped_and_cleared_one_starts_empty()
    {
        using var host = new HeadlessHost();
        var snow = new GameObject("Snow").AddComponent<ParticleSystem>();
        snow.Loop = true;
        snow.Shape = ParticleShape.Box;
        snow.BoxSize = new System.Numerics.Vector3(10, 0.5f, 10);
        snow.MaxParticles = 500;
        snow.RateOverTime = 70;
        // At 70 a second and lives of 5 to 7 s, between 350 and 490 particles are alive at a time,
        // so the limit of 500 does not decide the count.
        snow.StartLifetime = new ParticleRange(5f, 7f);
        snow.Prewarm = true;
        // Setting Prewarm creates nothing yet. The particles come with Play.
        Assert.Equal(0, snow.ParticleCount);
        snow.Play();
        // A full life of snow already falls: 70 a second for at least 5 s.
        Assert.InRange(snow.ParticleCount, 300, 500);
        snow.Stop(withChildren: false, clear: true);
        Assert.Equal(0, snow.ParticleCount);
    }
}
