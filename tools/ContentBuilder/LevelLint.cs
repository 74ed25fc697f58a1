using Data;
using Game.Gameplay.Level;

namespace ContentBuilder;

/// <summary>
/// Checks the authored levels: every level file reads as a playable level whose products and targets all have a
/// product row, and every row of every level list is a row with a level type and names a level file that the content has.
/// </summary>
public sealed class LevelLint : IProductLookup
{
    private readonly string m_ContentRoot;
    private readonly HashSet<int> m_ProductIds;
    private readonly LintReport m_Report;

    public LevelLint(string contentRoot, IEnumerable<CompiledTable> tables, LintReport report)
    {
        m_ContentRoot = contentRoot;
        m_Report = report;
        m_ProductIds = tables.Where(t => t.Group == 0 && t.Table == "Product")
            .SelectMany(t => t.Rows).Select(r => r.Row).OfType<DRProduct>().Select(p => p.Id).ToHashSet();
    }

    public bool HasProduct(int productId) => m_ProductIds.Contains(productId);

    public void Run()
    {
        var levelFolder = Path.Combine(m_ContentRoot, "level");
        var reader = new LevelFileReader(this);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in ContentPaths.FilesUnder(levelFolder, "*.json"))
        {
            var source = ContentPaths.Relative(m_ContentRoot, path);
            names.Add(ContentPaths.Relative(levelFolder, path));
            var result = reader.Read(File.ReadAllText(path), source);
            if (!result.Succeeded) m_Report.Add(source, result.Error);
        }
        foreach (var path in ContentPaths.FilesUnder(Path.Combine(m_ContentRoot, "levelconfig"), "*.csv"))
        {
            var source = ContentPaths.Relative(m_ContentRoot, path);
            var problems = new List<string>();
            var rows = LevelListCsv.Parse(File.ReadAllText(path), source, problems);
            foreach (var problem in problems) m_Report.Add(source, problem);
            if (rows == null) continue;
            if (rows.Count == 0) m_Report.Add(source, "the level list has no rows");
            foreach (var row in rows)
            {
                if (!LevelLists.IsPlainLevelName(row.Name)) m_Report.Add(source, $"row {row.Id}: '{row.Name}' is not a plain level file name");
                else if (!names.Contains(row.Name + ".json")) m_Report.Add(source, $"row {row.Id}: there is no level file level/{row.Name}.json");
            }
        }
    }
}
