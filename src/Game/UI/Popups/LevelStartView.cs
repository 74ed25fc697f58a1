/*
 * Lets the player enter the current level from a popup, with boosters for ordinary levels and
 * without them for bonus levels. LevelStartPopups.Open asks the level flow for the level's type
 * and opens the matching view. Both views then check for lives on a press: with lives they call
 * StartLevel on the flow once per opening, guarded by m_Starting; without lives they open the
 * lives popup, hand it callbacks that bring the start popup back, and close themselves. In
 * LevelStartView the chosen boosters live in m_Boosters, which purchases, the tool guide and the
 * rewarded video also change.
 */
namespace Game.UI.Popups;

/// <summary>
/// Form 1005: the level's number and difficulty, the win streak and the two pre-level boosters before a level.
/// Play hands the chosen boosters to the level flow; without lives the lives popup decides.
/// </summary>
public sealed class LevelStartView : GuiFormPopUp
{
    public const float MidHeightNormal = 850f;
    /// <summary>
    /// The Hard values apply to any level type other than Normal, SuperHard included.
    /// </summary>
    public const float MidHeightHard = 802f;
    public const float MidYNormal = 71.5f;
    public const float MidYHard = 57.5f;
    public const string TitleKey = "Level {0}";

    private static readonly Color NormalTitle = Color.Parse("#FFFFFF");
    private static readonly Color HardTitle = Color.Parse("#FFE3D6");
    private static readonly Color SuperHardTitle = Color.Parse("#F3DDFF");

    private GameObject? m_Hard, m_SuperHard;
    private RectTransform? m_Mid;
    /// <summary>
    /// Starts as an empty pair, so Lightning and SandGlass can be read as null before the controls
    /// are bound.
    /// </summary>
    private BoosterPair m_Boosters = new(null, null);
    private Image? m_TitleImage;
    private Label? m_Title;
    private Button? m_PlaySingle, m_Play, m_Ad, m_Close;
    private LevelStreakInfo? m_Streak;
    private Activity.ProgressBar.ProgressBarDoubleToken? m_DoubleToken;
    /// <summary>
    /// Cleared only in OnOpen, so after a start the buttons begin no other level until the view is
    /// opened anew.
    /// </summary>
    private bool m_Starting;

    public BoosterItem? Lightning => m_Boosters.Lightning;
    public BoosterItem? SandGlass => m_Boosters.SandGlass;
    public LevelType LevelType { get; private set; }
    public Vector3 StreakTipPosition => m_Streak?.TipPosition ?? Vector3.Zero;

