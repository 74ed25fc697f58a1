namespace Game.Events;

/// <summary>The progress-bar live event sends its rewards flying.</summary>
public sealed partial class ProgressBarRewardFlyEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ProgressBarRewardFlyEventArgs Create(object? userData, int rewardCount, Vector2 startPos);

    public override void Clear() => UserData = null;
}
