using Torvin.EventManager;

/// <summary>A citizen house was upgraded; the payload is its new level.</summary>
public class CitizenHouseUpgraded : AEvent<int>
{
}
