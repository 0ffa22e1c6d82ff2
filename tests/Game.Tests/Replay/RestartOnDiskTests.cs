/*
 * Plays two game sessions over one SQLite folder to show that resources, upgrades and dome size
 * survive a restart. Boot seeds the tutorial record, loads the boot scene and ticks until the
 * planet is handed over. The first session changes the state and quits, and the second opens the
 * same folder with a new store and world and compares. In both sessions the world is disposed
 * before its store.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Replay;

/// <summary>Progress made in one run is there in the next, through the SQLite file the game really uses.</summary>
public sealed class RestartOnDiskTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so a run cannot read progress
    /// left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "domeworks-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting is best effort: a missing folder or a file still held open raises an IOException,
    /// which must not fail a test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Ticks for at most 600 frames, ten seconds of game time. The wait only works if the raise
    /// count is 0 on entry; an earlier count would end the loop at once.
    /// </summary>
    private static void RunUntilHandedOver(World world)
    {
        for (var i = 0; i < 60 * 10 && EventManager.Get<LevelTransitionCompleted>().RaiseCount == 0; i++) world.Tick(1f / 60f);
        Assert.True(EventManager.Get<LevelTransitionCompleted>().RaiseCount > 0, "the planet was never handed over");
    }

    private static World Boot(IKeyValueStore store)
    {
        // Has to be in the store before the scene loads, so that the game finds the tutorial
        // already completed when it starts.
        CompletedTutorialsSeed.WriteIfAbsent(store, TutorialID.Orientation);
        var world = new World(new WorldOptions { Store = store, RethrowExceptions = true });
        GameBoot.RegisterScenes(world);
        world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
        RunUntilHandedOver(world);
        return world;
    }

    [Fact]
    public void Ledger_upgrades_and_dome_survive_closing_the_game()
    {
        Vector3 grownScale;
        using (var store = SqliteKeyValueStore.OpenInDataDirectory(_folder))
        {
            var world = Boot(store);
            ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 120);
            ResourceController.Instance.IncreaseResourceAmount(ResourceType.Iron, 9);
            GameUpgradesManager.Instance!.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity);
            var dome = LevelManager.Instance!.CurrentPlanet!.PlanetDome!;
            dome.IncreaseDomeSize(0.1f, 0.6f);
            dome.IncreaseDomeSize(0.1f, 0.6f);
            // Kept from the live dome so the second session is compared with what was really
            // reached, not with a recomputed size.
            grownScale = dome.Transform.LocalScale;
            world.Tick(1f / 60f);
            world.Quit(); // the window closing: counts as losing focus
            world.Dispose();
        }

        using (var store = SqliteKeyValueStore.OpenInDataDirectory(_folder))
        {
            using var world = Boot(store);
            Assert.Equal(120, ResourceController.Instance!.GetResourceAmount(ResourceType.Money));
            Assert.Equal(9, ResourceController.Instance.GetResourceAmount(ResourceType.Iron));
            // Levels start at 1, so the single increase in the first session reads back as 2.
            Assert.Equal(2, GameUpgradesManager.Instance!.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity));
            var restored = LevelManager.Instance!.CurrentPlanet!.PlanetDome!.Transform.LocalScale;
            Assert.True(Vector3.Distance(grownScale, restored) < 1e-4f, $"dome {restored}, expected {grownScale}");
            // The distance check alone would also pass if neither session had grown the dome. The
            // bound rules that out.
            Assert.True(restored.X > 12f);
            Assert.Equal(0, world.Capture.ErrorCount);
        }
    }
}
