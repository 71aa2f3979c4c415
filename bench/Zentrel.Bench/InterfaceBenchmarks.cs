using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Bench;

/// <summary>
/// Layout and draw-list building of an interface of 200 elements (40 rows of a sliced panel, an icon, a button and
/// two texts, Latin and Chinese), headless. "Unchanged" is a frame where nothing moved; "Counters" changes ten texts
/// a frame (as a coin counter does, with the strings made beforehand); "Scrolled" moves the whole list each frame;
/// "Raycast" finds the widget under a touch.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class InterfaceBenchmarks
{
    HeadlessHost host = null!;
    UISystem ui = null!;
    readonly List<Text> counters = new();
    string[] numbers = null!;
    RectTransform list = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        ui = UISystem.Of(host.Engine);
        var canvas = UIFactory.CreateCanvas();
        list = UIFactory.CreateElement("list", canvas.Transform, new Vector2(1000, 1800));
        for (int i = 0; i < 40; i++)
        {
            var row = UIFactory.CreateImage("row" + i, list.Transform, UIArt.Get("panel"), UIArt.Palette.Cream,
                new Vector2(960, 40), new Vector2(0, 880 - i * 45));
            UIFactory.CreateImage("icon", row.Transform, UIArt.Get("coin"), Color.White, new Vector2(36, 36), new Vector2(-440, 0));
            UIFactory.CreateText("name", row.Transform, "关卡 " + (i + 1) + " Level", 30, UIArt.Palette.Ink, new Vector2(400, 40), new Vector2(-180, 0));
            counters.Add(UIFactory.CreateText("count", row.Transform, (i * 125).ToString(), 30, UIArt.Palette.Ink, new Vector2(200, 40), new Vector2(150, 0)));
            UIFactory.CreateButton("go", row.Transform, UIArt.Get("button_green"), Color.White, "", 30, Color.White, new Vector2(120, 36), new Vector2(400, 0));
        }
        numbers = new string[1000];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = (i * 37).ToString();
        host.Frames(2);
        ui.BuildDrawList();
        ui.DefaultFont.Preload("0123456789");
        ui.DefaultFont.FlushMissing(new BoxGlyphRasterizer());
        ui.BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Unchanged() => ui.BuildDrawList().QuadCount;

    [Benchmark]
    public int Counters()
    {
        frame++;
        for (int i = 0; i < 10; i++) counters[(frame + i * 4) % counters.Count].Value = numbers[(frame * 7 + i) % numbers.Length];
        return ui.BuildDrawList().QuadCount;
    }

    [Benchmark]
    public int Scrolled()
    {
        frame++;
        list.AnchoredPosition = new Vector2(0, frame % 200);
        return ui.BuildDrawList().QuadCount;
    }

    [Benchmark]
    public GameObject? Raycast()
    {
        frame++;
        return ui.Raycast(new Vector2(100 + frame % 500, 200 + frame % 800));
    }
}
