using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>
/// The moments of play that used to leave garbage, played through the real game once warm: a crash of two cars and
/// the reset that follows, a long drawing to the car's driving and back, the save of a level start. Analytics go to
/// the game's own desktop handler (the recording one of the other tests makes its own strings).
/// </summary>
public sealed class PlayAllocationTests
{
    static bool InView(Vector2 p) => p.X > 0 && p.X < 720 && p.Y > 0 && p.Y < 1280;

    [Fact]
    public void A_crash_pair_and_the_reset_after_it_allocate_nothing_once_warm()
    {
        using var h = new DrivingHarness(1);
        AnalyticsManager.Bind(AnalyticsDummyHandler.Instance);
        var (red, blue) = (h.Cars[0], h.Cars[2]);
        Vector3[] redLane = { new(-3, 0, -2f), new(3, 0, -2f) }, blueLane = { new(3, 0, -2f), new(-3, 0, -2f) };
        int crashes = 0, resets = 0;

        void Round()
        {
            h.DriveOut();
            h.Host.Seconds(2f);
            if (red.CurrentState == MovableState.Crashed && blue.CurrentState == MovableState.Crashed) crashes++;
            // Touch whichever of the two landed in view: every car goes back to its start.
            h.Host.Tap(InView(h.OnCar(red)) ? h.OnCar(red) : h.OnCar(blue));
            h.Host.Seconds(0.4f);
            if (red.CurrentState != MovableState.Crashed && blue.CurrentState != MovableState.Crashed) resets++;
        }

        long least = long.MaxValue;
        for (int round = 0; round < 10 && least > 0; round++)
        {
            h.Draw(red, redLane);
            h.Draw(blue, blueLane);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            // The first rounds meet each pair of names and contacts for the first time.
            if (round >= 3) least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(crashes >= 4 && resets >= 4, $"{crashes} crash pairs and {resets} resets");
        Assert.Equal(0, least);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the colour-blind marks grow along the ribbon too
    public void A_long_drawing_its_drive_and_its_reset_allocate_nothing_once_warm(bool colorBlindMarks)
    {
        using var h = new DrivingHarness(0);
        AnalyticsManager.Bind(AnalyticsDummyHandler.Instance);
        ColorBlindMarks.SetEnabled(colorBlindMarks);
        var car = h.Cars[0];
        // A winding path of well over a hundred nodes, as screen points made before the measurement.
        var from = car.CarCollider!.Bounds.Center with { Y = 0 };
        var turns = new[] { new Vector3(3, 0, 4f), new Vector3(4, 0, -4f), new Vector3(3.5f, 0, 3f), new Vector3(2.5f, 0, -3f) };
        var points = new List<Vector2>();
        foreach (var turn in turns)
        {
            int n = (int)MathF.Ceiling(Vector3.Distance(from, turn) / 0.2f);
            for (int k = 1; k <= n; k++) points.Add(h.Screen(Vector3.Lerp(from, turn, (float)k / n)));
            from = turn;
        }
        var press = h.OnCar(car);
        int nodes = 0;

        void Drawing()
        {
            h.Host.PointerDown(press);
            h.Host.Frames();
            for (int i = 0; i < points.Count; i++)
            {
                h.Host.PointerMove(points[i]);
                h.Host.Frames();
            }
            h.Host.PointerUp(points[^1]);
            h.Host.Frames();
            nodes = car.BrushNodes.Count;
            h.Host.Seconds(1f); // it drives
            h.Host.Tap(h.OnCar(car)); // and is sent back, its path cleared
            h.Host.Seconds(0.5f);
        }

        Drawing();
        Assert.True(nodes > 100, $"{nodes} nodes");
        Assert.Equal(colorBlindMarks, car.DrawSkidmarks!.MarkObject?.ActiveSelf ?? false);
        Assert.Equal(MovableState.Start, car.CurrentState);
        Assert.Equal(0, AllocationProbe.LeastBytes(Drawing, 1));
    }

    [Fact]
    public void The_save_of_a_level_start_allocates_nothing_on_the_main_thread_once_warm()
    {
        using var host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        host.Seconds(3f); // the splash ends and the first level starts
        var controller = GameController.Instance!;
        var manager = Zentrel.Progress.RecordManager.Instance!;
        var record = manager.Record;
        // A well-played record: every level finished, so the file is as large as it gets.
        for (int i = 0; i < GameController.LevelDatabase.LevelsCount(); i++)
            record.LevelRecords[i] = new Zentrel.Progress.RecordData.LevelData { Stars = 1 + i % 3, Length = 20.5f + i * 0.37f, CompleteTimes = 1 + i % 4 };
        for (int i = 0; i < 3; i++)
        {
            controller.StartLevel(5);
            host.Seconds(0.5f);
        }

        // What the level start's save costs the frame: the record encoded and handed to the writer's thread.
        Assert.Equal(0, AllocationProbe.LeastBytes(() => manager.Save(), 20));

        Assert.True(manager.Flush());
        var saved = Newtonsoft.Json.Linq.JObject.Parse(Zentrel.Progress.IOHelper.RijndaelDecrypt(File.ReadAllText(manager.FileName), Zentrel.Progress.SaveKeySetting.ForCurrentEngine().Key));
        Assert.Equal(5, (int)saved["CurLevelIndex"]!);
        Assert.Equal(record.LevelRecords.Count, ((Newtonsoft.Json.Linq.JObject)saved["LevelRecords"]!).Count);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(146)] // the largest lot, with the most pieces
    public void A_level_started_again_allocates_nothing_on_the_main_thread_once_warm(int level)
    {
        using var host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        host.Seconds(3f); // the splash ends and the first level starts
        var controller = GameController.Instance!;
        long least = long.MaxValue;
        // The start itself, with half a second of play between starts as a retry has.
        for (int i = 0; i < 12; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            controller.StartLevel(level);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= 4) least = Math.Min(least, made);
            host.Seconds(0.5f);
        }
        Assert.Equal(0, least);

        // And the level is there as a player sees it.
        Assert.Equal(GameController.LevelDatabase.GetLevel(level)!.MovableObjectsCount, LevelObjectsSpawner.MovablesCount);
        Assert.All(LevelObjectsSpawner.MovableControllers, car => Assert.True(car.GameObject.ActiveInHierarchy));
        Assert.True(UIController.IsOpened(UIPageId.Main));
    }
}
