using Game.Activity;
using ToolPackage.Utility;

namespace Game.UI.Animation;

/// <summary>
/// The one way to start a named animation: each starter fixes the template name, the drawing layer and the info
/// the animation is given, and returns the serial id (-1 when its screen is not open and nothing starts).
/// </summary>
public static class AnimationExtension
{
    /// <summary>Fly and effect animations over the home and level screens.</summary>
    public const int FlyLayer = 3101;

    /// <summary>Toasts, the reward fly-out and coin bursts from reward screens.</summary>
    public const int TipLayer = 8101;

    /// <summary>Coin bursts over the level-complete and star-chest claim screens.</summary>
    public const int TopCoinLayer = 8102;

    public static int PlayFlyTargetAnimation(this AnimationComponent anim, Vector2 startPos, int typeId, int count) =>
        anim.CreateAnimation(nameof(FlyTargetAnimation), FlyLayer, 0f, null, new FlyTargetAnimInfo { startPos = startPos, typeId = typeId, count = count });

    public static int PlayFlyCollectionAnimation(this AnimationComponent anim, Vector2 startPos, Vector2 endPos, int typeId, int count) =>
        anim.CreateAnimation(nameof(FlyCollectionAnimation), FlyLayer, 0f, null, new FlyTargetAnimInfo { startPos = startPos, endPos = endPos, typeId = typeId, count = count });

    public static int PlayCoinTipAnimation(this AnimationComponent anim, Vector3 startPos, int count, int layer) =>
        anim.CreateAnimation(nameof(CoinTipAnimation), layer, 0f, null, DefaultAnimInfo.Create(startPos, Vector3.Zero, count, null));

    public static int PlayTipAnimation(this AnimationComponent anim, TipConfig config) =>
        anim.CreateAnimation(TipController.TipAnimationName, TipLayer, 0f, null, config);

    public static int PlayPurchaseFailedTipAnimation(this AnimationComponent anim, TipConfig config) =>
        anim.CreateAnimation(TipController.PurchaseFailedTipAnimationName, TipLayer, 0f, null, config);

    public static int PlayStarChestPsAnimation(this AnimationComponent anim, Vector3 startPos, int layer) =>
        anim.CreateAnimation(nameof(StarChestPsAnimation), layer, 0f, null, DefaultAnimInfo.Create(startPos, Vector3.Zero, null, null));

    /// <summary>A star flying from the middle of the screen into the star-chest entry at endPos.</summary>
    public static int PlayStarChestGetGoalAnimation(this AnimationComponent anim, Vector3 endPos, int count) =>
        anim.CreateAnimation(nameof(StarChestGetGoalAnimation), FlyLayer, 0f, null, StarChestGetGoalAnimationInfo.Create(Vector3.Zero, endPos, count, null));

    /// <summary>Goal icons of a live event flying into its entry, after the delay.</summary>
    public static int PlayActivityGetGoalAnimation(this AnimationComponent anim, Vector3 startPos, TypeOfActivity type, int count, float delay) =>
        anim.CreateAnimation(nameof(ActivityGetGoalAnimation), FlyLayer, delay, null, ActivityGetGoalAnimationInfo.Create(startPos, type, count, null));

    /// <summary>The Frozen tool's frost and ice on the clock; it stays until deleted.</summary>
    public static int PlayFrozenAnimation(this AnimationComponent anim) =>
        anim.CreateAnimation(nameof(FrozenAnimation), FlyLayer, 0f, null, null);

    /// <summary>A sand glass flying onto the clock with the seconds added.</summary>
    public static int PlaySandGlassAnimation(this AnimationComponent anim, int addTime) =>
        anim.CreateAnimation(nameof(SandGlassAnimation), FlyLayer, 0f, null, addTime);

    /// <summary>An eaten collectible jumping to the level's counter; -1 while the level display is not open.</summary>
    public static int PlayProgressBarFlyAnim(this AnimationComponent anim, object? product)
    {
        if (GameCenter.UI is not { } ui || !UIExtension.HasUIForm(ui, EnumUIForm.GameView)) return -1;
        return anim.CreateAnimation(nameof(ProgressBarCollectAnimation), FlyLayer, 0f, null, null);
    }

    /// <summary>The sparkle of a collection stage's reward leaving the event's entry.</summary>
    public static int PlayProgressBarRewardPsAnimation(this AnimationComponent anim, Vector3 startPos) =>
        anim.CreateAnimation(nameof(ProgressBarRewardPsAnimation), FlyLayer, 0f, null, DefaultAnimInfo.Create(startPos, Vector3.Zero, null, null));

    /// <summary>A claimed reward rising and fading above its row.</summary>
    public static int PlayActivityGetRewardAnimation(this AnimationComponent anim, Vector2Int reward, Vector3 startPos, Vector3 endPos) =>
        anim.CreateAnimation(nameof(ActivityGetRewardAnimation), TipLayer, 0f, null, DefaultAnimInfo.Create(startPos, endPos, reward, null));

    /// <summary>A reward icon flying to the home screen; -1 while the home screen is not open.</summary>
    public static int PlayHomeRewardFlyAnim(this AnimationComponent anim, int rewardId, Vector3 startPos, float startScale)
    {
        if (GameCenter.UI is not { } ui || !UIExtension.HasUIForm(ui, EnumUIForm.MainView)) return -1;
        return anim.CreateAnimation(nameof(HomeRewardFlyAnimation), FlyLayer, 0f, null, HomeRewardFlyInfo.Create(rewardId, startPos, startScale));
    }

