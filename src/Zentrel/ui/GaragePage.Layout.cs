/*
 * Builds the garage page's elements from top to bottom and keeps those the page needs later in its
 * fields: the stage with the car model, the two tabs, the grid of cells, the page dots and the
 * unlock row. It creates and places but subscribes to no clicks. The grid, dots and unlock panels
 * are sized from CellsPerPage and the required number of cars, so these must agree with the
 * catalogue the page shows. Tab and IconLeft are helpers for Build alone.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

public sealed partial class GaragePage
{
    // Canvas units, 1080 × 1920 reference, y up from the middle.
    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        var backdrop = UIFactory.CreateImage("Backdrop", Transform, null, new Color(0.2f, 0.27f, 0.45f, 1f));
        backdrop.RectTransform.Stretch();
        var glow = PageKit.Icon(Transform, "Glow", "glow", 1300, new Vector2(0, 470));
        glow.Color = new Color(0.55f, 0.7f, 1f, 0.45f);

        btnClose = PageKit.IconButton(Transform, "Close", "back", 130).Place(PageKit.TopLeft, new Vector2(100, -100));
        PageKit.Title(Transform, "Garage", 400, new Vector2(0, 860));
        coinCount = PageKit.Counter(Transform, "Coins", "coin", 96, out var pill, out _);
        // Where the fly-in's counter stands, so a payout rolls up on this counter's own place.
        pill.Place(PageKit.TopRight, FlyCoinPage.CounterOffset);
        coinPill = pill;

        // The stand: the turntable's picture, spun by a drag anywhere on it.
        var stage = PageKit.Panel(Transform, "Stage", new Vector2(1000, 700), new Vector2(0, 400), "panel_plain", new Color(1f, 1f, 1f, 0.1f));
        modelImage = UIFactory.CreateElement("Model", stage.Transform, new Vector2(933, 700), new Vector2(0, 20)).GameObject.AddComponent<RawImage>();
        // The picture ignores touches, so a drag over the car is left to the Spin element.
        modelImage.RaycastTarget = false;
        // An invisible image the size of the stage, there to give RotateCar an area that can be
        // touched.
        var drag = UIFactory.CreateImage("Spin", stage.Transform, null, Color.Clear, new Vector2(1000, 700));
        rotateCar = drag.GameObject.AddComponent<RotateCar>();
        var name = PageKit.Value(stage.Transform, "CarName", "", 64, Color.White, new Vector2(800, 90), new Vector2(0, -300));
        carNameText = name;
        btnLevel = PageKit.Button(stage.Transform, "Levels", "blue", new Vector2(290, 116), new Vector2(330, 270), icon: "play", term: "LevelListTitle", labelSize: 46);

        // Tabs.
        var tabs = PageKit.Group(Transform, "Tabs", new Vector2(700, 120), new Vector2(0, -5));
        btnCarTab = Tab(tabs.Transform, "CarTab", "GarageTabCars", new Vector2(-175, 0), out tabCarBg);
        btnParkTab = Tab(tabs.Transform, "ParkTab", "GarageTabParking", new Vector2(175, 0), out tabParkBg);

        // The grid of nine, with the page arrows beside it and the dots under it.
        var grid = PageKit.Panel(Transform, "Grid", new Vector2(880, 730), new Vector2(0, -450));
        carItems = new GarageCarItem[CellsPerPage];
        for (int i = 0; i < CellsPerPage; i++)
        {
            // Cells fill row by row: cell 5 is row 1, column 2, at x = 280 and y = 20. Steps of
            // 280 and 215 leave gaps of 20 and 15 between cells of 260 × 200. The positions suit
            // three rows; a tenth cell would start a fourth row, below the panel's edge.
            int row = i / 3, col = i % 3;
            carItems[i] = GarageCarItem.Create(grid.Transform, "Cell" + i, new Vector2((col - 1) * 280, 235 - row * 215));
        }
        btnLeftPage = PageKit.IconButton(Transform, "Left", "back", 96, new Vector2(-480, -430));
        btnRightPage = PageKit.IconButton(Transform, "Right", "back", 96, new Vector2(480, -430));
        // The same back arrow serves both sides; half a turn makes it point right.
        btnRightPage.Transform.LocalEulerAngles = new Vector3(0, 0, 180);

        // The catalogue always holds its 36 cars (checked at load), and the pages are built before the level database is at hand.
        const int pages = (LevelDatabase.RequiredPlayerCars + CellsPerPage - 1) / CellsPerPage;
        pageDot = new Image[pages];
        // Centres the row of dots for any page count: four dots stand at x = −84, −28, 28 and 84.
        for (int i = 0; i < pages; i++)
            pageDot[i] = PageKit.Icon(Transform, "Dot" + i, "page_dot", 34, new Vector2((i - (pages - 1) / 2f) * 56, -785));

        // How each page's cars are won; the coin pages carry the buy and video buttons.
        var bottom = PageKit.Group(Transform, "Unlocks", new Vector2(1000, 150), new Vector2(0, -885));
        // Indexed by page. The first two entries are not drawn, because those pages get no text
        // pill; pages past the fourth would repeat the last entry.
        string[] ways = { "GarageUnlockCoins", "GarageUnlockCoins", "GarageUnlockLottery", "GarageUnlockLevels" };
        unlocks = new GameObject[pages];
        for (int i = 0; i < pages; i++)
        {
            // Pages 0 and 1 get an empty panel, so unlocks has an entry for each page index. The
            // buy and video buttons hang on the row itself, so hiding a panel does not hide them.
            var panel = PageKit.Group(bottom.Transform, "Unlock" + i, new Vector2(1000, 150));
            unlocks[i] = panel.GameObject;
            if (i > 1)
            {
                var pill2 = PageKit.Panel(panel.Transform, "Pill", new Vector2(900, 110), Vector2.Zero, "pill", new Color(0.12f, 0.16f, 0.3f, 0.55f));
                pill2.RaycastTarget = false;
                PageKit.Label(pill2.Transform, "Way", ways[Math.Min(i, ways.Length - 1)], 44, Color.White, new Vector2(840, 90));
            }
        }
        // Built on the same centre point as the video button; at 340 wide each, their centres must
        // be at least 340 apart to stand side by side.
        btnUnlock = PageKit.Button(bottom.Transform, "Buy", "orange", new Vector2(340, 130), Vector2.Zero, icon: "coin");
        unlockCoin = PageKit.Value(btnUnlock.Transform, "Price", "0", 58, Color.White, new Vector2(200, 100), new Vector2(45, 6));
        IconLeft(btnUnlock);
        btnAdCoin = PageKit.Button(bottom.Transform, "AdCoin", "green", new Vector2(340, 130), Vector2.Zero, icon: "video");
        adCoinCountText = PageKit.Value(btnAdCoin.Transform, "Amount", "+0", 58, Color.White, new Vector2(200, 100), new Vector2(45, 6));
        IconLeft(btnAdCoin);
    }

    // The kit centres a lone icon; these buttons carry a number beside it.
    static void IconLeft(Button button)
    {
        // Finds the icon by its child name and does nothing if there is none. Only x changes, so
        // the height the kit chose is kept; at −100 it leaves room for the number centred at 45.
        var icon = button.Transform.Find("Icon")?.GameObject.GetComponent<RectTransform>();
        if (icon != null) icon.AnchoredPosition = new Vector2(-100, icon.AnchoredPosition.Y);
    }

    /// <summary>
    /// Hands the background back beside the button, so the page can restyle a tab without searching
    /// for its image. At 330 wide and ±175 from the centre, the two tabs stand 20 apart.
    /// </summary>
    static Button Tab(Transform parent, string name, string term, Vector2 position, out Image background)
    {
        var img = UIFactory.CreateImage(name, parent, PageKit.Sprite("tab"), Color.White, new Vector2(330, 110), position);
        img.Type = ImageType.Sliced;
        background = img;
        var button = img.GameObject.AddComponent<Button>();
        button.PressScale = 0.94f;
        var label = PageKit.Label(img.Transform, "Label", term, 48, PageKit.Ink, new Vector2(300, 90));
        // Keeps a long translated term on one line.
        label.Text.Wrap = false;
        return button;
    }
}
