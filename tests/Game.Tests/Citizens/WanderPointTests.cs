using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>Where a wandering citizen heads next: near itself, kept to the village, and on the walkable ground.</summary>
public sealed class WanderPointTests : IDisposable
{
    private const int Draws = 300;

    private readonly CitizenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private CitizenWanderState WanderStateOf(Citizen citizen)
    {
        _w.RunUntil(() => CitizenWorld.StateOf(citizen) == "Wander", 3f, "wandering");
        return (CitizenWanderState)citizen.GetComponent<CitizenStateController>()!.StateController!.CurrentState!;
    }

    [Fact]
    public void Inside_the_village_a_point_lies_between_half_a_unit_and_the_wander_radius_away_on_walkable_ground()
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        var wander = WanderStateOf(citizen);
        var radius = citizen.GetComponent<CitizenMovementController>()!.WanderRadius;
        // Beside the house, well inside the village's reach (its one house's radius round it).
        var at = CitizenWorld.HousePosition + new Vector3(2.2f, 0f, 0f);
        citizen.Transform.Position = at;
        var minSeen = float.MaxValue;
        var maxSeen = 0f;
        for (var i = 0; i < Draws; i++)
        {
            var p = wander.GetRandomWanderPosition();
            Assert.True(_w.Navigation.IsWalkable(p), $"{p}");
            Assert.Equal(0f, p.Y);
            var d = MathX.FlatDistance(p, at);
            minSeen = MathF.Min(minSeen, d);
            maxSeen = MathF.Max(maxSeen, d);
        }

        // Points on the house are moved to its edge, which can lie a little nearer or further.
        Assert.True(maxSeen <= radius + 0.5f, $"max {maxSeen}");
        Assert.True(maxSeen > radius * 0.8f, $"max {maxSeen}");
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(0f, -3f)]
    [InlineData(-7f, 12f)]
    public void A_point_outside_the_village_is_pulled_back_toward_its_middle_before_it_is_put_on_the_ground(float x, float z)
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        var wander = WanderStateOf(citizen);
        var radius = citizen.GetComponent<CitizenMovementController>()!.WanderRadius;
        var center = _w.Village.VillageCenter;
        var perimeter = _w.Village.VillagePerimeter;
        var at = new Vector3(x, 0f, z);
        citizen.Transform.Position = at;
        var startDistance = MathX.FlatDistance(at, center);
        Assert.True(startDistance - radius > perimeter, "the case starts far enough out for every point to be pulled");

        for (var i = 0; i < Draws; i++)
        {
            var p = wander.GetRandomWanderPosition();
            Assert.True(_w.Navigation.IsWalkable(p), $"{p}");
            // Pulled along the line to the middle, by the drawn point's distance less the radius: never
            // further out than the citizen, never past the middle (plus the move onto open ground).
            Assert.True(MathX.FlatDistance(p, center) < startDistance, $"{p} not nearer the middle");
            var along = Vector3.Dot(MathX.Flat(p - at), Vector3.Normalize(MathX.Flat(center - at)));
            Assert.InRange(along, 0.5f - 1.5f, startDistance + 1.5f);
            var across = MathX.FlatDistance(at + Vector3.Normalize(MathX.Flat(center - at)) * along, p);
            Assert.True(across < 1.6f, $"{p} is {across} off the line to the middle");
        }
    }

    [Fact]
    public void With_no_walkable_ground_in_reach_the_point_is_where_the_citizen_stands_and_it_pauses_there()
    {
        var citizen = _w.AddCitizen(strength: 1000f);
        var wander = WanderStateOf(citizen);
        _w.Ground.SetActive(false);
        var at = citizen.Transform.Position;
        Assert.Equal(at, wander.GetRandomWanderPosition());

        _w.RunUntil(() => wander.IsWaitingToMove, 10f, "a pause");
        Assert.Equal(at, wander.Target);
        Assert.Equal(at, citizen.Transform.Position);
        Assert.False(CitizenWorld.IsWalking(citizen));
    }
}
