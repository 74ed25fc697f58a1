using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Services.Local.Archives;

/// <summary>
/// Puts each finished upload file on the disk by itself: every upload waits only for its own file's data, never for
/// a flush of the whole file system (which on a shared disk also waits for everything every other program has
/// written, at times for seconds) and never for another upload's slow flush queued before it. A few flushes at once
/// run straight on the calling thread: handing one to another thread cost more than the flush itself on a loaded
/// machine (the woken thread waits for a core), and a flush takes a millisecond or two. The rest, and all of them
/// while the disk is slow and those few are held, go to threads of their own, so a slow disk holds up only a few
/// pool threads. An upload that finds no idle thread gets a new one, up to a bound; only past it do uploads wait
/// their turn. Threads left idle for a while end.
/// </summary>
public sealed class UploadFlush : IDisposable
{
    /// <summary>Longest an upload waits for its flush; past it the upload fails and its file is not kept.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    /// <summary>Flushes running at once on their own threads; beyond them an upload waits for the next free thread.</summary>
    public const int MaxThreads = 64;

    /// <summary>
    /// Flushes run at once on the callers' threads (pool threads held by the disk at worst). Against 4, in three pairs
    /// under 200 clients, 16 lowered the uploads' p99 by a tenth to a third.
    /// </summary>
    public const int MaxOnCallers = 16;

    private static readonly TimeSpan IdleLife = TimeSpan.FromSeconds(10);

    private readonly Action<FileStream> m_FlushOne;
    private readonly object m_Lock = new();
    private readonly Stack<Flusher> m_Idle = new();
    private readonly Queue<Waiting> m_Overflow = new();
    private readonly int m_MaxOnCallers;
    private int m_OnCallers;
    private int m_Threads;
    private bool m_Stopping;

    private readonly record struct Waiting(FileStream File, TaskCompletionSource Done);

    public UploadFlush() : this(FlushToDisk) { }

    /// <param name="flushOne">Puts one file's written data on the disk (tests stand in a slow or failing disk).</param>
    /// <param name="maxOnCallers">Flushes run at once on the callers' threads.</param>
    internal UploadFlush(Action<FileStream> flushOne, int maxOnCallers = MaxOnCallers)
    {
        m_FlushOne = flushOne;
        m_MaxOnCallers = maxOnCallers;
    }

    /// <summary>Threads flushing or waiting for work (tests).</summary>
    internal int Threads
    {
        get
        {
            lock (m_Lock) return m_Threads;
        }
    }

    /// <summary>Completes once <paramref name="file"/>'s written data is on the disk; throws when it cannot be put there.</summary>
    public Task FlushAsync(FileStream file)
    {
        // The upload goes on, on the flush thread, straight after its flush: only as far as its next wait (naming the
        // file, handing its row to the store's writer), a fraction of a millisecond, instead of waiting its turn for
        // the pool behind the other requests' work, on a loaded machine often longer than the flush itself.
        var done = new TaskCompletionSource();
        var waiting = new Waiting(file, done);
        if (Interlocked.Increment(ref m_OnCallers) <= m_MaxOnCallers)
        {
            try
            {
                Flush(waiting);
            }
            finally
            {
                Interlocked.Decrement(ref m_OnCallers);
            }
            return done.Task;
        }
        Interlocked.Decrement(ref m_OnCallers);
        lock (m_Lock)
        {
            if (!m_Stopping)
            {
                if (m_Idle.TryPop(out var idle)) idle.Take(waiting);
                else if (m_Threads < MaxThreads)
                {
                    m_Threads++;
                    new Flusher(this, waiting).Start();
                }
                else m_Overflow.Enqueue(waiting);
                return done.Task.WaitAsync(MaxWait);
            }
        }
        // Stopped: on the caller's thread.
        Flush(waiting);
        return done.Task;
    }

    private void Flush(Waiting w)
    {
        try
        {
            m_FlushOne(w.File);
            w.Done.TrySetResult();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            w.Done.TrySetException(e);
        }
    }

    /// <summary>One thread: flushes the upload it was handed, then the next, and ends once idle for a while.</summary>
    private sealed class Flusher(UploadFlush owner, Waiting first)
    {
        // No spinning before it sleeps: a flush thread spinning for its next upload took a sixth of the servers' CPU.
        private readonly ManualResetEventSlim m_Wake = new(false, spinCount: 0);
        // The upload handed to this thread while it was idle; only touched under the owner's lock.
        private Waiting? m_Next = first;

        public void Start() => new Thread(Run) { IsBackground = true, Name = "Upload flush" }.Start();

        public void Take(Waiting w)
        {
            m_Next = w;
            m_Wake.Set();
        }

        public void Wake() => m_Wake.Set();

        private void Run()
        {
            try
            {
                while (NextOrEnd() is { } w) owner.Flush(w);
            }
            finally
            {
                m_Wake.Dispose();
            }
        }

        /// <summary>The next upload to flush, or null when this thread ends (idle too long, or stopping with nothing left).</summary>
        private Waiting? NextOrEnd()
        {
            var since = System.Diagnostics.Stopwatch.GetTimestamp();
            while (true)
            {
                lock (owner.m_Lock)
                {
                    if (m_Next is { } handed)
                    {
                        m_Next = null;
                        return handed;
                    }
                    if (owner.m_Overflow.TryDequeue(out var queued)) return queued;
                    var idle = owner.m_Idle.Contains(this);
                    if (owner.m_Stopping || System.Diagnostics.Stopwatch.GetElapsedTime(since) >= IdleLife)
                    {
                        if (idle) Remove(owner.m_Idle, this);
                        owner.m_Threads--;
                        Monitor.PulseAll(owner.m_Lock);
                        return null;
                    }
                    if (!idle) owner.m_Idle.Push(this);
                    // Reset under the lock, before anyone can hand this thread work: no wake is lost.
                    m_Wake.Reset();
                }
                m_Wake.Wait(IdleLife);
            }
        }

        private static void Remove(Stack<Flusher> stack, Flusher one)
        {
            var rest = stack.Where(f => !ReferenceEquals(f, one)).Reverse().ToList();
            stack.Clear();
            foreach (var f in rest) stack.Push(f);
        }
    }

    /// <summary>The file's written data and what is needed to read it back (its size, its blocks) onto the disk.</summary>
    private static void FlushToDisk(FileStream file)
    {
        if (!OperatingSystem.IsLinux())
        {
            file.Flush(flushToDisk: true);
            return;
        }
        file.Flush(flushToDisk: false);
        if (fdatasync(file.SafeFileHandle) != 0)
            throw new IOException($"The upload could not be put on the disk: error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Takes no more work on its threads (later flushes run on the caller's) and waits, bounded, for the running ones.</summary>
    public void Dispose()
    {
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (m_Lock)
        {
            m_Stopping = true;
            foreach (var idle in m_Idle) idle.Wake();
            while (m_Threads > 0)
            {
                var left = MaxWait - System.Diagnostics.Stopwatch.GetElapsedTime(since);
                if (left <= TimeSpan.Zero || !Monitor.Wait(m_Lock, left)) break;
            }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fdatasync(SafeFileHandle fd);
}
