/*
 * Turns command-line arguments into a content build or a level-making run, and the outcome into an
 * exit code. Main reads the options, runs the pipeline, and hands a successful build to
 * OutputWriter, first for the built-in folder and then, if asked, for the server copy. Build
 * errors and lint runs return before OutputWriter is called. Level making branches off earlier and
 * needs only the content folder and its compiled tables.
 */
using Engine.Diagnostics;

namespace ContentBuilder;

/// <summary>
/// content builder: --content DIR --out DIR [--remote DIR --app-version V [--download a,b]] [--lint]
/// or --content DIR --make-levels (capture templates from the hand-made levels, generate and list the rest).
/// Exit codes: 0 built, 1 content errors, 2 bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var lintOnly = false;
        var makeLevels = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--lint") { lintOnly = true; continue; }
            if (args[i] == "--make-levels") { makeLevels = true; continue; }
            // An option that is last on the line has no value and ends here, so a trailing "--out"
            // returns 2.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                EngineLog.Error($"Unexpected argument '{args[i]}'. Usage: --content DIR --out DIR [--remote DIR --app-version V [--download a,b]] [--lint]");
                return 2;
            }
            // The value is taken as it stands, and a repeated option keeps its last value.
            options[args[i][2..]] = args[++i];
        }
        // Without a content folder this falls through to the check below, which returns 2.
        if (makeLevels && options.TryGetValue("content", out var levelContent)) return MakeLevels(levelContent);
        if (!options.TryGetValue("content", out var content) || (!lintOnly && !options.ContainsKey("out")))
        {
            EngineLog.Error("Both --content and --out are needed.");
            return 2;
        }

        var build = new ContentPipeline().Build(content);
        if (!build.Succeeded)
        {
            // Swaps the leading relative file name for its path under the content folder; this
            // relies on the error's text starting with File.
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
                // With no names given, the bundles whose configured type is not Local are chosen.
                var chosen = download.Length > 0 ? download : build.Config.Bundles.Where(b => b.Type != Engine.Content.Bundles.AssetBundleBuildType.Local).Select(b => b.Name).ToArray();
                OutputWriter.WriteRemote(build, remote, version, chosen);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // WriteRemote rejects a bad version or an unknown bundle with ArgumentException, by
            // which time the built-in folder has been written.
            EngineLog.Error($"Can not write the content: {e.Message}");
            return 1;
        }
        EngineLog.Info($"Content built: {build.Bundles.Count} bundles, {build.Tables.Count} tables.");
        return 0;
    }

    private static int MakeLevels(string content)
    {
        var report = new LintReport();
        // The level batch takes the compiled tables as input, so table errors stop the run before
        // it starts.
        var tables = new TableCompiler(Data.DataRowRegistry.CreateDefault()).CompileAll(content, report);
        if (report.HasErrors)
        {
            foreach (var e in report.Errors) EngineLog.Error(e.ToString());
            return 1;
        }
        try
        {
            return new LevelBatch(content, tables).Run() ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error($"The levels cannot be made: {e.Message}");
            return 1;
        }
    }
}
