using Torvin.EventManager;

/// <summary>Civilization level-up requested for a planet id; true when reached through rewarded advertisements.</summary>
public class CivilizationLevelUpButtonClicked : AEvent<int, bool>
{
}
