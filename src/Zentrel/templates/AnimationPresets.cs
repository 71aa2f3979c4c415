using System.Numerics;

using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Ready-made clips of the kinds the game's objects use (a coin spinning and bobbing, a pick-up flying off, a
/// bollard rising, a marker pulsing). Each animates a child by path, so the object itself stays where the game
/// puts it. Returns new clips; tune them further with the clip's own methods.
/// </summary>
public static class AnimationPresets
{
    /// <summary>Turns about the vertical axis once per <paramref name="secondsPerTurn"/> while bobbing up and down by <paramref name="bob"/> units; loops.</summary>
    public static AnimationClip SpinAndBob(string name, string path, float secondsPerTurn = 2f, float bob = 0.15f, float height = 0f)
    {
        float p = secondsPerTurn;
        return new AnimationClip(name, loop: true)
            .Channel(path, AnimatedProperty.EulerY, KeyInterpolation.Linear, (0, 0), (p, 360))
            .Channel(path, AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, height), (p / 2, height + bob), (p, height));
    }

    /// <summary>Jumps <paramref name="rise"/> units up while swelling a little, then shrinks to nothing; plays once.</summary>
    public static AnimationClip FlyUpAndShrink(string name, string path, float rise = 1.5f, float seconds = 0.5f, float height = 0f, float startScale = 1f)
    {
        float s = startScale;
        return new AnimationClip(name)
            .Channel(path, AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, height), (seconds, height + rise))
            .Channel(path, AnimatedProperty.EulerY, KeyInterpolation.Linear, (0, 0), (seconds, 540))
            .Scale(path, KeyInterpolation.Smooth, (0, new Vector3(s)), (seconds * 0.35f, new Vector3(s * 1.25f)), (seconds, Vector3.Zero));
    }

    /// <summary>Moves from height <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> with a small overshoot; plays once.</summary>
    public static AnimationClip Rise(string name, string path, float from, float to, float seconds = 0.3f)
    {
        float over = to + (to - from) * 0.08f;
        return new AnimationClip(name)
            .Channel(path, AnimatedProperty.PositionY, KeyInterpolation.Smooth, (0, from), (seconds * 0.75f, over), (seconds, to));
    }

    /// <summary>Holds a height (a lowered bollard, a resting part); loops so it never finishes.</summary>
    public static AnimationClip Hold(string name, string path, float height) =>
        new AnimationClip(name, loop: true).Channel(path, AnimatedProperty.PositionY, KeyInterpolation.Step, (0, height), (1, height));

    /// <summary>Breathes the uniform scale between <paramref name="low"/> and <paramref name="high"/> once per <paramref name="period"/>; loops.</summary>
    public static AnimationClip Pulse(string name, string path, float low = 0.9f, float high = 1.1f, float period = 1f) =>
        new AnimationClip(name, loop: true)
            .Scale(path, KeyInterpolation.Smooth, (0, new Vector3(low)), (period / 2, new Vector3(high)), (period, new Vector3(low)));
}
