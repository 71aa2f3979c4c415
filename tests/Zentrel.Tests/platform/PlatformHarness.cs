using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

/// <summary>
/// The platform tests replace process-wide services (the log capture hears every thread, the browser launcher, the
/// notification service): they run one at a time, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(Services, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Services = "process-wide services";

    /// <summary>Tests that open real game windows on the shared X display: one at a time, so a window search finds its own.</summary>
    public const string Display = "the shared X display";
}

/// <summary>
/// A headless engine with the platform layer bound to one handler set: a recording browser and notification
/// service instead of the desktop's, the emulated host for the device set, and the log captured.
/// </summary>
public sealed class PlatformHarness : IDisposable
{
    public PlatformHarness(PlatformTarget target, DateTime? now = null, Action<string>? prepareDataFolder = null, int seed = 1, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder, seed: seed);
        if (now.HasValue) Host.Clock.Now = now.Value;
        prepareDataFolder?.Invoke(Host.DataFolder);
        Logs = new LogCapture();
        SystemBrowser.Launcher = Browser;
        LocalNotifications.Service = Notifications;
        AppManager.Target = target;
        if (target == PlatformTarget.Device) Emulated = EmulatedMainActivity.Install();
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LogCapture Logs { get; }
    public RecordingLauncher Browser { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    public EmulatedMainActivity? Emulated { get; }

    public string DataFile(string name) => Path.Combine(Host.DataFolder, name);

    /// <summary>Lines of the emulated host's events file (empty when it has none yet).</summary>
    public string[] HostEventLines()
    {
        var path = DataFile("HostEvents.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    /// <summary>The events file read back, each line as JSON (times kept as text).</summary>
    public List<Newtonsoft.Json.Linq.JObject> HostEvents() => HostEventLines().Select(ParseLine).ToList();

    static Newtonsoft.Json.Linq.JObject ParseLine(string line)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return Newtonsoft.Json.Linq.JObject.Load(reader);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}

/// <summary>Collects log lines while alive and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogType Type, string Message)> lines = new();
    readonly object gate = new();
    readonly bool echo;

    public LogCapture()
    {
        echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.MessageLogged += OnLine;
    }

    void OnLine(LogType type, string message, string stack)
    {
        lock (gate) lines.Add((type, message));
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return lines.Select(l => l.Message).ToList(); }
    }

    public IReadOnlyList<string> Of(LogType type)
    {
        lock (gate) return lines.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    public bool Has(string message) => Messages.Contains(message);

    public bool Any(Func<string, bool> match) => Messages.Any(match);

    public void Clear()
    {
        lock (gate) lines.Clear();
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLine;
        Log.EchoToConsole = echo;
    }
}

/// <summary>Records the addresses handed to the browser.</summary>
public sealed class RecordingLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = new();
    public void Launch(string url) => Opened.Add(url);
}

/// <summary>Records what reaches the local notification service.</summary>
public sealed class RecordingNotifications : ILocalNotificationService
{
    public List<ScheduledNotification> Scheduled { get; } = new();
    public List<NotificationChannel> Channels { get; } = new();
    public int CancelAllCount { get; private set; }

    public void CancelAll()
    {
        CancelAllCount++;
        Scheduled.Clear();
    }

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    public void Schedule(ScheduledNotification notification, string channelId)
    {
        Assert.Equal("channel_id", channelId);
        Scheduled.Add(notification);
    }
}

/// <summary>An analytics handler that writes every call down as one line ("Call arg1 arg2").</summary>
public sealed class RecordingAnalytics : IAnalyticsHandler
{
    public List<string> Calls { get; } = new();

    void Add(params object?[] parts) => Calls.Add(string.Join(" ", parts.Select(p => p switch
    {
        null => "null",
        IDictionary<string, string> d => "{" + string.Join(",", d.Select(e => e.Key + "=" + e.Value)) + "}",
        _ => Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture),
    })));

    public void Init(AppConfigs? appConfigs) => Add("Init");
    public void Register(string accountId) => Add("Register", accountId);
    public void Login(string accountId) => Add("Login", accountId);
    public void OnUserLv(int lv) => Add("OnUserLv", lv);
    public void OnUnlockLevel(string levelId, string scene) => Add("OnUnlockLevel", levelId, scene);
    public void OnLevelStart(string levelId, string scene) => Add("OnLevelStart", levelId, scene);
    public void OnLevelGiveUp(string levelId, string scene) => Add("OnLevelGiveUp", levelId, scene);
    public void OnLevelFailed(string levelId, string scene) => Add("OnLevelFailed", levelId, scene);
    public void OnLevelFinish(string levelId, string scene, float levelUseTime) => Add("OnLevelFinish", levelId, scene, levelUseTime);
    public void OnAdShow(string adPlatform, string adId, bool playSuccess) => Add("OnAdShow", adPlatform, adId, playSuccess);
    public void OnAdClick(string adPlatform, string adId) => Add("OnAdClick", adPlatform, adId);
    public void CustomEvent(string eventId) => Add("CustomEvent", eventId);
    public void CustomEventWithParams(string eventId, IDictionary<string, string>? param) => Add("CustomEventWithParams", eventId, param);
    public void TrackingSetEvent(string eventId) => Add("Tracking", eventId);
    public void UMengSetEvent(string eventId) => Add("UMeng", eventId);
    public void UMengSetEvent(string eventId, string key, string value) => Add("UMeng", eventId, key, value);
    public void AdjustSetEvent(string eventId) => Add("Adjust", eventId);
}
