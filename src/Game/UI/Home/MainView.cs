namespace Game.UI.Home;

/// <summary>
/// The home screen (form 1001): three pages side by side in a paged scroll view (the shop, the home page where it
/// opens, and a page still to come), a tab bar that follows and drives the pages, and the click mask. Each opening
/// lays the pages out for the screen width, goes to the home page and starts the automatic popups.
/// </summary>
public sealed class MainView : GuiFormEx
{
    public const int HomePageIndex = 1;
    public const int OverlaySortingOrder = 6001;
    private const float SideTabShare = 0.297f;
    private const float TabHeight = 200f;
    private const float TabBarTravel = 500f;

    private HomeView? _homeView;
    private Services.Shop.Screens.HomeShopView? _shopView;
    private RectTransform? _shopRect;
    private RectTransform? _tempLeaderRect;
    private PageScroll? _pageScroll;
    private GameObject? _objClickMask;
    private readonly HomeTab[] _togTabs = new HomeTab[3];
    private RectTransform? _rectTabsRoot;
    private RectTransform? _rectViewContent;
    private RectTransform? _rectTabsContainer;
    private Scrollbar? _scrollbar;
    private Button? _btnLockTip;
    private Label? _tmpLockTip;
    private Tween? m_TabWidthTween;
    private bool m_AwaitingFirstFrame;

    public HomeView? HomeView => _homeView;
    public Services.Shop.Screens.HomeShopView? ShopView => _shopView;
    public PageScroll? PageScroll => _pageScroll;

    /// <summary>Who opened the home screen this time; entries, tabs and popups report it.</summary>
    public string BehaviorFrom => From;

    /// <summary>The level the home page shows.</summary>
    public string LevelText => _homeView?.LevelText ?? string.Empty;

    protected override void OnInit(object? userData)
    {
        _pageScroll = Bind<PageScroll>("Pages");
        _rectViewContent = Bind<RectTransform>("Pages/Content");
        _shopRect = Bind<RectTransform>("Pages/Content/ShopPage");
        _homeView = Bind<HomeView>("Pages/Content/HomePage");
        _tempLeaderRect = Bind<RectTransform>("Pages/Content/LeaderPage");
        _rectTabsContainer = Bind<RectTransform>("Tabs");
        _rectTabsRoot = Bind<RectTransform>("Tabs/Root");
        for (var i = 0; i < _togTabs.Length; i++) _togTabs[i] = Bind<HomeTab>($"Tabs/Root/Tab{i}");
        _objClickMask = Transform.Find("ClickMask")?.GameObject;
        _scrollbar = TryBind<Scrollbar>("Indicator");
        _btnLockTip = TryBind<Button>("Pages/Content/LeaderPage/LockTip");
        _tmpLockTip = TryBind<Label>("Pages/Content/LeaderPage/LockTip/Tip");
        // The shop fills its page; without its page content the placeholder stays.
        _shopView = Services.Shop.Screens.HomeShopView.Create(_shopRect);
        if (_shopView != null) _shopRect.Find("Placeholder")?.GameObject.SetActive(false);
        base.OnInit(userData);
        _homeView.OnInit(userData);
        _shopView?.OnInit();
    }

    protected override void AddButtonListener()
    {
        if (_btnLockTip != null) _btnLockTip.Clicked += OnLockTipClicked;
        foreach (var tab in _togTabs) tab.TurnedOn += OnTabTurnedOn;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _homeView?.OnOpen(OpenData);
        _shopView?.OnOpen();
        // The screen was just placed in its group: lay the canvases out so the widths below are the screen's.
        UiScreen.Of(Runtime).PrepareLayout();
        SetUI();
        _pageScroll!.Init(HomePageIndex, 0);
        SetTabsOn(HomePageIndex);
        SetTabWidths(HomePageIndex, -1);
        if (GameCenter.UI != null) UIExtension.CloseUIForm(GameCenter.UI, EnumUIForm.GameView);
        if (GameCenter.UserGameData?.Profile.IsMusicOn != false) GameCenter.Sound?.PlayMusic(EnumSound.BGMInHome);
        Subscribe(ClickPermissionChangedEventArgs.EventId, OnClickPermissionChanged);
        _pageScroll.OnPageChanged += OnPageChanged;
        _pageScroll.OnPageMoveEnd += OnPageMoveEnd;
        m_AwaitingFirstFrame = true;
        var player = GameCenter.UserGameData;
        Log.Info($"Home opened from '{From}': current level {player?.Level ?? 1}, coins {player?.Wallet.Coins ?? 0}, lives {player?.Lives.Life ?? 0}.");
        PopupController.Instance.StartPopup(From);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (_scrollbar != null && _pageScroll?.rect != null) _scrollbar.SetValueWithoutNotify(_pageScroll.rect.HorizontalNormalizedPosition);
        if (!m_AwaitingFirstFrame) return;
        // The first frame that takes input on the screen: what the start-up benchmark waits for.
        m_AwaitingFirstFrame = false;
        Log.Info("Home interactive.");
        LevelWarmUp.DrawAhead(Runtime);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _homeView?.OnClose(isShutdown, userData);
        _shopView?.OnClose();
        if (_pageScroll != null)
        {
            _pageScroll.OnPageChanged -= OnPageChanged;
            _pageScroll.OnPageMoveEnd -= OnPageMoveEnd;
        }
        m_TabWidthTween?.Kill();
        // Leaving home (a level starts) ends the visit's popups: none may open over the level.
        if (Runtime.Services.TryGet<PopupController>() is { } popups) popups.StopPopup();
    }

