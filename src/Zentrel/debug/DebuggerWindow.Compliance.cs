using Zentrel.Compliance;
using Zentrel.Engine;

namespace Zentrel;

// The compliance screens have no entry of their own in every flow (no start-up opens the consent page; a registered
// player never sees the register pane again): the console opens them for whoever checks them.
public sealed partial class DebuggerWindow
{
    /// <summary>The register pane (or, for a registered player, the play-time check); true when the panes show.</summary>
    public bool OpenRealNamePanes()
    {
        if (RealNameAuthManager.Instance == null) RealNameAuthManager.Init();
        if (RealNameAuthManager.ShowRealNameAuthCanvas()) return true;
        Log.Warning("Debug console: the real-name panes did not open (the host's switch is off, or play may go on)");
        return false;
    }

    /// <summary>The real-name information pane (the settings page's button does the same).</summary>
    public void OpenRealNameInfo()
    {
        if (RealNameAuthManager.Instance == null) RealNameAuthManager.Init();
        RealNameAuthManager.ShowRealNameAuthInfo();
    }

    /// <summary>The consent page (no start-up flow opens it).</summary>
    public bool OpenConsentPage() => UIController.Open(UIPageId.Protocol) != null;

    /// <summary>The age-rating notice with the authored text.</summary>
    public void OpenAgeRatingNotice() => RealNameAuthManager.ShowCADPACanvas();
}
