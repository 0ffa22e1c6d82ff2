/*
 * Hurts and kills creatures in the running game and checks what follows: one death event, the
 * statistics, the loot, the laser and the particle burst. Each test starts its own EnemyGame,
 * spawns a creature through the planet's spawner and damages it, by calling GetDamage or by
 * letting the laser burn it. Results are read from raised events, EnemyStatistics.Current and the
 * pools' in-use counts. Checks made straight after GetDamage, with no frame between, also require
 * the work to be done inside that call.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.Enemies;

public sealed class EnemyDamageTests
{
    /// <summary>
    /// Added to Field (-13, 0, -12) this puts the astronaut at (-13, 0, 0), 12 units from the
    /// creature that drops the loot.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, 12f);

    private static int Loose(Pools.Types kind) =>
        CollectablesController.Instance!.AllCollectables.Count(c => c.PoolType == kind && c.IsLoose);

    [Fact]
    public void Two_killing_hits_in_one_frame_kill_once_drop_once_and_report_one_death()
    {
        using var game = new EnemyGame();
        game.PlaceAstronaut(EnemyGame.Field + Away);
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);
        var damage = EnemyGame.DamageOf(enemy);
        var iron = game.Pool(Pools.Types.Iron);
        // Other iron may already be in use, so the drop is measured as a difference from this
        // number.
        var ironInUse = iron.InUseCount;

        // The first hit of 15 leaves 5, so the creature began with 20; the second kills it and the
        // third strikes one already dead. No Tick runs between them, so the damage code itself has
        // to ignore the third.
        damage.GetDamage(15f, game.Player.SceneObject, enemy.Transform.Position);
        Assert.Equal(5f, damage.Health);
        damage.GetDamage(15f, game.Player.SceneObject, enemy.Transform.Position);
        damage.GetDamage(15f, game.Player.SceneObject, enemy.Transform.Position);

        Assert.Equal(1, GameHost.Raised<EnemyDied>());
        Assert.Equal((1, 0), (game.Statistics.Killed, game.Spawner.LiveEnemyCount));
        Assert.Equal(EnemyTemplates.Enemy1.DropAmount, iron.InUseCount - ironInUse);
        Assert.Equal(EnemyTemplates.Enemy1.DropAmount, game.Statistics.LootDropped[ResourceType.Iron]);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Pool(Pools.Types.Enemy1).InUseCount);
    }

    [Fact]
    public void Loot_scatters_within_reach_of_the_body_and_lies_there_to_be_picked_up()
    {
        using var game = new EnemyGame();
        game.PlaceAstronaut(EnemyGame.Field + Away);
        var enemy = game.Spawn(Pools.Types.Enemy2, EnemyGame.Field);
        var damage = EnemyGame.DamageOf(enemy);
        // Without the jump the pieces lie in their final places when GetDamage returns, so they
        // can be measured before any frame runs.
        damage.dropJumpDuration = 0f;
        damage.flyLootToPlayer = false;
        // Taken before the blow, because the dead body goes back to its pool and need not stay
        // where it was.
        var at = enemy.Transform.Position;

        damage.GetDamage(damage.maxHealth, game.Player.SceneObject, at);
        var drops = CollectablesController.Instance!.AllCollectables.Where(c => c.PoolType == Pools.Types.Cobalt && c.IsLoose).ToList();
        Assert.Equal(EnemyTemplates.Enemy2.DropAmount, drops.Count);
        Assert.All(drops, d =>
        {
            Assert.True(MathX.FlatDistance(d.Transform.Position, at) <= damage.scatterAmount + 1e-4f);
            Assert.Equal(at.Y, d.Transform.Position.Y);
        });

        game.Run(3f);
        Assert.Equal(EnemyTemplates.Enemy2.DropAmount, Loose(Pools.Types.Cobalt));
        Assert.Equal(0, ResourceController.Instance!.GetResourceAmount(ResourceType.Cobalt));
    }

    /// <summary>
    /// Room for 20 takes three pieces, room for 1 takes one and leaves the rest loose, and a full
    /// bag takes none.
    /// </summary>
    [Theory]
    [InlineData(20, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Loot_hops_out_and_flies_on_to_the_astronaut_while_its_bag_has_room(int room, int delivered)
    {
        using var game = new EnemyGame();
        game.PlaceAstronaut(EnemyGame.Field + Away);
        // Bubbles floating by must not take the room meant for the loot.
        game.Player.GetComponent<PlayerCollectableItemMagnet>()!.Enabled = false;
        var bag = game.Player.GetComponent<ResourceBag>()!;
        // Oxygen and iron share the bag's capacity, so filling an empty bag to Capacity - room
        // leaves space for just that many pieces of iron.
        bag.ChangeCurrentAmount(ResourceType.Oxygen, bag.Capacity - room);
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);

        EnemyGame.DamageOf(enemy).GetDamage(1000f, game.Player.SceneObject, enemy.Transform.Position);
        game.Run(4f);
        Assert.Equal(delivered, ResourceController.Instance!.GetResourceAmount(ResourceType.Iron));
        Assert.Equal(delivered, game.Statistics.LootCollected.GetValueOrDefault(ResourceType.Iron));
        Assert.Equal(EnemyTemplates.Enemy1.DropAmount - delivered, Loose(Pools.Types.Iron));
        Assert.Equal(EnemyTemplates.Enemy1.DropAmount, game.Statistics.LootDropped[ResourceType.Iron]);
    }

    [Fact]
    public void The_laser_burns_a_creature_down_and_finds_nothing_once_it_has_gone_back_to_its_pool()
    {
        using var game = new EnemyGame(laser: true);
        game.PlaceAstronaut(EnemyGame.Field);
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + new Vector3(4.5f, 0f, 0f));
        var aim = game.Player.GetComponent<AimController>()!;
        var laser = game.Player.SceneObject.GetComponentInChildren<LaserGunWeapon>()!;
        var damage = EnemyGame.DamageOf(enemy);
        var bar = damage.healthBarController!;
        var flash = enemy.GetComponent<EnemyHitFlash>()!;
        game.Tick(3);
        Assert.Same(enemy.SceneObject, aim.AimTarget);

        game.Run(0.5f);
        Assert.True(damage.Health < EnemyTemplates.Enemy1.Health);
        Assert.Equal(damage.Health / damage.maxHealth, bar.FillAmount, 4);
        Assert.True(damage.IsGettingDamage);
        Assert.True(flash.Flash > 0f);
        Assert.Equal(1, game.Pool(Pools.Types.RockLaserHitParticle).InUseCount);

        game.Host.RunUntil(() => GameHost.Raised<EnemyDied>() == 1, 3f, "the creature's death");
        Assert.False(enemy.SceneObject.ActiveSelf);
        // The aim and the laser get two frames to notice that the target is inactive; by then the
        // target, the beam and the hit particle must have been let go.
        game.Tick(2);
        Assert.Null(aim.AimTarget);
        Assert.False(laser.laserRenderer!.Visible);
        Assert.Equal(0, game.Pool(Pools.Types.RockLaserHitParticle).InUseCount);

        // Nothing reaches the creature in its pool, and nothing fails while the laser looks for a target.
        damage.GetDamage(5f, game.Player.SceneObject, Vector3.Zero);
        game.Run(1f);
        Assert.Equal(1, GameHost.Raised<EnemyDied>());
        Assert.Equal(1, game.Statistics.Killed);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_creature_bursts_in_its_own_colours_and_the_pool_gets_the_burst_back_as_the_rocks_have_it()
    {
        using var game = new EnemyGame();
        var pool = game.Pool(Pools.Types.RockExplodeParticle);
        // One idle object stands for the whole pool, and its look is noted before the kill can
        // change it.
        var template = pool.passiveObjectsDictionary.Values.First().GetComponent<ParticleEffect>()!;
        var plain = (template.StartColor, template.Count, template.Size, template.Speed);
        var enemy = game.Spawn(Pools.Types.Enemy2, EnemyGame.Field);
        var at = enemy.Transform.Position;

        EnemyGame.DamageOf(enemy).GetDamage(1000f, game.Player.SceneObject, at);
        var burst = pool.tempObject!.GetComponent<ParticleEffect>()!;
        Assert.True(burst.SceneObject.ActiveSelf);
        Assert.Equal(EnemyTemplates.Enemy2.Blood, burst.StartColor);
        Assert.True(burst.Count > plain.Count && burst.Size > plain.Size);
        Assert.Equal(at.Y + EnemyTemplates.Enemy2.BodyHeight / 2f, burst.Transform.Position.Y, 4);

        game.Run(1.2f);
        Assert.False(burst.SceneObject.ActiveSelf);
        // A burst that kept the creature's look would show it again the next time a rock breaks.
        Assert.Equal(plain, (burst.StartColor, burst.Count, burst.Size, burst.Speed));
    }
}
