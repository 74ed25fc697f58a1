using Engine.Diagnostics;

namespace TestSupport;

/// <summary>Collects the log lines written on the test's own thread while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => EngineLog.MessageLogged += OnLogged;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>The messages logged at error level or above.</summary>
    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).ToArray();

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>A line at any level holds the fragment.</summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.MessageLogged -= OnLogged;

    private void OnLogged(LogLevel level, string message, string stack)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, message));
    }
}
