using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// The first minutes on the first planet. While it runs the planet is stripped down to the guidance (the
/// ordinary oxygen out of reach, rocks and trees hidden, unlock areas and the pump's intake off) and nothing
/// is saved, so leaving before it is done starts it again from the first step on a clean planet.
/// </summary>
public class OrientationTutorialChain : TutorialChain
{
    /// <summary>Where the ordinary oxygen waits meanwhile, out of everyone's reach.</summary>
    public static readonly Vector3 OxygenAwayPosition = new(0f, 1000f, 0f);

    private Planet? _planet;

    public bool IsChainActivated { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (IsDismissed) return;
        StartRoutine(ActivateWhenPlanetIsOpen());
    }

    private IEnumerator ActivateWhenPlanetIsOpen()
    {
        while (LevelManager.Instance?.CurrentPlanet is null) yield return null;
        ActivateTutorialChain();
    }

    public override void ActivateTutorialChain()
    {
        var planet = LevelManager.Instance?.CurrentPlanet;
        if (planet is null)
        {
            Log.Error("OrientationTutorialChain: no planet is open; the planet is left as it is.");
            return;
        }

        if (HasEarlierProgress())
        {
            // A save from before the guidance existed: that player is past the first minutes, and stripping a
            // built planet would only hide what was earned there.
            TutorialManager.Instance?.AddTutorialToCompletedTutorials(tutorialChainId);
            Destroy(SceneObject);
            return;
        }

        _planet = planet;
        IsChainActivated = true;
        if (!SceneObject.IsGone(planet.OxygensHolder)) planet.OxygensHolder!.Transform.Position = OxygenAwayPosition;
        if (!SceneObject.IsGone(planet.ResourceProvidersHolder)) planet.ResourceProvidersHolder!.SetActive(false);
        if (!SceneObject.IsGone(planet.TreesHolder)) planet.TreesHolder!.SetActive(false);
        if (planet.UnlockAreasController is { } areas && !IsGone(areas)) areas.ActivateAllUnlockAreas(false);
        var pump = planet.BuildingsController?.GetBuildingById<PumpMachineBuilding>(BuildingId.PumpMachine);
        pump?.GetComponent<PumpMachineBuildingTankController>()?.SetInteractionAreaActive(false);
        SaveManager.Instance?.SetCanSave(false);
    }

    /// <summary>Anything in the ledger at the start: nothing of an unfinished orientation is ever kept, so it was earned before.</summary>
    private static bool HasEarlierProgress()
    {
        var ledger = ResourceController.Instance;
        if (ledger is null || IsGone(ledger)) return false;
        foreach (var entry in ledger.resources)
        {
            if (ledger.GetResourceAmount(entry.resourceType) > 0) return true;
        }

        return false;
    }

    public override void EndTutorialChain()
    {
        var planet = _planet ?? LevelManager.Instance?.CurrentPlanet;
        if (planet is null || IsGone(planet)) return;
        if (!SceneObject.IsGone(planet.OxygensHolder)) planet.OxygensHolder!.Transform.Position = Vector3.Zero;
        if (!SceneObject.IsGone(planet.ResourceProvidersHolder)) planet.ResourceProvidersHolder!.SetActive(true);
        if (!SceneObject.IsGone(planet.TreesHolder)) planet.TreesHolder!.SetActive(true);
        if (planet.UnlockAreasController is { } areas && !IsGone(areas))
        {
            // An area already paid off stays hidden behind what it built.
            foreach (var entry in areas.unlockAreaEntries)
            {
                if (entry is null || SceneObject.IsGone(entry.UnlockArea)) continue;
                if (entry.UnlockArea!.GetComponentInChildren<UnlockArea>(includeInactive: true) is { IsUnlocked: true }) continue;
                entry.UnlockArea.SetActive(true);
            }
        }
    }
}
