using System.Collections;
using Domeworks.Engine;

namespace Torvin.IAPManager;

/// <summary>
/// The one way into the store: starts a purchase (one at a time), restores purchases, answers prices, and
/// tells its subscribers what was bought. A purchase the game did not start (delivered again from an
/// earlier run) arrives under the product found by its cross-platform id; a restored one under
/// <see cref="IAPInGameProductID.None"/>, so only what is owned for good follows it.
/// </summary>
public class InAppPurchaseManager : Component
{
    public const string NoProviderText = "IAP Provider Does Not Found!";
    public const float InitializeDelay = 1f;

    public List<IAPProductIDProductInfoEntry> productsAndIds = new();

    /// <summary>Initialise the store a second after start instead of at once.</summary>
    public bool delayOnInitialize;

    private readonly Dictionary<IAPInGameProductID, IAPPurchaseCount> _counts = new();
    private IIAPProvider? _iapProvider;
    private IAPInGameProductID _lastInGameProductIDForPurchase;
    private IAPPurchaseSource _lastPurchaseSource;
    private bool _isBusy;
    private bool _subscribed;
    private Action<string, IAPDelivery>? _onProviderSuccess;
    private Action<string, string>? _onProviderFailed;
    private Action<string>? _onProviderRestoreFailed;

    public static InAppPurchaseManager? Instance
    {
        get => WorldStatic<InAppPurchaseManager>.Value;
        private set => WorldStatic<InAppPurchaseManager>.Value = value;
    }

    /// <summary>Product, cross-platform id, source.</summary>
    public event Action<IAPInGameProductID, string, IAPPurchaseSource>? PurchaseSuccess;

    /// <summary>Product, cross-platform id, reason.</summary>
    public event Action<IAPInGameProductID, string, string>? PurchaseFailed;

    public event Action<string>? RestoreFailed;

    /// <summary>A purchase is under way; further requests are ignored until it ends.</summary>
    public bool IsBusy => _isBusy;

    public bool HasProvider => _iapProvider is not null;

