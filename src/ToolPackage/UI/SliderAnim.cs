namespace ToolPackage.UI;

/// <summary>
/// A progress bar that can run through several laps: values of 1 and more show their fraction (a whole number
/// shows full with stayMax), and an interrupted run keeps the laps it had not shown yet.
/// </summary>
public sealed class SliderAnim : Behaviour
{
    private Slider? m_Slider;
    private float mEndValue;
    private float mCurValue;
    private Tween? mTween;

    public Slider? Slider => m_Slider ??= GetComponent<Slider>();

    public static SliderAnim? Get(Slider? slider)
    {
        if (slider == null || !slider.IsAlive()) return null;
        return slider.GameObject.GetComponent<SliderAnim>() ?? slider.GameObject.AddComponent<SliderAnim>();
    }

    public static implicit operator Slider?(SliderAnim anim) => anim.Slider;

    public float value
    {
        get => Slider?.Value ?? 0f;
        set => ForceSetValue(value);
    }

    public void ForceSetValue(float value)
    {
        mTween?.Kill();
        mTween = null;
        SetValue(value, stayMax: true);
    }

    public void SetValue(float value, bool stayMax)
    {
        if (Slider == null) return;
        if (value < 1f)
        {
            Slider.Value = value;
            return;
        }
        var fraction = value % 1f;
        Slider.Value = stayMax && fraction < 0.000001f ? 1f : fraction;
    }

    public void SetProgress(float endValue, float? startValue = null, float duration = 0.3f, Action? onComplete = null, bool stayMax = false)
    {
        mTween?.Kill();
        var pending = Math.Max(0f, MathF.Floor(mEndValue) - MathF.Floor(mCurValue));
        mEndValue = pending + endValue;
        mCurValue = startValue ?? Slider?.Value ?? 0f;
        var from = mCurValue;
        mTween = TweenManager.For(Runtime).Float(from, mEndValue, duration, v =>
        {
            mCurValue = v;
            SetValue(v, stayMax);
        }).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
        mTween.OnComplete(() =>
        {
            mTween = null;
            onComplete?.Invoke();
        });
    }

    protected override void OnDestroy() => mTween?.Kill();
}

/// <summary>A shine line sweeping across a widget, then a pause, for ever.</summary>
public sealed class FlashAnim : Behaviour
{
    private Sequence? mSequence;

    public RectTransform? Line { get; set; }
    public float MoveTime { get; set; } = 2f;
    public float EndX { get; set; }

    public bool IsPlaying => mSequence is { IsPlaying: true, IsKilled: false };

    public void CreateAnimation()
    {
        if (Line == null) return;
        mSequence?.Kill();
        var tweens = TweenManager.For(Runtime);
        mSequence = tweens.Sequence();
        mSequence.Append(Line.TweenLocalPositionX(EndX, MoveTime).SetEase(Ease.Linear));
        mSequence.AppendInterval(1.5f);
        mSequence.SetLoops(-1).SetTarget(this);
    }

    public void Play()
    {
        GameObject.SetActive(true);
        if (mSequence != null && !IsPlaying) mSequence.Play();
    }

    public void Stop()
    {
        GameObject.SetActive(false);
        if (IsPlaying) mSequence!.Pause();
    }

    protected override void OnDestroy() => mSequence?.Kill();
}

/// <summary>Relays a clip's event keys to code by name.</summary>
public sealed class AnimationEventHandle : Component
{
    public event Action<string, float>? OnAnimEventOccur;

    public void AnimationCall(string name) => OnAnimEventOccur?.Invoke(name, 0f);
}

/// <summary>A label that fits its height to its text, up to a maximum, once when it starts.</summary>
public sealed class TextHeightFit : Behaviour
{
    public Label? Text { get; set; }
    public float MaxHeight { get; set; } = float.MaxValue;

    protected override void Start()
    {
        Text ??= GetComponent<Label>();
        if (Text == null) return;
        Text.RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, Math.Min(Text.PreferredHeight, MaxHeight));
    }
}

/// <summary>Mirrors a graphic horizontally, vertically or both; the mirror shows from the next draw.</summary>
public sealed class UiFlip : Behaviour
{
    public enum EFlipType
    {
        Horizontal = 0,
        Vertical = 1,
        HorizontalAndVertical = 2,
    }

    private EFlipType m_FlipType;
    private bool m_IsFlip;

    public EFlipType FlipType
    {
        get => m_FlipType;
        set
        {
            m_FlipType = value;
            Apply();
        }
    }

    public bool IsFlip
    {
        get => m_IsFlip;
        set
        {
            m_IsFlip = value;
            Apply();
        }
    }

    protected override void Start() => Apply();

    // The toolkit mirrors a graphic's quad about its rectangle's centre when it draws.
    private void Apply()
    {
        var graphic = GetComponent<Graphic>();
        if (graphic == null) return;
        graphic.FlipHorizontal = m_IsFlip && m_FlipType is EFlipType.Horizontal or EFlipType.HorizontalAndVertical;
        graphic.FlipVertical = m_IsFlip && m_FlipType is EFlipType.Vertical or EFlipType.HorizontalAndVertical;
    }
}
