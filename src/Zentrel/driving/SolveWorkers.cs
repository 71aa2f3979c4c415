using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// One headless game on a thread of its own: an engine with its own data folder on a manual clock, the game scene
/// built on the shipped content (or a copy), and a <see cref="LevelSolver"/> over it. Everything about it runs on
/// the thread that made it.
/// </summary>
public sealed class SolveWorker : IDisposable
{
    readonly bool ownsFolder;

    /// <summary>
    /// Builds the game headless in <paramref name="dataFolder"/> (created; deleted on dispose when
    /// <paramref name="deleteFolder"/>), on <paramref name="contentFolder"/> or the shipped content.
    /// </summary>
    public SolveWorker(string dataFolder, string? contentFolder = null, bool deleteFolder = true, bool writeLogFile = false)
    {
        ownsFolder = deleteFolder;
        DataFolder = dataFolder;
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Engine = new GameEngine(new EngineOptions
        {
            ProductName = GameProduct.Name,
            DataFolder = dataFolder,
            ContentFolder = contentFolder,
            Clock = Clock,
            Seed = 1,
            WriteLogFile = writeLogFile,
        });
        GameBoot.Build(Engine, CommandLine.Parse(new[] { "--headless", "--solve", "all" }));
        Solver = new LevelSolver(Engine, Step);
        Solver.Settle();
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public LevelSolver Solver { get; }
    public string DataFolder { get; }

    /// <summary>Seconds one frame advances the clock (1/60 unless a proof shakes the frame timing).</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    /// <summary>
    /// When above <see cref="FrameStep"/>: every frame lasts a random time between the two (a window on a busy
    /// machine), drawn from a fixed seed so a play repeats.
    /// </summary>
    public float FrameStepMax { get; set; }

    Random frameTimes = new(FrameSeed);
    const int FrameSeed = 18;

    /// <summary>Starts the uneven frame times again from their seed, so every play of a level sees the same ones.</summary>
    public void RestartFrameTimes() => frameTimes = new Random(FrameSeed);

    void Step()
    {
        float step = FrameStepMax > FrameStep ? FrameStep + (float)frameTimes.NextDouble() * (FrameStepMax - FrameStep) : FrameStep;
        Clock.Advance(step);
        Engine.Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Runs work over many levels on several threads, one <see cref="SolveWorker"/> (one engine) per thread, and hands
/// the results back in level order on the calling thread as soon as each one and all before it are done.
/// </summary>
public static class SolveWorkers
{
    /// <summary>
    /// Runs <paramref name="work"/> for the items 0 … <paramref name="count"/> − 1 on <paramref name="jobs"/> threads,
    /// each with the worker <paramref name="makeWorker"/> builds on it (given the worker's number), and calls
    /// <paramref name="inOrder"/> on this thread with every result in item order. A worker whose work throws answers
    /// <paramref name="onError"/> for that item and is rebuilt before its next one.
    /// </summary>
    /// <remarks>With <paramref name="freshEach"/> every item gets a worker of its own, so no item's result hangs on
    /// what an engine played before (the physics and the pools keep traces of earlier levels).</remarks>
    public static void Run<T>(int jobs, int count, Func<int, SolveWorker> makeWorker, Func<SolveWorker, int, T> work,
        Func<int, Exception, T> onError, Action<int, T> inOrder, bool freshEach = false)
    {
        if (count <= 0) return;
        jobs = Math.Clamp(jobs, 1, count);
        var results = new T[count];
        var done = new bool[count];
        var gate = new object();
        int next = -1;
        Exception? fatal = null;

        void Worker(int id)
        {
            SolveWorker? worker = null;
            try
            {
                while (true)
                {
                    int item = Interlocked.Increment(ref next);
                    if (item >= count) break;
                    T result;
                    try
                    {
                        worker ??= makeWorker(id);
                        result = work(worker, item);
                        if (freshEach)
                        {
                            worker.Dispose();
                            worker = null;
                        }
                    }
                    catch (Exception e)
                    {
                        result = onError(item, e);
                        worker?.Dispose();
                        worker = null;
                    }
                    lock (gate)
                    {
                        results[item] = result;
                        done[item] = true;
                        Monitor.PulseAll(gate);
                    }
                }
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    fatal ??= e;
                    Monitor.PulseAll(gate);
                }
            }
            finally
            {
                worker?.Dispose();
            }
        }

        var threads = new Thread[jobs];
        for (int j = 0; j < jobs; j++)
        {
            int id = j;
            // Physics and the scene walk deep hierarchies: the same stack a main thread gets.
            threads[j] = new Thread(() => Worker(id), 16 * 1024 * 1024) { IsBackground = true, Name = "solve-" + id };
            threads[j].Start();
        }
        for (int i = 0; i < count; i++)
        {
            T result;
            lock (gate)
            {
                while (!done[i] && fatal == null) Monitor.Wait(gate);
                if (!done[i]) break;
                result = results[i];
            }
            inOrder(i, result);
        }
        foreach (var t in threads) t.Join();
        if (fatal != null) throw new InvalidOperationException("A solve worker failed: " + fatal.Message, fatal);
    }

    /// <summary>The machine's processor count, the default number of workers.</summary>
    public static int DefaultJobs => Environment.ProcessorCount;
}

/// <summary>Frame-independent helpers of the solver's finger.</summary>
internal static class FingerMath
{
    /// <summary>The unit normal to the left of direction <paramref name="d"/> on the ground (x, z).</summary>
    public static Vector3 Normal(Vector3 d)
    {
        var n = new Vector3(-d.Z, 0f, d.X);
        float l = n.Length();
        return l > 1e-6f ? n / l : Vector3.Zero;
    }
}
