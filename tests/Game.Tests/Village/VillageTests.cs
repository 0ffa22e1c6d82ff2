/*
 * Plays the village part of the real game from a fresh VillageGame and checks houses, citizens,
 * income, the money stack, roads, navigation and saving. A test unlocks houses by index, invites
 * citizens into the rooms they add and, where money matters, runs the game until income lands on
 * the village stack. That order is needed: without a house no invitation is offered, and without
 * citizens no bills arrive. Results are read from the population totals, the scene objects and the
 * saved records, which have to agree. Tests of saving restart the game and then fetch houses and
 * stacks again through it, not through references taken earlier.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.VillageTests;

/// <summary>Houses, citizens, income and the money stack in the real game on planet 1.</summary>
public sealed class VillageTests
{
    /// <summary>
    /// Searches inactive objects as well, so the label is found even while its indicator is
    /// switched off.
    /// </summary>
    private static Label PopulationLabel(VillageGame game) =>
        game.Planet.SceneObject.GetComponentInChildren<PopulationIndicator>(includeInactive: true)!.populationAmountText!;

    /// <summary>
    /// Turns the zero-based index of the first active model into a number comparable with the house
    /// level: index 0 gives 1, and no active model gives -1 + 1 = 0.
    /// </summary>
    private static int ActiveModel(CitizenHouse house) => house.houseModels.FindIndex(m => m.ActiveSelf) + 1;

    [Fact]
    public void A_house_unlock_adds_its_rooms_to_the_planet_and_the_village_shows_them()
    {
        using var game = VillageGame.Start();
        var label = PopulationLabel(game);
        var village = game.Village();
        Assert.Equal((0, 0), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
        // With no house there are 0 citizens for 0 rooms, and that counts as full. The first
        // unlock has to flip this, or no citizen could be invited.
        Assert.True(game.Population.IsPopulationCapacityMax);
        Assert.Equal(0f, label.Alpha);
        Assert.False(village.MoneyStackController!.IsMoneyBgActive());
        // The counter is static and not bound to this game, so only its rise by one is checked,
        // not its absolute value.
        var unlocks = GameHost.Raised<CitizenHouseUnlocked>();

        var house = game.UnlockHouse(0);

        Assert.Equal(unlocks + 1, GameHost.Raised<CitizenHouseUnlocked>());
        Assert.Equal((2, 0, 1), (house.RoomCapacity, house.CitizenAmount, ActiveModel(house)));
        Assert.Equal("0/2", house.resourceIndicator!.Text);
        Assert.Equal((0, 2), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
        Assert.False(game.Population.IsPopulationCapacityMax);
        Assert.Equal(("0/2", 1f), (label.Text, label.Alpha));
        Assert.True(village.MoneyStackController.IsMoneyBgActive());
        // Read without a save or restart asked for by the test: the unlock itself must have
        // brought the planet's record up to date.
        var record = PlanetSaveManager.Instance!.GetPlanetSaveDataByPlanetId(PlanetContent.EmberId);
        Assert.Equal((0, 2), (record.CurrentPopulation, record.PopulationCapacity));
        // Unlocking one house must not show the next one.
        Assert.False(game.House(1).SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Each_invited_citizen_moves_into_the_first_house_with_a_free_room()
    {
        using var game = VillageGame.Start();
        var first = game.UnlockHouse(0);
        var second = game.UnlockHouse(1);

        // Two houses hold 2 citizens each, so the first two invitations fill the first house and
        // the third goes over to the second, leaving one room free.
        for (var i = 0; i < 3; i++) Assert.True(game.InviteCitizen(), $"invitation {i + 1} was not offered");

        Assert.Equal((2, 1), (first.CitizenAmount, second.CitizenAmount));
        foreach (var house in new[] { first, second })
        {
            foreach (var citizen in house.Citizens)
            {
                // The links must hold in both directions: the house lists the citizen, and the
                // citizen points back to that house, its village and its parent transform.
                Assert.Same(house, citizen.House);
                Assert.Same(game.Village(), citizen.Village);
                Assert.Same(house.Transform, citizen.Transform.Parent);
                Assert.Equal(Citizen.RestInsideHomeStateId, citizen.RequestedStateId);
                // Placed inside; a few frames on it has begun to walk out of the door.
                Assert.True(Vector3.Distance(house.HouseInsidePoint!.Position, citizen.Transform.Position) < 0.1f);
                Assert.InRange(citizen.CitizenStrength, 90f, 120f);
            }
        }

        Assert.Equal((3, 4), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
        Assert.Equal("2/2", first.resourceIndicator!.Text);
        // The level is one more than the number of accepted invitations: three citizens leave it
        // at 4, so it cannot be used as a citizen count.
        Assert.Equal(4, GameUpgradesManager.Instance!.GetUpgradeLevel(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation));
        Assert.Equal(1, game.Stored<CitizenHouseSaveData>(second, CitizenHouse.CitizenHouseSaveDataKey)!.citizenAmount);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void Invite_a_citizen_is_offered_only_while_a_room_is_free()
    {
        using var game = VillageGame.Start();
        Assert.False(game.InviteCitizen(), "offered before any house stands");
        game.UnlockHouse(0);

        Assert.True(game.InviteCitizen());
        Assert.True(game.InviteCitizen());

        // With both rooms taken the row still opens, but it shows the full message and hides both
        // ways of paying.
        var row = game.OpenPopulationRow();
        Assert.Equal("All houses are full", row.upgradeDescriptionText!.Value);
        Assert.False(row.upgradeWithMoneyButton!.SceneObject.ActiveInHierarchy);
        Assert.False(row.upgradeWithRwButton!.SceneObject.ActiveInHierarchy);
        game.CloseUpgrades();

        // Asked anyway (a late purchase), nobody is made: a citizen without a house would stand about for good.
        var citizens = game.Planet.SceneObject.GetComponentsInChildren<Citizen>(includeInactive: true).Count;
        // Goes past the upgrade row, so the refusal has to come from CreatePlanetCitizen itself.
        // Inactive citizens are counted too, so one that was made and only hidden would still
        // show.
        Assert.Null(game.Population.CreatePlanetCitizen());
        Assert.Equal(citizens, game.Planet.SceneObject.GetComponentsInChildren<Citizen>(includeInactive: true).Count);
        Assert.True(game.World.Capture.Contains(CitizenHouse.CapacityFullMessage));
        Assert.Equal((2, 2), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
    }

    /// <summary>
    /// An income of 1 alone could not tell bills counted per citizen from bills counted per unit of
    /// income. With 3 citizens the two cases expect 3 and 9 bills.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_citizen_pays_its_income_as_bills_onto_the_village_stack(int incomePerCitizen)
    {
        using var game = VillageGame.Start();
        game.UnlockHouse(0);
        game.UnlockHouse(1);
        for (var i = 0; i < 3; i++) game.InviteCitizen();
        // Set before the income tick that is waited for below, so that this tick pays the chosen
        // amount.
        game.Planet.GetComponent<PlanetEconomyController>()!.incomeAmountForEachCitizen = incomePerCitizen;
        var stack = game.Village().MoneyStackController!;

        game.RunUntilIncome();

        Assert.Equal(3 * incomePerCitizen, stack.GetMoneyAmountInStack());
        Assert.Equal(3 * incomePerCitizen, game.Stored<PlanetVillageSaveData>(game.Village(), PlanetVillage.VillageSaveDataKey)!.stackAmount);
        // Each citizen's floating text shows its own share, not the village total: with an income
        // of 3 every text reads "+3" while the stack holds 9.
        var texts = game.Village().CitizenHouses.SelectMany(h => h.Citizens)
            .Select(c => c.GetComponentInChildren<FloatingResourceText>()).ToList();
        Assert.All(texts, t => Assert.Equal("+" + incomePerCitizen, t!.resourceAmountText!.Text));

        // The bills drop onto their slots and lie still there.
        game.Run(VillageMoneyStackController.DropDuration + 0.1f);
        var pile = stack.MoneyStack!;
        for (var i = 0; i < pile.ItemCount; i++) Assert.Equal(pile.GetSlotPosition(i), pile.GetItemByIndex(i)!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bills_taken_off_the_stack_stay_taken_after_a_restart(bool quit)
    {
        using var game = VillageGame.Start();
        game.UnlockHouse(0);
        game.InviteCitizen();
        game.InviteCitizen();
        // Two citizens at 20 each put 40 bills on the stack, enough to take some and leave some.
        game.Planet.GetComponent<PlanetEconomyController>()!.incomeAmountForEachCitizen = 20;
        game.RunUntilIncome();
        var stack = game.Village().MoneyStackController!;
        Assert.Equal(40, stack.GetMoneyAmountInStack());
        // Starting from zero makes the money equal to the bills taken off: if 27 are left, it must
        // be 13.
        VillageGame.SetMoney(0);

        game.MoveAstronaut(game.Village().MoneyStackController!.MoneyStack!.GetComponent<StackCollectionController>()!.interactionArea!.Transform.Position);
        game.Host.RunUntil(() => stack.GetMoneyAmountInStack() <= 30, 3f, "bills to be taken off");
        // The astronaut steps away once 30 or fewer bills are left, and two more seconds let
        // collection already under way finish. The count is read only then, so stack and money can
        // be compared exactly.
        game.MoveAstronaut(VillageGame.Aside);
        game.Run(2f);
        var left = stack.GetMoneyAmountInStack();
        // At least one bill must remain, otherwise the restart could not show that a partly
        // emptied stack is restored.
        Assert.InRange(left, 1, 30);
        Assert.Equal(40 - left, VillageGame.Money);

        game.Restart(quit);

        Assert.Equal(left, game.Village().MoneyStackController!.GetMoneyAmountInStack());
        Assert.Equal(40 - left, VillageGame.Money);
        Assert.True(game.Village().MoneyStackController!.IsMoneyBgActive());
    }

    [Fact]
    public void A_save_before_the_saved_stack_is_laid_out_again_keeps_its_bills()
    {
        using var game = VillageGame.Start();
        game.UnlockHouse(0);
        game.InviteCitizen();
        game.Planet.GetComponent<PlanetEconomyController>()!.incomeAmountForEachCitizen = 12;
        game.RunUntilIncome();
        Assert.Equal(12, game.Village().MoneyStackController!.GetMoneyAmountInStack());

        // Without settling, the restarted village has not laid out its saved bills yet and the
        // stack reads 0.
        game.Restart(settle: false);
        Assert.Equal(0, game.Village().MoneyStackController!.GetMoneyAmountInStack());
        // Saving in this gap must not write the momentary 0 over the 12 saved bills. The second
        // restart, which settles, shows what was really kept.
        game.Village().Save();
        game.Restart(quit: false);

        Assert.Equal(12, game.Village().MoneyStackController!.GetMoneyAmountInStack());
    }

    [Fact]
    public void Leaving_the_planet_gives_the_stacks_bills_back_to_their_pool()
    {
        using var game = VillageGame.Start();
        game.UnlockHouse(0);
        game.InviteCitizen();
        game.Planet.GetComponent<PlanetEconomyController>()!.incomeAmountForEachCitizen = 25;
        game.RunUntilIncome();
        var pool = Torvin.PoolManager.PoolManager.Instance!.GetObjectPool(Torvin.PoolManager.Pools.Types.Money)!;
        // One citizen with an income of 25 gives 25 bills, each of them an object in use from the
        // pool.
        Assert.Equal(25, pool.InUseCount);
        var made = pool.CreatedCount;

        game.Host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        game.Host.UntilPlanetPlayable();

        // Every bill is back and the created count has not moved, so the passive count must equal
        // all bills ever made. A destroyed or forgotten bill would break one of these sums.
        Assert.Equal((0, made), (pool.InUseCount, pool.CreatedCount));
        Assert.Equal(made, pool.PassiveCount);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_saved_house_comes_back_at_its_level_with_its_citizens_resting()
    {
        using var game = VillageGame.Start();
        var house = game.UnlockHouse(0);
        // The upgrade takes the house from level 1 to 2 and from 2 rooms to 4; without it the
        // third invitation below would find no room.
        house.UpgradeController!.HouseCapacityUpgraded();
        for (var i = 0; i < 3; i++) game.InviteCitizen();
        Assert.Equal((2, 4, 3), (house.Level, house.RoomCapacity, house.CitizenAmount));

        game.Restart();

        house = game.House(0);
        Assert.True(house.SceneObject.ActiveInHierarchy);
        Assert.Equal((2, 2, 4, 3), (house.Level, ActiveModel(house), house.RoomCapacity, house.CitizenAmount));
        Assert.Equal(1f, house.Transform.LocalScale.X);
        Assert.All(house.Citizens, c => Assert.Equal(Citizen.RestInsideHomeStateId, c.RequestedStateId));
        Assert.All(house.Citizens, c => Assert.Same(house, c.House));
        Assert.Equal((3, 4), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
        Assert.Equal("3/4", PopulationLabel(game).Text);
        // Counted over the whole planet and not from the house's list, so a citizen restored twice
        // would show here.
        Assert.Equal(3, game.Planet.SceneObject.GetComponentsInChildren<Citizen>().Count);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_damaged_record_brings_back_no_more_citizens_than_the_house_has_rooms()
    {
        using var game = VillageGame.Start();
        var house = game.UnlockHouse(0);
        game.InviteCitizen();
        // The loaded record is altered in place and then handed to ChangeSaveData, so the restart
        // reads a million citizens for a house with 2 rooms.
        var savable = house.GetComponent<SavableObject>()!;
        ((CitizenHouseSaveData)savable.ObjectSaveData.GetValueByKey(CitizenHouse.CitizenHouseSaveDataKey)!).citizenAmount = 1_000_000;
        SavableObjectsControllersHolder.Instance!.ChangeSaveData(savable);

        game.Restart();

        // The count is cut down to the rooms, and the surplus is reported as a warning that names
        // both numbers.
        Assert.Equal((2, 2), (game.House(0).CitizenAmount, game.House(0).RoomCapacity));
        Assert.Contains(game.World.Capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("1000000 citizens do not fit its 2 rooms"));
    }

    [Fact]
    public void The_village_middle_and_reach_follow_its_unlocked_houses()
    {
        using var game = VillageGame.Start();
        var village = game.Village();

        var first = game.UnlockHouse(0);
        // With a single house the middle is the house itself and the reach is just its radius.
        Assert.Equal(first.Transform.Position, village.VillageCenter);
        Assert.Equal(first.HouseRadius, village.VillagePerimeter);

        game.UnlockHouse(1);
        // Houses 9 apart with a radius of 3: the middle is halfway, the reach 4.5 + 3.
        Assert.Equal(new Vector3(0f, 0f, 10.5f), village.VillageCenter);
        Assert.Equal(7.5f, village.VillagePerimeter, 4);
    }

    [Fact]
    public void Only_the_last_house_completes_the_village_reports_it_and_brings_the_road()
    {
        using var game = VillageGame.Start();
        var village = game.Village();
        var completed = 0;
        // Subscribed before the first unlock, so an event raised too early, by one of the first
        // three houses, would be counted.
        village.AllHousesUnlocked += () => completed++;
        var road = game.Planet.SceneObject.GetComponentInChildren<RoadAppearConditionChecker>()!;

        for (var i = 0; i < 3; i++) game.UnlockHouse(i);
        Assert.Equal(0, completed);
        Assert.Equal(0, game.Host.AnalyticsCount("VillageBuilt:1"));
        // An unlaid road has scale zero and a laid one scale one, which is how these tests tell
        // them apart.
        Assert.Equal(Vector3.Zero, road.Transform.LocalScale);
        Assert.False(village.AreAllHousesUnlocked());

        game.UnlockHouse(3);
        Assert.Equal(1, completed);
        Assert.Equal(1, game.Host.AnalyticsCount("VillageBuilt:1"));
        Assert.Equal(Vector3.One, road.Transform.LocalScale);
        // Four houses with 2 rooms each give 8 places, and completing the village needs no
        // citizens at all.
        Assert.Equal((0, 8), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void After_a_restart_the_road_is_laid_only_for_a_complete_village(int housesUnlocked, bool laid)
    {
        using var game = VillageGame.Start();
        for (var i = 0; i < housesUnlocked; i++) game.UnlockHouse(i);

        game.Restart();

        var road = game.Planet.SceneObject.GetComponentInChildren<RoadAppearConditionChecker>()!;
        Assert.Equal(laid ? Vector3.One : Vector3.Zero, road.Transform.LocalScale);
        // Holds for the complete village too: laying its road again from the save must not report
        // it as newly built.
        Assert.Equal(0, game.Host.AnalyticsCount("VillageBuilt:1"));
    }

    [Fact]
    public void On_Glacia_each_village_lays_its_own_road()
    {
        using var game = VillageGame.Start();
        game.Host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        game.Host.UntilPlanetPlayable();
        // Lets the delay for saved stacks run out before any house is unlocked.
        game.Run(PlanetVillage.SavedStackDelay);
        Assert.Equal(PlanetContent.GlaciaId, game.Planet.LevelID);
        Assert.Equal([3, 3], game.Population.villages.Select(v => v.CitizenHouses.Count));
        var roads = game.Planet.SceneObject.GetComponentsInChildren<RoadAppearConditionChecker>();

        for (var i = 0; i < 3; i++) game.UnlockHouse(i, village: 0);

        // Roads are matched by the village they watch and not by their order in the scene. Single
        // also fails the test if a road watches more than one village.
        Assert.Equal(Vector3.One, roads.Single(r => r.villages.Single() == game.Village(0)).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, roads.Single(r => r.villages.Single() == game.Village(1)).Transform.LocalScale);
        Assert.Equal(1, game.Host.AnalyticsCount("VillageBuilt:2"));
        // Only the finished village's three houses add rooms, 3 times 2; the other village is
        // still locked and adds none.
        Assert.Equal((0, 6), (game.Population.CurrentPopulation, game.Population.PopulationCapacity));
    }

    [Fact]
    public void A_house_is_walked_around_as_big_as_its_level_with_its_doorstep_and_area_left_free()
    {
        using var game = VillageGame.Start();
        var nav = game.World.Navigation;
        var house = game.House(0);
        // Given in the house's own space, so it stays behind the house whichever way that is
        // turned. At 1.8 back it lies outside level 1 but inside level 3.
        var behind = house.Transform.TransformPoint(new Vector3(0f, 0f, -1.8f));
        Assert.True(nav.IsWalkable(house.Transform.Position), "carved while still locked");

        game.UnlockHouse(0);
        Assert.False(nav.IsWalkable(house.Transform.Position));
        Assert.True(nav.IsWalkable(behind), "level 1 reaches only 1.2 back");
        Assert.True(nav.IsWalkable(house.HouseEntrancePoint!.Position));
        Assert.True(nav.IsWalkable(house.UpgradeController!.interactionArea!.Transform.Position));

        // Two upgrades lead from level 1 to level 3, and a frame is run before the navigation is
        // asked again.
        house.UpgradeController.HouseCapacityUpgraded();
        house.UpgradeController.HouseCapacityUpgraded();
        game.Host.Tick();
        Assert.False(nav.IsWalkable(behind));
        Assert.False(nav.IsWalkable(house.Transform.TransformPoint(new Vector3(-1.7f, 0f, -2.4f))), "the tower");
        Assert.True(nav.IsWalkable(house.HouseEntrancePoint.Position));
    }

    [Fact]
    public void Frames_between_income_ticks_allocate_nothing_with_a_village_and_a_running_civilization_clock()
    {
        using var game = VillageGame.Start();
        game.UnlockHouse(0);
        game.InviteCitizen();
        // Raised by hand to set the civilization clock going without growing the dome to its full
        // size.
        Torvin.EventManager.EventManager.Get<PlanetDomeSizeReachedMax>().Execute(PlanetContent.EmberId);
        game.RunUntilIncome();
        // Measuring starts shortly after an income tick, once its effects have had time to settle.
        // The 1.5 s and the 4 s measured must together stay shorter than the time between two
        // ticks.
        game.Run(1.5f);

        // This counter covers the current thread only, so allocations made on other threads are
        // not seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(4f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the clock really ran during the measurement: 1.5 s and 4 s make 5.5 s, above
        // the 5 s asked for.
        Assert.True(PlanetSaveManager.Instance!.GetCivilizationTimer(PlanetContent.EmberId) > 5f);
    }

    [Fact]
    public void Opening_the_door_slides_the_leaves_apart_and_folds_them_closing_brings_them_back()
    {
        using var game = VillageGame.Start();
        var house = game.UnlockHouse(0);
        var doors = house.DoorController!;
        var (left, right) = (doors.leftDoor!, doors.rightDoor!);
        // Read before the doors move. The right leaf mirrors the left, so its closed position is
        // expected at the negated value.
        var closed = left.LocalPosition.X;

        house.OpenCloseDoors(true);
        // The small extra time lets the movement end, since the positions and scales are compared
        // exactly.
        game.Run(doors.duration + 0.05f);
        Assert.Equal((-doors.movePosX, doors.movePosX), (left.LocalPosition.X, right.LocalPosition.X));
        Assert.Equal((doors.scaleX, doors.scaleX), (left.LocalScale.X, right.LocalScale.X));

        house.OpenCloseDoors(false);
        game.Run(doors.duration + 0.05f);
        Assert.Equal((closed, -closed), (left.LocalPosition.X, right.LocalPosition.X));
        Assert.Equal((1f, 1f), (left.LocalScale.X, right.LocalScale.X));
    }
}
