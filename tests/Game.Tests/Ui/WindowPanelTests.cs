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
        manager.ShowPanel(PanelType.Upgrade, false);
        Assert.Equal(PanelType.Upgrade, manager.CurrentMainPanel!.panelType);

        var upgrade = manager.GetPanelByType<Panel>(PanelType.Upgrade)!;
        upgrade.SceneObject.FindByPath("Window/CloseButton")!.GetComponent<Button>()!.Click();

        Assert.Equal(PanelType.Game, manager.CurrentMainPanel!.panelType);
        Assert.False(upgrade.SceneObject.ActiveSelf);
    }
}

public sealed class PlanetSelectionButtonsTests
{
    [Fact]
    public void The_selection_view_offers_each_planet_and_a_tap_on_the_current_one_returns_to_it()
    {
        using var host = new Domeworks.Game.Tests.Flow.GameHost().UntilGameScene().UntilPlanetPlayable();
        Torvin.EventManager.EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        host.Run(2.2f);
        var panel = UIManager.Instance!.GetPanelByType<Panel>(PanelType.PlanetSelection)!;
        Assert.True(panel.isOpen);
        Assert.NotNull(panel.SceneObject.FindChild("Planet2")?.GetComponent<Button>());

        // A real tap through the pointer, as a player would.
        var at = panel.SceneObject.FindChild("Planet1")!.GetComponent<UiRect>()!.GetScreenRect().Center;
        host.World.Input.SetPointer(true, at);
        host.Tick();
        host.World.Input.SetPointer(false, at);
        host.Tick();

        Assert.False(panel.isOpen);
        host.RunUntil(() => Domeworks.Game.Tests.Flow.GameHost.Raised<PlanetSelectionTransitionCompleted>() == 1, 3f, "the return");
    }
}
