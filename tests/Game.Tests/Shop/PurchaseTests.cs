/*
 * Checks that a purchase is granted exactly once and only on approval, across refusals, repeated
 * answers, other threads and restarts. Tests register a store in the scene's services before
 * calling the purchase controller, then answer through a simulated store or by hand. The
 * controller keeps pending purchases in the settings, and a record left there is completed when
 * the game next starts. Several tests therefore check that nothing is left pending. A restart is
 * played by building a new scene over a platform that holds the saved files.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Services.Ads;
using Game.Events;
using Game.Services.Shop;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>A store the test answers by hand, as often as it likes.</summary>
internal sealed class ManualStore : IPurchaseStore
{
    /// <summary>
    /// Answered requests stay in the list, so a test can answer the same one again.
    /// </summary>
    public List<(StoreRequest Request, Action<StoreAnswer> Answer)> Requests { get; } = new();

    /// <summary>
    /// Returns without answering, which leaves the purchase pending until the test calls Approve.
    /// </summary>
    public void Buy(StoreRequest request, Action<StoreAnswer> answer) => Requests.Add((request, answer));

    /// <summary>
    /// Answers on the calling thread with the request's own order id. Buy must have been called
    /// first, or the index is out of range.
    /// </summary>
    public void Approve(int index = 0) => Requests[index].Answer(new StoreAnswer(Requests[index].Request.OrderId, true, string.Empty));
}

public sealed class PurchaseTests
{
    private const string Coins1000 = "1000Coins";

    /// <summary>
    /// A null playerApproves marks the modes that answer without a dialog; true and false press Buy
    /// and Cancel.
    /// </summary>
    [Theory]
    [InlineData(SimulatedStoreMode.AutoApprove, null, true)]
    [InlineData(SimulatedStoreMode.Ask, true, true)]
    [InlineData(SimulatedStoreMode.Ask, false, false)]
    [InlineData(SimulatedStoreMode.Fail, null, false)]
    public void A_coin_purchase_grants_only_what_the_store_approved(SimulatedStoreMode mode, bool? playerApproves, bool granted)
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        // Gives the product a price, which the store's dialog must then show as "$ 0.99".
        scene.Remote.iap_config.iap_list.Add(new Game.Config.IAPInfo { sku = Coins1000, productId = "coins_1000", price = 0.99 });
        var store = new SimulatedStore(scene.Runtime, mode);
        scene.Runtime.Services.Set<IPurchaseStore>(store);
        var before = scene.Player.Wallet.Coins;
        ShopGrant? grant = null;
        string? failure = null;

        PurchaseController.Instance.Purchase(Coins1000, "coin_panel", g => grant = g, r => failure = r);
        if (playerApproves is { } approves)
        {
            Assert.Contains("$ 0.99", store.Dialog!.Text);
            (approves ? store.Dialog.BuyButton : store.Dialog.CancelButton)!.Press();
        }
        scene.Host.RunFrames(3);

        Assert.Equal(0, PurchaseController.Instance.AwaitingCount);
        // Holds for refused purchases too: a record left here would be completed at the next
        // start, although the store never approved it.
        Assert.Empty(PurchaseController.PendingPurchases.Read(scene.Setting));
        if (granted)
        {
            Assert.Equal(before + 1000, scene.Player.Wallet.Coins);
            Assert.Equal(ShopProductKind.Coins, grant!.Kind);
            Assert.Null(failure);
        }
        else
        {
            Assert.Equal(before, scene.Player.Wallet.Coins);
            Assert.Null(grant);
            Assert.NotNull(failure);
        }
    }

    [Fact]
    public void A_store_answer_from_another_thread_is_granted_on_the_main_thread()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var store = new ManualStore();
        scene.Runtime.Services.Set<IPurchaseStore>(store);
        var coins = scene.Player.Wallet.Coins;
        int? grantThread = null;
        var mainThread = Environment.CurrentManagedThreadId;

        PurchaseController.Instance.Purchase(Coins1000, "shop", _ => grantThread = Environment.CurrentManagedThreadId, null);
        var answering = new Thread(() => store.Approve());
        answering.Start();
        // The main thread waits here and runs no frames, so a callback already seen after the join
        // could only have run on the answering thread.
        Assert.True(answering.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(grantThread);
        // The grant needs the main thread's frames to run; it must arrive within ten.
        Assert.True(scene.Host.RunUntil(() => grantThread != null, 10));

        Assert.Equal(mainThread, grantThread);
        Assert.Equal(coins + 1000, scene.Player.Wallet.Coins);
    }

    [Fact]
    public void A_product_outside_the_catalogue_is_left_to_its_buyer()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var store = new ManualStore();
        scene.Runtime.Services.Set<IPurchaseStore>(store);
        var coins = scene.Player.Wallet.Coins;
        ShopGrant? grant = null;

        PurchaseController.Instance.Purchase("DailyBundle1", "daily_bundle", g => grant = g, null);
        store.Approve();

        // The purchase still succeeds, but with an unknown kind and no rewards. Handing out the
        // goods is up to the success callback, and no pending record remains.
        Assert.Equal(ShopProductKind.Unknown, grant!.Kind);
        Assert.Empty(grant.Rewards);
        Assert.Equal(coins, scene.Player.Wallet.Coins);
        Assert.Empty(PurchaseController.PendingPurchases.Read(scene.Setting));
    }

    [Fact]
    public void A_store_that_answers_twice_grants_once()
    {
        using var platform = new FakePlatform();
        using var scene = new ShopScene(platform);
        var store = new ManualStore();
        scene.Runtime.Services.Set<IPurchaseStore>(store);
        var before = scene.Player.Wallet.Coins;
        var successes = 0;

        PurchaseController.Instance.Purchase(Coins1000, "shop", _ => successes++, null);
        store.Approve();
        // The order was settled by the first answer, so this one only logs a warning.
        store.Approve();

        Assert.Equal(1, successes);
        Assert.Equal(before + 1000, scene.Player.Wallet.Coins);
        Assert.True(scene.Logged(LogLevel.Warning, "answered order"));
    }

    [Fact]
    public void A_run_killed_between_the_store_answer_and_the_grant_is_granted_once_at_the_next_start()
    {
        using var platform = new FakePlatform();
        // A second platform has its own data folder, so the copied files stay untouched while the
        // first run finishes normally.
        using var restarted = new FakePlatform();
        int before;
        using (var first = new ShopScene(platform))
        {
            var store = new ManualStore();
            first.Runtime.Services.Set<IPurchaseStore>(store);
            before = first.Player.Wallet.Coins;
            // Puts the starting state on disk before the purchase begins, so the copy taken later
            // has a save to build on.
            first.Setting.Save();
            // The saved files as they are while the grant runs: what a run killed at that moment leaves behind.
            first.Events.Subscribe(CoinsChangedEventArgs.EventId, (_, _) => CopyFolder(platform.PersistentDataPath, restarted.PersistentDataPath));
            // The grant changes the coins, which raises the event and copies the files in the
            // middle of the grant. The first run then completes, but the restarted one knows only
            // that copy.
            PurchaseController.Instance.Purchase(Coins1000, "shop", null, null);
            store.Approve();
            Assert.Equal(before + 1000, first.Player.Wallet.Coins);
        }

        using (var second = new ShopScene(restarted))
        {
            // No purchase is made in this run; starting the scene is enough to complete the
            // pending record.
            Assert.Equal(before + 1000, second.Player.Wallet.Coins);
            Assert.Empty(PurchaseController.PendingPurchases.Read(second.Setting));
            Assert.True(second.Logged(LogLevel.Warning, "Completing the purchase of '1000Coins'"));
            second.Setting.Save();
        }
        using var third = new ShopScene(restarted);
        // A third start shows that the completion was saved too: a second grant would give before
        // + 2000.
        Assert.Equal(before + 1000, third.Player.Wallet.Coins);
    }

    /// <summary>
    /// Copies the whole tree with its relative paths, so "from/a/b" lands in "to/a/b". Overwriting
    /// is needed because the coin event can fire more than once and later copies replace earlier
    /// ones.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [Fact]
    public void The_no_ads_product_persists_and_turns_interstitials_into_successes()
    {
        using var platform = new FakePlatform();
        var events = 0;
        using (var first = new ShopScene(platform))
        {
            first.Runtime.Services.Set<IPurchaseStore>(new SimulatedStore(first.Runtime, SimulatedStoreMode.AutoApprove));
            first.Events.Subscribe(PurchasePackProductSuccessEventArgs.EventId, (_, _) => events++);
            PurchaseController.Instance.Purchase("RemoveAds", "shop", null, null);
            first.Host.RunFrames(2);
            Assert.True(ShopController.Instance.IsNoAdVip);
            // Saves the ownership before the scene is disposed, since the next scene reads it from
            // the same platform's files.
            first.Setting.Save();
        }
        using var second = new ShopScene(platform);
        // The level and the waiting time are raised so that being a new player or the start-up
        // cool-down is not what holds the advert back.
        second.Player.Level = 30;
        second.StartAds();
        second.Wait(100);
        string? answer = null;

        // Both callbacks write the same variable, so a failure would show its reason in the
        // assertion instead of "success".
        second.Gate.TryToShowAd(TypeOfAd.Interstitial, "level_success", () => answer = "success", r => answer = r);

        Assert.Equal(1, events);
        Assert.True(ShopController.Instance.IsNoAdVip);
        Assert.Equal("success", answer);
        // Single also proves that just one flow report was made, with ownership as its reason.
        Assert.Equal("is_vip", second.Reports.Flows.Single().Reason);
    }
}
