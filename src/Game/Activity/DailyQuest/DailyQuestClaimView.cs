/*
 * Runs the claim of the daily quest's final reward as a chain of timed steps. OnOpen copies the
 * rewards, creates one hidden item for each and starts the opening timeline, which shows the
 * rewards and then the buttons. A claim grants through DailyQuestView.Quest, saves, and goes to
 * Disappear, whose timeline ends in PlayItemAnimation; that flies the items off and closes the
 * form after a delay. m_Claimed is shared by both ways of claiming and keeps the chest from being
 * granted twice in one opening. OnClose resets the state for the next opening.
 */
using Game.UI.Popups;
using Game.UI.Animation;

namespace Game.Activity.DailyQuest;

/// <summary>
/// The daily quest chest (form 1035): the chest opens, its rewards rise out of it, and the player claims them plainly
/// or, after a rewarded video, doubled; the rewards then fly to home and the screen closes. The opening and the
/// disappearing are timelines that call the four named steps in order.
/// </summary>
public sealed class DailyQuestClaimView : GuiFormEx
{
    // The screen's own timelines: a screen above it closing must not stop them, only this screen's closing.
    private readonly ScreenTweens m_Tweens = new();
    public const string VideoPlace = "dailyquest_box";
    public const string ItemTemplate = "QuestRewardItem";

    private Button? _btnAd;
    private Button? _btnClaim;
    private Button? _btnSingleClaim;
    private Transform? _tsfRewardsContent;
    private Transform? _tsfChest;
    private Image? _imgMask;
    private Label? _tmpClaimAd;
    private readonly List<Vector2Int> _rewards = new();
    private readonly List<QuestRewardItem> _rewardItems = new();
    /// <summary>
    /// Taken from the user data when that is an Action, and run at the end of OnClose.
    /// </summary>
    private Action? _closeAction;
    /// <summary>
    /// Set before the grant and cleared in OnOpen, so a second press, or a press on the other
    /// button, grants nothing.
    /// </summary>
    private bool m_Claimed;

    public IReadOnlyList<QuestRewardItem> Items => _rewardItems;

    /// <summary>
    /// A missing video configuration counts as off, which leaves the single claim button as the way
    /// to claim.
    /// </summary>
    private static bool VideoOn => Game.Config.RemoteConfigCache.Instance.RemoteConfig.game_config.video_config?.daily_quest ?? false;

    protected override void AddButtonListener()
    {
        _btnAd = TryBind<Button>("Buttons/AdClaim");
        _btnClaim = TryBind<Button>("Buttons/Claim");
        _btnSingleClaim = TryBind<Button>("Buttons/SingleClaim");
        _tsfRewardsContent = TryBind<Transform>("Rewards");
        _tsfChest = TryBind<Transform>("Chest");
        _imgMask = TryBind<Image>("Bg");
        _tmpClaimAd = TryBind<Label>("Buttons/AdClaim/Text");
        if (_btnClaim != null) _btnClaim.Clicked += PlainClaim;
        if (_btnSingleClaim != null) _btnSingleClaim.Clicked += PlainClaim;
        if (_btnAd != null) _btnAd.Clicked += DoubledClaim;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _closeAction = UserData as Action;
        m_Claimed = false;
        _rewards.Clear();
        _rewards.AddRange(DailyQuestView.Quest?.FinalRewards ?? Array.Empty<Vector2Int>());
        // Hidden until the timeline reaches ShowButton1 and ShowButton2.
        foreach (var b in new[] { _btnAd, _btnClaim, _btnSingleClaim }) PopupUi.SetActive(b, false);
        // The ad and single claim buttons grow in from zero; the plain claim button is just
        // switched on, so its scale is left alone.
        if (_btnAd != null) _btnAd.Transform.LocalScale = Vector3.Zero;
        if (_btnSingleClaim != null) _btnSingleClaim.Transform.LocalScale = Vector3.Zero;
        _tmpClaimAd?.SetLocalText("Claim x{0}", "2");
        foreach (var reward in _rewards)
        {
            if (_tsfRewardsContent == null) break;
            var item = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", ItemTemplate), _tsfRewardsContent)?.GetComponent<QuestRewardItem>();
            if (item == null) continue;
            item.Init(reward);
            // Kept invisible until ShowChestRewards places and grows it.
            item.Transform.LocalScale = Vector3.Zero;
            _rewardItems.Add(item);
        }
        PlayOpen();
    }

