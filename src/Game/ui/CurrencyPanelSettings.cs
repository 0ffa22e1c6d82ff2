using Domeworks.Engine;

/// <summary>Tuning of the counters' change animation. The counters of this game do not animate; panels carry it for the ones that will.</summary>
public sealed class CurrencyPanelSettings
{
    public float textPunchScale = 1.2f;
    public float textPunchDuration = 0.2f;
    public Color increaseColor = Color.Green;
    public Color decreaseColor = Color.Red;
}
