using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Services.Local.Archives;

/// <summary>
/// Puts finished upload files on the disk in groups, on a thread of its own: the files that finished while the last
/// flush ran go to the disk together, with one flush of their file system, and each upload waits for its group's
/// flush before it is answered. Under load that is one flush per group instead of one per upload, and no pool
/// thread blocks on the disk. Where the file system cannot be flushed as a whole, each file is flushed alone.
/// </summary>
public sealed class GroupFlush : IDisposable
{
    /// <summary>Longest an upload waits for its flush; past it the upload fails and its file is not kept.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    private readonly object m_Lock = new();
    private readonly Thread m_Thread;
    private List<Waiting> m_Next = [];
    private List<Waiting> m_Spare = [];
    private bool m_Stopping;
    private bool m_WholeFileSystem = OperatingSystem.IsLinux();

    private readonly record struct Waiting(FileStream File, TaskCompletionSource Done);

    public GroupFlush()
    {
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Upload flush" };
        m_Thread.Start();
    }

    /// <summary>Completes once <paramref name="file"/>'s written data is on the disk; throws when it cannot be put there.</summary>
    public Task FlushAsync(FileStream file)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_Lock)
        {
            if (m_Stopping)
            {
                file.Flush(flushToDisk: true);
                return Task.CompletedTask;
            }
            m_Next.Add(new Waiting(file, done));
            Monitor.Pulse(m_Lock);
        }
        return done.Task.WaitAsync(MaxWait);
    }

    private void Run()
    {
        while (true)
        {
            List<Waiting> group;
            lock (m_Lock)
            {
                while (m_Next.Count == 0 && !m_Stopping) Monitor.Wait(m_Lock);
                if (m_Next.Count == 0) return;
                group = m_Next;
                m_Next = m_Spare;
            }
            Flush(group);
            group.Clear();
            lock (m_Lock) m_Spare = group;
        }
    }

    private void Flush(List<Waiting> group)
    {
        if (m_WholeFileSystem)
        {
            try
            {
                // One flush of the file system the first file lies on; the upload folder holds them all.
                if (syncfs(group[0].File.SafeFileHandle) == 0)
                {
                    foreach (var w in group) w.Done.TrySetResult();
                    return;
                }
                // Refused (an old kernel, an odd file system): from now on each file alone.
                m_WholeFileSystem = false;
            }
            catch (Exception e) when (e is ObjectDisposedException or EntryPointNotFoundException or DllNotFoundException)
            {
                if (e is not ObjectDisposedException) m_WholeFileSystem = false;
            }
        }
        foreach (var w in group)
        {
            try
            {
                w.File.Flush(flushToDisk: true);
                w.Done.TrySetResult();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                w.Done.TrySetException(e);
            }
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Stopping = true;
            Monitor.Pulse(m_Lock);
        }
        m_Thread.Join(MaxWait);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int syncfs(SafeFileHandle fd);
}
