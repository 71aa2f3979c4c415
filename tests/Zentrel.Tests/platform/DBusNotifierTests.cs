using Tmds.DBus;
using Zentrel.Engine;
using Zentrel.Tests.Progress;

namespace Zentrel.Tests.Platform;

/// <summary>The desktop reminders over a real private session bus, with a stand-in notification service on it.</summary>
[Collection(ProcessWide.Services)]
public class DBusNotifierTests
{
    [NeedsToolsFact("dbus-daemon")]
    public async Task Reminders_ReachTheNotificationServiceOnTheBus_AndAreClosedAgain()
    {
        // The using declarations dispose in reverse order, so the notifier and the server
        // connection are gone before the bus they talk to.
        using var bus = PrivateBus.Start();
        using var server = new Connection(bus.Address);
        await server.ConnectAsync();
        var service = new StandInNotifications();
        // The object is registered before the service name, so a client that can see the name also
        // finds something answering at its path.
        await server.RegisterObjectAsync(service);
        await server.RegisterServiceAsync("org.freedesktop.Notifications");
        using var logs = new LogCapture();

        using var notifier = new DBusNotifier(bus.Address);
        Assert.True(await notifier.ProbeAsync());
        var id = await notifier.ShowAsync("🏎元气满满！🏎", "美好的新的一天从停车开始~~~");
        Assert.Equal(1u, id);
        await notifier.CloseAsync(id!.Value);

        Assert.Equal(new[] { "Zentrel|🏎元气满满！🏎|美好的新的一天从停车开始~~~|urgency=1" }, service.Shown);
        Assert.Equal(new[] { 1u }, service.Closed);
        Assert.Contains(logs.Messages, m => m.StartsWith("Reminders: shown by the desktop notification service StandIn", StringComparison.Ordinal));
    }

    [NeedsToolsFact("dbus-daemon")]
    public async Task ABusWithoutANotificationService_IsLogged_AndNothingIsShown()
    {
        using var bus = PrivateBus.Start();
        using var logs = new LogCapture();
        using var notifier = new DBusNotifier(bus.Address);
        Assert.False(await notifier.ProbeAsync());
        // Showing without a service answers null instead of throwing, and the Single below proves
        // it adds no second warning of that kind.
        Assert.Null(await notifier.ShowAsync("t", "x"));
        Assert.Single(logs.Of(LogType.Warning), m => m.StartsWith("Reminders: no desktop notification service", StringComparison.Ordinal));
    }
}

/// <summary>Stands in for the desktop's notification daemon: writes down what it is asked.</summary>
public sealed class StandInNotifications : IFreedesktopNotifications
{
    uint next = 1;
    public List<string> Shown { get; } = new();
    public List<uint> Closed { get; } = new();

    public ObjectPath ObjectPath => new("/org/freedesktop/Notifications");

    public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, IDictionary<string, object> hints, int expireTimeout)
    {
        // The fields are flattened into one line so a test can compare a whole call at once. A
        // single hint urgency with value 1 ends the line as urgency=1.
        lock (Shown) Shown.Add($"{appName}|{summary}|{body}|{string.Join(",", hints.Select(h => h.Key + "=" + h.Value))}");
        return Task.FromResult(next++);
    }

    public Task CloseNotificationAsync(uint id)
    {
        lock (Closed) Closed.Add(id);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The first value, StandIn, is the name the first test looks for in the notifier's log
    /// message.
    /// </summary>
    public Task<(string name, string vendor, string version, string specVersion)> GetServerInformationAsync() =>
        Task.FromResult(("StandIn", "Zentrel tests", "1.0", "1.2"));
}
