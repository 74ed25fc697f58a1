/*
 * Shows the state of a running level and turns button presses into calls on GameController.
 * SetLevelInfoUI has to run for each new level: it stores the session and fills the slot
 * dictionary in which the event handlers look up product ids. After that the time comes in through
 * SetTimerView, while swallowed products, landings and tool changes arrive as the events
 * subscribed in OnOpen. OnProductEaten only starts a flight; OnCollectTargetAnim updates the slot
 * or counter when the landing event brings the type id back. OnClose drops the session along with
 * the flash and the pointers.
 */
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Gameplay.Products;
using Game.UI.Animation;
using ToolPackage.Time;

namespace Game.UI.Level;

/// <summary>
/// The heads-up display over a level (form 1002): the target slots with their remaining counts, the countdown as
/// text and as a bar that turns red in the last 30 seconds with a red flash, the counters of collected coins and
/// items, the four tool buttons, the pause button and the compass pointers. Counts change when a flying icon
/// lands, not when the product is swallowed.
/// </summary>
public sealed class GameView : GuiFormEx, ICollectTargetSlots
{
    /// <summary>
    /// Inclusive limit: 31 seconds left is still normal, 30 is red.
    /// </summary>
    public const int RedSeconds = 30;
    public const float SlotOpenDelay = 0.33333334f;
    /// <summary>
    /// Added once per slot index to SlotOpenDelay, so slots open one after another: index 0 at
    /// about 0.33 s, index 1 at 0.47 s, index 2 at 0.6 s.
    /// </summary>
    public const float SlotOpenStep = 8f / 60f;
    public const float BonusFlySpacing = 0.05f;
    public const int BonusProductId = 20001;
    public const int MaxBonusFlights = 20;
    /// <summary>
    /// The status remembers which look was applied last, so SetTimerView plays its sound, pulse and
    /// flash on a change of status and not on each tick.
    /// </summary>
    public const int NormalTimeStatus = 0, GreenTimeStatus = 1, RedTimeStatus = 2;
    public const string ToolButtonWidget = "ToolButton";
    public const string CollectTargetWidget = "CollectTarget";
    public const string CollectionItemWidget = "CollectionProductItem";
    public const string CompassPointerWidget = "CompassPointer";
    public static readonly EnumTool[] ToolTypes = { EnumTool.Scope, EnumTool.Magnet, EnumTool.Compass, EnumTool.Frozen };

    /// <summary>
    /// Where swallowed products start their flight to the display, in fly units from the screen's centre: just
    /// below and left of it, near the hole the camera keeps there.
    /// </summary>
    public static readonly Vector2 FlyStartUnits = new(-0.92f, -0.5f);

    /// <summary>
    /// Target slots by product id. An entry stays until the slot's hide event or the next
    /// SetLevelInfoUI; once it is gone, a product of that id no longer counts as a target here.
    /// </summary>
    private readonly Dictionary<int, CollectTarget> _dicIdTarget = new();
    /// <summary>
    /// Counters by type id, created when the first product of that type is swallowed and emptied
    /// for each new level.
    /// </summary>
    private readonly Dictionary<int, CollectionProductItem> _dicCollectionItem = new();
    private readonly List<CompassPointer> _compassPointers = new();
    private readonly Dictionary<EnumTool, ToolButton> m_ToolButtons = new();

    private Label _tmpTimeLimit = null!;
    private RectTransform _rectTimeLimit = null!;
    private Image _imgTimeLimit = null!;
    private Image _imgRedFlash = null!;
    private Button _btnPause = null!;
    private Transform _aniTimer = null!;
    private RectTransform _rectLayoutGroup = null!;
    private RectTransform _rectTargetGroup = null!;
    private RectTransform _rectCollectionGroup = null!;
    private RectTransform _rectHoleTipRoot = null!;
    private RectTransform _rectCompassPointerRoot = null!;
    private float m_ProgressMax;
    private KeptTween? m_BarSlide;
    /// <summary>
    /// The ends of the current slide. The kept tween reads these fields at every step, so writing
    /// them redirects it without building a new one.
    /// </summary>
    private float m_BarFrom, m_BarTo;
    private Tween? m_FlashTween;
    private int _timeStatus;
    /// <summary>
    /// The id of the ice animation on the clock; 0 means there is none to delete.
    /// </summary>
    private int _lastFrozenId;
    private LevelSession? m_Session;

