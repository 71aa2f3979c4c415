using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Keeps the pool of ribbons ("Skidmarks", four to begin with, growing): every vehicle takes two at its set-up and the
/// level flow hands them all back before a new level is spawned. Reached through its static operations. Main thread.
/// </summary>
public sealed class SkidmarksManager : Singleton<SkidmarksManager>
{
    /// <summary>Name of the ribbon pool.</summary>
    public const string PoolName = "Skidmarks";

    /// <summary>Ribbons made when the pool is created.</summary>
    public const int InitialSize = 4;

    /// <summary>Name of the ribbon template (a <see cref="Skidmarks"/> on an object with a mesh filter and renderer).</summary>
    public string skidmarks = TemplateNames.Skidmarks;

    // The pool is made as soon as the manager exists rather than at its first frame, so that a level started in the
    // same first frame already finds it.
    protected override void Awake() => EnsurePool(skidmarks);

    static Pool? EnsurePool(string template)
    {
        var engine = GameEngine.Current;
        var pool = engine.Pools.Get(PoolName);
        if (pool != null) return pool;
        var t = engine.Templates.Get(template);
        if (t == null)
        {
            Log.Error($"No object template named '{template}' for the ribbon pool");
            return null;
        }
        return engine.Pools.Create(PoolName, t, InitialSize);
    }

    /// <summary>Takes one ribbon from the pool (activated); null when the ribbon template is missing.</summary>
    public static Skidmarks? GetSkidmarks()
    {
        var pool = EnsurePool(TemplateNames.Skidmarks);
        return pool?.Take().GetComponent<Skidmarks>();
    }

    /// <summary>Hands every ribbon back to the pool.</summary>
    public static void ReclaimAllToPool() => GameEngine.Current.Pools.Get(PoolName)?.ReturnAll();
}
