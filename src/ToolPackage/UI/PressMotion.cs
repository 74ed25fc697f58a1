namespace ToolPackage.UI;

/// <summary>One press or release motion: a duration, an easing (or a curve) and a scale.</summary>
public sealed class PressTweenSetting
{
    public float Duration { get; set; }
    public bool UseCurve { get; set; }
    public AnimationCurve? Curve { get; set; }
    public Ease EaseType { get; set; } = Ease.OutQuad;
    public Vector3 Scale { get; set; } = Vector3.One;

    public PressTweenSetting(float duration, Ease ease, Vector3 scale)
    {
        Duration = duration;
        EaseType = ease;
        Scale = scale;
    }
}

/// <summary>What both press feedbacks share: the start scale, the press and release motions, the on switch.</summary>
public abstract class PressMotion : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    protected bool mIsPress;
    protected bool mIsStay;
    protected bool mIsEnable = true;
    private Vector3 mStartScale = Vector3.One;
    private bool m_Activated;

    public Transform? ScaleTransform { get; set; }
    public bool RelativeScale { get; set; } = true;
    public abstract PressTweenSetting DownSetting { get; set; }
    public abstract PressTweenSetting UpSetting { get; set; }
    public abstract PressTweenSetting SecondUpSetting { get; set; }
    public abstract bool NeedSecondUpSetting { get; set; }

    /// <summary>The running motion.</summary>
    public Tween? Motion { get; private set; }

    public bool IsPressed => mIsPress;
    public Vector3 StartScale => mStartScale;

    /// <summary>The control whose interactability gates the feedback; none counts as interactable.</summary>
    protected abstract Selectable? Target { get; }

    public bool mInteractable => Target == null || (Target.GameObject.ActiveSelf && Target.Enabled && Target.Interactable);

    protected override void Awake() => Activate();

    protected void Activate()
    {
        if (m_Activated) return;
        m_Activated = true;
        FindTarget();
        ScaleTransform ??= Transform;
        mStartScale = ScaleTransform.LocalScale;
    }

    protected abstract void FindTarget();

    public void SetAnimEnable(bool enable)
    {
        if (mIsEnable && !enable) Recover();
        mIsEnable = enable;
    }

    public void Recover()
    {
        KillTween();
        if (ScaleTransform != null && ScaleTransform.IsAlive()) ScaleTransform.LocalScale = mStartScale;
    }

    public void KillTween()
    {
        Motion?.Kill();
        Motion = null;
    }

    public void DownAnim() => AnimInternal(DownSetting);

    public void UpAnim()
    {
        AnimInternal(UpSetting);
        if (NeedSecondUpSetting && Motion != null) Motion.OnComplete(() => AnimInternal(SecondUpSetting));
    }

    protected void AnimInternal(PressTweenSetting setting)
    {
        KillTween();
        var target = ScaleTransform ?? Transform;
        var scale = RelativeScale ? setting.Scale * mStartScale : setting.Scale;
        var tween = target.TweenScale(scale, setting.Duration);
        Motion = Wrap(tween, setting);
    }

    /// <summary>Eases the motion (a button eases a one-step sequence around it, a selectable the tween itself) on real time.</summary>
    protected abstract Tween Wrap(Tween tween, PressTweenSetting setting);

    protected static void Ease(Tween tween, PressTweenSetting setting)
    {
        if (setting.UseCurve && setting.Curve != null) tween.SetEase(setting.Curve);
        else tween.SetEase(setting.EaseType);
    }

    /// <summary>A press of an interactable control with the feedback on: the press motion (once until released).</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (mIsPress || !mIsEnable || !mInteractable) return;
        mIsPress = true;
        AnimInternal(DownSetting);
        OnPressAccepted();
    }

    /// <summary>What a kind of feedback adds to an accepted press.</summary>
    protected virtual void OnPressAccepted() { }

    public void OnPointerUp(PointerEventData e)
    {
        if (!mIsPress || !mIsEnable) return;
        mIsPress = false;
        if (mIsStay) UpAnim();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (!mIsEnable || !mInteractable) return;
        mIsStay = true;
        if (mIsPress) AnimInternal(DownSetting);
    }

    public abstract void OnPointerExit(PointerEventData e);

    protected override void OnDestroy() => KillTween();
}
