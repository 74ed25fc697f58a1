namespace Game.Analytics.Logger;

/// <summary>A line that writes its own text, on the sink's writer thread.</summary>
public interface IJsonLine
{
    void WriteTo(StringBuilder line);
}

/// <summary>
/// Appends lines to a rotating file from a writer thread of its own, so a frame never waits on the disk. The
/// queue is bounded: when it is full the oldest line goes, counted and reported as a warning. <see cref="Flush"/>
/// writes whatever is queued on the calling thread (the quit path), so a normal quit loses nothing.
/// </summary>
public sealed class JsonLinesSink : IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    // A line reaches the file within this time, or at once when a burst queues WakeAtCount lines (or at Flush).
    private static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(100);
    private const int WakeAtCount = 256;

    private readonly object m_QueueLock = new();
    private readonly object m_FileLock = new();
    private Queue<object> m_Queue = new();
    private Queue<object> m_Taken = new();
    private readonly StringBuilder m_Format = new(1024);
    private readonly AutoResetEvent m_Signal = new(false);
    private readonly Thread m_Writer;
    private readonly string m_Path;
    private readonly int m_Capacity;
    private readonly long m_RotateBytes;
    private readonly int m_KeepFiles;
    private StreamWriter? m_File;
    private long m_Dropped;
    private long m_DroppedReported;
    private long m_Written;
    private volatile bool m_Stopping;
    private bool m_Broken;

    public JsonLinesSink(string folder, string fileName = DefaultFileName, int capacity = 1 << 17, long rotateBytes = 8L << 20, int keepFiles = 3)
    {
        Directory.CreateDirectory(folder);
        m_Path = Path.Combine(folder, fileName);
        m_Capacity = Math.Max(1, capacity);
        m_RotateBytes = Math.Max(1024, rotateBytes);
        m_KeepFiles = Math.Max(0, keepFiles);
        m_Writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics sink" };
        // Unsafe start: the thread takes no copy of the caller's execution context, whose async-local values
        // (the game's runtime among them) would otherwise stay reachable for as long as the thread runs.
        m_Writer.UnsafeStart();
    }

    public string FilePath => m_Path;

    /// <summary>Lines dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref m_Dropped);

    /// <summary>Lines written to the file so far.</summary>
    public long Written => Interlocked.Read(ref m_Written);

    public void Enqueue(string line) => EnqueueItem(line);

    /// <summary>Queues a line whose text is made on the writer thread, off the frame.</summary>
    public void Enqueue(IJsonLine line) => EnqueueItem(line);

    private void EnqueueItem(object line)
    {
        if (m_Stopping) return;
        var dropped = false;
        bool burst;
        lock (m_QueueLock)
        {
            if (m_Queue.Count >= m_Capacity)
            {
                m_Queue.Dequeue();
                dropped = true;
            }
            m_Queue.Enqueue(line);
            burst = m_Queue.Count == WakeAtCount;
        }
        if (dropped) Interlocked.Increment(ref m_Dropped);
        // The writer looks at the queue on its own every few frames' time; a wake-up is a system call, the
        // costliest part of an event on the frame, so only a burst that fills the queue this far asks for one.
        if (burst) m_Signal.Set();
    }

    /// <summary>Writes every queued line now, on the calling thread, and flushes the file.</summary>
    public void Flush()
    {
        Drain();
        ReportDrops();
    }

    public void Dispose()
    {
        if (m_Stopping) return;
        m_Stopping = true;
        m_Signal.Set();
        Flush();
        m_Writer.Join(TimeSpan.FromSeconds(2));
        lock (m_FileLock)
        {
            m_File?.Dispose();
            m_File = null;
        }
        m_Signal.Dispose();
    }

    private void WriteLoop()
    {
        while (!m_Stopping)
        {
            m_Signal.WaitOne(WriteInterval);
            Drain();
        }
    }

    private void Drain()
    {
        lock (m_FileLock)
        {
            // Take the whole queue in one step, so producers meet the lock only for a moment.
            lock (m_QueueLock)
            {
                if (m_Queue.Count == 0) return;
                (m_Queue, m_Taken) = (m_Taken, m_Queue);
            }
            foreach (var item in m_Taken) WriteItem(item);
            m_Taken.Clear();
            if (!m_Broken) m_File?.Flush();
        }
    }

    private void WriteItem(object item)
    {
        if (m_Broken) return;
        try
        {
            var file = OpenForAppend();
            if (item is string text) file.Write(text);
            else
            {
                m_Format.Clear();
                ((IJsonLine)item).WriteTo(m_Format);
                file.Write(m_Format);
            }
            file.Write('\n');
            Interlocked.Increment(ref m_Written);
            if (file.BaseStream.Length >= m_RotateBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not take the game down: analytics stops, play goes on.
            m_Broken = true;
            Log.Error($"The analytics file {m_Path} cannot be written ({e.Message}); further events are dropped.");
        }
    }

    private StreamWriter OpenForAppend()
    {
        if (m_File != null) return m_File;
        var stream = new FileStream(m_Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        m_File = new StreamWriter(stream, new UTF8Encoding(false));
        return m_File;
    }

    private void Rotate()
    {
        m_File?.Dispose();
        m_File = null;
        if (m_KeepFiles == 0)
        {
            File.Delete(m_Path);
            return;
        }
        var oldest = m_Path + "." + m_KeepFiles;
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = m_KeepFiles - 1; i >= 1; i--)
        {
            var from = m_Path + "." + i;
            if (File.Exists(from)) File.Move(from, m_Path + "." + (i + 1));
        }
        File.Move(m_Path, m_Path + ".1");
    }

    private void ReportDrops()
    {
        var dropped = Dropped;
        if (dropped == m_DroppedReported) return;
        Log.Warning($"The analytics queue was full: {dropped - m_DroppedReported} oldest events were dropped ({dropped} in all).");
        m_DroppedReported = dropped;
    }
}
