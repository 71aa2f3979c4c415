using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

// The main page's layout, kept apart from its behaviour. Canvas units (1080 × 1920 reference); the top bar hangs
// from the top edge and the buttons stand on the bottom edge, so any window shape keeps them in its corners.
public sealed partial class MainPage
{
    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        var t = Transform;

        // Top left: settings, and under it the other games of the channel.
        btnInfo = PageKit.IconButton(t, "BtnInfo", "settings", 128).Place(PageKit.TopLeft, new Vector2(100, -100));
        btnMoreGame = PageKit.IconButton(t, "BtnMoreGame", "more_games", 116, colour: "").Place(PageKit.TopLeft, new Vector2(100, -238));
        btnMoreGame.GameObject.SetActive(false);

        // Top middle: the level and the star estimate under it.
        level = PageKit.TitlePill(t, "LevelTitle", 350, 0.55f, 60);
        level.Set("LevelTitle", 1);

        var starRow = PageKit.Group(t, "Stars", new Vector2(320, 96));
        starRow.Place(PageKit.Top, new Vector2(0, -212));
        var starLayout = starRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        starLayout.Spacing = 14;
        stars = new MainPageStar[3];
        for (int i = 0; i < 3; i++) stars[i] = MainPageStar.Create(starRow.Transform, "Star" + i, 84);

        // Top right: coins, and the three key slots under them.
        coin = PageKit.Counter(t, "Coins", "coin", 96, out var coinPill, out _);
        coinPill.Place(PageKit.TopRight, FlyCoinPage.CounterOffset);
        this.coinPill = coinPill;
        var keyPill = UIFactory.CreateImage("Keys", t, PageKit.Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, 0.45f), new Vector2(232, 76));
        keyPill.Type = ImageType.Sliced;
        keyPill.RaycastTarget = false;
        keyPill.Place(PageKit.TopRight, new Vector2(FlyCoinPage.CounterOffset.X, -196));
        var keyRow = keyPill.GameObject.AddComponent<HorizontalLayoutGroup>();
        keyRow.Spacing = 6;
        keyImages = new Image[3];
        for (int i = 0; i < 3; i++) keyImages[i] = PageKit.Icon(keyPill.Transform, "Key" + i, "key_empty", 64);

        // Bottom: garage, coins for a video, hint.
        btnGarage = Tile(t, "BtnGarage", "orange", "garage", "Garage");
        btnGarage.Place(PageKit.BottomLeft, new Vector2(140, 150));
        // The white rim carries the red dot: a child draws over its parent.
        redDot = UIFactory.CreateImage("RedDot", btnGarage.Transform, PageKit.Sprite("dot"), Color.White, new Vector2(60, 60));
        redDot.RaycastTarget = false;
        redDot.Place(PageKit.TopRight, new Vector2(-14, -14));
        var dotFill = UIFactory.CreateImage("Fill", redDot.Transform, PageKit.Sprite("dot"), UIArt.Palette.Red, new Vector2(48, 48));
        dotFill.RaycastTarget = false;
        redDot.GameObject.SetActive(false);

        btnAdCoin = PageKit.Button(t, "BtnAdCoin", "green", new Vector2(330, 150));
        btnAdCoin.Place(PageKit.Bottom, new Vector2(0, 140));
        var row = PageKit.Group(btnAdCoin.Transform, "Row", new Vector2(300, 110), new Vector2(0, 6));
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 8;
        PageKit.Icon(row.Transform, "Video", "video", 78);
        PageKit.Icon(row.Transform, "Coin", "coin", 58);
        adCoinAmount = PageKit.Value(row.Transform, "Amount", "+0", 52, Color.White, new Vector2(130, 80));
        adCoinAmount.Alignment = TextAlignment.MiddleLeft;
        adCoinAmount.Overflow = TextOverflow.Overflow;

        btnTip = Tile(t, "BtnTip", "purple", "hint", "Hint");
        btnTip.Place(PageKit.BottomRight, new Vector2(-140, 150));
        btnTipImage = btnTip.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        btnTipLabel = btnTip.Transform.Find("Label")!.GameObject.GetComponent<LocalizedText>();
        var badge = PageKit.Icon(btnTip.Transform, "VideoBadge", "video", 62);
        badge.Place(PageKit.TopRight, new Vector2(-34, -30));

        // The hint guide: a speech bubble over the hint button.
        var bubble = UIFactory.CreateImage("TipGuide", t, PageKit.Sprite("bubble_right"), Color.White, new Vector2(520, 170));
        bubble.RaycastTarget = false;
        bubble.Place(PageKit.BottomRight, new Vector2(-30 - 260 + 60, 350));
        var tipText = PageKit.Label(bubble.Transform, "Text", "TipSeeAnswer", 40, PageKit.Ink, Vector2.One);
        tipText.Text.RectTransform.Stretch(30, 44, 30, 18);
        tipGuideController = bubble.GameObject.AddComponent<TipGuideController>();
        tipGuideController.tipGuideText = tipText;
        bubble.GameObject.SetActive(false);

        // The drawing guide: a hand over the board and a pulsing hint text above the buttons.
        var guide = UIFactory.CreateStretched("Guide", t);
        guideController = guide.GameObject.AddComponent<GuideController>();
        guideController.Build(guide);

        // The car offer panel (from level index 8 on), over everything else on the page.
        preparePage = PreparePage.Create(t);
    }

    /// <summary>A square button with an icon over a short label (garage, hint).</summary>
    static Button Tile(Transform parent, string name, string colour, string icon, string term)
    {
        var button = PageKit.Button(parent, name, colour, new Vector2(200, 184));
        var i = PageKit.Icon(button.Transform, "Icon", icon, 96);
        i.RectTransform.AnchoredPosition = new Vector2(0, 28);
        var label = PageKit.Label(button.Transform, "Label", term, 38, Color.White, new Vector2(184, 52), new Vector2(0, -48));
        label.Text.Wrap = false;
        return button;
    }
}
