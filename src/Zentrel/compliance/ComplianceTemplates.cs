using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Art = Zentrel.Engine.UI.UIArt;
using Ui = Zentrel.Engine.UI.UIArt.Palette;

namespace Zentrel.Compliance;

/// <summary>
/// The object templates of the compliance screens in the game's interface art: "RealNameAuthCanvas" (five panes
/// and the waiting notice) and "CADPACanvas" (the age-rating notice). Canvas units, reference 1080 × 1920, y up.
/// Texts the code does not set come from the term tables.
/// </summary>
public static class ComplianceTemplates
{
    public const string RealNameAuthCanvas = "RealNameAuthCanvas";
    public const string CADPACanvas = "CADPACanvas";

    /// <summary>Above every page and the mock ads, below the emulated host's own screen.</summary>
    public const int SortOrder = 950;

    static readonly Color Backdrop = Ui.Ink.WithAlpha(0.78f);
    static readonly Color WarningRed = Color.FromHex("#E5484D");

    public static void EnsureRegistered()
    {
        var templates = GameEngine.Current.Templates;
        if (!templates.Contains(RealNameAuthCanvas)) templates.Register(RealNameAuthCanvas, BuildRealNameAuth);
        if (!templates.Contains(CADPACanvas)) templates.Register(CADPACanvas, BuildCADPA);
    }

    static string L(string term) => GameEngine.Current.Localization.Get(term);

    static void BuildRealNameAuth(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = root.AddComponent<RealNameAuthCanvas>();
        // The backdrop takes every touch: nothing of the paused game reacts under the panes.
        var bg = UIFactory.CreateImage("bg", root.Transform, null, Backdrop);
        bg.RectTransform.Stretch();

        var register = Pane(bg.Transform, "pane_Register", 1180, L("RealName_Title"), Ui.Blue);
        Body(register, L("RealName_Intro"), 36, new Vector2(0, 370), new Vector2(820, 130));
        Label(register, L("RealName_NameLabel"), 250);
        c.register_inputFieldName = Field(register, "InputName", L("RealName_NameHint"), 170);
        c.register_inputFieldName.CharacterLimit = 30;
        c.register_textWarningName = Warning(register, "WarningName", L("RealName_NameWarning"), 85);
        Label(register, L("RealName_IDLabel"), 10);
        c.register_inputFieldID = Field(register, "InputID", L("RealName_IDHint"), -70);
        c.register_inputFieldID.CharacterLimit = 18;
        c.register_inputFieldID.CharacterValidator = static cp => cp is >= '0' and <= '9' or 'x' or 'X';
        c.register_textWarningID = Warning(register, "WarningID", L("RealName_IDWarning"), -155);
        c.register_btnRegister = Button(register, "BtnRegister", "button_green", L("RealName_Register"), new Vector2(620, 140), -290);
        c.register_btnContinuePlay = Button(register, "BtnContinuePlay", "button_blue", L("RealName_Continue"), new Vector2(460, 116), -450, 44);
        c.register_btnExit = Button(register, "BtnExit", "button_grey", L("RealName_Exit"), new Vector2(460, 116), -450, 44);

        var succ = Pane(bg.Transform, "pane_RegisterSucc", 760, L("RealName_SuccTitle"), Ui.Green);
        Badge(succ, Ui.Green, "check", 150);
        Body(succ, L("RealName_SuccText"), 42, new Vector2(0, -20), new Vector2(800, 140));
        c.registerSucc_btnContinuePlay = Button(succ, "BtnContinuePlay", "button_green", L("RealName_Continue"), new Vector2(560, 140), -230);

        var fail = Pane(bg.Transform, "pane_RegisterFail", 760, L("RealName_FailTitle"), Ui.Red);
        Badge(fail, Ui.Red, "close", 150);
        Body(fail, L("RealName_FailText"), 40, new Vector2(0, -20), new Vector2(800, 150));
        c.registerFail_btnTryAgain = Button(fail, "BtnTryAgain", "button_orange", L("RealName_TryAgain"), new Vector2(560, 140), -230);

        var info = Pane(bg.Transform, "pane_Info", 900, L("RealName_InfoTitle"), Ui.Blue);
        c.info_textName = Row(info, L("RealName_NameLabel"), 230);
        c.info_textIDCard = Row(info, L("RealName_IDLabel"), 100);
        c.info_textAge = Row(info, L("RealName_Age"), -30);
        c.info_btnContinuePlay = Button(info, "BtnContinuePlay", "button_green", L("RealName_Continue"), new Vector2(380, 130), -250, 46, -200);
        c.info_btnRenewInfo = Button(info, "BtnRenewInfo", "button_blue", L("RealName_Renew"), new Vector2(380, 130), -250, 46, 200);

        var limit = Pane(bg.Transform, "pane_TimeLimit", 900, L("RealName_TimeLimitTitle"), Ui.Orange);
        Badge(limit, Ui.Orange, "lock", 210);
        c.timeLimit_textTip = Body(limit, "", 42, new Vector2(0, 20), new Vector2(800, 170));
        Body(limit, L("RealName_TimeLimitHours"), 32, new Vector2(0, -110), new Vector2(800, 90)).Color = Ui.Ink.WithAlpha(0.7f);
        c.timeLimit_btnRenewInfo = Button(limit, "BtnRenewInfo", "button_blue", L("RealName_Renew"), new Vector2(380, 130), -290, 46, -200);
        c.timeLimit_btnExit = Button(limit, "BtnExit", "button_grey", L("RealName_Exit"), new Vector2(380, 130), -290, 46, 200);

        // While a request is out the panes take no touches: the notice covers the screen, its pill in the middle.
        var waiting = UIFactory.CreateImage("waitingTip", root.Transform, null, Ui.Ink.WithAlpha(0.25f));
        waiting.RectTransform.Stretch();
        var pill = UIFactory.CreateImage("Pill", waiting.Transform, Art.Get("pill"), Ui.Ink.WithAlpha(0.92f), new Vector2(660, 150));
        pill.RaycastTarget = false;
        UIFactory.CreateText("Text", pill.Transform, L("RealName_Waiting"), 44, Color.White, new Vector2(600, 90));
        c.waitingTip = waiting.GameObject;
    }

