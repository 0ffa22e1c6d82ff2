/*
 * Checks the demo store against a real ledger file in a temporary folder, and its confirmation
 * overlay against simulated mouse input. The stores of one test share one ledger path, so opening
 * another store stands for another run of the program and knows only what the earlier one wrote.
 * The overlay test feeds a press and a release through HandleInput and reads the outcome from the
 * store's IsShowing and Transactions.
 */
using System.Numerics;
using Domeworks.Desktop.Services;
using Domeworks.Desktop.UI;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

/// <summary>The demo store as the desktop keeps and shows it: its ledger file, and the confirmation's clicks.</summary>
public sealed class DemoStoreDesktopTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string _dir = Directory.CreateTempSubdirectory("dw-store-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string LedgerPath => Path.Combine(_dir, DataFolder.StoreLedgerFileName);

    private static readonly StoreProductDefinition[] Products = [new("noads", StoreProductType.NonConsumable, 2.99m, "No ads")];

    /// <summary>
    /// The store comes back already initialized and stepped once, so events raised on that first
    /// step have gone by. A test that wants them must build the store itself and subscribe first.
    /// </summary>
    private DemoStore OpenStore(DemoStoreMode mode = DemoStoreMode.Ask)
    {
        var store = new DemoStore(mode, new DemoStoreLedgerFile(LedgerPath));
        store.Initialize(Products);
        store.Update(0.1f);
        return store;
    }

    [Fact]
    public void The_ledger_file_keeps_pending_and_finished_transactions_across_runs()
    {
        var first = OpenStore(DemoStoreMode.Ok);
        first.Purchase("noads");
        // Twenty steps of 0.1 s give the purchase two seconds of store time to complete without a
        // click.
        for (var i = 0; i < 20; i++) first.Update(0.1f);
        var id = Assert.Single(first.Transactions).TransactionId;

        var events = new List<StoreEvent>();
        var second = new DemoStore(DemoStoreMode.Ask, new DemoStoreLedgerFile(LedgerPath));
        // Subscribing comes before Initialize and Update, because the pending purchase of the
        // first run is delivered again during them.
        second.StoreEventRaised += events.Add;
        second.Initialize(Products);
        second.Update(0.1f);
        Assert.Contains(events, e => e.Kind == StoreEventKind.PurchaseSucceeded && e.TransactionId == id && e.Delivery == StoreDelivery.Pending);

        second.FinishTransaction(id);
        // This store learns of the transaction from the file alone, so Finished here proves that
        // FinishTransaction was written out.
        var third = OpenStore();
        Assert.Equal(DemoStoreTransactionState.Finished, Assert.Single(third.Transactions).State);
        Assert.Equal(2.99m, third.Transactions[0].Price);
        Assert.False(File.Exists(LedgerPath + ".tmp"));
    }

    [Fact]
    public void An_unreadable_ledger_is_kept_aside_and_the_store_starts_empty()
    {
        // The JSON breaks off inside an object, so it cannot be parsed.
        File.WriteAllText(LedgerPath, "{ \"transactions\": [ { \"id\": 1");
        var store = OpenStore();

        Assert.Empty(store.Transactions);
        Assert.NotNull(store.LedgerWarning);
        Assert.Single(Directory.GetFiles(_dir, DataFolder.StoreLedgerFileName + ".unreadable-*"));
    }

    /// <summary>
    /// HandleInput takes y measured up from the bottom, the layout measures it down from the top:
    /// at a height of 720, a layout y of 100 becomes 620.
    /// </summary>
    private static Vector2 YUp(Vector2 yDown) => new(yDown.X, Height - yDown.Y);

    private static Vector2 Centre(Raylib_cs.Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    [Theory]
    [InlineData("buy", true)]
    [InlineData("cancel", false)]
    [InlineData("outside", false)]
    public void A_press_on_buy_buys_only_when_let_go_on_buy_and_the_game_gets_no_input_while_it_asks(string releasedOn, bool bought)
    {
        var store = OpenStore();
        var overlay = new DemoStoreOverlay();
        var layout = DemoStoreLayout.For(Width, Height);
        store.Purchase("noads");
        Assert.True(store.IsShowing);

        var release = releasedOn switch
        {
            "buy" => Centre(layout.Buy),
            "cancel" => Centre(layout.Cancel),
            _ => new Vector2(5f, 5f),
        };
        // True means the overlay took the input. The press alone decides nothing; the release in
        // the next call does.
        Assert.True(overlay.HandleInput(store, true, YUp(Centre(layout.Buy)), Width, Height));
        Assert.True(overlay.HandleInput(store, false, YUp(release), Width, Height));

        Assert.Equal(!bought, store.IsShowing);
        Assert.Equal(bought ? 1 : 0, store.Transactions.Count);
        if (!bought)
        {
            // A press and a release on Cancel cancels, and charges nothing.
            overlay.HandleInput(store, true, YUp(Centre(layout.Cancel)), Width, Height);
            overlay.HandleInput(store, false, YUp(Centre(layout.Cancel)), Width, Height);
            Assert.False(store.IsShowing);
            Assert.Empty(store.Transactions);
        }

        // Closed, the mouse is the game's again.
        Assert.False(overlay.HandleInput(store, false, YUp(release), Width, Height));
    }
}
