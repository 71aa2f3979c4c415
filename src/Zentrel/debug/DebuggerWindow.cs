using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.DebugGui;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The developer's console: a small draggable frame-rate window that expands into tabs with the captured log, the
/// drawing-vibration fields and cheats, memory actions, and system, screen, quality and environment figures. It is
/// drawn through the engine's ImGui layer, in the window only, and only while open: closed, no GUI frame is begun.
/// The time-scale keys ("=" doubles up to 4, "-" halves, "0" resets) work whether it is open or not. Its object
/// survives scene changes. Main thread; log lines from other threads wait for the next frame.
/// </summary>
public sealed partial class DebuggerWindow : Component
{
    /// <summary>The console's scene object.</summary>
    public const string ObjectName = "DebuggerWindow";

    /// <summary>Reference resolution of the GUI: its scale is the screen height over this height, times 0.7.</summary>
    public static readonly Vector2 NativeResolution = new(720, 720);

    /// <summary>Largest time scale the "=" key reaches.</summary>
    public const float MaxTimeScale = 4f;

    /// <summary>Coins the coin button adds.</summary>
    public const int CheatCoins = 10000;

    public const float SmallWidth = 100, ExpandedWidth = 360, ExpandedHeight = 760;

    bool _allowDebugging;
    int _maxLogCount = 50;
    DebugType _debugType = DebugType.Console;
    readonly List<LogData> _logInformations = new();
    int _currentLogIndex = -1;
    int _infoLogCount, _warningLogCount, _errorLogCount, _fatalLogCount;
    bool _showInfoLog = true, _showWarningLog = true, _showErrorLog = true, _showFatalLog = true;
    bool _expansion;
    Rect _windowRect;
    float _shrinkHeight = 60;
    int _fps;
    Color _fpsColor = Color.White;
    int _frameNumber;
    float _lastShowFPSTime;
    float _guiScaleFactor = -1;

    GameEngine engine = null!;
    bool capturing;
    Action<LogType, string, string>? logHandler;
    readonly ConcurrentQueue<(LogType, string, string, DateTime)> fromOtherThreads = new();

    /// <summary>Whether the console is open (drawn and counting frames). Set by "--debug" or F12 in a debug build.</summary>
    public bool AllowDebugging
    {
        get => _allowDebugging;
        set
        {
            if (_allowDebugging == value) return;
            _allowDebugging = value;
            if (value) StartCapture();
            UpdateGuiSubscription();
        }
    }

    /// <summary>Whether F12 opens and closes the console (debug builds).</summary>
    public bool F12Toggles { get; set; }

    /// <summary>Whether log lines are captured while the console is closed, so it shows them when F12 opens it.</summary>
    public bool CaptureWhileClosed { get; set; }

    /// <summary>Most entries kept; older ones are dropped.</summary>
    public int MaxLogCount
    {
        get => _maxLogCount;
        set => _maxLogCount = Math.Max(1, value);
    }

    /// <summary>Captured entries, oldest first.</summary>
    public IReadOnlyList<LogData> Logs => _logInformations;

    public int InfoLogCount => _infoLogCount;
    public int WarningLogCount => _warningLogCount;
    public int ErrorLogCount => _errorLogCount;
    public int FatalLogCount => _fatalLogCount;

    /// <summary>Colour of the frame-rate button: yellow after a warning, red after an error.</summary>
    public Color FpsColor => _fpsColor;

    /// <summary>Frames a second, as last measured.</summary>
    public int Fps => _fps;

    /// <summary>The selected tab.</summary>
    public DebugType DebugType
    {
        get => _debugType;
        set => _debugType = value;
    }

    /// <summary>Whether the window shows the tabs (true) or only the frame-rate button.</summary>
    public bool Expansion
    {
        get => _expansion;
        set => SetExpansion(value);
    }

    /// <summary>The selected entry's index in <see cref="Logs"/>, −1 for none.</summary>
    public int CurrentLogIndex
    {
        get => _currentLogIndex;
        set
        {
            _currentLogIndex = value >= 0 && value < _logInformations.Count ? value : -1;
            currentLogText = _currentLogIndex < 0 ? "" : _logInformations[_currentLogIndex].message + "\r\n\r\n" + _logInformations[_currentLogIndex].stackTrace;
        }
    }

    /// <summary>Window position and size in GUI units (before scaling), y down from the top-left corner.</summary>
    public Rect WindowRect => _windowRect;

    /// <summary>The scale of the GUI: screen height ÷ 720 × 0.7.</summary>
    public float GuiScaleFactor => _guiScaleFactor;

    protected override void Awake()
    {
        engine = GameEngine.Current;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        _windowRect = new Rect(100, 10, SmallWidth, _shrinkHeight);
        _lastShowFPSTime = Time.RealtimeSinceStartup;
        if (_allowDebugging || CaptureWhileClosed) StartCapture();
        UpdateGuiSubscription();
    }

