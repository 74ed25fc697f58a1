/*
 * Steps the guide through its pages by a flag and two events. OnOpen shows the move bubble, builds
 * the mask and subscribes; OnUpdate polls the session status and calls OnGameStart once play is
 * ongoing; either event then leads to OnCollectTargetCompleted, whose timer closes the form. The
 * mask is instantiated apart from the form's own template, so its visibility and destruction are
 * handled here explicitly. Bubble and finger animations are not tracked by the base form, while
 * the mask fades are.
 */
using Engine.Templates;

namespace Game.UI.Guide;

/// <summary>
/// Level 1's guide (form 1100) in three pages: "swipe to move" over the hole until the countdown starts, then
/// "collect these items" over the hole with the level darkened behind the heads-up display, then a bubble by the
/// targets for five seconds once a target is complete. Nothing of it takes a touch, so the swipe reaches the hole.
/// </summary>
public sealed class FirstLevelGuideView : GuiFormEx
{
    public const string Type = "first_level";
    public const string MoveKey = "{0}Swipe{1} to move";
    public const string CollectKey = "{0}Collect{1} these items to complete a level!";
    public const string MaskTemplate = "FirstLevelGuideMask";
    public const float MaskAlpha = 191f / 255f;
    public const float MaskInSeconds = 0.8f;
    public const float MaskOutSeconds = 1f;
    public const float TargetPageSeconds = 5f;
    /// <summary>
    /// Full width of the swipe, centred on the finger's position: 120 runs from 60 left of it to 60
    /// right.
    /// </summary>
    public const float FingerSwipe = 120f;
    public const float FingerSwipeSeconds = 0.6f;

    private RectTransform? _rect;
    private RectTransform? _rectMove;
    private RectTransform? _rectCollect;
    private RectTransform? _rectTarget;
    private RectTransform? _fingerSpine;
    private Label? _txt1;
    private Label? _txt2;
    private GameObject? _mask;
    private Image? _maskImage;
    private Tween? _fingerLoop;
    private ToolPackage.Timers.Timer? _targetTimer;
    private bool _waitingForStart;

