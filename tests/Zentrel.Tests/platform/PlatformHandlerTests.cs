/*
 * Compares how the desktop and the device handler answer the same AppManager calls, and what each
 * one logs or opens. Two tables hold the expectations, one for calls that return a value and one
 * for actions, and each row names its operation as text. Start() builds a harness for the chosen
 * target with a remote configuration file, initialises AppManager and empties the log. Further
 * tests cover quitting and a device host that fails each call.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class PlatformHandlerTests
{
    // The emulated host's remote configuration for the device column.
    const string RemoteConfig = """
        { "levelTest0811": "remote", "MuteMusic": 7, "ratio": 0.5, "real_name_certification_switch": false }
        """;

    static PlatformHarness Start(PlatformTarget target)
    {
        // The callback writes the file inside the harness constructor, before the emulated host is
        // installed and before AppManager.Init, so the values are in place by the time the device
        // handler is asked.
        var h = new PlatformHarness(target, prepareDataFolder: d => File.WriteAllText(Path.Combine(d, "RemoteConfig.json"), RemoteConfig));
        AppManager.Init();
        // Startup lines are removed here; the checks for an empty log in the action test depend on
        // it.
        h.Logs.Clear();
        return h;
    }

    /// <summary>
    /// Turns a table row into a call: "GetInt end" becomes GetInt with the key end, and the key
    /// "(none)" stands for null. An unknown operation throws, so a misspelt row fails instead of
    /// passing unnoticed.
    /// </summary>
    static object? Call(string operation)
    {
        var parts = operation.Split(' ', 2);
        string? key = parts.Length > 1 ? (parts[1] == "(none)" ? null : parts[1]) : null;
        return parts[0] switch
        {
            "IsAgreePolicy" => AppManager.platformHandler!.IsAgreePolicy(),
            "GetSwitchState" => AppManager.GetSwitchState(key!),
            "GetChannelName" => AppManager.GetChannelName(),
            "GetProductName" => AppManager.GetProductName(),
            "GetString" => AppManager.GetString(key!),
            "GetInt" => AppManager.GetInt(key!),
            "GetFloat" => AppManager.GetFloat(key!),
            "GetBool" => AppManager.GetBool(key!),
            _ => throw new ArgumentException(operation),
        };
    }

    // operation, desktop answer, device answer, desktop log line, device log line (null: none expected)
    public static TheoryData<string, object?, object?, string?, string?> Answers => new()
    {
        { "IsAgreePolicy", true, false, null, null },
        { "GetSwitchState showMarket", true, true, null, null },
        { "GetSwitchState showAds", true, false, null, null },
        { "GetChannelName", "oppo", "GooglePlay", "GetChannelName oppo", null },
        { "GetProductName", "Zentrel", "", "Zentrel", null },
        { "GetString levelTest0811", "b", "remote", "PCHandler GetString levelTest0811", "GooglePlayHandler GetString levelTest0811 remote" },
        { "GetString other", null, null, "PCHandler GetString other", "GooglePlayHandler GetString other " },
        { "GetInt MuteMusic", 1, 7, "PCHandler GetInt MuteMusic", "GooglePlayHandler GetInt MuteMusic 7" },
        { "GetInt end", 3, 3, "PCHandler GetInt end", "GooglePlayHandler GetInt end 3" },
        { "GetInt show_ad_end", 0, 0, null, null },
        { "GetInt end_fre", 3, 3, null, null },
        { "GetInt other", -1, 0, null, null },
        { "GetInt (none)", -1, 0, "PCHandler GetInt ", "GooglePlayHandler GetInt  0" },
        { "GetFloat ratio", 0f, 0.5f, "PCHandler GetFloat ratio", "GooglePlayHandler GetFloat ratio 0.5" },
        { "GetBool real_name_certification_switch", true, false, "PCHandler GetBool real_name_certification_switch", "GooglePlayHandler GetBool real_name_certification_switch False" },
        { "GetBool showMarket", true, true, null, null },
        { "GetBool other", true, false, null, null },
    };

    /// <summary>
    /// On the device a configured value wins over the built-in one: MuteMusic answers 7 there and 1
    /// on the desktop. A key that is not configured can still have a built-in answer, as end gives
    /// 3 on both, while an unknown key gives -1 on the desktop and 0 on the device. A null string
    /// is logged as nothing, which is why one expected line ends in a space.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void DesktopAndDevice_AnswerAsGiven(string operation, object? desktop, object? device, string? desktopLog, string? deviceLog)
    {
        // The harnesses run one after the other, each disposed before the next is built, because
        // both set the same process-wide services and target.
        using (var h = Start(PlatformTarget.Desktop))
        {
            Assert.Equal(desktop, Call(operation));
            // A null log entry only skips the check here; it does not demand silence.
            if (desktopLog != null) Assert.Contains(desktopLog, h.Logs.Messages);
        }
        using (var h = Start(PlatformTarget.Device))
        {
            Assert.Equal(device, Call(operation));
            if (deviceLog != null) Assert.Contains(deviceLog, h.Logs.Messages);
        }
    }

    // operation, expected log line, expected address opened (null: none)
    public static TheoryData<PlatformTarget, string, string?, string?> Actions => new()
    {
        { PlatformTarget.Desktop, "GotoMarket", "GotoMarket", null },
        { PlatformTarget.Desktop, "LeisureGameSubject", "LeisureGameSubject", null },
        { PlatformTarget.Desktop, "ShowUserCenter", "ShowUserCenter", null },
        { PlatformTarget.Desktop, "ShowUserProtocolDetail", "PCHandler ShowUserProtocolDetail", "https://www.kestrow.com/service/tesquin/contract.html" },
        { PlatformTarget.Desktop, "ShowPrivacyPolicyDetail", "PCHandler ShowPrivacyPolicyDetail", "https://www.kestrow.com/service/tesquin/privacy.html" },
        { PlatformTarget.Device, "GotoMarket", "GooglePlayHandler GotoMarket", "https://play.google.com/store/apps/details?id=com.kestrow.zentrel" },
        { PlatformTarget.Device, "LeisureGameSubject", null, null },
        { PlatformTarget.Device, "ShowUserCenter", null, null },
        { PlatformTarget.Device, "ShowUserProtocolDetail", null, "https://www.kestrow.com/ios/Terms_of_sevrice.html" },
        { PlatformTarget.Device, "ShowPrivacyPolicyDetail", null, "https://www.kestrow.com/ios/privacy_policy.html" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Actions_LogAndOpenPagesAsGiven(PlatformTarget target, string operation, string? log, string? opened)
    {
        using var h = Start(target);
        switch (operation)
        {
            case "GotoMarket": AppManager.GotoMarket(); break;
            case "LeisureGameSubject": AppManager.LeisureGameSubject(); break;
            case "ShowUserCenter": AppManager.ShowUserCenter(); break;
            case "ShowUserProtocolDetail": AppManager.ShowUserProtocolDetail(); break;
            case "ShowPrivacyPolicyDetail": AppManager.ShowPrivacyPolicyDetail(); break;
        }
        // Here null is strict, unlike in the answers test: the action must log nothing at all.
        if (log != null) Assert.Contains(log, h.Logs.Messages);
        else Assert.Empty(h.Logs.Messages);
        // The whole list is compared, so a page opened twice fails as well as a wrong one, and
        // null means that no page may open.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, h.Browser.Opened);
    }

    [Theory]
    [InlineData(PlatformTarget.Desktop, null)]
    [InlineData(PlatformTarget.Device, "GooglePlayHandler ExitGame")]
    public void ExitGame_AsksTheEngineToQuit(PlatformTarget target, string? log)
    {
        using var h = Start(target);
        AppManager.ExitGame();
        // Quitting only raises a flag on the engine, so the test can read it afterwards.
        Assert.True(h.Engine.QuitRequested);
        if (log != null) Assert.Contains(log, h.Logs.Messages);
    }

    [Fact]
    public void DeviceHandler_WithoutAHost_LogsAndAnswersDefaults()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        // Registered after the harness, which installs the emulated host, and before
        // AppManager.Init, so the handler's calls reach the failing class.
        HostBridge.RegisterClass(HostNames.MainActivity, new SilentHost());
        AppManager.Init();
        // A host that cannot take the call leaves the game without the value, and the game goes on.
        Assert.Null(AppManager.GetString("x"));
        // The failed call is caught on the way: the caller gets null, 0 or false according to the
        // type, and the error log names the call that failed.
        Assert.Equal(0, AppManager.GetInt("x"));
        Assert.False(AppManager.GetBool("x"));
        Assert.Contains(h.Logs.Of(LogType.Error), m => m.Contains("GetInt failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// A host class that is present but throws on each call, which is a different case from a class
    /// that the host does not have.
    /// </summary>
    sealed class SilentHost : IHostClass
    {
        public object? CallStatic(string method, object?[] args) => throw new HostCallException("not here");
    }
}
