/*
 * Turns the live state of a run into one nested dictionary of plain values: numbers, strings,
 * booleans, lists and further dictionaries. Collect goes from singleton to singleton and writes a
 * section under a fixed key; the Add helpers write into the same dictionary and return nothing. A
 * service that is null or gone usually leaves its key out, while a few keys are written with null
 * instead, so a reader must handle both and not take either for zero. Objects found early in
 * Collect, such as the planet, the dome and the player, are reused by later sections. Before
 * listing the milestones, Collect has PlayMilestones take one more look at the game.
 */
using Domeworks.Engine;

/// <summary>
/// The game's part of a run report: where the astronaut is, the dome, the ledger and bought upgrades.
/// Read once at the end of a run, so clarity wins over allocation here.
/// </summary>
public static class GameReport
{
    /// <summary>
    /// The sections do not depend on each other's results, only on the locals declared above them,
    /// so a section can be moved as long as the player, levels and planet locals still come first.
    /// The world is needed for the sound and analytics counts; the rest is reached through static
    /// instances.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Collect(World world)
    {
        var report = new Dictionary<string, object?>();
        var levels = LevelManager.Instance;
        // This key is written in either case; null means that no level manager was there.
        report["planetId"] = levels is null || Component.IsGone(levels) ? null : levels.CurrentLevelID;

        var dome = levels?.CurrentPlanet?.PlanetDome;
        var player = GameManager.Instance?.Player;
        var movement = player?.GetComponent<PlayerMovementController>();
        if (player is not null && !Component.IsGone(player))
        {
            var position = player.Transform.Position;
            // The distance is null rather than 0 when there is no dome, so 0 can be read as
            // standing on its centre. A player without a movement controller reports isJumpingBack
            // as false.
            report["player"] = new Dictionary<string, object?>
            {
                ["x"] = Round(position.X),
                ["z"] = Round(position.Z),
                ["distanceFromDomeCenter"] = dome is null || Component.IsGone(dome)
                    ? null
                    : Round(MathX.FlatDistance(position, dome.Transform.Position)),
                ["isJumpingBack"] = movement?.IsJumpingBack ?? false,
            };
        }

        if (dome is not null && !Component.IsGone(dome))
        {
            report["dome"] = new Dictionary<string, object?>
            {
                ["radius"] = Round(dome.DomeRadius),
                ["fillRatio"] = Round(dome.FillRatio),
            };
        }

        var ledger = ResourceController.Instance;
        if (ledger is not null && !Component.IsGone(ledger))
        {
            var amounts = new Dictionary<string, object?>();
            // The entry supplies just the type; the amount is asked of the ledger. Assigning by
            // index means a type listed twice overwrites its own value, where Add would throw.
            foreach (var entry in ledger.resources) amounts[entry.resourceType.ToString()] = ledger.GetResourceAmount(entry.resourceType);
            report["resources"] = amounts;
        }

        var upgrades = GameUpgradesManager.Instance;
        if (upgrades is not null && !Component.IsGone(upgrades))
        {
            var bought = new Dictionary<string, object?>();
            foreach (var upgrade in upgrades.allUpgrades)
            {
                var level = upgrades.GetUpgradeLevel(upgrade.targetId, upgrade.upgradeType);
                // Level 1 is the state before any purchase, so it gets no entry. The value is the
                // level reached, not the number of purchases: a level of 3 is written as 3 and
                // stands for two bought steps.
                if (level > 1) bought[$"{upgrade.targetId}/{upgrade.upgradeType}"] = level;
            }

            report["upgrades"] = bought;
        }

        var bag = player?.GetComponent<ResourceBag>();
        if (bag is not null && !Component.IsGone(bag))
        {
            report["bag"] = new Dictionary<string, object?>
            {
                ["current"] = bag.CurrentAmount,
                ["capacity"] = bag.Capacity,
                ["unlimited"] = bag.HasUnlimitedCapacity,
            };
        }

        var planet = levels?.CurrentPlanet;
        // Inactive objects are searched too, so the tank is reported even while its building is
        // switched off. With no planet or no tank, the key is left out.
        var tank = planet?.SceneObject.GetComponentInChildren<PumpMachineBuildingTankController>(includeInactive: true);
        if (tank is not null)
        {
            report["pump"] = new Dictionary<string, object?>
            {
                ["tankAmount"] = tank.CurrentOxygenAmount,
                ["capacity"] = tank.Capacity,
            };
        }

        if (planet is not null)
        {
            var unlocked = new List<object?>();
            foreach (var area in planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true))
            {
                // Names go into a list, so two unlocked areas with the same name both show. An
                // empty list means a planet with nothing unlocked, while a missing key means no
                // planet.
                if (area.IsUnlocked) unlocked.Add(area.Name);
            }

            report["unlocked"] = unlocked;
        }

