/*
 * Buys the starter pack by pressing its button in the running game's shop and compares three
 * sorted lists of names: what the row pictures, what the reward screen lists and what the player
 * gained. The row and the tool counts are read before the purchase, the other two after the reward
 * screen is visible. The lists can be compared because pictures, reward kinds and tools share the
 * same names.
 */
using Engine.Scene;
using Engine.UI;
using Game.Activity.Rewards;
using Game.Gameplay;
using Game.Services.Shop;
using Game.Services.Shop.Screens;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.Shop;

/// <summary>A pack bought in the running game: its row, the reward screen after it and the player's store agree on what it holds.</summary>
public sealed class PackContentsTests
{
    [Fact]
    public void The_starter_pack_row_its_reward_screen_and_its_grant_name_the_same_tools_and_life_time()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        // The approving store is registered before the purchase, so pressing Buy needs no dialog
        // to be answered.
        rig.Scene.Runtime.Services.Set<IPurchaseStore>(new SimulatedStore(rig.Scene.Runtime, SimulatedStoreMode.AutoApprove));
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.ShopView, "coin_panel", closeLast: false);
        Assert.True(rig.RunUntil(() => UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ShopView) is { Visible: true }, 300));
        var shop = (ShopView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.ShopView)!;
        var row = shop.Items!.PackItems.First(p => p.Sku == "StarterPack");
        var pack = ShopCatalogue.Shop.packs_iap_list!.First(p => p?.sku == "StarterPack")!;
        var shown = ShownOnRow(row);
        var tools = rig.Player.Tools;
        // Grants are found by comparing counts, since the player may already own some tools.
        var before = Enum.GetValues<EnumTool>().ToDictionary(t => t, tools.GetToolCount);

        row.Transform.Find("Buy")!.GameObject.GetComponent<Button>()!.Press();
        Assert.True(rig.RunUntil(() => UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.CommonRewardsView) is { Visible: true }, 300));

        var popup = (CommonRewardsView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.CommonRewardsView)!;
        // X holds the reward kind and Y its amount. Coins are left out because the row reading
        // collects only tools and life time.
        var listed = popup.Rewards.Where(r => r.X != (int)EnumRewardItem.Coin).Select(r => ((EnumRewardItem)r.X).ToString()).Order().ToList();
        var granted = Enum.GetValues<EnumTool>().Where(t => tools.GetToolCount(t) > before[t]).Select(t => t.ToString()).ToList();
        // Unlimited life is a state and not a counted tool, so it is added by hand under its
        // reward name.
        if (rig.Player.Lives.IsInfiniteLife) granted.Add(nameof(EnumRewardItem.TimeLife));
        granted.Sort();
        Assert.Equal(shown, listed);
        Assert.Equal(shown, granted);
        // The name lists say nothing about amounts, so the length of the unlimited life is checked
        // against the catalogue here.
        Assert.Contains(new Vector2Int((int)EnumRewardItem.TimeLife, pack.unlimitedLife), popup.Rewards);
    }

    // The kinds of the row's visible tool pictures (named after their kind), and its unlimited-life time when shown.
    private static List<string> ShownOnRow(ShopPackItem row)
    {
        var shown = new List<string>();
        foreach (var panel in new[] { "InTools", "OutTools", "OutToolsWithLife" })
        {
            var root = row.Transform.Find(panel)!;
            // A hidden panel may still contain active pictures, so its children must not be
            // counted.
            if (!root.GameObject.ActiveSelf) continue;
            var pictures = root.Find("Tools")!;
            for (var i = 0; i < pictures.ChildCount; i++)
                if (pictures.GetChild(i).GameObject.ActiveSelf) shown.Add(pictures.GetChild(i).GameObject.Name);
            // The Life child is optional; a panel without one adds nothing.
            if (root.Find("Life") is { } life && life.GameObject.ActiveSelf) shown.Add(nameof(EnumRewardItem.TimeLife));
        }
        // Sorting makes the comparison independent of the layout order.
        shown.Sort();
        return shown;
    }
}
