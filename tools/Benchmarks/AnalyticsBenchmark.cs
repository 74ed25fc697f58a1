using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using FrameworkRuntime;
using Game.Analytics.Logger;
using Game.Analytics.Tracker;
using Game.Data;
using Game.Startup;

namespace Benchmarks;

/// <summary>
/// Main-thread cost of one analytics event into the desktop logger (the file is written by its own thread):
/// a page event with the base data and a play event with the base and game data, medians of batches.
/// </summary>
internal static class AnalyticsBenchmark
{
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var batches = quick ? 5 : 21;
        const int PerBatch = 2000;
        using var platform = new FakePlatform();
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        using var host = HeadlessHost.CreateWithFakeClock();
        host.Runtime.Services.Set<IPlatform>(platform);
        var root = new GameObject(host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        root.AddComponent<GameCenter>();
        host.RunFrames(1);
        using var logger = new DesktopLoggerSdk(Path.Combine(platform.PersistentDataPath, "analytics"), () => 0);
        VLLoggerSDK.Use(logger);
        var tracker = BehaviorTrackerUtil.Instance;
        tracker.OnLaunch();

        var page = new List<double>();
        var play = new List<double>();
        var pageCpu = new List<double>();
        var playCpu = new List<double>();
        for (var b = 0; b < batches; b++)
        {
            page.Add(Measure(PerBatch, () => tracker.HomePage("play", "home_page"), pageCpu));
            play.Add(Measure(PerBatch, () => tracker.GamePage("show"), playCpu));
            // The frame loop runs between bursts as in the game (settings writes, timers).
            host.RunFrames(1);
        }
        var baseOnly = new List<double>();
        var gameOnly = new List<double>();
        var sendOnly = new List<double>();
        for (var b = 0; b < batches; b++)
        {
            baseOnly.Add(Measure(PerBatch, tracker.BuildBaseData));
            gameOnly.Add(Measure(PerBatch, () => { tracker.BuildBaseData(); tracker.BuildGameData(); }));
            sendOnly.Add(Measure(PerBatch, () => VLLoggerSDK.Instance.LogEvent("x", tracker.CurrentParams)));
            host.RunFrames(1);
        }
        EngineLog.Info($"  of which: base data {Median(baseOnly):F2} us, base + game data {Median(gameOnly):F2} us, logger {Median(sendOnly):F2} us");
        logger.Flush();
        EngineLog.Info($"analytics event, main-thread microseconds per event (median of {batches} batches of {PerBatch}; written {logger.Sink.Written}, dropped {logger.Sink.Dropped})");
        EngineLog.Info($"  page event (base data, {CountParams(tracker, () => tracker.HomePage("play", "home_page"))} params): {Median(page):F2} us, of the main thread's own CPU {Median(pageCpu):F2} us (aim: at most {AimMicroseconds:F0} us)");
        EngineLog.Info($"  play event (base + game data, {CountParams(tracker, () => tracker.GamePage("show"))} params): {Median(play):F2} us, of the main thread's own CPU {Median(playCpu):F2} us (aim: at most {AimMicroseconds:F0} us)");
        return 0;
    }

    private const double AimMicroseconds = 2;

    /// <summary>Wall-clock microseconds per call; the thread's own CPU microseconds per call go to <paramref name="cpu"/>.</summary>
    private static double Measure(int count, Action send, List<double>? cpu = null)
    {
        var cpuStart = ThreadCpuClock.Microseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) send();
        var wall = watch.Elapsed.TotalMilliseconds * 1000.0 / count;
        cpu?.Add((ThreadCpuClock.Microseconds() - cpuStart) / count);
        return wall;
    }

    private static int CountParams(BehaviorTrackerUtil tracker, Action send)
    {
        send();
        return tracker.CurrentParams.Count;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
