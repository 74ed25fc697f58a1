/*
 * Cross-checks the compiled tables against each other, the asset paths and the model descriptions,
 * and writes what it finds to the shared LintReport instead of throwing. The constructor indexes
 * the tables by group and name; Run then walks them, choosing a row check by the row's type and a
 * whole-table check by the table's name. References to other tables go through Resolve, so a row
 * is judged against the table its own group would read. A finding rarely ends the work: later rows
 * and tables are still checked, so one run can report many problems.
 */
using System.Globalization;
using Data;
using Engine.Content.Models;

namespace ContentBuilder;

/// <summary>
/// Checks that the tables fit together and with the assets: sound rows name sound assets and existing groups and
/// parameter sets, entity rows name a template or a model, product rows have a model, a preview picture and known
/// filter classes, hole levels run 1..n, and the sound groups the playback code names exist.
/// </summary>
public sealed class ContentLint
{
    private readonly Dictionary<(int Group, string Table), CompiledTable> m_Tables = new();
    private readonly ISet<string> m_Assets;
    private readonly LintReport m_Report;
    /// <summary>
    /// Keyed by model path, the same string CheckProduct builds. Without an entry the comparison of
    /// size and extent is skipped.
    /// </summary>
    private readonly IReadOnlyDictionary<string, ModelDescription> m_Models;

    public ContentLint(IEnumerable<CompiledTable> tables, ISet<string> assetPaths, LintReport report, IReadOnlyDictionary<string, ModelDescription>? models = null)
    {
        m_Models = models ?? new Dictionary<string, ModelDescription>();
        // A later table with the same group and name replaces the earlier one.
        foreach (var t in tables) m_Tables[(t.Group, t.Table)] = t;
        m_Assets = assetPaths;
        m_Report = report;
    }

    public void Run()
    {
        // Sorting keeps the findings in the same order from run to run, whatever order the tables
        // came in.
        foreach (var table in m_Tables.Values.OrderBy(t => t.Group).ThenBy(t => t.Table, StringComparer.Ordinal))
        {
            foreach (var source in table.Rows)
            {
                // Rows of other types pass unchecked, and so does a tool whose Type is 1 or 2,
                // since it matches no case.
                switch (source.Row)
                {
                    case DRSound s: CheckSound(table, source, s); break;
                    case DREntity e: CheckEntity(table, source, e); break;
                    case DRProduct p: CheckProduct(table, source, p); break;
                    case DRTool t when t.Type is not (1 or 2):
                        Error(table, source, 5, $"tool {t.Id}: Type must be 1 (in a level) or 2 (before a level), not {t.Type}");
                        break;
                }
            }
            if (table.Table == "Hole") CheckHoleLevels(table);
            // Matched by name in whatever group it appears, so a group with its own SoundGroup
            // table must name both required groups there itself.
            if (table.Table == "SoundGroup") CheckSoundGroups(table);
        }
    }

    /// <summary>The table a group reads: its own folder's, else group 0's.</summary>
    private CompiledTable? Resolve(int group, string table) =>
        m_Tables.TryGetValue((group, table), out var own) ? own : m_Tables.GetValueOrDefault((0, table));

    /// <summary>
    /// A group's own table hides group 0's completely: an id found only in group 0 counts as
    /// missing once the group has that table. If neither table exists the null compares as false,
    /// so the reference is reported too.
    /// </summary>
    private bool HasRow(int group, string table, int id) => Resolve(group, table)?.Rows.Any(r => r.Row.Id == id) == true;

    /// <summary>
    /// The cell is the field's index in the row, with 0 for the id; ColumnOf turns it into the
    /// column shown in the report.
    /// </summary>
    private void Error(CompiledTable table, SourceRow row, int cell, string message) =>
        m_Report.Add(table.SourceFile, row.Line, row.ColumnOf(cell), message);

    private void CheckSound(CompiledTable table, SourceRow row, DRSound s)
    {
        if (!m_Assets.Contains(ContentPaths.Sound(s.Name)))
            Error(table, row, 1, $"sound {s.Id}: no sound asset '{s.Name}' ({ContentPaths.Sound(s.Name)})");
        if (!HasRow(table.Group, "SoundGroup", s.SoundGroupId))
            Error(table, row, 2, $"sound {s.Id}: sound group {s.SoundGroupId} does not exist");
        if (!HasRow(table.Group, "SoundPlayParam", s.SoundPlayParamId))
            Error(table, row, 3, $"sound {s.Id}: play parameters {s.SoundPlayParamId} do not exist");
    }

