/*
 * Plays the garage page through a headless page harness: prices by cars owned, buying, the coin
 * video, paging, choosing a car or skin, and the spin of the shown car. Tests that need cars owned
 * beforehand unlock them first, then open the page with an exact coin balance, then tap its
 * widgets and read both the page and the record. Game state such as the level database, time scale
 * and open pages is reached through statics, so a harness has to exist before the helpers run.
 */
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.UI;

public sealed class GaragePageTests
{
    /// <summary>
    /// Adds the difference to the current balance, so the record holds exactly the given coins
    /// whatever it started with; the difference may be negative.
    /// </summary>
    static GaragePage OpenGarage(PageHarness h, int coins)
    {
        h.Record.AddCoin(coins - h.Record.CoinCount);
        var page = UIController.Open<GaragePage>(UIPageId.Garage)!;
        h.Seconds(0.3f);
        return page;
    }

    /// <summary>
    /// Takes catalogue positions, not car ids, and looks up each id, since the record unlocks by
    /// id.
    /// </summary>
    static void OwnCars(PageHarness h, params int[] positions)
    {
        foreach (var p in positions) h.Record.UnlockCar(GameController.LevelDatabase.GetPlayerCarFromIndex(p).Id);
    }

    static int Price(int entry) => GameController.GameDefine.UnlockCoinCount[entry];

    /// <summary>
    /// The price entry runs on across pages. Cars 1 and 2 join the one owned from the start, giving
    /// entry 2; the second page begins at entry 8, so two cars owned there give 8 + 2 = 10.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 }, 2)]    // three owned on the first page: the third price
    [InlineData(1, new int[0], 8)]        // none owned on the second page: its first price
    [InlineData(1, new[] { 9, 10 }, 10)]
    public void ThePriceFollowsTheCarsOwnedOnThePage(int page, int[] owned, int entry)
    {
        using var h = new PageHarness();
        OwnCars(h, owned);
        var garage = OpenGarage(h, 0);
        while (garage.curPageIndex < page) h.Tap(garage.btnRightPage!);
        Assert.Equal(Price(entry), garage.unlockCoinCount);
        Assert.Equal(Price(entry).ToString(), garage.unlockCoin!.Value);
    }

    [Fact]
    public void OpeningFreezesTheLevelAndClosingRestoresItAndOpensTheMainPage()
    {
        using var h = new PageHarness();
        var garage = OpenGarage(h, 0);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(garage.ModelImage!.Texture != null);
        Assert.False(CameraController.MainCamera!.Enabled); // the covered board is not drawn
        h.Tap(garage.btnClose!);
        Assert.True(CameraController.MainCamera!.Enabled);
        // The camera is back right after the tap, but the time scale and the main page are checked
        // only once the closing has had time to run.
        h.Seconds(0.3f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UIController.IsOpened(UIPageId.Garage));
        Assert.True(UIController.IsOpened(UIPageId.Main));
    }

    [Fact]
    public void WithoutEnoughCoinsBuyingChangesNothing()
    {
        using var h = new PageHarness();
        // One coin short, the nearest balance that must still be refused.
        var garage = OpenGarage(h, Price(0) - 1);
        int ownedBefore = h.Record.GetCoinUnlockCarCount(0);
        h.Tap(garage.btnUnlock!);
        h.Seconds(3f);
        Assert.False(garage.isUnlocking);
        Assert.Equal(Price(0) - 1, h.Record.CoinCount);
        Assert.Equal(ownedBefore, h.Record.GetCoinUnlockCarCount(0));
    }

    [Fact]
    public void BuyingGivesAndSavesTheCarFirstThenTheHighlightSettlesOnIt()
    {
        using var h = new PageHarness();
        var garage = OpenGarage(h, Price(0) + 50);
        h.Tap(garage.btnUnlock!);
        Assert.True(garage.isUnlocking);
        // On the first page the cell index equals the catalogue position, so it can look the car
        // up directly.
        int cell = garage.UnlockCellIndex;
        var car = GameController.LevelDatabase.GetPlayerCarFromIndex(cell);
        // Given and saved before the highlight has run: quitting now keeps it.
        Assert.True(h.Record.IsCarUnlocked(car.Id));
        Assert.Equal(50, h.Record.CoinCount);
        Assert.Equal(car.Id, h.Record.CurUseCarId);
        // Taps on the page are blocked while the highlight runs and let through again when it
        // ends.
        Assert.False(garage.Group.BlocksRaycasts);

        // The limit of 1200 frames makes a highlight that does not end fail the next assertion
        // instead of hanging the run.
        for (int i = 0; i < 60 * 20 && garage.isUnlocking; i++) h.Host.Frames(1);
        Assert.False(garage.isUnlocking);
        Assert.True(garage.Group.BlocksRaycasts);
        Assert.True(UIController.IsOpened(UIPageId.NewItem));
        Assert.All(garage.carItems, c => Assert.False(c.UnlockTipShown));
    }

