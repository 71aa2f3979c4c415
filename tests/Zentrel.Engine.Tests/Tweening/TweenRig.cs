using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

/// <summary>
/// A headless engine stepping at 1/16 s: the step is exact in binary, so "after 8 frames" is exactly half a second and
/// loop ends land on a known frame.
/// </summary>
sealed class TweenRig : IDisposable
{
    public const float Step = 1f / 16f;

    public TweenRig(int seed = 1, float step = Step)
    {
        Host = new HeadlessHost(seed: seed, step: step);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public TweenManager Tweens => Host.Engine.Tweens;

    /// <summary>Steps frames as if <paramref name="seconds"/> passed (a multiple of the step).</summary>
    public void Seconds(float seconds) => Host.Frames((int)MathF.Round(seconds / Host.FrameStep));

    public void Frames(int n = 1) => Host.Frames(n);

    public Transform NewObject(string name = "Obj", Vector3? position = null)
    {
        var go = new GameObject(name);
        if (position.HasValue) go.Transform.Position = position.Value;
        return go.Transform;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A float to tween, with its accessors built once.</summary>
sealed class Box
{
    public float Value;
    public readonly Func<float> Get;
    public readonly Action<float> Set;

    public Box(float value = 0f)
    {
        Value = value;
        Get = () => Value;
        Set = v => Value = v;
    }
}
