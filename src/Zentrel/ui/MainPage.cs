using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The head-up display of a level: level number, coins, three key slots and the live star estimate at the top;
/// settings (and, on one channel, other games) on the left; the garage, coins for a video and the hint (then the
/// skip) for a video at the bottom. It carries the car offer panel and the drawing and hint guides, and shows a dot
/// on the garage button when the next car is affordable. The board stays touchable around its buttons.
/// </summary>
[UIPage(UIPageId.Main)]
public sealed partial class MainPage : UIBasePage
{
    /// <summary>Coins a video pays per owned coin car.</summary>
    public const int AdCoinPerCar = 100;

    /// <summary>Seconds between two refreshes of the star estimate, and between two stars lighting up.</summary>
    public const float StarRefreshInterval = 0.5f, StarShowInterval = 0.1f;

    /// <summary>The price shown when every coin car is owned.</summary>
    public const int EverythingOwnedPrice = 100000000;

    public MainPageStar[] stars = Array.Empty<MainPageStar>();
    public Image[] keyImages = Array.Empty<Image>();
    public LocalizedText? level;
    public Text? coin;
    RectTransform? coinPill;
    public Image? redDot;
    public Button? btnAdCoin, btnGarage, btnTip, btnInfo, btnMoreGame;
    public Image? btnTipImage;
    public LocalizedText? btnTipLabel;
    public Text? adCoinAmount;
    public TipGuideController? tipGuideController;
    public GuideController? guideController;
    public PreparePage? preparePage;

    readonly RewardVideo reward = new();
    int starCount;
    bool isJumpAd;
    float updateStarTimer;
    // Stars still to light up after a rise: the next index and the time until it shows.
    int showingUpTo = -1, showingNext;
    float showTimer;
    bool gameListChecked;

    Action<int>? onLevel, onCoin, onKey, onReset;
    Action? onTipContinue, onAdCoinContinue;

    /// <summary>Stars shown now (0–3).</summary>
    public int StarCount => starCount;

    /// <summary>Whether the last video requested here was watched to the end.</summary>
    public bool isAdWatched => reward.IsWatched;

    protected override void Awake()
    {
        onLevel = UpdateLevel;
        onCoin = UpdateCoin;
        onKey = UpdateKeys;
        onReset = UpdateTipGuide;
        onTipContinue = OnTipContinueClick;
        onAdCoinContinue = OnAdCoinContinueClick;
        Messenger.AddListener(GameEvent.ON_LEVEL_UPDATE, onLevel);
        Messenger.AddListener(GameEvent.ON_COIN_UPDATE, onCoin);
        Messenger.AddListener(GameEvent.ON_KEY_UPDATE, onKey);
        Messenger.AddListener(GameEvent.ON_RESET_CAR, onReset);
        btnAdCoin?.OnClick.AddListener(OnAdCoinClick);
        btnGarage?.OnClick.AddListener(OnGarageBtnClick);
        btnTip?.OnClick.AddListener(OnTipBtnClick);
        btnInfo?.OnClick.AddListener(OnInfoClick);
        btnMoreGame?.OnClick.AddListener(OnMoreGameClick);
    }

    protected override void OnDestroy()
    {
        if (onLevel == null || !GameEngine.HasCurrent) return;
        Messenger.RemoveListener(GameEvent.ON_LEVEL_UPDATE, onLevel);
        Messenger.RemoveListener(GameEvent.ON_COIN_UPDATE, onCoin!);
        Messenger.RemoveListener(GameEvent.ON_KEY_UPDATE, onKey!);
        Messenger.RemoveListener(GameEvent.ON_RESET_CAR, onReset!);
    }

    protected override void OnEnable()
    {
        if (gameListChecked || btnMoreGame == null) return;
        gameListChecked = true;
        btnMoreGame.GameObject.SetActive(AppManager.GetChannelName() == "oppo");
    }

