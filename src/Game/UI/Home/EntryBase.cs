namespace Game.UI.Home;

/// <summary>What every home side entry offers its column.</summary>
public interface IEntry
{
    bool isOn { get; }
    void OnAwake();
    void OnActivate();
    void OnStart();
    void OnUpdate();
    void OnTeardown();

    /// <summary>True when the entry should show now; asked every frame while it is hidden, so it must be cheap.</summary>
    bool Check();

    /// <summary>Runs each time the entry is turned on, right after it is shown.</summary>
    void Init();
}

/// <summary>
/// A home side-entry button (live events, offers, daily features): hidden until its own check says to show, with
/// the slide-and-swing enter and exit of the home page. Derived entries give the check and the set-up.
/// </summary>
public abstract class EntryBase : Behaviour, IEntry
{
    private const float ReferenceWidth = 1080f;

    /// <summary>The tip of an entry that opens at a player level.</summary>
    public const string UnlockLevelKey = "Unlock\nLevel {0}";

    /// <summary>The part the enter and exit animations move; without one the entry does not animate.</summary>
    public RectTransform? _tsfContent { get; set; }

    /// <summary>How far the content slides in from its side.</summary>
    public float offsetX { get; set; } = 273f;

    /// <summary>The swing angle in degrees.</summary>
    public float offsetR { get; set; } = 30f;

    public bool isOn { get; set; }

    public virtual void OnAwake() { }
    public virtual void OnActivate() { }

    /// <summary>On screens wider than the reference the slide grows in proportion.</summary>
    public virtual void OnStart()
    {
        var width = Runtime.Services.TryGet<Engine.Platform.IPlatform>()?.ScreenWidth ?? 0;
        offsetX *= Math.Max(width / ReferenceWidth, 1f);
    }

    public virtual void OnUpdate() { }

    /// <summary>The entry's column is going away: it stops listening for won levels.</summary>
    public virtual void OnTeardown() => StopListeningForLevelSuccess();

    public abstract bool Check();
    public abstract void Init();

    /// <summary>The entry's button (its own when none is set) opens <paramref name="form"/> from home; the button, or null.</summary>
    protected Button? OpenOnTap(Button? button, EnumUIForm form)
    {
        button ??= GetComponent<Button>();
        if (button != null)
            button.Clicked += () => { if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, form, "home", null, dontClose: false, closeLast: true); };
        return button;
    }

    /// <summary>Writes the level the entry opens at into its tip.</summary>
    protected static void ShowUnlockLevel(Label? tip, int level)
        => tip?.SetLocalText(UnlockLevelKey, level.ToString(CultureInfo.InvariantCulture));

    /// <summary>The locked look: the lock mark shows and the button takes no taps.</summary>
    protected static void ShowLocked(bool locked, GameObject? lockMark, Button? button)
    {
        lockMark?.SetActive(locked);
        if (button != null) button.Interactable = !locked;
    }

    private EventHandler<GameEventArgs>? m_LevelSuccess;

    /// <summary>
    /// Calls <paramref name="handler"/> on every level won (an entry that unlocks with the player's level) until
    /// <see cref="StopListeningForLevelSuccess"/>, the column's teardown or the entry's end; a second call while
    /// listening changes nothing.
    /// </summary>
    protected void ListenForLevelSuccess(EventHandler<GameEventArgs> handler)
    {
        if (m_LevelSuccess != null || GameCenter.Event is not { } events) return;
        events.Subscribe(LevelSuccessEventArgs.EventId, handler);
        m_LevelSuccess = handler;
    }

    protected void StopListeningForLevelSuccess()
    {
        var handler = m_LevelSuccess;
        if (handler == null) return;
        m_LevelSuccess = null;
        var events = GameCenter.Event;
        if (events != null && events.Check(LevelSuccessEventArgs.EventId, handler)) events.Unsubscribe(LevelSuccessEventArgs.EventId, handler);
    }

    protected override void OnDestroy() => StopListeningForLevelSuccess();

    /// <summary>Hides the entry; it is asked to show again from the next frame on.</summary>
    public virtual void Close()
    {
        isOn = false;
        GameObject.SetActive(false);
    }

    // UI world space starts at the screen's left edge, so "left of the centre" is left of half the logical width.
    private bool IsLeft => _tsfContent!.Position.X < EngineRuntime.LogicalWidth / 2f;

    public virtual Tween? PlayEnterAnim(float delay)
    {
        if (BeginSwing(delay) is not { } swing) return null;
        var (seq, content, y0, side) = swing;
        content.AnchoredPosition = new Vector2(side * offsetX, 0);
        content.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * offsetR * MathF.PI / 180f);
        seq.Append(Y(content, y0 + 15, 10 / 60f));
        seq.Append(Y(content, y0 - 10, 6 / 60f));
        seq.Append(content.TweenAnchoredPosition(new Vector2(0, y0), 13 / 60f).WithEase(Ease.InOutSine));
        seq.Insert(delay, content.TweenLocalRotation(Vector3.Zero, 29 / 60f).WithEase(Ease.InOutSine));
        seq.SetTarget(content);
        return seq;
    }

    public virtual Tween? PlayExitAnim(float delay)
    {
        if (BeginSwing(delay) is not { } swing) return null;
        var (seq, content, y0, side) = swing;
        seq.Append(content.TweenAnchoredPosition(new Vector2(side * offsetX, y0 - 10), 10 / 60f).WithEase(Ease.InOutSine));
        seq.Append(Y(content, y0 + 15, 4 / 60f));
        seq.Append(Y(content, y0, 7 / 60f));
        seq.Insert(delay, content.TweenLocalRotation(new Vector3(0, 0, side * offsetR), 21 / 60f).WithEase(Ease.InOutSine));
        seq.SetTarget(content);
        return seq;
    }

    // Both swings start alike: the content's running tweens stop, and the sequence waits out the delay; the content's
    // height and the side it swings out to are read before either moves it.
    private (Sequence Seq, RectTransform Content, float Y0, float Side)? BeginSwing(float delay)
    {
        if (_tsfContent is not { } content) return null;
        content.KillTweens();
        var y0 = content.AnchoredPosition.Y;
        var side = IsLeft ? -1f : 1f;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.AppendInterval(delay);
        return (seq, content, y0, side);
    }

    private Tween Y(RectTransform rt, float y, float duration)
        => TweenManager.For(Runtime).To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration)
            .WithEase(Ease.InOutSine);
}