        var collectables = CollectablesController.Instance;
        if (collectables is not null && !Component.IsGone(collectables))
        {
            var loose = 0;
            foreach (var item in collectables.AllCollectables)
            {
                // The gone test comes first so that IsLoose is not read from an item that has been
                // destroyed but is still listed.
                if (!Component.IsGone(item) && item.IsLoose) loose++;
            }

            report["looseItems"] = loose;
        }

        var pools = Torvin.PoolManager.PoolManager.Instance;
        if (pools is not null && !Component.IsGone(pools))
        {
            var counts = new Dictionary<string, object?>();
            foreach (var pool in pools.pools)
            {
                // Keyed by the pool's type, so if two pools shared a type the later one would
                // replace the earlier in the report.
                counts[pool.PoolType.ToString()] = new Dictionary<string, object?>
                {
                    ["inUse"] = pool.InUseCount,
                    ["passive"] = pool.PassiveCount,
                };
            }

            report["pools"] = counts;
        }

        var powerUps = PowerUpsController.Instance;
        if (powerUps is not null && !Component.IsGone(powerUps))
        {
            var running = new List<object?>();
            foreach (var powerUp in powerUps.ActivePowerUps)
            {
                // A destroyed power-up can still be in the list, so it is passed over before its
                // values are read. If all are passed over, the section is still written, as an
                // empty list.
                if (Component.IsGone(powerUp)) continue;
                running.Add(new Dictionary<string, object?>
                {
                    ["id"] = powerUp.PowerUpID.ToString(),
                    ["secondsLeft"] = Round(powerUp.RemainingDuration),
                    ["duration"] = Round(powerUp.ExpireDuration),
                });
            }

            report["powerUps"] = running;
        }

        // AddVillage reads the planet at once and needs it non-null. The next two accept null: the
        // fog share is then written as null, and the completed tutorials are still listed.
        if (planet is not null) AddVillage(report, planet);
        AddFogCleared(report, planet);
        AddTutorials(report, planet);

        var population = PopulationDataManager.Instance;
        if (population is not null && !Component.IsGone(population)) report["incomePaid"] = population.IncomePaid;

        var civilization = PlanetCivilizationController.Instance;
        var planetRecords = PlanetSaveManager.Instance;
        if (civilization is not null && !Component.IsGone(civilization) && planetRecords is not null)
        {
            var started = new Dictionary<string, object?>();
            foreach (var id in civilization.StartedCivilizationPlanetIds)
            {
                // The time left is the duration of the next level minus the time already counted,
                // held at 0: with a duration of 60 and a timer of 45.5 it is 14.5, and with a
                // timer of 61 it is 0 rather than -1.
                started["planet" + id] = new Dictionary<string, object?>
                {
                    ["level"] = planetRecords.GetCivilizationLevel(id),
                    ["secondsLeft"] = Round(MathF.Max(0f, civilization.GetNextLevelDuration(id) - planetRecords.GetCivilizationTimer(id))),
                };
            }

            report["civilization"] = started;
        }

        AddPlanetsVisited(report);

        var health = player?.GetComponent<PlayerDamageController>();
        if (health is not null && !Component.IsGone(health))
        {
            report["health"] = new Dictionary<string, object?>
            {
                ["current"] = Round(health.Health),
                ["max"] = Round(health.MaxHealth),
                ["deaths"] = health.Deaths,
            };
        }

