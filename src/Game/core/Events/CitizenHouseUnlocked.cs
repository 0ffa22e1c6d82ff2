using Torvin.EventManager;

/// <summary>A citizen house was unlocked.</summary>
public class CitizenHouseUnlocked : AEvent
{
}
