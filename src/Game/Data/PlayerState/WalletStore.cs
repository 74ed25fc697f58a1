namespace Game.Data.PlayerState;

/// <summary>The coin balance (cached, written through on every change) and the coins spent in the current level.</summary>
public sealed class WalletStore
{
    private readonly PlayerContext context;
    private int coins;
    private readonly SavedValue<int> m_LevelConsumedCoins = new(SavedKeys.LevelConsumedCoins);

    public WalletStore(PlayerContext context) => this.context = context;

    /// <summary>Coins granted but not yet shown by a fly animation; the coin widget reads and clears it.</summary>
    public int CacheAnimCoin { get; set; }

    public int Coins
    {
        get => coins;
        set
        {
            SavedKeys.Coins.Write(context.Settings, value);
            coins = value;
        }
    }

    public int LevelConsumedCoins
    {
        get => m_LevelConsumedCoins.Read(context.Settings);
        set => m_LevelConsumedCoins.Write(context.Settings, value);
    }

    /// <summary>A first run starts with the configuration's initial coins.</summary>
    public void Init() => coins = SavedKeys.Coins.Read(context.Settings, context.Config.game_config.coin_config.init_coin);

    public bool IsCoinsEnough(int count) => Coins >= count;

    /// <summary>The developer console's coin field: moves the balance to <paramref name="num"/> as one change.</summary>
    public void Debug_SetCoinNum(int num)
    {
        var diff = (long)num - Coins;
        if (diff == 0 || num < 0) return;
        ChangeCoins(diff > 0, (int)Math.Abs(diff), "debug");
    }

    /// <summary>Adds or spends coins; false (nothing changed, no event) when short or the count is negative.</summary>
    public bool ChangeCoins(bool isAdd, int changedCount, string from, string detailedFrom = "", int activityPeriod = 0,
        bool isTriggerEvent = true, bool addCacheCoin = false)
    {
        if (changedCount == 0) return true;
        if (changedCount < 0)
        {
            // The sign comes from isAdd; a negative count would turn a spend into a grant past the balance check.
            Log.Error($"Coins change of {changedCount} from '{from}' refused: counts must be positive.");
            return false;
        }
        var lastCount = Coins;
        var analytics = context.Analytics;
        if (isAdd)
        {
            Coins = PlayerContext.Saturate((long)lastCount + changedCount);
            analytics.OnAcquireCoins(changedCount);
            analytics.TokenFlow(changedCount, from, "coin", detailedFrom, activityPeriod);
            if (addCacheCoin) CacheAnimCoin = PlayerContext.Saturate((long)CacheAnimCoin + changedCount);
        }
        else
        {
            if (lastCount < changedCount) return false;
            Coins = lastCount - changedCount;
            LevelConsumedCoins = PlayerContext.Saturate((long)LevelConsumedCoins + changedCount);
            analytics.OnConsumeCoins(changedCount);
            analytics.TokenFlow(-changedCount, from, "coin", detailedFrom, activityPeriod);
        }
        if (isTriggerEvent) TriggerCoinsChangedEvent(lastCount);
        return true;
    }

    public void TriggerCoinsChangedEvent(int lastCount) => context.FireNow(CoinsChangedEventArgs.Create(lastCount, null));
}
