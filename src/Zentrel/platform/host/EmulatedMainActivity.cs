/*
 * Answers the game's static host calls by switching on the method name; in each case the arguments
 * are checked before the call takes effect, and a mismatch or unknown name throws
 * HostCallException. Install builds the object from the running engine and registers it with
 * HostBridge, which routes later calls to CallStatic. Most calls finish on the spot, but
 * ShowRewardVideo only starts a video: its outcome arrives later, as a message sent by the screen
 * component. That screen is created on the first request and used again for later ones.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Our stand-in for the phone's host activity "com.kestrow.MainActivity", so the device handlers really run on this
/// machine. It answers every call the game makes: remote configuration from <see cref="RemoteConfig"/>, rewarded
/// videos as a full-screen mock with a countdown (<see cref="MockRewardVideoScreen"/>), analytics calls appended to
/// <see cref="HostEventLog"/>, the store page in the system browser. Banners, interstitials and native ads are only
/// logged: no flow of the game shows them. Main thread, synchronous, as the real host is.
/// </summary>
public sealed class EmulatedMainActivity : IHostClass
{
    readonly PlatformSettings settings;
    /// <summary>
    /// May still refer to a destroyed component, so read it through Screen, which turns that case
    /// into null.
    /// </summary>
    MockRewardVideoScreen? screen;

    /// <summary>
    /// The file names are read only here, while the store address and video length are read from
    /// the settings object at each call.
    /// </summary>
    public EmulatedMainActivity(string dataFolder, IClock clock, PlatformSettings settings)
    {
        this.settings = settings;
        Config = new RemoteConfig(Path.Combine(dataFolder, settings.RemoteConfigFile));
        Events = new HostEventLog(Path.Combine(dataFolder, settings.HostEventsFile), clock);
    }

    public RemoteConfig Config { get; }
    public HostEventLog Events { get; }

    /// <summary>The rewarded-video screen, once a video was asked for.</summary>
    public MockRewardVideoScreen? Screen => screen != null && !screen.IsDestroyed ? screen : null;

    /// <summary>Makes the emulated host answer for "com.kestrow.MainActivity" in the running engine.</summary>
    public static EmulatedMainActivity Install()
    {
        // Needs a running engine: the data folder, the clock and the settings all come from it.
        var engine = GameEngine.Current;
        var host = new EmulatedMainActivity(engine.DataPath, engine.Clock, PlatformSettings.Current);
        HostBridge.RegisterClass(HostNames.MainActivity, host);
        host.Config.EnsureFile();
        return host;
    }

    public object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            // The last two numbers mean argument 0 of exactly 1. A null key passes the check and
            // reaches Config as null.
            case "GetString": return Config.GetString(Args.String(method, args, 0, 1));
            case "GetInt": return Config.GetInt(Args.String(method, args, 0, 1));
            case "GetFloat": return Config.GetFloat(Args.String(method, args, 0, 1));
            case "GetBool": return Config.GetBool(Args.String(method, args, 0, 1));

            case "GotoMarket":
                Args.Count(method, args, 0);
                SystemBrowser.Open(settings.StorePageUrl);
                return null;

            case "IsRewardVideoReady":
                Args.Count(method, args, 0);
                // Ready means nothing is on screen: with no screen yet the comparison is null !=
                // true, so the answer is true; it is false while a video plays and while its
                // reward notice is still up.
                return Screen?.Video.IsShowing != true;

            case "ShowRewardVideo":
                // A null scene id becomes an empty string, since the video keeps a non-null
                // SceneId.
                ShowRewardVideo(Args.String(method, args, 0, 1) ?? string.Empty);
                return null;

            case "OnLevelStart":
            case "OnLevelFinish":
            case "OnLevelFailed":
                // Both arguments are evaluated before Append runs, so a bad one throws without
                // leaving a line in the file. A null id is written as JSON null.
                Events.Append(method, ("levelId", Args.String(method, args, 0, 2)), ("scene", Args.String(method, args, 1, 2)));
                return null;

            case "CustomEvent":
                Events.Append(method, ("eventId", Args.String(method, args, 0, 1)));
                return null;

            case "CustomEventWithParams":
                // The order matters: Args.String first proves there are two arguments, and
                // MapToJson then indexes args[1] without a length check of its own.
                Events.Append(method, ("eventId", Args.String(method, args, 0, 2)), ("params", MapToJson(method, args, 1)));
                return null;

            case "OnRVButtonShow":
            case "OnRVButtonClick":
                Events.Append(method, ("scene", Args.String(method, args, 0, 1)));
                return null;

            case "ShowBanner":
                Log.Info($"Host: banner '{Args.String(method, args, 0, 2)}' at {Args.String(method, args, 1, 2)} (not drawn)");
                return null;
            case "HideBanner":
            case "HideNativeAd":
                Args.Count(method, args, 0);
                return null;
            case "IsInterstitialReady":
            case "IsNativeAdReady":
                Args.Count(method, args, 0);
                // Consistent with the matching Show calls, which log the request and display
                // nothing.
                return false;
            case "ShowInterstitial":
            case "ShowFullScreenVideo":
                Log.Info($"Host: {method} '{Args.String(method, args, 0, 1)}' (no inventory)");
                return null;
            case "ShowNativeAd":
                Args.Count(method, args, 5);
                // Arguments 1 to 4 must be ints; the results are dropped because only the type
                // check is wanted.
                for (int i = 1; i < 5; i++) Args.Int(method, args, i);
                Log.Info($"Host: native ad '{Args.String(method, args, 0, 5)}' (no inventory)");
                return null;

            default:
                throw new HostCallException($"{HostNames.MainActivity} has no static method {method}");
        }
    }

    void ShowRewardVideo(string sceneId)
    {
        // Tests the property and not the field, so a destroyed screen is replaced by a new one.
        if (Screen == null)
        {
            var go = new GameObject(MockRewardVideoScreen.ObjectName);
            go.DontDestroyOnLoad();
            screen = go.AddComponent<MockRewardVideoScreen>();
            // Attach hangs the canvas and its view on the screen's own object, so the component
            // has to exist first.
            MockRewardVideoVisuals.Attach(screen!);
        }
        // On a screen already playing this restarts the countdown with the new scene, and the
        // interrupted video earns nothing.
        screen!.Play(sceneId, settings.EmulatedRewardVideoSeconds);
    }

    /// <summary>
    /// Turns a host map into a JSON object in put order: a→"1", b→null gives {"a":"1","b":null}. A
    /// null map returns null, which Append writes as JSON null; an entry under a null key is absent
    /// because Entries omits it.
    /// </summary>
    static JToken? MapToJson(string method, object?[] args, int index)
    {
        if (args[index] == null) return null;
        if (args[index] is not HostObject { Target: HostHashMap map })
            throw new HostCallException($"{method} takes a java.util.HashMap as argument {index + 1}");
        var obj = new JObject();
        foreach (var (k, v) in map.Entries) obj[k] = v;
        return obj;
    }

    /// <summary>Argument checks that fail the call the way a mismatched host method would.</summary>
    static class Args
    {
        public static void Count(string method, object?[] args, int count)
        {
            if (args.Length != count)
                throw new HostCallException($"{method} takes {count} argument{(count == 1 ? "" : "s")}, not {args.Length}");
        }

        /// <summary>
        /// Counts before indexing, so index only has to be below count. Null is accepted as a
        /// string; any other type throws.
        /// </summary>
        public static string? String(string method, object?[] args, int index, int count)
        {
            Count(method, args, count);
            return args[index] is null or string
                ? (string?)args[index]
                : throw new HostCallException($"{method} takes a string as argument {index + 1}, not a {args[index]!.GetType().Name}");
        }

        /// <summary>
        /// Does not check the count, so call Count first. Only a boxed int matches: null or a long
        /// throws.
        /// </summary>
        public static int Int(string method, object?[] args, int index) =>
            args[index] is int i ? i : throw new HostCallException($"{method} takes an int as argument {index + 1}");
    }
}
