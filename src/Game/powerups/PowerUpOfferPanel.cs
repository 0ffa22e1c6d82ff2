using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// Offers one power-up: for a watched rewarded advertisement, or free the first time where its data allows it.
/// The player may also decline. Set the power-up with <see cref="SetOfferedPowerUp"/> before showing the panel.
/// </summary>
public class PowerUpOfferPanel : Panel
{
    public const string NoNetworkWarning = "No internet connection";
    public const string NotReadyWarning = "No video available right now";

    public RewardedButton? rewardedButton;
    public Button? getFreeButton;
    public Button? noThanksButton;

    public WarningText? warningText;

    public Image? powerUpImage;
    public Text? powerUpDescriptionText;
    public Text? powerUpNameText;

    private PowerUpID _powerUpID;
    private Action<bool>? _onRewardedClicked;
    private Action? _onGetFreeClicked;
    private Action? _onNoThanksClicked;
    private RewardedAdRequest? _rewarded;
    private Action? _closeSelf;

    public PowerUpOfferPanel() => panelType = PanelType.PowerUpOffer;

    public PowerUpID OfferedPowerUpID => _powerUpID;

    /// <summary>The warning is on screen (until it has faded out).</summary>
    public bool IsWarningShown => Live(warningText)?.IsShowing == true;

    protected override void Awake()
    {
        _onRewardedClicked = OnRewardedButtonClicked;
        _onGetFreeClicked = OnGetFreeClicked;
        _onNoThanksClicked = OnNoThanksClicked;
        _rewarded = new RewardedAdRequest(OnRewardedShown, OnRewardedNotReady, OnRewardedFailed);
        _closeSelf = CloseSelf;
    }

    public void SetOfferedPowerUp(PowerUpID powerUpID) => _powerUpID = powerUpID;

    protected override void OnEnable()
    {
        EventManager.Get<PowerUpOfferPanelOpened>().Execute(_powerUpID);
        var rewarded = Live(rewardedButton);
        if (rewarded is not null) rewarded.ButtonClicked += _onRewardedClicked;
        if (Live(getFreeButton) is { } free) free.OnClick += _onGetFreeClicked;
        if (Live(noThanksButton) is { } noThanks) noThanks.OnClick += _onNoThanksClicked;

        // Asked with no answers wanted: this only starts loading one.
        GameAdvertisementManager.Instance?.HasRewarded(null, null);
        if (rewarded is not null)
        {
            rewarded.SceneObject.SetActive(true);
            rewarded.SetInteractable(true);
            rewarded.UpdateButtonState();
        }

        SetActive(getFreeButton, false);
        HideWarning();

        var data = Data();
        if (data is null)
        {
            Log.Error($"PowerUpOfferPanel: no data for the power-up {_powerUpID}; the offer closes.");
            EventManager.Get<PowerUpOfferPanelClosed>().Execute();
            // Closed once the panel manager has finished showing it.
            Tweens.DelayedCall(0f, _closeSelf!, unscaled: true).SetLink(this);
            return;
        }

        if (Live(powerUpImage) is { } image) image.Sprite = data.icon;
        if (Live(powerUpDescriptionText) is { } description) description.Value = data.GetDescription();
        if (Live(powerUpNameText) is { } title) title.Value = data.name;

        var controller = PowerUpsController.Instance;
        if (Live(getFreeButton) is not null && data.isFreeForFirstUsage && controller?.IsPowerUpActivated(_powerUpID) != true)
        {
            if (rewarded is not null) rewarded.SceneObject.SetActive(false);
            SetActive(getFreeButton, true);
        }

        GameEventManager.Instance?.OfferPopUpShown(OfferType.PowerUp, _powerUpID.ToString());
    }

    protected override void OnDisable()
    {
        if (rewardedButton is not null) rewardedButton.ButtonClicked -= _onRewardedClicked;
        if (getFreeButton is not null) getFreeButton.OnClick -= _onGetFreeClicked;
        if (noThanksButton is not null) noThanksButton.OnClick -= _onNoThanksClicked;
        HideWarning();
    }

    /// <summary>Shows <paramref name="message"/> and fades it out; while one is showing, another is not shown.</summary>
    public void ShowWarning(string message)
    {
        var warning = Live(warningText);
        if (warning is null || warning.IsShowing) return;
        warning.SetWarningText(message);
        warning.ShowWarningText(-1f);
    }

    private void HideWarning() => Live(warningText)?.HideWarningText();

    private void OnGetFreeClicked()
    {
        GameVibrationManager.Pulse(HapticType.Success);
        Grant(withRewarded: false);
    }

    private void OnNoThanksClicked()
    {
        GameVibrationManager.Pulse(HapticType.LightImpact);
        GameEventManager.Instance?.OfferPopUpDeclined(OfferType.PowerUp, _powerUpID.ToString());
        EventManager.Get<PowerUpOfferPanelClosed>().Execute();
        CloseSelf();
    }

    private void OnRewardedButtonClicked(bool isNetworkReachable)
    {
        if (!isNetworkReachable)
        {
            ShowWarning(NoNetworkWarning);
            return;
        }

        rewardedButton?.SetInteractable(false);
        _rewarded?.Request();
    }


    private void OnRewardedNotReady()
    {
        ShowWarning(NotReadyWarning);
        rewardedButton?.SetInteractable(true);
    }

    // Watched to the end: the reward is the player's even if the offer was closed meanwhile.
    private void OnRewardedShown() => Grant(withRewarded: true);

    private void OnRewardedFailed() => rewardedButton?.SetInteractable(true);

    private void Grant(bool withRewarded)
    {
        var data = Data();
        if (data is null) return;
        GameEventManager.Instance?.OfferPopUpAccepted(OfferType.PowerUp, _powerUpID.ToString(), withRewarded);
        EventManager.Get<PowerUpCollected>().Execute(_powerUpID, data.duration);
        EventManager.Get<PowerUpOfferPanelClosed>().Execute();
        PowerUpsController.Instance?.AddActivatedPowerUpId(_powerUpID);
        CloseSelf();
    }

    private void CloseSelf()
    {
        if (isOpen) UIManager.Instance?.ClosePanel(PanelType.PowerUpOffer);
    }

    private PowerUpData? Data() => PowerUpsDataManager.Instance?.GetPowerUpDataByPowerUpID(_powerUpID);

    private static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;

    private static void SetActive(Component? component, bool value)
    {
        if (component is not null && !IsGone(component)) component.SceneObject.SetActive(value);
    }
}
