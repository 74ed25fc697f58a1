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
using Data;
using Framework.Data;

namespace Benchmarks;

/// <summary>
/// Main-thread cost of one analytics event into the desktop logger (the file is written by its own thread):
/// a page event with the base data and a play event with the base and game data, medians of batches, read from a
/// returning player's state and save as in the game. On a shared machine the thread's CPU time is the figure to
/// read (waiting for a core is not counted), and its least-disturbed batch the nearest to a quiet machine's.
/// </summary>
internal static class AnalyticsBenchmark
{
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var batches = quick ? 5 : 41;
        const int PerBatch = 2000;
        using var platform = new FakePlatform();
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        using var host = HeadlessHost.CreateWithFakeClock();
        host.Runtime.Services.Set<IPlatform>(platform);
        var root = new GameObject(host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        var settings = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        // A returning player's save: the events read some twenty values of the live player state through it.
        var player = new GameObject(host.Runtime, "UserGameData").AddComponent<Game.Data.PlayerState.UserGameDataComponent>();
        // Every event names the current island from the game's island table, as in the game.
        var tableFolder = Directory.CreateTempSubdirectory("analytics-tables-").FullName;
        root.AddComponent(new DataTableComponent { AssetSource = new TestSupport.FolderAssetSource(tableFolder) });
        var data = root.AddComponent(new DataComponent { DataItems = Array.Empty<DataItem>() });
        root.AddComponent<GameCenter>();
        host.RunFrames(1);
        var islands = LoadIslands(host, data, tableFolder);
        for (var i = 0; i < SavedSettings; i++) settings.SetInt("bench_key_" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), i);
        player.InitUserGameData();
        player.Level = 37;
        player.Wallet.Coins = 1250;
        using var logger = new DesktopLoggerSdk(Path.Combine(platform.PersistentDataPath, "analytics"), () => 0);
        VLLoggerSDK.Use(logger);
        var tracker = BehaviorTrackerUtil.Instance;
        tracker.OnLaunch();

        // The game sends events for minutes on end, so its event code runs fully optimised; the first events of a
        // run are the JIT's work. They are sent first and not counted, with a pause for its background compiler.
        using var pause = new ManualResetEventSlim(false);
        for (var w = 0; w < WarmUpRounds; w++)
        {
            Measure(PerBatch, () => tracker.HomePage("play", "home_page"));
            Measure(PerBatch, () => tracker.GamePage("show"));
            host.RunFrames(1);
            pause.Wait(100);
        }
        var page = new List<double>();
        var play = new List<double>();
        var pageCpu = new List<double>();
        var playCpu = new List<double>();
        var pageBytes = new List<double>();
        var playBytes = new List<double>();
        for (var b = 0; b < batches; b++)
        {
            page.Add(Measure(PerBatch, () => tracker.HomePage("play", "home_page"), pageCpu, pageBytes));
            play.Add(Measure(PerBatch, () => tracker.GamePage("show"), playCpu, playBytes));
            // The frame loop runs between bursts as in the game (settings writes, timers).
            host.RunFrames(1);
            WriterCatchesUp(logger);
        }
        var baseOnly = new List<double>();
        var gameOnly = new List<double>();
        var sendOnly = new List<double>();
        var baseBytes = new List<double>();
        var gameBytes = new List<double>();
        var sendBytes = new List<double>();
        for (var b = 0; b < batches; b++)
        {
            baseOnly.Add(Measure(PerBatch, tracker.BuildBaseData, bytes: baseBytes));
            gameOnly.Add(Measure(PerBatch, () => { tracker.BuildBaseData(); tracker.BuildGameData(); }, bytes: gameBytes));
            sendOnly.Add(Measure(PerBatch, () => VLLoggerSDK.Instance.LogEvent("x", tracker.CurrentParams), bytes: sendBytes));
            host.RunFrames(1);
            WriterCatchesUp(logger);
        }
        EngineLog.Info($"  of which: base data {Median(baseOnly):F2} us ({Median(baseBytes):F0} bytes), base + game data {Median(gameOnly):F2} us ({Median(gameBytes):F0} bytes), logger {Median(sendOnly):F2} us ({Median(sendBytes):F0} bytes)");
        logger.Flush();
        EngineLog.Info($"analytics event, main-thread microseconds per event (median of {batches} batches of {PerBatch}; written {logger.Sink.Written}, dropped {logger.Sink.Dropped}; {(islands ? "the current island from the game's island table" : "no island table found")})");
        EngineLog.Info($"  page event (base data, {CountParams(tracker, () => tracker.HomePage("play", "home_page"))} params): {Median(page):F2} us, of the main thread's own CPU {Median(pageCpu):F2} us (least-disturbed batch {pageCpu.Min():F2} us; aim: at most {AimMicroseconds:F0} us); {Median(pageBytes):F0} bytes allocated per event");
        EngineLog.Info($"  play event (base + game data, {CountParams(tracker, () => tracker.GamePage("show"))} params): {Median(play):F2} us, of the main thread's own CPU {Median(playCpu):F2} us (least-disturbed batch {playCpu.Min():F2} us; aim: at most {AimMicroseconds:F0} us); {Median(playBytes):F0} bytes allocated per event");
        Directory.Delete(tableFolder, recursive: true);
        return 0;
    }

    /// <summary>Loads the game's island table from its content source; false (the theme is then empty) without it.</summary>
    private static bool LoadIslands(HeadlessHost host, DataComponent data, string folder)
    {
        string? source = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && source == null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "tables", "Group0", "Island.txt");
            if (File.Exists(candidate)) source = candidate;
        }
        if (source == null) return false;
        var rows = DataTableFile.ReadText(File.ReadAllText(source), () => DataTableExtension.Rows.CreateRow("Island")!);
        var path = Path.Combine(folder, AssetUtility.DataTablePath("Island", 0));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, DataTableFile.WriteBinary(rows));
        var islands = new DataIsland();
        data.AddData(islands);
        data.PreLoadAllData();
        host.RunUntil(() => islands.IsPreloadReady || islands.PreloadError != null, 600);
        if (!islands.IsPreloadReady) return false;
        islands.Load();
        return islands.GetAllIslands().Length > 0;
    }

    private const double AimMicroseconds = 2;
    private const int WarmUpRounds = 20;

    // About as many keys as a save holds after some weeks of play.
    private const int SavedSettings = 300;

    /// <summary>Wall-clock microseconds per call; the thread's own CPU microseconds per call go to <paramref name="cpu"/>.</summary>
    private static double Measure(int count, Action send, List<double>? cpu = null, List<double>? bytes = null)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var cpuStart = ThreadCpuClock.Microseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) send();
        var wall = watch.Elapsed.TotalMilliseconds * 1000.0 / count;
        cpu?.Add((ThreadCpuClock.Microseconds() - cpuStart) / count);
        bytes?.Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)count);
        return wall;
    }

    // A burst of thousands of events outruns the file's writer thread, which then holds the lines the next burst
    // would reuse; the game sends a few a second, so its every event finds the writer idle. The lines still
    // queued are written here, between the measured bursts.
    private static void WriterCatchesUp(DesktopLoggerSdk logger) => logger.Flush();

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
