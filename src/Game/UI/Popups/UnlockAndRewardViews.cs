/*
 * Shows what the player has just gained or must look out for, and registers the popups'
 * components. ItemsUnlockedView and BombUnlockedView each announce one thing and, once claimed,
 * close and open LevelStartView. CommonRewardsView builds one item per reward, fits the grid to
 * its panel and plays the appear sequence. The two views with animations keep them in a
 * ScreenTweens and kill them in OnClose, so no callback of theirs runs against a closed screen.
 * PopupComponents maps the component names used by templates to factories.
 */
using Game.Activity.StarChest;

namespace Game.UI.Popups;

/// <summary>
/// Form 1015: announces a newly unlocked tool (the guide has granted three already; claiming grants nothing more)
/// and leads into the level start popup.
/// </summary>
public sealed class ItemsUnlockedView : GuiFormPopUp
{
    private readonly ScreenTweens m_Tweens = new();
    /// <summary>
    /// Only the number printed beside the icon; changing it does not change what the player owns.
    /// </summary>
    public const int GrantedCount = 3;

    private Button? m_Claim;
    private bool m_Claimed;

    public EnumTool Tool { get; private set; }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
    }

    protected override void AddButtonListener()
    {
        m_Claim = TryBind<Button>("Container/Claim");
        if (m_Claim != null) m_Claim.Clicked += OnClaimBtnClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Claimed = false;
        // Without an EnumTool the popup keeps the tool and texts it had before.
        if (UserData is not EnumTool tool) return;
        Tool = tool;
        InitView();
        if (m_Claim != null) m_Claim.Interactable = true;
    }

    public void InitView()
    {
        var row = PopupServices.ToolRow(Tool);
        if (TryBind<Image>("Container/Tool/Icon") is { } icon) icon.Sprite = Game.Activity.Rewards.RewardUtility.GetToolSprite(Tool);
        if (TryBind<Label>("Container/Tool/Num") is { } num) num.Text = "x" + PopupUi.N(GrantedCount);
        PopupUi.SetText(TryBind<Label>("Container/Name"), row?.DisplayName ?? Tool.ToString());
        // The arguments fill the description by position, so the potency has to stay third, after
        // the two empty ones.
        PopupUi.SetText(TryBind<Label>("Container/Desc"), row?.Des ?? string.Empty, string.Empty, string.Empty, PopupUi.N(Game.Gameplay.Tools.ToolRules.GetToolPotency(Tool)));
    }

    /// <summary>
    /// Plays the farewell in order: the icon flies off at 0 s, the container shrinks from 0.5 s to
    /// 0.75 s, then the popup closes. m_Claimed stops a second call even when it does not come from
    /// the button. The sequence is unscaled, so stopped game time does not hold it up.
    /// </summary>
    public void OnClaimBtnClicked()
    {
        if (m_Claimed) return;
        m_Claimed = true;
        PopupUi.PlayClick();
        if (m_Claim != null) m_Claim.Interactable = false;
        var container = Container;
        var s = TweenManager.For(Runtime).Sequence();
        s.AppendCallback(MoveToPlayButton);
        s.AppendInterval(MoveToPlayButtonSeconds);
        s.Append(container.TweenScale(0.2f, 0.25f).WithEase(Ease.InBack));
        s.AppendCallback(OnCloseAnimCompleted);
        m_Tweens.Add(s.Unscaled());
    }

    /// <summary>
    /// Must stay longer than the flight in MoveToPlayButton, which takes about 0.33 s, or the
    /// container would start shrinking with the icon still on its way.
    /// </summary>
    public const float MoveToPlayButtonSeconds = 0.5f;
    // The first icon's rise before it heads for Play, in the fly animations' units.
    private static readonly Vector3 FlyOffset = new(0, 1.64f, 0);

    /// <summary>The tool icon flies to the home screen's Play button, which answers with its arrival effect; only while home is open.</summary>
    public void MoveToPlayButton()
    {
        // Each link may be missing: no UI, home not open, or no Play button. The flight is then
        // skipped, while the claim sequence still waits its interval and closes the popup.
        var home = GameCenter.UI is { } ui ? (UIExtension.GetUIForm(ui, EnumUIForm.MainView) as Game.UI.Home.MainView)?.HomeView : null;
        var target = home?.TsfPlayBtn;
        var icon = TryBind<RectTransform>("Container/Tool/Icon");
        if (home == null || target == null || icon == null) return;
        var startPosition = icon.Position;
        var end = target.Position;
        var s = TweenManager.For(Runtime).Sequence();
        // The icon rises until 0.17 s and reaches the button at 0.33 s, so the button's breath
        // starts just as the icon lands.
        s.InsertCallback(0.33333334f, home.PlayButtonBreathAnim);
        s.Insert(0f, icon.TweenPosition(startPosition + Game.UI.Animation.FlySpace.Offset(FlyOffset), 0.16666667f));
        s.Insert(0.16666667f, icon.TweenPosition(end, 0.16666667f));
        s.OnComplete(() =>
        {
            GameCenter.Event?.Fire(this, PlayBtnGetFlyItemEventArgs.Create(null));
            // The icon belongs to this popup, so it is put back for the next opening; otherwise it
            // would start on the Play button.
            icon.Position = startPosition;
        });
        m_Tweens.Add(s.Unscaled());
    }

    public void OnCloseAnimCompleted()
    {
        // Copied before Close, so the origin passed to the start popup does not depend on the
        // view's state after closing.
        var tool = Tool;
        Close();
        PopupUi.Open(EnumUIForm.LevelStartView, "unlock_" + tool);
    }
}

