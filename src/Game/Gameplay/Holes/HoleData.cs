namespace Game.Gameplay.Holes;

/// <summary>
/// The hole's show data for one attempt: its start position and the remaining count of each target. A target
/// starts at the number of its instances placed on the desktop (the first desktop entry of the id), not at the
/// count written in the target list, which only decides which ids are targets.
/// </summary>
public sealed class HoleData : Entities.EntityData
{
    private readonly Dictionary<int, int> dicTargetCount = new();
    private readonly List<int> targetOrder = new();

    public HoleData(int id, int typeId, LevelModel levelModel) : base(id, typeId)
    {
        startPos = levelModel.levelConfigModel.startPos;

        var placed = new Dictionary<int, int>();
        foreach (var single in levelModel.desktopModel.desktopSingleModels)
            placed.TryAdd(single.productId, single.positions.Count);

        foreach (var target in levelModel.levelConfigModel.targetProductModels)
        {
            if (target.count <= 0 || dicTargetCount.ContainsKey(target.productId)) continue;
            if (!placed.TryGetValue(target.productId, out var count))
            {
                Log.Warning($"Target product {target.productId} is not placed on the desktop; it counts as done.");
                count = 0;
            }
            dicTargetCount.Add(target.productId, count);
            targetOrder.Add(target.productId);
        }
    }

    public Vector3 startPos;

    public IReadOnlyDictionary<int, int> DicTargetCount => dicTargetCount;

    /// <summary>Counts one swallow of a target; false (and no change) for a non-target or a finished target.</summary>
    public bool Eat(int productId)
    {
        if (!dicTargetCount.TryGetValue(productId, out var remaining) || remaining == 0) return false;
        dicTargetCount[productId] = remaining - 1;
        return true;
    }

    /// <summary>Every target finished; true for a level without targets.</summary>
    public bool IsComplete
    {
        get
        {
            // Asked at every swallow: a loop, not a query, so asking allocates nothing.
            foreach (var count in dicTargetCount.Values)
                if (count != 0) return false;
            return true;
        }
    }

    /// <summary>The remaining count, or -1 when the id is not a target.</summary>
    public int GetRemainNum(int productId) => dicTargetCount.TryGetValue(productId, out var remaining) ? remaining : -1;

    /// <summary>The targets still to swallow, in target-list order.</summary>
    public List<int> GetTargetIdList()
    {
        var ids = new List<int>();
        GetTargetIds(ids);
        return ids;
    }

    /// <summary>The targets still to swallow, in target-list order, into a list the caller keeps.</summary>
    public void GetTargetIds(List<int> into)
    {
        into.Clear();
        foreach (var id in targetOrder)
            if (dicTargetCount[id] != 0) into.Add(id);
    }
}

/// <summary>The progress figures of an attempt reported with its analytics.</summary>
public static class LevelProgress
{
    /// <summary>done / total x 100 truncated to a whole number; 0 when there is nothing to do.</summary>
    public static float Percent(int done, int total) => total <= 0 ? 0f : MathF.Truncate(done * 100f / total);

    /// <summary>The goal denominator: the written counts of every target-list entry.</summary>
    public static int WrittenTargetTotal(LevelModel model) => model.levelConfigModel.targetProductModels.Where(t => t.count > 0).Sum(t => t.count);
}