    /// <summary>The single Play button shows (no advert offer).</summary>
    public bool ShowsSinglePlay => m_PlaySingle?.GameObject.ActiveSelf ?? false;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // m_Streak is set only in AddButtonListener, so the widget is reached here only if that
        // has already run and the template has one.
        m_Streak?.OnInit();
    }

    protected override void AddButtonListener()
    {
        m_Hard = TryBind<RectTransform>("Container/Hard")?.GameObject;
        m_SuperHard = TryBind<RectTransform>("Container/SuperHard")?.GameObject;
        m_Mid = TryBind<RectTransform>("Container/Mid");
        m_Boosters = new BoosterPair(TryBind<BoosterItem>("Container/Mid/Boosters/Lightning"), TryBind<BoosterItem>("Container/Mid/Boosters/SandGlass"));
        m_TitleImage = TryBind<Image>("Container/Title");
        m_Title = TryBind<Label>("Container/Title/Text");
        m_PlaySingle = TryBind<Button>("Container/PlaySingle");
        m_Play = TryBind<Button>("Container/Play");
        m_Ad = TryBind<Button>("Container/Ad");
        m_Close = TryBind<Button>("Container/Close");
        m_Streak = TryBind<LevelStreakInfo>("Container/Mid/Streak");
        m_DoubleToken = TryBind<Activity.ProgressBar.ProgressBarDoubleToken>("Container/DoubleToken");
        if (m_PlaySingle != null) m_PlaySingle.Clicked += Play;
        if (m_Play != null) m_Play.Clicked += Play;
        if (m_Ad != null) m_Ad.Clicked += Ad;
        if (m_Close != null) m_Close.Clicked += () => { PopupUi.Tracker.StartLevelPage("close", From); Close(); };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Starting = false;
        m_Streak?.OnOpen();
        m_DoubleToken?.OnOpen(null);
        PopupUi.Close(EnumUIForm.GameView);
        // A tool bought, or a tool guide's play press, while the view is open arrives as an event
        // and selects that booster.
        Subscribe(PurchaseToolSuccessEventArgs.EventId, OnToolPurchaseSuccess);
        Subscribe(OutToolGuidePlayClickedEventArgs.EventId, OnToolGuideCompleted);
        SetUI();
        PopupUi.Tracker.StartLevelPage("show", From);
    }

    protected override void OnReveal()
    {
        base.OnReveal();
        // Only the boosters are refreshed here; title, layout and buttons keep what SetUI gave
        // them at opening. The first argument is false here but true in SetUI.
        m_Boosters.Update(false, From);
    }

    protected override void OnAppearAnimCompleted()
    {
        base.OnAppearAnimCompleted();
        // Guides wait for the end of the appear animation, when the controls they may point at
        // have come to rest.
        GameCenter.Guide?.CheckAllGuide(null);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_Streak?.OnClose();
        m_DoubleToken?.OnClose();
    }

    private void SetUI()
    {
        // Without player data the popup is laid out for level 1.
        var level = GameCenter.UserGameData?.Level ?? 1;
        var flow = PopupServices.LevelFlow(Runtime);
        LevelType = flow.GetLevelType(level);
        // The sprite name is built from the enum's name, for example "Level_Title_Bg_Hard", so
        // renaming a LevelType value also means renaming its sprite.
        if (m_TitleImage != null) m_TitleImage.Sprite = PopupSprites.Popup("Level_Title_Bg_" + LevelType);
        m_Hard?.SetActive(LevelType == LevelType.Hard);
        m_SuperHard?.SetActive(LevelType == LevelType.SuperHard);
        if (m_Title != null) m_Title.Color = LevelType switch { LevelType.Hard => HardTitle, LevelType.SuperHard => SuperHardTitle, _ => NormalTitle };
        PopupUi.SetText(m_Title, TitleKey, PopupUi.N(level));
        if (m_Mid != null)
        {
            var normal = LevelType == LevelType.Normal;
            m_Mid.AnchoredPosition = m_Mid.AnchoredPosition with { Y = normal ? MidYNormal : MidYHard };
            m_Mid.SizeDelta = m_Mid.SizeDelta with { Y = normal ? MidHeightNormal : MidHeightHard };
        }
        m_Boosters.Update(true, From);
        // The video gives both boosters, so it is offered only when both are unlocked and the
        // configuration allows it. Play and Ad then stand together in place of PlaySingle.
        var adOffer = !PopupServices.IsToolLocked(EnumTool.Lightning) && !PopupServices.IsToolLocked(EnumTool.SandGlass)
            && PopupServices.Settings(Runtime).VideoStartLevel;
        PopupUi.SetActive(m_PlaySingle, !adOffer);
        PopupUi.SetActive(m_Play, adOffer);
        PopupUi.SetActive(m_Ad, adOffer);
    }

    // Both buttons click and report; without lives the lives popup comes first and the press goes no further.
    private bool PressedWithLives(string action)
    {
        PopupUi.PlayClick();
        PopupUi.Tracker.StartLevelPage(action, From);
        // The press has been reported by now, so presses without lives are counted too. On false
        // the callers must stop, because OpenLives has already closed this view.
        if (PopupServices.HasLives()) return true;
        OpenLives();
        return false;
    }

    private void Play()
    {
        if (PressedWithLives("play")) StartLevel(m_Boosters.Selected());
    }

    private void Ad()
    {
        // Lives are checked before the video, so nobody watches one and then cannot start the
        // level.
        if (!PressedWithLives("ad")) return;
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("start_level_booster", () =>
        {
            // If the view has gone by the time the video ends, no tools are added and no level
            // starts.
            if (!Available) return;
            var player = GameCenter.UserGameData;
            // The tools go into the player's stock first, then are selected, and only then does
            // the level start with them.
            player?.Tools.AddTool(EnumTool.Lightning, 1, "ad");
            player?.Tools.AddTool(EnumTool.SandGlass, 1, "ad");
            m_Boosters.Select(EnumTool.Lightning);
            m_Boosters.Select(EnumTool.SandGlass);
            // Both boosters are named outright instead of read from Selected(), so the start does
            // not depend on what the buttons show.
            StartLevel(new[] { EnumTool.SandGlass, EnumTool.Lightning });
        }, null);
    }

    // The view stays until the level's display replaces it; a second press before then must not start twice.
    private void StartLevel(IReadOnlyList<EnumTool> boosters)
    {
        if (m_Starting) return;
        m_Starting = true;
        PopupServices.LevelFlow(Runtime).StartLevel(From, boosters, false);
    }

    private void OpenLives()
    {
        // Serves as both success and failure action, so the start popup returns even if the player
        // closes the lives popup without gaining a life. It does not return when a player short of
        // coins is sent from home to the shop, as MoreLifeView then drops both actions.
        void Reopen() => PopupUi.Open(EnumUIForm.LevelStartView, "more_life");
        // closeLast is false because this view closes itself in the next step.
        PopupUi.Open(EnumUIForm.MoreLifeView, "start", new MoreLifeInfo { successAction = Reopen, failAction = Reopen }, closeLast: false);
        Close();
    }

    private void OnToolPurchaseSuccess(object? sender, GameEventArgs e)
    {
        if (e is PurchaseToolSuccessEventArgs bought) m_Boosters.Select(bought.Type);
    }

    private void OnToolGuideCompleted(object? sender, GameEventArgs e)
    {
        if (e is OutToolGuidePlayClickedEventArgs guide) m_Boosters.Select(guide.ToolType);
    }
}

