using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>How the window is opened.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public string Title { get; set; } = "Zentrel";

    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; set; }

    /// <summary>Write the last frame's picture here as PNG before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Hide the window (for tools that render off-screen).</summary>
    public bool Hidden { get; set; }
}

/// <summary>
/// Runs an engine in a Raylib window: mouse and keys in, frames out. Screen points handed to the engine have their
/// origin at the bottom-left with y up; Raylib's are top-left with y down, converted here alone.
/// </summary>
public sealed class WindowHost
{
    readonly GameEngine engine;
    readonly WindowOptions options;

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

    /// <summary>Opens the window, runs frames until it is closed, the game quits or the frame count is reached.</summary>
    public void Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(engine.TargetFrameRate);
        engine.Audio.OpenDevice();
        int fps = engine.TargetFrameRate;
        var frontend = new WindowRenderFrontend(this);
        engine.Renderer = frontend;
        try
        {
            Opened?.Invoke();
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                if (engine.TargetFrameRate != fps)
                {
                    fps = engine.TargetFrameRate;
                    Raylib.SetTargetFPS(fps);
                }
                PollInput();
                frame++;
                bool last = options.Frames.HasValue && frame >= options.Frames.Value;
                frontend.CaptureThisFrame = last && options.ScreenshotPath != null;
                engine.Step();
                if (last) break;
            }
            if (options.ScreenshotPath != null && frontend.Captured != null)
            {
                Raylib.ExportImage(frontend.Captured.Value, options.ScreenshotPath);
                Raylib.UnloadImage(frontend.Captured.Value);
                Log.Info("Screenshot written to " + options.ScreenshotPath);
            }
        }
        finally
        {
            Closing?.Invoke();
            engine.Renderer = null;
            engine.Audio.CloseDevice();
            Raylib.CloseWindow();
        }
    }

    bool wasFocused = true;
    bool wasMinimised;
    bool mouseDown;

    void PollInput()
    {
        var input = engine.Input;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);

        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused) { wasFocused = focused; engine.SetFocus(focused); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != wasMinimised) { wasMinimised = minimised; engine.SetPaused(minimised); }

        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, h - m.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { input.Inject(0, p, TouchPhase.Began); mouseDown = true; }
        else if (mouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left)) { input.Inject(0, p, TouchPhase.Ended); mouseDown = false; }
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
        (KeyboardKey.X, Key.X), (KeyboardKey.Grave, Key.BackQuote),
    };

    sealed class WindowRenderFrontend(WindowHost host) : IRenderFrontend
    {
        public bool CaptureThisFrame;
        public Image? Captured;

        public void Render(GameEngine engine)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(142, 202, 230, 255));
            host.Draw?.Invoke(engine);
            var passes = engine.RenderPasses.Passes;
            for (int i = 0; i < passes.Count; i++)
            {
                try { passes[i].Draw(engine); }
                catch (Exception e) { Log.Exception(e); }
            }
            engine.RunGuiPass();
            Raylib.EndDrawing();
            if (CaptureThisFrame)
            {
                // The back buffer was just presented; read the front one, which now holds this frame.
                Captured = Raylib.LoadImageFromScreen();
            }
        }
    }
}
