/*
 * Collects engine log messages from construction until Dispose, so a test can ask whether a level
 * and an exact-case fragment were logged.
 */
using Engine.Diagnostics;

namespace Framework.Tests.Resource;

/// <summary>Log lines written by the calling test's thread while it runs.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();
    private readonly Action<LogLevel, string, string> m_Listener;
    private readonly int m_ThreadId = Environment.CurrentManagedThreadId;

    public LogLines()
    {
        m_Listener = (level, message, _) =>
        {
            // The event is shared by the whole process, so lines logged on other threads, such as
            // those of parallel tests, are dropped here.
            if (Environment.CurrentManagedThreadId != m_ThreadId) return;
            lock (m_Lines) m_Lines.Add((level, message));
        };
        EngineLog.MessageLogged += m_Listener;
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (m_Lines) return m_Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => EngineLog.MessageLogged -= m_Listener;
}
