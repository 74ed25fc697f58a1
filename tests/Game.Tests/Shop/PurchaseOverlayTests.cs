/*
 * Starts the full game with a store that asks, then makes two purchases, one answered and one left
 * open, to check when the overlay closes.
 */
using Engine.Platform;
using Game.Gameplay;
using Game.Services.Shop;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI;

namespace Game.Tests.Shop;

/// <summary>The purchase overlay (form 1012) of the started game over every store request.</summary>
public sealed class PurchaseOverlayTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    private static bool OverlayOpen() => UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.PurchasedLoading);

    [Fact]
    public void The_overlay_covers_a_purchase_until_the_store_answers_and_gives_way_by_itself_when_it_never_does()
    {
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null, 1200));
        var store = new SimulatedStore(run.Runtime, SimulatedStoreMode.Ask);
        run.Runtime.Services.Set<IPurchaseStore>(store);

        PurchaseController.Instance.Purchase("test_sku", "shop", null, null);
        Assert.True(run.RunUntil(OverlayOpen, 30));
        store.Dialog!.BuyButton!.Press();
        Assert.True(run.RunUntil(() => !OverlayOpen(), 5));

        // This second request is never answered, so only the overlay's own time limit can close
        // it.
        PurchaseController.Instance.Purchase("test_sku", "shop", null, null);
        Assert.True(run.RunUntil(OverlayOpen, 30));
        // Frames now last half a second: after four of them (2 s) the overlay must still be open,
        // and at most four more (4 s in all) must see it gone.
        run.Host.FrameSeconds = 0.5;
        run.Host.RunFrames(4);
        Assert.True(OverlayOpen());
        Assert.True(run.RunUntil(() => !OverlayOpen(), 4));
        // Closing the overlay does not cancel the purchase. The first one was answered, so the one
        // still awaited is the second.
        Assert.Equal(1, PurchaseController.Instance.AwaitingCount);
    }
}
