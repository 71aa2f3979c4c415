using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// "Welcome back": pays coins for the time the game was away (see <see cref="OfflineTimeManager"/>). The player takes
/// the offer as it is, or watches a video to double it; each watched video doubles what is on offer and pays it at
/// once. The page closes itself after the plain payment or after the second doubled one; after one doubled payment
/// it stays, offering both again with the doubled amount as the new base.
/// </summary>
[UIPage(UIPageId.OfflineEarning)]
public sealed class OfflineEarningPage : UIBasePage
{
    /// <summary>Minutes away, capped at three hours.</summary>
    public Text? nowTime;
    /// <summary>The notice that the cap is reached.</summary>
    public GameObject? limitedText;
    /// <summary>"+" and the coins on offer.</summary>
    public Text? coinAmountText;
    public Button? closeBtn;
    /// <summary>Takes the offer unchanged; its parent is the button group shown or hidden.</summary>
    public Button? rewardBtn;
    /// <summary>Watches a video to double the offer.</summary>
    public Button? rewardPlusBtn;
    /// <summary>Where the flying coins start.</summary>
    public Image? coinImage;

    /// <summary>The coins on offer now.</summary>
    public int rewardCoinCount;
    /// <summary>0 nothing taken, 1 after one doubled payment, 2 done.</summary>
    public int getTimes;
    /// <summary>The last requested video ran to its end.</summary>
    public bool isAdWatched;

    LocalizedText? awayLabel;
    bool pendingPayment;
    Image? shine;
    readonly object shineId = new();
    RectTransform? panel;
    readonly object countId = new();
    Action<string>? onCountText;
    Action? onCountDone, onFlyOver, onContinue;
    AdVideoCallback? onAdWatched;

    /// <summary>The page of the running game.</summary>
    public static OfflineEarningPage? Instance => UIController.GetPage(UIPageId.OfflineEarning) as OfflineEarningPage;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var p = PageKit.Panel(Transform, "Panel", new Vector2(900, 1040), new Vector2(0, 40));
        panel = p.RectTransform;
        PopTarget = panel;
        PageKit.Title(p.Transform, "OfflineTitle", 760, new Vector2(0, 505));

        closeBtn = PageKit.IconButton(p.Transform, "Close", "close", 110, new Vector2(400, 470), "red");

        awayLabel = PageKit.Label(p.Transform, "Away", "OfflineAway", 50, PageKit.Ink, new Vector2(780, 80), new Vector2(0, 355));
        nowTime = PageKit.Value(p.Transform, "Minutes", "0", 50, PageKit.Ink, new Vector2(10, 10), new Vector2(-2000, 0));
        nowTime.GameObject.SetActive(false); // the number is shown inside the away line; kept as its own text for readers

        shine = PageKit.Icon(p.Transform, "Glow", "glow", 520, new Vector2(0, 130));
        shine.Color = new Color(1f, 0.86f, 0.35f, 0.9f);
        coinImage = PageKit.Icon(p.Transform, "Coin", "coin", 230, new Vector2(0, 130));
        coinAmountText = PageKit.Value(p.Transform, "Amount", "+0", 110, new Color(1f, 0.72f, 0.1f), new Vector2(600, 130), new Vector2(0, -60));
        coinAmountText.ShadowColor = new Color(0.45f, 0.25f, 0f, 0.45f);

        var limited = PageKit.Label(p.Transform, "Limited", "OfflineLimited", 40, new Color(0.85f, 0.3f, 0.25f), new Vector2(780, 64), new Vector2(0, -150));
        limitedText = limited.GameObject;

