using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The emoji a vehicle shows over itself.</summary>
public enum EmojiKind
{
    /// <summary>Parked in its space.</summary>
    Victory,
    /// <summary>Crashed.</summary>
    Hit,
}

/// <summary>
/// What the vehicles ask of the rest of the game when they park or crash: sound and vibration (the audio controller),
/// the camera shake, the crash effect and the emoji over a vehicle. Each goes to its owner when it is in the scene
/// and is skipped otherwise, so the driving code runs (and is tested) without a camera rig or pages. Main thread only.
/// </summary>
public static class DrivingFeedback
{
    public static void PlaySound(string? clip) => AudioController.PlaySound(clip);

    public static void Vibrate(long milliseconds) => AudioController.Vibrate(milliseconds);

    /// <summary>Shakes the main camera.</summary>
    public static void ShakeScreen() => CameraController.Instance?.ShakeScreen();

    /// <summary>Plays the crash effect at a world position: the particle definitions' one, else <paramref name="template"/>.</summary>
    public static void PlayParticle(string template, Vector3 at) =>
        ParticleController.Play(ParticleController.ParticleDefine?.carHitParticle ?? template, at);

    /// <summary>Shows an emoji over a vehicle when the emoji overlay exists.</summary>
    public static void ShowEmoji(Transform target, EmojiKind kind) =>
        EmojiPage.Instance?.ShowEmoji(target.GameObject, kind == EmojiKind.Hit ? EmojiType.Hit : EmojiType.Victory);
}