    /// <summary>The bar's full width in layout units (the template's).</summary>
    public float ProgressMax => m_ProgressMax;
    public string TimeText => _tmpTimeLimit.Text;
    public float BarWidth => _rectTimeLimit.SizeDelta.X;
    /// <summary>
    /// Judged by the sprite on show, not by the status: if the red sprite cannot be loaded, the bar
    /// keeps its old one and this stays false while TimeStatus is red.
    /// </summary>
    public bool BarIsRed => _imgTimeLimit.Sprite?.Name == "Game_Progress_Red";
    public int TimeStatus => _timeStatus;
    public bool RedFlashing => m_FlashTween is { IsKilled: false };
    public IReadOnlyDictionary<int, CollectTarget> Targets => _dicIdTarget;
    public IReadOnlyDictionary<int, CollectionProductItem> Collections => _dicCollectionItem;
    public IReadOnlyList<CompassPointer> CompassPointers => _compassPointers;
    public Transform TimerTransform => _aniTimer;
    public bool PauseShown => _btnPause.GameObject.ActiveSelf;
    public Button PauseButton => _btnPause;

    protected override void OnInit(object? userData)
    {
        _tmpTimeLimit = Bind<Label>("Top/Time");
        _rectTimeLimit = Bind<RectTransform>("Top/Bar/Fill");
        _imgTimeLimit = Bind<Image>("Top/Bar/Fill");
        _imgRedFlash = Bind<Image>("RedFlash");
        _btnPause = Bind<Button>("Top/Pause");
        _aniTimer = Bind<RectTransform>("Top/Clock");
        _rectLayoutGroup = Bind<RectTransform>("Top/Layout");
        _rectTargetGroup = Bind<RectTransform>("Top/Targets");
        _rectCollectionGroup = Bind<RectTransform>("Collections");
        _rectHoleTipRoot = Bind<RectTransform>("HoleTipRoot");
        _rectCompassPointerRoot = Bind<RectTransform>("CompassRoot");
        // Read before SetTimerView first changes the fill's width. A later reading would take a
        // shortened bar for the full one.
        m_ProgressMax = _rectTimeLimit.SizeDelta.X;
        foreach (var type in ToolTypes)
        {
            // The enum's name is part of the path, so the template needs a child under "Tools"
            // named exactly like each entry of ToolTypes.
            var slot = Bind<RectTransform>("Tools/" + type);
            var widget = HudAssets.CreateWidget(ToolButtonWidget, slot);
            // A tool whose widget cannot be built gets no entry, which is why the handlers look
            // buttons up with TryGetValue and GetToolButton may return null.
            if (widget == null) continue;
            var button = widget.AddComponent<ToolButton>();
            button.Init(type);
            button.Pressed += OnToolPressed;
            m_ToolButtons[type] = button;
        }
        base.OnInit(userData);
    }

