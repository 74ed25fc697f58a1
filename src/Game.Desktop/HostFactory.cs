using Engine.Diagnostics;
using Engine.Hosting;

namespace Game.Desktop;

/// <summary>Picks the host: headless when asked, otherwise the window (which needs a display).</summary>
public static class HostFactory
{
    public static IHost? Create(CommandLineOptions options)
    {
        if (options.Headless) return HeadlessHost.CreateWithFakeClock();
        EngineLog.Error("No window host is available in this build; run with --headless.");
        return null;
    }
}
