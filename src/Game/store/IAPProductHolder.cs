/*
 * Each time the component is enabled it reads the price anew, writes the amount to text 0 and the
 * currency to text 1, and then decides whether the button can be used. A click only hands the
 * product to the purchase manager; the outcome comes back through the manager's PurchaseSuccess
 * event. Both subscriptions last from enabling to disabling, so a price that becomes known in
 * between appears only at the next enabling.
 */
using System.Globalization;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.IAPManager;
using Torvin.UIManager.Utilities;

/// <summary>
/// One product's buy button: shows the store's price and starts the purchase. The removal of advertisements
/// can no longer be bought once it is owned.
/// </summary>
public class IAPProductHolder : Component
{
    /// <summary>Shown instead of a price while the store cannot tell one.</summary>
    public const string NoPriceText = "--";

    public ButtonWithTexts? purchaseButton;
    public IAPInGameProductID productId;
    public bool isBundle;

    private Action? _onClick;
    private Action<IAPInGameProductID, string, IAPPurchaseSource>? _onPurchaseSuccess;
    /// <summary>
    /// The button and manager actually subscribed to, kept so that OnDisable detaches from those
    /// same objects even if purchaseButton or Instance has changed since.
    /// </summary>
    private Button? _subscribedButton;
    private InAppPurchaseManager? _subscribedManager;

    protected override void Awake()
    {
        _onClick = OnClick;
        _onPurchaseSuccess = OnPurchaseSuccess;
    }

    protected override void OnEnable()
    {
        var manager = InAppPurchaseManager.Instance;
        var price = manager?.GetPrice(productId) ?? 0m;
        // The price is 0 without a manager, a provider or a listed product, which gives "--" and
        // an empty currency; 4.99 shows as "4.99" whatever the device's culture.
        purchaseButton?.SetButtonText(0, price > 0m ? price.ToString(CultureInfo.InvariantCulture) : NoPriceText);
        purchaseButton?.SetButtonText(1, price > 0m ? manager!.GetCurrencyType(productId) ?? "" : "");

        if (productId == IAPInGameProductID.NoAds && GameSaveDataController.Instance?.IsNoAdsPurchased() == true)
        {
            SetInteractable(false);
            // Leaves before subscribing, so both remembered fields stay null and OnDisable has
            // nothing to detach.
            return;
        }

        SetInteractable(true);
        var button = purchaseButton?.Button;
        if (button is not null && !IsGone(button))
        {
            button.OnClick += _onClick;
            _subscribedButton = button;
        }

        if (manager is not null && !IsGone(manager))
        {
            manager.PurchaseSuccess += _onPurchaseSuccess;
            _subscribedManager = manager;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedButton is not null) _subscribedButton.OnClick -= _onClick;
        if (_subscribedManager is not null) _subscribedManager.PurchaseSuccess -= _onPurchaseSuccess;
        _subscribedButton = null;
        _subscribedManager = null;
    }

    private void OnClick() => InAppPurchaseManager.Instance?.Purchase(productId);

    private void OnPurchaseSuccess(IAPInGameProductID boughtId, string crossPlatformId, IAPPurchaseSource source)
    {
        // A restore arrives as None, so it gives no pulse on the button of a real product.
        if (boughtId == productId) GameVibrationManager.Pulse(HapticType.Success);
        if (productId == IAPInGameProductID.NoAds && !isBundle) SetInteractable(false);
    }

    private void SetInteractable(bool value)
    {
        var button = purchaseButton?.Button;
        if (button is not null && !IsGone(button)) button.Interactable = value;
    }
}
