using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sets the platform layer up at start-up: the handler set the command line chose (the desktop handlers by default,
/// the device handlers over our emulated host with "--platform device"; nothing else differs between the two), and
/// the game scene's ad, analytics and audio components.
/// Main thread.
/// </summary>
public static class PlatformBoot
{
    /// <summary>
    /// Chooses the handler set and installs the emulated host for the device set. Run before the game scene loads.
    /// </summary>
    public static void Install(GameEngine engine, PlatformTarget target)
    {
        AppManager.Target = target;
        if (target == PlatformTarget.Device) EmulatedMainActivity.Install();
        Log.Info("Platform: " + (target == PlatformTarget.Device ? "device handlers over the emulated host " + HostNames.MainActivity : "desktop handlers"));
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
}