    protected override void Update()
    {
        while (fromOtherThreads.TryDequeue(out var line)) Capture(line.Item1, line.Item2, line.Item3, line.Item4);

        var input = engine.Input;
        if (F12Toggles && input.GetKeyDown(Key.F12)) AllowDebugging = !_allowDebugging;

        if (_allowDebugging)
        {
            _frameNumber++;
            float now = Time.RealtimeSinceStartup;
            float elapsed = now - _lastShowFPSTime;
            if (elapsed >= 1f)
            {
                _fps = (int)(_frameNumber / elapsed);
                _frameNumber = 0;
                _lastShowFPSTime = now;
            }
        }

        // Digits typed into a text field are text, not speed changes ("0" would unfreeze a paused level).
        if (TextFieldHasKeyboard()) return;
        if (input.GetKeyDown(Key.Equal)) SetTimeScale(engine.TimeState.TimeScale * 2f);
        if (input.GetKeyDown(Key.Minus)) SetTimeScale(engine.TimeState.TimeScale * 0.5f);
        if (input.GetKeyDown(Key.Zero)) SetTimeScale(1f);
    }

    protected override void OnDestroy() => StopCapture();

    bool TextFieldHasKeyboard() =>
        (layer != null && layer.WantsKeyboard) || UISystem.Of(engine).FocusedInput != null;

    void SetTimeScale(float value) => engine.TimeState.TimeScale = Math.Clamp(value, 0f, MaxTimeScale);

    void SetExpansion(bool expanded)
    {
        if (expanded != _expansion) Log.Info(expanded ? "Debug console: expanded" : "Debug console: shrunk");
        _expansion = expanded;
        _windowRect = expanded
            ? new Rect(_windowRect.X, _windowRect.Y, ExpandedWidth, ExpandedHeight)
            : new Rect(_windowRect.X, _windowRect.Y, SmallWidth, _shrinkHeight);
        placeWindow = true;
    }

    // ----- Log capture -----

    void StartCapture()
    {
        if (capturing) return;
        capturing = true;
        logHandler ??= OnLogMessage;
        Log.MessageLogged += logHandler;
        engine.Quitting += StopCapture;
    }

    void StopCapture()
    {
        if (!capturing) return;
        capturing = false;
        Log.MessageLogged -= logHandler;
        engine.Quitting -= StopCapture;
    }

    void OnLogMessage(LogType type, string condition, string stackTrace)
    {
        if (GameEngine.HasCurrent)
        {
            // Another engine's lines (tests run engines side by side) are not this console's business.
            if (GameEngine.Current == engine) LogHandler(condition, stackTrace, type);
            return;
        }
        fromOtherThreads.Enqueue((type, condition, stackTrace, DateTime.Now));
    }

    /// <summary>Captures one log line: counts it by kind, keeps the last <see cref="MaxLogCount"/>, colours the button.</summary>
    public void LogHandler(string condition, string stackTrace, LogType type) => Capture(type, condition, stackTrace, Time.Now);

    void Capture(LogType type, string condition, string stackTrace, DateTime when)
    {
        string kind;
        switch (type)
        {
            case LogType.Error:
            case LogType.Exception:
                kind = "Error";
                _errorLogCount++;
                break;
            case LogType.Assert:
                kind = "Fatal";
                _fatalLogCount++;
                break;
            case LogType.Warning:
                kind = "Warning";
                _warningLogCount++;
                break;
            default:
                kind = "Info";
                _infoLogCount++;
                break;
        }
        _logInformations.Add(new LogData(when, kind, condition ?? "", stackTrace ?? ""));
        layer?.AddGlyphs(condition ?? "");
        if (_logInformations.Count > _maxLogCount)
        {
            _logInformations.RemoveAt(0);
            if (shownRows.Count > 0) shownRows.RemoveAt(0);
            // The selection follows its entry (its text stays as it is); it goes when its entry does.
            if (_currentLogIndex > 0) _currentLogIndex--;
            else if (_currentLogIndex == 0) CurrentLogIndex = -1;
        }
        if (_warningLogCount > 0) _fpsColor = Color.Yellow;
        if (_errorLogCount > 0) _fpsColor = Color.Red;
        countersChanged = true;
    }

    /// <summary>Empties the list, zeroes the counters and whitens the frame-rate button.</summary>
    public void Clear()
    {
        _logInformations.Clear();
        shownRows.Clear();
        _infoLogCount = _warningLogCount = _errorLogCount = _fatalLogCount = 0;
        CurrentLogIndex = -1;
        _fpsColor = Color.White;
        countersChanged = true;
    }

    /// <summary>Whether an entry of this kind passes the list's filters.</summary>
    public bool IsShown(in LogData entry) => entry.type switch
    {
        "Info" => _showInfoLog,
        "Warning" => _showWarningLog,
        "Error" => _showErrorLog,
        _ => _showFatalLog,
    };

    /// <summary>Shows or hides entries of one kind in the list.</summary>
    public void SetFilter(LogType type, bool shown)
    {
        switch (type)
        {
            case LogType.Info: _showInfoLog = shown; break;
            case LogType.Warning: _showWarningLog = shown; break;
            case LogType.Assert: _showFatalLog = shown; break;
            default: _showErrorLog = shown; break;
        }
    }

    // ----- Instruct tab: the vibration fields and the cheats -----

