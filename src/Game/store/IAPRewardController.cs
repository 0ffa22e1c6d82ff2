using Domeworks.Engine;
using Torvin.IAPManager;

/// <summary>
/// Base of the small controllers that each grant one kind of reward of a successful purchase: it listens to
/// the purchase manager while active.
/// </summary>
public abstract class IAPRewardController : Component
{
    private Action<IAPInGameProductID, string, IAPPurchaseSource>? _onPurchaseSuccess;
    private InAppPurchaseManager? _subscribed;

    protected override void Awake() => _onPurchaseSuccess = OnPurchaseSuccess;

    protected override void OnEnable() => Subscribe();

    // The manager may wake after this controller; then it is found when the controller starts.
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.PurchaseSuccess -= _onPurchaseSuccess;
        _subscribed = null;
    }

    protected abstract void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source);

    protected static InAppPurchaseManager? Manager => InAppPurchaseManager.Instance;

    private void Subscribe()
    {
        var manager = InAppPurchaseManager.Instance;
        if (_subscribed is not null || manager is null || IsGone(manager) || _onPurchaseSuccess is null) return;
        manager.PurchaseSuccess += _onPurchaseSuccess;
        _subscribed = manager;
    }
}
