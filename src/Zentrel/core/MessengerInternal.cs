namespace Zentrel;

/// <summary>Whether broadcasting an event nobody listens to is an error.</summary>
public enum MessengerMode
{
    /// <summary>Broadcasting an event without listeners does nothing.</summary>
    DONT_REQUIRE_LISTENER = 0,

    /// <summary>Broadcasting an event the bus has no entry for raises <see cref="BroadcastException"/>.</summary>
    REQUIRE_LISTENER = 1,
}

/// <summary>A broadcast that cannot be delivered: nobody listens (when required) or the listeners' signature differs.</summary>
public sealed class BroadcastException(string msg) : Exception(msg);

/// <summary>A listener that cannot be added or removed: unknown event, no listeners, or another signature.</summary>
public sealed class ListenerException(string msg) : Exception(msg);

/// <summary>
/// The listener table behind <see cref="Messenger"/>: one ordered multicast handler per event name, all of one handler
/// type. Raises, never logs or catches. It takes no lock: the table belongs to the running engine and is used on its
/// main thread only (each engine has its own).
/// </summary>
public static class MessengerInternal
{
    // The bus of the running engine: each engine has its own (tests run engines one after another and on parallel
    // threads), and a fresh engine starts with no listeners.
    sealed class Tables
    {
        public readonly Dictionary<string, Delegate?> Events = new(StringComparer.Ordinal);

        // The last snapshot handed out per event, reused until the event's listeners change, so a broadcast
        // allocates nothing once warm. A snapshot is never changed after it is made: a broadcast under way keeps its own.
        public readonly Dictionary<string, Array> Snapshots = new(StringComparer.Ordinal);
    }

    static Dictionary<string, Delegate?> eventTable => GameContext.Current.Get<Tables>().Events;

    static Dictionary<string, Array> snapshots => GameContext.Current.Get<Tables>().Snapshots;

    /// <summary>Mode of every broadcast that names none.</summary>
    public static readonly MessengerMode DEFAULT_MODE = MessengerMode.DONT_REQUIRE_LISTENER;

    /// <summary>Event names that have an entry, for diagnostics.</summary>
    public static IReadOnlyCollection<string> EventNames => eventTable.Keys;

    /// <summary>Whether the table has an entry for the name.</summary>
    public static bool HasEntry(string eventType) => eventTable.ContainsKey(eventType);

    /// <summary>Appends <paramref name="callback"/> to the event's listeners (the same callback twice runs twice).</summary>
    public static void AddListener(string eventType, Delegate callback)
    {
        OnListenerAdding(eventType, callback);
        eventTable[eventType] = Delegate.Combine(eventTable[eventType], callback);
        snapshots.Remove(eventType);
    }

    /// <summary>Removes the last occurrence of <paramref name="handler"/>; the entry goes when its last listener does.</summary>
    public static void RemoveListener(string eventType, Delegate handler)
    {
        OnListenerRemoving(eventType, handler);
        eventTable[eventType] = Delegate.Remove(eventTable[eventType], handler);
        snapshots.Remove(eventType);
        OnListenerRemoved(eventType);
    }

    /// <summary>
    /// A snapshot of the event's listeners as <typeparamref name="T"/>: later adds and removes do not change it.
    /// Empty when the event has no entry; raises the signature <see cref="BroadcastException"/> when they are of another type.
    /// The array is shared with later broadcasts until the listeners change: read it, never write it.
    /// </summary>
    public static T[] GetInvocationList<T>(string eventType) where T : Delegate
    {
        if (!eventTable.TryGetValue(eventType, out var d) || d == null) return Array.Empty<T>();
        if (snapshots.TryGetValue(eventType, out var cached) && cached is T[] ready) return ready;
        var members = d.GetInvocationList();
        var result = new T[members.Length];
        for (int i = 0; i < members.Length; i++)
            result[i] = members[i] as T ?? throw CreateBroadcastSignatureException(eventType);
        snapshots[eventType] = result;
        return result;
    }

    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
        {
            eventTable.Add(eventType, null);
            d = null;
        }
        if (d != null && d.GetType() != listenerBeingAdded.GetType())
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, d.GetType().Name, listenerBeingAdded.GetType().Name));
    }

    public static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        if (!eventTable.TryGetValue(eventType, out var d))
            throw new ListenerException(string.Format(
                "Attempting to remove listener for type {0} but Messenger doesn't know about this event type.", eventType));
        if (d == null)
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type {0} but current listener is null.", eventType));
        if (d.GetType() != listenerBeingRemoved.GetType())
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType, d.GetType().Name, listenerBeingRemoved.GetType().Name));
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (eventTable.TryGetValue(eventType, out var d) && d == null) eventTable.Remove(eventType);
    }

    public static void OnBroadcasting(string eventType, MessengerMode mode)
    {
        if (mode == MessengerMode.REQUIRE_LISTENER && !eventTable.ContainsKey(eventType))
            throw new BroadcastException(string.Format("Broadcasting message {0} but no listener found.", eventType));
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format("Broadcasting message {0} but listeners have a different signature than the broadcaster.", eventType));
}
