/*
 * Forwards the logger's own messages to the engine log as info, warning or error, after asking the
 * runtime's VLLoggerSDK facade whether verbose logging is on. Errors obey that switch too, and the
 * text is formatted only once the check passes.
 */
using Engine.Diagnostics;

namespace Game.Analytics.Logger;

/// <summary>The logger's own diagnostics: tagged lines, written only while verbose logging is on.</summary>
public static class DebugLogger
{
    private const string Lead = "[VLLogger]";

    public static void D(string tag, string log) => Info(tag, log);

    public static void UserDebug(string tag, string log) => Info(tag, log);

    /// <summary>
    /// Takes the text before the tag, unlike the other methods; both are strings, so swapped
    /// arguments still compile.
    /// </summary>
    public static void W(string log, string tag)
    {
        if (VLLoggerSDK.Instance.IsVerboseLogging()) EngineLog.Warning($"{Lead} {tag} {log}");
    }

    public static void E(string tag, string log)
    {
        if (VLLoggerSDK.Instance.IsVerboseLogging()) EngineLog.Error($"{Lead} {tag} {log}");
    }

    public static void E(string tag, string log, Exception exception)
    {
        if (VLLoggerSDK.Instance.IsVerboseLogging()) EngineLog.Error($"{Lead} {tag} {log}\n{exception}");
    }

    private static void Info(string tag, string log)
    {
        if (VLLoggerSDK.Instance.IsVerboseLogging()) EngineLog.Info($"{Lead} {tag} {log}");
    }
}
