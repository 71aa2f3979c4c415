using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The coin fly-in every payout shows: a few coins burst out where the coins were earned, fly to the coin counter,
/// and the counter rolls up from the record's total to the new total; then the payer's completion runs, exactly
/// once per <see cref="Fly(Vector3, int, Action?)"/>. A transparent overlay open for the whole run; everything runs
/// on unscaled time, so a payout completes while the level is frozen. The payer calls Fly first and then adds and
/// saves the coins itself.
/// </summary>
[UIPage(UIPageId.FlyCoin)]
public sealed class FlyCoinPage : UIBasePage
{
    /// <summary>Most coins that fly for one payout.</summary>
    public const int MaxFlyingCoins = 15;

    /// <summary>Template of one flying coin.</summary>
    public const string FlyCoinTemplate = "FlyCoin";

    /// <summary>Name of the coins' pool.</summary>
    public const string PoolName = "Coins";

    /// <summary>Where the counter sits: from the top-right corner, as the main page's coin counter.</summary>
    public static readonly Vector2 CounterOffset = new(-176, -92);

    public RectTransform? bg;
    public RectTransform? totalCoinObj;
    public Text? totalCoinCountText;
    public RectTransform? totalCoinIcon;
    Pool? flyCoinsPool;
    Vector2 targetLocalPos;
    bool firstActivation = true;
    Routine? countUp;
    readonly object bumpId = new();

    internal bool coinArrived;

    /// <summary>The coins' own random draws, apart from the game's sequence.</summary>
    internal readonly RandomSource BurstRandom = new(29);

    /// <summary>The page of the running game.</summary>
    public static FlyCoinPage? Instance => UIController.GetPage(UIPageId.FlyCoin) as FlyCoinPage;

    /// <summary>The value the counter shows.</summary>
    public int TotalCoinCount { get; private set; }

    /// <summary>Coins still to be rolled into the counter.</summary>
    public int EarnCoinCount { get; private set; }

    /// <summary>The payer's completion, run once when the counter has rolled up.</summary>
    public event Action? OnFlyOver;

    /// <summary>Completions run so far (for checks).</summary>
    public int CompletedFlights { get; private set; }

    /// <summary>The coins in flight now.</summary>
    public int CoinsInFlight => flyCoinsPool?.CountInUse ?? 0;

    protected internal override void Build()
    {
        Pop = PagePop.None;
        Group.BlocksRaycasts = false;
        var back = UIFactory.CreateStretched("Bg", Transform);
        bg = back;
        var counter = PageKit.Counter(Transform, "TotalCoin", "coin", 96, out var pill, out var icon);
        pill.GetComponent<Image>()!.Color = new Color(0.12f, 0.16f, 0.3f, 0.8f);
        pill.Place(PageKit.TopRight, CounterOffset);
        totalCoinObj = pill;
        totalCoinCountText = counter;
        totalCoinIcon = icon.RectTransform;
    }

