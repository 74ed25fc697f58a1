/*
 * Runs a headless level, lets single products fall into the hole and checks what the swallow
 * changed: coins, ledger counts, experience, remaining time, status and sounds. Tests on specials
 * take a rig with a running clock from Running, then call Drop, which spawns the special over the
 * hole and runs enough frames for it to be eaten. The daily quest and bonus tests build their own
 * rig with a plum at the origin, so it falls in without any steering. GameCenter is static, so
 * Drop acts on whichever rig is current.
 */
using System.Numerics;
using Game.Events;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Startup;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

/// <summary>What swallowing a special does to the attempt: coins, collection counts, boosters and bombs.</summary>
public sealed class EatingEffectTests
{
    private const int Plum = 6;

    /// <summary>
    /// The plum is the only target and lies at (8, 0, 8), away from the origin where Drop releases
    /// specials. The target therefore stays unmet and the level does not complete while a special
    /// is being eaten.
    /// </summary>
    private static LevelRig Running()
    {
        var rig = new LevelRig(LevelFixtures.Square(6).Place(Plum, new Vector3(8, 0, 8)).Target(Plum, 1), withPlayer: true);
        rig.Session.StartLevelTimer();
        return rig;
    }

    /// <summary>Drops a special right over the opening and lets it fall in.</summary>
    private static void Drop(LevelRig rig, EnumEntity row, ProductType type, int frames = 180)
    {
        var id = GameCenter.Entity!.ShowSpecialProduct(row, type, new Vector3(0, 0.5f, 0), Vector3.Zero, 0.3f);
        GameCenter.Entity!.AttachEntity(id, (int)EnumEntity.Desktop);
        rig.Host.RunFrames(frames);
    }

    [Fact]
    public void A_coin_gives_one_coin_and_counts_under_its_type_id_and_no_experience()
    {
        using var rig = Running();
        Drop(rig, EnumEntity.Coin, ProductType.Coin);
        Assert.Equal(1, rig.Session.GameCoins);
        // Specials are counted under their entity row plus SpecialTypeOffset, not under the bare
        // row number.
        Assert.Equal(1, rig.Session.Attempt.Ledger.CollectionCounts[(int)EnumEntity.Coin + EntityExtension.SpecialTypeOffset]);
        Assert.Equal(0, rig.Hole.Growth.Exp);
        Assert.Contains("EatCoin", rig.Sounds);
    }

    [Fact]
    public void A_swallowed_lightning_special_gives_ten_experience_and_a_sand_glass_ten_seconds()
    {
        using var rig = Running();
        Drop(rig, EnumEntity.Lightning, ProductType.Lightning);
        Assert.Equal(10, rig.Hole.Growth.Exp);
        // Read after the lightning has been eaten, so that only the sand glass's own frames lie
        // between the two readings.
        var before = (double)rig.Session.RemainingTime;
        Drop(rig, EnumEntity.Sandglass, ProductType.SandGlass, frames: 120);
        // The 120 frames take about two seconds off the clock while the glass adds ten. From 100 s
        // the result must lie between 107.5 and 110.
        Assert.InRange((double)rig.Session.RemainingTime, before + 10 - 2.5, before + 10);
    }

    [Fact]
    public void A_bomb_fails_a_running_level_but_vanishes_in_the_revive_grace()
    {
        // The block disposes the first rig before the second one is built, because both go through
        // the static GameCenter.
        using (var grace = Running())
        {
            grace.Session.ReviveInvincible = true;
            Drop(grace, EnumEntity.Bomb, ProductType.Bomb);
            Assert.Equal(GameStatus.Ongoing, grace.Session.Status);
            Assert.Equal(0, grace.Desktop.GetProducts((int)EnumEntity.Bomb + EntityExtension.SpecialTypeOffset).Count(p => p.Shown));
        }
        using var rig = Running();
        Drop(rig, EnumEntity.Bomb, ProductType.Bomb);
        Assert.Equal(GameStatus.Failing, rig.Session.Status);
        Assert.Equal(TypeOfFail.Bomb, rig.Session.Attempt.PassBack.failType);
        Assert.Contains("EatBomb", rig.Sounds);
    }

    [Fact]
    public void A_normal_product_counts_towards_the_daily_quest()
    {
        using var rig = new LevelRig(LevelFixtures.Square(6).Place(Plum, Vector3.Zero).Target(Plum, 1), withPlayer: true);
        var quests = new List<Game.Data.DailyQuestType>();
        // Subscribed before any frame runs, since the event is raised during the swallow and would
        // otherwise be missed.
        GameCenter.Event!.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => quests.Add(((DailyQuestGetGoalEventArgs)e).TaskType));
        rig.Host.RunFrames(240);
        Assert.Contains(Game.Data.DailyQuestType.EatItems, quests);
    }

    [Fact]
    public void A_bonus_level_shows_bonus_products_that_pay_their_score_in_coins_and_is_cleared_when_the_desktop_is_empty()
    {
        using var rig = new LevelRig(LevelFixtures.Square(6).Place(Plum, Vector3.Zero), levelType: LevelType.Bonus);
        // Fetched while the plum is still on the desktop; after the swallow there would be no
        // single product to find.
        var plum = rig.Desktop.GetProducts(Plum).Single();
        Assert.Equal(ProductType.Bonus, plum.ProductType);
        rig.Session.StartLevelTimer();
        rig.Host.RunFrames(240);
        Assert.Equal(LevelRig.ProductTable.GetProductData(Plum)!.Score, rig.Session.GameCoins);
        // The plum was the only product, so eating it empties the desktop and completes the level
        // without any target.
        Assert.Equal(GameStatus.Completing, rig.Session.Status);
    }
}