    /// <summary>What happened to each product's purchases in this run.</summary>
    public IReadOnlyDictionary<IAPInGameProductID, IAPPurchaseCount> PurchaseCounts => _counts;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _onProviderSuccess = OnProviderPurchaseSuccess;
        _onProviderFailed = OnProviderPurchaseFailed;
        _onProviderRestoreFailed = OnProviderRestoreFailed;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void Start()
    {
        if (Instance != this) return;
        if (delayOnInitialize) StartRoutine(InitializeAfterDelay());
        else Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Takes the provider of this object and sets the store up with the products; only the first call does anything.</summary>
    public void Initialize()
    {
        if (_iapProvider is not null) return;
        var provider = GetComponent<IIAPProvider>();
        if (provider is null)
        {
            Log.Info(NoProviderText);
            return;
        }

        _iapProvider = provider;
        provider.Initialize(productsAndIds);
        if (IsActiveAndEnabled) Subscribe();
    }

    public void Purchase(IAPInGameProductID productId)
    {
        if (_isBusy) return;
        Log.Info("Purchase transaction started! GameIAPManager");
        _isBusy = true;
        // Asked before the delayed start: the store is set up now rather than refusing the player.
        if (_iapProvider is null) Initialize();
        Log.Info("IAP Provider " + (_iapProvider?.ToString() ?? "none"));

        var entry = GetIAPProductInfoByInGameProductId(productId);
        if (entry is null)
        {
            Log.Info("Product Not Found => " + productId);
            _isBusy = false;
            return;
        }

        if (_iapProvider is null)
        {
            // Without a store nothing can answer, so the request fails here rather than leaving the manager busy for good.
            _isBusy = false;
            Count(productId).Failed++;
            PurchaseFailed?.Invoke(productId, entry.crossPlatformProductID, NoProviderText);
            return;
        }

        Log.Info("IAP Purchase Called!");
        _lastInGameProductIDForPurchase = productId;
        _iapProvider.Purchase(entry);
    }

    public void RestorePurchases()
    {
        if (_iapProvider is null) Initialize();
        if (_iapProvider is null) return;
        _iapProvider.RestorePurchases();
    }

    public decimal GetPrice(IAPInGameProductID productId)
    {
        var entry = GetIAPProductInfoByInGameProductId(productId);
        return entry is null || _iapProvider is null ? 0m : _iapProvider.GetPrice(entry);
    }

    public string? GetPriceString(IAPInGameProductID productId)
    {
        var entry = GetIAPProductInfoByInGameProductId(productId);
        return entry is null ? null : _iapProvider?.GetPriceString(entry);
    }

    public string? GetCurrencyType(IAPInGameProductID productId)
    {
        var entry = GetIAPProductInfoByInGameProductId(productId);
        return entry is null ? null : _iapProvider?.GetCurrencyType(entry);
    }

    public IAPProductIDProductInfoEntry? GetIAPProductInfoByInGameProductId(IAPInGameProductID productId)
    {
        foreach (var entry in productsAndIds)
        {
            if (entry is not null && entry.inGameProductID == productId) return entry;
        }

        return null;
    }

    public IAPInGameProductID GetInAppGameProductIDByCrossPlatformProductId(string crossPlatformId)
    {
        if (string.IsNullOrEmpty(crossPlatformId)) return IAPInGameProductID.None;
        foreach (var entry in productsAndIds)
        {
            if (entry is not null && entry.crossPlatformProductID == crossPlatformId) return entry.inGameProductID;
        }

        return IAPInGameProductID.None;
    }

    private IEnumerator InitializeAfterDelay()
    {
        yield return new WaitForSeconds(InitializeDelay);
        Initialize();
    }

    private void OnProviderPurchaseSuccess(string crossPlatformId, IAPDelivery delivery)
    {
        var awaited = GetIAPProductInfoByInGameProductId(_lastInGameProductIDForPurchase);
        var startedByGame = _isBusy && delivery == IAPDelivery.Purchased && awaited is not null && awaited.crossPlatformProductID == crossPlatformId;
        if (!startedByGame)
        {
            // Not the purchase the player is waiting for: it must neither end that one nor be granted as it.
            var product = GetInAppGameProductIDByCrossPlatformProductId(crossPlatformId);
            if (delivery == IAPDelivery.Restored)
            {
                Count(product).Restored++;
                PurchaseSuccess?.Invoke(IAPInGameProductID.None, crossPlatformId, IAPPurchaseSource.None);
            }
            else
            {
                Count(product).Completed++;
                PurchaseSuccess?.Invoke(product, crossPlatformId, IAPPurchaseSource.None);
            }

            return;
        }

        Count(_lastInGameProductIDForPurchase).Completed++;
        PurchaseSuccess?.Invoke(_lastInGameProductIDForPurchase, crossPlatformId, _lastPurchaseSource);
        ResetLastPurchase();
        _isBusy = false;
    }

    private void OnProviderPurchaseFailed(string crossPlatformId, string reason)
    {
        var product = _lastInGameProductIDForPurchase != IAPInGameProductID.None
            ? _lastInGameProductIDForPurchase
            : GetInAppGameProductIDByCrossPlatformProductId(crossPlatformId);
        Count(product).Failed++;
        PurchaseFailed?.Invoke(_lastInGameProductIDForPurchase, crossPlatformId, reason);
        ResetLastPurchase();
        _isBusy = false;
    }

    private void OnProviderRestoreFailed(string reason)
    {
        RestoreFailed?.Invoke(reason);
        ResetLastPurchase();
    }

    private void ResetLastPurchase()
    {
        _lastInGameProductIDForPurchase = IAPInGameProductID.None;
        _lastPurchaseSource = IAPPurchaseSource.None;
    }

    private IAPPurchaseCount Count(IAPInGameProductID product)
    {
        if (!_counts.TryGetValue(product, out var count))
        {
            count = new IAPPurchaseCount();
            _counts[product] = count;
        }

        return count;
    }

    private void Subscribe()
    {
        if (_subscribed || _iapProvider is null || _onProviderSuccess is null) return;
        _iapProvider.PurchaseSuccess += _onProviderSuccess;
        _iapProvider.PurchaseFailed += _onProviderFailed;
        _iapProvider.RestoreFailed += _onProviderRestoreFailed;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _iapProvider is null) return;
        _iapProvider.PurchaseSuccess -= _onProviderSuccess;
        _iapProvider.PurchaseFailed -= _onProviderFailed;
        _iapProvider.RestoreFailed -= _onProviderRestoreFailed;
        _subscribed = false;
    }
}
