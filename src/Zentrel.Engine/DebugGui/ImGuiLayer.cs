using System.Numerics;
using System.Runtime.CompilerServices;
using ImGuiNET;
using Raylib_cs;

namespace Zentrel.Engine.DebugGui;

/// <summary>
/// The immediate-mode GUI of the debug window (Dear ImGui through ImGui.NET), drawn by Raylib over everything else
/// (render order 200). Game code draws its windows from the <see cref="Submit"/> event, which runs once a frame inside
/// an ImGui frame, in the window only (never headless). The game's font is loaded with the common simplified-Chinese
/// glyphs, so Chinese labels show. Mouse, wheel, keys and typed text come from the window. Main thread.
/// </summary>
public sealed class ImGuiLayer : IRenderPass
{
    static readonly ConditionalWeakTable<GameEngine, ImGuiLayer> Layers = new();

    readonly GameEngine engine;
    IntPtr context;
    Raylib_cs.Texture2D fontTexture;
    bool ready;

    ImGuiLayer(GameEngine engine)
    {
        this.engine = engine;
        displayHeight = engine.Input.ScreenSize.Y;
        engine.RenderPasses.Add(this);
        engine.Quitting += Release;
        // A press on a debug window must not also press the game's buttons or draw a path below it. The windows' own
        // rectangles decide, as the mouse may jump onto a window and press in one frame, before ImGui saw it hover.
        Zentrel.Engine.UI.UISystem.Of(engine).PressFilter = ev => (WantsMouse && ev.Index == 0) || Covers(ev.Position);
    }

    /// <summary>The debug GUI of an engine (made and registered on first use).</summary>
    public static ImGuiLayer Of(GameEngine engine) => Layers.GetValue(engine, static e => new ImGuiLayer(e));

    public int Order => 200;

    /// <summary>Pixel height of the GUI font.</summary>
    public float FontSize { get; set; } = 18f;

    /// <summary>Uniform scale of the whole GUI (the debug console sets it from the screen height).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Raised inside each ImGui frame: call ImGui.Begin/End and the widgets here.</summary>
    public event Action<GameEngine>? Submit;

    /// <summary>Whether the GUI had the mouse last frame; the interface then ignores new presses of the mouse.</summary>
    public bool WantsMouse { get; private set; }

    /// <summary>Whether a GUI text field has the keyboard.</summary>
    public bool WantsKeyboard { get; private set; }

    /// <summary>Characters to add to the font beyond the common simplified-Chinese set (set before the first frame).</summary>
    public string ExtraGlyphs { get; set; } = "";

    readonly HashSet<char> askedGlyphs = new();
    bool glyphsPending;

    // Rectangles of last frame's windows (GUI pixels, y down): presses inside them stay with the GUI.
    readonly Vector4[] covered = new Vector4[8];
    int coveredCount;
    float displayHeight;

    /// <summary>Marks the window being built (call between ImGui.Begin and End) as covering the game for presses.</summary>
    public void CoverCurrentWindow()
    {
        var p = ImGui.GetWindowPos();
        CoverArea(p, p + ImGui.GetWindowSize());
    }

    /// <summary>Keeps presses inside this rectangle (GUI pixels, y down from the top) from the game until the next GUI frame.</summary>
    public void CoverArea(Vector2 min, Vector2 max)
    {
        if (coveredCount < covered.Length) covered[coveredCount++] = new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether a screen point (game pixels, y up) lies on a window drawn last frame.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        float y = displayHeight - screenPoint.Y;
        for (int i = 0; i < coveredCount; i++)
        {
            var r = covered[i];
            if (screenPoint.X >= r.X && screenPoint.X < r.Z && y >= r.Y && y < r.W) return true;
        }
        return false;
    }

    public void Draw(GameEngine e)
    {
        if (Submit == null)
        {
            // Nothing to show: no ImGui frame at all, and nothing of the GUI holds the mouse or the keys any more.
            WantsMouse = WantsKeyboard = false;
            coveredCount = 0;
            return;
        }
        if (!ready) Initialise();
        ImGui.SetCurrentContext(context);
        if (glyphsPending) BuildFont();
        var io = ImGui.GetIO();
        // The passes draw into the game's picture (the window letterboxes it): sizes and the mouse count in its pixels.
        io.DisplaySize = new Vector2(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        displayHeight = io.DisplaySize.Y;
        coveredCount = 0;
        io.DeltaTime = MathF.Max(1e-4f, engine.TimeState.UnscaledDeltaTime);
        io.FontGlobalScale = Scale;
        FeedInput(io);

        ImGui.NewFrame();
        try { Submit?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex); }
        ImGui.Render();
        WantsMouse = io.WantCaptureMouse;
        WantsKeyboard = io.WantTextInput;
        RenderDrawData(ImGui.GetDrawData());
    }

