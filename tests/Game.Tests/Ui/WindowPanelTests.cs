/*
 * Checks, on the interface that GameUi.Build makes, that the Upgrade window's own close button
 * leads back to the game panel.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Ui;

public sealed class WindowPanelTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_window_without_content_of_its_own_can_still_be_closed_back_to_the_game()
    {
        GameUi.Build(_world);
        var manager = UIManager.Instance!;
        manager.ShowPanel(PanelType.Game, false);
        // Upgrade is not shown as a pop-up and so replaces the game as main panel. Closing it must
        // therefore bring the game panel back, as it is not waiting underneath.
        manager.ShowPanel(PanelType.Upgrade, false);
        Assert.Equal(PanelType.Upgrade, manager.CurrentMainPanel!.panelType);

        var upgrade = manager.GetPanelByType<Panel>(PanelType.Upgrade)!;
        upgrade.SceneObject.FindByPath("Window/CloseButton")!.GetComponent<Button>()!.Click();

        Assert.Equal(PanelType.Game, manager.CurrentMainPanel!.panelType);
        Assert.False(upgrade.SceneObject.ActiveSelf);
    }
}
