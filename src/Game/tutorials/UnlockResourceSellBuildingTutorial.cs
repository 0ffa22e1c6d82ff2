/*
 * Switches on the sell building's unlock area, puts an arrow over it and waits for its first
 * ResourceGathered event. That event, or a missing area, leads to Finish, which turns saving on,
 * writes the records and completes the step. The area field is set only while the step listens.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// Make the first payment into the sell building's unlock area. That payment ends the guided part: saving
/// comes back on here, and what the orientation earned is written at once.
/// </summary>
public class UnlockResourceSellBuildingTutorial : Tutorial
{
    public static readonly Vector3 ArrowOffset = new(0f, 2f, 0f);

    public Template? tutorialArrowTemplate;

    private SceneObject? _tutorialArrow;
    private UnlockArea? _sellBuildingUnlockArea;
    private Action<int, int>? _onResourceGathered;

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void ActivateTutorial()
    {
        var areas = LevelManager.Instance?.CurrentPlanet?.UnlockAreasController;
        areas?.ActivateUnlockAreas(UnlockAreaId.ResourceSellBuildingUnlockArea, true);
        var areaObject = areas?.GetUnlockAreaById(UnlockAreaId.ResourceSellBuildingUnlockArea);
        // Inactive children are searched too, so the area is found even if its component sits on
        // an object that is switched off.
        _sellBuildingUnlockArea = areaObject?.GetComponentInChildren<UnlockArea>(includeInactive: true);
        if (_sellBuildingUnlockArea is null)
        {
            Log.Error("UnlockResourceSellBuildingTutorial: the planet has no sell building area; saving comes back on and the step is skipped.");
            Finish();
            return;
        }

        _onResourceGathered ??= OnResourceGathered;
        _sellBuildingUnlockArea.ResourceGathered += _onResourceGathered;
        if (tutorialArrowTemplate is not null)
        {
            _tutorialArrow = SceneObject.World!.Instantiate(tutorialArrowTemplate, areaObject!.Transform.Position + ArrowOffset, Quaternion.Identity, Transform);
        }

        RaiseStarted();
    }

    private void OnResourceGathered(int gathered, int price)
    {
        // Detached on the first event whatever the amounts, so one payment ends the step even if
        // the price is not yet met.
        StopListening();
        if (!SceneObject.IsGone(_tutorialArrow)) Destroy(_tutorialArrow);
        _tutorialArrow = null;
        Finish();
    }

    private void Finish()
    {
        // Saving is allowed before SaveAll writes. Completion comes last, since it can end the
        // chain, which then stores its own id and destroys its object.
        SaveManager.Instance?.SetCanSave(true);
        OrientationProgress.SaveAll();
        CompleteTutorial();
    }

    private void StopListening()
    {
        if (_sellBuildingUnlockArea is not null && _onResourceGathered is not null) _sellBuildingUnlockArea.ResourceGathered -= _onResourceGathered;
        _sellBuildingUnlockArea = null;
    }
}
