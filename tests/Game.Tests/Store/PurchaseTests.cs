/*
 * Follows purchases from the tap or the Purchase call through the demo store to the grant, the
 * save and the finished transaction. The rule behind most of the tests is the order of those
 * steps: the store's ledger keeps a transaction Pending until the grant has been committed, and
 * only then is it Finished. A crash in between must therefore neither lose a paid purchase nor
 * grant it twice. The other tests cover restores, refusals, a missing provider and the state of
 * the store window's buttons.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.PowerUps;
using Torvin.IAPManager;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Store;

public sealed class PurchaseTests
{
    [Fact]
    public void Two_taps_before_the_store_answers_start_one_purchase_that_is_granted_once()
    {
        // In this mode the purchase stays open until Confirm is called, which leaves time for the
        // second tap.
        using var game = StoreGame.Start(DemoStoreMode.Ask);
        game.OpenStoreWindow();
        var button = game.Holder(IAPInGameProductID.Money1000).purchaseButton!.Button!;

        button.Click();
        game.Host.Tick();
        button.Click();
        game.Host.Tick(3);
        Assert.True(game.Store.IsShowing);
        Assert.True(game.Manager.IsBusy);

        game.Store.Confirm();
        game.Host.Tick(3);

        Assert.Equal(1000, game.Money);
        Assert.False(game.Manager.IsBusy);
        // The second tap never reached the purchase call; it was not merely refused by the store.
        Assert.Equal(1, game.Host.World.Capture.Count("IAP Purchase Called!"));
        Assert.Equal(DemoStoreTransactionState.Finished, Assert.Single(game.Ledger.Transactions).State);
        var counts = game.Manager.PurchaseCounts[IAPInGameProductID.Money1000];
        Assert.Equal((1, 0, 0), (counts.Completed, counts.Failed, counts.Restored));
        Assert.Equal(1, game.CountOf(VelkoSdk.PurchaseRevenueEventName));
    }

    [Fact]
    public void The_ten_minute_bag_bought_over_a_running_minute_lasts_660_seconds_and_is_saved_at_once()
    {
        using var game = StoreGame.Start();
        PowerUpGame.Grant(PowerUpID.UnlimitedBagCapacity);
        game.Host.Tick();

        game.Buy(IAPInGameProductID.InfiniteBag10Min);

        // The new time is added to what is running: 60 s left plus 600 s bought gives 660 s, not
        // 600 s. No time may pass between the grant and this check beyond the tolerance.
        Assert.Equal(660f, game.RunningBag()!.ExpireDuration, 3);
        // Saved with the grant, not only when the game loses focus.
        var stored = PowerUpGame.Stored()!.PowerUpSaveData.Single(e => e.powerUpID == PowerUpID.UnlimitedBagCapacity);
        Assert.Equal(660f, stored.duration, 3);
    }

    [Fact]
    public void The_mega_bundle_removes_advertisements_and_grants_its_money_and_bag_once_each_also_over_restarts()
    {
        using var game = StoreGame.Start();
        // The banner must be up first, or its absence after the purchase would prove nothing.
        game.Host.RunUntil(() => game.Host.DemoAds!.IsBannerVisible, 3f, "the banner");

        game.Buy(IAPInGameProductID.Bundle2);

        Assert.True(game.NoAds);
        Assert.False(game.Host.DemoAds!.IsBannerVisible);
        Assert.Equal(5000, game.Money);
        Assert.Equal(600f, game.RunningBag()!.ExpireDuration, 3);
        // The contents are reported before the bundle, each with the source None; only the bundle
        // itself carries the source Bundle.
        Assert.Equal(
            ["IAPPurchase:NoAds:None", "IAPPurchase:Money5000:None", "IAPPurchase:InfiniteBag10Min:None", "IAPPurchase:Bundle2:Bundle"],
            game.Host.World.Analytics.Events.Where(e => e.Name.StartsWith("IAPPurchase:", StringComparison.Ordinal)).Select(e => e.Name));
        // Four products are reported but money changed hands once, so there is a single revenue
        // event with the bundle's price.
        var revenue = Assert.Single(game.Host.World.Analytics.Events, e => e.Name == VelkoSdk.PurchaseRevenueEventName);
        Assert.Equal(9.99, (double)revenue.Parameters["revenue"]!, 3);

        // A bundle delivered again at a start would show here as 10000 money; the second run
        // catches a repeat that the first restart sets up.
        for (var run = 0; run < 2; run++)
        {
            game.Restart();
            game.Host.Run(1f);
            Assert.Equal(5000, game.Money);
            Assert.True(game.NoAds);
            Assert.False(game.Host.DemoAds!.IsBannerVisible);
        }
    }

    /// <summary>
    /// The stage a paid purchase had reached when the game died. At each of them the store still
    /// holds the transaction as Pending, so the next start has to settle it.
    /// </summary>
    public enum CrashPoint
    {
        /// <summary>The store charged it; the game had not heard of it yet.</summary>
        Charged,

        /// <summary>The game granted it, but the commit of that frame failed (the disk was full).</summary>
        GrantNotCommitted,

        /// <summary>The grant was committed; the store had not been told to finish the transaction.</summary>
        GrantedNotFinished,
    }

    [Theory]
    [InlineData(CrashPoint.Charged)]
    [InlineData(CrashPoint.GrantNotCommitted)]
    [InlineData(CrashPoint.GrantedNotFinished)]
    public void A_money_pack_paid_before_a_crash_is_granted_at_the_next_start_once_and_never_again(CrashPoint point)
    {
        using var game = StoreGame.Start();
        game.Manager.Purchase(IAPInGameProductID.Money1000);
        if (point == CrashPoint.Charged)
        {
            // Stops on the first tick at which the ledger holds the charge, before any money is
            // granted.
            game.Host.RunUntil(() => game.Ledger.Transactions.Count == 1, 3f, "the charge");
        }
        else
        {
            if (point == CrashPoint.GrantNotCommitted)
            {
                game.Host.RunUntil(() => game.Ledger.Transactions.Count == 1, 3f, "the charge");
                // Set between the charge and the grant, so it is the grant's own commit that
                // fails. The number exceeds the roughly 60 frames of the one-second run below.
                game.Host.Store.FailNextFlushes = 100;
            }

            // Money in memory is the sign of the grant; it says nothing about whether the grant
            // has reached the disk.
            game.Host.RunUntil(() => game.Money == 1000, 3f, "the grant");
            // Frames go by while the disk refuses the grant: the store must go on waiting.
            if (point == CrashPoint.GrantNotCommitted) game.Host.Run(1f);
        }

        // Whatever happened, the store was not told to finish it.
        Assert.Equal(DemoStoreTransactionState.Pending, Assert.Single(game.Ledger.Transactions).State);

        game.Restart(crash: true);
        game.Host.Run(1f);
        // 0 would mean a paid purchase was lost, 2000 that it was granted twice.
        Assert.True(game.Money == 1000, point.ToString());
        Assert.Equal(DemoStoreTransactionState.Finished, Assert.Single(game.Ledger.Transactions).State);

        // The transaction is Finished by now, so another crash and start must leave the money as
        // it is.
        game.Restart(crash: true);
        game.Host.Run(1f);
        Assert.Equal(1000, game.Money);
    }

    [Fact]
    public void A_restore_on_a_new_device_removes_advertisements_but_pays_no_money_again()
    {
        // The ledger knows two earlier purchases while the game's own save is empty, as on a new
        // device.
        using var game = StoreGame.Start(ledger: StoreGame.LedgerWith("noads", "bundle_starter"));
        Assert.False(game.NoAds);

        game.Manager.RestorePurchases();
        game.Host.Run(0.5f);

        Assert.True(game.NoAds);
        Assert.False(game.Host.DemoAds!.IsBannerVisible);
        // The starter bundle is restored only for its lasting part; its money and bag are not paid
        // out a second time, and no revenue is reported.
        Assert.Equal(0, game.Money);
        Assert.Null(game.RunningBag());
        Assert.Equal(0, game.CountOf(VelkoSdk.PurchaseRevenueEventName));
        Assert.Equal(1, game.Manager.PurchaseCounts[IAPInGameProductID.NoAds].Restored);
        Assert.Equal(1, game.Manager.PurchaseCounts[IAPInGameProductID.Bundle1].Restored);
        Assert.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore.", game.Host.World.Capture.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Each row pairs a store mode with the exact reason that PurchaseFailed must pass on.
    /// </summary>
    public static TheoryData<string, DemoStoreMode, IAPInGameProductID, string> Refusals => new()
    {
        { "the player declined", DemoStoreMode.Decline, IAPInGameProductID.Money5000, "UserCancelled" },
        { "the store could not be reached", DemoStoreMode.Unavailable, IAPInGameProductID.Bundle1, StoreIAPProvider.NotInitializedText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_grants_nothing_and_leaves_the_manager_free(string because, DemoStoreMode mode, IAPInGameProductID product, string reason)
    {
        using var game = StoreGame.Start(mode);
        var failures = new List<string>();
        game.Manager.PurchaseFailed += (_, _, why) => failures.Add(why);

        game.Buy(product);
        // The second attempt shows that the first one freed the manager: had it stayed busy, there
        // would be one failure instead of two.
        game.Buy(product);

        Assert.True(failures.SequenceEqual([reason, reason]), because);
        Assert.False(game.Manager.IsBusy);
        Assert.Equal(0, game.Money);
        Assert.False(game.NoAds);
        Assert.Null(game.RunningBag());
        // A refusal leaves no transaction behind, so no later start can find one to deliver.
        Assert.Empty(game.Ledger.Transactions);
        Assert.Equal(2, game.Manager.PurchaseCounts[product].Failed);
    }

    [Fact]
    public void Without_a_provider_a_purchase_reports_a_failure_and_never_leaves_the_manager_busy()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // The manager gets its product list but no store provider, so a purchase has nobody to
        // hand over to.
        var manager = world.Add(new SceneObject("InAppPurchaseManager")).AddComponent(new InAppPurchaseManager { productsAndIds = StoreContent.CreateProducts() });
        world.Tick(0.1f);
        var failures = new List<(IAPInGameProductID, string, string)>();
        manager.PurchaseFailed += (id, store, why) => failures.Add((id, store, why));

        // No tick follows the two calls, so both failures must be raised before Purchase returns.
        manager.Purchase(IAPInGameProductID.NoAds);
        manager.Purchase(IAPInGameProductID.NoAds);

        Assert.False(manager.IsBusy);
        Assert.Equal(2, failures.Count);
        Assert.Equal((IAPInGameProductID.NoAds, "noads", InAppPurchaseManager.NoProviderText), failures[0]);
        Assert.Contains(InAppPurchaseManager.NoProviderText, world.Capture.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_purchase_answered_while_saving_is_off_waits_and_the_store_finishes_it_only_after_the_grant_is_saved()
    {
        using var game = StoreGame.Start();
        var saves = Torvin.SaveManager.SaveManager.Instance!;
        // With saving off a grant could not be kept, so the delivery has to wait in the provider
        // instead.
        saves.SetCanSave(false);

        game.Manager.Purchase(IAPInGameProductID.Money1000);
        game.Host.Run(1f);
        Assert.Equal(0, game.Money);
        Assert.Equal(1, game.Provider.WaitingDeliveries);
        Assert.Equal(DemoStoreTransactionState.Pending, Assert.Single(game.Ledger.Transactions).State);

        saves.SetCanSave(true);
        // First frame after saving is back: the money is granted and the transaction's id is
        // recorded in the same save data, but the store is not told yet.
        game.Host.Tick();
        Assert.Equal(1000, game.Money);
        Assert.Equal(DemoStoreTransactionState.Pending, Assert.Single(game.Ledger.Transactions).State);
        Assert.Contains(Assert.Single(game.Ledger.Transactions).TransactionId,
            saves.LoadSaveData<IAPTransactionsSaveData>(StoreIAPProvider.SaveKey)!.GrantedTransactionIds);

        // The grant's frame is committed at the end of the next one; only the frame after that may finish it.
        var commits = saves.CommitCount;
        // Second frame: the commit count rises by one, which puts the grant on disk, and the
        // transaction is still Pending.
        game.Host.Tick();
        Assert.Equal(commits + 1, saves.CommitCount);
        Assert.Equal(DemoStoreTransactionState.Pending, Assert.Single(game.Ledger.Transactions).State);
        // Third frame: the commit is known to have happened, so the store may finish the
        // transaction.
        game.Host.Tick();
        Assert.Equal(DemoStoreTransactionState.Finished, Assert.Single(game.Ledger.Transactions).State);
    }

    [Fact]
    public void Once_advertisements_are_removed_the_no_ads_button_cannot_be_pressed_whenever_it_is_shown()
    {
        using var game = StoreGame.Start();
        game.OpenStoreWindow();
        var noAds = game.Holder(IAPInGameProductID.NoAds).purchaseButton!.Button!;
        Assert.True(noAds.Interactable);
        Assert.Equal("2.99", game.Holder(IAPInGameProductID.NoAds).purchaseButton!.buttonTexts[0].Value);

        noAds.Click();
        game.Host.RunUntil(() => game.NoAds, 3f, "the removal of advertisements");
        Assert.False(noAds.Interactable);
        // Only the button for the removal itself is blocked; the starter bundle stays on sale.
        Assert.True(game.Holder(IAPInGameProductID.Bundle1).purchaseButton!.Button!.Interactable);

        // After a restart the window is built anew, so the button must take its state from the
        // saved removal and not from a purchase made in this session.
        game.Restart();
        game.OpenStoreWindow();
        Assert.False(game.Holder(IAPInGameProductID.NoAds).purchaseButton!.Button!.Interactable);
    }
}
