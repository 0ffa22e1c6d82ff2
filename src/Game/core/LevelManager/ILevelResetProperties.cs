namespace Torvin.LevelManager;

/// <summary>Marker for the parameters a level is reset with; each game defines its own.</summary>
public interface ILevelResetProperties
{
}
