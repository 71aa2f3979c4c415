namespace Zentrel.Engine;

/// <summary>One graphics quality level: multisampling, blob shadows and how many particles are drawn.</summary>
/// <param name="Name">Shown by the debug console.</param>
/// <param name="AntiAliasSamples">Samples a pixel; 0 draws without multisampling.</param>
/// <param name="BlobShadows">Whether the soft shadows under objects are drawn.</param>
/// <param name="ParticleDetail">Share of live particles drawn: 1 draws all, 0.5 every other one.</param>
public readonly record struct QualityLevel(string Name, int AntiAliasSamples, bool BlobShadows, float ParticleDetail);

/// <summary>
/// The graphics quality of one engine's window, lowest level first. The window picks its starting level when it
/// opens (the highest on a graphics card; on a software renderer the one without multisampling, which costs llvmpipe
/// about 6 ms a frame) and follows every later change at the start of the next frame. Main thread.
/// </summary>
public sealed class QualitySettings
{
    public static readonly QualityLevel[] Levels =
    {
        new("Low", 0, false, 0.5f),
        new("Medium", 0, true, 1f),
        new("High", 4, true, 1f),
    };

    int level = -1;

    /// <summary>The current level's index in <see cref="Levels"/>; −1 until set (the window then chooses).</summary>
    public int Level
    {
        get => level;
        set
        {
            int v = Math.Clamp(value, 0, Levels.Length - 1);
            if (v == level) return;
            level = v;
            Changes++;
        }
    }

    /// <summary>How often the level changed; the window compares it to apply a change once.</summary>
    public int Changes { get; private set; }

    /// <summary>The current level (the medium one until a level is set).</summary>
    public QualityLevel Current => Levels[level < 0 ? 1 : level];

    public bool IsLowest => level == 0;
    public bool IsHighest => level == Levels.Length - 1;

    public void DecreaseLevel() => Level = (level < 0 ? 1 : level) - 1;
    public void IncreaseLevel() => Level = (level < 0 ? 1 : level) + 1;

    /// <summary>The level whose samples come closest to <paramref name="samples"/> (0 or 1: none).</summary>
    public static int LevelForSamples(int samples) => samples >= 2 ? Levels.Length - 1 : 1;
}