    /// <summary>
    /// A burst of coins from startPos to the coin panel at endPos (followed live when <paramref name="target"/> is
    /// given): 10 coins, or 15 to 30 for levels 2 to 5, leaving 1/30 s apart, with the "+count" tip one layer above.
    /// </summary>
    public static void PlayFlySuccessCoinsAnimation(this AnimationComponent anim, int coinCount, int level, int layer, Vector3 startPos, Vector3 endPos,
        bool withTip, bool isCustom, int startCoin, int endCoin, FlyTarget? target = null, Random? random = null)
    {
        random ??= Random.Shared;
        var coins = CoinBurst.CoinCount(level);
        var spread = CoinBurst.Spread(coins);
        for (var i = 0; i < coins; i++)
        {
            var model = new FlyShopCoinAnimationModel
            {
                startPos = startPos,
                endPos = endPos,
                midPos = CoinBurst.MiddlePoint(startPos, spread, random),
                interval = (coins + 5) / 60f,
                delay = i / 30f,
                isFirst = i == 0,
                isCustom = isCustom,
                startCoin = startCoin,
                endCoin = endCoin,
                target = target,
            };
            anim.CreateAnimation(nameof(FlySuccessCoinAnimation), layer, 0f, null, model);
        }
        if (withTip) anim.PlayCoinTipAnimation(startPos, coinCount, layer + 1);
    }

    /// <summary>Shows granted rewards flying to the home screen (it grants nothing).</summary>
    public static void PlayCommonFlyItemAnimation(this AnimationComponent? anim, IReadOnlyList<Vector2Int> rewards, Action? onStart, Action? onComplete) =>
        RewardUtility.PlayCommonItemFlyAnim(rewards, onStart, onComplete);

    /// <summary>
    /// A reward cell of a claim screen backs off and flies to its home widget (coins, lives) or the play button,
    /// on real time; the item stays where it lands, its owner hides it.
    /// </summary>
    public static void PlayRewardItemFlyToTargetAnimation(this AnimationComponent? anim, GameObject rewardItem, int rewardId, float delayTime, Action? onComplete)
    {
        if (rewardItem == null || !rewardItem.IsAlive()) return;
        var target = rewardId switch
        {
            (int)EnumRewardItem.Life => HomeFlyTargets.Life(),
            (int)EnumRewardItem.Coin => HomeFlyTargets.Coin(),
            _ => HomeFlyTargets.PlayButton(),
        };
        var item = rewardItem.Transform;
        var start = item.Position;
        var toTarget = target.Position - start;
        var distance = toTarget.Length();
        var direction = distance <= 0.00001f ? Vector3.Zero : toTarget / distance;
        var backOff = start + new Vector3(-direction.X, -direction.Y, direction.Z) * 0.2f * distance;
        var tweens = TweenManager.For(item.Runtime);
        var flight = tweens.Sequence();
        flight.AppendInterval(Math.Max(0, delayTime));
        flight.Append(item.TweenPosition(backOff, 1 / 6f).SetEase(Ease.InOutSine));
        var from = backOff;
        flight.Append(tweens.Float(0f, 1f, 25 / 60f, share =>
        {
            if (item.IsAlive()) item.Position = Vector3.Lerp(from, target.Position, share);
        }).SetEase(Ease.InOutSine));
        flight.Join(item.TweenScale(0.6f, 0.5f));
        flight.SetUnscaled().SetTarget(item);
        flight.OnComplete(() =>
        {
            if (rewardId == (int)EnumRewardItem.Coin) GameCenter.Event?.Fire(null, CoinsChangedEventArgs.Create(0, null));
            else if (rewardId != (int)EnumRewardItem.Life) GameCenter.Event?.Fire(null, PlayBtnGetFlyItemEventArgs.Create(null));
            onComplete?.Invoke();
        });
    }

    /// <summary>The completion event id of an animation class (a subscriber hears every animation of that class end).</summary>
    public static int GetAnimationEventId<T>() where T : AnimationBase => SingleAnimationCompletedEvent.IdOf<T>();

    /// <summary>A widget that received something breathes: scale 0.9 and back in 0.2 s.</summary>
    public static void Breathe(Transform transform)
    {
        if (!transform.IsAlive()) return;
        var tweens = TweenManager.For(transform.Runtime);
        var breathe = tweens.Sequence();
        breathe.Append(transform.TweenScale(0.9f, 0.1f));
        breathe.Append(transform.TweenScale(1f, 0.1f));
        breathe.SetTarget(transform);
    }
}

/// <summary>How a coin burst fans out: coins by level, the spread and each coin's middle point (in fly units).</summary>
public static class CoinBurst
{
    public static int CoinCount(int level) => level is >= 2 and <= 5 ? level * 5 + 5 : 10;

    public static float Spread(int coins) => Math.Clamp((coins - 10) / 30f, 0f, 1f) * 0.75f;

    /// <summary>A point beside the start: 0.3 to s + 1.25 units left or right, 0.3 to s + 0.5 up or down.</summary>
    public static Vector3 MiddlePoint(Vector3 start, float spread, Random random)
    {
        var x = Side(random, 0.3f, spread + 1.25f);
        var y = Side(random, 0.3f, spread + 0.5f);
        return start + FlySpace.Offset(new Vector3(x, y, 0));
    }

    private static float Side(Random random, float near, float far)
    {
        var offset = near + (float)random.NextDouble() * (far - near);
        return random.Next(2) == 0 ? offset : -offset;
    }
}