    unsafe void Initialise()
    {
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null; // no imgui.ini next to the game
        io.ConfigWindowsMoveFromTitleBarOnly = true;
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6;
        style.FrameRounding = 4;

        BuildFont();
        ready = true;
    }

    /// <summary>(Re)builds the font atlas with the common Chinese set and every extra character asked for, and uploads it.</summary>
    unsafe void BuildFont()
    {
        var io = ImGui.GetIO();
        io.Fonts.Clear();
        var path = engine.FontPath;
        if (path != null && File.Exists(path))
        {
            // The common set lacks some characters of the labels (卸, 垃圾, …) and of log lines: the callers name them.
            var builder = new ImFontGlyphRangesBuilderPtr(ImGuiNative.ImFontGlyphRangesBuilder_ImFontGlyphRangesBuilder());
            builder.AddRanges(io.Fonts.GetGlyphRangesChineseSimplifiedCommon());
            if (ExtraGlyphs.Length > 0) builder.AddText(ExtraGlyphs);
            builder.BuildRanges(out ImVector ranges);
            io.Fonts.AddFontFromFileTTF(path, FontSize, null, ranges.Data);
            builder.Destroy();
        }
        else
        {
            Log.Error($"Debug GUI font '{path}' is missing; Chinese labels will not show");
            io.Fonts.AddFontDefault();
        }
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int w, out int h);
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (fontTexture.Id != 0) Raylib.UnloadTexture(fontTexture);
        fontTexture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(fontTexture, TextureFilter.Bilinear);
        io.Fonts.SetTexID(new IntPtr(fontTexture.Id));
        io.Fonts.ClearTexData();
        glyphsPending = false;
    }

    /// <summary>
    /// Makes sure the characters of <paramref name="text"/> can be drawn: ones the font atlas lacks are added before the
    /// next GUI frame (the atlas is rebuilt then, so call it when text arrives, not every frame).
    /// </summary>
    public unsafe void AddGlyphs(string text)
    {
        foreach (char c in text)
        {
            if (c < 0x100 || askedGlyphs.Contains(c)) continue; // ASCII and Latin-1 are always there
            askedGlyphs.Add(c);
            if (ready && ImGui.GetIO().Fonts.Fonts.Size > 0 && ImGui.GetIO().Fonts.Fonts[0].FindGlyphNoFallback(c).NativePtr != null) continue;
            ExtraGlyphs += c;
            glyphsPending = ready;
        }
    }

    void FeedInput(ImGuiIOPtr io)
    {
        io.AddFocusEvent(Raylib.IsWindowFocused());
        var m = engine.Input.PointerPosition; // game pixels, y up
        io.AddMousePosEvent(m.X, Rlgl.GetFramebufferHeight() - m.Y);
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, ctrl);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, shift);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, alt);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (rk, ik) = Keys[i];
            if (Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk)) io.AddKeyEvent(ik, true);
            else if (Raylib.IsKeyReleased(rk)) io.AddKeyEvent(ik, false);
        }
        // The window has already drained Raylib's character queue into the engine's text of the frame.
        var typed = engine.Input.FrameText;
        if (typed.Length > 0) io.AddInputCharactersUTF8(typed);
    }

    static readonly (KeyboardKey, ImGuiKey)[] Keys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.Escape, ImGuiKey.Escape),
        (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C),
        (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
    };

    // Indices sent in one primitive run: a multiple of 3 well inside rlgl's default batch of 8192 quads (32768 vertices).
    const uint SliceIndices = 3 * 4096;

    /// <summary>Sends ImGui's triangles through rlgl, one scissored batch per draw command.</summary>
    static unsafe void RenderDrawData(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int l = 0; l < data.CmdListsCount; l++)
        {
            var list = data.CmdListsRange[l];
            var vtx = (ImDrawVert*)list.VtxBuffer.Data;
            var idx = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero) continue;
                var clip = cmd.ClipRect;
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                // One rlgl primitive run per slice of a command (whole triangles, within one batch), not one per triangle.
                for (uint first = 0; first + 2 < cmd.ElemCount; first += SliceIndices)
                {
                    uint count = Math.Min(SliceIndices, cmd.ElemCount - first) / 3 * 3;
                    Rlgl.CheckRenderBatchLimit((int)count);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture((uint)cmd.TextureId);
                    for (uint k = 0; k < count; k++)
                    {
                        var v = vtx[idx[cmd.IdxOffset + first + k] + cmd.VtxOffset];
                        uint col = v.col;
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    void Release()
    {
        if (!ready) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(fontTexture);
        ImGui.DestroyContext(context);
        ready = false;
    }
}
