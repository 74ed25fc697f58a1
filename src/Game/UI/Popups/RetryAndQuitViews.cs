/*
 * Takes the player out of a level or back into it through three popups. GameSettingsView sits over
 * a paused level and either resumes it, quits it, or opens LevelQuitView when something would be
 * lost. LevelQuitView walks through the loss pages and ends in QuitLevel or in resuming.
 * LevelRetryView restarts the level or returns home, by way of MoreLifeView when no life is left.
 * The level itself is changed through PopupServices.LevelFlow, and each popup has a flag, cleared
 * in OnOpen, that makes it ignore clicks once a final choice is made.
 */
namespace Game.UI.Popups;

/// <summary>
/// Form 1006: after a level was given up (the life is already taken): play it again, with the two boosters once
/// they are unlocked, or go home. Both ways may show an interstitial first; its failure goes the same way.
/// </summary>
public sealed class LevelRetryView : GuiFormPopUp
{
    public const float HeightWithBoosters = 1245f;
    public const float HeightWithoutBoosters = 985f;

    private RectTransform? m_Panel, m_Heart, m_BoosterRow;
    private BoosterPair m_Boosters = new(null, null);
    private bool m_Leaving;

    public bool BoosterUnlocked { get; private set; }
    public BoosterItem? Lightning => m_Boosters.Lightning;
    public BoosterItem? SandGlass => m_Boosters.SandGlass;

    // The template lays the popup out for the tall panel; the short one (no booster row) keeps the title and close
    // button on its top edge, the retry button as far above its bottom edge, and the caption as far below the heart.
    private readonly List<(RectTransform Rect, float FromTop)> m_OnTop = new();
    private (RectTransform Rect, float FromBottom)? m_OnBottom;
    private (RectTransform Rect, float BelowHeart)? m_Caption;

    /// <summary>
    /// Measures the template's distances once, while the panel still has its template height; after
    /// OnOpen has resized it the numbers would be wrong. The edges assume a panel anchored at its
    /// centre: at Y 0 and height 1245 the top is 622.5, so a title at 560 is remembered as 62.5
    /// from the top. The heart must be bound before this runs, or the caption is not remembered.
    /// </summary>
    private void RememberLayout()
    {
        if (m_Panel == null) return;
        var top = m_Panel.AnchoredPosition.Y + m_Panel.SizeDelta.Y / 2;
        var bottom = m_Panel.AnchoredPosition.Y - m_Panel.SizeDelta.Y / 2;
        foreach (var name in new[] { "Container/Title", "Container/Close" })
            if (TryBind<RectTransform>(name) is { } r) m_OnTop.Add((r, top - r.AnchoredPosition.Y));
        if (TryBind<RectTransform>("Container/Retry") is { } retry) m_OnBottom = (retry, retry.AnchoredPosition.Y - bottom);
        if (TryBind<RectTransform>("Container/Caption") is { } caption && m_Heart != null) m_Caption = (caption, m_Heart.AnchoredPosition.Y - caption.AnchoredPosition.Y);
    }

    /// <summary>
    /// Rebuilds each position from the remembered distance, not from the current position, so
    /// repeated openings do not drift. At height 985 the top is 492.5, and a title remembered at
    /// 62.5 lands on 430. Runs after the panel's height and the heart's position are set, since it
    /// reads both.
    /// </summary>
    private void PlaceAroundPanel()
    {
        if (m_Panel == null) return;
        var top = m_Panel.AnchoredPosition.Y + m_Panel.SizeDelta.Y / 2;
        var bottom = m_Panel.AnchoredPosition.Y - m_Panel.SizeDelta.Y / 2;
        foreach (var (rect, fromTop) in m_OnTop) rect.AnchoredPosition = rect.AnchoredPosition with { Y = top - fromTop };
        if (m_OnBottom is var (retry, fromBottom)) retry.AnchoredPosition = retry.AnchoredPosition with { Y = bottom + fromBottom };
        if (m_Caption is var (caption, below) && m_Heart != null) caption.AnchoredPosition = caption.AnchoredPosition with { Y = m_Heart.AnchoredPosition.Y - below };
    }

