/*
 * Fixes the rules by which JSON becomes configuration objects: an absent key keeps the default, an
 * array replaces the whole list, an unknown key is skipped and an explicit null is kept. Most
 * tests read a short text through ConfigJson and compare it with the defaults built in code. The
 * same rules are checked for the login answer and the build settings, and the last test compares
 * the built-in shop with the price list that the local server ships.
 */
using Game.Config;
using Services.Local.Accounts;
using Services.Local.Hosting;

namespace Game.Tests.Config;

public sealed class RemoteConfigModelTests
{
    private static RemoteConfig Read(string json) => ConfigJson.Read<RemoteConfig>(json);

    [Fact]
    public void An_empty_object_is_exactly_the_built_in_configuration()
    {
        var config = Read("{}");
        // Comparing the written text covers the whole tree; the checks below then fix the values
        // themselves, so a changed default cannot pass unnoticed.
        Assert.Equal(ConfigJson.Write(new RemoteConfig()), ConfigJson.Write(config));
        var shop = config.shop_config;
        Assert.Equal(new[] { "1000Coins", "5000Coins", "10000Coins", "25000Coins", "50000Coins", "100000Coins" }, shop.coins_iap_list.Select(p => p.sku));
        // These lists run parallel to the sku list above, so position matters: the third icon, 4,
        // belongs to 10000Coins.
        Assert.Equal(new[] { 2, 3, 4, 4, 5, 5 }, shop.coins_iap_list.Select(p => p.iconId));
        Assert.Equal(new[] { "StarterPack", "SmallPack", "MediumPack", "LargePack", "GreatPack", "UltimatePack" }, shop.packs_iap_list.Select(p => p.sku));
        Assert.Equal("50%\nOFF", shop.packs_iap_list[0].label);
        Assert.Equal(new[] { 1, 1, 2, 6, 12, 24 }, shop.packs_iap_list.Select(p => p.outToolsCount));
        Assert.Equal(new[] { "0.99ReviveBundle", "2.99ReviveBundle", "4.99ReviveBundle" }, shop.revive_bundle_list.Select(p => p.sku));
        Assert.Equal(new[] { true, false, false }, shop.revive_bundle_list.Select(p => p.isFreeRevive));
        Assert.Equal(360, shop.life_bundle!.unlimitedLife);
        Assert.Equal(3, shop.tool_bundle!.inGameToolCount);
        // An absent iap_list is empty but an absent activity_list is null, so code reading the
        // second must test for null.
        Assert.Empty(config.iap_config.iap_list);
        Assert.Null(config.activity_config.activity_list);
        Assert.Null(config.misc_config.remote_bundle_path);
        Assert.Null(config.debug_config.password);
    }

    [Fact]
    public void A_record_named_in_the_text_starts_from_its_own_defaults()
    {
        // Only max_life is named. Its siblings keep 600 and 900, and records outside life_config
        // keep their defaults too.
        var config = Read("""{"game_config":{"life_config":{"max_life":3}}}""");
        var game = config.game_config;
        Assert.Equal((3, 600, 900), (game.life_config.max_life, game.life_config.recover_interval, game.life_config.life_refill_price));
        Assert.Equal(6, game.popup_times_limit);
        Assert.Equal(1000, game.coin_config.init_coin);
        Assert.Equal(19, game.streak_config.limit_level);
        // Records with the same fields can start differently: dailyquest_config has a
        // preview_limit of 11, raffle_config has 0.
        Assert.Equal((false, 15, 11), (game.dailyquest_config!.isLock, game.dailyquest_config.level_limit, game.dailyquest_config.preview_limit));
        Assert.Equal((false, 0, 0), (game.raffle_config.isLock, game.raffle_config.level_limit, game.raffle_config.preview_limit));
        Assert.Equal((false, 0), (game.dailySign_config.isLock, game.dailySign_config.level_limit));
    }

    [Fact]
    public void An_array_replaces_the_built_in_list_and_its_elements_start_from_their_record()
    {
        // An empty array clears the six coin products, while packs_iap_list, which is not named,
        // keeps its six.
        var config = Read("""{"shop_config":{"coins_iap_list":[],"revive_bundle_list":[{"sku":"x"}]},"game_config":{"tool_config":[{"tool_id":2,"price":50}]}}""");
        Assert.Empty(config.shop_config.coins_iap_list);
        Assert.Equal(6, config.shop_config.packs_iap_list.Count);
        var tier = Assert.Single(config.shop_config.revive_bundle_list);
        // The element starts from the plain defaults of its type, not from the built-in bundle at
        // the same position, whose isFreeRevive is true.
        Assert.Equal(("x", 0, 0, false), (tier.sku, tier.bundleLevel, tier.bgId, tier.isFreeRevive));
        Assert.Equal("9.99NoLifeBundle", config.shop_config.life_bundle!.sku);
        Assert.Equal(1, Assert.Single(config.game_config.tool_config).count);
    }

