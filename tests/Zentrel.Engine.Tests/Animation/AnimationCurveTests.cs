/*
 * Pins down how curves and clips turn a time into a value. The curve tests build an AnimationCurve
 * from keyframes and sample it inside, at the edges of and outside its key range. The clip tests
 * check how playback seconds map to local time and how vector keys are split into scalar channels.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Times outside the keys hold the nearest end value. Smooth eases as 3t² - 2t³: at time 1.5, t
    /// is 0.25, which gives 0.15625 of 10. Step keeps the old value until the next key's exact
    /// time.
    /// </summary>
    [Theory]
    // interpolation, time, expected value of a 0 → 10 segment over [1, 3]
    [InlineData(KeyInterpolation.Linear, 0f, 0f)]
    [InlineData(KeyInterpolation.Linear, 1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 2f, 5f)]
    [InlineData(KeyInterpolation.Linear, 3f, 10f)]
    [InlineData(KeyInterpolation.Linear, 9f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 1.5f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 2f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 2.5f, 8.4375f)]
    [InlineData(KeyInterpolation.Step, 2.9f, 0f)]
    [InlineData(KeyInterpolation.Step, 3f, 10f)]
    public void Evaluate_FollowsTheSegmentsInterpolation(KeyInterpolation mode, float time, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(1, 0, mode), new Keyframe(3, 10, mode));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Evaluate_FindsTheRightSegmentAmongManyKeys_WhateverTheOrderGiven()
    {
        // Keys are given out of order on purpose. Time 2.5 lies halfway between 20 at 2 and 0 at
        // 3, so it gives 10.
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 0));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);
        Assert.Equal(10f, curve.Evaluate(2.5f), 4);
        Assert.Equal(3f, curve.Duration);
    }

    [Fact]
    public void Keys_AtTheSameTime_AreRefused() =>
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 0), new Keyframe(1, 2)));

    /// <summary>
    /// Looping takes the remainder by the length, so 7 s in a 2 s clip gives 1.
    /// </summary>
    [Theory]
    // loop, playback seconds, expected local time of a 2 s clip
    [InlineData(false, -1f, 0f)]
    [InlineData(false, 1.5f, 1.5f)]
    [InlineData(false, 5f, 2f)]
    [InlineData(true, 1.5f, 1.5f)]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, 7f, 1f)]
    public void ClipLocalTime_WrapsWhenLoopingAndHoldsOtherwise(bool loop, float seconds, float expected)
    {
        var clip = new AnimationClip("c", loop).Channel("", AnimatedProperty.PositionY, KeyInterpolation.Linear, (0, 0), (2, 1));
        Assert.Equal(expected, clip.LocalTime(seconds), 4);
    }

    [Fact]
    public void VectorKeys_BecomeThreeChannels_AndTheLengthIsTheLastKey()
    {
        var clip = new AnimationClip("Collect")
            .Position("Model", KeyInterpolation.Linear, (0, Vector3.Zero), (0.4f, new Vector3(0, 2, 0)))
            .Scale("Model", KeyInterpolation.Smooth, (0, Vector3.One), (0.6f, Vector3.Zero));
        // Two vector tracks make 2 × 3 curves. Scale already claimed ScaleX on "Model", so a
        // second channel for it must throw.
        Assert.Equal(6, clip.Curves.Count);
        Assert.Equal(0.6f, clip.Length, 5);
        Assert.Throws<ArgumentException>(() => clip.Channel("Model", AnimatedProperty.ScaleX, KeyInterpolation.Linear, (0, 1)));
    }
}