        var buttons = PageKit.Group(p.Transform, "Buttons", new Vector2(820, 330), new Vector2(0, -330));
        rewardPlusBtn = PageKit.Button(buttons.Transform, "Double", "green", new Vector2(640, 150), new Vector2(0, 80), icon: "video", term: "OfflineDouble");
        rewardBtn = PageKit.Button(buttons.Transform, "Claim", "blue", new Vector2(480, 120), new Vector2(0, -85), term: "Claim", labelSize: 50);
    }

    protected override void Awake()
    {
        base.Awake();
        onCountText = s => { if (coinAmountText != null) coinAmountText.Value = "+" + s; };
        onCountDone = PayDoubled;
        onFlyOver = OnFlyOver;
        onContinue = OnContinueClick;
        onAdWatched = OnAdWatched;
        closeBtn?.OnClick.AddListener(Close);
        rewardBtn?.OnClick.AddListener(GetNormalReward);
        rewardPlusBtn?.OnClick.AddListener(GetRewardPlus);
    }

    public override void OnOpen()
    {
        ButtonGroup?.SetActive(true);
        getTimes = 0;
        Tween.Kill(shineId);
        if (shine != null)
        {
            shine.Transform.LocalEulerAngles = Vector3.Zero;
            shine.Transform.TweenLocalRotateBy(new Vector3(0, 0, -360), 12f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaledTime().SetId(shineId);
        }
        if (coinImage != null)
        {
            coinImage.Transform.LocalScale = Vector3.One;
            coinImage.Transform.TweenScale(new Vector3(1.08f, 1.08f, 1f), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
                .SetUnscaledTime().SetId(shineId);
        }
        CalculateCoinGain();
    }

    public override void OnClose()
    {
        Tween.Kill(countId);
        if (pendingPayment) PayDoubled(); // closed while the doubled number was still counting: pay it all the same
        if (coinAmountText != null) coinAmountText.Transform.LocalScale = Vector3.One;
        Tween.Kill(shineId);
    }

    GameObject? ButtonGroup => rewardBtn?.Transform.Parent?.GameObject;

    /// <summary>Measures the time away and sets the offer; closes the page at once when there is nothing to pay.</summary>
    public void CalculateCoinGain()
    {
        int minutes = OfflineTimeManager.GetOfflineTimeToInt(TimeType.Minute);
        if (minutes <= OfflineTimeManager.MinPaidMinutes) UIController.Close(UIPageId.OfflineEarning);
        RewardVideo.LogPageEvent(true, AdsController.AdsScene.RewardOfflineEarn);
        if (minutes >= OfflineTimeManager.MaxMinutes) minutes = OfflineTimeManager.MaxMinutes;
        rewardCoinCount = OfflineTimeManager.RewardForMinutes(minutes);
        string shown = minutes.ToString(CultureInfo.InvariantCulture);
        if (nowTime != null) nowTime.Value = shown;
        awayLabel?.Set("OfflineAway", shown);
        limitedText?.SetActive(minutes >= OfflineTimeManager.MaxMinutes);
        if (coinAmountText != null) coinAmountText.Value = "+" + rewardCoinCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the offer as it is and ends the visit.</summary>
    public void GetNormalReward()
    {
        PageKit.Click();
        getTimes = 2;
        ButtonGroup?.SetActive(false);
        GetReward();
    }

    /// <summary>Flies the coins on offer to the counter and adds them to the record.</summary>
    public void GetReward()
    {
        var page = FlyCoinPage.Instance;
        if (page != null && coinImage != null) page.Fly(coinImage.RectTransform, rewardCoinCount, onFlyOver);
        else onFlyOver!();
        RecordManager.RecordData.AddCoin(rewardCoinCount);
        RecordManager.Instance!.Save();
        AudioController.PlaySound(AudioController.Sounds.GetReward);
    }

    /// <summary>Asks for a video to double the offer.</summary>
    public void GetRewardPlus()
    {
        PageKit.Click();
        if (getTimes > 1) ButtonGroup?.SetActive(false);
        isAdWatched = false;
        RewardVideo.OpenPause(onContinue!);
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardOfflineEarn, onAdWatched!);
        RewardVideo.LogPageEvent(false, AdsController.AdsScene.RewardOfflineEarn);
    }

    /// <summary>The video ran to its end.</summary>
    public void OnAdWatched() => isAdWatched = true;

    /// <summary>The player is back from the video: a watched one doubles the offer, then pays it.</summary>
    public void OnContinueClick()
    {
        if (!isAdWatched) return;
        isAdWatched = false; // one payment per watched video, however often the overlay's action runs
        int from = rewardCoinCount;
        rewardCoinCount *= 2;
        getTimes += 1;
        if (pendingPayment) PayDoubled();
        Tween.Kill(countId);
        if (coinAmountText == null) { GetReward(); return; }
        pendingPayment = true;
        Tween.ScrambleNumber(from.ToString(CultureInfo.InvariantCulture), rewardCoinCount, 0.5f, onCountText!)
            .SetUnscaledTime().SetId(countId).OnComplete(onCountDone!);
        coinAmountText.Transform.LocalScale = Vector3.One;
        coinAmountText.Transform.TweenScale(new Vector3(1.25f, 1.25f, 1f), 0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutQuad)
            .SetUnscaledTime().SetId(countId);
    }

    void PayDoubled()
    {
        if (!pendingPayment) return;
        pendingPayment = false;
        GetReward();
    }

    /// <summary>The coins have arrived: the visit ends once the reward is fully taken.</summary>
    public void OnFlyOver()
    {
        if (getTimes > 1) Close();
    }

    /// <summary>Closes without (more) reward and goes back to the level's main page (or to the editor it lay over).</summary>
    public void Close()
    {
        PageKit.Click();
        UIController.Close(UIPageId.OfflineEarning);
        GameController.IsPrepareDisplayed = false;
        // The editor keeps the board to itself, its try-outs too, and opens the main page when the author leaves it.
        if (!UIController.IsOpened(UIPageId.Editor)) UIController.Open(UIPageId.Main);
    }
}
