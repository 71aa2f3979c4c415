/*
 * Exercises the emulated device host, which game code calls by class and method name through
 * HostClass. The remote config tests place or rewrite RemoteConfig.json in the data folder and
 * read keys back through CallStatic, covering defaults, overrides, reloads and damaged values. The
 * analytics test goes in through AppManager.Init and AnalyticsManager instead and reads the event
 * lines the host wrote. The last tests cover failed calls and the store page. Problems are
 * expected in the captured log with a default as the answer, not as exceptions.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class EmulatedHostTests
{
    static HostClass Activity() => new(HostNames.MainActivity);

    [Fact]
    public void RemoteConfig_WithoutAFile_AnswersTheDefaults_AndWritesThemForEditing()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        var host = Activity();

        Assert.True(host.CallStatic<bool>("GetBool", "showMarket"));
        Assert.True(host.CallStatic<bool>("GetBool", "real_name_certification_switch"));
        // A key that is neither in the file nor among the defaults answers the empty value of the
        // type asked for: false, null or 0.
        Assert.False(host.CallStatic<bool>("GetBool", "unknown"));
        Assert.Null(host.CallStatic<string>("GetString", "unknown"));
        Assert.Equal(0, host.CallStatic<int>("GetInt", "unknown"));
        var written = JObject.Parse(File.ReadAllText(h.DataFile("RemoteConfig.json")));
        Assert.True((bool)written["showMarket"]!);
        Assert.True((bool)written["real_name_certification_switch"]!);
    }

    [Fact]
    public void RemoteConfig_FileOverridesKeyByKey_AndIsReadAgainWhenItChanges()
    {
        // The file is written while the data folder is being prepared, so it is there before the
        // host is first asked for a key.
        using var h = new PlatformHarness(PlatformTarget.Device,
            prepareDataFolder: d => File.WriteAllText(Path.Combine(d, "RemoteConfig.json"), """{ "showMarket": false, "greeting": "hi", "speed": 1.25 }"""));
        var host = Activity();

        Assert.False(host.CallStatic<bool>("GetBool", "showMarket"));
        // This key is absent from the file and still answers true, so the file is laid over the
        // defaults key by key and does not replace them.
        Assert.True(host.CallStatic<bool>("GetBool", "real_name_certification_switch"));
        Assert.Equal("hi", host.CallStatic<string>("GetString", "greeting"));
        // 1.25 has an exact binary form, so comparing floats for equality is sound here.
        Assert.Equal(1.25f, host.CallStatic<float>("GetFloat", "speed"));

        File.WriteAllText(h.DataFile("RemoteConfig.json"), """{ "greeting": "hello again" }""");
        // The write time is pushed 5 seconds ahead so that it surely differs from the first
        // version's, even when both writes fall within one step of the file clock.
        File.SetLastWriteTimeUtc(h.DataFile("RemoteConfig.json"), DateTime.UtcNow.AddSeconds(5));
        Assert.Equal("hello again", host.CallStatic<string>("GetString", "greeting"));
        // The new text no longer mentions showMarket, so the earlier false must be forgotten and
        // the default true must answer again.
        Assert.True(host.CallStatic<bool>("GetBool", "showMarket"));
    }

    /// <summary>
    /// The first two rows lie one step outside the int range of -2147483648 to 2147483647, and 1e39
    /// is above the largest float, about 3.4e38. A fraction is refused for an int, not rounded: 1.5
    /// answers 3, the default of end. The default of speed is 0.
    /// </summary>
    [Theory]
    [InlineData("GetInt", "end", "2147483648", 3)]
    [InlineData("GetInt", "end", "-2147483649", 3)]
    [InlineData("GetInt", "end", "99999999999999999999999", 3)] // beyond 64 bits too
    [InlineData("GetInt", "end", "1.5", 3)]
    [InlineData("GetFloat", "speed", "1e39", 0)]
    [InlineData("GetFloat", "speed", "99999999999999999999999999999999999999999", 0)]
    public void RemoteConfig_ANumberBeyondItsTypeAnswersTheDefaultAndIsLogged(string method, string key, string written, int expected)
    {
        using var h = new PlatformHarness(PlatformTarget.Device,
            prepareDataFolder: d => File.WriteAllText(Path.Combine(d, "RemoteConfig.json"), $"{{ \"{key}\": {written} }}"));
        var host = Activity();

        // Both results are held as float so one assertion serves both methods; the expected 3 and
        // 0 convert exactly.
        float answer = method == "GetInt" ? host.CallStatic<int>(method, key) : host.CallStatic<float>(method, key);

        Assert.Equal(expected, answer);
        Assert.Contains(h.Logs.Of(LogType.Warning), m => m.Contains($"key '{key}'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three ways to be unusable: cut-off JSON, valid JSON that is not an object, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{ \"showMarket\": fals")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void RemoteConfig_DamagedFile_LogsNamingTheFile_KeepsIt_AndTheDefaultsAnswer(string text)
    {
        using var h = new PlatformHarness(PlatformTarget.Device,
            prepareDataFolder: d => File.WriteAllText(Path.Combine(d, "RemoteConfig.json"), text));
        var host = Activity();

        Assert.True(host.CallStatic<bool>("GetBool", "showMarket"));
        Assert.Contains(h.Logs.Of(LogType.Error), m => m.Contains("RemoteConfig.json", StringComparison.Ordinal));
        // The defaults must not be written over a damaged file, or the hand-made edits in it would
        // be lost.
        Assert.Equal(text, File.ReadAllText(h.DataFile("RemoteConfig.json")));
    }

    [Fact]
    public void RemoteConfig_ValueOfTheWrongKind_IsLogged_AndTheKeyAnswersItsDefault()
    {
        using var h = new PlatformHarness(PlatformTarget.Device,
            prepareDataFolder: d => File.WriteAllText(Path.Combine(d, "RemoteConfig.json"), """{ "real_name_certification_switch": "yes", "end": 2.5 }"""));
        var host = Activity();

        Assert.True(host.CallStatic<bool>("GetBool", "real_name_certification_switch"));
        // Here 2.5 is a number but not a whole one, so end answers its default 3. With the text
        // "yes" given for a switch, that makes two bad values and the two warnings counted below.
        Assert.Equal(3, host.CallStatic<int>("GetInt", "end"));
        Assert.Equal(2, h.Logs.Of(LogType.Warning).Count(m => m.Contains("RemoteConfig.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnalyticsCalls_AreAppendedAsOneJsonObjectALine()
    {
        // A fixed clock lets the time field be compared to the millisecond.
        var noon = new DateTime(2026, 3, 4, 12, 0, 0);
        using var h = new PlatformHarness(PlatformTarget.Device, now: noon);
        // Binds the handlers. Without it the analytics calls below would do nothing and no line
        // would be written.
        AppManager.Init();

        AnalyticsManager.OnLevelStart("3", "");
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.FinishLevelEventId, AnalyticsDefine.GetFinishLevelEventParams(3, 2));
        AnalyticsManager.CustomEventWithParams("Garage", AnalyticsDefine.OpenAction);
        // The button name reaches the host as an OnRVButtonClick call whose scene is gift, the
        // part after clickBtn_.
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key, "clickBtn_gift");
        AnalyticsManager.OnLevelFinish("50", "", 12f);
        AnalyticsManager.Login("");

        // Six calls give six lines, but not one each: finishing level 50 gives both OnLevelFinish
        // and a CustomEvent with id level_50, while Login with an empty id adds nothing.
        var lines = h.HostEvents().ToList();
        Assert.Equal(new[] { "OnLevelStart", "CustomEventWithParams", "CustomEventWithParams", "OnRVButtonClick", "OnLevelFinish", "CustomEvent" },
            lines.Select(l => (string)l["call"]!));
        Assert.Equal("2026-03-04T12:00:00.000", (string)lines[0]["time"]!);
        Assert.Equal("3", (string)lines[0]["levelId"]!);
        // The level and star numbers 3 and 2 are sent as strings, which the exact JSON text pins
        // down along with their order.
        Assert.Equal("""{"LevelIndex":"3","StarCount":"2"}""", lines[1]["params"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("Open", (string)lines[2]["params"]!["Action"]!);
        Assert.Equal("gift", (string)lines[3]["scene"]!);
        Assert.Equal("level_50", (string)lines[5]["eventId"]!);
    }

    [Fact]
    public void UnknownMethodsAndWrongArguments_FailTheCall_Logged_WithoutStoppingTheGame()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        var host = Activity();

        // Three different failures: a method the host lacks, an int where a string key is needed,
        // and a double argument. Each is logged as an error and the game goes on; the failed
        // GetInt answers 0.
        host.CallStatic("Vibrate", 20);
        Assert.Equal(0, host.CallStatic<int>("GetInt", 5));
        host.CallStatic("GetBool", 1.5);

        var errors = h.Logs.Of(LogType.Error);
        Assert.Contains(errors, m => m.Contains("has no static method Vibrate", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("GetInt takes a string", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Double", StringComparison.Ordinal));
    }

    [Fact]
    public void GotoMarket_OpensTheStoreSetting_AndRefusesAnAddressThatIsNotTheWeb()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        Activity().CallStatic("GotoMarket");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.kestrow.zentrel" }, h.Browser.Opened);

        // A local file, a script address and a text that an opener could read as an option are
        // each refused with a warning. The one page still recorded is the store page opened above.
        Assert.False(SystemBrowser.Open("file:///etc/passwd"));
        Assert.False(SystemBrowser.Open("javascript:alert(1)"));
        Assert.False(SystemBrowser.Open("--help"));
        Assert.Single(h.Browser.Opened);
        Assert.Equal(3, h.Logs.Of(LogType.Warning).Count(m => m.StartsWith("Web page not opened", StringComparison.Ordinal)));
    }
}