    public RectTransform? MoveBubble => _rectMove;
    public RectTransform? CollectBubble => _rectCollect;
    public RectTransform? TargetBubble => _rectTarget;
    /// <summary>
    /// The field can outlast the object it refers to, so readers go through this check and get null
    /// once the mask is destroyed.
    /// </summary>
    public GameObject? Mask => _mask.IsAlive() ? _mask : null;
    public Image? MaskImage => Mask != null ? _maskImage : null;
    public string MoveText => _txt1?.Text ?? string.Empty;
    public string CollectText => _txt2?.Text ?? string.Empty;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _rect = Bind<RectTransform>("Rect");
        _rectMove = Bind<RectTransform>("Rect/Move");
        _rectCollect = Bind<RectTransform>("Rect/Collect");
        _rectTarget = Bind<RectTransform>("Rect/Target");
        _fingerSpine = Bind<RectTransform>("Rect/Move/Finger");
        _txt1 = Bind<Label>("Rect/Move/Text");
        _txt2 = Bind<Label>("Rect/Collect/Text");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The finger starts only when the pop has ended, two steps of 0.133 s or about 0.27 s
        // later.
        GuideViewUtils.PlayBubbleAnim(_rectMove, true, PlayFinger);
        // An instance can be opened again, so bubbles left visible by an earlier opening are
        // hidden here.
        _rectCollect!.GameObject.SetActive(false);
        _rectTarget!.GameObject.SetActive(false);
        CreateMask();
        SetLocalizedTexts();
        _waitingForStart = true;
        // Both events share one handler, so a forced completion takes the same path as a real one.
        // The base drops the subscriptions on close.
        Subscribe(CollectTargetCompletedEventArgs.EventId, OnCollectTargetCompleted);
        Subscribe(ForceCompleteGuideEventArgs.EventId, OnCollectTargetCompleted);
        GuideViewUtils.GuidePage(Type, "page_1", "show");
        FollowHole();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // The countdown starts with the first move or tool; the level tells no one else, so the page watches it.
        if (_waitingForStart && GameController.Instance?.Session?.Status == GameStatus.Ongoing) OnGameStart();
        // This switches only the bubbles' root; the mask lies outside it and has to be switched to
        // match on the next line.
        var inPlay = GuideViewUtils.ShowWhileInPlay(_rect?.GameObject);
        if (Mask is { } mask && mask.ActiveSelf != inPlay) mask.SetActive(inPlay);
        if (inPlay) FollowHole();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _waitingForStart = false;
        // The finger loop repeats without end and is not a tracked sequence, so it must be killed
        // here.
        _fingerLoop?.Kill();
        _fingerLoop = null;
        ToolPackage.Timers.Timer.Cancel(_targetTimer);
        _targetTimer = null;
        DestroyMask();
        base.OnClose(isShutdown, userData);
    }

    public void SetLocalizedTexts()
    {
        _txt1?.SetLocalText(MoveKey, GuideViewUtils.Emphasis());
        _txt2?.SetLocalText(CollectKey, GuideViewUtils.Emphasis());
    }

    public void OnGameStart()
    {
        // Lets page two start once per opening, and not at all after a target has completed.
        if (!_waitingForStart) return;
        _waitingForStart = false;
        GuideViewUtils.GuidePage(Type, "page_2", "show");
        GuideViewUtils.PlayBubbleAnim(_rectMove, false, null);
        GuideViewUtils.PlayBubbleAnim(_rectCollect, true, null);
        if (MaskImage is { } mask) TrackSequence(mask.TweenColor(new Engine.Color(0, 0, 0, MaskAlpha), MaskInSeconds));
    }

    public void OnCollectTargetCompleted(object? sender, GameEventArgs e)
    {
        // Dropping both subscriptions first makes the last page run once, whichever event arrives
        // first.
        UnSubscribe(CollectTargetCompletedEventArgs.EventId, OnCollectTargetCompleted);
        UnSubscribe(ForceCompleteGuideEventArgs.EventId, OnCollectTargetCompleted);
        _waitingForStart = false;
        GuideViewUtils.PlayBubbleAnim(_rectCollect, false, null);
        GuideViewUtils.PlayBubbleAnim(_rectTarget, true, null);
        if (MaskImage is { } mask)
        {
            var current = mask.Color;
            // Only alpha changes, and the mask is destroyed when the fade ends.
            TrackSequence(mask.TweenColor(new Engine.Color(current.R, current.G, current.B, 0), MaskOutSeconds)).OnComplete(DestroyMask);
        }
        // The bubble stays five seconds, then pops out for about 0.27 s before the report and the
        // close. OnClose cancels the timer if the form goes earlier.
        _targetTimer = ToolPackage.Timers.Timer.DelayAction(TargetPageSeconds, () =>
            GuideViewUtils.PlayBubbleAnim(_rectTarget, false, () =>
            {
                GuideViewUtils.GuidePage(Type, "page_2", "close");
                Close();
            }), owner: this);
    }

    private void FollowHole()
    {
        if (_rect == null) return;
        // Only visible bubbles are moved; the target bubble keeps its own place.
        if (_rectMove is { GameObject.ActiveSelf: true }) GuideViewUtils.FollowHole(_rect, _rectMove);
        if (_rectCollect is { GameObject.ActiveSelf: true }) GuideViewUtils.FollowHole(_rect, _rectCollect);
    }

    private void PlayFinger()
    {
        // Runs as the callback of an untracked animation, which may finish after the form has
        // closed.
        if (_fingerSpine == null || !Available) return;
        _fingerLoop?.Kill();
        // With a start x of 0 the finger goes from -60 to 60 in 0.6 s and back in another 0.6 s.
        var start = _fingerSpine.AnchoredPosition;
        _fingerSpine.AnchoredPosition = start - new System.Numerics.Vector2(FingerSwipe / 2, 0);
        _fingerLoop = _fingerSpine.TweenAnchoredPosition(start + new System.Numerics.Vector2(FingerSwipe / 2, 0), FingerSwipeSeconds)
            .WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo);
    }

    private void CreateMask()
    {
        DestroyMask();
        var path = AssetUtility.GetEntityAsset("Guide", MaskTemplate);
        var asset = Startup.GameCenter.Resource?.LoadAssetIfPresent<Engine.Content.Bundles.ContentAsset>(path);
        // Stands when the asset is absent; otherwise Instantiate overwrites it with its own
        // reason.
        var failure = "it is not in the content";
        var root = asset == null ? null : TemplateAssets.Instantiate(Runtime, asset, out failure);
        if (root == null)
        {
            // The guide goes on without the darkening.
            Log.Error($"Guide mask '{path}' is not available: {failure}.");
            return;
        }
        _mask = root;
        _maskImage = root.GetComponentInChildren<Image>();
    }

    private void DestroyMask()
    {
        // Callers may repeat this: a mask already gone is skipped and both fields are cleared
        // regardless.
        if (_mask.IsAlive()) EngineObject.Destroy(_mask!);
        _mask = null;
        _maskImage = null;
    }
}
