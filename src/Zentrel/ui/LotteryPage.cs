/*
 * Lets the player spend keys on a grid of gift boxes, from the shuffle of their contents to the
 * handover to the settle page. Build makes the widgets that OnOpen relies on; OnOpen then fills
 * the visit's state from the saved record. A tap goes through OnOpenClick to a LotteryItem, which
 * pays the prize into the record and plays its animation, and UpdateKeys then picks what to show
 * from the keys left. A video pays in two steps: OnAdWatched only raises a flag, and
 * OnContinueClick, handed to the pause page, turns that flag into keys. Once the timed close has
 * begun, the closing flag blocks further taps.
 */
using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The key lottery: a grid of closed gift boxes, one holding a car and the others coins. Each box opened costs a key.
/// When the keys are spent a video gives three more for this visit, a limited number of times; a box tapped without
/// keys starts a video for that box. The settle page follows.
/// </summary>
[UIPage(UIPageId.Lottery)]
public sealed class LotteryPage : UIBasePage
{
    public LotteryDefine? lotteryDefine;
    public Text? totalCoin;
    public RectTransform? totalCoinIcon;
    public Image? carImage;
    public Text? carDisplayName;
    public LotteryItem[] lotteryItems = Array.Empty<LotteryItem>();
    public Image[] keys = Array.Empty<Image>();
    public RectTransform? keyPanel;
    public Button? adBtn, closeBtn;
    public LightBurst? prizeBurst;

    /// <summary>
    /// Entry i is the content of lotteryItems[i]: a coin amount, or LotteryBoxes.CarBox for the
    /// car.
    /// </summary>
    readonly List<int> lotteryContent = new();
    readonly Dictionary<int, Button> itemButtons = new();
    /// <summary>
    /// Videos turned into keys, compared with GameDefine.KeyAdTimes to decide whether another may
    /// be offered.
    /// </summary>
    int adTimes;
    /// <summary>
    /// Car in the car box; a negative id means there is none to win, and OpenCar then unlocks
    /// nothing.
    /// </summary>
    int carId = -1;
    string carIconName = "";
    /// <summary>
    /// Keys usable in this visit. It starts from the record's count but is kept apart from it,
    /// because keys from a video are added here and not to the record.
    /// </summary>
    int keyCount;
    int curOpenIndex;
    /// <summary>
    /// Whether the pending video was started by tapping a box, in which case curOpenIndex is opened
    /// as soon as the keys arrive.
    /// </summary>
    bool isFromBox;
    bool isAdWatched;
    /// <summary>
    /// Set once the timed close is running; it stops a second coroutine and makes the tap handlers
    /// return early.
    /// </summary>
    bool closing;
    Action? onContinue;
    RectTransform? totalPill;
    readonly WaitForSecondsRealtime closeWait = new(LotteryBoxes.CloseDelay);

    public IReadOnlyList<int> LotteryContent => lotteryContent;
    public int KeyCount => keyCount;
    public int AdTimes => adTimes;
    public int CarId => carId;
    public bool AdButtonShown => adBtn != null && adBtn.GameObject.ActiveSelf;
    public bool CloseButtonShown => closeBtn != null && closeBtn.GameObject.ActiveSelf;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        lotteryDefine = GameEngine.Current.Assets.Load<LotteryDefine>(ContentNames.LotteryDefine);
        PageKit.Dimmer(Transform);
        var card = PageKit.Panel(Transform, "Card", new Vector2(1000, 1500), new Vector2(0, -90));
        PopTarget = card.RectTransform;
        PageKit.Title(card.Transform, "LotteryTitle", 760, new Vector2(0, 760));

        totalCoin = PageKit.Counter(Transform, "Total", "coin", 96, out var pill, out var coinIcon);
        pill.Place(PageKit.TopRight, FlyCoinPage.CounterOffset);
        totalPill = pill;
        totalCoinIcon = coinIcon.RectTransform;

