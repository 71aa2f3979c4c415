/*
 * Runs the debug console inside a headless game and checks what it captures from the log, how its
 * fields, keys and cheats change the game, and how its window draws. xUnit makes a new instance
 * for each test, so each gets its own game and disposes it at the end. Tests act through the
 * console's methods, logged lines or injected keys, then read back the console, the game's static
 * state or the decrypted save file. Those that count lines call Clear first, because starting the
 * game may already have logged some. The tests that need ImGui create a context of their own and
 * destroy it in a finally block.
 */
using ImGuiNET;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Progress;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Debug;

/// <summary>The debug console in the real game scene, headless, opened with "--debug".</summary>
public sealed class DebuggerWindowTests : IDisposable
{
    readonly FlowHarness game = new(args: new[] { "--debug" });

    /// <summary>
    /// Searches the scene at each read, so tests take the window once into a local and keep working
    /// on that instance.
    /// </summary>
    DebuggerWindow Console => GameObject.FindObjectOfType<DebuggerWindow>()!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Flushes pending changes first, then decrypts and parses the file on disk, so a check on the
    /// result proves that a value was saved and not merely changed in memory.
    /// </summary>
    static JObject SavedRecord()
    {
        Assert.True(RecordManager.Instance!.Flush());
        return JObject.Parse(IOHelper.RijndaelDecrypt(File.ReadAllText(RecordManager.Instance!.FileName), SaveKeySetting.ForCurrentEngine().Key));
    }

    [Fact]
    public void The_console_keeps_the_last_fifty_lines_and_counts_every_one()
    {
        var console = Console;
        console.Clear();
        for (int i = 1; i <= 51; i++) Log.Info("line " + i);

        Assert.Equal(50, console.Logs.Count);
        Assert.Equal("line 2", console.Logs[0].message);
        Assert.Equal("line 51", console.Logs[^1].message);
        Assert.Equal(51, console.InfoLogCount);
        Assert.All(console.Logs, l => Assert.Equal("Info", l.type));
    }

    /// <summary>
    /// Each row lists the lines to log, split at spaces. The colour follows the worst kind since
    /// Clear, not the last one: "warning error warning" ends on a Warning but stays red. An assert
    /// is listed as Fatal yet leaves the button white, and an exception is listed as Error.
    /// </summary>
    [Theory]
    [InlineData("assert", "Fatal", "white")]
    [InlineData("warning", "Warning", "yellow")]
    [InlineData("error", "Error", "red")]
    [InlineData("exception", "Error", "red")]
    [InlineData("warning error warning", "Warning", "red")]
    [InlineData("error assert", "Fatal", "red")]
    public void Each_kind_is_named_and_colours_the_frame_rate_button(string lines, string lastKind, string colour)
    {
        var console = Console;
        console.Clear();
        foreach (var kind in lines.Split(' '))
        {
            switch (kind)
            {
                case "assert": Log.Assert(false, "an assert"); break;
                case "warning": Log.Warning("a warning"); break;
                case "error": Log.Error("an error"); break;
                default: Log.Exception(new InvalidOperationException("thrown")); break;
            }
        }
        Assert.Equal(lastKind, console.Logs[^1].type);
        var expected = colour switch { "white" => Color.White, "yellow" => Color.Yellow, _ => Color.Red };
        Assert.Equal(expected, console.FpsColor);
    }

    [Fact]
    public void Clear_empties_the_list_zeroes_the_counters_and_whitens_the_button()
    {
        var console = Console;
        Log.Error("broken");
        Log.Warning("odd");
        // Selects an entry first, so that the −1 checked below must come from Clear and not from
        // an index that was never set.
        console.CurrentLogIndex = console.Logs.Count - 1;
        console.Clear();
        Assert.Empty(console.Logs);
        Assert.Equal((0, 0, 0, 0), (console.InfoLogCount, console.WarningLogCount, console.ErrorLogCount, console.FatalLogCount));
        Assert.Equal(-1, console.CurrentLogIndex);
        Assert.Equal(Color.White, console.FpsColor);
    }

    [Fact]
    public void A_line_from_a_worker_thread_is_captured_at_the_next_frame_with_its_stack()
    {
        var console = Console;
        console.Clear();
        // Joining the thread guarantees that the line has been logged before the first check, so
        // its absence there shows that lines from other threads wait for the next frame.
        var worker = new Thread(() => Log.Assert(false, "from a worker"));
        worker.Start();
        worker.Join();
        // Other tests' threads may log meanwhile (the log is process-wide): look for this line only.
        Assert.DoesNotContain(console.Logs, l => l.message == "from a worker");
        game.Host.Frames();
        var entry = Assert.Single(console.Logs, l => l.message == "from a worker");
        Assert.Equal("Fatal", entry.type);
        Assert.NotEmpty(entry.stackTrace);
        Assert.Matches(@"^\[Fatal\] \[\d\d:\d\d:\d\d\] from a worker$", entry.row);
    }

