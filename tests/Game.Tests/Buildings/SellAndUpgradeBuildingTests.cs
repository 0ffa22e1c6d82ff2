/*
 * Plays through the sell and upgrade buildings of one planet, driving a simulated world by moving
 * the player and running time forward, then reading panels, covers and fill images. The
 * constructor builds the planet and lets it settle. Tests then either pay off the unlock area or
 * call Stand, which skips payment, and walk the player into the building's InteractionArea. The
 * sell building opens its shop as a popup that closes when the player leaves, while the upgrade
 * building opens a main panel that stays.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.BuildingTests;

public sealed class SellAndUpgradeBuildingTests : IDisposable
{
    private readonly BuildingsWorld _w = new();
    private readonly PlanetBuildings _planet;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own world and
    /// planet. The planet is fully assembled before it joins the world, and the four ticks let its
    /// start-up finish before a test touches it.
    /// </summary>
    public SellAndUpgradeBuildingTests()
    {
        var root = new SceneObject(BuildingsWorld.PlanetName);
        _planet = BuildingsContent.AddTo(root, PlanetContent.EmberId);
        _w.World.Add(root);
        _w.Tick(4);
    }

    public void Dispose() => _w.Dispose();

    private static ShopPanel Shop => BuildingsWorld.Ui.GetPanelByType<ShopPanel>(PanelType.Shop)!;

    /// <summary>
    /// Tests compare this with exact numbers, so it must start from zero for each new world. It
    /// also reveals a popup that opened and closed again, which Shop.isOpen alone would miss.
    /// </summary>
    private static long PopUpsShown => EventManager.Get<PopUpPanelShown>().RaiseCount;

    private static Vector3 AreaOf(Component building) => building.SceneObject.FindChild("InteractionArea")!.Transform.Position;

    /// <summary>Switches the building on as a paid-off area would, without its area in the way.</summary>
    private void Stand(Component building)
    {
        // The areas go first, so that a player walking up to the building cannot start paying for
        // it instead of using it.
        _planet.UnlockAreasController.ActivateAllUnlockAreas(false);
        building.SceneObject.SetActive(true);
        ((IUnlockable)building).Unlock(false);
        _w.Tick();
    }

    [Fact]
    public void Paying_off_the_sell_area_raises_the_building_and_a_second_later_the_shop_opens_over_the_game()
    {
        var sell = _planet.SellBuilding;
        Assert.False(sell.SceneObject.ActiveSelf);
        // The area costs 10 iron, so 15 leaves 5 in the bag, and those 5 are what the shop row
        // offers at the end.
        _w.Give(ResourceType.Iron, 15);
        _w.MovePlayer(_planet.SellUnlockArea.Transform.Position);

        _w.Run(1.4f);
        Assert.True(_planet.SellUnlockArea.IsUnlocked);
        Assert.True(sell.SceneObject.ActiveSelf);
        // A scale below one shows the building is still growing, although its area already counts
        // as unlocked. The shop must stay closed at this point.
        Assert.True(sell.Transform.LocalScale.X < 1f);
        Assert.False(Shop.isOpen);

        // The player has not moved since paying. Standing there is enough for the growth to
        // finish, the fill to complete and the shop to open.
        _w.Run(1.2f);
        Assert.Equal(Vector3.One, sell.Transform.LocalScale);
        Assert.True(Shop.isOpen);
        Assert.True(Shop.isCurrentlyPopup);
        Assert.Equal(PanelType.Game, BuildingsWorld.Ui.CurrentMainPanel!.panelType);
        Assert.Equal(1, PopUpsShown);
        Assert.Same(_w.Player.GetComponent<Collector>(), Shop.Collector);
        Assert.Equal(120f, sell.leftCover!.LocalEulerAngles.Z, 1);
        Assert.Equal(1f, sell.fillImage!.FillAmount);
        Assert.Equal(new[] { ResourceType.Iron }, Shop.ResourceSellHolders.Keys);
        Assert.Equal(5, Shop.ResourceSellHolders[ResourceType.Iron].MaxResourceAmount);
    }

    /// <summary>
    /// The stays bracket the one-second wait: 0.5 and 0.9 s end before the shop opens, while 1.25 s
    /// lets it open once. The final state is the same for all three, so only the popup count tells
    /// them apart.
    /// </summary>
    public static TheoryData<float, int> Stays => new()
    {
        { 0.5f, 0 },
        { 0.9f, 0 },
        { 1.25f, 1 },
    };

    [Theory]
    [MemberData(nameof(Stays))]
    public void Leaving_the_sell_building_before_a_second_opens_nothing_and_every_exit_returns_to_the_game(float stay, int popUps)
    {
        var sell = _planet.SellBuilding;
        Stand(sell);
        _w.MovePlayer(AreaOf(sell));
        _w.Run(stay);
        _w.MovePlayer(BuildingsWorld.Away);
        _w.Run(2f);

        Assert.Equal(popUps, PopUpsShown);
        Assert.False(Shop.isOpen);
        Assert.Equal(PanelType.Game, BuildingsWorld.Ui.CurrentMainPanel!.panelType);
        // Leaving undoes the visit whether or not the shop had opened: the fill empties and both
        // covers turn back to zero degrees.
        Assert.Equal(0f, sell.fillImage!.FillAmount);
        Assert.Equal(0f, sell.leftCover!.LocalEulerAngles.Z, 1);
        Assert.Equal(0f, sell.rightCover!.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void The_upgrade_building_opens_its_panel_after_the_fill_and_leaving_early_starts_the_fill_over()
    {
        var upgrade = _planet.UpgradeBuilding;
        Stand(upgrade);
        var area = AreaOf(upgrade);

        _w.MovePlayer(area);
        _w.Run(0.25f);
        // A quarter of a second fills roughly half the image, so the range proves a fill in
        // progress without fixing its exact speed.
        Assert.InRange(upgrade.fillImage!.FillAmount, 0.3f, 0.6f);
        _w.MovePlayer(BuildingsWorld.Away);
        _w.Run(1f);
        Assert.Equal(0f, upgrade.fillImage.FillAmount);
        Assert.Equal(PanelType.Game, BuildingsWorld.Ui.CurrentMainPanel!.panelType);

        _w.MovePlayer(area);
        _w.Run(0.25f);
        // Had the first visit's fill been kept, the image would now stand at 0.6 or more. The same
        // range as before shows that it began again from zero.
        Assert.InRange(upgrade.fillImage.FillAmount, 0.3f, 0.6f);
        _w.Run(0.5f);
        Assert.Equal(PanelType.Upgrade, BuildingsWorld.Ui.CurrentMainPanel!.panelType);
        Assert.False(BuildingsWorld.Ui.CurrentMainPanel.isCurrentlyPopup);

        // Once open, walking away leaves it open.
        _w.MovePlayer(BuildingsWorld.Away);
        _w.Run(0.5f);
        Assert.Equal(PanelType.Upgrade, BuildingsWorld.Ui.CurrentMainPanel!.panelType);
    }

    [Fact]
    public void The_planet_reaches_its_buildings_by_id_and_both_areas_ask_for_the_design_prices()
    {
        Assert.Same(_planet.SellBuilding, _planet.BuildingsController.GetBuildingById<ResourceSellBuilding>(BuildingId.ResourceSell));
        Assert.Same(_planet.UpgradeBuilding, _planet.BuildingsController.GetBuildingById<UpgradeBuilding>(BuildingId.Upgrade));
        Assert.Null(_planet.BuildingsController.GetBuildingById<Building>(BuildingId.PumpMachine));
        // The id exists but belongs to a building of another type, so the lookup gives null rather
        // than throwing. PumpMachine above gives null because this planet has no such building.
        Assert.Null(_planet.BuildingsController.GetBuildingById<UpgradeBuilding>(BuildingId.ResourceSell));

        var sell = Assert.Single(_planet.SellUnlockArea.AreaRequirements);
        Assert.Equal((ResourceType.Iron, 10), (sell.resourceType, sell.price));
        var upgrade = Assert.Single(_planet.UpgradeUnlockArea.AreaRequirements);
        Assert.Equal((ResourceType.Money, 40), (upgrade.resourceType, upgrade.price));
        Assert.Same(_planet.UpgradeUnlockArea.SceneObject,
            _planet.UnlockAreasController.GetUnlockAreaById(UnlockAreaId.UpgradeBuildingUnlockArea));
    }
}
