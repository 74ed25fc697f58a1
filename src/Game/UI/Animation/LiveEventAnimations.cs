using Engine.Diagnostics;
using Framework;
using Game.Activity;
using Game.Gameplay.Entities;

namespace Game.UI.Animation;

/// <summary>
/// A one-second burst of sparks at a point (the info's start), on game time: where a star lands on the star
/// chest, a reward lands home, or a collection stage's reward leaves its entry.
/// </summary>
public abstract class SparkBurstAnimation : TimelineAnimation
{
    protected override void OnTimelineEnd() => CompletionData = null;

    public const float SparkSeconds = 0.6f;
    public const float TotalSeconds = 1f;

    private readonly List<(Transform Spark, Vector3 Direction)> m_Sparks = new();

    protected override bool UsesRealTime => false;

    protected override bool Begin(object? userData)
    {
        if (userData is DefaultAnimInfo info) Transform.Position = info.StartPos;
        m_Sparks.Clear();
        var images = GameObject.GetComponentsInChildren<Image>();
        var i = 0;
        foreach (var image in images)
        {
            var angle = i++ * MathF.PI * 2 / Math.Max(1, images.Count);
            m_Sparks.Add((image.Transform, new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0)));
        }
        return true;
    }

    protected override bool Step(float t)
    {
        var share = Share(t, 0, SparkSeconds);
        foreach (var (spark, direction) in m_Sparks)
        {
            spark.LocalPosition = direction * (140f * Easing.Evaluate(Ease.OutQuad, share));
            spark.LocalScale = new Vector3(1f - share * 0.7f);
            if (spark.GameObject.GetComponent<Image>() is { } image) image.Color = image.Color with { A = 1f - share };
        }
        return t >= TotalSeconds;
    }
}

/// <summary>The star chest's sparkle where a star or a flying reward lands.</summary>
public sealed class StarChestPsAnimation : SparkBurstAnimation;

/// <summary>The sparkle on the collection event's entry when a completed stage's reward starts to fly.</summary>
public sealed class ProgressBarRewardPsAnimation : SparkBurstAnimation;

