/// <summary>One running power-up as stored: its id, its whole length and the time it has run.</summary>
public sealed class PowerUpSaveData
{
    public PowerUpID powerUpID;

    /// <summary>The power-up's whole length in seconds.</summary>
    public float duration;

    /// <summary>Seconds it had run when saved.</summary>
    public float timerValue;
}
