using Game.Data.Csv;

namespace Game.Gameplay.Level;

/// <summary>
/// The level-list format, read by the data layer's CSV table reader: a header naming the columns (the first always
/// fills Id), two lines skipped, then one row per non-empty line, level 1 first. Quoted cells read as the table
/// reader reads them.
/// </summary>
public static class LevelListCsv
{
    /// <summary>
    /// The rows of a list, or null when it has no header or no Name column. A row whose Id is not a number is
    /// skipped; a Difficulty that is not a <see cref="LevelType"/> number plays as a normal level. Each of these
    /// is logged and, when <paramref name="problems"/> is given, listed there.
    /// </summary>
    public static List<LevelBaseConfigModel>? Parse(string text, string sourceName, List<string>? problems = null)
    {
        var table = new CSVTableReader(text);
        if (table.Headers.Length == 0 || table.Headers.All(string.IsNullOrWhiteSpace))
            return Refuse(sourceName, "has no header", problems);
        var header = table.Headers.Select(h => h.Trim()).ToArray();
        int nameColumn = Array.IndexOf(header, "Name"), difficultyColumn = Array.IndexOf(header, "Difficulty");
        if (nameColumn < 0) return Refuse(sourceName, "has no Name column", problems);

        var rows = new List<LevelBaseConfigModel>();
        // The table reader skips the description line; the list skips one more.
        for (var i = 1; i < table.Records.Length; i++)
        {
            var cells = table.Records[i].CellArray;
            var line = i + 3;
            var row = new LevelBaseConfigModel();
            if (cells.Length == 0 || !TryNumber(cells[0], out row.Id) || nameColumn >= cells.Length)
            {
                Problem(sourceName, $"line {line} is not a row; skipped", problems);
                continue;
            }
            row.Name = cells[nameColumn].Trim();
            var difficulty = difficultyColumn >= 0 && difficultyColumn < cells.Length ? cells[difficultyColumn] : "";
            if (!TryNumber(difficulty, out row.Difficulty) || !Enum.IsDefined(typeof(LevelType), row.Difficulty))
            {
                Problem(sourceName, $"line {line}: Difficulty '{difficulty}' is not a level type number; it plays as a normal level", problems);
                row.Difficulty = (int)LevelType.Normal;
            }
            rows.Add(row);
        }
        return rows;
    }

    private static bool TryNumber(string cell, out int value)
        => int.TryParse(cell.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static List<LevelBaseConfigModel>? Refuse(string sourceName, string reason, List<string>? problems)
    {
        Log.Error($"Level list {sourceName} {reason}.");
        problems?.Add(reason);
        return null;
    }

    private static void Problem(string sourceName, string problem, List<string>? problems)
    {
        Log.Warning($"Level list {sourceName} {problem}.");
        problems?.Add(problem);
    }
}
