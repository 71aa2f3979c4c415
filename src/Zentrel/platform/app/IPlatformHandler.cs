namespace Zentrel;

/// <summary>The platform services behind <see cref="AppManager"/>: the device handler forwards to the host, the desktop one answers fixed values. Main thread.</summary>
public interface IPlatformHandler
{
    void Init(AppConfigs? appConfigs);
    void ExitGame();
    bool IsAgreePolicy();
    bool GetSwitchState(string switchType);
    void GotoMarket();
    void LeisureGameSubject();
    void ShowUserCenter();
    string? GetChannelName();
    void ShowUserProtocolDetail();
    void ShowPrivacyPolicyDetail();

    /// <summary>A remote configuration string, or null for a key without one.</summary>
    string? GetString(string key);
    int GetInt(string key);
    float GetFloat(string key);
    bool GetBool(string key);
    string? GetProductName();
}

/// <summary>Which handler set a run binds: the desktop handlers, or the device handlers over the host.</summary>
public enum PlatformTarget
{
    Desktop,
    Device,
}

/// <summary>Names shared by the device handlers.</summary>
public static class HostNames
{
    /// <summary>The app's host activity class.</summary>
    public const string MainActivity = "com.kestrow.MainActivity";

    /// <summary>The host's reward message, sent to the device ads handler's scene object.</summary>
    public const string RewardVideoWatched = "OnRewardVideoWatched";
}