        // The prize.
        prizeBurst = LightBurst.Create(card.Transform, 560, new Vector2(-200, 520));
        carImage = PageKit.Icon(card.Transform, "Car", "lock", 280, new Vector2(-200, 520));
        PageKit.Label(card.Transform, "PrizeLabel", "LotteryPrize", 44, new Color(0.35f, 0.45f, 0.7f, 1f), new Vector2(420, 80), new Vector2(200, 580));
        carDisplayName = PageKit.Value(card.Transform, "CarName", "", 60, PageKit.Ink, new Vector2(420, 90), new Vector2(200, 490));

        // The boxes, three to a row.
        int count = lotteryDefine.CoinCount.Length + 1;
        lotteryItems = new LotteryItem[count];
        // Rounds up to whole rows: 7 boxes give (7 + 2) / 3 = 3 rows, 6 give 2.
        int rows = (count + 2) / 3;
        for (int i = 0; i < count; i++)
        {
            int row = i / 3, col = i % 3;
            // The last row may be short, so each row is centred on its own number of boxes: two
            // boxes stand at x = -145 and 145, three at -290, 0 and 290.
            int inRow = Math.Min(3, count - row * 3);
            float x = (col - (inRow - 1) * 0.5f) * 290;
            // Each row missing from three moves the grid down by half a row step, so its middle
            // stays at -20: three rows stand at 260, -20 and -300, two at 120 and -160.
            float y = 260 - row * 280 - (3 - rows) * 140;
            var item = LotteryItem.Create(card.Transform, "Box" + i, new Vector2(x, y));
            lotteryItems[i] = item;
            // The lambda needs its own copy: a for loop has a single i, so every button would
            // otherwise report the value i has after the loop.
            int index = i;
            item.button!.OnClick.AddListener(() => OnOpenClick(index));
            itemButtons[i] = item.button;
        }