        var enemies = EnemyStatistics.Current;
        // The creature counters have no presence test, so this key and lootFromCreatures are in
        // every report, with zeros or an empty dictionary when nothing happened.
        report["enemies"] = new Dictionary<string, object?>
        {
            ["alive"] = enemies.Alive,
            ["spawned"] = enemies.Spawned,
            ["killed"] = enemies.Killed,
        };
        var loot = new Dictionary<string, object?>();
        foreach (var (type, amount) in enemies.LootCollected) loot[type.ToString()] = amount;
        report["lootFromCreatures"] = loot;

        var purchases = Torvin.IAPManager.InAppPurchaseManager.Instance;
        if (purchases is not null && !Component.IsGone(purchases))
        {
            var perProduct = new Dictionary<string, object?>();
            // A product appears here if the manager holds a count for it; what is absent was not
            // counted, which differs from a row of zeros.
            foreach (var (product, count) in purchases.PurchaseCounts)
            {
                perProduct[product.ToString()] = new Dictionary<string, object?>
                {
                    ["completed"] = count.Completed,
                    ["failed"] = count.Failed,
                    ["restored"] = count.Restored,
                };
            }

            report["purchases"] = perProduct;
        }

        var gameRecord = GameSaveDataController.Instance;
        if (gameRecord is not null && !Component.IsGone(gameRecord)) report["noAds"] = gameRecord.IsNoAdsPurchased();

        var analytics = GameEventManager.Instance;
        if (analytics is not null && !Component.IsGone(analytics))
        {
            var offers = new Dictionary<string, object?>();
            foreach (var (type, count) in analytics.OfferCounts)
            {
                offers[type.ToString()] = new Dictionary<string, object?>
                {
                    ["shown"] = count.Shown,
                    ["accepted"] = count.Accepted,
                    ["declined"] = count.Declined,
                };
            }

            report["offers"] = offers;
        }

        var sounds = new Dictionary<string, object?>();
        // Ordinal sorting does not depend on the machine's culture, so reports of two runs line
        // up. The order carries over because a Dictionary that is only added to enumerates, in
        // practice, in insertion order.
        foreach (var (cue, count) in world.Sound.PlayedCounts.OrderBy(p => p.Key, StringComparer.Ordinal)) sounds[cue] = count;
        report["sounds"] = sounds;

        var milestones = PlayMilestones.Instance;
        if (milestones is not null && !Component.IsGone(milestones))
        {
            // This has to run before Reached is read. If the last regular look was at 59.0 s and
            // the dome passed a tenth at 59.4 s, that step would otherwise be missing from the
            // report.
            milestones.Check();
            var reached = new Dictionary<string, object?>();
            // Times are rounded to a tenth of a second, so ties are common; OrderBy is stable and
            // leaves tied steps in the order the source gives them.
            foreach (var (name, seconds) in milestones.Reached.OrderBy(p => p.Value)) reached[name] = seconds;
            report["milestones"] = reached;
        }

        var sdk = Torvin.VelkoSdk.VelkoSdkBase.InstanceOrNull;
        if (sdk is not null)
        {
            var ads = new Dictionary<string, object?>();
            foreach (var (format, counters) in sdk.Ads.Counters)
            {
                ads[format.ToString()] = new Dictionary<string, object?>
                {
                    ["requested"] = counters.Requested,
                    ["shown"] = counters.Shown,
                    ["failed"] = counters.Failed,
                };
            }

            report["ads"] = ads;
        }

