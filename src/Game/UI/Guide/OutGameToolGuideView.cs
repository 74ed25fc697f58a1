/*
 * Shows one of two prepared sides, Lightning or SandGlass, chosen by the tool in the form's user
 * data. OnOpen stores the tool, InitView hides both sides and turns on the matching one through
 * ShowSide, and PlayAppearAnim fades the form in. The Play button leads to OnPlayBtnClicked, which
 * closes the form and then passes the tool on in an event. The two text properties and the list of
 * shown parts only read the current state.
 */
namespace Game.UI.Guide;

/// <summary>
/// The pre-level booster guide (form 1103) over the level start popup: the booster just given stands out with a
/// bubble and a finger; its Play button closes the guide and has the popup select that booster.
/// </summary>
public sealed class OutGameToolGuideView : GuiFormEx
{
    /// <summary>
    /// Placeholders 0 and 1 enclose the booster's name, 2 and 3 its reward. ShowSide fills all four
    /// from DoubleEmphasis, so a changed text must keep both pairs in this order.
    /// </summary>
    public const string LightningKey = "Let's start the game with {0}Mega Lightning{1} to get {2}+30XP in your hole size{3}";
    public const string SandGlassKey = "Let's start the game with {0}Time Hourglass{1} to get {2}+30S game time{3}";
    public const float AppearSeconds = 0.25f;

    private RectTransform? _lightningItem;
    private RectTransform? _sandGlassItem;
    private Button? _playBtn;
    private RectTransform? _rectLightningBubble;
    private RectTransform? _rectSandGlassBubble;
    private RectTransform? _lightningFinger;
    private RectTransform? _sandGlassFinger;
    private Label? _lightningTip;
    private Label? _sandGlassTip;
    private CanvasGroup? _cg;
    private EnumTool _toolType;

    public EnumTool ToolType => _toolType;
    public Button? PlayButton => _playBtn;

    /// <summary>The parts shown now, by name, for checks of what the screen shows.</summary>
    public IEnumerable<string> Shown => new (string Name, RectTransform? Rect)[]
        {
            ("LightningItem", _lightningItem), ("SandGlassItem", _sandGlassItem), ("LightningBubble", _rectLightningBubble),
            ("SandGlassBubble", _rectSandGlassBubble), ("LightningFinger", _lightningFinger), ("SandGlassFinger", _sandGlassFinger),
        }.Where(p => p.Rect is { GameObject.ActiveSelf: true }).Select(p => p.Name);

    public string LightningText => _lightningTip?.Text ?? string.Empty;
    public string SandGlassText => _sandGlassTip?.Text ?? string.Empty;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _lightningItem = Bind<RectTransform>("LightningItem");
        _sandGlassItem = Bind<RectTransform>("SandGlassItem");
        _rectLightningBubble = Bind<RectTransform>("LightningBubble");
        _rectSandGlassBubble = Bind<RectTransform>("SandGlassBubble");
        _lightningFinger = Bind<RectTransform>("LightningFinger");
        _sandGlassFinger = Bind<RectTransform>("SandGlassFinger");
        _lightningTip = Bind<Label>("LightningBubble/Text");
        _sandGlassTip = Bind<Label>("SandGlassBubble/Text");
        // Kept for the fade in PlayAppearAnim, which does nothing when there is no group.
        _cg = CanvasGroup;
    }

    protected override void AddButtonListener()
    {
        _playBtn = Bind<Button>("Play");
        _playBtn.Clicked += OnPlayBtnClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _toolType = UserData is EnumTool tool ? tool : EnumTool.None;
        InitView(_toolType);
        PlayAppearAnim();
    }

    public void InitView(EnumTool tool)
    {
        // Every part is hidden first so that a form opened again for the other booster does not
        // keep the earlier side. A tool other than the two below leaves all six hidden.
        foreach (var part in new[] { _lightningItem, _sandGlassItem, _lightningFinger, _sandGlassFinger, _rectLightningBubble, _rectSandGlassBubble })
            part?.GameObject.SetActive(false);
        switch (tool)
        {
            case EnumTool.Lightning:
                ShowSide(_lightningItem, _lightningFinger, _rectLightningBubble, _lightningTip, LightningKey);
                // The item is already active when its booster component is set up; an item without
                // that component still shows, only without this step.
                _lightningItem?.GetComponent<Popups.BoosterItem>()?.Init(EnumTool.Lightning, true, true, null);
                break;
            case EnumTool.SandGlass:
                ShowSide(_sandGlassItem, _sandGlassFinger, _rectSandGlassBubble, _sandGlassTip, SandGlassKey);
                _sandGlassItem?.GetComponent<Popups.BoosterItem>()?.Init(EnumTool.SandGlass, true, true, null);
                break;
            default:
                break;
        }
        GuideViewUtils.GuidePage(GuideViewUtils.TypeOf(tool), "page_1", "show");
    }

    public void PlayAppearAnim()
    {
        if (_cg == null) return;
        // The alpha must drop to 0 before the tween is made: the tween runs from the present value
        // to 1 over 0.25 seconds, and a fully opaque form would show no fade.
        _cg.Alpha = 0f;
        TrackSequence(_cg.TweenAlpha(1f, AppearSeconds).WithEase(Ease.InOutSine));
    }

    public void OnPlayBtnClicked()
    {
        GuideViewUtils.GuidePage(GuideViewUtils.TypeOf(_toolType), "page_1", "close");
        // The tool is copied before Close so that the event carries the booster this guide was
        // opened for, whatever closing does to the form. The event is fired last, when the guide
        // has already been told to close, so its listeners act after that request.
        var tool = _toolType;
        Close();
        GameCenter.Event?.Fire(this, OutToolGuidePlayClickedEventArgs.Create(tool, null));
    }

    /// <summary>
    /// The two sides differ only in the arguments, and a missing part is skipped. The item and
    /// finger are switched on directly, while the bubble is left to its own show animation.
    /// </summary>
    private static void ShowSide(RectTransform? item, RectTransform? finger, RectTransform? bubble, Label? tip, string key)
    {
        item?.GameObject.SetActive(true);
        finger?.GameObject.SetActive(true);
        GuideViewUtils.PlayBubbleAnim(bubble, true, null);
        tip?.SetLocalText(key, GuideViewUtils.DoubleEmphasis());
    }
}
