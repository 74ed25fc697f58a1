using Game.Gameplay;
using Game.Services.Shop;
using Game.Startup;
using Game.Tests.Shop;
using Game.UI;
using Game.UI.Widgets;

namespace Game.Tests.Gameplay.Flow;

/// <summary>
/// A shop pack's unlimited lives in play: bought with a level running, a quit then costs no life, and the heart at
/// home shows the unlimited time running down instead of a count and a refill timer.
/// </summary>
public sealed class UnlimitedLivesTests
{
    [Fact]
    public void A_pack_with_unlimited_lives_keeps_every_life_through_a_quit_and_the_heart_counts_its_time_down()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        var store = new ManualStore();
        rig.Scene.Runtime.Services.Set<IPurchaseStore>(store);
        var pack = ShopCatalogue.Shop.packs_iap_list!.First(p => p is { unlimitedLife: > 0 })!;
        PurchaseController.Instance.Purchase(pack.sku!, "shop", null, null);
        store.Approve();
        rig.Scene.Host.RunFrames(3);
        Assert.True(rig.Player.Lives.IsInfiniteLife, "the pack's unlimited lives do not run");

        var lives = rig.Player.Lives.Life;
        rig.Controller.StartLevelTimer();
        rig.Controller.PauseGame();
        rig.Controller.QuitLevel("quit");
        Assert.Equal(lives, rig.Player.Lives.Life);
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 1200), "the quit did not return home");
        Assert.Equal(lives, rig.Player.Lives.Life);

        var home = UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.MainView)!;
        var heart = home.GameObject.GetComponentsInChildren<LifePanel>(includeInactive: true).First(p => p.IsActiveAndEnabled);
        heart.InitLife();
        Assert.False(heart.NumLabel!.GameObject.ActiveSelf, "the heart shows a count under unlimited lives");
        Assert.False(heart.FullLabel!.GameObject.ActiveSelf);
        Assert.True(heart.CountdownLabel!.GameObject.ActiveSelf);
        var remaining = heart.LifeTimer!.RemainTime;
        Assert.InRange(remaining, pack.unlimitedLife * 60 - 120, pack.unlimitedLife * 60);
    }
}
