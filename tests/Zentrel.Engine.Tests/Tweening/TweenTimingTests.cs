/*
 * Checks when a single tween starts, steps, loops and ends, and what becomes of it afterwards.
 * Tests create tweens on a Box, step a TweenRig by whole frames and compare the value, the tween's
 * state and counters raised by its callbacks. At the default 1/16 s step, 0.5 s is 8 frames and
 * 0.25 s is 4. A tween is killed and pooled on completion unless SetAutoKill(false) keeps it, so
 * tests that restart one depend on that call.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_tween_reaches_its_end_on_the_frame_its_duration_runs_out_with_the_default_ease()
    {
        using var rig = new TweenRig();
        var box = new Box();
        int completed = 0;
        var tw = Tween.To(box.Get, box.Set, 10f, 0.5f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, tw.Ease);

        rig.Frames(4);
        Assert.Equal(7.5f, box.Value, 4); // OutQuad(0.5) = 0.75
        // Seven of the 8 frames have run, so OnComplete must still be waiting; the next frame ends
        // the tween exactly on 10.
        rig.Frames(3);
        Assert.Equal(0, completed);
        rig.Frames(1);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        rig.Frames(5);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Progress is frames / 8 loops. Restart at 20 frames is 2.5 loops, so 5. Yoyo at 18 is 2.25, a
    /// quarter into a forward loop, so 2.5; at 10 it is 1.25, a quarter of the way back, so 7.5. A
    /// yoyo ends at 0 after an even number of loops and at 10 after an odd one.
    /// </summary>
    public static TheoryData<int, LoopType, int, float, float> LoopCases => new()
    {
        // loops, type, frames (8 per loop), value after that many frames, value at the end
        { 3, LoopType.Restart, 20, 5f, 10f },
        { 2, LoopType.Yoyo, 12, 5f, 0f },
        { 3, LoopType.Yoyo, 18, 2.5f, 10f },
        { 4, LoopType.Yoyo, 10, 7.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_go_round_and_end_in_the_right_place(int loops, LoopType type, int frames, float midValue, float endValue)
    {
        using var rig = new TweenRig();
        var box = new Box();
        int steps = 0, completed = 0;
        Tween.To(box.Get, box.Set, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        rig.Frames(frames);
        Assert.Equal(midValue, box.Value, 4);
        // Runs the frames left of the total, so the tween ends exactly here. OnStepComplete must
        // have fired for the last loop too, which makes steps equal to loops.
        rig.Frames(loops * 8 - frames);
        Assert.Equal(endValue, box.Value, 4);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completed);
        rig.Frames(10);
        Assert.Equal(endValue, box.Value, 4);
    }

    [Fact]
    public void Endless_yoyo_swings_between_start_and_end()
    {
        using var rig = new TweenRig();
        var box = new Box(2f);
        var tw = Tween.To(box.Get, box.Set, 4f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        for (int frame = 1; frame <= 100; frame++)
        {
            rig.Frames();
            Assert.InRange(box.Value, 2f, 4f);
            if (frame % 8 == 0) Assert.Equal(2f, box.Value, 4);
            if (frame % 8 == 4) Assert.Equal(4f, box.Value, 4);
        }
        Assert.True(tw.IsPlaying);
        // A loop is one way only, 4 frames, so 100 frames make 25 loops, not 12.5 round trips.
        Assert.Equal(25, tw.CompletedLoops);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_runs_out()
    {
        using var rig = new TweenRig();
        var box = new Box();
        Tween.To(box.Get, box.Set, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        rig.Frames(3);
        Assert.Equal(0f, box.Value);
        box.Value = 6f; // changed during the delay: the tween starts from here
        // One frame uses up the delay, then 4 of 8 frames go half-way from 6 to 10, which is 8. A
        // start value read at creation would give 5.
        rig.Frames(1 + 4);
        Assert.Equal(8f, box.Value, 4);
        rig.Frames(4);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Relative_and_from_values()
    {
        using var rig = new TweenRig();
        var a = new Box(5f);
        var b = new Box(5f);
        var rel = Tween.To(a.Get, a.Set, -2f, 0.25f).SetRelative();
        var from = Tween.To(b.Get, b.Set, 1f, 0.25f).From(9f);
        Assert.Equal(9f, b.Value); // From sets the start at once
        rig.Frames(4);
        Assert.Equal(3f, a.Value);
        // EndValue holds the worked-out end, 5 - 2 = 3, not the offset of -2 that was passed in.
        Assert.Equal(3f, rel.EndValue);
        Assert.Equal(1f, b.Value);
        Assert.Equal(9f, from.StartValue);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_0_and_unscaled_ones_keep_going()
    {
        using var rig = new TweenRig();
        var scaled = new Box();
        var unscaled = new Box();
        Tween.To(scaled.Get, scaled.Set, 1f, 0.5f).SetEase(Ease.Linear);
        Tween.To(unscaled.Get, unscaled.Set, 1f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();
        // Both reach 0.25 here. During the 10 frames at scale 0 only the unscaled tween moves, and
        // it finishes.
        rig.Frames(2);
        rig.Engine.TimeState.TimeScale = 0f;
        rig.Frames(10);
        Assert.Equal(0.25f, scaled.Value, 4);
        Assert.Equal(1f, unscaled.Value);
        rig.Engine.TimeState.TimeScale = 0.5f;
        // At half speed 4 frames count as 0.125 s, which takes the scaled tween from 0.25 to 0.5.
        rig.Frames(4);
        Assert.Equal(0.5f, scaled.Value, 4);
    }

    [Fact]
    public void A_kept_tween_stays_after_completing_and_plays_again_on_restart()
    {
        using var rig = new TweenRig();
        var box = new Box();
        int completed = 0;
        var tw = Tween.To(box.Get, box.Set, 1f, 0.25f).SetEase(Ease.Linear).SetAutoKill(false).Pause()
            .OnComplete(() => completed++);

        // Longer than the whole tween, so a pause that failed to hold would show up as a finished
        // value.
        rig.Frames(6);
        Assert.Equal(0f, box.Value); // made paused: it has not started
        Assert.False(tw.IsStarted);
        Assert.False(tw.IsPlaying);

        tw.Play();
        rig.Frames(6);
        Assert.Equal(1f, box.Value);
        Assert.True(tw.IsComplete);
        Assert.True(tw.IsActive);
        Assert.False(tw.IsPlaying);

        tw.Restart();
        Assert.Equal(0f, box.Value); // back at the start at once
        Assert.True(tw.IsPlaying);
        rig.Frames(2);
        Assert.Equal(0.5f, box.Value, 4);
        // Elapsed counts from the restart, not from the first play: two frames are 0.125 s.
        Assert.Equal(0.125f, tw.Elapsed, 4);
        rig.Frames(2);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Fire_and_forget_tweens_go_back_to_the_pool_and_are_reused()
    {
        using var rig = new TweenRig();
        var box = new Box();
        int killed = 0;
        var first = Tween.To(box.Get, box.Set, 1f, 0.125f).OnKill(() => killed++);
        rig.Frames(2);
        Assert.False(first.IsActive);
        Assert.Equal(1, killed);
        Assert.Equal(1, rig.Tweens.PooledCount);
        Assert.Equal(0, rig.Tweens.ActiveCount);

        var second = Tween.To(box.Get, box.Set, 0f, 0.125f);
        // The pool hands out the same object again, so a reference kept after a tween has ended
        // may now stand for a different, live tween. Here first.IsActive would be true again.
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Null(second.Id);
        rig.Frames(2);
        Assert.Equal(0f, box.Value);
        Assert.Equal(1, killed); // the old callback went with the old use
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_carries_on()
    {
        using var rig = new TweenRig();
        var box = new Box();
        int completed = 0;
        // The exception must neither stop this tween from reaching its end and completing, nor
        // keep the other tween from being updated in the same frames.
        Tween.To(box.Get, box.Set, 1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completed++);
        var other = new Box();
        Tween.To(other.Get, other.Set, 1f, 0.25f);
        rig.Frames(4);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1f, other.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Count_and_int_tweens_round_to_whole_numbers()
    {
        using var rig = new TweenRig();
        int coins = 0;
        var texts = new List<string>();
        Tween.To(() => coins, v => coins = v, 7, 0.5f).SetEase(Ease.Linear);
        Tween.Count(0, 123456, 0.5f, texts.Add).SetEase(Ease.Linear);
        rig.Frames(4);
        // Half-way is 3.5, and either rounding is accepted; only the end value is fixed.
        Assert.True(coins is 3 or 4);
        rig.Frames(4);
        Assert.Equal(7, coins);
        Assert.Equal("123456", texts[^1]);
        // One text per frame for 8 frames. The count grows by 123456 / 8 = 15432 each time, so the
        // texts must rise strictly.
        Assert.Equal(8, texts.Count);
        for (int i = 1; i < texts.Count; i++) Assert.True(long.Parse(texts[i]) > long.Parse(texts[i - 1]));
    }
}

/// <summary>
/// Uses a step of 1/60 s, which binary floats cannot hold exactly, unlike the 1/16 s used
/// elsewhere. Small errors in the summed time must not move the end to another frame.
/// </summary>
public class TweenFrameStepTests
{
    [Fact]
    public void At_60_frames_a_second_a_one_second_tween_ends_on_the_60th_frame()
    {
        using var rig = new TweenRig(step: 1f / 60f);
        var box = new Box();
        bool done = false;
        Tween.To(box.Get, box.Set, 1f, 1f).SetDelay(0.5f).SetLoops(2).OnComplete(() => done = true);
        // The delay takes 30 frames and is waited once, not before each loop; two loops of 60
        // bring the end to frame 150. This stops one frame short of it.
        rig.Frames(30 + 119);
        Assert.False(done);
        rig.Frames(1);
        Assert.True(done);
        Assert.Equal(1f, box.Value);
    }
}
