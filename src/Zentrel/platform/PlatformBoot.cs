using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sets the platform layer up at start-up: the handler set the command line chose (the desktop handlers by default,
/// the device handlers over our emulated host with "--platform device"; nothing else differs between the two), the
/// level flow's platform, analytics and music steps, and the game scene's ad, analytics and audio components.
/// Main thread.
/// </summary>
public static class PlatformBoot
{
    /// <summary>
    /// Chooses the handler set, installs the emulated host for the device set and plugs the level flow's steps in;
    /// a step already set (a test recording the flow) is left as it is. Run before the game scene loads.
    /// </summary>
    public static void Install(GameEngine engine, PlatformTarget target)
    {
        AppManager.Target = target;
        if (target == PlatformTarget.Device) EmulatedMainActivity.Install();
        Log.Info("Platform: " + (target == PlatformTarget.Device ? "device handlers over the emulated host " + HostNames.MainActivity : "desktop handlers"));

        LevelFlowHooks.InitPlatform ??= AppManager.Init;
        LevelFlowHooks.ExitGame ??= AppManager.ExitGame;
        LevelFlowHooks.GetSwitchState ??= AppManager.GetSwitchState;
        LevelFlowHooks.CanShowRewardVideo ??= AdsManager.CanDisplayRewardVideo;
        LevelFlowHooks.AdvanceMusic ??= AudioController.NextTrack;
        LevelFlowHooks.LogLogin ??= AnalyticsManager.Login;
        LevelFlowHooks.LogRegister ??= AnalyticsManager.Register;
        LevelFlowHooks.LogLevelStart ??= AnalyticsManager.OnLevelStart;
        LevelFlowHooks.LogLevelUnlock ??= AnalyticsManager.OnUnlockLevel;
        LevelFlowHooks.LogLevelAnalytics ??= static (level, status, rePlay) => AnalyticsManager.UMengSetEvent(
            AnalyticsDefine.level_Analytics_id, AnalyticsDefine.level_Analytics_key, AnalyticsDefine.level_Analytics_value(level, status, rePlay));
        LevelFlowHooks.LogLevelFinish ??= static (level, seconds) => AnalyticsCenter.OnLevelFinish(level, seconds);
        LevelFlowHooks.LogCustomEvent ??= static (eventId, values) => AnalyticsManager.CustomEventWithParams(eventId, ToStrings(values));
    }

    /// <summary>The command line's choice: "device" binds the device handlers, anything else the desktop ones.</summary>
    public static PlatformTarget TargetOf(CommandLine options) =>
        options.Platform == "device" ? PlatformTarget.Device : PlatformTarget.Desktop;

    /// <summary>Adds the ad controller, the analytics centre and the audio controller to the game scene being built.</summary>
    public static void BuildScene()
    {
        new GameObject(nameof(AdsController)).AddComponent<AdsController>();
        new GameObject(nameof(AnalyticsCenter)).AddComponent<AnalyticsCenter>();
        AnalyticsCenter.LevelIndexSource = static () => GameController.CurLevelIndex;
        _ = AudioController.Instance;
    }

    static Dictionary<string, string> ToStrings(IReadOnlyDictionary<string, object> values)
    {
        var result = new Dictionary<string, string>(values.Count, StringComparer.Ordinal);
        foreach (var (k, v) in values) result[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        return result;
    }
}
