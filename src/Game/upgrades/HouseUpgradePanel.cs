/*
 * Binds the capacity row to a house each time the panel is enabled and handles the close button.
 * The opener must call SetCitizenHouseUpgradeController before the panel is shown, since the row
 * receives its house only in OnEnable; a change made while the panel is open is not drawn until it
 * is enabled again. Closing goes through the panel manager, which then shows the game panel.
 */
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>The house upgrade panel: the next capacity level of the one house it was opened from.</summary>
public class HouseUpgradePanel : Panel
{
    public HouseCapacityUpgradeHolder? houseCapacityUpgradeHolder;
    public Button? closeButton;

    private CitizenHouseUpgradeController? _citizenHouseUpgradeController;
    private Action? _onCloseButtonClicked;
    private Button? _subscribedCloseButton;

    public HouseUpgradePanel() => panelType = PanelType.HouseUpgrade;

    public CitizenHouseUpgradeController? CitizenHouseUpgradeController => _citizenHouseUpgradeController;

    protected override void Awake() => _onCloseButtonClicked = OnCloseButtonClicked;

    protected override void OnEnable()
    {
        if (houseCapacityUpgradeHolder is not null && !IsGone(houseCapacityUpgradeHolder))
        {
            // The stored house may have been destroyed since it was set. Passing null then makes
            // the row hide its buttons and clear its texts instead of keeping the previous house.
            if (_citizenHouseUpgradeController is not null && !IsGone(_citizenHouseUpgradeController))
                houseCapacityUpgradeHolder.Initialize(_citizenHouseUpgradeController);
            else
                houseCapacityUpgradeHolder.Initialize(null);
        }

        if (closeButton is not null && !IsGone(closeButton))
        {
            closeButton.OnClick += _onCloseButtonClicked;
            // Remembered so that OnDisable detaches from this very button, even if closeButton is
            // changed in between.
            _subscribedCloseButton = closeButton;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedCloseButton is not null) _subscribedCloseButton.OnClick -= _onCloseButtonClicked;
        _subscribedCloseButton = null;
    }

    /// <summary>The house the panel shows next time it opens.</summary>
    public void SetCitizenHouseUpgradeController(CitizenHouseUpgradeController controller) => _citizenHouseUpgradeController = controller;

    public void OnCloseButtonClicked()
    {
        // Opened in place of the game's panel, so closing brings that back.
        var manager = UIManager.Instance;
        if (manager is null) return;
        manager.ClosePanel(PanelType.HouseUpgrade);
        manager.ShowPanel(PanelType.Game, false);
    }
}