/// <summary>Form 1018: warns that eating a bomb ends the level, then leads into the level start popup.</summary>
public sealed class BombUnlockedView : GuiFormPopUp
{
    /// <summary>
    /// {0} and {1} enclose the bomb, {2} and {3} the game over. OnOpen passes the opening and
    /// closing tags in that order, so any text for this key needs both pairs or a tag stays open.
    /// </summary>
    public const string DescKey = "Eating a {0}Bomb{1} means instant {2}GAME OVER!{3}";
    public const string Emphasis = "<material=Mikado-Black Guide_Emphasis_Red>";

    protected override void AddButtonListener()
    {
        if (TryBind<Button>("Container/Claim") is { } claim) claim.Clicked += OnClaimBtnClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        PopupUi.SetText(TryBind<Label>("Container/Desc"), DescKey, Emphasis, "</material>", Emphasis, "</material>");
    }

    public void OnClaimBtnClicked()
    {
        PopupUi.PlayClick();
        Close();
        PopupUi.Open(EnumUIForm.LevelStartView, "unlock_bomb");
    }
}

/// <summary>A shop coin reward: the rewards and the coin pile's icon.</summary>
public sealed class ShopCoinReward
{
    /// <summary>
    /// X is the reward's id and Y its amount. CommonRewardsView shows only the first entry.
    /// </summary>
    public List<Vector2Int> rewards = new();
    /// <summary>
    /// CommonRewardsView only tests this for zero: any other value makes it draw the coin sprite
    /// instead of the sprite of the reward's own id.
    /// </summary>
    public int iconId;
}

/// <summary>
/// Form 1010: shows rewards its opener has already granted; the continue button only reacts once the staggered
/// appear sequence (unscaled time, so it plays while a level is paused) has finished.
/// </summary>
public sealed class CommonRewardsView : GuiFormEx
{
    public const string ItemTemplate = "CommonRewardItem";
    private const float ManyScale = 0.85f, SingleScale = 1.2f;
    // At most this many items stand in a row; more rows wrap below, and the whole grid shrinks to fit its panel.
    private const int MostInARow = 4;

    private readonly ScreenTweens m_Tweens = new();
    private Button? m_Continue;
    private readonly List<Vector2Int> m_Rewards = new();
    private readonly List<GameObject> m_Items = new();

