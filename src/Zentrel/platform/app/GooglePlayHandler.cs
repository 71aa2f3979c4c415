/*
 * Answers AppManager's platform calls on a device, partly with fixed values and partly through
 * static calls on the host activity class. AppManager.Init picks this handler and runs its Init,
 * which creates the class handle those calls go through. Until then the market call reaches no
 * host, and the Get methods return null, zero or false. They log the value they return, fallbacks
 * included.
 */
using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The device platform handler: forwards to the host activity "com.kestrow.MainActivity". Main thread.</summary>
public sealed class GooglePlayHandler : Component, IPlatformHandler
{
    /// <summary>The handler on its scene object "GooglePlayHandler", made on first use and kept across scene changes.</summary>
    public static GooglePlayHandler? Instance => HandlerObject<GooglePlayHandler>.Instance;

    public const string ChannelName = "GooglePlay";

    /// <summary>Handle to the host class, made afresh by every <see cref="Init"/>; null before.</summary>
    public HostClass? mainActivity { get; private set; }

    public void Init(AppConfigs? appConfigs)
    {
        Log.Info("GooglePlayHandler Init");
        mainActivity = new HostClass(HostNames.MainActivity);
    }

    public void ExitGame()
    {
        Log.Info("GooglePlayHandler ExitGame");
        Application.Quit();
    }

    public bool IsAgreePolicy() => false;

    /// <summary>
    /// Decided here without asking the host; the comparison is case-sensitive, so "showMarket"
    /// gives true and "ShowMarket" gives false.
    /// </summary>
    public bool GetSwitchState(string switchType) => switchType == "showMarket";

    public void GotoMarket()
    {
        Log.Info("GooglePlayHandler GotoMarket");
        mainActivity?.CallStatic("GotoMarket");
    }

    public void LeisureGameSubject() { }

    public void ShowUserCenter() { }

    public string GetChannelName() => ChannelName;

    public void ShowUserProtocolDetail() => SystemBrowser.OpenPublisherPage("/ios/Terms_of_sevrice.html");

    public void ShowPrivacyPolicyDetail() => SystemBrowser.OpenPublisherPage("/ios/privacy_policy.html");

    public string? GetString(string key)
    {
        var value = mainActivity?.CallStatic<string>("GetString", key);
        Log.Info("GooglePlayHandler GetString " + key + " " + value);
        return value;
    }

    public int GetInt(string key)
    {
        // Without a handle the conditional call yields null, which becomes 0, so a caller cannot
        // tell a missing handle from a host value of 0.
        int value = mainActivity?.CallStatic<int>("GetInt", key) ?? 0;
        Log.Info("GooglePlayHandler GetInt " + key + " " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public float GetFloat(string key)
    {
        float value = mainActivity?.CallStatic<float>("GetFloat", key) ?? 0f;
        // Invariant culture keeps the logged number independent of the device's locale: 0.5 is not
        // written as "0,5".
        Log.Info("GooglePlayHandler GetFloat " + key + " " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public bool GetBool(string key)
    {
        bool value = mainActivity?.CallStatic<bool>("GetBool", key) ?? false;
        Log.Info("GooglePlayHandler GetBool " + key + " " + (value ? "True" : "False"));
        return value;
    }

    public string GetProductName() => string.Empty;
}