/// <summary>Form 1020: the plain start popup of bonus levels, Play and Close only.</summary>
public sealed class BonusLevelStartView : GuiFormPopUp
{
    private bool m_Starting;

    protected override void AddButtonListener()
    {
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += () => { PopupUi.Tracker.StartLevelPage("close", From); Close(); };
        if (TryBind<Button>("Container/Play") is { } play) play.Clicked += Play;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Starting = false;
        PopupUi.Tracker.StartLevelPage("show", From);
    }

    private void Play()
    {
        PopupUi.PlayClick();
        if (PopupServices.HasLives())
        {
            // Checked after the lives, so a second press still clicks but does not start the level
            // twice.
            if (m_Starting) return;
            m_Starting = true;
            // Null stands for no boosters, as this popup offers none.
            PopupServices.LevelFlow(Runtime).StartLevel(From, null, false);
            return;
        }
        // Only a success action is passed: closing the lives popup without a new life does not
        // bring this popup back, unlike in LevelStartView.
        PopupUi.Open(EnumUIForm.MoreLifeView, "bonus_start",
            new MoreLifeInfo { successAction = () => PopupUi.Open(EnumUIForm.BonusLevelStartView, "more_life") }, closeLast: false);
        Close();
    }
}

/// <summary>Opens the start popup of the player's current level: the bonus one for bonus levels, else the booster one.</summary>
public static class LevelStartPopups
{
    public static int? Open(string from)
    {
        var runtime = Engine.Scene.EngineRuntime.Current;
        var level = GameCenter.UserGameData?.Level ?? 1;
        // Without a running engine the level's type cannot be asked, so the booster popup is
        // chosen. The same goes for types other than Bonus.
        var bonus = runtime != null && PopupServices.LevelFlow(runtime).GetLevelType(level) == LevelType.Bonus;
        return PopupUi.Open(bonus ? EnumUIForm.BonusLevelStartView : EnumUIForm.LevelStartView, from);
    }
}
