using ToolPackage.Localization;
using ToolPackage.Time;

namespace Game.UI.Popups;

public enum BoosterState
{
    UnSelected = 0,
    Selected = 1,
    Empty = 2,
    Free = 3,
}

/// <summary>The booster button's next state from the tool's counts: the one rule every redraw follows.</summary>
public static class BoosterStateRule
{
    /// <returns>The new state and whether the background shows its selected look.</returns>
    public static (BoosterState State, bool SelectedLook) Next(BoosterState state, bool running, int count, int used)
    {
        if (running) return (BoosterState.Selected, true);
        if (count <= 0 && used >= 1) return (BoosterState.Empty, false);
        if (count >= 1 && used <= 0) return state == BoosterState.Selected ? (BoosterState.Selected, true) : (BoosterState.Free, false);
        if (state is BoosterState.Empty or BoosterState.Free) return (BoosterState.UnSelected, false);
        return (state, state == BoosterState.Selected);
    }
}

/// <summary>
/// A pre-level booster button (start and retry popups): locked until its unlock level, free while the player owns
/// some and never used one, empty (a click buys) once used up, and selected for the next attempt by a click.
/// </summary>
public sealed class BoosterItem : Behaviour
{
    public const string UnlimitedActiveKey = "Unlimited booster is active!";
    public const string UnlockLevelKey = "Lv.{0}";

    private GameObject? m_Unlock, m_Lock, m_Num, m_Add, m_Selected, m_Banner, m_Free, m_Infinite;
    private Image? m_Icon, m_Bg;
    private Button? m_Button;
    private Label? m_CountDown, m_NumText, m_UnlockLv;
    private bool m_Bound;
    private bool m_Subscribed;
    private ToolPackage.Timers.CountDownTimer? m_Timer;

    public EnumTool Type { get; private set; }
    public BoosterState State { get; private set; }

    /// <summary>Runs on every click before the state changes (the popups' analytics).</summary>
    public Action? OnClick { get; set; }

    public bool IsLocked => PopupServices.IsToolLocked(Type);

    public Button? Button => m_Button;

    public void Init(EnumTool type, bool isBtnEnabled, bool reset, Action? onClick)
    {
        Bind();
        OnClick = onClick;
        Type = type;
        if (reset) State = BoosterState.UnSelected;
        InitView();
    }

    public void InitView()
    {
        Bind();
        var locked = IsLocked;
        m_Unlock?.SetActive(!locked);
        m_Lock?.SetActive(locked);
        if (m_Button != null) m_Button.Interactable = !locked;
        if (locked)
        {
            var level = PopupServices.ToolRow(Type)?.Level ?? 0;
            if (m_UnlockLv != null) m_UnlockLv.Text = LocalizedTextResolver.Resolve(Runtime, UnlockLevelKey, new[] { level.ToString(CultureInfo.InvariantCulture) });
            return;
        }
        if (m_Icon != null) m_Icon.Sprite = Game.Activity.Rewards.RewardUtility.GetToolSprite(Type);
        UpdateState();
    }

    public void AutoSelectItem()
    {
        State = BoosterState.Selected;
        UpdateState();
    }

    /// <summary>Marks the booster chosen (bought in the purchase popup or granted by a guide) and redraws.</summary>
    public void Select()
    {
        State = BoosterState.Selected;
        UpdateState();
    }

    public void UpdateState()
    {
        Bind();
        var player = GameCenter.UserGameData;
        var tools = PopupServices.Tools(Runtime);
        var running = tools.IsTimeToolInUse(Type);
        var count = player?.Tools.GetToolCount(Type) ?? 0;
        var used = player?.Tools.GetToolUseCount(Type) ?? 0;
        var (state, selectedLook) = BoosterStateRule.Next(State, running, count, used);
        State = state;
        if (m_Bg != null) m_Bg.Sprite = PopupSprites.Popup(selectedLook ? "Booster_Button_Selected" : "Booster_Button");
        m_Free?.SetActive(state == BoosterState.Free);
        m_Add?.SetActive(state == BoosterState.Empty);
        m_Banner?.SetActive(running || state == BoosterState.Free);
        m_Infinite?.SetActive(running);
        m_Selected?.SetActive(state == BoosterState.Selected && !running);
        m_Num?.SetActive(state == BoosterState.UnSelected);
        if (state == BoosterState.UnSelected && m_NumText != null) m_NumText.Text = count.ToString(CultureInfo.InvariantCulture);
        m_CountDown?.GameObject.SetActive(running);
        if (running) ListenTo(tools.GetToolTimer(Type), tools.RemainSeconds(Type));
        else Detach();
    }

