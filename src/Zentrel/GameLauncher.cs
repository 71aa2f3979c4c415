using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>Starts the engine with the game's scene, in a window or headless, as the command line asks.</summary>
public static class GameLauncher
{
    public static int Run(CommandLine options)
    {
        // The terminal shows warnings and errors; the log file in the data folder keeps every line.
        Log.MinimumConsoleLevel = options.Verbose ? LogType.Info : LogType.Warning;
        if (options.LevelCode.HasValue) return PrintLevelCode(options.LevelCode.Value);
        bool solve = options.Solve.HasValue;
        // Solving without --data-dir keeps its records in a temporary folder of its own.
        if (solve && options.DataDir == null) return RunSolve(options);
        DataFolderLock folder;
        try
        {
            folder = DataFolderLock.Acquire(DataFolder.Resolve(options.DataDir, GameProduct.Name), GameProduct.Name);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("Zentrel: " + e.Message);
            return 2;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Zentrel: the data folder name '{options.DataDir}' cannot be used: {e.Message}");
            return 2;
        }
        using (folder) return solve ? RunSolve(options) : RunGame(options, folder.Folder);
    }

    static int RunGame(CommandLine options, string dataFolder)
    {
        IClock clock = options.Headless ? new ManualClock(DateTime.Now) : new SystemClock();
        // The code-drawn art is read back from the data folder (drawn and kept there on the first run), on workers
        // while the content loads.
        AtlasCache.Folder = Path.Combine(dataFolder, AtlasCache.FolderName);
        StartupArt.Prefetch();
        using var engine = new GameEngine(new EngineOptions
        {
            ProductName = GameProduct.Name,
            FontFile = GameProduct.FontFile,
            DataFolder = dataFolder,
            Clock = clock,
            WriteLogFile = true,
        });
        Log.Info($"Zentrel {Application.Version}; data folder {engine.DataPath}");

        if (options.Headless)
        {
            int built = Guarded(() => GameBoot.Build(engine, options));
            if (built != 0) return built;
            var manual = (ManualClock)clock;
            int frames = options.Frames ?? int.MaxValue;
            for (int i = 0; i < frames && !engine.QuitRequested; i++)
            {
                manual.Advance(1.0 / 60.0);
                engine.Step();
            }
            return 0;
        }

        var host = new WindowHost(engine, new WindowOptions
        {
            // The vehicle contact sheet has its own, larger picture.
            Width = options.Gallery != null ? Templates.VehicleGallery.Width : 720,
            Height = options.Gallery != null ? Templates.VehicleGallery.Height : 1280,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
        });
        // The window opens while workers read the content; the game scene is built as soon as it is open, so the
        // splash page is on the screen without waiting for both one after the other.
        var content = options.Demo || options.Gallery != null ? null : BootContent.Begin(engine);
        host.Opened += () => GameBoot.Build(engine, options, content);
        // How long a player waits: from the process's start to the first frame on the screen (the splash page), and
        // to the first frame on the screen that shows a level (after the splash's own two seconds).
        bool firstShown = false, boardShown = false;
        host.Presented = _ =>
        {
            if (boardShown) return;
            var launched = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
            if (!firstShown)
            {
                firstShown = true;
                Log.Info($"First frame {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms after launch");
            }
            if (LevelObjectsSpawner.MovablesCount == 0) return;
            boardShown = true;
            Log.Info($"First level frame {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms after launch");
        };
        return Guarded(host.Run);
    }

    // Builds the game scene (and runs it); content the game cannot start with is reported with its exit code.
    static int Guarded(Action run)
    {
        try
        {
            run();
            return 0;
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine("Zentrel: bad content: " + e.Message);
            return 3;
        }
        catch (LevelCodeException e)
        {
            Console.Error.WriteLine("Zentrel: this level code cannot be played: " + e.Message);
            return 2;
        }
    }

    // Solving plays levels to the end: every worker keeps its record in a data folder of its own, below --data-dir
    // when given, else in a temporary folder that goes when the run ends.
    static int RunSolve(CommandLine options)
    {
        int number = options.Solve!.Value;
        int count;
        try
        {
            count = CountPlayableLevels();
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine("Zentrel: bad content: " + e.Message);
            return 3;
        }
        if (number > count)
        {
            Console.Out.WriteLine($"{{\"level\": {number}, \"passed\": false, \"error\": \"there are {count} levels\"}}");
            return 1;
        }
        var levels = number == 0 ? Enumerable.Range(1, count).ToArray() : new[] { number };
        return LevelSolver.RunAll(levels, options.Jobs ?? SolveWorkers.DefaultJobs, options.DataDir, null, Console.Out);
    }

