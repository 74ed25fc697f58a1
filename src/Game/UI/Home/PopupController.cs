using Game.Data;

namespace Game.UI.Home;

/// <summary>
/// The automatic popups of a home visit: on every opening of the home screen the kinds whose pacing allows them
/// are queued by the popup table's priority, then shown one at a time, each only while no popup is on screen,
/// and no more per visit than the remote limit. The queue advances on every screen that opens or closes.
/// One per runtime, created on first use.
/// </summary>
public sealed class PopupController
{
    private readonly LinkedList<EnumPopup> _ll = new();
    private readonly Dictionary<EnumPopup, Func<bool>> m_Kinds = new();
    private readonly EngineRuntime m_Runtime;
    private EventComponent? m_Events;
    private bool _startPopUp;
    private int _fillCount;
    private int _popupCount;
    private bool _hasShowPlayAnim;
    private string _from = string.Empty;
    private bool m_Advancing;
    private string? m_WaitedFor;

    private PopupController(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        RegisterKind(EnumPopup.Rate, TryShowRate);
        RegisterKind(EnumPopup.IslandUnlockView, TryShowIslandUnlock);
        RegisterKind(EnumPopup.DailySign, TryShowDailySign);
        RegisterKind(EnumPopup.Raffle, () => GameCenter.UserGameData?.CheckRaffleAutoPopup(IsLaunchPop) == true
            && TryOpen(EnumUIForm.RaffleWheelView, "home", null, dontClose: false));
        RegisterKind(EnumPopup.DailyQuest, () => GameCenter.UserGameData?.Quest.TryToAutoPopupDailyQuestView() == true
            && TryOpen(EnumUIForm.DailyQuestView, "force_show", null, dontClose: true));
        RegisterKind(EnumPopup.NoAdView, TryShowNoAds);
        RegisterKind(EnumPopup.ProgressBar, TryShowProgressBar);
        RegisterKind(EnumPopup.ProgressBarDoubleToken, TryShowDoubleToken);
        RegisterKind(EnumPopup.DailyBundle, TryShowDailyBundle);
    }

    private bool TryShowDailyBundle()
    {
        var events = Game.Activity.Events.ActivityController.For(m_Runtime);
        if (!events.TryGetOpenedActivity<Game.Activity.DailyBundle.DailyBundleActivity>(Game.Activity.TypeOfActivity.DailyBundle, out var bundle)
            || !bundle!.CanAutoPopupDailyBundleView()) return false;
        return TryOpen(EnumUIForm.DailyBundleView, "force_show", bundle, dontClose: true);
    }

