/// <summary>The power-ups' record, saved under "PowerUpsSaveData".</summary>
public sealed class PowerUpsSaveData
{
    /// <summary>One entry per running power-up.</summary>
    public List<PowerUpSaveData> PowerUpSaveData = new();

    /// <summary>Every power-up ever taken from an offer, once each; a free first use is open only for the others.</summary>
    public List<PowerUpID> ActivatedPowerUpIds = new();
}
