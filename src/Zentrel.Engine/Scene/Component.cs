using System.Collections;

namespace Zentrel.Engine;

/// <summary>
/// A behaviour attached to a scene object and called by the engine. The hooks, in the order they come:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first sits in an active hierarchy (at once if it does when added).</item>
/// <item><see cref="OnEnable"/>: each time it becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, at the start of the next frame's update stage, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> every frame, then, after every component's update, routines and tweens, <see cref="LateUpdate"/>.</item>
/// <item>Physics after the after-frame hooks: <see cref="OnCollisionEnter"/> (first frame of a contact), <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>.</item>
/// <item><see cref="OnGUI"/> during the windowed render stage only.</item>
/// <item><see cref="OnDisable"/>: each time it stops being active and enabled (also when an ancestor is deactivated); its routines stop.</item>
/// <item><see cref="OnDestroy"/>: once, when it or its scene object is destroyed (only if it was awoken).</item>
/// </list>
/// <see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> reach every active component.
/// Everything runs on the main thread.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal ComponentLife Life;
    internal bool EnabledDelivered;
    internal bool StartPending;
    internal HookSet Hooks;
    internal int TickSlot = -1, LateSlot = -1, GuiSlot = -1, FixedSlot = -1;
    internal List<Routine>? Routines;

    /// <summary>The scene object this component lives on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>Name of the scene object.</summary>
    public string Name => GameObject.Name;

    /// <summary>Whether the engine calls this component; toggling it raises <see cref="OnEnable"/>/<see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && Life != ComponentLife.Destroyed && GameObject.ActiveInHierarchy;

    /// <summary>True once the component was destroyed.</summary>
    public bool IsDestroyed => Life == ComponentLife.Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield, then resumes as its
    /// yields ask: null (next frame), <see cref="WaitForSeconds"/> (scaled), <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another routine or enumerator (waits for it to end).
    /// On an inactive component nothing starts and a warning is logged.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => Run(new Routine(this, routine));

    /// <summary>
    /// As <see cref="StartCoroutine(IEnumerator)"/>, on the routine kept in <paramref name="routine"/> when that one
    /// has ended (else on a new one, kept there): a routine started over and over, a level start's say, then makes
    /// nothing new. The caller keeps the only reference: whoever waits on an ended run would wait on the next one.
    /// </summary>
    public Routine StartCoroutine(ref Routine? routine, IEnumerator body)
    {
        if (routine == null || routine.Owner != this || !routine.TryRestart(body)) routine = new Routine(this, body);
        return Run(routine);
    }

    Routine Run(Routine r)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {GetType().Name} on '{Name}' is inactive");
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        GameEngine.Current.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this component (nothing happens for null or a finished one).</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
        Routines?.Remove(routine);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines()
    {
        if (Routines == null) return;
        for (int i = 0; i < Routines.Count; i++) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time, as a routine of this component.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));

    static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

internal enum ComponentLife
{
    Created,
    Awoken,
    Destroyed,
}

[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Gui = 4,
    Fixed = 8,
    /// <summary>Not a tick: the type has pool hooks (<see cref="IPoolable"/>).</summary>
    Poolable = 16,
}