    public override void OnOpen()
    {
        var record = RecordManager.RecordData;
        RestartTouchField();
        // Under the welcome-back page the offer would show its card from behind it: it waits, and that page's close
        // offers it again.
        if (preparePage != null && !GameController.IsPrepareDisplayed && !UIController.IsOpened(UIPageId.OfflineEarning))
        {
            if (GameController.CurLevelIndex < PreparePage.FromLevelIndex) preparePage.Close();
            else
            {
                GameController.IsPrepareDisplayed = true;
                preparePage.Open();
            }
        }
        UpdateTipAndJumpLevelBtn();
        UpdateRedDot(record);
        for (int i = 0; i < stars.Length; i++) stars[i].Reset();
        starCount = 0;
        showingUpTo = -1;
        updateStarTimer = 0f;
        UpdateLevel(record.CurLevelIndex);
        UpdateCoin(record.CoinCount);
        UpdateKeys(record.KeyCount);
        UpdateAdCoinAmount(record);
    }

    public override void OnClose() => StopAllCoroutines();

    UITouchHandler? touchField;

    // The playing field belongs to the in-level screen: it starts afresh (idle watch, reset count) with it, so an idle
    // player gets the guide in a level just shown rather than one that went by under the splash.
    void RestartTouchField()
    {
        touchField ??= GameObject.FindObjectOfType<UITouchHandler>();
        if (touchField == null || touchField.ActiveTouches > 0) return;
        touchField.Enabled = false;
        touchField.Enabled = true;
    }

    // ----- Displays -----

    // A level from a pasted code is no level of the sequence: its title does not borrow the current level's number.
    public void UpdateLevel(int index)
    {
        if (GameController.IsCodeLevel) level?.Set("LevelTitleShared");
        else level?.Set("LevelTitle", index + 1);
    }

    public void UpdateCoin(int count)
    {
        if (coin != null) coin.Value = count.ToString(CultureInfo.InvariantCulture);
        if (GameObject.ActiveSelf) UpdateAdCoinAmount(RecordManager.RecordData);
    }

    public void UpdateKeys(int count)
    {
        var define = UIController.UIDefine;
        var on = UIController.GetUISprite(define.keyHighlight);
        var off = UIController.GetUISprite(define.keyNormal);
        for (int i = 0; i < keyImages.Length; i++) keyImages[i].Sprite = i < count ? on : off;
    }

    void UpdateAdCoinAmount(RecordData record)
    {
        if (adCoinAmount == null) return;
        adCoinAmount.Value = "+" + AdCoinReward(record).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Owned cars on the two coin pages of the garage (positions 0–8, 9–17).</summary>
    public static (int C0, int C1) OwnedCoinCars(RecordData record) => (record.GetCoinUnlockCarCount(0), record.GetCoinUnlockCarCount(1));

    /// <summary>The coin price of the next coin car: entry c0 − 1 while the first page has a locked car, then c1 + 8; 100000000 when all are owned.</summary>
    public static int NextCoinCarPrice(RecordData record, GameDefine define)
    {
        var (c0, c1) = OwnedCoinCars(record);
        var prices = define.UnlockCoinCount;
        if (c0 <= 8) return prices[Math.Clamp(c0 - 1, 0, prices.Length - 1)];
        if (c1 <= 8) return prices[Math.Clamp(c1 + 8, 0, prices.Length - 1)];
        return EverythingOwnedPrice;
    }

    /// <summary>Coins a watched video pays here: 100 per owned coin car.</summary>
    public static int AdCoinReward(RecordData record)
    {
        var (c0, c1) = OwnedCoinCars(record);
        return AdCoinPerCar * (c0 + c1);
    }

    void UpdateRedDot(RecordData record) =>
        redDot?.GameObject.SetActive(NextCoinCarPrice(record, GameController.GameDefine) <= record.CoinCount);

    /// <summary>Shows the hint button when a video can be offered: the hint first, the skip once the routes are shown.</summary>
    public void UpdateTipAndJumpLevelBtn()
    {
        if (btnTip == null) return;
        if (!AdsManager.CanDisplayRewardVideo())
        {
            btnTip.GameObject.SetActive(false);
            return;
        }
        btnTip.GameObject.SetActive(true);
        bool skip = GameController.IsTipLineShowed;
        var define = UIController.UIDefine;
        if (btnTipImage != null) btnTipImage.Sprite = UIController.GetUISprite(skip ? define.adJumpLevel : define.adTipLevel);
        btnTipLabel?.Set(skip ? "Skip" : "Hint");
        var scene = AdsController.AdsScene;
        RewardVideo.LogPageEvent(true, skip ? scene.RewardJumpLevel : scene.RewardTip);
    }

    // ----- Buttons -----

    void OnGarageBtnClick()
    {
        PageKit.Click();
        UIController.Close(UIPageId.Main);
        UIController.Open(UIPageId.Garage);
    }

    void OnInfoClick()
    {
        PageKit.Click();
        UIController.Open(UIPageId.Info);
    }

    void OnMoreGameClick()
    {
        PageKit.Click();
        AppManager.LeisureGameSubject();
    }

    void OnTipBtnClick()
    {
        PageKit.Click();
        GameController.IsRewardVideoPlayed = true;
        isJumpAd = GameController.IsTipLineShowed;
        var key = isJumpAd ? AdsController.AdsDefine.RewardJumpLevel : AdsController.AdsDefine.RewardTip;
        var scene = AdsController.AdsScene;
        AdsManager.ShowRewardVideo(key, reward.Callback);
        RewardVideo.LogPageEvent(false, isJumpAd ? scene.RewardJumpLevel : scene.RewardTip);
        reward.IsWatched = false;
        RewardVideo.OpenPause(onTipContinue!);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Tip);
    }