    /// <summary>The controller of the current runtime; made, and subscribed to screen changes, on first use.</summary>
    public static PopupController Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("The popup queue needs a running engine runtime.");
            var known = runtime.Services.TryGet<PopupController>();
            if (known != null)
            {
                // A restarted framework scene has a new event component: follow it.
                if (known.m_Events != GameCenter.Event) known.Init();
                return known;
            }
            var made = new PopupController(runtime);
            runtime.Services.Set(made);
            made.Init();
            return made;
        }
    }

    /// <summary>Home clicks are blocked; nothing in this game blocks them.</summary>
    public bool DisableClick { get; private set; }

    /// <summary>False before the queue ever started; else true once it is empty or has shown its limit.</summary>
    public bool PopupFinished
    {
        get
        {
            if (!_startPopUp) return false;
            if (_ll.Count == 0) return true;
            var limit = HomeRemoteSettings.PopupTimesLimit(m_Runtime);
            return limit > 0 && _popupCount >= limit;
        }
    }

    /// <summary>True during the first home visit after launch.</summary>
    public bool IsLaunchPop => _fillCount < 2;

    public string From => _from;

    /// <summary>The queued kinds, next first.</summary>
    public IReadOnlyCollection<EnumPopup> Queue => _ll;

    public bool HasShownPlayAnim => _hasShowPlayAnim;

    /// <summary>
    /// Says how a kind is shown: the function returns true when it opened its popup (or started its
    /// animation), false when its condition does not hold now. Kinds without one are never shown.
    /// </summary>
    public void RegisterKind(EnumPopup kind, Func<bool> tryShow) => m_Kinds[kind] = tryShow;

    private void Init()
    {
        if (m_Events.IsAlive())
        {
            m_Events!.Unsubscribe(OpenUIFormSuccessEventArgs.EventId, OnUIChanged);
            m_Events.Unsubscribe(CloseUIFormCompleteEventArgs.EventId, OnUIChanged);
        }
        m_Events = GameCenter.Event;
        if (m_Events == null)
        {
            Log.Warning("The popup queue has no event component; it advances only when asked.");
            return;
        }
        m_Events.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnUIChanged);
        m_Events.Subscribe(CloseUIFormCompleteEventArgs.EventId, OnUIChanged);
    }

    /// <summary>Fills the queue for a home visit and shows the first popup that may show.</summary>
    public void StartPopup(string? from)
    {
        _from = from ?? string.Empty;
        Fill();
        CheckClickPermission();
        _popupCount = 0;
        _startPopUp = true;
        _hasShowPlayAnim = false;
        m_WaitedFor = null;
        ShowNext();
    }

    /// <summary>
    /// Ends the run: the home screen closing (a level starting) must not let leftover kinds open home popups
    /// over the loading curtain or a running level.
    /// </summary>
    public void StopPopup()
    {
        _startPopUp = false;
        _ll.Clear();
    }

    public bool CheckStreakToken() => false;

    private void OnUIChanged(object? sender, GameEventArgs e) => ShowNext();

    // Priority order, enum order among equals. A kind left from an interrupted visit is not queued twice, so
    // the same popup never shows twice in one visit.
    private void Fill()
    {
        _fillCount++;
        var player = GameCenter.UserGameData;
        if (player == null) return;
        foreach (var kind in Enum.GetValues<EnumPopup>())
        {
            if (kind == EnumPopup.None || _ll.Contains(kind) || !player.Popups.CheckPopup(kind)) continue;
            var priority = PopupPriorities.Of(m_Runtime, kind);
            var node = _ll.First;
            while (node != null && PopupPriorities.Of(m_Runtime, node.Value) <= priority) node = node.Next;
            if (node == null) _ll.AddLast(kind);
            else _ll.AddBefore(node, kind);
        }
    }

    public void CheckClickPermission()
    {
        if (DisableClick)
        {
            DisableClick = false;
            GameCenter.Event?.Fire(this, ClickPermissionChangedEventArgs.Create(null));
        }
        var limit = HomeRemoteSettings.PopupTimesLimit(m_Runtime);
        if (_ll.Count == 0 || (limit >= 1 && _popupCount >= limit)) _hasShowPlayAnim = true;
    }

    /// <summary>Shows the next popup that may show, unless a popup is on screen; the popup's closing calls this again.</summary>
    public void ShowNext()
    {
        // A popup opened from here raises screen events; they are queued, but a direct call must not nest.
        if (m_Advancing) return;
        m_Advancing = true;
        try
        {
            while (_startPopUp)
            {
                CheckClickPermission();
                var limit = HomeRemoteSettings.PopupTimesLimit(m_Runtime);
                var ui = GameCenter.UI;
                if (ui != null && UIExtension.CoveringUIForm(ui, UIExtension.AutoPopupDepth) is { } covering)
                {
                    // Said once per form and visit: a form left open over home would otherwise hold the queue silently.
                    if (_ll.Count > 0 && m_WaitedFor != covering.UIFormAssetName)
                    {
                        m_WaitedFor = covering.UIFormAssetName;
                        Log.Info($"Home popups wait for '{covering.UIFormAssetName}' to close ({_ll.Count} queued).");
                    }
                    return;
                }
                if (_ll.Count == 0 || (limit > 0 && _popupCount >= limit))
                {
                    _ll.Clear();
                    _popupCount = 0;
                    return;
                }
                var kind = _ll.First!.Value;
                _ll.RemoveFirst();
                if (!Check(kind)) continue;
                _popupCount++;
                GameCenter.UserGameData?.Popups.OnPopup(kind);
                Log.Info($"Home popup {kind} shown ({_popupCount} this visit).");
                return;
            }
        }
        finally
        {
            m_Advancing = false;
        }
    }

    /// <summary>Queues a kind while the queue runs (a home entry that appeared); shown at once when it is the only one.</summary>
    public void AddPopupType(EnumPopup type, bool addFirst)
    {
        if (!_startPopUp || _ll.Contains(type) || GameCenter.UserGameData?.Popups.CheckPopup(type) != true) return;
        if (addFirst) _ll.AddFirst(type);
        else _ll.AddLast(type);
        if (_ll.Count == 1) ShowNext();
    }

    private bool Check(EnumPopup kind)
    {
        if (!m_Kinds.TryGetValue(kind, out var tryShow)) return false;
        try
        {
            return tryShow();
        }
        catch (Exception e)
        {
            // One broken popup must not stop the visit's other popups.
            Log.Exception(e, $"Home popup {kind} could not be shown");
            return false;
        }
    }

    // ---------------- the kinds this screen owns ----------------

    private bool TryShowRate()
    {
        var settings = GameCenter.Setting;
        var player = GameCenter.UserGameData;
        var ui = GameCenter.UI;
        if (settings == null || player == null || ui == null) return false;
        var rate = HomeRemoteSettings.RateUs(m_Runtime);
        if (!RateRule.IsDue(SavedKeys.UserHasRate.Read(settings), SavedKeys.ShowRateLevel.Read(settings), player.Level, rate.unlock_level, rate.interval))
            return false;
        return UIExtension.OpenUIForm(ui, EnumUIForm.RateUsView, _from, null, dontClose: true, closeLast: true) != null;
    }

    // A kind whose screen the content does not ship (yet) counts as a condition that fails: no error, no showing.
    private bool TryOpen(EnumUIForm form, string from, object? payload, bool dontClose)
    {
        var ui = GameCenter.UI;
        var row = m_Runtime.Services.TryGet<IUIFormTable>()?.GetUIForm((int)form);
        if (ui == null || row == null || !UiTemplates.Has(m_Runtime, row.AssetPath)) return false;
        return UIExtension.OpenUIForm(ui, form, from, payload, dontClose, closeLast: true) != null;
    }

    private bool TryShowDailySign()
    {
        if (GameCenter.UserGameData?.Sign.CanShowSignView() != true) return false;
        // Already open (opened by its entry): it shows today's state and counts as this visit's showing.
        if (GameCenter.UI != null && UIExtension.HasUIForm(GameCenter.UI, EnumUIForm.DailySignView)) return true;
        return TryOpen(EnumUIForm.DailySignView, "auto", null, dontClose: true);
    }

    // Not on the first visit after launch, and only on the days' first and seventh interstitial.
    private bool TryShowNoAds()
    {
        var player = GameCenter.UserGameData;
        if (player == null || _fillCount < 2 || Services.Shop.ShopController.Instance.IsNoAdVip) return false;
        if (player.Daily.DailyInterstitialTimes is not (1 or 7)) return false;
        return TryOpen(EnumUIForm.NoAdView, "auto", null, dontClose: false);
    }

    // The collection event shows the tokens gained since the last visit; its showing resumes the queue when it ends.
    private bool TryShowProgressBar()
        => Activity.Events.ActivityController.For(m_Runtime).TryGetOpenedActivity<Activity.ProgressBar.ProgressBarActivity>(Activity.TypeOfActivity.ProgressBar, out var collection)
           && collection!.TryToPlayProgressAnim();

    private bool TryShowDoubleToken()
    {
        if (!Activity.Events.ActivityController.For(m_Runtime).TryGetOpenedActivity<Activity.ProgressBar.ProgressBarActivity>(Activity.TypeOfActivity.ProgressBar, out var collection)
            || !collection!.CanShowDoubleTokenView() || !TryOpen(EnumUIForm.ProgressBarDoubleTokenView, "force_show", collection, dontClose: true)) return false;
        collection.OnDoubleTokenViewShown();
        return true;
    }

    private bool TryShowIslandUnlock()
    {
        var player = GameCenter.UserGameData;
        var ui = GameCenter.UI;
        var island = IslandTable.Current();
        if (player == null || ui == null || island == null || player.Profile.IslandUnlockCount >= island.Id) return false;
        return UIExtension.OpenUIForm(ui, EnumUIForm.IslandUnlockView, "force_show", island, closeLast: true) != null;
    }
}

/// <summary>When the rating popup is due.</summary>
public static class RateRule
{
    /// <param name="hasRated">The player rated already.</param>
    /// <param name="showRateLevel">The level at which the popup was last dismissed; 0 when never.</param>
    public static bool IsDue(bool hasRated, int showRateLevel, int level, int unlockLevel, int interval)
    {
        if (hasRated || unlockLevel <= 0 || level < unlockLevel) return false;
        if (showRateLevel == 0) return true;
        if (showRateLevel < 0) return false;
        return level - showRateLevel >= interval;
    }
}
