using System.Collections.Concurrent;
using System.Reflection;

namespace Zentrel.Engine;

/// <summary>
/// A scene object: a name, a layer, a transform and components. Made active by default; <see cref="SetActive"/>
/// switches it and its subtree. Created in the active scene of the running engine (main thread only).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool Constructing;
    internal bool DestroyPending;
    internal bool Destroyed;

    /// <summary>Makes an active, empty scene object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Makes a scene object under <paramref name="parent"/> (null: the root of the active scene).</summary>
    public GameObject(string name, Transform? parent) : this(name, parent, constructing: false) { }

    internal GameObject(string name, Transform? parent, bool constructing)
    {
        Name = name;
        Constructing = constructing;
        Transform = new Transform(this);
        var engine = GameEngine.Current;
        Engine = engine;
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        RecomputeActive(fire: false);
    }

    internal GameEngine Engine { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>True once destroyed (or marked for destruction at the end of this frame).</summary>
    public bool IsDestroyed => Destroyed || DestroyPending;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object; components in its subtree get OnEnable/OnDisable as their activity changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RecomputeActive(fire: true);
    }

    /// <summary>Adds a component; it is awoken and enabled at once when this object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        component.GameObject = this;
        component.Hooks = HookTable.For(component.GetType());
        if ((component.Hooks & HookSet.Poolable) != 0) Engine.HasPoolHooks = true;
        components.Add(component);
        if (component is UI.RectTransform rect) Transform.Rect = rect;
        if (activeInHierarchy) Engine.Runner.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Life != ComponentLife.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Life != ComponentLife.Destroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant, depth first (inactive ones only on request).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="method"/> on every component of this object that has it.</summary>
    /// <returns>True when at least one component had the method.</returns>
    public bool SendMessage(string method, object? argument = null)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Life == ComponentLife.Destroyed) continue;
            var m = MessageTable.Find(c.GetType(), method, argument != null);
            if (m == null) continue;
            any = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Exception(e.InnerException);
            }
        }
        return any;
    }

    /// <summary>Marks this object to survive scene loads (it moves to the engine's persistent scene).</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        MoveToScene(Engine.Scenes.PersistentScene);
    }

    /// <summary>Destroys <paramref name="obj"/> and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Engine.DestroyLater(obj);

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.GameObject.Engine.DestroyLater(component);

    /// <summary>Destroys <paramref name="obj"/> and its subtree now.</summary>
    public static void DestroyImmediate(GameObject? obj) => obj?.DestroyNow();

    /// <summary>The first active object with this name in any loaded scene (inactive ones too on request).</summary>
    public static GameObject? Find(string name, bool includeInactive = false) => GameEngine.Current.Scenes.Find(name, includeInactive);

    /// <summary>The first component of type T in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var scenes = GameEngine.Current.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in every loaded scene.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var scenes = GameEngine.Current.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target) return;
        if (Transform.Parent == null)
        {
            Scene.RemoveRoot(this);
            target.AddRoot(this);
        }
        SetSceneRecursive(target);
    }

    void SetSceneRecursive(Scene target)
    {
        Scene = target;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(target);
    }

    internal void OnParentChanged() => RecomputeActive(fire: true);

    /// <summary>Ends construction of a template instance: the subtree is awoken and enabled as it is active.</summary>
    internal void FinishConstruction()
    {
        Constructing = false;
        RecomputeActive(fire: true);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.Life == ComponentLife.Destroyed) return;
        bool shouldRun = activeInHierarchy && c.Enabled;
        if (shouldRun && !c.EnabledDelivered) Engine.Runner.Activate(c);
        else if (!shouldRun && c.EnabledDelivered) Engine.Runner.Deactivate(c);
    }

    /// <summary>Recomputes activity down the subtree, raising the hooks of components whose activity changed.</summary>
    internal void RecomputeActive(bool fire)
    {
        var parent = Transform.Parent;
        bool parentActive = parent == null ? Scene.IsLoaded : parent.GameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !Constructing && !Destroyed;
        bool changed = now != activeInHierarchy;
        activeInHierarchy = now;
        if (changed && fire)
        {
            // Components see the new state of their own object before their hooks run; children follow.
            for (int i = 0; i < components.Count; i++) RefreshComponent(components[i]);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (changed) Transform.GetChild(i).GameObject.RecomputeActive(fire);
        }
    }

    internal void DestroyNow()
    {
        if (Destroyed) return;
        // Children first are deactivated with us; destruction hooks run parent first, as they were created.
        activeSelf = false;
        RecomputeActive(fire: true);
        DestroyTree();
        if (Transform.Parent != null) Transform.SetParent(null, false);
        Scene.RemoveRoot(this);
    }

    void DestroyTree()
    {
        Destroyed = true;
        for (int i = 0; i < components.Count; i++) Engine.Runner.DestroyComponent(components[i]);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.DestroyTree();
    }

    internal void RemoveComponentNow(Component c)
    {
        Engine.Runner.DestroyComponent(c);
        components.Remove(c);
    }

    public override string ToString() => $"GameObject '{Name}'";
}

/// <summary>Looks up message methods by name (cached per type).</summary>
internal static class MessageTable
{
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> cache = new();

    public static MethodInfo? Find(Type type, string name, bool withArgument) =>
        cache.GetOrAdd((type, name, withArgument), static key =>
        {
            var (t, n, arg) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var tt = t; tt != null; tt = tt.BaseType)
            {
                foreach (var m in tt.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n) continue;
                    int count = m.GetParameters().Length;
                    if (count == (arg ? 1 : 0)) return m;
                    if (arg && count == 0) return m; // a parameterless receiver ignores the argument
                }
            }
            return null;
        });
}
