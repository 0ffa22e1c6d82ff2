/*
 * Checks how creatures switch between wandering, chasing, attacking and standing idle as the
 * astronaut's distance and health change. Each test builds an EnemyGame, spawns creatures on its
 * field, places the astronaut, lets frames pass and reads the state the creature is in. What
 * happens next depends on the state before, so the order of placements matters: a creature has to
 * be chasing before it will attack. Later tests cover the timing of blows, resting between walks,
 * reuse from the pool and allocation per frame.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.Enemies;

public sealed class EnemyBehaviourTests
{
    private static readonly Vector3 East = Vector3.UnitX;

    /// <summary>Moves the astronaut to <paramref name="distance"/> east of the creature and lets two frames pass.</summary>
    private static void StandAt(EnemyGame game, PlanetEnemy enemy, float distance)
    {
        // The distance counts from where the creature stands now, not from its spawn point. It can
        // move during the two frames, so distances are chosen clear of the borders being tested.
        game.PlaceAstronaut(enemy.Transform.Position + East * distance);
        game.Tick(2);
    }

    /// <summary>
    /// The rows bracket each kind's sight: between 5.8 and 6.5 for Enemy1, between 6.8 and 7.5 for
    /// Enemy2. At 1 the astronaut is already within reach, and a wanderer then neither chases nor
    /// attacks.
    /// </summary>
    [Theory]
    [InlineData(Pools.Types.Enemy1, 6.5f, typeof(Wander_EnemyState))]
    [InlineData(Pools.Types.Enemy1, 5.8f, typeof(MoveToPlayer_EnemyState))]
    [InlineData(Pools.Types.Enemy1, 1f, typeof(Wander_EnemyState))]
    [InlineData(Pools.Types.Enemy2, 7.5f, typeof(Wander_EnemyState))]
    [InlineData(Pools.Types.Enemy2, 6.8f, typeof(MoveToPlayer_EnemyState))]
    public void A_wandering_creature_chases_only_an_astronaut_between_its_reach_and_its_sight(Pools.Types kind, float distance, Type expected)
    {
        using var game = new EnemyGame();
        var enemy = game.Spawn(kind, EnemyGame.Field);
        game.Tick();
        Assert.IsType<Wander_EnemyState>(EnemyGame.StateOf(enemy));
        StandAt(game, enemy, distance);
        Assert.IsType(expected, EnemyGame.StateOf(enemy));
    }

    [Fact]
    public void A_chase_strikes_in_reach_falls_back_to_the_chase_and_gives_up_out_of_sight()
    {
        using var game = new EnemyGame();
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);
        // The steps build on each other: each row starts in the state the previous one left.
        // Reordering them would test other transitions.
        var movement = enemy.GetComponent<EnemyMovementController>()!;
        (float Distance, Type State)[] steps =
        [
            (5f, typeof(MoveToPlayer_EnemyState)),
            (1.4f, typeof(Attack_EnemyState)),
            (3f, typeof(MoveToPlayer_EnemyState)),
            (6.2f, typeof(Wander_EnemyState)),
        ];
        foreach (var (distance, state) in steps)
        {
            StandAt(game, enemy, distance);
            Assert.IsType(state, EnemyGame.StateOf(enemy));
        }

        // The chase runs at the astronaut; the attack stands still.
        StandAt(game, enemy, 4f);
        var from = enemy.Transform.Position;
        game.Run(0.5f);
        // 1.2 to 1.5 in half a second is a speed of 2.4 to 3. Starting 4 away, the creature is
        // still out of reach at the end, so the whole run is a chase.
        Assert.InRange(Vector3.Distance(from, enemy.Transform.Position), 1.2f, 1.5f);
        Assert.True(movement.IsMoving);
        StandAt(game, enemy, 1f);
        from = enemy.Transform.Position;
        game.Run(0.5f);
        Assert.IsType<Attack_EnemyState>(EnemyGame.StateOf(enemy));
        Assert.Equal(from, enemy.Transform.Position);

        // It keeps its place but turns to strike at the astronaut, wherever it steps within reach.
        game.PlaceAstronaut(enemy.Transform.Position - East * 1.2f);
        game.Run(0.5f);
        Assert.IsType<Attack_EnemyState>(EnemyGame.StateOf(enemy));
        Assert.Equal(from, enemy.Transform.Position);
        // A dot product above 0.99 means facing within about 8 degrees of the astronaut.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, -East) > 0.99f, $"facing {enemy.Transform.Forward}");
    }

    [Fact]
    public void Blows_land_on_the_attack_event_once_a_cycle_and_stop_when_the_attack_ends()
    {
        using var game = new EnemyGame();
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);
        StandAt(game, enemy, 3f);
        var hits = new List<(float Time, float Amount)>();
        game.Health.Damaged += amount => hits.Add((game.Host.Now, amount));
        float? attackFrom = null;
        // Keeps the time of the first frame seen in the attack state; the blows are timed from
        // there and not from the start of the chase.
        game.Host.Ticked += () =>
        {
            if (attackFrom is null && EnemyGame.StateOf(enemy) is Attack_EnemyState) attackFrom = game.Host.Now;
        };

        game.Run(4f);
        Assert.NotNull(attackFrom);
        var kind = EnemyTemplates.Enemy1;
        Assert.Equal(3, hits.Count);
        for (var i = 0; i < hits.Count; i++)
        {
            Assert.Equal(kind.Damage, hits[i].Amount);
            // Blow i lands at the event time within the clip plus i whole clips. The tolerance
            // covers times being read frame by frame.
            Assert.Equal(attackFrom!.Value + kind.AttackEventTime + i * kind.AttackClipLength, hits[i].Time, 0.04f);
        }

        Assert.Equal(100f - 3 * kind.Damage, game.Health.Health);

        // Stepping out of reach ends the attack before its next blow.
        StandAt(game, enemy, 5f);
        Assert.IsType<MoveToPlayer_EnemyState>(EnemyGame.StateOf(enemy));
        var relay = enemy.SceneObject.GetComponentInChildren<AnimatorEventTransmitter>()!;
        // Fires the attack event by hand after the attack state was left. The count stays at 3, so
        // a late event from the animation cannot hurt.
        relay.TriggerAnimationEvent(EnemyStaticHashes.AttackEventName);
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void Every_creature_stands_idle_while_the_astronaut_is_dead_and_has_lost_it_after_the_revival()
    {
        using var game = new EnemyGame();
        var deathSpot = EnemyGame.Field;
        var biter = game.Spawn(Pools.Types.Enemy1, deathSpot + East * 1.2f);
        var chaser = game.Spawn(Pools.Types.Enemy1, deathSpot + East * 4f);
        // The astronaut first stands 1.8 from the biter, then moves to 1.2. Placed in reach at
        // once, the biter would have kept wandering instead of starting a fight.
        game.PlaceAstronaut(deathSpot + East * 3f);
        game.Tick(2);
        game.PlaceAstronaut(deathSpot);
        game.Tick(2);
        Assert.IsType<MoveToPlayer_EnemyState>(EnemyGame.StateOf(chaser));

        game.Health.GetDamage(1000f, game.Player.SceneObject, deathSpot);
        game.Tick();
        Assert.All([biter, chaser], e => Assert.IsType<Idle_EnemyState>(EnemyGame.StateOf(e)));
        var standing = chaser.Transform.Position;
        // After 1.5 s both still stand idle; after 2.1 s the astronaut is alive again, so the
        // revival falls in between.
        game.Run(1.5f);
        Assert.All([biter, chaser], e => Assert.IsType<Idle_EnemyState>(EnemyGame.StateOf(e)));
        Assert.Equal(standing, chaser.Transform.Position);

        game.Run(0.6f);
        Assert.False(game.Health.IsDead);
        Assert.All([biter, chaser], e => Assert.IsType<Wander_EnemyState>(EnemyGame.StateOf(e)));
        // The biter was in reach at the moment of death; that flag must be cleared, or it would
        // outlive the revival.
        Assert.All([biter, chaser], e => Assert.False(e.GetComponent<EnemyFieldOfView>()!.IsInAttackRange));
    }

    [Fact]
    public void A_wanderer_rests_once_at_each_spot_then_walks_to_another_near_its_point()
    {
        using var game = new EnemyGame();
        // 20 away is far beyond Enemy1's sight, so no chase interrupts the wandering.
        game.PlaceAstronaut(EnemyGame.Field + new Vector3(0f, 0f, 20f));
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field, radiusOffset: 4f);
        var point = enemy.SpawnPoint!.Transform.Position;
        var movement = enemy.GetComponent<EnemyMovementController>()!;
        var arrivals = 0;
        var restStarts = new List<float>();
        var walkStarts = new List<float>();
        var wasMoving = movement.IsMoving;
        game.Host.Ticked += () =>
        {
            Assert.True(MathX.FlatDistance(enemy.Transform.Position, point) <= 4f + 4f + 0.1f);
            // Compares with the previous frame: moving then still is an arrival, still then moving
            // is the start of a walk.
            if (wasMoving && !movement.IsMoving)
            {
                arrivals++;
                restStarts.Add(game.Host.Now);
            }
            else if (!wasMoving && movement.IsMoving)
            {
                walkStarts.Add(game.Host.Now);
            }

            wasMoving = movement.IsMoving;
        };

        game.Run(40f);
        Assert.True(arrivals >= 3, $"only {arrivals} arrivals");
        // Each rest lasts 1 to 5 s and is followed by exactly one new walk.
        for (var i = 0; i < restStarts.Count - 1; i++)
        {
            // Single throws if no walk, or more than one, starts between two rests.
            var walk = walkStarts.Single(t => t > restStarts[i] && t < restStarts[i + 1]);
            // Starts and stops are noticed on a tick, so a rest may seem up to a frame shorter or
            // longer.
            Assert.InRange(walk - restStarts[i], 1f - GameHost.Frame, 5f + GameHost.Frame);
        }

        Assert.IsType<Wander_EnemyState>(EnemyGame.StateOf(enemy));
    }

    [Fact]
    public void A_creature_back_from_its_pool_starts_over_whole_and_wandering()
    {
        using var game = new EnemyGame();
        var enemy = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field);
        StandAt(game, enemy, 3f);
        game.Run(1f);
        Assert.IsType<Attack_EnemyState>(EnemyGame.StateOf(enemy));
        // Killed in the middle of an attack, so the creature enters the pool with its attack state
        // and animation flag still set.
        EnemyGame.DamageOf(enemy).GetDamage(1000f, game.Player.SceneObject, enemy.Transform.Position);
        game.PlaceAstronaut(EnemyGame.Field + new Vector3(0f, 0f, 20f));
        game.Tick();

        var again = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + new Vector3(5f, 0f, 0f));
        // The same object comes back, so the checks below really test the reset and not a fresh
        // instance.
        Assert.Same(enemy, again);
        Assert.Equal((20f, false), (EnemyGame.DamageOf(again).Health, EnemyGame.DamageOf(again).IsDead));
        game.Tick();
        Assert.IsType<Wander_EnemyState>(EnemyGame.StateOf(again));
        var model = again.SceneObject.GetComponentInChildren<Animator>()!;
        Assert.False(model.GetBool(EnemyStaticHashes.Attack_Anim));

        // The fresh transitions replace the old ones: one sighting makes one chase, as before.
        StandAt(game, again, 5f);
        Assert.IsType<MoveToPlayer_EnemyState>(EnemyGame.StateOf(again));
        Assert.Equal(0, game.World.Capture.ErrorCount);
        Assert.Equal(1, GameHost.Raised<EnemyDied>());
    }

    [Fact]
    public void A_fight_allocates_nothing_frame_to_frame()
    {
        using var game = new EnemyGame(laser: true);
        game.PlaceAstronaut(EnemyGame.Field);
        var biter = game.Spawn(Pools.Types.Enemy1, EnemyGame.Field + East * 3f);
        // The laser burns one that does not die; another wanders out of sight, resting and walking on.
        var damage = EnemyGame.DamageOf(biter);
        // Initialize has to follow the change, so that the current health starts from the raised
        // maximum and the laser cannot kill the creature during the run.
        damage.maxHealth = 1e6f;
        damage.Initialize();
        // Spawned 15 from the astronaut (9 and 12 along the axes), well beyond Enemy2's sight.
        game.Spawn(Pools.Types.Enemy2, EnemyGame.Field + new Vector3(-9f, 0f, -12f), radiusOffset: 3f);
        // The warm-up reaches the attack state and takes first-use allocations out of the
        // measurement. Nothing but the run may stand between the two readings, since an assertion
        // could allocate on this thread.
        game.Run(3f);
        Assert.IsType<Attack_EnemyState>(EnemyGame.StateOf(biter));

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than four blows and a laser still burning show that the measured frames held a real
        // fight.
        Assert.True(game.Health.Health < 100f - 4f * EnemyTemplates.Enemy1.Damage);
        Assert.True(damage.IsGettingDamage);
    }
}
