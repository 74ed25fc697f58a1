/*
 * Checks the localization dictionaries against each other and against the keys the content uses,
 * adding what it finds to the shared LintReport. Run loads each usable language folder into a key
 * set through Keys, then calls Require twice: once with the reference language's keys, once with
 * those collected by TemplateKeys and TableKeys. The tables must be compiled beforehand, since
 * their rows are read as given to the constructor. A content folder without a localization folder
 * passes with no check at all.
 */
using System.Text.Json;
using Data;
using Framework.Localization;
using Game.UI.Localization;

namespace ContentBuilder;

/// <summary>
/// Checks the dictionaries: each language folder names a language, each line is a key and a text, no key is there
/// twice, every language holds every key of the English dictionary, and every key a screen or animation template
/// (localized-text components) or a table's text column names is in every language, so no shipped text is missing.
/// </summary>
public sealed class LocalizationLint
{
    private const string ReferenceLanguage = "English";

    /// <summary>The table columns that hold localization keys.</summary>
    private static readonly (string Table, Func<DataRowBase, IEnumerable<string>> Keys)[] KeyColumns =
    {
        ("Tool", r => r is DRTool t ? new[] { t.DisplayName, t.Des } : Array.Empty<string>()),
        ("Island", r => r is DRIsland i ? new[] { i.Name } : Array.Empty<string>()),
        ("DailyTaskTasks", r => r is DRDailyTaskTasks t ? new[] { t.Tip } : Array.Empty<string>()),
    };

    /// <summary>
    /// Matched exactly, case included, against the "type" string of a template's JSON objects; a
    /// component type missing here has its keys left unchecked.
    /// </summary>
    private static readonly HashSet<string> TextComponents = new(StringComparer.Ordinal) { "LocalizedText", "LocalizedIconText" };

    private readonly string m_ContentRoot;
    private readonly IReadOnlyList<CompiledTable> m_Tables;
    private readonly LintReport m_Report;

    public LocalizationLint(string contentRoot, IReadOnlyList<CompiledTable> tables, LintReport report)
    {
        m_ContentRoot = contentRoot;
        m_Tables = tables;
        m_Report = report;
    }

    public void Run()
    {
        var folder = Path.Combine(m_ContentRoot, "localization");
        if (!Directory.Exists(folder)) return;
        // Valid folder names come from the Language enum and are compared by case. Only folders
        // that exist are looked at, so a language without a folder gives no error.
        var known = Enum.GetValues<Language>().Where(l => l != Language.Unspecified).Select(AssetUtility.LanguageFolder).ToHashSet(StringComparer.Ordinal);
        var dictionaries = new SortedDictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var directory in Directory.EnumerateDirectories(folder))
        {
            var language = Path.GetFileName(directory);
            var file = Path.Combine(directory, LocalizationExtension.DictionaryName);
            // A folder that fails either test is kept out of the dictionaries, so it gives one
            // error here rather than one for every wanted key.
            if (!known.Contains(language)) m_Report.Add($"localization/{language}", $"'{language}' names no language the game knows");
            else if (!File.Exists(file)) m_Report.Add($"localization/{language}", $"the folder has no {LocalizationExtension.DictionaryName}");
            else dictionaries[language] = Keys(file);
        }
        // Works one way: a key that only another language has is not reported. Without a loaded
        // English dictionary this step is skipped, and the keys in use are still checked below.
        if (dictionaries.TryGetValue(ReferenceLanguage, out var reference))
            Require(dictionaries, reference.Select(k => (k, $"of the {ReferenceLanguage} dictionary")));
        Require(dictionaries, TemplateKeys().Concat(TableKeys()));
    }

    private void Require(SortedDictionary<string, HashSet<string>> dictionaries, IEnumerable<(string Key, string User)> keys)
    {
        // The keys come from lazy iterators that read template files, so they are listed once here
        // instead of being read again for each language. DistinctBy keeps the first user: a key
        // missing from one language and used by three templates gives one error, naming the first
        // template.
        var wanted = keys.ToList();
        foreach (var (language, present) in dictionaries)
        foreach (var (key, user) in wanted.Where(w => !present.Contains(w.Key)).DistinctBy(w => w.Key))
            m_Report.Add($"localization/{language}/{LocalizationExtension.DictionaryName}", $"key '{key}' {user} has no text");
    }

    /// <summary>
    /// Tables are matched by name whatever their group, so each group's copy is checked. Empty
    /// cells are skipped and need no text.
    /// </summary>
    private IEnumerable<(string, string)> TableKeys()
    {
        foreach (var table in m_Tables)
        foreach (var (name, keys) in KeyColumns.Where(c => c.Table == table.Table))
        foreach (var row in table.Rows)
        foreach (var key in keys(row.Row).Where(k => !string.IsNullOrEmpty(k)))
            yield return (key, $"used by {table.SourceFile} line {row.Line}");
    }

    private IEnumerable<(string, string)> TemplateKeys()
    {
        var root = Path.Combine(m_ContentRoot, "templates");
        foreach (var file in ContentPaths.FilesUnder(root, "*.template"))
        {
            var source = ContentPaths.Relative(m_ContentRoot, file);
            JsonDocument document;
            try
            {
                // Comments and trailing commas are accepted, so a template that has them is still
                // searched for keys.
                document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException)
            {
                continue; // the screen lint reports a template that does not parse
            }
            // The elements are readable only until the document is disposed, so the keys are drawn
            // out as strings inside the using.
            using (document)
                foreach (var key in KeysIn(document.RootElement).ToList())
                    yield return (key, $"used by {source}");
        }
    }

    /// <summary>
    /// Walks the whole tree, going into an object's values even after its own key is taken, so
    /// nested components are found. {"type":"LocalizedText","key":"a"} gives "a"; an empty or
    /// non-string key gives nothing. The ValueKind tests come before GetString, which throws on a
    /// number or an object.
    /// </summary>
    private static IEnumerable<string> KeysIn(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && TextComponents.Contains(type.GetString()!)
                && element.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String && key.GetString()!.Length > 0)
                yield return key.GetString()!;
            foreach (var p in element.EnumerateObject())
            foreach (var k in KeysIn(p.Value))
                yield return k;
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            foreach (var k in KeysIn(item))
                yield return k;
        }
    }

    // Lines are read the way the game reads them, so the lint passes exactly what the game loads.
    private HashSet<string> Keys(string file)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var source = ContentPaths.Relative(m_ContentRoot, file);
        var text = File.ReadAllText(file);
        var position = 0;
        var line = 0;
        string? row;
        while ((row = Framework.Serializer.StringExtension.ReadLine(text, ref position)) != null)
        {
            // Counted before the checks, so the first line is reported as 1.
            line++;
            var fields = DictionaryLine.Split(row);
            // The count is tested first, so the fields are indexed only when the line has the
            // expected number of columns.
            if (fields.Count != LocalizationHelper.ColumnCount || fields[0].Length == 0 || fields[1].Length == 0)
                m_Report.Add(source, line, 1, "a dictionary line needs a key and a text");
            else if (!keys.Add(fields[0])) m_Report.Add(source, line, 1, $"key '{fields[0]}' is already in the dictionary");
        }
        // A line refused for its shape adds no key, so a key that is wanted elsewhere is then
        // reported by Require as missing too.
        return keys;
    }
}
