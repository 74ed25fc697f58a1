namespace Game.Procedure;

/// <summary>Counts the asset preload jobs of the start-up; none are added, so a new one is finished at once.</summary>
public sealed class AssetPreload
{
    private int _count;
    private int _completedCount;

    /// <summary>Queues nothing yet: the start-up has no assets to load ahead.</summary>
    public void Preload() => _count = 0;

    public bool IsFinishAll() => _completedCount >= _count;

    public void LoadCompleted() => _completedCount++;
}
