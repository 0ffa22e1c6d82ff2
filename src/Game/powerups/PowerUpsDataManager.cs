/*
 * Maps a PowerUpID to its authored PowerUpData, for the offer panel and for PowerUpsController.
 * The first instance to wake is kept in Instance and survives scene changes; a later one destroys
 * its own object.
 */
using Domeworks.Engine;

/// <summary>The authored power-ups, game-wide.</summary>
public class PowerUpsDataManager : Component
{
    public List<PowerUpIDPowerUpDataEntry> powerUpIDInfoEntries = new();

    public static PowerUpsDataManager? Instance
    {
        get => WorldStatic<PowerUpsDataManager>.Value;
        private set => WorldStatic<PowerUpsDataManager>.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The data of the first entry with this id, or none.</summary>
    public PowerUpData? GetPowerUpDataByPowerUpID(PowerUpID powerUpID)
    {
        for (var i = 0; i < powerUpIDInfoEntries.Count; i++)
        {
            var entry = powerUpIDInfoEntries[i];
            // Null entries are skipped. The first match ends the search even if its data is null,
            // so a later duplicate is not consulted.
            if (entry is not null && entry.powerUpID == powerUpID) return entry.powerUpData;
        }

        return null;
    }
}