    static void BuildCADPA(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder + 10;
        var notice = root.AddComponent<CADPACanvas>();
        UIFactory.CreateImage("bg", root.Transform, null, Backdrop).RectTransform.Stretch();
        var pane = Pane(root.Transform.Find("bg")!, "pane", 860, L("CADPA_Title"), Ui.Green);
        Badge(pane, Ui.Green, "star", 230);
        notice.infoText = Body(pane, "", 40, new Vector2(0, -20), new Vector2(800, 280));
        notice.infoText.Alignment = TextAlignment.MiddleLeft;
        notice.btnOK = Button(pane, "BtnOK", "button_green", L("CADPA_OK"), new Vector2(520, 140), -310);
    }

    static Transform Pane(Transform parent, string name, float height, string title, Color ribbon)
    {
        var panel = UIFactory.CreateImage(name, parent, Art.Get("panel"), Ui.Cream, new Vector2(940, height));
        var pill = UIFactory.CreateImage("Title", panel.Transform, Art.Get("pill"), ribbon, new Vector2(620, 120), new Vector2(0, height / 2 - 10));
        pill.RaycastTarget = false;
        var text = UIFactory.CreateText("Text", pill.Transform, title, 54, Color.White, new Vector2(580, 100));
        text.Overflow = TextOverflow.Shrink;
        text.ShadowColor = new Color(0.1f, 0.15f, 0.3f, 0.3f);
        return panel.Transform;
    }

    static Text Body(Transform pane, string value, float size, Vector2 position, Vector2 box)
    {
        var text = UIFactory.CreateText("Body", pane, value, size, Ui.Ink, box, position);
        text.Overflow = TextOverflow.Shrink;
        return text;
    }

    static void Label(Transform pane, string value, float y)
    {
        var text = UIFactory.CreateText("Label", pane, value, 38, Ui.Ink, new Vector2(820, 60), new Vector2(0, y));
        text.Alignment = TextAlignment.MiddleLeft;
    }

    static InputField Field(Transform pane, string name, string hint, float y)
    {
        var field = UIFactory.CreateInputField(name, pane, Art.Get("panel_plain"), new Vector2(820, 116), 44, hint, new Vector2(0, y));
        field.GetComponent<Image>()!.Color = Color.White;
        return field;
    }

    static GameObject Warning(Transform pane, string name, string value, float y)
    {
        var text = UIFactory.CreateText(name, pane, value, 32, WarningRed, new Vector2(820, 50), new Vector2(0, y));
        text.Alignment = TextAlignment.MiddleLeft;
        return text.GameObject;
    }

    static Text Row(Transform pane, string label, float y)
    {
        var row = UIFactory.CreateImage("Row", pane, Art.Get("panel_plain"), Color.White, new Vector2(820, 110), new Vector2(0, y));
        row.RaycastTarget = false;
        var name = UIFactory.CreateText("Label", row.Transform, label, 38, Ui.Ink.WithAlpha(0.7f), new Vector2(260, 90), new Vector2(-260, 0));
        name.Alignment = TextAlignment.MiddleLeft;
        var value = UIFactory.CreateText("Value", row.Transform, "", 44, Ui.Ink, new Vector2(520, 90), new Vector2(130, 0));
        value.Alignment = TextAlignment.MiddleRight;
        return value;
    }

    static void Badge(Transform pane, Color color, string icon, float y)
    {
        var circle = UIFactory.CreateImage("Badge", pane, Art.Get("circle"), color, new Vector2(150, 150), new Vector2(0, y));
        circle.RaycastTarget = false;
        UIFactory.CreateImage("Icon", circle.Transform, Art.Get(icon), Color.White, new Vector2(96, 96)).RaycastTarget = false;
    }

    static Button Button(Transform pane, string name, string sprite, string label, Vector2 size, float y, float labelSize = 52, float x = 0) =>
        UIFactory.CreateButton(name, pane, Art.Get(sprite), Color.White, label, labelSize, Color.White, size, new Vector2(x, y));
}
