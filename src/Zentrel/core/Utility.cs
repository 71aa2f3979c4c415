using Zentrel.Engine;

namespace Zentrel;

/// <summary>Small list helpers over the engine's random source.</summary>
public static partial class Utility
{
    /// <summary>Reorders <paramref name="list"/> in place into a uniformly random permutation.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        // Draw-without-replacement into a scratch list, then copy back: each remaining element is equally likely next.
        var random = GameEngine.Current.Random;
        var picked = new List<T>(list.Count);
        var remaining = new List<T>(list);
        while (remaining.Count > 0)
        {
            int i = random.Range(0, remaining.Count);
            picked.Add(remaining[i]);
            remaining.RemoveAt(i);
        }
        for (int i = 0; i < picked.Count; i++) list[i] = picked[i];
    }
}
