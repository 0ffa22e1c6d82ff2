/*
 * Turns the power-up id held in _powerUpID into an offer and the player's answer into events.
 * SetOfferedPowerUp must run before the panel is enabled, because OnEnable uses the id to fill the
 * window and to choose between the free and the rewarded button. A free click and a finished
 * advertisement both end in Grant, which raises PowerUpCollected for PowerUpsController to start
 * the power-up. Declining reports the refusal, raises PowerUpOfferPanelClosed and closes.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// Offers one power-up: for a watched rewarded advertisement, or free the first time where its data allows it.
/// The player may also decline. Set the power-up with <see cref="SetOfferedPowerUp"/> before showing the panel.
/// </summary>
public class PowerUpOfferPanel : RewardedOfferPanel
{
    public Button? getFreeButton;

    public Image? powerUpImage;
    public Text? powerUpDescriptionText;
    public Text? powerUpNameText;

    private PowerUpID _powerUpID;
    private Action? _onGetFreeClicked;
    private Action? _closeSelf;

    public PowerUpOfferPanel() => panelType = PanelType.PowerUpOffer;

    public PowerUpID OfferedPowerUpID => _powerUpID;

    protected override void Awake()
    {
        base.Awake();
        _onGetFreeClicked = OnGetFreeClicked;
        _closeSelf = CloseSelf;
    }

    public void SetOfferedPowerUp(PowerUpID powerUpID) => _powerUpID = powerUpID;

    protected override void OnEnable()
    {
        EventManager.Get<PowerUpOfferPanelOpened>().Execute(_powerUpID);
        OpenOfferButtons();
        var rewarded = Live(rewardedButton);
        if (Live(getFreeButton) is { } free) free.OnClick += _onGetFreeClicked;

        // Hidden at each opening, since an earlier free offer may have left it showing; it comes
        // back below only if this offer is free.
        SetActive(getFreeButton, false);
        HideWarning();

        var data = Data();
        // The opened event has already gone out, so the closed event is raised on this path too.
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
        // A missing controller makes the last test null != true, so the power-up counts as not
        // taken yet; the same holds until the controller has read its record.
        if (Live(getFreeButton) is not null && data.isFreeForFirstUsage && controller?.IsPowerUpActivated(_powerUpID) != true)
        {
            // BuildOfferPanel puts both buttons at the same spot, so only one of them may show.
            if (rewarded is not null) rewarded.SceneObject.SetActive(false);
            SetActive(getFreeButton, true);
        }

        GameEventManager.Instance?.OfferPopUpShown(OfferType.PowerUp, _powerUpID.ToString());
    }

    protected override void OnDisable()
    {
        CloseOfferButtons();
        if (getFreeButton is not null) getFreeButton.OnClick -= _onGetFreeClicked;
    }

    private void OnGetFreeClicked()
    {
        GameVibrationManager.Pulse(HapticType.Success);
        Grant(withRewarded: false);
    }

    protected override void OnNoThanksClicked()
    {
        GameVibrationManager.Pulse(HapticType.LightImpact);
        GameEventManager.Instance?.OfferPopUpDeclined(OfferType.PowerUp, _powerUpID.ToString());
        EventManager.Get<PowerUpOfferPanelClosed>().Execute();
        CloseSelf();
    }

    // Watched to the end: the reward is the player's even if the offer was closed meanwhile.
    protected override void OnRewardedShown() => Grant(withRewarded: true);

    /// <summary>
    /// Without data nothing is granted or closed. Otherwise the id is recorded after either kind of
    /// grant, so one taken by advertisement also uses up the free first time.
    /// </summary>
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
        // A reward can arrive after the panel was closed; the grant still counts, but the panel is
        // not closed twice.
        if (isOpen) UIManager.Instance?.ClosePanel(PanelType.PowerUpOffer);
    }

    private PowerUpData? Data() => PowerUpsDataManager.Instance?.GetPowerUpDataByPowerUpID(_powerUpID);

    private static void SetActive(Component? component, bool value)
    {
        if (component is not null && !IsGone(component)) component.SceneObject.SetActive(value);
    }
}