    [Fact]
    public void The_selected_entry_follows_its_line_as_old_lines_drop_out()
    {
        var console = Console;
        console.Clear();
        for (int i = 0; i < 50; i++) Log.Info("line " + i);
        console.CurrentLogIndex = 1;
        Log.Info("pushes line 0 out");
        Assert.Equal(0, console.CurrentLogIndex);
        Assert.Equal("line 1", console.Logs[console.CurrentLogIndex].message);
        Log.Info("pushes line 1 out");
        Assert.Equal(-1, console.CurrentLogIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // with an entry selected, which moves up as the oldest line drops out
    public void Capturing_a_line_into_a_full_list_allocates_nothing(bool selected)
    {
        // A debug build captures every line while the console is closed: a crash's or a level start's log lines
        // must cost the frame no garbage there.
        var console = Console;
        console.Clear();
        console.MaxLogCount = 100; // room for the selection to stay through every line the probe may log
        for (int i = 0; i < 120; i++) console.LogHandler("line " + i, "", LogType.Info);
        if (selected) console.CurrentLogIndex = console.Logs.Count - 1;
        const string line = "OnLevelStart 6 ";

        Assert.Equal(0, AllocationProbe.LeastBytes(() => console.LogHandler(line, "", LogType.Warning), 20));
        Assert.Equal(100, console.Logs.Count);
        if (selected) Assert.Equal("line 119", console.Logs[console.CurrentLogIndex].message);
        Assert.Matches(@"^\[Warning\] \[\d\d:\d\d:\d\d\] OnLevelStart 6 $", console.Logs[^1].row);
    }

    [Fact]
    public void Letters_typed_into_the_vibration_fields_are_dropped_and_an_empty_field_changes_nothing()
    {
        var console = Console;
        // Replays typing one character at a time. The letter is dropped and the digits on both
        // sides of it join to 12, in the value as well as in the text shown.
        foreach (var text in new[] { "1", "1a", "1a2" }) console.EditVibrateInterval(text);
        Assert.Equal(12f, MovableController.drawVibrateInterval);
        Assert.Equal("12", MovableController.strDrawVibrateInterval);

        console.EditVibrateInterval("");
        Assert.Equal(12f, MovableController.drawVibrateInterval);

        console.EditVibrateDuration("2.5"); // not a whole number: the value stays
        Assert.Equal(15, MovableController.drawVibrateDuration);
        // Letters on both sides of the digits are dropped, which leaves 40.
        console.EditVibrateDuration("x40ms");
        Assert.Equal(40, MovableController.drawVibrateDuration);
        Assert.Equal("40", MovableController.strDrawVibrateDuration);
    }

    /// <summary>
    /// Starting from 1, three doublings would give 8 but stop at the upper limit of 4. "- - =" goes
    /// 0.5, 0.25, 0.5, so halving must go below 0.5: a floor there would end the row at 1.
    /// </summary>
    [Theory]
    [InlineData("= = =", 4f)]
    [InlineData("= = = = =", 4f)]
    [InlineData("-", 0.5f)]
    [InlineData("- - =", 0.5f)]
    [InlineData("= = 0", 1f)]
    public void The_time_scale_keys_double_halve_and_reset(string keys, float expected)
    {
        var engine = game.Host.Engine;
        engine.TimeState.TimeScale = 1f;
        foreach (var k in keys.Split(' '))
        {
            var key = k switch { "=" => Key.Equal, "-" => Key.Minus, _ => Key.Zero };
            // Press and release both arrive before the frame runs, so a key tapped within one
            // frame still has to count.
            engine.Input.InjectKey(key, true);
            engine.Input.InjectKey(key, false);
            game.Host.Frames();
        }
        Assert.Equal(expected, engine.TimeState.TimeScale);
    }

    [Fact]
    public void The_time_scale_keys_work_with_the_console_closed()
    {
        var console = Console;
        console.AllowDebugging = false;
        var engine = game.Host.Engine;
        engine.TimeState.TimeScale = 1f;
        engine.Input.InjectKey(Key.Equal, true);
        game.Host.Frames();
        Assert.Equal(2f, engine.TimeState.TimeScale);
    }

    [Fact]
    public void The_frame_rate_is_counted_over_each_second_of_real_time()
    {
        // The extra tenth lets the second full second close before the rate is read; 59 allows for
        // a frame that falls just across the boundary.
        game.Host.Seconds(2.1f);
        Assert.InRange(Console.Fps, 59, 60);
    }

    [Fact]
    public void The_coin_and_key_cheats_save_the_record()
    {
        var console = Console;
        int coins = game.Record.CoinCount;
        console.AddCoins();
        Assert.Equal(coins + 10000, (int)SavedRecord()["CoinCount"]!);

        // Four keys are added but three are saved: the count stops at 3.
        for (int i = 0; i < 4; i++) console.AddKey();
        Assert.Equal(3, (int)SavedRecord()["KeyCount"]!);
    }

    [Fact]
    public void Jumping_to_a_level_starts_it_and_saves_it_as_the_current_level()
    {
        var console = Console;
        // Text without a digit gives −1, while "3a" keeps its 3.
        Assert.Equal(-1, console.EditJumpLevel("a"));
        Assert.Equal(3, console.EditJumpLevel("3a"));
        Assert.True(console.JumpToLevel(3));
        // Level numbers start at 1 and indices at 0, so level 3 is index 2 in the running game and
        // in the save.
        game.Host.Seconds(0.2f);
        Assert.Equal(2, GameController.CurLevelIndex);
        Assert.Equal(2, (int)SavedRecord()["CurLevelIndex"]!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100000)]
    public void A_level_number_outside_the_levels_changes_nothing(long number)
    {
        var console = Console;
        int before = game.Record.CurLevelIndex;
        // 0 lies just below the first level and 100000 far past the last. Both are refused with
        // false and a warning that names the number, and the record keeps its level.
        Assert.False(console.JumpToLevel(number));
        Assert.Equal(before, game.Record.CurLevelIndex);
        Assert.Contains(console.Logs, l => l.type == "Warning" && l.message.Contains("no level " + number));
    }

    [Fact]
    public void The_unlock_and_ad_switches_turn_on_and_off()
    {
        var console = Console;
        var define = GameController.GameDefine;
        console.SetUnlockAllCars(true);
        console.SetUnlockAllLevels(true);
        Assert.True(define.Debug && define.UnlockAllCar && define.UnlockAllLevel);
        // The two switches are independent: turning the cars off must leave the levels unlocked.
        console.SetUnlockAllCars(false);
        Assert.False(define.UnlockAllCar);
        Assert.True(define.UnlockAllLevel);
        console.SetUnlockAllLevels(false);
        Assert.False(define.UnlockAllLevel);

        // The switch says whether ads are shown but the flag says whether they are hidden, so the
        // values are opposite.
        console.SetAdsShown(false);
        Assert.True(AdsManager.HideAds);
        console.SetAdsShown(true);
        Assert.False(AdsManager.HideAds);
    }

    [Fact]
    public void The_console_survives_a_scene_change()
    {
        var console = Console;
        // The new scene holds a single plain object. With the GameController gone, finding the
        // same console shows that it outlived the change, and the warning logged afterwards shows
        // that it still listens to the log.
        game.Host.Engine.Scenes.Register("Elsewhere", _ => new GameObject("Nothing much"));
        game.Host.Engine.Scenes.Load("Elsewhere");
        game.Host.Frames(2);
        Assert.Null(GameObject.Find(nameof(GameController)));
        Assert.Same(console, GameObject.FindObjectOfType<DebuggerWindow>());
        Log.Warning("after the reload");
        Assert.Equal("after the reload", console.Logs[^1].message);
    }

    [Fact]
    public void The_device_identifier_is_a_hash_and_never_the_machine_id()
    {
        // The sample has the same form as the result, 32 hexadecimal digits, so the pattern alone
        // could not tell a hash from the id passed through; hence the separate inequality check.
        const string machineId = "4a7f0c2e9b1d4e6f8a3c5b7d9e1f2a4c";
        var shown = DebugInfo.DeviceIdentifier(machineId);
        Assert.Matches("^[0-9a-f]{32}$", shown);
        Assert.NotEqual(machineId, shown);
        Assert.Equal(shown, DebugInfo.DeviceIdentifier(machineId));
    }

    // On a window of the game's usual height (708 × 1260) the Instruct tab is taller than the console: its last line,
    // the key count, is below the window's foot until the wheel scrolls the tab.
    [Fact]
    public unsafe void The_instruct_tab_scrolls_with_the_wheel_to_its_last_line()
    {
        var console = Console;
        console.Expansion = true;
        console.DebugType = DebugType.Instruct;
        var context = ImGui.CreateContext();
        try
        {
            ImGui.SetCurrentContext(context);
            var io = ImGui.GetIO();
            // Without a file name ImGui neither loads nor saves window layout, so a layout left by
            // another run cannot move the window.
            io.NativePtr->IniFilename = null;
            io.DisplaySize = new System.Numerics.Vector2(708, 1260);
            io.DeltaTime = 1f / 60;
            var fonts = io.Fonts;
            var builder = new ImFontGlyphRangesBuilderPtr(ImGuiNative.ImFontGlyphRangesBuilder_ImFontGlyphRangesBuilder());
            builder.AddRanges(fonts.GetGlyphRangesChineseSimplifiedCommon());
            builder.AddText(DebuggerWindow.LabelGlyphs);
            builder.BuildRanges(out ImVector ranges);
            fonts.AddFontFromFileTTF(GameEngine.Current.FontPath!, MathF.Round(15f * 1260 / 720 * 0.7f), null, ranges.Data);
            // Builds the font atlas, which ImGui needs before the first NewFrame. The pixels are
            // ignored because nothing reaches a screen. The glyph ranges are read during this
            // build, so they must stay valid until it is done.
            fonts.GetTexDataAsRGBA32(out byte* _, out int _, out int _);
            builder.Destroy();

            // Plays one interface frame with the pointer three quarters down the window, so the
            // wheel goes to the tab under it. WindowRect is in unscaled units and is multiplied by
            // the console's scale; while that is not yet set, 1.225 stands in, which is 1260 / 720
            // × 0.7. Returns whether the key count line was in view.
            bool Frame(float wheel)
            {
                var rect = console.WindowRect;
                float s = console.GuiScaleFactor > 0 ? console.GuiScaleFactor : 1.225f;
                io.AddMousePosEvent((rect.X + rect.Width / 2) * s, (rect.Y + rect.Height * 0.75f) * s);
                if (wheel != 0) io.AddMouseWheelEvent(0, wheel);
                ImGui.NewFrame();
                console.DrawWindow();
                ImGui.Render();
                return console.KeyCountShown;
            }
            // First shows that the line is hidden without scrolling, otherwise the loop below
            // would prove nothing.
            for (int f = 0; f < 3; f++) Assert.False(Frame(0));
            bool shown = false;
            // Negative wheel steps scroll down, one a frame, until the line shows or 30 frames
            // have passed.
            for (int f = 0; f < 30 && !shown; f++) shown = Frame(-1);
            Assert.True(shown);
        }
        finally
        {
            ImGui.DestroyContext(context);
        }
    }

    // The console's font is the common simplified-Chinese set plus the characters the console names; a label with a
    // character outside both draws as a box ("关卡编辑器" lost its 辑 that way).
    [Fact]
    public unsafe void Every_chinese_character_the_console_writes_is_in_its_font()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Zentrel.sln"))) root = root.Parent!;
        // Takes each distinct character from U+3000 up out of the source text, so characters in
        // source comments need a glyph too.
        var written = Directory.GetFiles(Path.Combine(root.FullName, "src", "Zentrel", "debug"), "*.cs")
            .SelectMany(File.ReadAllText).Where(c => c >= 0x3000).Distinct().ToArray();
        // Guards against passing without having checked a single character.
        Assert.NotEmpty(written);

        var context = ImGui.CreateContext();
        try
        {
            ImGui.SetCurrentContext(context);
            var fonts = ImGui.GetIO().Fonts;
            var builder = new ImFontGlyphRangesBuilderPtr(ImGuiNative.ImFontGlyphRangesBuilder_ImFontGlyphRangesBuilder());
            builder.AddRanges(fonts.GetGlyphRangesChineseSimplifiedCommon());
            builder.AddText(DebuggerWindow.LabelGlyphs);
            builder.BuildRanges(out ImVector ranges);
            var font = fonts.AddFontFromFileTTF(GameEngine.Current.FontPath!, 16, null, ranges.Data);
            Assert.True(fonts.Build());
            // The lookup without fallback returns a null pointer for an absent glyph, where the
            // ordinary one would return the replacement glyph. Joining the characters makes a
            // failure name them.
            var missing = new string(written.Where(c => font.FindGlyphNoFallback(c).NativePtr == null).ToArray());
            builder.Destroy();
            Assert.Equal("", missing);
        }
        finally
        {
            ImGui.DestroyContext(context);
        }
    }
}
