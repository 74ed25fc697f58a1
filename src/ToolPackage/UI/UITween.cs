/*
 * Plays a panel's opening and closing animations from lists of step data. The first Awake or
 * OnEnable binds the steps, finding their targets and recording the state to restore; an unbound
 * step other than a pause is skipped as invalid. DoStartTween puts that state back, while
 * DoCloseTween carries on from the present one, and both hand their list to Build, which kills the
 * running sequence and assembles a new one. Status and mSequence describe the current run and are
 * reset on completion before the end callbacks. GetDuration repeats Build's placement rules in
 * numbers, so the two must change together.
 */
namespace ToolPackage.UI;

/// <summary>
/// One step of a panel's opening or closing: a pause, or a move, rotation, scale, fade or anchored shift of one
/// target, placed at the end of the run (Append), with the previous step (Join) or at a time (Insert).
/// </summary>
public sealed class SingleTween
{
    public enum LinkType { Append = 0, Join = 1, Insert = 2 }

    public enum TweenType { Move = 0, Rotate = 1, Scale = 2, Image = 3, Text = 4, RichText = 5, Canvas = 6, AnchorPos3D = 7 }

    public bool IsDelay { get; set; }
    public float Delay { get; set; }
    public float Duration { get; set; }
    public bool UseCurve { get; set; }
    public AnimationCurve? Curve { get; set; }
    public Ease EaseType { get; set; } = Ease.OutQuad;
    public LinkType TweenerLinkType { get; set; } = LinkType.Append;
    /// <summary>
    /// Time from the start of the sequence, read only for Insert steps.
    /// </summary>
    public float AtPosition { get; set; }
    public TweenType Mode { get; set; } = TweenType.Move;
    public Transform? Transform { get; set; }
    public Image? Image { get; set; }
    public Label? Text { get; set; }
    public RichLabel? RichText { get; set; }
    public CanvasGroup? AlphaGroup { get; set; }
    public RectTransform? AnchorRect { get; set; }
    /// <summary>
    /// When set, Build applies the Start value of the step's mode as the step begins; otherwise the
    /// Start values are ignored.
    /// </summary>
    public bool OverrideStartStatus { get; set; }
    public Vector3 StartPos { get; set; }
    public Vector3 EndPos { get; set; }
    public Vector3 StartRotation { get; set; }
    public Vector3 EndRotation { get; set; }
    public Vector3 StartScale { get; set; }
    public Vector3 EndScale { get; set; }
    public float StartAlpha { get; set; }
    public float EndAlpha { get; set; }
    /// <summary>
    /// False until Bind runs, and again when Bind finds no target. The null-forgiving target
    /// accesses below rely on this check having passed.
    /// </summary>
    public bool IsValid { get; private set; }

    private Color mRecoverColor;
    private Vector3 mRecoverPos, mRecoverRotation, mRecoverScale;

    /// <summary>Fills missing targets from the object and records their state; a missing component makes the step invalid.</summary>
    public void Bind(GameObject go)
    {
        // Set before the pause test, so a pause counts as valid too; Invalid clears it again.
        IsValid = true;
        if (IsDelay) return;
        switch (Mode)
        {
            case TweenType.Move:
            case TweenType.Rotate:
            case TweenType.Scale:
                // A target assigned beforehand is kept; the host object is only the fallback.
                Transform ??= go.Transform;
                // All three parts are recorded whichever of the three modes is used, because
                // RecoverStatus writes all three back.
                mRecoverPos = Transform.LocalPosition;
                mRecoverRotation = EulerMath.ToEulerDegrees(Transform.LocalRotation);
                mRecoverScale = Transform.LocalScale;
                break;
            case TweenType.Image:
                Image ??= go.GetComponent<Image>();
                if (Image == null) Invalid("ImageTween类型的UI动画，游戏物体上必须挂载Image组件！");
                else mRecoverColor = Image.Color;
                break;
            case TweenType.Text:
                Text ??= go.GetComponent<Label>();
                if (Text == null) Invalid("TextTween类型的UI动画，游戏物体上必须挂载Text组件！");
                else mRecoverColor = Text.Color;
                break;
            case TweenType.RichText:
                RichText ??= go.GetComponent<RichLabel>();
                if (RichText == null) Invalid("TextMeshProTween类型的UI动画，游戏物体上必须挂载TextMeshProUGUI组件！");
                else mRecoverColor = RichText.Color;
                break;
            case TweenType.Canvas:
                // This mode does not fail for want of a component: a missing group is added to the
                // object.
                AlphaGroup ??= go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
                // Only the alpha part is read back for a canvas group; the white is filler.
                mRecoverColor = new Color(1, 1, 1, AlphaGroup.Alpha);
                break;
            case TweenType.AnchorPos3D:
                // The cast gives null when the object's transform is not a RectTransform, which
                // makes the step invalid.
                AnchorRect ??= go.Transform as RectTransform;
                if (AnchorRect == null) Invalid("AnchorPosTween类型的UI动画，游戏物体上必须挂载RectTransform组件！");
                else mRecoverPos = AnchorRect.AnchoredPosition3D;
                break;
            default:
                Invalid("不存在的UI动画类型！");
                break;
        }
    }

