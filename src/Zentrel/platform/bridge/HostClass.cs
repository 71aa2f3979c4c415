using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A handle to a named host class, through which the game calls its static methods by name. A class the host does not
/// have, or a call it cannot take, is logged and answered with the type's default: the game goes on without the value.
/// Main thread, synchronous.
/// </summary>
public sealed class HostClass
{
    readonly IHostClass? host;

    /// <summary>Looks <paramref name="className"/> up on the running engine's bridge (logged when it is not there).</summary>
    public HostClass(string className)
    {
        ClassName = className;
        host = HostBridge.FindClass(className);
        if (host == null) Log.Warning($"Host class {className} is not available; its calls answer nothing");
    }

    public string ClassName { get; }

    /// <summary>True when the host has the class.</summary>
    public bool IsAvailable => host != null;

    /// <summary>Calls a static method that answers nothing.</summary>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Calls a static method and reads its result as T (string, int, float, bool or <see cref="HostObject"/>).</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        HostBridge.Convert<T>(Invoke(method, args), ClassName + "." + method);

    object? Invoke(string method, object?[] args)
    {
        if (host == null) return null;
        var bad = HostBridge.CheckArguments(args);
        if (bad != null)
        {
            Log.Error($"Host call {ClassName}.{method} not made: {bad}");
            return null;
        }
        try
        {
            return host.CallStatic(method, args);
        }
        catch (HostCallException e)
        {
            Log.Error($"Host call {ClassName}.{method} failed: {e.Message}");
            return null;
        }
    }
}

/// <summary>A host-side object made by class name (for instance a "java.util.HashMap"), called by method name.</summary>
public sealed class HostObject
{
    /// <summary>Makes a new object of <paramref name="className"/> on the host side (logged when the host has no such class).</summary>
    public HostObject(string className, params object?[] args)
    {
        ClassName = className;
        Target = HostBridge.NewObject(className, args);
        if (Target == null) Log.Warning($"Host class {className} is not available; the object stays empty");
    }

    public string ClassName { get; }

    /// <summary>The host's side of the object, or null when it could not be made; the host reads it when passed back.</summary>
    public IHostObject? Target { get; }

    /// <summary>Calls a method that answers nothing.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Calls a method and reads its result as T.</summary>
    public T? Call<T>(string method, params object?[] args) => HostBridge.Convert<T>(Invoke(method, args), ClassName + "." + method);

    object? Invoke(string method, object?[] args)
    {
        if (Target == null) return null;
        var bad = HostBridge.CheckArguments(args);
        if (bad != null)
        {
            Log.Error($"Host call {ClassName}.{method} not made: {bad}");
            return null;
        }
        try
        {
            return Target.Call(method, args);
        }
        catch (HostCallException e)
        {
            Log.Error($"Host call {ClassName}.{method} failed: {e.Message}");
            return null;
        }
    }
}
