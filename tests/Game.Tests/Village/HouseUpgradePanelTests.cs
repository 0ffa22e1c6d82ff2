/*
 * Plays the house upgrade panel as a player would: stand at a house, press its button, then buy a
 * level with money or a rewarded advertisement. AtFirstHouse starts a game with the first house
 * unlocked and the astronaut at its door, and OpenFrom presses the button and waits a frame for
 * the panel. The static accessors then reach the open panel's row and buttons through UIManager.
 * The tests own the game they get back and dispose it through a using declaration, so it is closed
 * even when an assertion fails.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.VillageTests;

/// <summary>The house upgrade panel in the real game, opened from the button of the house the astronaut stands at.</summary>
public sealed class HouseUpgradePanelTests
{
    private static HouseUpgradePanel Panel => UIManager.Instance!.GetPanelByType<HouseUpgradePanel>(PanelType.HouseUpgrade)!;

    private static HouseCapacityUpgradeHolder Row => Panel.houseCapacityUpgradeHolder!;

    private static Button MoneyButton => Row.upgradeWithMoneyButton!.Button!;

    private static Button RewardedButton => Row.upgradeWithRwButton!.Button!;

    /// <summary>
    /// A missing part counts as not shown. The check covers the parents too, so a part that is
    /// active itself is still not shown while something above it is switched off.
    /// </summary>
    private static bool Shown(Component? part) => part is not null && part.SceneObject.ActiveInHierarchy;

    private static bool RewardedReady()
    {
        // The answer comes through a callback, and the flag is read as soon as the call returns,
        // so only a callback made during the call counts as ready. RunUntil can therefore poll
        // this once after another.
        var ready = false;
        GameAdvertisementManager.Instance!.HasRewarded(() => ready = true, null);
        return ready;
    }

    /// <summary>A game with house 1 standing and the astronaut at its door, its button on the screen.</summary>
    private static (VillageGame Game, CitizenHouse House) AtFirstHouse(DemoAdMode ads = DemoAdMode.Fill)
    {
        var game = VillageGame.Start(ads: new DemoAdNetwork(ads));
        var house = game.UnlockHouse(0);
        // UnlockHouse ends with the astronaut moved aside, so it has to be brought back to the
        // door. The short run gives the button time to appear.
        game.MoveAstronaut(house.UpgradeController!.interactionArea!.Transform.Position);
        game.Run(0.2f);
        return (game, house);
    }

    private static void OpenFrom(VillageGame game, CitizenHouse house)
    {
        var indicator = house.UpgradeController!.OpenPanelIndicator!;
        Assert.True(indicator.IsButtonShown);
        indicator.showPanelButton!.Click();
        game.Host.Tick();
        Assert.True(game.Host.IsPanelOpen(PanelType.HouseUpgrade));
    }

    [Fact]
    public void The_houses_button_shows_at_its_door_and_opens_the_panel_for_that_house()
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        // Unlocking the second house takes the astronaut away from the first, hence the second
        // move to the first door. With two houses standing, the test can tell whether the panel is
        // bound to the right one.
        var other = game.UnlockHouse(1);
        game.MoveAstronaut(house.UpgradeController!.interactionArea!.Transform.Position);
        game.Run(0.2f);
        Assert.False(other.UpgradeController!.OpenPanelIndicator!.IsButtonShown);
        VillageGame.SetMoney(500);

        OpenFrom(game, house);

        Assert.Same(house.UpgradeController, Panel.CitizenHouseUpgradeController);
        Assert.Equal("级. 1", Row.upgradeLevelText!.Value);
        Assert.Equal("增加房屋容量 2 To 4", Row.upgradeDescriptionText!.Value);
        Assert.Equal("120", Row.upgradeWithMoneyButton!.buttonTexts[0].Value);
        Assert.True(Shown(Row.upgradeWithMoneyButton) && Shown(Row.upgradeWithRwButton));
        Assert.False(Shown(Row.maxLevelIndicator!.GetComponent<Image>()));

        Panel.closeButton!.Click();
        game.Host.Tick();
        Assert.False(game.Host.IsPanelOpen(PanelType.HouseUpgrade));
        Assert.True(game.Host.IsPanelOpen(PanelType.Game));
    }

    /// <summary>
    /// The button stops accepting presses before it disappears: halfway through the delay it is
    /// still fully opaque and active, but IsButtonShown is false and a click opens nothing.
    /// </summary>
    [Fact]
    public void Walking_away_fades_the_button_out_after_a_moment_and_it_takes_no_press_meanwhile()
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        var indicator = house.UpgradeController!.OpenPanelIndicator!;
        var button = indicator.showPanelButton!;
        Assert.Equal(1f, indicator.worldIcon!.Alpha);

        game.MoveAstronaut(VillageGame.Aside);
        game.Run(OpenPanelIndicator.HideDelay * 0.5f);
        Assert.Equal(1f, indicator.canvasGroup!.Alpha);
        Assert.True(button.SceneObject.ActiveInHierarchy, "gone at once");
        Assert.False(indicator.IsButtonShown);
        button.Click();
        Assert.False(game.Host.IsPanelOpen(PanelType.HouseUpgrade));

        // Half the delay has already passed, so this run covers the remaining half and the whole
        // fade, with half a delay to spare.
        game.Run(OpenPanelIndicator.HideDelay + OpenPanelIndicator.HideDuration);
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, indicator.worldIcon.Alpha);
    }

    /// <summary>
    /// The first upgrade costs 120, and the rows sit on both sides of that limit: 119 is refused,
    /// 120 is enough and leaves 0, 121 leaves 1. The click is made in the refused case as well, to
    /// show that a disabled button changes nothing.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(121, true)]
    public void The_money_button_can_be_pressed_only_with_the_cost_in_hand(int money, bool interactable)
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        VillageGame.SetMoney(money);
        OpenFrom(game, house);

        Assert.Equal(interactable, MoneyButton.Interactable);
        MoneyButton.Click();
        Assert.Equal(interactable ? 2 : 1, house.Level);
        Assert.Equal(interactable ? money - 120 : money, VillageGame.Money);
    }

    [Fact]
    public void Buying_with_money_raises_the_house_to_its_top_level_and_reports_each_step()
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        // 420 is exactly the price of both steps, 120 and then 300, so the money runs out as the
        // top level is reached.
        VillageGame.SetMoney(420);
        // The count is taken before buying and compared as a difference, so events raised earlier
        // do not disturb the result.
        var upgrades = GameHost.Raised<CitizenHouseUpgraded>();
        OpenFrom(game, house);

        MoneyButton.Click();
        Assert.Equal((2, 4, 300), (house.Level, house.RoomCapacity, VillageGame.Money));
        Assert.Equal(("级. 2", "增加房屋容量 4 To 6", "300"),
            (Row.upgradeLevelText!.Value, Row.upgradeDescriptionText!.Value, Row.upgradeWithMoneyButton!.buttonTexts[0].Value));
        Assert.Equal(4, game.Population.PopulationCapacity);
        // The record is read back without quitting, so the new level must have reached the save as
        // soon as it was bought.
        Assert.Equal(2, game.Stored<CitizenHouseSaveData>(house, CitizenHouse.CitizenHouseSaveDataKey)!.upgradeLevel);

        MoneyButton.Click();
        Assert.Equal((3, 6, 0), (house.Level, house.RoomCapacity, VillageGame.Money));
        Assert.Equal(("级. 3", HouseCapacityUpgradeHolder.MaxDescription), (Row.upgradeLevelText.Value, Row.upgradeDescriptionText.Value));
        Assert.False(Shown(Row.upgradeWithMoneyButton));
        Assert.False(Shown(Row.upgradeWithRwButton));
        Assert.True(Row.maxLevelIndicator!.ActiveInHierarchy);
        // FindIndex counts from 0, so the first active model at index 2 stands for level 3; the
        // models of levels 1 and 2 must be off.
        Assert.Equal(3, house.houseModels.FindIndex(m => m.ActiveSelf) + 1);

        Assert.Equal(upgrades + 2, GameHost.Raised<CitizenHouseUpgraded>());
        Assert.Equal(2, game.Host.AnalyticsCount("UpgradeApplied:HouseCapacity:House:1"));
        Assert.Equal(1, game.Host.AnalyticsCount("UpgradeReachedMaxLevel:HouseCapacity:House:1"));
        Assert.Equal(0, game.Host.AnalyticsCount("UpgradeAppliedWithRewarded:HouseCapacity:House:1"));
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_house_at_its_top_level_opens_with_nothing_to_buy()
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        // Calling the controller directly raises the house from 1 to 3 without paying. The large
        // sum set afterwards rules out lack of money as the reason for the hidden buttons.
        house.UpgradeController!.HouseCapacityUpgraded();
        house.UpgradeController.HouseCapacityUpgraded();
        VillageGame.SetMoney(10_000);

        OpenFrom(game, house);

        Assert.Equal(HouseCapacityUpgradeHolder.MaxDescription, Row.upgradeDescriptionText!.Value);
        Assert.False(Shown(Row.upgradeWithMoneyButton) || Shown(Row.upgradeWithRwButton));
        // Asked past the top anyway, the level stays.
        house.UpgradeController.HouseCapacityUpgraded();
        Assert.Equal(3, house.Level);
    }

    /// <summary>
    /// With no money in hand, only the advertisement can raise the level. It has to be loaded
    /// before its button is pressed, hence the wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_advertisement_raises_the_level_only_when_watched_to_the_end(bool closedEarly)
    {
        var (game, house) = AtFirstHouse();
        using var _ = game;
        VillageGame.SetMoney(0);
        game.Host.RunUntil(RewardedReady, 3f, "a rewarded advertisement to load");
        OpenFrom(game, house);
        Assert.False(MoneyButton.Interactable);

        RewardedButton.Click();
        Assert.True(game.Host.DemoAds!.IsShowing);
        // One second in, the advertisement is still running, which is when the early close
        // happens. The next run lasts longer than a whole advertisement, so both cases have ended
        // before the checks.
        game.Run(1f);
        if (closedEarly) game.Host.DemoAds.CloseEarly();
        game.Run(DemoAdNetwork.RewardedSeconds + 0.5f);

        Assert.Equal(closedEarly ? 1 : 2, house.Level);
        Assert.Equal(closedEarly ? "级. 1" : "级. 2", Row.upgradeLevelText!.Value);
        Assert.Equal(0, VillageGame.Money);
        Assert.Equal(closedEarly ? 0 : 1, game.Host.AnalyticsCount("UpgradeAppliedWithRewarded:HouseCapacity:House:1"));
        // The row must stop waiting after an early close as well as after a reward.
        Assert.False(Row.IsWaitingForRewarded);
    }
}
