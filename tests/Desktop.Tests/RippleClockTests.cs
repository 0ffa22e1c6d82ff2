using System.Numerics;
using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

public class RippleClockTests
{
    private static readonly Vector4 Edge = new(0f, 0f, -6f, 0f);

    [Fact]
    public void A_hit_starts_the_leading_ring_and_the_fade_afterwards_does_not_restart_it()
    {
        var clock = new RippleClock();
        Assert.Equal(RippleClock.Idle, clock.Age(Vector4.Zero, 0.25f, 1.0)); // idle waves only
        Assert.Equal(RippleClock.Idle, clock.Age(Vector4.Zero, 0.25f, 2.0));

        Assert.Equal(0f, clock.Age(Edge, 10f, 3.0));
        // The game fades the force; the ring keeps running outwards.
        Assert.Equal(0.5f, clock.Age(Edge, 8f, 3.5), 4);
        Assert.Equal(2f, clock.Age(Edge, 1f, 5.0), 4);
        // The fade ends by clearing the point: the last ring goes on ageing.
        Assert.Equal(3f, clock.Age(Vector4.Zero, 0.25f, 6.0), 4);
    }

    [Theory]
    [InlineData(0f, 0f, -6f, 10f)] // the same point hit again: only the force jumps
    [InlineData(6f, 0f, 0f, 3f)] // another point, at any force
    public void A_second_hit_restarts_the_ring(float x, float y, float z, float force)
    {
        var clock = new RippleClock();
        clock.Age(Edge, 10f, 1.0);
        clock.Age(Edge, 2f, 2.0);
        Assert.Equal(0f, clock.Age(new Vector4(x, y, z, 0f), force, 2.5));
        Assert.Equal(1f, clock.Age(new Vector4(x, y, z, 0f), force * 0.8f, 3.5), 4);
    }
}
