using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.UI;

/// <summary>Playing through the end pages on the driving harness: a level passed by a real drawn path, taps on widgets.</summary>
static class EndPages
{
    /// <summary>One red car and its space, like the first fixture level, with a chest on the car's way when asked.</summary>
    public static JObject OneCar(bool chest = false)
    {
        var level = FixtureLevels.OneCar;
        if (chest) ((JArray)level["obstacles"]!).Add(new JObject { ["obstacle"] = "obstacles/Chest", ["position"] = new JArray(7.5f, 9f), ["angle"] = 0 });
        return level;
    }

    public static JObject[] Levels(int count, bool chest = false) => Enumerable.Range(0, count).Select(_ => OneCar(chest)).ToArray();

    /// <summary>Drives the level's red car into its space and waits for the page that follows.</summary>
    public static void Pass(DrivingHarness h)
    {
        h.Draw(h.Cars[0], new Vector3(3, 0, -3f), new Vector3(3, 0, 4.75f));
        h.DriveOut();
        Assert.True(GameController.IsCompleted);
        // The screenshot and the end page follow 1.5 s after the finish.
        h.Host.Seconds(1.6f);
    }

    /// <summary>A finger on the middle of a widget, held a few frames.</summary>
    public static void Tap(DrivingHarness h, Component widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var at = rt.LocalPointToScreenPoint(rt.Rect.Center);
        h.Host.PointerDown(at);
        h.Host.Frames(2);
        h.Host.PointerUp(at);
        h.Host.Frames(2);
    }

    /// <summary>A press on the middle of the screen (the tap-to-continue overlay).</summary>
    public static void TapScreen(DrivingHarness h)
    {
        var at = h.Host.Engine.Input.ScreenSize * 0.5f;
        h.Host.PointerDown(at);
        h.Host.Frames(2);
        h.Host.PointerUp(at);
        h.Host.Frames(2);
    }

    public static T Page<T>(UIPageId id) where T : UIBasePage => (T)UIController.GetPage(id)!;

    /// <summary>A widget's rectangle on the screen.</summary>
    public static Rect ScreenRect(Component widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var a = rt.LocalPointToScreenPoint(rt.Rect.Min);
        var b = rt.LocalPointToScreenPoint(rt.Rect.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    public static bool Overlap(in Rect a, in Rect b)
    {
        var i = Rect.Intersect(a, b);
        return i.Width > 0 && i.Height > 0;
    }

    /// <summary>Counts the plays of <paramref name="sound"/> from now on.</summary>
    public static Func<int> Count(DrivingHarness h, string sound)
    {
        int n = 0;
        h.Host.Engine.Audio.Played += e => { if (e.Name == sound) n++; };
        return () => n;
    }

    /// <summary>Ids of the catalogue cars at positions start … start + count − 1.</summary>
    public static int[] CarIds(int start, int count) =>
        Enumerable.Range(start, count).Select(i => GameController.LevelDatabase.GetPlayerCarFromIndex(i).Id).ToArray();

    public static Button Button(UIBasePage page, string name) =>
        page.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name);
}
