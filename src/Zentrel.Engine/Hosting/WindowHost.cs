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
    /// Shrink a window that would take more than <see cref="WindowHost.MaxMonitorShare"/> of the monitor (the picture is
    /// then drawn at the smaller size). Off for tools that measure the frame at the game's own size.
    /// </summary>
    public bool FitToMonitor { get; set; } = true;
}

/// <summary>
/// Runs an engine in a Raylib window: mouse and keys in, frames out. The game is authored for a picture of
/// <see cref="WindowOptions.Width"/> × <see cref="WindowOptions.Height"/> (9:16 portrait by default); the window shows
/// that picture in the largest rectangle of its shape that fits (bars on the sides when the shapes differ), and the
/// passes draw at that rectangle's own pixel size: the engine's screen size is the picture's size in window pixels, the
/// cameras take its shape and the interface's canvases scale to it. A window of the picture's shape is drawn into
/// straight; one with bars (resized, full screen) or multisampling draws into an off-screen target of the picture's
/// size that is copied into it unscaled. Screen points handed to the engine count in those pixels with their origin at
/// the picture's bottom-left and y up; Raylib's are window pixels, top-left, y down, converted here alone. Escape is
/// the platform's back key; focus and minimising reach the components as application focus and pause.
/// </summary>
public sealed class WindowHost
{
    readonly GameEngine engine;
    readonly WindowOptions options;
    RenderTexture2D frame;
    MsaaTarget? msaa;
    int samples;
    Display display = null!;
    // Where the picture sits in the window this frame, and the size the passes draw at.
    FramePlan plan;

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

