/*
 * Awake builds a map from controller id to controller out of the public list, and the four
 * forwarding methods look up their target there, dropping the request when none is found. The
 * focus-loss save walks the list instead of the map. A controller therefore has to be listed, with
 * its final id, before Awake runs.
 */
using Domeworks.Engine;

/// <summary>
/// One per planet: routes an object's requests to the controller its record names, and saves every
/// controller when the game loses focus or quits.
/// </summary>
public class SavableObjectsControllersHolder : Component
{
    public List<SavableObjectsController> savableObjectsControllers = new();

    private readonly Dictionary<string, SavableObjectsController> _savableObjectsControllersDictionary = new(StringComparer.Ordinal);

    public static SavableObjectsControllersHolder? Instance
    {
        get => WorldStatic<SavableObjectsControllersHolder>.Value;
        private set => WorldStatic<SavableObjectsControllersHolder>.Value = value;
    }

    protected override void Awake()
    {
        // The first live holder wins; a later one destroys its whole object before mapping any
        // controller.
        if (Instance is not null && Instance != this && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        foreach (var controller in savableObjectsControllers)
        {
            if (IsGone(controller)) continue;
            // On a repeated id the earlier controller keeps the route; the later one gets no
            // object requests but is still saved on focus loss.
            if (!_savableObjectsControllersDictionary.TryAdd(controller.SavableObjectsControllerId, controller))
            {
                Log.Error($"SavableObjectsControllersHolder: controller id {controller.SavableObjectsControllerId} is used twice.");
            }
        }
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate ends here too and must not clear the holder in use.
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationFocusLost()
    {
        foreach (var controller in savableObjectsControllers)
        {
            // Writes changes still waiting for a timed save; a controller that has not loaded yet
            // skips it.
            if (!IsGone(controller)) controller.Save();
        }
    }

    public void ChangeSaveData(SavableObject savableObject) => ControllerOf(savableObject)?.ChangeObjectSaveData(savableObject);

    public void LoadObjectSaveData(SavableObject savableObject) => ControllerOf(savableObject)?.LoadObjectSaveData(savableObject);

    public void AddSavableObject(SavableObject savableObject) => ControllerOf(savableObject)?.AddCreatedSavableObject(savableObject);

    public void RemoveSavableObject(SavableObject savableObject) => ControllerOf(savableObject)?.RemoveCreatedSavableObject(savableObject);

    private SavableObjectsController? ControllerOf(SavableObject? savableObject)
    {
        var id = savableObject?.GetSavableControllerId();
        if (id is null) return null;
        // Map entries outlive their controllers, so a destroyed one is treated like an unknown id.
        return _savableObjectsControllersDictionary.TryGetValue(id, out var controller) && !IsGone(controller) ? controller : null;
    }
}
