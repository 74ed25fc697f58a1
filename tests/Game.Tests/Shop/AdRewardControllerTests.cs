/*
 * Checks how full-screen adverts and the banner are requested, shown, answered and reported, using
 * a simulated desktop network. Each test builds its own platform and scene, starts the adverts,
 * and makes requests through the scene's wrapper. Callbacks add to lists, so a missing, repeated
 * or early answer shows up as a wrong list. Time moves only when a test runs frames of 0.1 s, so
 * an assertion placed straight after a request checks what happened inside the call itself. The
 * recorded flow and revenue reports are then compared with what was on screen.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Services.Ads;
using Xunit;

namespace Game.Tests.Shop;

public sealed class AdRewardControllerTests
{
    /// <summary>
    /// Rewarded at 0.02 beats interstitial at 0.01, so a rewarded request is served by the rewarded
    /// unit and not by an interstitial standing in. One second of advert is ten frames.
    /// </summary>
    private static readonly DesktopAdSettings RewardedPaysMost = new() { RewardedSeconds = 1f, RewardedRevenue = 0.02, InterstitialRevenue = 0.01 };

    [Fact]
    public void A_watched_rewarded_advert_pauses_the_game_covers_the_window_and_answers_completed_once()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var network = scene.StartAds(RewardedPaysMost);
        var results = new List<AdShowResult>();

        scene.Wrapper.ShowRewardedAd("more_life", results.Add);

        Assert.NotNull(network.Overlay);
        Assert.True(network.Overlay!.IsRewarded);
        Assert.True(scene.Base.IsGamePaused);
        Assert.True(scene.Wrapper.IsVideoShow);
        // The advert is already open here, so an empty list shows that opening it is not what
        // answers the request.
        Assert.Empty(results);
        // Runs up to 200 frames until the close button is active, presses it, then runs one more
        // frame for the answer to settle.
        scene.WatchToEnd();
        Assert.Equal([AdShowResult.Completed], results);
        Assert.False(scene.Base.IsGamePaused);
        Assert.False(scene.Wrapper.IsVideoShow);
        // The exact list also fixes the order of the reports, and a repeated "complete" would fail
        // it.
        Assert.Equal(["judge", "impression", "complete"], scene.Reports.Flows.Select(f => f.Action));
        Assert.All(scene.Reports.Flows, f => Assert.Equal("more_life", f.Where));
        Assert.Single(scene.Reports.Revenues, r => r.AdUnitId == DesktopAdNetwork.RewardedUnitId);
        // The used unit loads again.
        Assert.True(scene.Host.RunUntil(() => scene.Wrapper.CachedUnits.Contains(DesktopAdNetwork.RewardedUnitId), 100));
    }

    [Fact]
    public void Skipping_a_rewarded_advert_answers_closed_early_without_a_reward()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var network = scene.StartAds(RewardedPaysMost);
        var results = new List<AdShowResult>();

        scene.Wrapper.ShowRewardedAd("revive_time_out", results.Add);
        // Three frames are 0.3 s, well short of the 1 s this advert lasts, so the skip comes
        // before the reward is earned.
        scene.Host.RunFrames(3);
        network.Overlay!.SkipButton!.Press();
        scene.Host.RunFrames(20);

        Assert.Equal([AdShowResult.ClosedEarly], results);
        Assert.Null(network.Overlay);
        Assert.False(scene.Base.IsGamePaused);
        Assert.DoesNotContain(scene.Reports.Flows, f => f.Action == "complete");
    }

    [Fact]
    public void A_better_paying_interstitial_stands_in_for_a_rewarded_request_and_completes_when_closed()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        // 0.012 beats 0.010, so the interstitial is chosen although a rewarded advert was asked
        // for. Its close button stays hidden for 0.5 s, about five frames.
        var network = scene.StartAds(new DesktopAdSettings { RewardedRevenue = 0.010, InterstitialRevenue = 0.012, InterstitialCloseSeconds = 0.5f });
        var results = new List<AdShowResult>();

        scene.Wrapper.ShowRewardedAd("get_booster", results.Add);

        Assert.False(network.Overlay!.IsRewarded);
        Assert.False(network.Overlay.CloseButton!.GameObject.ActiveSelf);
        scene.WatchToEnd();
        Assert.Equal([AdShowResult.Completed], results);
        Assert.All(scene.Reports.Flows, f => Assert.True(f.IsReplacement));
        // Reports keep the kind that was requested: the type stays video and the video counter
        // rises, while the replacement flag tells that an interstitial was shown.
        Assert.All(scene.Reports.Flows, f => Assert.Equal(AdRewardController.VideoType, f.Type));
        Assert.Equal(1, scene.Reports.VideosShown);
        // The rewarded advert was passed over and not used up, so it is still cached without any
        // reload.
        Assert.Contains(DesktopAdNetwork.RewardedUnitId, scene.Wrapper.CachedUnits);
    }

    [Fact]
    public void Equal_revenues_pick_the_later_cached_entry()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var network = scene.StartAds(new DesktopAdSettings { RewardedRevenue = 0.01, InterstitialRevenue = 0.01 });
        // Read before the request, because showing an advert can change the cache. Taking the
        // expected winner from the cache order keeps the test valid whichever unit loaded last.
        var later = scene.Wrapper.CachedUnits.Last();

        scene.Wrapper.ShowRewardedAd("shop_coin", _ => { });

        Assert.Equal(later == DesktopAdNetwork.RewardedUnitId, network.Overlay!.IsRewarded);
    }

    [Fact]
    public void A_request_while_an_advert_is_on_screen_fails_at_once_and_keeps_the_cached_advert()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        scene.StartAds(RewardedPaysMost);
        // No frames run after this, so the first advert is still open when the second request
        // arrives.
        scene.Wrapper.ShowRewardedAd("more_life", _ => { });
        var second = new List<AdShowResult>();

        scene.Wrapper.ShowInterstitialAd("level_success", second.Add);

        Assert.Equal([AdShowResult.Failed], second);
        Assert.Contains(DesktopAdNetwork.InterstitialUnitId, scene.Wrapper.CachedUnits);
    }

    [Theory]
    [InlineData(DesktopAdMode.NoFill)]
    [InlineData(DesktopAdMode.InitFailure)]
    public void Without_fill_every_request_answers_failed_at_once_with_no_fill(DesktopAdMode mode)
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        // Waiting for two cached units would be pointless when nothing fills, so the scene runs 25
        // frames, or 2.5 s, instead.
        var network = scene.StartAds(new DesktopAdSettings { Mode = mode }, waitForFill: false);
        var results = new List<AdShowResult>();

        scene.Wrapper.ShowRewardedAd("more_life", results.Add);
        scene.Wrapper.ShowInterstitialAd("level_fail", results.Add);

        // No frames ran since the two requests, so both answers came inside the calls.
        Assert.Equal([AdShowResult.Failed, AdShowResult.Failed], results);
        Assert.Null(network.Overlay);
        Assert.All(scene.Reports.Flows, f => Assert.Equal("no_fill", f.Reason));
        // The network is asked again later, not every frame.
        if (mode == DesktopAdMode.InitFailure) Assert.True(scene.Logged(LogLevel.Warning, "failed to start; trying again in 2 s"));
    }

    [Fact]
    public void A_display_failure_answers_failed_and_loads_the_unit_again()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        // The adverts still load in this mode and fail only when shown, so the usual wait for fill
        // works.
        var network = scene.StartAds(RewardedPaysMost with { Mode = DesktopAdMode.DisplayFailure });
        var results = new List<AdShowResult>();

        scene.Wrapper.ShowRewardedAd("more_life", results.Add);
        // Unlike a request without fill, a display failure is not answered inside the call; the
        // answer arrives within the next two frames.
        Assert.Empty(results);
        scene.Host.RunFrames(2);

        Assert.Equal([AdShowResult.Failed], results);
        Assert.Null(network.Overlay);
        Assert.False(scene.Wrapper.IsVideoShow);
        Assert.True(scene.Host.RunUntil(() => scene.Wrapper.CachedUnits.Contains(DesktopAdNetwork.RewardedUnitId), 100));
    }

    [Fact]
    public void The_banner_shows_only_for_a_player_without_the_no_ads_product()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var network = scene.StartAds();

        // The argument says whether the player owns no-ads: true only logs and shows nothing,
        // false shows the banner.
        scene.Wrapper.DisplayBanner(true);
        Assert.False(network.IsBannerShown);
        Assert.True(scene.Logged(LogLevel.Info, "[DisplayBanner] VIP No Banner"));
        scene.Wrapper.DisplayBanner(false);
        Assert.True(network.IsBannerShown);
        Assert.Contains(scene.Reports.Revenues, r => r.AdUnitId == DesktopAdNetwork.BannerUnitId);
        scene.Wrapper.HideBanner();
        Assert.False(network.IsBannerShown);
    }
}