    /// <summary>The size the game's picture is authored for (what a screenshot has; the window draws it at its own size).</summary>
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
        // The quality level decides the samples unless the caller fixed them; later level changes apply at a frame's start.
        var quality = RenderWorld.For(engine).Quality;
        if (quality.Level < 0)
            quality.Level = options.AntiAliasSamples is int fixedSamples ? QualitySettings.LevelForSamples(fixedSamples)
                : MsaaTarget.IsSoftwareRenderer() ? QualitySettings.LevelForSamples(0) : QualitySettings.Levels.Length - 1;
        samples = options.AntiAliasSamples ?? quality.Current.AntiAliasSamples;
        int qualityApplied = quality.Changes;
        display = Display.Of(engine);
        ReadDisplay(display);
        // The scene built when the window opens lays itself out for the picture the window shows.
        PlacePicture(false);
        var scene = engine.RenderPasses.Find<ScenePass>();
        if (scene == null)
        {
            scene = new ScenePass();
            engine.RenderPasses.Add(scene);
        }
        scene.Open();
        var frontend = new WindowRenderFrontend(this, scene);
        engine.Renderer = frontend;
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
                    samples = quality.Current.AntiAliasSamples;
                    msaa?.Unload();
                    msaa = null;
                    msaaRefused = 0;
                }
                if (display.TakeSwitchRequest())
                {
                    // Borderless over the whole monitor at its own resolution; the picture is letterboxed into it.
                    Raylib.ToggleBorderlessWindowed();
                    ReadDisplay(display);
                }
                count++;
                bool last = options.Frames.HasValue && count >= options.Frames.Value;
                frontend.CaptureThisFrame = last && options.ScreenshotPath != null;
                PollInput(frontend.CaptureThisFrame);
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
                if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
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
    // window of its shape and is drawn at that size; a screenshot is still taken at the picture's own size.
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

    /// <summary>
    /// Bars this thin or thinner (in all, on one axis) are not kept: the picture takes the window's whole side and its
    /// shape is off by a pixel or two, which the camera's aspect and the canvas' scale absorb unseen. A window opened in
    /// proportion to the picture (<see cref="FitWindow"/>) rounds to such a shape, and bars would cost it the
    /// off-screen target and the copy.
    /// </summary>
    public const int BarSlack = 2;

    /// <summary>
    /// Where a picture of the game's shape (<paramref name="gameWidth"/> × <paramref name="gameHeight"/>) sits in a
    /// window: the largest rectangle of that shape that fits, centred, in whole pixels (top-left origin), stretched to
    /// the window's side where the bars would be <see cref="BarSlack"/> pixels or thinner.
    /// </summary>
    public static PictureRect PictureIn(int windowWidth, int windowHeight, int gameWidth, int gameHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (gameWidth <= 0 || gameHeight <= 0) return new PictureRect(0, 0, windowWidth, windowHeight);
        float scale = MathF.Min(windowWidth / (float)gameWidth, windowHeight / (float)gameHeight);
        int w = Math.Clamp((int)MathF.Round(gameWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(gameHeight * scale), 1, windowHeight);
        if (windowWidth - w <= BarSlack) w = windowWidth;
        if (windowHeight - h <= BarSlack) h = windowHeight;
        return new PictureRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (pixels, top-left origin) as a screen point of a picture drawn <paramref name="screenSize"/>
    /// pixels large into <paramref name="picture"/> (bottom-left origin, y up).
    /// </summary>
    public static Vector2 WindowToGame(Vector2 window, Rectangle picture, Vector2 screenSize)
    {
        float x = (window.X - picture.X) / picture.Width * screenSize.X;
        float yDown = (window.Y - picture.Y) / picture.Height * screenSize.Y;
        return new Vector2(x, screenSize.Y - yDown);
    }

    /// <summary>
    /// Finds the picture's place in the window and the size this frame draws at: the picture's own, or the game's
    /// for a screenshot (so it has the game's size whatever the window's); the engine's screen size follows it.
    /// </summary>
    void PlacePicture(bool screenshot)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        display.WindowWidth = w;
        display.WindowHeight = h;
        // A minimised window may report no size: the last plan stands until it has one again.
        if (w > 0 && h > 0 || plan.DrawWidth == 0)
            plan = FramePlan.For(w, h, options.Width, options.Height, screenshot, WantsMsaa);
        engine.Input.ScreenSize = new Vector2(plan.DrawWidth, plan.DrawHeight);
    }

    // Samples a pixel the driver refused a target for (it is not asked again until the quality changes).
    int msaaRefused;

    bool WantsMsaa => samples >= 2 && samples != msaaRefused;

    /// <summary>The off-screen target (and its multisampled twin, when asked for) at this frame's size.</summary>
    void EnsureTarget()
    {
        int drawWidth = plan.DrawWidth, drawHeight = plan.DrawHeight;
        if (frame.Id == 0 || frame.Texture.Width != drawWidth || frame.Texture.Height != drawHeight)
        {
            if (frame.Id != 0) Raylib.UnloadRenderTexture(frame);
            frame = Raylib.LoadRenderTexture(drawWidth, drawHeight);
            Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        }
        if (!WantsMsaa || msaa != null && msaa.Width == drawWidth && msaa.Height == drawHeight) return;
        msaa?.Unload();
        msaa = MsaaTarget.TryCreate(drawWidth, drawHeight, samples);
        if (msaa == null) msaaRefused = samples;
    }

    void PollInput(bool screenshot)
    {
        var input = engine.Input;
        PlacePicture(screenshot);

        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused != wasFocused || minimised != wasMinimised)
            Log.Info(minimised ? "Window minimised: frames run undrawn" : focused ? "Window focused: drawing every frame"
                : $"Window unfocused: drawing {UnfocusedFramesPerSecond} frames a second");
        if (focused != wasFocused) { wasFocused = focused; engine.SetFocus(focused); }
        if (minimised != wasMinimised) { wasMinimised = minimised; engine.SetPaused(minimised); }

        var p = WindowToGame(Raylib.GetMousePosition(), plan.Picture.ToRectangle(), input.ScreenSize);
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
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.InjectScroll(p, wheel);
            lastPointer = pace.Elapsed.TotalSeconds;
        }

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
            var passes = engine.RenderPasses.Passes;
            for (int i = 0; i < passes.Count; i++)
            {
                try { passes[i].BeginFrame(engine); }
                catch (Exception e) { Log.Exception(e); }
            }
            // Cameras with their own targets first: Raylib cannot nest render targets.
            try { scene.DrawOffscreen(engine); }
            catch (Exception e) { Log.Exception(e); }

            // A window of the picture's shape is drawn into straight, at its own size: a scaled copy of a picture drawn at
            // the game's size cost about 20 ms of CPU a frame under llvmpipe on a window shrunk to fit the monitor, and
            // even an unscaled one 1–2 ms (Mesa keeps window buffers upside down and in another channel order). No blend
            // reads the target's alpha, so a window without alpha changes nothing. Bars (a resized or full-screen
            // window), multisampling and a screenshot at the game's size go through the off-screen target.
            var plan = host.plan;
            bool direct = plan.Direct;
            if (direct)
            {
                Raylib.BeginDrawing();
                // An off-screen camera's target leaves rlgl's framebuffer size at its own; BeginDrawing does not set
                // it back, and the interface lays itself out by it.
                RlSetFramebufferWidth(plan.DrawWidth);
                RlSetFramebufferHeight(plan.DrawHeight);
            }
            else
            {
                host.EnsureTarget();
                Raylib.BeginTextureMode(host.msaa != null ? host.msaa.AsRenderTexture : host.frame);
            }
            scene.TargetMultisampled = !direct && host.msaa != null;
            // A screen camera clears the frame itself (or covers it with the kept picture of the scene); without one,
            // the picture starts from the sky colour.
            if (!scene.HasScreenCamera(engine)) ScenePass.ClearTarget(ScenePass.ToRl(RenderWorld.For(engine).Settings.SkyBottom));
            host.Draw?.Invoke(engine);
            for (int i = 0; i < passes.Count; i++)
            {
                try { passes[i].Draw(engine); }
                catch (Exception e) { Log.Exception(e); }
            }
            engine.RunGuiPass();
            if (direct)
            {
                if (CaptureThisFrame) CaptureBackBuffer(plan.DrawWidth, plan.DrawHeight);
                Raylib.EndDrawing();
                return;
            }
            Raylib.EndTextureMode();
            host.msaa?.ResolveInto(host.frame.Id);
            int fw = host.frame.Texture.Width, fh = host.frame.Texture.Height;

            if (CaptureThisFrame)
            {
                // Read the finished frame from its own target: exact pixels, whatever the window and its buffers do.
                var img = Raylib.LoadImageFromTexture(host.frame.Texture);
                try
                {
                    var shot = new Texture2D(fw, fh, "Screenshot");
                    unsafe { shot.CopyRowsStraight(new ReadOnlySpan<byte>(img.Data, fw * fh * 4)); }
                    Captured = Opaque(shot);
                }
                finally { Raylib.UnloadImage(img); }
            }

            Raylib.BeginDrawing();
            var pic = plan.Picture;
            int windowH = plan.WindowHeight;
            if (!pic.Covers(plan.WindowWidth, windowH)) Raylib.ClearBackground(BarColor);
            if (fw == pic.Width && fh == pic.Height)
            {
                // The picture's own size: a straight framebuffer copy into its place (GL counts rows from the bottom).
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(GlReadFramebuffer, host.frame.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                int y = windowH - pic.Y - pic.Height;
                MsaaTarget.RlBlitFramebuffer(0, 0, fw, fh, pic.X, y, pic.X + fw, y + fh, GlColorBufferBit);
                Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            }
            else
            {
                // A screenshot frame drawn at the game's size, scaled into the picture's place.
                var src = new Rectangle(0, 0, fw, -fh);
                // Copied without blending: the frame's alpha is a by-product of drawing translucent things, not coverage.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(host.frame.Texture, src, pic.ToRectangle(), Vector2.Zero, 0f, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Raylib.EndDrawing();
        }

        /// <summary>The frame drawn straight into the window, read back before the swap (rows come bottom first).</summary>
        unsafe void CaptureBackBuffer(int w, int h)
        {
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
