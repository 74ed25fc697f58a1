using System.Numerics;
using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The progress-bar live event sends its rewards flying.</summary>
public sealed class ProgressBarRewardFlyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ProgressBarRewardFlyEventArgs>();

    public object? UserData { get; set; }
    public int RewardCount { get; private set; }
    public Vector2 StartPos { get; private set; }

    public override int Id => EventId;

    public static ProgressBarRewardFlyEventArgs Create(object? userData, int rewardCount, Vector2 startPos)
    {
        var e = ReferencePool.Acquire<ProgressBarRewardFlyEventArgs>();
        e.UserData = userData;
        e.RewardCount = rewardCount;
        e.StartPos = startPos;
        return e;
    }

    public override void Clear() => UserData = null;
}