/// <summary>The "+n" beside a flying goal; a single goal shows none.</summary>
internal static class GoalCount
{
    public static void Show(Label? label, int count)
    {
        if (label == null) return;
        label.GameObject.SetActive(count != 1);
        label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The landings of a goal fly: each one tells the entry, the first and the one that makes the count marked.
/// </summary>
internal sealed class GoalLandings
{
    private int m_Count;
    private bool m_First;

    public int Landed { get; private set; }

    public void Begin(int count)
    {
        Landed = 0;
        m_Count = count;
        m_First = true;
    }

    public void Land(object sender, TypeOfActivity type)
    {
        Landed++;
        GameCenter.Event?.Fire(sender, ActivityEntryGetGoalEventArgs.Create(type, m_First, Landed == m_Count));
        m_First = false;
    }
}

/// <summary>What the star fly is given: where it lands and how many stars it carries.</summary>
public sealed class StarChestGetGoalAnimationInfo : DefaultAnimInfo
{
    public int Type { get; set; }
    public int Count { get; set; }

    public static StarChestGetGoalAnimationInfo Create(Vector3 start, Vector3 end, int count, object? userData)
    {
        var info = ReferencePool.Acquire<StarChestGetGoalAnimationInfo>();
        info.StartPos = start;
        info.EndPos = end;
        info.Count = count;
        info.UserData = userData;
        return info;
    }

    public override void Clear()
    {
        base.Clear();
        Type = Count = 0;
    }
}

/// <summary>
/// A star pops in the middle of the darkened screen, then spins and arcs into the star-chest entry, which hears
/// of it (<see cref="ActivityEntryGetGoalEventArgs"/>). Game time, 1.2667 s.
/// </summary>
public sealed class StarChestGetGoalAnimation : TimelineAnimation
{
    public const float TotalSeconds = 1.05f + 13 / 60f;

    private readonly GoalLandings m_Landings = new();
    private Vector3 m_Start;
    private Vector3 m_End;
    private bool m_Fired;

    public Label? TmpCount { get; set; }
    public Image? Bg { get; set; }
    public Transform? Xx { get; set; }

    protected override bool UsesRealTime => false;

    protected override bool Begin(object? userData)
    {
        // The star fly names no count, so its one landing is never marked the last.
        m_Landings.Begin(0);
        m_Fired = false;
        var info = userData as StarChestGetGoalAnimationInfo;
        var count = info?.Count ?? 1;
        m_End = info?.EndPos ?? Vector3.Zero;
        GoalCount.Show(TmpCount, count);
        if (Xx != null)
        {
            Xx.GameObject.SetActive(true);
            Xx.Position = FlySpace.Origin;
            Xx.LocalScale = new Vector3(0.1f);
            m_Start = Xx.Position;
        }
        return true;
    }

    protected override bool Step(float t)
    {
        if (Bg != null)
        {
            var dark = t < 7 / 12f ? Easing.Evaluate(Ease.InOutSine, Share(t, 0, 1 / 3f)) : 1f - Easing.Evaluate(Ease.InOutSine, Share(t, 7 / 12f, 2 / 3f));
            Bg.Color = new Engine.Color(0, 0, 0, 0.85f * dark);
        }
        if (Xx != null && !m_Fired)
        {
            float scale;
            if (t < 1 / 6f) scale = 0.1f + 1.0f * Share(t, 0, 1 / 6f);
            else if (t < 1.05f) scale = 1.1f - 0.1f * Easing.Evaluate(Ease.InOutSine, Share(t, 1 / 6f, 0.3f - 1 / 6f));
            else scale = 1f - 0.9f * Easing.Evaluate(Ease.InOutSine, Share(t, 1.05f, 13 / 60f));
            Xx.LocalScale = new Vector3(scale);
            var x = m_Start.X + (m_End.X - m_Start.X) * Easing.Evaluate(Ease.InOutSine, Share(t, 7 / 12f, 2 / 3f));
            var above = m_Start.Y + (m_End.Y + FlySpace.PixelsPerUnit * 0.5f - m_Start.Y) * Easing.Evaluate(Ease.InOutSine, Share(t, 7 / 12f, 1.05f - 7 / 12f));
            var y = t < 1.05f ? above : above + (m_End.Y - above) * Easing.Evaluate(Ease.InOutSine, Share(t, 1.05f, 0.2f));
            Xx.Position = new Vector3(x, y, 0);
            Xx.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * Easing.Evaluate(Ease.InOutSine, Share(t, 7 / 12f, 2 / 3f)));
        }
        if (t < TotalSeconds) return false;
        if (!m_Fired)
        {
            m_Fired = true;
            Xx?.GameObject.SetActive(false);
            m_Landings.Land(this, TypeOfActivity.StarChest);
        }
        return true;
    }
}

/// <summary>What the goal fly of a live event is given: where it starts, the event type and the number of goals.</summary>
public sealed class ActivityGetGoalAnimationInfo : DefaultAnimInfo
{
    public TypeOfActivity Type { get; set; }
    public int Count { get; set; }

    public static ActivityGetGoalAnimationInfo Create(Vector3 startPos, TypeOfActivity type, int count, object? userData)
    {
        var info = ReferencePool.Acquire<ActivityGetGoalAnimationInfo>();
        info.StartPos = startPos;
        info.Type = type;
        info.Count = count;
        info.UserData = userData;
        return info;
    }

    public override void Clear()
    {
        base.Clear();
        Type = TypeOfActivity.None;
        Count = 0;
    }
}

/// <summary>
/// Goal icons of a live event fly into its entry one after another: 1 to 5 icons, 6 for 6 to 9 goals, 10 for
/// more; each landing tells the entry, the last one marked. Game time.
/// </summary>
public sealed class ActivityGetGoalAnimation : TimelineAnimation
{
    public const float IconSpacing = 0.12f;
    public const float IconFlySeconds = 0.45f;

