using ToolPackage.Time;

namespace Game.UI.Widgets;

/// <summary>
/// The life counter: the lives and the time to the next one, or, while unlimited life runs, the timed-life icon and
/// that tool's remaining time with no count. It follows whichever timer is in charge as the tool starts and ends.
/// </summary>
public class LifePanel : AbstractCurrencyPanel
{
    public const string ZeroKey = "0";
    public const string LifeIcon = "Tool_Icon_Life";
    public const string InfiniteLifeIcon = "Reward_Icon_TimeLife";

    private CountDownTimer? m_BoundTimer;

    public Label? CountdownLabel { get; set; }
    public Label? FullLabel { get; set; }

    /// <summary>The unlimited-life tool's timer while it runs, else the lives refill timer.</summary>
    public CountDownTimer? LifeTimer =>
        GameCenter.UserGameData is { } player && player.Lives.IsInfiniteLife ? Hooks?.GetToolTimer(EnumTool.Life) : GameCenter.UserGameData?.Lives.LifeTimer;

    protected override void FindParts()
    {
        CountdownLabel ??= Transform.Find("Countdown")?.GameObject.GetComponent<Label>();
        FullLabel ??= Transform.Find("Full")?.GameObject.GetComponent<Label>();
    }

    private IRewardToolHooks? Hooks => Runtime.Services.TryGet<IRewardToolHooks>();

    protected override void AddButtonListener() => OpenOnAdd(EnumUIForm.MoreLifeView, "home");

    public override void Init(Action? onClick)
    {
        base.Init(onClick);
        InitTimer();
        InitLife();
    }

    public override void Close()
    {
        base.Close();
        Bind(null);
    }

    public void InitTimer() => Bind(LifeTimer);

    protected override void SubscribeEvent() => Subscribe(Listeners);

    protected override void UnsubscribeEvent() => Unsubscribe(Listeners);

    private (int, EventHandler<GameEventArgs>)[] Listeners =>
    [
        (LifeChangedEventArgs.EventId, OnLifeChanged),
        (UseTimeToolEventArgs.EventId, OnUseTimeTool),
        (TimeToolEndEventArgs.EventId, OnTimeToolEnd),
    ];

    public virtual void OnLifeChanged(object? sender, GameEventArgs e) => InitLife();

    public void SetView() => InitLife();

    public void InitLife()
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        UpdateAddButtonState();
        var infinite = player.Lives.IsInfiniteLife;
        if (NumLabel != null)
        {
            NumLabel.GameObject.SetActive(!infinite);
            NumLabel.Text = player.Lives.Life.ToString(CultureInfo.InvariantCulture);
        }
        if (IconImage != null && SpriteLoader.GetSprite("Common", infinite ? InfiniteLifeIcon : LifeIcon) is { } icon) IconImage.Sprite = icon;
        SetLifeCountdownText(LifeTimer?.RemainTime ?? 0);
        if (!infinite && player.Lives.IsLifeFull) SetLifeCountdownText(0);
    }

    public void UpdateAddButtonState()
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        SetAddActive(!player.Lives.IsLifeFull && !player.Lives.IsInfiniteLife);
    }

    public void SetLifeCountdownText(long time)
    {
        var player = GameCenter.UserGameData;
        var full = player != null && !player.Lives.IsInfiniteLife && player.Lives.IsLifeFull;
        FullLabel?.GameObject.SetActive(full);
        CountdownLabel?.GameObject.SetActive(!full);
        if (!full && CountdownLabel != null) TimeUtils.ShowEventCountdown(CountdownLabel, Math.Max(0, time), ZeroKey);
    }

    /// <summary>Unlimited life started (or only its time changed): the panel follows that tool's timer.</summary>
    public void OnUseTimeTool(object? sender, GameEventArgs e)
    {
        if (e is not UseTimeToolEventArgs { Type: EnumTool.Life }) return;
        Bind(Hooks?.GetToolTimer(EnumTool.Life));
        InitLife();
    }

    /// <summary>Unlimited life ended: back to the lives refill timer.</summary>
    public void OnTimeToolEnd(object? sender, GameEventArgs e)
    {
        if (e is not TimeToolEndEventArgs { Type: EnumTool.Life }) return;
        Bind(GameCenter.UserGameData?.Lives.LifeTimer);
        InitLife();
    }

    // The countdown text listens to exactly one timer at a time, so switching never leaves it on two.
    private void Bind(CountDownTimer? timer)
    {
        if (m_BoundTimer != null) m_BoundTimer.OnCountdown -= SetLifeCountdownText;
        m_BoundTimer = timer;
        if (timer != null) timer.OnCountdown += SetLifeCountdownText;
    }
}
