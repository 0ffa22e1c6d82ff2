/*
 * Ties a power-up spot to the PowerUpOffer panel, which it looks up by type at each call: entering
 * hands over the spot's powerUpID and shows the panel, ClosePanel closes it if open.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>The usual offer spot: opens the power-up offer for its power-up, and closes it.</summary>
public class StandartPowerUpPanelActivator : PowerUpPanelActivator
{
    public override void InteractionAreaEnterActions(SceneObject user)
    {
        var ui = UIManager.Instance;
        var panel = ui?.GetPanelByType<PowerUpOfferPanel>(PanelType.PowerUpOffer);
        if (ui is null || panel is null)
        {
            Log.Error("StandartPowerUpPanelActivator: there is no power-up offer panel to open.");
            return;
        }

        // Set before ShowPanel, or the panel could open with the power-up of an earlier offer.
        panel.SetOfferedPowerUp(powerUpID);
        ui.ShowPanel(PanelType.PowerUpOffer, false);
        EventManager.Get<PopUpPanelShown>().Execute();
    }

    public override void ClosePanel()
    {
        var panel = UIManager.Instance?.GetPanelByType<PowerUpOfferPanel>(PanelType.PowerUpOffer);
        if (panel is not null && panel.isOpen) UIManager.Instance!.ClosePanel(PanelType.PowerUpOffer);
    }
}
