namespace Zentrel;

/// <summary>What the level flow reads of a spawned vehicle (the vehicle component implements it).</summary>
public interface ILevelVehicle
{
    /// <summary>The vehicle's current state.</summary>
    MovableState State { get; }

    /// <summary>The movable kind it was spawned from (its type decides whether its lengths count).</summary>
    MovableObject? Kind { get; }

    /// <summary>Length of the drawn path, world units.</summary>
    float BrushLength { get; }

    /// <summary>Length of the reference route, world units.</summary>
    float DefaultLength { get; }
}

/// <summary>A spawned parking space, the key of <see cref="GameController.ParkToCarLink"/>.</summary>
public interface ILevelParkingSpace
{
    /// <summary>The obstacle kind it was spawned from.</summary>
    Obstacle? Kind { get; }
}

/// <summary>
/// The steps of the level flow that belong to other subsystems. Each is called in its place in the flow when set and
/// skipped when null, so each subsystem slots its step in at start-up without touching the flow itself. The hooks
/// belong to the thread that sets them, the engine's main thread (tests on parallel threads each have their own).
/// Main thread only.
/// </summary>
public static class LevelFlowHooks
{
    // On creation of the level-flow controller.

    /// <summary>Switches the main light on.</summary>
    [ThreadStatic] public static Action? SwitchMainLightOn;

    /// <summary>Creates every level pool.</summary>
    [ThreadStatic] public static Action? InitPools;

    // When every component exists.

    /// <summary>Initialises the platform bridge (ads and analytics handlers, the day's reminders).</summary>
    [ThreadStatic] public static Action? InitPlatform;

    /// <summary>Asks the platform to exit the game (the back key).</summary>
    [ThreadStatic] public static Action? ExitGame;

    // Pages, by the page id's name ("Splash", "Main", "Settle", …).

    /// <summary>Opens a page; answers whether a page of that name exists.</summary>
    [ThreadStatic] public static Func<string, bool>? OpenPage;

    /// <summary>Closes a page.</summary>
    [ThreadStatic] public static Action<string>? ClosePage;

    /// <summary>Sets up the chest page after it opened.</summary>
    [ThreadStatic] public static Action? InitSupriseBox;

    // Level start.

    /// <summary>Returns every skid-mark mesh to its pool.</summary>
    [ThreadStatic] public static Action? ReclaimSkidMarks;

    /// <summary>Clears the spawner's list of extra coins.</summary>
    [ThreadStatic] public static Action? ClearExtraCoins;

    /// <summary>Returns every pooled level object.</summary>
    [ThreadStatic] public static Action? ReclaimAllToPool;

    /// <summary>Zeroes the coin and key counters.</summary>
    [ThreadStatic] public static Action? ResetCollectibleCounters;

    [ThreadStatic] public static Action? SpawnBackGround;
    [ThreadStatic] public static Action? SpawnMap;
    [ThreadStatic] public static Action? SpawnObstacles;

    /// <summary>Decides and places the reward item of the level.</summary>
    [ThreadStatic] public static Action? InitRewardItem;

    [ThreadStatic] public static Action? SpawnCars;

    /// <summary>Advances the music to the next track (every 8th level start).</summary>
    [ThreadStatic] public static Action? AdvanceMusic;

    /// <summary>Every spawned vehicle, in level order.</summary>
    [ThreadStatic] public static Func<IReadOnlyList<ILevelVehicle>>? SpawnedVehicles;

    // Scoring and the end of a level.

    /// <summary>Coins placed in the level and coins collected so far; null counts as none placed.</summary>
    [ThreadStatic] public static Func<(int Total, int Getted)>? CoinCounts;

    /// <summary>Keys placed in the level and keys collected so far; null counts as none placed.</summary>
    [ThreadStatic] public static Func<(int Total, int Getted)>? KeyCounts;

    /// <summary>Updates every start point (they stop reacting once the level is completed).</summary>
    [ThreadStatic] public static Action? UpdateStartPoints;

    /// <summary>Takes the level screenshot for the level page.</summary>
    [ThreadStatic] public static Action<int>? ScreenShot;

    /// <summary>Whether the chest of this level was collected.</summary>
    [ThreadStatic] public static Func<bool>? ChestGetted;

    /// <summary>Whether a rewarded video can be shown now; null: none can.</summary>
    [ThreadStatic] public static Func<bool>? CanShowRewardVideo;

    /// <summary>A remote switch of the platform ("showMarket"); null: off.</summary>
    [ThreadStatic] public static Func<string, bool>? GetSwitchState;

    // Analytics.

    /// <summary>Login with an account id.</summary>
    [ThreadStatic] public static Action<string>? LogLogin;

    /// <summary>Account registration with an account id.</summary>
    [ThreadStatic] public static Action<string>? LogRegister;

    /// <summary>Level start: level id, scene.</summary>
    [ThreadStatic] public static Action<string, string>? LogLevelStart;

    /// <summary>Level unlock: level id, scene.</summary>
    [ThreadStatic] public static Action<string, string>? LogLevelUnlock;

    /// <summary>The "level_Analytics" event, key "level": level number (from 1), action ("start", "finish", "jump"), whether the record already had the level.</summary>
    [ThreadStatic] public static Action<int, string, bool>? LogLevelAnalytics;

    /// <summary>Level finished: level number (from 1), whole seconds played.</summary>
    [ThreadStatic] public static Action<int, int>? LogLevelFinish;

    /// <summary>A custom event with parameters.</summary>
    [ThreadStatic] public static Action<string, IReadOnlyDictionary<string, object>>? LogCustomEvent;

    /// <summary>Forgets every hook (tests start from a clean flow).</summary>
    public static void Clear()
    {
        foreach (var f in typeof(LevelFlowHooks).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            f.SetValue(null, null);
    }
}
