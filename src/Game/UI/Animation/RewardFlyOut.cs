/*
 * Turns a reward list, with the item id in X and a coin's amount in Y, into one tween sequence.
 * Play sorts the rewards into three groups and appends them in turn; callbacks start the flights,
 * and the waits between them set the pace.
 */
namespace Game.UI.Animation;

/// <summary>
/// The common fly-out of granted rewards: a coin burst per coin reward (while the home screen is open), then each
/// tool from a random point near the middle, then each life, as one timeline whose end calls back.
/// </summary>
public static class RewardFlyOut
{
    public static Sequence? Play(IReadOnlyList<Vector2Int> rewards, Action? onStart, Action? onComplete, Random? random = null)
    {
        random ??= Random.Shared;
        var coins = rewards.Where(r => r.X == (int)EnumRewardItem.Coin).ToList();
        var lives = rewards.Where(r => r.X is (int)EnumRewardItem.Life or (int)EnumRewardItem.TimeLife).ToList();
        var tools = rewards.Where(r => r.X is not ((int)EnumRewardItem.Coin or (int)EnumRewardItem.Life or (int)EnumRewardItem.TimeLife)).ToList();
        onStart?.Invoke();
        var runtime = EngineRuntime.Current;
        // Without a current runtime there is nothing to tween on, so completion is reported at
        // once, after onStart, and the caller gets null.
        if (runtime == null)
        {
            onComplete?.Invoke();
            return null;
        }
        var sequence = TweenManager.For(runtime).Sequence();
        if (onComplete != null) sequence.OnComplete(onComplete);
        var home = HomeFlyTargets.Current;
        if (home != null)
            foreach (var coin in coins)
            {
                var count = coin.Y;
                sequence.AppendCallback(() =>
                {
                    // Looked up when the burst starts, not when the sequence is built.
                    var target = HomeFlyTargets.Coin();
                    GameCenter.Anim?.PlayFlySuccessCoinsAnimation(count, 1, AnimationExtension.TipLayer, FlySpace.Origin, target.Position, true, false, 0, 0, target);
                });
                sequence.AppendInterval(2f);
            }
        foreach (var tool in tools)
        {
            var id = tool.X;
            // Drawn while the sequence is built: x from -1.75 to 1.75, y from -1.25 to 0.75.
            var start = FlySpace.ToWorld(new Vector3(-1.75f + (float)random.NextDouble() * 3.5f, -1.25f + (float)random.NextDouble() * 2f, 0));
            sequence.AppendCallback(() => GameCenter.Anim?.PlayHomeRewardFlyAnim(id, start, 1f));
            sequence.AppendInterval(1 / 12f);
        }
        foreach (var life in lives)
        {
            var id = life.X;
            sequence.AppendInterval(1f);
            sequence.AppendCallback(() => GameCenter.Anim?.PlayHomeRewardFlyAnim(id, FlySpace.ToWorld(new Vector3(0, -1, 0)), 1f));
        }
        // Gives the last flight a second before completion. With home open, two coins, three tools
        // and one life take 4 + 0.25 + 1 + 1 = 6.25 s.
        if (lives.Count + tools.Count > 0) sequence.AppendInterval(1f);
        return sequence;
    }
}
