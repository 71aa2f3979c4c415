/*
 * Shows a coin gain and pays it when the player claims. Build lays out the panel, OnOpen starts
 * the idle motion, and Init then supplies the amount, which the claim handler adds to the record
 * and saves at once. The flying coins are decoration over a payment already made; their end
 * callback finishes the tweens and, for a chest, opens the settle page.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// A simple coin gain: a big coin with "+N" and the player's total; claiming flies the coins to the counter and
/// adds them. Opened by no flow of the game yet (pages that pay through it call <see cref="Init"/> after opening).
/// </summary>
[UIPage(UIPageId.GetCoin)]
public sealed class GetCoinPage : UIBasePage
{
    /// <summary>Ids of the page's authored tweens: the big coin's idle bob, and the panel's exit.</summary>
    public const string ExtraCoin1 = "extraCoin1", ExtraCoin2 = "extraCoin2";

    public RectTransform? totalCoinIcon;
    public Text? totalCoinTMP;
    public Text? coinCountTMP;
    public Button? claimBtn;
    public RectTransform? bigCoin;
    public int totalCoin;
    public int getCoin;
    /// <summary>
    /// Kept from Init until the coins have landed, where it decides whether the settle page
    /// follows.
    /// </summary>
    public bool fromChest;
    RectTransform? rays;
    Action? onFlyOver;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var panel = PageKit.Panel(Transform, "Panel", new Vector2(860, 980), new Vector2(0, 0));
        PopTarget = panel.RectTransform;
        PageKit.Title(panel.Transform, "GetCoinTitle", 700, new Vector2(0, 480));

        var light = PageKit.Icon(panel.Transform, "Rays", "glow", 560, new Vector2(0, 140));
        light.Color = new Color(1f, 0.72f, 0.18f, 1f);
        rays = light.RectTransform;
        var coin = PageKit.Icon(panel.Transform, "BigCoin", "coin", 300, new Vector2(0, 150));
        bigCoin = coin.RectTransform;
        coinCountTMP = PageKit.Value(panel.Transform, "Gain", "+0", 96, UIArt.Palette.GoldDark, new Vector2(600, 120), new Vector2(0, -80));

        totalCoinTMP = PageKit.Counter(panel.Transform, "Total", "coin", 84, out var pill, out var icon);
        pill.AnchoredPosition = new Vector2(0, -210);
        totalCoinIcon = icon.RectTransform;

        claimBtn = PageKit.Button(panel.Transform, "ClaimBtn", "green", new Vector2(480, 160), new Vector2(0, -370), term: "Claim", labelSize: 60);
    }

    protected override void Awake()
    {
        onFlyOver = OnCoinFlyOver;
        claimBtn?.OnClick.AddListener(OnClaimClick);
    }

    public override void OnOpen()
    {
        // A previous claim hid the coin and disabled the button, so both are restored on opening.
        bigCoin?.GameObject.SetActive(true);
        // The tweens are created with auto-kill off and share one id, so later openings restart
        // the existing pair; the block below builds them when none is running under that id.
        Tween.Restart(ExtraCoin1);
        if (!Tween.IsTweening(ExtraCoin1) && bigCoin != null && rays != null)
        {
            // Grows the coin by 8 percent and back, 0.7 seconds each way, without end.
            bigCoin.Transform.TweenScale(new Vector3(1.08f, 1.08f, 1f), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine)
                .SetUnscaledTime().SetId(ExtraCoin1).SetAutoKill(false);
            // A full turn in 8 seconds, repeated: each loop ends at the angle where it began, so
            // no jump shows.
            rays.Transform.TweenLocalRotateBy(new Vector3(0, 0, 360f), 8f).SetLoops(-1).SetEase(Ease.Linear)
                .SetUnscaledTime().SetId(ExtraCoin1).SetAutoKill(false);
        }
        if (claimBtn != null) claimBtn.Interactable = true;
    }

    public override void OnClose() => Tween.Pause(ExtraCoin1);

    /// <summary>The gain to show and pay; <paramref name="fromChest"/> goes on to the settle page afterwards.</summary>
    public void Init(int coinCount, bool fromChest)
    {
        // The amount is stored as well as shown, since the claim pays getCoin and not the text.
        // The total is read before the gain is added.
        getCoin = coinCount;
        this.fromChest = fromChest;
        totalCoin = RecordManager.RecordData.CoinCount;
        if (totalCoinTMP != null) totalCoinTMP.Value = totalCoin.ToString(CultureInfo.InvariantCulture);
        if (coinCountTMP != null) coinCountTMP.Value = "+" + getCoin.ToString(CultureInfo.InvariantCulture);
    }

    void OnClaimClick()
    {
        PageKit.Click();
        // Disabled before anything is paid, so a second press cannot add the coins again.
        if (claimBtn != null) claimBtn.Interactable = false;
        bigCoin?.GameObject.SetActive(false);
        var record = RecordManager.RecordData;
        if (totalCoinTMP != null) totalCoinTMP.Value = record.CoinCount.ToString(CultureInfo.InvariantCulture);
        if (bigCoin != null) FlyCoinPage.Instance?.Fly(bigCoin, getCoin, onFlyOver);
        // Paid and saved here, not in the flight's callback, so the gain does not depend on the
        // animation finishing.
        record.AddCoin(getCoin);
        RecordManager.Instance?.Save();
        UIController.Close(UIPageId.GetCoin);
    }

    void OnCoinFlyOver()
    {
        Tween.Complete(ExtraCoin1);
        Tween.Restart(ExtraCoin2);
        UIController.Close(UIPageId.GetCoin);
        if (fromChest) UIController.Open(UIPageId.Settle);
    }
}
