/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline, and how that
 * timeline loops, plays back, restarts and completes early. Tests build a sequence under a fresh
 * TweenRig, step it by whole frames and then read what the setters wrote into a Box or a
 * Transform. The rig's default step is 1/16 s, so frame counts are times divided by that step:
 * 0.25 s is 4 frames. Building has to be over before the first frame runs, because a sequence that
 * has started playing rejects further additions.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_and_insert_place_tweens_on_the_timeline()
    {
        // The chest's pick-up: up by 3 and two turns at once, shrinking from 0.5 s.
        using var rig = new TweenRig();
        var chest = rig.NewObject("Chest");
        chest.LocalEulerAngles = new Vector3(0, 315, 0);
        bool got = false;
        var seq = Tween.Sequence()
            .InsertCallback(0f, () => got = true)
            .Append(chest.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetRelative().SetEase(Ease.Linear))
            .Join(chest.TweenLocalRotateBy(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear))
            .Insert(0.5f, chest.TweenScale(0f, 1f).SetEase(Ease.Linear));
        // Append and Join both cover 0 to 1 s; the inserted shrink starts at 0.5 s and lasts 1 s,
        // so the latest end, 0.5 + 1, sets the length.
        Assert.Equal(1.5f, seq.Duration);

        rig.Frames(1);
        Assert.True(got);
        // One frame plus 0.4375 s (7 frames) is 0.5 s: the move is half done at 1.5, and the
        // shrink is only about to begin, so the scale is still exactly one.
        rig.Seconds(0.4375f);
        Assert.Equal(1.5f, chest.LocalPosition.Y, 4);
        Assert.Equal(Vector3.One, chest.LocalScale);
        // Now at 1 s: the move and spin have ended, two full turns bring the chest back to 315°,
        // and the shrink is half-way.
        rig.Seconds(0.5f);
        Assert.Equal(3f, chest.LocalPosition.Y, 4);
        Assert.Equal(0.5f, chest.LocalScale.X, 4);
        Assert.True(Mathx.Angle(chest.LocalRotation, Mathx.Euler(0, 315, 0)) < 0.01f);
        rig.Seconds(0.5f);
        Assert.Equal(0f, chest.LocalScale.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Callbacks_fire_once_on_the_frame_the_timeline_passes_them()
    {
        using var rig = new TweenRig();
        var fired = new List<(string Name, int Frame)>();
        int frame = 0;
        Tween.Sequence()
            .AppendCallback(() => fired.Add(("start", frame)))
            .AppendInterval(0.25f)
            .AppendCallback(() => fired.Add(("quarter", frame)))
            .AppendInterval(0.25f)
            .AppendCallback(() => fired.Add(("end", frame)))
            .InsertCallback(0.3f, () => fired.Add(("0.3", frame)));
        // The lambdas capture the loop variable itself, so each entry records the frame being
        // stepped when the callback ran. 0.3 s is 4.8 steps and therefore fires on frame 5, before
        // "end" on frame 8, although it was added last.
        for (frame = 1; frame <= 20; frame++) rig.Frames();

        Assert.Equal(new[] { ("start", 1), ("quarter", 4), ("0.3", 5), ("end", 8) }, fired);
    }

    [Fact]
    public void Restart_loops_rewind_the_parts_and_fire_the_callbacks_every_loop()
    {
        using var rig = new TweenRig();
        var box = new Box(1f);
        int atStart = 0, atEnd = 0, completed = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => atStart++)
            .Append(Tween.To(box.Get, box.Set, 3f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => atEnd++)
            .SetLoops(3)
            .OnComplete(() => completed++);

        rig.Frames(6); // 1.5 loops
        Assert.Equal(2f, box.Value, 4);
        Assert.Equal(2, atStart);
        Assert.Equal(1, atEnd);
        // Twelve frames are 0.75 s, exactly three loops of 0.25 s. Both callbacks have fired once
        // per loop, while OnComplete waits for the last loop.
        rig.Frames(6);
        Assert.Equal(3f, box.Value);
        Assert.Equal(3, atStart);
        Assert.Equal(3, atEnd);
        Assert.Equal(1, completed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Relative_moves_loop_from_the_start_they_took_the_first_time()
    {
        // The start-point hand: four relative moves and a pause, for ever.
        using var rig = new TweenRig();
        var y = new Box(100f);
        var seq = Tween.Sequence();
        foreach (var d in new[] { -20f, 20f, -20f, 20f })
            seq.Append(Tween.To(y.Get, y.Set, d, 0.25f).SetRelative().SetEase(Ease.Linear));
        // Pausing before any frame has run keeps the sequence at its start, so the 5 frames below
        // leave y at 100 until Restart sets it going.
        seq.AppendInterval(1f).SetLoops(-1).Pause();

        rig.Frames(5);
        Assert.Equal(100f, y.Value);
        seq.Restart();
        rig.Frames(4);
        Assert.Equal(80f, y.Value, 4);
        rig.Frames(4);
        Assert.Equal(100f, y.Value, 4);
        // A loop is 4 × 0.25 + 1 = 2 s, or 32 frames. With the 8 already run this makes 74 frames:
        // two loops and 10 frames, so down to 80, back to 100 and half of the third move, 90.
        rig.Frames(2 + 2 * 32); // two more loops and half a move
        Assert.Equal(90f, y.Value, 4);
        Assert.Equal(2, seq.CompletedLoops);
    }

    [Fact]
    public void Prepend_pushes_the_rest_later_and_a_yoyo_sequence_plays_back()
    {
        using var rig = new TweenRig();
        var a = new Box();
        var b = new Box();
        // Prepend puts a before b, then the interval shifts both: a runs from 0.125 to 0.375 s and
        // b from 0.375 to 0.625 s.
        var seq = Tween.Sequence()
            .Append(Tween.To(b.Get, b.Set, 1f, 0.25f).SetEase(Ease.Linear))
            .Prepend(Tween.To(a.Get, a.Set, 1f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.125f)
            .SetLoops(2, LoopType.Yoyo);
        Assert.Equal(0.625f, seq.Duration);

        rig.Frames(4);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0f, b.Value);
        rig.Frames(6);
        Assert.Equal(1f, a.Value);
        Assert.Equal(1f, b.Value);
        rig.Frames(4); // playing back: b unwinds first
        Assert.Equal(1f, a.Value);
        Assert.Equal(0f, b.Value);
        rig.Frames(6);
        Assert.Equal(0f, a.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_playing_and_foreign_tweens()
    {
        using var rig = new TweenRig();
        var box = new Box();
        var child = Tween.To(box.Get, box.Set, 1f, 1f);
        var seq = Tween.Sequence().Append(child);
        // A tween belongs to one sequence only; child was already taken by seq.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child));
        rig.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        var started = Tween.To(box.Get, box.Set, 1f, 1f);
        // One frame is enough to start the free-standing tween, after which it can no longer be
        // put into a sequence.
        rig.Frames(1);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(started));
    }

    [Fact]
    public void Completing_a_sequence_sets_every_end_value_and_fires_the_remaining_callbacks()
    {
        using var rig = new TweenRig();
        var a = new Box();
        var b = new Box();
        int late = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(a.Get, a.Set, 1f, 1f))
            .Append(Tween.To(b.Get, b.Set, 2f, 1f))
            .AppendCallback(() => late++)
            .SetAutoKill(false);
        // Only 0.125 s of 2 s has run, so b's tween has not begun when Complete is called. It must
        // still take its start value, or the Restart below could not put b back to 0.
        rig.Frames(2);
        seq.Complete();
        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.Equal(1, late);
        seq.Restart();
        Assert.Equal(0f, a.Value);
        Assert.Equal(0f, b.Value);
    }
}
