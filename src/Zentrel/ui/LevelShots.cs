using System.Collections.Concurrent;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The level list's screenshots: read and decoded on a worker thread the first time a cell asks for one, then kept
/// as sprites until the list is opened again (a level passed since then has a new picture). A fling through the list
/// never waits on the disk: a cell shows the drawn placeholder until its picture is ready. Main thread, except the
/// decoding itself.
/// </summary>
public static class LevelShots
{
    sealed class State
    {
        public readonly Dictionary<int, Sprite> Sprites = new();
        public readonly HashSet<int> Pending = new();
        public readonly HashSet<int> Missing = new();
        public readonly ConcurrentQueue<(int Level, int Generation, UITexture? Texture, string? Problem)> Done = new();
        public int Generation;
        public bool Changed;
    }

    static State S => GameContext.Current.Get<State>();

    /// <summary>Level index → screenshot sprite, for the pictures decoded since the list was last opened.</summary>
    public static Dictionary<int, Sprite> SpriteCache => S.Sprites;

    /// <summary>Forgets every picture (the list is being opened); loads still running are dropped when they end.</summary>
    public static void Clear()
    {
        var s = S;
        s.Sprites.Clear();
        s.Pending.Clear();
        s.Missing.Clear();
        s.Generation++;
    }

    /// <summary>
    /// The picture of a passed level when it is ready; otherwise starts reading it (once) and answers null. A level
    /// without a readable picture answers null for the rest of the visit.
    /// </summary>
    public static Sprite? Get(int level)
    {
        var s = S;
        if (s.Sprites.TryGetValue(level, out var sprite)) return sprite;
        if (s.Missing.Contains(level) || !s.Pending.Add(level)) return null;
        StartLoad(s, level);
        return null;
    }

    // Apart from Get, whose every call would otherwise pay for this closure.
    static void StartLoad(State s, int level)
    {
        string path = UIController.ScreenShotPath(level);
        int generation = s.Generation;
        var done = s.Done;
        ThreadPool.UnsafeQueueUserWorkItem(_ => done.Enqueue(Decode(level, generation, path)), null);
    }

    /// <summary>True while a level's picture is being read.</summary>
    public static bool IsLoading(int level) => S.Pending.Contains(level);

    /// <summary>Takes in the pictures decoded since the last call; true when any arrived since the last true answer (cells refill then).</summary>
    public static bool Collect()
    {
        var s = S;
        bool any = false;
        while (s.Done.TryDequeue(out var item))
        {
            if (item.Generation != s.Generation) continue; // from before the last opening
            if (!s.Pending.Contains(item.Level)) continue; // already read in by a wait
            s.Pending.Remove(item.Level);
            if (item.Texture == null)
            {
                s.Missing.Add(item.Level);
                if (item.Problem != null) Log.Warning($"Level list: screenshot of level {item.Level + 1} cannot be read ({item.Problem})");
            }
            else s.Sprites[item.Level] = Sprite.FromTexture(item.Texture, item.Texture.Name);
            any = true;
        }
        if (!any && !s.Changed) return false;
        s.Changed = false;
        return true;
    }

    /// <summary>Waits (tests, tools) until every picture asked for has been read.</summary>
    public static void WaitForPending(TimeSpan limit)
    {
        var s = S;
        var until = DateTime.UtcNow + limit;
        while (s.Pending.Count > 0 && DateTime.UtcNow < until)
        {
            if (Collect()) s.Changed = true; // the list still refills at its next frame
            if (s.Pending.Count > 0) Thread.Sleep(2);
        }
        // A busy thread pool may not have started them: read what is left here, so a wait always ends read.
        if (s.Pending.Count == 0) return;
        foreach (int level in s.Pending.ToArray()) s.Done.Enqueue(Decode(level, s.Generation, UIController.ScreenShotPath(level)));
        if (Collect()) s.Changed = true;
    }

    static (int, int, UITexture?, string?) Decode(int level, int generation, string path)
    {
        try
        {
            if (!File.Exists(path)) return (level, generation, null, null);
            var texture = UITexture.Decode(File.ReadAllBytes(path), "ScreenShot" + level);
            return (level, generation, texture, null);
        }
        catch (Exception e)
        {
            // A damaged picture must never take the list down: the cell shows the placeholder instead.
            return (level, generation, null, e.Message);
        }
    }

    static readonly Lazy<Sprite> placeholder = new(DrawPlaceholder, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// What a cell shows without a picture: a little parking lot seen from above, in the palette of the game's maps
    /// (drawn by code, portrait like the screenshots).
    /// </summary>
    public static Sprite Placeholder => placeholder.Value;

    static Sprite DrawPlaceholder()
    {
        const int w = 144, h = 256;
        var p = new ShapePainter(w, h);
        var grass = new Color(0.55f, 0.78f, 0.45f);
        var asphalt = new Color(0.42f, 0.47f, 0.56f);
        var line = new Color(0.93f, 0.95f, 0.98f);
        p.Fill(Shapes.RoundBox(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), 10), grass);
        p.Fill(Shapes.RoundBox(new Vector2(w / 2f, h / 2f + 6), new Vector2(54, 104), 12), asphalt);
        // Two rows of bays with their white lines.
        for (int i = 0; i < 4; i++)
        {
            float x = 30 + i * 28;
            p.Fill(Shapes.Capsule(new Vector2(x, 40), new Vector2(x, 70), 1.6f), line);
            p.Fill(Shapes.Capsule(new Vector2(x, 190), new Vector2(x, 220), 1.6f), line);
        }
        // A dashed drawn path from a car to its bay.
        var path = new Color(1f, 0.78f, 0.2f);
        for (int i = 0; i < 6; i++)
        {
            float y = 176 - i * 20;
            p.Fill(Shapes.Circle(new Vector2(58 + i * 2.5f, y), 3.2f), path);
        }
        p.Fill(Shapes.RoundBox(new Vector2(58, 200), new Vector2(9, 15), 4), new Color(0.92f, 0.3f, 0.28f));
        p.Fill(Shapes.RoundBox(new Vector2(72, 55), new Vector2(11, 17), 3).Ring(2.4f), path);
        // Trees in the corners.
        p.Fill(Shapes.Circle(new Vector2(14, 16), 9), new Color(0.3f, 0.6f, 0.32f));
        p.Fill(Shapes.Circle(new Vector2(w - 14, h - 16), 9), new Color(0.3f, 0.6f, 0.32f));
        var texture = new UITexture("level shot placeholder", w, h);
        p.CopyTo(texture, 0, 0);
        texture.MarkChanged();
        return Sprite.FromTexture(texture, "LevelShotPlaceholder");
    }
}
