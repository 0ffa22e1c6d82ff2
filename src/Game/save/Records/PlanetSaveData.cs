/*
 * Holds one planet's ground, dome, offer, civilization and population state in plain fields; a new
 * record starts at civilization level 1, the lowest that PlanetSaveManager's repair allows.
 */
using System.Numerics;

/// <summary>One planet's record inside "PlanetSaveManagerData".</summary>
public sealed class PlanetSaveData
{
    public float PlanetGroundInnerRadius;
    public Vector3 PlanetDomeScale;
    public float DomeFillRatio;
    public List<string> AcceptedSpecialOfferPanelActivatorIds = new();
    public float CivilizationTimer;
    public int CivilizationLevel = 1;
    public int CivilizationRewardedAdCount;
    public int CurrentPopulation;
    public int PopulationCapacity;
}