    private readonly List<Transform> m_Icons = new();
    private readonly GoalLandings m_Landings = new();
    private Vector3 m_Entry;
    private int _count;
    private TypeOfActivity _type;

    public Label? TmpCount { get; set; }
    public Image[] ImgIcons { get; set; } = Array.Empty<Image>();

    /// <summary>The clip the goal count chose ("huode_xx01" .. "huode_xx05", "huode_xx06", "huode_xx10").</summary>
    public string Clip { get; private set; } = string.Empty;

    protected override bool UsesRealTime => false;

    public static (string Clip, int Count) ClipOf(int count) => count switch
    {
        < 6 => ("huode_xx0" + Math.Max(0, count).ToString(CultureInfo.InvariantCulture), Math.Max(0, count)),
        < 10 => ("huode_xx06", 6),
        _ => ("huode_xx10", 10),
    };

    protected override bool Begin(object? userData)
    {
        if (userData is not ActivityGetGoalAnimationInfo info)
        {
            Log.Error("ActivityGetGoalAnimation info error!");
            CompletionData = null;
            return false;
        }
        _type = info.Type;
        Transform.Position = info.StartPos;
        Transform.LocalPosition += new Vector3(277, 0, 0);
        m_Entry = info.StartPos;
        GoalCount.Show(TmpCount, info.Count);
        var sprite = SpriteLoader.GetSprite("Common", "ActivityGoal_" + _type);
        foreach (var image in ImgIcons)
        {
            if (sprite != null) image.Sprite = sprite;
            image.SetNativeSize();
        }
        (Clip, _count) = ClipOf(info.Count);
        m_Landings.Begin(_count);
        m_Icons.Clear();
        for (var i = 0; i < _count && ImgIcons.Length > 0; i++) m_Icons.Add(ImgIcons[i % ImgIcons.Length].Transform);
        foreach (var icon in m_Icons) icon.GameObject.SetActive(false);
        return true;
    }

    protected override bool Step(float t)
    {
        var start = Transform.Position;
        for (var i = 0; i < _count; i++)
        {
            var from = i * IconSpacing;
            var icon = i < m_Icons.Count ? m_Icons[i] : null;
            var share = Share(t, from, IconFlySeconds);
            if (icon != null)
            {
                icon.GameObject.SetActive(share > 0 && share < 1);
                icon.Position = Vector3.Lerp(start, m_Entry, Easing.Evaluate(Ease.InOutSine, share));
            }
            if (share >= 1 && m_Landings.Landed <= i) m_Landings.Land(this, _type);
        }
        return t >= (_count - 1) * IconSpacing + IconFlySeconds + 0.1f;
    }

    protected override void OnTimelineEnd() => CompletionData = _type;
}

/// <summary>
/// A claimed reward's icon rises above its row and fades (coins and others show their count, timed rewards their
/// time). It reports the reward as its end data. Real time: it plays over paused screens.
/// </summary>
public sealed class ActivityGetRewardAnimation : TimelineAnimation
{
    public const float TotalSeconds = 0.5f + 13 / 30f;

    private Vector3 m_Start;
    private Vector2Int m_Reward;

    public Image? IconImg { get; set; }
    public Label? CountTmp { get; set; }
    public Label? TimeTmp { get; set; }
    public CanvasGroup? Cg { get; set; }

