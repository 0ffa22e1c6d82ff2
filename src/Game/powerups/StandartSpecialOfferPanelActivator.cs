using System.Collections;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// The usual special offer spot: opens its offer panel for its id. A spot that is not shown again after
/// its offer was accepted records the acceptance on its planet (saved at once, with the money) and is gone
/// from then on, also at every later start of the planet.
/// </summary>
public class StandartSpecialOfferPanelActivator : SpecialOfferPanelActivator
{
    public SpecialOfferActivatorId specialOfferActivatorId;
    public bool showAgainAfterOfferAccepted = true;

    private SpecialOfferPanel? _currentOfferPanel;
    private Action? _onOfferAccepted;
    private bool _isChecked;

    /// <summary>Its planet's record has been read and the spot is still offered.</summary>
    public bool IsReady => _isChecked;

    protected override void Awake()
    {
        base.Awake();
        _onOfferAccepted = OnOfferAccepted;
    }

    protected override void Start() => StartRoutine(HideIfAlreadyAccepted());

    public override void InteractionAreaEnterActions(SceneObject user)
    {
        if (!_isChecked) return;
        var ui = UIManager.Instance;
        var panel = ui?.GetPanelByType<SpecialOfferPanel>(panelType);
        if (ui is null || panel is null) return;

        ForgetPanel();
        _currentOfferPanel = panel;
        panel.SpecialOfferAccepted += _onOfferAccepted;
        panel.InitializeSpecialOfferPanel(specialOfferType, specialOfferActivatorId);
        ui.ShowPanel(panelType, false);
        EventManager.Get<PopUpPanelShown>().Execute();
    }

    public override void ClosePanel()
    {
        var ui = UIManager.Instance;
        if (ui is not null && ui.GetPanelByType<Panel>(panelType) is { isOpen: true }) ui.ClosePanel(panelType);
        ForgetPanel();
    }

    /// <summary>The id of the planet this spot stands on.</summary>
    public int PlanetId => GetComponentInParent<Planet>()?.LevelID ?? LevelManager.Instance?.CurrentLevelID ?? 0;

    private IEnumerator HideIfAlreadyAccepted()
    {
        while (PlanetSaveManager.Instance is not { IsLoaded: true }) yield return null;
        if (!showAgainAfterOfferAccepted && PlanetSaveManager.Instance!.IsAcceptedSpecialOfferPanelActivatorIdExists(PlanetId, specialOfferActivatorId))
        {
            SceneObject.SetActive(false);
            yield break;
        }

        _isChecked = true;
    }

    private void OnOfferAccepted()
    {
        if (showAgainAfterOfferAccepted) return;
        var saves = PlanetSaveManager.Instance;
        if (saves is not null)
        {
            saves.AddAcceptedSpecialOfferPanelActivatorId(PlanetId, specialOfferActivatorId);
            // With the money that was just paid, not with the planet's next batch: a crash must not bring the offer back.
            saves.SaveData();
        }

        SceneObject.SetActive(false);
    }

    private void ForgetPanel()
    {
        if (_currentOfferPanel is not null) _currentOfferPanel.SpecialOfferAccepted -= _onOfferAccepted;
        _currentOfferPanel = null;
    }
}
