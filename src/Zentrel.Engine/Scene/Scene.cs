namespace Zentrel.Engine;

/// <summary>A loaded set of root scene objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>
/// Loads and unloads scenes. A scene is built by code: register a builder by name, then load it.
/// Loading a scene (not additively) destroys every object of the loaded scenes except those marked to survive.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly List<Scene> loaded = new();

    internal SceneManager()
    {
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
        loaded.Add(ActiveScene);
        loaded.Add(PersistentScene);
    }

    /// <summary>New objects go here.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Every loaded scene, the persistent one included.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>Loads a registered scene; without <paramref name="additive"/>, first unloads the others.</summary>
    public Scene Load(string name, bool additive = false)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered", nameof(name));
        if (!additive)
        {
            for (int i = loaded.Count - 1; i >= 0; i--)
                if (loaded[i] != PersistentScene) Unload(loaded[i]);
        }
        var scene = new Scene(name);
        loaded.Insert(loaded.Count - 1, scene);
        ActiveScene = scene;
        builder(scene);
        return scene;
    }

    /// <summary>Unloads a loaded scene by name, destroying its objects.</summary>
    public void Unload(string name)
    {
        var scene = loaded.Find(s => s.Name == name && s != PersistentScene);
        if (scene != null) Unload(scene);
    }

    void Unload(Scene scene)
    {
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--) scene.RootObjects[i].DestroyNow();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = loaded.Count > 1 ? loaded[0] : new Scene("Untitled");
            if (!loaded.Contains(ActiveScene)) loaded.Insert(0, ActiveScene);
        }
    }

    internal GameObject? Find(string name, bool includeInactive)
    {
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindIn(roots[i], name, includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name && !go.IsDestroyed) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindIn(go.Transform.GetChild(i).GameObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }
}
