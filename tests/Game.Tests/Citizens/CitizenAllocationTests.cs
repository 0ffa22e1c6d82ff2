namespace Domeworks.Game.Tests.CitizenTests;

/// <summary>Walking citizens cost no managed allocation per frame: paths, pauses and new points reuse what they have.</summary>
public sealed class CitizenAllocationTests
{
    [Fact]
    public void Six_citizens_wandering_pausing_and_picking_new_points_allocate_nothing()
    {
        using var w = new CitizenWorld(rooms: 6);
        var citizens = new List<Citizen>();
        for (var i = 0; i < 6; i++) citizens.Add(w.AddCitizen(strength: 100_000f, colour: i % 4));
        // Out of the door and a few walks each, so every buffer has grown to its size.
        w.Run(20f);
        Assert.All(citizens, c => Assert.Equal("Wander", CitizenWorld.StateOf(c)));

        var moved = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 30 * 32; frame++)
        {
            var p = citizens[0].Transform.Position;
            w.Tick();
            moved += (citizens[0].Transform.Position - p).Length();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(moved > 5f, $"the first citizen walked only {moved}");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_citizen_setting_off_on_the_first_path_of_the_ground_allocates_nothing()
    {
        using var w = new CitizenWorld();
        // The doors' tweens are the house's own business; here only the walk counts.
        Domeworks.Engine.Component.Destroy(w.Doors);
        w.Tick();
        var citizen = w.AddCitizen(strength: 100_000f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(4f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Wander", CitizenWorld.StateOf(citizen));
        Assert.True(System.Numerics.Vector3.Distance(citizen.Transform.Position, w.Entrance) > 0.3f, "it walked off its doorstep");
        Assert.Equal(0, allocated);
    }
}
