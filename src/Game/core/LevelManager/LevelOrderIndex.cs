namespace Torvin.LevelManager;

/// <summary>One entry of a level order. Public fields so the record's XML keeps them as elements.</summary>
public class LevelOrderIndex
{
    public int LevelID;
    public string LevelName = string.Empty;

    public LevelOrderIndex()
    {
    }

    public LevelOrderIndex(int levelID, string levelName)
    {
        LevelID = levelID;
        LevelName = levelName ?? string.Empty;
    }

    public override string ToString() => string.IsNullOrEmpty(LevelName) ? LevelID.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{LevelID}_{LevelName}";
}
