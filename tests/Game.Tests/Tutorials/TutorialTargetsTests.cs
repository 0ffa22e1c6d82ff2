/*
 * Checks two things the tutorials need from other objects: a broken provider can be restored by a
 * call to Regen, and an item carrying a TutorialCollectable is destroyed on arrival instead of
 * going back to its pool. Both tests work through a ProviderRig with its own in-memory store.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.ProviderTests;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.TutorialTests;

/// <summary>What the guidance asks of the objects it shows: rocks brought back on demand, and its own items never pooled.</summary>
public sealed class TutorialTargetsTests : IDisposable
{
    private readonly ProviderRig _rig = new(new InMemoryKeyValueStore());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Regen_brings_a_broken_provider_back_whole_at_once_even_one_that_never_grows_back_by_itself()
    {
        var provider = _rig.OpenProvider(strength: 10f, amount: 2, regenDuration: 0f);
        _rig.Tick(3);
        // The hit equals the strength of 10, so one blow breaks the provider and spawns its 2
        // collectables.
        _rig.Hit(provider, 10f);
        Assert.True(provider.IsBroken);
        Assert.Equal(2, provider.LastSpawnedCollectables.Count);

        provider.Regen();
        Assert.False(provider.IsBroken);
        Assert.Equal(10f, provider.Health);
        Assert.Empty(provider.LastSpawnedCollectables);
        Assert.True(provider.GetComponent<Collider>()!.Enabled);
        Assert.False(_rig.StoredBroken());
        // Scale is the one property given a second to settle; the rest must be right as soon as
        // Regen returns.
        _rig.Run(1f);
        Assert.Equal(Vector3.One, provider.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_arriving_at_the_tank_goes_back_to_its_pool_unless_it_is_one_of_the_guidance(bool guidance)
    {
        var item = _rig.PoolManager.Spawn(Pools.Types.Iron, Vector3.Zero, Quaternion.Identity, null)!;
        // The marker sits on a child, so the check for it has to look below the item's own object.
        if (guidance) new SceneObject("Marker", item).AddComponent<TutorialCollectable>();
        var passiveBefore = _rig.PoolManager.pools.First(p => p.PoolType == Pools.Types.Iron).PassiveCount;

        PumpMachineItemFlight.ReturnToPool(item, Pools.Types.Iron);
        _rig.Tick();

        Assert.Equal(guidance, item.IsDestroyed);
        // With 5 passive items before, a plain item makes 6 and a guidance item leaves 5.
        Assert.Equal(passiveBefore + (guidance ? 0 : 1), _rig.PoolManager.pools.First(p => p.PoolType == Pools.Types.Iron).PassiveCount);
    }
}
