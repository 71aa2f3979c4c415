using System.Collections.Concurrent;

namespace Zentrel.Engine;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>
    /// The product the engine runs: names the data folder, the log file, the window and the environment variables
    /// (PRODUCT_DATA_DIR, PRODUCT_CONTENT_DIR, PRODUCT_AUDIO).
    /// </summary>
    public string ProductName { get; set; } = "Game";

    /// <summary>The persistent data folder (created if missing); null: resolved by <see cref="DataFolder.Resolve"/>.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The content folder; null: found beside the program, else in the nearest parent folder that has one.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>The clock; null: the machine's clocks.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Seed of the random source; null: a random seed.</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// The font of the interface and the debug GUI, a path inside the content folder ("fonts/Face.ttf"); null: the
    /// first .ttf of the content's fonts folder, in name order.
    /// </summary>
    public string? FontFile { get; set; }

    /// <summary>Whether the engine opens a log file in the data folder (the product name + ".log").</summary>
    public bool WriteLogFile { get; set; }
}

/// <summary>
/// One running engine: the scene, the component hooks, time, routines, tweens, physics, input, preferences, assets,
/// templates and pools, stepped one frame at a time by a front end (a window or the headless harness).
/// Each thread has at most one current engine; everything runs on that thread.
/// </summary>
/// <remarks>
/// The order of a frame (<see cref="Step"/>):
/// 1. messages from the host, delivered by name;
/// 2. time advances (scaled by the time scale);
/// 3. input: queued pointer and key events applied and handed to the interface;
/// 4. pending list changes applied, then Start of newly enabled components;
/// 5. Update of every active component;
/// 6. routines resumed, then tweens advanced;
/// 7. LateUpdate, then the audio (music kept streaming);
/// 8. the physics step(s) at the fixed step (scaled time, at most 5 a frame), with contact and trigger hooks;
/// 9. rendering and the GUI pass (windowed only), then end-of-frame routines;
/// 10. objects destroyed during the frame are removed; the frame count increases.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? current;

    readonly ConcurrentQueue<(string Object, string Method, string? Argument)> messages = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> destroyComponentQueue = new();
    readonly List<Action> frameStartActions = new();
    double lastRealSeconds;
    double physicsAccumulator;
    long guiTicks;
    volatile bool quitRequested; // set from a signal handler's thread too
    bool disposed;
    bool focused = true;
    bool paused;

    /// <summary>Most physics steps in one frame, so a slow frame does not spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (current != null && !current.disposed)
            throw new InvalidOperationException("An engine is already running on this thread");
        current = this;

        ProductName = options.ProductName;
        Clock = options.Clock ?? new SystemClock();
        DataPath = Zentrel.Engine.DataFolder.Resolve(options.DataFolder, ProductName);
        Directory.CreateDirectory(DataPath);
        ContentPath = options.ContentFolder ?? FindContentFolder(ProductName);
        FontPath = options.FontFile != null ? Path.Combine(ContentPath, options.FontFile) : FirstFont(ContentPath);
        if (options.WriteLogFile) Log.OpenFile(Path.Combine(DataPath, ProductName + ".log"));

        TimeState = new TimeState();
        TimeState.StartRealSeconds = Clock.RealSeconds;
        lastRealSeconds = Clock.RealSeconds;
        Random = new RandomSource(options.Seed);
        Scenes = new SceneManager();
        Runner = new ComponentRunner();
        Routines = new RoutineScheduler();
        Tweens = new TweenManager(Random);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Prefs = new Prefs(DataPath);
        Assets = new AssetStore(ContentPath);
        Templates = new TemplateStore();
        Pools = new PoolManager();
        Localization = new Localization(Assets);
        Audio = new AudioService { OffVariable = Product.Variable(ProductName, "AUDIO") };
    }

    /// <summary>The engine of the calling thread.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is running on this thread");

    public static bool HasCurrent => current != null;

    /// <summary>The product the engine runs (see <see cref="EngineOptions.ProductName"/>).</summary>
    public string ProductName { get; }

    public IClock Clock { get; }
    public TimeState TimeState { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public ComponentRunner Runner { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public Prefs Prefs { get; }
    public AssetStore Assets { get; }
    public TemplateStore Templates { get; }
    public PoolManager Pools { get; }

    /// <summary>Translations of the game's terms in the current language.</summary>
    public Localization Localization { get; }

    /// <summary>Sound effects and music; silent (recording only) until a window opens the device.</summary>
    public AudioService Audio { get; }

    /// <summary>The persistent data folder.</summary>
    public string DataPath { get; }

    /// <summary>The interface font's file (see <see cref="EngineOptions.FontFile"/>); null when the content has none.</summary>
    public string? FontPath { get; }

    /// <summary>The content folder (data assets, fonts, art and sounds).</summary>
    public string ContentPath { get; }

    /// <summary>What the window draws each frame, in <see cref="IRenderPass.Order"/> (3D scene 0, interface 100, debug GUI 200).</summary>
    public RenderPassList RenderPasses { get; } = new();

    /// <summary>
    /// What the program running on this engine keeps per engine (the game's context): whoever runs on the engine
    /// sets it once; it is dropped with the engine, and disposed then if it is disposable. Main thread only.
    /// </summary>
    public object? Context { get; set; }

    /// <summary>Where the frames' time goes, stage by stage (always on: it costs two timestamps a stage).</summary>
    public FrameStageTimes FrameStages { get; } = new();

    /// <summary>The front end drawing frames; null when headless.</summary>
    public IRenderFrontend? Renderer { get; set; }

    /// <summary>Frames per second the front end aims at (the game asks for 60).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested => quitRequested;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    // Set once a component with pool hooks (IPoolable) joins an object here: until then pools skip looking for them.
    internal bool HasPoolHooks;
    public bool IsFocused => focused;
    public bool IsPaused => paused;

    /// <summary>Raised once when the engine quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>
    /// Queues a message for the scene object named <paramref name="objectName"/>: at the start of the next frame, on the
    /// main thread, every component of that object with a method named <paramref name="method"/> gets it.
    /// Safe from any thread (the host calls it).
    /// </summary>
    public void PostMessage(string objectName, string method, string? argument = null) =>
        messages.Enqueue((objectName, method, argument));

    /// <summary>Runs <paramref name="action"/> at the start of the next frame (main thread).</summary>
    public void RunNextFrame(Action action) => frameStartActions.Add(action);

    /// <summary>Reports a change of application focus to every active component.</summary>
    public void SetFocus(bool value)
    {
        if (focused == value) return;
        focused = value;
        Runner.Broadcast(Scenes, c => c.OnApplicationFocus(value));
    }

    /// <summary>Reports the application being paused (minimised) or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Runner.Broadcast(Scenes, c => c.OnApplicationPause(value));
    }

    internal void DestroyLater(GameObject go)
    {
        if (go.Destroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        destroyQueue.Add(go);
    }

    internal void DestroyLater(Component c)
    {
        if (c.IsDestroyed || destroyComponentQueue.Contains(c)) return;
        destroyComponentQueue.Add(c);
    }

    /// <summary>Runs one frame (see the order in the remarks).</summary>
    public void Step()
    {
        if (current != this) throw new InvalidOperationException("This engine belongs to another thread");
        var t = TimeState;
        InFrame = true;
        try
        {
            RunFrame(t);
        }
        finally
        {
            InFrame = false;
        }
    }

    void RunFrame(TimeState t)
    {
        var stages = FrameStages;
        stages.BeginFrame();
        DeliverMessages();
        stages.Lap(FrameStage.Messages);

        double now = Clock.RealSeconds;
        t.BeginFrame((float)(now - lastRealSeconds));
        lastRealSeconds = now;
        Audio.Frame = t.FrameCount;

        Input.BeginFrame();
        Input.Dispatch();
        stages.Lap(FrameStage.Input);

        Runner.Compact();
        Runner.RunStarts();
        Runner.RunUpdate();
        stages.Lap(FrameStage.Update);
        Routines.Resume(this, endOfFrame: false);
        stages.Lap(FrameStage.Routines);
        Tweens.Update(t.DeltaTime, t.UnscaledDeltaTime);
        stages.Lap(FrameStage.Tweens);
        Runner.RunLateUpdate();
        stages.Lap(FrameStage.LateUpdate);
        Audio.Update(t.UnscaledDeltaTime);
        stages.Lap(FrameStage.Audio);

        physicsAccumulator += t.DeltaTime;
        int steps = 0;
        while (physicsAccumulator + 1e-6 >= t.FixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= t.FixedDeltaTime;
            Runner.RunFixedUpdate();
            Physics.Step(t.FixedDeltaTime);
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) physicsAccumulator = 0;
        stages.Lap(FrameStage.Physics);

        if (Renderer != null)
        {
            guiTicks = 0;
            Renderer.Render(this);
            stages.Lap(FrameStage.Render);
            stages.Move(FrameStage.Render, FrameStage.Gui, guiTicks);
        }
        Routines.Resume(this, endOfFrame: true);

        FlushDestroyed();
        stages.Lap(FrameStage.EndOfFrame);
        stages.EndFrame();
        t.FrameCount++;
    }

    /// <summary>The GUI pass; the windowed front end calls it while drawing the interface.</summary>
    public void RunGuiPass()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Runner.RunGui();
        guiTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    void DeliverMessages()
    {
        if (frameStartActions.Count > 0)
        {
            var actions = frameStartActions.ToArray();
            frameStartActions.Clear();
            foreach (var a in actions)
            {
                try { a(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        while (messages.TryDequeue(out var m))
        {
            var target = Scenes.Find(m.Object, includeInactive: false);
            if (target == null)
            {
                Log.Warning($"Message '{m.Method}' dropped: no active scene object named '{m.Object}'");
                continue;
            }
            if (!target.SendMessage(m.Method, m.Argument))
                Log.Warning($"Message '{m.Method}' dropped: '{m.Object}' has no such method");
        }
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < destroyComponentQueue.Count; i++)
        {
            var c = destroyComponentQueue[i];
            if (!c.IsDestroyed) c.GameObject.RemoveComponentNow(c);
        }
        destroyComponentQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    /// <summary>Quit hooks, then shuts down; the thread has no engine afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Runner.Broadcast(Scenes, c => c.OnApplicationQuit());
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        Physics.Dispose();
        Audio.Dispose();
        disposed = true;
        if (Context is IDisposable context)
        {
            try { context.Dispose(); } catch (Exception e) { Log.Exception(e); }
        }
        Context = null;
        if (current == this) current = null;
    }

    static string? FirstFont(string contentFolder)
    {
        var fonts = Path.Combine(contentFolder, "fonts");
        if (!Directory.Exists(fonts)) return null;
        return Directory.EnumerateFiles(fonts, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>
    /// The content folder an engine of <paramref name="productName"/> uses when it is not told one: the variable
    /// PRODUCT_CONTENT_DIR, "content" beside the program, or the "content" of the nearest parent folder that holds a
    /// solution.
    /// </summary>
    public static string FindContentFolder(string productName)
    {
        var env = Environment.GetEnvironmentVariable(Product.Variable(productName, "CONTENT_DIR"));
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && Directory.EnumerateFiles(dir.FullName, "*.sln").Any()) return c;
        }
        return beside;
    }
}

/// <summary>Draws the scene of an engine each frame (the window); headless engines have none.</summary>
public interface IRenderFrontend
{
    void Render(GameEngine engine);
}

/// <summary>One stage of drawing a frame in the window (never called headless).</summary>
public interface IRenderPass
{
    /// <summary>Lower first: the 3D scene is 0, the interface canvas 100, the debug GUI 200.</summary>
    int Order { get; }

    /// <summary>Draws into the current target, between Raylib's BeginDrawing and EndDrawing.</summary>
    void Draw(GameEngine engine);

    /// <summary>
    /// Called at the start of each drawn frame, before anything of it is drawn or queued (off-screen cameras
    /// included): for work that must not wait behind the frame's drawing. Nothing it draws may show.
    /// </summary>
    void BeginFrame(GameEngine engine) { }
}

/// <summary>The render passes of an engine, kept sorted by order (stable for equal orders).</summary>
public sealed class RenderPassList
{
    readonly List<IRenderPass> passes = new();

    public IReadOnlyList<IRenderPass> Passes => passes;

    public void Add(IRenderPass pass)
    {
        if (passes.Contains(pass)) return;
        int i = passes.Count;
        while (i > 0 && passes[i - 1].Order > pass.Order) i--;
        passes.Insert(i, pass);
    }

    public void Remove(IRenderPass pass) => passes.Remove(pass);

    public T? Find<T>() where T : class, IRenderPass
    {
        for (int i = 0; i < passes.Count; i++) if (passes[i] is T t) return t;
        return null;
    }
}
