using System.Numerics;
using Zentrel.Engine;
using Zentrel.Compliance;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The first screen: the game's logo in the device language's version, its title, and a loading bar, for 2 s of
/// game time; then the current level starts (and the offline-earnings page opens for a player with more than four
/// levels recorded). Creating it starts the real-name manager.
/// </summary>
[UIPage(UIPageId.Splash)]
public sealed class SplashPage : UIBasePage
{
    public Image? logo;
    public RectTransform? guoneiInfo;
    public Button? CADPABtn;
    public RectTransform? zhongGao;
    public Image? loadingFill;
    public float duration = 2f;
    public int frameCount;
    float shownDuration;
    readonly object animId = new();

    /// <summary>Seconds the splash has left.</summary>
    public float Remaining => duration;

    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        var t = Transform;
        var sky = UIFactory.CreateImage("Sky", t, PageKit.Sprite("sky"), Color.White);
        sky.RectTransform.Stretch();
        // Soft light spots for depth.
        var glowA = PageKit.Icon(t, "GlowA", "glow", 900, new Vector2(-320, 520));
        glowA.Color = new Color(1, 1, 1, 0.55f);
        var glowB = PageKit.Icon(t, "GlowB", "glow", 700, new Vector2(380, -420));
        glowB.Color = new Color(1, 1, 1, 0.45f);

        logo = PageKit.Icon(t, "Logo", "logo_en", 560, new Vector2(0, 230));
        var title = PageKit.Label(t, "Title", "GameTitle", 120, Color.White, new Vector2(960, 170), new Vector2(0, -150));
        title.Text.Wrap = false;
        title.Text.ShadowColor = new Color(0.15f, 0.3f, 0.55f, 0.55f);
        title.Text.ShadowOffset = new Vector2(0, -7);
        var subtitle = PageKit.Label(t, "Subtitle", "GameSubtitle", 50, PageKit.Ink, new Vector2(900, 80), new Vector2(0, -262));
        subtitle.Text.Wrap = false;

        var bar = UIFactory.CreateImage("LoadingBar", t, PageKit.Sprite("bar"), Color.White, new Vector2(620, 52));
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        bar.Place(PageKit.Bottom, new Vector2(0, 300));
        loadingFill = UIFactory.CreateImage("Fill", bar.Transform, PageKit.Sprite("button_yellow"), Color.White);
        loadingFill.RectTransform.Stretch(6, 6, 6, 6);
        loadingFill.Type = ImageType.Filled;
        loadingFill.BorderScale = 0.4f;
        loadingFill.RaycastTarget = false;
        var loadingText = PageKit.Label(t, "Loading", "Loading", 40, PageKit.Ink, new Vector2(600, 64));
        loadingText.Text.Place(PageKit.Bottom, new Vector2(0, 230));
        var studio = PageKit.Icon(t, "Studio", "logo_studio", 96);
        studio.Place(PageKit.Bottom, new Vector2(0, 110));

        // The domestic publication notice, the age-rating button and the health advice: built, kept hidden.
        guoneiInfo = PageKit.Group(t, "GuoneiInfo", new Vector2(1000, 120));
        guoneiInfo.Place(PageKit.Bottom, new Vector2(0, 420));
        CADPABtn = PageKit.Button(t, "CADPABtn", "green", new Vector2(120, 150)).Place(PageKit.TopLeft, new Vector2(90, -110));
        zhongGao = PageKit.Group(t, "ZhongGao", new Vector2(1000, 160));
        zhongGao.Place(PageKit.Top, new Vector2(0, -120));
    }

    protected override void Awake()
    {
        CADPABtn?.OnClick.AddListener(static () => RealNameAuthManager.ShowCADPACanvas());
        RealNameAuthManager.Init();
    }

    public override void OnOpen()
    {
        var language = GameEngine.Current.Localization.DeviceLanguageName;
        if (logo != null) logo.Sprite = UIController.GetUISprite(LogoFor(language, UIController.UIDefine));
        guoneiInfo?.GameObject.SetActive(false);
        CADPABtn?.GameObject.SetActive(false);
        zhongGao?.GameObject.SetActive(false);
        frameCount = 0;
        shownDuration = Math.Max(duration, 0.01f);
        if (logo != null)
        {
            Tween.Kill(animId);
            logo.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            logo.Transform.TweenScale(Vector3.One, 0.6f).SetEase(Ease.OutBack).SetId(animId);
        }
    }

    public override void OnClose() => Tween.Kill(animId);

    /// <summary>The logo for a device language name ("Chinese (Traditional)"): Traditional, other Chinese, or the rest.</summary>
    public static string LogoFor(string languageName, UIDefine define) =>
        languageName.Contains("Traditional", StringComparison.Ordinal) ? define.tarnel_tw
        : languageName.Contains("Chinese", StringComparison.Ordinal) ? define.tarnel : define.tarnel_en;

    protected override void Update()
    {
        if (State != PageState.Open) return;
        frameCount++;
        duration -= Time.DeltaTime;
        if (loadingFill != null) loadingFill.FillAmount = Math.Clamp(1f - duration / shownDuration, 0f, 1f);
        if (duration > 0f) return;
        UIController.Close(UIPageId.Splash);
        var record = RecordManager.RecordData;
        if (record.LevelRecords.Count > 4) UIController.Open(UIPageId.OfflineEarning);
        GameController.Instance?.StartLevel(record.CurLevelIndex);
        ShowSaveNotice();
    }

    /// <summary>Seconds the notice about an unreadable save stays up.</summary>
    public const float SaveNoticeSeconds = 5f;

    /// <summary>Tells the player when the save could not be read: the backup's progress, or a new game.</summary>
    static void ShowSaveNotice()
    {
        var term = RecordManager.Instance?.LoadOutcome switch
        {
            RecordLoadOutcome.RestoredFromBackup => "SaveRestoredFromBackup",
            RecordLoadOutcome.StartedAfresh => "SaveStartedAfresh",
            _ => null,
        };
        if (term != null) TipsPage.Show(term, SaveNoticeSeconds);
    }
}
