using Game.Data.PlayerState;

namespace Game.Gameplay.Flow;

/// <summary>A rewarded video: shown at a place, it reports whether it was watched to the end.</summary>
public interface IRewardedVideo
{
    /// <summary>Shows a video; exactly one of the two callbacks runs, on the main thread.</summary>
    void ShowRewarded(string place, Action success, Action<string> failure);
}

/// <summary>The rewarded video of the advert gate, the game's own; a registered one in the services takes its place.</summary>
public sealed class AdRewardedVideo : IRewardedVideo
{
    public static readonly AdRewardedVideo Instance = new();

    public void ShowRewarded(string place, Action success, Action<string> failure)
        => Services.Ads.AdController.Instance.TryToShowAd(Services.Ads.TypeOfAd.Video, place, success, failure);
}

/// <summary>
/// The two ways back into a failing level that the failed-level screen offers: paying the revive price in coins
/// (spent first, so a failed spend never revives) or watching a rewarded video (counted against its limits).
/// </summary>
public sealed class LevelRevival
{
    public const string CoinReason = "coin";
    public const string VideoReason = "video";
    public const string VideoPlace = "revive";

    private readonly GameController m_Controller;

    public LevelRevival(GameController controller) => m_Controller = controller;

    /// <summary>Spends the revive price and revives; false (nothing spent) without enough coins or a failing level.</summary>
    public bool WithCoins(UserGameDataComponent player)
    {
        if (m_Controller.GameStatus != GameStatus.Failing) return false;
        var price = m_Controller.ReviveCoinsCount;
        if (!player.Wallet.IsCoinsEnough(price) || !player.Wallet.ChangeCoins(false, price, "revive")) return false;
        m_Controller.LevelRevive(CoinReason);
        return true;
    }

    /// <summary>
    /// Shows a video and revives when it was watched; <paramref name="done"/> hears whether the revive happened.
    /// A video that ends after the attempt moved on (quit, back home) revives nothing.
    /// </summary>
    public void WithVideo(UserGameDataComponent player, Action<bool>? done = null)
    {
        var video = m_Controller.Runtime.Services.TryGet<IRewardedVideo>() ?? AdRewardedVideo.Instance;
        if (m_Controller.GameStatus != GameStatus.Failing)
        {
            done?.Invoke(false);
            return;
        }
        var attempt = m_Controller.Session?.Attempt;
        var timeUp = attempt?.PassBack.failType == TypeOfFail.TimeUp;
        video.ShowRewarded(VideoPlace, () =>
        {
            if (attempt == null || m_Controller.Session?.Attempt != attempt || attempt.Status != GameStatus.Failing)
            {
                Log.Warning("A revive video ended after the level moved on; it revives nothing.");
                done?.Invoke(false);
                return;
            }
            if (timeUp) attempt.Ledger.VideoReviveTimeOut++;
            else attempt.Ledger.VideoReviveStuck++;
            player.Revives.OnReviveWithAd();
            m_Controller.LevelRevive(VideoReason);
            done?.Invoke(true);
        }, reason =>
        {
            Log.Info($"The revive video did not play to the end: {reason}");
            done?.Invoke(false);
        });
    }
}
