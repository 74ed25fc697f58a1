/*
 * Sends four rewarded-video rewards through the advert gate and lets each end in four ways. A Flow
 * joins a place name to the reward it grants and to a number read from the player, so one test
 * body can compare before and after for them all. Only the watched video may change that number.
 */
using Engine.Platform;
using Game.Services.Ads;
using Game.Gameplay;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The rewarded-video callers (more lives, revive, tool, double claim) over every way an advert can end.</summary>
public sealed class AdCallingFlowTests
{
    /// <summary>
    /// NoFill and DisplayFailure come from the network's mode. Filled and Skipped both run in
    /// normal mode and differ in whether the test watches to the end or presses skip.
    /// </summary>
    public enum Outcome { Filled, NoFill, Skipped, DisplayFailure }

    /// <summary>
    /// State must read a number that Grant changes, or the Filled case cannot pass.
    /// </summary>
    private sealed record Flow(string Place, Action<ShopScene> Grant, Func<ShopScene, int> State);

    private static Flow FlowOf(string name) => name switch
    {
        "more_life" => new Flow("more_life", s => s.Player.Lives.ChangeLife(true, 5, "ad"), s => s.Player.Lives.Life),
        "revive" => new Flow("revive_time_out", s => s.Player.Revives.OnReviveWithAd(), s => s.Player.Revives.GetDayReviveTime()),
        "tool" => new Flow("get_booster", s => s.Player.Tools.AddTool(EnumTool.Magnet, 1, "ad"), s => s.Player.Tools.GetToolCount(EnumTool.Magnet)),
        "double_claim" => new Flow("dailyquest_box", s => s.Player.Wallet.ChangeCoins(true, 200, "ad"), s => s.Player.Wallet.Coins),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Four flows times four outcomes give 16 cases; a new Outcome value joins by itself.
    /// </summary>
    public static TheoryData<string, Outcome> Cases()
    {
        var data = new TheoryData<string, Outcome>();
        foreach (var flow in new[] { "more_life", "revive", "tool", "double_claim" })
            foreach (var outcome in Enum.GetValues<Outcome>())
                data.Add(flow, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_watched_video_grants_and_every_other_end_leaves_the_player_as_they_were(string flowName, Outcome outcome)
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var flow = FlowOf(flowName);
        // Takes away all lives first, so that the five granted have room to show.
        if (flowName == "more_life") scene.Player.Lives.ChangeLife(false, scene.Player.Lives.Life, "test");
        var settings = new DesktopAdSettings
        {
            RewardedSeconds = 1f, RewardedRevenue = 0.02, InterstitialRevenue = 0.01,
            Mode = outcome switch { Outcome.NoFill => DesktopAdMode.NoFill, Outcome.DisplayFailure => DesktopAdMode.DisplayFailure, _ => DesktopAdMode.Normal },
        };
        // With no fill there is no advert to wait for.
        var network = scene.StartAds(settings, waitForFill: outcome != Outcome.NoFill);
        // Read after the lives were emptied, so that change is not taken for a reward.
        var before = flow.State(scene);
        string? failure = null;
        var successes = 0;

        scene.Gate.TryToShowAd(TypeOfAd.Video, flow.Place, () => { successes++; flow.Grant(scene); }, r => failure = r);
        if (outcome == Outcome.Skipped) network.Overlay!.SkipButton!.Press();
        if (outcome == Outcome.Filled) scene.WatchToEnd();
        // Gives the end of the advert time to reach the gate before the checks.
        scene.Host.RunFrames(5);

        Assert.False(scene.Base.IsGamePaused);
        Assert.Null(network.Overlay);
        if (outcome == Outcome.Filled)
        {
            Assert.Equal(1, successes);
            Assert.Null(failure);
            Assert.NotEqual(before, flow.State(scene));
            return;
        }
        Assert.Equal(0, successes);
        Assert.Equal(before, flow.State(scene));
        // A skipped video has its own reason, while no fill and a failed display share one.
        Assert.Equal(outcome == Outcome.Skipped ? AdController.ReasonClosedEarly : AdController.ReasonPlayFailed, failure);
    }
}
