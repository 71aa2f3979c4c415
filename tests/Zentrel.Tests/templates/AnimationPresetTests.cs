/*
 * Evaluates each preset clip at one moment, without running frames, and compares the pose of the
 * animated child with values worked out by hand.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Templates;

public sealed class AnimationPresetTests
{
    /// <summary>
    /// SpinAndBob turns once in 2 s, so 0.5 s gives 0.5 / 2 · 360 = 90 degrees and half the bob, 1
    /// s gives 180 degrees and the full 0.15, and 2.5 s has looped round to the pose of 0.5 s.
    /// FlyUpAndShrink is sampled at its very end, 0.5 s: full rise, no size left.
    /// </summary>
    [Theory]
    // preset, seconds, expected (height, yaw, uniform scale) of the child "Model"
    [InlineData("SpinAndBob", 0.5f, 0.075f, 90f, 1f)]
    [InlineData("SpinAndBob", 1f, 0.15f, 180f, 1f)]
    [InlineData("SpinAndBob", 2.5f, 0.075f, 90f, 1f)]
    [InlineData("FlyUpAndShrink", 0.5f, 1.5f, 180f, 0f)]
    [InlineData("Pulse", 0.5f, 0f, 0f, 1.1f)]
    [InlineData("Pulse", 1f, 0f, 0f, 0.9f)]
    public void Presets_PoseTheModelAsNamed(string preset, float seconds, float height, float yaw, float scale)
    {
        var clip = preset switch
        {
            "SpinAndBob" => AnimationPresets.SpinAndBob("Stay", "Model", secondsPerTurn: 2f, bob: 0.15f),
            "FlyUpAndShrink" => AnimationPresets.FlyUpAndShrink("Collect", "Model", rise: 1.5f, seconds: 0.5f),
            _ => AnimationPresets.Pulse("Big", "Model", 0.9f, 1.1f, 1f),
        };
        using var host = new HeadlessHost();
        var root = new GameObject("Coin");
        var model = new GameObject("Model", root.Transform).Transform;
        var controller = new AnimatorController("Preset");
        controller.AddState(clip.Name, clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Evaluate(seconds);
        Assert.Equal(height, model.LocalPosition.Y, 3);
        Assert.Equal(yaw, model.LocalEulerAngles.Y, 1);
        Assert.Equal(scale, model.LocalScale.X, 3);
    }
}
