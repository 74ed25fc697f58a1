namespace Framework;

public enum FrameworkLogLevel : byte
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}

/// <summary>Where framework log lines go; installed by the base component.</summary>
public interface ILogHelper
{
    void Log(FrameworkLogLevel level, object message);
}

/// <summary>An error together with the exception behind it, so the sink can keep the stack trace apart from the line.</summary>
public sealed record ExceptionLogMessage(Exception Exception, string Context)
{
    public override string ToString() => $"{Context}: {Exception.GetType().Name}: {Exception.Message}";
}

/// <summary>
/// The framework's log. Lines go to the installed helper; before one is installed (or after shutdown) they go
/// straight to the engine's one log sink, so a module's error is never lost for want of a helper.
/// </summary>
public static class FrameworkLog
{
    private static ILogHelper? s_LogHelper;

    public static ILogHelper? LogHelper => s_LogHelper;

    public static void SetLogHelper(ILogHelper? logHelper) => s_LogHelper = logHelper;

    private static ILogHelper Helper => s_LogHelper ?? EngineSinkLogHelper.Instance;

    /// <summary>Logs an exception at error level with its stack trace.</summary>
    public static void Exception(Exception exception, string context) => Helper.Log(FrameworkLogLevel.Error, new ExceptionLogMessage(exception, context));

    public static void Debug(object message) => Helper.Log(FrameworkLogLevel.Debug, message);
    public static void Info(object message) => Helper.Log(FrameworkLogLevel.Info, message);
    public static void Warning(object message) => Helper.Log(FrameworkLogLevel.Warning, message);
    public static void Error(object message) => Helper.Log(FrameworkLogLevel.Error, message);
    public static void Fatal(object message) => Helper.Log(FrameworkLogLevel.Fatal, message);

    public static void Debug(string format, params object?[] args) => Write(FrameworkLogLevel.Debug, format, args);
    public static void Info(string format, params object?[] args) => Write(FrameworkLogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(FrameworkLogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(FrameworkLogLevel.Error, format, args);
    public static void Fatal(string format, params object?[] args) => Write(FrameworkLogLevel.Fatal, format, args);

    private static void Write(FrameworkLogLevel level, string format, object?[] args)
    {
        var helper = Helper;
        string text;
        try
        {
            text = args.Length == 0 ? format : Utility.Text.Format(format, args);
        }
        catch (FormatException)
        {
            // A broken format must not turn a log line into a crash.
            text = format + " [" + string.Join(", ", args) + "]";
        }
        helper.Log(level, text);
    }
}

/// <summary>Writes framework lines to the engine's sink as they are, a fatal one included (nothing throws here).</summary>
internal sealed class EngineSinkLogHelper : ILogHelper
{
    public static readonly EngineSinkLogHelper Instance = new();

    public void Log(FrameworkLogLevel level, object message)
    {
        if (message is ExceptionLogMessage e) Engine.Diagnostics.EngineLog.Exception(e.Exception, e.Context);
        else Engine.Diagnostics.EngineLog.Write((Engine.Diagnostics.LogLevel)level, message?.ToString() ?? string.Empty);
    }
}
