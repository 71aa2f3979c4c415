/*
 * Draws the debug console through ImGui and turns clicks and typed text into calls on the rest of
 * the class. UpdateGuiSubscription hooks OnSubmit to the engine's ImGui layer while the console is
 * allowed, has a renderer and has a window size; the layer then leads to DrawWindow, which draws
 * either the small FPS button or the tab rows with the chosen tab. The window rect is kept in
 * unscaled units and multiplied by a scale taken from the screen height. Tabs share cached labels
 * with change marks or times beside them, so code that changes a shown value must also make its
 * label stale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ImGuiNET;
using Zentrel.Engine;
using Zentrel.Engine.DebugGui;
using Zentrel.Engine.UI;

namespace Zentrel;

// Drawing of the console, once a frame inside the ImGui frame of the window (never headless). Every label that
// changes is made when its value changes, not per frame, so an open console allocates nothing once warm apart from
// the lines it captures. Dynamic text goes through TextUnformatted: log lines may hold "%" and "##".
public sealed partial class DebuggerWindow
{
    /// <summary>Every character of the console's own labels (some lie outside the font's common Chinese set).</summary>
    public const string LabelGlyphs =
        "震动间隔单位毫秒时长增加金币解锁所有车辆取消关卡打开广告关闭离线收益页面钥匙数量把跳转到第编号从开始该" +
        "卸载未使用的资源垃圾回收辑操作系统语言内存处理器显卡类型版本存标识供应商码设备模式名称分辨率全屏图形质量" +
        "最低高降一级提升项目公司退出程序引擎知实名认证适龄提示几托管堆进程已代可用窗口多重采样阴影粒子开帧阶段约平均合计：（）()/[]";

    static readonly Vector4 White = new(1, 1, 1, 1), Grey = new(0.55f, 0.55f, 0.55f, 1);
    static readonly Vector4 YellowText = ToVector(Color.Yellow), RedText = ToVector(Color.Red);

    /// <summary>Logged when the console's window is first drawn (the window test waits for it).</summary>
    public const string GuiReadyLine = "Debug console: shown";

    /// <summary>
    /// Stays null until the console is first wanted with a renderer and is kept from then on,
    /// closed or not. DrawWindow tolerates null, since it can also run in an ImGui context that has
    /// no layer.
    /// </summary>
    ImGuiLayer? layer;
    bool guiShown;
    Action<GameEngine>? submitHandler;
    /// <summary>
    /// Asks the next DrawWindow to move the window to _windowRect once. Forcing the position in
    /// later frames would undo the user's dragging.
    /// </summary>
    bool placeWindow = true;
    /// <summary>
    /// styleScale is the scale already worked into ImGui's style sizes, and fontScale the one the
    /// font size was chosen for; a negative fontScale means no size has been chosen yet.
    /// </summary>
    float styleScale = 1f, fontScale = -1f;
    bool countersChanged = true;
    string currentLogText = "";
    // The list's rows, made when first drawn and kept in step with the captured entries (the first shownRows.Count).
    readonly List<string> shownRows = new();
    string jumpLevelText = "";
    /// <summary>
    /// The start button acts only on a value above 0, so -1 leaves it without effect until a level
    /// has been entered.
    /// </summary>
    long jumpLevel = -1;

    // Labels made when their value changes.
    readonly string?[] fpsLabels = new string?[512];
    string infoLabel = "", warningLabel = "", errorLabel = "", fatalLabel = "";
    readonly CachedLabel intervalLabel = new("震动间隔(单位/毫秒)  "), durationLabel = new("震动时长(单位/毫秒)  ");
    readonly CachedLabel keysLabel = new("钥匙数量: ");
    /// <summary>
    /// Sizes are in bytes and include the closing zero, so the fields take 31, 31 and 15
    /// characters; DigitsOnly lets through ASCII only, at one byte a character.
    /// </summary>
    readonly byte[] intervalBuffer = new byte[32], durationBuffer = new byte[32], jumpBuffer = new byte[16];
    bool buffersFilled;
    (string Label, string Value)[]? systemLines;
    string dpiLabel = "", resolutionLabel = "", qualityLabel = "";
    (float Dpi, int W, int H, int R, bool Full, int WindowW, int WindowH) screenShown = (-1, -1, -1, -1, false, -1, -1);
    int qualityShown = -2;
    string[]? environmentLines;
    string memoryText = "";
    string stagesText = "";
    /// <summary>
    /// Starting at -10 makes the first check pass even at time 0 (0 - -10 &gt;= 1), so the first
    /// draw already has text. The memory time below works the same way.
    /// </summary>
    float stagesShownAt = -10f;
    float memoryShownAt = -10f;

    /// <summary>
    /// ImGui drops a typed character when the callback returns 1 and keeps it on 0. It sees one
    /// character at a time, so "1.2.3" passes, and the Edit methods receive such text as typed.
    /// </summary>
    static unsafe readonly ImGuiInputTextCallback DigitsOnly = data =>
    {
        char c = (char)data->EventChar;
        return char.IsAsciiDigit(c) || c == '.' ? 0 : 1;
    };

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Brings the layer subscription in line with the current state, so it can be called again
    /// after a change to the allow switch or the window rect. The layer is fetched only when first
    /// wanted, and its font is set up at that point.
    /// </summary>
    void UpdateGuiSubscription()
    {
        // Headless there is no GUI pass; closed, the layer has nothing to draw and begins no ImGui frame.
        bool wanted = _allowDebugging && engine.Renderer != null && Started;
        if (wanted && layer == null)
        {
            layer = ImGuiLayer.Of(engine);
            float scale = ScaleFor(engine.Input.ScreenSize.Y);
            // The font size is fixed once, from the screen height at first showing; later height
            // changes go through layer.Scale instead. On a screen twice the native height the
            // scale is 1.4 and the size 15 * 1.4 = 21.
            if (fontScale < 0)
            {
                fontScale = scale;
                layer.FontSize = MathF.Round(15f * scale);
                layer.ExtraGlyphs = LabelGlyphs;
            }
            // Lines captured before the console first showed may hold characters beyond the font's common set.
            for (int i = 0; i < _logInformations.Count; i++) layer.AddGlyphs(_logInformations[i].message);
        }
        if (layer == null) return;
        submitHandler ??= OnSubmit;
        // Removing before adding keeps repeated calls at one subscription; two would draw the
        // window twice a frame. When the console is not wanted, only the removal takes effect.
        layer.Submit -= submitHandler;
        if (wanted) layer.Submit += submitHandler;
    }

    /// <summary>
    /// A zero width means the window rect has not been set, so there would be no size to draw with.
    /// </summary>
    bool Started => _windowRect.Width > 0;

    /// <summary>
    /// A screen of the native height gives 0.7 and one twice as high gives 1.4, so the console
    /// keeps the same share of the screen height. An 80 x 30 button becomes 56 x 21 pixels at 0.7.
    /// </summary>
    static float ScaleFor(float screenHeight) => screenHeight / NativeResolution.Y * 0.7f;

    void OnSubmit(GameEngine e) => DrawWindow();

    /// <summary>Whether the Instruct tab's last line (the key count) was on screen in the last GUI frame.</summary>
    internal bool KeyCountShown { get; private set; }

    /// <summary>The console's window for this GUI frame (the game's ImGui layer, or a test's own context).</summary>
    internal void DrawWindow()
    {
        var io = ImGui.GetIO();
        _guiScaleFactor = ScaleFor(io.DisplaySize.Y);
        float s = _guiScaleFactor;
        if (!guiShown)
        {
            guiShown = true;
            // The usual rates' labels up front, so a changing rate never makes a label while the console is open.
            for (int i = 0; i <= 240; i++) fpsLabels[i] = "FPS:" + i.ToString(CultureInfo.InvariantCulture);
            Log.Info(GuiReadyLine);
        }
        // ScaleAllSizes multiplies the sizes as they stand, so it gets the ratio to the scale
        // already applied: going from 0.7 to 1.4 passes 2. Passing s itself each frame would
        // compound.
        if (MathF.Abs(s - styleScale) > 1e-3f)
        {
            ImGui.GetStyle().ScaleAllSizes(s / styleScale);
            styleScale = s;
        }
        if (layer != null) layer.Scale = s / fontScale;

        var size = new Vector2(_windowRect.Width, _windowRect.Height) * s;
        ImGui.SetNextWindowSize(size, ImGuiCond.Always);
        if (placeWindow)
        {
            ImGui.SetNextWindowPos(new Vector2(_windowRect.X, _windowRect.Y) * s, ImGuiCond.Always);
            placeWindow = false;
        }
        const ImGuiWindowFlags flags = ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse |
            ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoScrollbar | ImGuiWindowFlags.NoScrollWithMouse;
        if (ImGui.Begin("DEBUGGER", flags))
        {
            if (_expansion) ExpandedWindow(s);
            else ShrinkedWindow(s);
        }
        layer?.CoverCurrentWindow();
        // The position is divided by s to return to unscaled units, the inverse of the placement
        // above, and so records where the user dragged the window. It must be read before End,
        // while this window is still the current one.
        var pos = ImGui.GetWindowPos() / s;
        _windowRect = new Rect(pos.X, pos.Y, _windowRect.Width, _windowRect.Height);
        // ImGui requires End after Begin even when Begin returned false, so it stays outside the
        // if.
        ImGui.End();
    }

    bool FpsButton(Vector2 size)
    {
        // The index is held to 0 … 511, so a rate of 600 reads "FPS:511". Labels from 241 up are
        // made on first use and then kept.
        var fps = Math.Clamp(_fps, 0, fpsLabels.Length - 1);
        var label = fpsLabels[fps] ??= "FPS:" + fps.ToString(CultureInfo.InvariantCulture);
        var c = ToVector(_fpsColor);
        ImGui.PushStyleColor(ImGuiCol.Text, c);
        ImGui.PushStyleColor(ImGuiCol.Button, new Vector4(c.X * 0.35f, c.Y * 0.35f, c.Z * 0.35f, 1));
        ImGui.PushStyleColor(ImGuiCol.ButtonHovered, new Vector4(c.X * 0.5f, c.Y * 0.5f, c.Z * 0.5f, 1));
        bool pressed = ImGui.Button(label, size);
        // Must match the three pushes above; a leftover colour would tint the widgets drawn
        // afterwards.
        ImGui.PopStyleColor(3);
        return pressed;
    }

    void ShrinkedWindow(float s)
    {
        if (FpsButton(new Vector2(80, 30) * s)) SetExpansion(true);
    }

    void ExpandedWindow(float s)
    {
        float rowWidth = ImGui.GetContentRegionAvail().X;
        float gap = ImGui.GetStyle().ItemSpacing.X;
        // Four cells and three gaps fill a row: with 400 wide and a gap of 8, each cell is (400 -
        // 24) / 4 = 94.
        var cell = new Vector2((rowWidth - 3 * gap) / 4, 30 * s);
        if (FpsButton(cell)) SetExpansion(false);
        ImGui.SameLine();
        TabButton(DebugType.Instruct, "Instruct", cell);
        ImGui.SameLine();
        TabButton(DebugType.Console, "Console", cell);
        ImGui.SameLine();
        TabButton(DebugType.Memory, "Memory", cell);
        // No SameLine comes before this button, which is what starts the second row of four.
        TabButton(DebugType.System, "System", cell);
        ImGui.SameLine();
        TabButton(DebugType.Screen, "Screen", cell);
        ImGui.SameLine();
        TabButton(DebugType.Quality, "Quality", cell);
        ImGui.SameLine();
        TabButton(DebugType.Environment, "Environment", cell);
        ImGui.Separator();

        switch (_debugType)
        {
            case DebugType.Instruct:
                // Taller than the window on smaller screens: the tab scrolls, so its last lines can be reached.
                if (ImGui.BeginChild("##instruct", Vector2.Zero)) InstructTab(s);
                // Called even when BeginChild returned false, as ImGui demands for child regions.
                ImGui.EndChild();
                break;
            case DebugType.Console: ConsoleTab(s); break;
            case DebugType.Memory: MemoryTab(s); break;
            case DebugType.System: SystemTab(); break;
            case DebugType.Screen: ScreenTab(s); break;
            case DebugType.Quality: QualityTab(s); break;
            case DebugType.Environment: EnvironmentTab(s); break;
        }
    }

    void TabButton(DebugType tab, string label, Vector2 size)
    {
        ImGui.PushStyleColor(ImGuiCol.Text, tab == _debugType ? White : Grey);
        // The click takes effect before ExpandedWindow reaches its switch, so the new tab's
        // contents show in this same frame; this button's own colour, pushed already, follows in
        // the next.
        if (ImGui.Button(label, size)) _debugType = tab;
        ImGui.PopStyleColor();
    }

    // ----- Console -----

    void ConsoleTab(float s)
    {
        // Code that changes a count must set this mark, or the toggles go on showing the old
        // number.
        if (countersChanged)
        {
            countersChanged = false;
            // "###" keeps each toggle's id while its count changes.
            infoLabel = "Info [" + _infoLogCount.ToString(CultureInfo.InvariantCulture) + "]###info";
            warningLabel = "Warning [" + _warningLogCount.ToString(CultureInfo.InvariantCulture) + "]###warning";
            errorLabel = "Error [" + _errorLogCount.ToString(CultureInfo.InvariantCulture) + "]###error";
            fatalLabel = "Fatal [" + _fatalLogCount.ToString(CultureInfo.InvariantCulture) + "]###fatal";
        }
        if (ImGui.Button("Clear", new Vector2(0, 26 * s))) Clear();
        ImGui.SameLine();
        ImGui.Checkbox(infoLabel, ref _showInfoLog);
        ImGui.SameLine();
        ImGui.Checkbox(warningLabel, ref _showWarningLog);
        ImGui.Checkbox(errorLabel, ref _showErrorLog);
        ImGui.SameLine();
        ImGui.Checkbox(fatalLabel, ref _showFatalLog);

        ImGui.BeginChild("logs", new Vector2(0, 165 * s), true, ImGuiWindowFlags.HorizontalScrollbar);
        while (shownRows.Count < _logInformations.Count) shownRows.Add(_logInformations[shownRows.Count].row);
        for (int i = 0; i < _logInformations.Count; i++)
        {
            var entry = _logInformations[i];
            // Hidden entries are skipped but still use up their index, so i stays the entry's
            // place in the captured list. The ImGui id, the selection and shownRows all rely on
            // that.
            if (!IsShown(entry)) continue;
            ImGui.PushID(i);
            // The selectable has no visible label; the coloured text is drawn over it from the
            // same spot. PushID above tells the identical "##entry" ids apart, and clicking the
            // selected row clears the selection.
            if (ImGui.Selectable("##entry", i == _currentLogIndex, ImGuiSelectableFlags.AllowItemOverlap))
                CurrentLogIndex = i == _currentLogIndex ? -1 : i;
            ImGui.SameLine(0, 0);
            ImGui.PushStyleColor(ImGuiCol.Text, entry.type switch { "Info" => White, "Warning" => YellowText, _ => RedText });
            ImGui.TextUnformatted(shownRows[i]);
            ImGui.PopStyleColor();
            ImGui.PopID();
        }
        ImGui.EndChild();

        ImGui.BeginChild("current", new Vector2(0, 100 * s), true);
        ImGui.PushTextWrapPos(0);
        ImGui.TextUnformatted(currentLogText);
        ImGui.PopTextWrapPos();
        ImGui.EndChild();
    }

    // ----- Instruct -----

    void InstructTab(float s)
    {
        // Filled on the first draw only, because refilling later would overwrite what the user is
        // typing.
        if (!buffersFilled)
        {
            buffersFilled = true;
            Fill(intervalBuffer, MovableController.strDrawVibrateInterval);
            Fill(durationBuffer, MovableController.strDrawVibrateDuration);
            Fill(jumpBuffer, jumpLevelText);
        }
        float fieldWidth = 80 * s;
        ImGui.TextUnformatted(intervalLabel.For((long)MovableController.drawVibrateInterval));
        ImGui.SetNextItemWidth(fieldWidth);
        // InputText returns true in a frame where the text changed, so edits apply per keystroke,
        // without waiting for Enter.
        if (ImGui.InputText("##interval", intervalBuffer, (uint)intervalBuffer.Length, ImGuiInputTextFlags.CallbackCharFilter, DigitsOnly))
            EditVibrateInterval(Read(intervalBuffer));
        ImGui.TextUnformatted(durationLabel.For(MovableController.drawVibrateDuration));
        ImGui.SetNextItemWidth(fieldWidth);
        if (ImGui.InputText("##duration", durationBuffer, (uint)durationBuffer.Length, ImGuiInputTextFlags.CallbackCharFilter, DigitsOnly))
            EditVibrateDuration(Read(durationBuffer));

        var button = new Vector2(-1, 26 * s);
        // ImGui adds its item spacing both before and after the Dummy, and the subtraction takes
        // one of them back. At s = 1 with a spacing of 4 the Dummy is 6 high, and buttons stand 4
        // + 6 + 4 = 14 apart.
        float gap = 10 * s - ImGui.GetStyle().ItemSpacing.Y;
        bool Button(string label)
        {
            ImGui.Dummy(new Vector2(0, gap));
            return ImGui.Button(label, button);
        }
        if (Button("增加10000金币")) AddCoins();
        if (Button("增加1把钥匙")) AddKey();
        if (Button("解锁所有车辆")) SetUnlockAllCars(true);
        if (Button("取消解锁车辆")) SetUnlockAllCars(false);
        if (Button("解锁所有关卡")) SetUnlockAllLevels(true);
        if (Button("取消解锁所有关卡")) SetUnlockAllLevels(false);
        if (Button("打开广告")) SetAdsShown(true);
        if (Button("关闭广告")) SetAdsShown(false);
        if (Button("打开离线收益页面")) OpenOfflineEarningPage();
        if (Button("打开实名认证")) OpenRealNamePanes();
        if (Button("打开实名信息")) OpenRealNameInfo();
        if (Button("打开适龄提示")) OpenAgeRatingNotice();
        if (Button("打开用户协议页面")) OpenConsentPage();
        if (Button("关卡编辑器")) OpenLevelEditor();

        ImGui.Dummy(new Vector2(0, gap));
        ImGui.TextUnformatted("跳转到第几关(从1开始)  ");
        ImGui.SameLine();
        ImGui.SetNextItemWidth(fieldWidth);
        if (ImGui.InputText("##jump", jumpBuffer, (uint)jumpBuffer.Length, ImGuiInputTextFlags.CallbackCharFilter, DigitsOnly))
            EditJumpLevel(Read(jumpBuffer));
        ImGui.SameLine();
        // The button call comes first so that it is drawn even without a usable level; with the
        // operands swapped, it would vanish until one was entered.
        if (ImGui.Button("开始该关卡", new Vector2(-1, 0)) && jumpLevel > 0) JumpToLevel(jumpLevel);

        ImGui.Dummy(new Vector2(0, gap));
        ImGui.TextUnformatted(keysLabel.For(Record.KeyCount));
        // IsItemVisible speaks of the last item submitted, so this must directly follow the key
        // count's text.
        KeyCountShown = ImGui.IsItemVisible();
    }

    static void Fill(byte[] buffer, string? text)
    {
        // Clearing first removes the tail of a longer old text and guarantees a closing zero; null
        // or empty text leaves an empty field. The copy below stops one short of the buffer,
        // counting characters, and so relies on ASCII text.
        Array.Clear(buffer);
        if (!string.IsNullOrEmpty(text)) Encoding.UTF8.GetBytes(text, 0, Math.Min(text.Length, buffer.Length - 1), buffer, 0);
    }

    static string Read(byte[] buffer)
    {
        // The text ends at the first zero byte; with none, the whole buffer counts as text.
        int n = Array.IndexOf(buffer, (byte)0);
        return Encoding.UTF8.GetString(buffer, 0, n < 0 ? buffer.Length : n);
    }

    // ----- Memory, System, Screen, Quality, Environment -----

    void MemoryTab(float s)
    {
        ImGui.TextUnformatted("Memory Information");
        // The figures are read once a second: a label a frame would allocate.
        float now = Time.RealtimeSinceStartup;
        if (now - memoryShownAt >= 1f)
        {
            memoryShownAt = now;
            var info = GC.GetGCMemoryInfo();
            memoryText = string.Create(CultureInfo.InvariantCulture,
                $"托管堆: {GC.GetTotalMemory(false) / 1048576.0:F1}MB\n进程内存: {Environment.WorkingSet / 1048576.0:F1}MB\n已回收: {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} 次 (0/1/2代)\n可用内存: {info.TotalAvailableMemoryBytes / 1048576}MB");
        }
        ImGui.BeginChild("memory", new Vector2(0, 110 * s), true);
        ImGui.TextUnformatted(memoryText);
        ImGui.EndChild();
        var button = new Vector2(-1, 30 * s);
        if (ImGui.Button("卸载未使用的资源", button)) ReleaseUnusedAssets();
        if (ImGui.Button("使用GC垃圾回收", button)) RunGarbageCollection();
    }

    void SystemTab()
    {
        ImGui.TextUnformatted("System Information");
        // Read at the first showing and then kept, since gathering these lines reads several
        // system files.
        systemLines ??= DebugInfo.SystemLines(engine);
        // Where the frame's time goes, as the engine times its stages; remade once a second (a label a frame would allocate).
        float now = Time.RealtimeSinceStartup;
        if (now - stagesShownAt >= 1f)
        {
            stagesShownAt = now;
            stagesText = DebugInfo.FrameStageText(engine.FrameStages);
        }
        ImGui.BeginChild("stages", new Vector2(0, ImGui.GetTextLineHeightWithSpacing() * 7.5f), true);
        ImGui.TextUnformatted(stagesText);
        ImGui.EndChild();
        ImGui.BeginChild("system", new Vector2(0, 0), true);
        ImGui.PushTextWrapPos(0);
        foreach (var (label, value) in systemLines)
        {
            ImGui.TextUnformatted(label);
            ImGui.SameLine(0, 0);
            ImGui.TextUnformatted(value);
        }
        ImGui.PopTextWrapPos();
        ImGui.EndChild();
    }

    void ScreenTab(float s)
    {
        ImGui.TextUnformatted("Screen Information");
        var d = Display.Of(engine);
        // The tuple compares by value, so a change in one of the seven figures remakes both
        // labels, with no allocation while they stay the same.
        var now = (d.Dpi, d.MonitorWidth, d.MonitorHeight, d.RefreshRate, d.FullScreen, d.WindowWidth, d.WindowHeight);
        if (now != screenShown)
        {
            screenShown = now;
            dpiLabel = "DPI：" + (d.Dpi > 0 ? d.Dpi.ToString("F0", CultureInfo.InvariantCulture) : "未知");
            // A full-screen 1920 x 1080 monitor at 60 gives "分辨率：1920 x 1080 @ 60Hz (窗口 1920 x
            // 1080, 全屏)". A refresh rate of 0 or less leaves out the "@" part.
            resolutionLabel = string.Create(CultureInfo.InvariantCulture,
                $"分辨率：{d.MonitorWidth} x {d.MonitorHeight}{(d.RefreshRate > 0 ? $" @ {d.RefreshRate}Hz" : "")} (窗口 {d.WindowWidth} x {d.WindowHeight}{(d.FullScreen ? ", 全屏" : "")})");
        }
        ImGui.TextUnformatted(dpiLabel);
        ImGui.TextUnformatted(resolutionLabel);
        if (ImGui.Button("全屏", new Vector2(-1, 30 * s))) d.ToggleFullScreen();
    }

    void QualityTab(float s)
    {
        ImGui.TextUnformatted("Quality Information");
        var q = RenderWorld.For(engine).Quality;
        if (q.Level != qualityShown)
        {
            qualityShown = q.Level;
            var level = q.Current;
            // Below 2 samples, multisampling reads as off, and a particle detail of 0.5 reads
            // "50%". If a level is both lowest and highest, the lowest mark wins.
            qualityLabel = "图形质量：" + level.Name + (q.IsLowest ? " [最低]" : q.IsHighest ? " [最高]" : "") +
                string.Create(CultureInfo.InvariantCulture, $"\n  多重采样 {(level.AntiAliasSamples >= 2 ? level.AntiAliasSamples + "x" : "关")}, 阴影 {(level.BlobShadows ? "开" : "关")}, 粒子 {level.ParticleDetail * 100:F0}%");
        }
        ImGui.TextUnformatted(qualityLabel);
        var button = new Vector2(-1, 30 * s);
        // The level changes after the label was drawn, so the comparison at the top picks it up in
        // the next frame.
        if (ImGui.Button("降低一级图形质量", button)) q.DecreaseLevel();
        if (ImGui.Button("提升一级图形质量", button)) q.IncreaseLevel();
    }

    void EnvironmentTab(float s)
    {
        ImGui.TextUnformatted("Environment Information");
        environmentLines ??= DebugInfo.EnvironmentLines();
        foreach (var line in environmentLines) ImGui.TextUnformatted(line);
        if (ImGui.Button("退出程序", new Vector2(-1, 30 * s))) Application.Quit();
    }

    /// <summary>A prefix and a number, remade only when the number changes.</summary>
    sealed class CachedLabel(string prefix)
    {
        long shown = long.MinValue;
        string text = "";

        public string For(long value)
        {
            // The length check covers a first value equal to the starting long.MinValue, which
            // would otherwise return the empty text.
            if (value == shown && text.Length > 0) return text;
            shown = value;
            return text = prefix + value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
