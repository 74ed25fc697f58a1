/*
 * Runs one tool's guide from open to close. OnOpen takes the tool from the form's user data, lifts
 * its button, fills the matching bubble, tilts the finger and subscribes to the use and
 * force-complete events. OnUpdate then keeps bubble and finger on the button for as long as a
 * bubble is chosen. A use of the tool or a forced completion ends in OnUseTool, which puts the
 * button back and closes the form from the bubble animation's callback. The fields _toolType, _tip
 * and _lifted carry the state between these steps.
 */
namespace Game.UI.Guide;

/// <summary>
/// The first use of an in-level tool (form 1102): the screen darkens and takes every touch except the tool's own
/// button, lifted above it, with a bubble telling what the tool does and a finger on the button.
/// </summary>
public sealed class InGameToolGuideView : GuiFormEx
{
    public const float FingerAngle = 25.6f;

    private RectTransform? _tipScope;
    private RectTransform? _tipMagnet;
    private RectTransform? _tipCompass;
    private RectTransform? _tipFrozen;
    private RectTransform? _rectFinger;
    private Transform? _toolButton;
    /// <summary>
    /// Set only once the button's layer has been raised and cleared by Lower, so the lift is undone
    /// once although both OnUseTool and OnClose ask for it.
    /// </summary>
    private bool _lifted;
    private EnumTool _toolType;
    private RectTransform? _tip;

    public EnumTool ToolType => _toolType;
    public RectTransform? Tip => _tip;
    public RectTransform? Finger => _rectFinger;
    public bool Lifted => _lifted;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _tipScope = Bind<RectTransform>("TipScope");
        _tipMagnet = Bind<RectTransform>("TipMagnet");
        _tipCompass = Bind<RectTransform>("TipCompass");
        _tipFrozen = Bind<RectTransform>("TipFrozen");
        _rectFinger = Bind<RectTransform>("Finger");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        foreach (var tip in new[] { _tipScope, _tipMagnet, _tipCompass, _tipFrozen }) tip?.GameObject.SetActive(false);
        _toolType = UserData is EnumTool tool ? tool : EnumTool.None;
        _toolButton = GuideHud.ToolButton(_toolType);
        if (_toolButton != null)
        {
            // The press target is a child named Button if there is one, else the tool's own
            // object; it is made interactable because the guide waits for the player to press it.
            if ((_toolButton.Find("Button") ?? _toolButton).GameObject.GetComponent<Selectable>() is { } press) press.Interactable = true;
            if (GetComponent<Canvas>() is { } own)
            {
                GuideHud.SetOverrideLayer(_toolType, true, own);
                _lifted = true;
            }
        }
        _rectFinger?.GameObject.SetActive(true);
        if (!InitTip()) return;
        InitFingerAnim();
        SetPosition();
        GuideViewUtils.PlayBubbleAnim(_tip, true, null);
        Subscribe(UseToolEventArgs.EventId, OnUseTool);
        Subscribe(ForceCompleteGuideEventArgs.EventId, OnForceClose);
        GuideViewUtils.GuidePage(GuideViewUtils.TypeOf(_toolType), "page_1", "show");
    }

    // Placed again each frame: the screen's layout and the display's settle after the opening frame.
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_tip != null) SetPosition();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // However the screen goes, the button must not stay above everything nor keep its free badge.
        Lower();
        _tip = null;
        base.OnClose(isShutdown, userData);
    }

    /// <summary>
    /// Returns false when the tool has no bubble here, and OnOpen then stops before it poses the
    /// finger and subscribes.
    /// </summary>
    public bool InitTip()
    {
        _tip = _toolType switch
        {
            EnumTool.Scope => _tipScope,
            EnumTool.Magnet => _tipMagnet,
            EnumTool.Compass => _tipCompass,
            EnumTool.Frozen => _tipFrozen,
            _ => null,
        };
        if (_tip == null) return false;
        // The bubble is still hidden here: it shows once its text is set.
        var label = _tip.GameObject.GetComponentInChildren<RichLabel>(includeInactive: true);
        var des = global::Guide.GuideScreens.ToolRow(_toolType)?.Des ?? string.Empty;
        // The emphasis marks are arguments 0 and 1 and the potency is argument 2, so the table
        // text must number its placeholders in that order. The invariant culture keeps the
        // number's format the same on every device.
        label?.SetLocalText(des, GuideViewUtils.EmphasisOpen, GuideViewUtils.EmphasisClose,
            GuideHud.ToolPotency(_toolType).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    public void InitFingerAnim()
    {
        if (_rectFinger == null) return;
        // The sign mirrors the whole pose: Compass and Frozen get -25.6 degrees (about -0.447
        // radians) with X scale -1, the others +25.6 degrees with X scale 1.
        var s = _toolType is EnumTool.Compass or EnumTool.Frozen ? -1f : 1f;
        _rectFinger.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * FingerAngle * MathF.PI / 180f);
        _rectFinger.LocalScale = new Vector3(s, 1, 1);
    }

    public void SetPosition()
    {
        // With no button, or one already destroyed, both parts go to the world origin instead of
        // reading a dead transform.
        var at = _toolButton != null && !_toolButton.IsDestroyed ? _toolButton.Position : Vector3.Zero;
        if (_tip != null) _tip.Position = at;
        if (_rectFinger != null) _rectFinger.Position = at;
    }

    public void OnUseTool(object? sender, GameEventArgs e)
    {
        // Uses of other tools leave the guide waiting.
        if (e is not UseToolEventArgs use || use.Type != _toolType) return;
        UnSubscribe(UseToolEventArgs.EventId, OnUseTool);
        Lower();
        _rectFinger?.GameObject.SetActive(false);
        GuideViewUtils.PlayBubbleAnim(_tip, false, () =>
        {
            GuideViewUtils.GuidePage(GuideViewUtils.TypeOf(_toolType), "page_1", "close");
            Close();
        });
    }

    public void OnForceClose(object? sender, GameEventArgs e)
    {
        UnSubscribe(ForceCompleteGuideEventArgs.EventId, OnForceClose);
        var use = UseToolEventArgs.Create(_toolType, null);
        // Calling the handler directly with this guide's own tool passes its type check, so a
        // forced end takes the same path as a real use. The closing callback reads _toolType and
        // not the arguments, so they can return to the pool as soon as the call ends.
        OnUseTool(this, use);
        Framework.ReferencePool.Release(use);
    }

    private void Lower()
    {
        if (!_lifted) return;
        GuideHud.SetFree(_toolType, false);
        if (GetComponent<Canvas>() is { } own) GuideHud.SetOverrideLayer(_toolType, false, own);
        _lifted = false;
    }
}
