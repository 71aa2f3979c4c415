using System.Runtime.InteropServices;

namespace Zentrel.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Tweens put in a sequence belong to it: they no
/// longer run on their own and the id operations do not reach them. A sequence is built before it first plays; its
/// ease (linear unless set) bends the whole timeline. Callbacks fire once each time the timeline passes them, also at
/// time 0 at the start of every restart loop; a tween inside with endless loops plays one loop.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
    }

    readonly List<Item> items = new();
    float lastStart;

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => items.Count;

    void CheckOpen()
    {
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started playing");
        if (!IsActive) throw new InvalidOperationException("The sequence was killed");
    }

    void Adopt(Tween tween)
    {
        CheckOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween already belongs to a sequence", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween was killed", nameof(tween));
        if (tween.IsStarted) throw new ArgumentException("A tween that has started playing cannot join a sequence", nameof(tween));
        if (tween.Manager != Manager) throw new ArgumentException("The tween belongs to another engine", nameof(tween));
        tween.Parent = this;
    }

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds (its own delay counts from there).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        atTime = MathF.Max(0f, atTime);
        items.Add(new Item { Tween = tween, Start = atTime });
        lastStart = atTime;
        duration = MathF.Max(duration, atTime + tween.SequenceLength);
        return this;
    }

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween starting with the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds a tween at the beginning, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.SequenceLength);
        items.Insert(0, new Item { Tween = tween, Start = 0f });
        lastStart = 0f;
        return this;
    }

    /// <summary>Adds empty seconds at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds empty seconds at the beginning.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(MathF.Max(0f, seconds));
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        atTime = MathF.Max(0f, atTime);
        items.Add(new Item { Callback = callback, Start = atTime });
        duration = MathF.Max(duration, atTime);
        return this;
    }

    /// <summary>Adds a callback at the beginning (time 0), before everything else at that time.</summary>
    public Sequence PrependCallback(Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        items.Insert(0, new Item { Callback = callback, Start = 0f });
        return this;
    }

    void Shift(float seconds)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++) span[i].Start += seconds;
        lastStart += seconds;
        duration += seconds;
    }

    internal override void Apply(float time, float previousTime, StepMode mode)
    {
        float t = EasedTime(time);
        float previous = EasedTime(previousTime);
        int n = items.Count;

        if (mode == StepMode.Jump)
        {
            if (t >= previous) for (int i = 0; i < n; i++) Place(i, t, false);
            else for (int i = n - 1; i >= 0; i--) Place(i, t, false);
            return;
        }
        bool fromStart = mode == StepMode.Wrap;
        if (fromStart)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                var tw = items[i].Tween;
                if (tw != null && tw.IsStarted)
                {
                    Place(i, 0f, false);
                    tw.MarkRewound();
                }
            }
            previous = 0f;
        }

        if (t >= previous)
        {
            for (int i = 0; i < n && !Killed; i++)
            {
                var item = items[i];
                if (item.Callback == null) Place(i, t, true);
                else if ((item.Start > previous || (fromStart && item.Start >= previous)) && item.Start <= t) Invoke(item.Callback);
            }
        }
        else
        {
            for (int i = n - 1; i >= 0 && !Killed; i--)
            {
                var item = items[i];
                if (item.Callback == null) Place(i, t, true);
                else if (item.Start < previous && item.Start >= t) Invoke(item.Callback);
            }
        }
    }

    void Place(int index, float time, bool callbacks)
    {
        var item = items[index];
        item.Tween?.SetFromParent(time - item.Start, callbacks);
    }

    protected override void OnRecycle()
    {
        var m = Manager;
        for (int i = 0; i < items.Count; i++)
        {
            var tw = items[i].Tween;
            if (tw != null && tw.AutoKill && m != null) m.Recycle(tw);
        }
        items.Clear();
        lastStart = 0f;
    }
}