    /// <summary>Lays the three pages out one screen width apart and sizes the tabs.</summary>
    public void SetUI()
    {
        var w = ((RectTransform)Transform).Size.X;
        var content = _rectViewContent!;
        var h = content.SizeDelta.Y;
        content.SizeDelta = new Vector2(2 * w, h);
        var pages = new[] { _shopRect!, (RectTransform)_homeView!.Transform, _tempLeaderRect! };
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SizeDelta = new Vector2(w, h);
            pages[i].AnchoredPosition = new Vector2((i + 0.5f) * w, pages[i].AnchoredPosition.Y);
        }
        SetClickPermission();
    }

    private void SetTabsOn(int page)
    {
        for (var i = 0; i < _togTabs.Length; i++)
            if (i == page) _togTabs[i].IsOn = true;
    }

    // The tab of the current page is wide, the two others narrow; -1 leaves no tab growing.
    private void SetTabWidths(int on, int growing, float x = 0)
    {
        var total = _rectTabsContainer!.Size.X;
        var off = SideTabShare * total;
        var onWidth = total - 2 * off;
        for (var i = 0; i < _togTabs.Length; i++)
        {
            var width = i == on ? (growing < 0 ? onWidth : off + x) : i == growing ? onWidth - x : off;
            _togTabs[i].Content.SizeDelta = new Vector2(width, TabHeight);
        }
        LayoutSystem.ForceRebuild(_rectTabsRoot!);
    }

    public void SetClickPermission()
    {
        if (_objClickMask != null) _objClickMask.SetActive(PopupController.Instance.DisableClick);
    }

    private void OnClickPermissionChanged(object? sender, GameEventArgs e) => SetClickPermission();

    private void OnPageMoveEnd() => SetClickPermission();

    private void OnPageChanged(int last, int cur)
    {
        Log.Info($"Home page {cur} chosen (was {last}).");
        SetClickPermission();
        if (cur >= 0 && cur < _togTabs.Length) _togTabs[cur].IsOn = true;
        var total = _rectTabsContainer!.Size.X;
        var off = SideTabShare * total;
        var on = total - 2 * off;
        m_TabWidthTween?.Kill();
        m_TabWidthTween = TweenManager.For(Runtime).Float(0, on - off, 10 / 60f, x =>
        {
            if (last >= 0 && last < _togTabs.Length) _togTabs[last].Content.SizeDelta = new Vector2(on - x, TabHeight);
            if (cur >= 0 && cur < _togTabs.Length) _togTabs[cur].Content.SizeDelta = new Vector2(off + x, TabHeight);
            LayoutSystem.ForceRebuild(_rectTabsRoot!);
        }).WithEase(Ease.InOutSine);
    }

    private void OnTabTurnedOn(HomeTab tab)
    {
        _pageScroll?.PageTo(tab._pageIndex);
        var action = tab._pageIndex switch { 0 => "shop", 2 => "leaderboard", _ => null };
        if (action != null) BehaviorTrackerUtil.Instance.HomePage(action, BehaviorFrom);
    }

    /// <summary>Allows or stops dragging between the pages (the tutorial holds the player on the home page).</summary>
    public void EnablePageDrag(bool isEnable)
    {
        if (_pageScroll?.rect != null) _pageScroll.rect.Enabled = isEnable;
    }

    public void PlayEnterAnim(float delay)
    {
        _homeView?.PlayEnterAnim(delay);
        var bar = _rectTabsContainer!;
        bar.KillTweens();
        bar.AnchoredPosition = bar.AnchoredPosition with { Y = -TabBarTravel };
        bar.TweenAnchoredPosition(bar.AnchoredPosition with { Y = 0 }, 0.3f).WithEase(Ease.OutBack);
    }

    public void PlayExitAnim(float delay, bool needOverlay)
    {
        _homeView?.PlayExitAnim(delay, needOverlay);
        var bar = _rectTabsContainer!;
        bar.KillTweens();
        if (needOverlay) bar.AddCanvas(OverlaySortingOrder);
        bar.AnchoredPosition = bar.AnchoredPosition with { Y = 0 };
        var tween = bar.TweenAnchoredPosition(bar.AnchoredPosition with { Y = -TabBarTravel }, 0.3f).WithEase(Ease.InBack);
        if (needOverlay)
        {
            tween.OnComplete(() => bar.DestroyCanvas());
            tween.OnKill(() => bar.DestroyCanvas());
        }
    }

    private void OnLockTipClicked()
    {
        if (_btnLockTip == null || _tmpLockTip == null) return;
        _btnLockTip.Interactable = false;
        var tip = _tmpLockTip;
        tip.GameObject.SetActive(true);
        tip.Transform.LocalScale = new Vector3(0.3f);
        tip.Color = Color.White;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(tip.Transform.TweenScale(1.1f, 7 / 60f));
        seq.Append(tip.Transform.TweenScale(1f, 13 / 60f));
        seq.AppendInterval(28 / 60f);
        seq.Append(tip.TweenColor(Color.White with { A = 0 }, 0.25f));
        seq.OnComplete(() =>
        {
            if (_btnLockTip.IsAlive()) _btnLockTip.Interactable = true;
            if (tip.IsAlive()) tip.GameObject.SetActive(false);
        });
    }
}
