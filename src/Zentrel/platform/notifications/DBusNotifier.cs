using Tmds.DBus;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The desktop notification service's D-Bus interface (org.freedesktop.Notifications, the parts we use).</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);

    Task<(string name, string vendor, string version, string specVersion)> GetServerInformationAsync();
}

/// <summary>Shows and closes notifications on the desktop; asynchronous, never blocks the caller.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; the task ends with its id, or null when it could not be shown (logged).</summary>
    Task<uint?> ShowAsync(string title, string body);

    /// <summary>Takes a shown notification away.</summary>
    Task CloseAsync(uint id);

    /// <summary>Finds out whether a notification service answers; logs what it found, once. True when one does.</summary>
    Task<bool> ProbeAsync();
}

/// <summary>
/// Desktop notifications through org.freedesktop.Notifications on the session bus (Tmds.DBus). Connects on first
/// use; when there is no bus or no service, says so once in the log and every later reminder is only logged.
/// Continuations run on pool threads; the log is thread-safe and nothing here touches the scene.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPathText = "/org/freedesktop/Notifications";

    readonly string? address;
    readonly object gate = new();
    Task<IFreedesktopNotifications?>? connecting;
    Connection? connection;

    /// <summary>A notifier on the bus at <paramref name="busAddress"/> (null: the session bus of this desktop).</summary>
    public DBusNotifier(string? busAddress = null) => address = busAddress;

    public Task<bool> ProbeAsync() => Connect().ContinueWith(static t => t.Result != null, TaskScheduler.Default);

    public async Task<uint?> ShowAsync(string title, string body)
    {
        var proxy = await Connect().ConfigureAwait(false);
        if (proxy == null) return null;
        try
        {
            var hints = new Dictionary<string, object> { ["urgency"] = (byte)1 };
            return await proxy.NotifyAsync(GameProduct.Name, 0, "", title, body, Array.Empty<string>(), hints, -1).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The service is outside the game: whatever it does, the reminder is logged and the game goes on.
            Log.Warning($"Reminder not shown by the desktop notification service ({e.Message}): {title}");
            return null;
        }
    }

    public async Task CloseAsync(uint id)
    {
        var proxy = await Connect().ConfigureAwait(false);
        if (proxy == null) return;
        try
        {
            await proxy.CloseNotificationAsync(id).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Already gone: the user dismissed it, or the service restarted. Nothing to undo.
        }
    }

    Task<IFreedesktopNotifications?> Connect()
    {
        lock (gate) return connecting ??= Task.Run(ConnectOnce);
    }

    async Task<IFreedesktopNotifications?> ConnectOnce()
    {
        var target = address ?? Address.Session;
        if (string.IsNullOrEmpty(target))
        {
            Log.Warning("Reminders: no desktop notification service (no D-Bus session bus); reminders are only logged");
            return null;
        }
        try
        {
            var c = new Connection(target);
            await c.ConnectAsync().ConfigureAwait(false);
            var proxy = c.CreateProxy<IFreedesktopNotifications>(Service, new ObjectPath(ObjectPathText));
            var (name, vendor, version, _) = await proxy.GetServerInformationAsync().ConfigureAwait(false);
            lock (gate) connection = c;
            Log.Info($"Reminders: shown by the desktop notification service {name} {version} ({vendor})");
            return proxy;
        }
        catch (Exception e)
        {
            // No bus, a malformed address, no service on the bus, a refused call: all mean "no notifications here".
            Log.Warning($"Reminders: no desktop notification service ({e.Message}); reminders are only logged");
            return null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }
}

/// <summary>Headless runs show nothing: the reminder's log line is all there is. Synchronous, no threads.</summary>
public sealed class HeadlessNotifier : IDesktopNotifier
{
    public static readonly HeadlessNotifier Shared = new();

    public Task<uint?> ShowAsync(string title, string body) => Task.FromResult<uint?>(null);

    public Task CloseAsync(uint id) => Task.CompletedTask;

    public Task<bool> ProbeAsync() => Task.FromResult(false);
}
