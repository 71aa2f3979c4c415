namespace Zentrel.Engine;

/// <summary>
/// An object template: a named recipe that builds a scene object with its children and components. Every instance is
/// built afresh; the components are awoken and enabled only after the whole instance exists, as for a loaded object.
/// Shared read-only data (meshes, materials) is cached by the recipes themselves.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Action<GameObject> build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds an instance under <paramref name="parent"/> (null: the active scene's root).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name, parent, constructing: true);
        try
        {
            build(go);
        }
        finally
        {
            go.FinishConstruction();
        }
        return go;
    }
}

/// <summary>The registered object templates of an engine, by name.</summary>
public sealed class TemplateStore
{
    readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public ObjectTemplate Register(string name, Action<GameObject> build)
    {
        var t = new ObjectTemplate(name, build);
        templates[name] = t;
        return t;
    }

    public bool Contains(string name) => templates.ContainsKey(name);

    public ObjectTemplate? Get(string name) => templates.GetValueOrDefault(name);

    public IEnumerable<string> Names => templates.Keys;

    /// <summary>Instantiates a registered template; an unknown name logs an error and yields null.</summary>
    public GameObject? Instantiate(string name, Transform? parent = null)
    {
        if (templates.TryGetValue(name, out var t)) return t.Instantiate(parent);
        Log.Error($"No object template named '{name}'");
        return null;
    }
}
