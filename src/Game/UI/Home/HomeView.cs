/*
 * Drives the home page on behalf of the home screen, which calls OnInit once, then OnOpen and
 * OnClose around each showing. OnInit finds the parts by path and attaches the button handlers;
 * OnOpen subscribes to the avatar and fly-item events and lets SetUI fill the page from the
 * player's level. Play passes through the tutorials, the start popup and the lives check, in that
 * order, before a level starts. PlayEnterAnim and PlayExitAnim move the Play group, the top row
 * and the side columns, and share one sequence field, so starting either stops the other.
 */
using Engine.Diagnostics;
using Game.UI.Home.Islands;
using Game.UI.Widgets;

namespace Game.UI.Home;

/// <summary>
/// The home page (page 1 of the home screen): the player's level with its difficulty tag, the avatar, the coin
/// and life panels, the side-entry columns, the islands button and Play. Not a screen of its own: the home
/// screen hands it its initialisation, openings and closings. Its Play button and panels are the fly targets
/// flying rewards land on.
/// </summary>
public sealed class HomeView : Behaviour, Animation.IHomeFlyTargets
{
    public const string LevelKey = "Home_Level";
    public const float TopRowY = -70f;
    /// <summary>
    /// Distance of each side column from the centre; the left column uses the negative value.
    /// </summary>
    public const float ColumnX = 414.1f;
    public const float ColumnY = -26f;
    public static readonly Vector2 PlayPosition = new(0, 45);

    private Button? _btnPlay, _btnSettings, _btnAvatar;
    private Label? _tmpLevel;
    private Image? _imgDifficult, _imgAvatar;
    private GameObject? _hardTag, _superHardTag, _bonusTag;
    private EntryHandler? _leftEntry, _rightEntry;
    private IslandsEntry? _islandsEntry;
    private CoinPanel? _coinPanel;
    private LifePanel? _lifePanel;
    private Activity.ProgressBar.ProgressBarDoubleToken? _progressBarDoubleToken;
    private RectTransform? _rectTop, _topItemsContent;
    private CanvasGroup? _cgPlay;
    /// <summary>
    /// The component OnOpen subscribed to, kept so that OnClose unsubscribes from that same
    /// instance.
    /// </summary>
    private EventComponent? m_Events;
    /// <summary>
    /// The enter or exit sequence started last. The short pulses on the Play button are not stored
    /// here, so killing this leaves them alone.
    /// </summary>
    private Sequence? m_Choreography;
    private string _from = string.Empty;

    /// <summary>True only while Play runs the tutorial checks (the unlock tutorials accept only then).</summary>
    public bool UnlockGuideEnable { get; private set; }

    public Transform? TsfPlayBtn => _btnPlay?.Transform;
    public IslandsEntry? IslandsEntry => _islandsEntry;
    public CoinPanel? CoinPanel => _coinPanel;
    public LifePanel? LifePanel => _lifePanel;

    /// <summary>Where rewards that are neither coins nor lives land.</summary>
    public Transform? PlayButton => _btnPlay?.Transform;
    public EntryHandler? LeftEntry => _leftEntry;
    public EntryHandler? RightEntry => _rightEntry;
    public string LevelText => _tmpLevel?.Text ?? string.Empty;

    /// <summary>The level type the page shows; read from the level list of the player's level.</summary>
    public LevelType ShownLevelType { get; private set; } = LevelType.Normal;

    /// <summary>
    /// A missing node and a node without the component both end in the same exception, so a
    /// required part fails at initialisation instead of later. Parts looked up with Transform.Find
    /// directly are optional and may stay null.
    /// </summary>
    private T Part<T>(string path) where T : Component
        => Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new Framework.FrameworkException($"The home page has no {typeof(T).Name} at '{path}'.");

