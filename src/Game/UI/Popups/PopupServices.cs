using Engine.Diagnostics;
using Engine.Scene;
using Data;
using Game.Gameplay;
using Game.Startup;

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
/// The configuration values the popups read, with the built-in defaults the game ships. The configuration
/// owner registers its own instance in the runtime's services once a remote configuration is in force.
/// </summary>
public sealed record PopupSettings
{
    public static readonly PopupSettings BuiltIn = new();

    public int ReviveCoin { get; init; } = 800;
    public int ClearLevelCoin { get; init; } = GameController.ClearLevelCoin;
    public int ContinuousLevelLimit { get; init; } = 2;
    public int AdClaimUnlockLevel { get; init; } = 2;
    public int LifeRefillPrice { get; init; } = 900;
    public int MaxLife { get; init; } = 5;
    public int StreakLimitLevel { get; init; } = 19;
    public bool VideoStartLevel { get; init; } = true;
    public bool VideoCompleteLevel { get; init; } = true;
    public bool VideoMoreLife { get; init; } = true;
    public bool VideoGetTool { get; init; } = true;
    public bool VideoStarChest { get; init; } = true;
    public IReadOnlyDictionary<EnumTool, ToolOffer> ToolOffers { get; init; } = new Dictionary<EnumTool, ToolOffer>();
}

/// <summary>The popups' neighbours, looked up in the runtime's services with honest stand-ins where none is registered.</summary>
public static class PopupServices
{
    public static IPopupLevelFlow LevelFlow(EngineRuntime runtime)
        => runtime.Services.TryGet<IPopupLevelFlow>() ?? runtime.Services.TryGet<GameControllerLevelFlow>() ?? Register(runtime, new GameControllerLevelFlow());

    public static IPopupTools Tools(EngineRuntime runtime) => runtime.Services.TryGet<IPopupTools>() ?? NoTimedTools.Instance;

    public static IPopupAds Ads(EngineRuntime runtime) => runtime.Services.TryGet<IPopupAds>() ?? NoAdverts.Instance;

    public static PopupSettings Settings(EngineRuntime runtime) => runtime.Services.TryGet<PopupSettings>() ?? PopupSettings.BuiltIn;

    /// <summary>The tool's row, or null (logged) when the tool table lacks it.</summary>
    public static DRTool? ToolRow(EnumTool tool)
    {
        var row = GameCenter.DataTable?.GetDataTable<DRTool>()?.GetDataRow((int)tool);
        if (row == null) EngineLog.Warning($"Tool '{tool}' has no row in the tool table.");
        return row;
    }

    /// <summary>The player's level is below the tool's unlock level.</summary>
    public static bool IsToolLocked(EnumTool tool)
    {
        var row = ToolRow(tool);
        var level = GameCenter.UserGameData?.Level ?? 1;
        return row != null && level < row.Level;
    }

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
        return player != null && (player.Life > 0 || player.IsInfiniteLife);
    }

    private static T Register<T>(EngineRuntime runtime, T service) where T : class
    {
        runtime.Services.Set(service);
        return service;
    }
}

/// <summary>No advert can be shown: every request fails at once, so the popups stay as they were.</summary>
public sealed class NoAdverts : IPopupAds
{
    public static readonly NoAdverts Instance = new();

    public void TryToShowRewardedVideo(string place, Action success, Action? failure)
    {
        EngineLog.Info($"No rewarded video can be shown at '{place}'.");
        failure?.Invoke();
    }
}

/// <summary>No timed tool runs and nothing is used: the stand-in until the tools report their periods.</summary>
public sealed class NoTimedTools : IPopupTools
{
    public static readonly NoTimedTools Instance = new();

    public bool IsTimeToolInUse(EnumTool tool) => false;
    public int RemainSeconds(EnumTool tool) => 0;
    public void UseTool(EnumTool tool, string from) => EngineLog.Info($"Tool '{tool}' from '{from}' is not used: no level tools run.");
}
