/*
 * Runs two independent offers from one panel: a locked car and a coin rain. Open picks the car,
 * and the two Init methods decide for each offer whether it costs a video; the click handlers
 * later act on those stored decisions without working them out again. A paid or free choice grants
 * its reward within the click, while a video choice hands a continue action to the pause overlay
 * and hides the panel at once. That action therefore works from the fields Open filled, and grants
 * nothing unless the shared watched flag is set. Create builds the tree and fills the control
 * fields before Open is first called.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The offer panel inside the main page, shown once per level start from level index 8 on, before the player
/// draws: a random locked coin car for its price (or for a video when the player cannot afford it and a video is
/// ready), and a coin rain over the lot (free the first time, then for a video). Either choice, or the close
/// button, hides the panel.
/// </summary>
public sealed class PreparePage : Component
{
    /// <summary>The first level index that offers the panel.</summary>
    public const int FromLevelIndex = 8;

    public Button? btnBuyCar;
    /// <summary>
    /// Enabled just while the car is offered for a video; with coins as the price, this class sets
    /// the button's Interactable itself.
    /// </summary>
    public AdButton? adBtnBuyCar;
    public Image? carIcon;
    public LocalizedText? carName;
    public RectTransform? adUnlockInfo;
    public Image? adImageBuyCar;
    public Image? adLoadingBuyCar;
    /// <summary>
    /// Sits at the same spot on the button as adUnlockInfo, so InitBuyCarBtn keeps exactly one of
    /// the two active.
    /// </summary>
    public RectTransform? coinUnlockInfo;
    public Text? unlockCarCoinCount;
    public Button? btnTuHao;
    public AdButton? adBtnTuHao;
    public Image? adImageTuHao;
    public Image? adLoadingTuHao;
    public RectTransform? freeTuHaoInfo;
    public RectTransform? adTuHaoInfo;
    public Button? btnClose;
    public RectTransform? card;

    /// <summary>
    /// Shared by both offers, so there is a single watched flag; Open clears it, so that a video
    /// watched for an earlier offer cannot pay for a new one.
    /// </summary>
    readonly RewardVideo reward = new();
    /// <summary>
    /// Set by Open and read again by UnlockCar, which may run after the panel is hidden, so Close
    /// must leave it alone.
    /// </summary>
    public int curUnlockCarId;
    /// <summary>
    /// The price fixed when the panel opened: the label shows it and the purchase deducts this same
    /// number.
    /// </summary>
    public int curUnlockCarCoinCount;
    public bool unlockCarIsAd;
    public bool tuHaoIsAd;
    Action? onBuyCarContinue, onTuHaoContinue;
    /// <summary>
    /// Tags the card's pop animation, so that Tween.Kill can stop it without naming the tween.
    /// </summary>
    readonly object popId = new();

    /// <summary>Whether the last video requested here was watched to the end (or a coin purchase stood in for it).</summary>
    public bool isAdWatched { get => reward.IsWatched; set => reward.IsWatched = value; }

    /// <summary>Whether the panel is showing.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    protected override void Awake()
    {
        // Both video paths pass these delegates on as non-null, so Awake has to run before the
        // first click.
        onBuyCarContinue = OnBuyCarContinueClick;
        onTuHaoContinue = OnTuHaoContinueClick;
        btnBuyCar?.OnClick.AddListener(OnBuyCarClick);
        btnTuHao?.OnClick.AddListener(OnTuHaoClick);
        btnClose?.OnClick.AddListener(OnCloseClick);
    }

    /// <summary>Shows the panel with a fresh offer; nothing shows when every coin car is owned.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        isAdWatched = false;
        var record = RecordManager.RecordData;
        curUnlockCarId = record.GetCoinUnlockCarId();
        // An id of zero or less means there is no car to offer. The whole panel then goes, the
        // coin rain included, and the main page stays as it was.
        if (curUnlockCarId <= 0)
        {
            Close();
            return;
        }
        // Reads curUnlockCarId, so it has to come after the id is chosen and checked above.
        InitBuyCarBtn(record);
        InitTuHaoBtn(record);
        if (card != null)
        {
            // Stops a pop still running from an earlier Open, which would otherwise go on scaling
            // the same card. The new one starts at 85% size, overshoots slightly because of
            // OutBack and settles at full size; unscaled time lets it play while the game's time
            // is stopped.
            Tween.Kill(popId);
            card.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            card.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(popId);
        }
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        Tween.Kill(popId);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills in the car offer and chooses between coins and a video. An id without a car in the
    /// database leaves the name as it was and asks for the icon of a null model.
    /// </summary>
    void InitBuyCarBtn(RecordData record)
    {
        var car = GameController.LevelDatabase.GetPlayerCarFromId(curUnlockCarId);
        if (carIcon != null) carIcon.Sprite = UIController.GetCarIcon(car?.CarModel);
        if (car != null) carName?.Set(car.DisplayName);
        curUnlockCarCoinCount = MainPage.NextCoinCarPrice(record, GameController.GameDefine);
        if (unlockCarCoinCount != null) unlockCarCoinCount.Value = curUnlockCarCoinCount.ToString(CultureInfo.InvariantCulture);
        // A video is offered only to a player who is short of coins. With a price of 300: 120
        // coins and a video ready gives the video; 120 coins and no video gives the coin price on
        // a disabled button; exactly 300 coins gives an enabled coin purchase, since 300 < 300 is
        // false.
        unlockCarIsAd = AdsManager.IsRewardVideoReady() && record.CoinCount < curUnlockCarCoinCount;
        if (unlockCarIsAd)
        {
            if (adBtnBuyCar != null) adBtnBuyCar.Enabled = true;
            adUnlockInfo?.GameObject.SetActive(true);
            coinUnlockInfo?.GameObject.SetActive(false);
            // Logged with true when the video offer is shown, and with false when it is clicked;
            // the coin offer logs neither.
            RewardVideo.LogPageEvent(true, AdsController.AdsScene.RewardMainPageUnlock);
            SetButtonColour(btnBuyCar, "purple");
        }
        else
        {
            if (adBtnBuyCar != null) adBtnBuyCar.Enabled = false;
            adUnlockInfo?.GameObject.SetActive(false);
            coinUnlockInfo?.GameObject.SetActive(true);
            if (btnBuyCar != null) btnBuyCar.Interactable = record.CoinCount >= curUnlockCarCoinCount;
            SetButtonColour(btnBuyCar, "green");
        }
    }

    /// <summary>
    /// Chooses between the free and the video coin rain by the record's TuHaoClicked, which the
    /// first click sets: the first offer is free, and the next Open with that record takes the
    /// video branch. Each branch sets both info groups, because the same panel objects are reused.
    /// </summary>
    void InitTuHaoBtn(RecordData record)
    {
        if (record.TuHaoClicked)
        {
            // The free offer hid the video icon (and the loading mark on it); the same panel offers a video now.
            adImageTuHao?.GameObject.SetActive(true);
            if (adBtnTuHao != null) adBtnTuHao.Enabled = true;
            tuHaoIsAd = true;
            adTuHaoInfo?.GameObject.SetActive(true);
            freeTuHaoInfo?.GameObject.SetActive(false);
            RewardVideo.LogPageEvent(true, AdsController.AdsScene.RewardMainPageTuHao);
            SetButtonColour(btnTuHao, "purple");
        }
        else
        {
            if (adBtnTuHao != null) adBtnTuHao.Enabled = false;
            if (btnTuHao != null) btnTuHao.Interactable = true;
            adImageTuHao?.GameObject.SetActive(false);
            adLoadingTuHao?.GameObject.SetActive(false);
            adTuHaoInfo?.GameObject.SetActive(false);
            freeTuHaoInfo?.GameObject.SetActive(true);
            tuHaoIsAd = false;
            SetButtonColour(btnTuHao, "green");
        }
    }

    /// <summary>
    /// Swaps the button's sprite by name, so "purple" loads "button_purple"; a missing button or
    /// image is skipped.
    /// </summary>
    static void SetButtonColour(Button? button, string colour)
    {
        var img = button?.GetComponent<Image>();
        if (img != null) img.Sprite = PageKit.Sprite("button_" + colour);
    }

    void OnBuyCarClick()
    {
        PageKit.Click();
        GameController.IsRewardVideoPlayed = true;
        if (unlockCarIsAd)
        {
            AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardMainPageUnlock, reward.Callback);
            reward.IsWatched = false;
            RewardVideo.OpenPause(onBuyCarContinue!);
            RewardVideo.LogPageEvent(false, AdsController.AdsScene.RewardMainPageUnlock);
        }
        else
        {
            // No balance check happens here: the Interactable set in InitBuyCarBtn is what holds
            // back a player with too few coins. The coins come off before UnlockCar, so its Save
            // stores the payment together with the car.
            var record = RecordManager.RecordData;
            record.AddCoin(-curUnlockCarCoinCount);
            isAdWatched = true;
            UnlockCar();
        }
        Close();
    }

    /// <summary>
    /// Runs from the pause overlay after a video; without a completed video the car stays locked
    /// and nothing is saved.
    /// </summary>
    void OnBuyCarContinueClick()
    {
        if (isAdWatched) UnlockCar();
    }

    /// <summary>Gives the car on offer: owned, in use, saved, announced, and the level's cars change to it.</summary>
    void UnlockCar()
    {
        var record = RecordManager.RecordData;
        record.UnlockCar(curUnlockCarId);
        record.CurUseCarId = curUnlockCarId;
        // Saved after both changes above, and before the page and the listeners that present the
        // new car are called.
        RecordManager.Instance?.Save();
        // The new-item page shows the car (its GetNewCar), when the game has it.
        UIController.Open(UIPageId.NewItem)?.GameObject.SendMessage("GetNewCar", curUnlockCarId);
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
        AudioController.PlaySound(AudioController.Sounds.UnlockResult);
    }

    void OnTuHaoClick()
    {
        var record = RecordManager.RecordData;
        record.TuHaoClicked = true;
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        if (tuHaoIsAd)
        {
            AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardMainPageTuHao, reward.Callback);
            reward.IsWatched = false;
            RewardVideo.LogPageEvent(false, AdsController.AdsScene.RewardMainPageTuHao);
            RewardVideo.OpenPause(onTuHaoContinue!);
        }
        else
        {
            // The free rain goes through the same continue method as the video, which distributes
            // nothing unless this flag is set.
            isAdWatched = true;
            OnTuHaoContinueClick();
        }
        Close();
    }

    void OnTuHaoContinueClick()
    {
        if (isAdWatched) CoinDistributerController.Instance?.Distribute();
        // Repeats the hiding already done by the click on the video path; a second Close just
        // kills no tween and leaves the panel inactive.
        Close();
    }

    void OnCloseClick()
    {
        PageKit.Click();
        Close();
    }

    // ----- Layout -----

    static readonly Color CardTint = Color.FromHex("#EEF3FA");

    /// <summary>Builds the panel (hidden) under the main page.</summary>
    public static PreparePage Create(Transform parent)
    {
        var root = UIFactory.CreateStretched("PreparePage", parent);
        var page = root.GameObject.AddComponent<PreparePage>();
        PageKit.Dimmer(root.Transform);
        var panel = PageKit.Panel(root.Transform, "Card", new Vector2(960, 1040), new Vector2(0, -40));
        page.card = panel.RectTransform;
        PageKit.Title(panel.Transform, "PrepareTitle", 720, new Vector2(0, 500));
        page.btnClose = PageKit.IconButton(panel.Transform, "BtnClose", "close", 104, colour: "red").Place(PageKit.TopRight, new Vector2(-10, -10));

        // Left: the car.
        var carCard = PageKit.Panel(panel.Transform, "CarOffer", new Vector2(420, 760), new Vector2(-222, -40), "cell", CardTint);
        // The two offer cards are 420 wide and centred at -222 and 222, so they span -432 to -12
        // and 12 to 432: a gap of 24 between them and a margin of 48 inside the 960 panel.
        var offer = PageKit.Label(carCard.Transform, "Caption", "PrepareCarOffer", 40, PageKit.Ink, new Vector2(380, 70), new Vector2(0, 310));
        offer.Text.Wrap = false;
        var glow = PageKit.Icon(carCard.Transform, "Glow", "glow", 340, new Vector2(0, 110));
        glow.Color = new Color(1f, 0.85f, 0.35f, 0.85f);
        // The coin sprite, the name and the price given here are initial values that InitBuyCarBtn
        // overwrites.
        page.carIcon = PageKit.Icon(carCard.Transform, "CarIcon", "coin", 300, new Vector2(0, 110));
        page.carName = PageKit.Label(carCard.Transform, "CarName", "Car_Compact", 46, PageKit.Ink, new Vector2(380, 70), new Vector2(0, -90));
        page.carName.Text.Wrap = false;

        page.btnBuyCar = PageKit.Button(carCard.Transform, "BtnBuyCar", "green", new Vector2(360, 150), new Vector2(0, -250));
        var price = PageKit.Group(page.btnBuyCar.Transform, "CoinUnlockInfo", new Vector2(320, 100), new Vector2(0, 6));
        price.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        PageKit.Icon(price.Transform, "Coin", "coin", 70);
        page.unlockCarCoinCount = PageKit.Value(price.Transform, "Price", "300", 56, Color.White, new Vector2(200, 80));
        page.unlockCarCoinCount.Overflow = TextOverflow.Overflow;
        page.coinUnlockInfo = price;
        var watch = PageKit.Group(page.btnBuyCar.Transform, "AdUnlockInfo", new Vector2(320, 100), new Vector2(0, 6));
        watch.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        page.adImageBuyCar = PageKit.Icon(watch.Transform, "Video", "video", 80);
        var watchLabel = PageKit.Label(watch.Transform, "Label", "Free", 50, Color.White, new Vector2(180, 80));
        watchLabel.Text.Wrap = false;
        page.adUnlockInfo = watch;
        // Attached after the video icon exists, because it takes that icon; the loading icon then
        // comes from the attached component.
        page.adBtnBuyCar = AdButton.Attach(page.btnBuyCar, page.adImageBuyCar);
        page.adLoadingBuyCar = page.adBtnBuyCar.loadingIcon;
        page.adBtnBuyCar.Enabled = false;

        // Right: the coin rain.
        var rainCard = PageKit.Panel(panel.Transform, "CoinRain", new Vector2(420, 760), new Vector2(222, -40), "cell", CardTint);
        var rainTitle = PageKit.Label(rainCard.Transform, "Caption", "CoinRain", 44, PageKit.Ink, new Vector2(380, 70), new Vector2(0, 310));
        rainTitle.Text.Wrap = false;
        var rainGlow = PageKit.Icon(rainCard.Transform, "Glow", "glow", 340, new Vector2(0, 110));
        rainGlow.Color = new Color(1f, 0.85f, 0.35f, 0.85f);
        (float x, float y, float s)[] coins = { (-70, 190, 90), (60, 170, 110), (-10, 80, 130), (90, 50, 80), (-100, 40, 84), (20, -20, 96) };
        // Each entry is an x offset, a y offset and a size, so (-10, 80, 130) is the largest coin,
        // near the middle.
        foreach (var (x, y, s) in coins) PageKit.Icon(rainCard.Transform, "Coin", "coin", s, new Vector2(x, y));
        var desc = PageKit.Label(rainCard.Transform, "Desc", "CoinRainDesc", 34, new Color(0.42f, 0.48f, 0.6f), new Vector2(360, 100), new Vector2(0, -100));
        desc.Text.Wrap = true;

        page.btnTuHao = PageKit.Button(rainCard.Transform, "BtnTuHao", "green", new Vector2(360, 150), new Vector2(0, -250));
        var free = PageKit.Label(page.btnTuHao.Transform, "Free", "Free", 56, Color.White, new Vector2(320, 100), new Vector2(0, 6));
        free.Text.Wrap = false;
        page.freeTuHaoInfo = free.Text.RectTransform;
        var rainAd = PageKit.Group(page.btnTuHao.Transform, "AdInfo", new Vector2(320, 100), new Vector2(0, 6));
        rainAd.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        page.adTuHaoInfo = rainAd;
        page.adImageTuHao = PageKit.Icon(rainAd.Transform, "Video", "video", 80);
        var rainWatch = PageKit.Label(rainAd.Transform, "Label", "Watch", 50, Color.White, new Vector2(180, 80));
        rainWatch.Text.Wrap = false;
        page.adBtnTuHao = AdButton.Attach(page.btnTuHao, page.adImageTuHao);
        page.adLoadingTuHao = page.adBtnTuHao.loadingIcon;
        page.adBtnTuHao.Enabled = false;

        // Hidden last, once every control is in place; Open shows it.
        root.GameObject.SetActive(false);
        return page;
    }
}
