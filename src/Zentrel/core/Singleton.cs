using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Base of the game's one-of-a-kind components (level flow, pages, save file, audio, camera, …). <see cref="Instance"/>
/// finds the one already in the scene or makes one on demand. Main thread only.
/// </summary>
/// <remarks>
/// The cached instance and the shutting-down mark live in the running engine's <see cref="GameContext"/>, so a fresh
/// engine (each test makes one, and tests may run on several threads) never sees a component of an old engine nor
/// inherits its shutdown; with the game's single engine this is the plain process-wide singleton.
/// A subclass that overrides <see cref="OnDestroy"/> must call the base.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Name suffix of a scene object made by <see cref="Instance"/>.</summary>
    public const string NameSuffix = " (Singleton)";

    // The running engine's instance of T, and whether one was destroyed there: from then on Instance yields nothing.
    sealed class Slot
    {
        public T? Instance;
        public bool ShuttingDown;
    }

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
            var slot = GameContext.Of(engine).Get<Slot>();
            if (slot.ShuttingDown) return null;
            if (!IsLive(slot.Instance, engine))
            {
                slot.Instance = FindInScenes();
                if (slot.Instance == null)
                {
                    // Named and marked before the component is added, so its Awake already sees its final object.
                    var go = new GameObject(typeof(T).FullName + NameSuffix);
                    go.DontDestroyOnLoad();
                    slot.Instance = go.AddComponent<T>();
                }
            }
            return slot.Instance;
        }
    }

    /// <summary>True while the running engine has an instance cached or placed (does not create one).</summary>
    public static bool HasInstance
    {
        get
        {
            if (!GameEngine.HasCurrent) return false;
            var engine = GameEngine.Current;
            return IsLive(GameContext.Of(engine).Get<Slot>().Instance, engine) || FindInScenes() != null;
        }
    }

    /// <summary>Marks T as shutting down in the running engine.</summary>
    protected override void OnDestroy()
    {
        if (GameEngine.HasCurrent) GameContext.Current.Get<Slot>().ShuttingDown = true;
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