    // The code of a shipped level, for a player to pass on; read without building a game.
    static int PrintLevelCode(int number)
    {
        try
        {
            var database = LevelDatabase.Load(new AssetStore(GameEngine.FindContentFolder(GameProduct.Name)));
            var level = database.GetLevel(number - 1);
            if (level == null)
            {
                Console.Error.WriteLine($"Zentrel: there is no level {number}; there are {database.LevelsCount()}");
                return 1;
            }
            Console.Out.WriteLine(LevelCode.Encode(level, database));
            return 0;
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine("Zentrel: bad content: " + e.Message);
            return 3;
        }
    }

    // The playable levels of the shipped content, read without building a game: the level list capped by MaxLevel.
    static int CountPlayableLevels()
    {
        var store = new AssetStore(GameEngine.FindContentFolder(GameProduct.Name));
        var database = LevelDatabase.Load(store);
        var define = store.Load<GameDefine>(ContentNames.GameDefine);
        return Math.Min(define.MaxLevel, database.LevelsCount());
    }
}

/// <summary>Builds the game's scene into a fresh engine.</summary>
public static class GameBoot
{
    public const string MainScene = "Game";

    /// <summary>
    /// Loads the content (bad content throws <see cref="AssetException"/> before anything runs) and builds the game
    /// scene: the level-flow and time controllers, then the player record. Their start hooks run on the first frame,
    /// once every component exists.
    /// </summary>
    public static void Build(GameEngine engine, CommandLine options) => Build(engine, options, null);

    /// <summary>As <see cref="Build(GameEngine, CommandLine)"/>, with the content already being read (<see cref="BootContent.Begin"/>).</summary>
    public static void Build(GameEngine engine, CommandLine options, Task<BootContent>? content)
    {
        GameSounds.Install(engine.Audio);
        // A thrown car skids to a stop within a few car lengths instead of gliding.
        engine.Physics.Friction = GameDefine.BodyFriction;
        if (options.Demo)
        {
            DemoScene.Build(engine);
            return;
        }
        if (options.Gallery != null)
        {
            Templates.VehicleGallery.Build(engine, options.Gallery == "top");
            return;
        }
        // The minors' play-hour calendar and the other data assets are checked with the levels, before anything runs.
        var boot = content?.GetAwaiter().GetResult() ?? BootContent.Read(engine);
        var database = boot.Database;
        var define = boot.Define;
        int? startLevel = options.Level - 1;
        // A pasted code is checked with the content, before anything runs.
        var codeLevel = options.PlayCode == null ? null : LevelCode.Decode(options.PlayCode, database);
        PlatformBoot.Install(engine, PlatformBoot.TargetOf(options));
        // A solving game (the level tool, the editor's proof) is nobody playing: its level events would be counted.
        if (options.Solve != null) AnalyticsManager.Mute(engine);
        BoardBoot.Install(engine);
        // After the board: the vehicle templates replace its stand-in models and plain vehicle roots.
        Templates.VehicleTemplates.Register(engine.Templates);
        DrivingBoot.Install(engine);
        // Crashes and bumps read their collision inside the hook only: the engine may refill one pooled object.
        engine.Physics.ReuseCollisionCallbacks = true;

        engine.Scenes.Register(MainScene, _ =>
        {
            // The interface canvas first: its page manager makes every page, hidden, before the level flow starts.
            var ui = UIController.CreateCanvas(engine, database);
            var controller = new GameController { uiCanvas = ui.GameObject, bootsIntoEditor = options.Editor };
            controller.Configure(database, define, startLevel, codeLevel);
            new GameObject(nameof(GameController)).AddComponent(controller);
            new GameObject(nameof(TimeController)).AddComponent<TimeController>();
            PlatformBoot.BuildScene();
            BoardBoot.BuildScene(engine);
            RewardBoot.BuildScene();
            DrivingBoot.BuildScene();
            if (options.LevelSheet != null) new GameObject(nameof(LevelSheet)).AddComponent(new LevelSheet { Path = options.LevelSheet });
            if (options.Page is { } page) new GameObject(nameof(PagePreview)).AddComponent(new PagePreview { Page = page });
            if (options.Editor) new GameObject(nameof(PagePreview)).AddComponent(new PagePreview { Page = UIPageId.Editor });
        });
        engine.Scenes.Load(MainScene);
        DebugBoot.Install(options.Debug);
        // The player record loads, migrates and saves as soon as the game scene exists.
        _ = Progress.RecordManager.Instance;
        // Stamps the moment the game leaves, for the earnings on return.
        _ = Progress.OfflineTimeManager.Instance;
    }
}
