namespace Game.UI.Animation;

/// <summary>The heads-up display's target slots, for icons that fly into them (the level screen implements it).</summary>
public interface ICollectTargetSlots
{
    /// <summary>The icon of the slot counting a product type; null when the level has no such target.</summary>
    Transform? GetCollectTargetIcon(int typeId);
}

/// <summary>A product icon flying in the heads-up display, on game time: the icon, the moving part and its trail.</summary>
public abstract class ProductFlyAnimation : TimelineAnimation
{
    protected FlyTargetAnimInfo? m_Info;
    protected bool m_Arrived;

    public Image? ImgProduct { get; set; }
    public Transform? TfTarget { get; set; }
    public GameObject? Trail { get; set; }

    protected override bool UsesRealTime => false;

    protected Transform Flying => TfTarget ?? Transform;

    /// <summary>Shows or hides the moving part (never the animation's root, which keeps it running).</summary>
    protected void Show(bool shown)
    {
        if (!ReferenceEquals(Flying, Transform)) Flying.GameObject.SetActive(shown);
    }

    /// <summary>Hides the icon, sets its picture and puts it at its start, at 0.8 of its size.</summary>
    protected void Prepare(FlyTargetAnimInfo info, bool trail, bool halve)
    {
        m_Info = info;
        m_Arrived = false;
        Show(false);
        Trail?.SetActive(trail);
        ProductIcon.Apply(ImgProduct, info.typeId, halve);
        Flying.LocalPosition = new Vector3(info.startPos, 0);
        Flying.LocalScale = new Vector3(0.8f);
    }
}

/// <summary>
/// An eaten target product's icon flies from near the middle of the level screen into its slot, homing on the
/// slot's live position so a scrolling slot is still hit at 2/3 s; then the slot is told. Game time.
/// </summary>
public sealed class FlyTargetAnimation : ProductFlyAnimation
{
    public const float Lead = 1 / 12f;
    public const float Duration1 = 16 / 60f;
    public const float Duration2 = 0.4f;
    public const float FlightSeconds = Duration1 + Duration2;
    public const int FullSizeProduct = 20001;

    private FlyTarget? m_Slot;
    private AxisHoming m_X, m_Y;
    private float m_LastT;

    protected override bool Begin(object? userData)
    {
        var info = userData as FlyTargetAnimInfo;
        var view = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.GameView) : null;
        var slots = view as ICollectTargetSlots ?? view?.GetComponentInChildren<ICollectTargetSlots>();
        var typeId = info?.typeId ?? 0;
        if (info == null || slots?.GetCollectTargetIcon(typeId) == null) return false;
        m_Slot = FlyTarget.Follow(() => slots.GetCollectTargetIcon(typeId));
        Prepare(info, trail: false, halve: typeId != FullSizeProduct);
        m_LastT = 0f;
        return true;
    }

    protected override bool Step(float t)
    {
        if (t < Lead) return false;
        if (!m_Arrived)
        {
            if (m_LastT < Lead)
            {
                // The flight starts: one tween per axis from the start, x quart-out, y linear.
                Show(true);
                var start = Flying.Position;
                m_X = new AxisHoming(start.X, Ease.OutQuart);
                m_Y = new AxisHoming(start.Y, Ease.Linear);
                m_LastT = Lead;
            }
            var dt = t - m_LastT;
            m_LastT = t;
            var target = m_Slot!.Position;
            // Each tween is re-aimed at the slot's current place with the time left, so a moving slot is hit at 2/3 s.
            var remaining = Math.Clamp(FlightSeconds - (t - Lead - dt), 0f, FlightSeconds);
            Flying.Position = new Vector3(m_X.Step(target.X, dt, remaining), m_Y.Step(target.Y, dt, remaining), 0);
            Flying.LocalScale = new Vector3(t < Lead + Duration1 ? 0.8f + 0.8f * Share(t, Lead, Duration1) : 1.6f - 0.6f * Share(t, Lead + Duration1, Duration2));
            if (t >= 0.75f) Show(false);
        }
        if (!m_Arrived && t >= 0.75f)
        {
            m_Arrived = true;
            Show(false);
            var info = m_Info!;
            GameCenter.Event?.Fire(this, CollectTargetAnimEventArgs.Create(info.typeId, info.count));
            if (info.count == 0) GameCenter.Event?.Fire(this, CollectTargetCompletedEventArgs.Create(info.typeId));
        }
        return t >= 1.25f;
    }
}

/// <summary>
/// One axis of a homing flight: a tween that, on each update, restarts from its current value towards the
/// target's current value over the time left; at no time left it is on the target.
/// </summary>
internal struct AxisHoming
{
    private readonly Ease m_Ease;

    public AxisHoming(float start, Ease ease)
    {
        Value = start;
        m_Ease = ease;
    }

    public float Value { get; private set; }

    public float Step(float target, float dt, float remaining)
    {
        var share = remaining <= dt || remaining <= 0f ? 1f : dt / remaining;
        Value += (target - Value) * Easing.Evaluate(m_Ease, share);
        return Value;
    }
}

/// <summary>
/// An eaten collection product's icon flies to its slot in the collection group (local positions), with an effect
/// where it lands; then the slot is told. Game time.
/// </summary>
public sealed class FlyCollectionAnimation : ProductFlyAnimation
{
    public const int TrailProduct = 11001;

    public Transform? TfEffect { get; set; }

    protected override bool Begin(object? userData)
    {
        if (userData is not FlyTargetAnimInfo info) return false;
        Prepare(info, trail: info.typeId == TrailProduct, halve: false);
        TfEffect?.GameObject.SetActive(false);
        return true;
    }

    protected override bool Step(float t)
    {
        var info = m_Info!;
        if (t < FlyTargetAnimation.Lead) return false;
        if (!m_Arrived)
        {
            Show(true);
            var share = Share(t, FlyTargetAnimation.Lead, 2 / 3f);
            Flying.LocalPosition = new Vector3(
                info.startPos.X + (info.endPos.X - info.startPos.X) * Easing.Evaluate(Ease.OutQuad, share),
                info.startPos.Y + (info.endPos.Y - info.startPos.Y) * Easing.Evaluate(Ease.InOutSine, share), 0);
            var grow = 0.8f + 0.6f * Share(t, FlyTargetAnimation.Lead, 16 / 60f);
            Flying.LocalScale = new Vector3(t < 0.35f ? grow : 1.4f - 0.9f * Share(t, 0.35f, 0.4f));
        }
        if (!m_Arrived && t >= 0.75f)
        {
            m_Arrived = true;
            Show(false);
            if (TfEffect != null)
            {
                TfEffect.GameObject.SetActive(true);
                TfEffect.LocalPosition = new Vector3(info.endPos, 0);
            }
            GameCenter.Event?.Fire(this, CollectTargetAnimEventArgs.Create(info.typeId, info.count));
        }
        if (t < 1.25f) return false;
        TfEffect?.GameObject.SetActive(false);
        return true;
    }
}

/// <summary>Product icons of the flies: the product's picture at its native size, halved where the level asks.</summary>
internal static class ProductIcon
{
    public static void Apply(Image? image, int typeId, bool halve)
    {
        if (image == null) return;
        // Product pictures are loose pictures, never packed in an atlas: asking the atlases first only logs a miss.
        var sprite = Level.HudAssets.ProductIcon(typeId);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
        if (halve) image.RectTransform.SizeDelta /= 2;
    }
}
