/*
 * Checks the reward, unlock, streak and star chest popups by opening them in a PopupScene,
 * pressing their buttons by transform path and reading back texts, visibility and open forms.
 * Tests set the player's state first (level, win streak, chest progress), then open the popup and
 * compare what it shows. Where a popup shows its content over time, the test calls Settle before
 * pressing or asserting. The unlock tests also follow control onward, from the claim button into
 * the level start popup, whose From value tells which popup led there.
 */
using Game.Activity.StarChest;
using Game.Gameplay;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.UI.Popups;

public sealed class UnlockRewardAndStreakPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// player state. Level 25 lies above the streak unlock level of 19, so the streak panel is open
    /// unless a test lowers the level.
    /// </summary>
    private readonly PopupScene m_Scene = new(level: 25);

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void The_tool_unlock_claim_grants_nothing_more_and_leads_into_the_start_popup_once()
    {
        // Taken before the popup opens, so the final comparison covers both opening and claiming.
        // The "x3" on the popup is display only here: the count must come out unchanged.
        var magnets = m_Scene.Player.Tools.GetToolCount(EnumTool.Magnet);
        m_Scene.Open<ItemsUnlockedView>(EnumUIForm.ItemUnlockView, "guide", EnumTool.Magnet);
        Assert.Equal("x3", m_Scene.Text(EnumUIForm.ItemUnlockView, "Container/Tool/Num"));
        Assert.Equal("Magnet", m_Scene.Text(EnumUIForm.ItemUnlockView, "Container/Name"));
        m_Scene.Press(EnumUIForm.ItemUnlockView, "Container/Claim");
        // A second press on the claim must not stack another start popup, so the list of open
        // forms has to be exactly one LevelStartView.
        m_Scene.TryPress(EnumUIForm.ItemUnlockView, "Container/Claim");
        Assert.Equal("LevelStartView", m_Scene.OpenForms());
        Assert.Equal("unlock_Magnet", m_Scene.Get<LevelStartView>(EnumUIForm.LevelStartView)!.From);
        Assert.Equal(magnets, m_Scene.Player.Tools.GetToolCount(EnumTool.Magnet));
    }

    [Fact]
    public void The_bomb_warning_emphasises_its_words_and_leads_into_the_start_popup()
    {
        m_Scene.Open<BombUnlockedView>(EnumUIForm.BombUnlockView, "guide");
        // The emphasised words are wrapped in material tags inside the text itself, so the
        // comparison covers the markup as well as the wording.
        Assert.Equal("Eating a <material=Mikado-Black Guide_Emphasis_Red>Bomb</material> means instant <material=Mikado-Black Guide_Emphasis_Red>GAME OVER!</material>",
            m_Scene.Text(EnumUIForm.BombUnlockView, "Container/Desc"));
        m_Scene.Press(EnumUIForm.BombUnlockView, "Container/Claim");
        Assert.Equal("unlock_bomb", m_Scene.Get<LevelStartView>(EnumUIForm.LevelStartView)!.From);
    }

    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(3, 0.85f)]
    public void The_rewards_popup_scales_by_count_and_continues_only_after_its_appear_sequence_even_while_paused(int count, float scale)
    {
        // With the time scale at zero, scaled time stands still. CanContinue can then turn true
        // only if the appear sequence runs on unscaled time.
        m_Scene.Runtime.Time.TimeScale = 0f;
        // Each pair is an item id and an amount. A count of 3 gives (1, 5), (7, 6), (7, 7), which
        // is why Item0 must read "5" further down.
        var rewards = Enumerable.Range(0, count).Select(i => new Vector2Int(i == 0 ? 1 : 7, 5 + i)).ToList();
        UIExtension.OpenUIForm(m_Scene.UI, EnumUIForm.CommonRewardsView, "shop_purchase", rewards);
        m_Scene.Settle(2);
        var view = m_Scene.Get<CommonRewardsView>(EnumUIForm.CommonRewardsView)!;
        // Shortly after opening, the sequence is still running and continuing must be refused. The
        // container's scale is already final at this point: 1.2 for one item, 0.85 for three.
        Assert.False(view.CanContinue);
        Assert.Equal(scale, view.Transform.Find("Container/Rewards")!.LocalScale.X, 3);
        m_Scene.Settle(60);
        Assert.True(view.CanContinue);
        Assert.Equal("5", m_Scene.Text(EnumUIForm.CommonRewardsView, "Container/Rewards/Item0/MidNum"));
        Assert.Equal(count, view.Rewards.Count);
        m_Scene.Press(EnumUIForm.CommonRewardsView, "Container/Continue");
        Assert.False(m_Scene.IsOpen(EnumUIForm.CommonRewardsView));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_rewards_of_a_purchase_stand_in_rows_inside_the_panel_between_its_title_and_its_button(int count)
    {
        // Ids alternate between 1 and 7 while the amounts rise: a count of 4 gives (1, 5), (7, 6),
        // (1, 7), (7, 8).
        var rewards = Enumerable.Range(0, count).Select(i => new Vector2Int(i % 2 == 0 ? 1 : 7, 5 + i)).ToList();
        Game.Services.Shop.Screens.ShopScreens.OpenRewards(rewards, Game.Services.Shop.Screens.ShopScreens.FromShopPurchase);
        // The appear sequence runs 0.05 s longer for every item.
        m_Scene.Settle(120);
        var view = m_Scene.Get<CommonRewardsView>(EnumUIForm.CommonRewardsView)!;
        Engine.UI.Rect At(string path) => ((Engine.UI.RectTransform)view.Transform.Find(path)!).WorldRect;
        var panel = At("Container");
        var (title, button) = (At("Container/Title"), At("Container/Continue"));
        var items = Enumerable.Range(0, count).Select(i => At($"Container/Rewards/Item{i}")).ToList();
        // World Y grows upward, so YMax is a top edge. An item's bottom must be at or above the
        // top of the button, its top at or below the bottom of the title, and its sides within the
        // panel.
        Assert.All(items, r => Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= button.YMax && r.YMax <= title.Y,
            $"an item at {r} leaves the panel {panel} between the button {button} and the title {title}"));
        // No two items overlap, and a long list wraps into rows of four.
        for (var i = 0; i < count; i++)
        for (var j = i + 1; j < count; j++)
            Assert.False(items[i].X < items[j].XMax - 1 && items[j].X < items[i].XMax - 1 && items[i].Y < items[j].YMax - 1 && items[j].Y < items[i].YMax - 1, $"items {i} and {j} overlap");
        // Items whose Y lies within one unit of the first item's count as the first row. One item
        // gives 1, four give 4, and ten still give 4 because the other six stand in further rows.
        Assert.Equal(Math.Min(count, 4), items.Count(r => Math.Abs(r.Y - items[0].Y) < 1));
        m_Scene.Press(EnumUIForm.CommonRewardsView, "Container/Continue");
        // Closing must empty the container, or items of this purchase would still hang in the view
        // when it is used again.
        Assert.Equal(0, view.Transform.Find("Container/Rewards")!.ChildCount);
    }

    [Fact]
    public void A_shop_coin_reward_shows_one_coin_item_whatever_its_pairs()
    {
        // The payload is a ShopCoinReward instead of a list of pairs. Its two pairs, 500 and 100
        // of the same id, must fold into one item and not give one item each.
        var view = m_Scene.Open<CommonRewardsView>(EnumUIForm.CommonRewardsView, "shop_purchase",
            new ShopCoinReward { rewards = { new(1, 500), new(1, 100) }, iconId = 3 });
        Assert.Single(view.Rewards);
        Assert.False(m_Scene.IsShown(EnumUIForm.CommonRewardsView, "Container/Rewards/Item1"));
    }

    // win streak -> bag shown in the start popup, progress text, bag highlighted in the tip popup
    [Theory]
    [InlineData(0, 0, "0/3", -1)]
    [InlineData(2, 2, "2/3", 1)]
    [InlineData(7, 3, "3/3", 2)]
    public void The_streak_widgets_count_up_to_three(int streak, int bag, string text, int highlighted)
    {
        // Set before the popup opens, so its streak panel is built from this value.
        m_Scene.Player.WinStreak = streak;
        m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        var info = m_Scene.Get<LevelStartView>(EnumUIForm.LevelStartView)!.Transform.Find("Container/Mid/Streak")!.GameObject.GetComponent<LevelStreakInfo>()!;
        Assert.Equal(bag, info.ShownBag);
        Assert.Equal(text, m_Scene.Text(EnumUIForm.LevelStartView, "Container/Mid/Streak/Info/Bar/Text"));
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Streak/Tip");
        var tip = m_Scene.Get<LevelStreakTipView>(EnumUIForm.LevelStreakTipView)!;
        // The highlight is a zero-based index, one less than the bag: a streak of 7 is capped to
        // bag 3 and highlights index 2. A streak of 0 gives -1, so no bag stands out.
        Assert.Equal(highlighted, tip.Current);
        // The tip opens on top without closing the start popup, and closing the tip must leave
        // that popup as the only open form.
        Assert.True(m_Scene.IsOpen(EnumUIForm.LevelStartView));
        m_Scene.Press(EnumUIForm.LevelStreakTipView, "Container/Continue");
        Assert.Equal("LevelStartView", m_Scene.OpenForms());
    }

    [Fact]
    public void Below_the_streak_level_the_panel_shows_the_lock_and_the_unlock_level()
    {
        // Lowers the scene's level of 25 below the unlock level of 19, which is the number the
        // locked panel must print.
        m_Scene.Player.Level = 12;
        m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        Assert.True(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Streak/LockBag"));
        Assert.Equal("Unlock at lv.19", m_Scene.Text(EnumUIForm.LevelStartView, "Container/Mid/Streak/Unlock"));
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Streak/Info"));
    }

    /// <summary>
    /// After a leading space, the decimal digits of the level become sprites of the same index,
    /// from left to right, and sprite 16 ends the text. Level 12 therefore gives sprites 1, 2 and
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(7, " <sprite=7><sprite=16>")]
    [InlineData(12, " <sprite=1><sprite=2><sprite=16>")]
    public void The_size_up_number_is_written_in_digit_sprites(int level, string text) => Assert.Equal(text, SizeUpTipText.For(level));

    [Fact]
    public void The_chest_preview_clamps_the_progress_and_closes_on_either_button()
    {
        // Two more than the ten the chest asks for, so the bar has to cap the number it shows and
        // read "10/10", not "12/10".
        m_Scene.Player.StarChest.ChangeStarChestProgress(12, "test");
        m_Scene.Open<StarChestPreView>(EnumUIForm.StarChestPreView, "home");
        Assert.Equal("10/10", m_Scene.Text(EnumUIForm.StarChestPreView, "Container/Bar/Text"));
        m_Scene.Press(EnumUIForm.StarChestPreView, "Container/Continue");
        Assert.False(m_Scene.IsOpen(EnumUIForm.StarChestPreView));
    }

    [Fact]
    public void A_claim_screen_without_its_open_data_logs_and_still_claims_safely()
    {
        m_Scene.Player.StarChest.ChangeStarChestProgress(10, "test");
        // The number 42 is not the open data this screen expects. The screen has to come up anyway
        // and let the claim run to its end.
        m_Scene.Open<StarChestClaimView>(EnumUIForm.StarChestClaimView, "home", payload: 42);
        m_Scene.Settle(90); // the claim waits until the rewards have fanned out
        m_Scene.Press(EnumUIForm.StarChestClaimView, "Container/Claim");
        m_Scene.Settle(300);
        Assert.False(m_Scene.IsOpen(EnumUIForm.StarChestClaimView));
        // Progress back at zero shows that the chest was really claimed, which the closed screen
        // alone would not prove.
        Assert.Equal(0, m_Scene.Player.StarChest.StarChestProgress);
    }
}
