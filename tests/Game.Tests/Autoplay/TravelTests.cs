/*
 * Starts from a finished planet 1 and follows the automatic player to planet 2, back to planet 1
 * when a civilization level is ready, and to planet 2 again. The finished state is set up directly
 * through the game's objects before the player is attached, so only the travelling is played.
 */
using Domeworks.Game.Tests.Flow;
using Domeworks.Game.Tests.VillageTests;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.AutoplayTests;

/// <summary>The built-in player leaves a finished planet through the map and comes back to raise its civilization.</summary>
public sealed class TravelTests
{
    [Fact]
    public void With_planet_1_full_and_its_village_built_it_travels_to_planet_2_comes_back_for_a_ready_level_and_returns()
    {
        using var game = VillageGame.Start();
        var host = game.Host;
        for (var i = 0; i < game.Village().CitizenHouses.Count; i++) game.UnlockHouse(i);
        var dome = game.Planet.PlanetDome!;
        // Growing by the gap between the maximum and the present X scale fills the dome from
        // whatever size it starts at.
        dome.IncreaseDomeSize(dome.domeMaxSize - dome.Transform.LocalScale.X, PlanetContent.DomeGrowthYRatio);
        var player = AutoPlayer.Attach(host.World);

        host.RunUntil(() => host.CurrentPlanet?.LevelID == PlanetContent.GlaciaId, 30f, "planet 2");
        Assert.True(player.Clicks > 0, "it never pressed a card");
        host.UntilPlanetPlayable();
        // Ten more seconds show that the player stays on planet 2 while nothing calls it back.
        host.Run(10f);
        Assert.Equal(PlanetContent.GlaciaId, host.CurrentPlanet!.LevelID);

        var records = PlanetSaveManager.Instance!;
        var civilization = PlanetCivilizationController.Instance!;
        var started = GameHost.Raised<PlanetSelectionTransitionStarted>();
        // Setting the timer to the next level's whole duration makes the level ready at once. The
        // transition count is taken before this, so the later comparison sees only the journey
        // back.
        records.SetCivilizationTimer(PlanetContent.EmberId, civilization.GetNextLevelDuration(PlanetContent.EmberId));
        host.RunUntil(() => host.CurrentPlanet?.LevelID == PlanetContent.EmberId, 30f, "the way back to planet 1");
        Assert.True(GameHost.Raised<PlanetSelectionTransitionStarted>() > started, "it did not go through the planets button");
        host.RunUntil(() => records.GetCivilizationLevel(PlanetContent.EmberId) == 2, 30f, "the level raised");
        host.RunUntil(() => host.CurrentPlanet?.LevelID == PlanetContent.GlaciaId, 30f, "planet 2 again");
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }
}
