/*
 * Walks a configuration from its root and corrects it in place, so readers can follow the repaired
 * records and lists without null checks. Repair first lets Missing and Rows put an object where
 * none was read, and only then lets Range and NotNegative test the numbers inside, so the order of
 * the steps matters. One counter passes by reference through the helpers and becomes the result.
 * RemoteConfigCache calls Repair before it makes a configuration current, and on a reload also
 * before storing it, so the stored copy holds the corrected values.
 */
namespace Game.Config;

/// <summary>
/// Checks a configuration before it becomes current. The reading rules let a server send none for any record and any
/// number for any count; a record the game reads is put back to its built-in values when it is none, and a count
/// that is negative or absurd is refused: the built-in value stays in force. Each repair is logged.
/// </summary>
public static class RemoteConfigGuard
{
    /// <summary>More than this many lives, coins or seconds is taken for a mistake, not a rule.</summary>
    public const int MaxLives = 100;
    /// <summary>
    /// One week, 604800 seconds; the limit itself is still accepted.
    /// </summary>
    public const int MaxRecoverSeconds = 7 * 24 * 3600;

    /// <summary>Repairs <paramref name="config"/> in place; returns the number of repairs.</summary>
    public static int Repair(RemoteConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var repairs = 0;
        // A section created here already holds its own nested records, so the checks below pass
        // over it and the whole missing section counts as one repair.
        var game = config.game_config ??= Missing<UserConfig>("game_config", ref repairs);
        // Kept apart from Missing because this case is logged as an error, not a warning.
        if (game.life_config == null)
        {
            // Without it no lives would be loaded and the player could not play.
            Log.Error("life config is empty!!! The built-in life rules are used.");
            game.life_config = new LifeConfig();
            repairs++;
        }
        game.coin_config ??= Missing<CoinConfig>("game_config.coin_config", ref repairs);
        game.tool_config = Rows(game.tool_config, "game_config.tool_config", ref repairs);
        game.ad_config ??= Missing<AdConfig>("game_config.ad_config", ref repairs);
        game.interstitial_config ??= Missing<InterstitialConfig>("game_config.interstitial_config", ref repairs);
        game.video_config ??= Missing<VideoConfig>("game_config.video_config", ref repairs);
        game.rate_us_config ??= Missing<RateUsConfig>("game_config.rate_us_config", ref repairs);
        game.streak_config ??= Missing<StreakConfig>("game_config.streak_config", ref repairs);
        game.revive_config ??= Missing<ReviveConfig>("game_config.revive_config", ref repairs);
        game.raffle_config ??= Missing<ActivityOpenConfig>("game_config.raffle_config", ref repairs);
        game.dailySign_config ??= Missing<ActivityOpenConfig>("game_config.dailySign_config", ref repairs);

        // No repair is made for dailyquest_config, because none is a valid value there and closes
        // the daily quest.
        var life = game.life_config;
        var builtInLife = new LifeConfig();
        // A refused number is replaced, not clamped: max_life 250 becomes 5, not 100. Zero is
        // refused too.
        Range(ref life.max_life, 1, MaxLives, builtInLife.max_life, "life_config.max_life", ref repairs);
        Range(ref life.recover_interval, 1, MaxRecoverSeconds, builtInLife.recover_interval, "life_config.recover_interval", ref repairs);
        NotNegative(ref life.life_refill_price, builtInLife.life_refill_price, "life_config.life_refill_price", ref repairs);
        var coins = game.coin_config;
        var builtInCoins = new CoinConfig();
        NotNegative(ref coins.clear_level_coin, builtInCoins.clear_level_coin, "coin_config.clear_level_coin", ref repairs);
        NotNegative(ref coins.init_coin, builtInCoins.init_coin, "coin_config.init_coin", ref repairs);
        NotNegative(ref coins.revive_coin, builtInCoins.revive_coin, "coin_config.revive_coin", ref repairs);
        var ads = game.ad_config;
        // The fallbacks 60, 60 and 2 repeat the initial values in AdConfig and RateUsConfig;
        // change them together.
        NotNegative(ref ads.ad_cd, 60, "ad_config.ad_cd", ref repairs);
        NotNegative(ref ads.first_interstitial_cd, 60, "ad_config.first_interstitial_cd", ref repairs);
        NotNegative(ref game.rate_us_config.interval, 2, "rate_us_config.interval", ref repairs);
        // Rows has already removed null entries, so each tool can be dereferenced. A row with
        // price -3 and count 0 stays in the list as price 0 and count 1.
        foreach (var tool in game.tool_config)
        {
            NotNegative(ref tool.price, 0, $"tool_config[{tool.tool_id}].price", ref repairs);
            Range(ref tool.count, 1, int.MaxValue, 1, $"tool_config[{tool.tool_id}].count", ref repairs);
        }

        var iap = config.iap_config ??= Missing<IAPConfig>("iap_config", ref repairs);
        iap.iap_list = Rows(iap.iap_list, "iap_config.iap_list", ref repairs);
        var shop = config.shop_config ??= Missing<ShopConfig>("shop_config", ref repairs);
        // A list sent as null becomes empty, whereas a key left out keeps the built-in catalogue.
        shop.coins_iap_list = Rows(shop.coins_iap_list, "shop_config.coins_iap_list", ref repairs);
        shop.packs_iap_list = Rows(shop.packs_iap_list, "shop_config.packs_iap_list", ref repairs);
        shop.revive_bundle_list = Rows(shop.revive_bundle_list, "shop_config.revive_bundle_list", ref repairs);
        shop.coins_ad_product ??= Missing<ShopAdProductInfo>("shop_config.coins_ad_product", ref repairs);
        foreach (var product in shop.coins_iap_list) NotNegative(ref product.coinsCount, 0, $"coins_iap_list '{product.sku}'.coinsCount", ref repairs);
        foreach (var pack in shop.packs_iap_list) NotNegative(ref pack.coinsCount, 0, $"packs_iap_list '{pack.sku}'.coinsCount", ref repairs);
        NotNegative(ref shop.coins_ad_product.coinsCount, 0, "coins_ad_product.coinsCount", ref repairs);

        config.misc_config ??= Missing<MiscConfig>("misc_config", ref repairs);
        var activities = config.activity_config ??= Missing<ActivityConfig>("activity_config", ref repairs);
        // None stays none here and is not counted, since it means that no live event opens; only a
        // list that exists is cleared of null entries.
        if (activities.activity_list != null) activities.activity_list = Rows(activities.activity_list, "activity_config.activity_list", ref repairs);
        config.debug_config ??= Missing<DebugConfig>("debug_config", ref repairs);
        config.level_config ??= Missing<LevelConfig>("level_config", ref repairs);
        return repairs;
    }

