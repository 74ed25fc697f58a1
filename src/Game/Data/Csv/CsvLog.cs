using Engine.Diagnostics;

namespace Game.Data.Csv;

/// <summary>
/// Log lines of the CSV library. They go to the engine log; a test can also collect the lines written on its own
/// async flow, so parallel tests never see each other's lines.
/// </summary>
public static class CsvLog
{
    private static readonly AsyncLocal<List<(LogLevel Level, string Message)>?> Collector = new();

    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception, string context)
    {
        Collector.Value?.Add((LogLevel.Error, context + " " + exception.Message));
        EngineLog.Exception(exception, context);
    }

    /// <summary>Collects the lines written on the calling flow until the returned scope is disposed.</summary>
    public static CsvLogScope Capture()
    {
        var previous = Collector.Value;
        var lines = new List<(LogLevel, string)>();
        Collector.Value = lines;
        return new CsvLogScope(lines, () => Collector.Value = previous);
    }

    private static void Write(LogLevel level, string message)
    {
        Collector.Value?.Add((level, message));
        EngineLog.Write(level, message);
    }
}

public sealed class CsvLogScope : IDisposable
{
    private readonly Action m_Restore;

    internal CsvLogScope(List<(LogLevel Level, string Message)> lines, Action restore)
    {
        Lines = lines;
        m_Restore = restore;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get; }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => m_Restore();
}
