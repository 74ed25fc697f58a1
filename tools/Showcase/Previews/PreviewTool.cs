/*
 * Builds the preview scene over the loaded product models and drives it with the shared frame loop
 * until that returns, with audio switched off.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Game.Desktop;

namespace Showcase.Previews;

/// <summary>`--preview-tool`: the interactive preview tool in its window; pictures go to the data folder (`--data-dir`).</summary>
public static class PreviewTool
{
    /// <summary>
    /// Returns 3 without a host, 1 when no product model loads, and otherwise 0, even if no picture
    /// was saved.
    /// </summary>
    public static int Run(CommandLineOptions options)
    {
        using var host = HostFactory.Create(options with { Audio = false });
        if (host == null) return 3;
        var products = ProductModels.LoadAll(ProductModels.OpenBuiltIn());
        if (products.Count == 0) return 1;
        var platform = new DesktopPlatform(new DesktopPlatformOptions { DataDir = options.DataDir });
        host.Runtime.Services.Set<IPlatform>(platform);
        // The output folder is init-only on the generator, so the platform that resolves it must
        // exist first.
        var tool = PreviewToolScene.Build(host.Runtime, products, platform.PersistentDataPath);
        EngineLog.Info($"Preview tool: {products.Count} products; pictures go to {platform.PersistentDataPath}.");
        // Stays null without a shot folder, and the per-frame callback then does nothing.
        var shots = options.ShotDir == null ? null : new ScriptedRunKeys(host, options.ShotDir);
        var frames = GameLoop.Run(host, options.Frames, options.ScreenshotPath, _ => shots?.AfterFrame());
        EngineLog.Info($"Preview tool closed after {frames} frames; the last picture: {tool.LastPicture ?? "none"}.");
        return 0;
    }
}
