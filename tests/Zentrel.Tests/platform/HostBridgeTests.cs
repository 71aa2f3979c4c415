/*
 * Exercises the bridge between game code and Java-style host classes in both directions: calls
 * going out through host objects and classes, and messages coming back in. The outgoing tests run
 * on the desktop harness, since the hash map behind the host object is a managed HostHashMap and a
 * class that is not registered answers with defaults. The incoming test uses the device harness
 * and reads the ads handler only after AppManager.Init.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class HostBridgeTests
{
    [Fact]
    public void ToAndroidMap_PutsEveryEntryInOrder_AndNullGivesNothing()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        var map = Utility.ToAndroidMap(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1", ["c"] = "" });

        Assert.NotNull(map);
        Assert.Equal("java.util.HashMap", map!.ClassName);
        Assert.Equal(3, map.Call<int>("size"));
        Assert.Equal("1", map.Call<string>("get", "a"));
        var entries = ((HostHashMap)map.Target!).Entries.Select(e => e.Key + "=" + e.Value);
        // Keys go in as b, a, c and must come out that way, so a sorted map would fail here; the
        // empty value of c still counts as an entry.
        Assert.Equal(new[] { "b=2", "a=1", "c=" }, entries);
        Assert.Null(Utility.ToAndroidMap(null));
    }

    [Fact]
    public void HashMapPut_AnswersThePreviousValue()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        var map = new HostObject(HostBridge.HashMapClass);
        Assert.Null(map.Call<string>("put", "k", "v1"));
        Assert.Equal("v1", map.Call<string>("put", "k", "v2"));
        Assert.Equal(1, map.Call<int>("size"));
    }

    [Fact]
    public void AClassTheHostDoesNotHave_AnswersDefaults_AndSaysSoOnce()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        var missing = new HostClass("com.example.Nothing");

        Assert.False(missing.IsAvailable);
        Assert.False(missing.CallStatic<bool>("IsRewardVideoReady"));
        Assert.Null(missing.CallStatic<string>("GetString", "k"));
        // Three questions were put to the missing class, yet exactly one warning may name it.
        Assert.Single(h.Logs.Of(LogType.Warning), m => m.Contains("com.example.Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void HostMessages_ArriveAtTheStartOfTheNextFrame_OnTheNamedObject()
    {
        using var h = new PlatformHarness(PlatformTarget.Device);
        AppManager.Init();
        var handler = AdsGooglePlayHandler.Instance!;
        int runs = 0;
        handler.ShowRewardVideo("gold", () => runs++);

        // Sending only queues the message: the count is still 0 right after this call and becomes
        // 1 once a frame has run.
        HostBridge.SendMessage(h.Engine, "AdsGooglePlayHandler", HostNames.RewardVideoWatched);
        Assert.Equal(0, runs);
        h.Host.Frames(1);
        Assert.Equal(1, runs);
    }
}
