/*
 * Checks the rules by which the advert gate shows, refuses or skips an advert, and what it
 * remembers afterwards. Each test builds a ShopScene on a fake platform, starts the desktop
 * network with short adverts and calls TryToShowAd. The outcome is read from the callbacks, the
 * network's overlay and the recorded flow reports. An overlay without a callback means that the
 * advert is still on screen.
 */
using Engine.Diagnostics;
using Engine.Platform;
using FrameworkRuntime;
using Game.Services.Ads;
using Game.Config;
using Game.Data;
using Xunit;

namespace Game.Tests.Shop;

public sealed class AdControllerTests
{
    private static readonly DesktopAdSettings Quick = new() { RewardedSeconds = 1f, RewardedRevenue = 0.02, InterstitialRevenue = 0.01, InterstitialCloseSeconds = 0.5f };

    /// <summary>
    /// Interstitial rules over (switch, level, unlock level, seconds since start, first cool-down, seconds since the
    /// last advert or -1 for none, cool-down, no-ads, rules present) and the answer: "shown", "success" or a reason.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 6, 100, 60, -1, 60, false, true, "shown", "")]
    [InlineData(false, 5, 6, 100, 60, -1, 60, false, true, "limit_level", "level_limit")]
    [InlineData(false, 9, 6, 30, 60, -1, 60, false, true, "first_cd", "first_cd")]
    [InlineData(false, 9, 6, 100, 60, 20, 60, false, true, "interval", "in_cd")]
    [InlineData(false, 9, 6, 100, 60, 70, 60, false, true, "shown", "")]
    [InlineData(false, 9, 6, 100, 60, 20, 60, false, false, "shown", "")]
    [InlineData(false, 9, 6, 100, 60, 70, 60, true, true, "success", "is_vip")]
    [InlineData(false, 5, 6, 100, 60, -1, 60, true, true, "limit_level", "level_limit")]
    [InlineData(true, 9, 6, 100, 60, -1, 60, false, true, "not_enable", null)]
    public void The_interstitial_gate_applies_its_rules_in_order(bool switchedOff, int level, int unlockLevel, int sinceStart, int firstCd,
        int sinceLastAd, int adCd, bool vip, bool rulesPresent, string expected, string? funnelReason)
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        scene.Remote.game_config.ad_config = new AdConfig { interstitial_unlock_level = unlockLevel, ad_cd = adCd, first_interstitial_cd = firstCd };
        scene.Player.Level = level;
        var network = scene.StartAds(Quick);
        // Plays an earlier video so that the interval rule has something to measure. With 100 s
        // since start and 20 s since the last advert, the video opens at about 80 s, and the waits
        // below bring the time to 100 s.
        if (sinceLastAd >= 0)
        {
            scene.Wait(Math.Max(0, sinceStart - sinceLastAd - scene.Runtime.Time.RealtimeSinceStartup));
            scene.Gate.TryToShowAd(TypeOfAd.Video, "more_life");
            scene.WatchToEnd();
            // The video used up a cached unit, so this waits until both are back; otherwise a
            // missing advert could hide the rule under test.
            scene.Host.RunUntil(() => scene.Wrapper.CachedUnits.Count == 2, 100);
            scene.Wait(sinceLastAd - 1.5);
        }
        scene.Wait(Math.Max(0, sinceStart - scene.Runtime.Time.RealtimeSinceStartup));
        // Removed only now, just before the gate is asked. Without rules an interstitial is shown
        // even 20 s into a 60 s cool-down.
        if (!rulesPresent) scene.Remote.game_config.ad_config = null!;
        scene.NoAds.IsNoAdVip = vip;
        // A stored 1 means switched off, despite the key's name. It is set after the earlier
        // video, which would otherwise be refused.
        if (switchedOff) PreferencesSettingHelper.StoreOf(scene.Runtime)!.SetInt(AdController.EnableAdKey, 1);
        // Drops what the earlier video reported, so that Single below sees only the interstitial's
        // entry.
        scene.Reports.Flows.Clear();
        string? answer = null;

        scene.Gate.TryToShowAd(TypeOfAd.Interstitial, "level_success", () => answer = "success", reason => answer = reason);

