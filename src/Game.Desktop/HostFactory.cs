using Engine.Hosting.Raylib;
using Engine.Scene;

namespace Game.Desktop;

/// <summary>Picks the host: headless when asked, otherwise the window (which needs a display).</summary>
public static class HostFactory
{
    public const string NoDisplayMessage =
        "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. "
        + "Run ./play (it falls back to xvfb-run), start an X server, or pass --headless.";

    public static IHost? Create(CommandLineOptions options, Func<string, string?>? environment = null)
    {
        if (options.Headless) return HeadlessHost.CreateWithFakeClock();
        // Raylib crashes the process without a display, so it is never started then.
        if (!HostEnvironment.HasDisplay(environment))
        {
            EngineLog.Error(NoDisplayMessage);
            return null;
        }
        try
        {
            return new RaylibHost(new EngineRuntime(), new RaylibHostOptions
            {
                Title = GameIdentity.Title,
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                Audio = options.Audio,
            });
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Error($"The window could not start: {e.Message}");
            return null;
        }
    }
}
