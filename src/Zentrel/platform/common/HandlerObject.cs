using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The one scene object of a platform handler: made on first use, named after the handler's class (the host addresses
/// its messages to that name) and kept across scene changes. One per running engine. Main thread only.
/// </summary>
public static class HandlerObject<T> where T : Component, new()
{
    sealed class Slot
    {
        public T? Instance;
    }

    static readonly EngineLocal<Slot> slot = new();

    /// <summary>The handler component, made when none lives yet; null when no engine runs.</summary>
    public static T? Instance
    {
        get
        {
            var s = slot.Value;
            if (s == null) return null;
            if (s.Instance == null || s.Instance.IsDestroyed)
            {
                // Named and marked before the component is added, so Awake already sees its final object.
                var go = new GameObject(typeof(T).Name);
                go.DontDestroyOnLoad();
                s.Instance = go.AddComponent<T>();
            }
            return s.Instance;
        }
    }
}