    private void CheckEntity(CompiledTable table, SourceRow row, DREntity e)
    {
        // Both names are parts of the paths looked up below, so without them there is nothing
        // useful to search for and the row ends here.
        if (string.IsNullOrEmpty(e.AssetName) || string.IsNullOrEmpty(e.EntityGroup))
        {
            Error(table, row, 1, $"entity {e.Id}: asset name and entity group must not be empty");
            return;
        }
        var template = ContentPaths.EntityTemplate(e.EntityGroup, e.AssetName);
        // Either asset is enough. The model path is derived from the template path, and a null
        // result is looked up as an empty path.
        if (!m_Assets.Contains(template) && !m_Assets.Contains(Engine.Content.Bundles.ContentLibrary.EntityModelPath(template) ?? ""))
            Error(table, row, 1, $"entity {e.Id}: neither template '{ContentPaths.EntityTemplate(e.EntityGroup, e.AssetName)}' nor model '{ContentPaths.Model(e.EntityGroup, e.AssetName)}' exists");
    }

    private void CheckProduct(CompiledTable table, SourceRow row, DRProduct p)
    {
        var model = ContentPaths.Model("Product", "Product_" + p.Id);
        if (!m_Assets.Contains(model)) Error(table, row, 0, $"product {p.Id}: no model '{model}'");
        var picture = ContentPaths.ProductPicture(p.Id);
        if (!m_Assets.Contains(picture)) Error(table, row, 0, $"product {p.Id}: no preview picture '{picture}' (write it with dotnet run --project tools/Showcase -- --generate-previews content/pics/Product)");
        var size = p.SizeVector;
        // Extents are compared only when all three sizes are positive, so a bad size gives one
        // finding, not two.
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) Error(table, row, 2, $"product {p.Id}: size '{p.Size}' needs three positive numbers x;y;z");
        else if (m_Models.TryGetValue(model, out var description))
        {
            // The size stands for the model's extent; a stale size makes products collide with the wrong footprint.
            var (min, max) = description.Bounds();
            var extent = max - min;
            // The tolerance is a tenth of the model's extent but at least 0.05. For an extent of 2
            // it is 0.2, so 1.85 passes and 1.75 fails; for 0.3 the floor of 0.05 applies.
            bool Off(float a, float b) => MathF.Abs(a - b) > MathF.Max(0.05f, b * 0.1f);
            if (Off(size.X, extent.X) || Off(size.Y, extent.Y) || Off(size.Z, extent.Z))
                Error(table, row, 2, $"product {p.Id}: size '{p.Size}' does not match its model's extent {Format(extent.X)};{Format(extent.Y)};{Format(extent.Z)}");
        }
        if (p.Scale <= 0) Error(table, row, 1, $"product {p.Id}: scale must be positive");
        var filters = Resolve(table.Group, "ProductFilter");
        // Colour and group classes are ids in the same filter table, told apart by which name the
        // row fills in. A row with the right id but an empty colour name is therefore not enough,
        // and a missing table fails both checks.
        if (filters?.Rows.Any(r => r.Row.Id == p.Color && ((DRProductFilter)r.Row).Color.Length > 0) != true)
            Error(table, row, 7, $"product {p.Id}: colour class {p.Color} has no product filter row with a colour name");
        if (filters?.Rows.Any(r => r.Row.Id == p.Group && ((DRProductFilter)r.Row).Group.Length > 0) != true)
            Error(table, row, 8, $"product {p.Id}: group class {p.Group} has no product filter row with a group name");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on any machine, so the reported extent can be
    /// copied into the table's x;y;z field. Rounding to two places stays well within the size
    /// tolerance.
    /// </summary>
    private static string Format(float v) => MathF.Round(v, 2).ToString(CultureInfo.InvariantCulture);

    private void CheckHoleLevels(CompiledTable table)
    {
        for (var i = 0; i < table.Rows.Count; i++)
        {
            var row = table.Rows[i];
            // A level's id must equal its position plus one. Ids 1, 2, 4 report 4 where 3 belongs,
            // and the check stops there because one gap would make the rows after it look wrong as
            // well.
            if (row.Row.Id != i + 1) { Error(table, row, 0, $"hole levels must run 1, 2, 3... in order; found {row.Row.Id} where {i + 1} belongs"); return; }
            var hole = (DRHole)row.Row;
            if (hole.Scale <= 0 || hole.Speed <= 0 || hole.CameraScale <= 0)
                Error(table, row, 1, $"hole level {hole.Id}: scale, camera scale and speed must be positive");
        }
    }

    private void CheckSoundGroups(CompiledTable table)
    {
        // Names must match exactly, including case. The finding belongs to the table as a whole,
        // so it carries no row or column.
        foreach (var name in new[] { "Music", "Sound" })
            if (!table.Rows.Any(r => ((DRSoundGroup)r.Row).Name == name))
                m_Report.Add(table.SourceFile, $"the sound group '{name}' is missing (music and effects play in it)");
    }
}
