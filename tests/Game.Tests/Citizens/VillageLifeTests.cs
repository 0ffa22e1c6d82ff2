using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>
/// Citizens in the real village of the first planet: they come out of their own doors, walk the village on
/// the walkable ground and never through a building, and each income tick shows over every one of them.
/// </summary>
public sealed class VillageLifeTests : IDisposable
{
    private readonly CitizensGame _game = CitizensGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>Whether <paramref name="p"/> stands inside a carved footprint (shrunk by a margin).</summary>
    private static bool InsideFootprint(NavObstacle o, Vector3 p, float margin = 0.1f)
    {
        if (o.Shape == NavObstacleShape.Circle)
        {
            var scale = MathF.Max(MathF.Abs(o.Transform.LossyScale.X), MathF.Abs(o.Transform.LossyScale.Z));
            return MathX.FlatDistance(o.Transform.TransformPoint(o.Center), p) < o.Radius * scale - margin;
        }

        var local = o.Transform.InverseTransformPoint(p) - o.Center;
        var s = o.Transform.LossyScale;
        return MathF.Abs(local.X) * MathF.Abs(s.X) < o.Size.X * MathF.Abs(s.X) * 0.5f - margin
               && MathF.Abs(local.Z) * MathF.Abs(s.Z) < o.Size.Z * MathF.Abs(s.Z) * 0.5f - margin;
    }

    /// <summary>Inside the walls of a first-level house: 2.2 wide, its front at 1 and its back at −1.</summary>
    private static bool InsideHouseWalls(CitizenHouse house, Vector3 p)
    {
        var local = house.Transform.InverseTransformPoint(p);
        return MathF.Abs(local.X) < 1.0f && local.Z > -0.9f && local.Z < 0.9f;
    }

    [Fact]
    public void Citizens_of_every_house_come_out_of_their_own_doors_and_walk_the_village_without_going_through_a_building()
    {
        _game.UnlockAllHouses();
        var citizens = _game.FillHouses();
        Assert.Equal(8, citizens.Count);
        var houses = _game.Village.CitizenHouses;
        var nav = _game.World.Navigation;
        var obstacles = _game.CarvingObstacles().ToList();
        Assert.Contains(obstacles, o => o.GetComponentInParent<PumpMachineBuilding>() is not null);

        var seenOut = new HashSet<Citizen>();
        var states = new HashSet<string>();
        var openDoors = 0;
        for (var frame = 0; frame < 75 * 60; frame++)
        {
            _game.Host.Tick();
            if (houses.Any(h => h.DoorController!.IsOpen)) openDoors++;
            foreach (var citizen in citizens)
            {
                var state = citizen.GetComponent<CitizenStateController>()!.CurrentStateId!;
                states.Add(state);
                if (state is not ("Wander" or "GoToHome")) continue;
                seenOut.Add(citizen);
                var p = citizen.Transform.Position;
                Assert.True(nav.IsWalkable(p) || nav.SamplePosition(p, nav.PlacementTolerance, out _), $"{citizen.Name} off the ground at {p}");
                foreach (var house in houses) Assert.False(InsideHouseWalls(house, p), $"{citizen.Name} inside {house.Name} at {p}");
                foreach (var obstacle in obstacles) Assert.False(InsideFootprint(obstacle, p), $"{citizen.Name} inside {obstacle.SceneObject.Name} at {p}");
            }
        }

        Assert.Equal(citizens.Count, seenOut.Count);
        Assert.Superset(new HashSet<string> { "GetOutHome", "Wander", "GoToHome", "GetInsideHome", "RestInsideHome" }, states);
        Assert.True(openDoors > 0);
        // Each came out of its own door: all of them live in a house of the village, two a house.
        foreach (var house in houses) Assert.Equal(2, house.CitizenAmount);
    }

    [Fact]
    public void An_income_tick_pays_every_citizen_into_the_stack_and_shows_the_amount_over_each()
    {
        _game.UnlockAllHouses();
        var citizens = _game.FillHouses().Take(3).ToList();
        _game.Host.Run(6f);
        var stack = _game.Village.MoneyStackController!;
        var economy = _game.Planet.GetComponent<PlanetEconomyController>()!;
        var before = stack.GetMoneyAmountInStack();
        var all = _game.Population.CurrentPopulation;

        for (var last = economy.CitizenIncomeTimer; ; last = economy.CitizenIncomeTimer)
        {
            _game.Host.Tick();
            if (economy.CitizenIncomeTimer < last) break;
            Assert.True(_game.Host.Now < 60f, "no income tick came");
        }
        Assert.Equal(before + all * economy.incomeAmountForEachCitizen, stack.GetMoneyAmountInStack());
        foreach (var citizen in citizens)
        {
            var text = Assert.Single(citizen.GetComponentsInChildren<FloatingResourceText>());
            Assert.Equal("+" + economy.incomeAmountForEachCitizen, text.resourceAmountText!.Text);
        }
    }
}
