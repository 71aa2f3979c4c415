using System.Diagnostics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

/// <summary>Runs the game's demo in a real window (Xvfb's software renderer) and checks its screenshot.</summary>
public class WindowTests
{
    static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zentrel.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Zentrel.sln not found above " + AppContext.BaseDirectory);
        // The configuration this test was built in first, so a Release run does not test a stale Debug build.
        string own = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        foreach (var config in new[] { own, own == "Debug" ? "Release" : "Debug" })
        {
            var dll = Path.Combine(dir.FullName, "src", "Zentrel", "bin", config, "net10.0", "Zentrel.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new InvalidOperationException("The game is not built (src/Zentrel/bin/*/net10.0/Zentrel.dll)");
    }

    static (int code, string output) RunGame(string display, string args, Action<Process>? whileRunning = null, string? pageCache = null, string? keptScene = null)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{FindGame()}\" {args}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        if (pageCache != null) psi.Environment["ZENTREL_PAGE_CACHE"] = pageCache;
        if (keptScene != null) psi.Environment["ZENTREL_RETAINED_SCENE"] = keptScene;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The demo did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [WindowFact]
    public void The_demo_renders_sky_lit_objects_and_interface_text()
    {
        var display = XDisplay.Shared;
        Assert.True(display.Name != null, display.Problem);
        var tmp = Path.Combine(Path.GetTempPath(), "zentrel-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            var shot = Path.Combine(tmp, "demo.png");
            var (code, output) = RunGame(display.Name!, $"--demo --frames 30 --screenshot \"{shot}\" --data-dir \"{Path.Combine(tmp, "data")}\"");
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.True(File.Exists(shot), "no screenshot: " + output);
            var img = ImageCodec.DecodeFile(shot);
            Assert.Equal(720, img.Width);
            Assert.Equal(1280, img.Height);

            (int r, int g, int b) At(int x, int yFromTop)
            {
                int i = (yFromTop * img.Width + x) * 4;
                return (img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2]);
            }
            int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        var (r, g, b) = At(x, y);
                        if (test(r, g, b)) n++;
                    }
                return n;
            }

            // The sky gradient starts at the sky's top colour.
            var sky = At(360, 4);
            var top = new RenderSettings().SkyTop;
            Assert.True(Math.Abs(sky.r - top.R * 255) < 14 && Math.Abs(sky.g - top.G * 255) < 14 && Math.Abs(sky.b - top.B * 255) < 14,
                $"sky at the top is {sky}");

            // The red car on the left (it drives up and down): many red pixels in several shades (lit faces differ).
            var reds = new HashSet<int>();
            int red = Count(0, 300, 360, 1100, (r, g, b) =>
            {
                bool isRed = r > 170 && g < 140 && b < 150 && r - g > 80;
                if (isRed) reds.Add((r / 8) << 10 | (g / 8) << 5 | b / 8);
                return isRed;
            });
            Assert.True(red > 4000, $"only {red} red car pixels");
            Assert.True(reds.Count >= 3, $"the car shows {reds.Count} shades of red; lighting looks flat");

            // Asphalt fills the middle, bluish grey, darker than the sky.
            int asphalt = Count(300, 1000, 420, 1100, (r, g, b) => b > r && r > 60 && r < 140 && Math.Abs(r - g) < 30);
            Assert.True(asphalt > 6000, $"only {asphalt} asphalt pixels in the middle");

            // The interface panel at the top carries dark text on a light panel.
            int panel = Count(40, 80, 680, 220, (r, g, b) => r > 230 && g > 230 && b > 220);
            int ink = Count(40, 80, 680, 220, (r, g, b) => r < 110 && g < 120 && b < 140);
            Assert.True(panel > 20000, $"only {panel} panel pixels");
            Assert.True(ink > 300, $"only {ink} text pixels on the panel");

            // The level screenshot path: a camera rendered into an off-screen target, read back, shrunk, saved as JPEG.
            var level = ImageCodec.DecodeFile(Path.Combine(tmp, "data", "ScreenShotDemo.png"));
            Assert.Equal(144, level.Width);
            Assert.Equal(256, level.Height);
            int li = (1 * 144 + 72) * 4; // near the top: sky, not the interface (the camera alone draws no widgets)
            Assert.True(level.Pixels[li + 2] > 200 && level.Pixels[li] < 160, $"the shot's top is not sky: {level.Pixels[li]},{level.Pixels[li + 1]},{level.Pixels[li + 2]}");
            int lm = (200 * 144 + 72) * 4; // the lower middle: asphalt
            Assert.True(level.Pixels[lm + 2] > level.Pixels[lm] && level.Pixels[lm] < 150, "the shot's lower middle is not asphalt");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void The_interface_drawn_through_its_page_cache_matches_the_interface_drawn_straight()
    {
        var display = XDisplay.Roomy; // the window keeps the picture's size, so the screenshot frame is one of the cached ones
        Assert.True(display.Name != null, display.Problem);
        var tmp = Path.Combine(Path.GetTempPath(), "zentrel-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            var shots = new Dictionary<string, DecodedImage>();
            var logs = new Dictionary<string, string>();
            foreach (var cache in new[] { "0", "1" })
            {
                var shot = Path.Combine(tmp, $"cache{cache}.png");
                var (code, output) = RunGame(display.Name!, $"--demo --frames 30 --verbose --screenshot \"{shot}\" --data-dir \"{Path.Combine(tmp, "data" + cache)}\"", pageCache: cache);
                Assert.True(code == 0 && File.Exists(shot), $"exit {code}: {output}");
                shots[cache] = ImageCodec.DecodeFile(shot);
                logs[cache] = output;
            }
            // Through the cache the scene is not filled under the bar's opaque middle: a hole there would show the
            // sky's clear colour through the bar.
            const string unfilled = "the scene is left unfilled where the interface is opaque";
            Assert.Contains(unfilled, logs["1"]);
            Assert.DoesNotContain(unfilled, logs["0"]);
            // The bar at the top (a panel with the coins, two scripts of text and the settings button) holds still and
            // hides the scene behind it, so both pictures must agree there to within blending's rounding. The cached
            // one was drawn into the cache frames before the picture and laid over the scene since.
            var (a, b) = (shots["0"], shots["1"]);
            int differ = 0, ink = 0, worst = 0;
            for (int y = 96; y < 190; y++)
                for (int x = 60; x < 660; x++)
                {
                    int i = (y * a.Width + x) * 4;
                    for (int ch = 0; ch < 3; ch++) worst = Math.Max(worst, Math.Abs(a.Pixels[i + ch] - b.Pixels[i + ch]));
                    if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 3 || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 3 || Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 3) differ++;
                    if (b.Pixels[i] < 110 && b.Pixels[i + 1] < 120 && b.Pixels[i + 2] < 140) ink++;
                }
            Assert.True(ink > 300, $"only {ink} text pixels on the cached bar");
            Assert.True(differ == 0, $"{differ} pixels of the bar differ by more than 3 levels (worst {worst})");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The scene kept from frame to frame and redrawn only where it changed gives the picture a whole redraw gives: in
    /// check mode the game draws every frame both ways and compares them (a missed change would stay behind as a
    /// ghost), and the picture on the screen is the kept one, the right way up, like the one drawn straight.
    /// </summary>
    [WindowFact]
    public void The_scene_redrawn_only_where_it_changed_matches_the_scene_drawn_whole()
    {
        var display = XDisplay.Roomy;
        Assert.True(display.Name != null, display.Problem);
        var tmp = Path.Combine(Path.GetTempPath(), "zentrel-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            // A level with its idle effects, markers and the main page: most frames are drawn in part. The splash
            // stands for its first two seconds, so the frames run well past it.
            var (code, output) = RunGame(display.Name!, $"--level 2 --frames 400 --verbose --data-dir \"{Path.Combine(tmp, "check")}\"", keptScene: "check");
            Assert.True(code == 0, $"exit {code}: {output}");
            var summary = System.Text.RegularExpressions.Regex.Match(output, @"Scene check: (\d+) frames compared with a whole redraw \((\d+) drawn in part\), (\d+) differing");
            Assert.True(summary.Success, "no check summary: " + output);
            Assert.True(int.Parse(summary.Groups[2].Value) > 60, $"too few frames drawn in part: {summary.Value}");
            Assert.True(summary.Groups[3].Value == "0", string.Join("\n", output.Split('\n').Where(l => l.Contains("Scene check"))));

            var shots = new Dictionary<string, DecodedImage>();
            foreach (var kept in new[] { "0", "1" })
            {
                var shot = Path.Combine(tmp, $"kept{kept}.png");
                (code, output) = RunGame(display.Name!, $"--level 2 --frames 300 --screenshot \"{shot}\" --data-dir \"{Path.Combine(tmp, "data" + kept)}\"", keptScene: kept);
                Assert.True(code == 0 && File.Exists(shot), $"exit {code}: {output}");
                shots[kept] = ImageCodec.DecodeFile(shot);
            }
            // Real time runs in the window, so the idle effects stand a little differently; the lot, its cars and
            // the page over it hold still. 300 frames are past the splash however slowly the machine draws them
            // (at 60 they were still on the splash, and a loaded machine could be past it in one run only).
            var (a, b) = (shots["0"], shots["1"]);
            int differ = 0;
            for (int i = 0; i < a.Pixels.Length; i += 4)
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) > 8 || Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 8 || Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 8) differ++;
            Assert.True(differ < a.Width * a.Height / 50, $"{differ} pixels differ between the kept scene and the scene drawn whole");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    static void Xdotool(string display, string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(30_000);
    }

    /// <summary>
    /// The debug console in the real game: with "--debug" the small frame-rate window sits at the top-left (GUI units
    /// (100, 10, 100, 60) scaled by 1280 ÷ 720 × 0.7); without it the same corner shows the game. Where xdotool is
    /// installed, a press on the frame-rate button expands the console onto its log list.
    /// </summary>
    [WindowFact]
    public void The_debug_console_shows_its_frame_rate_window_only_with_the_debug_option_and_expands_on_a_press()
    {
        var display = XDisplay.Shared;
        Assert.True(display.Name != null, display.Problem);
        var tmp = Path.Combine(Path.GetTempPath(), "zentrel-debug-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(tmp);
        try
        {
            DecodedImage Shot(string name, string args, Action<Process>? whileRunning = null)
            {
                var path = Path.Combine(tmp, name + ".png");
                var (code, output) = RunGame(display.Name!, $"{args} --screenshot \"{path}\" --data-dir \"{Path.Combine(tmp, name)}\"", whileRunning);
                Assert.True(code == 0 && File.Exists(path), $"exit {code}: {output}");
                return ImageCodec.DecodeFile(path);
            }
            static int Count(DecodedImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * img.Width + x) * 4;
                        if (test(img.Pixels[i], img.Pixels[i + 1], img.Pixels[i + 2])) n++;
                    }
                return n;
            }
            static bool Dark(int r, int g, int b) => r < 60 && g < 60 && b < 60;
            // Window text and the button's label: white or yellow (a warning was logged) or red (an error).
            static bool Bright(int r, int g, int b) => r > 200 && (g > 200 || g < 90);

            // Past the splash (2 s): the first level's lawn shows in the corner.
            var plain = Shot("plain", "--frames 200");
            var debug = Shot("debug", "--debug --frames 200");
            // The small window: x 124–249, y 12–87 in the 720 × 1280 picture.
            int area = 125 * 75;
            // The window covers the corner: nearly every pixel there differs from the plain run's picture, while the
            // game beside it looks the same in both runs.
            static int Differ(DecodedImage a, DecodedImage b, int x0, int y0, int x1, int y1)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * a.Width + x) * 4;
                        if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 90) n++;
                    }
                return n;
            }
            int covered = Differ(plain, debug, 124, 12, 249, 87);
            Assert.True(covered > area * 7 / 10, $"only {covered} of {area} pixels changed where the console's window should be");
            int beside = Differ(plain, debug, 262, 12, 700, 87);
            Assert.True(beside < 438 * 75 / 5, $"{beside} pixels changed beside the console's small window");
            int bright = Count(debug, 124, 12, 249, 87, Bright);
            Assert.True(bright > 60, $"only {bright} text pixels on the console's window");

            if (!HasXdotool) return;
            var expanded = Shot("expanded", "--debug --frames 900", p =>
            {
                // Wait until the console has drawn its window (its log line), then press the frame-rate button, holding
                // the press over several frames (a press and release inside one frame is lost; loaded machines draw slowly).
                var log = Path.Combine(tmp, "expanded", "Zentrel.log");
                var waited = Stopwatch.StartNew();
                while (waited.Elapsed.TotalSeconds < 60 && !p.HasExited &&
                       !ReadShared(log).Contains("Debug console: shown")) Thread.Sleep(100);
                // Press until the console says it expanded: on a loaded machine a press can fall between frames. The
                // game's own window, by its process: the display may show other programs' windows too.
                for (int attempt = 0; attempt < 6 && !p.HasExited; attempt++)
                {
                    Thread.Sleep(1000);
                    Xdotool(display.Name!, $"search --onlyvisible --pid {p.Id} --name ^Zentrel$ mousemove --window %1 186 62 sleep 0.3 mousedown 1 sleep 0.4 mouseup 1");
                    var pressed = Stopwatch.StartNew();
                    while (pressed.Elapsed.TotalSeconds < 3 && !ReadShared(log).Contains("Debug console: expanded")) Thread.Sleep(100);
                    if (ReadShared(log).Contains("Debug console: expanded")) break;
                }
            });
            // Expanded: 448 × 946 pixels of dark window with the tab buttons and the log list's lines.
            int expandedDark = Count(expanded, 130, 300, 560, 900, Dark);
            Assert.True(expandedDark > 430 * 600 / 2, $"only {expandedDark} dark pixels where the expanded console should be");
            Assert.True(Count(expanded, 130, 190, 560, 400, (r, g, b) => r > 200 && g > 200 && b > 200) > 300, "no log lines in the console's list");
        }
        finally
        {
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }
}
