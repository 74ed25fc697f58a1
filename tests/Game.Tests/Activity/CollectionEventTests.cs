using Game.Activity;
using Game.Activity.Events;
using Game.Activity.ProgressBar;
using Game.Activity.Server;
using Game.Config;
using Game.Gameplay;
using Game.Gameplay.Flow;
using Game.Gameplay.Products;
using Game.Gameplay.Tools;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;

namespace Game.Tests.Activity;

/// <summary>The collection event in the running game: tokens from won levels, the stage walk on the way home, the close rule.</summary>
public sealed class CollectionEventTests
{
    // Stages of 5, 10 and 8 tokens.
    private const string Stages = """{"rewards":[{"goal":5,"type":0,"reward":[{"id":1,"count":100}]},{"goal":10,"type":0,"reward":[{"id":1,"count":200},{"id":4,"count":1}]},{"goal":8,"type":0,"reward":[{"id":1,"count":300}]}]}""";

    /// <summary>Opens a collection event the way a server answer does, ending a day from now.</summary>
    internal static ProgressBarActivity Open(ActivityController controller, int levelLimit = 1, string eventConfig = """{"productId":1,"double_duration":20}""", string rewardConfig = Stages)
    {
        var now = controller.Clock.GetCurUtcTime() * 1000;
        var record = new ActivityInfoResultModel
        {
            event_id = "pb1", period = 2, status = ActivityStatus.Ongoing, start_timestamp = now - 1000, cur_timestamp = now,
            end_timestamp = now + 80_000_000, summary_end_timestamp = now + 86_400_000,
            event_info = new EventInfo { event_type = "ProgressBar", event_config = eventConfig, reward_config = rewardConfig },
        };
        controller.Match(new ActivityRequestResultModel { events = new List<ActivityInfoResultModel?> { record } },
            new List<SingleActivityConfig?> { new() { activity_type = "ProgressBar", activity_id = "pb1", level_limit = levelLimit } });
        Assert.True(controller.TryGetOpenedActivity<ProgressBarActivity>(TypeOfActivity.ProgressBar, out var activity, withLocked: true));
        return activity!;
    }

    [Theory]
    [InlineData(3, false, 3)]
    [InlineData(3, true, 6)]
    [InlineData(0, true, 0)]
    public void A_level_counts_each_collectible_once_and_twice_while_the_double_token_ran_as_it_started(int eaten, bool doubleToken, int tokens)
    {
        var ledger = new AttemptLedger { IsUsedDoubleToken = doubleToken };
        for (var i = 0; i < eaten; i++) ledger.AddProgressBarCollection(1);
        Assert.Equal(tokens, ledger.ProgressBarCollectionCount);
    }

