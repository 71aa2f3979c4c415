using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The game's entry to platform services: remote configuration, channel name, store and user-centre links, the
/// agreement and privacy pages, quitting. Until <see cref="Init"/> every operation does nothing and answers the type's
/// default. State belongs to the running engine. Main thread.
/// </summary>
public static class AppManager
{
    sealed class State
    {
        public IPlatformHandler? PlatformHandler;
        public AppConfigs? AppConfigs;
        public PlatformTarget Target;
    }

    static readonly EngineLocal<State> state = new();

    /// <summary>The bound handler, or null before <see cref="Init"/>.</summary>
    public static IPlatformHandler? platformHandler => state.Value?.PlatformHandler;

    /// <summary>The "AppConfigs" data asset, or null before <see cref="Init"/> (or when it did not load).</summary>
    public static AppConfigs? appConfigs => state.Value?.AppConfigs;

    /// <summary>Which handler set <see cref="Init"/> binds in the running engine (desktop unless the start-up chose the device set).</summary>
    public static PlatformTarget Target
    {
        get => state.Value?.Target ?? PlatformTarget.Desktop;
        set => (state.Value ?? throw new InvalidOperationException("No engine is running on this thread")).Target = value;
    }

    /// <summary>
    /// Binds the handler of <see cref="Target"/>, loads "AppConfigs", initialises the handler, ads, analytics and the
    /// day's reminders. Can run again (the consent page does): the handlers are reused.
    /// </summary>
    public static void Init()
    {
        var s = state.Value ?? throw new InvalidOperationException("No engine is running on this thread");
        s.PlatformHandler = s.Target == PlatformTarget.Device ? GooglePlayHandler.Instance : PCHandler.Instance;
        s.AppConfigs = LoadConfigs();
        s.PlatformHandler?.Init(s.AppConfigs);
        AdsManager.Init(s.AppConfigs);
        AnalyticsManager.Init(s.AppConfigs);
        NotificationSenderManager.Init();
    }

    static AppConfigs? LoadConfigs()
    {
        try
        {
            return Assets.Load<AppConfigs>(AppConfigs.AssetName);
        }
        catch (AssetException e)
        {
            Log.Error("AppConfigs not loaded: " + e.Message);
            return null;
        }
    }

    public static string? GetChannelName() => platformHandler?.GetChannelName();
    public static void ExitGame() => platformHandler?.ExitGame();

    /// <summary>Asks the handler; no answer is passed on.</summary>
    public static void IsAgreePolicy() => platformHandler?.IsAgreePolicy();

    public static bool GetSwitchState(string switchType) => platformHandler?.GetSwitchState(switchType) ?? false;
    public static void GotoMarket() => platformHandler?.GotoMarket();
    public static void LeisureGameSubject() => platformHandler?.LeisureGameSubject();
    public static void ShowUserCenter() => platformHandler?.ShowUserCenter();
    public static void ShowUserProtocolDetail() => platformHandler?.ShowUserProtocolDetail();
    public static void ShowPrivacyPolicyDetail() => platformHandler?.ShowPrivacyPolicyDetail();
    public static string? GetString(string key) => platformHandler?.GetString(key);
    public static int GetInt(string key) => platformHandler?.GetInt(key) ?? 0;
    public static float GetFloat(string key) => platformHandler?.GetFloat(key) ?? 0f;
    public static bool GetBool(string key) => platformHandler?.GetBool(key) ?? false;
    public static string? GetProductName() => platformHandler?.GetProductName();
}
