namespace Game.Gameplay.Flow;

/// <summary>
/// The timed steps between the level appearing and the player's control: the pre-level boosters one after the
/// other, the camera moving out, the win-streak chest, then ready. Every wait runs on game time and stops with
/// the level's object that owns it.
/// </summary>
public sealed class LevelStartSequence
{
    public const float FirstWait = 0.25f;
    public const float BoosterWait = 1.5f;
    public const float CameraSeconds = 1f;
    public const float StreakChestWait = 1.5f;

    private readonly Component m_Owner;
    private readonly Queue<Action<Action>> m_Steps = new();

    public LevelStartSequence(Component owner) => m_Owner = owner;

    /// <summary>A step that runs and then waits the seconds before the next.</summary>
    public LevelStartSequence Then(Action action, float wait) => Then(next =>
    {
        action();
        if (wait > 0) m_Owner.DelayAction(wait, next);
        else next();
    });

    /// <summary>A step that calls its continuation when it is done.</summary>
    public LevelStartSequence Then(Action<Action> step)
    {
        m_Steps.Enqueue(step);
        return this;
    }

    public void Run()
    {
        if (!m_Owner.IsAlive() || m_Steps.Count == 0) return;
        m_Steps.Dequeue()(Run);
    }

    /// <summary>
    /// The sequence of one level start: the boosters in their order (the time one first, each followed by a wait but
    /// the lightning), the camera move unless this is a retry, the streak chest when a streak runs, then ready.
    /// </summary>
    public static LevelStartSequence For(Component owner, IReadOnlyList<EnumTool> boosters, bool isRetry, bool playsStreakChest,
        Action lockInput, Action<EnumTool> useBooster, Action? moveCamera, Action playStreakChest, Action ready)
    {
        var sequence = new LevelStartSequence(owner).Then(lockInput, FirstWait);
        foreach (var booster in boosters)
            sequence.Then(() => useBooster(booster), booster == EnumTool.Lightning ? 0 : BoosterWait);
        if (!isRetry && moveCamera != null) sequence.Then(moveCamera, CameraSeconds);
        if (playsStreakChest) sequence.Then(playStreakChest, StreakChestWait);
        return sequence.Then(ready, 0);
    }
}
