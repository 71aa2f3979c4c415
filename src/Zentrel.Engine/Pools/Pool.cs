namespace Zentrel.Engine;

/// <summary>Optional hooks of a pooled object's components: after it is taken, and after it is returned.</summary>
public interface IPoolable
{
    void OnTakenFromPool();
    void OnReturnedToPool();
}

/// <summary>
/// A named pool of instances of one template. Taking makes an instance active; returning makes it inactive and puts
/// it back under the pool's container. Grows by one whenever it runs out. Returning an object twice throws.
/// </summary>
public sealed class Pool
{
    readonly List<GameObject> free = new();
    readonly List<GameObject> inUse = new();
    readonly List<IPoolable> hookScratch = new();

    internal Pool(string name, ObjectTemplate template, int initialSize, Transform container)
    {
        Name = name;
        Template = template;
        Container = container;
        for (int i = 0; i < initialSize; i++) free.Add(Make());
    }

    public string Name { get; }
    public ObjectTemplate Template { get; }

    /// <summary>Holds the inactive instances.</summary>
    public Transform Container { get; }

    public int CountAll => free.Count + inUse.Count;
    public int CountInUse => inUse.Count;
    public int CountFree => free.Count;
    public IReadOnlyList<GameObject> InUse => inUse;

    GameObject Make()
    {
        var go = Template.Instantiate(Container);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Makes instances until at least <paramref name="count"/> are free, so a burst of takes that follows (a shower
    /// of pickups, say) makes nothing while it runs. Each instance made is handed to <paramref name="prepare"/> when
    /// given (to build what its first use would, such as <see cref="Physics.PrepareColliders"/>).
    /// </summary>
    public void Reserve(int count, Action<GameObject>? prepare = null)
    {
        while (free.Count < count)
        {
            var go = Make();
            prepare?.Invoke(go);
            free.Add(go);
        }
        // Taking them all at once then grows no list either.
        inUse.EnsureCapacity(inUse.Count + free.Count);
    }

    /// <summary>Takes an instance (made active), under <paramref name="parent"/> when given.</summary>
    public GameObject Take(Transform? parent = null)
    {
        GameObject go;
        if (free.Count > 0)
        {
            go = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else go = Make();
        inUse.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.SetActive(true);
        RunHooks(go, taken: true);
        return go;
    }

    /// <summary>Returns one instance; returning one that is not out of this pool throws.</summary>
    public void Return(GameObject go)
    {
        int i = inUse.IndexOf(go);
        if (i < 0) throw new InvalidOperationException($"'{go.Name}' is not taken from pool '{Name}' (returned twice?)");
        inUse.RemoveAt(i);
        Park(go);
    }

    /// <summary>Returns every instance taken from this pool.</summary>
    public void ReturnAll()
    {
        for (int i = inUse.Count - 1; i >= 0; i--) Park(inUse[i]);
        inUse.Clear();
    }

    void Park(GameObject go)
    {
        go.SetActive(false);
        if (go.Transform.Parent != Container) go.Transform.SetParent(Container, false);
        RunHooks(go, taken: false);
        free.Add(go);
    }

    // The pool hooks of the object's subtree; an engine where no component has them skips the walk.
    void RunHooks(GameObject go, bool taken)
    {
        if (!go.Engine.HasPoolHooks) return;
        hookScratch.Clear();
        go.GetComponentsInChildren(hookScratch, includeInactive: true);
        for (int i = 0; i < hookScratch.Count; i++)
        {
            if (taken) hookScratch[i].OnTakenFromPool();
            else hookScratch[i].OnReturnedToPool();
        }
    }
}

/// <summary>The named pools of an engine. Pools and their container survive scene changes.</summary>
public sealed class PoolManager
{
    readonly Dictionary<string, Pool> pools = new(StringComparer.Ordinal);
    GameObject? root;

    public IReadOnlyDictionary<string, Pool> Pools => pools;

    /// <summary>Creates a pool, or returns the existing one of that name.</summary>
    public Pool Create(string name, ObjectTemplate template, int initialSize)
    {
        if (pools.TryGetValue(name, out var existing)) return existing;
        if (root == null || root.IsDestroyed)
        {
            root = new GameObject("[Pools]");
            root.DontDestroyOnLoad();
        }
        var container = new GameObject(name, root.Transform);
        var pool = new Pool(name, template, initialSize, container.Transform);
        pools[name] = pool;
        return pool;
    }

    public Pool? Get(string name) => pools.GetValueOrDefault(name);

    /// <summary>Takes one instance of the named pool; an unknown pool logs an error and yields null.</summary>
    public GameObject? Take(string name, Transform? parent = null)
    {
        if (pools.TryGetValue(name, out var p)) return p.Take(parent);
        Log.Error($"No pool named '{name}'");
        return null;
    }

    public void ReturnAll(string name)
    {
        if (pools.TryGetValue(name, out var p)) p.ReturnAll();
    }

    public void ReturnAll()
    {
        foreach (var p in pools.Values) p.ReturnAll();
    }
}
