/*
 * Drives the activity controller with event records fed straight into Match, without fetching them
 * from the local server. One test passes a table of broken replies through a running game and
 * expects none to open, then a mixed reply whose good record does. The other opens a staged event,
 * claims a stage and restarts the game to see that claim, coins and progress come back from the
 * save. Both register StagedActivity before each start, because a start builds a new scene and its
 * controller begins without that kind.
 */
using System.Text.Json.Nodes;
using Game.Activity;
using Game.Activity.Events;
using Game.Activity.Server;
using Game.Config;
using Game.Gameplay;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Activity;

/// <summary>Server event records that must not open, and the stage rewards of a staged event.</summary>
public sealed class LiveEventRecordTests
{
    /// <summary>A staged event for the tests: goals and rewards from the record, nothing of its own.</summary>
    private sealed class StagedActivity(TypeOfActivity type) : SingleActivityBase(type);

    /// <summary>
    /// Each goal is the amount its own stage adds, so stages 0, 1 and 2 are reached at totals of
    /// 10, 30 and 60.
    /// </summary>
    private const string Stages = "{\"rewards\":[{\"goal\":10,\"reward\":[{\"id\":1,\"count\":50}]},{\"goal\":20,\"reward\":[{\"id\":1,\"count\":70},{\"id\":3,\"count\":2}]},{\"goal\":30,\"reward\":[{\"id\":1,\"count\":90}]}]}";

    /// <summary>
    /// Type and id match the records built below, and level limit 1 is under the rig's default
    /// player level of 20, so neither the list entry nor the level is what keeps a bad record
    /// closed.
    /// </summary>
    private static readonly SingleActivityConfig ListEntry = new() { activity_type = "ProgressBar", activity_id = "e1", level_limit = 1 };

