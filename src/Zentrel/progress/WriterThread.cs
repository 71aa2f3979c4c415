namespace Zentrel.Progress;

/// <summary>
/// A thread that writes files handed over by its owner, one job at a time, in the order the owner's
/// <see cref="TryTake"/> gives them. <see cref="Flush"/> waits until nothing is waiting or being written; the
/// process's normal end flushes every writer with a thread (a kill loses only what was still waiting). The owner
/// keeps its jobs under <see cref="Gate"/> and calls <see cref="Wake"/> after adding one.
/// </summary>
public abstract class WriterThread<TJob> : IDisposable
{
    // Writers with a thread, flushed when the process ends normally.
    static readonly HashSet<WriterThread<TJob>> Live = new();

    static WriterThread() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        WriterThread<TJob>[] live;
        lock (Live) live = Live.ToArray();
        foreach (var writer in live) writer.Flush(TimeSpan.FromSeconds(5));
    };

    readonly string name;
    Thread? thread;
    bool busy, stopping;

    protected WriterThread(string name) => this.name = name;

    /// <summary>Guards the owner's jobs and this writer's state.</summary>
    protected object Gate { get; } = new();

    /// <summary>Under <see cref="Gate"/>: whether a job is waiting.</summary>
    protected abstract bool HasWaiting { get; }

    /// <summary>Under <see cref="Gate"/>: takes the next waiting job.</summary>
    protected abstract TJob Take();

    /// <summary>On the writer's thread, outside <see cref="Gate"/>: writes <paramref name="job"/>.</summary>
    protected abstract void Write(TJob job);

    /// <summary>Under <see cref="Gate"/>: <paramref name="job"/> was written, or failed with <paramref name="error"/>.</summary>
    protected abstract void Done(TJob job, Exception? error);

    /// <summary>Under <see cref="Gate"/>, after a job was added: starts the thread when there is none and wakes it.</summary>
    protected void Wake()
    {
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = name };
            thread.Start();
            lock (Live) Live.Add(this);
        }
        Monitor.PulseAll(Gate);
    }

    /// <summary>Waits up to <paramref name="timeout"/> until every job handed over is done; false when the time ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (HasWaiting || busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            TJob job;
            lock (Gate)
            {
                while (!HasWaiting && !stopping) Monitor.Wait(Gate);
                if (!HasWaiting) return;
                job = Take();
                busy = true;
            }
            Exception? error = null;
            try
            {
                Write(job);
            }
            catch (Exception e)
            {
                // Whatever the disk or the writer throws is the owner's to report; the thread goes on.
                error = e;
            }
            lock (Gate)
            {
                busy = false;
                Done(job, error);
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>
    /// Writes what is waiting (up to <paramref name="timeout"/>) and ends the thread; false when the time ran out
    /// first, the thread then going on. A later job starts a new thread. Called on the owner's thread.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        if (!Flush(timeout)) return false;
        Thread? t;
        lock (Gate)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(Gate);
        }
        t?.Join(timeout);
        lock (Gate)
        {
            thread = null;
            stopping = false;
        }
        lock (Live) Live.Remove(this);
        return true;
    }

    public virtual void Dispose() => Close(TimeSpan.FromSeconds(10));
}
