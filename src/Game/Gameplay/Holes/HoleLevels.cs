namespace Game.Gameplay.Holes;

/// <summary>The columns of one hole-table row that play reads; the row of hole level n is the n-th.</summary>
public interface IHoleLevel
{
    int Id { get; }
    /// <summary>Size factor of the opening: radius = base radius x Scale.</summary>
    float Scale { get; }
    /// <summary>Experience needed to pass this level.</summary>
    int Score { get; }
    float CameraScale { get; }
    float Speed { get; }
    float LevelUpDuration { get; }
}

/// <summary>A hole-table row held in memory (tests, the editor's preview, built-in defaults).</summary>
public sealed record HoleLevelRow(int Id, float Scale, int Score, float CameraScale, float Speed, float LevelUpDuration)
    : IHoleLevel;

/// <summary>The hole table, rows ordered by hole level from 1; a level outside 1..Count takes the nearest row.</summary>
public sealed class HoleLevelTable
{
    private readonly IReadOnlyList<IHoleLevel> rows;

    public HoleLevelTable(IReadOnlyList<IHoleLevel> rows)
    {
        if (rows.Count == 0) throw new ArgumentException("The hole table needs at least one row.", nameof(rows));
        this.rows = rows;
    }

    public int Count => rows.Count;

    /// <summary>The rows of the hole table's manager in level order; null when it has none.</summary>
    public static HoleLevelTable? From(global::Data.DataHole? holes)
    {
        if (holes == null || holes.Count == 0) return null;
        var rows = new List<IHoleLevel>(holes.Count);
        for (var level = 1; level <= holes.Count; level++)
        {
            var h = holes.GetHoleLevelData(level);
            if (h != null) rows.Add(new HoleLevelRow(h.Id, h.Scale, h.Score, h.CameraScale, h.Speed, h.LevelUpDuration));
        }
        return rows.Count == 0 ? null : new HoleLevelTable(rows);
    }

    public IHoleLevel GetHoleLevelData(int level) => rows[Math.Clamp(level, 1, rows.Count) - 1];
}
