/*
 * Follows oxygen through the pump machine in the real game: from the ledger into the tank while
 * the player stands in its area, then out again stroke by stroke until it makes the dome grow. A
 * change in the tank's content is what starts and stops the pump, and an animation event is what
 * makes it take a unit. Each test gets its game from Open, which keeps one store for the whole
 * test, so opening again acts as a restart. Further tests cover upgrades and saved content,
 * including unusable values.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.PoolManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.PumpTests;

public sealed class PumpMachineTests : IDisposable
{
    private const float Step = PlanetContent.DomeGrowthStep;
    private const float YRatio = PlanetContent.DomeGrowthYRatio;

    /// <summary>Clip length over speed: one "Pump" event every 2.5 s at the design speed.</summary>
    private const float PumpPeriod = PumpContent.PumpClipLength / PumpContent.PumpSpeed;

    /// <summary>The wave's opacity as it leaves the pump.</summary>
    private static readonly float WaveStartAlpha = PumpContent.BuildShockWave().GetComponentInChildren<MeshRenderer>(true)!.Material.Color.A;

    /// <summary>
    /// Outlives the individual games of one test. xUnit creates a new instance of the class for
    /// each test case, so nothing stored here reaches another case.
    /// </summary>
    private readonly InMemoryKeyValueStore _store = new();
    private PumpGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Ends the previous game before starting the next, so two games never run side by side and
    /// references from the earlier one must not be used afterwards.
    /// </summary>
    private PumpGame Open(int planetId = 1, Action? beforePlanet = null)
    {
        _game?.Dispose();
        _game = PumpGame.Start(planetId, _store, beforePlanet);
        return _game;
    }

    private static ObjectPool PoolOf(Pools.Types type) => PoolManager.Instance!.GetObjectPool(type)!;

    /// <summary>
    /// The tolerance is inclusive. A NaN on either side fails, because the comparison is then
    /// false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The expected number is the smaller of what is held and what fits: holding 8 with room for 3
    /// moves 3 and leaves 5 in the ledger.
    /// </summary>
    [Theory]
    [InlineData(5, 50, 5)] // the ledger runs out
    [InlineData(0, 50, 0)] // nothing to give
    [InlineData(8, 3, 3)] // the tank is full
    public void The_tank_draws_one_unit_per_interval_while_the_player_stands_there_until_the_ledger_is_empty_or_the_tank_full(
        int held, int capacity, int expected)
    {
        var game = Open();
        var tank = game.Tank;
        // Set on the running tank before anyone walks in, so the limit holds from the first unit
        // on.
        tank.capacity = capacity;
        game.GiveOxygen(held);
        var gifts = new List<float>();
        var changes = new List<(int, int)>();
        tank.OxygenGiven += () => gifts.Add(game.Host.Now);
        tank.OxygenAmountChanged += (amount, cap) => changes.Add((amount, cap));
        // Taken before any transfer as the baseline: one item fewer while a unit is in flight, and
        // the same number again once all have arrived.
        var itemsWaiting = PoolOf(Pools.Types.Oxygen).PassiveCount;

        game.WalkIn();
        var entered = game.Host.Now;
        Assert.Same(game.User.GetComponent<Collector>(), tank.CurrentCollector);
        if (expected > 0)
        {
            game.RunUntil(() => gifts.Count == 1, 1f, "the first unit");

            // The first unit is on its way from the astronaut into the tank.
            Assert.Equal(itemsWaiting - 1, PoolOf(Pools.Types.Oxygen).PassiveCount);
        }

        // Well before the pump's first stroke takes anything out again.
        game.Run(1f);

        Assert.Equal(expected, gifts.Count);
        Assert.Equal(expected, tank.CurrentOxygenAmount);
        Assert.Equal(held - expected, PumpGame.Ledger);
        Assert.Equal(held - expected, game.Bag.GetResourceAmount(ResourceType.Oxygen));
        // One report per unit, in ascending order. With room for 3 that is (1, 3), (2, 3), (3, 3);
        // with nothing to give the range is empty and no report may come.
        Assert.Equal(Enumerable.Range(1, expected).Select(n => (n, capacity)), changes);
        Assert.Equal($"{expected}/{capacity}", tank.resourceIndicator!.Text);
        // The player is still in the area, so a zero timer shows that it does not keep counting
        // when no unit can be moved.
        Assert.Equal(0f, tank.GatherTimer);
        Assert.Equal(itemsWaiting, PoolOf(Pools.Types.Oxygen).PassiveCount);
        for (var i = 0; i < gifts.Count; i++)
        {
            // The frame the area reports the astronaut already counts toward the first interval.
            var gap = gifts[i] - (i == 0 ? entered - PumpGame.Frame : gifts[i - 1]);
            // Units move only on frames, so an interval may run over by up to one frame but must
            // not fall short. The small extra margin absorbs float error.
            Assert.InRange(gap, tank.gatherFrequency - 1e-4f, tank.gatherFrequency + PumpGame.Frame + 1e-4f);
        }
    }

    [Fact]
    public void Leaving_in_the_middle_of_an_interval_resets_it_and_coming_back_waits_a_full_interval()
    {
        var game = Open();
        var tank = game.Tank;
        game.GiveOxygen(10);
        var gifts = new List<float>();
        tank.OxygenGiven += () => gifts.Add(game.Host.Now);

        game.WalkIn();
        game.RunUntil(() => gifts.Count == 1, 1f, "the first unit");
        // A few frames into the second interval, so that there is a partly filled timer for
        // leaving to clear.
        game.Tick(3);
        Assert.True(tank.GatherTimer > 0f);

        game.WalkOut();
        Assert.Equal(0f, tank.GatherTimer);
        game.Run(0.5f);
        Assert.Single(gifts);

        game.WalkIn();
        var back = game.Host.Now - PumpGame.Frame;
        game.RunUntil(() => gifts.Count == 2, 1f, "the next unit");
        Assert.InRange(gifts[1] - back, tank.gatherFrequency - 1e-4f, tank.gatherFrequency + PumpGame.Frame + 1e-4f);
    }

    [Fact]
    public void A_switched_off_area_stops_the_drawing_of_whoever_stands_in_it_until_it_is_switched_on_again()
    {
        var game = Open();
        var tank = game.Tank;
        game.GiveOxygen(10);
        game.WalkIn();
        game.RunUntil(() => tank.CurrentOxygenAmount == 1, 1f, "the first unit");

        tank.SetInteractionAreaActive(false);
        game.Run(0.5f);
        Assert.Equal(1, tank.CurrentOxygenAmount);
        Assert.Null(tank.CurrentCollector);

        // No new walk-in follows: the area has to pick up whoever is already standing inside.
        tank.SetInteractionAreaActive(true);
        game.RunUntil(() => tank.CurrentOxygenAmount == 2, 0.3f, "drawing to resume");
    }

    [Fact]
    public void Each_pump_stroke_takes_a_unit_sends_a_wave_and_an_item_up_and_grows_the_dome_by_one_step_until_the_tank_is_empty()
    {
        var game = Open();
        var pump = game.Pump;
        var dome = game.Dome;
        var start = dome.Transform.LocalScale;
        Assert.Equal(0f, pump.CurrentPumpSpeed);

        // Exactly as much as the tank then takes, so the ledger is empty and later changes in the
        // tank can only be strokes.
        game.GiveOxygen(3);
        game.Fill(3);
        Assert.Equal(PumpContent.PumpSpeed, pump.CurrentPumpSpeed);
        // The speed must also reach the animator, since its clip raises the events that drive the
        // strokes.
        Assert.Equal(PumpContent.PumpSpeed, pump.pumpAnimator!.GetFloat(PumpMachineBuilding.PumpSpeedParameterName));

        var growths = new List<float>();
        dome.SizeIncreased += () => growths.Add(game.Host.Now);
        var taken = 0;
        // Subscribed after filling, so this counts only units going out.
        game.Tank.OxygenAmountChanged += (_, _) => taken++;

        // The first stroke: the unit leaves the tank at once, the wave starts on the ground at no size.
        game.RunUntil(() => taken == 1, PumpPeriod + 0.5f, "the first stroke");
        Assert.Equal(2, game.Tank.CurrentOxygenAmount);
        // The unit has left the tank, but the dome must wait until the item has risen.
        Assert.Empty(growths);
        var wave = PoolOf(Pools.Types.PumpMachineShockWave).tempObject!.GetComponent<PumpShockWave>()!;
        Assert.True(wave.IsRunning);
        Assert.Equal(pump.Transform.Position + Vector3.UnitY * PumpMachineBuilding.ShockWaveHeight, wave.Transform.Position);

        // The item reaches its height in 0.1 s; there it bursts and the dome grows by the pump's step.
        game.RunUntil(() => growths.Count == 1, 0.3f, "the first growth");
        var blast = PoolOf(Pools.Types.PumpMachineOxygenBlastParticle).tempObject!;
        Assert.True(blast.ActiveSelf);
        var top = pump.pumpPoint!.Position + Vector3.UnitY * pump.pumpedOxygenPumpYIncreaseAmount;
        Assert.True(Vector3.Distance(top, blast.Transform.Position) < 1e-3f);
        // Width grows by the full step, height by the step times the ratio.
        AssertNear(start.X + Step, dome.Transform.LocalScale.X);
        AssertNear(start.Y + Step * YRatio, dome.Transform.LocalScale.Y);

        // Halfway through its life the wave is about half the dome's radius wide and faded as far as it grew; then it goes home.
        game.Run(wave.duration / 2f - 0.1f);
        // Scale is a diameter, so half the dome's starting width is its radius and the result is
        // the share of it the wave has covered. The run before this is 0.1 s short of half the
        // duration because the item's rise has already used that time.
        var grown = wave.Transform.LocalScale.X / (start.X / 2f);
        Assert.InRange(grown, 0.4f, 0.6f);
        // Opacity falls in step with growth: at a share of 0.5, half the starting opacity is left.
        AssertNear(wave.Material!.Color.A, WaveStartAlpha * (1f - grown), 0.02f);
        // Together with the time already passed this comes to about 0.1 s more than the wave's
        // duration, enough for it to finish.
        game.Run(wave.duration / 2f + 0.1f);
        Assert.False(wave.SceneObject.ActiveSelf);
        // The wave is a pooled object, so its opacity must be restored or the next stroke would
        // send out a faded one.
        Assert.Equal(WaveStartAlpha, wave.Material.Color.A);

        // Both conditions are needed: the tank is empty at the third stroke, while the third
        // growth comes only after that item has risen.
        game.RunUntil(() => game.Tank.CurrentOxygenAmount == 0 && growths.Count == 3, 2 * PumpPeriod + 1f, "the tank to run dry");
        Assert.Equal(0f, pump.CurrentPumpSpeed);
        AssertNear(start.X + 3 * Step, dome.Transform.LocalScale.X);
        AssertNear(start.Y + 3 * Step * YRatio, dome.Transform.LocalScale.Y);
        // Each growth trails its stroke by the same rise time, so the gaps between growths equal
        // the pump's period. Two frames of slack cover rounding at both ends.
        for (var i = 1; i < growths.Count; i++) AssertNear(PumpPeriod, growths[i] - growths[i - 1], 2 * PumpGame.Frame);

        // A stopped pump pumps nothing, and a stray stroke of an empty tank or another event grows nothing.
        var transmitter = pump.SceneObject.GetComponentInChildren<AnimatorEventTransmitter>()!;
        transmitter.TriggerAnimationEvent(PumpMachineBuilding.PumpEventName);
        transmitter.TriggerAnimationEvent("Step");
        game.Run(PumpPeriod * 2f);
        Assert.Equal(3, growths.Count);
        Assert.Equal(0, game.Tank.CurrentOxygenAmount);
    }

    [Fact]
    public void A_full_tank_takes_no_more_until_a_stroke_makes_room()
    {
        var game = Open();
        var tank = game.Tank;
        // A small limit fills within a second, before the first stroke is due. Of the 10 units
        // given, 8 must then stay in the ledger.
        tank.capacity = 2;
        game.GiveOxygen(10);
        game.WalkIn();
        game.RunUntil(() => tank.CurrentOxygenAmount == 2, 1f, "a full tank");
        Assert.True(tank.resourceIndicator!.IsMaxIndicatorShown);

        game.Run(0.5f);
        Assert.Equal(8, PumpGame.Ledger);

        var levels = new List<int>();
        tank.OxygenAmountChanged += (amount, _) => levels.Add(amount);
        game.RunUntil(() => levels.Count == 2, PumpPeriod, "a stroke and a refill");
        Assert.Equal([1, 2], levels);
        Assert.Equal(7, PumpGame.Ledger);
    }

    /// <summary>
    /// Picks which of the three upgradable values a theory row checks. It has to be public because
    /// it is a parameter type of a public test method.
    /// </summary>
    public enum Setting
    {
        Speed,
        Capacity,
        Amount,
    }

    /// <summary>
    /// Rows give planet, setting, purchases, whether a definition exists, whether the purchase
    /// comes before the start, and the expected value. On planet 1 each capacity purchase adds 25
    /// to the authored 50, so one gives 75 and two give 100; each amount purchase adds 0.02 to 0.1,
    /// so three give 0.16.
    /// </summary>
    [Theory]
    [InlineData(1, Setting.Speed, 2, true, false, 0.7f)]
    [InlineData(1, Setting.Capacity, 1, true, false, 75f)]
    [InlineData(1, Setting.Amount, 3, true, false, 0.16f)]
    [InlineData(1, Setting.Capacity, 2, true, true, 100f)] // bought before the planet opened: read at start
    [InlineData(1, Setting.Speed, 3, true, true, 0.85f)]
    [InlineData(2, Setting.Capacity, 2, true, false, 120f)]
    [InlineData(2, Setting.Amount, 1, true, false, 0.13f)]
    [InlineData(1, Setting.Capacity, 2, false, false, 50f)] // no definition: the authored value stays
    [InlineData(1, Setting.Amount, 2, false, false, 0.1f)]
    public void Upgrade_values_replace_the_pumps_speed_capacity_and_step(int planetId, Setting setting, int purchases, bool defined,
        bool beforeStart, float expected)
    {
        var target = UpgradeDefinitions.PumpMachineTargetOf(planetId);
        var type = setting switch
        {
            Setting.Speed => UpgradeType.PumpMachinePumpSpeed,
            Setting.Capacity => UpgradeType.PumpMachineCapacity,
            _ => UpgradeType.PumpMachinePumpAmount,
        };

        // Raises the levels without announcing them. Before the start that is enough, because the
        // values are read when the planet opens; a running game also needs the UpgradeApplied
        // event sent below.
        void Buy()
        {
            var manager = GameUpgradesManager.Instance!;
            if (!defined) manager.allUpgrades.RemoveAll(u => u.targetId == target);
            for (var i = 0; i < purchases; i++) manager.IncreaseUpgradeLevel(target, type);
        }

        var game = beforeStart ? Open(planetId, Buy) : Open(planetId);
        if (!beforeStart)
        {
            Buy();
            // The upgrade passed along carries only its target and type, so the pump cannot take
            // the new value from the event's argument.
            EventManager.Get<UpgradeApplied>().Execute(target, new Upgrade { targetId = target, upgradeType = type });
        }

        var actual = setting switch
        {
            Setting.Speed => game.Pump.pumpSpeed,
            Setting.Capacity => game.Tank.Capacity,
            _ => game.Pump.scaleIncreaseAmountForEachOxygenResource,
        };
        AssertNear(expected, actual, 1e-5f);
        // The indicator must show the new capacity at once, although no oxygen has moved.
        if (setting == Setting.Capacity) Assert.Equal($"0/{expected}", game.Tank.resourceIndicator!.Text);
    }

    [Fact]
    public void A_bought_step_counts_for_the_next_unit_while_a_bought_speed_waits_for_the_tank_to_run_dry()
    {
        var game = Open();
        var pump = game.Pump;
        var dome = game.Dome;
        var target = UpgradeTargetId.PumpMachineP1;
        game.GiveOxygen(3);
        // Puts two of the three units in the tank and keeps one in the ledger for the refill at
        // the end.
        game.Fill(2);
        var sizes = new List<(float Time, float X)>();
        dome.SizeIncreased += () => sizes.Add((game.Host.Now, dome.Transform.LocalScale.X));
        game.RunUntil(() => sizes.Count == 1, PumpPeriod + 0.5f, "the first growth");

        // Both upgrades arrive between two strokes, with one unit left in the tank, so the next
        // stroke shows which of them takes effect straight away.
        foreach (var type in new[] { UpgradeType.PumpMachinePumpAmount, UpgradeType.PumpMachinePumpSpeed })
        {
            GameUpgradesManager.Instance!.IncreaseUpgradeLevel(target, type);
            EventManager.Get<UpgradeApplied>().Execute(target, GameUpgradesManager.Instance.GetUpgradeByUpgradeType(type, target)!);
        }

        game.RunUntil(() => sizes.Count == 2, PumpPeriod + 0.5f, "the second growth");
        // The second growth already uses the bought step, 0.1 plus 0.02, while its distance in
        // time still follows the old speed.
        AssertNear(0.12f, sizes[1].X - sizes[0].X);
        AssertNear(PumpPeriod, sizes[1].Time - sizes[0].Time, 2 * PumpGame.Frame);
        Assert.Equal(0f, pump.CurrentPumpSpeed);

        // Filling the empty tank starts the pump anew, and only this start picks up the bought
        // speed.
        game.Fill(1);
        Assert.Equal(0.55f, pump.CurrentPumpSpeed);
    }

    [Fact]
    public void The_tank_content_is_saved_with_every_change_and_comes_back_after_a_restart_with_the_pump_running()
    {
        var game = Open();
        game.GiveOxygen(4);
        game.Fill(4);
        var key = Planet1Key();
        Assert.Equal(4, StoredAmount(key));

        // Closed before the first stroke: the next start finds 4 units and pumps them.
        var restored = Open();
        var dome = restored.Dome;
        // The first report after the restart carries the full stored amount with the pump already
        // running, which shows that restoring went through the normal change event.
        Assert.Equal((4, PumpContent.PumpSpeed), restored.History[0]);
        Assert.Equal(PumpContent.PumpSpeed, restored.Pump.CurrentPumpSpeed);
        // Compared with the current amount, not with 4, because strokes may already have happened
        // by the time the planet is playable.
        Assert.Equal($"{restored.Tank.CurrentOxygenAmount}/50", restored.Tank.resourceIndicator!.Text);

        restored.RunUntil(() => restored.Tank.CurrentOxygenAmount == 0, 4 * PumpPeriod + 1f, "the restored units to be pumped");
        restored.Run(0.3f);
        // The dome starts from its initial size, since the first game closed before any stroke.
        // The short run before this lets the last item finish rising.
        AssertNear(dome.InitialScale.X + 4 * Step, dome.Transform.LocalScale.X);
        Assert.Equal(0, StoredAmount(key));
        Assert.Equal(0f, restored.Pump.CurrentPumpSpeed);
    }

    /// <summary>
    /// A negative number is raised to 0 and still reported, whereas text is rejected with a logged
    /// error and no report at all.
    /// </summary>
    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(-3, 0, false)]
    [InlineData("lots", 0, true)]
    public void A_restored_tank_starts_the_pump_and_bad_stored_content_reads_as_empty(object stored, int expected, bool logged)
    {
        var game = Open();
        var key = Planet1Key();
        var record = new ObjectSaveData
        {
            guid = game.Tank.GetComponent<SavableObject>()!.GetGuid(),
            savableObjectsControllerId = PumpContent.SavableObjectsControllerId,
        };
        // Stored as a plain object so that the rows can put in a value of the wrong type.
        record.SetGenericValue(PumpMachineBuildingTankController.OxygenAmountKey, stored);
        // Writes a whole controller record under the controller's own key, with the tank's record
        // inside. StoredAmount, by contrast, reads the separate entry below that key.
        SaveManager.Instance!.SaveData(key, new SavableObjectsControllerSaveData { prePlacedObjectsSaveData = { record } });

        var restored = Open();
        var dome = restored.Dome;
        var speed = expected > 0 ? PumpContent.PumpSpeed : 0f;

        // The restored content is reported like any other change, and that is what starts the pump.
        if (logged) Assert.Empty(restored.History);
        else Assert.Equal((expected, speed), restored.History[0]);
        Assert.Equal(speed, restored.Pump.CurrentPumpSpeed);
        // Compared in both directions, so the rows with a usable number also fail if this error is
        // logged.
        Assert.Equal(logged, restored.World.Capture.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("is not a whole number")));
        if (expected == 0)
        {
            Assert.Equal(0, restored.Tank.CurrentOxygenAmount);
            return;
        }

        // Every stroke since takes one of the restored units into the air (the last one may still be rising).
        restored.Run(PumpPeriod + 0.2f);
        // The first entry is the restore itself and each later one is a stroke: three entries mean
        // two strokes, leaving 10 of 12 units.
        var strokes = restored.History.Count - 1;
        // Turns the dome's growth back into a number of steps; rounding removes the float error
        // built up over repeated additions.
        var grown = (int)MathF.Round((dome.Transform.LocalScale.X - dome.InitialScale.X) / Step);
        Assert.True(strokes >= 1);
        Assert.Equal(expected - strokes, restored.Tank.CurrentOxygenAmount);
        Assert.InRange(grown, strokes - 1, strokes);
    }

    private static string Planet1Key() => "Planet1_" + PumpContent.SavableObjectsControllerId;

    /// <summary>The tank's amount as its own record in the store holds it (the controller's one object).</summary>
    private static object? StoredAmount(string key)
    {
        // Single makes the test fail if there is no entry below the controller's key or more than
        // one. The lookup uses the current world, so a game must be open.
        var recordKey = World.Current.Store.Keys.Single(k => k.StartsWith(key + "/", StringComparison.Ordinal));
        var record = SaveManager.Instance!.LoadSaveData<ObjectSaveData>(recordKey);
        return record?.GetValueByKey(PumpMachineBuildingTankController.OxygenAmountKey);
    }
}
