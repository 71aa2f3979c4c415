using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.UI;

/// <summary>
/// The whole game, headless, in a fresh data folder, with its real pages; pages other issues build are blank
/// stand-ins. Taps land on widgets through the pointer routing, as a player's would.
/// </summary>
public sealed class PageHarness : IDisposable
{
    readonly ContentFixture? content;
    public readonly List<string> Requests = new();

    /// <param name="splash">Keep the splash page (else the first frame starts the current level at once).</param>
    public PageHarness(bool splash = false, string[]? args = null, ContentFixture? content = null, Action<PageHarness>? beforeStart = null,
        string? dataFolder = null, bool recordRequests = true)
    {
        this.content = content;
        Host = new HeadlessHost(dataFolder: dataFolder, contentFolder: content?.Folder);
        if (recordRequests) UIController.AddRequestListener(Host.Engine, (page, open) => Requests.Add(open ? page.ToString() : "-" + page));
        GameBoot.Build(Host.Engine, CommandLine.Parse(args ?? Array.Empty<string>()));
        UIController.FillWithStandIns();
        if (!splash) UIController.Unregister(UIPageId.Splash);
        beforeStart?.Invoke(this);
        Host.Frames(1);
        if (!splash) Host.Seconds(0.3f);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public RecordData Record => RecordManager.RecordData;
    public GameController Controller => GameController.Instance!;

    public T Page<T>(UIPageId id) where T : UIBasePage => (T)UIController.GetPage(id)!;

    public MainPage Main => Page<MainPage>(UIPageId.Main);

    /// <summary>Starts level <paramref name="index"/> and runs until its main page is up.</summary>
    public void Start(int index)
    {
        Controller.StartLevel(index);
        Host.Seconds(0.3f);
    }

    /// <summary>Owns the coin cars at catalogue positions <paramref name="from"/> … <paramref name="to"/> − 1.</summary>
    public void OwnCars(int from, int to)
    {
        var db = GameController.LevelDatabase;
        for (int i = from; i < to; i++) Record.UnlockCar(db.GetPlayerCarFromIndex(i).Id);
    }

    /// <summary>Sets the coin count.</summary>
    public void Coins(int count) => Record.AddCoin(count - Record.CoinCount);

    /// <summary>Presses and releases on the middle of an element.</summary>
    public void Tap(Component element)
    {
        var rt = element.GetComponent<RectTransform>()!;
        var r = rt.Rect;
        Host.Tap(rt.LocalPointToScreenPoint(r.Center));
    }

    /// <summary>Presses on the middle of an element and lets go a frame later somewhere else (overlays react to the press).</summary>
    public void Press(Vector2 screen)
    {
        Host.PointerDown(screen);
        Host.Frames();
        Host.PointerUp(screen);
        Host.Frames();
    }

    /// <summary>The middle of the screen.</summary>
    public Vector2 ScreenCentre => Engine.Input.ScreenSize * 0.5f;

    public void Seconds(float s) => Host.Seconds(s);

    public void Dispose()
    {
        Host.Dispose();
        content?.Dispose();
    }
}

/// <summary>A page that records its hooks, registered by hand.</summary>
public sealed class RecordingPage : UIBasePage
{
    public readonly List<string> Calls = new();
    public override void OnOpen() => Calls.Add("open:" + GameObject.ActiveSelf);
    public override void OnClose() => Calls.Add("close:" + State);

    public static RecordingPage Add(UIPageId id)
    {
        var go = new GameObject("Recording" + id, UIController.Canvas!.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var page = go.AddComponent<RecordingPage>();
        UIController.Register(id, page);
        return page;
    }
}
