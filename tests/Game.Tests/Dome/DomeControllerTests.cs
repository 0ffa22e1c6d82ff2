/*
 * Runs a DomeController through simulated time and checks that oxygen leaves the ledger unit by
 * unit and turns into dome growth. The constructor boots a host to a playable planet, attaches the
 * controller to that planet's dome and adds a carrier whose bag records what it is asked to
 * change. Each test calls the enter or exit handler directly, runs the host, then compares the
 * ledger amount, the recorded bag changes and the dome's scale.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.DomeTests;

public sealed class DomeControllerTests : IDisposable
{
    // The game scene without its pools, so each test decides whether an oxygen item exists.
    private readonly GameHost _host = new GameHost(beforeBoot: w =>
            w.Scenes.Register(GameBoot.GameSceneIndex, world => GameScene.Build(world, new Dictionary<Pools.Types, Template>())))
        .UntilGameScene().UntilPlanetPlayable();
    private readonly Dome _dome;
    private readonly DomeController _controller;
    private readonly SceneObject _carrier;
    private readonly RecordingBag _bag;

    public DomeControllerTests()
    {
        _dome = _host.CurrentPlanet!.PlanetDome!;
        _controller = _dome.SceneObject.AddComponent(new DomeController
        {
            dome = _dome,
            scaleIncreaseAmountForEachOxygenResource = PlanetContent.DomeGrowthStep,
            scaleIncreaseRatioForYAxis = PlanetContent.DomeGrowthYRatio,
        });
        _carrier = new SceneObject("Carrier") { Position = new Vector3(0f, 0f, -5f) };
        _bag = _carrier.AddComponent<RecordingBag>();
        _host.World.Add(_carrier);
    }

    public void Dispose() => _host.Dispose();

    private static ResourceController Ledger => ResourceController.Instance!;

    private int Oxygen => Ledger.GetResourceAmount(ResourceType.Oxygen);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_at_the_dome_gives_one_unit_per_interval_while_the_ledger_holds_oxygen(bool withItemPool)
    {
        var landed = new List<Vector3>();
        if (withItemPool)
        {
            var pool = PoolManager.Instance!.Register(Pools.Types.Oxygen, new Template("OxygenItem", () => new SceneObject("OxygenItem")), 2);
            // Registering with a count of 2 fills the pool at once; the closing assertion compares
            // with this 2 to show that both items came back.
            Assert.Equal(2, pool.PassiveCount);
        }

        Ledger.IncreaseResourceAmount(ResourceType.Oxygen, 2);
        _controller.OnUserEnteredInteractionArea(_carrier);

        // Just before the first interval nothing has left the player.
        _host.Run(0.2f);
        Assert.Equal((2, 0), (Oxygen, _bag.Changes.Count));

        // At 0.45 s in total the first unit has landed, whether or not an item had to fly for it.
        _host.Run(0.25f);
        Assert.Equal(1, Oxygen);
        Assert.Equal([(ResourceType.Oxygen, -1)], _bag.Changes);
        Assert.True(MathF.Abs(12.1f - _dome.Transform.LocalScale.X) < 1e-5f);

        // Time enough for more units than the ledger has left, so a count of 2 shows that the
        // drawing stops at zero.
        _host.Run(2f);
        Assert.Equal(0, Oxygen);
        Assert.Equal(2, _bag.Changes.Count);
        Assert.True(MathF.Abs(12.2f - _dome.Transform.LocalScale.X) < 1e-5f);
        if (withItemPool) Assert.Equal(2, PoolManager.Instance!.GetObjectPool(Pools.Types.Oxygen)!.PassiveCount);
    }

    [Fact]
    public void A_unit_in_flight_is_credited_only_if_the_ledger_still_holds_it_when_it_lands()
    {
        PoolManager.Instance!.Register(Pools.Types.Oxygen, new Template("OxygenItem", () => new SceneObject("OxygenItem")), 1);
        Ledger.IncreaseResourceAmount(ResourceType.Oxygen, 1);
        _controller.OnUserEnteredInteractionArea(_carrier);
        // With this value the item is still out of the pool at 0.3 s and back by 1.5 s, which
        // leaves a gap in which to spend the unit.
        _controller.resourceGatherSpeed = 1f;

        _host.Run(0.3f);
        var item = PoolManager.Instance.GetObjectPool(Pools.Types.Oxygen)!;
        Assert.Equal(0, item.PassiveCount);

        // Someone else spends the last unit while it flies.
        Ledger.DecreaseResourceAmount(ResourceType.Oxygen, 1);
        _host.Run(1.2f);

        Assert.Equal(1, item.PassiveCount);
        Assert.Empty(_bag.Changes);
        Assert.Equal(12f, _dome.Transform.LocalScale.X);
    }

    [Fact]
    public void Without_oxygen_after_leaving_or_at_a_full_dome_nothing_is_drawn()
    {
        _controller.OnUserEnteredInteractionArea(_carrier);
        _host.Run(1f);
        Assert.Empty(_bag.Changes);
        Assert.Equal(12f, _dome.Transform.LocalScale.X);

        // No frame runs between the refill and the exit, so the controller gets no tick with both
        // oxygen and a collector.
        Ledger.IncreaseResourceAmount(ResourceType.Oxygen, 5);
        _controller.OnUserExitedInteractionArea(_carrier);
        _host.Run(1f);
        Assert.Equal(5, Oxygen);
        Assert.Null(_controller.CurrentCollector);

        // Adding the whole maximum to the present 12 fills the dome in one call, and a ratio of 0
        // adds no height.
        _dome.IncreaseDomeSize(_dome.domeMaxSize, 0f);
        _controller.OnUserEnteredInteractionArea(_carrier);
        _host.Run(1f);
        Assert.Equal(5, Oxygen);
        Assert.Empty(_bag.Changes);
    }

    /// <summary>
    /// Notes each change without touching the ledger, so a ledger drop in these tests cannot come
    /// from the bag.
    /// </summary>
    private sealed class RecordingBag : Component, IResourceBag
    {
        public List<(ResourceType, int)> Changes { get; } = new();

        public void ChangeCurrentAmount(ResourceType resourceType, int amount) => Changes.Add((resourceType, amount));
    }
}
