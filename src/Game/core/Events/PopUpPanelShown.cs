using Torvin.EventManager;

/// <summary>A pop-up panel opened over the game; the player stops.</summary>
public class PopUpPanelShown : AEvent
{
}
