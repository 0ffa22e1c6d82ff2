using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// A broken rock hands its ores over half a second later and each one is credited on arrival: a kill anywhere in
/// between must give the next start the ledger and bag of a game that ran on, never more, and a quit lands them.
/// </summary>
public sealed class OwedOresTests
{
    private sealed record Holdings(Dictionary<ResourceType, int> Ledger, Dictionary<ResourceType, int> Bag)
    {
        public static Holdings Now()
        {
            var ledger = ResourceController.Instance!;
            var bag = GameManager.Instance!.Player!.GetComponent<ResourceBag>()!;
            var amounts = new Dictionary<ResourceType, int>();
            foreach (var kind in Enum.GetValues<ResourceType>()) amounts[kind] = ledger.GetResourceAmount(kind);
            var carried = new Dictionary<ResourceType, int>();
            foreach (var kind in Enum.GetValues<ResourceType>()) carried[kind] = bag.GetResourceAmount(kind);
            return new Holdings(amounts, carried);
        }

        public override string ToString() =>
            "ledger " + string.Join(",", Ledger.Select(p => $"{p.Key}={p.Value}")) + "; bag " + string.Join(",", Bag.Select(p => $"{p.Key}={p.Value}"));
    }

    private static BreakableResourceProvider AnOreRock(Planet planet) =>
        planet.resourceProvidersHolder!.GetComponentsInChildren<BreakableResourceProvider>()
            .First(p => p.resourceAmount > 1 && p.resourceType != ResourceType.Oxygen);

    private static ResourceBag Bag => GameManager.Instance!.Player!.GetComponent<ResourceBag>()!;

    /// <summary>Boots the game on <paramref name="store"/> until the planet is in play and owes nothing more.</summary>
    private static GameHost Start(InMemoryKeyValueStore store)
    {
        var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable();
        host.RunUntil(() => host.World.FindAll<BreakableResourceProvider>().All(p => p.OwedAmount == 0), 2f, "the owed ores");
        host.Tick();
        return host;
    }

    /// <summary>Puts <paramref name="units"/> of <paramref name="kind"/> in the ledger and the bag, as pickups would.</summary>
    private static void Carry(ResourceType kind, int units)
    {
        ResourceController.Instance!.IncreaseResourceAmount(kind, units);
        Bag.ChangeCurrentAmount(kind, units);
    }

    [Theory]
    [InlineData(0, false)] // an empty bag takes every ore
    [InlineData(19, false)] // one place left: only the first ore fits, the rest are dropped as on arrival
    [InlineData(20, true)] // a full bag under the unlimited power-up takes them all
    public void A_kill_at_any_commit_between_the_break_and_the_last_arrival_loads_what_the_game_would_have_had(int carried, bool unlimited)
    {
        var store = new InMemoryKeyValueStore();
        List<InMemoryKeyValueStore> kills = new();
        Holdings expected;
        int thrown;
        ResourceType ore;
        using (var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable())
        {
            if (unlimited) EventManager.Get<PowerUpCollected>().Execute(PowerUpID.UnlimitedBagCapacity, 600f);
            var rock = AnOreRock(host.CurrentPlanet!);
            (ore, thrown) = (rock.resourceType, rock.resourceAmount);
            Carry(ore, carried);
            host.Run(1f);
            var astronaut = GameManager.Instance!.Player!.SceneObject;

            rock.GetDamage(rock.strength, astronaut, rock.Transform.Position);
            Assert.Equal(thrown, rock.OwedAmount);

            // Every commit from the break until the ores are all in is a moment a kill could leave behind.
            var flushes = -1;
            for (var frame = 0; frame < 180; frame++)
            {
                host.Tick();
                if (store.FlushCount != flushes) kills.Add(store.CommittedCopy());
                flushes = store.FlushCount;
                if (rock.OwedAmount == 0) break;
            }

            // The last arrival's frame is committed at the end of the next one.
            host.Tick();
            if (store.FlushCount != flushes) kills.Add(store.CommittedCopy());

            Assert.Equal(0, rock.OwedAmount);
            host.Run(0.5f);
            expected = Holdings.Now();
        }

        var credited = expected.Ledger[ore] - carried;
        Assert.Equal(unlimited || carried == 0 ? thrown : 1, credited);
        Assert.True(kills.Count >= 2, $"only {kills.Count} commits between the break and the last arrival");

        for (var i = 0; i < kills.Count; i++)
        {
            var committed = kills[i];
            using (var again = Start(committed))
            {
                Assert.True(expected.ToString() == Holdings.Now().ToString(), $"kill at commit {i + 1} of {kills.Count}: expected {expected}, loaded {Holdings.Now()}");
                Assert.Empty(SaveSnapshot.Read(committed.CommittedCopy()).LedgerBagMismatches());
            }

            // What was credited at the load is owed no more: a second start credits nothing.
            using var third = Start(committed.CommittedCopy());
            Assert.Equal(expected.ToString(), Holdings.Now().ToString());
        }
    }

    [Fact]
    public void A_quit_right_after_the_break_lands_the_ores_once()
    {
        var store = new InMemoryKeyValueStore();
        int credited;
        using (var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable())
        {
            host.Run(1f);
            var rock = AnOreRock(host.CurrentPlanet!);
            rock.GetDamage(rock.strength, GameManager.Instance!.Player!.SceneObject, rock.Transform.Position);
            host.Tick();
            host.World.Quit();
            credited = SaveSnapshot.Read(store.CommittedCopy()).Ledger[rock.resourceType];
            Assert.Equal(rock.resourceAmount, credited);
            Assert.Equal(0, rock.OwedAmount);
        }

        using var again = Start(store.CommittedCopy());
        var ore = AnOreRock(again.CurrentPlanet!).resourceType;
        Assert.Equal(credited, ResourceController.Instance!.GetResourceAmount(ore));
        Assert.Equal(credited, Bag.GetResourceAmount(ore));
    }
}
