using System.Text.Json.Nodes;
using Game.Config;

namespace ContentBuilder;

/// <summary>
/// The built-in resources: the JSON files and CSV tables of content/resources, copied beside the bundles under their
/// relative name (at most two folders deep, as the game reads them). The built-in remote configuration is read
/// through the game's own reader here, so a text that would fall back to the defaults at run time fails the build
/// instead; a table needs its header and a row.
/// </summary>
public static class BuiltInResources
{
    public const string Folder = "resources";

    public static IEnumerable<(string Name, byte[] Bytes)> Load(string contentRoot, LintReport report)
    {
        var root = Path.Combine(contentRoot, Folder);
        foreach (var path in ContentPaths.FilesUnder(root))
        {
            var source = ContentPaths.Relative(contentRoot, path);
            var rel = ContentPaths.Relative(root, path);
            if (rel.Count(c => c == '/') > 2 || !(rel.EndsWith(".json", StringComparison.Ordinal) || rel.EndsWith(".csv", StringComparison.Ordinal)))
            {
                report.Add(source, "built-in resources are JSON files or CSV tables at most two folders deep");
                continue;
            }
            if (rel.EndsWith(".csv", StringComparison.Ordinal))
            {
                var lines = File.ReadAllLines(path).Count(l => l.Trim().Length > 0);
                if (lines < 2) report.Add(source, "a built-in table needs a header line and at least one row");
                else yield return (rel, File.ReadAllBytes(path));
                continue;
            }
            var name = rel[..^".json".Length];
            var text = File.ReadAllText(path);
            if (!IsJsonObject(text, out var problem))
            {
                report.Add(source, "not a JSON object: " + problem);
                continue;
            }
            if (name == RemoteConfigCache.BuiltInConfigResource && ConfigJson.TryRead<RemoteConfig>(text, out var error) == null)
                report.Add(source, "the remote configuration cannot be read: " + error?.Split('\n')[0]);
            yield return (name, File.ReadAllBytes(path));
        }
    }

    private static bool IsJsonObject(string text, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (JsonNode.Parse(text) is JsonObject) return true;
            problem = "the text is not an object";
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = e.Message;
        }
        return false;
    }
}
