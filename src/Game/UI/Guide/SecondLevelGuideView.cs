/*
 * Keeps a hint bubble at the hole and ends it on the first level-up or forced completion. OnOpen
 * starts the bubble, subscribes and sets the text; OnUpdate then calls Follow each frame that
 * ShowWhileInPlay allows. Both events share OnLevelUp, which closes the form from the bubble
 * animation's callback.
 */
namespace Game.UI.Guide;

/// <summary>Level 2's guide (form 1101): a bubble over the hole until it grows a level.</summary>
public sealed class SecondLevelGuideView : GuiFormEx
{
    public const string Type = "second_level";
    public const string LevelUpKey = "to {0}Level UP{1}";

    private RectTransform? _rect;
    private RectTransform? _rectTip;
    private Label? _txtLocal1;

    public RectTransform? TipBubble => _rectTip;
    public string TipText => _txtLocal1?.Text ?? string.Empty;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _rect = Bind<RectTransform>("Rect");
        _rectTip = Bind<RectTransform>("Rect/Tip");
        _txtLocal1 = Bind<Label>("Rect/Tip/Text");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        GuideViewUtils.PlayBubbleAnim(_rectTip, true, null);
        Subscribe(HoleLevelUpEventArgs.EventId, OnLevelUp);
        Subscribe(ForceCompleteGuideEventArgs.EventId, OnLevelUp);
        GuideViewUtils.GuidePage(Type, "page_1", "show");
        _txtLocal1?.SetLocalText(LevelUpKey, GuideViewUtils.Emphasis());
        // Follow skips an inactive bubble, so it comes after the show animation has been started.
        Follow();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (GuideViewUtils.ShowWhileInPlay(_rect?.GameObject)) Follow();
    }

    public void OnLevelUp(object? sender, GameEventArgs e)
    {
        // Both subscriptions go together, whichever event came first; otherwise the other one
        // could start the closing animation and its report a second time.
        UnSubscribe(HoleLevelUpEventArgs.EventId, OnLevelUp);
        UnSubscribe(ForceCompleteGuideEventArgs.EventId, OnLevelUp);
        GuideViewUtils.PlayBubbleAnim(_rectTip, false, () =>
        {
            GuideViewUtils.GuidePage(Type, "page_1", "close");
            Close();
        });
    }

    private void Follow()
    {
        if (_rect != null && _rectTip is { GameObject.ActiveSelf: true }) GuideViewUtils.FollowHole(_rect, _rectTip);
    }
}
