/// <summary>The stored entry of one savable objects controller.</summary>
public class SavableObjectsControllerSaveData
{
    public List<ObjectSaveData> prePlacedObjectsSaveData = new();
    public List<ObjectSaveData> createdObjectsSaveData = new();
}
