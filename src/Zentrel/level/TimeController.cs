using Zentrel.Engine;

namespace Zentrel;

/// <summary>The game's time scale and the fixed step of driving. Main thread only.</summary>
public sealed class TimeController : Singleton<TimeController>
{
    /// <summary>
    /// A fixed step of 1/60 s for animations that must run while the game is frozen (time scale 0). Driving does not
    /// use it: vehicles move by the frame's scaled time.
    /// </summary>
    public const float DeltaTime = 1f / 60f;

    /// <summary>Runs the game at normal speed (time scale 1).</summary>
    public static void StartGame() => Time.TimeScale = 1f;

    /// <summary>Freezes the level (time scale 0) while a full-screen page is open.</summary>
    public static void PauseGame() => Time.TimeScale = 0f;
}
