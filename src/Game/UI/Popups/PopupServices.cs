namespace Game.UI.Popups;

/// <summary>
/// What the popups around a level ask of the level flow: its state, the attempt's records and the hooks that
/// start, revive, quit, restart and leave a level. The level controller answers it; tests put a recording one in
/// the runtime's services.
/// </summary>
public interface IPopupLevelFlow
{
    GameStatus Status { get; }

    /// <summary>The running (or last) attempt is a bonus level.</summary>
    bool IsBonusLevel { get; }

    /// <summary>Coins picked up in the attempt.</summary>
    int GameCoins { get; }

    /// <summary>The price of a revive with coins.</summary>
    int ReviveCoinsCount { get; }

    LevelType GetLevelType(int level);
    void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry);
    void RestartLevel(IReadOnlyList<EnumTool>? boosters);
    void ReturnHome(bool success);
    void LevelRevive(string from);
    void QuitLevel(string from);
    void ResumeGame();

    /// <summary>An interstitial at a show place; both outcomes go on the same way, so neither may be lost.</summary>
    void PlayInterstitial(string place, Action success, Action failure);

    /// <summary>What giving up the attempt loses, as (reward id, count) pairs; empty when nothing.</summary>
    IReadOnlyList<Vector2Int> CheckTokenLost();

    /// <summary>Quitting now loses something (a life, stars, coins, tokens, or a win streak outside bonus levels).</summary>
    bool HasAnyLost();

    void OnSuccessViewClosed();

    /// <summary>Counts an advert revive of the attempt by its kind of failure.</summary>
    void CountVideoRevive(TypeOfFail failType);
}

/// <summary>The tool queries of the booster buttons and the purchase popup.</summary>
public interface IPopupTools
{
    /// <summary>The tool's timed period runs (an unlimited booster).</summary>
    bool IsTimeToolInUse(EnumTool tool);

    /// <summary>Seconds left of the running timed period, 0 when none.</summary>
    int RemainSeconds(EnumTool tool);

    /// <summary>The count-down of the running timed period, or null.</summary>
    ToolPackage.Timers.CountDownTimer? GetToolTimer(EnumTool tool);

    /// <summary>Uses one of an in-level tool at once (bought during a level).</summary>
    void UseTool(EnumTool tool, string from);
}

/// <summary>The rewarded-video gate as the popups ask it: success or failure comes back once, later or at once.</summary>
public interface IPopupAds
{
    void TryToShowRewardedVideo(string place, Action success, Action? failure);
}

/// <summary>One tool's remote price and pack size.</summary>
public sealed record ToolOffer(int Price, int Count);

/// <summary>
/// The configuration values the popups read, taken from the remote configuration (never empty: its built-in
/// defaults stand where the remote one says nothing) each time a popup asks, so a new configuration applies at once.
/// </summary>
public sealed record PopupSettings
{
    public int ReviveCoin { get; init; }
    public int ClearLevelCoin { get; init; }
    public int ContinuousLevelLimit { get; init; }
    public int AdClaimUnlockLevel { get; init; }
    public int LifeRefillPrice { get; init; }
    public int MaxLife { get; init; }
    public int StreakLimitLevel { get; init; }
    public bool VideoStartLevel { get; init; }
    public bool VideoCompleteLevel { get; init; }
    public bool VideoMoreLife { get; init; }
    public bool VideoGetTool { get; init; }
    public bool VideoStarChest { get; init; }
    public IReadOnlyDictionary<EnumTool, ToolOffer> ToolOffers { get; init; } = new Dictionary<EnumTool, ToolOffer>();

    public static PopupSettings From(Game.Config.RemoteConfig config)
    {
        var game = config.game_config;
        var offers = new Dictionary<EnumTool, ToolOffer>();
        foreach (var entry in game.tool_config ?? new List<Game.Config.ToolConfig>())
            if (entry != null) offers[(EnumTool)entry.tool_id] = new ToolOffer(Math.Max(0, entry.price), Math.Max(1, entry.count));
        return new PopupSettings
        {
            ReviveCoin = Math.Max(0, game.coin_config.revive_coin),
            ClearLevelCoin = Math.Max(0, game.coin_config.clear_level_coin),
            ContinuousLevelLimit = game.continuous_level_limit,
            AdClaimUnlockLevel = config.level_config.ad_claim_unlock_Level,
            LifeRefillPrice = Math.Max(0, game.life_config.life_refill_price),
            MaxLife = Math.Max(1, game.life_config.max_life),
            StreakLimitLevel = game.streak_config.limit_level,
            VideoStartLevel = game.video_config.start_level,
            VideoCompleteLevel = game.video_config.complete_level,
            VideoMoreLife = game.video_config.more_life,
            VideoGetTool = game.video_config.get_tool,
            VideoStarChest = game.video_config.star_chest,
            ToolOffers = offers,
        };
    }
}