    // The chest's opening timeline: the chest pops, the rewards rise, then the buttons come in.
    private void PlayOpen()
    {
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        if (_tsfChest != null)
        {
            _tsfChest.LocalScale = new Vector3(0.3f);
            s.Append(_tsfChest.TweenScale(1.15f, 0.25f).WithEase(Ease.OutBack));
            s.Append(_tsfChest.TweenScale(1f, 0.1f));
        }
        // The chest takes 0.25 + 0.1 seconds, so the rewards start at 0.35, the first button at
        // 0.95 and the second at 1.25 seconds. Without a chest all of this comes 0.35 seconds
        // earlier.
        s.AppendCallback(ShowChestRewards);
        s.AppendInterval(0.6f);
        s.AppendCallback(ShowButton1);
        s.AppendInterval(0.3f);
        s.AppendCallback(ShowButton2);
        m_Tweens.Add(s);
    }

    public void ShowChestRewards()
    {
        PopupUi.Play(EnumSound.StarBoxOpen);
        var n = _rewardItems.Count;
        for (var i = 0; i < n; i++)
        {
            var item = _rewardItems[i];
            if (item.Transform is not RectTransform rt) continue;
            rt.AnchoredPosition = new Vector2(0, 60);
            item.Transform.LocalScale = new Vector3(0.4f);
            // Spreads the items 300 units apart around the centre: three items land at x = -300, 0
            // and 300, two at -150 and 150, a single one at 0.
            rt.TweenAnchoredPosition(new Vector2((2 * i - n + 1) * 150f, 300f), 5 / 12f).WithEase(Ease.OutBack);
            item.Transform.TweenScale(1f, 1 / 3f).WithEase(Ease.OutSine);
        }
    }

    /// <summary>
    /// Shows one of two layouts: the ad button, joined later by the plain claim, or the single
    /// claim button alone.
    /// </summary>
    public void ShowButton1()
    {
        var video = VideoOn;
        if (video) ShowScaled(_btnAd);
        else ShowScaled(_btnSingleClaim);
    }

    /// <summary>
    /// Does nothing when the video is off, because the single claim button is already showing.
    /// </summary>
    public void ShowButton2()
    {
        if (VideoOn) PopupUi.SetActive(_btnClaim, true);
    }