    protected override void AddButtonListener()
    {
        m_Panel = TryBind<RectTransform>("Container/Panel");
        m_Heart = TryBind<RectTransform>("Container/Heart");
        m_BoosterRow = TryBind<RectTransform>("Container/Boosters");
        m_Boosters = new BoosterPair(TryBind<BoosterItem>("Container/Boosters/Lightning"), TryBind<BoosterItem>("Container/Boosters/SandGlass"));
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += OnCloseClicked;
        if (TryBind<Button>("Container/Retry") is { } retry) retry.Clicked += OnRetry;
        RememberLayout();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Leaving = false;
        PopupUi.Close(EnumUIForm.GameView);
        Subscribe(PurchaseToolSuccessEventArgs.EventId, OnToolPurchaseSuccess);
        // One unlocked booster is enough for the row and the tall panel.
        BoosterUnlocked = !PopupServices.IsToolLocked(EnumTool.Lightning) || !PopupServices.IsToolLocked(EnumTool.SandGlass);
        if (m_Panel != null) m_Panel.SizeDelta = m_Panel.SizeDelta with { Y = BoosterUnlocked ? HeightWithBoosters : HeightWithoutBoosters };
        if (m_Heart != null) m_Heart.AnchoredPosition = m_Heart.AnchoredPosition with { Y = BoosterUnlocked ? 217f : 0f };
        PlaceAroundPanel();
        m_BoosterRow?.GameObject.SetActive(BoosterUnlocked);
        UpdateTools(true);
        PopupUi.Tracker.StartLevelPage("show", From);
    }

    protected override void OnReveal()
    {
        base.OnReveal();
        UpdateTools(false);
    }

    /// <summary>
    /// OnOpen passes true and OnReveal false, so coming back to the popup is told apart from a
    /// fresh opening. With both boosters locked the pair is left alone.
    /// </summary>
    private void UpdateTools(bool reset)
    {
        if (BoosterUnlocked) m_Boosters.Update(reset, From);
    }

    private void OnCloseClicked()
    {
        if (m_Leaving) return;
        m_Leaving = true;
        var flow = PopupServices.LevelFlow(Runtime);
        // Success and failure get the same action, so a missing interstitial cannot keep the
        // player from going home.
        flow.PlayInterstitial("level_" + From, () => flow.ReturnHome(false), () => flow.ReturnHome(false));
        Close();
        PopupUi.PlayClick();
    }

    private void OnRetry()
    {
        PopupUi.PlayClick();
        if (m_Leaving) return;
        var flow = PopupServices.LevelFlow(Runtime);
        if (PopupServices.HasLives())
        {
            m_Leaving = true;
            // The selection is read before Close and captured by both callbacks, so the restart
            // does not depend on the popup's state once the interstitial is over. Locked boosters
            // give an empty list.
            var boosters = BoosterUnlocked ? m_Boosters.Selected() : new List<EnumTool>();
            Close();
            flow.PlayInterstitial("level_restart", () => flow.RestartLevel(boosters), () => flow.RestartLevel(boosters));
            return;
        }
        // Copied to a local because the success action runs after this popup has closed, and the
        // reopened one should carry the same origin.
        var from = From;
        PopupUi.Open(EnumUIForm.MoreLifeView, "fail", new MoreLifeInfo
        {
            successAction = () => PopupUi.Open(EnumUIForm.LevelRetryView, from, dontClose: true),
            failAction = () =>
            {
                // With status None there is no level left to return from, so ReturnHome is not
                // called.
                if (PopupServices.LevelFlow(Runtime).Status != GameStatus.None) PopupServices.LevelFlow(Runtime).ReturnHome(false);
            },
        }, dontClose: true, closeLast: false);
        Close();
    }

    /// <summary>
    /// PurchaseToolView fires this event from Grant, so a booster bought over this popup is
    /// selected straight away.
    /// </summary>
    private void OnToolPurchaseSuccess(object? sender, GameEventArgs e)
    {
        if (e is PurchaseToolSuccessEventArgs bought) m_Boosters.Select(bought.Type);
    }
}

/// <summary>
/// Form 1016: confirms quitting a running level when something would be lost: the win-streak page, then the
/// tokens page, then the quit. Close or Stay go back to the paused level. Game time stops while it is open.
/// </summary>
public sealed class LevelQuitView : GuiFormPopUp
{
    private RectTransform? m_StreakPage, m_TokenPage;
    private bool m_Finished;

    public int Step { get; private set; }
    public int ShownPages { get; private set; }

    /// <summary>The loss page shown: "Streak", "Tokens" or empty.</summary>
    public string CurrentPage { get; private set; } = string.Empty;

    /// <summary>
    /// Step is already one past the page on screen: the streak page shows at Step 1 and the tokens
    /// page at Step 2.
    /// </summary>
    public string StepType => Step switch { 1 => "lose_buff", 2 => "lose_token", _ => string.Empty };

