/*
 * Breaks resource providers with hits and follows their items, their regrowth and their saved
 * record, including across restarts. Open builds a rig on a store shared by the whole test, so
 * calling it again acts as a restart on the same data. A test opens a provider, ticks a few frames
 * so that it loads its record, hits it, and then runs the clock past the moments of interest.
 * Items are handed over half a second after a break and credited on arrival. Until then the
 * provider's owed count stands for them, and the last tests check that nothing is credited twice.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.ProviderTests;

public sealed class BreakableResourceProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the store starts empty and
    /// is shared by the rigs of one case alone.
    /// </summary>
    private readonly InMemoryKeyValueStore _store = new();
    private ProviderRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// The old rig is disposed before the new one is built, so two games do not run on the store at
    /// once. Providers taken from the earlier rig are stale afterwards and must be opened again.
    /// Passing false leaves out the item or the spark pool.
    /// </summary>
    private ProviderRig Open(bool itemPool = true, bool sparkPool = true)
    {
        _rig?.Dispose();
        _rig = new ProviderRig(_store, itemPool, sparkPool);
        return _rig;
    }

    [Fact]
    public void Strength_10_hit_for_4_breaks_on_the_third_hit_once_is_saved_broken_and_hands_its_items_over_after_half_a_second()
    {
        var rig = Open();
        // A regen duration of 0 means the provider does not grow back, so the broken state holds
        // for the rest of the test.
        var provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        var broken = 0;
        provider.Destroyed += p => broken++;
        rig.Tick(3);
        var collider = provider.GetComponent<Collider>()!;

        rig.Hit(provider, 4f);
        rig.Hit(provider, 4f);
        // 10 - 4 - 4 leaves 2. The third hit would give -2, but health stops at 0.
        Assert.Equal((2f, false, 0), (provider.Health, provider.IsBroken, broken));
        // Damage short of a break is not saved; a restart at this point would bring the provider
        // back whole.
        Assert.Null(rig.StoredBroken());

        Assert.NotNull(provider.HitParticle);
        rig.Hit(provider, 4f);
        Assert.Equal((0f, true, 1), (provider.Health, provider.IsBroken, broken));
        // The spark goes back at the break, and one burst plays where the provider stood.
        Assert.Null(provider.HitParticle);
        Assert.Equal(2, rig.PoolManager.GetObjectPool(Pools.Types.RockLaserHitParticle)!.PassiveCount);
        Assert.Equal(1, rig.PoolManager.GetObjectPool(Pools.Types.RockExplodeParticle)!.PassiveCount);
        Assert.Equal(3, provider.LastSpawnedCollectables.Count);
        // Being broken shows as a disabled collider and a scale of zero, and the record is already
        // marked.
        Assert.False(collider.Enabled);
        Assert.Equal(Vector3.Zero, provider.Transform.LocalScale);
        Assert.True(rig.StoredBroken());

        // A further hit on a broken provider changes nothing: no second Destroyed event and no
        // second set of items.
        rig.Hit(provider, 4f);
        Assert.Equal((0f, 1, 3), (provider.Health, broken, provider.LastSpawnedCollectables.Count));

        // Burst items wait, inactive, for the hand-over; none lies loose for the magnet.
        Assert.All(provider.LastSpawnedCollectables, c => Assert.False(c.IsActive));
        // 0.45 seconds is just short of the half-second wait. The next 0.5 seconds cover both the
        // hand-over and the flight.
        rig.Run(0.45f);
        Assert.Equal(0, ProviderRig.Ledger(ResourceType.Iron));
        Assert.All(provider.LastSpawnedCollectables, c => Assert.False(c.IsInFlight));
        rig.Run(0.5f);
        Assert.Equal(3, ProviderRig.Ledger(ResourceType.Iron));
        Assert.Equal(3, rig.Rig.ResourceBag.CurrentAmount);
    }

    /// <summary>
    /// With 30 seconds the provider is still broken at 29.9 and whole at 30.1. With 0 it is still
    /// broken two minutes later.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(0f, false)]
    public void A_broken_provider_grows_back_after_its_regen_duration_at_full_health_and_never_with_none(float regen, bool growsBack)
    {
        var rig = Open();
        var provider = rig.OpenProvider(strength: 10f, amount: 2, regenDuration: regen);
        rig.Tick(3);
        rig.Hit(provider, 10f);
        Assert.True(provider.IsBroken);

        rig.Run(29.9f);
        Assert.True(provider.IsBroken);
        rig.Run(0.2f);
        Assert.Equal(!growsBack, provider.IsBroken);
        if (!growsBack)
        {
            rig.Run(120f);
            Assert.True(provider.IsBroken);
            return;
        }

        // Health, collider and the saved flag come back at once, while the scale is still growing.
        // That is why the provider can be hit before it has its full size.
        Assert.Equal(10f, provider.Health);
        Assert.Empty(provider.LastSpawnedCollectables);
        Assert.True(provider.GetComponent<Collider>()!.Enabled);
        Assert.False(rig.StoredBroken());

        // Hittable while it grows back; broken again, the regrowth must not bring the model back.
        Assert.NotEqual(Vector3.One, provider.Transform.LocalScale);
        rig.Hit(provider, 10f);
        Assert.True(provider.IsBroken);
        Assert.Equal(2, provider.LastSpawnedCollectables.Count);
        // One second is longer than the growth takes, so a growth left running by the second break
        // would show here as a scale above zero.
        rig.Run(1f);
        Assert.Equal(Vector3.Zero, provider.Transform.LocalScale);

        // The second break starts a new full wait of 30 seconds. The extra 0.8 seconds let the
        // growth reach full scale.
        rig.Run(30f);
        Assert.False(provider.IsBroken);
        rig.Run(0.8f);
        Assert.Equal(Vector3.One, provider.Transform.LocalScale);
    }

    [Fact]
    public void A_provider_saved_broken_comes_back_broken_after_a_restart_and_grows_back_its_regen_duration_after_the_load()
    {
        var rig = Open();
        var provider = rig.OpenProvider(strength: 10f, amount: 2, regenDuration: 5f);
        rig.Tick(3);
        rig.Hit(provider, 10f);
        // Four of the five seconds pass before the restart. If they counted, the provider would be
        // back one second after the load.
        rig.Run(4f);

        rig = Open();
        provider = rig.OpenProvider(strength: 10f, amount: 2, regenDuration: 5f);
        // A provider just opened reads as whole; the broken state is applied during its first
        // frames, so state must not be judged before the ticks.
        Assert.False(provider.IsBroken);
        rig.Tick(3);
        Assert.True(provider.IsBroken);
        Assert.Equal(Vector3.Zero, provider.Transform.LocalScale);
        Assert.False(provider.GetComponent<Collider>()!.Enabled);

        // The regrowth timer is not saved: it starts again at the load.
        rig.Run(4.8f);
        Assert.True(provider.IsBroken);
        rig.Run(0.3f);
        Assert.False(provider.IsBroken);
    }

    /// <summary>
    /// Covers the four combinations of present and missing pools: a missing pool costs its own
    /// effect, while damage and breaking work as usual.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_spawn_without_a_pool_is_skipped_and_the_spark_and_the_shaking_stop_a_tenth_of_a_second_after_the_last_hit(bool sparkPool, bool itemPool)
    {
        var rig = Open(itemPool: itemPool, sparkPool: sparkPool);
        var provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        var model = provider.resourceProviderModel!;
        rig.Tick(3);

        // Two hits of 1 take the strength of 10 down to 8, so the provider survives while spark
        // and shaking are observed.
        rig.Hit(provider, 1f);
        rig.Tick(2);
        rig.Hit(provider, 1f);
        // Kept in a variable because HitParticle is cleared when the spark goes back, and the
        // object is checked for being inactive after that.
        var spark = provider.HitParticle;
        Assert.Equal(sparkPool, spark is not null);
        if (spark is not null)
        {
            Assert.Equal(ProviderRig.SparkColor, spark.GetComponent<ParticleEffect>()!.StartColor);
            Assert.Equal(provider.Transform.Position + new Vector3(0f, 0.5f, -0.5f), spark.Transform.Position);
            // Facing back toward the shooter's upper body.
            var expected = Vector3.Normalize(rig.Astronaut.Transform.Position + new Vector3(0f, 2f, 0f) - spark.Transform.Position);
            Assert.True(Vector3.Distance(expected, spark.Transform.Forward) < 1e-4f);
        }

        // Three frames after the last hit is still within the tenth of a second, so the model is
        // displaced from its rest position. The next 0.1 seconds end that.
        rig.Tick(3);
        Assert.True(provider.IsGettingDamage);
        Assert.NotEqual(Vector3.Zero, model.LocalPosition);
        rig.Run(0.1f);
        Assert.False(provider.IsGettingDamage);
        Assert.Null(provider.HitParticle);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        if (spark is not null) Assert.False(spark.ActiveSelf);

        rig.Hit(provider, 10f);
        Assert.True(provider.IsBroken);
        // The break goes through without an item pool too; it just yields 0 items instead of 3.
        Assert.Equal(itemPool ? 3 : 0, provider.LastSpawnedCollectables.Count);
        Assert.Equal(itemPool ? 3 : 0, CollectablesController.Instance!.AllCollectables.Count);
        Assert.Null(provider.HitParticle);
    }

    [Fact]
    public void Jump_spawned_items_land_on_the_ground_around_the_spawn_point_and_wait_there_for_the_magnet()
    {
        var rig = Open();
        // With the astronaut inactive, nobody draws in the items, so they can be measured where
        // they land.
        rig.Astronaut.SetActive(false);
        // One hit breaks the provider, and twelve items give the distance check below several
        // samples. With handOver false the items stay on the ground.
        var provider = rig.OpenProvider(strength: 1f, amount: 12, regenDuration: 0f, spawn: new ExplodeWithTweenResourceProviderSB(), handOver: false);
        rig.Tick(3);
        rig.Hit(provider, 1f);
        var items = provider.LastSpawnedCollectables;
        Assert.Equal(12, items.Count);
        Assert.All(items, c => Assert.False(c.IsActive));

        rig.Run(0.8f);
        var center = provider.Transform.Position;
        // After the jump the items are loose at ground height, in a ring from 0.5 to 3 units
        // around the provider. The distance ignores height, and the small tolerance absorbs float
        // rounding.
        Assert.All(items, c =>
        {
            Assert.True(c.IsLoose);
            Assert.Equal(0f, c.Transform.Position.Y, 4);
            var d = MathX.FlatDistance(center, c.Transform.Position);
            Assert.InRange(d, 0.5f - 1e-4f, 3f + 1e-4f);
        });
        Assert.Equal(0, ProviderRig.Ledger(ResourceType.Iron));
    }

    // ----- items handed over and not yet arrived -----

    private static string RecordKey => SavableObjectsController.ObjectKeyOf(ProviderRig.PlanetName + "_" + PlanetPropContent.ProvidersControllerId, StableGuid.FromPath(ProviderRig.ProviderPath));

    /// <summary>The provider's record as an earlier run left it: broken, and owing what <paramref name="owed"/> says (nothing stored when none).</summary>
    private void StoreBrokenRecord(int? owed, int? owedKind)
    {
        // The rig is opened for its save manager; no provider is opened, so nothing reads or
        // changes the record before the restart.
        var rig = Open();
        var record = new ObjectSaveData { guid = StableGuid.FromPath(ProviderRig.ProviderPath), savableObjectsControllerId = PlanetPropContent.ProvidersControllerId };
        record.SetGenericValue(BreakableResourceProvider.IsDestroyedKey, true);
        // A null argument leaves its key out altogether, which is different from storing 0 and
        // imitates a record that lacks the field.
        if (owedKind is not null) record.SetGenericValue(BreakableResourceProvider.OwedResourceTypeKey, owedKind.Value);
        if (owed is not null) record.SetGenericValue(BreakableResourceProvider.OwedResourceAmountKey, owed.Value);
        Torvin.SaveManager.SaveManager.Instance!.SaveData(RecordKey, record);
        // Saves are committed by a later frame, so without this tick the next rig could find no
        // record.
        rig.Tick();
    }

    /// <summary>
    /// The credit is held between 0 and the 3 items of one break: 2 gives 2, a billion gives 3 and
    /// -4 gives 0. The two values out of range log one warning each, while an unknown kind is
    /// replaced silently.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0, 0)] // a record written before the count existed owes nothing
    [InlineData(2, (int)ResourceType.Iron, 2, 0)]
    [InlineData(2, 77, 2, 0)] // a kind this game does not know reads as the provider's own
    [InlineData(1_000_000_000, (int)ResourceType.Iron, 3, 1)] // more than one break throws: a damaged record
    [InlineData(-4, (int)ResourceType.Iron, 0, 1)]
    public void A_stored_owed_count_is_credited_once_at_the_load_and_bounded_by_one_break(int? owed, int? kind, int credited, int warnings)
    {
        StoreBrokenRecord(owed, kind);

        var rig = Open();
        var provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        Assert.True(provider.IsBroken);
        // The count is already cleared when the credit shows, and ledger and bag must agree on the
        // amount.
        Assert.Equal(0, provider.OwedAmount);
        Assert.Equal(credited, ProviderRig.Ledger(ResourceType.Iron));
        Assert.Equal(credited, rig.Rig.ResourceBag.GetResourceAmount(ResourceType.Iron));
        // Warnings are picked out by the name of the saved field, so unrelated ones do not disturb
        // the count.
        Assert.Equal(warnings, rig.World.Capture.TextsAt(LogLevel.Warning).Count(t => t.Contains(BreakableResourceProvider.OwedResourceAmountKey, StringComparison.Ordinal)));
        // Gives the cleared count a frame to be committed before the restart that checks it.
        rig.Tick();

        // The credit and the count it cleared went out together: the next start credits nothing more.
        rig = Open();
        provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        Assert.True(provider.IsBroken);
        Assert.Equal(credited, ProviderRig.Ledger(ResourceType.Iron));
    }

    [Fact]
    public void An_item_that_goes_back_to_its_pool_instead_of_arriving_is_owed_no_more()
    {
        var rig = Open();
        var provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        rig.Hit(provider, 10f);
        // The full count is owed from the break itself, before an item has moved, so a game
        // stopped during the wait still knows its debt.
        Assert.Equal(3, provider.OwedAmount);
        // Just past the half-second hand-over: the items have left but not arrived.
        rig.Run(0.55f);
        Assert.All(provider.LastSpawnedCollectables, c => Assert.True(c.IsInFlight));

        // Nobody is left to fly to: the items go back, uncredited, as they would in a game that ran on.
        Component.Destroy(rig.Astronaut);
        rig.Run(1f);
        Assert.Equal(0, provider.OwedAmount);

        // An owed count left in the record would be credited at this load and raise the ledger
        // above 0.
        rig = Open();
        rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        Assert.Equal(0, ProviderRig.Ledger(ResourceType.Iron));
    }

    [Fact]
    public void A_planet_closed_while_items_fly_lets_them_arrive_and_its_next_load_credits_nothing_more()
    {
        var rig = Open();
        var provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        rig.Hit(provider, 10f);
        rig.Run(0.55f);

        // Destroying the root closes the whole planet with the provider in it. The count must be 0
        // at once, because the flying items still arrive: a leftover count would make the ledger 6
        // instead of 3 after the next load.
        Component.Destroy(provider.Transform.Root.SceneObject);
        Assert.Equal(0, provider.OwedAmount);
        rig.Run(1f);
        Assert.Equal(3, ProviderRig.Ledger(ResourceType.Iron));

        rig = Open();
        provider = rig.OpenProvider(strength: 10f, amount: 3, regenDuration: 0f);
        rig.Tick(3);
        Assert.True(provider.IsBroken);
        Assert.Equal(3, ProviderRig.Ledger(ResourceType.Iron));
    }
}
