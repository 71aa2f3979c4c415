/*
 * Runs the bonus round as a loop driven by a few flags. Build creates the elements and a paused
 * needle tween; OnOpen resets the state and restarts that tween. OnAdClick stops the needle, opens
 * the pause overlay and starts the video. OnAdWatched only notes the watch, and the overlay tap
 * then reaches AddCoin, which starts the coin flight and raises the record. OnFlyOver either sets
 * the needle swinging again or goes through BeginClose to the settle page. The amount is not
 * stored at the click: LateUpdate keeps deriving it from the needle, which must therefore stand
 * still until AddCoin has read it.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The extra-coin wheel after a passed level: a needle swings over five multiplier zones; the video button stops it,
/// and a video watched to the end pays the level's coins times the multiplier under the needle, flying in. Two payouts
/// at most; then, or on the decline, the settle page follows.
/// </summary>
[UIPage(UIPageId.ExtraCoin)]
public sealed class ExtraCoinPage : UIBasePage
{
    /// <summary>Seconds between the last payout (or the decline) and the settle page.</summary>
    public const float CloseDelay = 0.1f;

    public Text[] coinTimesTexts = Array.Empty<Text>();
    public Image? needleImage;
    public Text? totalCoinCountText, curPlusCoinTimesText, curPlusCoinCountText, gettedCoinCountText;
    public Button? adBtn, reclaimBtn;
    public RectTransform? totalCoinIcon, getCoinIcon, plusCoinIcon;
    public CanvasGroup? reclaimGroup;
    public LightBurst? burst;

    int curCoinTime;
    Tween? needleAnim;
    /// <summary>
    /// gettedCoinCount is at least 1 once OnOpen has run, and getTimes counts the videos finished
    /// in this opening. totalCoinCount is the balance read at opening; a payout does not raise it,
    /// so OnFlyOver reads the record again.
    /// </summary>
    int totalCoinCount, gettedCoinCount, plusCoinCount, getTimes;
    /// <summary>
    /// isAdWatched is a ticket set by OnAdWatched and used up by OnContinueClick. paying holds from
    /// AddCoin to OnFlyOver and closing from BeginClose to the next OnOpen; both block the two
    /// buttons' handlers. labelled is not reset between openings.
    /// </summary>
    bool isAdWatched, labelled, closing, paying;
    /// <summary>
    /// Tags the decline button's fade, so OnOpen can kill it without touching the needle's tween.
    /// </summary>
    readonly object pageId = new();
    Action? onContinue, onFlyOver;
    RectTransform? totalPill;
    readonly WaitForSecondsRealtime closeWait = new(CloseDelay);

    /// <summary>Multiplier under the needle (0 until the needle first enters a zone).</summary>
    public int CurCoinTime => curCoinTime;
    public int GettedCoinCount => gettedCoinCount;
    public int PlusCoinCount => plusCoinCount;
    public int GetTimes => getTimes;
    public bool NeedleSwinging => needleAnim is { IsPlaying: true };

    /// <summary>The needle's z angle now, degrees in [−90, 270).</summary>
    public float NeedleAngle => needleImage == null ? 0 : ExtraCoinWheel.Signed(needleImage.Transform.LocalEulerAngles.Z);

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var card = PageKit.Panel(Transform, "Card", new Vector2(960, 1320), new Vector2(0, -20));
        PopTarget = card.RectTransform;
        PageKit.Title(card.Transform, "ExtraCoinTitle", 760, new Vector2(0, 640));

        totalCoinCountText = PageKit.Counter(Transform, "Total", "coin", 96, out var pill, out var totalIcon);
        // Where the fly-in's counter stands, so the coins land on the number they raise.
        pill.Place(PageKit.TopRight, FlyCoinPage.CounterOffset);
        totalPill = pill;
        totalCoinIcon = totalIcon.RectTransform;

        // What the level collected.
        PageKit.Label(card.Transform, "GettedLabel", "ExtraCoinCollected", 44, PageKit.Ink, new Vector2(700, 70), new Vector2(0, 500));
        var getIcon = PageKit.Icon(card.Transform, "GetCoin", "coin", 100, new Vector2(-70, 410));
        getCoinIcon = getIcon.RectTransform;
        gettedCoinCountText = PageKit.Value(card.Transform, "Getted", "+1", 84, new Color(1f, 0.6f, 0.1f, 1f), new Vector2(260, 110), new Vector2(125, 410));
        gettedCoinCountText.Alignment = TextAlignment.MiddleLeft;

        // The wheel: five zones on a half disc, labels at the middle of each zone, the needle on the hub.
        var wheelPos = new Vector2(0, -100);
        burst = LightBurst.Create(card.Transform, 900, wheelPos + new Vector2(0, 160));
        var wheel = UIFactory.CreateImage("Wheel", card.Transform, RewardArt.Get(RewardArt.Wheel), Color.White,
            new Vector2(RewardArt.WheelWidth, RewardArt.WheelHeight), wheelPos + new Vector2(0, RewardArt.WheelHeight * 0.5f));
        wheel.RaycastTarget = false;
        var hub = wheelPos + new Vector2(0, 24);
        coinTimesTexts = new Text[GameDefine.CoinTimesLength];
        // The first entry is the top of the swing; the other five repeat
        // ExtraCoinWheel.needleAngles, so both lists must change together or the labels drift off
        // the zones that pay. Six edges serve five zones, so a larger CoinTimesLength would read
        // past the end.
        float[] edges = { 90, 64, 17, -19, -65, -90 };
        for (int i = 0; i < coinTimesTexts.Length; i++)
        {
            float mid = (edges[i] + edges[i + 1]) * 0.5f;
            var holder = PageKit.Group(card.Transform, "Zone" + i, new Vector2(10, 10), hub);
            // Turning the holder about the hub carries its label, 262 units out, to the middle of
            // the zone: zone 0 gives (90 + 64) / 2 = 77°, zone 2 gives (17 − 19) / 2 = −1°.
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, mid);
            var t = PageKit.Value(holder.Transform, "Label", "X1", 58, Color.White, new Vector2(150, 80), new Vector2(0, 262));
            t.ShadowColor = new Color(0.1f, 0.15f, 0.3f, 0.6f);
            coinTimesTexts[i] = t;
        }
        var needleHolder = PageKit.Group(card.Transform, "NeedleHolder", new Vector2(10, 10), hub);
        needleImage = UIFactory.CreateImage("Needle", needleHolder.Transform, RewardArt.Get(RewardArt.Needle), Color.White, new Vector2(64, 300));
        needleImage.RaycastTarget = false;
        // Turning about the hub: the needle's round end sits on it.
        needleImage.RectTransform.Pivot = new Vector2(0.5f, 38f / 300f);
        needleImage.RectTransform.AnchoredPosition = Vector2.Zero;
        needleImage.Transform.LocalEulerAngles = new Vector3(0, 0, ExtraCoinWheel.RestAngle);

        // What the multiplier would pay.
        curPlusCoinTimesText = PageKit.Value(card.Transform, "Times", "X1", 96, new Color(1f, 0.45f, 0.2f, 1f), new Vector2(260, 120), new Vector2(-150, -210));
        var plusIcon = PageKit.Icon(card.Transform, "PlusCoin", "coin", 96, new Vector2(40, -210));
        plusCoinIcon = plusIcon.RectTransform;
        curPlusCoinCountText = PageKit.Value(card.Transform, "Plus", "+1", 84, PageKit.Ink, new Vector2(260, 110), new Vector2(230, -210));
        curPlusCoinCountText.Alignment = TextAlignment.MiddleLeft;

        adBtn = PageKit.Button(card.Transform, "AdBtn", "orange", new Vector2(680, 170), new Vector2(0, -400), icon: "video", term: "ExtraCoinVideo");
        adBtn.OnClick.AddListener(OnAdClick);
        reclaimBtn = PageKit.Button(card.Transform, "Reclaim", "", new Vector2(420, 110), new Vector2(0, -560), term: "RewardNoThanks", labelSize: 46, labelColor: new Color(0.45f, 0.5f, 0.65f, 1f));
        reclaimBtn.OnClick.AddListener(OnReclaimClick);
        reclaimGroup = reclaimBtn.GameObject.AddComponent<CanvasGroup>();

        // One loop adds 180° in 0.8 s and Yoyo runs the next one back, so a full swing takes 1.6
        // s. Linear easing makes a zone's time follow its width: zone 0 (26°) lasts about 0.12 s a
        // pass, zone 1 (47°) about 0.21 s.
        needleAnim = needleImage.Transform.TweenLocalRotateBy(new Vector3(0, 0, ExtraCoinWheel.SwingDegrees), ExtraCoinWheel.SwingSeconds)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetAutoKill(false).Pause();
        onContinue = OnContinueClick;
        onFlyOver = OnFlyOver;
    }

    public override void OnOpen()
    {
        if (!labelled)
        {
            var times = GameController.GameDefine.coinTimes;
            // Written on the first opening only, whereas UpdateCoinTimes reads coinTimes afresh
            // each time; changing the multipliers later would leave these labels behind.
            for (int i = 0; i < coinTimesTexts.Length && i < times.Length; i++) coinTimesTexts[i].Value = Numbers.Times(times[i]);
            labelled = true;
        }
        getTimes = 0;
        closing = false;
        paying = false;
        isAdWatched = false;
        // At the resting −90° no zone matches, so without this reset the page would open showing
        // the previous opening's multiplier.
        curCoinTime = 0;
        adBtn?.GameObject.SetActive(true);
        if (adBtn != null) adBtn.Interactable = true;
        if (reclaimBtn != null) reclaimBtn.Interactable = true;
        totalCoinCount = RecordManager.RecordData.CoinCount;
        if (totalCoinCountText != null) totalCoinCountText.Value = Numbers.Plain(totalCoinCount);

        // A level without coins counts as one, since any multiplier of 0 would pay nothing. The
        // floor is written back to CoinController, so later readers of GettedCount get 1 too.
        if (CoinController.GettedCount <= 0) CoinController.GettedCount = 1;
        gettedCoinCount = CoinController.GettedCount;
        if (gettedCoinCountText != null) gettedCoinCountText.Value = Numbers.Plus(gettedCoinCount);

        if (needleImage != null) needleImage.Transform.LocalEulerAngles = new Vector3(0, 0, ExtraCoinWheel.RestAngle);
        needleAnim?.Restart();
        burst?.Play();
        // Needs gettedCoinCount and the needle's angle, so it follows both.
        UpdateCoinTimes();

        // A fade left from an earlier opening would go on writing the alpha set below, so it is
        // killed first. The new one waits 0.5 s and runs 1 s, leaving the button fully visible
        // after 1.5 s.
        Tween.Kill(pageId);
        if (reclaimGroup != null)
        {
            reclaimGroup.Alpha = 0f;
            reclaimGroup.TweenFade(1f, 1f).SetDelay(0.5f).SetUnscaledTime().SetId(pageId);
        }

        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ExtraCoinPageEventId, AnalyticsDefine.OpenAction);
        RewardAdPageEvent(shown: true);
    }

    public override void OnClose()
    {
        // Paused rather than killed, because OnOpen restarts this same tween.
        needleAnim?.Pause();
        burst?.Stop();
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ExtraCoinPageEventId, AnalyticsDefine.CloseAction);
    }

    // Late: the needle's tween has turned it this frame, so the multiplier shown is the one it points at.
    protected override void LateUpdate()
    {
        if (State != PageState.Open) return;
        UpdateCoinTimes();
        FlyCoinPage.HideCounterWhileFlying(totalPill);
    }

    /// <summary>Reads the zone under the needle and shows what it would pay.</summary>
    public void UpdateCoinTimes()
    {
        // An Euler angle of 340° reads as −20°, which is not above −19° but is above −65°, so it
        // falls in zone 3.
        int zone = ExtraCoinWheel.Zone(NeedleAngle);
        var times = GameController.GameDefine.coinTimes;
        if (zone >= 0 && zone < times.Length) curCoinTime = times[zone];
        if (curPlusCoinTimesText != null) curPlusCoinTimesText.Value = Numbers.Times(curCoinTime);
        // Also recomputed while the needle is stopped, so AddCoin pays the figure on screen: 12
        // coins at a multiplier of 3 give 36.
        plusCoinCount = gettedCoinCount * curCoinTime;
        if (curPlusCoinCountText != null) curPlusCoinCountText.Value = Numbers.Plus(plusCoinCount);
    }

    void OnAdClick()
    {
        if (State != PageState.Open || closing || paying) return;
        GameController.IsRewardVideoPlayed = true;
        // Stopping the needle is what fixes the payout, as plusCoinCount follows its angle.
        needleAnim?.Pause();
        PageKit.Click();
        // Cleared before the video starts, so an earlier watch cannot pay for this click.
        isAdWatched = false;
        UIController.Open<PausePage>(UIPageId.Pause)?.Init(onContinue);
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardMoreCoin, OnAdWatched);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.ExtraCoin);
        RewardAdPageEvent(shown: false);
    }

    /// <summary>The video ran to its end.</summary>
    public void OnAdWatched()
    {
        isAdWatched = true;
        // Counted before the payout, so that OnFlyOver already includes this video: 1 lets the
        // wheel go on, 2 reaches MaxPayouts and ends the page.
        getTimes++;
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ExtraCoinPageEventId, AnalyticsDefine.AdAction);
    }

    /// <summary>The tap on the overlay: pays once for a video watched to the end.</summary>
    public void OnContinueClick()
    {
        if (!isAdWatched || paying || closing) return;
        // One video, one payout.
        isAdWatched = false;
        AddCoin(plus: true);
    }

    void AddCoin(bool plus)
    {
        int amount = plus ? plusCoinCount : gettedCoinCount;
        var from = plus ? plusCoinIcon : getCoinIcon;
        paying = true;
        if (adBtn != null) adBtn.Interactable = false;
        var fly = FlyCoinPage.Instance;
        // Must come before record.AddCoin, because Fly takes the counter's starting value from the
        // record. With 100 coins and a payout of 36 it rolls from 100 to 136; after AddCoin it
        // would roll from 136 to 172.
        if (fly != null && from != null) fly.Fly(from, amount, onFlyOver);
        var record = RecordManager.RecordData;
        record.AddCoin(amount);
        // The record is raised and saved without waiting for the flight, which only displays the
        // payout.
        RecordManager.Instance?.Save();
        // With no fly-in page there is nobody to call back, so the completion runs here, after the
        // record holds the total it shows.
        if (fly == null) OnFlyOver();
    }

    void OnFlyOver()
    {
        // Cleared ahead of the state check, so a flight that ends when the page is no longer open
        // does not leave the flag set.
        paying = false;
        if (totalCoinCountText != null) totalCoinCountText.Value = Numbers.Plain(RecordManager.RecordData.CoinCount);
        if (State != PageState.Open) return;
        if (getTimes >= ExtraCoinWheel.MaxPayouts)
        {
            BeginClose();
            return;
        }
        if (adBtn != null) adBtn.Interactable = true;
        needleAnim?.Play();
    }

    void OnReclaimClick()
    {
        if (State != PageState.Open || closing || paying) return;
        PageKit.Click();
        BeginClose();
    }

    void BeginClose()
    {
        // Keeps a second call from starting another CloseSoon, which would open the settle page
        // twice.
        if (closing) return;
        closing = true;
        needleAnim?.Pause();
        if (reclaimBtn != null) reclaimBtn.Interactable = false;
        if (adBtn != null) adBtn.Interactable = false;
        StartCoroutine(CloseSoon());
    }

    IEnumerator CloseSoon()
    {
        yield return closeWait;
        UIController.Close(UIPageId.ExtraCoin);
        UIController.Open(UIPageId.Settle);
    }

    /// <summary>
    /// Reports the video offer at two moments: shown is true when the page opens and false when the
    /// video button is pressed.
    /// </summary>
    void RewardAdPageEvent(bool shown) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, AdsController.AdsScene.RewardMoreCoin));
}
