/*
 * Checks when the game screen's planets button appears, what a tap on it does, and when its
 * level-up marker shakes. Most tests take the same path: FillCurrentDome completes the dome, which
 * opens the map, then BackFromTheMap waits for that map and taps the first planet's card to
 * return. The second helper therefore only works after the first. The button's delay is counted
 * from that return to the game screen.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.UIManager;
using static Domeworks.Game.Tests.PlanetSelectionTests.PlanetTravelTests;

namespace Domeworks.Game.Tests.PlanetSelectionTests;

/// <summary>The game screen's planets button: hidden until the first planet's dome has been full, for good after that.</summary>
public sealed class PlanetSelectionButtonTests : IDisposable
{
    /// <summary>
    /// Not readonly, since the restart test puts the restarted host here; Dispose then closes that
    /// one.
    /// </summary>
    private GameHost _host = new GameHost().UntilGameScene().UntilPlanetPlayable();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Searched for in the current world on each use, so after a restart it gives the new world's
    /// button.
    /// </summary>
    private static PlanetSelectionButton Button => World.Current.FindFirst<PlanetSelectionButton>()!;

    private static PlanetSelectionPanel Map => UIManager.Instance!.GetPanelByType<PlanetSelectionPanel>(PanelType.PlanetSelection)!;

    /// <summary>
    /// Works on whichever planet is current, so the test on the second planet can use it too.
    /// </summary>
    private void FillCurrentDome()
    {
        var dome = _host.CurrentPlanet!.PlanetDome!;
        _host.RunUntil(() => dome.IsInitialized, 5f, "the dome");
        dome.IncreaseDomeSize(dome.domeMaxSize - dome.Transform.LocalScale.X, PlanetContent.DomeGrowthYRatio);
    }

    /// <summary>The full dome opened the map; the player taps the first planet to come back to it.</summary>
    private void BackFromTheMap()
    {
        _host.RunUntil(() => Map.IsActive, 3f, "the selection map");
        Tap(_host, Map.GetPlanetHolder(PlanetContent.EmberId)!.moveButton!);
        // Returns as soon as the game screen is open, so callers can time the button's delay from
        // here.
        _host.RunUntil(() => _host.IsPanelOpen(PanelType.Game), 3f, "the game screen");
    }

    [Fact]
    public void It_appears_a_second_after_the_game_screen_once_the_first_dome_has_been_full_and_again_after_a_restart()
    {
        _host.Run(3f);
        Assert.False(Button.IsShown);
        Assert.False(Button.Button!.Interactable);
        Assert.False(Button.GetComponent<Domeworks.Engine.UI.Image>()!.Enabled);
        Assert.False(GameSaveDataController.Instance!.GameSaveData.isPlanetSelectionButtonActivated);

        FillCurrentDome();
        BackFromTheMap();
        // Brackets the delay: still hidden 0.1 s before it ends, shown 0.1 s after.
        _host.Run(PlanetSelectionButton.ShowDelay - 0.1f);
        Assert.False(Button.IsShown);
        _host.Run(0.2f);
        Assert.True(Button.IsShown);

        _host.World.Quit();
        // No dome is filled in the new run, so the button can only come back through the saved
        // flag, and it waits out its delay again.
        _host = _host.Restart().UntilGameScene();
        _host.RunUntil(() => _host.IsPanelOpen(PanelType.Game), 5f, "the game screen");
        Assert.False(Button.IsShown);
        _host.Run(PlanetSelectionButton.ShowDelay + 0.1f);
        Assert.True(Button.IsShown);
    }

    [Fact]
    public void A_dome_that_is_not_the_first_planets_does_not_show_it()
    {
        _host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        _host.UntilPlanetPlayable();
        FillCurrentDome();
        _host.Run(3f);

        Assert.False(GameSaveDataController.Instance!.GameSaveData.isPlanetSelectionButtonActivated);
        Assert.False(Button.IsShown);
    }

    [Fact]
    public void A_tap_opens_the_map_with_a_light_pulse()
    {
        FillCurrentDome();
        BackFromTheMap();
        _host.Run(PlanetSelectionButton.ShowDelay + 0.1f);
        // Baselines, as the way here may already have raised events and pulses. The event must
        // come exactly once more; for pulses any increase will do.
        var started = GameHost.Raised<PlanetSelectionTransitionStarted>();
        var pulses = _host.World.Haptics.CountOf(HapticType.LightImpact);

        Tap(_host, Button.Button!);

        Assert.Equal(started + 1, GameHost.Raised<PlanetSelectionTransitionStarted>());
        Assert.True(_host.World.Haptics.CountOf(HapticType.LightImpact) > pulses);
        _host.RunUntil(() => Map.IsActive, 3f, "the selection map");
    }

    [Fact]
    public void Its_marker_shakes_while_a_civilization_level_can_be_raised_and_rests_once_it_is()
    {
        FillCurrentDome();
        BackFromTheMap();
        _host.Run(PlanetSelectionButton.ShowDelay + 0.1f);
        var marker = Button.civilizationLevelUpIndicator!;
        Assert.False(marker.ActiveSelf);

        // The clock's last second announces the level; the marker starts on the announcement.
        var civilization = PlanetCivilizationController.Instance!;
        var duration = civilization.GetNextLevelDuration(PlanetContent.EmberId);
        // Leaves 1.5 s. After 0.3 s there are 1.2 s left and the marker rests; after another 0.4 s
        // there are 0.8 s left, inside the last second, and it shakes.
        PlanetSaveManager.Instance!.SetCivilizationTimer(PlanetContent.EmberId, duration - 1.5f);
        _host.Run(0.3f);
        Assert.False(Button.IsIndicatorAnimating);
        _host.Run(0.4f);
        Assert.True(Button.IsIndicatorAnimating);
        Assert.True(marker.ActiveSelf);

        var turned = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.Tick();
            // Keeps the largest turn of 60 ticks, because a shake passes through upright and a
            // single reading could miss it. DeltaAngle folds the angle, so 359 degrees counts as
            // 1.
            turned = MathF.Max(turned, MathF.Abs(MathX.DeltaAngle(0f, marker.Transform.LocalEulerAngles.Z)));
        }

        Assert.True(turned > 1f, "the marker never shook");

        EventManager.Get<CivilizationLevelUpButtonClicked>().Execute(PlanetContent.EmberId, false);
        Button.CheckAnyPlanetCanLevelUp(true);
        Assert.False(Button.IsIndicatorAnimating);
        Assert.False(marker.ActiveSelf);
        Assert.Equal(0f, marker.Transform.LocalEulerAngles.Z);

        // With true the marker stopped, was hidden and stood upright again; with false, and no
        // tick in between, the same call sets it shaking.
        Button.CheckAnyPlanetCanLevelUp(false);
        Assert.True(Button.IsIndicatorAnimating);
    }
}
