using Microsoft.Data.Sqlite;

namespace Services.Local.Store;

/// <summary>When the SQLite log is copied back into the database file, and when it starts again from its beginning.</summary>
/// <param name="RestartPages">Once the log holds this many pages and nearly all are copied, the writer starts it again.
/// Each start holds the writer up for a moment (it copies the last pages and flushes both files), so under load it
/// comes seldom: 16,384 pages (64 MiB) is less than once a second at the benchmark's rate, where 4,096 was thrice.</param>
/// <param name="NearlyCopiedPages">What "nearly all" leaves: the pages the writer then copies itself before it starts the log again.</param>
/// <param name="MostPages">A log this long is started again by the writer however far the copying is.</param>
/// <param name="Pause">The copier's rest between two rounds; a commit wakes it no sooner.</param>
/// <param name="PauseAfterFault">The longer rest after a round failed in a way it should not (a fault of ours, logged).</param>
public sealed record LogLimits(int RestartPages = 16384, int NearlyCopiedPages = 512, int MostPages = 65536, TimeSpan? Pause = null,
    TimeSpan? PauseAfterFault = null)
{
    public static readonly LogLimits Default = new();

    public TimeSpan Rest => Pause ?? TimeSpan.FromMilliseconds(20);

    public TimeSpan RestAfterFault => PauseAfterFault ?? TimeSpan.FromSeconds(1);
}

/// <summary>
/// Copies the store's write-ahead log back into the database file on a thread and connection of its own, so that the
/// writer's commits do not wait for it. SQLite would otherwise copy the log inside a commit every thousand pages:
/// each copy reads and writes those pages and flushes both files to the disk, and every write queued behind that
/// commit waited for it (at a few hundred writes a second, most of the writer's time). The copier's rounds are
/// passive: they never stop the writer, and the writer never waits for them. Only the writer can start the log
/// again from its beginning (it is the one that appends); it does so between two groups, when the copier has
/// copied nearly all of a long log, and then copies the few pages left itself (<see cref="TakeRestart"/>).
/// Nothing here changes what a commit puts on the disk before it is answered.
/// </summary>
internal sealed class LogCopier : IDisposable
{
    private readonly string m_ConnectionText;
    private readonly LogLimits m_Limits;
    private readonly object m_Lock = new();
    private readonly Thread m_Thread;
    private bool m_Wanted;
    private bool m_Stopping;
    private volatile bool m_RestartWanted;
    private readonly ManualResetEventSlim m_Stop = new();
    private readonly Action<string>? m_Log;
    private int m_Faults;

    public LogCopier(string connectionText, LogLimits limits, Action<string>? log = null)
    {
        m_ConnectionText = connectionText;
        m_Limits = limits;
        m_Log = log;
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Store log copier" };
        m_Thread.Start();
    }

    /// <summary>The last round's reading: pages in the log and pages of it copied back (tests and diagnostics).</summary>
    public (long Pages, long Copied) LastRound
    {
        get
        {
            lock (m_Lock) return m_LastRound;
        }
    }

    private (long Pages, long Copied) m_LastRound;

    /// <summary>Rounds that failed with an error other than the database's own (tests and diagnostics).</summary>
    public int Faults => Volatile.Read(ref m_Faults);

    /// <summary>A commit added to the log: the next round may start once the copier's rest is over.</summary>
    public void Committed()
    {
        lock (m_Lock)
        {
            if (m_Wanted) return;
            m_Wanted = true;
            Monitor.Pulse(m_Lock);
        }
    }

    /// <summary>True once when the writer should start the log again now (between groups): see <see cref="LogLimits"/>.</summary>
    public bool TakeRestart()
    {
        if (!m_RestartWanted) return false;
        m_RestartWanted = false;
        return true;
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (WaitForWork())
            {
                var rest = m_Limits.Rest;
                try
                {
                    connection ??= Open();
                    Round(connection);
                }
                catch (SqliteException)
                {
                    // A failed round (a busy file, a full disk) copies nothing; the log stays whole and the next round tries again.
                    connection = Drop(connection);
                }
                catch (Exception e)
                {
                    // Anything else is a fault of ours, not of the file. Left to end this thread it would end the whole
                    // process; instead it is logged and the copying goes on after a longer rest, with a new connection.
                    // Meanwhile the log only grows: nothing committed is at risk.
                    connection = Drop(connection);
                    if (Interlocked.Increment(ref m_Faults) == 1 || m_Faults % 100 == 0)
                        m_Log?.Invoke($"The store's log copier failed ({m_Faults} times so far), it tries again: {e.GetType().Name}: {e.Message}");
                    rest = m_Limits.RestAfterFault;
                }
                // The rest between rounds, cut short only by the end.
                if (m_Stop.Wait(rest)) break;
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private bool WaitForWork()
    {
        lock (m_Lock)
        {
            while (!m_Wanted && !m_Stopping) Monitor.Wait(m_Lock);
            m_Wanted = false;
            return !m_Stopping;
        }
    }

    private static SqliteConnection? Drop(SqliteConnection? connection)
    {
        try
        {
            connection?.Dispose();
        }
        catch (Exception)
        {
            // A connection that cannot even close is left to the collector; a new one is opened.
        }
        return null;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(m_ConnectionText);
        c.Open();
        return c;
    }

    private void Round(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return;
        var pages = r.GetInt64(1);
        var copied = r.GetInt64(2);
        lock (m_Lock) m_LastRound = (pages, copied);
        if (pages >= m_Limits.MostPages || (pages >= m_Limits.RestartPages && pages - copied <= m_Limits.NearlyCopiedPages))
            m_RestartWanted = true;
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Stopping = true;
            Monitor.Pulse(m_Lock);
        }
        m_Stop.Set();
        m_Thread.Join(TimeSpan.FromSeconds(10));
    }
}
