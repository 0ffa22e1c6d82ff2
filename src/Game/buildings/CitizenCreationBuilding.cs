/// <summary>A building guarded by an unlock area that has nothing to do once it stands.</summary>
public class CitizenCreationBuilding : Building, IUnlockable
{
    public InteractionArea? interactionArea;

    public void Unlock(bool withAnim)
    {
    }
}
