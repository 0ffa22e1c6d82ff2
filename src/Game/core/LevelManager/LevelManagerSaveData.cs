namespace Torvin.LevelManager;

/// <summary>
/// The level manager's progress record. Stored as XML, so the public fields and their order are the
/// stored format: don't rename or reorder them.
/// </summary>
public class LevelManagerSaveData
{
    public bool isFirstPlay = true;
    public int lastLevelID;
    public int previousLevelID;

    // Negative during the first pass through the order.
    public int lastRandomLevelID = -1;
    public int levelCounter = 1;
    public List<int> newOrOrderChangedLevels = new();
    public List<LevelOrderIndex> levelOrder = new();
    public List<int> completedLevels = new();

    // Carried for older records; the manager never writes it.
    public string? levelOrderText;
}
