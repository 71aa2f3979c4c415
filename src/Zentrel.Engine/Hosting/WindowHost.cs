using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>How the window is opened.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    /// <summary>The window's title; null: the engine's product name.</summary>
    public string? Title { get; set; }

    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; set; }

    /// <summary>Write the last frame's picture here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Hide the window (for tools that render off-screen).</summary>
    public bool Hidden { get; set; }

    /// <summary>
    /// Samples a pixel for smooth edges (0 or 1: none). Null: 4 on a graphics card, none on a software renderer
    /// (llvmpipe pays about 6 ms a frame for it at 720 × 1280). Falls back to none when the driver cannot.
    /// </summary>
    public int? AntiAliasSamples { get; set; }

    /// <summary>
    /// Draw less while the window is unfocused (<see cref="WindowHost.UnfocusedFramesPerSecond"/>) and nothing while it
    /// is minimised; the game's frames still run at their pace. Off for tools that measure frames.
    /// </summary>
    public bool ThrottleWhenInactive { get; set; } = true;

    /// <summary>
    /// Shrink a window that would take more than <see cref="WindowHost.MaxMonitorShare"/> of the monitor (its picture is
    /// then scaled into it). Off for tools that measure the frame at the game's own size: a scaled window adds a
    /// full-screen copy to every frame.
    /// </summary>
    public bool FitToMonitor { get; set; } = true;
}

