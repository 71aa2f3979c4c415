using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// The board: one level start of the largest shipped level (everything returned to the pools, then background,
/// map, obstacles and vehicles spawned again) once warm, and a 1,024-mark ribbon rebuilt and uploaded.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class BoardBenchmarks
{
    HeadlessHost host = null!;
    int largest;
    Skidmarks ribbon = null!;
    Vector3[] marks = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        host.Frames(1);
        var db = GameController.LevelDatabase;
        float area = 0;
        for (int i = 0; i < db.LevelsCount(); i++)
        {
            var l = db.GetLevel(i)!;
            float a = l.Map.Size.X * l.Map.Size.Y * 1000 + l.ObstaclesCount + l.MovableObjectsCount;
            if (a > area) { area = a; largest = i; }
        }
        for (int i = 0; i < 3; i++) StartLargest();

        ribbon = SkidmarksManager.GetSkidmarks()!;
        marks = new Vector3[1024];
        for (int i = 0; i < marks.Length; i++) marks[i] = new Vector3(MathF.Sin(i * 0.05f) * 3, 0, 0.2f + i * 0.15f);
        RibbonAddAndUpload();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    /// <summary>The level flow's start steps for the largest level, without the 0.1 s wait.</summary>
    [Benchmark]
    public void StartLargest()
    {
        GameController.CurLevelIndex = largest;
        GameController.CurrentLevel = GameController.LevelDatabase.GetLevel(largest);
        SkidmarksManager.ReclaimAllToPool();
        GameController.ParkToCarLink.Clear();
        LevelObjectsSpawner.ClearExtraCoins();
        LevelPoolHandler.ReclaimAllToPool();
        BoardBoot.ResetCounters();
        LevelObjectsSpawner.SpawnBackGround();
        LevelObjectsSpawner.SpawnMap();
        LevelObjectsSpawner.SpawnObstacles();
        LevelObjectsSpawner.SpawnCars();
    }

    /// <summary>1,024 marks added to an empty ribbon and uploaded once.</summary>
    [Benchmark]
    public void RibbonAddAndUpload()
    {
        ribbon.ResetMesh();
        for (int i = 0; i < marks.Length; i++) ribbon.AddSkidMark(marks[i], Vector3.UnitY);
        ribbon.UpdateMesh();
    }
}
