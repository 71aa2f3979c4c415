/*
 * Reflects over a component's type to build the flags that GameObject.AddComponent stores in its
 * Hooks, caching the result by type so reflection runs only on a cache miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zentrel.Engine;

/// <summary>Which per-frame hooks a component type overrides, so only those are ticked.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public static HookSet For(Type type) => cache.GetOrAdd(type, Compute);

    static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Component.OnGUI))) set |= HookSet.Gui;
        if (Overrides(type, nameof(Component.FixedUpdate))) set |= HookSet.Fixed;
        // Tested by interface, not override; AddComponent turns on Engine.HasPoolHooks when it
        // sees this flag.
        if (typeof(IPoolable).IsAssignableFrom(type)) set |= HookSet.Poolable;
        return set;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must lie in Component, so a same-named method declared with "new"
        // doesn't count; an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