    protected override void AddButtonListener() => _btnPause.Clicked += OnPausePressed;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A level played straight from the start (a new player, a level switch) has music without a visit home.
        if (GameCenter.UserGameData?.Profile.IsMusicOn != false) GameCenter.Sound?.PlayMusic(EnumSound.BGMInHome);
        foreach (var button in m_ToolButtons.Values) button.InitView();
        Analytics.Tracker.BehaviorTrackerUtil.Instance.GamePage("show");
        Subscribe(ProductEatenEventArgs.EventId, OnProductEaten);
        Subscribe(CollectTargetAnimEventArgs.EventId, OnCollectTargetAnim);
        Subscribe(CollectTargetItemHideEventArgs.EventId, OnCollectTargetItemHide);
        Subscribe(UseToolEventArgs.EventId, OnUseTool);
        Subscribe(ToolCountChangedEventArgs.EventId, OnToolCountChanged);
        Subscribe(TimeToolEndEventArgs.EventId, OnTimeToolEnd);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // The flash loops without end, so it has to be killed here and does not run out by itself.
        StopRedFlashAnim();
        RemoveCompassPointers();
        m_Session = null;
    }

    // The pause works only before or during play: not during the start-up sequence nor once the level ends.
    private void OnPausePressed()
    {
        var controller = GameController.Instance;
        // With no controller, or in any other status, the press is dropped before anything is
        // tracked, opened or paused.
        if (controller == null || controller.GameStatus is not (GameStatus.ReadyToStart or GameStatus.Ongoing)) return;
        Analytics.Tracker.BehaviorTrackerUtil.Instance.GamePage("setting");
        LevelScreens.TryOpen(EnumUIForm.GameSettingsView, "game_view", null, dontClose: false, closeLast: true);
        controller.PauseGame();
    }

    /// <summary>Builds the display for a new level: its slots, no counters, the full time, no flash.</summary>
    public void SetLevelInfoUI(LevelSession session)
    {
        // Set first because SetTimerView, called further down, falls back to this session's total
        // time when the controller has none.
        m_Session = session;
        UIExtension.ClearChildren(_rectLayoutGroup);
        UIExtension.ClearChildren(_rectTargetGroup);
        _dicIdTarget.Clear();
        var slots = new List<CollectTarget>();
        // A bonus level has one slot, starting at 0 and counting coins up; other levels get one
        // slot per target. The list's length before the add serves as the slot's index, which
        // staggers the opening.
        if (session.IsBonus) slots.Add(CreateSlot(BonusProductId, 0, slots.Count));
        else if (session.HoleData != null)
            foreach (var (id, count) in session.HoleData.DicTargetCount) slots.Add(CreateSlot(id, count, slots.Count));
        // The placeholders get their positions only through the layout pass, so it has to run
        // before the slots snap to them.
        LayoutSystem.ForceRebuild(_rectLayoutGroup);
        foreach (var slot in slots) slot.SnapToPlaceholder();
        UIExtension.ClearChildren(_rectCollectionGroup);
        // Cleared together with the widgets, otherwise the next swallow would find a counter of
        // the last level and fly to a removed object.
        _dicCollectionItem.Clear();
        RemoveCompassPointers();
        // Reset before SetTimerView, so that a short level following one that ended in red goes
        // through the change to red again.
        _timeStatus = NormalTimeStatus;
        _imgTimeLimit.Sprite = HudAssets.Sprite(Runtime, "GameView/Game_Progress_Green") ?? _imgTimeLimit.Sprite;
        SetTimerView(session.Attempt.TimeLimit, false, false);
        // Comes after SetTimerView on purpose: a time limit of 30 seconds or less has just started
        // the flash there, and the new level is to begin without one.
        StopRedFlashAnim();
        // Without user data the player counts as level 1, so tools and pause stay hidden. Both
        // appear from level 3; a bonus level hides the tools but not the pause.
        var playerLevel = GameCenter.UserGameData?.Level ?? 1;
        SetToolButtonVisible(!session.IsBonus && playerLevel > 2);
        _btnPause.GameObject.SetActive(playerLevel > 2);
    }

    private CollectTarget CreateSlot(int productId, int count, int index)
    {
        // Each slot is made of two objects: an empty 150 by 150 placeholder that the layout group
        // arranges, and the visible widget in another group, which takes its place from the
        // placeholder.
        var placeholder = UiObjects.Create(_rectLayoutGroup, "Slot_" + productId);
        placeholder.SizeDelta = new Vector2(150, 150);
        // If the template is missing, a bare object carries the component, so the target is still
        // registered and its products are still treated as targets.
        var widget = HudAssets.CreateWidget(CollectTargetWidget, _rectTargetGroup) ?? UiObjects.Create(_rectTargetGroup, "Slot").GameObject;
        var slot = widget.AddComponent<CollectTarget>();
        slot.Init(productId, count, placeholder);
        slot.Open(index * SlotOpenStep + SlotOpenDelay);
        _dicIdTarget[productId] = slot;
        return slot;
    }

    /// <summary>Shows a time: the text, the bar (moving on toward the next tick), and the clock's colour.</summary>
    public void SetTimerView(long seconds, bool needAni, bool isAdd)
    {
        // The text stops at zero even if the countdown passes below it.
        TimeUtils.ShowRemainingTime(_tmpTimeLimit, Math.Max(0, seconds), 's', 's');
        // The controller's total wins when it is above zero, then the session's, then 1. The lower
        // limit of 1 keeps the division below valid.
        var total = Math.Max(1, GameController.Instance?.LevelTotalLimitTime is > 0 and var t ? t : m_Session?.Attempt.LevelTotalLimitTime ?? 1);
        var share = Math.Clamp(seconds / (float)total, 0f, 1f);
        // At zero the width is left alone, because the slide begun at one second left already ends
        // at zero width.
        if (seconds > 0)
        {
            var size = _rectTimeLimit.SizeDelta;
            _rectTimeLimit.SizeDelta = size with { X = share * m_ProgressMax };
            // The bar is set to the share for now and slides to the share one second later: with
            // 60 of 120 seconds left, from 0.5 to about 0.492 of the full width. Without animation
            // a running slide is paused, or it would overwrite the width just set.
            if (needAni) SlideBar(share * m_ProgressMax, Math.Clamp((seconds - 1) / (float)total, 0f, 1f) * m_ProgressMax);
            else m_BarSlide?.Pause();
        }
        if (isAdd)
        {
            // Added time shows green whatever is left. The next call without isAdd leaves green
            // again: to normal above 30 seconds, or back to red, with its sound and flash, at 30
            // or below.
            if (_timeStatus == GreenTimeStatus) return;
            _timeStatus = GreenTimeStatus;
            _imgTimeLimit.Sprite = HudAssets.Sprite(Runtime, "GameView/Game_Progress_Green") ?? _imgTimeLimit.Sprite;
            Pulse(_aniTimer, 1.2f);
        }
        else if (seconds <= RedSeconds)
        {
            // Only the step into red gets past this line, so the warning sounds once and the flash
            // is not restarted at each tick.
            if (_timeStatus == RedTimeStatus) return;
            _timeStatus = RedTimeStatus;
            GameCenter.Sound?.PlaySound(EnumSound.IngameWarning);
            _imgTimeLimit.Sprite = HudAssets.Sprite(Runtime, "GameView/Game_Progress_Red") ?? _imgTimeLimit.Sprite;
            _tmpTimeLimit.Color = Engine.Color.FromHex("#E5303F");
            PlayRedFlashAnim();
        }
        else if (_timeStatus != NormalTimeStatus)
        {
            _timeStatus = NormalTimeStatus;
            _imgTimeLimit.Sprite = HudAssets.Sprite(Runtime, "GameView/Game_Progress_Green") ?? _imgTimeLimit.Sprite;
            _tmpTimeLimit.Color = Engine.Color.FromHex("#2B2340");
        }
    }

    // The bar's slide over the second to the next tick: one tween, kept and restarted with new ends at each tick.
    private void SlideBar(float from, float to)
    {
        m_BarFrom = from;
        m_BarTo = to;
        (m_BarSlide ??= new KeptTween(MakeBarSlide)).Restart(TweenManager.For(Runtime));
    }

    // Apart from the tick: a closure made in the tick's method would be made on every call of it.
    private Tween MakeBarSlide(TweenManager tweens)
    {
        var bar = _rectTimeLimit;
        // Runs a share from 0 to 1 over one second and computes the width from the two fields at
        // each step. Auto-kill is off so that the finished tween can be restarted at the next
        // tick.
        return tweens.Float(0f, 1f, 1f, share => bar.SizeDelta = bar.SizeDelta with { X = m_BarFrom + (m_BarTo - m_BarFrom) * share })
            .WithEase(Ease.Linear).SetTarget(this).SetAutoKill(false);
    }

    private void Pulse(Transform target, float peak)
    {
        // The scale starts at the peak and eases back to 1 within 0.35 s; there is no growing
        // phase.
        TweenManager.For(Runtime).Float(peak, 1f, 0.35f, s => target.LocalScale = new Vector3(s)).WithEase(Ease.OutQuad).SetTarget(this);
    }

    /// <summary>The red warning: the screen's edges pulse red until stopped.</summary>
    public void PlayRedFlashAnim()
    {
        // An earlier flash is ended first, or two endless loops would write the same image's
        // alpha.
        m_FlashTween?.Kill();
        var flash = _imgRedFlash;
        m_FlashTween = TweenManager.For(Runtime).Float(0f, 1f, 0.5f, a => flash.Color = flash.Color with { A = a })
            .WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    public void StopRedFlashAnim()
    {
        m_FlashTween?.Kill();
        m_FlashTween = null;
        // Killing the tween leaves the alpha wherever the pulse stood, so the image is made
        // transparent by hand. This also works when no flash is running.
        _imgRedFlash.Color = new Engine.Color(1, 1, 1, 0);
    }

    public void SetToolButtonEnabled(bool enabled)
    {
        foreach (var button in m_ToolButtons.Values) button.SetEnable(enabled);
    }

    public void SetToolButtonVisible(bool visible)
    {
        foreach (var button in m_ToolButtons.Values) button.GameObject.SetActive(visible);
    }

    public ToolButton? GetToolButton(EnumTool type) => m_ToolButtons.GetValueOrDefault(type);

    public bool GetCollectTarget(int productId, out CollectTarget? target) => _dicIdTarget.TryGetValue(productId, out target);

    /// <summary>The picture of a live target slot, where the target fly lands (followed while the slot moves).</summary>
    public Transform? GetCollectTargetIcon(int typeId) => _dicIdTarget.TryGetValue(typeId, out var slot) && slot.IsAlive() ? slot.IconTransform : null;

    /// <summary>Places a floating tip of the hole on the display.</summary>
    public void AddTip(Transform tip)
    {
        // Reparenting with the world position kept may alter the local scale to make up for the
        // new parent, hence the reset to one afterwards.
        tip.SetParent(_rectHoleTipRoot, worldPositionStays: true);
        tip.LocalScale = Vector3.One;
    }

    /// <summary>Deletes the clock's ice when the countdown runs again.</summary>
    public void DeleteFrozenAnim()
    {
        if (_lastFrozenId > 0) GameCenter.Anim?.DeleteAnimation(_lastFrozenId);
        _lastFrozenId = 0;
    }

    // ---------------- compass ----------------

    /// <summary>Points at every product of the targets still to swallow (the compass tool's start).</summary>
    public void AddCompassPointers()
    {
        // Old pointers go first, so using the compass again while it runs does not double them.
        RemoveCompassPointers();
        var session = m_Session;
        if (session == null) return;
        foreach (var (product, id) in Gameplay.Tools.CompassTargets.Select(session.HoleData, session.Desktop))
        {
            var widget = HudAssets.CreateWidget(CompassPointerWidget, _rectCompassPointerRoot);
            // All pointers share one template, so after one failure the rest are not tried.
            if (widget == null) return;
            var pointer = widget.AddComponent<CompassPointer>();
            pointer.Init(product, id);
            _compassPointers.Add(pointer);
        }
    }

    public void RemoveCompassPointers()
    {
        // The objects may already be destroyed while the list still holds them, so each is checked
        // before it is destroyed.
        foreach (var pointer in _compassPointers)
            if (pointer.IsAlive()) EngineObject.Destroy(pointer.GameObject);
        _compassPointers.Clear();
    }

    // ---------------- swallowing and flights ----------------

    private void OnProductEaten(object? sender, GameEventArgs e)
    {
        if (e is not ProductEatenEventArgs eaten) return;
        var anim = GameCenter.Anim;
        if (anim == null) return;
        var start = FlySpace.Offset(new Vector3(FlyStartUnits, 0));
        // Targets come first: a product with a live slot flies there whatever its type, and the
        // switch below handles only products without one.
        if (eaten.IsTarget && _dicIdTarget.ContainsKey(eaten.TypeId))
        {
            anim.PlayFlyTargetAnimation(new Vector2(start.X, start.Y), eaten.TypeId, eaten.Count);
            return;
        }
        switch (eaten.ProductType)
        {
            case ProductType.Coin or ProductType.Collection or ProductType.ProgressBarCollection:
                if (!_dicCollectionItem.TryGetValue(eaten.TypeId, out var item))
                {
                    var widget = HudAssets.CreateWidget(CollectionItemWidget, _rectCollectionGroup);
                    if (widget == null) return;
                    item = widget.AddComponent<CollectionProductItem>();
                    // The new counter has no final place until the layout has run, and its
                    // position is read below as the end of the flight.
                    LayoutSystem.ForceRebuild(_rectCollectionGroup);
                    item.Init(eaten.TypeId);
                    _dicCollectionItem[eaten.TypeId] = item;
                }
                // The counter's place on the animation canvas, whose origin is the screen's centre.
                var end = item.Transform.Position - FlySpace.Origin;
                // No flight starts toward a counter outside the logical screen. The counter stays
                // registered, and a later landing shows the full count from the ledger, so nothing
                // is lost from the number.
                if (!OnScreen(item.Transform.Position)) return;
                anim.PlayFlyCollectionAnimation(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), eaten.TypeId, eaten.Count);
                break;
            case ProductType.Bonus when _dicIdTarget.ContainsKey(BonusProductId):
                // The type id carries the number of flights: 20005 gives 5, and 20030 is capped at
                // 20. An id of 20000 or less gives none.
                var n = Math.Min(eaten.TypeId - 20000, MaxBonusFlights);
                var coins = GameController.Instance?.GameCoins ?? 0;
                var flights = TweenManager.For(Runtime).Sequence();
                for (var i = 1; i <= n; i++)
                {
                    // Counts rise to the current total: with 12 coins and 5 flights they are 8, 9,
                    // 10, 11 and 12, started 0.05 s apart. Being declared inside the loop, each
                    // callback keeps its own value.
                    var count = coins - n + i;
                    flights.InsertCallback((i - 1) * BonusFlySpacing, () => GameCenter.Anim?.PlayFlyTargetAnimation(new Vector2(start.X, start.Y), BonusProductId, count));
                }
                flights.SetTarget(this);
                break;
        }
    }

    private static bool OnScreen(Vector3 position) =>
        position.X >= 0 && position.Y >= 0 && position.X <= EngineRuntime.LogicalWidth && position.Y <= EngineRuntime.LogicalHeight;

    private void OnCollectTargetAnim(object? sender, GameEventArgs e)
    {
        if (e is not CollectTargetAnimEventArgs landed) return;
        // A slot takes the count the flight carried. A counter instead shows the attempt's ledger
        // total and uses the carried count only when there is no session.
        if (_dicIdTarget.TryGetValue(landed.TypeId, out var slot))
        {
            slot.OnCollect(landed.Count);
            return;
        }
        if (_dicCollectionItem.TryGetValue(landed.TypeId, out var item))
            item.Show(m_Session?.Attempt.Ledger.GetCollectionCount(landed.TypeId) ?? landed.Count);
    }

    private void OnCollectTargetItemHide(object? sender, GameEventArgs e)
    {
        // From here on, further products of this type take the path for non-targets in
        // OnProductEaten.
        if (e is CollectTargetItemHideEventArgs hidden) _dicIdTarget.Remove(hidden.TypeId);
    }

    // ---------------- tools ----------------

    private void OnToolPressed(ToolButton button)
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        Analytics.Tracker.BehaviorTrackerUtil.Instance.GamePage(button.Type.ToString().ToLowerInvariant());
        // With at least one in stock the controller is asked to use the tool; with none, the
        // purchase form opens with the tool type as its payload. The button's running state is not
        // set here but in OnUseTool, when the use is announced.
        if (player.Tools.GetToolCount(button.Type) >= 1)
        {
            GameController.Instance?.UseTool(button.Type);
            return;
        }
        LevelScreens.TryOpen(EnumUIForm.PurchaseToolView, "in_game", button.Type, dontClose: false, closeLast: true);
    }

    private void OnUseTool(object? sender, GameEventArgs e)
    {
        if (e is not UseToolEventArgs used) return;
        if (used.Type == EnumTool.Frozen)
        {
            // The old ice is deleted before its id is overwritten; afterwards nothing here could
            // find it again.
            DeleteFrozenAnim();
            if (used.UserData is int id) _lastFrozenId = id;
        }
        if (used.Type == EnumTool.Compass) AddCompassPointers();
        if (m_ToolButtons.TryGetValue(used.Type, out var button))
            button.StartRunning(GameController.Instance?.GetToolRemainTime(used.Type) ?? 0);
    }

    private void OnToolCountChanged(object? sender, GameEventArgs e)
    {
        // A button that is not clickable keeps its present look, and the new count is not written
        // to it.
        if (e is ToolCountChangedEventArgs changed && m_ToolButtons.TryGetValue(changed.Type, out var button) && button.Clickable) button.SetNum();
    }

    private void OnTimeToolEnd(object? sender, GameEventArgs e)
    {
        if (e is not TimeToolEndEventArgs ended) return;
        // Only the compass has something to take down here; the clock's ice goes through
        // DeleteFrozenAnim. The button of whichever tool ended is set up afresh.
        if (ended.Type == EnumTool.Compass) RemoveCompassPointers();
        if (m_ToolButtons.TryGetValue(ended.Type, out var button)) button.InitView();
    }
}
