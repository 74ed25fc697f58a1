namespace Game.Activity.Rewards;

/// <summary>
/// What granting and the currency widgets ask of the level and tool controllers: timed tools, their timers and the
/// stars of the running level. The game binds the controllers (runtime service); without a binding a timed reward
/// is logged and not granted.
/// </summary>
public interface IRewardToolHooks
{
    void UseTimeLimitTool(EnumTool tool, int seconds, string reason, bool refreshImmediately);
    CountDownTimer? GetToolTimer(EnumTool tool);
    void TriggerUnlimitedLifeTimeChangedEvent();
    void AddGameStars(int count);
}
