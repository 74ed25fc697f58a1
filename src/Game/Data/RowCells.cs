namespace Data;

/// <summary>
/// Compound cells of table rows: items split at '|', parts of an item at ';'. They never fail: a part that does not
/// parse, and a missing part, read as 0; an empty cell is an empty list.
/// </summary>
public static class RowCells
{
    /// <summary>"rewardId;count|..." as (reward id, count) pairs.</summary>
    public static List<Vector2Int> RewardList(string? cell)
    {
        var result = new List<Vector2Int>();
        foreach (var item in Items(cell))
        {
            var parts = item.Split(';');
            result.Add(new Vector2Int(Part(parts, 0), Part(parts, 1)));
        }
        return result;
    }

    /// <summary>"rewardId;count;weight|..." as triples.</summary>
    public static List<Vector3Int> WheelList(string? cell)
    {
        var result = new List<Vector3Int>();
        foreach (var item in Items(cell))
        {
            var parts = item.Split(';');
            result.Add(new Vector3Int(Part(parts, 0), Part(parts, 1), Part(parts, 2)));
        }
        return result;
    }

    /// <summary>"1|2|3" as integers.</summary>
    public static List<int> IntList(string? cell)
    {
        var result = new List<int>();
        foreach (var item in Items(cell)) result.Add(Int(item));
        return result;
    }

    private static string[] Items(string? cell) => string.IsNullOrEmpty(cell) ? Array.Empty<string>() : cell.Split('|');

    private static int Part(string[] parts, int index) => index < parts.Length ? Int(parts[index]) : 0;

    private static int Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
