/*
 * Waits until the pump's tank has raised OxygenGiven oxygenAmountNeed times, then completes.
 * Activation looks the tank up on the open planet, opens its interaction area, subscribes and
 * places an arrow; without a tank the step completes at once, so a chain can move on. The tank
 * field is set only while listening.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>Give a number of oxygen units to the pump's tank; the tank's intake opens for it.</summary>
public class GiveOxygensToPumpMachineTutorial : Tutorial
{
    public static readonly Vector3 ArrowOffset = new(0f, 3f, 0f);

    public int oxygenAmountNeed = 5;
    public Template? tutorialArrowTemplate;

    private int _oxygenAmountCounter;
    private SceneObject? _tutorialArrow;
    private PumpMachineBuildingTankController? _tankController;
    private Action? _onOxygenGiven;

    public int OxygenAmountCounter => _oxygenAmountCounter;

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void ActivateTutorial()
    {
        var pump = LevelManager.Instance?.CurrentPlanet?.BuildingsController?.GetBuildingById<PumpMachineBuilding>(BuildingId.PumpMachine);
        _tankController = pump?.GetComponent<PumpMachineBuildingTankController>();
        if (_tankController is null)
        {
            Log.Error("GiveOxygensToPumpMachineTutorial: the planet has no pump tank; the step is skipped.");
            CompleteTutorial();
            return;
        }

        _tankController.SetInteractionAreaActive(true);
        _onOxygenGiven ??= OnOxygenGiven;
        _tankController.OxygenGiven += _onOxygenGiven;
        _oxygenAmountCounter = 0;
        var area = _tankController.InteractionArea;
        // The arrow stands 3 units above the interaction area, or above the tank itself when the
        // area is missing or gone.
        var at = (area is not null && !IsGone(area) ? area.Transform.Position : _tankController.Transform.Position) + ArrowOffset;
        if (tutorialArrowTemplate is not null) _tutorialArrow = SceneObject.World!.Instantiate(tutorialArrowTemplate, at, Quaternion.Identity, Transform);
        RaiseStarted();
    }

    private void OnOxygenGiven()
    {
        _oxygenAmountCounter++;
        // With a need of 5, the first four events return here and the fifth completes the step.
        if (_oxygenAmountCounter < oxygenAmountNeed) return;
        // Detached before completion is announced, so later deliveries can't complete the step
        // again.
        StopListening();
        CompleteTutorial();
        if (!SceneObject.IsGone(_tutorialArrow)) Destroy(_tutorialArrow);
        _tutorialArrow = null;
    }

    private void StopListening()
    {
        if (_tankController is not null && _onOxygenGiven is not null) _tankController.OxygenGiven -= _onOxygenGiven;
        _tankController = null;
    }
}
