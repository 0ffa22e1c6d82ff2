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
        Vector3 Rim(float beyond) => dome.Transform.Position + west * (dome.DomeRadius + SurfaceContent.DomeFowRadiusOffset + beyond);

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
}
