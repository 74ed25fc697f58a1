using System.Text.Json.Nodes;
using Game.Activity;
using Game.Activity.DailyBundle;
using Game.Activity.Events;
using Game.Activity.Server;
using Game.Startup;
using Game.UI;
using Services.Local.Hosting;
using Game.UI.Popups;

namespace Game.Tests.Activity;

/// <summary>
/// Live events through the game's start, the local game server's answers and its clock: opening, states by the
/// clock across a restart and a clock moved back, closing, and the bad answers that must leave home working.
/// </summary>
public sealed class LiveEventLifeTests
{
    private const string BundleConfig = "{\"sku\":\"daily_bundle_1\",\"coinsCount\":500,\"unlimitedLife\":30,\"unlimitedTool\":30}";

    // Playing phase ends 2 h after T0, the event 3 h after: the last hour is the deadline.
    private static JsonObject Bundle(string id = "db1") => LiveEventRig.Record(id, "DailyBundle", 7200, 10800, BundleConfig);

    private static ActivityBase? Open(LiveEventRig rig, TypeOfActivity type)
        => rig.Controller.TryGetOpenedActivity(type, out var a, withLocked: true) ? a : null;

    [Fact]
    public async Task The_daily_bundle_follows_the_server_clock_through_its_life_across_a_restart_and_a_clock_moved_back()
    {
        await using var rig = await LiveEventRig.Create(new JsonArray(LiveEventRig.Entry("DailyBundle", "db1")), new JsonArray(Bundle()));
        rig.SetServerTime(0);
        rig.Start();
        var bundle = Assert.IsType<DailyBundleActivity>(Open(rig, TypeOfActivity.DailyBundle));
        Assert.Equal((TypeOfActivityStates.Ongoing, "db1", 3, 3600), (bundle.States, bundle.ActivityId, bundle.Period, bundle.ActivityDeadline));
        Assert.Equal(LiveEventRig.T0Ms / 1000 + 10800, bundle.EndTime);
        Assert.Equal(5, bundle.GetRewards().Count);
        // The home entry shows it with its time left.
        var entry = Assert.Single(LiveEventRig.HomeEntries<DailyBundleEntry>());
        Assert.Same(bundle, entry.Activity);
        Assert.Contains(entry._tmpTime!.Text, new[] { "3h 0m", "2h 59m" });

        // Moments on the server clock, seconds after T0, and the state each leads to.
        (double at, TypeOfActivityStates state)[] moments =
        {
            (5400, TypeOfActivityStates.Ongoing),
            (8000, TypeOfActivityStates.Deadline),
            (6000, TypeOfActivityStates.Deadline), // the clock moved back: the deadline stays
        };
        foreach (var (at, state) in moments)
        {
            rig.SyncTo(at);
            rig.Scene!.Host.RunFrames(70);
            Assert.Equal((at, state), (at, Open(rig, TypeOfActivity.DailyBundle)!.States));
        }

        // Killed and started again in the deadline: the event comes back from the saved state, before any answer.
        rig.Start(beforeStart: _ => rig.SetServerTime(8200));
        bundle = Assert.IsType<DailyBundleActivity>(Open(rig, TypeOfActivity.DailyBundle));
        Assert.Equal(TypeOfActivityStates.Deadline, bundle.States);
        Assert.Equal("db1", bundle.ActivityId);

        // Past the event's end the entry shows it finished and it closes; the same record never opens again.
        rig.SyncTo(10900);
        Assert.Null(Open(rig, TypeOfActivity.DailyBundle));
        Assert.False(LiveEventRig.HomeEntries<DailyBundleEntry>().Single().isOn);
        rig.SyncTo(9000);
        Assert.Null(Open(rig, TypeOfActivity.DailyBundle));
        rig.Start();
        Assert.Null(Open(rig, TypeOfActivity.DailyBundle));

        // A new event of the type opens as soon as the server has it.
        rig.WriteEvents(new JsonArray(LiveEventRig.Record("db2", "DailyBundle", 20000, 30000, BundleConfig)));
        rig.Entries(new JsonArray(LiveEventRig.Entry("DailyBundle", "db2")));
        rig.Start();
        Assert.Equal("db2", Open(rig, TypeOfActivity.DailyBundle)?.ActivityId);
    }

