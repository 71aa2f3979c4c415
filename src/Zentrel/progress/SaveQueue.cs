namespace Zentrel.Progress;

/// <summary>
/// Writes save files on a thread of its own, so a save costs the frame only the copy of its bytes. Saves reach the
/// disk in the order they were made; a save still waiting when a newer one comes is dropped, since every save holds
/// the whole record and the newer one holds all it had. The outcome of each write is kept for the owner to collect
/// on its own thread (<see cref="TakeOutcome"/>); <see cref="Flush"/> waits until everything handed over is written.
/// The copy and the hand-over allocate nothing once the buffers have grown to the record's size.
/// </summary>
public sealed class SaveQueue : IDisposable
{
    // Queues with a writer thread, flushed when the process ends normally (a kill loses only what was still waiting).
    static readonly HashSet<SaveQueue> Live = new();

    static SaveQueue() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        SaveQueue[] live;
        lock (Live) live = Live.ToArray();
        foreach (var queue in live) queue.Flush(TimeSpan.FromSeconds(5));
    };

    readonly object gate = new();
    readonly string name;
    Thread? thread;

    // The save waiting for the writer (filled by the owner) and the one being written (read by the writer only).
    byte[] waiting = new byte[16384], writing = new byte[16384];
    int waitingLength;
    bool hasWaiting, busy, stopping;
    string waitingPath = "";
    string? waitingBackup;
    SaveWriter? waitingWriter;

    // Outcome of the writes since the owner last asked.
    int failures;
    bool lastFailed;
    string lastError = "";
    bool news;

    public SaveQueue(string name) => this.name = name;

    /// <summary>True when a write finished since <see cref="TakeOutcome"/> was last called; cheap enough for every frame.</summary>
    public bool HasNews => Volatile.Read(ref news);

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written to <paramref name="path"/> by <paramref name="writer"/>
    /// (keeping the old file at <paramref name="backupPath"/> when given) and returns at once.
    /// </summary>
    public void Enqueue(ReadOnlySpan<byte> bytes, string path, string? backupPath, SaveWriter writer)
    {
        lock (gate)
        {
            if (waiting.Length < bytes.Length) waiting = new byte[bytes.Length * 2];
            bytes.CopyTo(waiting);
            waitingLength = bytes.Length;
            waitingPath = path;
            waitingBackup = backupPath;
            waitingWriter = writer;
            hasWaiting = true;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = name };
                thread.Start();
                lock (Live) Live.Add(this);
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> until every save handed over is written (or dropped for a newer one);
    /// false when the time ran out first.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (hasWaiting || busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>
    /// The writes that failed since the last call, the message of the latest failure, and whether the latest write
    /// failed (false once a later write went through).
    /// </summary>
    public (int Failures, string LastError, bool LastFailed) TakeOutcome()
    {
        lock (gate)
        {
            var outcome = (failures, lastError, lastFailed);
            failures = 0;
            news = false;
            return outcome;
        }
    }

    void Run()
    {
        while (true)
        {
            string path;
            string? backup;
            SaveWriter writer;
            int length;
            lock (gate)
            {
                while (!hasWaiting && !stopping) Monitor.Wait(gate);
                if (!hasWaiting) return;
                (waiting, writing) = (writing, waiting);
                length = waitingLength;
                (path, backup, writer) = (waitingPath, waitingBackup, waitingWriter!);
                hasWaiting = false;
                waitingWriter = null;
                busy = true;
            }
            string? error = null;
            try
            {
                writer(path, writing.AsSpan(0, length), backup);
            }
            catch (Exception e)
            {
                // Whatever the disk or the writer throws is the owner's to report; the thread goes on.
                error = $"{e.GetType().Name}: {e.Message}";
            }
            lock (gate)
            {
                busy = false;
                lastFailed = error != null;
                if (error != null)
                {
                    failures++;
                    lastError = error;
                }
                Volatile.Write(ref news, true);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Writes what is waiting (up to <paramref name="timeout"/>) and ends the thread; false when the time ran out
    /// first, the thread then going on. A later save starts a new thread. Called on the owner's thread.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        if (!Flush(timeout)) return false;
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        t?.Join(timeout);
        lock (gate)
        {
            thread = null;
            stopping = false;
        }
        lock (Live) Live.Remove(this);
        return true;
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(10));
}