    protected override void AddButtonListener()
    {
        m_StreakPage = TryBind<RectTransform>("Container/Pages/Streak");
        m_TokenPage = TryBind<RectTransform>("Container/Pages/Tokens");
        // The exit is tracked before StepNext, which moves Step on and would report the next
        // page's type instead.
        if (TryBind<Button>("Container/Leave") is { } leave) leave.Clicked += () => { PopupUi.PlayClick(); PopupUi.Tracker.ExitLevelPage("exit", StepType); StepNext(true); };
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += Stay;
        if (TryBind<Button>("Container/Stay") is { } stay) stay.Clicked += () => { PopupUi.PlayClick(); Stay(); };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Finished = false;
        Step = ShownPages = 0;
        CurrentPage = string.Empty;
        m_StreakPage?.GameObject.SetActive(false);
        m_TokenPage?.GameObject.SetActive(false);
        StepNext(false);
        PopupUi.Tracker.ExitLevelPage("show", StepType);
        PopupUi.SetTimeScale(Runtime, 0f);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Step = ShownPages = 0;
        // Closed some other way than Stay or Leave: game time must not stay stopped under a level that is not paused.
        if (PopupServices.LevelFlow(Runtime).Status != GameStatus.Paused) PopupUi.SetTimeScale(Runtime, 1f);
    }

    /// <summary>
    /// Moves to the next page that applies, or quits when none is left. Without a win streak but
    /// with tokens at stake, step 0 is passed over, step 1 shows the tokens page and Step ends at
    /// 2; the next Leave finds s = 2 and quits. A bonus level skips the streak page whatever the
    /// streak.
    /// </summary>
    private void StepNext(bool withAnim)
    {
        if (m_Finished) return;
        var flow = PopupServices.LevelFlow(Runtime);
        while (true)
        {
            var s = Step;
            Step = s + 1;
            if (s == 0 && (GameCenter.UserGameData?.WinStreak ?? 0) >= 1 && !flow.IsBonusLevel)
            {
                Show(m_StreakPage, "Streak");
                break;
            }
            if (s == 1 && flow.CheckTokenLost() is { Count: > 0 } tokens)
            {
                m_TokenPage?.GameObject.GetComponent<LevelFailedToken>()?.Init(tokens);
                Show(m_TokenPage, "Tokens");
                break;
            }
            if (s < 2) continue;
            // Set before Close so that a further click on Leave or Stay does nothing while the
            // popup goes away.
            m_Finished = true;
            Close();
            flow.QuitLevel("quit");
            return;
        }
        // OnOpen passes false for the first page; only a page change made by Leave replays the
        // reveal.
        if (withAnim) OnReveal();
    }

    private void Show(RectTransform? page, string name)
    {
        ShownPages++;
        CurrentPage = name;
        m_StreakPage?.GameObject.SetActive(page == m_StreakPage);
        m_TokenPage?.GameObject.SetActive(page == m_TokenPage);
    }

    private void Stay()
    {
        if (m_Finished) return;
        // Tracked before Close, because OnClose resets Step and StepType would then be empty.
        PopupUi.Tracker.ExitLevelPage("close", StepType);
        m_Finished = true;
        Close();
        var flow = PopupServices.LevelFlow(Runtime);
        // A paused level is resumed through the flow, which OnClose allows for by leaving game
        // time alone in that status. In any other status only the time scale is restored.
        if (flow.Status == GameStatus.Paused) flow.ResumeGame();
        else PopupUi.SetTimeScale(Runtime, 1f);
    }
}

/// <summary>
/// Form 1003: the in-level settings over a paused level: sound switches, continue, and quit — through the quit
/// confirmation when quitting would lose something.
/// </summary>
public sealed class GameSettingsView : GuiFormPopUp
{
    private bool m_Done;

    protected override void AddButtonListener()
    {
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += Resume;
        if (TryBind<Button>("Container/Continue") is { } cont) cont.Clicked += () => { PopupUi.PlayClick(); Resume(); };
        if (TryBind<Button>("Container/Quit") is { } quit) quit.Clicked += Quit;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Done = false;
    }

    private void Resume()
    {
        if (m_Done) return;
        m_Done = true;
        Close();
        var flow = PopupServices.LevelFlow(Runtime);
        if (flow.Status == GameStatus.Paused) flow.ResumeGame();
    }

    /// <summary>
    /// The level is not resumed here: LevelQuitView opens over it still paused, and its Stay is
    /// what resumes it.
    /// </summary>
    private void Quit()
    {
        PopupUi.PlayClick();
        if (m_Done) return;
        m_Done = true;
        Close();
        var flow = PopupServices.LevelFlow(Runtime);
        if (flow.HasAnyLost()) PopupUi.Open(EnumUIForm.LevelQuitView, string.Empty);
        else flow.QuitLevel("quit");
    }
}
