using Game.UI.Animation;
using Game.UI.Popups;
using Game.UI.Widgets;

namespace Game.Activity.StarChest;

/// <summary>
/// One reward cell of a chest claim screen: the reward's icon with its count (coins in the middle, timed rewards
/// with a clock), which can light up, show a doubled count and fly to the widget that counts it.
/// </summary>
public sealed class StarChestItem : Behaviour
{
    public static readonly Engine.Color DoubledColour = new(1f, 0.9176471f, 0.1921569f, 1f);

    private Vector2Int _reward;

    public Image? ImgIcon { get; set; }
    public GameObject? TimeObject { get; set; }
    public GameObject? LightObject { get; set; }
    public Label? TmpCount { get; set; }
    public Label? TmpMidCount { get; set; }
    public Label? TmpTime { get; set; }
    public Transform? PsDouble2 { get; set; }

    public Vector2Int Reward => _reward;

    /// <summary>The count text on show (time, middle or plain).</summary>
    public Label? ShownCount => new[] { TmpTime, TmpMidCount, TmpCount }.FirstOrDefault(l => l != null && l.GameObject.ActiveSelf && (l != TmpTime || TimeObject?.ActiveSelf != false));

    /// <summary>One hidden cell (scale 0) per reward under the content, in reward order, added to the list.</summary>
    public static void CreateCells(EngineRuntime runtime, Transform content, IEnumerable<Vector2Int> rewards, List<StarChestItem> cells)
    {
        foreach (var reward in rewards)
        {
            var item = UiTemplates.Instantiate(runtime, UiTemplates.PathOf("Popup", StarChestClaimView.ItemTemplate), content)?.GetComponent<StarChestItem>();
            if (item == null) continue;
            item.Init(reward);
            item.Transform.LocalScale = Vector3.Zero;
            cells.Add(item);
        }
    }

    /// <summary>
    /// The claim screens' opening: the chest's current rewards replace the list, one hidden cell each under the
    /// content (when the template has one).
    /// </summary>
    public static void ShowCurrentRewards(EngineRuntime runtime, Transform? content, List<Vector2Int> rewards, List<StarChestItem> cells)
    {
        rewards.Clear();
        rewards.AddRange(GameCenter.UserGameData?.StarChest.GetCurStarChestRewards() ?? new List<Vector2Int>());
        if (content != null) CreateCells(runtime, content, rewards, cells);
    }

    /// <summary>The claim screens' closing: the cells go, their lists are emptied.</summary>
    public static void DestroyCells(Transform? content, List<Vector2Int> rewards, List<StarChestItem> cells)
    {
        rewards.Clear();
        cells.Clear();
        if (content == null) return;
        foreach (var child in content.Children.ToList()) EngineObject.Destroy(child.GameObject);
    }

    public StarChestItem Init(Vector2Int reward)
    {
        _reward = reward;
        if (ImgIcon != null) ImgIcon.Sprite = RewardUtility.GetRewardSprite(reward.X) ?? ImgIcon.Sprite;
        var text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
        var isTime = RewardUtility.CheckRewardIsTime(reward.X);
        var isCoin = reward.X == (int)EnumRewardItem.Coin;
        TimeObject?.SetActive(isTime);
        TmpTime?.GameObject.SetActive(isTime);
        TmpMidCount?.GameObject.SetActive(!isTime && isCoin);
        TmpCount?.GameObject.SetActive(!isTime && !isCoin);
        var label = isTime ? TmpTime : isCoin ? TmpMidCount : TmpCount;
        if (label != null) label.Text = text;
        PsDouble2?.GameObject.SetActive(false);
        return this;
    }

    /// <summary>The count fades in.</summary>
    public void Light()
    {
        if (TmpCount == null) return;
        TmpCount.Color = TmpCount.Color with { A = 0 };
        TweenManager.For(Runtime).Float(0f, 1f, 0.05f, a => TmpCount.Color = TmpCount.Color with { A = a }).WithEase(Ease.InOutSine).Unscaled().SetTarget(this);
    }

