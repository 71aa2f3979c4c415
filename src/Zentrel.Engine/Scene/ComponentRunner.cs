namespace Zentrel.Engine;

/// <summary>
/// Delivers component hooks and keeps the lists of components to tick. Lists are only appended to or have slots
/// cleared while they are walked; cleared slots are compacted at the start of the next frame.
/// </summary>
public sealed class ComponentRunner
{
    readonly List<Component?> update = new();
    readonly List<Component?> late = new();
    readonly List<Component?> gui = new();
    readonly List<Component?> fixedList = new();
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();
    bool needsCompaction;

    /// <summary>Components currently ticked every frame.</summary>
    public int UpdateCount => update.Count;

    internal void Activate(Component c)
    {
        if (c.Life == ComponentLife.Destroyed || !c.Enabled || c.EnabledDelivered) return;
        if (c.Life == ComponentLife.Created)
        {
            c.Life = ComponentLife.Awoken;
            c.StartPending = true;
            Call(c, static x => x.Awake());
            // Awake may have switched the object or the component off again.
            if (!c.IsActiveAndEnabled || c.Life == ComponentLife.Destroyed) return;
        }
        c.EnabledDelivered = true;
        if ((c.Hooks & HookSet.Update) != 0) Add(update, c, ref c.TickSlot);
        if ((c.Hooks & HookSet.LateUpdate) != 0) Add(late, c, ref c.LateSlot);
        if ((c.Hooks & HookSet.Gui) != 0) Add(gui, c, ref c.GuiSlot);
        if ((c.Hooks & HookSet.Fixed) != 0) Add(fixedList, c, ref c.FixedSlot);
        if (c.StartPending && !startQueue.Contains(c)) startQueue.Add(c);
        Call(c, static x => x.OnEnable());
    }

    internal void Deactivate(Component c)
    {
        if (!c.EnabledDelivered) return;
        c.EnabledDelivered = false;
        Remove(update, ref c.TickSlot);
        Remove(late, ref c.LateSlot);
        Remove(gui, ref c.GuiSlot);
        Remove(fixedList, ref c.FixedSlot);
        c.StopAllCoroutines();
        Call(c, static x => x.OnDisable());
    }

    internal void DestroyComponent(Component c)
    {
        if (c.Life == ComponentLife.Destroyed) return;
        Deactivate(c);
        bool wasAwoken = c.Life == ComponentLife.Awoken;
        c.Life = ComponentLife.Destroyed;
        c.StartPending = false;
        if (wasAwoken) Call(c, static x => x.OnDestroy());
    }

    void Add(List<Component?> list, Component c, ref int slot)
    {
        slot = list.Count;
        list.Add(c);
    }

    void Remove(List<Component?> list, ref int slot)
    {
        if (slot < 0) return;
        if (slot < list.Count) list[slot] = null;
        slot = -1;
        needsCompaction = true;
    }

    /// <summary>Drops cleared slots; runs at the start of a frame, never while a list is walked.</summary>
    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        CompactList(update, static c => ref c.TickSlot);
        CompactList(late, static c => ref c.LateSlot);
        CompactList(gui, static c => ref c.GuiSlot);
        CompactList(fixedList, static c => ref c.FixedSlot);
    }

    delegate ref int SlotOf(Component c);

    static void CompactList(List<Component?> list, SlotOf slotOf)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            slotOf(c) = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Calls Start on components enabled since the last call (a Start that enables others: they start next frame).</summary>
    internal void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            if (!c.StartPending) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Switched off before its first frame: it starts when it next becomes active.
                continue;
            }
            c.StartPending = false;
            Call(c, static x => x.Start());
        }
        startBatch.Clear();
    }

    internal void RunUpdate()
    {
        int n = update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = update[i];
            if (c == null || c.StartPending) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunLateUpdate()
    {
        int n = late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = late[i];
            if (c == null || c.StartPending) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunFixedUpdate()
    {
        int n = fixedList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedList[i];
            if (c == null || c.StartPending) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunGui()
    {
        int n = gui.Count;
        for (int i = 0; i < n; i++)
        {
            var c = gui[i];
            if (c == null) continue;
            try { c.OnGUI(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every active component of every loaded scene (pause, focus, quit).</summary>
    internal void Broadcast(SceneManager scenes, Action<Component> hook)
    {
        var all = new List<Component>();
        foreach (var s in scenes.Loaded)
            foreach (var root in s.RootObjects)
                root.GetComponentsInChildren(all, includeInactive: false);
        foreach (var c in all)
            if (c.IsActiveAndEnabled) Call(c, hook);
    }

    static void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