    // The running period's count-down redraws the remaining time each second and the button when it ends.
    private void ListenTo(ToolPackage.Timers.CountDownTimer? timer, int seconds)
    {
        OnCountDown(timer?.RemainTime ?? seconds);
        Detach();
        m_Timer = timer;
        if (timer == null) return;
        timer.OnCountdown += OnCountDown;
        timer.OnCountdownEnd += UpdateState;
    }

    private void Detach()
    {
        if (m_Timer == null) return;
        m_Timer.OnCountdown -= OnCountDown;
        m_Timer.OnCountdownEnd -= UpdateState;
        m_Timer = null;
    }

    private void OnCountDown(long seconds)
    {
        if (m_CountDown != null) TimeUtils.ShowEventCountdown(m_CountDown, seconds, "0");
    }

    private void OnClicked()
    {
        if (PopupServices.Tools(Runtime).IsTimeToolInUse(Type))
            TipController.ShowTip(0, LocalizedTextResolver.Lookup(Runtime, UnlimitedActiveKey), TipType.Success);
        OnClick?.Invoke();
        switch (State)
        {
            case BoosterState.UnSelected:
            case BoosterState.Free:
                State = BoosterState.Selected;
                break;
            case BoosterState.Selected:
                State = BoosterState.UnSelected;
                break;
            case BoosterState.Empty:
                if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.PurchaseToolView, string.Empty, Type, closeLast: false);
                break;
        }
        UpdateState();
    }

    private void OnToolUsed(object? sender, GameEventArgs e)
    {
        if (e is ToolCountChangedEventArgs changed && changed.Type == Type) UpdateState();
    }

    protected override void Start()
    {
        Bind();
        if (GameCenter.Event == null || m_Subscribed) return;
        GameCenter.Event.Subscribe(ToolCountChangedEventArgs.EventId, OnToolUsed);
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed && GameCenter.Event != null) GameCenter.Event.Unsubscribe(ToolCountChangedEventArgs.EventId, OnToolUsed);
        m_Subscribed = false;
        Detach();
    }

    // The parts are found by name once; a template without one simply lacks that look.
    private void Bind()
    {
        if (m_Bound) return;
        m_Bound = true;
        m_Button = GetComponent<Button>();
        if (m_Button != null) m_Button.Clicked += OnClicked;
        m_Unlock = Find("Unlock");
        m_Lock = Find("Lock");
        m_Bg = Find("Unlock/Bg")?.GetComponent<Image>();
        m_Icon = Find("Unlock/Icon")?.GetComponent<Image>();
        m_Num = Find("Unlock/Num");
        m_NumText = Find("Unlock/Num/Text")?.GetComponent<Label>();
        m_Add = Find("Unlock/Add");
        m_Selected = Find("Unlock/Selected");
        m_Banner = Find("Unlock/Banner");
        m_Free = Find("Unlock/Banner/Free");
        m_Infinite = Find("Unlock/Banner/Infinite");
        m_CountDown = Find("Unlock/CountDown")?.GetComponent<Label>();
        m_UnlockLv = Find("Lock/Level")?.GetComponent<Label>();
    }

    private GameObject? Find(string path) => Transform.Find(path)?.GameObject;
}

/// <summary>
/// The two pre-level boosters of the start and retry popups: reset or kept on each showing, selected when bought
/// elsewhere, and handed to the level sand glass first.
/// </summary>
public sealed class BoosterPair
{
    private readonly BoosterItem? m_Lightning;
    private readonly BoosterItem? m_SandGlass;

    public BoosterPair(BoosterItem? lightning, BoosterItem? sandGlass)
    {
        m_Lightning = lightning;
        m_SandGlass = sandGlass;
    }

    public BoosterItem? Lightning => m_Lightning;
    public BoosterItem? SandGlass => m_SandGlass;

    /// <summary>Redraws both; with reset they start unselected. The source tag goes with their click reports.</summary>
    public void Update(bool reset, string from)
    {
        m_Lightning?.Init(EnumTool.Lightning, true, reset, () => PopupUi.Tracker.StartLevelPage("lightning", from));
        m_SandGlass?.Init(EnumTool.SandGlass, true, reset, () => PopupUi.Tracker.StartLevelPage("watch", from));
    }

    /// <summary>A booster bought in the purchase popup or granted by a guide arrives selected; other tools are ignored.</summary>
    public void Select(EnumTool tool)
    {
        if (tool == EnumTool.Lightning) m_Lightning?.Select();
        else if (tool == EnumTool.SandGlass) m_SandGlass?.Select();
    }

    public List<EnumTool> Selected()
    {
        var list = new List<EnumTool>();
        if (m_SandGlass?.State == BoosterState.Selected) list.Add(EnumTool.SandGlass);
        if (m_Lightning?.State == BoosterState.Selected) list.Add(EnumTool.Lightning);
        return list;
    }
}
