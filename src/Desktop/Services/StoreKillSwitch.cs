using System.Diagnostics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Services;

/// <summary>
/// For crash tests only: with <see cref="VariableName"/> set, the process kills itself (SIGKILL, no clean-up
/// at all) at one point of a purchase: "charged" when the store has recorded a purchase the game has not
/// yet heard of (so nothing is granted or saved); "granting" at the end of the frame in which the game
/// heard of it, after it granted the purchase and before that frame's saves are committed; "finishing"
/// when the game asks the store to finish a transaction whose grant it has committed.
/// </summary>
internal sealed class StoreKillSwitch : IStore
{
    public const string VariableName = "DOMEWORKS_TEST_KILL_AT";

    private readonly IStore _inner;
    private readonly string _point;
    private readonly Action _kill;
    private bool _heardThisFrame;
    private Action? _onFrameEnded;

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
        if (point is not ("charged" or "granting" or "finishing")) return store;
        log.Write(LogLevel.Warning, $"{VariableName}={point}: this run kills itself at that point of a purchase.");
        return new StoreKillSwitch(store, point, kill ?? KillThisProcess);
    }

    /// <summary>Watches the world's frame ends; call before anything else subscribes, so this runs before the saves commit.</summary>
    public static void Watch(IStore store, World world)
    {
        if (store is not StoreKillSwitch { _point: "granting" } killSwitch) return;
        killSwitch._onFrameEnded = killSwitch.OnFrameEnded;
        world.FrameEnded += killSwitch._onFrameEnded;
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
        if (bought) _heardThisFrame = true;
    }

    private void OnFrameEnded()
    {
        if (_heardThisFrame) _kill();
    }

    private static void KillThisProcess()
    {
        using var self = Process.GetCurrentProcess();
        self.Kill();
    }
}
