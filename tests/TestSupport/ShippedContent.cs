using ContentBuilder;
using Engine.Diagnostics;

namespace TestSupport;

/// <summary>
/// The repository's content built once per test process into a built-in folder, as the packaged game ships it.
/// Tests only read the folder; each keeps its own persistent folder.
/// </summary>
public static class ShippedContent
{
    private static readonly Lazy<BuildResult> s_Build = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<string> s_BuiltIn = new(WriteBuiltIn, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The build of the repository's content (tables, bundles, report).</summary>
    public static BuildResult Result => s_Build.Value;

    /// <summary>The built-in folder holding the build.</summary>
    public static string BuiltInFolder => s_BuiltIn.Value;

    private static BuildResult Build()
    {
        var build = new ContentPipeline().Build(Repository.Content);
        return build.Succeeded ? build : throw new InvalidOperationException(build.Report.ToString());
    }

    private static string WriteBuiltIn()
    {
        var folder = Directory.CreateTempSubdirectory("shipped-content-").FullName;
        OutputWriter.WriteBuiltIn(Result, folder);
        EngineLog.Info($"Shipped content built into {folder}.");
        return folder;
    }
}
