using Game.Gameplay.Tools;

namespace Game.Activity.Rewards;

/// <summary>Reward granting's binding to the game: timed tools through the tool controller of the running game.</summary>
public sealed class GameRewardHooks : IRewardToolHooks
{
    public void UseTimeLimitTool(EnumTool tool, int seconds, string reason, bool refreshImmediately) =>
        ToolController.Current.UseTimeLimitTool(tool, seconds, reason, refreshImmediately);

    public CountDownTimer? GetToolTimer(EnumTool tool) => ToolController.Current.GetToolTimer(tool);

    public void TriggerUnlimitedLifeTimeChangedEvent() => ToolController.Current.TriggerUnlimitedLifeTimeChangedEvent();

    // The running level keeps no star count the game shows yet, so a star reward has nowhere to go.
    public void AddGameStars(int count) => Log.Warning($"{count} star(s) granted outside a level's star count are not kept.");
}
