/*
 * Tests the planet's wandering characters in two settings. PlanetCharacterTests plays the running
 * game through CitizensGame: it grows the dome, watches spawn points wake, and follows the
 * characters they bring to life. PlanetCharacterPlacementTests needs no game flow; it puts a
 * planet template into a bare world, switches on all its unlockables and measures where the points
 * lie. Both lean on the same waking rule: a point wakes when the dome's radius less the point's
 * radiusOffset exceeds its distance from the middle.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>
/// The planet's wandering characters: their spawn points wake once as the dome covers them, each brings one
/// character to life, and the characters roam the walkable ground inside the dome.
/// </summary>
public sealed class PlanetCharacterTests : IDisposable
{
    private readonly CitizensGame _game = CitizensGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Parents a new point to the characters' own object and places it before adding the component,
    /// so the component starts out at its final position. The position is in world space and must
    /// be set after parenting.
    /// </summary>
    private PlanetCharacterSpawnPoint AddPoint(Vector3 position)
    {
        var obj = new SceneObject("TestSpawnPoint", _game.Characters.SceneObject);
        obj.Transform.Position = position;
        var point = obj.AddComponent<PlanetCharacterSpawnPoint>();
        return point;
    }

    [Fact]
    public void The_first_planet_starts_with_no_character_and_its_points_wake_in_order_of_distance_as_the_dome_grows()
    {
        var points = _game.Planet.SceneObject.GetComponentsInChildren<PlanetCharacterSpawnPoint>();
        Assert.Equal(PlanetCharacterContent.SpawnPointsOf(PlanetContent.EmberId).Length, points.Count);
        // Every point lies outside the first dome.
        Assert.All(points, p => Assert.False(p.IsActivated));
        Assert.Empty(_game.Characters.Characters);

        // Going from nearest to farthest matters: the dome only grows here, so visiting a far
        // point first would wake the nearer ones too and break the tight bound below.
        foreach (var point in points.OrderBy(p => p.Transform.Position.Length()))
        {
            _game.GrowDomeUntil(() => point.IsActivated);
            Assert.True(_game.Dome.DomeRadius - point.radiusOffset > point.Transform.Position.Length());
            // Together with the line above, this pins the waking to a single growth step: the
            // covered radius has passed the point, but by no more than 0.05.
            Assert.True(_game.Dome.DomeRadius - point.radiusOffset - 0.05f <= point.Transform.Position.Length(), "woke on the step that covered it");
            Assert.Equal(points.Count(p => p.IsActivated), _game.Characters.Characters.Count);
            // Takes the newest character to be last in the list, so it must belong to the point
            // that has just woken.
            var character = _game.Characters.Characters[^1];
            Assert.True(MathX.FlatDistance(character.Transform.Position, point.Transform.Position) <= PlanetCharacterController.StartSearchDistance);
            Assert.Same(_game.Planet, character.Planet);
        }
    }

    /// <summary>
    /// With a radius of 6 and a margin of 1 the dome covers up to 5, so 4 wakes at once and 5 does
    /// not, as the comparison is strict. The last case fits 0.05 of radius per step: 59 steps cover
    /// 7.95, still short of 7.98, and 60 cover 8.
    /// </summary>
    [Theory]
    [InlineData(4f, true, 0)]
    // Exactly the dome's radius less the margin is not inside; the next growth step covers it.
    [InlineData(5f, false, 1)]
    [InlineData(7.98f, false, 60)]
    public void A_spawn_point_wakes_once_either_when_the_planet_is_shown_or_on_the_growth_step_that_covers_it(float distance, bool atOnce, int steps)
    {
        Assert.Equal(6f, _game.Dome.DomeRadius, 3);
        var calls = 0;
        PlanetCharacterSpawnPoint? point = null;
        // Counts this point's event alone; the planet's own points also wake while the dome grows
        // and must not add to the total.
        Action<PlanetCharacterSpawnPoint> count = p => calls += p == point ? 1 : 0;
        Torvin.EventManager.EventManager.Get<PlanetCharacterSpawnPointGetIntoDomeArea>().AddListener(count);
        point = AddPoint(new Vector3(0f, 0f, -distance));
        _game.Host.Tick(2);
        Assert.Equal(atOnce, point.IsActivated);

        // Checking before each step and once after the last proves the exact step on which the
        // point wakes. No tick runs in between, so the waking has to happen inside the growth call
        // itself.
        for (var i = 0; i < steps; i++)
        {
            Assert.False(point.IsActivated, $"woke before step {i + 1}");
            _game.Dome.IncreaseDomeSize(PlanetContent.DomeGrowthStep, PlanetContent.DomeGrowthYRatio);
        }

        Assert.True(point.IsActivated);
        // Growing well past the point and ticking again gives it further chances to wake, yet the
        // count must stay at one.
        _game.GrowDomeUntil(() => _game.Dome.DomeRadius > 12f);
        _game.Host.Tick(2);
        Assert.Equal(1, calls);
        Torvin.EventManager.EventManager.Get<PlanetCharacterSpawnPointGetIntoDomeArea>().RemoveListener(count);
    }

    [Fact]
    public void A_character_roams_the_walkable_ground_inside_the_dome_walking_and_pausing_by_turns()
    {
        _game.GrowDomeUntil(() => _game.Dome.DomeRadius > 12.5f);
        // Relies on the first planet having exactly one point covered at this radius; moving its
        // spawn points can break this line before any roaming is tested.
        var character = Assert.Single(_game.Characters.Characters, c => true);
        var nav = _game.World.Navigation;
        var animator = character.GetComponentInChildren<Animator>()!;
        var walked = 0f;
        var pauses = 0;
        // Starting as true makes a character that stands still on the first frame count as
        // pausing.
        var wasMoving = true;
        var last = character.Transform.Position;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            _game.Host.Tick();
            var p = character.Transform.Position;
            walked += MathX.FlatDistance(p, last);
            last = p;
            // A position on the very edge of the ground may fail the strict test, so one within
            // the placement tolerance of walkable ground also passes.
            Assert.True(nav.IsWalkable(p) || nav.SamplePosition(p, nav.PlacementTolerance, out _), $"off the ground at {p}");
            Assert.True(MathX.FlatDistance(p, _game.Dome.Transform.Position) <= _game.Dome.DomeRadius + 0.5f, $"outside the dome at {p}");
            Assert.Equal(character.IsMoving, animator.GetBool(PlanetCharacter.MoveId));
            // Counts only the change from moving to standing, so a long rest is one pause however
            // many frames it lasts.
            if (wasMoving && !character.IsMoving) pauses++;
            wasMoving = character.IsMoving;
        }

        Assert.True(walked > 8f, $"walked only {walked}");
        // The lower bound catches a character that never stops, the upper one a character that
        // flickers between walking and standing.
        Assert.InRange(pauses, 3, 40);
    }

    [Fact]
    public void A_character_with_no_point_inside_the_dome_in_reach_stands_still()
    {
        _game.GrowDomeUntil(() => _game.Dome.DomeRadius > 12.5f);
        var character = Assert.Single(_game.Characters.Characters, c => true);
        // Thirty units out, while the dome has only just passed 12.5, so no target near this spot
        // can lie inside it.
        var far = new Vector3(0f, 0f, -30f);
        character.Initialize(_game.Planet, far);
        Assert.False(character.IsMoving);
        _game.Host.Run(15f);
        Assert.Equal(far, character.Transform.Position);
        Assert.False(character.IsMoving);
        // Not waiting either: this is standing with nowhere to go, unlike the timed pause between
        // two walks.
        Assert.False(character.IsWaiting);
    }
}

/// <summary>Where each planet's characters appear: outside the first dome, inside the largest, on open ground.</summary>
public sealed class PlanetCharacterPlacementTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_spawn_point_lies_outside_the_first_dome_within_the_largest_and_by_walkable_ground_with_every_building_up(int planetId)
    {
        var planet = _world.Instantiate(PlanetContent.PlanetTemplates().Single(t => t.LevelID == planetId).Template);
        // Inactive objects are included because buildings still to be unlocked may be switched
        // off. The tick after the loop runs with all of them up, so the points are judged against
        // the most crowded ground.
        foreach (var unlockable in planet.GetComponentsInChildren<IUnlockable>(includeInactive: true))
        {
            var component = (Component)unlockable;
            component.SceneObject.SetActive(true);
            unlockable.Unlock(false);
        }

        _world.Tick(1f / 32f);
        var dome = planet.GetComponentInChildren<Dome>()!;
        // Both sizes are scales, that is diameters, so they are halved to compare with distances
        // from the middle.
        var first = dome.InitialScale.X * 0.5f;
        var largest = dome.domeMaxSize * 0.5f;
        var points = planet.GetComponentsInChildren<PlanetCharacterSpawnPoint>();
        Assert.Equal(PlanetCharacterContent.SpawnPointsOf(planetId).Length, points.Count);
        Assert.InRange(points.Count, 3, 6);
        foreach (var point in points)
        {
            var p = point.Transform.Position;
            var d = MathX.FlatDistance(p, dome.Transform.Position);
            Assert.True(d > first + point.radiusOffset, $"{p} is inside the first dome");
            // Leaves room for the waking margin plus the longest walk, so even a target straight
            // outward from the point stays within the largest dome.
            Assert.True(d < largest - point.radiusOffset - PlanetCharacter.MaxTargetDistance, $"{p} is too near the largest dome's edge to roam");
            Assert.True(_world.Navigation.SamplePosition(p, 1f, out _), $"no open ground by {p}");
        }

        // Not on top of one another.
        for (var i = 0; i < points.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no point with itself.
            for (var j = i + 1; j < points.Count; j++)
            {
                Assert.True(MathX.FlatDistance(points[i].Transform.Position, points[j].Transform.Position) > 5f);
            }
        }
    }
}
