using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Settings of the platform layer, the data asset "PlatformSettings": where the publisher's pages live, the store page
/// and how the emulated host behaves on this machine. Addresses are settings, only the page paths are fixed in code.
/// </summary>
public sealed class PlatformSettings : IValidatable
{
    public const string AssetName = "PlatformSettings";

    /// <summary>Scheme and host of the publisher's web server (agreement, privacy policy), without a trailing slash.</summary>
    public string PublisherWebServer { get; set; } = "https://www.kestrow.com";

    /// <summary>The app's page in the store, opened by the host's "GotoMarket".</summary>
    public string StorePageUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.kestrow.zentrel";

    /// <summary>Length of the emulated host's rewarded video in seconds of real time (1 to 120).</summary>
    public float EmulatedRewardVideoSeconds { get; set; } = 5f;

    /// <summary>Name of the emulated host's remote configuration file in the data folder.</summary>
    public string RemoteConfigFile { get; set; } = "RemoteConfig.json";

    /// <summary>Name of the emulated host's analytics events file in the data folder (one JSON object a line).</summary>
    public string HostEventsFile { get; set; } = "HostEvents.jsonl";

    /// <summary>
    /// Scheme, host and port of the publisher's real-name verification service (the path is fixed in code). Only https
    /// is used, plain http only on a loopback address; config.json in the data folder may override it.
    /// </summary>
    public string RealNameVerifyServer { get; set; } = "https://api.kestrow.com";

    /// <summary>Seconds a verification request may take before it counts as failed (1 to 60).</summary>
    public float RealNameVerifyTimeoutSeconds { get; set; } = 10f;

    public (string Field, string Problem)? Validate()
    {
        if (!SystemBrowser.IsWebAddress(PublisherWebServer)) return (nameof(PublisherWebServer), "must be an http or https address");
        if (!SystemBrowser.IsWebAddress(StorePageUrl)) return (nameof(StorePageUrl), "must be an http or https address");
        if (!(EmulatedRewardVideoSeconds >= 1f && EmulatedRewardVideoSeconds <= 120f))
            return (nameof(EmulatedRewardVideoSeconds), "must be between 1 and 120 seconds");
        if (!SystemBrowser.IsWebAddress(RealNameVerifyServer)) return (nameof(RealNameVerifyServer), "must be a web address (https; plain http only on a loopback address)");
        if (!(RealNameVerifyTimeoutSeconds >= 1f && RealNameVerifyTimeoutSeconds <= 60f))
            return (nameof(RealNameVerifyTimeoutSeconds), "must be between 1 and 60 seconds");
        if (!IsPlainFileName(RemoteConfigFile)) return (nameof(RemoteConfigFile), "must be a plain file name");
        if (!IsPlainFileName(HostEventsFile)) return (nameof(HostEventsFile), "must be a plain file name");
        return null;
    }

    /// <summary>The settings of the running engine: the asset when it loads, the defaults (logged) when it does not.</summary>
    public static PlatformSettings Current
    {
        get
        {
            var slot = cache.Value;
            if (slot == null) return new PlatformSettings();
            if (slot.Settings != null) return slot.Settings;
            var assets = GameEngine.Current.Assets;
            if (!assets.Exists(AssetName))
            {
                slot.Settings = new PlatformSettings();
                return slot.Settings;
            }
            try
            {
                slot.Settings = assets.Load<PlatformSettings>(AssetName);
            }
            catch (AssetException e)
            {
                Log.Error($"Platform settings not loaded ({e.Message}); the built-in defaults are used");
                slot.Settings = new PlatformSettings();
            }
            return slot.Settings;
        }
    }

    // A file name never reaches outside the data folder.
    static bool IsPlainFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";

    sealed class Slot
    {
        public PlatformSettings? Settings;
    }

    static readonly EngineLocal<Slot> cache = new();
}
