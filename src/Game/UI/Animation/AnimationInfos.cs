using Framework;

namespace Game.UI.Animation;

/// <summary>What a home reward fly is given (pooled; returned when the animation is recycled).</summary>
public sealed class HomeRewardFlyInfo : IReference
{
    public int RewardId { get; set; } = -1;
    public Vector3 StartPos { get; set; }
    public float StartScale { get; set; } = 1f;

    public static HomeRewardFlyInfo Create(int rewardId, Vector3 startPos, float startScale)
    {
        var info = ReferencePool.Acquire<HomeRewardFlyInfo>();
        info.RewardId = rewardId;
        info.StartPos = startPos;
        info.StartScale = startScale;
        return info;
    }

    public void Clear()
    {
        RewardId = -1;
        StartPos = Vector3.Zero;
    }
}

/// <summary>A product icon's flight in the heads-up display (plain; positions local to the animation's canvas).</summary>
public sealed class FlyTargetAnimInfo
{
    public Vector2 startPos;
    public Vector2 endPos;
    public int typeId;
    public int count;
}

/// <summary>One coin of a coin burst (plain). The target, when given, is followed to its live position.</summary>
public sealed class FlyShopCoinAnimationModel
{
    public Vector3 midPos;
    public float interval;
    public float delay;
    public bool isFirst;
    public Vector3 startPos;
    public Vector3 endPos;
    public bool isCustom;
    public int startCoin;
    public int endCoin;
    public FlyTarget? target;
}
