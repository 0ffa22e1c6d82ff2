using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Surface;

/// <summary>
/// The fog of war in the running game: fogged until the planet is handed over, then cleared around the dome
/// (plus its offset) and along the astronaut's path, which stays open until the next reset; a planet shown
/// again starts fogged except around its dome and the astronaut.
/// </summary>
public sealed class FogOfWarTests
{
    private static FogOfWarController FogOf(GameHost host) => host.CurrentPlanet!.FogOfWarController!;

    private static byte AlphaAt(GameHost host, Vector3 position) => FogOf(host).fogRenderer!.AlphaAt(position);

    private static Vector3 Astronaut => GameManager.Instance!.Player!.Transform.Position;

    /// <summary>Holds a key; returns the furthest east the astronaut got meanwhile.</summary>
    private static float Hold(GameHost host, Key key, float seconds)
    {
        var east = float.MinValue;
        host.World.Input.SetKey(key, true);
        for (var t = 0f; t < seconds; t += GameHost.Frame)
        {
            host.Tick();
            east = MathF.Max(east, Astronaut.X);
        }

        host.World.Input.SetKey(key, false);
        host.Tick();
        return east;
    }

    [Fact]
    public void The_dome_and_the_path_clear_and_stay_clear_until_a_reset()
    {
        using var host = new GameHost().UntilGameScene();
        host.RunUntil(() => host.CurrentPlanet is not null, 3f, "the planet");
        host.Tick(2);
        var dome = host.CurrentPlanet!.PlanetDome!;
        var fog = FogOf(host);
        // Until the planet is handed over the whole of it lies under the fog, the dome included.
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, dome.Transform.Position));
        Assert.Equal(0f, fog.ClearedShare);

        host.UntilPlanetPlayable();
        var cleared = dome.DomeRadius + SurfaceContent.DomeFowRadiusOffset;
        var center = dome.Transform.Position;
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, center));
        // West of the dome is far from the astronaut, who starts just south of the centre.
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, center + new Vector3(-(cleared - 0.8f), 0f, 0f)));
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, center + new Vector3(-(cleared + 0.8f), 0f, 0f)));

        // Out east as far as the astronaut may go; the ground beyond clears with it.
        var east = Hold(host, Key.D, 3f);
        var far = Astronaut;
        Assert.True(far.X + SurfaceContent.PlayerFowRadius > cleared + 3f, $"the astronaut only reached x = {far.X}");
        var pathPoint = far + new Vector3(SurfaceContent.PlayerFowRadius - 0.8f, 0f, 0f);
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, pathPoint));
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, new Vector3(east + SurfaceContent.PlayerFowRadius + 0.8f, 0f, far.Z)));
        var share = fog.ClearedShare;

        // Back home: the path stays open.
        Hold(host, Key.A, 3f);
        Assert.True(Vector3.Distance(Astronaut, pathPoint) > SurfaceContent.PlayerFowRadius + 2f);
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, pathPoint));
        Assert.True(fog.ClearedShare >= share);

        // A reset fogs it again; the dome and the astronaut clear on the next frame.
        fog.ResetFogOfWar();
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, center));
        host.Tick();
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, pathPoint));
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, center));
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, Astronaut));
    }

    [Fact]
    public void A_planet_shown_again_starts_fogged_except_around_its_grown_dome_and_the_astronaut()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var dome = host.CurrentPlanet!.PlanetDome!;
        for (var i = 0; i < 30; i++) dome.IncreaseDomeSize(PlanetContent.DomeGrowthStep, PlanetContent.DomeGrowthYRatio);
        var radius = dome.DomeRadius;
        Hold(host, Key.D, 3f);
        var pathPoint = Astronaut + new Vector3(SurfaceContent.PlayerFowRadius - 0.8f, 0f, 0f);
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, pathPoint));

        host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        host.UntilPlanetPlayable();
        host.Levels.GoToPlanet(PlanetContent.EmberId);
        host.UntilPlanetPlayable();

        var again = host.CurrentPlanet!.PlanetDome!;
        Assert.Equal(radius, again.DomeRadius, 3);
        var center = again.Transform.Position;
        var cleared = radius + SurfaceContent.DomeFowRadiusOffset;
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, pathPoint));
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, center + new Vector3(0f, 0f, cleared - 0.8f)));
        Assert.Equal(FogOfWarController.Fogged, AlphaAt(host, center + new Vector3(0f, 0f, cleared + 0.8f)));
        Assert.Equal(FogOfWarController.Cleared, AlphaAt(host, Astronaut));

        // Nothing else: the cleared share is the dome's circle (the astronaut stands inside it) over the planet.
        var expected = cleared * cleared / (PlanetContentRadius * PlanetContentRadius);
        Assert.InRange(FogOf(host).ClearedShare, expected * 0.9f, expected * 1.1f);
    }

    private static float PlanetContentRadius => LevelManager.Instance!.CurrentPlanet!.FogOfWarController!.fogRenderer!.Radius;
}
