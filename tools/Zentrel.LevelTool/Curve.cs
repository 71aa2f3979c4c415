namespace Zentrel.LevelTool;

/// <summary>What a level may hold, beyond cars and their spaces.</summary>
[Flags]
public enum Feature
{
    None = 0,
    Walls = 1,
    Beds = 2,
    Coins = 4,
    Crossing = 8,
    Boxes = 16,
    Bollards = 32,
    Van = 64,
    Shovel = 128,
    Slalom = 256,
    BedObjects = 512,
    TurnedWalls = 1024,
}

/// <summary>One stretch of the curve: the idea it brings in, on a level of its own, and what its levels may combine.</summary>
public sealed record Chapter(int First, string Idea, Feature New, Feature Allowed, int MinCars, int MaxCars);

/// <summary>
/// The difficulty curve of the 150 levels: a new idea every 6 to 9 levels, introduced on an easy level of its own
/// (the chapter's first), then combined with what came before; the target rises through every chapter, the fifth
/// level of each chapter is a breather, and the whole curve climbs from about 1.5 to about 13.
/// </summary>
public static class Curve
{
    const Feature Basic = Feature.Walls | Feature.Coins;

    public static readonly Chapter[] Chapters =
    {
        new(1, "one car, then two in lanes", Feature.None, Feature.Coins, 2, 2),
        new(8, "walls in the way", Feature.Walls, Feature.Walls | Feature.Coins, 1, 2),
        new(15, "a flower bed where no path can be drawn", Feature.Beds, Basic | Feature.Beds, 1, 2),
        new(22, "coins, keys and the chest on the way", Feature.Coins, Basic | Feature.Beds, 1, 3),
        new(29, "two paths that cross: one car waits by going round", Feature.Crossing, Basic | Feature.Crossing, 2, 3),
        new(36, "boxes", Feature.Boxes, Basic | Feature.Crossing | Feature.Boxes, 1, 3),
        new(44, "bollards that rise behind a car", Feature.Bollards, Basic | Feature.Boxes | Feature.Bollards, 2, 3),
        new(52, "a van that drives its own route", Feature.Van, Basic | Feature.Van | Feature.Crossing, 1, 3),
        new(60, "a shovel through a row of boxes", Feature.Shovel, Basic | Feature.Shovel | Feature.Boxes, 1, 3),
        new(68, "three cars on a bigger lot", Feature.None, Basic | Feature.Crossing | Feature.Beds | Feature.Boxes, 3, 3),
        new(76, "the slalom between two beds", Feature.Slalom, Basic | Feature.Slalom, 1, 3),
        new(84, "four cars", Feature.None, Basic | Feature.Crossing | Feature.Boxes | Feature.Bollards, 4, 4),
        new(92, "beds placed on the lot, walls turned", Feature.BedObjects | Feature.TurnedWalls, Basic | Feature.BedObjects | Feature.TurnedWalls | Feature.Crossing, 2, 3),
        new(100, "a van across the cars' paths", Feature.Van | Feature.Crossing, Basic | Feature.Van | Feature.Crossing | Feature.TurnedWalls, 2, 3),
        new(108, "bollards and a van", Feature.Bollards | Feature.Van, Basic | Feature.Bollards | Feature.Van | Feature.Boxes, 2, 3),
        new(116, "shovel, boxes and bollards", Feature.Shovel | Feature.Bollards, Basic | Feature.Shovel | Feature.Boxes | Feature.Bollards | Feature.Crossing, 2, 3),
        new(124, "everything on the big lot", Feature.None, Basic | Feature.Crossing | Feature.Boxes | Feature.Bollards | Feature.Van | Feature.BedObjects | Feature.TurnedWalls, 3, 4),
        new(132, "two vans", Feature.Van, Basic | Feature.Van | Feature.Crossing | Feature.Bollards | Feature.TurnedWalls, 2, 4),
        new(141, "the finale", Feature.None, Basic | Feature.Crossing | Feature.Boxes | Feature.Bollards | Feature.Van | Feature.Shovel | Feature.BedObjects | Feature.TurnedWalls | Feature.Slalom, 3, 4),
    };

    public const int Levels = 150;

    public static Chapter ChapterOf(int level)
    {
        var c = Chapters[0];
        foreach (var ch in Chapters)
            if (ch.First <= level) c = ch;
        return c;
    }

    public static int ChapterIndex(int level) => Array.IndexOf(Chapters, ChapterOf(level));

    /// <summary>The difficulty figure aimed at for <paramref name="level"/> (see the class).</summary>
    public static float Target(int level)
    {
        var c = ChapterOf(level);
        float baseline = 1.5f + 11.5f * MathF.Pow((level - 1) / (float)(Levels - 1), 0.85f);
        int into = level - c.First;
        if (into == 0) return MathF.Max(1.2f, baseline * 0.6f);   // the new idea on its own
        if (into == 4) return baseline * 0.8f;                     // a breather
        int length = NextFirst(c) - c.First;
        // Rising through the chapter: from a little below the baseline to a little above it.
        float t = length > 1 ? (float)into / (length - 1) : 0f;
        return baseline * (0.9f + 0.25f * t);
    }

    /// <summary>How many levels the chapter holds.</summary>
    public static int LengthOf(Chapter c) => NextFirst(c) - c.First;

    static int NextFirst(Chapter c)
    {
        int i = Array.IndexOf(Chapters, c);
        return i + 1 < Chapters.Length ? Chapters[i + 1].First : Levels + 1;
    }

    /// <summary>Whether <paramref name="level"/> carries a key: from the key's first level on, every fourth.</summary>
    public static bool HasKey(int level) => level == 24 || (level > 24 && level % 4 == 0);

    /// <summary>Whether <paramref name="level"/> carries the chest: from its first level on, every eighth.</summary>
    public static bool HasChest(int level) => level >= 27 && (level - 27) % 8 == 0;

    /// <summary>The level opens with a reward item on its first space (every fifth): that space must be a car's.</summary>
    public static bool HasRewardItem(int level) => level % 5 == 0;
}