    /// <summary>
    /// Run this once per instance: OnClose leaves the click handlers attached, so a second call
    /// would make every click run its handler twice.
    /// </summary>
    public void OnInit(object? userData)
    {
        _rectTop = (RectTransform)Part<RectTransform>("Top");
        _topItemsContent = Transform.Find("Top/Items") as RectTransform;
        _btnAvatar = Part<Button>("Top/Items/Avatar");
        _imgAvatar = Part<Image>("Top/Items/Avatar/Face");
        _tmpLevel = Part<Label>("Top/Items/Level");
        _imgDifficult = Part<Image>("Top/Items/Difficulty");
        _hardTag = Transform.Find("Top/Items/Difficulty/Hard")?.GameObject;
        _superHardTag = Transform.Find("Top/Items/Difficulty/SuperHard")?.GameObject;
        _bonusTag = Transform.Find("Top/Items/Difficulty/Bonus")?.GameObject;
        _btnSettings = Part<Button>("Top/Items/Settings");
        _coinPanel = Part<CoinPanel>("Top/Items/CoinPanel");
        _lifePanel = Part<LifePanel>("Top/Items/LifePanel");
        _progressBarDoubleToken = Transform.Find("PlayArea/PlayGroup/Play/DoubleToken")?.GameObject.GetComponent<Activity.ProgressBar.ProgressBarDoubleToken>();
        _leftEntry = Part<EntryHandler>("LeftEntry");
        _rightEntry = Part<EntryHandler>("RightEntry");
        _islandsEntry = Transform.Find("Islands")?.GameObject.GetComponent<IslandsEntry>();
        _cgPlay = Part<CanvasGroup>("PlayArea/PlayGroup");
        _btnPlay = Part<Button>("PlayArea/PlayGroup/Play");
        _btnPlay.Clicked += OnPlayClicked;
        _btnSettings.Clicked += OnSettingsClicked;
        _btnAvatar.Clicked += OnAvatarClicked;
    }

    public void OnOpen(OpenUIFormData? data)
    {
        // Kept for the whole visit, because the click reports name the opener.
        _from = data?.From ?? string.Empty;
        m_Events = GameCenter.Event;
        m_Events?.Subscribe(ChangeAvatarEventArgs.EventId, OnAvatarChanged);
        m_Events?.Subscribe(PlayBtnGetFlyItemEventArgs.EventId, OnGetFlyItem);
        SetUI();
    }

    public void OnClose(bool isShutdown, object? userData)
    {
        m_Events?.Unsubscribe(ChangeAvatarEventArgs.EventId, OnAvatarChanged);
        m_Events?.Unsubscribe(PlayBtnGetFlyItemEventArgs.EventId, OnGetFlyItem);
        m_Events = null;
        // After an exit with overlays, the kill callback of this sequence also removes the overlay
        // canvases.
        m_Choreography?.Kill();
        TopCurrencyUIController.Instance.HideTopCurrencyUI();
        // This is the button's own scale, which the two pulse methods change; the choreography
        // scales the parent group instead.
        if (_btnPlay != null) _btnPlay.Transform.LocalScale = Vector3.One;
        _lifePanel?.Close();
        _coinPanel?.Close();
        _progressBarDoubleToken?.OnClose();
    }

    /// <summary>
    /// Without player data the page shows level 1. The level type decides the rest: a Hard level
    /// turns on the difficulty image and the hard tag, turns the other two tags off, and asks for
    /// the sprite "Home_Tag_Hard".
    /// </summary>
    public void SetUI()
    {
        var player = GameCenter.UserGameData;
        var level = player?.Level ?? 1;
        _tmpLevel?.SetLocalText(LevelKey, level.ToString(CultureInfo.InvariantCulture));
        ShownLevelType = LevelTypeOf(level);
        var type = ShownLevelType;
        _imgDifficult?.GameObject.SetActive(type != LevelType.Normal);
        _hardTag?.SetActive(type == LevelType.Hard);
        _superHardTag?.SetActive(type == LevelType.SuperHard);
        _bonusTag?.SetActive(type == LevelType.Bonus);
        // When the sprite is not found, the image keeps the one it had.
        if (type != LevelType.Normal && _imgDifficult != null && Game.Activity.Rewards.SpriteLoader.GetSprite("MainView", $"Home_Tag_{type}") is { } tag) _imgDifficult.Sprite = tag;
        _islandsEntry?.SetUI();
        // The handler reads neither argument, so it doubles as a plain refresh.
        OnAvatarChanged(null, null);
        InitTopCurrencyItem();
        _progressBarDoubleToken?.OnOpen(null);
        _progressBarDoubleToken?.SetPosition(type == LevelType.Normal);
    }

