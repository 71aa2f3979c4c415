/*
 * Shows the consent page and records the player's agreement. Build creates the controls and fills
 * the public fields, Awake attaches the handlers to them, and OnOpen clears the check box and
 * pauses the game until OnClose starts it again. The path onward runs through OnOkClick, which
 * saves the consent before it initialises the app and opens the splash page.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel.Compliance;

/// <summary>
/// The consent page: links to the user agreement and the privacy policy, a check box, "agree" and "disagree".
/// Agreeing stores the consent in the record, initialises the platform, logs the login and hands over to the splash.
/// </summary>
[UIPage(UIPageId.Protocol)]
public sealed class ProtocolPage : UIBasePage
{
    public static readonly Color Ticked = new(0f, 1f, 0f, 1f);
    public static readonly Color Unticked = new(1f, 1f, 1f, 1f);

    public Button btnOk = null!;
    public Button btnNo = null!;
    public Button btnPrivacy = null!;
    public Button btnProtocol = null!;
    public Toggle toggle = null!;

    Image? toggleBackground;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var panel = PageKit.Panel(Transform, "Panel", new Vector2(940, 1240));
        // The dimmer is a sibling of the panel, not a child, so it lies outside the pop target.
        PopTarget = panel.RectTransform;
        var p = panel.Transform;
        // 610 is the panel's half height, 620, less 10; a change to the panel's height has to be
        // carried over here by hand.
        PageKit.Title(p, "Protocol_Title", 760, new Vector2(0, 610));
        PageKit.Icon(p, "Doc", "doc", 170, new Vector2(0, 400));
        PageKit.Label(p, "Body", "Protocol_Body", 40, PageKit.Ink, new Vector2(820, 260), new Vector2(0, 170));
        btnProtocol = Link(p, "BtnProtocol", "Protocol_UserAgreement", new Vector2(-210, -20));
        btnPrivacy = Link(p, "BtnPrivacy", "Protocol_PrivacyPolicy", new Vector2(210, -20));

        // The check box: a "Background" square that turns green when ticked, with the tick inside it.
        var box = UIFactory.CreateElement("Toggle", p, new Vector2(88, 88), new Vector2(-340, -200));
        // The frame is 88 units wide and the background 80, so a grey border of 4 shows on each
        // side.
        var frame = UIFactory.CreateImage("Frame", box.Transform, PageKit.Sprite("panel_plain"), UIArt.Palette.Grey, new Vector2(88, 88));
        frame.Type = ImageType.Sliced;
        var background = UIFactory.CreateImage("Background", box.Transform, PageKit.Sprite("panel_plain"), Unticked, new Vector2(80, 80));
        background.Type = ImageType.Sliced;
        var tick = PageKit.Icon(background.Transform, "Checkmark", "check", 64);
        toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = tick;
        // Kept because the toggle is given only the tick as its graphic; the square's colour is
        // changed by OnToggleChanged.
        toggleBackground = background;
        var agreeLabel = PageKit.Label(p, "ToggleLabel", "Protocol_Read", 36, PageKit.Ink, new Vector2(640, 80), new Vector2(40, -200));
        agreeLabel.Text.Alignment = TextAlignment.MiddleLeft;

        btnNo = PageKit.Button(p, "BtnNo", "grey", new Vector2(360, 150), new Vector2(-210, -440), term: "Protocol_Disagree", labelSize: 48);
        btnOk = PageKit.Button(p, "BtnOk", "green", new Vector2(360, 150), new Vector2(210, -440), term: "Protocol_Agree", labelSize: 48);
    }

    /// <summary>
    /// Makes the text itself the button: it must be a raycast target, or touches would not reach
    /// the Button on the same object.
    /// </summary>
    static Button Link(Transform parent, string name, string term, Vector2 position)
    {
        var label = PageKit.Label(parent, name, term, 40, UIArt.Palette.Blue, new Vector2(400, 80), position);
        label.Text.RaycastTarget = true;
        return label.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Needs Build to have run, since the fields are null before it. Listeners add up, so a second
    /// run would handle each press twice.
    /// </summary>
    protected override void Awake()
    {
        btnOk.OnClick.AddListener(OnOkClick);
        btnNo.OnClick.AddListener(OnNoClick);
        btnPrivacy.OnClick.AddListener(OnPrivacyClick);
        btnProtocol.OnClick.AddListener(OnProtocolClick);
        toggle.OnValueChanged.AddListener(OnToggleChanged);
    }

    public override void OnOpen()
    {
        toggle.IsOn = false;
        // Called directly so the square turns white even if the toggle was already off and
        // assigning the same value raises no event.
        OnToggleChanged(false);
        TimeController.PauseGame();
    }

    /// <summary>
    /// Counterpart of the pause in OnOpen; a way out that skipped this would leave the game paused.
    /// </summary>
    public override void OnClose() => TimeController.StartGame();

    void OnToggleChanged(bool isOn)
    {
        if (toggleBackground != null) toggleBackground.Color = isOn ? Ticked : Unticked;
    }

    void OnProtocolClick()
    {
        PageKit.Click();
        AppManager.ShowUserProtocolDetail();
    }

    void OnPrivacyClick()
    {
        PageKit.Click();
        AppManager.ShowPrivacyPolicyDetail();
    }

    void OnNoClick()
    {
        PageKit.Click();
        Log.Info(" ProtocolPage OnNoClick");
    }

    // Agreeing does not depend on the check box.
    void OnOkClick()
    {
        PageKit.Click();
        Log.Info(" ProtocolPage OnOkClick");
        var record = RecordManager.RecordData;
        record.FirstLogin = false;
        record.AgreeProtocol = true;
        // Both flags are set first so that this save includes them, and it comes before Init so
        // the consent is recorded before the platform starts. Without a RecordManager instance the
        // save is skipped and the flags change in memory only.
        RecordManager.Instance?.Save();
        AppManager.Init();
        AnalyticsManager.Login("");
        UIController.Close(UIPageId.Protocol);
        UIController.Open(UIPageId.Splash);
    }
}