    public IReadOnlyList<Vector2Int> Rewards => m_Rewards;
    /// <summary>
    /// False while the appear sequence runs, and also when the template has no continue button.
    /// </summary>
    public bool CanContinue => m_Continue?.Interactable ?? false;

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        DestroyItems();
        base.OnClose(isShutdown, userData);
    }

    protected override void AddButtonListener()
    {
        m_Continue = TryBind<Button>("Container/Continue");
        if (m_Continue != null) m_Continue.Clicked += Close;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Rewards.Clear();
        // Items of an earlier opening must be gone before new ones are added, or the grid would
        // lay out both sets.
        DestroyItems();
        var coinIcon = 0;
        switch (UserData)
        {
            case IEnumerable<Vector2Int> list:
                m_Rewards.AddRange(list);
                break;
            case ShopCoinReward shop:
                m_Rewards.AddRange(shop.rewards.Take(1));
                coinIcon = shop.iconId;
                break;
            default:
                // Unknown user data leaves the popup without items, sound or appear sequence.
                return;
        }
        SetUI(coinIcon);
        PopupUi.Play(EnumSound.ShowRewards);
    }

    private void DestroyItems()
    {
        // Destroyed immediately, because SetUI may fill the same container within this call of
        // OnOpen.
        for (var i = m_Items.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(m_Items[i]);
        m_Items.Clear();
    }

    private void SetUI(int coinIcon)
    {
        var content = TryBind<RectTransform>("Container/Rewards");
        if (content == null) return;
        var items = new List<Transform>();
        var path = UiTemplates.PathOf("Popup", ItemTemplate);
        for (var i = 0; i < m_Rewards.Count; i++)
        {
            var cell = UiTemplates.Instantiate(Runtime, path, content);
            // A template that cannot be instantiated would fail for the remaining rewards too, so
            // the loop stops; the items made so far are still shown.
            if (cell == null) break;
            cell.Name = $"Item{i}";
            m_Items.Add(cell);
            var reward = m_Rewards[i];
            if (cell.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
                icon.Sprite = coinIcon != 0 ? Game.Activity.Rewards.RewardUtility.GetRewardSprite((int)Game.Activity.Rewards.EnumRewardItem.Coin) : Game.Activity.Rewards.RewardUtility.GetRewardSprite(reward.X);
            // Coins and timed rewards print their amount in MidNum, all others in Num. Both labels
            // get the text, but only one is active.
            var mid = reward.X == (int)Game.Activity.Rewards.EnumRewardItem.Coin || Game.Activity.Rewards.RewardUtility.CheckRewardIsTime(reward.X);
            var text = Game.Activity.Rewards.RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
            if (cell.Transform.Find("MidNum")?.GameObject.GetComponent<Label>() is { } midNum) { midNum.Text = text; midNum.GameObject.SetActive(mid); }
            if (cell.Transform.Find("Num")?.GameObject.GetComponent<Label>() is { } num) { num.Text = text; num.GameObject.SetActive(!mid); }
            // Starts at zero so that nothing flashes up before PlayAppearAnim reaches the item.
            cell.Transform.LocalScale = Vector3.Zero;
            items.Add(cell.Transform);
        }
        content.LocalScale = new Vector3(FittingScale(content, m_Rewards.Count));
        PlayAppearAnim(items);
    }

    // The grid's rows hold up to four items each, so a short list stands in one centred row; a long one (a shop pack
    // of ten) wraps, and is shrunk below the usual scale only as far as its rows need to stay inside the panel.
    private static float FittingScale(RectTransform content, int count)
    {
        var wanted = count == 1 ? SingleScale : ManyScale;
        // Also keeps a count of zero away from the division by columns below.
        if (content.GameObject.GetComponent<GridLayoutGroup>() is not { } grid || count == 0) return wanted;
        var columns = Math.Min(count, MostInARow);
        grid.ConstraintCount = columns;
        // Integer division rounded up: 10 rewards in 4 columns give (10 + 3) / 4 = 3 rows.
        var rows = (count + columns - 1) / columns;
        var width = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        var height = rows * grid.CellSize.Y + (rows - 1) * grid.Spacing.Y;
        // The smallest of the three wins, so the grid is never enlarged beyond the wanted scale.
        // With 10 rewards, cells of 200 and spacing of 20, the grid is 860 by 640; in a panel of
        // 900 by 500 the height decides, and 500 / 640 gives about 0.78 instead of 0.85.
        return MathF.Min(wanted, MathF.Min(content.Size.X / width, content.Size.Y / height));
    }

    private void PlayAppearAnim(List<Transform> items)
    {
        if (m_Continue != null) m_Continue.Interactable = false;
        var title = TryBind<RectTransform>("Container/Title");
        var cont = m_Continue?.Transform;
        if (title != null) title.LocalScale = Vector3.Zero;
        if (cont != null) cont.LocalScale = Vector3.Zero;
        var s = TweenManager.For(Runtime).Sequence();
        if (title != null)
        {
            s.Append(title.TweenScale(1.1f, 0.13333334f).WithEase(Ease.InOutSine));
            s.Append(title.TweenScale(1f, 0.11666667f).WithEase(Ease.InOutSine));
        }
        for (var i = 0; i < items.Count; i++)
        {
            // Each item starts 0.05 s after the one before, grows to 1.1 and settles at 1. Item 0
            // starts as the title reaches its peak; item 2 starts at 0.23 s, peaks at 0.37 s and
            // rests at 0.48 s.
            s.Insert(0.13333334f + 0.05f * i, items[i].TweenScale(1.1f, 0.13333334f).WithEase(Ease.InOutSine));
            s.Insert(0.26666668f + 0.05f * i, items[i].TweenScale(1f, 0.11666667f).WithEase(Ease.InOutSine));
        }
        if (cont != null)
        {
            // Appended, so it begins when the last item has settled, however many there are. With
            // three items the button grows from 0.48 s and can be clicked at about 0.73 s.
            s.Append(cont.TweenScale(1.1f, 0.13333334f).WithEase(Ease.InOutSine));
            s.Append(cont.TweenScale(1f, 0.11666667f).WithEase(Ease.InOutSine));
        }
        s.AppendCallback(() => { if (m_Continue != null) m_Continue.Interactable = true; });
        m_Tweens.Add(s.Unscaled());
    }
}

/// <summary>The components the popups' templates may name.</summary>
public static class PopupComponents
{
    /// <summary>
    /// The names must match those in the templates exactly. Each factory builds a new instance per
    /// call, so two popups do not share state. The registry passed in is returned, so calls can be
    /// chained. StarChestItem also declares references, which put the template's named parts into
    /// its members.
    /// </summary>
    public static Engine.Templates.ComponentRegistry Register(Engine.Templates.ComponentRegistry registry)
    {
        registry.Register("LevelStartView", () => new LevelStartView());
        registry.Register("BonusLevelStartView", () => new BonusLevelStartView());
        registry.Register("LevelCompleteView", () => new LevelCompleteView());
        registry.Register("LevelFailedView", () => new LevelFailedView());
        registry.Register("LevelRetryView", () => new LevelRetryView());
        registry.Register("LevelQuitView", () => new LevelQuitView());
        registry.Register("MoreLifeView", () => new MoreLifeView());
        registry.Register("PurchaseToolView", () => new PurchaseToolView());
        registry.Register("LevelStreakTipView", () => new LevelStreakTipView());
        registry.Register("ItemsUnlockedView", () => new ItemsUnlockedView());
        registry.Register("BombUnlockedView", () => new BombUnlockedView());
        registry.Register("CommonRewardsView", () => new CommonRewardsView());
        registry.Register("StarChestClaimView", () => new StarChestClaimView());
        registry.Register("StarChestClaimView1", () => new StarChestClaimView1());
        registry.Register("StarChestPreView", () => new StarChestPreView());
        registry.Register("StarChestItem", () => new StarChestItem())
            .Reference<Image>("icon", (c, v) => c.ImgIcon = v)
            .Reference<Transform>("time", (c, v) => c.TimeObject = v.GameObject)
            .Reference<Transform>("light", (c, v) => c.LightObject = v.GameObject)
            .Reference<Label>("count", (c, v) => c.TmpCount = v)
            .Reference<Label>("midCount", (c, v) => c.TmpMidCount = v)
            .Reference<Label>("timeCount", (c, v) => c.TmpTime = v)
            .Reference<Transform>("sparkle", (c, v) => c.PsDouble2 = v);
        registry.Register("GameSettingsView", () => new GameSettingsView());
        registry.Register("BoosterItem", () => new BoosterItem());
        registry.Register("LevelStreakInfo", () => new LevelStreakInfo());
        registry.Register("LevelWinStreak", () => new LevelWinStreak());
        registry.Register("LevelFailedToken", () => new LevelFailedToken());
        return registry;
    }
}