/// <summary>
/// One column of home side entries: the entries are the column's children (in display order), each hidden until
/// its check says to show; the column runs the hooks of the entries that show and staggers their animations.
/// </summary>
public sealed class EntryHandler : Behaviour
{
    /// <summary>Delay between the animations of two shown entries.</summary>
    public const float Stagger = 0.05f;

    private readonly LinkedList<EntryBase> _entryList = new();
    private bool m_Created;

    /// <summary>Where the entries are; the column's own object when not set.</summary>
    public Transform? _tsfContent { get; set; }

    public IEnumerable<EntryBase> Entries => _entryList;

    protected override void Awake() => Create();

    private void Create()
    {
        if (m_Created) return;
        m_Created = true;
        var parent = _tsfContent ?? Transform;
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<EntryBase>() is not { } entry) continue;
            _entryList.AddLast(entry);
            entry.OnAwake();
            entry.GameObject.SetActive(false);
        }
        CheckAllEntry();
        if (Transform is RectTransform rt) LayoutSystem.ForceRebuild(rt);
    }

    protected override void OnEnable()
    {
        foreach (var e in _entryList)
            if (e.isOn) e.OnActivate();
    }

    protected override void Start()
    {
        foreach (var e in _entryList) e.OnStart();
    }

    protected override void Update()
    {
        CheckAllEntry();
        foreach (var e in _entryList)
            if (e.isOn) e.OnUpdate();
    }

    protected override void OnDestroy()
    {
        foreach (var e in _entryList)
            if (e.isOn) e.OnTeardown();
    }

    public void CheckAllEntry()
    {
        foreach (var e in _entryList)
        {
            if (e.isOn || !e.IsAlive() || !e.Check()) continue;
            e.GameObject.SetActive(true);
            e.isOn = true;
            e.Init();
        }
    }

    public void PlayEntryEnterAnim(float delay) => PlayStaggered(delay, enter: true);

    public void PlayEntryExitAnim(float delay) => PlayStaggered(delay, enter: false);

    private void PlayStaggered(float delay, bool enter)
    {
        foreach (var e in _entryList)
        {
            if (!e.isOn) continue;
            if (enter) e.PlayEnterAnim(delay);
            else e.PlayExitAnim(delay);
            delay += Stagger;
        }
    }
}
