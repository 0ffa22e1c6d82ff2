/// <summary>One authored power-up: its id and its data.</summary>
public sealed class PowerUpIDPowerUpDataEntry
{
    public PowerUpID powerUpID;
    public PowerUpData? powerUpData;

    public PowerUpIDPowerUpDataEntry()
    {
    }

    public PowerUpIDPowerUpDataEntry(PowerUpID powerUpID, PowerUpData powerUpData)
    {
        this.powerUpID = powerUpID;
        this.powerUpData = powerUpData;
    }
}
