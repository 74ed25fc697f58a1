using System.Text.Json;
using Engine.Procedural.Images;

namespace ContentBuilder;

/// <summary>
/// Checks the screens: every sprite a UI template names ("Folder/Name") is drawn into that folder's atlas, and every
/// language dictionary holds every key of the English one (and no line without a key).
/// </summary>
public sealed class ScreenLint
{
    private const string ReferenceLanguage = "English";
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
        CheckDictionaries();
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

    private void CheckDictionaries()
    {
        var folder = Path.Combine(m_ContentRoot, "localization");
        if (!Directory.Exists(folder)) return;
        var dictionaries = Directory.EnumerateDirectories(folder).OrderBy(d => d, StringComparer.Ordinal)
            .Select(d => (Language: Path.GetFileName(d), File: Path.Combine(d, "Localization.csv")))
            .Where(d => File.Exists(d.File))
            .ToDictionary(d => d.Language, d => Keys(d.File), StringComparer.Ordinal);
        if (!dictionaries.TryGetValue(ReferenceLanguage, out var reference)) return;
        foreach (var (language, keys) in dictionaries)
        {
            var source = $"localization/{language}/Localization.csv";
            foreach (var missing in reference.Where(k => !keys.Contains(k)))
                m_Report.Add(source, $"key '{missing}' of the {ReferenceLanguage} dictionary has no text");
        }
    }

    private HashSet<string> Keys(string file)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var source = ContentPaths.Relative(m_ContentRoot, file);
        var text = File.ReadAllText(file);
        var line = 0;
        foreach (var row in Game.Data.Csv.CSVDataHelper.GetCSVRowList(text, ',', true))
        {
            line++;
            if (row.Length == 0 || row[0] == '#') continue;
            var cells = Game.Data.Csv.CSVDataHelper.GetCSVDecodeRow(row, ',', 2);
            if (cells.Length < 2 || cells[0].Length == 0) m_Report.Add(source, line, 1, "a dictionary line needs a key and a text");
            else keys.Add(cells[0]);
        }
        return keys;
    }
}
