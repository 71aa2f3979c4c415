/*
 * Runs the level-complete page and holds a cache of number texts. Build makes the pieces; OnOpen
 * resets them on each visit and starts separate routines for the rolling figure, for the banner
 * with its stars and, on a first completion, for the car board. CarBoardProgress is the one path
 * that fills the board, started by OnOpen or by the overlay tap after a watched video; it saves
 * the new progress first and gives the car at 100. boardRoutine marks a run in progress and blocks
 * a second one. Close then leads to the next level, while OnClose stops whatever still runs.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The level-complete screen: the banner and the stars earned, a made-up share of players beaten, the keys held
/// towards the lottery, and the board towards the next level-unlock car. A first completion fills the board by a few
/// percent, step by step with a tick each; a video fills it at once; at 100 % the car is given. The next-level button
/// starts the next level (through the garage when a car was just given and the garage exists).
/// </summary>
[UIPage(UIPageId.Settle)]
public sealed class SettlePage : UIBasePage
{
    // Authored pieces (built in Build).
    public RectTransform? bg;
    public RectTransform? completeImage;
    public LightBurst? completeParticle;
    public UIConfetti? confetti;
    public RectTransform? stars;
    /// <summary>
    /// Filled by Build with three entries, left to right; starParticles uses the same indexes, so
    /// star i and burst i belong together. Both are empty, not null, before that, so loops over
    /// them do nothing.
    /// </summary>
    public Image[] starImages = Array.Empty<Image>();
    public LightBurst[] starParticles = Array.Empty<LightBurst>();
    public RectTransform? carBoard;
    /// <summary>
    /// The same image as carIcon2: a sprite set through one field and a fill or visibility set
    /// through the other act on one object.
    /// </summary>
    public Image? carBoardMask;
    public RectTransform? carBoardMaskFlag;
    public LightBurst? carBoardGlow;
    public Text? carBoardPercentText;
    public Image? carBoardBar;
    public Text? carNameText1, carNameText2;
    public LocalizedText? nextCarLabel, defeatLabel;
    public RectTransform? carBoardBarBack;
    public Image? carIcon1, carIcon2;
    public RawImage? carModelImage;
    public LocalizedText? unlockDescText;
    public Text? keyCount;
    public Text? defeatPercent;
    public Button? btnAd, btnNextLevel;
    public LocalizedText? btnAdText, btnNextLevelText;

    /// <summary>
    /// Has to equal the drawn height of the car mask, because SetBillboard turns percent into fill
    /// and flag position with it.
    /// </summary>
    float maskMaxHeight;
    /// <summary>
    /// Read from the record in OnOpen and kept for the visit. The unlock and the turning model both
    /// use this copy, so they act on the car the page has been showing.
    /// </summary>
    int curLevelUnlockCarId;
    bool unlockedNewCar;
    /// <summary>
    /// Set by OnAdWatched, cleared by each request and spent by OnContinueClick, so one finished
    /// video pays for one board fill.
    /// </summary>
    bool isAdWatched;
    bool durationsBuilt;
    float settleCompleteDelay, settleCompleteDuration, settleStarDelay, settleStarInterval, settleCarProgressDelay, stepSeconds;
    Ease settleCompleteEase = Ease.Linear;
    float shownProgress;
    /// <summary>
    /// Centre of the car icon; SetBillboard adds its vertical offset to this fixed point rather
    /// than to the flag's last position, so errors do not add up.
    /// </summary>
    Vector2 maskFlagAt;
    /// <summary>
    /// Tween groups: boardId holds the endless pulse of a won board, which Close has to end, and
    /// pageId holds the one-off entrance tweens. OnOpen kills both.
    /// </summary>
    readonly object boardId = new(), pageId = new();
    Action? onContinue;
    /// <summary>
    /// Doubles as a lock. While it is set, the video button and the continue tap are ignored, so
    /// CarBoardProgress has to clear it at its end, as do OnOpen and OnClose when they stop the
    /// routines.
    /// </summary>
    Routine? boardRoutine;
    /// <summary>
    /// Shared between visits. OnOpen stops old routines before it starts new ones and boardRoutine
    /// admits one board run, so no two routines wait on the same object.
    /// </summary>
    WaitForSecondsRealtime? waitComplete, waitCompleteDuration, waitStar, waitStarInterval, waitProgress, waitStep;

    /// <summary>The car on offer (0 or below: none).</summary>
    public int CurLevelUnlockCarId => curLevelUnlockCarId;

    /// <summary>A car was given during this visit.</summary>
    public bool UnlockedNewCar => unlockedNewCar;

    /// <summary>The value the board shows.</summary>
    public float ShownProgress => shownProgress;

    /// <summary>The board is moving.</summary>
    public bool IsBoardRunning => boardRoutine != null;

    /// <summary>The made-up figure the text settles on.</summary>
    public int DefeatFigure { get; private set; }

    /// <summary>The key panel is shown.</summary>
    public bool KeyPanelShown => keyCount != null && keyCount.Transform.Parent!.GameObject.ActiveSelf;

    /// <summary>
    /// Makes the pieces and hooks the buttons. Whatever changes from visit to visit is set in
    /// OnOpen, so a piece added here that later changes state needs its reset there.
    /// </summary>
    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        PageKit.Dimmer(Transform);
        bg = PageKit.Group(Transform, "Bg", new Vector2(1000, 1900), Vector2.Zero);
        var card = PageKit.Panel(bg.Transform, "Card", new Vector2(960, 1040), new Vector2(0, -120));
        card.RaycastTarget = false;

        // Banner and stars.
        completeParticle = LightBurst.Create(bg.Transform, 900, new Vector2(0, 560));
        // Takes the parent of the title's text, so the scale tween in Complete grows the whole
        // banner and not the words alone.
        completeImage = PageKit.Title(bg.Transform, "SettleComplete", 820, new Vector2(0, 730)).Text.Transform.Parent!.GameObject.GetComponent<RectTransform>();
        stars = PageKit.Group(bg.Transform, "Stars", new Vector2(720, 260), new Vector2(0, 530));
        starImages = new Image[3];
        starParticles = new LightBurst[3];
        // The middle star is larger and higher: x runs -230, 0, 230 and the tilt 12, 0, -12
        // degrees. Each burst is 2.1 times its star, so 483 across in the middle and 378 at the
        // sides.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 230 : 180;
            var pos = new Vector2((i - 1) * 230, i == 1 ? 30 : -10);
            starParticles[i] = LightBurst.Create(stars.Transform, size * 2.1f, pos);
            // The empty slot stays visible with the row, so a star that was not earned still shows
            // its place.
            PageKit.Icon(stars.Transform, "Slot" + i, UISprite(UIController.UIDefine.starNormal, "star_empty"), size, pos);
            starImages[i] = PageKit.Icon(stars.Transform, "Star" + i, UISprite(UIController.UIDefine.starHighlight, "star"), size, pos);
            starImages[i].Transform.LocalEulerAngles = new Vector3(0, 0, (1 - i) * 12);
        }

        // The figure and the keys.
        defeatPercent = PageKit.Value(card.Transform, "Defeat", "0%", 110, new Color(1f, 0.55f, 0.15f, 1f), new Vector2(400, 130), new Vector2(-200, 380));
        defeatLabel = PageKit.Label(card.Transform, "DefeatLabel", "SettleDefeat", 40, PageKit.Ink, new Vector2(420, 80), new Vector2(-200, 290));
        var keys = PageKit.Group(card.Transform, "KeyPanel", new Vector2(360, 220), new Vector2(230, 340));
        PageKit.Icon(keys.Transform, "Key", "key", 110, new Vector2(-80, 30));
        keyCount = PageKit.Value(keys.Transform, "Count", "0/3", 72, PageKit.Ink, new Vector2(180, 100), new Vector2(60, 30));
        PageKit.Label(keys.Transform, "KeyLabel", "SettleKeys", 34, PageKit.Ink, new Vector2(340, 70), new Vector2(0, -60));

        // The car board.
        var board = PageKit.Panel(card.Transform, "CarBoard", new Vector2(880, 600), new Vector2(0, -170), color: new Color(0.9f, 0.95f, 1f, 1f));
        carBoard = board.RectTransform;
        var iconAt = new Vector2(-190, 20);
        carBoardGlow = LightBurst.Create(board.Transform, 640, iconAt);
        carIcon1 = PageKit.Icon(board.Transform, "CarIcon", "lock", 340, iconAt);
        // Matches the 340 given to the CarMask icon below; change both together or the flag drifts
        // off the edge of the mask.
        maskMaxHeight = 340;
        carModelImage = CreateModelImage(board.Transform, iconAt + new Vector2(0, 20), 560);
        // The dark copy over the car, filled from the top: what is still to win.
        carIcon2 = PageKit.Icon(board.Transform, "CarMask", "lock", 340, iconAt);
        carIcon2.Color = new Color(0.16f, 0.2f, 0.34f, 0.92f);
        carIcon2.Type = ImageType.Filled;
        carIcon2.FillMethod = FillMethod.Vertical;
        carIcon2.FillFromEnd = true;
        carBoardMask = carIcon2;
        var flag = UIFactory.CreateImage("MaskFlag", board.Transform, PageKit.Sprite("pill"), new Color(1f, 0.8f, 0.2f, 1f), new Vector2(300, 12), iconAt);
        flag.RaycastTarget = false;
        carBoardMaskFlag = flag.RectTransform;
        maskFlagAt = iconAt;
        nextCarLabel = PageKit.Label(board.Transform, "NextCar", "SettleNextCar", 38, new Color(0.4f, 0.5f, 0.72f, 1f), new Vector2(380, 60), new Vector2(210, 200));
        carNameText1 = PageKit.Value(board.Transform, "CarName", "", 52, PageKit.Ink, new Vector2(380, 76), new Vector2(210, 135));
        carNameText2 = PageKit.Value(board.Transform, "CarName2", "", 48, PageKit.Ink, new Vector2(380, 70), iconAt + new Vector2(0, -235));
        carBoardPercentText = PageKit.Value(board.Transform, "Percent", "0%", 130, new Color(1f, 0.55f, 0.15f, 1f), new Vector2(340, 160), new Vector2(210, 10));
        var barBack = UIFactory.CreateImage("BarBack", board.Transform, PageKit.Sprite("pill"), new Color(0.75f, 0.8f, 0.9f, 1f), new Vector2(340, 44), new Vector2(210, -110));
        barBack.Type = ImageType.Sliced;
        barBack.RaycastTarget = false;
        carBoardBarBack = barBack.RectTransform;
        carBoardBar = UIFactory.CreateImage("Bar", barBack.Transform, PageKit.Sprite("pill"), new Color(1f, 0.62f, 0.15f, 1f), new Vector2(340, 44));
        carBoardBar.Type = ImageType.Filled;
        carBoardBar.FillMethod = FillMethod.Horizontal;
        carBoardBar.RaycastTarget = false;
        unlockDescText = PageKit.Label(board.Transform, "UnlockDesc", "SettleUnlockedDesc", 42, new Color(0.2f, 0.55f, 0.25f, 1f), new Vector2(380, 240), new Vector2(210, -40));
        unlockDescText.Text.Wrap = true;

        // Buttons, side by side under the card (the next-level button alone in the middle).
        btnAd = PageKit.Button(bg.Transform, "BtnAd", "orange", new Vector2(460, 170), new Vector2(-245, -780), icon: "video", term: "GetCarNow", labelSize: 50);
        btnAdText = btnAd.GetComponentInChildren<LocalizedText>(includeInactive: true);
        btnAd.OnClick.AddListener(OnAdBtnClick);
        btnNextLevel = PageKit.Button(bg.Transform, "BtnNextLevel", "green", new Vector2(460, 170), new Vector2(245, -780), icon: "play", term: "NextLevel", labelSize: 50);
        btnNextLevelText = btnNextLevel.GetComponentInChildren<LocalizedText>(includeInactive: true);
        btnNextLevel.OnClick.AddListener(OnNextLevelClick);

        confetti = UIConfetti.Create(Transform);
        // One delegate made here and handed to the overlay for each video.
        onContinue = OnContinueClick;
    }

    /// <summary>
    /// Makes the picture for the turning car model. It starts hidden because it has no texture
    /// until ShowTurningCar gives it one, and it takes no raycasts.
    /// </summary>
    internal static RawImage CreateModelImage(Transform parent, Vector2 position, float size)
    {
        var go = UIFactory.CreateElement("CarModel", parent, new Vector2(size, size), position);
        var raw = go.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        go.GameObject.SetActive(false);
        return raw;
    }

    /// <summary>
    /// Uses the configured sprite name only when it is not empty and UIController can find it;
    /// otherwise the fallback, so a null starNormal gives "star_empty".
    /// </summary>
    internal static string UISprite(string? name, string fallback) =>
        !string.IsNullOrEmpty(name) && UIController.GetUISprite(name) != null ? name! : fallback;

    /// <summary>
    /// Copies the timings from the definitions on the first opening and keeps them, so later
    /// changes to the definitions do not reach this page object.
    /// </summary>
    void BuildDurations()
    {
        if (durationsBuilt) return;
        var d = UIController.UIDefine;
        settleCompleteDelay = d.settleCompleteDelay;
        settleCompleteDuration = d.settleCompleteDuration;
        settleCompleteEase = d.settleCompleteEase;
        settleStarDelay = d.settleStarDelay;
        settleStarInterval = d.settleStarInterval;
        settleCarProgressDelay = d.settleCarProgressDelay;
        // A CarProgressInc of 10 gives 0.5 / 10 = 0.05 s a step, so a 12-step run takes about 0.6
        // s. The value has to be above zero, as zero would make the wait infinite.
        stepSeconds = SettleBoard.StepSeconds(GameController.GameDefine.CarProgressInc);
        // The waits are kept: a routine step makes nothing.
        waitComplete = new WaitForSecondsRealtime(settleCompleteDelay);
        waitCompleteDuration = new WaitForSecondsRealtime(settleCompleteDuration);
        waitStar = new WaitForSecondsRealtime(settleStarDelay);
        waitStarInterval = new WaitForSecondsRealtime(settleStarInterval);
        waitProgress = new WaitForSecondsRealtime(settleCarProgressDelay);
        waitStep = new WaitForSecondsRealtime(stepSeconds);
        durationsBuilt = true;
    }

    /// <summary>
    /// Needs Build to have run and the finished level to be counted in the record already, because
    /// the stars, the keys and the first-completion test are read here. Old routines and tweens are
    /// stopped before any value is reset, or they would write over the reset.
    /// </summary>
    public override void OnOpen()
    {
        BuildDurations();
        var record = RecordManager.RecordData;

        // Reset.
        StopAllCoroutines();
        boardRoutine = null;
        Tween.Kill(boardId);
        Tween.Kill(pageId);
        if (completeImage != null) completeImage.Transform.LocalScale = new Vector3(0, 0, 1);
        completeParticle?.Stop();
        for (int i = 0; i < starParticles.Length; i++) starParticles[i].Stop();
        for (int i = 0; i < starImages.Length; i++) starImages[i].GameObject.SetActive(false);
        stars?.GameObject.SetActive(false);
        if (carBoard != null) carBoard.Transform.LocalScale = Vector3.One;
        carModelImage?.GameObject.SetActive(false);
        CarModelRenderer.Rewards.Hide();
        SetBillboard(record.LevelCarProgress);
        // Keys picked up in this level decide whether the panel shows, but the text on it is the
        // total held in the record.
        bool keys = SettleBoard.ShowKeyPanel(record, KeyController.GettedCount);
        if (keyCount != null)
        {
            keyCount.Transform.Parent!.GameObject.SetActive(keys);
            // The figure takes the middle when there is no key panel beside it.
            float x = keys ? -200 : 0;
            if (defeatPercent != null) defeatPercent.RectTransform.AnchoredPosition = new Vector2(x, 380);
            if (defeatLabel != null) defeatLabel.Text.RectTransform.AnchoredPosition = new Vector2(x, 290);
            keyCount.Value = KeysText(record.KeyCount);
        }

        // The figure rolls to its value.
        DefeatFigure = SettleBoard.DefeatFigure(GameController.LevelStars, GameEngine.Current.Random.Range(0, 9));
        StartCoroutine(RollDefeatFigure());

        // The card comes in and the completion starts.
        if (bg != null)
        {
            bg.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            bg.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(pageId);
        }
        StartCoroutine(Complete());

        btnNextLevelText?.Set("NextLevel");
        // Cleared for each visit, since Close goes by way of the garage and OnContinueClick
        // refuses a fill while it is set.
        unlockedNewCar = false;
        carBoardGlow?.Stop();

        curLevelUnlockCarId = record.GetLevelUnlockCarId();
        // With no car left to offer there is no board run to wait for, so the next-level button
        // shows straight away.
        if (curLevelUnlockCarId < 1)
        {
            carBoard?.GameObject.SetActive(false);
            ShowButtons(ad: false, next: true);
        }
        else
        {
            var car = GameController.LevelDatabase.GetPlayerCarFromId(curLevelUnlockCarId);
            string name = car != null ? GameEngine.Current.Localization.Get(car.DisplayName) : "";
            if (carNameText1 != null) carNameText1.Value = name;
            if (carNameText2 != null) carNameText2.Value = name;
            // When the car or its icon is not found, both images keep the sprite they have; a
            // missing car also leaves the name blank.
            var icon = car != null ? UIController.GetCarIcon(car.CarModel) : null;
            if (carIcon1 != null && icon != null) carIcon1.Sprite = icon;
            if (carIcon2 != null && icon != null) carIcon2.Sprite = icon;
            // From here the "next car" view is put back piece by piece, because a visit that ended
            // with a car given leaves these pieces switched the other way.
            carIcon1?.GameObject.SetActive(true);
            carBoard?.GameObject.SetActive(true);
            carBoardMaskFlag?.GameObject.SetActive(true);
            carBoardMask?.GameObject.SetActive(true);
            unlockDescText?.GameObject.SetActive(false);
            carBoardPercentText?.GameObject.SetActive(true);
            carBoardBarBack?.GameObject.SetActive(true);
            nextCarLabel?.GameObject.SetActive(true);
            carNameText1?.GameObject.SetActive(true);
            carNameText2?.GameObject.SetActive(false);
            btnAdText?.Set("GetCarNow");
            SetBillboard(record.LevelCarProgress);
            // The count must already include this completion: 1 means the level was finished for
            // the first time. A replay leaves the board still and offers the video at once.
            bool first = record.LevelRecords.TryGetValue(GameController.CurLevelIndex, out var entry) && entry.CompleteTimes == 1;
            if (first)
            {
                // Both buttons stay hidden while the board moves; CarBoardProgress brings them
                // back when it ends.
                ShowButtons(ad: false, next: false);
                // Passes the progress from before the increment, as the routine itself adds it to
                // the record. With three level-unlock cars owned the increment is 12 - 3 = 9.
                boardRoutine = StartCoroutine(CarBoardProgress(record.LevelCarProgress, SettleBoard.Increment(record)));
            }
            else
            {
                ShowButtons(ad: true, next: true);
            }
        }

        if (AdsManager.IsRewardVideoReady())
            RewardAdPageEvent(shown: true);
    }

    /// <summary>
    /// Fixed strings for the three-key panel; anything below 1 reads "0/3" and anything above 3
    /// reads "3/3".
    /// </summary>
    static string KeysText(int keys) => keys switch { <= 0 => "0/3", 1 => "1/3", 2 => "2/3", _ => "3/3" };

    IEnumerator RollDefeatFigure()
    {
        // Random digits for 1.5 s of real time, then the figure: cached strings, nothing made while it rolls.
        var random = GameEngine.Current.Random;
        float until = Time.RealtimeSinceStartup + 1.5f;
        while (Time.RealtimeSinceStartup < until)
        {
            // Two-digit values from 10 to 99 lie inside the Numbers table, so this makes no string
            // in any frame.
            if (defeatPercent != null) defeatPercent.Value = Numbers.Percent(random.Range(10, 100));
            yield return null;
        }
        if (defeatPercent != null) defeatPercent.Value = Numbers.Percent(DefeatFigure);
    }

    /// <summary>
    /// Plays the celebration on real time: a pause, then cheers, banner and confetti, then the
    /// stars in turn. It relies on OnOpen having scaled the banner to zero and hidden the stars.
    /// </summary>
    IEnumerator Complete()
    {
        yield return waitComplete;
        AudioController.PlaySound(AudioController.Sounds.Cheers);
        ParticleController.Play(ParticleController.ParticleDefine?.celebrateParticle, Vector3.Zero);
        // A Linear setting counts as "not chosen" and is replaced by OutBack; any other ease is
        // used as it is.
        completeImage?.Transform.TweenScale(Vector3.One, settleCompleteDuration).SetEase(settleCompleteEase == Ease.Linear ? Ease.OutBack : settleCompleteEase)
            .SetUnscaledTime().SetId(pageId);
        completeParticle?.Play();
        // The banner sits inside bg but the confetti layer is a child of the page, so bg's own
        // position is added to get a point on that layer.
        if (confetti != null && completeImage != null) confetti.Burst(completeImage.AnchoredPosition + bg!.AnchoredPosition);
        yield return waitCompleteDuration;
        // The stars, one after another, in the same routine (a nested one would be made anew each time).
        int count = Math.Clamp(GameController.LevelStars, 0, 3);
        // The count above is clamped to 0 to 3 to stay within the star arrays; with no stars the
        // row still appears, showing its empty slots.
        yield return waitStar;
        stars?.GameObject.SetActive(true);
        for (int i = 0; i < count; i++)
        {
            var star = starImages[i];
            star.GameObject.SetActive(true);
            star.Transform.LocalScale = new Vector3(2.4f, 2.4f, 1f);
            star.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(pageId);
            starParticles[i].Play();
            AudioController.PlaySound(AudioController.Sounds.CheersStar);
            yield return waitStarInterval;
        }
    }

    /// <summary>Shows the buttons; the next-level button alone stands in the middle.</summary>
    void ShowButtons(bool ad, bool next)
    {
        btnAd?.GameObject.SetActive(ad);
        btnNextLevel?.GameObject.SetActive(next);
        if (btnNextLevel != null)
        {
            // Place and width depend on the video button alone: beside it 460 wide at x 245,
            // without it 600 wide at x 0.
            var rt = btnNextLevel.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(ad ? 245 : 0, -780);
            rt.SizeDelta = new Vector2(ad ? 460 : 600, 170);
        }
    }

    /// <summary>Whether the video and next-level buttons show.</summary>
    public (bool Ad, bool Next) ButtonsShown => (btnAd?.GameObject.ActiveSelf ?? false, btnNextLevel?.GameObject.ActiveSelf ?? false);

    /// <summary>Draws the board at <paramref name="progress"/> percent.</summary>
    public void SetBillboard(float progress)
    {
        // The saved progress may exceed 100 for a while, since it is raised before the animation;
        // the board never draws more than 100.
        float p = SettleBoard.Clamp(progress);
        shownProgress = p;
        if (carBoardPercentText != null) carBoardPercentText.Value = Numbers.Percent(SettleBoard.Percent(p));
        // At 25 % the mask is 340 * 0.75 = 255 high and its fill is 0.75. The flag goes to 170 -
        // 255 = -85 from the icon's centre, which is the lower edge of the mask.
        float height = SettleBoard.MaskHeight(maskMaxHeight, p);
        if (carBoardMask != null) carBoardMask.FillAmount = maskMaxHeight > 0 ? height / maskMaxHeight : 0;
        if (carBoardMaskFlag != null) carBoardMaskFlag.AnchoredPosition = maskFlagAt + new Vector2(0, maskMaxHeight * 0.5f - height);
        if (carBoardBar != null) carBoardBar.FillAmount = p / SettleBoard.Full;
    }

    /// <summary>
    /// Raises the saved progress in one go, then animates from the old value. From 40 with 12 the
    /// record holds 52 at once and the board takes 12 steps of 1. A video adds 100 in steps of
    /// 3.33, so from 40 it needs about 18.
    /// </summary>
    IEnumerator CarBoardProgress(float carProgress, float carProgressInc)
    {
        var record = RecordManager.RecordData;
        record.LevelCarProgress += carProgressInc;
        // Saved at once: quitting during the animation keeps the progress.
        SaveRecord();
        yield return waitProgress;
        var run = new SettleBoard.Run(carProgress, carProgressInc);
        // Stops when the increment is used up or 100 is reached. If the start is already 100 or
        // more, no step is taken and the run still counts as completed, so a car due from an
        // interrupted run is given.
        while (run.Next())
        {
            AudioController.PlaySound(AudioController.Sounds.Percentage);
            SetBillboard(run.Shown);
            yield return waitStep;
        }
        if (run.Completed)
        {
            unlockedNewCar = true;
            // Through the garage once the game has one; until then the button goes straight on.
            if (UIController.GetPage(UIPageId.Garage) != null) btnNextLevelText?.Set("EnterGarage");
            AudioController.PlaySound(AudioController.Sounds.UnlockResult);
            // Sets the saved progress to 0, so the excess is dropped: 95 + 12 = 107 leaves 0, not
            // 7.
            UnlockLevelCar();
            unlockDescText?.Set("SettleUnlockedDesc");
            unlockDescText?.GameObject.SetActive(true);
            carBoardPercentText?.GameObject.SetActive(false);
            carBoardBarBack?.GameObject.SetActive(false);
            nextCarLabel?.GameObject.SetActive(false);
            carNameText1?.GameObject.SetActive(false);
            carNameText2?.GameObject.SetActive(true);
            // Loops without end, so it carries boardId for Close and OnOpen to kill.
            carBoard?.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
                .SetUnscaledTime().SetId(boardId);
            carBoardMaskFlag?.GameObject.SetActive(false);
            carBoardMask?.GameObject.SetActive(false);
            carBoardGlow?.Play();
            ShowTurningCar();
            if (confetti != null && carBoard != null) confetti.Burst(carBoard.AnchoredPosition + new Vector2(0, -260) + bg!.AnchoredPosition);
        }
        // The video button returns only if the car is still to be won.
        ShowButtons(ad: !run.Completed, next: true);
        // The first save held the raised progress; this one stores the car given and the board
        // back at 0.
        SaveRecord();
        boardRoutine = null;
    }

    /// <summary>
    /// Swaps the flat icon for the live model. The icon is hidden only after the showroom has a
    /// model to show, so each early return leaves the flat picture in view.
    /// </summary>
    void ShowTurningCar()
    {
        var car = GameController.LevelDatabase.GetPlayerCarFromId(curLevelUnlockCarId);
        var showroom = CarModelRenderer.Rewards;
        if (car == null || showroom == null || carModelImage == null) return;
        showroom.Show(car);
        if (showroom.Shown == null) return;
        carModelImage.Texture = showroom.Picture;
        carModelImage.GameObject.SetActive(true);
        carIcon1?.GameObject.SetActive(false);
    }

    /// <summary>Tries the level-unlock car on offer in the next level.</summary>
    public void TryLevelCar()
    {
        var record = RecordManager.RecordData;
        record.CurLevelCarHasTried = true;
        record.CurLevelCarIsTrying = true;
        // Sent after both flags are set, so listeners that read the record see the trial already
        // on.
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
    }

    /// <summary>Gives the car on offer: owned, in use, the board back to 0.</summary>
    public void UnlockLevelCar()
    {
        // Changes the record in memory only and leaves saving to the caller, as CarBoardProgress
        // does. The broadcast comes last so that listeners find the new car owned and in use.
        var record = RecordManager.RecordData;
        record.LevelCarProgress = 0;
        record.CurLevelCarHasTried = false;
        record.CurLevelCarIsTrying = false;
        record.UnlockCar(curLevelUnlockCarId);
        record.CurUseCarId = curLevelUnlockCarId;
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
    }

    void OnAdBtnClick()
    {
        // A video fill during a run would start from a progress value the board has not reached
        // yet.
        if (boardRoutine != null) return;
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        AdsManager.ShowRewardVideo(AdsController.AdsDefine?.RewardSettleTrial, OnAdWatched);
        var car = GameController.LevelDatabase.GetPlayerCarFromId(curLevelUnlockCarId);
        AnalyticsManager.UMengSetEvent("UnlockCar", "UnlockCar", AnalyticsDefine.trialCar_Analytics_value(curLevelUnlockCarId, car?.CarModel ?? ""));
        RewardAdPageEvent(shown: false);
        // Cleared after the request, so a completion counts only if it arrives later than this
        // call. Anything left from an earlier video is wiped too.
        isAdWatched = false;
        UIController.Open<PausePage>(UIPageId.Pause)?.Init(onContinue);
    }

    /// <summary>The video ran to its end.</summary>
    public void OnAdWatched()
    {
        // Hides both buttons behind the overlay, so the page cannot be left between the end of the
        // video and the fill; the board run shows them again.
        ShowButtons(ad: false, next: false);
        isAdWatched = true;
    }

    /// <summary>The tap on the overlay after the video: fills the board when the video ran to its end, once.</summary>
    public void OnContinueClick()
    {
        // Three cases end here: the video was skipped or failed, a board run is still going, or
        // this visit has already given its car. The tap then changes nothing on the board.
        if (!isAdWatched || boardRoutine != null || unlockedNewCar) return;
        // One video, one car: the flag is spent here.
        isAdWatched = false;
        // An increment of 100 completes the board from any progress of 0 or more.
        boardRoutine = StartCoroutine(CarBoardProgress(RecordManager.RecordData.LevelCarProgress, SettleBoard.VideoIncrement));
    }

    void OnNextLevelClick()
    {
        // Drops taps made while the page is in any other state, before they can reach Close and
        // ask for another level.
        if (State != PageState.Open) return;
        PageKit.Click();
        Close();
    }

    /// <summary>Leaves the page: the garage first when a car was given, and the next level behind it.</summary>
    public void Close()
    {
        // The pulse is ended before the scale is set, or its next update would overwrite the
        // scale.
        Tween.Kill(boardId);
        if (carBoard != null) carBoard.Transform.LocalScale = Vector3.One;
        if (unlockedNewCar)
        {
            GameController.IsRewardVideoPlayed = true;
            UIController.Open(UIPageId.Garage);
        }
        UIController.Close(UIPageId.Settle);
        GameController.NextLevel();
    }

    /// <summary>
    /// Cuts a running board short without losing progress, as that was saved before the first step;
    /// a car not yet given then waits for the next board run.
    /// </summary>
    public override void OnClose()
    {
        StopAllCoroutines();
        boardRoutine = null;
        CarModelRenderer.Rewards.Hide();
    }

    /// <summary>
    /// Logs the video as offered or requested, with an empty scene name when the ad scenes are not
    /// available.
    /// </summary>
    void RewardAdPageEvent(bool shown) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, AdsController.AdsScene?.RewardSettleTrial ?? ""));

    /// <summary>
    /// Does nothing when there is no RecordManager instance.
    /// </summary>
    static void SaveRecord() => RecordManager.Instance?.Save();
}

/// <summary>Number texts made once, so counters and figures that change every frame make no strings.</summary>
public static class Numbers
{
    /// <summary>
    /// Inclusive, hence tables of 1001 entries, from 0 to 1000.
    /// </summary>
    const int Max = 1000;
    static readonly string[] plain = Table("", ""), percent = Table("", "%"), plus = Table("+", ""), times = Table("X", "");

    static string[] Table(string prefix, string suffix)
    {
        var t = new string[Max + 1];
        for (int i = 0; i <= Max; i++) t[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return t;
    }

    /// <summary>
    /// Looks up 0 to 1000 and builds a new string for anything else: 57 in the percent table is
    /// "57%", while 1001 is put together on the spot as "1001%". Prefix and suffix have to match
    /// those the table was made with, or the two ranges would read differently.
    /// </summary>
    static string Of(string[] table, int n, string prefix, string suffix) =>
        n >= 0 && n <= Max ? table[n] : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    public static string Plain(int n) => Of(plain, n, "", "");
    public static string Percent(int n) => Of(percent, n, "", "%");
    public static string Plus(int n) => Of(plus, n, "+", "");
    public static string Times(int n) => Of(times, n, "X", "");
}
