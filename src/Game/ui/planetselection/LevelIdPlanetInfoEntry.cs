/// <summary>How one planet looks on the selection map: its name and its disc, empty and full.</summary>
public sealed class LevelIdPlanetInfoEntry
{
    public int levelId;
    public string planetName = "";
    public string? emptyPlanetSprite;
    public string? fullPlanetSprite;

    public LevelIdPlanetInfoEntry()
    {
    }

    public LevelIdPlanetInfoEntry(int levelId, string planetName, string? emptyPlanetSprite, string? fullPlanetSprite)
    {
        this.levelId = levelId;
        this.planetName = planetName;
        this.emptyPlanetSprite = emptyPlanetSprite;
        this.fullPlanetSprite = fullPlanetSprite;
    }
}
