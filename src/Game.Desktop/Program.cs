using Engine.Platform;
using Game.Notification;
using Game.Services.Sdk;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error(e.Message);
            return 2;
        }
#pragma warning disable RS0030 // the help text is the command's answer, not a log line
        if (options.Help) return CommandLineOptions.PrintHelp(Console.Out);
#pragma warning restore RS0030
        if (options.DataDir != null)
        {
            try
            {
                Directory.CreateDirectory(options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"The data folder {options.DataDir} cannot be used: {e.Message}");
                return 2;
            }
        }
        foreach (var unknown in options.Extra) EngineLog.Warning($"Unknown switch '{unknown}' ignored. {CommandLineOptions.Usage}");

        var platform = CreatePlatform(options);
        // A headless run without a data folder keeps nothing: its folder goes with it.
        if (platform is DesktopPlatform) StartCodeProfile.Begin(platform.PersistentDataPath, LocalServices.HostedBy(options));
        // The headless stand-in keeps its files in a temporary folder that goes with the run, after the host.
        using var temporaryStorage = platform as IDisposable;
        // The local services read their settings and start on the thread pool while the window opens.
        var beginning = Task.Run(() => LocalServices.Begin(options, platform.PersistentDataPath));
        // The records the start reads first are worked out for the serializer on a worker while the window opens.
        _ = Game.Startup.SerializerWarmUp.Begin();
        IHost? opened;
        try
        {
            opened = HostFactory.Create(options);
        }
        catch
        {
            beginning.GetAwaiter().GetResult().Dispose();
            throw;
        }
        using var services = beginning.GetAwaiter().GetResult();
        using var host = opened;
        if (host == null) return 3;
        host.Runtime.Services.Set(platform);
        if (services.Connect(platform) is { } endpoints) host.Runtime.Services.Set(endpoints);
        host.Runtime.Services.Set(new NotificationPlatformOptions { LaunchedFromNotification = options.FromNotification });
        // The game starts through its start-up chain, from the splash.
        GameScene.Build(host.Runtime, new GameStartOptions { Level = options.Level, LevelFile = options.LevelFile, Autoplay = options.Autoplay, Editor = options.Editor });
        var shots = options.ShotDir == null ? null : new ScriptedRunKeys(host, options.ShotDir);
        using var termination = new QuitOnTermination(host.Runtime);
        int frames;
        try
        {
            frames = GameLoop.Run(host, options.Frames, options.ScreenshotPath, shots == null ? null : _ => shots.AfterFrame());
        }
        catch (Exception e) when (SdkHelper.CrashReporter is { } reporter)
        {
            // The report is written and the process ends with an error code instead of dying mid-frame.
            reporter.Report(e, "frame loop");
            return 70;
        }
        finally
        {
            SdkHelper.CrashReporter?.Stop();
        }
        EngineLog.Info($"Ran {frames} frames on the {host.Name} host.");
        return 0;
    }

    /// <summary>The headless host keeps its files in a temporary folder unless a data folder is named.</summary>
    private static IPlatform CreatePlatform(CommandLineOptions options)
    {
        if (options.Headless && options.DataDir == null)
            return new FakePlatform { BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "content") };
        var platform = new DesktopPlatform(new DesktopPlatformOptions { AppName = GameIdentity.AppName, DataDir = options.DataDir });
        EngineLog.Info($"Persistent data folder: {platform.PersistentDataPath}");
        return platform;
    }
}