    private void Invalid(string message)
    {
        IsValid = false;
        Log.Error(message);
    }

    /// <summary>
    /// Writes the Start value straight to the target. The colour modes replace alpha alone, so red,
    /// green and blue stay as they are at the moment of the call.
    /// </summary>
    public void SetStartStatus()
    {
        if (!IsValid || IsDelay) return;
        switch (Mode)
        {
            case TweenType.Move: Transform!.LocalPosition = StartPos; break;
            case TweenType.Rotate: Transform!.LocalRotation = EulerMath.FromEulerDegrees(StartRotation); break;
            case TweenType.Scale: Transform!.LocalScale = StartScale; break;
            case TweenType.Image: Image!.Color = Image.Color with { A = StartAlpha }; break;
            case TweenType.Text: Text!.Color = Text.Color with { A = StartAlpha }; break;
            case TweenType.RichText: RichText!.Color = RichText.Color with { A = StartAlpha }; break;
            case TweenType.Canvas: AlphaGroup!.Alpha = StartAlpha; break;
            case TweenType.AnchorPos3D: AnchorRect!.AnchoredPosition3D = StartPos; break;
        }
    }

    /// <summary>
    /// Makes the tween towards the End value, or returns null for a pause or an invalid step. The
    /// last arm serves AnchorPos3D; Bind has already marked an undefined mode invalid, so it does
    /// not get that far.
    /// </summary>
    public Tween? BuildTween()
    {
        if (!IsValid || IsDelay) return null;
        Tween tween = Mode switch
        {
            TweenType.Move => Transform!.TweenLocalPosition(EndPos, Duration),
            TweenType.Rotate => Transform!.TweenLocalRotation(EndRotation, Duration),
            TweenType.Scale => Transform!.TweenScale(EndScale, Duration),
            TweenType.Image => Image!.TweenAlpha(EndAlpha, Duration),
            TweenType.Text => Text!.TweenAlpha(EndAlpha, Duration),
            TweenType.RichText => RichText!.TweenColor(RichText!.Color with { A = EndAlpha }, Duration),
            TweenType.Canvas => AlphaGroup!.TweenAlpha(EndAlpha, Duration),
            _ => AnchorRect!.TweenAnchoredPosition3D(EndPos, Duration),
        };
        // The curve is used only when it is both asked for and present; a missing curve falls back
        // to EaseType.
        if (UseCurve && Curve != null) tween.SetEase(Curve);
        else tween.SetEase(EaseType);
        return tween;
    }

    public void RecoverStatus()
    {
        if (!IsValid || IsDelay) return;
        switch (Mode)
        {
            // Position, rotation and scale go back together, so recovering a Move step also undoes
            // a Rotate or Scale step on the same transform.
            case TweenType.Move or TweenType.Rotate or TweenType.Scale:
                Transform!.LocalPosition = mRecoverPos;
                Transform.LocalRotation = EulerMath.FromEulerDegrees(mRecoverRotation);
                Transform.LocalScale = mRecoverScale;
                break;
            case TweenType.Image: Image!.Color = mRecoverColor; break;
            case TweenType.Text: Text!.Color = mRecoverColor; break;
            case TweenType.RichText: RichText!.Color = mRecoverColor; break;
            case TweenType.Canvas: AlphaGroup!.Alpha = mRecoverColor.A; break;
            case TweenType.AnchorPos3D: AnchorRect!.AnchoredPosition3D = mRecoverPos; break;
        }
    }
}

