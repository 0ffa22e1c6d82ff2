using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Tools.CrashHarness;

/// <summary>
/// Boots the game on the save, as the next start would, and compares what it loaded with what was committed:
/// the ledger and the bag exactly, the ores the shown planet's broken providers still owed credited once (as far
/// as the bag has room), every collected bubble of the shown planet gone, the dome at least as large.
/// </summary>
public static class LoadCheck
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 60 * 15;

    /// <summary>True when the game loaded; failures are added to <paramref name="failures"/>.</summary>
    public static bool Run(string dataDir, SaveSnapshot committed, string where, List<string> failures)
    {
        var path = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        if (!File.Exists(path)) return false;
        var log = new CapturingLog();
        using var store = new SqliteKeyValueStore(path);

        // The stored version, so the check itself never counts as an update.
        var version = store.GetString(GameSaveCheckController.AppVersionKey) ?? new LocalAppEnvironment().Version;
        using var world = new World(new WorldOptions { Store = store, Log = log, Seed = 1, App = new LocalAppEnvironment { Version = version } });
        GameBoot.RegisterScenes(world);
        world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
        var handedOver = EventManager.Get<LevelTransitionCompleted>().RaiseCount;

        // The ledger is read as the game scene wakes and the bag at its first frame; both are compared before
        // anything could spend from them (the pump's tank draws only after a tenth of a second in its area).
        var frames = 0;
        while (frames < MaxFrames && world.Scenes.ActiveSceneIndex != GameBoot.GameSceneIndex)
        {
            world.Tick(Frame);
            frames++;
        }

        world.Tick(Frame);
        world.Tick(Frame);

        var ledger = ResourceController.Instance;
        var bag = GameManager.Instance?.Player?.GetComponent<ResourceBag>();
        if (ledger is null || bag is null)
        {
            failures.Add($"{where}: the game never got to its ledger and bag");
            return false;
        }

        foreach (var (kind, amount) in committed.Ledger)
        {
            var loaded = ledger.GetResourceAmount(kind);
            if (loaded != amount) failures.Add($"{where}: the ledger loaded {loaded} {kind}, {amount} were committed");
        }

        foreach (var (kind, amount) in committed.Bag)
        {
            var loaded = bag.GetResourceAmount(kind);
            if (loaded != amount) failures.Add($"{where}: the bag loaded {loaded} {kind}, {amount} were committed");
        }

        while (frames < MaxFrames && EventManager.Get<LevelTransitionCompleted>().RaiseCount == handedOver)
        {
            world.Tick(Frame);
            frames++;
        }

        var planet = LevelManager.Instance?.CurrentPlanet;
        if (planet is null)
        {
            failures.Add($"{where}: the game never showed a planet");
            return false;
        }

        frames = CheckOwedItemsAreCreditedOnce(world, store, planet, committed, ledger, bag, frames, where, failures);

        if (committed.CollectedBubbles.TryGetValue(planet.PlanetName, out var collected) && planet.oxygensHolder is not null)
        {
            var loose = 0;
            foreach (var bubble in planet.oxygensHolder.GetComponentsInChildren<Collectable>())
            {
                var savable = bubble.GetComponent<SavableObject>();
                if (savable is not null && collected.Contains(savable.GetGuid()) && bubble.IsLoose) loose++;
            }

            if (loose > 0) failures.Add($"{where}: {loose} bubble(s) committed as collected are loose after the load");
        }

        var dome = planet.PlanetDome;
        if (dome is not null && committed.Planets.TryGetValue(planet.LevelID, out var record) && record.PlanetDomeScale.X > 0f
            && dome.Transform.LocalScale.X + 1e-4f < MathF.Min(record.PlanetDomeScale.X, dome.domeMaxSize))
        {
            failures.Add($"{where}: the dome loaded at {dome.Transform.LocalScale.X}, {record.PlanetDomeScale.X} was committed");
        }

        CheckOxygenIsCountedOnce(planet, committed, where, failures);

        foreach (var line in log.Lines)
        {
            if (line.Level == LogLevel.Error) failures.Add($"{where}: the load logged an error: {line.Text}");
        }

        world.Quit();
        return true;
    }

    /// <summary>
    /// Items a broken provider handed over and the killed game had not yet credited are credited at this load, as
    /// arrivals: every one while the bag has room (all under the unlimited bag), and afterwards none is owed any more.
    /// </summary>
    private static int CheckOwedItemsAreCreditedOnce(World world, SqliteKeyValueStore store, Planet planet, SaveSnapshot committed, ResourceController ledger,
        ResourceBag bag, int frames, string where, List<string> failures)
    {
        if (!committed.OwedItems.TryGetValue(planet.PlanetName, out var owed)) return frames;
        var providers = planet.SceneObject.GetComponentsInChildren<BreakableResourceProvider>(includeInactive: true);
        while (frames < MaxFrames && providers.Exists(static p => p.OwedAmount > 0))
        {
            world.Tick(Frame);
            frames++;
        }

        var unlimited = bag.HasUnlimitedCapacity;
        var room = Math.Max(0, bag.Capacity - committed.Bag.Values.Sum());
        int bagBound = 0, other = 0, credited = 0;
        foreach (var (kind, count) in owed)
        {
            if (ledger.GetResourceInfo(kind)?.storedInResourceBag == true) bagBound += count;
            else other += count;
            var gained = ledger.GetResourceAmount(kind) - committed.Ledger.GetValueOrDefault(kind);
            credited += gained;
            if (gained < 0 || gained > count) failures.Add($"{where}: {count} {kind} were owed and the load credited {gained}");
        }

        var expected = other + (unlimited ? bagBound : Math.Min(bagBound, room));
        if (credited != expected) failures.Add($"{where}: the load credited {credited} owed item(s), {expected} fitted");

        world.Tick(Frame);
        if (SaveSnapshot.Read(store).OwedItems.ContainsKey(planet.PlanetName)) failures.Add($"{where}: the owed items are still owed after their credit");
        return frames + 1;
    }

    /// <summary>
    /// Oxygen comes only from bubbles, one unit each, so what the save holds (owned, in the tank, grown into the
    /// shown planet's dome) can never exceed the bubbles it counts as collected: a bubble collected twice shows
    /// here. Dome units are counted at the largest step a unit can grow it by, so the count is never too high.
    /// </summary>
    private static void CheckOxygenIsCountedOnce(Planet planet, SaveSnapshot committed, string where, List<string> failures)
    {
        var dome = planet.PlanetDome;
        var step = 0f;
        foreach (var pump in planet.SceneObject.GetComponentsInChildren<PumpMachineBuilding>(includeInactive: true))
            step = MathF.Max(step, pump.scaleIncreaseAmountForEachOxygenResource);
        foreach (var controller in planet.SceneObject.GetComponentsInChildren<DomeController>(includeInactive: true))
            step = MathF.Max(step, controller.scaleIncreaseAmountForEachOxygenResource);

        var inDome = 0;
        if (dome is not null && step > 0f && committed.Planets.TryGetValue(planet.LevelID, out var record) && record.PlanetDomeScale.X > dome.InitialScale.X)
            inDome = (int)MathF.Floor((record.PlanetDomeScale.X - dome.InitialScale.X) / step + 1e-3f);

        var held = committed.Ledger.GetValueOrDefault(ResourceType.Oxygen) + committed.TankAmounts.GetValueOrDefault(planet.PlanetName) + inDome;
        var gathered = committed.CollectedBubbleCount;
        if (held > gathered) failures.Add($"{where}: the save holds at least {held} oxygen but counts only {gathered} bubbles collected");
    }
}
