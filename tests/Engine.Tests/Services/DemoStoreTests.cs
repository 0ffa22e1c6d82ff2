/*
 * Drives a simulated store through purchases, restores, refusals and restarts, and compares the
 * events it raises with the charges in its ledger. A test's stores all share one ledger and one
 * event list, so opening another store stands for the next start of the game. A purchase's outcome
 * reaches the list through Update, which is why tests act, step time and only then read, clearing
 * the list between stages. xUnit creates a new instance for each test case, so neither ledger nor
 * events carry over.
 */
namespace Domeworks.Engine.Tests.Services;

public sealed class DemoStoreTests
{
    private static readonly StoreProductDefinition[] Products =
    [
        new("noads", StoreProductType.NonConsumable, 2.99m),
        new("money_1000", StoreProductType.Consumable, 0.99m),
    ];

    /// <summary>
    /// Outlives the individual stores, which is how a second store opened in the same test finds
    /// charges the first one left pending.
    /// </summary>
    private readonly InMemoryDemoStoreLedger _ledger = new();
    private readonly List<StoreEvent> _events = new();

    /// <summary>
    /// Subscribes before Initialize so that no start-up event can be missed, then steps once so
    /// that those events are in the list when the store is returned. Tests that care only about
    /// later events clear the list first.
    /// </summary>
    private DemoStore Open(DemoStoreMode mode = DemoStoreMode.Ask)
    {
        var store = new DemoStore(mode, _ledger) { AutoAnswerSeconds = 0.5f };
        store.StoreEventRaised += _events.Add;
        store.Initialize(Products);
        store.Update(0.1f);
        return store;
    }

    private static void Run(DemoStore store, float seconds)
    {
        // The margin absorbs float rounding: thirty additions of 0.1f end just below 3, and
        // without it Run(store, 3f) would take a 31st step.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) store.Update(0.1f);
    }

    private List<StoreEventKind> Kinds() => _events.Select(e => e.Kind).ToList();

    [Fact]
    public void A_confirmed_purchase_is_charged_pending_before_the_game_hears_of_it_and_finished_only_when_the_game_says_so()
    {
        var store = Open();
        Assert.Equal([StoreEventKind.Initialized], Kinds());
        Assert.Equal("$0.99", store.GetProduct("money_1000")!.PriceText);
        _events.Clear();

        store.Purchase("money_1000");
        // Six times AutoAnswerSeconds, so a question still showing proves that Ask mode waits for
        // the player.
        Run(store, 3f);
        Assert.True(store.IsShowing);
        Assert.Empty(_events);

        store.Confirm();
        // Confirm has already written the charge to the ledger, but the event waits for the next
        // Update. The charge is therefore on record before the game can react to it.
        Assert.Empty(_events);
        var charged = Assert.Single(_ledger.Transactions);
        Assert.Equal(DemoStoreTransactionState.Pending, charged.State);

        store.Update(0.1f);
        var success = Assert.Single(_events);
        Assert.Equal((StoreEventKind.PurchaseSucceeded, "money_1000", charged.TransactionId, StoreDelivery.Purchased),
            (success.Kind, success.ProductId, success.TransactionId, success.Delivery));

        store.FinishTransaction(success.TransactionId);
        Assert.Equal(DemoStoreTransactionState.Finished, Assert.Single(_ledger.Transactions).State);
    }

    [Fact]
    public void A_transaction_left_pending_is_delivered_again_at_every_start_until_finished()
    {
        var first = Open(DemoStoreMode.Ok);
        first.Purchase("money_1000");
        Run(first, 1f);
        // The predicate is needed because the list still holds the Initialized event from Open.
        var id = Assert.Single(_events, e => e.Kind == StoreEventKind.PurchaseSucceeded).TransactionId;

        for (var start = 0; start < 2; start++)
        {
            _events.Clear();
            var again = Open();
            var redelivered = Assert.Single(_events, e => e.Kind == StoreEventKind.PurchaseSucceeded);
            Assert.Equal((id, StoreDelivery.Pending), (redelivered.TransactionId, redelivered.Delivery));
            // Start 0 leaves the transaction alone, so start 1 must deliver it again: delivery by
            // itself finishes nothing. Finishing it on start 1 is what leaves the third start with
            // only Initialized.
            if (start == 1) again.FinishTransaction(id);
        }

        _events.Clear();
        Open();
        Assert.Equal([StoreEventKind.Initialized], Kinds());
    }