    void OnTipContinueClick()
    {
        if (!reward.IsWatched) return;
        if (isJumpAd)
        {
            GameController.Instance?.JumpLevel();
            return;
        }
        GameController.IsTipLineShowed = true;
        MovableController.ShowAllDefaultLines();
        UpdateTipAndJumpLevelBtn();
    }

    void OnAdCoinClick()
    {
        PageKit.Click();
        GameController.IsRewardVideoPlayed = true;
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardGarageAdCoin, reward.Callback);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.GetCoin);
        RewardVideo.LogPageEvent(false, AdsController.AdsScene.RewardGarageAdCoin);
        reward.IsWatched = false;
        RewardVideo.OpenPause(onAdCoinContinue!);
    }

    void OnAdCoinContinueClick()
    {
        if (!reward.IsWatched) return;
        var record = RecordManager.RecordData;
        int amount = AdCoinReward(record);
        var fly = FlyCoinPage.Instance;
        if (fly != null && btnAdCoin != null) fly.Fly(btnAdCoin.GetComponent<RectTransform>()!, amount, null);
        record.AddCoin(amount);
        RecordManager.Instance?.Save();
        if (coin != null) coin.Value = record.CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    void UpdateTipGuide(int resetTimes)
    {
        if (btnTip == null || tipGuideController == null) return;
        if (btnTip.GameObject.ActiveSelf && AdsManager.IsRewardVideoReady()) tipGuideController.ShowTipGuide(resetTimes);
    }

    // ----- The live star estimate -----

    protected override void Update()
    {
        FlyCoinPage.HideCounterWhileFlying(coinPill);
        if (GameController.CurrentLevel == null) return;
        updateStarTimer += Time.DeltaTime;
        if (updateStarTimer >= StarRefreshInterval)
        {
            updateStarTimer = 0f;
            RefreshStars(GameController.GetLevelStarCount(GameController.GetLevelLength()));
        }
        if (showingUpTo < 0) return;
        showTimer -= Time.DeltaTime;
        while (showTimer <= 0f && showingUpTo >= 0)
        {
            if (showingNext < stars.Length) stars[showingNext].Show();
            showingNext++;
            if (showingNext >= showingUpTo)
            {
                starCount = showingUpTo;
                showingUpTo = -1;
                break;
            }
            showTimer += StarShowInterval;
        }
    }

    /// <summary>Moves the shown stars to <paramref name="count"/>: a drop hides at once, a rise lights them one by one, 0.1 s apart.</summary>
    void RefreshStars(int count)
    {
        if (showingUpTo >= 0) return; // a rise is still lighting up
        if (count < starCount)
        {
            for (int i = starCount - 1; i >= count; i--)
                if (i < stars.Length) stars[i].Hide();
            starCount = count;
        }
        else if (count > starCount)
        {
            showingNext = starCount;
            showingUpTo = count;
            showTimer = StarShowInterval;
        }
    }
}