        // Keys and the two buttons that replace them when they are spent.
        keyPanel = PageKit.Group(card.Transform, "Keys", new Vector2(600, 160), new Vector2(0, -590));
        keys = new Image[RecordData.MaxKeys];
        // Subtracting 1 centres a row of three keys, at x = -170, 0 and 170.
        for (int i = 0; i < keys.Length; i++) keys[i] = PageKit.Icon(keyPanel.Transform, "Key" + i, "key", 130, new Vector2((i - 1) * 170, 0));
        adBtn = PageKit.Button(card.Transform, "AdBtn", "orange", new Vector2(640, 160), new Vector2(0, -525), icon: "video", term: "LotteryMoreKeys");
        adBtn.OnClick.AddListener(OnAdClick);
        closeBtn = PageKit.Button(card.Transform, "CloseBtn", "", new Vector2(420, 100), new Vector2(0, -660), term: "RewardNoThanks", labelSize: 44, labelColor: new Color(0.45f, 0.5f, 0.65f, 1f));
        closeBtn.OnClick.AddListener(OnCloseClick);
        onContinue = OnContinueClick;
    }

    public override void OnOpen()
    {
        var record = RecordManager.RecordData;
        keyCount = record.KeyCount;
        closing = false;
        isAdWatched = false;
        lotteryContent.Clear();
        // Shuffled anew at each opening, so a box's position says nothing about its content from
        // one visit to the next.
        lotteryContent.AddRange(LotteryBoxes.Content(lotteryDefine!.CoinCount));

        carId = record.GetLotteryCarId();
        var car = carId >= 0 ? GameController.LevelDatabase.GetPlayerCarFromId(carId) : null;
        carIconName = car?.CarModel ?? "";
        if (carDisplayName != null) carDisplayName.Value = car != null ? GameEngine.Current.Localization.Get(car.DisplayName) : "";

        for (int i = 0; i < lotteryItems.Length; i++)
        {
            lotteryItems[i].ResetItem();
            itemButtons[i].Interactable = true;
        }
        UpdateKeys();

        if (totalCoin != null) totalCoin.Value = Numbers.Plain(record.CoinCount);
        var icon = UIController.GetCarIcon(carIconName);
        // Without an icon for the car the image keeps the sprite it already has.
        if (carImage != null && icon != null) carImage.Sprite = icon;
        prizeBurst?.Play();
        adTimes = 0;

        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.LotteryPageEventId, AnalyticsDefine.OpenAction);
        RewardAdPageEvent(true, AdsController.AdsScene.RewardLottery);
        RewardAdPageEvent(true, AdsController.AdsScene.RewardLotteryBox);
    }

    protected override void Update()
    {
        if (State == PageState.Open) FlyCoinPage.HideCounterWhileFlying(totalPill);
    }

    public override void OnClose()
    {
        prizeBurst?.Stop();
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.LotteryPageEventId, AnalyticsDefine.CloseAction);
    }

    /// <summary>Shows the keys left, or the video and close buttons, or closes the page when nothing is left to do.</summary>
    public void UpdateKeys()
    {
        // Keys in hand win over everything else; the video limit and availability only matter at
        // zero keys.
        var state = LotteryBoxes.KeyState(keyCount, adTimes, GameController.GameDefine.KeyAdTimes, AdsManager.CanDisplayRewardVideo());
        switch (state)
        {
            case LotteryKeyState.HasKeys:
                adBtn?.GameObject.SetActive(false);
                closeBtn?.GameObject.SetActive(false);
                keyPanel?.GameObject.SetActive(true);
                var define = UIController.UIDefine;
                for (int i = 0; i < keys.Length; i++)
                {
                    // Keys light from the left: with 2 left, slots 0 and 1 are highlighted and the
                    // rest are empty.
                    var name = i < keyCount ? SettlePage.UISprite(define.keyHighlight, "key") : SettlePage.UISprite(define.keyNormal, "key_empty");
                    keys[i].Sprite = UIController.GetUISprite(name) ?? keys[i].Sprite;
                }
                break;
            case LotteryKeyState.CloseSoon:
                adBtn?.GameObject.SetActive(false);
                // UpdateKeys can run again while the close is pending, so the flag lets only the
                // first call start the coroutine.
                if (!closing)
                {
                    closing = true;
                    StartCoroutine(CloseSoon());
                }
                break;
            default:
                adBtn?.GameObject.SetActive(true);
                closeBtn?.GameObject.SetActive(true);
                keyPanel?.GameObject.SetActive(false);
                break;
        }
    }

    IEnumerator CloseSoon()
    {
        yield return closeWait;
        Close();
    }

    /// <summary>Box <paramref name="itemIndex"/> tapped.</summary>
    public void OnOpenClick(int itemIndex)
    {
        if (State != PageState.Open || closing) return;
        // An opened box has its button disabled. The test is repeated here because OnContinueClick
        // calls this method directly, without a tap on the button.
        if (!itemButtons.TryGetValue(itemIndex, out var button) || !button.Interactable) return;
        curOpenIndex = itemIndex;
        isFromBox = true;
        var record = RecordManager.RecordData;
        if (keyCount > 0)
        {
            PageKit.Click();
            button.Interactable = false;
            int content = lotteryContent[itemIndex];
            if (content == LotteryBoxes.CarBox) lotteryItems[itemIndex].OpenCar(carIconName, carId);
            else
            {
                lotteryItems[itemIndex].OpenCoin(content);
                // Read after OpenCoin, which has already added the coins to the record.
                if (totalCoin != null) totalCoin.Value = Numbers.Plain(record.CoinCount);
            }
            // The record stops at 0 while the visit's count goes on: with 3 video keys and a
            // record at 0, opening a box leaves the record at 0 and keyCount at 2.
            LotteryBoxes.SpendRecordKey(record);
            // OpenCoin changes the record without saving, so this call stores the coins together
            // with the spent key.
            RecordManager.Instance?.Save();
            keyCount--;
            UpdateKeys();
            return;
        }
        RewardAdPageEvent(false, AdsController.AdsScene.RewardLotteryBox);
        if (!AdsManager.CanDisplayRewardVideo()) return;
        // Cleared before the request, so an earlier video cannot pay again and a callback that
        // arrives during the request is not wiped.
        isAdWatched = false;
        UIController.Open<PausePage>(UIPageId.Pause)?.Init(onContinue);
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardLotteryBox, OnAdWatched);
    }

    void OnAdClick()
    {
        if (State != PageState.Open || closing) return;
        // Continuing after this video only hands out keys; the player then chooses the box.
        isFromBox = false;
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        isAdWatched = false;
        UIController.Open<PausePage>(UIPageId.Pause)?.Init(onContinue);
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardLottery, OnAdWatched);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Lottery);
        RewardAdPageEvent(false, AdsController.AdsScene.RewardLottery);
    }

    /// <summary>The video ran to its end.</summary>
    public void OnAdWatched()
    {
        isAdWatched = true;
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.LotteryPageEventId, AnalyticsDefine.AdAction);
    }

    /// <summary>The tap on the overlay: three keys for this visit, once per video watched to the end.</summary>
    public void OnContinueClick()
    {
        if (!isAdWatched || closing) return;
        // Used up before the keys are given, so another tap on the overlay finds nothing to claim.
        isAdWatched = false;
        // Set, not added: the count becomes 3 whatever it was.
        keyCount = LotteryBoxes.VideoKeys;
        adTimes++;
        // The box tapped before the video opens at once and costs one of the new keys, leaving 2.
        if (isFromBox) OnOpenClick(curOpenIndex);
        // Needed after the button's video, where OnOpenClick is not called to refresh the display.
        UpdateKeys();
    }

    void OnCloseClick()
    {
        if (State != PageState.Open || keyCount > 0) return;
        PageKit.Click();
        Close();
    }

    public void Close()
    {
        // The close button and the delayed close can both end up here; a call made when the page
        // is no longer open must not open the settle page again.
        if (State != PageState.Open) return;
        UIController.Close(UIPageId.Lottery);
        UIController.Open(UIPageId.Settle);
    }

    /// <summary>
    /// With shown true it logs that an offer was displayed, with false that the player asked for
    /// the video.
    /// </summary>
    static void RewardAdPageEvent(bool shown, string scene) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, scene));
}

