using Domeworks.Engine;

namespace Torvin.LevelManager;

/// <summary>The root component of one playable level.</summary>
public class Level : Component
{
    public int levelID;

    public int LevelID => levelID;

    public void SetLevelID(int value) => levelID = value;

    /// <summary>Puts the level back to its starting state; levels that can be replayed in place override this.</summary>
    public virtual void ResetLevel(ILevelResetProperties properties)
    {
    }
}
