using Engine.Diagnostics;
using Engine.Hosting;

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

        using var host = HostFactory.Create(options);
        if (host == null) return 3;
        DemoScene.Build(host.Runtime);
        var frames = GameLoop.Run(host, options.Frames, options.ScreenshotPath);
        EngineLog.Info($"Ran {frames} frames on the {host.Name} host.");
        return 0;
    }
}
