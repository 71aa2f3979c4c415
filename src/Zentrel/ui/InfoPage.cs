/*
 * Lets the player change four switches and open the legal pages while the game is paused. Build
 * creates the rows, Awake connects them, and OnOpen sets their pictures from the current settings.
 * The page keeps no copy of a setting: a click flips the value held by AudioController or
 * ColorBlindMarks, and Refresh then reads it back to choose the images.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Compliance;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The settings page over the main page: switches for sound, music and vibration (kept across runs by the audio
/// controller) and for the colour-blind marks, and the user agreement and privacy policy. The level is frozen while it is open.
/// </summary>
[UIPage(UIPageId.Info)]
public sealed class InfoPage : UIBasePage
{
    public Button? closeBtn, soundBtn, musicBtn, vibrationBtn, colorBlindBtn, userCenter, userProtocol, privacyPolicy, fangChenMiXinXi;
    /// <summary>
    /// On and off pictures lie on the same spot in their row, and Refresh shows one of the two.
    /// </summary>
    public Image? soundOnImage, soundOffImage, musicOnImage, musicOffImage, vibrationOnImage, vibrationOffImage, colorBlindOnImage, colorBlindOffImage;
    public Image? soundIcon, musicIcon, vibrationIcon, colorBlindIcon;
    public RectTransform? linkGroup;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var panel = PageKit.Panel(Transform, "Panel", new Vector2(900, 1120), new Vector2(0, 10));
        PopTarget = panel.RectTransform;
        PageKit.Title(panel.Transform, "Settings", 640, new Vector2(0, 540));
        closeBtn = PageKit.IconButton(panel.Transform, "CloseBtn", "close", 104, colour: "red").Place(PageKit.TopRight, new Vector2(-10, -10));

        // The height is exactly four rows of 130 with three gaps of 20, which makes 580; another
        // switch needs a taller group and room for it in the panel.
        var list = PageKit.Group(panel.Transform, "Switches", new Vector2(780, 580), new Vector2(0, 150));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20;
        column.StretchCross = true;
        (soundBtn, soundOnImage, soundOffImage, soundIcon) = SwitchRow(list.Transform, "Sound", "sound_on", UIArt.Palette.Orange);
        (musicBtn, musicOnImage, musicOffImage, musicIcon) = SwitchRow(list.Transform, "Music", "music_on", UIArt.Palette.Purple);
        (vibrationBtn, vibrationOnImage, vibrationOffImage, vibrationIcon) = SwitchRow(list.Transform, "Vibration", "vibrate_on", UIArt.Palette.Blue);
        (colorBlindBtn, colorBlindOnImage, colorBlindOffImage, colorBlindIcon) = SwitchRow(list.Transform, "ColorBlindMarks", "star", UIArt.Palette.Green);

        // Room for the two links left visible: 2 * 136 + 22 = 294 of the 300 units. Awake hides
        // the other two, and showing them as well would take 610.
        linkGroup = PageKit.Group(panel.Transform, "Links", new Vector2(780, 300), new Vector2(0, -315));
        var links = linkGroup.GameObject.AddComponent<VerticalLayoutGroup>();
        links.Spacing = 22;
        links.StretchCross = true;
        userProtocol = LinkRow(linkGroup.Transform, "UserProtocol", "doc", "UserAgreement");
        privacyPolicy = LinkRow(linkGroup.Transform, "PrivacyPolicy", "shield", "PrivacyPolicy");
        userCenter = LinkRow(linkGroup.Transform, "UserCenter", "settings", "UserCenter");
        fangChenMiXinXi = LinkRow(linkGroup.Transform, "FangChenMiXinXi", "shield", "PlayTimeInfo");
    }

    static readonly Color RowTint = Color.FromHex("#EEF3FA"), LinkTint = Color.FromHex("#E6F1FD");

    /// <summary>
    /// Builds one switch as a cell that is itself the button, with a tinted disc and icon, a label
    /// and both state pictures. The tuple's order matters: the last three are all images, so a swap
    /// in the caller's assignment would compile and show the wrong picture.
    /// </summary>
    static (Button, Image, Image, Image) SwitchRow(Transform parent, string term, string icon, Color tint)
    {
        var row = PageKit.Panel(parent, term + "Btn", new Vector2(780, 130), null, "cell", RowTint);
        // Gives the column the row's height, matching the panel size above; the two numbers should
        // change together.
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 130;
        var button = row.GameObject.AddComponent<Button>();
        button.PressScale = 0.97f;
        var disc = UIFactory.CreateImage("Disc", row.Transform, PageKit.Sprite("circle"), tint, new Vector2(104, 104));
        // The disc is decoration and takes no pointer hits, leaving presses to the row's button.
        disc.RaycastTarget = false;
        disc.Place(PageKit.Left, new Vector2(84, 4));
        var glyph = PageKit.Icon(disc.Transform, "Icon", icon, 78);
        var label = PageKit.Label(row.Transform, "Label", term, 50, PageKit.Ink, new Vector2(380, 90));
        label.Text.Alignment = TextAlignment.MiddleLeft;
        label.Text.Wrap = false;
        label.Text.Place(PageKit.Left, new Vector2(346, 4));
        var on = PageKit.Icon(row.Transform, "On", "switch_on", 150);
        on.Place(PageKit.Right, new Vector2(-100, 4), new Vector2(150, 90));
        var off = PageKit.Icon(row.Transform, "Off", "switch_off", 150);
        off.Place(PageKit.Right, new Vector2(-100, 4), new Vector2(150, 90));
        return (button, on, off, glyph);
    }

    static Button LinkRow(Transform parent, string name, string icon, string term)
    {
        var button = PageKit.Button(parent, name, "", new Vector2(780, 136), null, icon, term, 46, Color.FromHex("#2F7FD0"));
        // Relies on PageKit.Button putting an Image on the button's own object; without one this
        // line would throw.
        button.GetComponent<Image>()!.Color = LinkTint;
        button.GameObject.AddComponent<LayoutElement>().PreferredHeight = 136;
        return button;
    }

    /// <summary>
    /// Connects the buttons that Build made, so it has to run after it. The user centre and
    /// play-time links are connected too but then hidden, so making them visible needs no further
    /// wiring.
    /// </summary>
    protected override void Awake()
    {
        closeBtn?.OnClick.AddListener(OnCloseClick);
        soundBtn?.OnClick.AddListener(OnSoundBtnClick);
        musicBtn?.OnClick.AddListener(OnMusicBtnClick);
        vibrationBtn?.OnClick.AddListener(OnVibrationBtnClick);
        colorBlindBtn?.OnClick.AddListener(OnColorBlindBtnClick);
        userProtocol?.OnClick.AddListener(OnUserProtocolClick);
        privacyPolicy?.OnClick.AddListener(OnPrivacyPolicyClick);
        userCenter?.OnClick.AddListener(OnUserCenterClick);
        fangChenMiXinXi?.OnClick.AddListener(OnFangChenMiXinxiClick);
        userCenter?.GameObject.SetActive(false);
        fangChenMiXinXi?.GameObject.SetActive(false);
        linkGroup?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Build leaves both pictures of a switch in place, so the four updates are needed before the
    /// page shows a true state. They also pick up settings changed elsewhere since the last
    /// opening.
    /// </summary>
    public override void OnOpen()
    {
        UpdateSoundBtn();
        UpdateMusicBtn();
        UpdateVibrationBtn();
        UpdateColorBlindBtn();
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.gamePage_Analytics_id, AnalyticsDefine.gamePage_Analytics_key,
            AnalyticsDefine.gamePage_Analytics_value(UIPageId.Info, false));
        TimeController.PauseGame();
    }

    /// <summary>
    /// Ends the pause begun in OnOpen; the two calls have to stay paired or the level would remain
    /// frozen.
    /// </summary>
    public override void OnClose() => TimeController.StartGame();

    void OnCloseClick()
    {
        PageKit.Click();
        UIController.Close(UIPageId.Info);
    }

    void OnSoundBtnClick()
    {
        // The four switch handlers share one order: flip the setting, redraw from the stored
        // value, then click. The click therefore runs under the new setting, which matters here,
        // where the setting is the sound itself.
        AudioController.ToggleSound(!AudioController.SoundEnabled);
        UpdateSoundBtn();
        PageKit.Click();
    }

    void OnMusicBtnClick()
    {
        AudioController.ToggleMusic(!AudioController.MusicEnabled);
        UpdateMusicBtn();
        PageKit.Click();
    }

    void OnVibrationBtnClick()
    {
        AudioController.ToggleVibrate(!AudioController.VibrateEnabled);
        UpdateVibrationBtn();
        PageKit.Click();
    }

    void OnColorBlindBtnClick()
    {
        // This switch goes through ColorBlindMarks and not the audio controller, but follows the
        // same flip and redraw.
        ColorBlindMarks.SetEnabled(!ColorBlindMarks.Enabled);
        UpdateColorBlindBtn();
        PageKit.Click();
    }

    void OnUserProtocolClick()
    {
        PageKit.Click();
        AppManager.ShowUserProtocolDetail();
    }

    void OnPrivacyPolicyClick()
    {
        PageKit.Click();
        AppManager.ShowPrivacyPolicyDetail();
    }

    void OnUserCenterClick()
    {
        PageKit.Click();
        AppManager.ShowUserCenter();
    }

    void OnFangChenMiXinxiClick()
    {
        PageKit.Click();
        RealNameAuthManager.ShowRealNameAuthInfo();
    }

    public void UpdateSoundBtn() => Refresh(soundBtn, soundOnImage, soundOffImage, soundIcon, AudioController.SoundEnabled, "sound_on", "sound_off");
    public void UpdateMusicBtn() => Refresh(musicBtn, musicOnImage, musicOffImage, musicIcon, AudioController.MusicEnabled, "music_on", "music_off");
    /// <summary>
    /// This row has no on and off versions of its icon, so a full or an empty star stands for the
    /// state.
    /// </summary>
    public void UpdateColorBlindBtn() => Refresh(colorBlindBtn, colorBlindOnImage, colorBlindOffImage, colorBlindIcon, ColorBlindMarks.Enabled, "star", "star_empty");

    public void UpdateVibrationBtn() => Refresh(vibrationBtn, vibrationOnImage, vibrationOffImage, vibrationIcon, AudioController.VibrateEnabled, "vibrate_on", "vibrate_off");

    // The image shown becomes the one the button tints while pressed.
    static void Refresh(Button? button, Image? onImage, Image? offImage, Image? icon, bool on, string onIcon, string offIcon)
    {
        // Exactly one of the two pictures is left active. Parts that are null are skipped, so a
        // row lacking some of them can still be refreshed.
        onImage?.GameObject.SetActive(on);
        offImage?.GameObject.SetActive(!on);
        if (icon != null) icon.Sprite = PageKit.Sprite(on ? onIcon : offIcon);
        if (button != null) button.TargetGraphic = on ? onImage : offImage;
    }
}
