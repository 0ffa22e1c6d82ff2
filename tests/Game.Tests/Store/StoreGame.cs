using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.IAPManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Store;

/// <summary>
/// The real game over a demo store whose ledger outlives restarts (as the store's own records do), ready to
/// play with its records read, so purchases are granted as soon as the store answers.
/// </summary>
internal sealed class StoreGame : IDisposable
{
    public const float AnswerSeconds = 0.2f;

    private StoreGame(GameHost host, DemoStore store, InMemoryDemoStoreLedger ledger)
    {
        Host = host;
        Store = store;
        Ledger = ledger;
    }

    public GameHost Host { get; private set; }

    public DemoStore Store { get; private set; }

    public InMemoryDemoStoreLedger Ledger { get; }

    public InAppPurchaseManager Manager => InAppPurchaseManager.Instance!;

    public StoreIAPProvider Provider => Manager.GetComponent<StoreIAPProvider>()!;

    public int Money => ResourceController.Instance!.GetResourceAmount(ResourceType.Money);

    public bool NoAds => GameSaveDataController.Instance!.IsNoAdsPurchased();

    public static StoreGame Start(DemoStoreMode mode = DemoStoreMode.Ok, InMemoryKeyValueStore? store = null, InMemoryDemoStoreLedger? ledger = null)
    {
        ledger ??= new InMemoryDemoStoreLedger();
        var demo = NewStore(mode, ledger);
        var host = new GameHost(store, purchasing: demo);
        var game = new StoreGame(host, demo, ledger);
        game.UntilReady();
        return game;
    }

    /// <summary>A new run on the same save and ledger: after a normal quit, or (<paramref name="crash"/>) with only what was committed.</summary>
    public StoreGame Restart(bool crash = false, DemoStoreMode mode = DemoStoreMode.Ok)
    {
        var saved = crash ? Host.Store.CommittedCopy() : Host.Store;
        if (!crash) Host.World.Quit();
        Host.Dispose();
        Store = NewStore(mode, Ledger);
        Host = new GameHost(saved, purchasing: Store);
        UntilReady();
        return this;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Buys through the manager and runs until the purchase has ended (granted or failed).</summary>
    public void Buy(IAPInGameProductID product)
    {
        Manager.Purchase(product);
        Host.RunUntil(() => !Manager.IsBusy, 5f, "the purchase to end");
        Host.Tick(2);
    }

    public IAPBundlePanel OpenStoreWindow()
    {
        Host.Ui.ShowPanel(PanelType.IAPBundle, false);
        return Host.Ui.GetPanelByType<IAPBundlePanel>(PanelType.IAPBundle)!;
    }

    public IAPProductHolder Holder(IAPInGameProductID product) =>
        Host.World.FindAll<IAPProductHolder>(includeInactive: true).Single(h => h.productId == product);

    public int CountOf(string analyticsName) => Host.World.Analytics.Events.Count(e => e.Name == analyticsName);

    public PowerUp? RunningBag() => PowerUpsController.Instance!.ActivePowerUps.SingleOrDefault(p => p.PowerUpID == PowerUpID.UnlimitedBagCapacity);

    public static DemoStore NewStore(DemoStoreMode mode, InMemoryDemoStoreLedger ledger) => new(mode, ledger) { AutoAnswerSeconds = AnswerSeconds };

    /// <summary>A ledger holding a finished purchase of <paramref name="productId"/>, as another device would have left it.</summary>
    public static InMemoryDemoStoreLedger LedgerWith(params string[] productIds)
    {
        var ledger = new InMemoryDemoStoreLedger();
        ledger.Save(productIds.Select((id, i) => new DemoStoreTransaction("elsewhere-" + i, id, StoreProductType.NonConsumable, 1m,
            DateTime.UtcNow, DemoStoreTransactionState.Finished)).ToList());
        return ledger;
    }

    private void UntilReady()
    {
        Host.UntilGameScene();
        Host.RunUntil(() => InAppPurchaseManager.Instance?.GetComponent<StoreIAPProvider>()?.CanGrantNow() == true, 3f, "the game to be able to grant");
        Host.RunUntil(() => Store.IsInitialized || Store.Mode == DemoStoreMode.Unavailable, 3f, "the store to answer");
        Host.Tick(2);
    }
}
