namespace Engine;

/// <summary>
/// One piece of work on the thread pool that whoever comes first runs: a worker, or the caller that needs the
/// result, so a busy pool never keeps that caller waiting for a job nobody has begun.
/// </summary>
public sealed class BackgroundJob<T> where T : class
{
    private readonly Func<T?> m_Make;
    private readonly ManualResetEventSlim m_Done = new();
    private int m_Claimed;
    private T? m_Result;
    private Exception? m_Failure;

    public BackgroundJob(Func<T?> make)
    {
        m_Make = make;
        ThreadPool.UnsafeQueueUserWorkItem(static self => self.Run(), this, preferLocal: false);
    }

    private void Run()
    {
        if (Interlocked.Exchange(ref m_Claimed, 1) != 0) return;
        try
        {
            m_Result = m_Make();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            m_Failure = e;
        }
        finally
        {
            m_Done.Set();
        }
    }

    /// <summary>True once the result (or its failure) is there: taking it then does not wait.</summary>
    public bool IsDone => m_Done.IsSet;

    /// <summary>
    /// The result: made here when no worker has begun, else awaited for at most <paramref name="limit"/> (a worker
    /// that has begun finishes within it unless the machine has stalled). False when it did not finish in time.
    /// </summary>
    public bool TryTake(TimeSpan limit, out T? result, out Exception? failure)
    {
        Run();
        var done = m_Done.Wait(limit);
        result = done ? m_Result : null;
        failure = done ? m_Failure : null;
        return done;
    }
}