    [Fact]
    public async Task The_daily_bundle_is_bought_once_from_its_entry_and_closes_with_its_offer()
    {
        await using var rig = await LiveEventRig.Create(new JsonArray(LiveEventRig.Entry("DailyBundle", "db1")), new JsonArray(Bundle()));
        rig.SetServerTime(0);
        rig.Start();
        PopupUi.Close(EnumUIForm.DailyBundleView);
        rig.Scene!.Host.RunFrames(20);
        var bundle = Assert.IsType<DailyBundleActivity>(Open(rig, TypeOfActivity.DailyBundle));
        var entry = LiveEventRig.HomeEntries<DailyBundleEntry>().Single();
        entry._btnClick!.Press();
        rig.Scene.Host.RunFrames(20);
        var view = (DailyBundleView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.DailyBundleView)!;
        Assert.Same(bundle, view.Activity);
        // Closing without buying leaves the running offer open.
        view.Transform.Find("Container/Close")!.GameObject.GetComponent<Engine.UI.Button>()!.Press();
        rig.Scene.Host.RunFrames(20);
        Assert.Same(bundle, Open(rig, TypeOfActivity.DailyBundle));

        entry._btnClick.Press();
        rig.Scene.Host.RunFrames(20);
        view = (DailyBundleView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.DailyBundleView)!;
        var coins = GameCenter.UserGameData!.Wallet.Coins;
        var buy = view.Transform.Find("Container/Buy")!.GameObject.GetComponent<Engine.UI.Button>()!;
        buy.Press();
        buy.Press();
        Assert.True(rig.Scene.RunUntil(() => PopupUi.IsOpen(EnumUIForm.CommonRewardsView), 60));
        Assert.Equal(coins + 500, GameCenter.UserGameData.Wallet.Coins);
        var shown = (CommonRewardsView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.CommonRewardsView)!;
        Assert.Equal(5, shown.Rewards.Count);
        rig.Scene.Host.RunFrames(60);
        // All five show, side by side on the screen once they have popped up.
        var cells = Enumerable.Range(0, 5).Select(i => (Engine.UI.RectTransform)shown.Transform.Find($"Container/Rewards/Item{i}")!).ToList();
        Assert.All(cells, c => Assert.True(c.GameObject.ActiveSelf && c.WorldRect.XMin >= 0 && c.WorldRect.XMax <= 1080, $"{c.GameObject.Name} {c.WorldRect}"));
        Assert.False(PopupUi.IsOpen(EnumUIForm.DailyBundleView));
        Assert.True(bundle.Data.HasPurchasedDailyBundle);
        Assert.Null(Open(rig, TypeOfActivity.DailyBundle));
        // Started again, the bought event stays closed.
        rig.Start();
        Assert.Null(Open(rig, TypeOfActivity.DailyBundle));
        Assert.Equal(coins + 500, GameCenter.UserGameData!.Wallet.Coins);
    }

    [Fact]
    public async Task Below_its_level_an_event_shows_locked_and_becomes_playable_back_home_after_the_level_is_reached()
    {
        await using var rig = await LiveEventRig.Create(new JsonArray(LiveEventRig.Entry("DailyBundle", "db1", levelLimit: 10)), new JsonArray(Bundle()));
        rig.SetServerTime(0);
        rig.Start(level: 9);
        var bundle = Open(rig, TypeOfActivity.DailyBundle)!;
        Assert.Equal(TypeOfActivityStates.Lock, bundle.States);
        Assert.False(rig.Controller.TryGetOpenedActivity(TypeOfActivity.DailyBundle, out _));
        GameCenter.UserGameData!.Level = 10;
        rig.Controller.OnBackToHome();
        Assert.Equal(TypeOfActivityStates.Ongoing, bundle.States);
        Assert.True(rig.Controller.TryGetOpenedActivity(TypeOfActivity.DailyBundle, out _));
    }

    [Theory]
    [InlineData(ServiceFault.ServerError)]
    [InlineData(ServiceFault.Slow)]
    [InlineData(ServiceFault.Garbage)]
    [InlineData(ServiceFault.CutConnection)]
    public async Task A_server_that_fails_leaves_home_working_without_events_and_the_next_good_answer_brings_them(ServiceFault fault)
    {
        await using var rig = await LiveEventRig.Create(new JsonArray(LiveEventRig.Entry("DailyBundle", "db1")), new JsonArray());
        // What the game did, for a failure's message: it has been seen failing under a loaded suite only.
        using var log = new TestSupport.LogCapture();
        rig.SetServerTime(0);
        // Signed up on a good day without events; from the next start on the server has one but fails.
        rig.Start();
        rig.WriteEvents(new JsonArray(Bundle()));
        rig.Host!.Options.Fault = fault;
        rig.Start();
        Assert.True(UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.MainView));
        // A slow server still answers within the game server's 60 seconds of patience, and its late answer is a
        // good one; the others leave home without events.
        if (fault != ServiceFault.Slow) Assert.Empty(rig.Controller.OpenedActivities);

        rig.Host.Options.Fault = ServiceFault.None;
        // The sign-in that failed is tried again on a timer of game time: those seconds are run at once, as frames,
        // rather than waited for in real time (a loaded machine ran too few frames in a minute to reach them).
        Game.Tests.Sdk.ServiceTestKit.Advance(rig.Scene!.Host, Math.Max(Game.Services.Sdk.SdkHelper.RetryDelaySeconds, GameLauncher.LoginRetryDelay) + 1);
        rig.SyncTo(60);
        Assert.True(rig.Pump(() => rig.Controller.OpenedActivities.Count == 1),
            $"no event opened: clock synced {rig.Clock.IsFinishedSync()}, asking {rig.Clock.IsRequesting}, requests in flight "
            + $"{Game.Services.GameServer.ClientHttp.InFlight}; the game's requests and sign-ins:\n"
            + string.Join("\n", log.Lines.Select(l => l.Message).Where(m => m.Contains("ClientHttp", StringComparison.Ordinal)
                || m.Contains("login", StringComparison.OrdinalIgnoreCase) || m.Contains("Signed in", StringComparison.Ordinal)).TakeLast(40)));
    }
}
