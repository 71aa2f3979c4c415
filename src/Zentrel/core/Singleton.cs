using System.Runtime.CompilerServices;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Base of the game's one-of-a-kind components (level flow, pages, save file, audio, camera, …). <see cref="Instance"/>
/// finds the one already in the scene or makes one on demand. Main thread only.
/// </summary>
/// <remarks>
/// The state is per closed type. The cache and the shutting-down mark are checked against the running engine, so that
/// a fresh engine (each test makes one, and tests may run on several threads) never sees a component of an old engine
/// nor inherits its shutdown; with the game's single engine this is the plain process-wide singleton.
/// A subclass that overrides <see cref="OnDestroy"/> must call the base.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Name suffix of a scene object made by <see cref="Instance"/>.</summary>
    public const string NameSuffix = " (Singleton)";

    // Engines in which an instance of T has been destroyed: from then on Instance yields nothing there.
    static readonly ConditionalWeakTable<GameEngine, object> m_ShuttingDown = new();
    static readonly object m_Lock = new();
    static T? m_Instance;

    /// <summary>
    /// The one instance: the cached one, else any component of exactly type T in the loaded scenes (inactive objects
    /// included), else a new scene object named after T's full type name plus " (Singleton)" that survives scene
    /// changes. Null once an instance of T was destroyed (application quit) or when no engine runs.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (!GameEngine.HasCurrent) return null;
            var engine = GameEngine.Current;
            if (m_ShuttingDown.TryGetValue(engine, out _)) return null;
            lock (m_Lock)
            {
                if (!IsLive(m_Instance, engine))
                {
                    m_Instance = FindInScenes();
                    if (m_Instance == null)
                    {
                        // Named and marked before the component is added, so its Awake already sees its final object.
                        var go = new GameObject(typeof(T).FullName + NameSuffix);
                        go.DontDestroyOnLoad();
                        m_Instance = go.AddComponent<T>();
                    }
                }
                return m_Instance;
            }
        }
    }

    /// <summary>True while the running engine has an instance cached or placed (does not create one).</summary>
    public static bool HasInstance
    {
        get
        {
            if (!GameEngine.HasCurrent) return false;
            lock (m_Lock) return IsLive(m_Instance, GameEngine.Current) || FindInScenes() != null;
        }
    }

    /// <summary>Marks T as shutting down in the running engine.</summary>
    protected override void OnDestroy()
    {
        if (GameEngine.HasCurrent) m_ShuttingDown.AddOrUpdate(GameEngine.Current, m_Lock);
    }

    static bool IsLive(T? candidate, GameEngine engine)
    {
        if (candidate == null || candidate.IsDestroyed) return false;
        var scene = candidate.GameObject.Scene;
        var loaded = engine.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return true;
        return false;
    }

    static T? FindInScenes()
    {
        var found = GameObject.FindObjectsOfType<T>(includeInactive: true);
        for (int i = 0; i < found.Length; i++)
            if (found[i].GetType() == typeof(T) && !found[i].IsDestroyed) return found[i];
        return null;
    }
}