    /// <summary>
    /// The first two rows are raw text; the others damage one aspect of an otherwise good record,
    /// so a row that opens points at the check that let it through. Times are in milliseconds: the
    /// row ending before its playing phase puts the summary end just one second too early. The 5L
    /// keeps the five-year product in long, since it would overflow int.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "not JSON", "<html>" },
        { "not a record", "[1,2]" },
        { "no id", Reply(r => r.Remove("event_id")) },
        { "times of the wrong type", Reply(r => r["end_timestamp"] = "tomorrow") },
        { "no end", Reply(r => r.Remove("summary_end_timestamp")) },
        { "ends before its playing phase", Reply(r => r["summary_end_timestamp"] = (long)r["end_timestamp"]! - 1000) },
        { "starts after it ends", Reply(r => r["start_timestamp"] = (long)r["end_timestamp"]! + 1000) },
        { "runs for years", Reply(r => r["summary_end_timestamp"] = (long)r["end_timestamp"]! + 5L * 365 * 86_400_000) },
        { "negative period", Reply(r => r["period"] = -4) },
        { "unknown status", Reply(r => r["status"] = 9) },
        { "of another kind", Reply(r => r["event_info"]!["event_type"] = "Plinko") },
        { "rewards that do not read", Reply(r => r["event_info"]!["reward_config"] = "{\"rewards\":5}") },
        { "a goal of zero", Reply(r => r["event_info"]!["reward_config"] = "{\"rewards\":[{\"goal\":0,\"reward\":[]}]}") },
        { "already over", Reply(r => { r["end_timestamp"] = LiveEventRig.T0Ms - 7_200_000; r["summary_end_timestamp"] = LiveEventRig.T0Ms - 3_600_000; }) },
        { "in its summary", Reply(r => r["status"] = 2) },
    };

    /// <summary>
    /// Builds the reply text for one bad row by applying the change to a fresh record, so no row
    /// sees another's damage.
    /// </summary>
    private static string Reply(Action<JsonObject> change)
    {
        var record = LiveEventRig.Record("e1", "ProgressBar", 7200, 10800, rewardConfig: Stages);
        change(record);
        return new JsonObject { ["events"] = new JsonArray(record) }.ToJsonString();
    }

    [Fact]
    public async Task Records_that_are_malformed_out_of_order_absurd_or_of_another_kind_are_skipped_and_a_good_one_still_opens()
    {
        await using var rig = await LiveEventRig.Create(new JsonArray(), new JsonArray());
        rig.SetServerTime(0);
        // With the kind registered, a bad record can't stay closed merely because its type is
        // unknown to the controller.
        rig.Start(beforeStart: c => c.Kinds.Register(TypeOfActivity.ProgressBar, t => new StagedActivity(t)));
        // Capturing starts after the game is up, so errors logged during start-up don't count
        // towards the total checked below.
        using var log = new LogCapture();
        foreach (var (name, text) in Bad.Select(row => ((string)row[0], (string)row[1])))
        {
            // All rows go through the same controller one after another, so a bad record must also
            // leave nothing behind that opens later.
            rig.Controller.Match(ActivityHttpUtil.ParseReply(text), new[] { ListEntry });
            Assert.True(rig.Controller.OpenedActivities.Count == 0, $"a record {name} opened");
        }
        // The table has 15 rows and at least 12 errors are required, so a few may be turned away
        // without an error.
        Assert.True(log.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error) >= 12);

        // A reply with one bad record and one good one opens the good one; a later duplicate id replaces an earlier.
        var good = LiveEventRig.Record("e1", "ProgressBar", 7200, 10800, rewardConfig: Stages);
        // Shares the id e1 with the good record but ends 200 seconds after T0 instead of 10800, so
        // the end time shows which of the two was used.
        var older = LiveEventRig.Record("e1", "ProgressBar", 100, 200, rewardConfig: Stages);
        var reply = new JsonObject { ["events"] = new JsonArray(new JsonObject { ["event_id"] = 5, ["period"] = "x" }, older, good) };
        rig.Controller.Match(ActivityHttpUtil.ParseReply(reply.ToJsonString()), new[] { ListEntry });
        var staged = Assert.IsType<StagedActivity>(rig.Controller.OpenedActivities[TypeOfActivity.ProgressBar]);
        // EndTime is in seconds while the record's timestamps are in milliseconds, hence the
        // division.
        Assert.Equal(LiveEventRig.T0Ms / 1000 + 10800, staged.EndTime);
    }

    [Fact]
    public async Task A_stage_is_granted_once_and_its_claim_and_coins_survive_a_kill_right_after()
    {
        // The server holds no events, so after the restart below the activity can only come from
        // the saved state.
        await using var rig = await LiveEventRig.Create(new JsonArray(), new JsonArray());
        rig.SetServerTime(0);
        void Staged(ActivityController c) => c.Kinds.Register(TypeOfActivity.ProgressBar, t => new StagedActivity(t));
        rig.Start(beforeStart: Staged);
        var reply = new JsonObject { ["events"] = new JsonArray(LiveEventRig.Record("e1", "ProgressBar", 7200, 10800, rewardConfig: Stages)) };
        rig.Controller.Match(ActivityHttpUtil.ParseReply(reply.ToJsonString()), new[] { ListEntry });
        var staged = (StagedActivity)rig.Controller.OpenedActivities[TypeOfActivity.ProgressBar];

        // Goals 10, 20, 30 are thresholds 10, 30 and 60.
        staged.AddGotGoal(35, "level");
        // A total of 35 has passed 10 and 30, which gives stage 2 with 35 - 30 = 5 left over.
        Assert.Equal((2, 5), (staged.GetCurStage(out var remain), remain));
        // 29.95 already counts as stage 2 although it is just short of 30, so the remainder comes
        // out negative: 29.95 - 30 = -0.05.
        Assert.Equal(2, staged.GetStage(29.95f, out var fraction));
        Assert.Equal(-0.05f, fraction, 3);
        Assert.True(staged.CanClaimReward());

        var coins = GameCenter.UserGameData!.Wallet.Coins;
        // The reward reads as a vector of id and count, and the wallet check below shows that id 1
        // pays out coins.
        Assert.Equal(new[] { new Vector2Int(1, 50) }, staged.ClaimStageReward(0, "home"));
        Assert.Null(staged.ClaimStageReward(0, "home"));
        // Stages are numbered from 0, so 3 is one past the last; like a repeated claim it gives
        // null and pays nothing.
        Assert.Null(staged.ClaimStageReward(3, "home"));
        Assert.Equal(coins + 50, GameCenter.UserGameData.Wallet.Coins);

        // Killed at once: no frame ran after the claim.
        rig.Start(beforeStart: Staged);
        staged = Assert.IsType<StagedActivity>(rig.Controller.OpenedActivities[TypeOfActivity.ProgressBar]);
        // Holds the indexes of claimed stages, not their goals.
        Assert.Equal(new[] { 0 }, staged.FinishedStage);
        Assert.Equal(coins + 50, GameCenter.UserGameData!.Wallet.Coins);
        Assert.Null(staged.ClaimStageReward(0, "home"));
        Assert.Equal(35, staged.Progress);
    }
}
