using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Platform;

namespace Zentrel.Tests.Level;

/// <summary>
/// The real game scene, headless, with the level flow's pages recorded and the platform's answers (rewarded video,
/// market switch) chosen by the test; analytics are recorded from the first frame on.
/// </summary>
public sealed class FlowHarness : IDisposable
{
    public readonly List<string> Pages = new();
    public readonly RecordingAnalytics Analytics = new();
    public bool CanShowVideo, ShowMarket;

    public FlowHarness(bool withPages = true, string[]? args = null)
    {
        Host = new HeadlessHost();
        var seams = LevelFlowSeams.Current;
        seams.CanShowRewardVideo = () => CanShowVideo;
        seams.GetSwitchState = key => key == "showMarket" && ShowMarket;
        UIController.AddRequestListener(Host.Engine, (page, open) => Pages.Add(open ? page.ToString() : "-" + page));
        GameBoot.Build(Host.Engine, CommandLine.Parse(args ?? Array.Empty<string>()));
        // The flow alone: every page is a blank stand-in that only records being opened, or there are none at all.
        if (withPages) UIController.FillWithStandIns(replaceAll: true);
        else foreach (var id in UIController.CreationOrder) UIController.Unregister(id);
        Host.Frames(1);
        AnalyticsManager.Bind(Analytics);
    }

    public HeadlessHost Host { get; }
    public GameController Controller => GameController.Instance!;
    public RecordData Record => RecordManager.RecordData;

    /// <summary>The level ids unlocked since the first frame, in order.</summary>
    public IEnumerable<string> Unlocks => Analytics.Calls.Where(c => c.StartsWith("OnUnlockLevel ", StringComparison.Ordinal)).Select(c => c.Split(' ')[1]);

    /// <summary>Sets the level's coin counters (placed, collected) as the coins would.</summary>
    public static void Coins(int total, int getted) => (CoinController.TotalCount, CoinController.GettedCount) = (total, getted);

    /// <summary>Starts a level and runs until its main page is up.</summary>
    public void Start(int index)
    {
        Controller.StartLevel(index);
        Host.Seconds(0.2f);
    }

    /// <summary>Runs the end of a level (screenshot and page choice).</summary>
    public void RunFinish() => Host.Seconds(1.6f);

    public void Dispose() => Host.Dispose();
}

/// <summary>A stand-in vehicle for the level flow.</summary>
public sealed class FakeVehicle(MovableObject? kind, float drawn, float reference) : ILevelVehicle
{
    public MovableState State { get; set; } = MovableState.Ready;
    public MovableObject? Kind => kind;
    public float BrushLength => drawn;
    public float DefaultLength => reference;
}

/// <summary>A stand-in parking space.</summary>
public sealed class FakeSpace : ILevelParkingSpace
{
    public Obstacle? Kind => null;
}
