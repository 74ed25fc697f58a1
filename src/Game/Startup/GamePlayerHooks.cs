using Game.Activity.Events;
using Game.Data.PlayerState;
using Game.Gameplay.Tools;

namespace Game.Startup;

/// <summary>
/// What the player state asks of the running game: whether the attempt is a bonus level, whether the timed
/// unlimited-lives tool runs (no life is spent then and the heart shows its count-down), the attempt's advert
/// revives, and the live events told of a won or lost level.
/// </summary>
public sealed class GamePlayerHooks : IPlayerGameHooks
{
    private readonly EngineRuntime m_Runtime;

    public GamePlayerHooks(EngineRuntime runtime) => m_Runtime = runtime;

    public bool IsBonusLevel => GameController.Instance?.Session?.IsBonus ?? false;

    public bool IsInfiniteLife => ToolController.Current.IsTimeToolInUse(EnumTool.Life);

    public int VideoReviveStuckCount => GameController.Instance?.Session?.Attempt.Ledger.VideoReviveStuck ?? 0;
    public int VideoReviveTimeOutCount => GameController.Instance?.Session?.Attempt.Ledger.VideoReviveTimeOut ?? 0;

    public void OnLevelFailed() => ActivityController.For(m_Runtime).OnLevelFailed();

    public void OnPassLevel() => ActivityController.For(m_Runtime).OnPassLevel();
}
