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
/// the camera shake, the crash effect and the emoji over a vehicle (camera and effects), the crash analytics event.
/// Each step is a hook set at start-up by its owner and skipped while null, so the driving code runs (and is tested)
/// without a camera rig or pages; sound and vibration default to the audio controller. Main thread only.
/// </summary>
public static class DrivingFeedback
{
    /// <summary>Plays a sound by clip name; null: the audio controller.</summary>
    [ThreadStatic] public static Action<string?>? PlaySoundHook;

    /// <summary>Vibrates for a number of milliseconds; null: the audio controller.</summary>
    [ThreadStatic] public static Action<long>? VibrateHook;

    /// <summary>Shakes the main camera.</summary>
    [ThreadStatic] public static Action? ShakeScreen;

    /// <summary>Plays an effect template by name at a world position.</summary>
    [ThreadStatic] public static Action<string, Vector3>? PlayParticle;

    /// <summary>Shows an emoji over a vehicle.</summary>
    [ThreadStatic] public static Action<Transform, EmojiKind>? ShowEmojiHook;

    /// <summary>Sent with every crash that passes the 0.2 s limit: level number (from 1), whether the record already holds the level.</summary>
    [ThreadStatic] public static Action<int, bool>? CrashAnalytics;

    public static void PlaySound(string? clip)
    {
        if (PlaySoundHook != null) PlaySoundHook(clip);
        else AudioController.PlaySound(clip);
    }

    public static void Vibrate(long milliseconds)
    {
        if (VibrateHook != null) VibrateHook(milliseconds);
        else AudioController.Vibrate(milliseconds);
    }

    public static void ShowEmoji(Transform target, EmojiKind kind) => ShowEmojiHook?.Invoke(target, kind);

    /// <summary>Forgets every hook.</summary>
    public static void Clear()
    {
        PlaySoundHook = null;
        VibrateHook = null;
        ShakeScreen = null;
        PlayParticle = null;
        ShowEmojiHook = null;
        CrashAnalytics = null;
    }
}
