/*
 * Offers a chest prize once per opening and passes the player on to the settle page. Build makes
 * the content once and hooks up the buttons; on each visit UIController.Open runs OnOpen, which
 * resets the state, and Init must follow, because it chooses the button and starts the rocking. A
 * watched video leads through OnAdWatched to a car or coins, the plain button to coins, and the
 * close button straight to settle. Both prize methods first call Opened, which sets the granted
 * flag that the click and video handlers check.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The chest picked up in the level: a video opens it for a car of the surprise-box range or coins, drawn from the
/// chest table; without a video it gives coins only. Every way out leads to the settle page.
/// </summary>
[UIPage(UIPageId.SupriseBox)]
public sealed class SupriseBoxPage : UIBasePage
{
    /// <summary>Id of the chest's idle animation.</summary>
    public const string SupriseTweenId = "Suprise1";

    public ChestDefine? chestDefine;
    public Button? adBtn, getBtn, closeBtn;
    public LocalizedText? textTitle;
    public Image? supriseBox, chestBox;
    public LightBurst? burst;
    public UIConfetti? confetti;

    /// <summary>
    /// Set by Opened and cleared by OnOpen, so a second press or a late video callback in the same
    /// visit gives nothing more.
    /// </summary>
    bool granted;

    /// <summary>A prize was given during this visit.</summary>
    public bool Granted => granted;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        // Loaded here, before any opening, which is why the draws below can use it with a
        // null-forgiving mark.
        chestDefine = GameEngine.Current.Assets.Load<ChestDefine>(ContentNames.ChestDefine);
        PageKit.Dimmer(Transform);
        var card = PageKit.Group(Transform, "Card", new Vector2(1000, 1400), new Vector2(0, 40));
        PopTarget = card;
        textTitle = PageKit.Title(card.Transform, "TreasureBox", 760, new Vector2(0, 560));
        burst = LightBurst.Create(card.Transform, 1000, new Vector2(0, 120));
        supriseBox = UIFactory.CreateImage("SupriseBox", card.Transform, RewardArt.Get(RewardArt.GiftBox), Color.White, new Vector2(440, 440), new Vector2(0, 120));
        supriseBox.RaycastTarget = false;
        chestBox = UIFactory.CreateImage("ChestBox", card.Transform, RewardArt.Get(RewardArt.Chest), Color.White, new Vector2(520, 450), new Vector2(0, 120));
        chestBox.RaycastTarget = false;
        // The chest rocks and bobs, waiting to be opened.
        var rock = chestBox.GameObject.AddComponent<TweenAnimation>();
        rock.Kind = TweenAnimationKind.LocalRotateBy;
        // Turns by 7 degrees and back. Init first tilts the chest to -3.5, so it swings evenly
        // between -3.5 and +3.5.
        rock.EndValue = new Vector3(0, 0, 7);
        rock.Duration = 0.35f;
        rock.Loops = -1;
        rock.LoopType = LoopType.Yoyo;
        rock.Ease = Ease.InOutSine;
        rock.Delay = 0.3f;
        // Keeps the chest rocking while game time is frozen, as the page's own pop tweens do.
        rock.UnscaledTime = true;
        rock.Id = SupriseTweenId;
        // Build runs long before the page is seen, so the tween waits for Init to restart it by
        // its id.
        rock.AutoPlay = false;
        rock.Rebuild();

        adBtn = PageKit.Button(card.Transform, "AdBtn", "orange", new Vector2(680, 170), new Vector2(0, -280), icon: "video", term: "ChestOpen");
        adBtn.OnClick.AddListener(OnAdClick);
        // Shares its place with the video button; Init shows exactly one of the two.
        getBtn = PageKit.Button(card.Transform, "GetBtn", "green", new Vector2(680, 170), new Vector2(0, -280), icon: "coin", term: "ChestTakeCoins");
        getBtn.OnClick.AddListener(OnGetClick);
        closeBtn = PageKit.Button(card.Transform, "CloseBtn", "", new Vector2(420, 100), new Vector2(0, -450), term: "RewardNoThanks", labelSize: 44, labelColor: new Color(0.45f, 0.5f, 0.65f, 1f));
        closeBtn.OnClick.AddListener(OnCloseClick);
        confetti = UIConfetti.Create(Transform);
    }

    public override void OnOpen()
    {
        // The same page instance serves the whole run, so the last visit's flag and open-chest
        // picture must be undone here.
        granted = false;
        if (chestBox != null) chestBox.Sprite = RewardArt.Get(RewardArt.Chest);
        burst?.Play();
    }

    /// <summary>Prepares the chest look (the level flow calls it after opening the page).</summary>
    public void Init()
    {
        textTitle?.Set("TreasureBox");
        supriseBox?.GameObject.SetActive(false);
        chestBox?.GameObject.SetActive(true);
        // The tilt has to be set before the restart below, as the swing is relative to it.
        if (chestBox != null) chestBox.Transform.LocalEulerAngles = new Vector3(0, 0, -3.5f);
        Tween.Restart(SupriseTweenId, includeDelay: true);
        bool video = AdsManager.CanDisplayRewardVideo();
        adBtn?.GameObject.SetActive(video);
        getBtn?.GameObject.SetActive(!video);
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ChestBoxPageEventId, AnalyticsDefine.OpenAction);
        RewardAdPageEvent(shown: true);
    }

    public override void OnClose()
    {
        // Pausing goes by id, and Init restarts the same tween on the next visit. Prize and
        // refusal alike pass through UIController.Close, so the close event is sent for both.
        Tween.Pause(SupriseTweenId);
        burst?.Stop();
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ChestBoxPageEventId, AnalyticsDefine.CloseAction);
    }

    void OnAdClick()
    {
        if (State != PageState.Open || granted) return;
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        RewardAdPageEvent(shown: false);
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardChestBox, OnAdWatched);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Box);
    }

    /// <summary>The video ran to its end: the chest opens and gives its prize, once.</summary>
    public void OnAdWatched()
    {
        // Checked again because the page may have been closed, or the prize given, between the
        // press and the end of the video.
        if (State != PageState.Open || granted) return;
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.ChestBoxPageEventId, AnalyticsDefine.AdAction);
        // The record proposes a car and the draw decides between that car and coins; IsCar tells
        // which of the prize's values to use.
        var prize = ChestDraw.WithVideo(chestDefine!, RecordManager.RecordData.GetSupriseBoxCarId());
        if (prize.IsCar) GetRewardCar(prize.CarId);
        else GetRewardCoin(prize.Coins);
    }

    void OnGetClick()
    {
        if (State != PageState.Open || granted) return;
        PageKit.Click();
        GetRewardCoin(ChestDraw.CoinsWithoutVideo(chestDefine!));
    }

    void OnCloseClick()
    {
        if (State != PageState.Open) return;
        PageKit.Click();
        Close();
    }

    public void Close()
    {
        UIController.Close(UIPageId.SupriseBox);
        UIController.Open(UIPageId.Settle);
    }

    void Opened()
    {
        // Comes first in both prize methods, ahead of any change to the record.
        granted = true;
        if (chestBox != null) chestBox.Sprite = RewardArt.Get(RewardArt.ChestOpen);
        AudioController.PlaySound(GameSounds.BoxOpen);
        // The chest lies at (0, 120) in the card and the card at (0, 40) on the page. Confetti
        // hangs on the page itself, so the sum (0, 160) is the chest's centre there.
        if (confetti != null && chestBox != null) confetti.Burst(chestBox.RectTransform.AnchoredPosition + new Vector2(0, 40));
    }

    /// <summary>Coins: on the record and saved, flying in from the chest; the settle page opens when they have landed.</summary>
    public void GetRewardCoin(int coinCount)
    {
        Opened();
        var record = RecordManager.RecordData;
        var fly = FlyCoinPage.Instance;
        if (fly != null && chestBox != null) fly.Fly(chestBox.RectTransform, coinCount, OpenSettle);
        record.AddCoin(coinCount);
        // Saved at once rather than on landing, so quitting during the flight doesn't lose the
        // coins.
        RecordManager.Instance?.Save();
        UIController.Close(UIPageId.SupriseBox);
        // With no coin page there is no landing callback, so settle opens directly.
        if (fly == null) OpenSettle();
    }

    static void OpenSettle() => UIController.Open(UIPageId.Settle);

    /// <summary>A car: owned, in use and saved; the settle page opens with the new-car notice over it.</summary>
    public void GetRewardCar(int carId)
    {
        Opened();
        var record = RecordManager.RecordData;
        record.UnlockCar(carId);
        record.CurUseCarId = carId;
        // Sent after CurUseCarId is set, so listeners that read the record find the new car.
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
        RecordManager.Instance?.Save();
        UIController.Close(UIPageId.SupriseBox);
        UIController.Open(UIPageId.Settle);
        // NewItem covers Settle because it comes later in UIController.CreationOrder, not because
        // it is opened second. GetNewCar follows Open so that it runs after the page's OnOpen; if
        // no such page is registered, the car is still owned and saved.
        UIController.Open<NewItemPage>(UIPageId.NewItem)?.GetNewCar(carId);
    }

    /// <summary>
    /// Init reports true when the page is prepared, OnAdClick false when the video is asked for.
    /// </summary>
    void RewardAdPageEvent(bool shown) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, AdsController.AdsScene.RewardChestBox));
}
