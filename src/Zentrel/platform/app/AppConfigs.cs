namespace Zentrel;

/// <summary>
/// Service keys and channel settings, the data asset "AppConfigs". Every value is authored in the asset; a new record
/// holds none. The keys are secrets: log them only through <see cref="Secrets.Mask"/>.
/// </summary>
public sealed class AppConfigs
{
    public const string AssetName = "AppConfigs";

    /// <summary>App key sent as appKey in the real-name verification request.</summary>
    public string? WebConfigAppKey { get; set; }

    /// <summary>Text of the age-rating notice.</summary>
    public string? CADPADesc { get; set; }

    /// <summary>App key of the install-attribution tracking service (the desktop analytics handler logs it, masked).</summary>
    public string? TracingAppKey { get; set; }

    /// <summary>Channel id of the tracking service.</summary>
    public string? TracingChannelId { get; set; }

    public string? SDOKey { get; set; }
    public string? UMengAppKey { get; set; }
    public string? UMengChannelId { get; set; }
    public string? TopOnAppId { get; set; }
    public string? TopOnAppKey { get; set; }
    public string? TopOnAdSplash { get; set; }
    public string? TopOnAdBanner { get; set; }
    public string? TopOnAdInter { get; set; }
    public string? TopOnAdVideo { get; set; }
    public string? AdMobAppId { get; set; }
    public string? AdjustToken { get; set; }

    /// <summary>Settings of the vivo channel build; not read by the game.</summary>
    public SorvikVivoConfig? SorvikVivoConfig { get; set; }

    /// <summary>Settings of the Xiaomi channel build; not read by the game.</summary>
    public SorvikXiaoMiConfig? SorvikXiaoMiConfig { get; set; }
}

/// <summary>Settings of the vivo channel build, kept inside <see cref="AppConfigs"/>.</summary>
public sealed class SorvikVivoConfig
{
    public bool debug { get; set; }
    public string? packageName { get; set; }
    public string? channelName { get; set; }
    public string? umengKey { get; set; }
    public string? thinkingAppId { get; set; }
    public string? thinkingServerURL { get; set; }
    public string? appId { get; set; }
    public string? appKeyPay { get; set; }
    public string? appKeyAccount { get; set; }
    public string? mediaId { get; set; }
    public string? rewardId { get; set; }
    public string? nativeId { get; set; }
    public string? interImgId { get; set; }
    public string? interVideoId { get; set; }
    public string? splashId { get; set; }
    public string? bannerId { get; set; }
    public string? splashTitle { get; set; }
    public string? splashDesc { get; set; }
}

/// <summary>Settings of the Xiaomi channel build, kept inside <see cref="AppConfigs"/>.</summary>
public sealed class SorvikXiaoMiConfig
{
    public bool debug { get; set; }
    public string? packageName { get; set; }
    public string? channelName { get; set; }
    public string? umengKey { get; set; }
    public string? thinkingAppId { get; set; }
    public string? thinkingServerURL { get; set; }
    public string? appId { get; set; }
    public string? appKey { get; set; }
    public string? appSecret { get; set; }
    public string? splashId { get; set; }
    public string? interImgId { get; set; }
    public string? interVideoId { get; set; }
    public string? bannerId { get; set; }
    public string? rewardId { get; set; }
    public string? nativeId { get; set; }
}