    [Fact]
    public void Unknown_keys_are_skipped_and_null_gives_none()
    {
        // The conditional key is unknown to the reader and is passed over like any other, so it
        // has an effect only if a filter ran before.
        var config = Read("""{"nobody":{"a":1},"__install_version__[1.0,2.0]":{"misc_config":{}},"shop_config":{"life_bundle":null,"no_ad_sku":null},"misc_config":null}""");
        Assert.Null(config.shop_config.life_bundle);
        Assert.Null(config.shop_config.no_ad_sku);
        // Reading keeps the null. RemoteConfigCache is the one that puts a default record in its
        // place on reload.
        Assert.Null(config.misc_config);
        Assert.Equal(6, config.shop_config.coins_iap_list.Count);
    }

    [Fact]
    public void Writing_and_reading_back_gives_an_equal_configuration_with_the_never_read_fields()
    {
        // Values are set away from their defaults, because a field lost in writing would otherwise
        // come back with the right value by chance.
        var config = new RemoteConfig();
        config.game_config.streak_config.rewards = "5|6";
        config.game_config.raffle_config.preview_limit = 7;
        config.game_config.dailySign_config.preview_limit = 9;
        config.level_config.level_difficulty_config = new LevelDifficultyConfig { hard = new() { 3, 4 }, super_hard = new() { 9 }, hard_multiple = 2, super_hard_multiple = 3 };
        config.debug_config.test = new DebugConfig.Test { info = "note \"quoted\" ünïcode" };
        config.debug_config.password = "pw";
        config.iap_config.iap_list.Add(new IAPInfo { productId = "p", sku = "s", type = "consumable", price = 0.99 });
        config.activity_config.activity_list = new() { new SingleActivityConfig { activity_type = "ProgressBar", activity_id = "a1", level_limit = 5, without_foretell = true } };
        config.misc_config.remote_bundle_path = "https://cdn.example/bundles";

        var text = ConfigJson.Write(config);
        var back = ConfigJson.Read<RemoteConfig>(text);

        // Equal texts alone would miss a field that the writer leaves out both times, so single
        // values and keys are checked below as well.
        Assert.Equal(text, ConfigJson.Write(back));
        Assert.Equal(new[] { 3, 4 }, back.level_config.level_difficulty_config!.hard);
        Assert.Equal("note \"quoted\" ünïcode", back.debug_config.test!.info);
        Assert.Equal(0.99, back.iap_config.iap_list[0].price);
        Assert.Contains("\"remote_bundle_path\":", text, StringComparison.Ordinal);
        Assert.Contains("\"password\":\"pw\"", text, StringComparison.Ordinal);
        Assert.Contains("\"dailyquest_config\":{", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_login_answer_and_the_build_settings_read_by_the_same_rules()
    {
        var answer = ConfigJson.Read<LoginAPIOutput>("""{"user":{"user_id":"u1"},"remote_config":{"game_config":{"preview_limit":3}}}""");
        // The user record follows the same rule: ut is absent from the text and keeps its default,
        // good_user.
        Assert.Equal(("u1", "good_user"), (answer.user!.user_id, answer.user.ut));
        Assert.Equal((3, 5), (answer.remote_config!.game_config.preview_limit, answer.remote_config.game_config.life_config.max_life));

        // Load asks the given function for the text by resource name; the function answers only to
        // the expected name, so a wrong one would give null.
        var build = GameConfig.Load(name => name == GameConfig.ResourceName ? """{"baseUrl":"http://127.0.0.1:1","videoId":"v"}""" : null);
        Assert.Equal(("http://127.0.0.1:1", "v", null), (build!.baseUrl, build.videoId, build.bannerId));
        // A missing resource and an unreadable one both give null instead of an exception, so
        // callers must handle null.
        Assert.Null(GameConfig.Load(_ => null));
        Assert.Null(GameConfig.Load(_ => "not json"));
    }

    [Fact]
    public void Every_product_of_the_built_in_shop_has_a_price_in_the_local_game_servers_configuration()
    {
        // The shop shows "$ " and the price list's row: a product the server's list lacks reads "$ 0".
        var served = ShippedData.ReadText(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")), RemoteConfigSource.FileName, out var shipped);
        // The folder name is random and does not exist, so no local file can stand in for the
        // shipped text.
        Assert.True(shipped);
        var config = Read(served!);
        // The products come from the code defaults and the prices from the server's text, so
        // adding a product in only one of the two places fails here.
        var shop = new ShopConfig();
        var skus = shop.coins_iap_list.Select(p => p.sku).Concat(shop.packs_iap_list.Select(p => p.sku))
            .Concat(shop.revive_bundle_list.Select(p => p.sku)).Append(shop.life_bundle!.sku).Append(shop.tool_bundle!.sku).Append(shop.no_ad_sku);
        // A row with price 0 counts as missing. All such products are gathered first, so a failure
        // names every one at once.
        var unpriced = skus.Where(sku => !config.iap_config.iap_list.Any(row => row.sku == sku && row.price > 0)).ToList();
        Assert.True(unpriced.Count == 0, "no price for " + string.Join(", ", unpriced));
    }
}
