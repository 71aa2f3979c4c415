using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// Writes the replays of passed levels on a thread of its own, so a pass costs its frame no disk work. Each replay
/// is read against the one kept for its level and written when better, through <see cref="SafeFile"/> as the save
/// is (a temporary file, flushed, then moved over the old one), in the order the passes came. The engine's end
/// waits for the last write; a kill loses at most the replays still waiting, never a kept one. One per engine (a
/// part of its <see cref="GameContext"/>, closed with it).
/// </summary>
public sealed class ReplayWriter() : WriterThread<ReplayWriter.Job>("Zentrel replay writer")
{
    /// <summary>How long a flush or the engine's end waits for the writes.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    /// <summary>A passed drive to keep in the replay folder when it beats the replay there (see <see cref="ReplayStore.WriteIfBetter"/>).</summary>
    public readonly record struct Job(PassedDrive Drive, string Folder);

    readonly Queue<Job> jobs = new();
    int written;

    /// <summary>Replays written to disk so far (not those a better kept one turned away).</summary>
    public int Written
    {
        get { lock (Gate) return written; }
    }

    /// <summary>Queues <paramref name="drive"/> for the replay folder <paramref name="folder"/> and returns at once.</summary>
    public void Enqueue(PassedDrive drive, string folder)
    {
        lock (Gate)
        {
            jobs.Enqueue(new Job(drive, folder));
            Wake();
        }
    }

    protected override bool HasWaiting => jobs.Count > 0;

    protected override Job Take() => jobs.Dequeue();

    protected override void Write(Job job)
    {
        var drive = job.Drive;
        var level = drive.Level;
        // The replay, its stamp and its path are made here, off the frame that passed the level.
        var replay = drive.ToReplay();
        var path = System.IO.Path.Combine(job.Folder, ReplayStore.FileName(replay.LevelIndex));
        // The kept replay must be of the layout this one was recorded on.
        if (ReplayStore.WriteIfBetter(replay, path, level != null ? replay.LevelStamp : null, level?.MovableObjectsCount))
            Interlocked.Increment(ref written);
    }

    protected override void Done(Job job, Exception? error)
    {
        // The next pass tries again.
        if (error != null) Log.Warning($"Replay of level {job.Drive.LevelIndex + 1} not written: {error.GetType().Name}: {error.Message}");
        job.Drive.Release();
    }

    public override void Dispose()
    {
        if (!Close(QuitWait)) Log.Error($"Replays were still being written {QuitWait.TotalSeconds:0} s after the game ended");
    }
}
