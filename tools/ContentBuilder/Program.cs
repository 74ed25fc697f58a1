using Engine.Diagnostics;

namespace ContentBuilder;

/// <summary>
/// content builder: --content DIR --out DIR [--remote DIR --app-version V [--download a,b]] [--lint]
/// Exit codes: 0 built, 1 content errors, 2 bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var lintOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--lint") { lintOnly = true; continue; }
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                EngineLog.Error($"Unexpected argument '{args[i]}'. Usage: --content DIR --out DIR [--remote DIR --app-version V [--download a,b]] [--lint]");
                return 2;
            }
            options[args[i][2..]] = args[++i];
        }
        if (!options.TryGetValue("content", out var content) || (!lintOnly && !options.ContainsKey("out")))
        {
            EngineLog.Error("Both --content and --out are needed.");
            return 2;
        }

        var build = new ContentPipeline().Build(content);
        if (!build.Succeeded)
        {
            foreach (var e in build.Report.Errors) EngineLog.Error(Path.Combine(content, e.File) + e.ToString()[e.File.Length..]);
            EngineLog.Error($"Content build failed with {build.Report.Errors.Count} error(s).");
            return 1;
        }
        if (lintOnly) return 0;

        try
        {
            OutputWriter.WriteBuiltIn(build, options["out"]);
            if (options.TryGetValue("remote", out var remote))
            {
                var version = options.GetValueOrDefault("app-version", "1.0.0");
                var download = (options.GetValueOrDefault("download") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                var chosen = download.Length > 0 ? download : build.Config.Bundles.Where(b => b.Type != Engine.Content.Bundles.AssetBundleBuildType.Local).Select(b => b.Name).ToArray();
                OutputWriter.WriteRemote(build, remote, version, chosen);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"Can not write the content: {e.Message}");
            return 1;
        }
        EngineLog.Info($"Content built: {build.Bundles.Count} bundles, {build.Tables.Count} tables.");
        return 0;
    }
}