/// <summary>
/// A panel's opening ("start") and closing animations as lists of steps assembled into one sequence. The opening
/// plays each time the component is enabled unless told otherwise; starting a run kills the running one, whose
/// end callbacks then never run.
/// </summary>
public sealed class UITween : Behaviour
{
    public enum TweenStatus { None = 0, Start = 1, Close = 2 }

    /// <summary>
    /// Null while nothing plays. The completion callback also compares itself with this field to
    /// learn whether it is still the current run.
    /// </summary>
    private Sequence? mSequence;
    private bool m_Bound;

    public bool PlayOnEnable { get; set; } = true;
    public UpdateKind UpdateType { get; set; } = UpdateKind.Normal;
    public bool IgnoreTimeScale { get; set; } = true;
    public bool Loop { get; set; }
    public List<SingleTween> StartSingleTweens { get; } = new();
    public List<SingleTween> CloseSingleTweens { get; } = new();
    public event Action? OnStartBeforeAnim;
    public event Action? OnCloseBeforeAnim;
    public event Action? OnStartAfterAnim;
    public event Action? OnCloseAfterAnim;
    public TweenStatus Status { get; private set; }

    /// <summary>The run playing now.</summary>
    public Sequence? Running => mSequence;

    protected override void Awake() => BindAll();

    protected override void OnEnable()
    {
        BindAll();
        if (PlayOnEnable) DoStartTween();
    }

    /// <summary>
    /// Runs once, so the recorded state is the one from before the first animation; binding again
    /// after a closing would record the closed look as the one to restore. Steps added to the lists
    /// later are not bound here.
    /// </summary>
    private void BindAll()
    {
        if (m_Bound) return;
        m_Bound = true;
        foreach (var step in StartSingleTweens) step.Bind(GameObject);
        foreach (var step in CloseSingleTweens) step.Bind(GameObject);
    }

    public void DoStartTween(Action? action = null)
    {
        // Must come before Build, which writes the start values of steps at time zero directly;
        // restoring afterwards would overwrite them.
        RecoverStatus();
        Status = TweenStatus.Start;
        Build(StartSingleTweens, () => OnStartBeforeAnim?.Invoke(), () => OnStartAfterAnim?.Invoke(), action);
    }

    /// <summary>
    /// Nothing is restored first, so the panel closes from where it stands, even halfway through
    /// its opening.
    /// </summary>
    public void DoCloseTween(Action? action = null)
    {
        Status = TweenStatus.Close;
        Build(CloseSingleTweens, () => OnCloseBeforeAnim?.Invoke(), () => OnCloseAfterAnim?.Invoke(), action);
    }

    /// <summary>
    /// The live sequence's length is used only while the opening is the current run; otherwise, or
    /// on request, it is worked out from the steps.
    /// </summary>
    public float GetStartDuration(bool recalculation = false) =>
        !recalculation && Status == TweenStatus.Start && mSequence != null ? mSequence.Duration : GetDuration(StartSingleTweens);

    public float GetCloseDuration(bool recalculation = false) =>
        !recalculation && Status == TweenStatus.Close && mSequence != null ? mSequence.Duration : GetDuration(CloseSingleTweens);

    /// <summary>
    /// Here length is the end of the run so far and position the start of the latest Append or
    /// Insert step. A pause of 0.5, an Append of 0.3 and a Join of 0.6 give length 0.5, then
    /// position 0.5 and length 0.8, then max(0.8, 1.1) = 1.1.
    /// </summary>
    public static float GetDuration(IReadOnlyList<SingleTween>? steps)
    {
        if (steps == null || steps.Count == 0) return 0f;
        float length = 0, position = 0;
        foreach (var step in steps)
        {
            if (step.IsDelay)
            {
                if (step.Delay > 0) length += step.Delay;
                continue;
            }
            // Before binding no animated step is valid, so only the pauses are counted.
            if (!step.IsValid) continue;
            switch (step.TweenerLinkType)
            {
                case SingleTween.LinkType.Append:
                    position = length;
                    length += step.Duration;
                    break;
                case SingleTween.LinkType.Join:
                    length = Math.Max(length, position + step.Duration);
                    break;
                case SingleTween.LinkType.Insert:
                    // An Insert may lie inside the run: at 0.2 and lasting 0.4 it ends at 0.6, so
                    // a length of 1.1 stays. A Join after it is then measured from 0.2.
                    position = step.AtPosition;
                    length = Math.Max(length, position + step.Duration);
                    break;
            }
        }
        return length;
    }

