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

/// <summary>The framework's log. Without an installed helper every call is a no-op.</summary>
public static class FrameworkLog
{
    private static ILogHelper? s_LogHelper;

    public static ILogHelper? LogHelper => s_LogHelper;

    public static void SetLogHelper(ILogHelper? logHelper) => s_LogHelper = logHelper;

    public static void Debug(object message) => s_LogHelper?.Log(FrameworkLogLevel.Debug, message);
    public static void Info(object message) => s_LogHelper?.Log(FrameworkLogLevel.Info, message);
    public static void Warning(object message) => s_LogHelper?.Log(FrameworkLogLevel.Warning, message);
    public static void Error(object message) => s_LogHelper?.Log(FrameworkLogLevel.Error, message);
    public static void Fatal(object message) => s_LogHelper?.Log(FrameworkLogLevel.Fatal, message);

    public static void Debug(string format, params object?[] args) => Write(FrameworkLogLevel.Debug, format, args);
    public static void Info(string format, params object?[] args) => Write(FrameworkLogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(FrameworkLogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(FrameworkLogLevel.Error, format, args);
    public static void Fatal(string format, params object?[] args) => Write(FrameworkLogLevel.Fatal, format, args);

    private static void Write(FrameworkLogLevel level, string format, object?[] args)
    {
        var helper = s_LogHelper;
        if (helper == null) return;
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
