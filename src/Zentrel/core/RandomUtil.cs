using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Random numbers, chances and weighted picks over the engine's one random source (seeded in tests). Float draws are
/// in [min, max] with both ends included. Main thread only.
/// </summary>
public static class RandomUtil
{
    static RandomSource Source => GameEngine.Current.Random;

    /// <summary>A float in [0, 1].</summary>
    public static float RandomUniform() => Source.Value;

    /// <summary>True when a draw in [0, 1] is at most <paramref name="rate"/>.</summary>
    public static bool RandomChance(float rate) => Source.Value <= rate;

    /// <summary>A float in [fmin, fmax].</summary>
    public static float RandomFloat(float fmin, float fmax) => Source.Range(fmin, fmax);

    /// <summary>An int in [imin, imax], both ends included.</summary>
    public static int RandomInt(int imin, int imax)
    {
        // The float draw reaches imax + 1 itself on its top end; that one value folds back onto imax.
        int value = (int)MathF.Floor(Source.Range((float)imin, imax + 1f));
        return value > imax ? imax : value;
    }

    /// <summary>A normally distributed value (mean <paramref name="mu"/>, deviation <paramref name="sigma"/>) clamped to [0, 1].</summary>
    public static float RandomBoxMuller(float mu, float sigma)
    {
        float u1 = Source.Value, u2 = Source.Value;
        float z = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * u2 * 3.1415927f);
        return Math.Clamp(z * sigma + mu, 0f, 1f);
    }

    /// <summary>One key chosen by its integer weight (probability weight / total); the key type's default when no weight is positive.</summary>
    public static T RandomRate<T>(IDictionary<T, int> dictionary) where T : notnull
    {
        int total = 0;
        foreach (var pair in dictionary) total += pair.Value;
        if (total <= 0)
        {
            Log.Warning(" RandomRate total = 0 !!! ");
            total = 1;
        }
        return PickByRoll(dictionary, RandomInt(1, total));
    }

    /// <summary>The key at which <paramref name="roll"/> (1 … total) is used up, walking the entries in order.</summary>
    internal static T PickByRoll<T>(IDictionary<T, int> dictionary, int roll) where T : notnull
    {
        foreach (var pair in dictionary)
        {
            roll -= pair.Value;
            if (roll <= 0) return pair.Key;
        }
        return default!;
    }

    /// <summary><paramref name="count"/> independent weighted picks (repeats possible).</summary>
    public static List<T> RandomRateMultiple<T>(IDictionary<T, int> dictionary, int count) where T : notnull
    {
        var result = new List<T>(count);
        for (int i = 0; i < count; i++) result.Add(RandomRate(dictionary));
        return result;
    }

    /// <summary><paramref name="count"/> weighted picks without repeats; ask for no more than there are keys of positive weight.</summary>
    public static List<T> RandomRateMultipleNotRepeat<T>(IDictionary<T, int> dictionary, int count) where T : notnull
    {
        var copy = new Dictionary<T, int>(dictionary);
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            var key = RandomRate(copy);
            result.Add(key);
            if (key != null && copy.ContainsKey(key)) copy[key] = 0;
        }
        return result;
    }
}
