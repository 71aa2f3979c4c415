/*
 * Runs the garage screen as a grid of cells refilled from the level database and the player's
 * record. Opening it pauses the game, finds the page that holds the car in use and fills the grid;
 * a click writes the choice into the record and changes the model on the stand. A purchase is
 * settled in the record first, after which Update steps a highlight that merely acts out the
 * result. The tab, the page index and the list of locked cells are shared by these paths, so page
 * and tab must not change while the highlight runs. Closing saves, broadcasts the choices and
 * restarts the game.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The garage: the player's cars in pages of nine and the parking-space skins, the chosen one turning on a stand
/// the player can spin. Coin cars (the first two pages) are bought at random from the page, with a lottery-like
/// highlight running over the locked cells before it settles on the car won; a video pays coins towards the next
/// one. The level behind waits, frozen, and takes the new choices when the garage closes.
/// </summary>
[UIPage(UIPageId.Garage)]
public sealed partial class GaragePage : UIBasePage
{
    /// <summary>
    /// Converts between a car's position in the database and its place on screen: position = page *
    /// 9 + cell, so position 13 is cell 4 of page 1. The cells, the locked list and the price table
    /// all rely on it.
    /// </summary>
    public const int CellsPerPage = 9;
    /// <summary>
    /// Button places for when buying and the video are both offered; with no video to show, the buy
    /// button takes the centre instead.
    /// </summary>
    static readonly Vector2 UnlockLeft = new(-190, 0), UnlockRight = new(190, 0);

    public Text? coinCount;
    RectTransform? coinPill;
    public Button? btnClose, btnLevel, btnCarTab, btnParkTab, btnLeftPage, btnRightPage, btnUnlock, btnAdCoin;
    public Text? adCoinCountText;
    public RotateCar? rotateCar;
    public GarageCarItem[] carItems = Array.Empty<GarageCarItem>();
    public Image[] pageDot = Array.Empty<Image>();
    public GameObject[] unlocks = Array.Empty<GameObject>();
    public Text? unlockCoin;
    public Text? carNameText;

    /// <summary>
    /// Coins the next video pays. It is worked out together with the price, and the same value is
    /// shown on the button, flown to the counter and added to the record.
    /// </summary>
    public int adCoinCount;
    public int curPageIndex;
    public int curItemIndex;
    public int maxPageIndex;
    public CarModelRenderer? carModelRenderer;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Price of the next car on the current coin page. UpdateUnlockCarCoinCount must have set it
    /// before canBuy is worked out or a purchase charges it.
    /// </summary>
    public int unlockCoinCount;
    /// <summary>
    /// Result of the last comparison of coins with the price, made in ResetUnlockCarDesc.
    /// OnBuyCarClick trusts this flag and does not compare again, so whatever changes the coins or
    /// the price has to run that method afterwards.
    /// </summary>
    public bool canBuy;
    public string? unlockClickAudio;
    /// <summary>
    /// Cell numbers on the current page (0 to 8), not database positions. While the highlight runs,
    /// the lit cell is kept out of the list so that the next draw cannot pick it again.
    /// </summary>
    public readonly List<int> lockedCarCellIndexList = new();
    public GarageTabType curTabType = GarageTabType.Car;
    public bool isAdWatched;
    public bool isUnlocking;
    /// <summary>
    /// These three pace the highlight in seconds: the wait between hops starts at unlockInterval
    /// and closes the fraction unlockLerpParam of its distance to unlockFinalInterval on each hop.
    /// </summary>
    public float unlockFinalInterval = 0.4f;
    public float unlockLerpParam = 0.1f;
    public float unlockInterval = 0.02f;
    public float unlockTimer;
    /// <summary>
    /// Cell lit at the moment, or -1 before the first hop of a run.
    /// </summary>
    public int lastCarCellIndex = -1;
    /// <summary>
    /// Cell of the car already won. It is drawn before the highlight starts, so the hops have no
    /// influence on the result.
    /// </summary>
    public int UnlockCellIndex = -1;

    RawImage? modelImage;
    /// <summary>
    /// The level camera this page switched off, or null while it holds none off. Remembering it
    /// lets ShowBoard switch on just the camera that was disabled here.
    /// </summary>
    Camera? hiddenBoardCamera;
    Image? tabCarBg, tabParkBg;
    Action? onContinue;
    AdVideoCallback? onAdWatched;

    /// <summary>The page of the running game.</summary>
    public static GaragePage? Instance => UIController.GetPage(UIPageId.Garage) as GaragePage;

    /// <summary>
    /// Hooks up the buttons and builds the two delegates for the video, which OnAdCoinClick passes
    /// on without a null check.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        canvasGroup = Group;
        onContinue = OnContinueClick;
        onAdWatched = OnAdWatched;
        btnClose?.OnClick.AddListener(OnCloseBtnClick);
        btnLevel?.OnClick.AddListener(OnLevelBtnClick);
        for (int i = 0; i < carItems.Length; i++)
        {
            // The copy is needed because the lambdas would otherwise share the one loop variable
            // and all report its final value, carItems.Length.
            int cell = i;
            carItems[i].button?.OnClick.AddListener(() => OnClickItem(cell));
            carItems[i].HideUnlockTip();
        }
        btnLeftPage?.OnClick.AddListener(OnLeftPageClick);
        btnRightPage?.OnClick.AddListener(OnRightPageClick);
        btnUnlock?.OnClick.AddListener(OnBuyCarClick);
        btnAdCoin?.OnClick.AddListener(OnAdCoinClick);
        btnCarTab?.OnClick.AddListener(OnToolbarCarClick);
        btnParkTab?.OnClick.AddListener(OnToolbarParkClick);
    }

    /// <summary>
    /// Puts the page in a known state whatever the last visit left behind: clicks are let through
    /// and a highlight cut short by closing is dropped. The page indexes have to be set before
    /// ResetItems, which reads them to fill the cells.
    /// </summary>
    public override void OnOpen()
    {
        Group.BlocksRaycasts = true;
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.GarageEventId, AnalyticsDefine.OpenAction);
        AnalyticsCenter.OnEnterPage(UIPageId.Garage);
        RewardVideo.LogPageEvent(true, AdsController.AdsScene.RewardGarageAdCoin);
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.gamePage_Analytics_id, AnalyticsDefine.gamePage_Analytics_key,
            AnalyticsDefine.gamePage_Analytics_value(UIPageId.Garage, false));

        // The renderer is made at the first opening and kept; OnClose just deactivates it, so
        // later openings reuse it and its picture.
        if (carModelRenderer == null)
        {
            carModelRenderer = CarModelRenderer.Create();
            if (rotateCar != null) rotateCar.carContainer = carModelRenderer.carContainer;
        }
        carModelRenderer.GameObject.SetActive(true);
        if (modelImage != null) modelImage.Texture = carModelRenderer.Picture;

        isUnlocking = false;
        LightController.Instance?.SwitchShowLight();
        ShowCoins();
        var db = GameController.LevelDatabase;
        var record = RecordManager.RecordData;
        // A car id missing from the database gives -1, raised here to 0 so that the garage opens
        // on the first page.
        int position = Math.Max(0, CarPosition(record.CurUseCarId));
        curPageIndex = position / CellsPerPage;
        curItemIndex = position % CellsPerPage;
        // Index of the last page, not the number of pages: 27 cars give 26 / 9 = 2, and 28 give 3.
        // With no cars the result is held at 0.
        maxPageIndex = Math.Max(0, (db.PlayerCarCount - 1) / CellsPerPage);
        TimeController.PauseGame();
        curTabType = GarageTabType.Car;
        ResetItems();
        // ResetItems leaves the price alone when the page has no locked car, so the figures are
        // brought up to date here for that case as well.
        UpdateUnlockCarCoinCount();
    }

    /// <summary>
    /// Undoes what opening changed: the board camera, the lights, the turntable and the pause. The
    /// record is saved before the broadcasts that tell listeners about the chosen car and parking
    /// space.
    /// </summary>
    public override void OnClose()
    {
        ShowBoard();
        isUnlocking = false;
        RecordManager.Instance?.Save();
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.GarageEventId, AnalyticsDefine.CloseAction);
        AnalyticsCenter.OnClosePage(UIPageId.Garage);
        LightController.Instance?.SwitchMainLight();
        carModelRenderer?.GameObject.SetActive(false);
        Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
        Messenger.Broadcast(GameEvent.ON_SELECT_PARKING);
        UIController.Open(UIPageId.Main);
        TimeController.StartGame();
    }

    /// <summary>
    /// Linear search for the car's place in the database order, which is the order of the cells.
    /// Returns -1 for an unknown id, so callers must handle that before dividing it into page and
    /// cell.
    /// </summary>
    static int CarPosition(int id)
    {
        var db = GameController.LevelDatabase;
        for (int i = 0; i < db.PlayerCarCount; i++) if (db.GetPlayerCarFromIndex(i).Id == id) return i;
        return -1;
    }

    // The developer's switches show every car and skin as owned.
    static bool UnlockAll()
    {
        // Both switches must be on. The record is not touched: cells merely show as owned, and
        // CollectLockedCells then finds nothing to sell, which hides the purchase buttons.
        var d = GameController.GameDefine;
        return d.Debug && d.UnlockAllCar;
    }

    void ShowCoins()
    {
        if (coinCount != null) coinCount.Value = RecordManager.RecordData.CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCloseBtnClick()
    {
        PageKit.Click();
        UIController.Close(UIPageId.Garage);
    }

    public void OnLevelBtnClick()
    {
        PageKit.Click();
        UIController.Open(UIPageId.Level);
    }

    public void OnToolbarCarClick()
    {
        // Pressing the tab already shown does nothing, which spares the sound and a refill.
        // curPageIndex is kept across tabs, so coming back shows the same page of cars.
        if (curTabType == GarageTabType.Car) return;
        AudioController.PlaySound(AudioController.Sounds.Switch);
        curTabType = GarageTabType.Car;
        ResetItems();
    }

    public void OnToolbarParkClick()
    {
        if (curTabType == GarageTabType.ParkSpace) return;
        AudioController.PlaySound(AudioController.Sounds.Switch);
        curTabType = GarageTabType.ParkSpace;
        ResetItems();
    }

    public void OnLeftPageClick()
    {
        if (curPageIndex <= 0) return;
        AudioController.PlaySound(AudioController.Sounds.Switch);
        curPageIndex--;
        ResetItems();
    }

    public void OnRightPageClick()
    {
        if (curPageIndex >= maxPageIndex) return;
        AudioController.PlaySound(AudioController.Sounds.Switch);
        curPageIndex++;
        ResetItems();
    }

    /// <summary>Chooses the item in cell <paramref name="index"/>: the car or skin in use from now on.</summary>
    public void OnClickItem(int index)
    {
        // Ownership is not checked here. ResetItems makes locked cells non-interactable, and
        // StepUnlock calls this directly for a car the record already holds; any other caller has
        // to keep to that rule.
        AudioController.PlaySound(AudioController.Sounds.Choose);
        for (int i = 0; i < carItems.Length; i++) carItems[i].Deselect();
        if ((uint)index < (uint)carItems.Length) carItems[index].Select();
        curItemIndex = index;
        var db = GameController.LevelDatabase;
        var record = RecordManager.RecordData;
        if (curTabType == GarageTabType.Car)
        {
            int position = curPageIndex * CellsPerPage + index;
            // The last page may be partly filled, so a cell can lie past the last car; the choice
            // in the record then stays as it was.
            if (position >= db.PlayerCarCount) return;
            var car = db.GetPlayerCarFromIndex(position);
            record.CurUseCarId = car.Id;
            ShowCarName(car);
            carModelRenderer?.ChangeModel(GarageTabType.Car, car.Id);
        }
        else
        {
            // Skins have a single page, so the cell number is the database index and curPageIndex
            // plays no part.
            if (index >= db.ParkingSpaceCount) return;
            var skin = db.GetParkingSpaceFromIndex(index);
            record.CurUseParkingSpaceId = skin.Id;
            carModelRenderer?.ChangeModel(GarageTabType.ParkSpace, skin.Id);
        }
    }

    void ShowCarName(PlayerCar car)
    {
        if (carNameText == null) return;
        carNameText.GameObject.SetActive(true);
        carNameText.Value = GameEngine.Current.Localization.Get(car.DisplayName);
    }

    /// <summary>Refills the grid for the tab and page shown.</summary>
    public void ResetItems()
    {
        // A sprite that cannot be found leaves the tab's present background in place rather than
        // blanking it.
        var ui = UIController.UIDefine;
        var on = UIController.GetUISprite(ui.garageToobarHighlight);
        var off = UIController.GetUISprite(ui.garageToobarNormal);
        if (tabCarBg != null) tabCarBg.Sprite = curTabType == GarageTabType.Car ? on ?? tabCarBg.Sprite : off ?? tabCarBg.Sprite;
        if (tabParkBg != null) tabParkBg.Sprite = curTabType == GarageTabType.ParkSpace ? on ?? tabParkBg.Sprite : off ?? tabParkBg.Sprite;

        var db = GameController.LevelDatabase;
        var record = RecordManager.RecordData;
        if (curTabType == GarageTabType.Car)
        {
            bool all = UnlockAll();
            for (int i = 0; i < carItems.Length; i++)
            {
                int position = curPageIndex * CellsPerPage + i;
                var cell = carItems[i];
                // Cells past the end of the database are hidden, not emptied, and must be switched
                // on again below when a fuller page comes up.
                if (position >= db.PlayerCarCount) { cell.GameObject.SetActive(false); continue; }
                cell.GameObject.SetActive(true);
                var car = db.GetPlayerCarFromIndex(position);
                bool owned = all || record.IsCarUnlocked(car.Id);
                // This is what keeps locked cars from being chosen, as OnClickItem takes the cell
                // it is given.
                if (cell.button != null) cell.button.Interactable = owned;
                cell.SetSprite(GarageTabType.Car, car.CarModel, !owned);
                // The stand and the name change only if the car in use is on this page; on other
                // pages they go on showing the previous model.
                if (car.Id == record.CurUseCarId)
                {
                    cell.Select();
                    carModelRenderer?.ChangeModel(GarageTabType.Car, car.Id);
                    ShowCarName(car);
                }
                else cell.Deselect();
            }
            ResetUnlockCarDesc();
            btnLeftPage?.GameObject.SetActive(curPageIndex != 0);
            btnRightPage?.GameObject.SetActive(curPageIndex != maxPageIndex);
        }
        else
        {
            bool all = UnlockAll();
            for (int i = 0; i < carItems.Length; i++)
            {
                var cell = carItems[i];
                if (i >= db.ParkingSpaceCount) { cell.GameObject.SetActive(false); continue; }
                cell.GameObject.SetActive(true);
                var skin = db.GetParkingSpaceFromIndex(i);
                bool owned = all || record.IsParkingSpaceUnlocked(skin.Id);
                if (cell.button != null) cell.button.Interactable = owned;
                // A skin without textures passes null as its picture instead of failing on the
                // first element.
                cell.SetSprite(GarageTabType.ParkSpace, skin.Textures.Length > 0 ? skin.Textures[0] : null, !owned);
                if (skin.Id == record.CurUseParkingSpaceId)
                {
                    cell.Select();
                    carModelRenderer?.ChangeModel(GarageTabType.ParkSpace, skin.Id);
                }
                else cell.Deselect();
            }
            // The name, dots, hints, arrows and purchase buttons belong to the car tab. ResetItems
            // and ResetUnlockCarDesc bring back those that apply when the player returns to it.
            carNameText?.GameObject.SetActive(false);
            for (int i = 0; i < pageDot.Length; i++) pageDot[i].GameObject.SetActive(false);
            for (int i = 0; i < unlocks.Length; i++) unlocks[i].SetActive(false);
            btnLeftPage?.GameObject.SetActive(false);
            btnRightPage?.GameObject.SetActive(false);
            btnUnlock?.GameObject.SetActive(false);
            btnAdCoin?.GameObject.SetActive(false);
        }
    }

    /// <summary>The page's dot and how its cars are won; on a coin page the buy and video buttons with the price.</summary>
    public void ResetUnlockCarDesc()
    {
        var ui = UIController.UIDefine;
        var dotOff = UIController.GetUISprite(ui.garageDotNormal);
        var dotOn = UIController.GetUISprite(ui.garageDotHighlight);
        for (int i = 0; i < pageDot.Length; i++)
        {
            pageDot[i].GameObject.SetActive(true);
            if (dotOff != null) pageDot[i].Sprite = dotOff;
        }
        // Hints are matched to pages by index: all go off, then the current page's goes on. The
        // unsigned comparison below covers a page with no hint or dot of its own.
        for (int i = 0; i < unlocks.Length; i++) unlocks[i].SetActive(false);
        if ((uint)curPageIndex < (uint)pageDot.Length && dotOn != null) pageDot[curPageIndex].Sprite = dotOn;
        if ((uint)curPageIndex < (uint)unlocks.Length) unlocks[curPageIndex].SetActive(true);

        // Both buttons start hidden, so the early returns for pages past the second and for pages
        // with no locked car leave nothing to buy.
        btnUnlock?.GameObject.SetActive(false);
        btnAdCoin?.GameObject.SetActive(false);
        if (curPageIndex > 1) return;
        CollectLockedCells();
        if (lockedCarCellIndexList.Count == 0) return;
        if (AdsManager.CanDisplayRewardVideo())
        {
            Place(btnUnlock, UnlockLeft);
            Place(btnAdCoin, UnlockRight);
        }
        else Place(btnUnlock, Vector2.Zero);
        // The price must be renewed before canBuy compares it with the coins; ShowAffordable then
        // colours the button from that flag.
        UpdateUnlockCarCoinCount();
        canBuy = RecordManager.RecordData.CoinCount >= unlockCoinCount;
        // Null means the buy click makes no sound of its own; the negative sound is set just for a
        // player who cannot pay.
        unlockClickAudio = canBuy ? null : AudioController.Sounds.ClickNegative;
        ShowAffordable();
    }

    static void Place(Button? button, Vector2 position)
    {
        if (button == null) return;
        button.GameObject.SetActive(true);
        button.GetComponent<RectTransform>()!.AnchoredPosition = position;
    }

    /// <summary>
    /// Rebuilds the list for the current page, in cell order, from what the record says now. It
    /// serves two ends: an empty list hides the purchase buttons, and a purchase draws its winner
    /// and its highlight hops from it.
    /// </summary>
    void CollectLockedCells()
    {
        lockedCarCellIndexList.Clear();
        var db = GameController.LevelDatabase;
        var record = RecordManager.RecordData;
        bool all = UnlockAll();
        for (int i = 0; i < CellsPerPage; i++)
        {
            int position = curPageIndex * CellsPerPage + i;
            if (position >= db.PlayerCarCount) break;
            if (!all && !record.IsCarUnlocked(db.GetPlayerCarFromIndex(position).Id)) lockedCarCellIndexList.Add(i);
        }
    }

    /// <summary>The price of the next coin car of the page, and the coins a video pays.</summary>
    public void UpdateUnlockCarCoinCount()
    {
        if (curPageIndex > 1) return;
        var record = RecordManager.RecordData;
        int owned = record.GetCoinUnlockCarCount(curPageIndex);
        // A video pays 100 coins for each car counted on the two coin pages, whichever of them is
        // shown: five on page 0 and two on page 1 give 700.
        adCoinCount = 100 * (record.GetCoinUnlockCarCount(0) + record.GetCoinUnlockCarCount(1));
        if (adCoinCountText != null) adCoinCountText.Value = "+" + adCoinCount.ToString(CultureInfo.InvariantCulture);
        // With nine cars owned the page is complete and has no next price, so the old figure
        // stays.
        if (owned > 8) return;
        // The table runs through page 0 and then page 1. One car owned on page 0 reads entry 0,
        // eight read entry 7, and none owned on page 1 reads entry 8.
        var prices = GameController.GameDefine.UnlockCoinCount;
        // Page 0 always holds the starter car, so its first price is entry 0; a record that lost it (a damaged
        // save) is held to the first price rather than reading before the table.
        int entry = Math.Clamp(owned + CellsPerPage * curPageIndex - 1, 0, prices.Length - 1);
        unlockCoinCount = prices[entry];
        if (unlockCoin != null) unlockCoin.Value = unlockCoinCount.ToString(CultureInfo.InvariantCulture);
    }

    void ShowAffordable()
    {
        if (unlockCoin != null) unlockCoin.Color = canBuy ? Color.White : new Color(1f, 0.82f, 0.8f);
        var img = btnUnlock?.GetComponent<Image>();
        if (img != null) img.Sprite = PageKit.Sprite(canBuy ? "button_orange" : "button_grey");
    }

    /// <summary>Buys a random locked car of the page: given and saved at once, then the highlight runs.</summary>
    public void OnBuyCarClick()
    {
        if (unlockClickAudio != null) AudioController.PlaySound(unlockClickAudio);
        if (!canBuy)
        {
            UIController.Open(UIPageId.Tips);
            return;
        }
        if (isUnlocking) return;
        lastCarCellIndex = -1;
        // Must come before UnlockCar, so that the car won is still in the list and the highlight
        // can pass over it like the others.
        CollectLockedCells();
        if (lockedCarCellIndexList.Count == 0) return;
        UnlockCellIndex = lockedCarCellIndexList[RandomUtil.RandomInt(0, lockedCarCellIndexList.Count - 1)];
        var car = GameController.LevelDatabase.GetPlayerCarFromIndex(curPageIndex * CellsPerPage + UnlockCellIndex);
        var record = RecordManager.RecordData;
        // Car, payment and choice go into the record together and are saved before any animation,
        // so closing the garage during the highlight loses neither the car nor the coins.
        record.UnlockCar(car.Id);
        record.AddCoin(-unlockCoinCount);
        record.CurUseCarId = car.Id;
        RecordManager.Instance?.Save();
        ShowCoins();

        isUnlocking = true;
        // StepUnlock turns UnlockCellIndex back into a car through curPageIndex, so paging is
        // taken away and clicks are blocked until the run ends. ResetItems shows the arrows again.
        btnLeftPage?.GameObject.SetActive(false);
        btnRightPage?.GameObject.SetActive(false);
        unlockInterval = 0.02f;
        unlockTimer = 0f;
        if (btnUnlock != null) btnUnlock.Interactable = false;
        Group.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        if (isUnlocking) StepUnlock();
        FlyCoinPage.HideCounterWhileFlying(coinPill);
        // Once the garage covers the screen the frozen board behind it need not be drawn: the frame then costs
        // the garage and its turntable alone. The board comes back as the garage starts to close.
        if (hiddenBoardCamera == null && State == PageState.Open && Group.Alpha >= 0.999f)
        {
            // If there is no main camera, or it is already disabled, nothing is remembered and the
            // next frame tries again.
            var board = CameraController.MainCamera;
            if (board != null && board.Enabled)
            {
                board.Enabled = false;
                hiddenBoardCamera = board;
            }
        }
    }

    /// <summary>
    /// Can be called when nothing was hidden. The camera may have been destroyed while the garage
    /// was open, hence the check before it is enabled.
    /// </summary>
    void ShowBoard()
    {
        if (hiddenBoardCamera != null && !hiddenBoardCamera.IsDestroyed) hiddenBoardCamera.Enabled = true;
        hiddenBoardCamera = null;
    }

    /// <summary>One frame of the purchase highlight, on the fixed frame step (the level is frozen).</summary>
    public void StepUnlock()
    {
        // Time gathers until the present interval has passed, so most frames end here. After that
        // one of three things happens: a random hop, a move to the winning cell, or the finish.
        unlockTimer += TimeController.DeltaTime;
        if (unlockTimer < unlockInterval) return;
        // With the starting values the interval goes 0.02, 0.058, 0.092 and so on; after 13 hops
        // it is about 0.303, less than 0.1 from the final 0.4, and the hopping stops. With one
        // locked cell the first hop empties the list, which ends it too.
        if (unlockFinalInterval - unlockInterval > 0.1f && lockedCarCellIndexList.Count > 0)
        {
            int pick = RandomUtil.RandomInt(0, lockedCarCellIndexList.Count - 1);
            int cell = lockedCarCellIndexList[pick];
            lockedCarCellIndexList.RemoveAt(pick);
            if (lastCarCellIndex >= 0)
            {
                carItems[lastCarCellIndex].HideUnlockTip();
                // The cell just left goes back into the list after the draw, so with two or more
                // locked cells the highlight moves on every hop.
                lockedCarCellIndexList.Add(lastCarCellIndex);
            }
            carItems[cell].ShowUnlockTip();
            AudioController.PlaySound(AudioController.Sounds.Unlock);
            unlockTimer = 0f;
            lastCarCellIndex = cell;
            unlockInterval += (unlockFinalInterval - unlockInterval) * unlockLerpParam;
        }
        else if (lastCarCellIndex != UnlockCellIndex)
        {
            // The hops ended elsewhere, so the highlight is moved to the winner and held for one
            // more interval. If the last hop was already on the winner, this step is skipped.
            if (lastCarCellIndex >= 0) carItems[lastCarCellIndex].HideUnlockTip();
            carItems[UnlockCellIndex].ShowUnlockTip();
            unlockTimer = 0f;
            lastCarCellIndex = UnlockCellIndex;
        }
        else
        {
            carItems[UnlockCellIndex].HideUnlockTip();
            AudioController.PlaySound(AudioController.Sounds.UnlockResult);
            isUnlocking = false;
            if (btnUnlock != null) btnUnlock.Interactable = true;
            var car = GameController.LevelDatabase.GetPlayerCarFromIndex(curPageIndex * CellsPerPage + UnlockCellIndex);
            UIController.Open<NewItemPage>(UIPageId.NewItem)?.GetNewCar(car.Id);
            Messenger.Broadcast(GameEvent.ON_SELECT_CAR);
            OnClickItem(UnlockCellIndex);
            // Redraws the won cell as owned and works out the price, canBuy and the arrows again.
            // Clicks are let through after that, so the player cannot press a button in its old
            // state.
            ResetItems();
            Group.BlocksRaycasts = true;
        }
    }

    /// <summary>Coins for a video.</summary>
    public void OnAdCoinClick()
    {
        GameController.IsRewardVideoPlayed = true;
        PageKit.Click();
        AdsManager.ShowRewardVideo(AdsController.AdsDefine.RewardGarageAdCoin, onAdWatched!);
        AnalyticsCenter.OnRewardVideoShowed(AnalyticsCenter.AdScene.GetCoin);
        RewardVideo.LogPageEvent(false, AdsController.AdsScene.RewardGarageAdCoin);
        // Cleared for this video; OnContinueClick pays nothing unless OnAdWatched sets it again.
        isAdWatched = false;
        RewardVideo.OpenPause(onContinue!);
    }

    public void OnAdWatched()
    {
        isAdWatched = true;
        AnalyticsManager.CustomEventWithParams(AnalyticsDefine.GarageEventId, AnalyticsDefine.AdAction);
    }

    /// <summary>Back from the video: a completed one pays its coins (once) and the price panel is redone.</summary>
    public void OnContinueClick()
    {
        if (!isAdWatched) return;
        // Cleared before paying, so a second call for the same video returns above.
        isAdWatched = false;
        if (btnAdCoin != null) FlyCoinPage.Instance?.Fly(btnAdCoin.GetComponent<RectTransform>()!, adCoinCount, null);
        // The coins must be in the record before ResetUnlockCarDesc runs, as it decides from them
        // whether the next car can be bought.
        RecordManager.RecordData.AddCoin(adCoinCount);
        RecordManager.Instance?.Save();
        ShowCoins();
        ResetUnlockCarDesc();
    }

    /// <summary>The turntable's picture on the page (tests and tools look at it).</summary>
    public RawImage? ModelImage => modelImage;
}