        if (expected == "shown")
        {
            // Neither callback has run while the advert is open; success comes only once it was
            // watched.
            Assert.Null(answer);
            Assert.False(network.Overlay!.IsRewarded);
            scene.WatchToEnd();
            Assert.Equal("success", answer);
            Assert.True(scene.Gate.HasShowInterstitial);
            return;
        }
        // The rows also fix the order: a no-ads owner at level 5 of 6 gets the level reason, so
        // level is judged before no-ads. At level 9 the same owner gets success at once, with no
        // advert.
        Assert.Equal(expected, answer);
        Assert.Null(network.Overlay);
        // The switch leaves no flow entry. The other rules leave one failed judge entry, even for
        // the no-ads owner whose callback was success.
        if (funnelReason == null) Assert.Empty(scene.Reports.Flows);
        else Assert.Equal(("judge", false, funnelReason), (scene.Reports.Flows.Single().Action, scene.Reports.Flows.Single().Result, scene.Reports.Flows.Single().Reason));
        if (switchedOff) Assert.True(scene.Logged(LogLevel.Warning, AdController.NoAdsNowTip));
    }

    [Fact]
    public void A_watched_video_counts_for_the_daily_quest_and_starts_the_interstitial_cool_down()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        scene.Player.Level = 20;
        scene.StartAds(Quick);
        // Long enough that the start-up cool-down does not answer before the interval rule.
        scene.Wait(100);
        var watched = 0;

        scene.Gate.TryToShowAd(TypeOfAd.Video, "more_life", () => watched++);
        scene.WatchToEnd();
        string? reason = null;
        scene.Gate.TryToShowAd(TypeOfAd.Interstitial, "level_success", null, r => reason = r);

        Assert.Equal(1, watched);
        Assert.Equal([DailyQuestType.WatchAds], scene.QuestGoals);
        // The interstitial is asked for right after the video, so a rewarded video must start the
        // same cool-down.
        Assert.Equal(AdController.ReasonInterval, reason);
        Assert.NotEqual(0, scene.Gate.LastAdShowTime);
    }

    [Fact]
    public void A_no_ads_owner_still_gets_rewarded_videos()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        scene.NoAds.IsNoAdVip = true;
        var network = scene.StartAds(Quick);

        scene.Gate.TryToShowAd(TypeOfAd.Video, "revive_stuck");

        Assert.True(network.Overlay!.IsRewarded);
    }

    [Fact]
    public void Switched_off_videos_and_banner_requests_fail_with_their_reasons()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var network = scene.StartAds(Quick);
        var reasons = new List<string>();

        // Asked while adverts are still on, so the refusal comes from the banner type and not from
        // the switch set below.
        scene.Gate.TryToShowAd(TypeOfAd.Banner, "home", null, reasons.Add);
        PreferencesSettingHelper.StoreOf(scene.Runtime)!.SetInt(AdController.EnableAdKey, 1);
        scene.Gate.TryToShowAd(TypeOfAd.Video, "more_life", null, reasons.Add);

        Assert.Equal([AdController.ReasonNotSupported, AdController.ReasonNotEnable], reasons);
        Assert.Null(network.Overlay);
        Assert.True(scene.Logged(LogLevel.Warning, AdController.NoAdsAvailableTip));
        Assert.Empty(scene.Reports.Flows);
    }

    [Fact]
    public void The_first_completed_interstitial_is_remembered_across_a_restart()
    {
        using var platform = new FakePlatform();
        // The first scene is disposed before the second opens, and both share one platform, which
        // carries the saved settings across.
        using (var first = new ShopScene(platform))
        {
            first.Player.Level = 20;
            first.StartAds(Quick);
            first.Wait(100);
            first.Gate.TryToShowAd(TypeOfAd.Interstitial, "level_success");
            first.WatchToEnd();
            // Written out explicitly while the first scene is still alive.
            first.Setting.Save();
        }
        using var second = new ShopScene(platform);

        // This scene has shown no advert, so the flag can only come from the saved settings.
        Assert.True(second.Gate.HasShowInterstitial);
    }
}
