/*
 * Checks the tweens that move, turn, shake or lead a Transform along a path. Tests step a TweenRig
 * and compare the transform with the pose worked out for that frame; with the default step of 1/16
 * s, a tween of 0.5 s takes 8 frames. Linear easing is used where a pose part-way is checked, so
 * that the fraction of frames equals the fraction of the way. Rotations are compared by the angle
 * between them or by a signed angle difference where the same pose can be written with different
 * numbers.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// World yaw in degrees. A turn of -45° reads back as 315, so checks near zero go through
    /// Mathx.DeltaAngle instead of comparing the number directly.
    /// </summary>
    static float Yaw(Transform t) => Mathx.ToEuler(t.Rotation).Y;

    [Fact]
    public void Shake_stays_within_its_strength_on_the_shaken_axes_and_ends_exactly_at_the_start()
    {
        using var rig = new TweenRig(step: 1f / 60f);
        var camera = rig.NewObject("Camera", new Vector3(1, 10, -5));
        var start = camera.LocalPosition;
        bool done = false;
        var strength = new Vector3(0, 0.2f, 0);
        camera.TweenShakePosition(1f, strength, vibrato: 10, randomness: 90f, fadeOut: true).OnComplete(() => done = true);

        float furthest = 0f;
        int signChanges = 0;
        float lastSign = 0f;
        // Runs until OnComplete sets done. The frame limit inside turns a tween that never
        // completes into a failure instead of an endless loop; one second should take about 60
        // frames.
        while (!done)
        {
            rig.Frames();
            var d = camera.LocalPosition - start;
            Assert.Equal(0f, d.X);
            Assert.Equal(0f, d.Z);
            Assert.InRange(MathF.Abs(d.Y), 0f, strength.Y + 1e-5f);
            furthest = MathF.Max(furthest, MathF.Abs(d.Y));
            // Offsets of 0.01 or less are ignored, so noise around zero does not count as a swing.
            // The first offset beyond it counts too because lastSign starts at 0, so three swings
            // mean at least two reversals.
            if (MathF.Abs(d.Y) > 0.01f && MathF.Sign(d.Y) != lastSign) { signChanges++; lastSign = MathF.Sign(d.Y); }
            Assert.True(rig.Engine.TimeState.FrameCount < 100);
        }
        // Compared without tolerance: the shake must put back the very position it started from,
        // not one near it.
        Assert.Equal(start, camera.LocalPosition);
        Assert.True(furthest > 0.05f);
        Assert.True(signChanges >= 3, $"only {signChanges} swings");
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Each run builds its own engine with the same seed, so the two traces share no random
        // state. The lists are then compared position by position.
        static List<Vector3> Run()
        {
            using var rig = new TweenRig(seed: 7);
            var t = rig.NewObject();
            t.TweenShakePosition(0.5f, new Vector3(1, 1, 1));
            var trace = new List<Vector3>();
            for (int i = 0; i < 8; i++) { rig.Frames(); trace.Add(t.LocalPosition); }
            return trace;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_relative_spin_of_720_degrees_turns_twice_and_ends_where_it_started()
    {
        using var rig = new TweenRig();
        var chest = rig.NewObject();
        chest.EulerAngles = new Vector3(0, -45, 0);
        var start = chest.Rotation;
        // 720° over 16 frames is 45° a frame, so two frames take the yaw from -45° to 45°. Start
        // and end are the same pose, so a shortest-way rotation would not move at all; the checks
        // part-way prove that it really turns.
        chest.TweenRotateBy(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear);

        rig.Frames(2); // 1/8 s: 90° on
        Assert.Equal(45f, Yaw(chest), 2);
        rig.Frames(2); // 180°
        Assert.Equal(135f, Yaw(chest), 2);
        rig.Frames(4); // a full turn
        Assert.True(Mathx.Angle(chest.Rotation, start) < 0.05f);
        rig.Frames(8);
        Assert.True(Mathx.Angle(chest.Rotation, start) < 0.01f);
    }

    [Fact]
    public void A_local_relative_turn_about_z_adds_to_the_local_rotation_and_swings_back()
    {
        // The wheel's needle: +180° about its own z, back and forth, on unscaled time.
        using var rig = new TweenRig();
        var parent = rig.NewObject("Wheel");
        // Turning the parent makes local and world rotation differ, so a turn applied in the wrong
        // space would fail the checks on LocalRotation.
        parent.EulerAngles = new Vector3(0, 90, 0);
        var needle = new GameObject("Needle", parent).Transform;
        needle.LocalEulerAngles = new Vector3(0, 0, -90);
        needle.TweenLocalRotateBy(new Vector3(0, 0, 180), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
        rig.Engine.TimeState.TimeScale = 0f;

        // Half of the 8-frame swing takes z from -90° to 0°, 8 frames reach 90° and 16 are back at
        // -90°. It moves although the time scale is 0 because the tween uses unscaled time.
        rig.Frames(4);
        Assert.True(Mathx.Angle(needle.LocalRotation, Quaternion.Identity) < 0.01f);
        rig.Frames(4);
        Assert.True(Mathx.Angle(needle.LocalRotation, Mathx.Euler(0, 0, 90)) < 0.01f);
        rig.Frames(8);
        Assert.True(Mathx.Angle(needle.LocalRotation, Mathx.Euler(0, 0, -90)) < 0.01f);
    }

    [Fact]
    public void Euler_rotation_takes_the_shortest_way_through_0_degrees()
    {
        using var rig = new TweenRig();
        var t = rig.NewObject();
        t.EulerAngles = new Vector3(0, 350, 0);
        // From 350° to 10° the short way is 20° forward, 2.5° a frame, crossing 0° on frame 4.
        // Going the long way, down through 180°, would leave the ±10° band checked below.
        t.TweenEulerAngles(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        for (int i = 1; i <= 8; i++)
        {
            rig.Frames();
            float yaw = Yaw(t);
            Assert.InRange(Mathx.DeltaAngle(0f, yaw), -10.01f, 10.01f);
            if (i == 4) Assert.InRange(Mathx.DeltaAngle(0f, yaw), -0.01f, 0.01f);
        }
        Assert.Equal(10f, Yaw(t), 3);
    }

    [Fact]
    public void Quaternion_rotation_takes_the_shortest_way_too()
    {
        using var rig = new TweenRig();
        var t = rig.NewObject();
        t.Rotation = Mathx.Euler(0, 350, 0);
        t.TweenRotation(Mathx.Euler(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        // Half of the 8 frames, so the rotation is midway between 350° and 10°, at 0°.
        rig.Frames(4);
        Assert.InRange(Mathx.DeltaAngle(0f, Yaw(t)), -0.01f, 0.01f);
        rig.Frames(4);
        Assert.True(Mathx.Angle(t.Rotation, Mathx.Euler(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void Looping_euler_yoyo_swings_between_the_reset_angle_and_the_end()
    {
        using var rig = new TweenRig();
        var chest = rig.NewObject();
        chest.LocalEulerAngles = new Vector3(0, -45, 0);
        chest.TweenLocalEulerAngles(new Vector3(0, 45, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        rig.Frames(4);
        Assert.InRange(Mathx.DeltaAngle(0f, Yaw(chest)), -0.01f, 0.01f);
        rig.Frames(4);
        Assert.Equal(45f, Yaw(chest), 2);
        // Sixteen frames are one swing out and one back, which returns to -45°, read as 315.
        rig.Frames(8);
        Assert.Equal(315f, Yaw(chest), 2);
    }

    [Fact]
    public void Moves_in_world_and_local_space_and_relative_moves()
    {
        using var rig = new TweenRig();
        var parent = rig.NewObject("Parent", new Vector3(10, 0, 0));
        var child = new GameObject("Child", parent).Transform;
        // The target is in world space: with the parent at x = 10, the child must end at local x =
        // -10 to stand at world x = 0.
        child.TweenPosition(new Vector3(0, 0, 4), 0.25f);
        var other = rig.NewObject("Other", new Vector3(1, 1, 1));
        other.TweenMoveBy(new Vector3(0, 3, 0), 0.25f);
        rig.Frames(4);
        Assert.True(Mathx.Approximately(child.Position, new Vector3(0, 0, 4)));
        Assert.True(Mathx.Approximately(child.LocalPosition, new Vector3(-10, 0, 4)));
        Assert.Equal(new Vector3(1, 4, 1), other.Position);
    }

    [Fact]
    public void A_linear_path_moves_at_an_even_speed_through_its_points()
    {
        using var rig = new TweenRig();
        var coin = rig.NewObject();
        // The path also includes the coin's current position, the origin, as its start. That gives
        // two legs of length 1, and the corner is reached half-way through the time.
        Vector3[] points = { new(1, 0, 0), new(1, 0, 1) };
        coin.TweenPath(points, 1f, PathMode.Linear).SetEase(Ease.Linear);
        rig.Frames(4); // a quarter of the length 2
        Assert.True(Mathx.Approximately(coin.Position, new Vector3(0.5f, 0, 0)));
        rig.Frames(4);
        Assert.True(Mathx.Approximately(coin.Position, new Vector3(1, 0, 0)));
        rig.Frames(4);
        Assert.True(Mathx.Approximately(coin.Position, new Vector3(1, 0, 0.5f)));
        rig.Frames(4);
        Assert.Equal(new Vector3(1, 0, 1), coin.Position);
    }

    [Fact]
    public void A_curved_path_passes_near_its_waypoints_and_can_be_restarted()
    {
        // A step of 1/64 s makes one pass exactly 64 frames and samples the curve finely enough to
        // see how near it comes to the middle point.
        using var rig = new TweenRig(step: 1f / 64f);
        var coin = rig.NewObject();
        Vector3[] points = { new(0, 0, 0), new(2, 2, 0), new(4, 0, 0) };
        int completed = 0;
        // With fromCurrent false the first waypoint is the start. Keeping the tween alive after
        // completion is what allows Restart after each pass.
        var path = coin.TweenPath(points, 1f, PathMode.CatmullRom, fromCurrent: false).SetEase(Ease.Linear)
            .SetAutoKill(false).OnComplete(() => completed++);

        for (int pass = 1; pass <= 2; pass++)
        {
            float nearest = float.MaxValue;
            float lastX = float.NegativeInfinity;
            for (int i = 0; i < 64; i++)
            {
                rig.Frames();
                nearest = MathF.Min(nearest, Vector3.Distance(coin.Position, points[1]));
                Assert.True(coin.Position.X >= lastX - 1e-4f); // no doubling back on this arch
                lastX = coin.Position.X;
            }
            Assert.True(nearest < 0.05f, $"closest approach {nearest}");
            Assert.Equal(points[2], coin.Position);
            Assert.Equal(pass, completed);
            // Restart moves the coin back at once, without waiting for a frame. The second pass
            // then proves that a replay follows the same curve and completes again.
            path.Restart();
            Assert.Equal(points[0], coin.Position);
        }
    }
}