    public void RecoverStatus()
    {
        // The opening steps come last, so where both lists share a target, the opening's recorded
        // values are the ones that remain.
        foreach (var step in CloseSingleTweens) step.RecoverStatus();
        foreach (var step in StartSingleTweens) step.RecoverStatus();
    }

    private void Build(List<SingleTween> steps, Action before, Action after, Action? action)
    {
        mSequence?.Kill();
        mSequence = null;
        // The old run is already gone here, so a handler that reads Running gets null, while
        // Status already names the new run.
        before();
        if (steps.Count == 0)
        {
            // An empty list finishes within the call. Loop is not consulted on this path, so an
            // empty opening cannot call itself without end.
            Status = TweenStatus.None;
            after();
            action?.Invoke();
            return;
        }
        var sequence = TweenManager.For(Runtime).Sequence();
        sequence.SetUpdate(UpdateType, IgnoreTimeScale).SetTarget(this);
        float position = 0;
        var atStart = false;
        foreach (var step in steps)
        {
            if (step.IsDelay)
            {
                if (step.Delay > 0) sequence.AppendInterval(step.Delay);
                continue;
            }
            if (!step.IsValid) continue;
            switch (step.TweenerLinkType)
            {
                case SingleTween.LinkType.Append:
                    // Read before anything is added: the present end of the sequence is where this
                    // step begins, and Join steps after it reuse the value.
                    position = sequence.Duration;
                    atStart = position < 0.0001f;
                    if (step.OverrideStartStatus)
                    {
                        // At time zero the start values are written now, so they are in place
                        // before the sequence first advances. Later steps use a callback, which
                        // leaves the target alone until its turn; after a leading pause of 0.5,
                        // position is 0.5 and the callback is used.
                        if (atStart) step.SetStartStatus();
                        else sequence.AppendCallback(step.SetStartStatus);
                    }
                    if (step.BuildTween() is { } appended) sequence.Append(appended);
                    break;
                case SingleTween.LinkType.Join:
                    if (step.OverrideStartStatus)
                    {
                        // Both position and atStart still belong to the latest Append or Insert
                        // step, so joined steps take their start values at the same time as it
                        // does.
                        if (atStart) step.SetStartStatus();
                        else sequence.InsertCallback(position, step.SetStartStatus);
                    }
                    if (step.BuildTween() is { } joined) sequence.Join(joined);
                    break;
                case SingleTween.LinkType.Insert:
                    // Replaces the shared position, so Join steps that follow take their start
                    // values at this time rather than at the end of the sequence.
                    position = step.AtPosition;
                    atStart = position < 0.0001f;
                    if (step.OverrideStartStatus)
                    {
                        if (atStart) step.SetStartStatus();
                        else sequence.InsertCallback(position, step.SetStartStatus);
                    }
                    if (step.BuildTween() is { } inserted) sequence.Insert(position, inserted);
                    break;
            }
        }
        var run = sequence;
        sequence.OnComplete(() =>
        {
            // Only the current run may reset the state and call the handlers; a sequence that has
            // been replaced stops here.
            if (!ReferenceEquals(mSequence, run)) return;
            // Cleared before the callbacks, so a handler that starts another run does not have its
            // new sequence and status wiped afterwards.
            mSequence = null;
            Status = TweenStatus.None;
            after();
            action?.Invoke();
            // Reached when either run completes, so with Loop set a closing also leads back to the
            // opening. No action is passed on, so the caller's action is not repeated with each
            // round.
            if (Loop) DoStartTween();
        });
        mSequence = sequence;
    }

    /// <summary>
    /// Stops the run so that it does not go on driving targets after the component is destroyed.
    /// </summary>
    protected override void OnDestroy() => mSequence?.Kill();
}
