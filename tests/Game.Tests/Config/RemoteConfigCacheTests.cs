/*
 * Checks which configuration and user record the game starts with and what is kept for the next
 * start. RemoteConfigCache prefers the stored copy, then the built-in text filtered by install
 * version, then the code defaults, and it repairs bad values on reload. UserInfoCache keeps the
 * last user that had an id. All stores share one temporary folder, so creating a new cache over it
 * plays the part of a restart.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Game.Config;
using TestSupport;

namespace Game.Tests.Config;

public sealed class RemoteConfigCacheTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("config-cache-").FullName;
    /// <summary>
    /// Captures log lines from the start of the test, since several tests require a refused or
    /// unreadable value to be logged.
    /// </summary>
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Returns a new store over the same folder on every call, so it sees only what an earlier
    /// store saved.
    /// </summary>
    private PreferencesStore Preferences() => new(m_Folder);

    /// <summary>
    /// The built-in text and the version are passed as functions; a null text means there is no
    /// built-in layer.
    /// </summary>
    private RemoteConfigCache Cache(string? builtIn = null, string version = "1.5.0") => new(Preferences(), () => builtIn, () => version);

    [Fact]
    public void With_nothing_stored_and_no_built_in_text_the_cache_holds_the_defaults()
    {
        // Compared as JSON text, which covers all written fields of two separate objects.
        Assert.Equal(ConfigJson.Write(new RemoteConfig()), ConfigJson.Write(Cache().RemoteConfig));
    }

    [Fact]
    public void The_built_in_text_is_filtered_for_the_install_version()
    {
        // Version 1.5.0 lies in the range and gives 2. Version 2.0 is the excluded upper bound and
        // keeps 1.
        const string text = """{"game_config":{"preview_limit":1,"__install_version__[1.0,2.0)":{"preview_limit":2}}}""";
        Assert.Equal(2, Cache(text, "1.5.0").RemoteConfig.game_config.preview_limit);
        Assert.Equal(1, Cache(text, "2.0").RemoteConfig.game_config.preview_limit);
        // A version that is not a version: the unfiltered text, with a warning.
        Assert.Equal(1, Cache(text, "beta").RemoteConfig.game_config.preview_limit);
        Assert.True(m_Log.Has(LogLevel.Warning, "Check Config Exception:"));
    }

    [Fact]
    public void A_built_in_text_that_is_not_json_gives_the_defaults()
    {
        Assert.Equal(8, Cache("{ not json").RemoteConfig.game_config.preview_limit);
        Assert.True(m_Log.Contains("cannot be read"));
    }

    [Fact]
    public void A_reload_is_stored_and_is_the_next_start_s_configuration()
    {
        var cache = Cache("""{"game_config":{"preview_limit":1}}""");
        var config = new RemoteConfig();
        config.game_config.preview_limit = 4;
        config.level_config.level_difficulty_config = new LevelDifficultyConfig { hard = new() { 7 } };
        cache.ReloadConfig(config);
        // A null reload is ignored: the cache still holds the very object from the call before.
        cache.ReloadConfig(null);
        Assert.Same(config, cache.RemoteConfig);

        var next = Cache("""{"game_config":{"preview_limit":1}}""");
        // The stored 4 wins over the built-in 1.
        Assert.Equal(4, next.RemoteConfig.game_config.preview_limit);
        Assert.Equal(ConfigJson.Write(config), ConfigJson.Write(next.RemoteConfig));
    }

    [Fact]
    public void A_stored_copy_that_does_not_parse_is_logged_and_the_next_layer_takes_its_place()
    {
        var preferences = Preferences();
        preferences.SetString(RemoteConfigCache.LocalRemoteConfigKey, """{"game_config":{"preview_limit":"three"}}""");
        // Without Save the next store on this folder would not find the broken text.
        preferences.Save();
        Assert.Equal(1, Cache("""{"game_config":{"preview_limit":1}}""").RemoteConfig.game_config.preview_limit);
        Assert.True(m_Log.Has(LogLevel.Error, "deserilize local config exception "));
        // The unreadable copy stays in storage; falling back does not overwrite or delete it.
        Assert.Contains("three", Preferences().GetString(RemoteConfigCache.LocalRemoteConfigKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Negative_or_absurd_counts_and_missing_records_are_refused_with_a_log_line()
    {
        // Mixes bad values with a good one, revive_coin 30, to show that repair works field by
        // field.
        var config = ConfigJson.Read<RemoteConfig>("""
            {"game_config":{"life_config":{"max_life":-2,"recover_interval":0},"coin_config":{"init_coin":-5,"revive_coin":30},
             "tool_config":[{"tool_id":1,"price":-1,"count":0},null],"streak_config":null},
             "shop_config":{"coins_iap_list":null},"misc_config":null}
            """);
        var cache = Cache();
        cache.ReloadConfig(config);
        var game = cache.RemoteConfig.game_config;
        // -2 goes back to the default 5, and 0 is also refused for the interval, which returns to
        // 600.
        Assert.Equal((5, 600), (game.life_config.max_life, game.life_config.recover_interval));
        Assert.Equal((1000, 30), (game.coin_config.init_coin, game.coin_config.revive_coin));
        // The null entry is dropped from the list. The remaining tool has its price raised from -1
        // to 0 and its count from 0 to 1.
        var tool = Assert.Single(game.tool_config);
        Assert.Equal((0, 1), (tool.price, tool.count));
        // A record given as null is replaced by one with its defaults, so readers need no null
        // check here.
        Assert.Equal(19, game.streak_config.limit_level);
        Assert.Empty(cache.RemoteConfig.shop_config.coins_iap_list);
        Assert.NotNull(cache.RemoteConfig.misc_config);
        Assert.True(m_Log.Has(LogLevel.Error, "life_config.max_life = -2 is refused"));
        Assert.True(m_Log.Has(LogLevel.Error, "coin_config.init_coin = -5 is refused"));

        var noLife = ConfigJson.Read<RemoteConfig>("""{"game_config":{"life_config":null}}""");
        cache.ReloadConfig(noLife);
        Assert.Equal(5, cache.RemoteConfig.game_config.life_config.max_life);
        Assert.True(m_Log.Has(LogLevel.Error, "life config is empty!!!"));
    }

    [Fact]
    public void The_user_record_is_kept_only_when_it_has_an_id()
    {
        var users = new UserInfoCache(Preferences());
        Assert.Null(users.UserInfo.user_id);
        Assert.Equal("good_user", users.UserInfo.ut);
        // Two reads give two objects while no user is known, so changes made to one of them are
        // not kept.
        Assert.NotSame(users.UserInfo, users.UserInfo);

        users.ReloadUser(new UserInfo { user_id = "u7", country_code = "FR" });
        // This record has no user_id and is ignored, so u7 stays.
        users.ReloadUser(new UserInfo { user_name = "no id" });
        Assert.True(users.IsLogin);
        Assert.Equal("u7", users.UserInfo.user_id);

        var next = new UserInfoCache(Preferences());
        // The record survives the restart but the login does not: IsLogin is false until a user is
        // loaded in this run.
        Assert.False(next.IsLogin);
        Assert.Equal(("u7", "FR"), (next.UserInfo.user_id, next.UserInfo.country_code));

        var preferences = Preferences();
        // Unclosed JSON in storage leads to a default user and an error in the log, not to an
        // exception.
        preferences.SetString(UserInfoCache.LocalUserInfo, "[1,2");
        preferences.Save();
        Assert.Null(new UserInfoCache(Preferences()).UserInfo.user_id);
        Assert.True(m_Log.Has(LogLevel.Error, "deserilize local user info exception "));
    }

    [Theory]
    [InlineData("FR", "FR")]
    [InlineData("en-US", "US")]
    [InlineData("", null)]
    [InlineData("not a region", null)]
    public void The_region_of_the_region_filter_comes_from_the_device_region_name(string device, string? region)
    {
        Assert.Equal(region, UserInfoCache.RegionOf(device)?.Name);
        // The cache also works without a preferences store. A device name with no known region
        // gives an empty RegionName, not null.
        var users = new UserInfoCache(null) { regionInfo = UserInfoCache.RegionOf(device) };
        Assert.Equal(region ?? "", users.RegionName);
    }
}
