using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading;

namespace Beatweight.Engine;

/// <summary>
/// The game's whole-file writes (the save, the preference store), in the order they were asked for.
/// On the headless host they are written at once, so a run and its trace repeat exactly; the window
/// starts a writer thread, so a coin's save and its two flushes to the disk never hold up a frame.
/// Each write still replaces its file whole (<see cref="DurableFile"/>): a crash leaves the last
/// write that finished. A write's outcome reaches the frame thread, in order, through the world's
/// frame-thread queue.
/// </summary>
public sealed class FileWriteQueue : IDisposable
{
    private static readonly WorldLocal<FileWriteQueue> ofWorld = new(static () => new FileWriteQueue());

    private BlockingCollection<Job> jobs = new(new ConcurrentQueue<Job>());
    private readonly object idleLock = new();
    private Thread? writer;
    private int pending;
    private long blockedTicks;
    private int failures;

    /// <summary>The current world's writes.</summary>
    public static FileWriteQueue Current => ofWorld.Value;

    /// <summary>Whether writes go to the writer thread (false: each is written when asked for).</summary>
    public bool InBackground => writer is not null;

    /// <summary>Writes that failed so far.</summary>
    public int Failures => Volatile.Read(ref failures);

    /// <summary>The reason of the first write that failed, or null.</summary>
    public string? FirstFailure { get; private set; }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="head"/> and
    /// <paramref name="body"/> after every write asked for before it. <paramref name="done"/> gets
    /// null or the error's text, on the frame thread. An exception other than the file system's
    /// (a test standing for the game dying) passes through an immediate write.
    /// </summary>
    public void Replace(string path, byte[] head, byte[] body, Action<string?>? done, Action<string>? beforeRename = null, string? temporaryPath = null)
    {
        var job = new Job(path, head, body, done, beforeRename, temporaryPath, World.Current.MainThread);
        if (writer is null)
        {
            long start = Stopwatch.GetTimestamp();
            string? error = Write(job);
            blockedTicks += Stopwatch.GetTimestamp() - start;
            Finish(job, error);
            return;
        }
        Interlocked.Increment(ref pending);
        jobs.Add(job);
    }

    /// <summary>Starts the writer thread: from now on writes leave the frame thread.</summary>
    public void StartBackground()
    {
        if (writer is not null)
            return;
        jobs = new BlockingCollection<Job>(new ConcurrentQueue<Job>());
        BlockingCollection<Job> taken = jobs;
        writer = new Thread(() => Run(taken)) { IsBackground = true, Name = "file writes" };
        writer.Start();
    }

    /// <summary>Waits until every write asked for so far is on the disk.</summary>
    public void Flush()
    {
        if (writer is null)
            return;
        long start = Stopwatch.GetTimestamp();
        lock (idleLock)
        {
            while (Volatile.Read(ref pending) > 0)
                Monitor.Wait(idleLock, 100);
        }
        blockedTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Time the frame thread spent waiting on these writes since the last call, in seconds.</summary>
    public double TakeBlockedSeconds()
    {
        long ticks = blockedTicks;
        blockedTicks = 0;
        return (double)ticks / Stopwatch.Frequency;
    }

    /// <summary>Writes what is queued, stops the writer thread and goes back to writing at once.</summary>
    public void Dispose()
    {
        if (writer is null)
            return;
        Flush();
        jobs.CompleteAdding();
        writer.Join();
        writer = null;
        // The outcomes of the last writes (their log lines and trace) are told before the end.
        World.Current.MainThread.Drain();
    }

    private static string? Write(Job job)
    {
        try
        {
            DurableFile.Replace(job.Path, job.Head, job.Body, job.BeforeRename, job.TemporaryPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Counts a failed write: its own, or one of a caller that could not even ask for it (its folder
    /// cannot be made). The game tells the player of the first.
    /// </summary>
    public void ReportFailure(string error)
    {
        if (Interlocked.Increment(ref failures) == 1)
            FirstFailure = error;
    }

    private void Finish(Job job, string? error)
    {
        job.Done?.Invoke(error);
    }

    private void Run(BlockingCollection<Job> taken)
    {
        foreach (Job job in taken.GetConsumingEnumerable())
        {
            string? error;
            try
            {
                error = Write(job);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The thread carries on with the next write whatever became of this one.
                error = e.Message;
            }
            job.Queue.Post(() => Finish(job, error));
            lock (idleLock)
            {
                Interlocked.Decrement(ref pending);
                Monitor.PulseAll(idleLock);
            }
        }
    }

    private sealed record Job(string Path, byte[] Head, byte[] Body, Action<string?>? Done, Action<string>? BeforeRename, string? TemporaryPath, MainThreadQueue Queue);
}
