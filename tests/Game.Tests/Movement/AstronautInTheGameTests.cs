/*
 * Runs the whole game through GameHost and checks how the astronaut is connected to the planet,
 * the upgrades and the interface. UntilGameScene must come first, since the tests reach the player
 * and the managers through their Instance properties. UntilPlanetPlayable then brings the dome and
 * turns the joystick on, which the walking and upgrade checks depend on.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.InputManagers;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.MovementTests;

public sealed class AstronautInTheGameTests
{
    [Fact]
    public void The_shown_planet_gives_the_astronaut_its_dome_sky_and_steering_and_walking_hides_the_hint()
    {
        using var host = new GameHost().UntilGameScene();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var movement = astronaut.GetComponent<PlayerMovementController>()!;
        var joystick = astronaut.GetComponent<ContinuousDynamicJoystickInputManager>()!;
        var hint = host.Ui.GetPanelByType<GamePanel>(PanelType.Game)!.dragToMoveIndicator!;
        // With the scene loaded but no planet playable yet, the astronaut has no dome and ignores
        // input.
        Assert.Null(movement.dome);
        Assert.False(joystick.CanGetInput);

        host.UntilPlanetPlayable();
        var planet = host.CurrentPlanet!;
        Assert.Same(planet.PlanetDome, movement.dome);
        Assert.Same(astronaut.Transform, planet.PlanetSkybox!.player);
        Assert.True(joystick.CanGetInput);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(Layers.Player, astronaut.Layer);
        Assert.NotNull(astronaut.GetComponent<CylinderCollider>());
        Assert.NotNull(astronaut.GetComponent<KinematicBody>());

        // The astronaut's base values come from the first upgrade level.
        Assert.Equal((5f, 5f), (movement.movementSpeed, movement.movementRange));

        // Half a second at 5 units/s is 2.5 units from z = -3, so about -0.5; the range below
        // accepts 2.3 to 2.55 units of travel.
        host.World.Input.SetKey(Key.W, true);
        host.Run(0.5f);
        host.World.Input.SetKey(Key.W, false);
        host.Tick();

        var position = astronaut.Transform.Position;
        Assert.InRange(position.Z, -3f + 2.3f, -3f + 2.55f);
        Assert.True(Vector3.Dot(astronaut.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.False(hint.ActiveSelf);
        Assert.False(movement.IsJumpingBack);
    }

    /// <summary>
    /// The numbers are the speed and range expected afterwards, from a base of 5 and 5. Bag
    /// capacity is the upgrade that must leave both alone.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.PlayerMovementSpeed, 5.5f, 5f)]
    [InlineData(UpgradeType.PlayerMovementRangeOutsideDome, 5f, 7f)]
    [InlineData(UpgradeType.PlayerResourceBagCapacity, 5f, 5f)]
    public void A_bought_level_replaces_its_value_and_other_upgrades_change_nothing(UpgradeType type, float speed, float range)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var movement = GameManager.Instance!.Player!.GetComponent<PlayerMovementController>()!;
        var upgrades = GameUpgradesManager.Instance!;

        // The level goes up before the event is raised, so the upgrade looked up for the event is
        // already at its new level.
        upgrades.IncreaseUpgradeLevel(UpgradeTargetId.Player, type);
        EventManager.Get<UpgradeApplied>().Execute(UpgradeTargetId.Player, upgrades.GetUpgradeByUpgradeType(type, UpgradeTargetId.Player)!);

        Assert.Equal((speed, range), (movement.movementSpeed, movement.movementRange));
    }

    [Fact]
    public void The_services_wake_after_the_panels_so_a_restart_shows_the_owned_counters_the_bar_and_the_joystick()
    {
        // Not disposed here: the test carries on with the host that Restart returns, and that one
        // is disposed at the end.
        var first = new GameHost().UntilGameScene();
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 50);

        using var host = first.Restart().UntilGameScene();
        Assert.NotNull(GameUpgradesManager.Instance);
        Assert.NotNull(Torvin.PoolManager.PoolManager.Instance);
        var panel = host.Ui.GetPanelByType<GamePanel>(PanelType.Game)!;
        var money = panel.GetCurrencyAmountHolder(CurrencyAmountHolderID.Money)!;
        // The 50 money given before the restart makes this counter visible, while iron, which was
        // never given, stays hidden.
        Assert.True(money.SceneObject.ActiveSelf);
        Assert.False(panel.GetCurrencyAmountHolder(CurrencyAmountHolderID.Iron)!.SceneObject.ActiveSelf);

        var joystick = GameManager.Instance!.Player!.GetComponent<ContinuousDynamicJoystickInputManager>()!;
        // The joystick's background must hang under the new game panel, which shows that the two
        // were connected after the restart.
        Assert.True(joystick.joystickBG!.Transform.IsChildOf(panel.Transform));
        Assert.NotNull(panel.SceneObject.FindChild(DomeProgressUi.SlotName)!.GetComponent<DomeSizeProgressBar>());

        host.UntilPlanetPlayable();
        Assert.Equal("50", money.currencyAmountText!.Value);
    }
}
