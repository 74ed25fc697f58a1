/*
 * Runs the popup of a lost level and turns the player's choice into a call on the level flow.
 * OnOpen stops game time and SetUI lays out the first page and the revive buttons. From there a
 * coin or video revive ends in Revive, which calls LevelRevive, while StepNext slides through the
 * loss pages and ends in QuitLevel. These paths share m_Finished, so one opening has one outcome.
 * With the time scale at zero the tweens must run unscaled, and OnClose has to put time and
 * transparency back. LevelFailedToken fills the token page just before it slides in.
 */
using Game.Gameplay.Flow;

namespace Game.UI.Popups;

/// <summary>
/// Draws the tokens a player would lose: up to four slots, each an icon and "x{count}", smaller when four show.
/// </summary>
public sealed class LevelFailedToken : Behaviour
{
    public const int Slots = 4;
    public const float SlotSpacing = 220f;

    /// <summary>
    /// Three tokens stand at X -220, 0 and 220 in full size; four stand at -330, -110, 110 and 330
    /// at scale 0.8. An empty list hides the slots.
    /// </summary>
    public void Init(IReadOnlyList<Vector2Int> tokens)
    {
        var scale = tokens.Count < 4 ? 1f : 0.8f;
        for (var i = 0; i < Slots; i++)
        {
            var slot = Transform.Find("Item" + i);
            if (slot == null) continue;
            var shown = i < tokens.Count;
            // Set both ways, so a slot hidden for an earlier, shorter list comes back when it is
            // needed again.
            slot.GameObject.SetActive(shown);
            if (!shown) continue;
            slot.LocalScale = new Vector3(scale);
            // The tokens shown stand centred under the caption, at the template's spacing, however few there are.
            if (slot is RectTransform cell) cell.AnchoredPosition = cell.AnchoredPosition with { X = (i - (tokens.Count - 1) / 2f) * SlotSpacing };
            if (slot.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon) icon.Sprite = Game.Activity.Rewards.RewardUtility.GetRewardSprite(tokens[i].X);
            if (slot.Find("Count")?.GameObject.GetComponent<Label>() is { } count) count.Text = "x" + PopupUi.N(tokens[i].Y);
        }
    }
}

/// <summary>
/// Form 1017: a level failed by time-out or bomb. Offers a revive for coins or, within the day's and the level's
/// limits, for a rewarded video; declining walks through what will be lost (the win streak, then the tokens)
/// before the level is quit. Game time stops while it is open; holding the dimmed background peeks at the level.
/// </summary>
public sealed class LevelFailedView : GuiFormPopUp
{
    private readonly ScreenTweens m_Tweens = new();
    public const string TimeUpKey = "Time Up!";
    public const string BoomKey = "Boom!";
    public const float SlideDistance = 1080f;
    public const float SlideDuration = 0.8333333f;
    public const int AddedSecondsOnTimeUp = 60;

    private Button? m_CloseButton, m_Coin, m_Ad, m_SingleCoin, m_Mask;
    private Label? m_Price, m_Title;
    private RectTransform? m_Buttons, m_Frame;
    /// <summary>
    /// A page the template lacks is stored as null, so readers must check the value as well as the
    /// key.
    /// </summary>
    private readonly Dictionary<string, RectTransform?> m_Pages = new();
    private RectTransform? m_CurrentPage;
    private Tween? m_Peek;
    /// <summary>
    /// Set by the first revive or quit and cleared only in OnOpen. The button handlers and the
    /// video callback check it before they act.
    /// </summary>
    private bool m_Finished;
    private bool m_HasTrackLogicEvent;

    public TypeOfFail FailType { get; private set; }
    /// <summary>
    /// Counts the steps already tried, not the pages seen. StepNext raises it before it shows a
    /// page, so it is 1 on the streak page, 2 on the token page and 3 once the level is quit.
    /// </summary>
    public int Step { get; private set; }
    /// <summary>
    /// Raised by SlideTo even when the template lacks the named page.
    /// </summary>
    public int ShownLossPages { get; private set; }
    public bool OffersVideo { get; private set; }

