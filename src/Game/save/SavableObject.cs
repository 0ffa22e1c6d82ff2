using System.Collections;
using Domeworks.Engine;

/// <summary>
/// Carries the saved record of an object placed in a planet template. Its owner component listens to
/// <see cref="Loading"/> to restore itself and writes its state back into <see cref="ObjectSaveData"/>.
/// </summary>
public class SavableObject : Component
{
    public ObjectSaveData objectSaveData = new();

    // A record handed over while the object is hidden (or hidden during the wait) is handed on once the
    // object is shown again, so the owner never misses it.
    private bool _loadPending;

    public event Action<ObjectSaveData>? Saving;

    public event Action<ObjectSaveData>? Loading;

    public ObjectSaveData ObjectSaveData => objectSaveData;

    /// <summary>Copies the world placement into the record and raises <see cref="Saving"/>.</summary>
    public void Save()
    {
        objectSaveData.position = Transform.Position;
        objectSaveData.rotation = Transform.Rotation;
        Saving?.Invoke(objectSaveData);
    }

    /// <summary>Takes <paramref name="record"/> and hands it to the owner after the record's frame wait.</summary>
    public void Load(ObjectSaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        objectSaveData = record;
        _loadPending = true;
        if (SceneObject.World is not null && SceneObject.ActiveInHierarchy && !IsDestroyed)
        {
            StartRoutine(RaiseLoadingAfterFrames(record));
        }
    }

    public string GetGuid() => objectSaveData.guid;

    public void GenerateNewGUID() => objectSaveData.CreateGUID();

    public void SetSavableControllerId(string id) => objectSaveData.SetSavableObjectsControllerId(id);

    public string? GetSavableControllerId() => objectSaveData.savableObjectsControllerId;

    protected override void OnEnable()
    {
        if (_loadPending) StartRoutine(RaiseLoadingAfterFrames(objectSaveData));
    }

    private IEnumerator RaiseLoadingAfterFrames(ObjectSaveData record)
    {
        var frames = record.numOfFramesWaitingBeforeLoad;
        if (frames > 0) yield return new WaitForFrames(frames);
        _loadPending = false;
        Loading?.Invoke(record);
    }
}
