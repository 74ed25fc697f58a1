namespace ToolPackage.Debugger;

/// <summary>One captured log line of the console, fixed once made.</summary>
public sealed class LogNode
{
    private LogNode(DateTime time, int frame, LogLevel type, string message, string? stackTrack)
    {
        logTime = time;
        logFrameCount = frame;
        logType = type;
        logMessage = message;
        this.stackTrack = stackTrack ?? string.Empty;
    }

    public DateTime logTime { get; }
    public int logFrameCount { get; }
    public LogLevel logType { get; }
    public string logMessage { get; }
    public string stackTrack { get; }

    /// <summary>A line captured now: the UTC time and the frame number are taken here.</summary>
    public static LogNode Create(LogLevel type, string message, string stackTrack, DateTime utcNow, int frame)
        => new(utcNow, frame, type, message, stackTrack);

    /// <summary>The colour of a kind as red, green and blue bytes: errors red, warnings yellow, fatal lines dark red.</summary>
    public static (byte R, byte G, byte B) ColorOf(LogLevel type) => type switch
    {
        LogLevel.Error => (0xff, 0x00, 0x00),
        LogLevel.Warning => (0xff, 0xeb, 0x04),
        LogLevel.Fatal => (0xb2, 0x33, 0x33),
        _ => (0xff, 0xff, 0xff),
    };
}
