namespace FrameworkRuntime;

/// <summary>The game's face of the framework log: what the tool package and the game log through.</summary>
public static class Log
{
    public static void Debug(object message) => FrameworkLog.Debug(message);
    public static void Info(object message) => FrameworkLog.Info(message);
    public static void Warning(object message) => FrameworkLog.Warning(message);
    public static void Error(object message) => FrameworkLog.Error(message);
    public static void Fatal(object message) => FrameworkLog.Fatal(message);

    /// <summary>An error with the exception behind it; the log keeps its stack trace.</summary>
    public static void Exception(Exception exception, string context) => FrameworkLog.Exception(exception, context);

    public static void Debug(string format, params object?[] args) => FrameworkLog.Debug(format, args);
    public static void Info(string format, params object?[] args) => FrameworkLog.Info(format, args);
    public static void Warning(string format, params object?[] args) => FrameworkLog.Warning(format, args);
    public static void Error(string format, params object?[] args) => FrameworkLog.Error(format, args);
    public static void Fatal(string format, params object?[] args) => FrameworkLog.Fatal(format, args);
}
