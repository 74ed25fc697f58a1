namespace Game.UI.Animation;

/// <summary>
/// A reward icon hops, then flies to the home screen: coins to the coin panel, lives to the life panel (dipping
/// first, since they rise to the top bar), anything else to the play button. It follows the widget if it moves;
/// if the widget closes on the way the icon lands where it last was and ends quietly. Game time.
/// </summary>
public sealed class HomeRewardFlyAnimation : TimelineAnimation
{
    public const float HopSeconds = 0.35f;
    public const float FlySeconds = 0.35f;
    public const float TotalSeconds = HopSeconds + FlySeconds;

    private HomeRewardFlyInfo? m_Info;
    private FlyTarget m_Target = FlyTarget.Fixed(Vector3.Zero);
    private bool m_IsFlyUp;
    private bool m_SparkStarted;
    private Vector3 m_Hop;

    public Image? Reward { get; set; }

    protected override bool UsesRealTime => false;

    private Transform Flying => Reward?.Transform ?? Transform;

    protected override bool Begin(object? userData)
    {
        m_Info = userData as HomeRewardFlyInfo;
        if (m_Info == null)
        {
            Log.Error("HomeRewardFlyAnimation error");
            return false;
        }
        Reward ??= GetComponentInChildren<Image>();
        if (Reward != null && RewardUtility.GetRewardSprite(m_Info.RewardId) is { } sprite) Reward.Sprite = sprite;
        Flying.Position = m_Info.StartPos;
        Flying.LocalScale = new Vector3(m_Info.StartScale);
        m_IsFlyUp = m_Info.RewardId is (int)EnumRewardItem.Coin or (int)EnumRewardItem.Life or (int)EnumRewardItem.TimeLife && HomeFlyTargets.Current != null;
        m_Target = m_Info.RewardId switch
        {
            (int)EnumRewardItem.Coin => HomeFlyTargets.Coin(),
            (int)EnumRewardItem.Life or (int)EnumRewardItem.TimeLife => HomeFlyTargets.Life(),
            _ => HomeFlyTargets.PlayButton(),
        };
        m_Hop = m_Info.StartPos + FlySpace.Offset(new Vector3(0.45f, m_IsFlyUp ? -0.75f : 0.75f, 0));
        m_SparkStarted = false;
        return true;
    }

    protected override bool Step(float t)
    {
        var start = m_Info!.StartPos;
        Flying.Position = t < HopSeconds
            ? Vector3.Lerp(start, m_Hop, Easing.Evaluate(Ease.OutQuad, Share(t, 0, HopSeconds)))
            : Vector3.Lerp(m_Hop, m_Target.Position, Easing.Evaluate(Ease.InQuad, Share(t, HopSeconds, FlySeconds)));
        var scale = m_Info.StartScale + (1.3f - m_Info.StartScale) * Share(t, 0.4f, 0.3f);
        Flying.LocalScale = new Vector3(scale);
        if (m_IsFlyUp && !m_SparkStarted && t >= 0.7f)
        {
            m_SparkStarted = true;
            GameCenter.Anim?.PlayStarChestPsAnimation(m_Target.Position, AnimationExtension.FlyLayer);
        }
        return t >= TotalSeconds;
    }

    protected override void OnTimelineEnd()
    {
        var id = m_Info?.RewardId ?? -1;
        if (m_Target.Transform is { } landed) AnimationExtension.Breathe(landed);
        if (m_IsFlyUp)
        {
            GameCenter.Sound?.PlaySound(EnumSound.FlyBooster, null, null, 1f);
            if (id == (int)EnumRewardItem.TimeLife) Runtime.Services.TryGet<IRewardToolHooks>()?.TriggerUnlimitedLifeTimeChangedEvent();
            if (id == (int)EnumRewardItem.Coin) GameCenter.Event?.FireNow(this, CoinsChangedEventArgs.Create(0, null));
        }
        else GameCenter.Event?.Fire(this, PlayBtnGetFlyItemEventArgs.Create(null));
    }
}