    /// <summary>After a doubled claim: every count shows twice the reward in yellow, with a pop and a sparkle.</summary>
    public void Double()
    {
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        seq.AppendInterval(1 / 3f);
        seq.AppendCallback(() =>
        {
            var text = RewardUtility.GetRewardCountStr(_reward.X, _reward.Y * 2, "x");
            foreach (var label in new[] { TmpTime, TmpCount, TmpMidCount })
            {
                if (label == null || !label.GameObject.ActiveSelf) continue;
                label.Text = text;
                label.Color = DoubledColour;
            }
        });
        if (TmpCount != null)
        {
            seq.Append(TmpCount.Transform.TweenScale(1.8f, 11 / 60f).WithEase(Ease.InOutSine));
            seq.AppendInterval(1 / 6f);
            seq.Append(TmpCount.Transform.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        seq.OnComplete(PlaySparkle);
        seq.Unscaled().SetTarget(this);
    }

    /// <summary>The cell bobs up and down for ever.</summary>
    public void Idle()
    {
        var y = Transform.LocalPosition.Y;
        TweenManager.For(Runtime).Float(y, y + 20, 4 / 3f, v => Transform.LocalPosition = Transform.LocalPosition with { Y = v })
            .WithEase(Ease.InOutSine).WithLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    /// <summary>
    /// Flies the reward home after the claim, delayTime later: coins as a burst into the floating bar's coin
    /// panel (counting it from before the chest's coins up), any other reward as the cell itself.
    /// </summary>
    public void FlyToTarget(float delayTime)
    {
        var bar = PopupCurrencyBar.Bar;
        if (_reward.X == (int)EnumRewardItem.Coin)
        {
            FlyCoins(bar);
            return;
        }
        FlyTarget target = _reward.X == (int)EnumRewardItem.Life && bar?.LifePanel is { } life
            ? FlyTarget.Follow(() => life.IconTransform)
            : FlyTarget.Fixed(StarChestClaimView.Open?.CollectPosition ?? Transform.Position);
        var start = Transform.Position;
        var toTarget = target.Position - start;
        var distance = toTarget.Length();
        var direction = distance <= 0.00001f ? Vector3.Zero : toTarget / distance;
        var backOff = start - new Vector3(direction.X, direction.Y, 0) * 0.2f * distance;
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        seq.AppendInterval(Math.Max(0, delayTime));
        seq.Append(Transform.TweenPosition(backOff, 1 / 6f).WithEase(Ease.InOutSine));
        seq.Append(tweens.Float(0f, 1f, 1 / 3f, s => { if (this.IsAlive()) Transform.Position = Vector3.Lerp(backOff, target.Position, s); }).WithEase(Ease.InOutSine));
        seq.Join(Transform.TweenScale(0.6f, 1 / 3f).WithEase(Ease.InOutSine));
        seq.OnComplete(() =>
        {
            if (_reward.X != (int)EnumRewardItem.Life) GameCenter.Event?.Fire(this, PlayBtnGetFlyItemEventArgs.Create(null));
            PlaySparkle();
            HideContent();
        });
        seq.Unscaled().SetTarget(this);
    }

    // The bar's coins first drop to what they were before the level and the chest, then count up as the first coin lands.
    private void FlyCoins(TopCurrencyContainer? bar)
    {
        var player = GameCenter.UserGameData;
        var panel = bar?.CoinPanel;
        if (player == null || panel == null) return;
        player.Wallet.CacheAnimCoin += _reward.Y;
        var clearCoins = PopupServices.Settings(Runtime).ClearLevelCoin;
        var endCoin = Math.Max(0, player.Wallet.Coins - (GameController.Instance?.GameCoins ?? 0) - clearCoins);
        var startCoin = Math.Max(0, endCoin - player.Wallet.CacheAnimCoin);
        panel.SetNum(startCoin);
        HideContent();
        var target = FlyTarget.Follow(() => panel.IconTransform);
        GameCenter.Anim?.PlayFlySuccessCoinsAnimation(_reward.Y, 4, AnimationExtension.TopCoinLayer, Transform.Position, target.Position, true, true, startCoin, endCoin, target);
    }

    private void HideContent()
    {
        ImgIcon?.GameObject.SetActive(false);
        LightObject?.SetActive(false);
        TmpCount?.GameObject.SetActive(false);
        TmpMidCount?.GameObject.SetActive(false);
        TmpTime?.GameObject.SetActive(false);
        TimeObject?.SetActive(false);
    }

    private void PlaySparkle()
    {
        if (PsDouble2 == null) return;
        PsDouble2.GameObject.SetActive(true);
        PsDouble2.LocalScale = Vector3.Zero;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(PsDouble2.TweenScale(1.3f, 0.2f).WithEase(Ease.OutQuad));
        seq.Append(PsDouble2.TweenScale(0f, 0.25f).WithEase(Ease.InQuad));
        seq.OnComplete(() => PsDouble2.GameObject.SetActive(false));
        seq.Unscaled().SetTarget(PsDouble2);
    }
}
