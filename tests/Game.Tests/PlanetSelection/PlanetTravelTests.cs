/*
 * Plays changes of planet in a whole game: by the map's cards, back to the planet already shown,
 * with a panel open, and from inside the sell area. A change lasts from LevelTransitionStarted to
 * LevelTransitionCompleted, and two tests watch each tick of it to see that only the fade panel is
 * open. Tap, OpenMap and ScrollTo drive the game through pointer, wheel and events, and the other
 * selection tests import them. Each test owns its host and disposes of it at the end.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Domeworks.Game.Tests.VillageTests;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.PlanetSelectionTests;

/// <summary>Going from planet to planet through the selection map, and what a change leaves on screen.</summary>
public sealed class PlanetTravelTests
{
    private static PlanetSelectionPanel Map => UIManager.Instance!.GetPanelByType<PlanetSelectionPanel>(PanelType.PlanetSelection)!;

    /// <summary>Taps a button through the pointer, as a player would.</summary>
    internal static void Tap(GameHost host, Button button)
    {
        // Read once before the press, so that press and release land on the same point even if the
        // button moves or goes away. The button has to be in sight; this does not scroll to it.
        var at = button.UiRect.GetScreenRect().Center;
        host.World.Input.SetPointer(true, at);
        host.Tick();
        host.World.Input.SetPointer(false, at);
        host.Tick();
    }

    internal static void OpenMap(GameHost host)
    {
        // Raises the same event as a tap on the game screen's planets button, then waits out the
        // fade.
        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        host.RunUntil(() => Map.IsActive, 3f, "the selection map");
        host.Run(PlanetSelectionPanel.FadeInDuration);
    }

    /// <summary>Scrolls the map with the wheel until <paramref name="button"/> is wholly in sight.</summary>
    internal static void ScrollTo(GameHost host, Button button)
    {
        var view = Map.scrollView!.Viewport!.GetScreenRect();
        // One notch per turn, measured again after each tick. The limit of 60 ends the search for
        // a button that cannot be reached, such as one taller than the view, which could never fit
        // wholly inside it.
        for (var i = 0; i < 60; i++)
        {
            var at = button.UiRect.GetScreenRect();
            if (at.Min.Y >= view.Min.Y && at.Max.Y <= view.Max.Y) return;
            host.World.Input.SetPointer(false, view.Center);
            // A button below the view needs the wheel turned down, one above it up.
            host.World.Input.AddScrollWheel(at.Min.Y < view.Min.Y ? -1f : 1f);
            host.Tick();
        }

        Assert.Fail("The button never came into sight.");
    }

    [Fact]
    public void The_player_travels_to_planet_2_and_back_by_the_cards_and_the_run_keeps_each_arrival()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // Opens the way to planet 2 and must come before the map does; without any saved fill that
        // card ignores taps.
        PlanetSaveManager.Instance!.SetDomeFillRatio(PlanetContent.EmberId, 1f);

        OpenMap(host);
        var toGlacia = Map.GetPlanetHolder(PlanetContent.GlaciaId)!.moveButton!;
        ScrollTo(host, toGlacia);
        Tap(host, toGlacia);
        // The map closes with the tap, while the arrival on the new planet is still to be waited
        // for.
        Assert.False(Map.isOpen);
        host.UntilPlanetPlayable();
        Assert.Equal(PlanetContent.GlaciaId, host.CurrentPlanet!.LevelID);

        OpenMap(host);
        // The map opens on the planet shown: its whole card in view.
        var view = Map.scrollView!.Viewport!.GetScreenRect();
        var here = Map.GetPlanetHolder(PlanetContent.GlaciaId)!.GetComponent<UiRect>()!.GetScreenRect();
        // One unit of slack at the lower and the upper edge.
        Assert.InRange(here.Min.Y, view.Min.Y - 1f, view.Max.Y);
        Assert.InRange(here.Max.Y, view.Min.Y, view.Max.Y + 1f);
        Assert.True(Map.scrollView.NormalizedPosition > 0f);
        var toEmber = Map.GetPlanetHolder(PlanetContent.EmberId)!.moveButton!;
        ScrollTo(host, toEmber);
        Tap(host, toEmber);
        host.UntilPlanetPlayable();

        Assert.Equal(PlanetContent.EmberId, host.CurrentPlanet!.LevelID);
        // The starting planet counts as a visit, so there and back makes three. The report below
        // lists each planet once under planets, but keeps all three under arrivals.
        Assert.Equal(new[] { 1, 2, 1 }, PlanetSelectionController.Instance!.Visits.Select(v => v.PlanetId));
        var visited = (IReadOnlyDictionary<string, object?>)GameReport.Collect(host.World)["planetsVisited"]!;
        Assert.Equal(new object?[] { 1, 2 }, (List<object?>)visited["planets"]!);
        var arrivals = (List<object?>)visited["arrivals"]!;
        Assert.Equal(3, arrivals.Count);
        var seconds = arrivals.Select(a => (double)((IReadOnlyDictionary<string, object?>)a!)["second"]!).ToList();
        // Arrival times must never run backwards; equal ones would pass.
        Assert.Equal(seconds.OrderBy(x => x), seconds);
        // A real change of planet does not raise this event; it marks a return to the planet
        // already shown, as the next test expects.
        Assert.Equal(0, GameHost.Raised<PlanetSelectionTransitionCompleted>());
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }

    [Fact]
    public void The_card_of_the_planet_shown_brings_the_player_back_without_a_change()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        OpenMap(host);
        Tap(host, Map.GetPlanetHolder(PlanetContent.EmberId)!.moveButton!);

        Assert.False(Map.isOpen);
        host.RunUntil(() => GameHost.Raised<PlanetSelectionTransitionCompleted>() == 1, 3f, "the return");
        // Still the single one from the first planet's own load, so nothing was loaded again.
        Assert.Equal(1, GameHost.Raised<LevelTransitionCompleted>());
        Assert.True(host.IsPanelOpen(PanelType.Game));
    }

    public static TheoryData<PanelType> PopUps => new() { PanelType.Shop, PanelType.Pause, PanelType.Settings, PanelType.Upgrade };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void A_planet_change_closes_an_open_panel_first_and_none_of_the_old_planet_is_on_screen_after(PanelType open)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        host.Ui.ShowPanel(open, open != PanelType.Upgrade);
        Assert.True(host.IsPanelOpen(open));

        var changing = false;
        var seenDuringChange = new List<PanelType>();
        var curtainDropped = false;
        // Both listeners are in place before GoToPlanet, so the change is watched from its start.
        EventManager.Get<LevelTransitionStarted>().AddListener(() => changing = true);
        EventManager.Get<LevelTransitionCompleted>().AddListener(_ => changing = false);
        // Looks at every tick instead of only the result, so a panel that shows for a single frame
        // is caught too.
        host.Ticked += () =>
        {
            if (!changing) return;
            foreach (var type in host.Ui.GetPreviousPanelTypes())
            {
                if (type != PanelType.Fade) seenDuringChange.Add(type);
            }

            // Once true it stays true, so one tick without the curtain fails the test.
            curtainDropped |= !host.IsPanelOpen(PanelType.Fade);
        };

        host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        // Asserted before any tick: the panel has to be closed by the time GoToPlanet returns.
        Assert.False(host.IsPanelOpen(open));
        host.UntilPlanetPlayable();

        Assert.Empty(seenDuringChange);
        Assert.False(curtainDropped);
        Assert.Equal(new[] { PanelType.Game }, host.Ui.GetPreviousPanelTypes());
    }

    [Fact]
    public void Leaving_from_inside_the_sell_area_keeps_the_curtain_down_until_the_new_planet_is_shown()
    {
        using var game = VillageGame.Start();
        var host = game.Host;
        var planet = game.Planet;
        // Inactive objects are searched too, so the area is found whether or not it is active yet.
        var sellArea = planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true)
            .Single(a => a.AreaId == UnlockAreaId.ResourceSellBuildingUnlockArea);
        // Hands over exactly the price of each requirement, so that standing in the area can
        // unlock the building.
        foreach (var requirement in sellArea.AreaRequirements) game.Give(requirement.resourceType, requirement.price);
        game.MoveAstronaut(sellArea.Transform.Position);
        var sell = planet.SceneObject.GetComponentInChildren<ResourceSellBuilding>(includeInactive: true)!;
        host.RunUntil(() => sell.SceneObject.ActiveInHierarchy, 30f, "the sell building");
        // Standing here opens the shop. The astronaut is not moved away again, so the planet is
        // left from inside the area.
        game.MoveAstronaut(sell.interactionArea!.Transform.Position);
        host.RunUntil(() => host.IsPanelOpen(PanelType.Shop), 10f, "the shop");

        var shownDuringChange = false;
        var curtainDropped = false;
        // Starts as true, unlike in the test above, because GoToPlanet follows with no tick in
        // between.
        var changing = true;
        EventManager.Get<LevelTransitionCompleted>().AddListener(_ => changing = false);
        host.Ticked += () =>
        {
            if (!changing) return;
            // Either panel during the change would put the old planet's screen over the curtain.
            shownDuringChange |= host.IsPanelOpen(PanelType.Shop) || host.IsPanelOpen(PanelType.Game);
            curtainDropped |= !host.IsPanelOpen(PanelType.Fade);
        };

        host.Levels.GoToPlanet(PlanetContent.GlaciaId);
        host.UntilPlanetPlayable();

        Assert.False(shownDuringChange);
        Assert.False(curtainDropped);
        Assert.Equal(new[] { PanelType.Game }, host.Ui.GetPreviousPanelTypes());
    }
}
