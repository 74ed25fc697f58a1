using System.Text.Json;
using Engine.Content.Images;

namespace ContentBuilder;

/// <summary>
/// Checks the screens: every sprite a UI template names ("Folder/Name") is drawn into that folder's atlas.
/// </summary>
public sealed class ScreenLint
{
    private readonly string m_ContentRoot;
    private readonly IReadOnlyDictionary<string, BuiltAsset> m_Assets;
    private readonly LintReport m_Report;

    public ScreenLint(string contentRoot, IReadOnlyDictionary<string, BuiltAsset> assets, LintReport report)
    {
        m_ContentRoot = contentRoot;
        m_Assets = assets;
        m_Report = report;
    }

    public void Run()
    {
        CheckSprites();
    }

    private void CheckSprites()
    {
        var atlases = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var asset in m_Assets.Values.Where(a => a.Path.EndsWith(".spriteatlas", StringComparison.Ordinal)))
        {
            var description = SpriteAtlasDescription.Parse(System.Text.Encoding.UTF8.GetString(asset.Bytes));
            atlases[description.Name] = description.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        }
        var root = Path.Combine(m_ContentRoot, "templates", "UI");
        foreach (var file in ContentPaths.FilesUnder(root, "*.template"))
        {
            var source = ContentPaths.Relative(m_ContentRoot, file);
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                m_Report.Add(source, $"the template does not parse: {e.Message}");
                continue;
            }
            using (document)
                foreach (var sprite in SpriteNames(document.RootElement))
                {
                    var cut = sprite.IndexOf('/');
                    var known = cut > 0 && atlases.TryGetValue(sprite[..cut], out var names) && names.Contains(sprite[(cut + 1)..]);
                    if (!known) m_Report.Add(source, $"sprite '{sprite}' is in no atlas (names are Folder/Name of a generated atlas)");
                }
        }
    }

    private static IEnumerable<string> SpriteNames(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in element.EnumerateObject())
            {
                if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String) yield return p.Value.GetString()!;
                foreach (var s in SpriteNames(p.Value)) yield return s;
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var s in SpriteNames(item))
                yield return s;
        }
    }
}
