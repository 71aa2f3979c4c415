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

    static (int code, string output) RunGame(string display, string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{FindGame()}\" {args}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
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

            // The sky gradient starts at the palette's sky colour at the top.
            var sky = At(360, 4);
            var top = Palette.SkyTop;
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
}
