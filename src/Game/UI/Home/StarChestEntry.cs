using Game.Activity.StarChest;
using Game.Activity;
using Game.UI.Animation;
using Game.UI.Popups;

namespace Game.UI.Home;

/// <summary>
/// The star chest among the home side entries, once the chest is unlocked: a bar and "stars/required" (not
/// clamped, so a full chest can read 12/10), refreshed whenever any screen finishes closing. A tap opens the
/// chest's preview; a star landing on it bumps it with a sparkle.
/// </summary>
public sealed class StarChestEntry : EntryBase
{
    public const string FromHome = "home";
    public const string FromLevelFinished = "level_finished";

    private Image? _progressFill;
    private Label? _tmpProgress;
    private Button? _btnEntry;
    private GameObject? _objTip;
    private Sequence? _sequence;
    private FrameworkRuntime.EventComponent? m_Subscribed;
    private EventHandler<GameEventArgs>? m_OnClosed, m_OnGoal;
    private bool m_ChainPending;

    public string ProgressText => _tmpProgress?.Text ?? string.Empty;
    public float ProgressFill => _progressFill?.FillAmount ?? 0f;

    public override bool Check() => GameCenter.UserGameData?.StarChest.StarChestUnlocked == true;

    public override void Init() => SetUI();

    public override void OnAwake()
    {
        base.OnAwake();
        // The parts are found from the entry itself: it lives inside the home screen's template.
        _tsfContent ??= Transform.Find("Content") as RectTransform;
        _progressFill = Transform.Find("Content/Bar/Fill")?.GameObject.GetComponent<Image>();
        _tmpProgress = Transform.Find("Content/Bar/Text")?.GameObject.GetComponent<Label>();
        _objTip = Transform.Find("Content/Tip")?.GameObject;
        _btnEntry = GetComponent<Button>();
        if (_btnEntry != null) _btnEntry.Clicked += OnClicked;
        if (GameCenter.Event is not { } events) return;
        m_OnClosed ??= OnFormClosed;
        m_OnGoal ??= OnGetGoal;
        events.Subscribe(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, m_OnClosed);
        events.Subscribe(ActivityEntryGetGoalEventArgs.EventId, m_OnGoal);
        m_Subscribed = events;
    }

    public override void OnActivate()
    {
        base.OnActivate();
        SetUI();
    }

    public override void OnTeardown()
    {
        base.OnTeardown();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        var events = m_Subscribed;
        m_Subscribed = null;
        if (events == null) return;
        if (m_OnClosed != null && events.Check(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, m_OnClosed))
            events.Unsubscribe(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, m_OnClosed);
        if (m_OnGoal != null && events.Check(ActivityEntryGetGoalEventArgs.EventId, m_OnGoal))
            events.Unsubscribe(ActivityEntryGetGoalEventArgs.EventId, m_OnGoal);
    }

    private void OnFormClosed(object? sender, GameEventArgs e)
    {
        SetUI();
        if (!m_ChainPending || e is not FrameworkRuntime.CloseUIFormCompleteEventArgs closed) return;
        if (!(closed.UIFormAssetName ?? string.Empty).Contains(nameof(EnumUIForm.StarChestClaimView), StringComparison.Ordinal)) return;
        m_ChainPending = false;
        CheckStarChest();
    }

    private void SetUI()
    {
        if (!this.IsAlive()) return;
        _objTip?.SetActive(false);
        var player = GameCenter.UserGameData;
        if (player == null) return;
        var progress = player.StarChest.StarChestProgress;
        var required = Math.Max(1, player.StarChest.GetStarChestRequiredStarCount());
        if (_progressFill != null) _progressFill.FillAmount = progress / (float)required;
        if (_tmpProgress != null) _tmpProgress.Text = string.Create(CultureInfo.InvariantCulture, $"{progress}/{required}");
    }

    private void OnClicked()
    {
        var home = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as MainView : null;
        BehaviorTrackerUtil.Instance.HomePage("star_chest", home?.BehaviorFrom ?? string.Empty);
        PopupUi.Open(EnumUIForm.StarChestPreView, FromHome, null, dontClose: false, closeLast: true);
    }

    private void OnGetGoal(object? sender, GameEventArgs e)
    {
        if (e is ActivityEntryGetGoalEventArgs { Type: TypeOfActivity.StarChest } got) PlayGetStarAnim(got.IsFirst, got.IsLast);
    }

    /// <summary>A star arrived: a sparkle on the entry and a bump, restarted from its beginning each time.</summary>
    public void PlayGetStarAnim(bool isFirst, bool isLast)
    {
        GameCenter.Anim?.PlayStarChestPsAnimation(Transform.Position, AnimationExtension.FlyLayer);
        if (_sequence == null || _sequence.IsKilled)
        {
            _sequence = TweenManager.For(Runtime).Sequence();
            _sequence.Append(Transform.TweenScale(0.9f, 1 / 12f).WithEase(Ease.InOutSine));
            _sequence.Append(Transform.TweenScale(1f, 1 / 12f).WithEase(Ease.InOutSine));
            _sequence.SetAutoKill(false).SetTarget(this);
        }
        _sequence.Restart();
    }

    /// <summary>
    /// Opens the claim screen when the chest is full, and again after each claim while it stays full; false when
    /// it is not full. The claim screen is one of a kind, so the next chest waits until the last claim screen has
    /// closed rather than being asked for while it is still open.
    /// </summary>
    public bool CheckStarChest()
    {
        var player = GameCenter.UserGameData;
        if (player == null || !player.StarChest.CheckStarChest()) return false;
        PopupUi.Open(EnumUIForm.StarChestClaimView, FromLevelFinished,
            new StarChestClaimViewInfo { startPos = Transform.Position, closeAction = () => m_ChainPending = true }, dontClose: true, closeLast: false);
        return true;
    }
}