        AddAnalyticsEvents(report, world);
        return report;
    }

    /// <summary>The share (0..1) of the current planet uncovered by the fog of war.</summary>
    private static void AddFogCleared(Dictionary<string, object?> report, Planet? planet)
    {
        var fog = planet?.FogOfWarController;
        // The key is written even without a planet or fog; null then sets "no fog to measure"
        // apart from 0, which means nothing is cleared.
        report["fogCleared"] = fog is null || Component.IsGone(fog) ? null : Round(fog.ClearedShare);
    }

    /// <summary>How many events of each name went to the analytics file, in name order.</summary>
    private static void AddAnalyticsEvents(Dictionary<string, object?> report, World world)
    {
        var counts = new Dictionary<string, object?>();
        foreach (var (name, count) in world.Analytics.CountsByName.OrderBy(p => p.Key, StringComparer.Ordinal)) counts[name] = count;
        report["analyticsEvents"] = counts;
    }

    /// <summary>
    /// The planet must not be null. The population key is left out when the planet has no
    /// population controller, but the village key is always written, as an empty list if there are
    /// no villages.
    /// </summary>
    private static void AddVillage(Dictionary<string, object?> report, Planet planet)
    {
        var populationController = planet.SceneObject.GetComponentInChildren<PlanetPopulationController2>(includeInactive: true);
        if (populationController is not null)
        {
            report["population"] = new Dictionary<string, object?>
            {
                ["current"] = populationController.CurrentPopulation,
                ["capacity"] = populationController.PopulationCapacity,
            };
        }

        var villages = new List<object?>();
        foreach (var village in planet.SceneObject.GetComponentsInChildren<PlanetVillage>(includeInactive: true))
        {
            var houses = new List<object?>();
            foreach (var house in village.SceneObject.GetComponentsInChildren<CitizenHouse>(includeInactive: true))
            {
                // Whether a house is unlocked is read from its object being active in the
                // hierarchy, so a house below a switched-off parent counts as locked. This is why
                // the search includes inactive houses: without it the locked ones would vanish
                // from the list.
                houses.Add(new Dictionary<string, object?>
                {
                    ["name"] = house.Name,
                    ["unlocked"] = house.SceneObject.ActiveInHierarchy,
                    ["level"] = house.Level,
                    ["citizens"] = house.CitizenAmount,
                    ["rooms"] = house.RoomCapacity,
                });
            }

            // The totals come from the village itself and are not summed from the houses above. A
            // village without a money stack reports a stack of 0.
            villages.Add(new Dictionary<string, object?>
            {
                ["name"] = village.Name,
                ["houses"] = houses,
                ["citizens"] = village.TotalCitizenAmount,
                ["capacity"] = village.TotalCitizenCapacity,
                ["stack"] = village.MoneyStackController?.GetMoneyAmountInStack() ?? 0,
            });
        }

        report["village"] = villages;
    }

    /// <summary>The tutorials remembered as done, in the order they were, and the step that runs now (none when none does).</summary>
    private static void AddTutorials(Dictionary<string, object?> report, Planet? planet)
    {
        var tutorials = TutorialManager.Instance;
        if (tutorials is null || Component.IsGone(tutorials)) return;
        var completed = new List<object?>();
        foreach (var id in tutorials.CompletedTutorialIds) completed.Add(id.ToString());
        Tutorial? active = null;
        var chain = planet?.SceneObject.GetComponentInChildren<TutorialChain>(includeInactive: true);
        if (chain is not null && !Component.IsGone(chain)) active = chain.CurrentTutorial;
        // The chain's current tutorial wins. Only when it gives none does the first running
        // tutorial that is not gone take its place; later ones are ignored because active is then
        // set.
        foreach (var running in tutorials.ActiveTutorials)
        {
            if (active is null && !Component.IsGone(running)) active = running;
        }

        report["tutorials"] = new Dictionary<string, object?>
        {
            ["completed"] = completed,
            ["active"] = active?.tutorialID.ToString(),
        };
    }

    /// <summary>
    /// The float is widened to double before rounding, which drops the widening noise: 0.1f becomes
    /// 0.10000000149 and then 0.1. Exact midpoints go to the even digit, so 0.0625 gives 0.062.
    /// </summary>
    private static double Round(float value) => Math.Round(value, 3);

    /// <summary>The planets shown in this run: each once in the order first reached, and every arrival with its game second.</summary>
    private static void AddPlanetsVisited(Dictionary<string, object?> report)
    {
        var selection = PlanetSelectionController.Instance;
        if (selection is null || Component.IsGone(selection)) return;
        var planets = new List<object?>();
        var arrivals = new List<object?>();
        foreach (var (planetId, second) in selection.Visits)
        {
            // Visits to planets 1, 2 and 1 again give planets [1, 2] but three arrivals. The
            // linear search is fine for the few planets of a run.
            if (!planets.Contains(planetId)) planets.Add(planetId);
            arrivals.Add(new Dictionary<string, object?> { ["planet"] = planetId, ["second"] = Math.Round(second, 1) });
        }

        report["planetsVisited"] = new Dictionary<string, object?> { ["planets"] = planets, ["arrivals"] = arrivals };
    }
}