/// <summary>One box of the lottery: a gift box that shakes, bursts open and shows its car or its coins.</summary>
public sealed class LotteryItem : Component
{
    public Image? carIcon;
    public Text? coinCount;
    public RectTransform? coinPanel;
    public Image? boxIcon;
    public Button? button;
    public LightBurst? burst;
    /// <summary>
    /// Tags this box's tweens, so killing them leaves the other boxes' animations running.
    /// </summary>
    readonly object openId = new();

    /// <summary>What the box showed when opened: the coins, −1 for the car, 0 while closed.</summary>
    public int Revealed { get; private set; }

    public static LotteryItem Create(Transform parent, string name, Vector2 position)
    {
        var cell = PageKit.Panel(parent, name, new Vector2(250, 250), position, color: new Color(0.88f, 0.92f, 1f, 1f));
        var item = cell.GameObject.AddComponent<LotteryItem>();
        item.button = cell.GameObject.AddComponent<Button>();
        item.button.PressScale = 0.93f;
        item.burst = LightBurst.Create(cell.Transform, 330);
        item.boxIcon = UIFactory.CreateImage("Box", cell.Transform, RewardArt.Get(RewardArt.GiftBox), Color.White, new Vector2(200, 200), new Vector2(0, 6));
        // Lets the tap through to the button on the cell beneath.
        item.boxIcon.RaycastTarget = false;
        item.carIcon = PageKit.Icon(cell.Transform, "Car", "lock", 210);
        var panel = PageKit.Group(cell.Transform, "CoinPanel", new Vector2(230, 200));
        item.coinPanel = panel;
        PageKit.Icon(panel.Transform, "Coin", "coin", 110, new Vector2(0, 30));
        item.coinCount = PageKit.Value(panel.Transform, "Count", "+0", 60, new Color(1f, 0.55f, 0.1f, 1f), new Vector2(220, 80), new Vector2(0, -62));
        return item;
    }

