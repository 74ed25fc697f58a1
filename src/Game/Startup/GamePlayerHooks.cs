using Engine.Scene;
using Game.Activity.Events;
using Game.Data.PlayerState;
using Game.Gameplay;

namespace Game.Startup;

/// <summary>
/// What the player state asks of the running game: whether the attempt is a bonus level, and the live events told
/// of a won or lost level.
/// </summary>
public sealed class GamePlayerHooks : IPlayerGameHooks
{
    private readonly EngineRuntime m_Runtime;

    public GamePlayerHooks(EngineRuntime runtime) => m_Runtime = runtime;

    public bool IsBonusLevel => GameController.Instance?.Session?.IsBonus ?? false;

    public bool IsInfiniteLife => false;

    public int VideoReviveStuckCount => 0;
    public int VideoReviveTimeOutCount => 0;

    public void OnLevelFailed() => ActivityController.For(m_Runtime).OnLevelFailed();

    public void OnPassLevel() => ActivityController.For(m_Runtime).OnPassLevel();
}