    protected override void Awake()
    {
        base.Awake();
        var engine = GameEngine.Current;
        if (!engine.Templates.Contains(FlyCoinTemplate)) engine.Templates.Register(FlyCoinTemplate, FlyCoin.BuildTemplate);
        flyCoinsPool = engine.Pools.Get(PoolName) ?? engine.Pools.Create(PoolName, engine.Templates.Get(FlyCoinTemplate)!, 10);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!firstActivation) return;
        firstActivation = false;
        targetLocalPos = TargetPoint();
        totalCoinObj?.GameObject.SetActive(false);
        bg?.GameObject.SetActive(false);
    }

    /// <summary>
    /// A page's own coin counter, standing where the fly-in's counter shows while coins land, gives way to it:
    /// one counter on screen, not the page's new total showing through the one that rolls up.
    /// </summary>
    internal static void HideCounterWhileFlying(RectTransform? pill)
    {
        if (pill == null) return;
        var flying = Instance?.totalCoinObj;
        bool show = flying == null || !flying.GameObject.ActiveInHierarchy;
        if (pill.GameObject.ActiveSelf != show) pill.GameObject.SetActive(show);
    }

    Vector2 TargetPoint()
    {
        if (totalCoinIcon == null) return Vector2.Zero;
        RectTransform.ScreenPointToLocalPoint(totalCoinIcon.ScreenPosition, out var local);
        return local;
    }

    /// <summary>
    /// Shows a payout of <paramref name="earnCoinCount"/> coins flying in from a world position (through the main
    /// camera); <paramref name="onFlyOver"/> replaces any earlier completion and runs once the counter has rolled up.
    /// </summary>
    public void Fly(Vector3 sourceWorldPos, int earnCoinCount, Action? onFlyOver)
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        var screen = camera != null ? camera.WorldToScreenPoint(sourceWorldPos) : sourceWorldPos;
        FlyFromScreen(new Vector2(screen.X, screen.Y), earnCoinCount, onFlyOver);
    }

    /// <summary>The same from an interface element (a button, a big coin): the coins leave from its pivot.</summary>
    public void Fly(RectTransform source, int earnCoinCount, Action? onFlyOver) =>
        FlyFromScreen(source.ScreenPosition, earnCoinCount, onFlyOver);

    /// <summary>The same from a screen point (pixels, origin bottom-left).</summary>
    public void FlyFromScreen(Vector2 screen, int earnCoinCount, Action? onFlyOver)
    {
        if (!GameObject.ActiveSelf) UIController.Open(UIPageId.FlyCoin);
        RectTransform.ScreenPointToLocalPoint(screen, out var source);
        targetLocalPos = TargetPoint();
        OnFlyOver = onFlyOver;
        if (countUp != null) { StopCoroutine(countUp); countUp = null; }
        TotalCoinCount = RecordManager.RecordData.CoinCount;
        EarnCoinCount = Math.Max(0, earnCoinCount);
        ShowTotal();
        totalCoinObj?.GameObject.SetActive(true);
        AudioController.PlaySound(AudioController.Sounds.GetReward);
        coinArrived = false;
        int n = Math.Clamp(earnCoinCount, 1, MaxFlyingCoins);
        for (int i = 0; i < n; i++)
        {
            var go = flyCoinsPool!.Take(Transform);
            go.GetComponent<FlyCoin>()!.Fly(this, source, targetLocalPos);
        }
    }

    /// <summary>A coin arrived: the first of a payout starts the count-up.</summary>
    internal void CoinArrived()
    {
        if (coinArrived) return;
        coinArrived = true;
        countUp = StartCoroutine(CountUp());
    }

    internal void ReturnCoin(GameObject coin) => flyCoinsPool?.Return(coin);

    IEnumerator CountUp()
    {
        int step = Math.Max(1, EarnCoinCount / 20);
        // Steps run at the end of frames, one a frame, starting with the frame the first coin arrived in.
        yield return WaitForEndOfFrame.Instance;
        while (EarnCoinCount > 0)
        {
            int move = Math.Min(step, EarnCoinCount);
            EarnCoinCount -= move;
            TotalCoinCount += move;
            ShowTotal();
            Bump();
            AudioController.PlaySound(AudioController.Sounds.Percentage);
            yield return WaitForEndOfFrame.Instance;
        }
        yield return WaitForEndOfFrame.Instance;
        totalCoinObj?.GameObject.SetActive(false);
        countUp = null;
        CompletedFlights++;
        var done = OnFlyOver;
        OnFlyOver = null;
        done?.Invoke();
    }

    void Bump()
    {
        if (totalCoinIcon == null) return;
        Tween.Kill(bumpId);
        totalCoinIcon.Transform.LocalScale = new Vector3(1.18f, 1.18f, 1f);
        totalCoinIcon.Transform.TweenScale(Vector3.One, 0.12f).SetUnscaledTime().SetId(bumpId);
    }

    void ShowTotal()
    {
        if (totalCoinCountText == null) return;
        // One short string per step of the count-up; nothing while the counter stands still.
        totalCoinCountText.Value = TotalCoinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// One flying coin: bursts out of its source to a random point within the burst radius while it grows, then flies
/// to the counter and returns to its pool; the first coin of a payout to arrive starts the count-up.
/// </summary>
public sealed class FlyCoin : Component
{
    RectTransform? rect;
    FlyCoinPage? page;
    Vector2 target;
    Action? burstDone, flightDone;

    /// <summary>A coin of the current payout has arrived (shared by all coins of the running game).</summary>
    public static bool hasComplete
    {
        get => FlyCoinPage.Instance?.coinArrived ?? false;
        set { if (FlyCoinPage.Instance is { } p) p.coinArrived = value; }
    }

    /// <summary>The coin template: a coin icon.</summary>
    public static void BuildTemplate(GameObject go)
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(96, 96);
        var img = go.AddComponent<Image>();
        img.Sprite = PageArt.Require("coin");
        img.RaycastTarget = false;
        go.AddComponent<FlyCoin>();
    }

    /// <summary>Flies from <paramref name="source"/> to <paramref name="to"/>, both points of the page (canvas units from its centre).</summary>
    public void Fly(FlyCoinPage owner, Vector2 source, Vector2 to)
    {
        page = owner;
        target = to;
        rect ??= GetComponent<RectTransform>()!;
        burstDone ??= BurstDone;
        flightDone ??= FlightDone;
        var define = UIController.UIDefine;
        hasComplete = false;
        GameObject.SetActive(true);
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.AnchoredPosition = source;
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Tween.Kill(this);
        Transform.TweenScale(Vector3.One, define.outTimer).SetUnscaledTime().SetId(this);
        var offset = page!.BurstRandom.InsideUnitCircle * define.outRadius;
        rect.TweenAnchorPos(source + offset, define.outTimer).SetEase(define.outEase).SetUnscaledTime().SetId(this).OnComplete(burstDone);
    }

    void BurstDone()
    {
        var define = UIController.UIDefine;
        rect!.TweenAnchorPos(target, define.flyTimer).SetEase(define.flyEase).SetUnscaledTime().SetId(this).OnComplete(flightDone);
    }

    void FlightDone()
    {
        if (!hasComplete) page?.CoinArrived();
        GameObject.SetActive(false);
        page?.ReturnCoin(GameObject);
    }
}
