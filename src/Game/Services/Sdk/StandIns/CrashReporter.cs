using Engine.Diagnostics;
using Engine.Storage;

namespace Game.Services.Sdk.StandIns;

/// <summary>
/// The crash-report agent's desktop stand-in: an unhandled exception (of the frame loop, another thread or an
/// unobserved task) is written to a report file in the data folder with the time and the user id.
/// </summary>
public sealed class CrashReporter
{
    public const string FolderName = "crash_reports";

    private readonly string m_Folder;
    private readonly Func<DateTime> m_UtcNow;
    private volatile string m_UserId = "";
    private bool m_Hooked;

    public CrashReporter(string dataFolder, Func<DateTime> utcNow)
    {
        m_Folder = Path.Combine(dataFolder, FolderName);
        m_UtcNow = utcNow;
    }

    public string Folder => m_Folder;

    /// <summary>Switches the exception handler on (once) and records the user id, when there is one.</summary>
    public void Start(string appId, string? userId)
    {
        if (!string.IsNullOrEmpty(userId)) m_UserId = userId;
        if (m_Hooked) return;
        m_Hooked = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        Log.Info($"[Crash] reporter started for app {appId}");
    }

    /// <summary>The process is done with it (the hooks are process-wide).</summary>
    public void Stop()
    {
        if (!m_Hooked) return;
        m_Hooked = false;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    public void SetUserId(string userId) => m_UserId = userId ?? "";

    /// <summary>Writes one report; the path, or null when it could not be written.</summary>
    public string? Report(Exception exception, string where)
    {
        try
        {
            Directory.CreateDirectory(m_Folder);
            var now = m_UtcNow();
            var path = Path.Combine(m_Folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            var text = new StringBuilder()
                .Append("time: ").AppendLine(now.ToString("o", CultureInfo.InvariantCulture))
                .Append("user_id: ").AppendLine(m_UserId)
                .Append("where: ").AppendLine(where)
                .AppendLine(EngineLog.Redact(exception.ToString()))
                .ToString();
            AtomicFile.Unframed().Write(path, Encoding.UTF8.GetBytes(text));
            Log.Error($"[Crash] {exception.GetType().Name}: {exception.Message} (report {path})");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Crash] the report could not be written: {e.Message}");
            return null;
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex, "unhandled");
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Report(e.Exception, "unobserved task");
        e.SetObserved();
    }
}
