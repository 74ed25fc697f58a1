/*
 * Turns the text tables under content/tables into typed rows and their binary form, collecting
 * problems in a report instead of stopping at the first. CompileAll checks each file's place in
 * the folder layout and hands its text to Compile, which creates rows through the registry and
 * lets each row parse its own line. A table with bad lines still comes back, holding just its good
 * rows, so a caller has to look at the report before using the bytes.
 */
using System.Text.RegularExpressions;
using Data;

namespace ContentBuilder;

/// <summary>A row with the source line it came from.</summary>
public sealed record SourceRow(DataRowBase Row, int Line, string Text)
{
    /// <summary>1-based character column where cell <paramref name="cell"/> starts.</summary>
    public int ColumnOf(int cell)
    {
        // For "12,abc,7", cell 2 adds 3 and 4 and gives column 8. A cell past the last one stops
        // after the final piece, here at column 10, instead of throwing.
        var offset = 0;
        var pieces = Text.Split(',');
        for (var i = 0; i < cell && i < pieces.Length; i++) offset += pieces[i].Length + 1;
        return offset + 1;
    }
}

/// <summary>One table of one test group, parsed from its text form and encoded as ".bytes".</summary>
public sealed class CompiledTable
{
    public required int Group { get; init; }
    public required string Table { get; init; }
    public required string SourceFile { get; init; }
    public required List<SourceRow> Rows { get; init; }
    public required byte[] Bytes { get; init; }
    public string AssetPath => ContentPaths.DataTable(Group, Table);
}

/// <summary>
/// Compiles content/tables/Group{n}/{Table}.txt: one row per line, '#' lines are comments, cells split at ','.
/// Each bad line is reported with file, line and column; ids must be unique within a table.
/// </summary>
public sealed partial class TableCompiler
{
    private readonly DataRowRegistry m_Registry;

    public TableCompiler(DataRowRegistry registry) => m_Registry = registry;

    /// <summary>
    /// Leading zeros are refused, so "Group01" cannot stand beside "Group1" for the same number. At
    /// most three digits match, which keeps the later int.Parse from overflowing.
    /// </summary>
    [GeneratedRegex("^Group(0|[1-9][0-9]{0,2})$")]
    private static partial Regex GroupFolder();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex TableName();

    public List<CompiledTable> CompileAll(string contentRoot, LintReport report)
    {
        var tablesRoot = Path.Combine(contentRoot, "tables");
        var result = new List<CompiledTable>();
        foreach (var path in ContentPaths.FilesUnder(tablesRoot))
        {
            var file = ContentPaths.Relative(contentRoot, path);
            var parts = ContentPaths.Relative(tablesRoot, path).Split('/');
            // Match.Empty reports no success, so a path of the wrong depth fails the next test
            // before parts[1] is read.
            var group = parts.Length == 2 ? GroupFolder().Match(parts[0]) : Match.Empty;
            if (!group.Success || !parts[1].EndsWith(".txt", StringComparison.Ordinal))
            {
                report.Add(file, "tables must be laid out as tables/Group{n}/{Table}.txt");
                continue;
            }
            // Drops the four characters of ".txt". A file named just ".txt" leaves an empty name,
            // which Compile rejects.
            var table = parts[1][..^4];
            var compiled = Compile(file, int.Parse(group.Groups[1].Value), table, File.ReadAllText(path), report);
            if (compiled != null) result.Add(compiled);
        }
        return result;
    }

    public CompiledTable? Compile(string file, int group, string table, string text, LintReport report)
    {
        if (!TableName().IsMatch(table) || !m_Registry.TryGetRowType(table, out _))
        {
            report.Add(file, $"no row kind is registered for table '{table}' ({DataRowRegistry.RowClassNameOf(table)})");
            return null;
        }
        var rows = new List<SourceRow>();
        var firstLineOfId = new Dictionary<int, int>();
        // Remembers the error count before this table, so that "no rows" is added only when
        // nothing else explains it: a file of comments gets that message, a file whose single row
        // is bad gets only the row's error.
        var errors = report.Errors.Count;
        foreach (var line in DataTableFile.ReadLines(text))
        {
            if (DataTableFile.IsComment(line.Text)) continue;
            if (line.Text.Length == 0)
            {
                report.Add(file, line.LineNumber, 1, "empty line (the text table reader stops at it); use a '#' line instead");
                continue;
            }
            // The registry lookup above has already confirmed a row type for this table, which is
            // what the null-forgiving operator relies on.
            var row = m_Registry.CreateRow(table)!;
            try
            {
                row.ParseDataRow(line.Text, null);
            }
            catch (DataRowException e)
            {
                // CharOffset counts from 0 while reported columns count from 1.
                report.Add(file, line.LineNumber, e.CharOffset + 1, e.Message);
                continue;
            }
            // The id is known only after parsing, so a line that failed to parse does not claim
            // one. The first row keeps the id, and a third copy is also reported against that
            // first line.
            if (firstLineOfId.TryGetValue(row.Id, out var first))
            {
                report.Add(file, line.LineNumber, 1, $"duplicate id {row.Id} (first on line {first})");
                continue;
            }
            firstLineOfId[row.Id] = line.LineNumber;
            rows.Add(new SourceRow(row, line.LineNumber, line.Text));
        }
        if (rows.Count == 0 && report.Errors.Count == errors) report.Add(file, "the table has no rows");
        return new CompiledTable
        {
            Group = group,
            Table = table,
            SourceFile = file,
            Rows = rows,
            Bytes = DataTableFile.WriteBinary(rows.Select(r => r.Row)),
        };
    }
}