    [Fact]
    public void A_restore_hands_back_finished_non_consumables_only_and_an_owned_one_cannot_be_bought_twice()
    {
        var store = Open(DemoStoreMode.Ok);
        foreach (var product in new[] { "noads", "money_1000" })
        {
            store.Purchase(product);
            // Lets the automatic answer arrive before the next purchase, since a purchase made
            // while another is being asked is refused as ExistingPurchasePending.
            Run(store, 1f);
        }

        // ToList takes a snapshot, so an event added to _events while transactions are being
        // finished cannot break the enumeration.
        foreach (var e in _events.Where(e => e.Kind == StoreEventKind.PurchaseSucceeded).ToList()) store.FinishTransaction(e.TransactionId);
        _events.Clear();

        store.RestorePurchases();
        store.Update(0.1f);
        // Both products were bought and finished, yet only noads comes back, because money_1000 is
        // a consumable. RestoreFinished follows the restored items, so a listener can treat it as
        // the end of the list.
        Assert.Equal([StoreEventKind.PurchaseSucceeded, StoreEventKind.RestoreFinished], Kinds());
        Assert.Equal(("noads", StoreDelivery.Restored), (_events[0].ProductId, _events[0].Delivery));
        Assert.True(_events[1].Succeeded);
        _events.Clear();

        store.Purchase("noads");
        store.Update(0.1f);
        // Ownership comes from the finished transaction in the ledger. The refusal arrives without
        // a question being shown, even though Ok mode would have accepted one.
        Assert.Equal(StorePurchaseFailureReason.DuplicateTransaction, Assert.Single(_events).PurchaseFailure);
        Assert.False(store.IsShowing);
    }

    /// <summary>
    /// Each row holds a label, the mode to open in, the steps that must fail and the expected
    /// reason. Every row must produce exactly one failure: in the double purchase, money_1000 is
    /// refused while the question for noads stays open and unanswered.
    /// </summary>
    public static TheoryData<string, DemoStoreMode, Action<DemoStore>, StorePurchaseFailureReason> Failures => new()
    {
        { "the player cancels", DemoStoreMode.Ask, s => { s.Purchase("noads"); s.Cancel(); }, StorePurchaseFailureReason.UserCancelled },
        { "decline mode answers by itself", DemoStoreMode.Decline, s => { s.Purchase("noads"); Run(s, 1f); }, StorePurchaseFailureReason.UserCancelled },
        { "an unknown product", DemoStoreMode.Ok, s => s.Purchase("gold"), StorePurchaseFailureReason.ProductUnavailable },
        { "a second purchase while one is asked", DemoStoreMode.Ask, s => { s.Purchase("noads"); s.Purchase("money_1000"); }, StorePurchaseFailureReason.ExistingPurchasePending },
        { "an unreachable store", DemoStoreMode.Unavailable, s => s.Purchase("noads"), StorePurchaseFailureReason.PurchasingUnavailable },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_purchase_charges_nothing(string because, DemoStoreMode mode, Action<DemoStore> act, StorePurchaseFailureReason reason)
    {
        var store = Open(mode);
        _events.Clear();
        act(store);
        store.Update(0.1f);

        var failure = Assert.Single(_events, e => e.Kind == StoreEventKind.PurchaseFailed);
        // Assert.True is used instead of Assert.Equal so that the row's label appears in the
        // failure message.
        Assert.True(reason == failure.PurchaseFailure, because);
        Assert.Empty(_ledger.Transactions);
        Assert.DoesNotContain(_events, e => e.Kind == StoreEventKind.PurchaseSucceeded);
    }

    [Fact]
    public void An_unreachable_store_never_initialises_and_a_charge_it_cannot_record_is_refused()
    {
        Open(DemoStoreMode.Unavailable);
        Assert.Equal(StoreEventKind.InitializeFailed, Assert.Single(_events).Kind);

        _events.Clear();
        var store = Open();
        _events.Clear();
        // Switched on only after Open, so start-up is unaffected and the first save to fail is the
        // one for the charge. The purchase then ends as a failure, with no transaction listed and
        // a warning left on the store.
        _ledger.FailSaves = true;
        store.Purchase("noads");
        store.Confirm();
        store.Update(0.1f);
        Assert.Equal(StorePurchaseFailureReason.Unknown, Assert.Single(_events).PurchaseFailure);
        Assert.Empty(store.Transactions);
        Assert.NotNull(store.LedgerWarning);
    }
}
