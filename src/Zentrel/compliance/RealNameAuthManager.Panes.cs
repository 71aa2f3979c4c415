using Zentrel.Engine;

namespace Zentrel.Compliance;

public sealed partial class RealNameAuthManager
{
    /// <summary>The host's remote switch that turns the real-name panes on.</summary>
    public const string CertificationSwitch = "real_name_certification_switch";

    /// <summary>Shows <paramref name="paneId"/> when the host's switch is on, making the canvas on first use.</summary>
    public static void OpenPane(RealNameAuthPaneId paneId)
    {
        if (!AppManager.GetBool(CertificationSwitch)) return;
        var s = S;
        if (s.Canvas == null || s.Canvas.IsDestroyed)
        {
            ComplianceTemplates.EnsureRegistered();
            var go = GameEngine.Current.Templates.Instantiate(ComplianceTemplates.RealNameAuthCanvas)!;
            s.Canvas = go.GetComponent<RealNameAuthCanvas>();
            go.SetActive(false);
        }
        s.Canvas!.SwitchPane(paneId);
    }

    /// <summary>The settings page's real-name information button.</summary>
    public static void ShowRealNameAuthInfo() => OpenPane(RealNameAuthPaneId.Info);

    /// <summary>The play-time check for a registered player, the register pane otherwise; true when the canvas now shows.</summary>
    public static bool ShowRealNameAuthCanvas()
    {
        if (IsRealNameAuthed) CheckTimeLimit();
        else OpenPane(RealNameAuthPaneId.Register);
        return realNameAuthCanvas is { IsDestroyed: false } c && c.GameObject.ActiveSelf;
    }

    /// <summary>Opens a fresh age-rating notice with the authored text.</summary>
    public static CADPACanvas ShowCADPACanvas()
    {
        ComplianceTemplates.EnsureRegistered();
        var go = GameEngine.Current.Templates.Instantiate(ComplianceTemplates.CADPACanvas)!;
        var notice = go.GetComponent<CADPACanvas>()!;
        var text = (appConfigs ?? AppManager.appConfigs)?.CADPADesc ?? "";
        notice.OnOpen(text);
        return notice;
    }
}
