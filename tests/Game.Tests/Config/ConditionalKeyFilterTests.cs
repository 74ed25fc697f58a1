/*
 * Checks how conditional keys in a JSON configuration are resolved. A key such as
 * __install_version__[1.0,2.0) or AF__campaign[spring] holds entries that replace their siblings
 * when the condition is met, and the key itself is removed either way. Most tests pass a filter
 * and a text to Filtered and compare the result. The last one goes through CheckRemoteConfig,
 * which falls back to the unfiltered text when filtering fails.
 */
using System.Text.Json.Nodes;
using Game.Config;

namespace Game.Tests.Config;

public sealed class ConditionalKeyFilterTests
{
    /// <summary>
    /// Apply changes the parsed tree in place, so the same root is written out afterwards. The text
    /// must have an object at its root, or the cast throws.
    /// </summary>
    private static string Filtered(ConditionalKeyFilter filter, string json)
    {
        var root = (JsonObject)JsonNode.Parse(json)!;
        filter.Apply(root);
        return root.ToJsonString();
    }

    [Theory]
    [InlineData("1.5.0", "[1.0,2.0)", true)]
    [InlineData("1.5.0", "(1.5.0,2.0]", false)] // exclusive lower bound
    [InlineData("1.5.0", "[1.5.0,2.0]", true)]
    [InlineData("1.5.0", "[1.0,1.5]", false)] // 1.5.0 ranks above 1.5
    [InlineData("1.5", "[1.0,1.5]", true)]
    [InlineData("1.5", "[1.5.0,2.0]", false)] // an absent component ranks lowest
    [InlineData("2.0", "[1.0,2.0)", false)] // exclusive upper bound
    [InlineData("2.0", "[1.0,2.0]", true)]
    [InlineData("1.2.3.4", "[1.2.3.4,1.2.3.5)", true)]
    [InlineData("1.10", "[1.9,2.0)", true)] // components compare as numbers
    [InlineData("3.0", "[1.0,2.0,9.0]", false)] // only the first two parts count
    public void Install_version_ranges_compare_component_by_component(string version, string range, bool applies)
    {
        // The plain entry a = 1 stands beside the conditional a = 2, so the result shows which one
        // won. For 1.10 against [1.9,2.0) the second components compare as 10 > 9, and the result
        // is 2.
        var result = Filtered(new InstallVersionFilter(version), "{\"a\":1,\"__install_version__" + range + "\":{\"a\":2}}");
        Assert.Equal(applies ? """{"a":2}""" : """{"a":1}""", result);
    }

    [Theory]
    [InlineData("[1.0]")] // one part
    [InlineData("[1.0,x)")] // not a version
    [InlineData("[1,2.0)")] // one component
    [InlineData("")] // no range at all
    public void A_malformed_range_fails_the_whole_run(string range)
    {
        // The exception leaves Apply instead of only skipping the bad key, so callers need their
        // own fallback.
        Assert.Throws<FormatException>(() => Filtered(new InstallVersionFilter("1.5.0"), "{\"__install_version__" + range + "\":{\"a\":2}}"));
    }

    [Theory]
    [InlineData("Video_Ads_US", "", """{"AF__campaign[search,video]":{"a":2}}""", true)] // lower-cased substring
    [InlineData("", "", """{"AF__campaign[search,video]":{"a":2}}""", false)]
    [InlineData("", "", """{"AF__x[]":{"a":2}}""", true)] // the empty token matches everyone
    [InlineData("", "FR", """{"Re__eu[de,fr,it]":{"a":2}}""", true)]
    [InlineData("", "US", """{"Re__any[u]":{"a":2}}""", true)]
    [InlineData("", "GB", """{"Re__eu[de,fr,it]":{"a":2}}""", false)]
    [InlineData("spring_sale", "", """{"AF__campaign[winter]":{"a":2},"AF__other[spring]":{"a":3}}""", true)] // the later match wins
    public void Campaign_and_region_tokens_match_as_lower_cased_substrings(string campaign, string region, string keys, bool applies)
    {
        // Inserts the plain entry just after the opening brace, so it precedes the conditional
        // keys that may replace it.
        var json = keys.Insert(1, "\"a\":1,");
        var result = Filtered(new CampaignRegionFilter(campaign, region), json);
        // When the condition holds, the expected value is 3 if the row has a key carrying 3,
        // otherwise 2.
        Assert.Equal(applies ? (json.Contains("\"a\":3") ? """{"a":3}""" : """{"a":2}""") : """{"a":1}""", result);
    }

    [Fact]
    public void A_matching_key_replaces_entries_whole_and_nested_conditional_objects_are_filtered_first()
    {
        // Against this campaign both [spring] and [fb,ig] match. Region US matches [us] after
        // lower-casing, but not [de].
        var filter = new CampaignRegionFilter("spring_fb", "US");
        var result = Filtered(filter, """
            {"game_config":{"popup_times_limit":1,"preview_limit":2},
             "AF__campaign[spring]":{"game_config":{"popup_times_limit":9}},
             "Re__x[de]":{"AF__campaign[fb,ig]":{"level_config":{}}},
             "shop_config":{"list":[{"AF__x[]":{"a":1}}],"Re__y[us]":{"no_ad_sku":"X"}}}
            """);
        var root = JsonNode.Parse(result)!.AsObject();
        // preview_limit is gone because the conditional game_config replaced the whole object; the
        // two were not merged field by field.
        Assert.Equal("""{"popup_times_limit":9}""", root["game_config"]!.ToJsonString());
        Assert.False(root.ContainsKey("level_config")); // the outer key did not match
        Assert.Equal("fb,ig", filter.CampaignConfig); // but its nested campaign key did, and was seen
        Assert.Equal("X", (string?)root["shop_config"]!["no_ad_sku"]);
        Assert.Contains("AF__x[]", root["shop_config"]!["list"]!.ToJsonString(), StringComparison.Ordinal); // arrays are not entered
    }

    [Fact]
    public void A_failed_login_filter_gives_the_unfiltered_text_and_its_conditional_keys_are_skipped()
    {
        using var log = new TestSupport.LogCapture();
        // Re__nobracket has no token list, so filtering fails and even the valid campaign key
        // beside it is not applied.
        const string answer = """{"remote_config":{"Re__nobracket":{"game_config":{"preview_limit":1}},"AF__campaign[a]":{"game_config":{"preview_limit":2}}}}""";
        var text = CampaignRegionFilter.CheckRemoteConfig(answer, "a", "US", out var campaignConfig);
        Assert.Equal(answer, text);
        Assert.Null(campaignConfig);
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Warning, "Re__nobracket"));
        // The reader ignores the leftover conditional keys as unknown, so preview_limit is the
        // default 8, not 1 or 2.
        Assert.Equal(8, ConfigJson.Read<LoginAPIOutput>(text).remote_config!.game_config.preview_limit);

        // The token summer is found inside summer24. The matched list is handed back in lower
        // case, and its empty object adds nothing.
        var ok = CampaignRegionFilter.CheckRemoteConfig("""{"AF__campaign[Spring,Summer]":{}}""", "summer24", "", out campaignConfig);
        Assert.Equal("{}", ok);
        Assert.Equal("spring,summer", campaignConfig);
    }
}
