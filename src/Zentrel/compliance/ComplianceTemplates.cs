/*
 * Builds the real-name overlay and the age-rating notice as object trees in code. EnsureRegistered
 * hands one builder per screen to the current engine's template registry. A builder adds the
 * canvas and the screen's component to the root it is given, creates the children, and stores the
 * controls in the component's public fields; click handlers and pane switching stay with the
 * component. The small helpers keep sizes, fonts and colours alike across the panes, and Spinner
 * turns the wheel of the waiting notice.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Ui = Zentrel.UIArt.Palette;

namespace Zentrel.Compliance;

/// <summary>
/// The object templates of the compliance screens in the game's interface art: "RealNameAuthCanvas" (five panes
/// and the waiting notice) and "CADPACanvas" (the age-rating notice). Canvas units, reference 1080 × 1920, y up.
/// Texts the code does not set come from the term tables.
/// </summary>
public static class ComplianceTemplates
{
    /// <summary>
    /// Template key, spelled like the component's class. In the type argument of AddComponent C#
    /// looks for types only, so the class is meant there, not this string.
    /// </summary>
    public const string RealNameAuthCanvas = "RealNameAuthCanvas";
    public const string CADPACanvas = "CADPACanvas";

    /// <summary>Above every page and the mock ads, below the emulated host's own screen.</summary>
    public const int SortOrder = 950;

    static readonly Color WarningRed = Color.FromHex("#E5484D");

    /// <summary>
    /// The Contains checks make a repeated call do nothing for a name already present. The registry
    /// belongs to the current engine, so another engine needs its own call.
    /// </summary>
    public static void EnsureRegistered()
    {
        var templates = GameEngine.Current.Templates;
        if (!templates.Contains(RealNameAuthCanvas)) templates.Register(RealNameAuthCanvas, BuildRealNameAuth);
        if (!templates.Contains(CADPACanvas)) templates.Register(CADPACanvas, BuildCADPA);
    }

    /// <summary>
    /// The component's Awake dereferences the fields filled here and looks the panes up by path, so
    /// it can only succeed after this method has finished. The five panes are left active;
    /// SwitchPane turns them off and shows one.
    /// </summary>
    static void BuildRealNameAuth(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = root.AddComponent<RealNameAuthCanvas>();
        // The backdrop takes every touch: nothing of the paused game reacts under the panes.
        var bg = UIFactory.CreateImage("bg", root.Transform, null, PageKit.Dim);
        bg.RectTransform.Stretch();

        // Awake finds "bg/pane_Register" and the other four panes by path and throws
        // InvalidOperationException when one is missing, so a renamed object must be renamed there
        // too.
        var register = Pane(bg.Transform, "pane_Register", 1240, "RealName_Title");
        Body(register, "RealName_Intro", 38, new Vector2(0, 380), new Vector2(820, 130));
        Caption(register, "RealName_NameLabel", 265);
        c.register_inputFieldName = Field(register, "InputName", "RealName_NameHint", 185);
        c.register_inputFieldName.CharacterLimit = 30;
        c.register_textWarningName = Warning(register, "WarningName", "RealName_NameWarning", 100);
        Caption(register, "RealName_IDLabel", 25);
        c.register_inputFieldID = Field(register, "InputID", "RealName_IDHint", -55);
        c.register_inputFieldID.CharacterLimit = 18;
        // Judges one character at a time, so an x passes at any position; the number as a whole is
        // checked by IsIDValid when Register is pressed.
        c.register_inputFieldID.CharacterValidator = static cp => cp is >= '0' and <= '9' or 'x' or 'X';
        c.register_textWarningID = Warning(register, "WarningID", "RealName_IDWarning", -140);
        c.register_btnRegister = PageKit.Button(register, "BtnRegister", "green", new Vector2(620, 150), new Vector2(0, -290), term: "RealName_Register");
        c.register_btnContinuePlay = PageKit.Button(register, "BtnContinuePlay", "blue", new Vector2(460, 124), new Vector2(0, -460), term: "RealName_Continue", labelSize: 46);
        // Shares its place with BtnContinuePlay because the canvas keeps just one of them active:
        // Exit at first and after the time-limit pane, Continue after the info pane.
        c.register_btnExit = PageKit.Button(register, "BtnExit", "grey", new Vector2(460, 124), new Vector2(0, -460), term: "RealName_Exit", labelSize: 46);

        var succ = Pane(bg.Transform, "pane_RegisterSucc", 820, "RealName_SuccTitle");
        Badge(succ, "green", "check", 170);
        Body(succ, "RealName_SuccText", 44, new Vector2(0, -20), new Vector2(800, 140));
        c.registerSucc_btnContinuePlay = PageKit.Button(succ, "BtnContinuePlay", "green", new Vector2(560, 150), new Vector2(0, -250), term: "RealName_Continue");

        var fail = Pane(bg.Transform, "pane_RegisterFail", 820, "RealName_FailTitle");
        Badge(fail, "red", "close", 170);
        Body(fail, "RealName_FailText", 42, new Vector2(0, -20), new Vector2(800, 150));
        c.registerFail_btnTryAgain = PageKit.Button(fail, "BtnTryAgain", "orange", new Vector2(560, 150), new Vector2(0, -250), term: "RealName_TryAgain");

        var info = Pane(bg.Transform, "pane_Info", 940, "RealName_InfoTitle");
        // Rows are 135 units apart (230, 95, -40), leaving 25 between panels 110 high. The values
        // stay empty until SwitchPane opens this pane.
        c.info_textName = Row(info, "RealName_NameLabel", 230);
        c.info_textIDCard = Row(info, "RealName_IDLabel", 95);
        c.info_textAge = Row(info, "RealName_Age", -40);
        c.info_btnContinuePlay = PageKit.Button(info, "BtnContinuePlay", "green", new Vector2(380, 140), new Vector2(-200, -270), term: "RealName_Continue", labelSize: 46);
        c.info_btnRenewInfo = PageKit.Button(info, "BtnRenewInfo", "blue", new Vector2(380, 140), new Vector2(200, -270), term: "RealName_Renew", labelSize: 46);

        var limit = Pane(bg.Transform, "pane_TimeLimit", 960, "RealName_TimeLimitTitle");
        Badge(limit, "orange", "lock", 220);
        // Empty until SwitchPane formats the tip with the player's age.
        c.timeLimit_textTip = UIFactory.CreateText("Tip", limit, "", 44, PageKit.Ink, new Vector2(800, 170), new Vector2(0, 20));
        c.timeLimit_textTip.Overflow = TextOverflow.Shrink;
        Body(limit, "RealName_TimeLimitHours", 32, new Vector2(0, -110), new Vector2(800, 90)).Text.Color = PageKit.Ink.WithAlpha(0.7f);
        c.timeLimit_btnRenewInfo = PageKit.Button(limit, "BtnRenewInfo", "blue", new Vector2(380, 140), new Vector2(-200, -300), term: "RealName_Renew", labelSize: 46);
        c.timeLimit_btnExit = PageKit.Button(limit, "BtnExit", "grey", new Vector2(380, 140), new Vector2(200, -300), term: "RealName_Exit", labelSize: 46);

        // While a request is out the panes take no touches: the notice covers the screen, its pill in the middle.
        var waiting = UIFactory.CreateImage("waitingTip", root.Transform, null, Ui.Ink.WithAlpha(0.25f));
        waiting.RectTransform.Stretch();
        var pill = UIFactory.CreateImage("Pill", waiting.Transform, PageKit.Sprite("pill"), Ui.Ink.WithAlpha(0.92f), new Vector2(680, 150));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        PageKit.Icon(pill.Transform, "Spinner", "loading", 80, new Vector2(-250, 0)).GameObject.AddComponent<Spinner>();
        PageKit.Label(pill.Transform, "Text", "RealName_Waiting", 44, Color.White, new Vector2(480, 90), new Vector2(50, 0));
        // Built active, then hidden by Awake. ShowWaitingTip brings it back, and Update hides it
        // after waitDuration real seconds if CloseWaitingTip has not done so.
        c.waitingTip = waiting.GameObject;
    }

    static void BuildCADPA(GameObject root)
    {
        root.AddComponent<RectTransform>();
        // 950 + 10 = 960 puts this notice above the real-name canvas when both are showing.
        root.AddComponent<Canvas>().SortOrder = SortOrder + 10;
        var notice = root.AddComponent<CADPACanvas>();
        var bg = UIFactory.CreateImage("bg", root.Transform, null, PageKit.Dim);
        bg.RectTransform.Stretch();
        var pane = Pane(bg.Transform, "pane", 900, "CADPA_Title");
        Badge(pane, "green", "shield", 220);
        notice.infoText = UIFactory.CreateText("Info", pane, "", 40, PageKit.Ink, new Vector2(800, 300), new Vector2(0, -20));
        notice.infoText.Overflow = TextOverflow.Shrink;
        notice.infoText.Alignment = TextAlignment.MiddleLeft;
        notice.btnOK = PageKit.Button(pane, "BtnOK", "green", new Vector2(520, 150), new Vector2(0, -320), term: "CADPA_OK");
    }

    /// <summary>
    /// Positions count from the panel's centre, so height / 2 is the top edge and the title sits 10
    /// units below it: a height of 1240 gives 610, 820 gives 400.
    /// </summary>
    static Transform Pane(Transform parent, string name, float height, string titleTerm)
    {
        var panel = PageKit.Panel(parent, name, new Vector2(940, height));
        PageKit.Title(panel.Transform, titleTerm, 700, new Vector2(0, height / 2 - 10));
        return panel.Transform;
    }

    static LocalizedText Body(Transform pane, string term, float size, Vector2 position, Vector2 box) =>
        PageKit.Label(pane, "Body", term, size, PageKit.Ink, box, position);

    static void Caption(Transform pane, string term, float y) =>
        PageKit.Label(pane, "Caption", term, 38, PageKit.Ink, new Vector2(820, 60), new Vector2(0, y)).Text.Alignment = TextAlignment.MiddleLeft;

    /// <summary>
    /// Relies on the created field having an Image on its own object and a Text as its placeholder;
    /// without either, building the template throws. The hint comes from a term, through the
    /// LocalizedText added to the placeholder.
    /// </summary>
    static InputField Field(Transform pane, string name, string hintTerm, float y)
    {
        var field = UIFactory.CreateInputField(name, pane, PageKit.Sprite("panel_plain"), new Vector2(820, 116), 44, "", new Vector2(0, y));
        var background = field.GetComponent<Image>()!;
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.94f, 0.95f, 0.98f);
        ((Text)field.Placeholder!).GameObject.AddComponent<LocalizedText>().Set(hintTerm);
        return field;
    }

    /// <summary>
    /// Returns the object, not the label, because the canvas switches warnings with SetActive:
    /// SwitchPane hides both when the register pane opens, and OnRegisterClick sets each from its
    /// own check.
    /// </summary>
    static GameObject Warning(Transform pane, string name, string term, float y)
    {
        var label = PageKit.Label(pane, name, term, 32, WarningRed, new Vector2(820, 50), new Vector2(0, y));
        label.Text.Alignment = TextAlignment.MiddleLeft;
        return label.GameObject;
    }

    /// <summary>
    /// Caption and value meet without overlapping: 260 wide around -260 spans -390 to -130, and 520
    /// wide around 130 spans -130 to 390, which leaves 20 units at each end of the 820 wide row.
    /// </summary>
    static Text Row(Transform pane, string term, float y)
    {
        var row = PageKit.Panel(pane, "Row", new Vector2(820, 110), new Vector2(0, y), "panel_plain", new Color(0.94f, 0.95f, 0.98f));
        row.RaycastTarget = false;
        PageKit.Label(row.Transform, "Label", term, 38, PageKit.Ink.WithAlpha(0.7f), new Vector2(260, 90), new Vector2(-260, 0)).Text.Alignment = TextAlignment.MiddleLeft;
        var value = PageKit.Value(row.Transform, "Value", "", 44, PageKit.Ink, new Vector2(520, 90), new Vector2(130, 0));
        value.Alignment = TextAlignment.MiddleRight;
        return value;
    }

    static void Badge(Transform pane, string colour, string icon, float y)
    {
        var disc = UIFactory.CreateImage("Badge", pane, PageKit.Sprite("circle"), ColourOf(colour), new Vector2(160, 160), new Vector2(0, y));
        disc.RaycastTarget = false;
        PageKit.Icon(disc.Transform, "Icon", icon, 100);
    }

    /// <summary>
    /// An unknown name yields blue rather than an exception, so a misspelt colour shows only on
    /// screen.
    /// </summary>
    static Color ColourOf(string colour) => colour switch
    {
        "green" => Ui.Green,
        "red" => Ui.Red,
        "orange" => Ui.Orange,
        _ => Ui.Blue,
    };
}

/// <summary>Turns the waiting notice's wheel on real time (the game is paused under the panes).</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// 5 radians a second is a full turn in about 1.26 s, clockwise because the angle is negative.
    /// Scaled time would stop the wheel, since SwitchPane sets the time scale to 0.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -5f * Time.UnscaledDeltaTime);
}