/// <summary>The popups' neighbours, looked up in the runtime's services with honest stand-ins where none is registered.</summary>
public static class PopupServices
{
    public static IPopupLevelFlow LevelFlow(EngineRuntime runtime)
        => runtime.Services.TryGet<IPopupLevelFlow>() ?? runtime.Services.TryGet<GameControllerLevelFlow>() ?? Register(runtime, new GameControllerLevelFlow());

    public static IPopupTools Tools(EngineRuntime runtime) => runtime.Services.TryGet<IPopupTools>() ?? ToolControllerTools.Instance;

    public static IPopupAds Ads(EngineRuntime runtime) => runtime.Services.TryGet<IPopupAds>() ?? AdGateVideos.Instance;

    public static PopupSettings Settings(EngineRuntime runtime) => PopupSettings.From(Game.Config.RemoteConfigCache.For(runtime).RemoteConfig);

    /// <summary>The tool's row, or null (logged) when the tool table lacks it.</summary>
    public static DRTool? ToolRow(EnumTool tool)
    {
        var row = Game.Gameplay.Tools.ToolController.Current.GetToolModel(tool);
        if (row == null) Log.Warning($"Tool '{tool}' has no row in the tool table.");
        return row;
    }

    /// <summary>The player's level is below the tool's unlock level.</summary>
    public static bool IsToolLocked(EnumTool tool) => !Game.Gameplay.Tools.ToolController.Current.IsToolUnLocked(tool);

    /// <summary>The price and pack size of a tool: the remote entry when there is one, else the table's row.</summary>
    public static ToolOffer Offer(EngineRuntime runtime, EnumTool tool)
    {
        if (Settings(runtime).ToolOffers.TryGetValue(tool, out var offer)) return offer with { Count = Math.Max(1, offer.Count) };
        var row = ToolRow(tool);
        return new ToolOffer(row?.Price ?? 0, Math.Max(1, row?.Count ?? 1));
    }

    /// <summary>The player has a life to spend or unlimited lives.</summary>
    public static bool HasLives()
    {
        var player = GameCenter.UserGameData;
        return player != null && (player.Lives.Life > 0 || player.Lives.IsInfiniteLife);
    }

    private static T Register<T>(EngineRuntime runtime, T service) where T : class
    {
        runtime.Services.Set(service);
        return service;
    }
}

/// <summary>Rewarded videos through the game's advert gate; a refusal or failure reason is logged and reported as failure.</summary>
public sealed class AdGateVideos : IPopupAds
{
    public static readonly AdGateVideos Instance = new();

    public void TryToShowRewardedVideo(string place, Action success, Action? failure)
        => Game.Services.Ads.AdController.Instance.TryToShowAd(Game.Services.Ads.TypeOfAd.Video, place, success, reason =>
        {
            Log.Info($"The rewarded video at '{place}' did not pay out: {reason}");
            failure?.Invoke();
        });
}

/// <summary>The tools as the game's tool controller runs them.</summary>
public sealed class ToolControllerTools : IPopupTools
{
    public static readonly ToolControllerTools Instance = new();

    private static Game.Gameplay.Tools.ToolController Tools => Game.Gameplay.Tools.ToolController.Current;

    public bool IsTimeToolInUse(EnumTool tool) => Tools.IsTimeToolInUse(tool);
    public int RemainSeconds(EnumTool tool) => (int)Math.Min(int.MaxValue, Tools.GetToolRemainTime(tool));
    public ToolPackage.Timers.CountDownTimer? GetToolTimer(EnumTool tool) => Tools.GetToolTimer(tool);
    public void UseTool(EnumTool tool, string from) => Tools.UseTool(tool, from);
}
