namespace Zentrel.Engine;

/// <summary>
/// Runs the tweens of an engine (main thread): the engine calls <see cref="Update"/> once a frame after the routines
/// and before LateUpdate. Scaled tweens stop at time scale 0; unscaled ones keep going. Fire-and-forget tweens come
/// from per-kind pools and go back to them when they are killed, so a warm game makes and runs tweens without
/// allocating. Id operations (<see cref="Pause"/>, <see cref="Play"/>, <see cref="Restart"/>, <see cref="Complete"/>,
/// <see cref="Kill"/>) reach every top-level tween whose id equals the key (strings compare by value) or whose target
/// or linked scene object is the key.
/// </summary>
public sealed partial class TweenManager
{
    static int nextSlot;

    /// <summary>A small index per tween class, so pools are found by array lookup rather than by dictionary.</summary>
    static class Slot<T> where T : Tween
    {
        public static readonly int Index = Interlocked.Increment(ref nextSlot) - 1;
    }

    readonly List<Tween> tweens = new(256);
    Stack<Tween>?[] pools = new Stack<Tween>?[16];

    /// <summary>Makes a manager drawing shake and scramble randomness from <paramref name="random"/> (a fixed seed when null).</summary>
    public TweenManager(RandomSource? random = null) => Random = random ?? new RandomSource(1);

    /// <summary>The random source of shakes and scrambled digits.</summary>
    public RandomSource Random { get; }

    /// <summary>The ease of new value, transform and path tweens (sequences and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens held: playing, paused, or complete and kept.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive && tweens[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Top-level tweens playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsPlaying && tweens[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pools.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pools.Length; i++) n += pools[i]?.Count ?? 0;
            return n;
        }
    }

    /// <summary>A fresh tween of kind T, from its pool when one is free, registered to play from the next step.</summary>
    internal T Spawn<T>() where T : Tween, new()
    {
        int slot = Slot<T>.Index;
        if (slot >= pools.Length) Array.Resize(ref pools, Math.Max(slot + 1, pools.Length * 2));
        var pool = pools[slot];
        var tween = pool != null && pool.Count > 0 ? (T)pool.Pop() : new T();
        tween.PoolSlot = slot;
        tween.ResetForSpawn(this, DefaultEase);
        tweens.Add(tween);
        return tween;
    }

    internal void Recycle(Tween tween)
    {
        if (tween.InPool || tween.PoolSlot < 0) return;
        tween.Recycled();
        tween.InPool = true;
        var pool = pools[tween.PoolSlot] ??= new Stack<Tween>();
        pool.Push(tween);
    }

    /// <summary>
    /// Advances every playing top-level tween by its frame step: <paramref name="deltaTime"/> (scaled) or
    /// <paramref name="unscaledDeltaTime"/>, seconds. Tweens made during the step play from the next one. A tween whose
    /// linked scene object was destroyed is dropped without callbacks; one that throws is logged and dropped.
    /// </summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null) continue;
            if (t.IsLinkDead)
            {
                t.KillCore(callbacks: false);
                continue;
            }
            try
            {
                t.Advance(t.unscaled ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                t.KillCore(callbacks: false);
            }
        }
        Compact();
    }

    /// <summary>Drops killed tweens and those taken into sequences, keeping the order of the rest.</summary>
    void Compact()
    {
        int write = 0;
        int count = tweens.Count;
        for (int read = 0; read < count; read++)
        {
            var t = tweens[read];
            if (t.Parent != null) continue;
            if (t.Killed)
            {
                if (t.AutoKill) Recycle(t);
                continue;
            }
            if (write != read) tweens[write] = t;
            write++;
        }
        if (write < count) tweens.RemoveRange(write, count - write);
    }

    static bool Matches(Tween t, object key) =>
        t.Parent == null && !t.Killed && !t.InPool &&
        (Equals(t.id, key) || ReferenceEquals(t.target, key) || ReferenceEquals(t.link, key));

    /// <summary>Pauses every tween with this id, target or linked object; returns how many.</summary>
    public int Pause(object key)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], key) && tweens[i].IsPlaying) { tweens[i].PauseCore(); n++; }
        return n;
    }

    /// <summary>Resumes every paused tween with this key; returns how many.</summary>
    public int Play(object key)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (Matches(t, key) && !t.IsPlaying && !t.IsComplete) { t.Resume(); n++; }
        }
        return n;
    }

    /// <summary>Restarts every tween with this key from its start values (waiting its delay again unless told not to); returns how many.</summary>
    public int Restart(object key, bool includeDelay = true)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], key)) { tweens[i].Restart(includeDelay); n++; }
        return n;
    }

    /// <summary>Puts every tween with this key back at its start values, paused; returns how many.</summary>
    public int Rewind(object key, bool includeDelay = true)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], key)) { tweens[i].Rewind(includeDelay); n++; }
        return n;
    }

    /// <summary>Completes every unfinished tween with this key (end values, OnComplete); returns how many.</summary>
    public int Complete(object key)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (Matches(t, key) && !t.IsComplete) { t.Complete(); n++; }
        }
        return n;
    }

    /// <summary>Kills every tween with this key, completing them first when asked; returns how many.</summary>
    public int Kill(object key, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], key)) { tweens[i].Kill(complete); n++; }
        return n;
    }

    /// <summary>True when a tween with this key is playing.</summary>
    public bool IsTweening(object key)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (Matches(tweens[i], key) && tweens[i].IsPlaying) return true;
        return false;
    }

    /// <summary>Kills every tween (a level change, a test's clean slate); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent == null && t.IsActive) { t.Kill(complete); n++; }
        }
        return n;
    }
}
