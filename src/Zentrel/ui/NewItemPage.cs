/*
 * Shows a pop-up card for a new item in one of two modes: a car notice that is simply confirmed,
 * or an offer of a parking skin that is paid for with a video. Opening the page hides the optional
 * parts and clears the state, after which GetNewCar or FindNewParkSpace turns on what its mode
 * needs, so these are called once the page has opened. In the skin mode the path runs from the ad
 * button through the video callback to the unlock in the player's record. The isParkSpace flag
 * links the modes to closing, where it decides whether the level is started again.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The notice of a new item: a car just given (turning on its stand, with a burst of light and confetti), or a
/// parking-space skin found on the board, which grows out of the spot where it was found and is taken for a video.
/// The skin offer freezes the level until it is closed.
/// </summary>
[UIPage(UIPageId.NewItem)]
public sealed class NewItemPage : UIBasePage
{
    /// <summary>Sprite of the card's background (a plain panel when the atlas has none).</summary>
    public const string BgSprite = "saichedibanlan";

    /// <summary>
    /// Ring colours indexed by the element group found on the board. FindNewParkSpace clamps the
    /// index, so group 6 takes the last colour and a negative one takes the first.
    /// </summary>
    public static readonly Color[] GroupColors =
    {
        new(1f, 0.38f, 0.38f, 1f), new(1f, 0.8f, 0.2f, 1f), new(0.32f, 0.6f, 1f, 1f), new(0.36f, 0.82f, 0.42f, 1f),
    };

    public LocalizedText? title;
    public RectTransform? carInfo, parkSpaceInfo, card;
    public Image? bg, carIconImage, parkCircleImage;
    public RawImage? carModelImage, parkIconImage;
    public Text? itemNameText;
    public LocalizedText? itemNameTerm;
    public Button? closeBtn, confirmBtn, adBtn;
    public LightBurst? burst;
    public UIConfetti? confetti;

    /// <summary>
    /// Stays -1 until the first skin offer. OnOpen does not reset it, so after a skin offer it
    /// keeps that id through later car notices.
    /// </summary>
    int rewardParkId = -1;
    /// <summary>
    /// isParkSpace also records that this page paused the level. isAdWatched is a pass handed from
    /// OnAdWatched to OnContinueClick, which uses it up, and claimed blocks a second unlock in the
    /// same visit.
    /// </summary>
    bool isParkSpace, isAdWatched, claimed;
    Vector2 cardPosition;
    /// <summary>
    /// Shared by the move and the scale tween of the card's entrance, so one Kill stops both.
    /// </summary>
    readonly object entranceId = new();

    public bool IsParkSpace => isParkSpace;
    public int RewardParkId => rewardParkId;

    /// <summary>The confirm, video and close buttons as they show now.</summary>
    public (bool Confirm, bool Ad, bool Close) Buttons =>
        (confirmBtn?.GameObject.ActiveSelf ?? false, adBtn?.GameObject.ActiveSelf ?? false, closeBtn?.GameObject.ActiveSelf ?? false);

    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        PageKit.Dimmer(Transform);
        bg = PageKit.Panel(Transform, "Card", new Vector2(920, 1240), new Vector2(0, 0), color: new Color(0.86f, 0.93f, 1f, 1f));
        card = bg.RectTransform;
        // The rest position is read here, before an entrance can move the card; OnOpen, the
        // entrance tween and the confetti all rely on it.
        cardPosition = card.AnchoredPosition;
        title = PageKit.Title(card.Transform, "NewItemTitleGetNewCar", 780, new Vector2(0, 600));
        burst = LightBurst.Create(card.Transform, 980, new Vector2(0, 140));

        carInfo = PageKit.Group(card.Transform, "CarInfo", new Vector2(800, 640), new Vector2(0, 140));
        carIconImage = PageKit.Icon(carInfo.Transform, "CarIcon", "lock", 420);
        carModelImage = SettlePage.CreateModelImage(carInfo.Transform, Vector2.Zero, 640);

        parkSpaceInfo = PageKit.Group(card.Transform, "ParkInfo", new Vector2(800, 640), new Vector2(0, 140));
        parkCircleImage = PageKit.Icon(parkSpaceInfo.Transform, "Ring", "circle", 520);
        var skin = UIFactory.CreateElement("Skin", parkSpaceInfo.Transform, new Vector2(230, 380));
        parkIconImage = skin.GameObject.AddComponent<RawImage>();
        parkIconImage.RaycastTarget = false;

        // The two name texts share one place: a car's name is set as a plain value, the skin's as
        // a localised term, and each notice turns on just its own.
        itemNameText = PageKit.Value(card.Transform, "ItemName", "", 64, PageKit.Ink, new Vector2(760, 100), new Vector2(0, -250));
        itemNameTerm = PageKit.Label(card.Transform, "ItemTerm", "NewItemNameParkSpace", 64, PageKit.Ink, new Vector2(760, 100), new Vector2(0, -250));

        confirmBtn = PageKit.Button(card.Transform, "Confirm", "green", new Vector2(600, 160), new Vector2(0, -440), icon: "check", term: "RewardConfirm");
        confirmBtn.OnClick.AddListener(OnConfirmClick);
        adBtn = PageKit.Button(card.Transform, "AdBtn", "orange", new Vector2(600, 160), new Vector2(0, -420), icon: "video", term: "NewItemClaim");
        adBtn.OnClick.AddListener(OnAdClick);
        closeBtn = PageKit.Button(card.Transform, "CloseBtn", "", new Vector2(400, 96), new Vector2(0, -560), term: "RewardNoThanks", labelSize: 42, labelColor: new Color(0.45f, 0.5f, 0.65f, 1f));
        closeBtn.OnClick.AddListener(OnCloseClick);
        // Parented to the page and not to the card, so the card's growing and moving does not
        // carry the confetti along.
        confetti = UIConfetti.Create(Transform);
    }

    public override void OnOpen()
    {
        closeBtn?.GameObject.SetActive(false);
        confirmBtn?.GameObject.SetActive(false);
        adBtn?.GameObject.SetActive(false);
        carInfo?.GameObject.SetActive(false);
        parkSpaceInfo?.GameObject.SetActive(false);
        itemNameText?.GameObject.SetActive(false);
        itemNameTerm?.GameObject.SetActive(false);
        isParkSpace = false;
        isAdWatched = false;
        claimed = false;
        // Killed before the card is put back, or an unfinished entrance would go on overwriting
        // the position and scale set below.
        Tween.Kill(entranceId);
        if (card != null)
        {
            card.AnchoredPosition = cardPosition;
            card.Transform.LocalScale = Vector3.One;
        }
        var sprite = UIController.GetUISprite(BgSprite);
        if (bg != null && sprite != null) bg.Sprite = sprite;
    }

    public override void OnClose()
    {
        Tween.Kill(entranceId);
        burst?.Stop();
        CarModelRenderer.Rewards.Hide();
        // Only the skin offer paused the level, so only it starts the level again. Clearing the
        // flag afterwards keeps a repeated close from doing so twice.
        if (isParkSpace) TimeController.StartGame();
        isParkSpace = false;
    }

    /// <summary>The new-car notice.</summary>
    public void GetNewCar(int carId)
    {
        isParkSpace = false;
        title?.Set("NewItemTitleGetNewCar");
        carInfo?.GameObject.SetActive(true);
        confirmBtn?.GameObject.SetActive(true);
        var car = GameController.LevelDatabase.GetPlayerCarFromId(carId);
        if (itemNameText != null)
        {
            itemNameText.GameObject.SetActive(true);
            itemNameText.Value = car != null ? GameEngine.Current.Localization.Get(car.DisplayName) : "";
        }
        var icon = car != null ? UIController.GetCarIcon(car.CarModel) : null;
        if (carIconImage != null && icon != null) carIconImage.Sprite = icon;
        // The car itself turning on its stand; the icon stays when the model cannot be shown.
        var showroom = car != null ? CarModelRenderer.Rewards : null;
        showroom?.Show(car!);
        // Shown is read after Show to learn whether a model really appeared. An unknown car id
        // leaves showroom null, which makes this false and keeps the flat icon visible.
        bool model = showroom?.Shown != null && carModelImage != null;
        if (model)
        {
            carModelImage!.Texture = showroom!.Picture;
            carModelImage.GameObject.SetActive(true);
        }
        carIconImage?.GameObject.SetActive(!model);
        Celebrate();
    }

    /// <summary>The skin found on the board: the card grows out of <paramref name="parkScreenPos"/> and the level waits.</summary>
    public void FindNewParkSpace(int elementGroup, int parkId, Vector2 parkScreenPos)
    {
        // The offer is logged as shown only if a video is ready at this moment; the offer itself
        // appears either way.
        if (AdsManager.IsRewardVideoReady()) RewardAdPageEvent(shown: true);
        isParkSpace = true;
        TimeController.PauseGame();
        rewardParkId = parkId;

        // When the screen point cannot be converted, the card just stays at rest and full size, as
        // OnOpen left it.
        if (card != null && RectTransform.ScreenPointToLocalPoint(parkScreenPos, out var from))
        {
            card.AnchoredPosition = from;
            card.Transform.LocalScale = new Vector3(0, 0, 1);
            // Move and scale share delay, length and easing, so the card grows while it travels
            // and settles 0.7 s after the call. Unscaled time keeps them independent of the game's
            // time scale.
            card.TweenAnchorPos(cardPosition, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(entranceId);
            card.Transform.TweenScale(Vector3.One, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(entranceId);
        }

        title?.Set("NewItemTitleFindNewItem");
        adBtn?.GameObject.SetActive(true);
        closeBtn?.GameObject.SetActive(true);
        parkSpaceInfo?.GameObject.SetActive(true);
        itemNameTerm?.GameObject.SetActive(true);
        itemNameTerm?.Set("NewItemNameParkSpace");
        var skin = GameController.LevelDatabase.GetParkingSpaceFromId(parkId);
        // The group picks the texture, clamped to the last one: with two textures, group 3 shows
        // index 1. An unknown id or a skin without textures leaves the picture unchanged.
        if (parkIconImage != null && skin != null && skin.Textures.Length > 0)
            parkIconImage.Texture = ArtLibrary.GetTexture(skin.Textures[Math.Clamp(elementGroup, 0, skin.Textures.Length - 1)]);
        if (parkCircleImage != null) parkCircleImage.Color = GroupColors[Math.Clamp(elementGroup, 0, GroupColors.Length - 1)];
        burst?.Play();
    }

    void OnAdClick()
    {
        if (State != PageState.Open || !isParkSpace || claimed) return;
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardChestBox, OnAdWatched);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.Box);
        RewardAdPageEvent(shown: false);
        // Harmless even if the video calls back before ShowRewardVideo returns, because
        // OnAdWatched runs the whole claim in one go and the pass is already used up by then.
        isAdWatched = false;
    }

    /// <summary>The video ran to its end: the skin is the player's, once.</summary>
    public void OnAdWatched()
    {
        // The checks of OnAdClick are repeated because the callback can come later: if the page
        // has closed or the skin is already claimed, nothing is granted.
        if (State != PageState.Open || !isParkSpace || claimed) return;
        isAdWatched = true;
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.unlockPark_Analytics_id, AnalyticsDefine.unlockPark_Analytics_key,
            AnalyticsDefine.unlockPark_Analytics_value(GameController.CurLevelIndex + 1, rewardParkId));
        adBtn?.GameObject.SetActive(false);
        closeBtn?.GameObject.SetActive(false);
        confirmBtn?.GameObject.SetActive(true);
        OnContinueClick();
    }

    void OnContinueClick()
    {
        if (!isAdWatched || claimed) return;
        isAdWatched = false;
        // Set before the record is touched, so a further callback during the steps below finds the
        // claim already made.
        claimed = true;
        title?.Set("NewItemTitleGetNewItem");
        var record = RecordManager.RecordData;
        record.UnlockParkingSpace(rewardParkId);
        record.CurUseParkingSpaceId = rewardParkId;
        // Sent after the record holds the new id, so a listener that reads the record sees the
        // skin just unlocked.
        Messenger.Broadcast(GameEvent.ON_SELECT_PARKING);
        RecordManager.Instance?.Save();
        Celebrate();
    }

    void Celebrate()
    {
        burst?.Play();
        AudioController.PlaySound(AudioController.Sounds.UnlockResult);
        // Uses the rest position rather than the card's current one, so the confetti starts 200
        // units above the card's resting point even during an entrance.
        if (confetti != null && card != null) confetti.Burst(cardPosition + new Vector2(0, 200));
    }

    /// <summary>
    /// Grants nothing itself: the skin was already recorded in OnContinueClick before this button
    /// appeared, and for a car the page is only a notice.
    /// </summary>
    void OnConfirmClick()
    {
        if (State != PageState.Open) return;
        PageKit.Click();
        UIController.Close(UIPageId.NewItem);
    }

    /// <summary>
    /// Declines the skin without touching the record; the level resumes through OnClose.
    /// </summary>
    void OnCloseClick()
    {
        if (State != PageState.Open) return;
        PageKit.Click();
        UIController.Close(UIPageId.NewItem);
    }

    /// <summary>
    /// Logs both ends of the offer: true when it appears, false when the player asks for the video.
    /// </summary>
    void RewardAdPageEvent(bool shown) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, AdsController.AdsScene.RewardChestBox));
}