    public void ResetItem()
    {
        // Comes first, since a delayed tween still waiting would otherwise change the box after it
        // has been reset.
        Tween.Kill(openId);
        Revealed = 0;
        burst?.Stop();
        carIcon?.GameObject.SetActive(false);
        coinPanel?.GameObject.SetActive(false);
        if (boxIcon != null)
        {
            boxIcon.GameObject.SetActive(true);
            boxIcon.Transform.LocalScale = Vector3.One;
            boxIcon.Transform.LocalEulerAngles = Vector3.Zero;
            var c = boxIcon.Color;
            // PlayOpen fades the box to 0; only the alpha is restored and the tint is kept.
            c.A = 1f;
            boxIcon.Color = c;
        }
    }

    /// <summary>The box shakes, swells and gives way to <paramref name="content"/>.</summary>
    void PlayOpen(RectTransform content)
    {
        AudioController.PlaySound(GameSounds.BoxOpen);
        content.GameObject.SetActive(true);
        // Active but at zero size, so the prize stays unseen until its own tween starts.
        content.Transform.LocalScale = new Vector3(0, 0, 1);
        if (boxIcon != null)
        {
            // Four swings of 0.07 s take 0.28 s and, going back and forth, end at the starting
            // angle. The swell then runs from 0.28 to 0.43 s, the fade from 0.30 to 0.45 s, and
            // the prize grows from 0.38 to 0.78 s. All use unscaled time, so a changed time scale
            // does not affect them.
            boxIcon.Transform.TweenLocalRotateBy(new Vector3(0, 0, 14), 0.07f).SetLoops(4, LoopType.Yoyo).SetUnscaledTime().SetId(openId);
            boxIcon.Transform.TweenScale(new Vector3(1.3f, 1.3f, 1f), 0.15f).SetDelay(0.28f).SetUnscaledTime().SetId(openId);
            boxIcon.TweenFade(0f, 0.15f).SetDelay(0.3f).SetUnscaledTime().SetId(openId);
        }
        content.Transform.TweenScale(Vector3.One, 0.4f).SetDelay(0.38f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(openId);
        burst?.Play();
    }

    /// <summary>The car box: the car is won and shown on the new-item page.</summary>
    public void OpenCar(string name, int carId)
    {
        Revealed = LotteryBoxes.CarBox;
        var record = RecordManager.RecordData;
        // With no car to win the box still plays its opening, but the record's cars and the
        // current choice stay as they are.
        if (carId >= 0)
        {
            record.UnlockCar(carId);
            record.CurUseCarId = carId;
            Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
        }
        var icon = UIController.GetCarIcon(name);
        if (carIcon != null)
        {
            if (icon != null) carIcon.Sprite = icon;
            PlayOpen(carIcon.RectTransform);
        }
        RecordManager.Instance?.Save();
        if (carId >= 0) UIController.Open<NewItemPage>(UIPageId.NewItem)?.GetNewCar(carId);
    }

    /// <summary>A coin box: its coins fly to the counter and go on the record.</summary>
    public void OpenCoin(int count)
    {
        Revealed = count;
        if (coinCount != null) coinCount.Value = Numbers.Plus(count);
        if (coinPanel != null) PlayOpen(coinPanel);
        // The hidden car icon only serves as the starting point of the flight.
        if (carIcon != null) FlyCoinPage.Instance?.Fly(carIcon.RectTransform, count, null);
        // Credited at once, without waiting for the flying coins; saving is left to the caller.
        RecordManager.RecordData.AddCoin(count);
    }
}
