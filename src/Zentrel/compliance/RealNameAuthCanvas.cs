using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Compliance;

/// <summary>The panes of the real-name canvas.</summary>
public enum RealNameAuthPaneId : byte
{
    Register = 0,
    RegisterSucc = 1,
    RegisterFail = 2,
    Info = 3,
    TimeLimit = 4,
}

/// <summary>
/// The real-name overlay (template "RealNameAuthCanvas"): one pane at a time over a dimmed, paused game, and the
/// waiting notice while a verification is in flight. Made on the first pane that opens, kept for the whole run.
/// </summary>
public sealed class RealNameAuthCanvas : Component
{
    public const string TimeLimitTip = "根据国家要求，您的实名信息为{0}岁，当前时段不允许进入游戏。";

    // Register
    public InputField register_inputFieldName = null!;
    public InputField register_inputFieldID = null!;
    public GameObject register_textWarningName = null!;
    public GameObject register_textWarningID = null!;
    public Button register_btnRegister = null!;
    public Button register_btnContinuePlay = null!;
    public Button register_btnExit = null!;

    // RegisterSucc, RegisterFail
    public Button registerSucc_btnContinuePlay = null!;
    public Button registerFail_btnTryAgain = null!;

    // Info
    public Text info_textName = null!;
    public Text info_textIDCard = null!;
    public Text info_textAge = null!;
    public Button info_btnContinuePlay = null!;
    public Button info_btnRenewInfo = null!;

    // TimeLimit
    public Text timeLimit_textTip = null!;
    public Button timeLimit_btnRenewInfo = null!;
    public Button timeLimit_btnExit = null!;

    public GameObject waitingTip = null!;

    /// <summary>Real seconds the waiting notice stays at most.</summary>
    public float waitDuration = 6.5f;

    public readonly Dictionary<RealNameAuthPaneId, GameObject> panes = new();

    /// <summary>The last input sent from this canvas (the register pane shows it again).</summary>
    public string inputRealName = "";
    public string inputIDCard = "";

    /// <summary>Real seconds since start-up when the waiting notice appeared.</summary>
    public float loadingShowStartTime;

    /// <summary>The pane showing, or null while the canvas is hidden.</summary>
    public RealNameAuthPaneId? CurrentPane { get; private set; }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        panes[RealNameAuthPaneId.Register] = Pane("bg/pane_Register");
        panes[RealNameAuthPaneId.RegisterSucc] = Pane("bg/pane_RegisterSucc");
        panes[RealNameAuthPaneId.RegisterFail] = Pane("bg/pane_RegisterFail");
        panes[RealNameAuthPaneId.Info] = Pane("bg/pane_Info");
        panes[RealNameAuthPaneId.TimeLimit] = Pane("bg/pane_TimeLimit");

        register_btnExit.OnClick.AddListener(Application.Quit);
        timeLimit_btnExit.OnClick.AddListener(Application.Quit);
        register_btnContinuePlay.OnClick.AddListener(OnBackGameClick);
        registerSucc_btnContinuePlay.OnClick.AddListener(OnBackGameClick);
        info_btnContinuePlay.OnClick.AddListener(OnBackGameClick);
        register_btnRegister.OnClick.AddListener(OnRegisterClick);
        registerFail_btnTryAgain.OnClick.AddListener(OpenRegister);
        info_btnRenewInfo.OnClick.AddListener(OpenRegister);
        timeLimit_btnRenewInfo.OnClick.AddListener(OpenRegister);

        // A first registration can only be completed, or left by quitting.
        register_btnContinuePlay.GameObject.SetActive(false);
        register_btnExit.GameObject.SetActive(true);
        waitingTip.SetActive(false);
    }

    GameObject Pane(string path) => Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"RealNameAuthCanvas has no '{path}'");

    static void OpenRegister() => RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);

    /// <summary>Pauses the game, shows the canvas and the one pane, and fills that pane.</summary>
    public void SwitchPane(RealNameAuthPaneId paneId)
    {
        Time.TimeScale = 0f;
        GameObject.SetActive(true);
        foreach (var pane in panes.Values) pane.SetActive(false);
        panes[paneId].SetActive(true);
        CurrentPane = paneId;
        switch (paneId)
        {
            case RealNameAuthPaneId.Register:
                register_textWarningName.SetActive(false);
                register_textWarningID.SetActive(false);
                register_inputFieldName.Value = inputRealName;
                register_inputFieldID.Value = inputIDCard;
                break;
            case RealNameAuthPaneId.Info:
                info_textName.Value = RealNameAuthManager.RealNameAuthHidedName;
                info_textIDCard.Value = RealNameAuthManager.RealNameAuthHidedIDCard;
                info_textAge.Value = RealNameAuthManager.RealNameAuthAge.ToString(System.Globalization.CultureInfo.InvariantCulture);
                inputRealName = "";
                inputIDCard = "";
                register_inputFieldName.Value = "";
                register_inputFieldID.Value = "";
                // A renewal started here can be abandoned.
                register_btnContinuePlay.GameObject.SetActive(true);
                register_btnExit.GameObject.SetActive(false);
                break;
            case RealNameAuthPaneId.TimeLimit:
                timeLimit_textTip.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, TimeLimitTip, RealNameAuthManager.RealNameAuthAge);
                // A renewal started here can only be completed, or left by quitting.
                register_btnContinuePlay.GameObject.SetActive(false);
                register_btnExit.GameObject.SetActive(true);
                break;
        }
    }

    /// <summary>Register: both warnings follow this press's input; a valid pair is sent.</summary>
    public void OnRegisterClick()
    {
        inputRealName = register_inputFieldName.Value;
        inputIDCard = register_inputFieldID.Value;
        bool nameValid = RealNameAuthManager.IsRealNameValid(inputRealName);
        bool idValid = RealNameAuthManager.IsIDValid(inputIDCard);
        register_textWarningName.SetActive(!nameValid);
        register_textWarningID.SetActive(!idValid);
        if (nameValid && idValid) RealNameAuthManager.RealNameCertifyRequest(inputRealName, inputIDCard);
    }

    /// <summary>Continue: the play-time check first; when play may go on, the game resumes and the canvas hides.</summary>
    public void OnBackGameClick()
    {
        if (RealNameAuthManager.CheckTimeLimit()) return;
        Time.TimeScale = 1f;
        Hide();
    }

    /// <summary>Hides the canvas (the game's time scale is the caller's business).</summary>
    public void Hide()
    {
        CurrentPane = null;
        GameObject.SetActive(false);
    }

    public void ShowWaitingTip()
    {
        waitingTip.SetActive(true);
        loadingShowStartTime = Time.RealtimeSinceStartup;
    }

    public void CloseWaitingTip() => waitingTip.SetActive(false);

    protected override void Update()
    {
        // Real time: the game is paused under the canvas.
        if (waitingTip.ActiveSelf && Time.RealtimeSinceStartup - loadingShowStartTime >= waitDuration) waitingTip.SetActive(false);
    }
}
