using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Compliance;

/// <summary>The age-rating notice (template "CADPACanvas"): the authored text and an OK button; made for each opening.</summary>
public sealed class CADPACanvas : Component
{
    public Text infoText = null!;
    public Button btnOK = null!;

    protected override void Awake() => btnOK.OnClick.AddListener(OnOKClick);

    /// <summary>Shows <paramref name="CADPADesc"/> and pauses the game.</summary>
    public void OnOpen(string CADPADesc)
    {
        infoText.Value = CADPADesc;
        Time.TimeScale = 0f;
    }

    /// <summary>Resumes the game, hides the notice and destroys it 2 s later.</summary>
    public void OnOKClick()
    {
        Time.TimeScale = 1f;
        var root = GameObject;
        // The notice is hidden, so its own routines stop: the manager's instance keeps the clock.
        RealNameAuthManager.Instance?.Invoke(() => GameObject.Destroy(root), 2f);
        root.SetActive(false);
    }
}
