/*
 * Changes the dome, a walker or the mask by hand in the running game, then samples single points
 * of the fog to see that the clearing catches up. A frame must pass after each change, since the
 * circles are cleared again during ticks.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Surface;

/// <summary>The dome's circle is not cleared again every frame, yet a grown dome or a reset mask is seen at once.</summary>
public sealed class FogClearingTests
{
    [Fact]
    public void A_grown_dome_and_a_mask_reset_elsewhere_are_cleared_in_the_next_frame()
    {
        using var host = new GameHost().UntilGameScene();
        host.UntilPlanetPlayable();
        var fog = host.CurrentPlanet!.FogOfWarController!;
        var dome = host.CurrentPlanet!.PlanetDome!;
        var west = new Vector3(-1f, 0f, 0f);
        // Reads the radius on each call, so the point moves out with the dome; a positive distance
        // lies outside the cleared circle, a negative one inside.
        Vector3 Rim(float beyond) => dome.Transform.Position + west * (dome.DomeRadius + SurfaceContent.DomeFowRadiusOffset + beyond);

        // Kept as a fixed point: 0.6 outside the circle now, inside it once the dome has grown.
        var ring = Rim(0.6f);
        Assert.Equal(FogOfWarController.Fogged, fog.fogRenderer!.AlphaAt(ring));
        dome.IncreaseDomeSize(2f, 0.5f);
        host.Tick(30);
        Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer.AlphaAt(ring));

        fog.fogRenderer.ResetMask(FogOfWarController.Fogged);
        host.Tick();
        Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer.AlphaAt(Rim(-0.6f)));
        Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer.AlphaAt(dome.Transform.Position));
    }

    [Fact]
    public void The_circle_around_a_walker_outside_the_dome_follows_it_and_comes_back_after_a_mask_reset()
    {
        using var host = new GameHost().UntilGameScene();
        host.UntilPlanetPlayable();
        var fog = host.CurrentPlanet!.FogOfWarController!;
        var dome = host.CurrentPlanet!.PlanetDome!;
        var west = new Vector3(-1f, 0f, 0f);
        // The walker's circle ends 2 units short of the dome's, so a clear point here cannot be
        // the dome's doing.
        var outside = dome.Transform.Position + west * (dome.DomeRadius + SurfaceContent.DomeFowRadiusOffset + fog.playerFowRadius + 2f);
        var walker = new SceneObject("walker");
        walker.Transform.Position = outside;
        host.World.Add(walker);
        fog.player = walker.Transform;
        host.Tick();
        Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer!.AlphaAt(outside));

        // Walking on west, a step at a time: the far edge of each new circle is cleared.
        for (var i = 1; i <= 8; i++)
        {
            walker.Transform.Position = outside + west * (0.7f * i);
            host.Tick();
            // Sampled one and a half mask cells inside the edge, which leaves room for the
            // coarseness of the grid.
            Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer.AlphaAt(walker.Transform.Position + west * (fog.playerFowRadius - 1.5f * fog.fogRenderer.Mask.CellSize)));
        }

        fog.fogRenderer.ResetMask(FogOfWarController.Fogged);
        host.Tick();
        Assert.Equal(FogOfWarController.Cleared, fog.fogRenderer.AlphaAt(walker.Transform.Position));
    }
}
