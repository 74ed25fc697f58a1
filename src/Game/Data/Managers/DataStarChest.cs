using Framework.DataTable;

namespace Data;

/// <summary>
/// The chain of star chests 1 to n; past the end, chests cycle through as many rows as loop, counted from the
/// first looping row. Every chest number, also one below 1 or far past the table, lands on a row of the table.
/// </summary>
public sealed class DataStarChest : DataBase
{
    private IDataTable<DRStarChest>? dtStarChest;
    private DRStarChest[] m_Rows = Array.Empty<DRStarChest>();
    private int _loopCount;
    private int _loopId = -1;

    public int LoopCount => _loopCount;
    public int LoopId => _loopId;

    protected override void OnPreload() => LoadDataTable("StarChest");

    protected override void OnLoad()
    {
        dtStarChest = RequireTable<DRStarChest>("StarChest");
        SetRows(dtStarChest.GetAllDataRows());
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        DataTable.DestroyDataTable<DRStarChest>();
    }

    /// <summary>
    /// Checks that chests are numbered 1 to n in order (the queries find a chest's row by its number), and counts
    /// the looping rows wherever they stand. The rows cycled past the end start at the first looping row; since
    /// every looping row stands at or after it, the cycle never runs past the table.
    /// </summary>
    internal void SetRows(DRStarChest[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
            if (rows[i].Id != i + 1)
                throw new InvalidOperationException($"Data table StarChest must number its chests 1 to {rows.Length} in order; row {i + 1} has id {rows[i].Id}.");
        _loopCount = rows.Count(r => r.IsLoop);
        _loopId = Array.FindIndex(rows, r => r.IsLoop) is var first and >= 0 ? rows[first].Id : -1;
        m_Rows = rows;
    }

    public List<Vector2Int> GetStarChestReward(int id) => RowOf(id) is { } row ? RowCells.RewardList(row.Reward) : new List<Vector2Int>();

    public int GetChestRequiredStarCount(int id)
    {
        if (m_Rows.Length == 0) return 0;
        if (id <= m_Rows.Length) return m_Rows[Math.Max(id, 1) - 1].StarCount;
        // Every chest past the table needs the stars of the row after the last fixed one; a chain that ends on a
        // fixed row has none after it and keeps its last row.
        var lastFixed = Array.FindLastIndex(m_Rows, r => !r.IsLoop);
        var index = lastFixed < 0 ? 0 : Math.Min(lastFixed + 1, m_Rows.Length - 1);
        return m_Rows[index].StarCount;
    }

    private DRStarChest? RowOf(int id)
    {
        var count = m_Rows.Length;
        if (count == 0) return null;
        if (id <= count) return m_Rows[Math.Max(id, 1) - 1];
        // Without a loop the chain ends on its last chest.
        if (_loopCount == 0) return m_Rows[count - 1];
        var offset = (int)((id - (long)count - 1) % _loopCount);
        return m_Rows[_loopId - 1 + offset];
    }
}