    /// <summary>The coin panel shows the coins without those still flying to it; its count follows their arrival.</summary>
    private void InitTopCurrencyItem()
    {
        _coinPanel?.Init(OnCoinAddClick);
        _lifePanel?.Init(OnLifeAddClick);
    }

    private void OnCoinAddClick() => BehaviorTrackerUtil.Instance.HomePage("coin", _from);

    private void OnLifeAddClick() => BehaviorTrackerUtil.Instance.HomePage("lives", _from);

    // The level lists live in the content; without the resource module (a bare screen) every level reads as normal.
    private LevelType LevelTypeOf(int level)
        => GameCenter.Resource == null ? LevelType.Normal : UpdatableLevelController.Of(Runtime).GetLevelConfig(level)?.LevelType ?? LevelType.Normal;

    private void OnAvatarChanged(object? sender, GameEventArgs? e)
    {
        // Avatar 1 stands in when there is no player data.
        var id = GameCenter.UserGameData?.Profile.GetCurAvatarId() ?? 1;
        if (_imgAvatar != null && Game.Activity.Rewards.SpriteLoader.GetSprite("Settings", $"Avatar_{id}") is { } face) _imgAvatar.Sprite = face;
    }

    private void OnGetFlyItem(object? sender, GameEventArgs e)
    {
        GameCenter.Sound?.PlaySound(EnumSound.FlyBooster);
        if (_btnPlay == null) return;
        var t = _btnPlay.Transform;
        // Stops earlier tweens on the button, so that items landing in quick succession do not
        // compete for its scale. The new pulse takes 8/60 s, about 0.13 s, up and back.
        t.KillTweens();
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(t.TweenScale(1.1f, 4 / 60f).WithEase(Ease.InOutSine));
        seq.Append(t.TweenScale(1f, 4 / 60f).WithEase(Ease.InOutSine));
    }

    public void PlayButtonBreathAnim()
    {
        if (_btnPlay == null) return;
        var t = _btnPlay.Transform;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(t.TweenScale(0.9f, 5 / 60f));
        seq.Append(t.TweenScale(1f, 5 / 60f));
    }

    /// <summary>
    /// Lifts only the item container, not the whole top row. Pair it with DestroyTopContentCanvas,
    /// which takes the canvas away again.
    /// </summary>
    public void AddTopContentCanvas() => _topItemsContent?.AddCanvas(MainView.OverlaySortingOrder);

    public void DestroyTopContentCanvas() => _topItemsContent?.DestroyCanvas();

