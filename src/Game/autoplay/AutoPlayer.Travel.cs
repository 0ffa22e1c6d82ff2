using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// Travel between planets as a person would, through the game screen's planets button and the selection map:
/// a planet is left once its dome is full and its village stands; a civilization level that is ready is
/// raised on its own planet, and the player then goes back where it was playing.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The map is not opened again sooner than this after it was last opened.</summary>
    private const float SelectionReopenSeconds = 20f;

    private double _selectionOpenedAt = double.NegativeInfinity;
    private readonly List<CitizenHouse> _villageHouses = new();
    private Planet? _villageHousesOf;

    /// <summary>On the game screen: opens the map when another planet is wanted or a civilization level is ready.</summary>
    private bool OpenPlanetSelectionWhenWanted(World world, UIManager ui)
    {
        if (ui.CurrentMainPanel is not { isOpen: true, panelType: PanelType.Game } || ui.LastShownPopUpPanel is { isOpen: true }) return false;
        if (Time.TimeSinceStart - _selectionOpenedAt < SelectionReopenSeconds) return false;
        var levels = LevelManager.Instance;
        if (levels?.CurrentPlanet is null) return false;
        if (ChosenPlanet() == levels.CurrentLevelID && ReadyCivilizationPlanet() is null) return false;

        var button = world.FindFirst<PlanetSelectionButton>();
        var press = button?.Button;
        if (button is null || !button.IsShown || press is null || !press.IsInteractable()) return false;
        if (_pressed)
        {
            Release(world);
            return true;
        }

        _selectionOpenedAt = Time.TimeSinceStart;
        StartClick(world, press);
        return true;
    }

    /// <summary>On the map: raise this planet's ready level, else travel to a planet whose level is ready, else to the planet to play on.</summary>
    private void AnswerPlanetSelection(World world, PlanetSelectionPanel selection)
    {
        if (_pressed)
        {
            Release(world);
            return;
        }

        _selectionOpenedAt = Time.TimeSinceStart;
        var levels = LevelManager.Instance;
        if (levels is null || !selection.IsActive) return;
        var current = levels.CurrentLevelID;

        var levelUp = selection.GetPlanetHolder(current)?.CivilizationHolder?.normalLevelUpButton;
        if (levelUp is not null && levelUp.SceneObject.ActiveInHierarchy && levelUp.IsInteractable())
        {
            ClickInMap(world, selection, levelUp);
            return;
        }

        var target = ReadyCivilizationPlanet() ?? ChosenPlanet();
        var move = selection.GetPlanetHolder(target)?.moveButton;
        if (move is null || !move.IsInteractable()) move = selection.GetPlanetHolder(current)?.moveButton;
        if (move is not null && move.IsInteractable()) ClickInMap(world, selection, move);
    }

    /// <summary>Scrolls the map until the button is in sight, then presses it.</summary>
    private void ClickInMap(World world, PlanetSelectionPanel selection, Button button)
    {
        var viewport = selection.scrollView?.Viewport?.GetScreenRect();
        var at = button.UiRect.GetScreenRect();
        if (viewport is { } view && (at.Min.Y < view.Min.Y || at.Max.Y > view.Max.Y))
        {
            world.Input.SetPointer(false, view.Center);
            world.Input.AddScrollWheel(at.Min.Y < view.Min.Y ? -1f : 1f);
            _clickCooldown = 0.1f;
            return;
        }

        StartClick(world, button);
    }

    /// <summary>
    /// The planet to play on: the first of the order whose dome is not yet full; the current one also while
    /// its village is not yet built; the current one when every dome is full.
    /// </summary>
    private int ChosenPlanet()
    {
        var levels = LevelManager.Instance;
        var planet = levels?.CurrentPlanet;
        var records = PlanetSaveManager.Instance;
        if (levels is null || planet is null || records is null) return 1;
        var current = levels.CurrentLevelID;
        var order = levels.levelOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var id = order[i].LevelID;
            if (id == current && !IsVillageBuilt(planet)) return current;
            if (records.GetDomeFillRatio(id) < 1f) return id;
        }

        return current;
    }

    /// <summary>A planet whose civilization level can be raised now, or none.</summary>
    private static int? ReadyCivilizationPlanet()
    {
        var civilization = PlanetCivilizationController.Instance;
        var records = PlanetSaveManager.Instance;
        if (civilization is null || records is null || !civilization.IsRunning) return null;
        var started = civilization.StartedCivilizationPlanetIds;
        for (var i = 0; i < started.Count; i++)
        {
            if (records.GetCivilizationTimer(started[i]) >= civilization.GetNextLevelDuration(started[i])) return started[i];
        }

        return null;
    }

    private bool IsVillageBuilt(Planet planet)
    {
        if (planet != _villageHousesOf)
        {
            _villageHousesOf = planet;
            _villageHouses.Clear();
            planet.SceneObject.GetComponentsInChildren(_villageHouses, includeInactive: true);
        }

        for (var i = 0; i < _villageHouses.Count; i++)
        {
            if (!_villageHouses[i].SceneObject.ActiveInHierarchy) return false;
        }

        return true;
    }
}
