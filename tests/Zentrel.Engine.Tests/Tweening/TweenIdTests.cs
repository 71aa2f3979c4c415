/*
 * Checks how tweens are found and controlled from outside: by string id, by Transform or scene
 * object, by component target and through an enclosing sequence. The calls return how many tweens
 * they reached, and the tests check that count along with the values left in the boxes after some
 * frames. The last tests cover the tie between a tween and its scene object, including what
 * happens when that object is destroyed.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TweenIdTests
{
    [Fact]
    public void Pause_play_complete_and_kill_reach_every_tween_with_the_id_and_no_other()
    {
        using var rig = new TweenRig();
        var a = new Box();
        var b = new Box();
        var other = new Box();
        int completed = 0;
        // Without SetAutoKill(false) the tween would be gone after Complete, and the later
        // IsActive check and the Kill count of 2 would fail.
        var ta = Tween.To(a.Get, a.Set, 1f, 1f).SetEase(Ease.Linear).SetId("rotateCarModel").SetAutoKill(false).OnComplete(() => completed++);
        Tween.To(b.Get, b.Set, 1f, 1f).SetEase(Ease.Linear).SetId("rotateCarModel").SetAutoKill(false).OnComplete(() => completed++);
        Tween.To(other.Get, other.Set, 1f, 1f).SetEase(Ease.Linear).SetId("other");

        rig.Frames(4);
        // Both tweens stop at 0.25 after 4 of 16 frames. The one with the other id runs on to 0.5,
        // which shows that the pause did not reach it.
        Assert.Equal(2, Tween.Pause("rotateCarModel"));
        Assert.False(Tween.IsTweening("rotateCarModel"));
        rig.Frames(4);
        Assert.Equal(0.25f, a.Value, 4);
        Assert.Equal(0.5f, other.Value, 4);

        Assert.Equal(2, Tween.Play(new string("rotateCarModel".AsSpan()))); // an equal string, not the same object
        rig.Frames(4);
        Assert.Equal(0.5f, b.Value, 4);

        Assert.Equal(2, Tween.Complete("rotateCarModel"));
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
        Assert.Equal(2, completed);
        Assert.True(ta.IsActive);

        Assert.Equal(2, Tween.Kill("rotateCarModel"));
        Assert.False(ta.IsActive);
        Assert.Equal(0, Tween.Pause("rotateCarModel"));
        Assert.True(Tween.IsTweening("other"));
    }

    [Fact]
    public void Restart_by_id_goes_back_to_the_start_and_waits_the_delay_again()
    {
        using var rig = new TweenRig();
        var box = new Box();
        Tween.To(box.Get, box.Set, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).SetId("Suprise1").SetAutoKill(false);
        rig.Frames(8);
        Assert.Equal(1f, box.Value);

        Assert.Equal(1, Tween.Restart("Suprise1"));
        Assert.Equal(0f, box.Value);
        // The 0.25 s delay takes these 4 frames again, so the value stays at 0; two of the next
        // four frames then give 0.5.
        rig.Frames(4);
        Assert.Equal(0f, box.Value);
        rig.Frames(2);
        Assert.Equal(0.5f, box.Value, 4);

        // Skipping the delay makes two frames enough to reach 0.5, where the restart above needed
        // six.
        Tween.Restart("Suprise1", includeDelay: false);
        rig.Frames(2);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void A_transform_or_its_scene_object_is_a_key_for_its_tweens()
    {
        using var rig = new TweenRig();
        var t = rig.NewObject();
        var u = rig.NewObject();
        t.TweenPosition(new Vector3(1, 0, 0), 1f);
        t.TweenScale(2f, 1f);
        u.TweenPosition(new Vector3(1, 0, 0), 1f);
        // Both tweens of t are found by the transform, and u's by its scene object although it was
        // made from the transform. No frame has run yet, so the positions are still zero.
        Assert.Equal(2, rig.Tweens.Kill(t));
        Assert.Equal(1, rig.Tweens.Pause(u.GameObject));
        rig.Frames(4);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(Vector3.Zero, u.Position);
    }

    [Fact]
    public void Tweens_inside_a_sequence_answer_only_to_the_sequence()
    {
        using var rig = new TweenRig();
        var box = new Box();
        var seq = Tween.Sequence().Append(Tween.To(box.Get, box.Set, 1f, 0.5f).SetId("inner")).SetId("outer");
        // A tween inside a sequence is not found by its own id and is not counted in ActiveCount,
        // so just the sequence is reached and counted.
        Assert.Equal(0, Tween.Pause("inner"));
        Assert.Equal(1, Tween.Pause("outer"));
        rig.Frames(3);
        Assert.Equal(0f, box.Value);
        Assert.Equal(1, rig.Tweens.ActiveCount);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_tween_whose_scene_object_is_destroyed_stops_quietly()
    {
        using var rig = new TweenRig();
        var t = rig.NewObject();
        int callbacks = 0;
        var tw = t.TweenPosition(new Vector3(4, 0, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => callbacks++);
        var seqTarget = rig.NewObject("InSequence");
        var seq = Tween.Sequence().Append(seqTarget.TweenScale(0f, 0.5f)).AppendInterval(0.5f);
        rig.Frames(2);
        // OnUpdate has already counted during the first two frames. Resetting here means that
        // anything counted later came after the destruction, OnKill included.
        callbacks = 0;
        GameObject.Destroy(t.GameObject);
        GameObject.Destroy(seqTarget.GameObject);
        // The sequence lasts 0.5 + 0.5 = 1 s, or 16 frames, so 20 frames take it past its end.
        rig.Frames(20);
        Assert.False(tw.IsActive);
        Assert.Equal(0, callbacks);
        Assert.False(seq.IsActive); // ran to its end without touching the dead object
    }

    [Fact]
    public void Bound_tweens_link_to_a_component_target_and_allocate_no_closure()
    {
        using var rig = new TweenRig();
        var go = new GameObject("Widget");
        var fader = go.AddComponent<Fader>();
        // The target is handed to the accessors as an argument, so the static lambdas capture
        // nothing. Because the target is a component, the tween also links itself to the scene
        // object that owns it.
        var tw = Tween.To(fader, static f => f.Alpha, static (f, a) => f.Alpha = a, 0f, 0.25f).SetEase(Ease.Linear);
        Assert.Same(fader, tw.Target);
        Assert.Same(go, tw.Link);
        rig.Frames(2);
        Assert.Equal(0.5f, fader.Alpha, 4);
        Assert.Equal(1, Tween.Kill(fader));
    }

    /// <summary>
    /// Derives from Component so that the tween can find a scene object through its target.
    /// </summary>
    sealed class Fader : Component
    {
        public float Alpha = 1f;
    }
}