    private static T Missing<T>(string path, ref int repairs) where T : new()
    {
        Log.Warning($"Remote configuration: '{path}' is none; its built-in values are used.");
        repairs++;
        return new T();
    }

    // A list of none reads as empty, and none inside a list is dropped, so readers can walk it.
    private static List<T> Rows<T>(List<T>? rows, string path, ref int repairs) where T : class
    {
        if (rows == null)
        {
            Log.Warning($"Remote configuration: '{path}' is none; it is read as empty.");
            repairs++;
            return new List<T>();
        }
        // Removes in place, so the caller gets its own list back. With two nulls among four
        // entries, two rows remain and the counter rises by one, not two.
        var dropped = rows.RemoveAll(r => r == null);
        if (dropped > 0)
        {
            Log.Warning($"Remote configuration: {dropped} empty entr{(dropped == 1 ? "y" : "ies")} of '{path}' dropped.");
            repairs++;
        }
        return rows;
    }

    private static void NotNegative(ref int value, int fallback, string path, ref int repairs) => Range(ref value, 0, int.MaxValue, fallback, path, ref repairs);

    /// <summary>
    /// Both bounds are inclusive. The fallback is not tested, so callers must pass one inside the
    /// range.
    /// </summary>
    private static void Range(ref int value, int min, int max, int fallback, string path, ref int repairs)
    {
        if (value >= min && value <= max) return;
        // Logged before the assignment, while value still holds the refused number.
        Log.Error($"Remote configuration: {path} = {value} is refused (allowed {min} to {max}); {fallback} is used.");
        value = fallback;
        repairs++;
    }
}
