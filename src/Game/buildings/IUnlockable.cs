/// <summary>What an unlock area builds: called when it is paid off (with animation) or found unlocked at start.</summary>
public interface IUnlockable
{
    void Unlock(bool withAnim);
}
