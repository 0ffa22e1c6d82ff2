/*
 * Plays the first-play guidance through OrientationGame, which walks the astronaut from target to
 * target, and checks what runs next, what is handed out and what reaches the store. Play finishes
 * one step and relies on that step being the running one, so the tests go through Steps in order.
 * The rule guarded throughout is that nothing is saved until the payment into the sell area, which
 * is why a quit before it has to start over on an untouched planet. The last tests cover saves
 * that are already past the guidance and what the report says in each case.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.TutorialTests;

/// <summary>The first minutes on planet 1 from a fresh save, played step by step, quit halfway and resumed.</summary>
public sealed class OrientationTests
{
    /// <summary>
    /// The order matters: after n finished steps, the entry at index n is the one that must be
    /// running.
    /// </summary>
    private static readonly TutorialID[] Steps =
    [
        TutorialID.CollectOxygens, TutorialID.GiveOxygensToPumpMachine, TutorialID.BreakResourceProviders, TutorialID.BreakTree,
        TutorialID.UnlockSellBuilding,
    ];

    /// <summary>
    /// Returns once the step's work is done in the game; the helpers run the host themselves and
    /// fail when a wait takes too long.
    /// </summary>
    private static void Play(OrientationGame game, TutorialID step)
    {
        switch (step)
        {
            case TutorialID.CollectOxygens:
                // Loops over a copy, so the step may change its own list while the bubbles are
                // being collected.
                foreach (var oxygen in game.Step<CollectOxygensTutorial>().tutorialOxygens.ToList()) game.CollectOxygen(oxygen);
                break;
            case TutorialID.GiveOxygensToPumpMachine:
                game.GiveToPump(TutorialContent.OxygenToPump);
                break;
            case TutorialID.BreakResourceProviders:
                foreach (var rock in game.Step<BreakResourceProvidersTutorial>().tutorialResourceProviders) game.Break(rock);
                break;
            case TutorialID.BreakTree:
                game.Break(game.Step<BreakTreeTutorial>().tutorialTree!);
                break;
            // Paying into the sell area is the last step, and any value not named above ends up
            // here too.
            default:
                game.PayIntoSellArea();
                break;
        }
    }

    /// <summary>
    /// The oxygen holder is moved away while the rocks, trees and unlock areas are switched off, so
    /// the oxygen is recognised by its position and the rest by their active flags.
    /// </summary>
    private static bool Stripped(Planet planet) =>
        planet.OxygensHolder!.Transform.Position == OrientationTutorialChain.OxygenAwayPosition && !planet.ResourceProvidersHolder!.ActiveSelf &&
        !planet.TreesHolder!.ActiveSelf && planet.UnlockAreasController!.unlockAreaEntries.All(e => !e.UnlockArea!.ActiveSelf);

    [Fact]
    public void From_a_fresh_save_each_step_follows_the_last_and_nothing_is_saved_before_the_first_payment_into_the_sell_area()
    {
        using var game = OrientationGame.Start();
        var planet = game.Planet;
        var tank = planet.BuildingsController!.GetBuildingById<PumpMachineBuilding>(BuildingId.PumpMachine)!.TankController!;
        Assert.True(Stripped(planet));
        // The pump's area cannot be entered yet, so oxygen cannot be handed over before its step.
        Assert.False(tank.InteractionArea!.GetComponent<Collider>()!.Enabled);
        // Taken before any step is played; each later comparison with the store is made against
        // this copy.
        var atStart = game.StoreContent();
        var instruction = game.Host.World.FindFirst<TutorialInstruction>()!;
        game.Host.Tick();
        Assert.Equal(TutorialContent.Instructions[0], instruction.text!.Value);

        // At the end of each step: what runs next, whether saving is on, what reached the store.
        var seen = new List<(TutorialID Ended, TutorialID? Next, bool CanSave, bool StoreChanged)>();
        // Runs inside the event, so the saving flag and the store are caught at the very moment
        // the step ends. The next step is not known yet and is filled in by the loop.
        Action<Tutorial> onEnded = t => seen.Add((t.tutorialID, null, SaveManager.Instance!.CanSave, game.ChangedSince(atStart).Count > 0));
        EventManager.Get<TutorialEnded>().AddListener(onEnded);
        foreach (var step in Steps)
        {
            Assert.Equal(step, game.Chain!.CurrentTutorial!.tutorialID);
            Play(game, step);
            game.Host.Tick();
            // Completes the newest entry one frame later. After the last step there is no chain or
            // no current step, which gives null.
            seen[^1] = seen[^1] with { Next = game.Chain?.CurrentTutorial?.tutorialID };
            if (step == TutorialID.BreakTree)
            {
                // Everything the guidance handed out, held at once (the pump may have taken the sixth bubble).
                Assert.Equal((12, 5), (OrientationGame.Ledger(ResourceType.Iron), OrientationGame.Ledger(ResourceType.Carbon)));
                // 12 iron and 5 carbon make 17; the eighteenth can only be a bubble left over.
                Assert.InRange(game.Bag.CurrentAmount, 17, 18);
                Assert.True(Component.IsGone(game.Step<BreakTreeTutorial>().tutorialTree), "the broken tree stays");
                // Only the sell building's area has been switched on.
                var areas = planet.UnlockAreasController!;
                Assert.True(areas.GetUnlockAreaById(UnlockAreaId.ResourceSellBuildingUnlockArea)!.ActiveSelf);
                Assert.False(areas.GetUnlockAreaById(UnlockAreaId.UpgradeBuildingUnlockArea)!.ActiveSelf);
            }
        }

        EventManager.Get<TutorialEnded>().RemoveListener(onEnded);
        Assert.Equal(
        [
            (TutorialID.CollectOxygens, TutorialID.GiveOxygensToPumpMachine, false, false),
            (TutorialID.GiveOxygensToPumpMachine, TutorialID.BreakResourceProviders, false, false),
            (TutorialID.BreakResourceProviders, TutorialID.BreakTree, false, false),
            (TutorialID.BreakTree, TutorialID.UnlockSellBuilding, false, false),
            // Saving came back with the payment, and what was earned went out with it.
            (TutorialID.UnlockSellBuilding, null, true, true),
        ], seen);
        // The three keys must be among the changed ones; other changed keys are allowed.
        Assert.Superset(new HashSet<string> { ResourceController.SaveKey, Player.SaveKey, "PlanetSaveManagerData" }, new HashSet<string>(game.ChangedSince(atStart)));

        // The planet is whole again, the chain is gone, and only the chain is remembered.
        game.Host.Tick();
        Assert.Null(game.Chain);
        Assert.Equal(Vector3.Zero, planet.OxygensHolder!.Transform.Position);
        Assert.True(planet.ResourceProvidersHolder!.ActiveSelf && planet.TreesHolder!.ActiveSelf);
        Assert.True(planet.UnlockAreasController!.GetUnlockAreaById(UnlockAreaId.UpgradeBuildingUnlockArea)!.ActiveSelf);
        Assert.Equal([TutorialID.Orientation], game.StoredTutorials());
        // What the first save holds is one consistent game: the ledger and the bag agree, the dome kept its growth.
        var saved = SaveSnapshot.Read(game.Host.Store);
        Assert.Empty(saved.LedgerBagMismatches());
        Assert.Equal(OrientationGame.Ledger(ResourceType.Iron), saved.Ledger[ResourceType.Iron]);
        Assert.True(saved.Planets[PlanetContent.EmberId].DomeFillRatio > 0f);
        Assert.False(TutorialManager.Instance!.IsAnyTutorialActive);
        Assert.False(instruction.line!.ActiveSelf);
        // Comparing whole lists checks the order as well, and that no completion is reported
        // twice.
        Assert.Equal(
            Steps.Append(TutorialID.Orientation).Select(id => $"TutorialCompleted:{id}:1").ToList(),
            game.Host.World.Analytics.Events.Where(e => e.Channel == "primary" && e.Name.StartsWith("TutorialCompleted:", StringComparison.Ordinal)).Select(e => e.Name).ToList());
        Assert.Equal(0, game.Host.World.Capture.ErrorCount);
    }

    [Fact]
    public void The_rock_step_waits_for_every_rock_and_ends_on_the_collected_item_that_reaches_the_count()
    {
        using var game = OrientationGame.Start();
        Play(game, TutorialID.CollectOxygens);
        Play(game, TutorialID.GiveOxygensToPumpMachine);
        var step = game.Step<BreakResourceProvidersTutorial>();
        var rocks = step.tutorialResourceProviders;
        // Stays at -1 until the step completes, so a value of zero or more also serves as the sign
        // that it has ended.
        var countAtEnd = -1;
        // Copies the count during the event; items that arrive afterwards cannot change it.
        step.TutorialCompleted += t => countAtEnd = ((BreakResourceProvidersTutorial)t).CollectedResourcesCount;

        game.Break(rocks[0]);
        game.Break(rocks[1]);
        // Eight items in hand: two rocks short of the list, two items short of the count.
        Assert.Equal((2, 8), (step.BrokenResourceProvidersCount, step.CollectedResourcesCount));
        Assert.Equal(step, game.Chain!.CurrentTutorial);

        // Break is not used for this rock because it runs two more seconds after the rock breaks,
        // and the step could end unseen in that time. The distance of 1.2 is the one Break uses.
        game.StandAt(rocks[2].Transform.Position + new Vector3(0f, 0f, -1.2f), rocks[2].Transform.Position);
        game.Host.RunUntil(() => rocks[2].IsBroken, 10f, "the last rock to break");
        // All the rocks are broken, but their last items have not been counted, so the step must
        // still be running.
        Assert.Equal(step, game.Chain!.CurrentTutorial);

        game.Host.RunUntil(() => countAtEnd >= 0, 3f, "the step to end");
        Assert.Equal(TutorialContent.IronNeeded, countAtEnd);
        // Gives the remaining items time to arrive: 8 from the first two rocks and 4 from the last
        // make 12.
        game.Host.Run(2f);
        Assert.Equal(12, OrientationGame.Ledger(ResourceType.Iron));
        Assert.Equal(TutorialID.BreakTree, game.Chain!.CurrentTutorial!.tutorialID);
    }

    /// <summary>
    /// The cases quit before the pump, before the tree and before the payment. Even the last of
    /// them comes ahead of the first save.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_quit_during_the_orientation_starts_it_again_from_the_first_step_on_a_clean_planet(int stepsDone)
    {
        using var game = OrientationGame.Start();
        var firstDome = game.Planet.PlanetDome!.Transform.LocalScale;
        var atStart = game.StoreContent();
        foreach (var step in Steps.Take(stepsDone)) Play(game, step);
        Assert.Equal(Steps[stepsDone], game.Chain!.CurrentTutorial!.tutorialID);
        // With one step done nothing has been pumped, so growth is expected only from two steps
        // on. It also gives weight to the later check that the dome is back at its first size.
        if (stepsDone > 1) Assert.True(game.Planet.PlanetDome!.Transform.LocalScale.X > firstDome.X, "the pumped oxygen never grew the dome");

        // This replaces the host, so the planet, the chain and the steps must be fetched again
        // through game; firstDome is a plain value and stays usable.
        game.QuitAndRestart();

        // Quitting makes everything that saves on losing focus try to do so, and still no key may
        // differ.
        Assert.Empty(game.ChangedSince(atStart));
        Assert.Equal(TutorialID.CollectOxygens, game.Chain!.CurrentTutorial!.tutorialID);
        Assert.True(Stripped(game.Planet));
        Assert.All(game.Step<CollectOxygensTutorial>().tutorialOxygens, o => Assert.True(o.SceneObject.ActiveInHierarchy && !o.IsCollected));
        Assert.All(game.Step<BreakResourceProvidersTutorial>().tutorialResourceProviders, r => Assert.False(r.SceneObject.ActiveSelf));
        Assert.Equal((0, 0, 0), (OrientationGame.Ledger(ResourceType.Oxygen), OrientationGame.Ledger(ResourceType.Iron), OrientationGame.Ledger(ResourceType.Carbon)));
        Assert.Equal(0, game.Bag.CurrentAmount);
        Assert.Equal(firstDome, game.Planet.PlanetDome!.Transform.LocalScale);

        // And it can be played through this time.
        foreach (var step in Steps) Play(game, step);
        game.Host.Tick();
        Assert.Equal([TutorialID.Orientation], game.StoredTutorials());
    }

    [Fact]
    public void A_save_past_the_orientation_never_strips_the_planet_and_the_report_says_so()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var planet = host.CurrentPlanet!;
        // Inactive objects are searched too, so a chain that was merely switched off would be
        // found and fail the test.
        Assert.Null(planet.SceneObject.GetComponentInChildren<OrientationTutorialChain>(includeInactive: true));
        Assert.Equal(Vector3.Zero, planet.OxygensHolder!.Transform.Position);
        Assert.True(planet.ResourceProvidersHolder!.ActiveSelf && planet.TreesHolder!.ActiveSelf);
        Assert.True(planet.UnlockAreasController!.GetUnlockAreaById(UnlockAreaId.ResourceSellBuildingUnlockArea)!.ActiveSelf);
        Assert.True(SaveManager.Instance!.CanSave);
        Assert.False(host.World.FindFirst<TutorialInstruction>()!.line!.ActiveSelf);

        // The report is made of untyped dictionaries and lists, so the casts also check its shape.
        var tutorials = (Dictionary<string, object?>)GameReport.Collect(host.World)["tutorials"]!;
        Assert.Equal(["Orientation"], (List<object?>)tutorials["completed"]!);
        Assert.Null(tutorials["active"]);
    }

    [Fact]
    public void The_report_names_the_running_step_and_no_completed_ones_on_a_first_play()
    {
        using var game = OrientationGame.Start();
        // Read without playing a step, so the first one is active and the completed list is empty.
        var tutorials = (Dictionary<string, object?>)GameReport.Collect(game.Host.World)["tutorials"]!;
        Assert.Empty((List<object?>)tutorials["completed"]!);
        Assert.Equal("CollectOxygens", tutorials["active"]);
    }

    [Fact]
    public void A_save_made_before_the_guidance_existed_counts_it_as_done()
    {
        var store = new InMemoryKeyValueStore();
        // The inner block disposes the first game before the second one starts on the same store;
        // both are reached through the same static instances.
        using (var first = new GameHost(store).UntilGameScene().UntilPlanetPlayable())
        {
            // Leaves some progress in the save, and the 50 is looked for again at the end to show
            // that this save was the one loaded.
            ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 50);
            first.Tick();
        }

        // With the tutorial record gone but the progress kept, the store looks like a save from
        // before the guidance.
        store.DeleteKey(TutorialManager.SaveKey);
        // On a store with nothing in it the same firstPlay setting makes the orientation run, so
        // here the progress found in the save must be what marks it as done.
        using var again = new GameHost(store, firstPlay: true).UntilGameScene().UntilPlanetPlayable();
        Assert.Null(again.CurrentPlanet!.SceneObject.GetComponentInChildren<OrientationTutorialChain>(includeInactive: true));
        Assert.Equal(50, ResourceController.Instance!.GetResourceAmount(ResourceType.Money));
        Assert.True(TutorialManager.Instance!.IsTutorialCompleted(TutorialID.Orientation));
    }
}