    protected override bool Begin(object? userData)
    {
        if (userData is not DefaultAnimInfo { UserData: Vector2Int reward } info)
        {
            Log.Error("PassGetRewardAnimation info Error!");
            CompletionData = null;
            return false;
        }
        GameCenter.Sound?.PlaySound(EnumSound.ClaimRewards);
        m_Reward = reward;
        if (IconImg != null) IconImg.Sprite = RewardUtility.GetRewardSprite(reward.X) ?? IconImg.Sprite;
        var isTime = RewardUtility.CheckRewardIsTime(reward.X);
        var text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
        CountTmp?.GameObject.SetActive(!isTime);
        TimeTmp?.GameObject.SetActive(isTime);
        (isTime ? TimeTmp : CountTmp)?.SetLocalText(text);
        if (Cg != null) Cg.Alpha = 1f;
        var icon = IconImg?.Transform ?? Transform;
        icon.Position = info.StartPos + FlySpace.Offset(new Vector3(0, 0.675f, 0));
        icon.LocalScale = new Vector3(0.2f);
        m_Start = icon.LocalPosition;
        return true;
    }

    protected override bool Step(float t)
    {
        var icon = IconImg?.Transform ?? Transform;
        icon.LocalScale = new Vector3(0.2f + 0.5f * Share(t, 0, 1 / 6f));
        icon.LocalPosition = m_Start + new Vector3(0, 210 * Share(t, 0.1f, 5 / 6f), 0);
        if (Cg != null) Cg.Alpha = 1f - Share(t, 0.5f, 13 / 30f);
        return t >= 0.1f + 5 / 6f;
    }

    // The end reports the reward itself, not the info record (which goes back to its pool).
    protected override void OnTimelineEnd() => CompletionData = m_Reward;
}

/// <summary>
/// An eaten collectible jumps from where it was eaten to the level's counter (nothing in the game starts it).
/// Game time.
/// </summary>
public sealed class ProgressBarCollectAnimation : TimelineAnimation
{
    private Vector3 m_Start;
    private Vector3 m_End;
    private float m_D;

    public Transform? TsfEgg { get; set; }

    protected override bool UsesRealTime => false;

    protected override bool Begin(object? userData)
    {
        if (userData is not DefaultAnimInfo info)
        {
            Log.Error("userData is invalid.");
            CompletionData = null;
            return false;
        }
        if (info.UserData is Game.Gameplay.Entities.Entity entity) entity.Hide();
        m_Start = info.StartPos - FlySpace.Offset(new Vector3(0, 0.2f, 0));
        m_End = info.EndPos;
        Transform.Position = m_Start;
        if (TsfEgg != null) TsfEgg.LocalScale = new Vector3(1.2f);
        m_D = MathF.Abs(info.EndPos.Y - info.StartPos.Y) / FlySpace.PixelsPerUnit / 7f;
        return true;
    }

    protected override bool Step(float t)
    {
        var rise = m_D * 20 / 60 + 1 / 6f;
        var drop = m_D * 8 / 60 + 1 / 15f;
        var across = m_D * 28 / 60 + 7 / 30f;
        const float Lead = 1 / 12f + 2 / 15f;
        if (TsfEgg != null)
            TsfEgg.LocalScale = new Vector3(t < 1 / 12f + 1 / 15f ? 1.2f - 0.25f * Share(t, 1 / 12f, 1 / 15f) : 0.95f + 0.05f * Share(t, 1 / 12f + 1 / 15f, 1 / 15f));
        var above = m_End.Y + FlySpace.PixelsPerUnit * 0.2f;
        var y = t < Lead + rise
            ? m_Start.Y + (above - m_Start.Y) * Easing.Evaluate(Ease.InOutSine, Share(t, Lead, rise))
            : above + (m_End.Y - above) * Easing.Evaluate(Ease.InOutSine, Share(t, Lead + rise, drop));
        var x = m_Start.X + (m_End.X - m_Start.X) * Easing.Evaluate(Ease.InOutSine, Share(t, 13 / 60f, across));
        Transform.Position = new Vector3(x, y, 0);
        return t >= Math.Max(Lead + rise + drop, 13 / 60f + across);
    }

    protected override void OnTimelineEnd() => CompletionData = null;
}
