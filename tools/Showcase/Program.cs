/*
 * Turns the command line into one of three modes and returns the process exit code. Writing
 * previews and the preview tool each take the game options and return their own code before a host
 * is created here. A demo runs on a host from HostFactory: its scene is built on the host's
 * runtime, then GameLoop.Run drives it, with a callback that does the demo's own work after a
 * frame.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Desktop;

namespace Showcase;

/// <summary>Demo scenes, showcases and product previews, apart from the game's executable.</summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for a refused command line, 3 when no host could be created and 0 after a demo has
    /// run.
    /// </summary>
    public static int Main(string[] args)
    {
        ShowcaseOptions options;
        try
        {
            // Exactly one mode must be named: "--demo ui --preview-tool" counts two, throws and
            // ends with 2.
            options = ShowcaseOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error(e.Message);
            return 2;
        }
        var game = options.Game;
        foreach (var unknown in game.Extra) EngineLog.Warning($"Unknown switch '{unknown}' ignored. {ShowcaseOptions.Usage}");

        if (options.PreviewsDir != null)
        {
            if (game.Headless)
            {
                EngineLog.Error("The preview generator draws with the window's renderer; drop --headless.");
                return 2;
            }
            return PreviewGenerator.Run(game, options.PreviewsDir);
        }

        if (options.PreviewTool)
        {
            if (game.Headless)
            {
                EngineLog.Error("The preview tool is used in its window; drop --headless.");
                return 2;
            }
            return Previews.PreviewTool.Run(game);
        }

        // Declared before the other disposables, so it is disposed after them, on early returns
        // too.
        using var host = HostFactory.Create(game);
        if (host == null) return 3;
        // --shots gives a scripted run the game's own keys: a shot of the settled screen, a settle and a probe.
        var keys = game.ShotDir == null ? null : new ScriptedRunKeys(host, game.ShotDir);
        // The demo's step runs before the scripted keys; without --shots, keys is null and only
        // the step runs.
        Action<int> AfterFrame(Action then) => _ =>
        {
            then();
            keys?.AfterFrame();
        };
        // SIGTERM ends the run as a closed window does, as it ends the game's.
        using var termination = new QuitOnTermination(host.Runtime);
        if (options.Demo == "popups")
        {
            // The whole game boots under the gallery, so the popups show with its content, sprites and language.
            host.Runtime.Services.Set<Engine.Platform.IPlatform>(new Engine.Platform.DesktopPlatform(new Engine.Platform.DesktopPlatformOptions { DataDir = game.DataDir }));
            Game.Startup.GameScene.Build(host.Runtime, new Game.Startup.GameStartOptions());
            using var gallery = new Ui.PopupGallery(host.Runtime, game.ScreenshotPath);
            // The gallery already holds the screenshot path, so the loop gets null.
            var shown = GameLoop.Run(host, game.Frames, null, AfterFrame(() => gallery.AfterFrame(host)));
            EngineLog.Info($"Ran {shown} frames on the {host.Name} host.");
            return 0;
        }
        if (options.Demo == "events")
        {
            host.Runtime.Services.Set<Engine.Platform.IPlatform>(new Engine.Platform.DesktopPlatform(new Engine.Platform.DesktopPlatformOptions { DataDir = game.DataDir }));
            Game.Startup.GameScene.Build(host.Runtime, new Game.Startup.GameStartOptions { Level = 12 });
            var events = new Ui.EventShowcase(host.Runtime, game.ScreenshotPath);
            var ran = GameLoop.Run(host, game.Frames, null, AfterFrame(() => events.AfterFrame(host)));
            EngineLog.Info($"Ran {ran} frames on the {host.Name} host.");
            return 0;
        }
        // Demo can't be null here, as Parse demands one mode and the other two have returned.
        using var pictures = DemoScene.Build(host.Runtime, options.Demo!);
        // TakeRequestedPicture returns at once unless a rewards director asks for a picture, so
        // the remaining demos can share this call.
        var frames = GameLoop.Run(host, game.Frames, game.ScreenshotPath, AfterFrame(() => Rewards.RewardsShowcase.TakeRequestedPicture(host, game.ScreenshotPath)));
        EngineLog.Info($"Ran {frames} frames on the {host.Name} host.");
        return 0;
    }
}