    [Fact]
    public void WithOneLockedCarLeftTheHighlightLandsOnItAndFinishes()
    {
        using var h = new PageHarness();
        // Position 0 is owned from the start, so with 1 to 7 added only cell 8 of the first page
        // is left to win.
        OwnCars(h, 1, 2, 3, 4, 5, 6, 7);
        var garage = OpenGarage(h, 100_000);
        h.Tap(garage.btnUnlock!);
        Assert.Equal(8, garage.UnlockCellIndex);
        var seen = new List<int>();
        for (int i = 0; i < 60 * 20 && garage.isUnlocking; i++)
        {
            h.Host.Frames(1);
            // Records a cell only when the highlight moves to a different one, and skips negative
            // indexes and the frame that ends the run. A list of just 8 therefore proves that no
            // owned cell was lit on the way.
            if (garage.isUnlocking && garage.lastCarCellIndex >= 0 && (seen.Count == 0 || seen[^1] != garage.lastCarCellIndex)) seen.Add(garage.lastCarCellIndex);
        }
        Assert.Equal(new[] { 8 }, seen);
        Assert.False(garage.btnUnlock!.GameObject.ActiveSelf); // every car of the page owned now
    }

    [Fact]
    public void AVideoPaysAHundredACoinCarOnceAndCanMakeTheCarAffordable()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        OwnCars(h, 1, 2, 3);
        // Four cars owned, counting the starting one, make the video worth 4 × 100 = 400. From 300
        // below the price, one payment ends 100 above it; a second would show in the total.
        var garage = OpenGarage(h, Price(3) - 300);
        Assert.False(garage.canBuy);
        Assert.Equal("+400", garage.adCoinCountText!.Value);
        h.Tap(garage.btnAdCoin!);
        ads.Complete();
        h.Press(h.ScreenCentre);
        h.Press(h.ScreenCentre); // a second tap has no overlay left to grant anything
        Assert.Equal(Price(3) + 100, h.Record.CoinCount);
        Assert.True(garage.canBuy);
    }

    [Fact]
    public void PagingShowsTheArrowsThatLeadSomewhereAndTheParkingTabNone()
    {
        using var h = new PageHarness();
        var garage = OpenGarage(h, 0);
        Assert.False(garage.btnLeftPage!.GameObject.ActiveSelf);
        Assert.True(garage.btnRightPage!.GameObject.ActiveSelf);
        while (garage.curPageIndex < garage.maxPageIndex) h.Tap(garage.btnRightPage!);
        Assert.True(garage.btnLeftPage.GameObject.ActiveSelf);
        Assert.False(garage.btnRightPage.GameObject.ActiveSelf);
        Assert.False(garage.btnUnlock!.GameObject.ActiveSelf); // the last page's cars are won, not bought
        h.Tap(garage.btnParkTab!);
        Assert.False(garage.btnLeftPage.GameObject.ActiveSelf);
        Assert.False(garage.btnRightPage.GameObject.ActiveSelf);
        Assert.False(garage.carNameText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheChosenCarAndSkinDriveAndParkInTheLevelAfterTheGarage()
    {
        using var h = new PageHarness();
        OwnCars(h, 4);
        var db = GameController.LevelDatabase;
        var skin = db.GetParkingSpaceFromIndex(1);
        h.Record.UnlockParkingSpace(skin.Id);
        var garage = OpenGarage(h, 0);
        h.Tap(garage.carItems[4].button!);
        h.Tap(garage.btnParkTab!);
        // The parking tab reuses the same cells, so index 1 now means the skin at position 1, not
        // a car.
        h.Tap(garage.carItems[1].button!);
        h.Tap(garage.btnClose!);
        h.Seconds(0.3f);

        // The level is started after both choices are made, so its car and space are spawned from
        // them.
        h.Controller.StartLevel(0);
        h.Seconds(0.5f);
        var car = LevelObjectsSpawner.MovableControllers.First(m => m.CarModel != null);
        // Only the start of the name is compared, which leaves room for a suffix on the spawned
        // model.
        Assert.StartsWith(db.GetPlayerCarFromIndex(4).CarModel, car.CarModel!.Name);
        var space = LevelObjectsSpawner.ParkingSpaceControllers[0];
        // A skin holds several textures, and the space's own index picks which one it wears.
        Assert.Equal(skin.Textures[space.TextureIndex], space.parkingIcon!.Material!.MainTexture!.Name);
    }

    [Fact]
    public void ALockedCellCannotBeChosen()
    {
        using var h = new PageHarness();
        var garage = OpenGarage(h, 0);
        int before = h.Record.CurUseCarId;
        // Nothing was unlocked beforehand, so cell 5 is still locked and the tap must leave the
        // car in use as it was.
        h.Tap(garage.carItems[5].button!);
        Assert.Equal(before, h.Record.CurUseCarId);
    }

    [Fact]
    public void ASpinDiesDownByAFifthEachFrame()
    {
        using var h = new PageHarness();
        var garage = OpenGarage(h, 0);
        var spin = garage.rotateCar!;
        spin.curSpeed = 60f;
        spin.isDragging = false;
        // Stepping by hand applies the decay exactly once per call: 60 × 0.8 = 48, then 48 × 0.8 =
        // 38.4.
        spin.Step();
        Assert.Equal(48f, spin.curSpeed, 3);
        spin.Step();
        Assert.Equal(38.4f, spin.curSpeed, 3);
    }
}
