using Zentrel.Engine;

namespace Zentrel;

/// <summary>A host-side class answering static calls by method name (the host activity, on this machine our emulation).</summary>
public interface IHostClass
{
    /// <summary>
    /// Runs the static method <paramref name="method"/>; arguments and the result are strings, 32-bit ints, 32-bit
    /// floats, bools, <see cref="HostObject"/>s or null. Throws <see cref="HostCallException"/> for an unknown method or
    /// arguments it does not take. Main thread, synchronous.
    /// </summary>
    object? CallStatic(string method, object?[] args);
}

/// <summary>An object living on the host side (for instance a "java.util.HashMap"), called by method name.</summary>
public interface IHostObject
{
    /// <summary>Runs <paramref name="method"/> on the object; same value kinds and failures as <see cref="IHostClass.CallStatic"/>.</summary>
    object? Call(string method, object?[] args);
}

/// <summary>A host call that cannot be made: unknown class or method, or arguments the method does not take.</summary>
public sealed class HostCallException(string message) : Exception(message);

/// <summary>
/// The bridge to the host side: named host classes answering static calls, host-side objects made by class name, and
/// messages from the host to named scene objects, delivered at the start of the next frame. One bridge per engine;
/// the Java runtime's own "java.util.HashMap" is always there. Main thread, except <see cref="SendMessage"/>.
/// </summary>
public static class HostBridge
{
    /// <summary>Name of the host-side string map class.</summary>
    public const string HashMapClass = "java.util.HashMap";

    sealed class Registry
    {
        public readonly Dictionary<string, IHostClass> Classes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<object?[], IHostObject>> ObjectClasses = new(StringComparer.Ordinal)
        {
            [HashMapClass] = static _ => new HostHashMap(),
        };
    }

    static readonly EngineLocal<Registry> registry = new();

    /// <summary>Makes <paramref name="host"/> answer the static calls of <paramref name="className"/> in the running engine.</summary>
    public static void RegisterClass(string className, IHostClass host) => Require().Classes[className] = host;

    /// <summary>Makes <paramref name="factory"/> build the objects of <paramref name="className"/> in the running engine.</summary>
    public static void RegisterObjectClass(string className, Func<object?[], IHostObject> factory) => Require().ObjectClasses[className] = factory;

    /// <summary>The host class registered under <paramref name="className"/>, or null.</summary>
    public static IHostClass? FindClass(string className) =>
        registry.Value is { } r && r.Classes.TryGetValue(className, out var c) ? c : null;

    /// <summary>A new host object of <paramref name="className"/>, or null when the host has no such class.</summary>
    internal static IHostObject? NewObject(string className, object?[] args) =>
        registry.Value is { } r && r.ObjectClasses.TryGetValue(className, out var f) ? f(args) : null;

    /// <summary>
    /// Sends <paramref name="method"/> to the scene object <paramref name="objectName"/> of <paramref name="engine"/>; it
    /// arrives between frames, at the start of the next one. Safe from any thread, as a host's callbacks are.
    /// </summary>
    public static void SendMessage(GameEngine engine, string objectName, string method, string? argument = null) =>
        engine.PostMessage(objectName, method, argument);

    static Registry Require() => registry.Value ?? throw new InvalidOperationException("No engine is running on this thread");

    /// <summary>Checks that every argument is a kind the bridge carries; returns the first that is not, or null.</summary>
    internal static string? CheckArguments(object?[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is null or string or int or float or bool or HostObject) continue;
            return $"argument {i + 1} is a {args[i]!.GetType().Name} (the bridge carries string, int, float, bool and host objects)";
        }
        return null;
    }

    /// <summary>Reads a host result as T: the value when it is a T, the default (logged) otherwise.</summary>
    internal static T? Convert<T>(object? result, string what)
    {
        if (result is T t) return t;
        if (result == null && default(T) == null) return default;
        Log.Error($"Host call {what} answered {(result == null ? "nothing" : "a " + result.GetType().Name)}, not a {typeof(T).Name}");
        return default;
    }
}
