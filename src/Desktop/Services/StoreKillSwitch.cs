using System.Diagnostics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Services;

/// <summary>
/// For crash tests only: with <see cref="VariableName"/> set, the process kills itself (SIGKILL, no clean-up
/// at all) at one point of a purchase: "charged" when the store has recorded a purchase the game has not
/// yet heard of (so nothing is granted or saved), "finishing" when the game asks the store to finish a
/// transaction whose grant it has saved.
/// </summary>
internal sealed class StoreKillSwitch : IStore
{
    public const string VariableName = "DOMEWORKS_TEST_KILL_AT";

    private readonly IStore _inner;
    private readonly string _point;
    private readonly Action _kill;

    private StoreKillSwitch(IStore inner, string point, Action kill)
    {
        _inner = inner;
        _point = point;
        _kill = kill;
        inner.StoreEventRaised += Forward;
    }

    public string Name => _inner.Name;

    public bool IsInitialized => _inner.IsInitialized;

    public bool IsShowing => _inner.IsShowing;

    public event Action<StoreEvent>? StoreEventRaised;

    /// <summary>The store itself unless the variable names a point; then the store with the switch round it.</summary>
    public static IStore Wrap(IStore store, string? point, ILog log, Action? kill = null)
    {
        if (point is not ("charged" or "finishing")) return store;
        log.Write(LogLevel.Warning, $"{VariableName}={point}: this run kills itself at that point of a purchase.");
        return new StoreKillSwitch(store, point, kill ?? KillThisProcess);
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products) => _inner.Initialize(products);

    public StoreProduct? GetProduct(string productId) => _inner.GetProduct(productId);

    public void Purchase(string productId) => _inner.Purchase(productId);

    public void FinishTransaction(string transactionId)
    {
        if (_point == "finishing") _kill();
        _inner.FinishTransaction(transactionId);
    }

    public void RestorePurchases() => _inner.RestorePurchases();

    public void Update(float deltaSeconds) => _inner.Update(deltaSeconds);

    private void Forward(StoreEvent e)
    {
        var bought = e.Kind == StoreEventKind.PurchaseSucceeded && e.Delivery == StoreDelivery.Purchased;
        if (bought && _point == "charged") _kill();
        StoreEventRaised?.Invoke(e);
    }

    private static void KillThisProcess()
    {
        using var self = Process.GetCurrentProcess();
        self.Kill();
    }
}
