/*
 * Gives typed calls to a listener table that MessengerInternal keeps for the engine running on
 * this thread; nothing is stored here. Adding and removing pass the delegate straight on, and the
 * table checks its type against the listeners already there. Each broadcast without a mode
 * forwards to its twin with one, which checks that an entry exists if the mode demands it, fetches
 * the listeners as an array of the exact delegate type, and calls them in the order they were
 * added, synchronously on the caller's thread.
 */
namespace Zentrel;

/// <summary>
/// The game's string-keyed event bus (names in <see cref="GameEvent"/>). Four families by handler arity (0–3 arguments),
/// each with plain callbacks and value-returning callbacks whose results go to a result callback, one call per
/// listener. Every listener of one name must have the same handler type. A broadcast calls a snapshot of the listeners,
/// so listeners added or removed during it take effect from the next broadcast. Main thread only.
/// </summary>
/// <remarks>
/// A lambda whose body is an expression with a value (<c>() =&gt; seen = true</c>) binds to the value-returning form;
/// give plain listeners a block body (<c>() =&gt; { seen = true; }</c>) or a method.
/// </remarks>
public static class Messenger
{
    // No arguments.

    public static void AddListener(string eventType, Action handler) => MessengerInternal.AddListener(eventType, handler);
    /// <summary>
    /// Shares the event's one entry with the plain form, so adding a Func to a name that already
    /// holds an Action raises ListenerException.
    /// </summary>
    public static void AddListener<TReturn>(string eventType, Func<TReturn> handler) => MessengerInternal.AddListener(eventType, handler);
    /// <summary>
    /// The event must still have an entry: removing its only listener twice raises
    /// ListenerException the second time. If other listeners of the same type remain, removing one
    /// that was never added changes nothing.
    /// </summary>
    public static void RemoveListener(string eventType, Action handler) => MessengerInternal.RemoveListener(eventType, handler);
    public static void RemoveListener<TReturn>(string eventType, Func<TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    /// <summary>
    /// Binds to the overload below rather than to Broadcast&lt;T&gt; with a MessengerMode argument,
    /// because C# prefers the non-generic method when both fit equally.
    /// </summary>
    public static void Broadcast(string eventType) => Broadcast(eventType, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, MessengerMode mode)
    {
        // Has to be asked separately, because the list fetched next is simply empty for an unknown
        // event and would hide a missing listener.
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Action>(eventType);
        // Nothing is caught here: a listener that throws ends the loop, the later ones are not
        // called, and the exception reaches the broadcaster.
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    public static void Broadcast<TReturn>(string eventType, Action<TReturn> returnCall) =>
        Broadcast(eventType, returnCall, MessengerInternal.DEFAULT_MODE);

    /// <summary>
    /// With no listeners returnCall never runs, so the caller needs its own default result.
    /// </summary>
    public static void Broadcast<TReturn>(string eventType, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Func<TReturn>>(eventType);
        // Results are handed over one at a time: with listeners returning 2 and 3, returnCall(2)
        // runs before the second listener is called.
        for (int i = 0; i < list.Length; i++) returnCall(list[i]());
    }

    // One argument.

    public static void AddListener<T>(string eventType, Action<T> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void AddListener<T, TReturn>(string eventType, Func<T, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void RemoveListener<T>(string eventType, Action<T> handler) => MessengerInternal.RemoveListener(eventType, handler);
    public static void RemoveListener<T, TReturn>(string eventType, Func<T, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    /// <summary>
    /// T comes from the argument's static type: passing 5 looks for Action&lt;int&gt;, and a
    /// listener taking a long makes the broadcast raise BroadcastException, whatever the mode.
    /// </summary>
    public static void Broadcast<T>(string eventType, T arg1) => Broadcast(eventType, arg1, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<T>(string eventType, T arg1, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        // The whole array is type-checked while it is built, so a signature mismatch raises before
        // any listener has run.
        var list = MessengerInternal.GetInvocationList<Action<T>>(eventType);
        for (int i = 0; i < list.Length; i++) list[i](arg1);
    }

    /// <summary>
    /// An Action&lt;X&gt; passed as the last argument is taken as the result callback, not as a
    /// second event argument, since this overload is more specific than Broadcast&lt;T, U&gt;.
    /// </summary>
    public static void Broadcast<T, TReturn>(string eventType, T arg1, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<T, TReturn>(string eventType, T arg1, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Func<T, TReturn>>(eventType);
        for (int i = 0; i < list.Length; i++) returnCall(list[i](arg1));
    }

    // Two arguments.

    public static void AddListener<T, U>(string eventType, Action<T, U> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void AddListener<T, U, TReturn>(string eventType, Func<T, U, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Action<T, U> handler) => MessengerInternal.RemoveListener(eventType, handler);
    public static void RemoveListener<T, U, TReturn>(string eventType, Func<T, U, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2) => Broadcast(eventType, arg1, arg2, MessengerInternal.DEFAULT_MODE);

    /// <summary>
    /// A MessengerMode in last place is likewise read as the mode; sending one as event data needs
    /// the mode given after it.
    /// </summary>
    public static void Broadcast<T, U>(string eventType, T arg1, U arg2, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Action<T, U>>(eventType);
        for (int i = 0; i < list.Length; i++) list[i](arg1, arg2);
    }

    public static void Broadcast<T, U, TReturn>(string eventType, T arg1, U arg2, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, arg2, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<T, U, TReturn>(string eventType, T arg1, U arg2, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        // Argument order is part of the type: Func<int, string, bool> listeners do not match a
        // broadcast of a string and then an int.
        var list = MessengerInternal.GetInvocationList<Func<T, U, TReturn>>(eventType);
        for (int i = 0; i < list.Length; i++) returnCall(list[i](arg1, arg2));
    }

    // Three arguments.

    public static void AddListener<T, U, V>(string eventType, Action<T, U, V> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void AddListener<T, U, V, TReturn>(string eventType, Func<T, U, V, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Action<T, U, V> handler) => MessengerInternal.RemoveListener(eventType, handler);
    /// <summary>
    /// Delegates compare by target and method, so a method can be named again here, but a lambda
    /// must be kept in a variable to be removed.
    /// </summary>
    public static void RemoveListener<T, U, V, TReturn>(string eventType, Func<T, U, V, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
        Broadcast(eventType, arg1, arg2, arg3, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Action<T, U, V>>(eventType);
        // Each listener receives the same argument values; if one is a mutable object, later
        // listeners see what earlier ones changed in it.
        for (int i = 0; i < list.Length; i++) list[i](arg1, arg2, arg3);
    }

    public static void Broadcast<T, U, V, TReturn>(string eventType, T arg1, U arg2, V arg3, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, arg2, arg3, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<T, U, V, TReturn>(string eventType, T arg1, U arg2, V arg3, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var list = MessengerInternal.GetInvocationList<Func<T, U, V, TReturn>>(eventType);
        // returnCall runs inside the loop, so an exception from it also stops the remaining
        // listeners.
        for (int i = 0; i < list.Length; i++) returnCall(list[i](arg1, arg2, arg3));
    }
}
