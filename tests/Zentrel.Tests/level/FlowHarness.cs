using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Level;

/// <summary>The real game scene, headless, with every level-flow hook recording what the flow asks of it.</summary>
public sealed class FlowHarness : IDisposable
{
    public readonly List<string> Calls = new();
    public readonly List<string> Pages = new();
    public readonly List<(int Level, int Seconds)> Finishes = new();
    public readonly List<string> Unlocks = new();
    public bool CanShowVideo, ChestGetted, ShowMarket;
    public (int Total, int Getted) Coins, Keys;
    public readonly List<ILevelVehicle> Vehicles = new();

    public FlowHarness(bool withPages = true, string[]? args = null)
    {
        LevelFlowHooks.Clear();
        Host = new HeadlessHost();
        void Step(string name) => Calls.Add(name);
        LevelFlowHooks.SwitchMainLightOn = () => Step("light");
        LevelFlowHooks.InitPools = () => Step("pools");
        LevelFlowHooks.InitPlatform = () => Step("platform");
        LevelFlowHooks.LogLogin = _ => Step("login");
        LevelFlowHooks.ReclaimSkidMarks = () => Step("skidmarks");
        LevelFlowHooks.ClearExtraCoins = () => Step("extracoins");
        LevelFlowHooks.ReclaimAllToPool = () => Step("reclaim");
        LevelFlowHooks.ResetCollectibleCounters = () => Step("counters");
        LevelFlowHooks.SpawnBackGround = () => Step("background");
        LevelFlowHooks.SpawnMap = () => Step("map");
        LevelFlowHooks.SpawnObstacles = () => Step("obstacles");
        LevelFlowHooks.InitRewardItem = () => Step("reward");
        LevelFlowHooks.SpawnCars = () => Step("cars");
        LevelFlowHooks.AdvanceMusic = () => Step("music");
        LevelFlowHooks.UpdateStartPoints = () => Step("startpoints");
        LevelFlowHooks.ScreenShot = i => Step("screenshot " + i);
        LevelFlowHooks.LogLevelFinish = (level, seconds) => Finishes.Add((level, seconds));
        LevelFlowHooks.LogLevelUnlock = (id, _) => Unlocks.Add(id);
        LevelFlowHooks.CanShowRewardVideo = () => CanShowVideo;
        LevelFlowHooks.ChestGetted = () => ChestGetted;
        LevelFlowHooks.GetSwitchState = key => key == "showMarket" && ShowMarket;
        LevelFlowHooks.CoinCounts = () => Coins;
        LevelFlowHooks.KeyCounts = () => Keys;
        LevelFlowHooks.SpawnedVehicles = () => Vehicles;
        if (withPages)
        {
            LevelFlowHooks.OpenPage = page => { Pages.Add(page); return true; };
            LevelFlowHooks.ClosePage = page => Pages.Add("-" + page);
        }
        GameBoot.Build(Host.Engine, CommandLine.Parse(args ?? Array.Empty<string>()));
        Host.Frames(1);
    }

    public HeadlessHost Host { get; }
    public GameController Controller => GameController.Instance!;
    public RecordData Record => RecordManager.RecordData;

    /// <summary>Starts a level and runs until its main page is up.</summary>
    public void Start(int index)
    {
        Controller.StartLevel(index);
        Host.Seconds(0.2f);
    }

    /// <summary>Runs the end of a level (screenshot and page choice).</summary>
    public void RunFinish() => Host.Seconds(1.6f);

    public void Dispose()
    {
        Host.Dispose();
        LevelFlowHooks.Clear();
    }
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
