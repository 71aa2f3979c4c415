namespace Zentrel.Progress;

/// <summary>
/// Writes save files on a thread of its own, so a save costs the frame only the copy of its bytes. Saves reach the
/// disk in the order they were made; a save still waiting when a newer one comes is dropped, since every save holds
/// the whole record and the newer one holds all it had. The outcome of each write is kept for the owner to collect
/// on its own thread (<see cref="TakeOutcome"/>); <see cref="Flush"/> waits until everything handed over is written.
/// The copy and the hand-over allocate nothing once the buffers have grown to the record's size.
/// </summary>
public sealed class SaveQueue : WriterThread<SaveQueue.Job>
{
    /// <summary>One save taken by the writer: its bytes are in the writing buffer.</summary>
    public readonly record struct Job(int Length, string Path, string? Backup, SaveWriter Writer);

    // The save waiting for the writer (filled by the owner) and the one being written (read by the writer only).
    byte[] waiting = new byte[16384], writing = new byte[16384];
    int waitingLength;
    bool hasWaiting;
    string waitingPath = "";
    string? waitingBackup;
    SaveWriter? waitingWriter;

    // Outcome of the writes since the owner last asked.
    int failures;
    bool lastFailed;
    string lastError = "";
    bool news;

    public SaveQueue(string name) : base(name) { }

    /// <summary>True when a write finished since <see cref="TakeOutcome"/> was last called; cheap enough for every frame.</summary>
    public bool HasNews => Volatile.Read(ref news);

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written to <paramref name="path"/> by <paramref name="writer"/>
    /// (keeping the old file at <paramref name="backupPath"/> when given) and returns at once.
    /// </summary>
    public void Enqueue(ReadOnlySpan<byte> bytes, string path, string? backupPath, SaveWriter writer)
    {
        lock (Gate)
        {
            if (waiting.Length < bytes.Length) waiting = new byte[bytes.Length * 2];
            bytes.CopyTo(waiting);
            waitingLength = bytes.Length;
            waitingPath = path;
            waitingBackup = backupPath;
            waitingWriter = writer;
            hasWaiting = true;
            Wake();
        }
    }

    /// <summary>
    /// The writes that failed since the last call, the message of the latest failure, and whether the latest write
    /// failed (false once a later write went through).
    /// </summary>
    public (int Failures, string LastError, bool LastFailed) TakeOutcome()
    {
        lock (Gate)
        {
            var outcome = (failures, lastError, lastFailed);
            failures = 0;
            news = false;
            return outcome;
        }
    }

    protected override bool HasWaiting => hasWaiting;

    protected override Job Take()
    {
        (waiting, writing) = (writing, waiting);
        var job = new Job(waitingLength, waitingPath, waitingBackup, waitingWriter!);
        hasWaiting = false;
        waitingWriter = null;
        return job;
    }

    protected override void Write(Job job) => job.Writer(job.Path, writing.AsSpan(0, job.Length), job.Backup);

    protected override void Done(Job job, Exception? error)
    {
        lastFailed = error != null;
        if (error != null)
        {
            failures++;
            lastError = $"{error.GetType().Name}: {error.Message}";
        }
        Volatile.Write(ref news, true);
    }
}