    private static void ShowScaled(Button? b)
    {
        if (b == null) return;
        b.GameObject.SetActive(true);
        b.Transform.TweenScale(1f, 0.2f).WithEase(Ease.OutBack);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in new[] { _btnAd, _btnClaim, _btnSingleClaim })
            if (b != null) b.Interactable = interactable;
    }

    /// <summary>
    /// Serves both the plain and the single claim button. The flag is set before the grant, and the
    /// save follows the grant so that the claim is written out before the animation starts.
    /// </summary>
    private void PlainClaim()
    {
        if (m_Claimed) return;
        m_Claimed = true;
        SetButtons(false);
        DailyQuestView.Quest?.DailyQuestClaimFinalReward(false);
        GameCenter.Setting?.Save();
        Disappear();
    }

    /// <summary>
    /// Leaves m_Claimed unset until the video's reward callback, so a video that fails gives the
    /// buttons back and the player can still claim either way.
    /// </summary>
    private void DoubledClaim()
    {
        if (m_Claimed) return;
        SetButtons(false);
        PopupServices.Ads(Runtime).TryToShowRewardedVideo(VideoPlace, () =>
        {
            // Checked again because time has passed since the press and the chest may have been
            // claimed meanwhile.
            if (m_Claimed) return;
            m_Claimed = true;
            PopupUi.Play(EnumSound.StarCollect_1);
            DailyQuestView.Quest?.DailyQuestClaimFinalReward(true);
            GameCenter.Setting?.Save();
            // The counts shown and flown are what was granted: twice the chest.
            foreach (var item in _rewardItems) item.Double();
            // Leaves the doubled counts on screen for a little over a second before the chest
            // goes.
            ToolPackage.Timers.Timer.DelayAction(61 / 60f, Disappear);
        }, () => SetButtons(true));
    }

    private void Disappear()
    {
        // The doubled claim gets here through a delay, and the form may have closed by then.
        if (!Available) return;
        // Closes the quest list as well, so that the rewards fly to home.
        PopupUi.Close(EnumUIForm.DailyQuestView);
        var s = TweenManager.For(Runtime).Sequence();
        if (_tsfChest != null) s.Append(_tsfChest.TweenScale(0f, 0.25f).WithEase(Ease.InBack));
        s.AppendCallback(PlayItemAnimation);
        m_Tweens.Add(s);
    }

    public void PlayItemAnimation()
    {
        var anim = GameCenter.Anim;
        var home = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as Game.UI.Home.MainView : null;
        var coins = false;
        for (var i = 0; i < _rewardItems.Count; i++)
        {
            var item = _rewardItems[i];
            // Coins get their own flight: the item is hidden at once and coins fly from its
            // position to the home coin target. Other rewards fly as the item itself.
            if (item.Reward.X == (int)Game.Activity.Rewards.EnumRewardItem.Coin)
            {
                coins = true;
                item.GameObject.SetActive(false);
                if (anim != null && home != null && Game.UI.Animation.HomeFlyTargets.Current != null)
                {
                    var target = Game.UI.Animation.HomeFlyTargets.Coin();
                    anim.PlayFlySuccessCoinsAnimation(item.Reward.Y, 1, Game.UI.Animation.AnimationExtension.TipLayer, item.Transform.Position, target.Position, true, false, 0, 0, target);
                }
                continue;
            }
            // Starts are staggered by a quarter second per index, so the third item leaves at 0.5
            // seconds. The callback checks that the item is alive because closing destroys the
            // items.
            anim.PlayRewardItemFlyToTargetAnimation(item.GameObject, item.Reward.X, i * 0.25f, () => { if (item.IsAlive()) item.GameObject.SetActive(false); });
        }
        foreach (var b in new[] { _btnAd, _btnClaim, _btnSingleClaim }) PopupUi.SetActive(b, false);
        // A coin flight gets 2 seconds before the form closes, other rewards 0.7. The form may
        // already be closed by then, hence the check.
        ToolPackage.Timers.Timer.DelayAction(coins ? 2f : 0.7f, () => { if (Available) Close(); });
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Stops the timelines first, so none of their callbacks runs on items that are about to be
        // destroyed.
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        _rewardItems.Clear();
        _rewards.Clear();
        if (_imgMask != null) _imgMask.RaycastTarget = true;
        // A claim leaves the buttons disabled; they are given back here for the next opening.
        SetButtons(true);
        // Otherwise the next opening would add its items beside the old ones.
        _tsfRewardsContent?.DestroyAllChildren();
        var action = _closeAction;
        // Cleared before the call, so the action runs once and one that reopens the form does not
        // lose its new action.
        _closeAction = null;
        action?.Invoke();
    }
}

/// <summary>One reward of a chest: its icon and count; a doubled claim doubles the shown count.</summary>
public sealed class QuestRewardItem : Behaviour
{
    public Image? _icon { get; set; }
    public Label? _count { get; set; }

    /// <summary>
    /// X is the reward's kind and Y its count.
    /// </summary>
    public Vector2Int Reward { get; private set; }

    public void Init(Vector2Int reward)
    {
        Reward = reward;
        if (_icon != null) _icon.Sprite = Game.Activity.Rewards.RewardUtility.GetRewardSprite(reward.X);
        if (_count != null) _count.Text = Game.Activity.Rewards.RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
    }

    /// <summary>
    /// Changes what is shown and flown, not what is granted: a count of 50 becomes 100. Each call
    /// doubles again, so it must run once per claim.
    /// </summary>
    public void Double() => Init(Reward with { Y = Reward.Y * 2 });
}