    /// <summary>
    /// Reads a number field: drops every character that is not a digit or ".", keeps what is left as the field's
    /// text, and answers the whole number it spells; false (value unchanged) for an empty field or text that is not
    /// a whole number.
    /// </summary>
    public static bool ReadNumberField(ref string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int keep = 0;
        foreach (char c in text) if (char.IsAsciiDigit(c) || c == '.') keep++;
        if (keep != text.Length)
        {
            var kept = new char[keep];
            int k = 0;
            foreach (char c in text) if (char.IsAsciiDigit(c) || c == '.') kept[k++] = c;
            text = new string(kept);
        }
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The interval field changed: the drawing vibration's least interval follows it (milliseconds).</summary>
    public void EditVibrateInterval(string text)
    {
        MovableController.strDrawVibrateInterval = text;
        ApplyVibrateFields();
    }

    /// <summary>The duration field changed: one drawing vibration's length follows it (milliseconds).</summary>
    public void EditVibrateDuration(string text)
    {
        MovableController.strDrawVibrateDuration = text;
        ApplyVibrateFields();
    }

    static void ApplyVibrateFields()
    {
        var interval = MovableController.strDrawVibrateInterval;
        if (ReadNumberField(ref interval, out long i) && i <= int.MaxValue) MovableController.drawVibrateInterval = i;
        MovableController.strDrawVibrateInterval = interval;
        var duration = MovableController.strDrawVibrateDuration;
        if (ReadNumberField(ref duration, out long d)) MovableController.drawVibrateDuration = d;
        MovableController.strDrawVibrateDuration = duration;
    }

    static RecordData Record => RecordManager.RecordData;

    static void Save() => RecordManager.Instance?.Save();

    /// <summary>Adds 10000 coins to the record and saves it.</summary>
    public void AddCoins()
    {
        Record.AddCoin(CheatCoins);
        Save();
        Log.Info($"Debug console: added {CheatCoins} coins ({Record.CoinCount} now)");
    }

    /// <summary>Adds one key (the record keeps at most three) and saves.</summary>
    public void AddKey()
    {
        Record.KeyCount += 1;
        Save();
        Log.Info($"Debug console: {Record.KeyCount} keys");
    }

    /// <summary>Makes the garage treat every car and skin as owned (or stops it); the record itself is unchanged.</summary>
    public void SetUnlockAllCars(bool on)
    {
        var define = GameController.GameDefine;
        if (on) define.Debug = true;
        define.UnlockAllCar = on;
    }

    /// <summary>Makes the level page show every level (or stops it); the record itself is unchanged.</summary>
    public void SetUnlockAllLevels(bool on)
    {
        var define = GameController.GameDefine;
        if (on) define.Debug = true;
        define.UnlockAllLevel = on;
    }

    /// <summary>Shows or hides banners, interstitials, full-screen videos and native ads (rewarded videos always play).</summary>
    public void SetAdsShown(bool shown) => AdsManager.HideAds = !shown;

    /// <summary>Opens the offline-earnings page; false (with a warning) when the game has none.</summary>
    /// <summary>Opens the level editor over the board.</summary>
    public bool OpenLevelEditor()
    {
        if (UIController.Open(UIPageId.Editor) != null) return true;
        Log.Warning("Debug console: there is no level editor to open");
        return false;
    }

    public bool OpenOfflineEarningPage()
    {
        if (UIController.Open(UIPageId.OfflineEarning) != null) return true;
        Log.Warning("Debug console: there is no offline earnings page to open");
        return false;
    }

    /// <summary>
    /// Starts level <paramref name="levelNumber"/> (from 1, as players count) through the level flow, which saves the
    /// record; false (with a warning) for a number outside the playable levels.
    /// </summary>
    public bool JumpToLevel(long levelNumber)
    {
        int last = GameController.LastPlayableLevel + 1;
        var controller = GameController.Instance;
        if (controller == null || levelNumber < 1 || levelNumber > last)
        {
            Log.Warning($"Debug console: there is no level {levelNumber} to start (levels 1 to {last})");
            return false;
        }
        controller.StartLevel((int)levelNumber - 1);
        return true;
    }

    /// <summary>The jump field changed: keeps its digits; answers the level number it holds, or −1.</summary>
    public long EditJumpLevel(string text)
    {
        string? t = text;
        bool ok = ReadNumberField(ref t, out long n);
        jumpLevelText = t ?? "";
        jumpLevel = ok ? n : -1;
        return jumpLevel;
    }

    // ----- Memory tab -----

    /// <summary>Collects garbage, then frees at once the GPU copies of textures and meshes nothing refers to.</summary>
    public static int ReleaseUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int freed = Gpu.Available ? Gpu.ReleaseUnused() : 0;
        Log.Info($"Debug console: released {freed} unused GPU resources");
        return freed;
    }

    /// <summary>Runs a full garbage collection and logs the managed heap before and after.</summary>
    public static void RunGarbageCollection()
    {
        long before = GC.GetTotalMemory(false);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long after = GC.GetTotalMemory(false);
        Log.Info($"Debug console: garbage collected, managed heap {before / 1048576.0:F1} MB → {after / 1048576.0:F1} MB");
    }
}
