using Engine.Platform;
using Game.Analytics.Logger;

namespace Game.Analytics;

/// <summary>Installs this run's logger: the JSON-lines file in the data folder, flushed and closed when the run quits.</summary>
public static class AnalyticsSetup
{
    public const string FolderName = "analytics";

    public static DesktopLoggerSdk? Install(EngineRuntime runtime)
    {
        if (!runtime.Services.Has<Data.PlayerState.IPlayerAnalytics>()) runtime.Services.Set<Data.PlayerState.IPlayerAnalytics>(new Tracker.TrackerPlayerAnalytics());
        var data = runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (string.IsNullOrEmpty(data)) return null;
        DesktopLoggerSdk logger;
        try
        {
            logger = new DesktopLoggerSdk(Path.Combine(data, FolderName), () => (long)(runtime.WallClock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics cannot write to {Path.Combine(data, FolderName)} ({e.Message}); events are only logged.");
            return null;
        }
        VLLoggerSDK.Use(logger);
        // The sink's writer thread lives until the logger is disposed: a runtime disposed without quitting ends it too.
        runtime.Quitting += logger.Dispose;
        runtime.Disposing += logger.Dispose;
        return logger;
    }
}
