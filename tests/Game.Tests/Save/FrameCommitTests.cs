/*
 * Runs the game against in-memory stores and judges it by the committed copy, which is what a kill
 * would leave, rather than by the live objects. A test boots through World, GameHost or PumpGame,
 * acts on the running game, advances frames or quits, then decodes the copy with SaveSnapshot. The
 * pump tests share two helpers: UntilAUnitIsInTheAir brings a game to the risky moment, and
 * OxygenAccountedFor adds up the units across ledger, tank and dome. The last test makes the store
 * refuse flushes and follows the retries.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Domeworks.Game.Tests.PumpTests;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// What reaches the disk, commit by commit, in the real game: related records land together, a kill at any
/// moment loses at most the last frame and never duplicates, and a quit keeps units on their way.
/// </summary>
public sealed class FrameCommitTests
{
    [Fact]
    public void Every_commit_of_three_minutes_of_autoplay_is_a_consistent_game()
    {
        var store = new CommitWatchingStore();
        var problems = new List<string>();
        var commits = 0;
        var lastBubbles = 0;
        var lastFill = new Dictionary<int, float>();
        // Problems are gathered as text and asserted after the loop, so one run lists each bad
        // commit with its number. An assert in here would throw out of the store's event instead.
        store.Committed += committed =>
        {
            commits++;
            var snapshot = SaveSnapshot.Read(committed);
            foreach (var mismatch in snapshot.LedgerBagMismatches()) problems.Add($"commit {commits}: ledger/bag {mismatch}");
            // The last count is updated even after a drop, so counts of 5, 4, 4 report one problem
            // (5 -> 4) and not one for each later commit.
            if (snapshot.CollectedBubbleCount < lastBubbles) problems.Add($"commit {commits}: collected bubbles {lastBubbles} -> {snapshot.CollectedBubbleCount}");
            lastBubbles = snapshot.CollectedBubbleCount;
            foreach (var (id, planet) in snapshot.Planets)
            {
                // A planet seen for the first time is compared with 0, and its first stored ratio
                // becomes the baseline for the next commit.
                if (planet.DomeFillRatio < lastFill.GetValueOrDefault(id)) problems.Add($"commit {commits}: planet {id} fill {lastFill[id]} -> {planet.DomeFillRatio}");
                lastFill[id] = planet.DomeFillRatio;
            }

            problems.AddRange(snapshot.Unreadable.Select(k => $"commit {commits}: {k} unreadable"));
        };

        // Written before the world exists, so the boot already finds the orientation tutorial
        // completed in the store.
        CompletedTutorialsSeed.WriteIfAbsent(store, TutorialID.Orientation);
        using var world = new World(new WorldOptions { Store = store, RethrowExceptions = true, Seed = 1 });
        GameBoot.RegisterScenes(world);
        world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
        AutoPlayer.Attach(world);
        var pickups = 0;
        // 10,800 frames, the three minutes of the test's name at 60 frames a second.
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            var flushes = store.Inner.FlushCount;
            world.Tick(GameHost.Frame);
            Assert.InRange(store.Inner.FlushCount - flushes, 0, 1); // never more than one commit in a frame
            // Taken at frame 10,740, one second before the end, from the last commit's count. A
            // bubble collected in the final second does not help to pass the threshold below.
            if (frame == 60 * 179) pickups = lastBubbles;
        }

        Assert.Empty(problems);
        // An idle game would also leave the problem list empty, so this check and the next prove
        // that there was progress to save.
        Assert.True(pickups > 20, $"the autoplay collected only {pickups} bubbles");
        Assert.True(lastFill.GetValueOrDefault(PlanetContent.EmberId) > 0f, "the dome never grew");
        Assert.Equal(0, world.Capture.ErrorCount);
    }

    [Fact]
    public void A_burst_of_forty_credits_in_one_frame_is_one_commit()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // Gives the start-up a second to settle, so its own saves are not counted against the
        // burst.
        host.Run(1f);
        var flushes = host.Store.FlushCount;

        // Forty separate calls with no tick between them: the flush count may rise by one only if
        // the changes wait and are written together.
        for (var i = 0; i < 40; i++) ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 1);
        host.Tick();

        Assert.Equal(flushes + 1, host.Store.FlushCount);
        Assert.Equal(40, SaveSnapshot.Read(host.Store.CommittedCopy()).Ledger[ResourceType.Money]);
    }

    // ----- the pump: a unit is in the tank, in the air or in the dome, never nowhere -----

    private const int Given = 6;

    /// <summary>Oxygen owned, in the tank and grown into the dome, as the committed store holds it.</summary>
    private static int OxygenAccountedFor(InMemoryKeyValueStore committed, PumpGame game)
    {
        var snapshot = SaveSnapshot.Read(committed);
        // No dome scale in the commit reads as 0 and counts as no growth; putting 0 through the
        // formula below would give a negative number of units.
        var scale = snapshot.Planets.TryGetValue(game.Planet.LevelID, out var planet) ? planet.PlanetDomeScale.X : 0f;
        // Turns the scale back into units. With an initial X of 10 and 0.5 a unit, for example, a
        // stored 11.5 gives 3. Rounding matters because float division may yield 2.9999, which the
        // cast alone would cut to 2.
        var grown = scale == 0f ? 0 : (int)MathF.Round((scale - game.Dome.InitialScale.X) / game.Pump.scaleIncreaseAmountForEachOxygenResource);
        return snapshot.Ledger.GetValueOrDefault(ResourceType.Oxygen) + snapshot.TankAmounts.GetValueOrDefault(game.Planet.PlanetName) + grown;
    }

    /// <summary>Fills the tank and runs until a pumped unit has left the tank and not yet reached the dome.</summary>
    private static PumpGame UntilAUnitIsInTheAir(InMemoryKeyValueStore store, out int strokes, out int growths)
    {
        var game = PumpGame.Start(store: store);
        var taken = 0;
        var grown = 0;
        var previous = game.Tank.CurrentOxygenAmount;
        // Subscribed before the tank is filled, so no change is missed. Filling raises the amount
        // and is ignored; only a drop is a stroke, so 5, 6, 5 counts one. The counters are locals
        // copied out at the end because a lambda cannot capture an out parameter.
        game.Tank.OxygenAmountChanged += (amount, _) =>
        {
            if (amount < previous) taken++;
            previous = amount;
        };
        game.Dome.SizeIncreased += () => grown++;
        game.GiveOxygen(Given);
        game.Fill(Given);
        // Two taken and one grown stops the run; one taken and none grown does not, as at least
        // two strokes are required.
        game.RunUntil(() => taken >= 2 && taken > grown, 20f, "a pumped unit in the air");
        strokes = taken;
        growths = grown;
        return game;
    }

    [Fact]
    public void A_kill_while_a_pumped_unit_is_in_the_air_loses_no_oxygen()
    {
        var store = new InMemoryKeyValueStore();
        using var game = UntilAUnitIsInTheAir(store, out var strokes, out var growths);
        Assert.True(strokes > growths);

        // No quit comes first, so the copy holds only what earlier frames committed. The flying
        // unit must show up there as tank oxygen or as dome growth, or the sum falls to 5.
        Assert.Equal(Given, OxygenAccountedFor(store.CommittedCopy(), game));
    }

    [Fact]
    public void A_quit_while_a_pumped_unit_is_in_the_air_keeps_it_and_the_next_start_shows_it_grown()
    {
        var store = new InMemoryKeyValueStore();
        // Not a using declaration: this game must live until its planet, dome and pump have been
        // read for the count, yet be disposed before the second one starts.
        var game = UntilAUnitIsInTheAir(store, out _, out _);
        game.World.Quit();
        var committed = store.CommittedCopy();
        Assert.Equal(Given, OxygenAccountedFor(committed, game));
        var expectedScale = SaveSnapshot.Read(committed).Planets[game.Planet.LevelID].PlanetDomeScale;
        game.Dispose();

        // The next start begins from the grown dome (and pumps the rest of the tank on).
        using var again = PumpGame.Start(store: committed);
        // At least the stored scale, not equal to it, because the pump may already have grown the
        // dome further while starting. The small margin absorbs float error.
        Assert.True(again.Dome.Transform.LocalScale.X >= expectedScale.X - 1e-4f, $"dome {again.Dome.Transform.LocalScale}, stored {expectedScale}");
        again.Tick();
        Assert.Equal(Given, OxygenAccountedFor(again.Host.Store.CommittedCopy(), again));
    }

    // ----- items flying to the astronaut when the game quits -----

    [Fact]
    public void A_quit_lands_items_in_flight_and_items_waiting_for_their_hand_over()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var planet = host.CurrentPlanet!;
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var bubble = planet.oxygensHolder!.GetComponentsInChildren<Collectable>()[3];
        // Oxygen rocks are excluded so that the single bubble is the only source of oxygen, which
        // makes the expected ledger value exactly 1.
        var rock = planet.resourceProvidersHolder!.GetComponentsInChildren<BreakableResourceProvider>()
            .First(p => p.resourceAmount > 0 && p.resourceType != ResourceType.Oxygen);
        var guid = bubble.GetComponent<SavableObject>()!.GetGuid();
        host.Run(1f);

        Assert.True(bubble.MoveToCollector(astronaut));
        // Damage equal to the rock's strength breaks it in one blow, leaving its ores waiting
        // while the bubble flies.
        rock.GetDamage(rock.strength, astronaut, rock.Transform.Position);
        host.Tick();
        Assert.True(bubble.IsInFlight);
        // Nothing is credited yet, so the 1 found after the quit must come from the quit itself.
        Assert.Equal(0, ResourceController.Instance!.GetResourceAmount(ResourceType.Oxygen));

        host.World.Quit();

        var snapshot = SaveSnapshot.Read(host.Store.CommittedCopy());
        Assert.Equal(1, snapshot.Ledger[ResourceType.Oxygen]);
        Assert.Equal(rock.resourceAmount, snapshot.Ledger[rock.resourceType]);
        Assert.Empty(snapshot.LedgerBagMismatches());
        Assert.Contains(guid, snapshot.CollectedBubbles[planet.PlanetName]);
    }

    // ----- a store that fails -----

    [Fact]
    public void While_saves_fail_the_game_says_so_on_screen_retries_on_a_timer_and_catches_up_afterwards()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var notice = host.World.FindFirst<SaveFailureNotice>()!;
        var saves = SaveManager.Instance!;
        Assert.False(notice.IsShown);

        host.Store.FailNextFlushes = int.MaxValue;
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 7);
        host.Run(3.5f); // tries at once, then 1 s and 2 s later

        Assert.True(notice.IsShown);
        Assert.Equal(SaveFailureNotice.TextFor("Simulated storage failure: the flush was not committed"), notice.text!.Value);
        // The attempts fall at about 0, 1 and 3 seconds, all within the 3.5 run. Three failures
        // but one logged error: retries must not log again.
        Assert.Equal(3, saves.FailureCount);
        Assert.Equal(1, host.World.Capture.ErrorCount);

        host.Store.FailNextFlushes = 0;
        ResourceController.Instance.IncreaseResourceAmount(ResourceType.Money, 1);
        host.RunUntil(() => !saves.IsFailing, 5f, "saving to work again");

        Assert.False(notice.IsShown);
        // 7 from the failing period plus 1 afterwards: the change made while saving failed was
        // kept, not dropped.
        Assert.Equal(8, SaveSnapshot.Read(host.Store.CommittedCopy()).Ledger[ResourceType.Money]);
    }
}
