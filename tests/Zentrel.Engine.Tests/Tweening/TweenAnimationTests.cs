/*
 * Checks TweenAnimation, the component that builds a tween from its own fields. One test sets the
 * fields inside an object template and drives the tween by id; the other adds the component to a
 * live object and must call Rebuild after setting the fields. Both then step a TweenRig at 1/16 s
 * a frame.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TweenAnimationTests
{
    [Fact]
    public void An_authored_paused_tween_waits_for_a_restart_by_id_and_can_be_replayed()
    {
        using var rig = new TweenRig();
        var template = new ObjectTemplate("ChestBox", go =>
        {
            var a = go.AddComponent<TweenAnimation>();
            a.Kind = TweenAnimationKind.LocalPosition;
            a.EndValue = new Vector3(0, 2, 0);
            a.Relative = true;
            a.Duration = 0.25f;
            a.Delay = 0.125f;
            a.Ease = Ease.Linear;
            a.Id = "Suprise1";
            a.AutoPlay = false;
        });
        var box = template.Instantiate().Transform;
        rig.Frames(8);
        Assert.Equal(Vector3.Zero, box.LocalPosition);

        Assert.Equal(1, Tween.Restart("Suprise1"));
        // Two frames for the 0.125 s delay, then two of the four frames of movement: half of the 2
        // units.
        rig.Frames(2 + 2);
        Assert.Equal(1f, box.LocalPosition.Y, 4);
        rig.Frames(4);
        Assert.Equal(2f, box.LocalPosition.Y, 4);

        Assert.Equal(1, Tween.Restart("Suprise1"));
        Assert.Equal(0f, box.LocalPosition.Y); // the relative end stays where it was first worked out
        rig.Frames(6);
        Assert.Equal(2f, box.LocalPosition.Y, 4);

        // Destroying the object must also take its tween out of reach of the id, so the last
        // Restart finds none.
        GameObject.Destroy(box.GameObject);
        rig.Frames(1);
        Assert.Equal(0, Tween.Restart("Suprise1"));
    }

    [Fact]
    public void A_path_animation_plays_at_once_and_restarts_from_its_first_point()
    {
        using var rig = new TweenRig();
        var go = new GameObject("Distributor");
        var path = go.AddComponent<TweenAnimation>();
        path.Kind = TweenAnimationKind.Path;
        path.Waypoints = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 2) };
        path.PathMode = PathMode.Linear;
        path.Duration = 0.5f;
        path.Ease = Ease.Linear;
        Assert.Null(path.Tween); // awoken before it was set up
        path.Rebuild();
        Assert.Equal(0.5f, path.TotalDuration);

        // Half of 8 frames gives z = 1, the middle of the stretch between the two waypoints. The
        // object's own position at the origin is not part of the path, or this point would differ.
        rig.Frames(4);
        Assert.True(Mathx.Approximately(go.Transform.Position, new Vector3(0, 1, 1)));
        rig.Frames(8);
        Assert.Equal(new Vector3(0, 1, 2), go.Transform.Position);
        Assert.False(path.IsPlaying);
        path.Restart();
        Assert.Equal(new Vector3(0, 1, 0), go.Transform.Position);
        Assert.True(path.IsPlaying);
    }
}
