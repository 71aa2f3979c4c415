/*
 * Answers AppManager's platform calls on the desktop from constants in the code, keeping no state
 * of its own. The agreement and privacy pages open in the system browser and quitting goes to the
 * engine, while the market, subject and user-centre calls only write a log line. Init prepares
 * nothing, so the answers are the same before and after it.
 */
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The desktop platform handler: fixed answers and log lines, so the game runs without a host. Main thread.</summary>
public sealed class PCHandler : Component, IPlatformHandler
{
    /// <summary>The handler on its scene object "PCHandler", made on first use and kept across scene changes.</summary>
    public static PCHandler? Instance => HandlerObject<PCHandler>.Instance;

    public const string ChannelName = "oppo";

    public void Init(AppConfigs? appConfigs) { }

    public void ExitGame() => Application.Quit();

    public bool IsAgreePolicy() => true;

    public bool GetSwitchState(string switchType) => true;

    public void GotoMarket() => Log.Info("GotoMarket");

    public void LeisureGameSubject() => Log.Info("LeisureGameSubject");

    public void ShowUserCenter() => Log.Info("ShowUserCenter");

    public string GetChannelName()
    {
        Log.Info("GetChannelName " + ChannelName);
        return ChannelName;
    }

    public void ShowUserProtocolDetail()
    {
        SystemBrowser.OpenPublisherPage("/service/tesquin/contract.html");
        Log.Info("PCHandler ShowUserProtocolDetail");
    }

    public void ShowPrivacyPolicyDetail()
    {
        SystemBrowser.OpenPublisherPage("/service/tesquin/privacy.html");
        Log.Info("PCHandler ShowPrivacyPolicyDetail");
    }

    public string? GetString(string key)
    {
        Log.Info("PCHandler GetString " + key);
        // Null stands for a key without a configured string, so callers must be ready for it with
        // every key but this one.
        return key == "levelTest0811" ? "b" : null;
    }

    public int GetInt(string key)
    {
        Log.Info("PCHandler GetInt " + key);
        // Keys match exactly: "end" gives 3, but "End" falls through to -1, which differs from the
        // 0 AppManager.GetInt gives when no handler is bound.
        return key switch
        {
            "MuteMusic" => 1,
            "end" => 3,
            "show_ad_end" => 0,
            "end_fre" => 3,
            _ => -1,
        };
    }

    public float GetFloat(string key)
    {
        Log.Info("PCHandler GetFloat " + key);
        return 0f;
    }

    public bool GetBool(string key)
    {
        Log.Info("PCHandler GetBool " + key);
        return true;
    }

    public string GetProductName()
    {
        Log.Info(GameProduct.Name);
        return GameProduct.Name;
    }
}
