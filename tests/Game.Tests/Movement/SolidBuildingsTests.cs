using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.MovementTests;

/// <summary>The astronaut against the planet's buildings: held at their surface, sliding along it, never inside.</summary>
public sealed class SolidBuildingsTests
{
    private const float Tolerance = 0.02f;

    public static TheoryData<Key, Key, float, float, float, float> Sides => new()
    {
        // key into the pump, key along it, outward normal (x, z), way along (x, z)
        { Key.A, Key.W, 1f, 0f, 0f, 1f },
        { Key.D, Key.S, -1f, 0f, 0f, -1f },
        { Key.S, Key.D, 0f, 1f, 1f, 0f },
        { Key.W, Key.A, 0f, -1f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Walking_into_the_pump_from_each_side_stops_at_its_surface_and_slides_along_it(
        Key into, Key along, float nx, float nz, float tx, float tz)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var movement = astronaut.GetComponent<PlayerMovementController>()!;
        var pump = host.CurrentPlanet!.SceneObject.GetComponentInChildren<PumpMachineBuilding>()!;
        var solid = pump.SceneObject.FindChild(SolidBody.Name)!.GetComponent<BoxCollider>()!;
        Assert.False(solid.IsTrigger);

        var normal = new Vector3(nx, 0f, nz);
        var tangent = new Vector3(tx, 0f, tz);
        var bounds = solid.Bounds;
        var half = Vector3.Dot((bounds.Max - bounds.Min) * 0.5f, Vector3.Abs(normal));
        var start = MathX.Flat(bounds.Center) + normal * (half + movement.bodyRadius + 0.6f);
        astronaut.Transform.Position = start;
        host.Tick();

        // Straight in first: it comes to rest against the face.
        host.World.Input.SetKey(into, true);
        host.Run(0.6f);
        var gap = Gap(solid, astronaut.Transform.Position);
        Assert.InRange(gap, movement.bodyRadius - Tolerance, movement.bodyRadius + Tolerance);
        var heldAt = astronaut.Transform.Position;
        host.Run(0.3f);
        Assert.True(Vector3.Distance(heldAt, astronaut.Transform.Position) < Tolerance, "pushed on through the pump");

        // Then slanted: the push into the face is taken away, the way along it is kept.
        host.World.Input.SetKey(along, true);
        var slid = 0f;
        for (var frame = 0; frame < 12; frame++)
        {
            var before = astronaut.Transform.Position;
            host.Tick();
            var after = astronaut.Transform.Position;
            Assert.True(Gap(solid, after) >= movement.bodyRadius - Tolerance, $"inside the pump at frame {frame}");
            slid += Vector3.Dot(after - before, tangent);
        }

        host.World.Input.SetKey(into, false);
        host.World.Input.SetKey(along, false);
        // A diagonal at 5 units/s keeps about 70% of its speed along the face: 12 frames make about 0.7.
        Assert.InRange(slid, 0.5f, 0.8f);
    }

    [Fact]
    public void Every_interaction_area_can_be_stood_in_clear_of_every_solid_body()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var root = host.CurrentPlanet!.SceneObject;
        var radius = GameManager.Instance!.Player!.GetComponent<PlayerMovementController>()!.bodyRadius;

        var solids = root.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.SceneObject.Layer == Layers.Building).ToList();
        var areas = root.GetComponentsInChildren<InteractionArea>(includeInactive: true);
        // The pump, the sell and the upgrade buildings, four houses with three models each, the decorations.
        Assert.True(solids.Count >= 3 + 4 * 3, $"only {solids.Count} solid bodies");
        Assert.NotEmpty(areas);
        Assert.All(solids, s => Assert.False(s.IsTrigger));
        foreach (var area in areas)
        {
            var probe = area.Transform.Position + new Vector3(0f, PlayerMovementController.SolidProbeHeight, 0f);
            foreach (var solid in solids)
                Assert.True(MathX.FlatDistance(probe, solid.ClosestPoint(probe)) >= radius,
                    $"{area.SceneObject.Name} of {area.Transform.Parent?.SceneObject.Name} lies under {solid.Transform.Parent?.SceneObject.Name} of {solid.Transform.Parent?.Parent?.SceneObject.Name}");
        }
    }

    private static float Gap(Collider solid, Vector3 feet)
    {
        var probe = feet + new Vector3(0f, PlayerMovementController.SolidProbeHeight, 0f);
        return MathX.FlatDistance(probe, solid.ClosestPoint(probe));
    }
}
