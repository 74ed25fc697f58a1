using System.Text.RegularExpressions;

namespace Engine.Content.Bundles;

/// <summary>
/// The two places bundles come from: the read-only built-in folder shipped next to the executable and the persistent
/// download folder. Names are checked against a strict pattern and every path must stay under its root.
/// </summary>
public sealed partial class ContentRoots
{
    /// <summary>The built-in content folder of the running program.</summary>
    public static string DefaultBuiltInRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public ContentRoots(string builtInRoot, string persistentRoot)
    {
        BuiltInRoot = Path.GetFullPath(builtInRoot);
        PersistentRoot = Path.GetFullPath(persistentRoot);
    }

    public string BuiltInRoot { get; }
    public string PersistentRoot { get; }

    [GeneratedRegex("^[a-z0-9][a-z0-9_.-]{0,127}$")]
    private static partial Regex FileNamePattern();

    // Up to two folder levels ("RemoteData/config", "Templates/View/Name"); every segment starts with a letter or digit.
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.()-]{0,127}(/[A-Za-z0-9][A-Za-z0-9_.()-]{0,127}){0,2}$")]
    private static partial Regex ResourceNamePattern();

    public static bool IsValidBundleFileName(string name) => !string.IsNullOrEmpty(name) && FileNamePattern().IsMatch(name) && !name.Contains("..");

    /// <summary>Full path of a bundle file under one root, or null (logged) when the name is not a plain bundle file name.</summary>
    public string? GetBundlePath(string bundleFileName, bool isLocal)
    {
        if (!IsValidBundleFileName(bundleFileName))
        {
            EngineLog.Error($"Bundle name '{bundleFileName}' is invalid.");
            return null;
        }
        var root = isLocal ? BuiltInRoot : PersistentRoot;
        var full = Path.GetFullPath(Path.Combine(root, bundleFileName));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Opens a bundle; a missing, damaged or badly named bundle is logged and answers null.</summary>
    public ContentBundle? TryOpenBundle(string bundleFileName, bool isLocal)
    {
        var path = GetBundlePath(bundleFileName, isLocal);
        if (path == null) return null;
        if (!File.Exists(path))
        {
            EngineLog.Error($"Bundle '{bundleFileName}' does not exist in the {(isLocal ? "built-in" : "persistent")} folder.");
            return null;
        }
        try
        {
            return ContentBundle.Open(path);
        }
        catch (ContentBundleException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    /// <summary>Text of a built-in resource (a file "{name}.json" in the built-in folder), or null when it is missing.</summary>
    public string? ReadBuiltInResource(string resourceName) => ReadBuiltInText(resourceName, ".json");

    /// <summary>Text of a built-in table resource (a file "{name}.csv" in the built-in folder), or null when it is missing.</summary>
    public string? ReadBuiltInTable(string resourceName) => ReadBuiltInText(resourceName, ".csv");

    private string? ReadBuiltInText(string resourceName, string extension)
    {
        if (!ResourceNamePattern().IsMatch(resourceName) || resourceName.Contains("..")) return null;
        var path = Path.Combine(BuiltInRoot, resourceName + extension);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Can not read built-in resource '{resourceName}': {e.Message}");
            return null;
        }
    }
}