    /// <summary>The page now in front: "TimeUp", "Bomb", "Streak" or "Tokens".</summary>
    public string CurrentPage => m_CurrentPage?.GameObject.Name ?? string.Empty;

    /// <summary>What the analytics call the step the player is on.</summary>
    public string StepType => Step switch { 0 => "lose_buff", 1 => "lose_token", _ => "close" };

    protected override void AddButtonListener()
    {
        m_CloseButton = TryBind<Button>("Container/Close");
        m_Coin = TryBind<Button>("Container/Buttons/Coin");
        m_Ad = TryBind<Button>("Container/Buttons/Ad");
        m_SingleCoin = TryBind<Button>("Container/Buttons/SingleCoin");
        m_Price = TryBind<Label>("Container/Buttons/Coin/Price");
        m_Title = TryBind<Label>("Container/Title/Text");
        m_Buttons = TryBind<RectTransform>("Container/Buttons");
        m_Frame = TryBind<RectTransform>("Container/Pages");
        m_Mask = TryBind<Button>(BackgroundPath);
        foreach (var name in new[] { "TimeUp", "Bomb", "Streak", "Tokens" }) m_Pages[name] = TryBind<RectTransform>("Container/Pages/" + name);
        if (m_CloseButton != null) m_CloseButton.Clicked += StepNext;
        if (m_Coin != null) m_Coin.Clicked += ReviveWithCoins;
        if (m_SingleCoin != null) m_SingleCoin.Clicked += ReviveWithCoins;
        if (m_Ad != null) m_Ad.Clicked += ReviveWithVideo;
        if (m_Mask != null)
        {
            m_Mask.PointerDown += _ => Peek(0f);
            m_Mask.PointerUp += _ => Peek(1f);
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Finished = false;
        Step = ShownLossPages = 0;
        // Missing or foreign user data is treated as a time-out.
        FailType = (UserData as GameOverPassBackInfo)?.failType ?? TypeOfFail.TimeUp;
        PopupUi.SetTimeScale(Runtime, 0f);
        // ReviveWithCoins can open the shop over this popup, so the currency bar is shown again
        // once that shop has closed.
        Subscribe(FrameworkRuntime.CloseUIFormCompleteEventArgs.EventId, (_, e) =>
        {
            if (PopupCurrencyBar.IsShopClosed(e)) PopupCurrencyBar.Show(Game.UI.Widgets.TopCurrencyType.All);
        });
        SetUI();
        // Goes straight to the tracker instead of through TrackLogicBehavior, so showing the popup
        // does not use up the one recorded decision. It must follow the setting of FailType and
        // Step, which Reason and StepType read.
        PopupUi.Tracker.ReviveLevelPageLogic("show", RevivePrice, Reason, StepType, CoinsEnough);
        m_HasTrackLogicEvent = false;
    }

    protected override void OnAppearAnimCompleted()
    {
        base.OnAppearAnimCompleted();
        m_Buttons?.GameObject.SetActive(true);
        PopupCurrencyBar.Show(Game.UI.Widgets.TopCurrencyType.All);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        m_Peek?.Kill();
        m_Peek = null;
        base.OnClose(isShutdown, userData);
        PopupCurrencyBar.Hide();
        PopupUi.SetTimeScale(Runtime, 1f);
        // A close in the middle of a peek would otherwise leave the group faded when the view
        // opens again.
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
    }

    private void SetUI()
    {
        var price = PopupServices.LevelFlow(Runtime).ReviveCoinsCount;
        if (m_Price != null) m_Price.Text = PopupUi.N(price);
        if (TryBind<Label>("Container/Buttons/SingleCoin/Price") is { } single) single.Text = PopupUi.N(price);
        // This one flag picks the layout: with a video on offer the Coin and Ad pair shows,
        // otherwise SingleCoin alone. Without player data no video is offered.
        OffersVideo = GameCenter.UserGameData?.Revives.CanReviveWithAd(FailType == TypeOfFail.Bomb) ?? false;
        PopupUi.SetActive(m_Ad, OffersVideo);
        PopupUi.SetActive(m_Coin, OffersVideo);
        PopupUi.SetActive(m_SingleCoin, !OffersVideo);
        PopupUi.SetText(m_Title, FailType == TypeOfFail.TimeUp ? TimeUpKey : BoomKey);
        var first = FailType == TypeOfFail.TimeUp ? "TimeUp" : "Bomb";
        foreach (var (name, page) in m_Pages)
        {
            if (page == null) continue;
            page.GameObject.SetActive(name == first);
            // The other pages wait hidden, 1080 units to the right. This also undoes the positions
            // left by the slides of an earlier opening.
            page.AnchoredPosition = new Vector2(name == first ? 0 : SlideDistance, page.AnchoredPosition.Y);
        }
        m_CurrentPage = m_Pages.GetValueOrDefault(first);
        // The buttons stay hidden until the appear animation is over; OnAppearAnimCompleted then
        // shows them.
        m_Buttons?.GameObject.SetActive(HasViewAppeared);
        // SlideTo locks the buttons, and a slide killed by OnClose may not reach the callback that
        // unlocks them, so each opening starts unlocked.
        SetButtons(true);
    }

    private void ReviveWithCoins()
    {
        if (m_Finished) return;
        PopupUi.PlayClick();
        TrackLogicBehavior("coins");
        var flow = PopupServices.LevelFlow(Runtime);
        var player = GameCenter.UserGameData;
        if (player == null) return;
        // A refused payment leaves m_Finished false and this popup open beneath the shop, so the
        // player can press again after buying coins.
        if (!player.Wallet.ChangeCoins(false, flow.ReviveCoinsCount, "revive"))
        {
            PopupUi.Open(EnumUIForm.ShopView, "revive", closeLast: false);
            return;
        }
        // The price has just been paid, so true is passed; CoinsEnough would now judge the
        // remaining balance. A bomb reports 0 added seconds, a time-out 60.
        PopupUi.Tracker.ReviveLevel("coins", flow.ReviveCoinsCount, Reason, StepType, true, FailType == TypeOfFail.Bomb ? 0 : AddedSecondsOnTimeUp);
        Revive(flow, "coin");
    }

    private void ReviveWithVideo()
    {
        if (m_Finished) return;
        PopupUi.PlayClick();
        TrackLogicBehavior("video");
        var place = FailType == TypeOfFail.Bomb ? "revive_stuck" : "revive_time_out";
        // No failure action is passed: when the video does not pay out, the popup stays as it was
        // and another choice is possible.
        PopupServices.Ads(Runtime).TryToShowRewardedVideo(place, () =>
        {
            // The video may end after the player left the level some other way: then there is nothing to revive.
            if (!Available || m_Finished) return;
            var flow = PopupServices.LevelFlow(Runtime);
            flow.CountVideoRevive(FailType);
            GameCenter.UserGameData?.Revives.OnReviveWithAd();
            PopupUi.Tracker.ReviveLevel("video", RevivePrice, Reason, StepType, CoinsEnough, FailType == TypeOfFail.Bomb ? 0 : AddedSecondsOnTimeUp);
            Revive(flow, "video");
        }, null);
    }

    private void Revive(IPopupLevelFlow flow, string from)
    {
        // Set before Close and LevelRevive, so nothing that happens during them can start a second
        // revive or a quit.
        m_Finished = true;
        Close();
        flow.LevelRevive(from);
    }

    /// <summary>The close button: the next loss page, or the quit when nothing more would be shown.</summary>
    public void StepNext()
    {
        if (m_Finished) return;
        var flow = PopupServices.LevelFlow(Runtime);
        // Each pass tries one step and moves on when it has nothing to show. With a streak and
        // tokens, three presses show Streak, show Tokens, then quit; with neither, a single press
        // runs through steps 0, 1 and 2 and quits at once.
        while (true)
        {
            var s = Step;
            Step = s + 1;
            if (s == 0 && (GameCenter.UserGameData?.WinStreak ?? 0) >= 1)
            {
                SlideTo("Streak");
                return;
            }
            if (s == 1 && flow.CheckTokenLost() is { Count: > 0 } tokens)
            {
                // Filled before the slide starts, so the page does not come into view with old
                // slots.
                m_Pages.GetValueOrDefault("Tokens")?.GameObject.GetComponent<LevelFailedToken>()?.Init(tokens);
                SlideTo("Tokens");
                return;
            }
            if (s < 2) continue;
            // Step is already past 2 here, so StepType reads "close". Nothing is sent if an
            // earlier coin or video press was recorded.
            TrackLogicBehavior("close");
            m_Finished = true;
            Close();
            flow.QuitLevel("fail");
            return;
        }
    }

    private int RevivePrice => PopupServices.LevelFlow(Runtime).ReviveCoinsCount;
    private string Reason => FailType.ToReason();
    private bool CoinsEnough => GameCenter.UserGameData?.Wallet.IsCoinsEnough(RevivePrice) ?? false;

    // Only the first decision of an opening is recorded.
    private void TrackLogicBehavior(string action)
    {
        if (m_HasTrackLogicEvent) return;
        m_HasTrackLogicEvent = true;
        PopupUi.Tracker.ReviveLevelPageLogic(action, RevivePrice, Reason, StepType, CoinsEnough);
    }

    private void SlideTo(string name)
    {
        ShownLossPages++;
        var next = m_Pages.GetValueOrDefault(name);
        var current = m_CurrentPage;
        m_CurrentPage = next;
        // With the page missing, the old one stays on screen with its buttons usable, while
        // CurrentPage turns empty. The next press of Close still goes on to the following step.
        if (next == null) return;
        next.GameObject.SetActive(true);
        next.AnchoredPosition = new Vector2(SlideDistance, next.AnchoredPosition.Y);
        // Locked for the whole slide, since another press of Close would start a second slide over
        // the first.
        SetButtons(false);
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        if (m_Frame != null)
        {
            // A short bounce of the frame: from 0.95 up to 1.03 in 0.067 s, then back to 1 in 0.05
            // s, while the pages are still sliding.
            m_Frame.LocalScale = new Vector3(0.95f);
            s.Insert(0f, m_Frame.TweenScale(1.03f, 0.067f));
            s.Insert(0.067f, m_Frame.TweenScale(1f, 0.05f));
        }
        if (current != null) s.Insert(0f, current.TweenLocalPositionX(-SlideDistance, SlideDuration).WithEase(Ease.InOutBack));
        s.Insert(0f, next.TweenLocalPositionX(0f, SlideDuration).WithEase(Ease.InOutBack));
        // Appended, so it runs after the longest tween, about 0.83 s in. Hiding the old page
        // earlier would cut off its slide.
        s.AppendCallback(() =>
        {
            if (current != null) current.GameObject.SetActive(false);
            SetButtons(true);
        });
        m_Tweens.Add(s.Unscaled());
    }

    private void Peek(float alpha)
    {
        if (CanvasGroup == null) return;
        // The new fade starts from the alpha reached so far, so a quick release turns back without
        // a jump.
        m_Peek?.Kill();
        var current = CanvasGroup.Alpha;
        // The time is the remaining distance times 0.2 s, which keeps the speed constant: from 1
        // to 0 takes 0.2 s, and a release at 0.5 needs 0.1 s to return.
        var duration = (alpha < current ? current : 1f - current) * 0.2f;
        var group = CanvasGroup;
        m_Peek = TweenManager.For(Runtime).Float(current, alpha, duration, a =>
        {
            group.Alpha = a;
            PopupCurrencyBar.SetAlpha(a);
        }).WithEase(Ease.Linear).Unscaled();
    }

    private void SetButtons(bool interactable)
    {
        // The mask is left out on purpose of this list, so peeking still works during a slide.
        foreach (var b in new[] { m_CloseButton, m_Coin, m_SingleCoin, m_Ad })
            if (b != null) b.Interactable = interactable;
    }
}
