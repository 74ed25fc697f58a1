/*
 * Checks the animations that fly coins, rewards, target icons and claimed cells across the screen.
 * Tests subscribe to the events they need, start an animation through scene.Anim or RewardUtility,
 * step frames of 1/60 s, and then compare positions, events and balances. Playing finds the
 * running instances of a class, so an instance needed after its flight has to be fetched while it
 * still runs. RunUntilQuiet lets everything end, including animations started by others. The
 * flights are only a picture: rewards are granted separately, so a broken flight must not change a
 * balance.
 */
using System.Numerics;
using Engine.Scene;
using FrameworkRuntime;
using Game.Events;
using Game.Gameplay;
using Game.Activity.Rewards;
using Game.UI;
using Game.UI.Animation;
using Game.UI.Widgets;

namespace Game.Tests.Rewards;

public class FlyAnimationTests
{
    [Fact]
    public void A_fly_whose_target_closes_midway_ends_quietly_and_the_reward_stays_granted()
    {
        using var scene = new RewardsScene();
        scene.OpenHome();
        RewardUtility.GetRewards(new[] { new Vector2Int(1, 100), new Vector2Int(4, 1) }, "test", "", false);
        // Read after the grant, so these counts already hold the reward. The flight must neither
        // add to them nor take it back.
        var coins = scene.Player.Wallet.Coins;
        var magnets = scene.Player.Tools.GetToolCount(EnumTool.Magnet);
        var done = false;
        RewardUtility.PlayCommonItemFlyAnim(new[] { new Vector2Int(1, 100), new Vector2Int(4, 1) }, null, () => done = true);
        scene.Host.RunFrames(30); // the coins are on their way out
        Assert.NotEmpty(scene.Playing<FlySuccessCoinAnimation>());
        // Closing the page takes away the widgets the flight is heading for while coins are in the
        // air. The callback must still run, or whoever waits for it would hang.
        UIExtension.CloseUIForm(scene.UI, EnumUIForm.MainView);
        Assert.True(scene.Host.RunUntil(() => done, 600));
        Assert.True(scene.RunUntilQuiet());
        Assert.Equal(coins, scene.Player.Wallet.Coins);
        Assert.Equal(magnets, scene.Player.Tools.GetToolCount(EnumTool.Magnet));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Coins_land_on_the_live_position_of_a_panel_that_moves()
    {
        using var scene = new RewardsScene();
        var home = scene.OpenHome();
        var panel = home.CoinPanel!;
        // Follow is given a function, so the panel's position can be asked for again during the
        // flight. A position taken once at the start would miss the move made below.
        var target = FlyTarget.Follow(() => panel.IconTransform);
        var landings = new List<Vector3>();
        // The sender of the event is the coin that landed, which lets its position be recorded at
        // the very moment of arrival.
        scene.Event.Subscribe(MainCoinsAnimEventArgs.EventId, (s, _) => landings.Add(((FlySuccessCoinAnimation)s!).Coin!.Position));
        scene.Anim.PlayFlySuccessCoinsAnimation(20, 1, AnimationExtension.TipLayer, FlySpace.Origin, panel.Position, false, false, 0, 0, target, new Random(3));
        scene.Host.RunFrames(20);
        panel.Transform.Position += new Vector3(-300, -500, 0); // the page scrolls while the coins fly
        Assert.True(scene.RunUntilQuiet());
        // A level 1 burst has ten coins, and each announces its own landing.
        Assert.Equal(10, landings.Count);
        Assert.All(landings, p => Assert.True(Vector3.Distance(p, panel.Position) < 0.01f, $"landed at {p}, panel at {panel.Position}"));
    }

    /// <summary>
    /// The spread grows with the coin count, and these cases fit (coins - 10) / 40: 15 coins give
    /// 0.125 and 30 give 0.5. Level 0, and level 6 just above the largest burst tested, both give
    /// the plain burst of ten.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(1, 10, 0f)]
    [InlineData(2, 15, 0.125f)]
    [InlineData(5, 30, 0.5f)]
    [InlineData(6, 10, 0f)]
    public void A_burst_has_its_coins_by_level_leaving_a_thirtieth_apart(int level, int coins, float spread)
    {
        Assert.Equal(coins, CoinBurst.CoinCount(level));
        Assert.Equal(spread, CoinBurst.Spread(coins), 4);
        using var scene = new RewardsScene();
        var models = new List<FlyShopCoinAnimationModel>();
        scene.Anim.PlayFlySuccessCoinsAnimation(7, level, AnimationExtension.TipLayer, FlySpace.Origin, FlySpace.ToWorld(new Vector3(2, 4, 0)), true, false, 0, 0, null, new Random(level));
        scene.Host.RunFrames(1);
        foreach (var coin in scene.Runtime.FindObjectsOfType<FlySuccessCoinAnimation>(true))
            models.Add(coin.Model!);
        Assert.Equal(coins, models.Count);
        // The first coin leaves at 0 and the others 1/30 s apart, so 15 coins have a last delay of
        // 14/30 s.
        Assert.Equal((coins - 1) / 30f, models.Max(m => m.delay), 4);
        // All coins of a burst share one interval that grows with its size: (15 + 5) / 60 = 1/3 s
        // for 15 coins.
        Assert.All(models, m => Assert.Equal((coins + 5) / 60f, m.interval, 4));
        Assert.Single(models, m => m.isFirst);
        foreach (var m in models)
        {
            var off = (m.midPos - FlySpace.Origin) / FlySpace.PixelsPerUnit;
            // The midpoint is measured from the origin in units, not pixels. On each axis it stays
            // at least 0.3 away and at most the spread plus a fixed reach, so 15 coins go up to
            // 0.125 + 1.25 = 1.375 sideways. The 1e-4 only absorbs float rounding.
            Assert.InRange(MathF.Abs(off.X), 0.3f - 1e-4f, spread + 1.25f + 1e-4f);
            Assert.InRange(MathF.Abs(off.Y), 0.3f - 1e-4f, spread + 0.5f + 1e-4f);
        }
        // The tip belongs to the burst as a whole, not to each coin.
        Assert.Single(scene.Runtime.FindObjectsOfType<CoinTipAnimation>(true));
    }

    [Fact]
    public void A_custom_burst_runs_the_top_bar_count_from_the_first_coin_only_and_plays_while_paused()
    {
        using var scene = new RewardsScene();
        // The balance is raised without an event, so the bar is not set counting by the grant
        // itself.
        scene.Player.Wallet.ChangeCoins(true, 130, "test", isTriggerEvent: false);
        TopCurrencyUIController.Instance.ShowTopCurrencyUI(TopCurrencyType.Coin);
        var bar = TopCurrencyUIController.Instance.GetTopCurrencyUI()!;
        var landed = 0;
        scene.Event.Subscribe(MainCoinsAnimEventArgs.EventId, (_, _) => landed++);
        scene.Runtime.Time.TimeScale = 0f;
        // In this mode the burst is handed the numbers to count between, 100 and 130, and drives
        // the bar itself. It fires no landing event, so landed stays at 0. With the time scale at
        // 0, it can finish only by running on real time.
        scene.Anim.PlayFlySuccessCoinsAnimation(30, 1, AnimationExtension.TopCoinLayer, FlySpace.Origin, bar.CoinPanel!.Position, true, true, 100, 130);
        Assert.True(scene.RunUntilQuiet());
        Assert.Equal(0, landed);
        Assert.Equal(130, bar.CoinPanel.Shown);
        scene.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_home_reward_lands_on_its_widget_and_tells_it()
    {
        using var scene = new RewardsScene();
        var home = scene.OpenHome();
        var played = 0;
        var coinsChanged = 0;
        scene.Event.Subscribe(PlayBtnGetFlyItemEventArgs.EventId, (_, _) => played++);
        scene.Event.Subscribe(CoinsChangedEventArgs.EventId, (_, _) => coinsChanged++);
        var heard = new List<int>();
        scene.Event.Subscribe(AnimationExtension.GetAnimationEventId<HomeRewardFlyAnimation>(), (_, _) => heard.Add(1));
        var first = scene.Anim.PlayHomeRewardFlyAnim(3, FlySpace.Origin, 1);
        var second = scene.Anim.PlayHomeRewardFlyAnim(12, FlySpace.Origin, 1);
        Assert.Equal(first + 1, second);
        // Fetched by its id while it still plays, because its final position is needed after it
        // has left the list of running animations.
        var life = scene.Playing<HomeRewardFlyAnimation>().Single(a => a.SerialId == second);
        scene.Host.RunFrames(36); // 0.6 s of the 0.7 s flight
        Assert.True(scene.RunUntilQuiet());
        // Of the two rewards only one flies to the Play button and fires its event. The other, 12,
        // lands on the life panel and announces unlimited life instead.
        Assert.Equal(1, played);
        Assert.Equal(1, scene.Hooks.UnlimitedLifeAnnouncements);
        Assert.True(Vector3.Distance(life.Reward!.Transform.Position, home.LifePanel!.Position) < 0.01f);
        // The event id is tied to the animation class, so the subscription hears the end of both
        // home reward flights but not of other classes that play along.
        Assert.Equal(2, heard.Count); // the star sparkle that followed the life is not a home reward fly
        Assert.Equal(0, coinsChanged);
    }

    [Fact]
    public void A_target_icon_homes_into_a_moving_slot_and_reports_its_arrival_in_order()
    {
        using var scene = new RewardsScene();
        var hud = scene.OpenHud();
        var slot = hud.Transform.Find("Slot")!;
        var events = new List<string>();
        scene.Event.Subscribe(CollectTargetAnimEventArgs.EventId, (_, e) => events.Add("arrived " + ((CollectTargetAnimEventArgs)e).Count));
        scene.Event.Subscribe(CollectTargetCompletedEventArgs.EventId, (_, _) => events.Add("completed"));
        scene.Anim.PlayFlyTargetAnimation(new Vector2(0, 0), 7, 0);
        scene.Host.RunFrames(2);
        var fly = scene.Playing<FlyTargetAnimation>().Single();
        scene.Host.RunFrames(20);
        // The slot moves about 22 frames in, roughly halfway through the 1/12 + 2/3 = 0.75 s that
        // lead and flight take together. An icon aimed at the old place would end far outside the
        // 0.5 allowed below.
        slot.Position += new Vector3(-200, -100, 0); // the slot scrolls
        // 1/12 s before the flight and 2/3 s of it: the icon is on the slot's new place when the flight ends
        Assert.True(scene.Host.RunUntil(() => fly.Elapsed >= FlyTargetAnimation.Lead + FlyTargetAnimation.FlightSeconds, 120));
        Assert.True(Vector3.Distance(fly.TfTarget!.Position, slot.Position) < 0.5f, $"{fly.TfTarget.Position} vs {slot.Position}");
        Assert.True(scene.RunUntilQuiet());
        // Arrival is reported before completion, and the arrival event carries the last argument
        // of the call, 0.
        Assert.Equal(new[] { "arrived 0", "completed" }, events);

        // A product without a slot shows nothing and ends at once.
        var none = scene.Anim.PlayFlyTargetAnimation(new Vector2(0, 0), 8, 3);
        scene.Host.RunFrames(3);
        Assert.False(scene.Anim.HasAnimation(none));
        // Still the two events of the first icon: a product without a slot reports neither arrival
        // nor completion.
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Two_animations_of_a_class_get_consecutive_ids_and_a_later_one_reuses_a_pooled_instance()
    {
        using var scene = new RewardsScene();
        var first = scene.Anim.PlayCoinTipAnimation(FlySpace.Origin, 0, AnimationExtension.TipLayer + 1);
        var second = scene.Anim.PlayCoinTipAnimation(FlySpace.Origin, 5, AnimationExtension.TipLayer + 1);
        Assert.Equal(first + 1, second);
        scene.Host.RunFrames(2);
        // This list is kept past the end of both tips, so that the later instance can be compared
        // with the ones that went back to the pool.
        var tips = scene.Playing<CoinTipAnimation>();
        Assert.Equal(2, tips.Count);
        Assert.Contains(tips, t => t.Count!.Text == "+0");
        Assert.True(scene.RunUntilQuiet());
        scene.Host.RunFrames(2);
        scene.Anim.PlayCoinTipAnimation(FlySpace.Origin, 1, AnimationExtension.TipLayer + 1);
        scene.Host.RunFrames(2);
        Assert.Contains(scene.Playing<CoinTipAnimation>().Single(), tips);
        // The tip draws on the layer above the coins.
        var canvas = scene.Playing<CoinTipAnimation>().Single().GetComponentInParent<Engine.UI.Canvas>()!;
        Assert.Equal(AnimationExtension.TipLayer + 1, canvas.SortingOrder);
    }

    [Fact]
    public void A_claimed_cell_backs_off_then_flies_to_its_widget_and_stays_for_its_owner()
    {
        using var scene = new RewardsScene();
        var home = scene.OpenHome();
        var cell = Engine.UI.UiObjects.Create(scene.Runtime, "Cell");
        cell.Position = FlySpace.Origin;
        var played = 0;
        scene.Event.Subscribe(PlayBtnGetFlyItemEventArgs.EventId, (_, _) => played++);
        var done = false;
        scene.Anim.PlayRewardItemFlyToTargetAnimation(cell.GameObject, 12, 0.1f, () => done = true);
        scene.Host.RunFrames(12);
        var toPlay = home.PlayButton!.Position - FlySpace.Origin;
        // A negative dot product means the cell has moved to the side facing away from the Play
        // button.
        Assert.True(Vector3.Dot(cell.Position - FlySpace.Origin, toPlay) < 0, "the cell first backs away from its target");
        Assert.True(scene.Host.RunUntil(() => done, 120));
        Assert.True(Vector3.Distance(cell.Position, home.PlayButton.Position) < 0.01f); // unlimited life goes to Play here
        // The cell shrinks to 0.6 on the way and is left visible at the target, since hiding or
        // removing it is up to the caller that passed it in.
        Assert.Equal(0.6f, cell.LocalScale.X, 3);
        Assert.True(cell.GameObject.ActiveSelf);
        scene.Host.RunFrames(1);
        Assert.Equal(1, played);
    }
}