    // Swallows the level's ducks and then its targets through the level's own eating, which wins it.
    private static int EatDucksAndWin(FlowRig rig)
    {
        var session = rig.Controller.Session!;
        rig.Controller.StartLevelTimer();
        var products = rig.Scene.Runtime.FindObjectsOfType<Product>().Where(p => p.Shown).ToList();
        var ducks = products.Where(p => p.ProductType == ProductType.ProgressBarCollection).ToList();
        foreach (var duck in ducks) session.Eat(duck);
        foreach (var target in products.Where(p => session.HoleData!.DicTargetCount.ContainsKey(p.TypeId)))
            if (rig.Controller.GameStatus == GameStatus.Ongoing) session.Eat(target);
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus == GameStatus.Completed, 400), $"status {rig.Controller.GameStatus}");
        return ducks.Count;
    }

    private static readonly EnumUIForm[] Kept = { EnumUIForm.MainView, EnumUIForm.ProgressBarHomeFlyView, EnumUIForm.TopCurrencyContainer };

    private static bool CloseOtherPopups()
    {
        var ui = GameCenter.UI!;
        foreach (var form in Enum.GetValues<EnumUIForm>())
            if (!Kept.Contains(form) && UIExtension.HasUIForm(ui, form)) UIExtension.CloseUIForm(ui, form);
        return false;
    }

    [Fact]
    public void Won_ducks_count_doubled_under_the_double_token_the_way_home_grants_each_stage_once_and_the_bar_advances()
    {
        using var rig = new FlowRig(10);
        rig.UntilReady();
        var controller = ActivityController.For(rig.Scene.Runtime);
        var activity = Open(controller);
        GameCenter.UserGameData!.Guides.OnActivityGuideExecute(TypeOfActivity.ProgressBar);
        Assert.Equal((1, 20), (activity.CollectionId, activity.DoubleDuration));
        // The event is open as the level starts again: its ducks are placed; the double token runs, so each counts twice.
        ToolController.Current.UseTimeLimitTool(EnumTool.DoubleToken, 600, "test", true);
        rig.Controller.RestartLevel(null);
        rig.UntilReady();
        Assert.True(rig.Attempt.Ledger.IsUsedDoubleToken);
        var ducks = EatDucksAndWin(rig);
        Assert.True(ducks > 0, "no duck was placed");
        Assert.Equal(2 * ducks, activity.Progress);
        Assert.Equal(1, activity.FinishedLevelsCount);

        // Home: the popup queue's step shows the new tokens; every stage passed is granted once, before anything flies.
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 900), "not home");
        var entry = LiveEventRig.HomeEntries<ProgressBarEntry>().Single();
        Assert.True(entry.isOn);
        var stage = activity.GetCurStage(out var rest);
        // The player closes the popups the queue shows before the event's step.
        Assert.True(rig.RunUntil(() => CloseOtherPopups() || UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView), 1200),
            $"no showing: queue {string.Join(",", Game.UI.Home.PopupController.Instance.Queue)}, entry bound {activity.Entry != null}, last {activity.ProgressBarData.LastStagePro}, popup shown {rig.Scene.Logged("Home popup")}");
        Assert.Equal((stage, rest), activity.ProgressBarData.LastStagePro);
        Assert.Equal(Enumerable.Range(0, stage), activity.FinishedStage.Order());
        Assert.True(activity.IsPlayingAnimation);
        Assert.True(rig.RunUntil(() => !entry.IsInAnim || UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView) is ProgressBarHomeFlyView { ContinueShown: true }, 900));
        // The bar shows the stage reached.
        Assert.Equal((stage, rest), entry.LastPro);
        Assert.Equal(rest / (float)activity.GetStageGoalCount(stage), entry.BarShare, 2);
        // A second showing has nothing new: no stage is granted twice.
        Assert.Null(activity.ClaimStageReward(0, "test"));
        Assert.False(activity.CanPlayProgressAnim());

        // Once the showing is over the entry's tap opens the event's page at the stage shown, a row per stage.
        if (UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView) is ProgressBarHomeFlyView view)
            view.Transform.Find("Bg")!.GameObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.True(rig.RunUntil(() => !entry.IsInAnim && !UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView), 600));
        entry.OnClickListener();
        var page = Assert.IsType<ProgressBarActivityView>(UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ProgressBarActivityView));
        Assert.Equal(activity.StageCount, page.Rows.Count);
        Assert.Equal($"{rest}/{activity.GetStageGoalCount(stage)}", page.StageText);
        Assert.Equal(Enumerable.Range(0, activity.StageCount).Select(i => i < stage), page.Rows.Select(r => r.Transform.Find("Done")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_stage_walk_claims_in_order_and_the_event_closes_once_every_stage_is_claimed_and_its_showing_ended()
    {
        using var rig = new FlowRig(5, endScreens: true);
        rig.UntilReady();
        var controller = ActivityController.For(rig.Scene.Runtime);
        var activity = Open(controller);
        // (pre) -> (cur) token counts to fly.
        Assert.Equal(17, activity.CalculateCollectionsCount((0, 0), (2, 2)));
        Assert.Equal(4, activity.CalculateCollectionsCount((1, 3), (1, 7)));
        Assert.Equal(0, activity.CalculateCollectionsCount((2, 0), (1, 9)));
        // No bound entry in a level: nothing is claimed, the next visit home shows it.
        activity.AddLevelTokens(23);
        Assert.Equal(23, activity.Progress);
        Assert.False(activity.TryToPlayProgressAnim());
        Assert.Empty(activity.FinishedStage);
        // Claims: each once, none past the last.
        Assert.NotNull(activity.ClaimStageReward(0, "test"));
        Assert.Null(activity.ClaimStageReward(0, "test"));
        Assert.Null(activity.ClaimStageReward(3, "test"));
        Assert.Single(activity.FinishedStage);
        activity.ClaimStageReward(1, "test");
        activity.ClaimStageReward(2, "test");
        // Every stage claimed: the close rule closes it.
        activity.TryCloseActivity();
        Assert.False(controller.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out _, withLocked: true));
    }

    [Fact]
    public void Ducks_the_bot_steers_into_the_hole_are_eaten_as_they_pass_the_swallow_depth_not_once_they_fall_out_of_the_world()
    {
        // Small products drop through the hole's eat trigger in a few steps; they must still be eaten on the way down.
        using var rig = new FlowRig(26, autoplay: true);
        rig.UntilReady();
        Open(ActivityController.For(rig.Scene.Runtime));
        rig.Controller.RestartLevel(null);
        rig.UntilReady();
        var ducks = rig.Scene.Runtime.FindObjectsOfType<Product>().Where(p => p.Shown && p.ProductType == ProductType.ProgressBarCollection).ToList();
        Assert.NotEmpty(ducks);
        var eatenAt = new Dictionary<Product, float>();
        rig.RunUntil(() =>
        {
            foreach (var duck in ducks)
                if (duck.IsEaten && !eatenAt.ContainsKey(duck)) eatenAt[duck] = duck.Transform.Position.Y;
            return eatenAt.Count == ducks.Count || rig.Controller.GameStatus is GameStatus.Completed or GameStatus.Failing;
        }, 2400);
        Assert.NotEmpty(eatenAt);
        Assert.All(eatenAt.Values, y => Assert.InRange(y, -12f, 0f));
        Assert.False(rig.Scene.Logged("fell below the floor"), "a duck fell out of the world before it was eaten");
    }

    [Fact]
    public void A_locked_event_places_no_ducks_and_takes_no_tokens()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        var activity = Open(ActivityController.For(rig.Scene.Runtime), levelLimit: 12);
        Assert.True(activity.IsLocked);
        rig.Controller.RestartLevel(null);
        rig.UntilReady();
        Assert.DoesNotContain(rig.Scene.Runtime.FindObjectsOfType<Product>(), p => p.Shown && p.ProductType == ProductType.ProgressBarCollection);
        activity.AddLevelTokens(5);
        Assert.Equal(0, activity.Progress);
    }
}