    /// <summary>Play: the tutorials first, then the level (or the refill popup without lives).</summary>
    public void OnPlayClicked()
    {
        // Also runs when the refill popup calls back into this method, so one visit to that popup
        // can report "play" twice.
        BehaviorTrackerUtil.Instance.HomePage("play", _from);
        var guide = GameCenter.Guide;
        // Open only for the duration of the check below; the finally block closes it again even if
        // a tutorial check throws.
        UnlockGuideEnable = true;
        try
        {
            guide?.CheckAllGuide(null);
        }
        finally
        {
            UnlockGuideEnable = false;
        }
        // A running tutorial uses up this press: no level starts, and the player has to press Play
        // again afterwards.
        if (guide?.IsGuiding == true) return;
        // Once the boosters are in reach the player chooses them on the start popup before every level.
        if (Game.Gameplay.Tools.ToolController.Current.IsToolUnLocked(EnumTool.Scope))
        {
            // This path returns before the lives are looked at, so the check below applies only
            // while the tool is still locked.
            GameController.OpenStartView("home");
            return;
        }
        GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
        var player = GameCenter.UserGameData;
        if (player == null) return;
        // Infinite lives count even at zero: 0 lives with the infinite state active starts the
        // level, 0 lives without it goes on to the refill popup.
        if (player.Lives.Life != 0 || player.Lives.IsInfiniteLife)
        {
            GameController.Instance?.StartLevel("home_page", null, false);
            return;
        }
        // Lives refilled there run Play again from the start, tutorials and all.
        if (GameCenter.UI != null)
            UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.MoreLifeView, "start", new Game.UI.Popups.MoreLifeInfo { successAction = OnPlayClicked }, closeLast: false);
    }

    private void OnAvatarClicked()
    {
        BehaviorTrackerUtil.Instance.HomePage("avatar", _from);
        if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.ProfileSettingsView, "home", false, closeLast: true);
    }

    private void OnSettingsClicked()
    {
        BehaviorTrackerUtil.Instance.HomePage("setting", _from);
        if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.HomeSettingsView, "home", null, closeLast: false);
    }

    // ---------------- enter and exit choreography ----------------

    private void PlaceRows(float topY, float columnY)
    {
        // Sets the top row's height and mirrors both columns at the same height, skipping parts
        // that are missing. At rest the values are -70 for the row and -26 for the columns.
        if (_rectTop != null) _rectTop.AnchoredPosition = new Vector2(0, topY);
        if (_leftEntry?.Transform is RectTransform l) l.AnchoredPosition = new Vector2(-ColumnX, columnY);
        if (_rightEntry?.Transform is RectTransform r) r.AnchoredPosition = new Vector2(ColumnX, columnY);
    }

    /// <summary>
    /// Plays from hidden to rest, with all times counted from the delay. The Play group fades in
    /// while growing from 0.6 to full size by 14/60 s, squashes by 19/60 s and is back in shape by
    /// 24/60 s; the rows arrive by 18/60 s.
    /// </summary>
    public void PlayEnterAnim(float delay)
    {
        _rightEntry?.PlayEntryEnterAnim(delay);
        _leftEntry?.PlayEntryEnterAnim(delay);
        m_Choreography?.Kill();
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        if (_cgPlay != null)
        {
            var play = (RectTransform)_cgPlay.Transform;
            play.LocalScale = new Vector3(0.6f);
            play.AnchoredPosition = new Vector2(0, -25);
            _cgPlay.Alpha = 0;
            seq.Insert(delay, play.TweenScale(1f, 14 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(delay + 14 / 60f, play.TweenScale(new Vector3(1.05f, 0.9f, 1f), 5 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(delay + 19 / 60f, play.TweenScale(1f, 5 / 60f).WithEase(Ease.InOutSine));
            // Rises from -25 to 115, which is 70 above the resting height of 45, then drops to
            // rest by 14/60 s.
            seq.Insert(delay, AnchoredY(play, 115, 9 / 60f));
            seq.Insert(delay + 9 / 60f, AnchoredY(play, PlayPosition.Y, 5 / 60f));
            seq.Insert(delay, _cgPlay.TweenAlpha(1f, 9 / 60f).WithEase(Ease.InOutSine));
        }
        _rectTop?.KillTweens();
        // Parks the rows out of place until the delay has passed. The values equal the end of
        // PlayExitAnim: 521 - 70 = 451 for the top row and -521 for the columns.
        if (_rectTop != null) _rectTop.AnchoredPosition = new Vector2(0, 451);
        if (_leftEntry?.Transform is RectTransform l) l.AnchoredPosition = new Vector2(-ColumnX, -521);
        if (_rightEntry?.Transform is RectTransform r) r.AnchoredPosition = new Vector2(ColumnX, -521);
        // Brings the top row from 351 down to -100 and the columns from -421 up to 30, past their
        // rest positions; the next tween settles them.
        seq.Insert(delay, tweens.Float(421, -30, 11 / 60f, v => PlaceRows(v + TopRowY, -v)).WithEase(Ease.InOutSine));
        // Ends at n = 0, which is exactly TopRowY and ColumnY. Rounding keeps the settling rows on
        // whole units: v = -30.4 gives n = -30, so the top row is at -100 and the columns at 4.
        seq.Insert(delay + 11 / 60f, tweens.Float(-60, 0, 7 / 60f, v => { var n = MathF.Round(v); PlaceRows(n + TopRowY, -n + ColumnY); }).WithEase(Ease.InOutSine));
        m_Choreography = seq;
    }

    public void PlayExitAnim(float delay, bool needOverlay)
    {
        _rightEntry?.PlayEntryExitAnim(delay);
        _leftEntry?.PlayEntryExitAnim(delay);
        // Has to come before the canvases are added: killing an earlier overlay exit runs its
        // RemoveOverlays, which would otherwise take the new canvases away.
        m_Choreography?.Kill();
        var tweens = TweenManager.For(Runtime);
        if (needOverlay)
        {
            // Keeps the leaving parts drawn above the screen that opens; the islands screen asks
            // for this when it opens.
            _rectTop?.AddCanvas(MainView.OverlaySortingOrder);
            _cgPlay?.Transform.AddCanvas(MainView.OverlaySortingOrder);
        }
        var seq = tweens.Sequence();
        if (_cgPlay != null)
        {
            var play = (RectTransform)_cgPlay.Transform;
            // Starts from the resting pose even if this exit cuts an entry short. PlaceRows below
            // does the same for the rows.
            play.LocalScale = Vector3.One;
            play.AnchoredPosition = PlayPosition;
            _cgPlay.Alpha = 1;
            seq.Insert(delay, play.TweenScale(new Vector3(1.05f, 0.9f, 1f), 4 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(delay + 4 / 60f, play.TweenScale(1f, 4 / 60f).WithEase(Ease.InOutSine));
            // The fade is finished at 8/60 s, just when this shrink begins, so the group is
            // already transparent while it shrinks.
            seq.Insert(delay + 8 / 60f, play.TweenScale(0.6f, 12 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(delay, AnchoredY(play, 115, 4 / 60f));
            seq.Insert(delay + 4 / 60f, AnchoredY(play, -25, 7 / 60f));
            seq.Insert(delay, _cgPlay.TweenAlpha(0f, 8 / 60f).WithEase(Ease.InOutSine));
        }
        PlaceRows(TopRowY, ColumnY);
        // A short move the other way first: the top row dips from -70 to -130 and the columns rise
        // from -26 to 34, before the next tween carries both out.
        seq.Insert(delay, tweens.Float(0, -60, 5 / 60f, v => { var n = MathF.Round(v); PlaceRows(n + TopRowY, -n + ColumnY); }).WithEase(Ease.InOutSine));
        seq.Insert(delay + 5 / 60f, tweens.Float(-30, 521, 8 / 60f, v => PlaceRows(v + TopRowY, -v)).WithEase(Ease.InOutSine));
        void RemoveOverlays()
        {
            if (!needOverlay) return;
            // The callback can run after the page's objects are destroyed, hence the alive checks.
            if (_cgPlay.IsAlive()) _cgPlay!.Transform.DestroyCanvas();
            if (_rectTop.IsAlive()) _rectTop!.DestroyCanvas();
        }
        seq.OnComplete(RemoveOverlays);
        // Registered for a kill as well as for completion, so an interrupted exit does not leave
        // its canvases behind.
        seq.OnKill(RemoveOverlays);
        m_Choreography = seq;
    }

    /// <summary>
    /// Animates the height alone; X is read back and kept at every step.
    /// </summary>
    private Tween AnchoredY(RectTransform rt, float y, float duration)
        => TweenManager.For(Runtime).To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration)
            .WithEase(Ease.InOutSine);
}