/// <summary>
/// Runs an engine in a Raylib window: mouse and keys in, frames out. The game draws at a fixed resolution
/// (<see cref="WindowOptions.Width"/> × <see cref="WindowOptions.Height"/>, 9:16 portrait by default) into an off-screen
/// target that is scaled into the window with bars on the sides (letterbox), so a resized window keeps the picture in
/// proportion and every pass draws as if the screen had the game's size. Screen points handed to the engine are in the
/// game's resolution with their origin at the bottom-left and y up; Raylib's are window pixels, top-left, y down,
/// converted here alone. Escape is the platform's back key; focus and minimising reach the components as
/// application focus and pause.
/// </summary>
public sealed class WindowHost
{
    readonly GameEngine engine;
    readonly WindowOptions options;
    RenderTexture2D frame;
    MsaaTarget? msaa;
    Display display = null!;
    Rectangle letterbox;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        this.engine = engine;
        this.options = options;
    }

    /// <summary>Called once after the window opens, before the first frame (load textures, fonts, shaders here).</summary>
    public event Action? Opened;

    /// <summary>Called before the window closes (unload GPU resources here).</summary>
    public event Action? Closing;

    /// <summary>Extra drawing after the clear and before the render passes (tools and tests).</summary>
    public Action<GameEngine>? Draw { get; set; }

    /// <summary>Called after each drawn frame has gone to the screen (the buffers swapped).</summary>
    public Action<GameEngine>? Presented { get; set; }

    void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true; // the frame loop ends at its next turn and quits cleanly
        engine.Quit();
    }

    /// <summary>The game's resolution in pixels (what the passes draw into and what screen points count in).</summary>
    public Vector2 GameSize => new(options.Width, options.Height);

    /// <summary>Colour of the bars beside the picture when the window's shape differs from the game's.</summary>
    public static readonly Raylib_cs.Color BarColor = new(24, 30, 44, 255);

    /// <summary>
    /// Worker threads Mesa's software rasterizer (llvmpipe) gets unless <c>LP_NUM_THREADS</c> is set: by default it
    /// takes one a core (15 here), and at 60 frames a second their waking and handing tiles about cost 3–3.5 cores for
    /// a still level; a few threads fill the 720 × 1280 frame as fast (see the README's performance section).
    /// A graphics card's driver ignores the variable.
    /// </summary>
    public const int SoftwareRasterizerThreads = 4;

    /// <summary>Frames a second drawn while the window is visible but unfocused.</summary>
    public const int UnfocusedFramesPerSecond = 2;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Caps llvmpipe's threads before the first GL context exists (Mesa reads the variable then). Set through the C
    /// library, as .NET's own environment is a copy Mesa never sees. The user's own <c>LP_NUM_THREADS</c> wins.
    /// </summary>
    static void CapSoftwareRasterizer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        try { SetEnv("LP_NUM_THREADS", SoftwareRasterizerThreads.ToString(), 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Opens the window, runs frames until it is closed, the game quits or the frame count is reached.</summary>
    public void Run()
    {
        CapSoftwareRasterizer();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title ?? engine.ProductName);
        Raylib.SetWindowMinSize(180, 320);
        if (options.FitToMonitor) FitToMonitor();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(engine.TargetFrameRate);
        engine.Audio.OpenDevice();
        int fps = engine.TargetFrameRate;
        Gpu.Opened();
        frame = Raylib.LoadRenderTexture(options.Width, options.Height);
        Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        // The quality level decides the samples unless the caller fixed them; later level changes apply at a frame's start.
        var quality = RenderWorld.For(engine).Quality;
        if (quality.Level < 0)
            quality.Level = options.AntiAliasSamples is int fixedSamples ? QualitySettings.LevelForSamples(fixedSamples)
                : MsaaTarget.IsSoftwareRenderer() ? QualitySettings.LevelForSamples(0) : QualitySettings.Levels.Length - 1;
        msaa = MsaaTarget.TryCreate(options.Width, options.Height, options.AntiAliasSamples ?? quality.Current.AntiAliasSamples);
        int qualityApplied = quality.Changes;
        display = Display.Of(engine);
        ReadDisplay(display);
        var scene = engine.RenderPasses.Find<ScenePass>();
        if (scene == null)
        {
            scene = new ScenePass();
            engine.RenderPasses.Add(scene);
        }
        scene.Open();
        var frontend = new WindowRenderFrontend(this, scene);
        engine.Renderer = frontend;
        engine.Input.ScreenSize = GameSize;
        // A terminal's Ctrl+C or the session asking the game to stop ends it as the window's close button does, so
        // the components' quit hooks run (progress and the moment of leaving are saved) instead of a hard kill.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            Opened?.Invoke();
            int count = 0;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                if (engine.TargetFrameRate != fps)
                {
                    fps = engine.TargetFrameRate;
                    Raylib.SetTargetFPS(fps);
                }
                if (quality.Changes != qualityApplied)
                {
                    qualityApplied = quality.Changes;
                    msaa?.Unload();
                    msaa = MsaaTarget.TryCreate(options.Width, options.Height, quality.Current.AntiAliasSamples);
                }
                if (display.TakeSwitchRequest())
                {
                    // Borderless over the whole monitor at its own resolution; the picture is letterboxed into it.
                    Raylib.ToggleBorderlessWindowed();
                    ReadDisplay(display);
                }
                PollInput();
                count++;
                bool last = options.Frames.HasValue && count >= options.Frames.Value;
                frontend.CaptureThisFrame = last && options.ScreenshotPath != null;
                frameStart = pace.Elapsed.TotalSeconds;
                frontend.SkipDrawing = !frontend.CaptureThisFrame && SkipThisFrame();
                engine.Step();
                if (frontend.SkipDrawing) PaceUndrawnFrame();
                else Presented?.Invoke(engine);
                if (last) break;
            }
            if (options.ScreenshotPath != null && frontend.Captured != null)
            {
                WriteScreenshot(frontend.Captured, options.ScreenshotPath);
            }
        }
        finally
        {
            try { Closing?.Invoke(); }
            finally
            {
                engine.Renderer = null;
                scene.Close();
                Gpu.Closing();
                msaa?.Unload();
                Raylib.UnloadRenderTexture(frame);
                engine.Audio.CloseDevice();
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>Share of the monitor a new window may take at most, so its title bar and edges stay on the screen.</summary>
    public const float MaxMonitorShare = 0.9f;

    /// <summary>
    /// The window size for a picture of <paramref name="width"/> × <paramref name="height"/> on a monitor of the given size:
    /// the picture's own size when it fits in <see cref="MaxMonitorShare"/> of the monitor, else scaled down in proportion.
    /// </summary>
    public static (int Width, int Height) FitWindow(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * MaxMonitorShare / width, monitorHeight * MaxMonitorShare / height));
        return scale >= 1f ? (width, height) : (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    // A picture taller than the screen (the contact sheet, or the portrait game on a small monitor) opens in a smaller
    // window; it keeps drawing at its own size and is scaled into the window, so screenshots are unchanged.
    void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = FitWindow(options.Width, options.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != options.Width || h != options.Height) Raylib.SetWindowSize(w, h);
    }

    static void ReadDisplay(Display display)
    {
        int monitor = Raylib.GetCurrentMonitor();
        display.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        display.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        display.MonitorHeight = Raylib.GetMonitorHeight(monitor);
        display.RefreshRate = Raylib.GetMonitorRefreshRate(monitor);
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        display.Dpi = mm > 0 ? display.MonitorWidth / (mm / 25.4f) : 0f;
        display.WindowWidth = Raylib.GetScreenWidth();
        display.WindowHeight = Raylib.GetScreenHeight();
    }

    static void WriteScreenshot(Texture2D picture, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool jpeg = path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
            SafeFile.WriteAllBytes(path, jpeg ? picture.EncodeToJPG(90) : picture.EncodeToPNG());
            Log.Info("Screenshot written to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not written to {path}: {e.Message}");
        }
    }

    // ----- Drawing less while nobody looks -----

    readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    double lastDrawn, frameStart, lastPointer = double.NegativeInfinity;

    /// <summary>Seconds after the pointer last moved or pressed over the window during which every frame is drawn.</summary>
    const double PointerKeepsDrawing = 1.0;

    /// <summary>
    /// Whether this frame runs without drawing: always while minimised, and between the few frames a second drawn
    /// while unfocused. The game's logic runs every frame all the same.
    /// </summary>
    bool SkipThisFrame()
    {
        if (!options.ThrottleWhenInactive || (wasFocused && !wasMinimised)) return false;
        if (wasMinimised) return true;
        double now = pace.Elapsed.TotalSeconds;
        // A pointer at work over an unfocused window (focus that follows the mouse, a desktop without a window manager)
        // gets every frame: presses and drags must reach the interface as they happen.
        if (now - lastPointer < PointerKeepsDrawing) return false;
        if (now - lastDrawn < 1.0 / UnfocusedFramesPerSecond) return true;
        lastDrawn = now;
        return false;
    }

    /// <summary>
    /// An undrawn frame has no swap to wait on: the window's events are read here, and the frame waits out the rest of
    /// its time slot (1/60 s, or the game's own rate) so the game keeps its pace.
    /// </summary>
    void PaceUndrawnFrame()
    {
        Raylib.PollInputEvents();
        int fps = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : 60;
        double wait = frameStart + 1.0 / fps - pace.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    bool wasFocused = true;
    bool wasMinimised;
    bool mouseDown;

    /// <summary>Where the game's picture sits in the window (window pixels), largest fit keeping the game's shape.</summary>
    static Rectangle Fit(int windowW, int windowH, int gameW, int gameH)
    {
        float scale = MathF.Min(windowW / (float)gameW, windowH / (float)gameH);
        float w = gameW * scale, h = gameH * scale;
        return new Rectangle(MathF.Floor((windowW - w) * 0.5f), MathF.Floor((windowH - h) * 0.5f), w, h);
    }

    /// <summary>A window point (pixels, top-left origin) as a game screen point (game pixels, bottom-left origin, y up).</summary>
    public static Vector2 WindowToGame(Vector2 window, Rectangle picture, Vector2 gameSize)
    {
        float x = (window.X - picture.X) / picture.Width * gameSize.X;
        float yDown = (window.Y - picture.Y) / picture.Height * gameSize.Y;
        return new Vector2(x, gameSize.Y - yDown);
    }

    void PollInput()
    {
        var input = engine.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        letterbox = Fit(Math.Max(1, w), Math.Max(1, h), options.Width, options.Height);
        display.WindowWidth = w;
        display.WindowHeight = h;
        input.ScreenSize = GameSize;

        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused != wasFocused || minimised != wasMinimised)
            Log.Info(minimised ? "Window minimised: frames run undrawn" : focused ? "Window focused: drawing every frame"
                : $"Window unfocused: drawing {UnfocusedFramesPerSecond} frames a second");
        if (focused != wasFocused) { wasFocused = focused; engine.SetFocus(focused); }
        if (minimised != wasMinimised) { wasMinimised = minimised; engine.SetPaused(minimised); }

        var p = WindowToGame(Raylib.GetMousePosition(), letterbox, GameSize);
        // Raylib reports button states, not events: the button's state decides, so a release the edge checks missed
        // never leaves touch 0 held, and a press seen while still held ends the old touch first.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down || pressed || Raylib.GetMouseDelta() != Vector2.Zero) lastPointer = pace.Elapsed.TotalSeconds;
        if (mouseDown && pressed) input.Inject(0, p, TouchPhase.Ended);
        if (pressed || (!mouseDown && down)) { input.Inject(0, p, TouchPhase.Began); mouseDown = true; }
        else if (mouseDown && !down) { input.Inject(0, p, TouchPhase.Ended); mouseDown = false; }
        else if (mouseDown && Raylib.GetMouseDelta() != Vector2.Zero) input.Inject(0, p, TouchPhase.Moved);
        else if (!mouseDown) input.SetPointerPosition(p);

        foreach (var (rk, key) in KeyMap)
        {
            if (Raylib.IsKeyPressed(rk)) input.InjectKey(key, true);
            if (Raylib.IsKeyReleased(rk)) input.InjectKey(key, false);
        }
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) input.InjectText(char.ConvertFromUtf32(ch));
    }

    static readonly (KeyboardKey, Key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X), (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Zero, Key.Zero),
    };

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    sealed class WindowRenderFrontend(WindowHost host, ScenePass scene) : IRenderFrontend
    {
        public bool CaptureThisFrame;
        public bool SkipDrawing;
        public Texture2D? Captured;

        public void Render(GameEngine engine)
        {
            if (SkipDrawing) return;
            // Cameras with their own targets first: Raylib cannot nest render targets.
            try { scene.DrawOffscreen(engine); }
            catch (Exception e) { Log.Exception(e); }

            // When the window's framebuffer has the game's size and nothing needs resolving, the frame is drawn straight
            // into it: under llvmpipe the copy from the off-screen target cost 1–2 ms a frame (a full-screen textured
            // pass, as Mesa keeps window buffers upside down and in another channel order). The picture is the same to
            // within rasterisation rounding (the flipped buffer moves a few pixels that sit exactly on a triangle edge
            // to its neighbour, and some blends land one level apart); no blend reads the target's alpha, so a window
            // without alpha changes nothing. A letterboxed (resized) window and multisampling keep the target.
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            bool direct = host.msaa == null && w == host.options.Width && h == host.options.Height;
            if (direct)
            {
                Raylib.BeginDrawing();
                // An off-screen camera's target leaves rlgl's framebuffer size at its own; BeginDrawing does not set
                // it back, and the interface lays itself out by it.
                RlSetFramebufferWidth(w);
                RlSetFramebufferHeight(h);
            }
            else Raylib.BeginTextureMode(host.msaa != null ? host.msaa.AsRenderTexture : host.frame);
            // A screen camera clears the frame itself; without one, the picture starts from the sky colour.
            if (!scene.HasScreenCamera(engine)) ScenePass.ClearTarget(ScenePass.ToRl(RenderWorld.For(engine).Settings.SkyBottom));
            host.Draw?.Invoke(engine);
            var passes = engine.RenderPasses.Passes;
            for (int i = 0; i < passes.Count; i++)
            {
                try { passes[i].Draw(engine); }
                catch (Exception e) { Log.Exception(e); }
            }
            engine.RunGuiPass();
            if (direct)
            {
                if (CaptureThisFrame) CaptureBackBuffer();
                Raylib.EndDrawing();
                return;
            }
            Raylib.EndTextureMode();
            host.msaa?.ResolveInto(host.frame.Id);

            if (CaptureThisFrame)
            {
                // Read the finished frame from its own target: exact pixels, whatever the window and its buffers do.
                var img = Raylib.LoadImageFromTexture(host.frame.Texture);
                try
                {
                    var shot = new Texture2D(host.options.Width, host.options.Height, "Screenshot");
                    unsafe { shot.CopyRowsStraight(new ReadOnlySpan<byte>(img.Data, host.options.Width * host.options.Height * 4)); }
                    Captured = Opaque(shot);
                }
                finally { Raylib.UnloadImage(img); }
            }

            Raylib.BeginDrawing();
            w = Raylib.GetScreenWidth();
            h = Raylib.GetScreenHeight();
            if (w == host.options.Width && h == host.options.Height)
            {
                // Same size: a straight framebuffer copy, much cheaper than a textured quad under software rendering.
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(GlReadFramebuffer, host.frame.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                MsaaTarget.RlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
                Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            }
            else
            {
                Raylib.ClearBackground(BarColor);
                var src = new Rectangle(0, 0, host.options.Width, -host.options.Height);
                // Copied without blending: the frame's alpha is a by-product of drawing translucent things, not coverage.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(host.frame.Texture, src, host.letterbox, Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Raylib.EndDrawing();
        }

        /// <summary>The frame drawn straight into the window, read back before the swap (rows come bottom first).</summary>
        unsafe void CaptureBackBuffer()
        {
            int w = host.options.Width, h = host.options.Height;
            Rlgl.DrawRenderBatchActive();
            var shot = new Texture2D(w, h, "Screenshot");
            fixed (byte* p = shot.RawData) ReadPixels(0, 0, w, h, GlRgba, GlUnsignedByte, p);
            Captured = Opaque(shot);
        }

        /// <summary>Blending leaves alpha below 1 where translucent things were drawn; the window shows the frame opaque.</summary>
        static Texture2D Opaque(Texture2D shot)
        {
            var raw = shot.RawData;
            for (int i = 3; i < raw.Length; i += 4) raw[i] = 255;
            return shot;
        }
    }

    const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    static extern void RlSetFramebufferWidth(int width);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    static extern void RlSetFramebufferHeight(int height);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    static extern unsafe void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);
}
