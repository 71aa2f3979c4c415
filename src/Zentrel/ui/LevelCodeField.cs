using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The level list's paste field for level codes: Ctrl+V (anywhere on the page) or the Paste button fills it from the
/// clipboard, Play decodes it and plays the level in place of the current one, as <c>--play-code</c> does. A code
/// that cannot be played stays in the field with the problem shown under it in the player's language.
/// </summary>
public sealed class LevelCodeField : Component
{
    static readonly Color ProblemRed = Color.FromHex("#E5484D");

    public InputField? field;
    public Button? btnPaste;
    public Button? btnPlay;
    public LocalizedText? problem;

    /// <summary>Where pasted text comes from: the window's clipboard (tests hand it their own).</summary>
    public Func<string> Clipboard { get; set; } = UIClipboard.GetText;

    /// <summary>Builds the field with its two buttons and the problem line, centred on <paramref name="position"/> of <paramref name="parent"/>.</summary>
    public static LevelCodeField Build(Transform parent, Vector2 position)
    {
        var strip = PageKit.Group(parent, "LevelCode", new Vector2(990, 200), position);
        var code = strip.GameObject.AddComponent<LevelCodeField>();
        var field = UIFactory.CreateInputField("Code", strip.Transform, PageKit.Sprite("panel_plain"), new Vector2(560, 118), 34, "", new Vector2(-200, 30));
        var background = field.GetComponent<Image>()!;
        background.Type = ImageType.Sliced;
        background.Color = new Color(0.94f, 0.95f, 0.98f);
        // A code is one long word: it wraps over two lines and ends in "…" beyond them.
        field.TextComponent!.Wrap = true;
        field.TextComponent.Overflow = TextOverflow.Ellipsis;
        var hint = (Text)field.Placeholder!;
        hint.Overflow = TextOverflow.Shrink;
        hint.GameObject.AddComponent<LocalizedText>().Set("LevelCodeHint");
        code.field = field;
        code.btnPaste = PageKit.Button(strip.Transform, "Paste", "blue", new Vector2(190, 118), new Vector2(190, 30), term: "LevelCodePaste", labelSize: 44);
        code.btnPlay = PageKit.Button(strip.Transform, "Play", "green", new Vector2(190, 118), new Vector2(395, 30), term: "LevelCodePlay", labelSize: 44);
        code.problem = PageKit.Label(strip.Transform, "Problem", "LevelCodeEmpty", 32, ProblemRed, new Vector2(960, 70), new Vector2(0, -65));
        code.problem.Text.Alignment = TextAlignment.MiddleLeft;
        code.problem.GameObject.SetActive(false);
        return code;
    }

    protected override void Awake()
    {
        btnPaste?.OnClick.AddListener(OnPasteBtnClick);
        btnPlay?.OnClick.AddListener(OnPlayBtnClick);
        field?.OnValueChanged.AddListener(_ => HideProblem());
    }

    protected override void Update()
    {
        // A focused field pastes by itself; elsewhere on the page Ctrl+V fills it.
        if (field == null || field.IsFocused) return;
        if (Input.GetKeyDown(Key.V) && Input.GetKey(Key.Control)) Paste();
    }

    /// <summary>The problem shown under the field, or null when none is.</summary>
    public string? Problem => problem != null && problem.GameObject.ActiveSelf ? problem.Text.Value : null;

    /// <summary>Replaces the field's text by the clipboard's.</summary>
    public void Paste()
    {
        if (field == null) return;
        field.Value = Clipboard().Trim();
        HideProblem();
    }

    public void OnPasteBtnClick()
    {
        PageKit.Click();
        Paste();
    }

    public void OnPlayBtnClick()
    {
        PageKit.Click();
        Play();
    }

    /// <summary>Plays the code in the field; false, with the problem shown, when it cannot be played.</summary>
    public bool Play()
    {
        if (field == null) return false;
        Level level;
        try
        {
            level = LevelCode.Decode(field.Value, GameController.LevelDatabase);
        }
        catch (LevelCodeException e)
        {
            Log.Info("This level code cannot be played: " + e.Message);
            ShowProblem(e.Term, e.Args);
            return false;
        }
        HideProblem();
        UIController.Close(UIPageId.Level);
        UIController.Close(UIPageId.Garage);
        GameController.PlayCodeLevel(level);
        GameController.Instance?.StartLevel(RecordManager.RecordData.CurLevelIndex);
        return true;
    }

    /// <summary>Back to an empty field with nothing shown under it (the page opens this way).</summary>
    public void Clear()
    {
        if (field != null) field.Value = "";
        HideProblem();
    }

    void ShowProblem(string term, object[] args)
    {
        if (problem == null) return;
        problem.GameObject.SetActive(true);
        problem.Set(term, args);
    }

    void HideProblem() => problem?.GameObject.SetActive(false);
}
